using System.Numerics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.UI;

/// <summary>
/// Places the active children (those not marked <see cref="UIRect.ignoreLayout"/>) one after another in
/// a row or a column, each with its own <see cref="UIRect.sizeDelta"/> along the line, and stretched across
/// it when <see cref="expandChildren"/> is set. With <see cref="fitContent"/> the group's own size along
/// the line follows its children (for the content of a scrolling list).
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding padding;

    /// <summary>Gap between neighbours, in canvas units.</summary>
    public float spacing;

    /// <summary>Children fill the group across the line (width of a column, height of a row).</summary>
    public bool expandChildren = true;

    /// <summary>Where children that do not fill the line sit across it: 0 start, 0.5 centre, 1 end.</summary>
    public float crossAlignment = 0.5f;

    /// <summary>Where the whole line sits along the group when it is shorter: 0 start, 0.5 centre, 1 end.</summary>
    public float lineAlignment;

    public bool fitContent;

    protected override void OnCreate() => SceneObject.GetOrAddComponent<UIRect>()._layout = this;

    internal abstract bool Vertical { get; }

    /// <summary>Length of the children along the line, with padding and spacing.</summary>
    internal float ContentLength(UIRect self)
    {
        float length = 0f;
        int n = 0;
        var t = self.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = Participant(t.GetChild(i).SceneObject);
            if (c == null)
            {
                continue;
            }
            length += Vertical ? c.sizeDelta.Y : c.sizeDelta.X;
            n++;
        }
        if (n > 1)
        {
            length += spacing * (n - 1);
        }
        return length + (Vertical ? padding.top + padding.bottom : padding.left + padding.right);
    }

    private static UIRect? Participant(Scene.SceneObject o)
    {
        if (!o.ActiveSelf)
        {
            return null;
        }
        var r = o.GetComponent<UIRect>();
        return r == null || r.ignoreLayout ? null : r;
    }

    /// <summary>Sets the rectangles of the participating children inside <paramref name="self"/>'s rectangle.</summary>
    internal void Arrange(UIRect self, int stamp)
    {
        var box = self._rect;
        bool vertical = Vertical;
        float innerAcross = vertical ? box.Width - padding.left - padding.right : box.Height - padding.top - padding.bottom;
        float innerAlong = vertical ? box.Height - padding.top - padding.bottom : box.Width - padding.left - padding.right;
        float content = ContentLength(self) - (vertical ? padding.top + padding.bottom : padding.left + padding.right);
        float cursor = (vertical ? box.Y + padding.top : box.X + padding.left) + MathF.Max(0f, innerAlong - content) * lineAlignment;
        var t = self.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = Participant(t.GetChild(i).SceneObject);
            if (c == null)
            {
                continue;
            }
            float along = vertical ? c.sizeDelta.Y : c.sizeDelta.X;
            float across = expandChildren ? innerAcross : (vertical ? c.sizeDelta.X : c.sizeDelta.Y);
            float acrossStart = (vertical ? box.X + padding.left : box.Y + padding.top) + (innerAcross - across) * crossAlignment;
            c._rect = vertical
                ? new Rect(acrossStart, cursor, across, along)
                : new Rect(cursor, acrossStart, along, across);
            c._layoutStamp = stamp;
            cursor += along + spacing;
        }
    }

    /// <summary>Grows or shrinks the group along its line to hold its children, when asked to.</summary>
    internal void Fit(UIRect self)
    {
        if (!fitContent)
        {
            return;
        }
        float length = ContentLength(self);
        self.sizeDelta = Vertical ? new Vector2(self.sizeDelta.X, length) : new Vector2(length, self.sizeDelta.Y);
    }
}
