using Wakehouse.Engine.UI;
using Wakehouse.Game.Run;

namespace Wakehouse.Game.Guidance;

/// <summary>
/// The hint panel: one hint at a time, faded in over a second and out over a second on game time, so the
/// pause holds a fade where it is. A hint on show keeps saying what is true: its lines follow the puzzle
/// flags while it shows, and it goes when its puzzle is solved.
/// </summary>
public sealed class UIHints : Component
{
    /// <summary>The hint texts; see <see cref="EntriesOf"/> for which hint shows which.</summary>
    public SceneObject?[] Hints = new SceneObject?[8];

    /// <summary>The group of the panel's whole canvas: it hides the hint while the pause or an end page has the screen.</summary>
    public CanvasGroup? Cover;

    private int activeID = -1;
    private CanvasGroup? canvasGroup;
    private RectTransform? rect;
    private VerticalLayoutGroup? stack;
    // the entries switched on, one bit each
    private int shown;
    // between a hint's showing and its fade-out
    private bool showing;
    // the run is over: nothing is worth hinting at over the end page
    private bool silenced;

    public int ActiveID => activeID;

    /// <summary>A hint is on show or fading in, and it still has something to say.</summary>
    public bool IsShowing => showing;

    private RunState run = null!;

    protected override void Awake() => run = Host.Services.Get<RunState>();

    protected override void Start()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        rect = GetComponent<RectTransform>();
        stack = GetComponent<VerticalLayoutGroup>();
    }

    protected override void Update()
    {
        // the pause menu stands in for the house; its hint waits behind it, held where it was
        if (Cover != null) Cover.Alpha = silenced || Time.TimeScale == 0 ? 0f : 1f;
        if (!showing) return;
        FitToLines();
        int entries = EntriesOf(run, activeID);
        if (HintMessage.IsSuppressed(run, activeID) || (entries == 0 && activeID is >= 0 and <= 5))
        {
            HideHint();
            return;
        }
        if (entries != shown) SwitchTo(entries);
    }

    /// <summary>
    /// Replaces the hint on show by hint <paramref name="id"/> and fades the panel in. Hint 0 is the passing
    /// whisper: it fades out again <paramref name="time"/> seconds later, unless another hint has taken its place.
    /// </summary>
    public void ShowHint(int id, float time = 0)
    {
        if (silenced) return;
        StopAllSequences();
        // a whisper's fade-out is the whisper's own: the hint replacing it stays as long as its zone says
        CancelInvoke();
        SwitchTo(EntriesOf(run, id));
        if (id == 0) Invoke(nameof(StartHint), time);
        activeID = id;
        showing = true;
        StartSequence(FadeCanvasGroup(true, 1));
    }

    public void HideHint()
    {
        showing = false;
        StopAllSequences();
        StartSequence(FadeCanvasGroup(false, 1));
    }

    /// <summary>The run has ended: the hint goes at once, and no zone brings one back over the end page.</summary>
    public void Silence()
    {
        silenced = true;
        showing = false;
        StopAllSequences();
        CancelInvoke();
        if (canvasGroup != null) canvasGroup.Alpha = 0;
        if (Cover != null) Cover.Alpha = 0;
    }

    /// <summary>Runs the fade from its own end value, whatever the alpha is now.</summary>
    public IEnumerator<Wait> FadeCanvasGroup(bool fadeIn, float lerpTime = 1)
    {
        float start = fadeIn ? 0f : 1f;
        float end = fadeIn ? 1f : 0f;
        float t0 = Time.Now;
        while (true)
        {
            float k = (Time.Now - t0) / lerpTime;
            canvasGroup!.Alpha = start + (end - start) * MathUtil.Clamp01(k);
            if (k >= 1f) yield break;
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// The lines a hint shows, read from the flags at the moment: the front door tells what still stands in
    /// its way. One bit per entry of <see cref="Hints"/>.
    /// </summary>
    public static int EntriesOf(RunState run, int id) => id switch
    {
        0 => 1 << 0,
        1 => (!run.DoorHasElectricity ? 1 << 3 : 0)
             | (!run.DoorFreeOfWood ? 1 << 4 : 0)
             | (run.DoorHasElectricity && run.DoorFreeOfWood && !run.DoorKeyEnabled ? 1 << 5 : 0),
        2 => 1 << 2,
        3 => 1 << 1,
        4 => 1 << 6,
        5 => 1 << 7,
        _ => 0,
    };

    // Each line as tall as its wrapped text and the plate as tall as its lines: one short line does not sit
    // in an empty box, and a long one in another language does not run out of it.
    private void FitToLines()
    {
        if (rect == null || stack == null) return;
        for (int i = 0; i < Hints.Length; i++)
        {
            if ((shown & (1 << i)) == 0 || Hints[i]?.GetComponent<Text>() is not { } text || text.RectTransform is not { } line) continue;
            float height = MathF.Max(text.LineHeight, text.PreferredHeight);
            if (line.SizeDelta.Y != height) line.SizeDelta = new System.Numerics.Vector2(line.SizeDelta.X, height);
        }
        if (stack.ContentHeight > 0 && rect.SizeDelta.Y != stack.ContentHeight)
            rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, stack.ContentHeight);
    }

    private void StartHint()
    {
        showing = false;
        StopAllSequences();
        StartSequence(FadeCanvasGroup(false, 1));
    }

    private void SwitchTo(int entries)
    {
        for (int i = 0; i < Hints.Length; i++)
        {
            bool on = (entries & (1 << i)) != 0;
            // an entry this panel did not switch on is left as it is
            if (on != ((shown & (1 << i)) != 0)) Hints[i]?.SetActive(on);
        }
        shown = entries;
    }
}
