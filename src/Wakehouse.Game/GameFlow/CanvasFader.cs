using Wakehouse.Engine.Animation;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Guidance;
using Wakehouse.Game.Player;
using Wakehouse.Game.Run;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.GameFlow;

/// <summary>
/// The full-screen overlay that opens and closes every day, and the hand-over of the controls: the
/// caption fades away over 3 s, 5 s later the controls fade in over 1 s and the player may move.
/// </summary>
public sealed class CanvasFader : Component
{
    public const string DayKey = "MenuUI/Day";
    public const float FadeSeconds = 3f;
    public const float HandOverDelay = 5f;

    // set with the scene
    public CanvasGroup? UiElement;
    public ClipAnimation? PlayerHeadAnimator;
    public FirstPersonController? PlayerInput;
    public CanvasGroup? UiControls;
    public Tutorial? tutorial;

    private Text? dayText;
    private bool holdingControls;
    private RunState run = null!;

    protected override void Awake() => run = Host.Services.Get<RunState>();

    /// <summary>
    /// From the start of a fade until the next hand-over: the day's overlay, not the player, has the screen,
    /// and the on-screen controls (with their pause button) are away.
    /// </summary>
    public bool HoldsControls => holdingControls;

    protected override void OnDisable() => holdingControls = false;

    public void SwitchControls(bool enabled) => UiControls?.SceneObject.SetActive(enabled);

    /// <summary>Fades the overlay in (to opaque) or out (to clear) over 3 seconds, showing the text.</summary>
    public void Fade(string text, bool fadeIn)
    {
        holdingControls = true;
        if (text.Contains("Day", StringComparison.Ordinal))
        {
            var words = text.Split(' ');
            // a caption with no second word has nothing to put after the translated word: show it as it is
            if (words.Length > 1) text = Localization.Translate(DayKey) + " " + words[1];
        }
        if (UiElement == null) return;
        StartSequence(FadeCanvasGroup(UiElement, fadeIn ? 0 : 1, fadeIn ? 1 : 0, text, fadeIn));
    }

    public IEnumerator<Wait> FadeCanvasGroup(CanvasGroup cg, float start, float end, string text, bool fadeIn, float lerpTime = FadeSeconds)
    {
        double startTime = Time.NowPrecise;
        dayText = cg.SceneObject.ChildCount > 0 ? cg.SceneObject[0].GetComponent<Text>() : null;
        if (dayText != null) dayText.Content = text;
        if (!fadeIn)
        {
            PlayerHeadAnimator?.Play(nameof(AnimationsTypes.WakeUp));
            if (UiControls != null) UiControls.Alpha = 0;
        }

        while (true)
        {
            float t = Progress(startTime, lerpTime);
            cg.Alpha = start + (end - start) * t;
            if (t >= 1) break;
            yield return Wait.EndOfFrame;
        }

        if (fadeIn) yield break;
        yield return Wait.Seconds(HandOverDelay);
        if (UiControls != null) StartSequence(FadeControls(UiControls, 0, 1));
    }

    public IEnumerator<Wait> FadeControls(CanvasGroup cg, float start, float end, float lerpTime = 1f)
    {
        SwitchControls(true);
        double startTime = Time.NowPrecise;
        while (true)
        {
            float t = Progress(startTime, lerpTime);
            cg.Alpha = start + (end - start) * t;
            if (t >= 1) break;
            yield return Wait.EndOfFrame;
        }

        if (PlayerInput != null) PlayerInput.MovementEnabled = true;
        holdingControls = false;
        run.instance?.PlayerHasControl();
        if (!Settings.HasKey(SettingsKeys.Difficulty) || Settings.GetInt(SettingsKeys.Difficulty) == 0)
            tutorial?.SceneObject.SetActive(true);
    }

    private float Progress(double startTime, float lerpTime) =>
        lerpTime <= 0 ? 1f : Math.Clamp((float)((Time.NowPrecise - startTime) / lerpTime), 0f, 1f);
}
