/*
 * Turns the canvases of the current engine context into a flat, ordered list of laid-out elements,
 * and answers pointer, key and stick input from that list. UpdateLayout sorts the canvases and
 * walks each root with Visit, which fills the entries, controls and scroll lists and stamps the
 * elements it reaches. ProcessInput runs a layout first, because hit testing, focus checks and
 * neighbour search read the rectangles, parents and stamps of the last pass. It then settles
 * hover, press and drag, moves the focus, and updates the tints last. Everything that lasts
 * between frames is held in State, one per context.
 */
using System.Numerics;
using Halvora.Engine.Input;
using Halvora.Engine.Timing;

namespace Halvora.Engine.UI;

/// <summary>
/// Lays out every active root canvas, routes the pointer to the topmost element under it, and moves the
/// keyboard and gamepad focus. The frame loop calls <see cref="ProcessInput"/> after the physics steps
/// and before the frame hooks, so a click's handlers and <see cref="Input.PointerCapturedByUI"/> are
/// settled before the game reads input.
/// </summary>
internal static class UISystem
{
    /// <summary>
    /// An element is listed twice: before its children, and after them with End set. A parent P
    /// with one child C gives P, C, C end, P end, which lets the renderer draw scroll bars and
    /// focus rings over the children.
    /// </summary>
    internal readonly struct Entry(UIRect rect, bool end)
    {
        public readonly UIRect Rect = rect;
        public readonly bool End = end;
    }

    private const float AXIS_THRESHOLD = 0.5f;
    /// <summary>
    /// With the next constant, times a held stick: pushed at 10.0 it steps at once, again at 10.4,
    /// then at 10.55 and so on, each on the first frame at or after that time.
    /// </summary>
    private const float REPEAT_DELAY = 0.4f;
    private const float REPEAT_INTERVAL = 0.15f;

    /// <summary>The UI state of one engine context.</summary>
    internal sealed class State
    {
        internal readonly List<Canvas> Canvases = [];
        internal readonly List<Entry> Entries = [];
        internal readonly List<Selectable> Selectables = [];
        internal readonly List<ScrollList> Scrolls = [];
        /// <summary>
        /// Only counts up, even across Reset, so no two registrations share a number and ties in
        /// sort order are settled the same way on each sort.
        /// </summary>
        internal int Registrations;
        internal Selectable? Hovered;
        internal Selectable? Pressed;
        /// <summary>
        /// The list under the press. It moves to BarScroll if the press hit its bar, or to
        /// DragScroll once the pointer has travelled far enough.
        /// </summary>
        internal ScrollList? PressScroll;
        internal ScrollList? DragScroll;
        internal ScrollList? BarScroll;
        internal Vector2 PressPosition;
        /// <summary>
        /// Pointer position at the previous ProcessInput, from which a running drag takes its
        /// movement.
        /// </summary>
        internal Vector2 LastPointer;
        /// <summary>
        /// Set by any press, including one that hit no element, until the button is let go.
        /// </summary>
        internal bool PressActive;
        internal EMoveDirection? HeldDirection;
        internal float RepeatAt;
        internal int Stamp;
        internal Selectable? Focused;
        internal bool FocusVisible;
        internal UIRect? Scope;
        internal float UserScale = 1f;
    }

    /// <summary>
    /// Looked up on each access, so every member works on the context that is current at the time
    /// of the call.
    /// </summary>
    private static State S => Halvora.Engine.Hosting.EngineContext.Current.UI;


    /// <summary>
    /// Number of the current layout pass. An element belongs to the pass only if its own stamp
    /// equals this; elements start at -1 and the first pass is 1.
    /// </summary>
    public static int Stamp { get => S.Stamp; private set => S.Stamp = value; }

    /// <summary>
    /// May still name a control that has since been destroyed, hidden or left out of scope;
    /// Navigate checks it before use.
    /// </summary>
    public static Selectable? Focused { get => S.Focused; private set => S.Focused = value; }

    /// <summary>The topmost active, interactable <see cref="FocusScope"/> of this frame's layout, if any.</summary>
    public static UIRect? Scope { get => S.Scope; private set => S.Scope = value; }

    /// <summary>The player's interface scale for every canvas of this context (see <see cref="Canvas.UserScale"/>).</summary>
    public static float UserScale { get => S.UserScale; set => S.UserScale = value; }

