using System.Numerics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.UI;

/// <summary>
/// The rectangle of a UI element, in canvas units (reference pixels of its <see cref="Canvas"/>), origin
/// at the parent's top left and y growing downwards. Anchors are fractions of the parent's rectangle
/// (0, 0 top left; 1, 1 bottom right); when both anchors meet, the element has the size
/// <see cref="sizeDelta"/>, otherwise it stretches between them and <see cref="sizeDelta"/> is added.
/// <see cref="anchoredPosition"/> moves the pivot away from the anchors' reference point. The object's
/// transform adds a rotation about z (positive turns counter-clockwise on screen) and a scale, both
/// about the pivot. The engine lays out every active canvas at the start of each frame and before drawing.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>Point the rectangle turns and scales about, as a fraction of its size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>A layout group above leaves this element where its anchors put it.</summary>
    public bool ignoreLayout;

    // Computed by the layout pass.
    internal Rect _rect;
    internal Matrix3x2 _toCanvas = Matrix3x2.Identity;
    internal Matrix3x2 _fromCanvas = Matrix3x2.Identity;
    internal bool _transformed;
    internal float _alpha = 1f;
    internal bool _interactable = true;
    internal bool _blocks = true;
    internal Rect _clip;
    internal bool _clipped;
    internal Rect _childClip;
    internal bool _childClipped;
    internal float _scale = 1f;
    internal int _layoutStamp = -1;
    internal int _visitStamp = -1;
    internal Canvas? _canvas;
    internal UIRect? _parent;

    // Sibling UI components, registered by themselves.
    internal Graphic? _graphic;
    internal Selectable? _selectable;
    internal CanvasGroup? _group;
    internal LayoutGroup? _layout;
    internal ScrollList? _scroll;
    internal FocusScope? _focusScope;

    /// <summary>Creates an object with a rectangle under <paramref name="parent"/> (keeping local values as given).</summary>
    public static UIRect Create(string name, Transform? parent)
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            o.Transform.SetParent(parent, keepWorldPose: false);
        }
        return o.AddComponent<UIRect>();
    }

    /// <summary>Rectangle in canvas units from the last layout, before the transform's rotation and scale.</summary>
    public Rect Rect => _rect;

    /// <summary>Bounds in window pixels from the last layout (rotation and scale included).</summary>
    public Rect ScreenRect => Bounds(_rect, _toCanvas, _transformed).Scaled(_scale);

    /// <summary>Alpha of the canvas groups above and on this element, multiplied.</summary>
    public float EffectiveAlpha => _alpha;

    /// <summary>The root canvas this element was last laid out under, or null.</summary>
    public Canvas? Canvas => _canvas;

    /// <summary>Laid out in the last pass (active, under an active canvas).</summary>
    public bool IsLaidOut => _visitStamp == UISystem.Stamp && _canvas != null;

    /// <summary>Lower-left corner's offset from the lower anchor, in the anchors' frame.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper corner's offset from the upper anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Fills the parent, inset by the given margins in canvas units.</summary>
    public UIRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>A fixed-size element whose pivot sits at <paramref name="position"/> from the anchor point.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Turns a point in window pixels into this element's rectangle (canvas units, pivot excluded).</summary>
    public Vector2 ScreenToRect(Vector2 screen)
    {
        var p = screen / _scale;
        return _transformed ? Vector2.Transform(p, _fromCanvas) : p;
    }

    /// <summary>Whether a point in window pixels lies in the rectangle (and inside any scrolling viewport above).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var canvasPoint = screen / _scale;
        if (_clipped && !_clip.Contains(canvasPoint))
        {
            return false;
        }
        var p = _transformed ? Vector2.Transform(canvasPoint, _fromCanvas) : canvasPoint;
        return _rect.Contains(p);
    }

    /// <summary>Rectangle from the anchors inside the parent rectangle.</summary>
    internal void ComputeFromAnchors(in Rect parent)
    {
        var ps = parent.Size;
        var aMin = parent.Min + anchorMin * ps;
        var aMax = parent.Min + anchorMax * ps;
        var size = aMax - aMin + sizeDelta;
        var pivotPoint = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        var min = pivotPoint - size * pivot;
        _rect = new Rect(min.X, min.Y, size.X, size.Y);
    }

    internal Vector2 PivotPoint => _rect.Min + _rect.Size * pivot;

    internal static Rect Bounds(in Rect r, in Matrix3x2 m, bool transformed)
    {
        if (!transformed)
        {
            return r;
        }
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    protected override void OnCreate() => Refresh();

    /// <summary>Finds the sibling UI components again (they also register themselves).</summary>
    internal void Refresh()
    {
        _graphic ??= GetComponent<Graphic>();
        _selectable ??= GetComponent<Selectable>();
        _group ??= GetComponent<CanvasGroup>();
        _layout ??= GetComponent<LayoutGroup>();
        _scroll ??= GetComponent<ScrollList>();
        _focusScope ??= GetComponent<FocusScope>();
    }
}
