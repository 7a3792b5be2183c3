using System.Text;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Menu;

/// <summary>
/// A long text read a window of lines at a time: the mouse wheel over it, the Up and Down keys and its two
/// arrow buttons move the window. The whole text is wrapped by a hidden copy of the same width, so the lines
/// break where they would if it all fitted.
/// </summary>
public sealed class ScrollingText : Component
{
    // set with the scene
    public Text? Source;
    public Text? View;
    public int VisibleLines = 12;
    public Button? Up;
    public Button? Down;

    private readonly StringBuilder window = new();
    private int first;
    private int seenVersion = -1;
    private int shownFirst = -1;

    /// <summary>The first line on show, 0 the top of the text.</summary>
    public int FirstLine => first;

    public int LineCount => Source?.Lines.Count ?? 0;

    public int LastFirstLine => Math.Max(0, LineCount - VisibleLines);

    protected override void Awake()
    {
        Up?.OnClick.AddListener(() => ScrollBy(-VisibleLines / 2));
        Down?.OnClick.AddListener(() => ScrollBy(VisibleLines / 2));
    }

    protected override void OnEnable()
    {
        first = 0;
        shownFirst = -1;
    }

    protected override void Update()
    {
        if (Input.WasPressed(Key.Up) || Input.WasPressed(GamepadButton.DPadUp)) ScrollBy(-1);
        if (Input.WasPressed(Key.Down) || Input.WasPressed(GamepadButton.DPadDown)) ScrollBy(1);
        if (Input.MouseWheel != 0 && View != null && View.Rect.Contains(Host.UI.PointerPosition))
            ScrollBy(Input.MouseWheel > 0 ? -3 : 3);
        Show();
    }

    public void ScrollBy(int lines)
    {
        first = Math.Clamp(first + lines, 0, LastFirstLine);
        Show();
    }

    /// <summary>Puts the window's lines on the view; only when the text or the window moved.</summary>
    private void Show()
    {
        if (Source == null || View == null) return;
        if (Source.Version == seenVersion && first == shownFirst) return;
        if (Source.Version != seenVersion) first = Math.Min(first, LastFirstLine);
        seenVersion = Source.Version;
        shownFirst = first;
        var lines = Source.Lines;
        window.Clear();
        for (int i = first; i < Math.Min(lines.Count, first + VisibleLines); i++)
        {
            if (i > first) window.Append('\n');
            window.Append(lines[i]);
        }
        View.Content = window.ToString();
        if (Up != null) Up.Interactable = first > 0;
        if (Down != null) Down.Interactable = first < LastFirstLine;
    }
}
