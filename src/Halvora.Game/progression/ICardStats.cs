using Halvora.Engine.Mathematics;

namespace Halvora.Profiles;

/// <summary>A display that a card fills with its stat lines: an icon glyph and a short text each.</summary>
public interface ICardStats
{
    /// <summary>Adds a line in white.</summary>
    void AddStat(string icon, string value);

    void AddStat(string icon, string value, Color color);
}
