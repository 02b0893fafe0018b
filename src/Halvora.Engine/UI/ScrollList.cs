using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Engine.UI;

/// <summary>
/// A viewport over a taller (or wider) <see cref="content"/> child: scrolled by the mouse wheel, by
/// dragging anywhere on it (a drag past a few pixels takes the pointer from the row's button), and by
/// its scroll bar. Content outside the viewport is clipped and catches no pointer. A control that gets
/// keyboard focus inside is scrolled into view.
/// </summary>
public sealed class ScrollList : Component
{
    public UIRect? content;
    public bool vertical = true;
    public bool horizontal;

    /// <summary>Canvas units per wheel notch.</summary>
    public float wheelStep = 90f;

    /// <summary>Window pixels the pointer must move before a press becomes a drag.</summary>
    public float dragThreshold = 12f;

    /// <summary>Keeps moving after a drag is let go, slowing down.</summary>
    public bool inertia = true;

    /// <summary>Share of the speed left after one second of gliding.</summary>
    public float decelerationRate = 0.05f;

    public bool showScrollBar = true;

    /// <summary>Width of the scroll bar, in canvas units, inside the viewport's right (or bottom) edge.</summary>
    public float scrollBarWidth = 8f;
    public Color scrollBarColor = new(0.55f, 0.85f, 1f, 0.85f);
    public Color scrollTrackColor = new(1f, 1f, 1f, 0.08f);

    private Vector2 _offset;
    private Vector2 _maxOffset;
    private Vector2 _velocity;
    private bool _dragging;
    private UIRect? _revealTarget;

    internal UIRect _rect = null!;

    public UIRect RectTransform => _rect ??= SceneObject.GetOrAddComponent<UIRect>();

    /// <summary>How far the content is scrolled, in canvas units (0 at the top left).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = Vector2.Clamp(value, Vector2.Zero, _maxOffset);
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>Largest offset from the last layout: how much the content overhangs the viewport.</summary>
    public Vector2 MaxOffset => _maxOffset;

    /// <summary>Vertical position, 0 at the top to 1 at the bottom.</summary>
    public float NormalizedPosition
    {
        get => _maxOffset.Y > 0f ? _offset.Y / _maxOffset.Y : 0f;
        set => Offset = new Vector2(_offset.X, Maths.Clamp01(value) * _maxOffset.Y);
    }

    /// <summary>Scrolls, at the next layout, just far enough that <paramref name="target"/> is in view.</summary>
    public void ScrollTo(UIRect target) => _revealTarget = target;

    protected override void OnCreate() => RectTransform._scroll = this;

    /// <summary>Clamps the offset to the content laid out in <paramref name="viewport"/> and moves the content by it.</summary>
    internal void PlaceContent(in Rect viewport, ref Rect contentRect)
    {
        _maxOffset = new Vector2(
            horizontal ? MathF.Max(0f, contentRect.Width - viewport.Width) : 0f,
            vertical ? MathF.Max(0f, contentRect.Height - viewport.Height) : 0f);
        _offset = Vector2.Clamp(_offset, Vector2.Zero, _maxOffset);
        contentRect = new Rect(contentRect.X - _offset.X, contentRect.Y - _offset.Y, contentRect.Width, contentRect.Height);
    }

    /// <summary>After the content's children were laid out: brings a requested child into view for the next pass.</summary>
    internal void Reveal(in Rect viewport)
    {
        if (_revealTarget == null)
        {
            return;
        }
        var t = _revealTarget._rect;
        _revealTarget = null;
        var o = _offset;
        if (vertical)
        {
            if (t.Y < viewport.Y)
            {
                o.Y -= viewport.Y - t.Y;
            }
            else if (t.YMax > viewport.YMax)
            {
                o.Y += t.YMax - viewport.YMax;
            }
        }
        if (horizontal)
        {
            if (t.X < viewport.X)
            {
                o.X -= viewport.X - t.X;
            }
            else if (t.XMax > viewport.XMax)
            {
                o.X += t.XMax - viewport.XMax;
            }
        }
        Offset = o;
    }

    internal void Wheel(float notches)
    {
        var d = vertical ? new Vector2(0f, -notches * wheelStep) : new Vector2(-notches * wheelStep, 0f);
        Offset = _offset + d;
    }

    internal void BeginDrag()
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    /// <summary>Follows a pointer movement of <paramref name="canvasDelta"/> canvas units.</summary>
    internal void Drag(Vector2 canvasDelta)
    {
        var d = new Vector2(horizontal ? -canvasDelta.X : 0f, vertical ? -canvasDelta.Y : 0f);
        _offset = Vector2.Clamp(_offset + d, Vector2.Zero, _maxOffset);
        float dt = Clock.RealDeltaTime;
        if (dt > 0f)
        {
            _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
        }
    }

    internal void EndDrag()
    {
        _dragging = false;
        if (!inertia)
        {
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>Glides after a drag, on the real clock.</summary>
    internal void Tick(float dt)
    {
        if (_dragging || _velocity == Vector2.Zero || dt <= 0f)
        {
            return;
        }
        _offset += _velocity * dt;
        var clamped = Vector2.Clamp(_offset, Vector2.Zero, _maxOffset);
        if (clamped != _offset)
        {
            _offset = clamped;
            _velocity = Vector2.Zero;
            return;
        }
        _velocity *= MathF.Pow(Maths.Clamp01(decelerationRate), dt);
        if (_velocity.LengthSquared() < 1f)
        {
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>Track of the scroll bar in canvas units, or false when nothing overhangs.</summary>
    internal bool BarTrack(out Rect track)
    {
        var v = RectTransform._rect;
        track = default;
        if (!showScrollBar || !vertical || _maxOffset.Y <= 0f)
        {
            return false;
        }
        track = new Rect(v.XMax - scrollBarWidth - 4f, v.Y + 4f, scrollBarWidth, MathF.Max(0f, v.Height - 8f));
        return true;
    }

    internal Rect BarThumb(in Rect track)
    {
        float viewport = RectTransform._rect.Height;
        float contentHeight = viewport + _maxOffset.Y;
        float length = MathF.Max(scrollBarWidth * 3f, track.Height * viewport / contentHeight);
        float y = track.Y + (track.Height - length) * NormalizedPosition;
        return new Rect(track.X, y, track.Width, length);
    }

    /// <summary>Whether a point in window pixels lies on the scroll bar's strip (a little wider than drawn, for fingers).</summary>
    internal bool HitsBar(Vector2 screen)
    {
        if (!BarTrack(out var track))
        {
            return false;
        }
        var p = RectTransform.ScreenToRect(screen);
        var strip = new Rect(track.X - 12f, track.Y, track.Width + 16f, track.Height);
        return strip.Contains(p);
    }

    /// <summary>Puts the thumb's centre under the pointer.</summary>
    internal void DragBar(Vector2 screen)
    {
        if (!BarTrack(out var track))
        {
            return;
        }
        var thumb = BarThumb(track);
        var p = RectTransform.ScreenToRect(screen);
        float free = track.Height - thumb.Height;
        NormalizedPosition = free > 0f ? (p.Y - track.Y - thumb.Height * 0.5f) / free : 0f;
    }
}
