using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;

namespace Halvora.Engine.UI;

/// <summary>
/// Root of an on-screen UI tree: fills the window and scales its elements from a reference resolution,
/// matching the window's shorter side to the reference's shorter side (at 1280 × 720 a 1920 × 1080
/// canvas draws at two thirds). Canvases draw after the 3D scene, in increasing <see cref="sortOrder"/>,
/// each in hierarchy order (parents before children, siblings in order). The player's
/// <see cref="UserScale"/> enlarges or shrinks every canvas, but never so far that the window holds less
/// than <see cref="minimumSize"/> canvas units, so a layout made for that size never spills off.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1920f, 1080f);

    /// <summary>Higher draws later, on top, and gets the pointer first.</summary>
    public int sortOrder;

    /// <summary>Canvas units the window always holds at least (zero: no floor); small or narrow windows draw smaller instead.</summary>
    public Vector2 minimumSize;

    /// <summary>The player's interface scale, a factor on every canvas (1 = as designed).</summary>
    public static float UserScale
    {
        get => UISystem.UserScale;
        set => UISystem.UserScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    internal int _order;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float reference = MathF.Max(1f, MathF.Min(referenceResolution.X, referenceResolution.Y));
            float scale = MathF.Min(Screen.Width, Screen.Height) / reference * UISystem.UserScale;
            if (minimumSize.X > 0f)
            {
                scale = MathF.Min(scale, Screen.Width / minimumSize.X);
            }
            if (minimumSize.Y > 0f)
            {
                scale = MathF.Min(scale, Screen.Height / minimumSize.Y);
            }
            return MathF.Max(1e-4f, scale);
        }
    }

    /// <summary>The window's size in canvas units.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    protected override void OnCreate() => SceneObject.GetOrAddComponent<UIRect>();

    protected override void OnEnable() => UISystem.Register(this);

    protected override void OnDisable() => UISystem.Unregister(this);

    protected override void OnDestroy() => UISystem.Unregister(this);
}
