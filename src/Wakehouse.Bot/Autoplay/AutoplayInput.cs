using System.Numerics;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Player;
using Wakehouse.Game.Run;
using Wakehouse.Game.World;

namespace Wakehouse.Bot.Autoplay;

/// <summary>
/// Plays a script of a player's actions through the real input path: it points at the buttons the player
/// would press and clicks them, holds keys, waits. Whatever the devices report comes first, so a person
/// can still take over.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    private readonly GameHost host;
    private readonly RunState run;
    private readonly IInputSource? devices;
    private readonly List<AutoplayStep> steps;
    private int index;
    private float stepTime;
    private int clickPhase;
    private Vector2 pointer;
    private float bestDistance;
    private float sinceProgress;

    /// <summary>Where the route ends: once it holds, the script is finished, whatever steps are left.</summary>
    public Func<GameHost, bool>? Done { get; init; }

    /// <summary>A run that ended short of the route's end (the third bite): the bot stalls at once, at the step it was on.</summary>
    public Func<GameHost, bool>? Lost { get; init; }

    /// <summary>A step that must happen but did not stops the script here: a bot that stalls says where.</summary>
    public bool StopOnStall { get; init; }

    /// <summary>The step the script stalled at, or null.</summary>
    public string? StalledAt { get; private set; }

    /// <summary>Degrees the look turns per pixel of mouse motion at the normal sensitivity.</summary>
    public const float DegreesPerPixel = 0.12f;

    public AutoplayInput(GameHost host, IInputSource? devices, IEnumerable<AutoplayStep> script)
    {
        this.host = host;
        run = host.Services.Get<RunState>();
        this.devices = devices;
        steps = new List<AutoplayStep>(script);
        bestDistance = float.MaxValue;
    }

    public bool Finished => index >= steps.Count;

    /// <summary>Stops the script where it is and names the step, as a stall does (a game-time cap, the caller's check).</summary>
    public void Stall(string why)
    {
        if (Finished) return;
        StalledAt = steps[index] + " (" + why + ")";
        index = steps.Count;
    }

    /// <summary>The step being played, for the log and for tests.</summary>
    public string Current => Finished ? "done" : steps[index].ToString();

    public void Poll(InputState state)
    {
        // the keys the script held last frame are let go unless it holds them again, as a device would report
        if (devices != null) devices.Poll(state);
        else state.ReleaseAll();
        if (Finished) return;
        if (Done?.Invoke(host) == true)
        {
            // the run ended where the route was going (the last walk may not have reached its point)
            if (Trace) host.Log.Info($"autoplay {host.Time.UnscaledNow:0.0}s: the route ended where it should");
            index = steps.Count;
            return;
        }
        if (Lost?.Invoke(host) == true)
        {
            Stall("the run was lost");
            return;
        }
        NoteBites();
        CloseTheTipCard(state);
        var step = steps[index];
        if (WaitingOutTheDay(step)) return;
        if (KeepingAway(state, step)) return;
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
            case AutoplayStepKind.Expand:
                // what an optional step expands into may fail as quietly as the step itself
                steps.InsertRange(index + 1, step.Optional ? step.Steps!(host).Select(static s => s with { Optional = true }) : step.Steps!(host));
                Next();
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

    internal Transform? Body => host.Find("PlayerH")?.Transform;

    /// <summary>The enemy the bot keeps clear of, if one hunts the player.</summary>
    public Func<GameHost, Wakehouse.Engine.Navigation.NavigationAgent?>? Hunter { get; init; }

    /// <summary>The spot beside the bed where the player can hide under it.</summary>
    public Func<GameHost, Vector3?>? Bedside { get; init; }

    private AutoplayEvasion? evasion;

    /// <summary>What the bot is doing about the danger, for following a run.</summary>
    public string Mode => evasion?.Mode ?? "on its route";

    /// <summary>
    /// The third day opens with a tip card over the house while the day goes on underneath: a player closes it
    /// with Enter as soon as it lets them. The first run's card is the start's own step.
    /// </summary>
    private void CloseTheTipCard(InputState state)
    {
        if (run.CurrentDay < 3) return;
        if (host.Find(TipCardName)?.FindChild("Close")?.GetComponent<Button>() is { Interactable: true }) state.SetKey(Key.Enter, true);
    }

    private const string TipCardName = "InterstitialCard";

    /// <summary>A bite the bot took: when, on which day, what it was doing about her, and in which room.</summary>
    public readonly record struct Bite(float Seconds, int Day, string Doing, string Room);

    private readonly List<Bite> bites = new();
    private bool bitten;

    /// <summary>The bites of the run so far, for following how a run was lost.</summary>
    public IReadOnlyList<Bite> Bites => bites;

    // the bite is the enemy's: the bot only keeps the record, it does not act on it
    private void NoteBites()
    {
        bool now = AutoplayRoutes.Hunter(host)?.SceneObject.GetComponent<CharacterMovementNavmesh>() is { IsDead: true };
        if (now && !bitten && Body is { } body)
            bites.Add(new Bite(host.Time.UnscaledNow, run.CurrentDay, Mode.Split(" <")[0], HouseRooms.NameAt(body.Position)));
        bitten = now;
    }

    /// <summary>A bite takes the controls away for a while: the bot waits for the next day and carries on.</summary>
    private bool WaitingOutTheDay(AutoplayStep step)
    {
        if (step.Kind is not (AutoplayStepKind.WalkTo or AutoplayStepKind.Aim or AutoplayStepKind.Tap)) return false;
        if (evasion is { Hidden: true } || host.FindAnyComponent<FirstPersonController>() is { MovementEnabled: true }) return false;
        sinceProgress = 0;
        bestDistance = float.MaxValue;
        path.Clear();
        return true;
    }

    private bool KeepingAway(InputState state, AutoplayStep step)
    {
        if (Hunter == null || Bedside == null) return false;
        evasion ??= new AutoplayEvasion(host, this, Hunter, Bedside);
        var goal = step.Kind == AutoplayStepKind.WalkTo ? Finite(step.Place!(host)) : null;
        if (!evasion.Poll(state, goal, step.Stay)) return false;
        sinceProgress = 0;
        return true;
    }

    /// <summary>Forgets the way being walked, so the next frame plans afresh.</summary>
    internal void ResetWalk() => path.Clear();

    private void Walk(InputState state, AutoplayStep step)
    {
        var body = Body;
        var goal = Finite(step.Place!(host));
        if (body == null || goal is not Vector3 target)
        {
            // what it walked to has served its turn and gone (a checkpoint reached on the way in)
            if (hadGoal) Next();
            else if (stepTime > step.Seconds) Skip(step, "has nowhere to go");
            return;
        }
        hadGoal = true;
        float distance = Flat(target - body.Position).Length();
        if (distance < bestDistance - 0.25f)
        {
            bestDistance = distance;
            sinceProgress = 0;
        }
        sinceProgress += host.Time.UnscaledDeltaTime;
        if (sinceProgress > 20f || stepTime > step.Seconds)
        {
            Skip(step, "made no progress");
            return;
        }
        if (Steer(state, target, step.Radius)) Next();
    }

    private readonly Wakehouse.Engine.Navigation.NavPath path = new();
    private int corner;
    private Vector3 pathGoal;
    private float repathIn;
    private float doorPause;
    private Vector3 lastSpot;
    private float stillFor;
    private float backingOff;
    private int backOffSide = 1;

    /// <summary>
    /// One frame of walking toward a point along the navigation mesh, corner by corner, opening the doors in
    /// the way and backing off when a corner catches the body. True once the point is within reach (or, for a
    /// point off the floor, once the feet are as near as the floor goes).
    /// </summary>
    internal bool Steer(InputState state, Vector3 target, float radius)
    {
        var here = Body!.Position;
        float distance = Flat(target - here).Length();
        if (distance <= radius && MathF.Abs(target.Y - here.Y) < 1.5f) return true;
        float dt = host.Time.UnscaledDeltaTime;

        if (doorPause > 0)
        {
            doorPause -= dt;
            return false;
        }
        if (ClosedDoorAhead())
        {
            // a player opens the door in their way with the hand, then waits for it to swing
            state.SetKey(AutoplayKeys.Act, true);
            doorPause = 0.9f;
            path.Clear();
            return false;
        }
        if (backingOff > 0)
        {
            backingOff -= dt;
            state.SetKey(AutoplayKeys.Back, true);
            state.SetKey(backOffSide > 0 ? AutoplayKeys.Right : AutoplayKeys.Left, true);
            return false;
        }

        repathIn -= dt;
        if (path.CornerCount == 0 || repathIn <= 0 || Vector3.DistanceSquared(pathGoal, target) > 0.01f)
        {
            host.Navigation.CalculatePath(here, target, path);
            pathGoal = target;
            corner = 1;
            repathIn = 1.5f;
        }
        bool partial = path.Status != Wakehouse.Engine.Navigation.NavPathStatus.Complete;
        // a place on a table or in a cupboard: the nearest point the floor reaches is as close as feet get
        if (partial && path.CornerCount > 0 && Flat(path.End - here).Length() < 0.3f && distance < radius + 1.2f) return true;

        while (corner < path.CornerCount - 1 && Flat(UpTheMiddle(path[corner]) - here).Length() < 0.25f) corner++;
        var next = corner < path.CornerCount ? UpTheMiddle(path[corner]) : target;
        if (corner >= path.CornerCount - 1 && !partial) next = target;

        // held against a corner or a piece of furniture: step back and aside, and plan again
        if (Flat(here - lastSpot).Length() > 0.05f)
        {
            lastSpot = here;
            stillFor = 0;
        }
        else if ((stillFor += dt) > 0.8f)
        {
            stillFor = 0;
            backingOff = 0.35f;
            backOffSide = -backOffSide;
            path.Clear();
            return false;
        }

        float turn = TurnToward(state, next, aimPitch: false);
        if (MathF.Abs(turn) < 30f)
        {
            state.SetKey(AutoplayKeys.Forward, true);
            state.SetKey(AutoplayKeys.Hurry, true);
        }
        else stillFor = 0;
        return false;
    }

    /// <summary>
    /// A corner on a staircase, moved to the middle of the flight: the mesh lets a path hug the flight's
    /// edge, where the floor above leaves a walker's head no room.
    /// </summary>
    private static Vector3 UpTheMiddle(Vector3 corner)
    {
        int column = (int)MathF.Floor(corner.X / FloorPlan.Cell), row = (int)MathF.Floor(corner.Z / FloorPlan.Cell);
        if (FloorPlan.At(FloorPlan.Ground, column, row) != '/') return corner;
        int first = column, last = column;
        while (FloorPlan.At(FloorPlan.Ground, first - 1, row) == '/') first--;
        while (FloorPlan.At(FloorPlan.Ground, last + 1, row) == '/') last++;
        return corner with { X = (first + last + 1) * FloorPlan.Cell / 2 };
    }

    private void AimAt(InputState state, AutoplayStep step)
    {
        var goal = Finite(step.Place!(host));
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
    private bool hadGoal;

    private static Vector3? Finite(Vector3? v) =>
        v is Vector3 p && float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) ? p : null;

    private bool ClosedDoorAhead()
    {
        var hand = host.FindAnyComponent<PlayerHand>();
        if (hand?.handButton is not { ActiveSelf: true } || hand.openObject == null) return false;
        // the hand measures from the eye: a door within 1.25 of it is one the bot is about to walk into
        if (hand.hit.SceneObject != hand.openObject || hand.hit.Distance > 1.25f) return false;
        return hand.openObject.GetComponent<OpenObject>() is { type: OpenType.doorType, isOpen: false, isLocked: false };
    }

    /// <summary>Moves the mouse so the view turns toward a point; returns how far off the heading still is, in degrees.</summary>
    internal float TurnToward(InputState state, Vector3 target, bool aimPitch)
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
        float yawStep = Math.Clamp(yawError, -12f, 12f);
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

    /// <summary>Writes each step as it begins to the log, for following a bot's run.</summary>
    public bool Trace { get; set; }

    private void Next()
    {
        if (Trace && index < steps.Count) host.Log.Info($"autoplay {host.Time.UnscaledNow:0.0}s done: {steps[index]}");
        index++;
        stepTime = 0;
        bestDistance = float.MaxValue;
        sinceProgress = 0;
        path.Clear();
        hadGoal = false;
    }
}
