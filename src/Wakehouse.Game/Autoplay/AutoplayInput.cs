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
    private readonly Wakehouse.Engine.Navigation.NavPath path = new();
    private float repathIn;
    private float bestDistance;
    private float sinceProgress;

    /// <summary>A step that must happen but did not stops the script here: a bot that stalls says where.</summary>
    public bool StopOnStall { get; init; }

    /// <summary>The step the script stalled at, or null.</summary>
    public string? StalledAt { get; private set; }

    /// <summary>Degrees the look turns per pixel of mouse motion at the normal sensitivity.</summary>
    public const float DegreesPerPixel = 0.12f;

    public AutoplayInput(GameHost host, IInputSource? devices, IEnumerable<AutoplayStep> script)
    {
        this.host = host;
        this.devices = devices;
        steps = new List<AutoplayStep>(script);
        bestDistance = float.MaxValue;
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
            case AutoplayStepKind.Tap:
                state.SetKey(step.Key, stepTime < 0.1f);
                if (stepTime >= step.Seconds) Next();
                break;
            case AutoplayStepKind.WalkTo:
                Walk(state, step);
                break;
            case AutoplayStepKind.Aim:
                AimAt(state, step);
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
        if (StopOnStall && !step.Optional)
        {
            StalledAt = step.ToString();
            index = steps.Count;
            return;
        }
        Next();
    }

    private Transform? Body => host.Find("PlayerH")?.Transform;

    private void Walk(InputState state, AutoplayStep step)
    {
        var body = Body;
        var goal = step.Place!(host);
        if (body == null || goal is not Vector3 target)
        {
            if (stepTime > step.Seconds) Skip(step, "has nowhere to go");
            return;
        }
        var here = body.Position;
        float distance = Flat(target - here).Length();
        if (distance <= step.Radius && MathF.Abs(target.Y - here.Y) < 1.5f)
        {
            Next();
            return;
        }
        if (distance < bestDistance - 0.25f)
        {
            bestDistance = distance;
            sinceProgress = 0;
        }
        sinceProgress += host.Time.UnscaledDeltaTime;
        if (sinceProgress > 12f || stepTime > step.Seconds)
        {
            Skip(step, "made no progress");
            return;
        }

        if (doorPause > 0)
        {
            doorPause -= host.Time.UnscaledDeltaTime;
            return;
        }
        if (ClosedDoorAhead())
        {
            // a player opens the door in their way with the hand, then waits for it to swing
            state.SetKey(Key.E, true);
            doorPause = 1.0f;
            sinceProgress = 0;
            return;
        }

        repathIn -= host.Time.UnscaledDeltaTime;
        if (repathIn <= 0 || path.CornerCount == 0)
        {
            host.Navigation.CalculatePath(here, target, path);
            repathIn = 0.5f;
        }
        var next = target;
        // the first corner is where the mesh put the start: steering at it walks sideways
        for (int i = 1; i < path.CornerCount; i++)
        {
            if (Flat(path[i] - here).Length() > 0.35f) { next = path[i]; break; }
        }
        float turn = TurnToward(state, next, aimPitch: false);
        if (MathF.Abs(turn) < 35f) state.SetKey(Key.W, true);
    }

    private void AimAt(InputState state, AutoplayStep step)
    {
        var goal = step.Place!(host);
        if (goal is not Vector3 target)
        {
            if (stepTime > step.Seconds) Skip(step, "has nothing to aim at");
            return;
        }
        float turn = TurnToward(state, target, aimPitch: true);
        if (MathF.Abs(turn) < 1.5f && MathF.Abs(pitchError) < 1.5f && stepTime > 0.15f) Next();
        else if (stepTime > step.Seconds) Skip(step, "could not line up");
    }

    private float pitchError;
    private float doorPause;

    private bool ClosedDoorAhead()
    {
        var hand = host.FindAnyComponent<PlayerHand>();
        if (hand?.handButton is not { ActiveSelf: true } || hand.openObject == null) return false;
        if (hand.hit.SceneObject != hand.openObject || hand.hit.Distance > 1.2f) return false;
        return hand.openObject.GetComponent<OpenObject>() is { type: OpenType.doorType, isOpen: false, isLocked: false };
    }

    /// <summary>Moves the mouse so the view turns toward a point; returns how far off the heading still is, in degrees.</summary>
    private float TurnToward(InputState state, Vector3 target, bool aimPitch)
    {
        var look = host.FindAnyComponent<FirstPersonLook>();
        var eyes = look?.Eyes;
        if (look == null || eyes == null) return 180f;
        var from = eyes.Position;
        var to = target - from;
        float wantYaw = MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI;
        float yawError = Wrap(wantYaw - look.Yaw);
        float wantPitch = MathF.Atan2(to.Y, Flat(to).Length()) * 180f / MathF.PI;
        pitchError = aimPitch ? wantPitch - look.Pitch : -look.Pitch * 0.5f;
        float sensitivity = DesktopSettingKeys.Sensitivity(host.Settings) / 100f * DegreesPerPixel;
        float invert = DesktopSettingKeys.Inverted(host.Settings) ? -1f : 1f;
        // a hand turns quickly when far off and settles gently
        float yawStep = Math.Clamp(yawError, -9f, 9f);
        float pitchStep = Math.Clamp(pitchError, -6f, 6f);
        state.MouseDelta += new Vector2(-yawStep / sensitivity, -pitchStep * invert / sensitivity);
        return yawError;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    private void Next()
    {
        index++;
        stepTime = 0;
        bestDistance = float.MaxValue;
        sinceProgress = 0;
        repathIn = 0;
    }
}
