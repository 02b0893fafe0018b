namespace Halvora;

/// <summary>How a choice is shown: gray, green or red; <see cref="Random"/> shows green or red at random.</summary>
public enum EChoiceColor
{
    Gray = 0,
    Green = 1,
    Red = 2,
    Random = 3,
}
