using System.Numerics;

namespace Wakehouse.Engine.UI;

/// <summary>
/// Lays out the canvases each frame, keeps the draw order, and routes input. The topmost usable control
/// under the pointer takes the click. Tab, Shift+Tab, the arrow keys and the d-pad move the focus among the
/// usable controls of the topmost canvas holding any; Enter, Space and gamepad A press the focused control.
/// A focused slider takes Left and Right (and the d-pad's) for itself, repeating while they are held; the
/// pointer drags the slider it pressed until it lets go. Enter with Alt held is the window's, not a press.
/// While the cursor is captured for play, the UI takes neither pointer nor keys.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> drawList = new();
    private readonly List<Selectable> selectables = new();
    private readonly List<Selectable> candidates = new();
    private Selectable? hovered;
    private Selectable? pressed;
    private Selectable? focused;
    private bool focusFromPointer;
    private int pass;
    private FontMetrics? font;
    private int heldStep;
    private float heldSeconds;

    /// <summary>A held arrow starts repeating on a slider after this long, then steps at <see cref="RepeatInterval"/>.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.06f;

    public UISystem(GameHost host) : base(host) { }

    /// <summary>Graphics of the active canvases in drawing order, from the last layout pass.</summary>
    public IReadOnlyList<Graphic> DrawList => drawList;

    /// <summary>Enabled controls of the active canvases in drawing order, from the last layout pass.</summary>
    public IReadOnlyList<Selectable> Selectables => selectables;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas size in reference pixels (1080 high, as wide as the window's aspect asks).</summary>
    public Vector2 CanvasSize { get; private set; } = Canvas.ReferenceResolution;

    /// <summary>The usable control under the pointer.</summary>
    public Selectable? Hovered => hovered;

    /// <summary>The control that Enter, Space or gamepad A presses.</summary>
    public Selectable? Focused => focused;

    /// <summary>The order of the topmost canvas that catches the pointer somewhere, as of the last layout pass; null when none does.</summary>
    public int? TopCanvasOrder { get; private set; }

    /// <summary>The pointer in reference pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True when the pointer is over a graphic that catches it (so a click there is not a click in the world).</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>Measures a line of text in reference pixels: by the interface font's metrics, or an estimate when there is no font.</summary>
    public TextMeasure MeasureText { get; set; } = Estimate;

    /// <summary>The font texts are laid out with, headless and in the window alike; setting it sets <see cref="MeasureText"/>.</summary>
    public FontMetrics? Font
    {
        get => font;
        set
        {
            font = value;
            MeasureText = value != null ? value.Measure : Estimate;
        }
    }

    /// <summary>Gives the focus to a control (null clears it); a control that is not usable loses it at the next frame.</summary>
    public void Focus(Selectable? control)
    {
        focused = control;
        focusFromPointer = false;
    }

    internal void Add(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Remove(Canvas c) => canvases.Remove(c);

    // ---- layout ----

    /// <summary>Lays out now; useful after building UI in a test before asserting rectangles.</summary>
    public void Layout()
    {
        pass++;
        float w = Math.Max(1, Host.Screen.Width), h = Math.Max(1, Host.Screen.Height);
        Scale = Math.Min(w / Canvas.ReferenceResolution.X, h / Canvas.ReferenceResolution.Y);
        CanvasSize = new Vector2(w / Scale, h / Scale);
        SortCanvases();
        drawList.Clear();
        selectables.Clear();
        TopCanvasOrder = null;
        var root = new UiRect(0, 0, CanvasSize.X, CanvasSize.Y);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || IsInsideAnotherCanvas(c)) continue;
            CanvasGroup.Resolve(c.SceneObject.Parent, out float alpha, out bool interactable, out bool blocks);
            LayoutObject(c.SceneObject, root, false, default, alpha, interactable, blocks, c.SortOrder);
        }
    }

    // Stable, so canvases of equal order keep the order they came in and never swap between frames.
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool IsInsideAnotherCanvas(Canvas c)
    {
        for (var o = c.SceneObject.Parent; o != null; o = o.Parent)
        {
            var outer = o.GetComponent<Canvas>();
            if (outer != null && outer.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private void LayoutObject(SceneObject obj, UiRect parent, bool placed, UiRect placedRect,
        float alpha, bool interactable, bool blocks, int canvasOrder)
    {
        if (!obj.ActiveInHierarchy || obj.DestroyPending || obj.IsDestroyed) return;
        var comps = obj.ComponentList;
        // the object's own layout parts, each the first of its kind still standing, found in one look
        RectTransform? rt = null;
        CanvasGroup? group = null;
        VerticalLayoutGroup? stack = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed) continue;
            if (comp is RectTransform r) rt ??= r;
            else if (comp is CanvasGroup cg) group ??= cg;
            else if (comp is VerticalLayoutGroup v) stack ??= v;
        }
        var rect = placed ? placedRect : rt != null ? rt.Compute(parent) : parent;
        var screen = rect.Scaled(Scale);
        if (rt != null)
        {
            rt.Rect = rect;
            rt.ScreenRect = screen;
        }
        if (group != null && group.IsActiveAndEnabled)
        {
            alpha *= MathUtil.Clamp01(group.Alpha);
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }

        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            if (comp is Graphic g)
            {
                g.GroupAlpha = alpha;
                g.GroupBlocksRaycasts = blocks;
                g.Rect = rect;
                g.ScreenRect = screen;
                if (g is Text t) t.RefreshLines(rect.Width, MeasureText);
                drawList.Add(g);
                if (g.RaycastTarget && blocks && alpha > 0f && (TopCanvasOrder == null || canvasOrder > TopCanvasOrder)) TopCanvasOrder = canvasOrder;
            }
            else if (comp is Selectable s)
            {
                s.LayoutPass = pass;
                s.CanvasOrder = canvasOrder;
                s.Rect = rect;
                s.UsableInLayout = s.Interactable && interactable && alpha > 0f;
                s.ReachableInLayout = blocks;
                s.State = !s.UsableInLayout ? SelectionState.Disabled
                    : s == pressed && s == hovered ? SelectionState.Pressed
                    : s == focused || s == hovered ? SelectionState.Highlighted
                    : SelectionState.Normal;
                var target = s.TargetGraphic;
                if (target != null) target.Tint = s.CurrentTint;
                selectables.Add(s);
            }
        }

        var children = obj.ChildList;
        if (stack != null && !stack.IsActiveAndEnabled) stack = null;
        float cursor = 0;
        int stacked = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (stack != null && VerticalLayoutGroup.TakesPart(child))
            {
                var childRect = stack.Place(child.GetComponent<RectTransform>()!, rect, ref cursor, ref stacked);
                LayoutObject(child, rect, true, childRect, alpha, interactable, blocks, canvasOrder);
            }
            else LayoutObject(child, rect, false, default, alpha, interactable, blocks, canvasOrder);
        }
        stack?.Finish(rect, cursor, stacked);
    }

    // ---- input ----

    protected internal override void FrameStart()
    {
        Layout();
        if (focused != null && !CanHoldFocus(focused)) focused = null;
        var input = Host.Input;
        HandlePointer(input);
        if (!input.CursorCaptured) HandleNavigation(input);
    }

    private void HandlePointer(InputState input)
    {
        PointerPosition = input.MousePosition / Scale;
        Selectable? hit = null;
        bool overUi = false;
        if (!input.CursorCaptured) hit = HitTest(PointerPosition, out overUi);
        PointerOverUI = overUi;

        if (hit != hovered)
        {
            if (hit != null)
            {
                focused = hit;
                focusFromPointer = true;
            }
            else if (focusFromPointer && focused == hovered) focused = null;
            hovered = hit;
        }

        if (input.CursorCaptured)
        {
            pressed = null;
            return;
        }
        if (input.WasPressed(MouseButton.Left)) pressed = hit;
        // a slider follows the pointer that pressed it, also past its ends
        if (pressed is Slider slider && (input.IsDown(MouseButton.Left) || input.WasReleased(MouseButton.Left))) slider.PointAt(PointerPosition.X);
        if (input.WasReleased(MouseButton.Left))
        {
            var target = pressed;
            pressed = null;
            if (target != null && target == hit) Activate(target);
        }
    }

    private void HandleNavigation(InputState input)
    {
        if (focused is Slider slider && SliderStep(input) is int step && step != 0)
        {
            slider.StepBy(step);
            return;
        }
        if (input.WasPressed(Key.Tab))
        {
            bool back = input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift);
            MoveFocusInOrder(back ? -1 : 1);
        }
        else if (input.WasPressed(Key.Up) || input.WasPressed(GamepadButton.DPadUp)) MoveFocus(new Vector2(0, -1));
        else if (input.WasPressed(Key.Down) || input.WasPressed(GamepadButton.DPadDown)) MoveFocus(new Vector2(0, 1));
        else if (input.WasPressed(Key.Left) || input.WasPressed(GamepadButton.DPadLeft)) MoveFocus(new Vector2(-1, 0));
        else if (input.WasPressed(Key.Right) || input.WasPressed(GamepadButton.DPadRight)) MoveFocus(new Vector2(1, 0));

        bool enter = input.WasPressed(Key.Enter) && !input.IsDown(Key.LeftAlt);
        if (focused != null && (enter || input.WasPressed(Key.Space) || input.WasPressed(GamepadButton.A)))
            Activate(focused);
    }

    /// <summary>
    /// The step a focused slider takes this frame: on the press of an arrow, then again while it is held
    /// past the repeat delay. Null when no arrow is down, so the other keys go on as usual.
    /// </summary>
    private int? SliderStep(InputState input)
    {
        int direction = input.IsDown(Key.Left) || input.IsDown(GamepadButton.DPadLeft) ? -1
            : input.IsDown(Key.Right) || input.IsDown(GamepadButton.DPadRight) ? 1 : 0;
        if (direction == 0)
        {
            heldStep = 0;
            return null;
        }
        if (direction != heldStep)
        {
            heldStep = direction;
            heldSeconds = 0f;
            return direction;
        }
        float before = heldSeconds;
        heldSeconds += Host.Time.UnscaledDeltaTime;
        if (heldSeconds < RepeatDelay) return 0;
        int stepsBefore = before < RepeatDelay ? 0 : (int)((before - RepeatDelay) / RepeatInterval) + 1;
        int stepsNow = (int)((heldSeconds - RepeatDelay) / RepeatInterval) + 1;
        return stepsNow > stepsBefore ? direction : 0;
    }

    // A failing listener is the game's fault, reported like any component's; the frame goes on.
    private void Activate(Selectable control)
    {
        if (!control.IsUsable) return;
        try { control.Press(); }
        catch (Exception e) when (e is not ComponentException) { Host.ReportComponentException(control, e); }
    }

    // ---- focus ----

    /// <summary>The usable controls of the topmost canvas order that has any, in drawing order.</summary>
    private void CollectCandidates()
    {
        candidates.Clear();
        int top = int.MinValue;
        bool any = false;
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (!CanHoldFocus(s)) continue;
            if (!any || s.CanvasOrder > top) top = s.CanvasOrder;
            any = true;
        }
        if (!any) return;
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (s.CanvasOrder == top && CanHoldFocus(s)) candidates.Add(s);
        }
    }

    // A group that lets the pointer through takes no keys either: its controls are input-transparent.
    private bool CanHoldFocus(Selectable s) => s.LayoutPass == pass && s.UsableInLayout && s.ReachableInLayout && s.IsUsable;

    private void MoveFocusInOrder(int step)
    {
        CollectCandidates();
        if (candidates.Count == 0) return;
        int index = focused == null ? -1 : candidates.IndexOf(focused);
        int next = index < 0 ? (step > 0 ? 0 : candidates.Count - 1) : (index + step + candidates.Count) % candidates.Count;
        Focus(candidates[next]);
    }

    // Nearest in that direction, favouring controls in line with the focused one; stays put at an edge.
    private void MoveFocus(Vector2 direction)
    {
        CollectCandidates();
        if (candidates.Count == 0) return;
        if (focused == null || candidates.IndexOf(focused) < 0)
        {
            Focus(candidates[0]);
            return;
        }
        var from = focused.Rect.Center;
        Selectable? best = null;
        float bestScore = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == focused) continue;
            var d = c.Rect.Center - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 0.01f) continue;
            float score = along / d.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best != null) Focus(best);
    }

    // ---- hit testing ----

    /// <summary>The usable control that takes a click at a point in reference pixels, if any (as of the last layout pass).</summary>
    public Selectable? HitTest(Vector2 point, out bool overUi)
    {
        overUi = false;
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (!g.RaycastTarget || !g.GroupBlocksRaycasts || g.GroupAlpha <= 0f || !g.IsActiveAndEnabled) continue;
            if (!g.Rect.Contains(point)) continue;
            overUi = true;
            var s = g.SceneObject.GetComponentInParent<Selectable>();
            return s != null && s.IsUsable ? s : null;
        }
        return null;
    }

    /// <summary>Window-pixel variant for tests and bots: the control a click at that window position reaches.</summary>
    public Selectable? HitTestScreen(Vector2 windowPixels) => HitTest(windowPixels / Scale, out _);

    // The second layout of a frame is the picture's: the frame's changes laid out for drawing. The next frame lays
    // out again before its input and code look, so a host that draws nothing has no use for it.
    protected internal override void LateFrame(float dt)
    {
        if (!Host.Options.DrawsNothing) Layout();
    }

    // Without a font file (the engine's own tests ship none) a letter is taken as a little over half its size wide.
    private static float Estimate(ReadOnlySpan<char> s, float size) => s.Length * size * 0.55f;

    protected internal override void SceneUnloading()
    {
        canvases.Clear();
        drawList.Clear();
        selectables.Clear();
        candidates.Clear();
        hovered = null;
        pressed = null;
        focused = null;
        heldStep = 0;
    }
}