    /// <summary>Focus came from the keyboard or gamepad, so it is drawn.</summary>
    public static bool FocusVisible { get => S.FocusVisible; private set => S.FocusVisible = value; }

    /// <summary>
    /// The live list: each UpdateLayout clears and refills it, so it must not be walked across a
    /// layout.
    /// </summary>
    public static IReadOnlyList<Entry> Entries => S.Entries;

    public static void Register(Canvas c)
    {
        if (!S.Canvases.Contains(c))
        {
            // A canvas that is removed and registered again gets a new, higher number and so comes
            // after others of equal sortOrder.
            c._order = S.Registrations++;
            S.Canvases.Add(c);
        }
    }

    /// <summary>
    /// Takes effect at the next layout; until then the entries of the last pass still hold the
    /// canvas's elements.
    /// </summary>
    public static void Unregister(Canvas c) => S.Canvases.Remove(c);

    public static void SetFocus(Selectable? s, bool visible)
    {
        Focused = s;
        FocusVisible = s != null && visible;
        // Only visible focus scrolls the control into view; a pointer press passes false and so
        // does not move the list under the pointer. The search starts at the parent and stops at
        // the nearest enabled list, using the parents from the last layout.
        if (s != null && visible)
        {
            for (var r = s.RectTransform._parent; r != null; r = r._parent)
            {
                if (r._scroll is { IsActiveAndEnabled: true } list)
                {
                    list.ScrollTo(s.RectTransform);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Drops the canvases, the last layout and the state of hover, press and focus. Stamp and
    /// Registrations run on, so numbers given out earlier do not come up again, and UserScale is
    /// kept.
    /// </summary>
    public static void Reset()
    {
        S.Canvases.Clear();
        S.Entries.Clear();
        S.Selectables.Clear();
        S.Scrolls.Clear();
        S.Hovered = S.Pressed = null;
        S.PressScroll = S.DragScroll = S.BarScroll = null;
        S.PressActive = false;
        S.HeldDirection = null;
        Focused = null;
        FocusVisible = false;
        Scope = null;
    }

    // ---- layout ------------------------------------------------------------------------------------

    public static void UpdateLayout()
    {
        // Raised before any visit, which makes all earlier stamps stale: an element this pass does
        // not reach stops counting as laid out.
        Stamp++;
        S.Entries.Clear();
        S.Selectables.Clear();
        S.Scrolls.Clear();
        Scope = null;
        SortCanvases();
        for (int i = 0; i < S.Canvases.Count; i++)
        {
            var c = S.Canvases[i];
            // A canvas inside another active canvas is reached by the outer one's walk, so
            // starting from it as well would list its elements twice.
            if (!c.IsActiveAndEnabled || IsNested(c))
            {
                continue;
            }
            var root = c.SceneObject.GetComponent<UIRect>();
            if (root != null)
            {
                Visit(root, null, c, c.ScaleFactor);
            }
        }
    }

    private static void SortCanvases()
    {
        // Insertion sort: the list is short and nearly always sorted already.
        for (int i = 1; i < S.Canvases.Count; i++)
        {
            var c = S.Canvases[i];
            int j = i - 1;
            // Shifts later canvases up until c fits: sort orders 0, 5, 2 become 0, 2, 5 by moving
            // only the 5.
            while (j >= 0 && Later(S.Canvases[j], c))
            {
                S.Canvases[j + 1] = S.Canvases[j];
                j--;
            }
            S.Canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// A later canvas is drawn over the earlier ones and is hit first. Equal sortOrder falls back
    /// to registration, so the newer canvas lies on top.
    /// </summary>
    private static bool Later(Canvas a, Canvas b) => a.sortOrder != b.sortOrder ? a.sortOrder > b.sortOrder : a._order > b._order;

    /// <summary>
    /// An ancestor whose Canvas is switched off does not count, so the inner canvas is then laid
    /// out as a root of its own.
    /// </summary>
    private static bool IsNested(Canvas c)
    {
        for (var p = c.Transform.Parent; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Lays out one element and then its children, depth first. A child reads its parent's
    /// rectangle, matrix, alpha and clip, so these must all be set before the recursion.
    /// </summary>
    private static void Visit(UIRect r, UIRect? parent, Canvas canvas, float scale)
    {
        // Skips the whole subtree. Its elements keep their old stamps and values, which is why
        // readers compare stamps first.
        if (!r.SceneObject.ActiveInHierarchy || !r.Enabled)
        {
            return;
        }
        r._canvas = canvas;
        r._scale = scale;
        r._parent = parent;
        r._visitStamp = Stamp;
        var layout = r._layout is { IsActiveAndEnabled: true } lg ? lg : null;
        var scroll = r._scroll is { IsActiveAndEnabled: true } sl ? sl : null;
        // A root fills its canvas, whatever its own anchors and sizeDelta say.
        if (parent == null)
        {
            var size = canvas.Size;
            r._rect = new Rect(0f, 0f, size.X, size.Y);
        }
        else
        {
            // Runs before the anchors are worked out, so that a size it gives the element counts
            // in this same pass.
            layout?.Fit(r);
            // A stamp equal to this pass means the parent's layout group has already placed the
            // element in Arrange, and the anchors must not overwrite that.
            if (r._layoutStamp != Stamp)
            {
                r.ComputeFromAnchors(parent._rect);
            }
            // Comes after both ways of placing, since the list adjusts the finished rectangle of
            // its content.
            if (parent._scroll is { IsActiveAndEnabled: true } parentScroll && parentScroll.content == r)
            {
                parentScroll.PlaceContent(parent._rect, ref r._rect);
            }
        }

        // Rotation about z and scale, about the pivot.
        var t = r.Transform;
        var q = t.LocalRotation;
        var s = t.LocalScale;
        // An element without rotation or scale of its own takes over its parent's matrix; if no
        // ancestor has any either, _transformed stays false and point tests skip the matrices.
        bool own = q != Quaternion.Identity || s.X != 1f || s.Y != 1f;
        var parentMatrix = parent?._toCanvas ?? Matrix3x2.Identity;
        bool parentTransformed = parent?._transformed ?? false;
        if (own)
        {
            var x = Vector3.Transform(Vector3.UnitX, q);
            // Negated because canvas y grows downwards. A quarter turn counter-clockwise takes the
            // x axis to (0, 1), so the angle is -90 degrees and the matrix sends (1, 0) to (0,
            // -1), which is up on screen.
            float angle = -MathF.Atan2(x.Y, x.X);
            var pivot = r.PivotPoint;
            // Row vectors apply these from left to right: pivot to the origin, scale, turn, move
            // back. The parent's matrix comes last, because the element's rectangle is in the
            // parent's untransformed space.
            var local = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivot);
            r._toCanvas = local * parentMatrix;
            r._transformed = true;
        }
        else
        {
            r._toCanvas = parentMatrix;
            r._transformed = parentTransformed;
        }
        // A scale of 0 on an axis has no inverse, and Invert then yields NaN; the identity keeps
        // later point tests on finite numbers.
        if (r._transformed && !Matrix3x2.Invert(r._toCanvas, out r._fromCanvas))
        {
            r._fromCanvas = Matrix3x2.Identity;
        }

        // Canvas groups multiply down the hierarchy.
        float alpha = parent?._alpha ?? 1f;
        bool interactable = parent?._interactable ?? true;
        bool blocks = parent?._blocks ?? true;
        if (r._group is { IsActiveAndEnabled: true } g)
        {
            // Must come before the group's own values are applied: under a parent alpha of 0.5, a
            // group with alpha 0.8 gives 0.4, or 0.8 if it ignores its parents.
            if (g.ignoreParentGroups)
            {
                alpha = 1f;
                interactable = true;
                blocks = true;
            }
            alpha *= Math.Clamp(g.alpha, 0f, 1f);
            // Combined with "and", so a group can lock what lies below it but cannot unlock what a
            // group above has locked.
            interactable &= g.interactable;
            blocks &= g.blocksPointer;
        }
        r._alpha = alpha;
        r._interactable = interactable;
        r._blocks = blocks;
        // The element is clipped by the lists above it only. Its own viewport goes into
        // _childClip, so a list's frame and bar are not cut by it.
        r._clip = parent?._childClip ?? default;
        r._clipped = parent?._childClipped ?? false;
        r._childClip = r._clip;
        r._childClipped = r._clipped;
        if (scroll != null)
        {
            // The clip is an upright box, so a rotated viewport clips to the bounds around it.
            // Nested lists clip to the overlap of their viewports.
            var viewport = UIRect.Bounds(r._rect, r._toCanvas, r._transformed);
            r._childClip = r._clipped ? Rect.Intersect(r._clip, viewport) : viewport;
            r._childClipped = true;
            S.Scrolls.Add(scroll);
        }

        S.Entries.Add(new Entry(r, false));
        // Each later match overwrites the earlier one, so the scope that is last in drawing order,
        // and thus topmost, remains.
        if (r._focusScope is { IsActiveAndEnabled: true } scope && (interactable || scope.whileLocked))
        {
            Scope = r;
        }
        if (r._selectable is { IsActiveAndEnabled: true } sel)
        {
            S.Selectables.Add(sel);
        }
        // Has to run before the loop: it places the children, and their visits then find the
        // rectangles already stamped.
        layout?.Arrange(r, Stamp);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject.GetComponent<UIRect>();
            // A child without a UIRect ends the walk there; elements below it are not laid out.
            if (child != null)
            {
                Visit(child, r, canvas, scale);
            }
        }
        // Waits until the children have been visited, so their rectangles are up to date when the
        // list reads them.
        scroll?.Reveal(r._rect);
        S.Entries.Add(new Entry(r, true));
    }

    // ---- pointer -----------------------------------------------------------------------------------

    /// <summary>The topmost element under a point in window pixels that catches the pointer, or null.</summary>
    public static UIRect? HitTest(Vector2 screen)
    {
        // Walks backwards because later entries are drawn on top; children are therefore tested
        // before their parent. Alpha plays no part, so an invisible element can still catch the
        // pointer unless its group lets it through.
        for (int i = S.Entries.Count - 1; i >= 0; i--)
        {
            var e = S.Entries[i];
            if (e.End)
            {
                continue;
            }
            var r = e.Rect;
            if (!r._blocks)
            {
                continue;
            }
            // A graphic catches only as a raycast target, while an enabled control or list does so
            // over its whole rectangle even without one.
            bool catches = (r._graphic is { raycastTarget: true, IsActiveAndEnabled: true })
                || (r._selectable is { IsActiveAndEnabled: true })
                || (r._scroll is { IsActiveAndEnabled: true });
            if (catches && r.ContainsScreenPoint(screen))
            {
                return r;
            }
        }
        return null;
    }

    /// <summary>
    /// Lets a hit on a button's label count for the button. A locked control is returned too, so
    /// the caller finds nothing usable instead of a control further up.
    /// </summary>
    private static Selectable? OwnerSelectable(UIRect? hit)
    {
        for (var r = hit; r != null; r = r._parent)
        {
            if (r._selectable is { IsActiveAndEnabled: true } s)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>
    /// Unlike the search for a control, this passes over locked lists and goes on to one further
    /// up.
    /// </summary>
    private static ScrollList? OwnerScroll(UIRect? hit)
    {
        for (var r = hit; r != null; r = r._parent)
        {
            if (r._scroll is { IsActiveAndEnabled: true } s && r._interactable)
            {
                return s;
            }
        }
        return null;
    }

    public static void ProcessInput()
    {
        UpdateLayout();
        var pointer = Input.Input.PointerPosition;
        var hit = HitTest(pointer);
        var owner = OwnerSelectable(hit);
        var usable = owner != null && owner.IsInteractable() ? owner : null;

        // The flags change only when the hovered control does, which keeps at most one control
        // marked as hovered.
        if (S.Hovered != usable)
        {
            if (S.Hovered != null)
            {
                S.Hovered._hovered = false;
            }
            S.Hovered = usable;
            if (usable != null)
            {
                usable._hovered = true;
            }
        }

        if (Input.Input.PointerPressed)
        {
            PointerDown(pointer, hit, usable);
        }
        else if (S.PressActive && Input.Input.PointerHeld)
        {
            PointerHeld(pointer);
        }
        // A separate test, not an else: a press and release within one frame runs PointerDown and
        // PointerUp in the same call and can still click.
        if (S.PressActive && !Input.Input.PointerHeld)
        {
            PointerUp(usable);
        }
        // Stored only after the handlers above, which need the previous frame's position for the
        // drag distance.
        S.LastPointer = pointer;

        float wheel = Input.Input.ScrollDelta;
        if (wheel != 0f)
        {
            OwnerScroll(hit)?.Wheel(wheel);
        }
        float dt = Clock.RealDeltaTime;
        for (int i = 0; i < S.Scrolls.Count; i++)
        {
            S.Scrolls[i].Tick(dt);
        }

        Navigate();

        // Last, so the tints are worked out from this frame's hover, press and focus.
        for (int i = 0; i < S.Selectables.Count; i++)
        {
            S.Selectables[i].UpdateTint();
        }
    }

    private static void PointerDown(Vector2 pointer, UIRect? hit, Selectable? usable)
    {
        S.PressActive = true;
        S.PressPosition = pointer;
        S.PressScroll = OwnerScroll(hit);
        S.Pressed = null;
        S.DragScroll = null;
        S.BarScroll = null;
        // The bar goes before any control beneath it; such a press moves the list and neither
        // focuses nor clicks.
        if (S.PressScroll != null && S.PressScroll.HitsBar(pointer))
        {
            S.BarScroll = S.PressScroll;
            S.BarScroll.DragBar(pointer);
        }
        else if (usable != null)
        {
            S.Pressed = usable;
            usable._pressed = true;
            SetFocus(usable, visible: false);
            usable.OnPointerDown(pointer);
        }
        // A press on a plain graphic outside any list leaves this false, even though the graphic
        // caught the hit.
        Input.Input.PointerCapturedByUI = S.Pressed != null || S.PressScroll != null;
    }

    private static void PointerHeld(Vector2 pointer)
    {
        if (S.BarScroll != null)
        {
            S.BarScroll.DragBar(pointer);
            return;
        }
        if (S.DragScroll != null)
        {
            // Pointer movement is in window pixels and lists work in canvas units: 30 pixels at
            // scale 1.5 are 20 units.
            S.DragScroll.Drag((pointer - S.LastPointer) / S.DragScroll.RectTransform._scale);
            return;
        }
        // A control that captures drags keeps the press however far the pointer goes. The
        // threshold is compared in window pixels.
        if (S.PressScroll != null && (S.Pressed == null || !S.Pressed.CapturesDrag)
            && Vector2.Distance(pointer, S.PressPosition) > S.PressScroll.dragThreshold)
        {
            // The press becomes a drag of the list: the row's control lets go without a click.
            if (S.Pressed != null)
            {
                S.Pressed._pressed = false;
                S.Pressed = null;
            }
            S.DragScroll = S.PressScroll;
            S.DragScroll.BeginDrag();
            // The first step covers the whole way since the press, so the content catches up with
            // the pointer instead of lagging by the threshold.
            S.DragScroll.Drag((pointer - S.PressPosition) / S.DragScroll.RectTransform._scale);
            return;
        }
        if (S.Pressed != null && S.Pressed.IsActiveAndEnabled)
        {
            S.Pressed.OnPointerDrag(pointer);
        }
    }

    private static void PointerUp(Selectable? usable)
    {
        // Press state is cleared before the click runs, so a handler that resets the UI or changes
        // the focus finds no press in progress.
        var pressed = S.Pressed;
        S.PressActive = false;
        S.Pressed = null;
        S.DragScroll?.EndDrag();
        S.DragScroll = null;
        S.BarScroll = null;
        S.PressScroll = null;
        if (pressed == null)
        {
            return;
        }
        pressed._pressed = false;
        // Clicks only if released over the control that was pressed. After a list or bar drag
        // Pressed is null, so the method has already returned.
        if (pressed == usable && pressed.IsInteractable())
        {
            pressed.OnPointerClick();
        }
    }

    // ---- keyboard and gamepad ----------------------------------------------------------------------

    private static void Navigate()
    {
        var focus = Focused;
        // Drops an outdated focus for this call only; Focused itself is left as it is, and the
        // next step or Tab starts afresh.
        if (focus != null && (!focus.Exists || !focus.IsActiveAndEnabled || focus.RectTransform._visitStamp != Stamp || !InScope(focus)))
        {
            focus = null;
        }

        EMoveDirection? step = null;
        if (Input.Input.GetKeyDown(Key.Left) || Input.Input.GetKeyDown(Key.GamepadLeft))
        {
            step = EMoveDirection.Left;
        }
        else if (Input.Input.GetKeyDown(Key.Right) || Input.Input.GetKeyDown(Key.GamepadRight))
        {
            step = EMoveDirection.Right;
        }
        else if (Input.Input.GetKeyDown(Key.Up) || Input.Input.GetKeyDown(Key.GamepadUp))
        {
            step = EMoveDirection.Up;
        }
        else if (Input.Input.GetKeyDown(Key.Down) || Input.Input.GetKeyDown(Key.GamepadDown))
        {
            step = EMoveDirection.Down;
        }
        else if (KeyboardSteering())
        {
            // The keys feed the axes too: what the axes say now, and their ease back to rest once the keys
            // are let go, is the keys' and no push of the stick.
            S.HeldDirection = AxisDirection();
            // Marks the direction as already held and puts its repeat out of reach, so AxisStep
            // stays quiet until the axes come to rest or point another way.
            S.RepeatAt = float.PositiveInfinity;
        }
        else
        {
            step = AxisStep();
        }

        // Tab wins over a direction in the same frame, and the step found above is discarded.
        if (Input.Input.GetKeyDown(Key.Tab))
        {
            bool back = Input.Input.GetKey(Key.LeftShift) || Input.Input.GetKey(Key.RightShift);
            var next = Cycle(focus, back ? -1 : 1);
            if (next != null)
            {
                SetFocus(next, visible: true);
            }
            return;
        }

        if (step is { } dir)
        {
            // With no usable focus the first push only shows where focus starts; it does not also
            // move on from there.
            if (focus == null || !focus.IsInteractable())
            {
                var first = First();
                if (first != null)
                {
                    SetFocus(first, visible: true);
                }
            }
            else if (focus.OnMove(dir))
            {
                FocusVisible = true;
            }
            else
            {
                var next = Neighbour(focus, dir);
                // With no neighbour that way the control is focused again, which shows its ring
                // and scrolls it back into view.
                SetFocus(next ?? focus, visible: true);
            }
            return;
        }

        if (focus != null && (Input.Input.GetKeyDown(Key.Enter) || Input.Input.GetKeyDown(Key.Space) || Input.Input.GetKeyDown(Key.GamepadA)) && focus.IsInteractable())
        {
            FocusVisible = true;
            focus.OnSubmit();
        }
    }

    /// <summary>Keys that also feed the steering axes are held, so the axes say nothing of a gamepad.</summary>
    private static bool KeyboardSteering() =>
        Input.Input.GetKey(Key.Left) || Input.Input.GetKey(Key.Right) || Input.Input.GetKey(Key.Up) || Input.Input.GetKey(Key.Down)
        || Input.Input.GetKey(Key.A) || Input.Input.GetKey(Key.D) || Input.Input.GetKey(Key.W) || Input.Input.GetKey(Key.S);

    /// <summary>A step from the gamepad's stick: once when it is pushed, then repeating while held.</summary>
    private static EMoveDirection? AxisStep()
    {
        var dir = AxisDirection();
        float now = Clock.RealTime;
        if (dir == null)
        {
            S.HeldDirection = null;
            return null;
        }
        // A change of direction counts as a new push: rolling the stick from right to up steps at
        // once and restarts the longer delay.
        if (S.HeldDirection != dir)
        {
            S.HeldDirection = dir;
            S.RepeatAt = now + REPEAT_DELAY;
            return dir;
        }
        if (now >= S.RepeatAt)
        {
            // Counted from now, not from the missed time, so a slow frame gives one step and no
            // burst afterwards.
            S.RepeatAt = now + REPEAT_INTERVAL;
            return dir;
        }
        return null;
    }

    /// <summary>A focus step by key or pad may land on the control.</summary>
    private static bool TakesKeyFocus(Selectable s) => s.keyboardFocus && s.IsInteractable() && InScope(s);

    /// <summary>Where the axes point, once one of them is past the threshold.</summary>
    private static EMoveDirection? AxisDirection()
    {
        float h = Input.Input.GetAxis("Horizontal");
        float v = Input.Input.GetAxis("Vertical");
        if (MathF.Max(MathF.Abs(h), MathF.Abs(v)) < AXIS_THRESHOLD)
        {
            return null;
        }
        // The larger axis decides and a tie goes to the horizontal: h 0.6 with v -0.6 gives Right.
        // Positive v means up.
        return MathF.Abs(h) >= MathF.Abs(v)
            ? (h > 0f ? EMoveDirection.Right : EMoveDirection.Left)
            : (v > 0f ? EMoveDirection.Up : EMoveDirection.Down);
    }

    /// <summary>The control lies inside this frame's focus scope, or there is none.</summary>
    private static bool InScope(Selectable s)
    {
        var scope = Scope;
        if (scope == null)
        {
            return true;
        }
        // The scope's own element counts as inside. The parents are those of the last layout.
        for (var r = s.RectTransform; r != null; r = r._parent)
        {
            if (r == scope)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Where focus starts: the top-left control of the topmost canvas that has one.</summary>
    private static Selectable? First()
    {
        Selectable? best = null;
        Canvas? bestCanvas = null;
        for (int i = S.Selectables.Count - 1; i >= 0; i--)
        {
            var s = S.Selectables[i];
            if (!TakesKeyFocus(s))
            {
                continue;
            }
            var c = s.RectTransform._canvas;
            // Walking from the back, the first control that takes focus fixes the canvas; controls
            // of other canvases no longer compete.
            if (bestCanvas != null && c != bestCanvas)
            {
                continue;
            }
            bestCanvas = c;
            if (best == null || Before(s, best))
            {
                best = s;
            }
        }
        return best;
    }

    private static bool Before(Selectable a, Selectable b)
    {
        var ra = a.RectTransform.ScreenRect;
        var rb = b.RectTransform.ScreenRect;
        // Tops within one pixel count as the same row, so controls at Y 100.4, X 20 and Y 100, X
        // 200 are ordered by X.
        if (MathF.Abs(ra.Y - rb.Y) > 1f)
        {
            return ra.Y < rb.Y;
        }
        return ra.X < rb.X;
    }

    private static Selectable? Cycle(Selectable? from, int direction)
    {
        int n = S.Selectables.Count;
        if (n == 0)
        {
            return null;
        }
        // Without a start it begins just outside the list: -1 going forward reaches index 0 first,
        // and n going back reaches n - 1.
        int start = from != null ? S.Selectables.IndexOf(from) : (direction > 0 ? -1 : n);
        // Runs up to n, so the search comes back to the start itself and a sole usable control
        // keeps the focus.
        for (int k = 1; k <= n; k++)
        {
            // The second modulo handles negative results: with n = 3, one step back from 0 gives
            // -1, then 2.
            int i = ((start + direction * k) % n + n) % n;
            if (TakesKeyFocus(S.Selectables[i]))
            {
                return S.Selectables[i];
            }
        }
        return null;
    }

    /// <summary>The explicit neighbour, or the nearest usable control whose centre lies that way.</summary>
    public static Selectable? Neighbour(Selectable from, EMoveDirection dir)
    {
        var explicitNext = dir switch
        {
            EMoveDirection.Left => from.navigateLeft,
            EMoveDirection.Right => from.navigateRight,
            EMoveDirection.Up => from.navigateUp,
            _ => from.navigateDown,
        };
        // An explicit neighbour that cannot take focus now is passed over, and the search by
        // position decides.
        if (explicitNext != null && TakesKeyFocus(explicitNext))
        {
            return explicitNext;
        }
        // In window pixels with y downwards, so Up is -1.
        var axis = dir switch
        {
            EMoveDirection.Left => new Vector2(-1f, 0f),
            EMoveDirection.Right => new Vector2(1f, 0f),
            EMoveDirection.Up => new Vector2(0f, -1f),
            _ => new Vector2(0f, 1f),
        };
        var origin = from.RectTransform.ScreenRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < S.Selectables.Count; i++)
        {
            var s = S.Selectables[i];
            if (s == from || !TakesKeyFocus(s))
            {
                continue;
            }
            var d = s.RectTransform.ScreenRect.Center - origin;
            float along = Vector2.Dot(d, axis);
            // Leaves out controls behind or level with this one, allowing a pixel for rounding.
            if (along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs(axis.X * d.Y - axis.Y * d.X);
            // Distance to the side counts double: a control 100 ahead and 10 aside scores 120 and
            // beats one 60 ahead and 40 aside at 140. On equal scores the earlier in layout order
            // stays.
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }
}
