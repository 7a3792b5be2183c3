using Wakehouse.Engine.UI;

namespace Wakehouse.Game;

/// <summary>
/// The hint panel: one hint at a time, faded in over a second and out over a second on game time, so the
/// pause holds a fade where it is.
/// </summary>
public sealed class UIHints : Component
{
    /// <summary>The hint texts; see <see cref="ShowHint"/> for which hint shows which.</summary>
    public SceneObject?[] Hints = new SceneObject?[8];

    private int activeID = -1;
    private CanvasGroup? canvasGroup;

    protected override void Start() => canvasGroup = GetComponent<CanvasGroup>();

    /// <summary>
    /// Replaces the hint on show by hint <paramref name="id"/> and fades the panel in. Hint 0 is the passing
    /// whisper: it fades out again <paramref name="time"/> seconds later, whatever is on show by then.
    /// </summary>
    public void ShowHint(int id, float time = 0)
    {
        StopAllSequences();
        switch (activeID)
        {
            case 0: Switch(0, false); break;
            case 1: Switch(3, false); Switch(4, false); Switch(5, false); break;
            case 2: Switch(2, false); break;
            case 3: Switch(1, false); break;
            case 4: Switch(6, false); break;
            case 5: Switch(7, false); break;
        }
        switch (id)
        {
            case 0:
                Invoke(nameof(StartHint), time);
                break;
            case 1:
                // the front door's hint tells what still stands in the way, read at the moment it shows
                if (!HintsMaster.DoorHasElectricity) Switch(3, true);
                if (!HintsMaster.DoorFreeOfWood) Switch(4, true);
                if (HintsMaster.DoorHasElectricity && HintsMaster.DoorFreeOfWood && !HintsMaster.DoorKeyEnabled) Switch(5, true);
                break;
            case 2: Switch(2, true); break;
            case 3: Switch(1, true); break;
            case 4: Switch(6, true); break;
            case 5: Switch(7, true); break;
        }
        activeID = id;
        StartSequence(FadeCanvasGroup(true, 1));
    }

    public void HideHint()
    {
        StopAllSequences();
        StartSequence(FadeCanvasGroup(false, 1));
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

    private void StartHint()
    {
        StopAllSequences();
        StartSequence(FadeCanvasGroup(false, 1));
    }

    private void Switch(int entry, bool on) => Hints[entry]!.SetActive(on);
}
