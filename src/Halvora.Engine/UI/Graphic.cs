using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.UI;

/// <summary>Something a UI element draws in its rectangle.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Catches the pointer: the topmost such element under the pointer receives it.</summary>
    public bool raycastTarget = true;

    internal UIRect _rectComponent = null!;

    /// <summary>The control whose state tints this graphic, if any.</summary>
    internal Selectable? _tintSource;

    public UIRect RectTransform => _rectComponent ??= SceneObject.GetOrAddComponent<UIRect>();

    protected override void OnCreate() => RectTransform._graphic = this;

    /// <summary>Draws into window pixels; <paramref name="tint"/> already holds the alpha of the groups above.</summary>
    internal abstract void Draw(UIRect rect, Color tint);
}
