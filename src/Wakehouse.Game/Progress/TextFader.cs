using System.Globalization;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Progress;

/// <summary>
/// The "+N EXP" notice: fades in over a second, then out over a second, on scaled game time so the pause
/// holds it. A second award during a fade starts another pair alongside; the two then speed the notice up.
/// </summary>
public sealed class TextFader : Component
{
    private Text? text;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        if (text != null) text.Color = text.Color.WithAlpha(0f);
    }

    public void Fade(int exp)
    {
        if (text == null) return;
        text.Content = "+" + exp.ToString(CultureInfo.InvariantCulture) + " EXP";
        StartSequence(FadeTextToFullAlpha(1.0f, text));
    }

    public IEnumerator<Wait> FadeTextToFullAlpha(float t, Text i)
    {
        i.Color = i.Color.WithAlpha(0f);
        // Bounded by its own duration too: a fade-out started by an earlier award takes away each frame what
        // this one adds, and on alpha alone the two would hold the notice just below full for ever.
        float elapsed = 0f;
        while (i.Color.A < 1.0f && elapsed < t)
        {
            float dt = Time.FrameDeltaTime;
            elapsed += dt;
            i.Color = i.Color.WithAlpha(i.Color.A + dt / t);
            yield return Wait.NextFrame;
        }
        if (text != null) StartSequence(FadeTextToZeroAlpha(1.0f, text));
    }

    public IEnumerator<Wait> FadeTextToZeroAlpha(float t, Text i)
    {
        i.Color = i.Color.WithAlpha(1f);
        while (i.Color.A > 0.0f)
        {
            i.Color = i.Color.WithAlpha(i.Color.A - Time.FrameDeltaTime / t);
            yield return Wait.NextFrame;
        }
    }
}
