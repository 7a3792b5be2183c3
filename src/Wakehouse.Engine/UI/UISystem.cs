using System.Numerics;

namespace Wakehouse.Engine.UI;

/// <summary>
/// Lays out the canvases each frame, keeps the draw order, and routes the pointer: the topmost usable
/// control under the pointer takes the click.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private static readonly Comparison<Canvas> BySortOrder = static (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> drawList = new();
    private Selectable? hovered;
    private Selectable? pressed;

    public UISystem(GameHost host) : base(host) { }

    /// <summary>Graphics of the active canvases in drawing order, from the last layout pass.</summary>
    public IReadOnlyList<Graphic> DrawList => drawList;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas size in reference pixels (1080 high, as wide as the window's aspect asks).</summary>
    public Vector2 CanvasSize { get; private set; } = Canvas.ReferenceResolution;

    public Selectable? Hovered => hovered;

    /// <summary>The pointer in reference pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True when the pointer is over a graphic that catches it (so a click there is not a click in the world).</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>Measures a line of text in reference pixels: the desktop sets its font's measure; headless uses an estimate.</summary>
    public Func<string, float, float> MeasureText { get; set; } = static (s, size) => s.Length * size * 0.55f;

    internal void Add(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Remove(Canvas c) => canvases.Remove(c);

    /// <summary>Lays out now; useful after building UI in a test before asserting rectangles.</summary>
    public void Layout()
    {
        float w = Math.Max(1, Host.Screen.Width), h = Math.Max(1, Host.Screen.Height);
        Scale = Math.Min(w / Canvas.ReferenceResolution.X, h / Canvas.ReferenceResolution.Y);
        CanvasSize = new Vector2(w / Scale, h / Scale);
        if (canvases.Count > 1) canvases.Sort(BySortOrder);
        drawList.Clear();
        var root = new UiRect(0, 0, CanvasSize.X, CanvasSize.Y);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled) LayoutObject(c.SceneObject, root, 1f);
        }
    }

    private void LayoutObject(SceneObject obj, UiRect parent, float alpha)
    {
        if (!obj.ActiveInHierarchy) return;
        var rt = obj.GetComponent<RectTransform>();
        var rect = rt != null ? rt.Compute(parent) : parent;
        if (rt != null)
        {
            rt.Rect = rect;
            rt.ScreenRect = new UiRect(rect.X * Scale, rect.Y * Scale, rect.Width * Scale, rect.Height * Scale);
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.IsActiveAndEnabled) alpha *= MathUtil.Clamp01(group.Alpha);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
            {
                g.GroupAlpha = alpha;
                drawList.Add(g);
            }
            else if (comps[i] is Selectable s && s.TargetGraphic != null)
            {
                if (!s.IsUsable) s.State = SelectionState.Disabled;
                else if (s.State == SelectionState.Disabled) s.State = SelectionState.Normal;
                s.TargetGraphic.Tint = s.CurrentTint;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) LayoutObject(children[i], rect, alpha);
    }

    protected internal override void FrameStart()
    {
        Layout();
        var input = Host.Input;
        PointerPosition = input.MousePosition / Scale;
        var hit = HitTest(PointerPosition, out bool overUi);
        PointerOverUI = overUi;
        if (input.CursorCaptured)
        {
            hit = null;
            PointerOverUI = false;
        }
        SetHover(hit);
        if (input.WasPressed(MouseButton.Left) && hit != null)
        {
            pressed = hit;
            hit.State = SelectionState.Pressed;
        }
        if (input.WasReleased(MouseButton.Left))
        {
            var target = pressed;
            pressed = null;
            if (target != null)
            {
                target.State = target == hit ? SelectionState.Highlighted : SelectionState.Normal;
                if (target == hit && target.IsUsable) target.Press();
            }
        }
    }

    /// <summary>The usable control that takes a click at a point in reference pixels, if any.</summary>
    public Selectable? HitTest(Vector2 point, out bool overUi)
    {
        overUi = false;
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            var rt = g.RectTransform;
            if (rt == null || !rt.Rect.Contains(point)) continue;
            if (!BlocksPointer(g.SceneObject)) continue;
            overUi = true;
            var s = g.SceneObject.GetComponentInParent<Selectable>();
            return s != null && s.IsUsable ? s : null;
        }
        return null;
    }

    /// <summary>Window-pixel variant for tests and bots: the control a click at that window position reaches.</summary>
    public Selectable? HitTestScreen(Vector2 windowPixels) => HitTest(windowPixels / Scale, out _);

    private static bool BlocksPointer(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var group = o.GetComponent<CanvasGroup>();
            if (group != null && (!group.BlocksPointer || group.Alpha <= 0f)) return false;
        }
        return true;
    }

    private void SetHover(Selectable? hit)
    {
        if (hovered == hit) return;
        if (hovered != null && hovered != pressed && hovered.State != SelectionState.Disabled) hovered.State = SelectionState.Normal;
        hovered = hit;
        if (hit != null && hit != pressed) hit.State = SelectionState.Highlighted;
    }

    protected internal override void LateFrame(float dt) => Layout();

    protected internal override void SceneUnloading()
    {
        canvases.Clear();
        drawList.Clear();
        hovered = null;
        pressed = null;
    }
}
