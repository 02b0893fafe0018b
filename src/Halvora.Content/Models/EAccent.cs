namespace Halvora.Content.Models;

/// <summary>The colour of a station piece's light strips.</summary>
public enum EAccent
{
    Cyan = 0,
    Amber = 1,
    Magenta = 2,
}
