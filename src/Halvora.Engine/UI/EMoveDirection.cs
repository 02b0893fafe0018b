namespace Halvora.Engine.UI;

/// <summary>A keyboard or gamepad step between controls.</summary>
public enum EMoveDirection
{
    Left,
    Right,
    Up,
    Down,
}
