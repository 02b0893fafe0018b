namespace Halvora.Engine.UI;

/// <summary>Where a text block sits in its rectangle.</summary>
public enum ETextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
