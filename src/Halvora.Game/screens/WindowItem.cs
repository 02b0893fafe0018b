using Halvora.Engine.UI;

namespace Halvora.UI;

/// <summary>A window a <see cref="WindowToggler"/> manages, with the icon that stands for it on a button.</summary>
[Serializable]
public sealed class WindowItem
{
    public Window Window = null!;

    /// <summary>Shown when the toggler is enabled.</summary>
    public bool IsDefault;

    /// <summary>The icon glyph that stands for the window on a button.</summary>
    public string Icon = "";

    public UIFont? Font;
}
