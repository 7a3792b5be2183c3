using System.Numerics;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game;

/// <summary>
/// Plays a script of a player's actions through the real input path: it points at the buttons the player
/// would press and clicks them, holds keys, waits. Whatever the devices report comes first, so a person
/// can still take over.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    private readonly GameHost host;
    private readonly IInputSource? devices;
    private readonly List<AutoplayStep> steps;
    private int index;
    private float stepTime;
    private int clickPhase;
    private Vector2 pointer;

    public AutoplayInput(GameHost host, IInputSource? devices, IEnumerable<AutoplayStep> script)
    {
        this.host = host;
        this.devices = devices;
        steps = new List<AutoplayStep>(script);
    }

    public bool Finished => index >= steps.Count;

    /// <summary>The step being played, for the log and for tests.</summary>
    public string Current => Finished ? "done" : steps[index].ToString();

    public void Poll(InputState state)
    {
        devices?.Poll(state);
        if (Finished) return;
        var step = steps[index];
        stepTime += host.Time.UnscaledDeltaTime;

        switch (step.Kind)
        {
            case AutoplayStepKind.Wait:
                if (stepTime >= step.Seconds) Next();
                break;
            case AutoplayStepKind.WaitFor:
                if (step.Condition!(host)) Next();
                else if (stepTime > step.Seconds) Skip(step, "did not happen in time");
                break;
            case AutoplayStepKind.Click:
                Click(state, step);
                break;
            case AutoplayStepKind.Hold:
                state.SetKey(step.Key, stepTime < step.Seconds);
                if (stepTime >= step.Seconds) Next();
                break;
            case AutoplayStepKind.Look:
                state.MouseDelta += step.Motion * Math.Clamp(host.Time.UnscaledDeltaTime / MathF.Max(step.Seconds, 1e-3f), 0, 1);
                if (stepTime >= step.Seconds) Next();
                break;
        }
        if (step.Kind == AutoplayStepKind.Click || clickPhase > 0) state.MousePosition = pointer;
    }

    private void Click(InputState state, AutoplayStep step)
    {
        if (clickPhase == 0)
        {
            var target = FindUsable(step.Target!);
            if (target == null)
            {
                if (stepTime > step.Seconds) Skip(step, "was not there to press");
                return;
            }
            var r = target.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            pointer = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            clickPhase = 1;
            return;
        }
        // point first, press on the next frame, release on the one after: as a hand would
        state.SetMouseButton(MouseButton.Left, clickPhase == 2);
        clickPhase++;
        if (clickPhase > 3)
        {
            clickPhase = 0;
            Next();
        }
    }

    private Selectable? FindUsable(string name)
    {
        var obj = host.Find(name);
        var selectable = obj?.GetComponent<Selectable>();
        return selectable is { IsUsable: true } ? selectable : null;
    }

    private void Skip(AutoplayStep step, string why)
    {
        if (!step.Optional) host.Log.Info($"autoplay: {step} {why}");
        Next();
    }

    private void Next()
    {
        index++;
        stepTime = 0;
    }
}
