using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;

namespace Halvora.UI;

/// <summary>One stat line of the store: an icon glyph and a value, in one colour.</summary>
public sealed class CardStatUI : Component
{
    public Text valueText = null!;
    public Text iconText = null!;

    public void Invalidate(string icon, string value, Color color)
    {
        valueText.text = value;
        iconText.text = icon;
        valueText.color = color;
        iconText.color = color;
    }
}
