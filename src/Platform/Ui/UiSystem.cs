using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Input;

namespace Offroad.Platform.Ui;

/// <summary>
/// Routes the pointer, keys and gamepad to the widgets: hover, press and click, slider drags, text entry,
/// focus that moves between selectables with arrows, Tab or the d-pad, Enter/A to press, Escape/B to go back.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<UiRect> _drawOrder = new();
    // Gathered with the draw order, each rect's first selectable and image, and every selectable in drawing order:
    // the pointer reads them every frame, and looking them up again for each rect was a tenth of a headless frame.
    private readonly List<(Selectable? Selectable, Image? Image)> _targets = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<Canvas> _canvases = new();
    private long _drawOrderFrame = -1;
    // The structure the draw order was gathered from: a frame with no change since keeps it.
    private long _drawOrderVersion = -1;
    private Selectable? _pressed;
    private Slider? _dragging;

    private UiSystem(Engine engine) : base(engine) { }

    public static UiSystem Of(Engine engine) => engine.GetSystem(e => new UiSystem(e));

    public override int Order => -1000;

    /// <summary>The selectable keyboard and gamepad act on; null until the player navigates.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The text input that takes typing, if any.</summary>
    public InputField? EditingField { get; private set; }

    /// <summary>While true the arrow keys belong to driving, not to menu focus.</summary>
    public bool ArrowsReserved { get; set; }

    /// <summary>Pointer in canvas pixels this frame.</summary>
    public Vector2 PointerCanvas { get; private set; }

    /// <summary>UI rectangles of active canvases in drawing order (lowest canvas first, parents before children).</summary>
    public IReadOnlyList<UiRect> DrawOrder
    {
        get
        {
            if (_drawOrderFrame != Engine.Clock.FrameCount)
            {
                _drawOrderFrame = Engine.Clock.FrameCount;
                if (_drawOrderVersion != Engine.StructureVersion) Rebuild();
            }
            return _drawOrder;
        }
    }

    /// <summary>Forces the next DrawOrder read to rebuild (objects changed within the frame).</summary>
    public void Invalidate() => _drawOrderFrame = _drawOrderVersion = -1;

    private void Rebuild()
    {
        _drawOrderFrame = Engine.Clock.FrameCount;
        _drawOrderVersion = Engine.StructureVersion;
        _drawOrder.Clear();
        _targets.Clear();
        _selectables.Clear();
        _canvases.Clear();
        var all = Engine.ComponentsOfType<Canvas>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) _canvases.Add(all[i]);
        // insertion sort: stable, so canvases of one sort order keep their creation order, and no allocation
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].SceneObject.ActiveInHierarchy) Collect(_canvases[i].SceneObject);
    }

    /// <summary>Adds O (active in the hierarchy) and its active children below it.</summary>
    private void Collect(SceneObject o)
    {
        UiRect? r = null;
        Selectable? sel = null;
        Image? img = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiRect u: r ??= u; break;
                case Selectable s: sel ??= s; break;
                case Image m: img ??= m; break;
            }
        }
        if (r != null && r.Enabled)
        {
            _drawOrder.Add(r);
            _targets.Add((sel, img));
            if (sel != null)
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Selectable s) _selectables.Add(s);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // The parent is active, so a child is when it is itself.
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed) Collect(child);
        }
    }

    /// <summary>The selectable a click at P (canvas pixels) would reach, or null when nothing or a blocker is there.</summary>
    public Selectable? HitTest(Vector2 p)
    {
        var order = DrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var rect = order[i];
            var obj = rect.SceneObject;
            var (sel, img) = _targets[i];
            bool target = sel != null || img != null && img.RaycastTarget && img.Enabled;
            if (!target || !rect.ScreenRect.Contains(p) || !CanvasGroup.BlocksAt(obj)) continue;
            sel ??= obj.Parent?.GetComponentInParent<Selectable>();
            return sel != null && sel.IsInteractableInHierarchy ? sel : null;
        }
        return null;
    }

    protected internal override void EarlyUpdate()
    {
        // Gathered again from what the frame so far changed, as at every frame's start.
        _drawOrderFrame = -1;
        var input = Engine.Input;
        PointerCanvas = Canvas.WindowToCanvas(input.MousePosition, input.WindowSize);
        HandlePointer(input);
        // The Enter or Escape that ends an edit is used up by it: it neither reopens the field nor goes back.
        if (!HandleTyping(input)) HandleNavigation(input);
    }

    private void HandlePointer(InputState input)
    {
        var hovered = HitTest(PointerCanvas);
        for (int k = 0; k < _selectables.Count; k++) _selectables[k].IsHovered = _selectables[k] == hovered;

        if (input.MousePressed)
        {
            _pressed = hovered;
            if (hovered != null)
            {
                hovered.IsPressed = true;
                SetFocus(hovered, fromPointer: true);
                if (hovered is Slider slider) { _dragging = slider; DragTo(slider); }
            }
            else
            {
                SetFocus(null, fromPointer: true);
            }
        }
        else if (input.MouseHeld && _dragging != null)
        {
            if (_dragging.IsInteractableInHierarchy) DragTo(_dragging);
            else _dragging = null;
        }

        if (input.MouseReleased)
        {
            var pressed = _pressed;
            _pressed = null;
            _dragging = null;
            if (pressed != null)
            {
                pressed.IsPressed = false;
                if (pressed is Button b && hovered == b) b.TryClick(out _);
            }
        }
    }

    private void DragTo(Slider s)
    {
        var r = s.SceneObject.GetComponent<UiRect>()?.ScreenRect;
        if (r is not RectF rect || rect.Width <= 0) return;
        s.Normalized = (PointerCanvas.X - rect.X) / rect.Width;
    }

    /// <summary>Feeds typing to the field being edited; true when Enter or Escape ended the edit this frame.</summary>
    private bool HandleTyping(InputState input)
    {
        var field = EditingField;
        if (field == null) return false;
        if (!field.IsInteractableInHierarchy || IsCovered(field)) { StopEditing(); return false; }
        var text = field.Text;
        foreach (char ch in input.TextTyped)
            if (!char.IsControl(ch)) text += ch;
        if (input.GetKeyDown(Key.Backspace)) text = InputField.WithoutLastCharacter(text);
        field.Text = text;
        if (!input.GetKeyDown(Key.Enter) && !input.GetKeyDown(Key.Escape)) return false;
        StopEditing();
        return true;
    }

    private void StopEditing()
    {
        var f = EditingField;
        EditingField = null;
        f?.RaiseEndEdit();
    }

    /// <summary>Gives S the keyboard and pad focus, as an arrow key would (a panel that opens on its main button).</summary>
    public void Focus(Selectable? s) => SetFocus(s, fromPointer: false);

    private void SetFocus(Selectable? s, bool fromPointer)
    {
        if (Focused != null && Focused != s) Focused.IsFocused = false;
        if (EditingField != null && EditingField != s) StopEditing();
        // A pointer click does not draw a focus ring; keyboard and pad do.
        Focused = fromPointer && s is not InputField ? null : s;
        if (Focused != null) Focused.IsFocused = true;
        if (s is InputField f) EditingField = f;
    }

    private void HandleNavigation(InputState input)
    {
        bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (EditingField != null)
        {
            if (input.GetKeyDown(Key.Tab)) Move(new Vector2(0, back ? -1 : 1), cycle: true);
            return;
        }
        if (Focused != null && !Focused.IsInteractableInHierarchy) { Focused.IsFocused = false; Focused = null; }

        bool arrows = !ArrowsReserved;
        Vector2? dir = null;
        if (arrows && input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DPadUp)) dir = new Vector2(0, -1);
        else if (arrows && input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DPadDown)) dir = new Vector2(0, 1);
        else if (arrows && input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DPadLeft)) dir = new Vector2(-1, 0);
        else if (arrows && input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DPadRight)) dir = new Vector2(1, 0);

        if (input.GetKeyDown(Key.Tab))
        {
            Move(new Vector2(0, back ? -1 : 1), cycle: true);
        }
        else if (dir is Vector2 d)
        {
            if (Focused is Slider slider && d.Y == 0)
                slider.Value += d.X * (slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / 10f);
            else Move(d, cycle: false);
        }

        if (input.GetKeyDown(Key.Enter) || input.GetPadButtonDown(PadButton.A))
        {
            // A control that a later blocker (a full-screen advert, a modal panel) now covers takes no keys.
            if (Focused != null && IsCovered(Focused)) { Focused.IsFocused = false; Focused = null; }
            if (Focused is Button b) b.TryClick(out _);
            else if (Focused is InputField f) EditingField = f;
            // With nothing focused, Enter shows where the keys are (as a first arrow or Tab would) rather than doing nothing.
            else if (Focused == null && arrows) FocusFirstOnEnter();
        }
        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B)) Back();
    }

    /// <summary>The frame in which a back action last ran (Escape or the pad's B closing an advert or a panel); -1 before any.</summary>
    public long BackTakenFrame { get; private set; } = -1;

    /// <summary>Runs the back action of the topmost active panel that has one.</summary>
    public bool Back()
    {
        BackAction? best = null;
        foreach (var b in Engine.FindComponents<BackAction>())
            if (b.OnBack != null && (best == null || b.Priority >= best.Priority)) best = b;
        if (best == null) return false;
        BackTakenFrame = Engine.Clock.FrameCount;
        try { best.OnBack!(); }
        catch (Exception e) { Engine.ReportException(e, $"back action of {best.SceneObject.Name}"); }
        return true;
    }

    /// <summary>Selectables a player can reach now, in drawing order, on the topmost canvas that has any.</summary>
    public List<Selectable> Reachable()
    {
        var list = new List<Selectable>();
        foreach (var r in DrawOrder)
            foreach (var s in r.SceneObject.GetComponents<Selectable>())
                if (s.IsInteractableInHierarchy && CanvasGroup.BlocksAt(s.SceneObject) && !Covered(r)) list.Add(s);
        return list;
    }

    // A selectable hidden under a later full-size blocker (a modal panel) is not reachable.
    private bool Covered(UiRect r)
    {
        var centre = r.ScreenRect.Center;
        var hit = HitTest(centre);
        return hit == null || hit.SceneObject != r.SceneObject && hit.SceneObject.GetComponent<UiRect>() != r && !IsAncestor(r.SceneObject, hit.SceneObject);
    }

    private bool IsCovered(Selectable s) => s.SceneObject.GetComponent<UiRect>() is UiRect r && Covered(r);

    private static bool IsAncestor(SceneObject a, SceneObject b)
    {
        for (var o = b.Parent; o != null; o = o.Parent) if (o == a) return true;
        return false;
    }

    private void FocusFirstOnEnter()
    {
        foreach (var s in Reachable())
            if (!s.Deliberate) { SetFocus(s, fromPointer: false); return; }
    }

    private void Move(Vector2 dir, bool cycle)
    {
        var all = Reachable();
        if (all.Count == 0) return;
        if (Focused == null || !all.Contains(Focused))
        {
            SetFocus(all[0], fromPointer: false);
            return;
        }
        if (cycle)
        {
            int i = all.IndexOf(Focused);
            int next = (i + (dir.Y < 0 ? -1 : 1) + all.Count) % all.Count;
            SetFocus(all[next], fromPointer: false);
            return;
        }
        var from = Centre(Focused);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in all)
        {
            if (s == Focused) continue;
            var delta = Centre(s) - from;
            float along = Vector2.Dot(delta, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? delta.Y : delta.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) SetFocus(best, fromPointer: false);
    }

    private static Vector2 Centre(Selectable s) => s.SceneObject.GetComponent<UiRect>()?.ScreenRect.Center ?? Vector2.Zero;

    protected internal override void SceneUnloaded()
    {
        Focused = null;
        EditingField = null;
        _pressed = null;
        _dragging = null;
        Invalidate();
    }
}
