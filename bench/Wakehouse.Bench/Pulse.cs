using Wakehouse.Engine;

namespace Wakehouse.Bench;

/// <summary>A timed sequence that loops forever the way the game's fades and timers wait: seconds, next frame, end of frame.</summary>
public sealed class Pulse : Component
{
    public float Period { get; set; } = 0.25f;

    public int Beats { get; private set; }

    protected internal override void Start() => StartSequence(Beat());

    private IEnumerator<Wait> Beat()
    {
        while (true)
        {
            yield return Wait.Seconds(Period);
            Beats++;
            for (int i = 0; i < 5; i++) yield return Wait.NextFrame;
            yield return Wait.EndOfFrame;
        }
    }
}
