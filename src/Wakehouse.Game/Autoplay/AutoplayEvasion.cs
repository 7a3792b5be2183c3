using System.Numerics;
using Wakehouse.Engine.Navigation;

namespace Wakehouse.Game;

/// <summary>
/// Keeps the bot out of an enemy's reach, as a careful player does by listening for her steps: it looks
/// ahead along the way she walks and the way it means to go, and goes on only if the two keep apart for the
/// whole walk and a while at the goal. Otherwise it waits where it stands, if she will not come near it
/// there, or goes where she will not: under the bed first of all, where she cannot follow. She gives chase
/// inside four metres, walls or no walls, so apartness is straight across.
/// </summary>
internal sealed class AutoplayEvasion(GameHost host, AutoplayInput bot, Func<GameHost, NavigationAgent?> hunter,
    Func<GameHost, Vector3?> bedside, Func<GameHost, Vector3, IReadOnlyList<Vector3>> shelters)
{
    /// <summary>Metres a second the bot covers hurrying, its turns included.</summary>
    public const float Pace = 2.8f;

    /// <summary>How far apart the bot keeps from her where it stops: she gives chase inside four metres.</summary>
    public const float Margin = 4.5f;

    /// <summary>How near she may come to a shelter the bot waits at.</summary>
    public const float EscapeMargin = 3.2f;

    /// <summary>Seconds the bot spends at a place, working the hand, for which it must stay clear too.</summary>
    public const float Dwell = 3f;

    /// <summary>The least distance a bot that has waited long accepts: just clear of her bite.</summary>
    public const float BoldestMargin = 2.6f;

    /// <summary>Metres of margin given up for each second waited.</summary>
    public const float Boldening = 0.05f;

    /// <summary>Seconds on the route after which a wait is over and its boldness spent.</summary>
    private const float SpentWait = 12f;

    private const float LookEvery = 0.25f;
    private const float Step = 0.25f;

    // how far apart in height she still counts: on the stairs she is on her way to the floor
    private const float SameFloor = 2.6f;

    private enum State { Route, Hold, Shelter, Hidden }

    private readonly AutoplayForecast her = new();
    private readonly NavPath plan = new();
    private readonly NavPath trial = new();
    private State state;
    private Vector3 shelter;
    private bool shelterIsBed;
    private float lookIn;
    private float waited;
    // the wait the bot gave up on going on, and how long it has been going on since
    private float carried;
    private float onRouteFor;
    private float hiddenFor;
    private float sinceHidePress = 1f;
    private bool bedRefused;

    public bool Hidden => state == State.Hidden;

    public string Mode => state switch
    {
        State.Hold => "holding back",
        State.Shelter => (shelterIsBed ? "to the bed " : "to shelter ") + shelter,
        State.Hidden => "hiding",
        _ => "on its route",
    };

    /// <summary>One frame: true when the bot is busy keeping clear and the route must wait.</summary>
    public bool Poll(InputState input, Vector3? goal, float stay)
    {
        float dt = host.Time.UnscaledDeltaTime;
        sinceHidePress += dt;
        var body = bot.Body;
        var agent = hunter(host);
        if (body == null) return false;

        if (state == State.Hidden) return StayHidden(input, agent, body.Position, goal, dt);
        if (host.FindAnyComponent<FirstPersonController>() is not { MovementEnabled: true } || agent is not { IsActiveAndEnabled: true })
        {
            state = State.Route;
            return false;
        }

        if (state != State.Route)
        {
            // a few steps out and back again are still the same wait, or a bot pinned in a room by her
            // pacing outside would start its patience over at every step and never grow bold
            if (onRouteFor < SpentWait) waited += carried;
            carried = 0f;
            waited += dt;
        }
        else if ((onRouteFor += dt) >= SpentWait) carried = 0f;
        lookIn -= dt;
        if (lookIn <= 0f)
        {
            lookIn = LookEvery;
            Decide(agent, body.Position, goal, MathF.Max(Dwell, stay));
        }

        switch (state)
        {
            case State.Hold:
                // waiting beside the bed is waiting under it
                TryHide(input);
                if (state == State.Hold) bot.TurnToward(input, agent.Transform.Position, aimPitch: false);
                return true;
            case State.Shelter:
                if (!bot.Steer(input, shelter, 0.35f)) return true;
                TryHide(input);
                return true;
            default:
                return false;
        }
    }

    private void Decide(NavigationAgent agent, Vector3 here, Vector3? goal, float dwell)
    {
        her.Take(agent.Transform.Position, agent.HasPath ? agent.Path : null, agent.IsStopped ? 0f : agent.Speed);
        var previous = state;
        // the way to the goal, and a while there, keeps clear of her: go on
        // a long wait makes the bot bolder: a player kept under the bed too long takes a chance
        float margin = MathF.Max(BoldestMargin, Margin - waited * Boldening);
        bool routeSafe = goal is Vector3 g
            ? Way(here, g, plan) && SafeAlong(plan.Corners, dwell, margin, margin)
            : SafeAlong([here], Dwell, margin, margin);
        if (routeSafe)
        {
            if (previous != State.Route) bot.ResetWalk();
            state = State.Route;
            if (waited > 0f)
            {
                carried = waited;
                onRouteFor = 0f;
            }
            waited = 0f;
            return;
        }
        // where it stands she will not come near for a while: let her walk on
        if (!ComingForMe(agent) && SafeAlong([here], 4f, Margin, Margin))
        {
            state = State.Hold;
            return;
        }
        // already on the way to a shelter that still keeps clear of her
        if (state == State.Shelter && Way(here, shelter, trial) && SafeAlong(trial.Corners, ShelterStay, EscapeMargin, EscapeMargin)) return;
        ChooseShelter(here);
    }

    /// <summary>The bed if the way there keeps clear of her, else the nearest place she will not come near, else the one she comes least near.</summary>
    private void ChooseShelter(Vector3 here)
    {
        Vector3? best = null;
        float bestCost = float.MaxValue;
        bool bestIsBed = false;
        Vector3? fallback = null;
        float fallbackGap = float.MinValue;

        void Consider(Vector3 place, bool isBed)
        {
            if (!Way(here, place, trial)) return;
            var (pass, stay) = ClosestGap(trial.Corners, isBed ? 0.5f : ShelterStay);
            float gap = MathF.Min(pass, stay);
            if (gap >= EscapeMargin)
            {
                // the bed is worth a longer walk: she cannot follow under it
                float cost = trial.Length - (isBed ? 6f : 0f);
                if (cost < bestCost) { bestCost = cost; best = place; bestIsBed = isBed; }
            }
            else if (gap > fallbackGap) { fallbackGap = gap; fallback = place; }
        }

        if (!bedRefused && bedside(host) is Vector3 bed && MathF.Abs(bed.Y - here.Y) < 1.5f) Consider(bed, true);
        foreach (var place in shelters(host, here)) Consider(place, false);

        var chosen = best ?? fallback;
        if (chosen is not Vector3 c)
        {
            state = State.Hold;
            return;
        }
        shelterIsBed = best != null ? bestIsBed : bedside(host) is Vector3 b && Vector3.DistanceSquared(b, c) < 0.01f;
        if (state != State.Shelter || Vector3.DistanceSquared(c, shelter) > 0.01f) bot.ResetWalk();
        shelter = c;
        state = State.Shelter;
    }

    // a shelter must keep clear of her until she has reached where she is going, and a moment more
    private float ShelterStay => MathF.Max(3f, her.SecondsLeft + 1f);

    // she set off for where the player stood: waiting there is waiting for her
    private bool ComingForMe(NavigationAgent agent) =>
        agent.SceneObject.GetComponent<CharacterMovementNavmesh>()?.NextWaypoint is { } target && target == bot.Body?.SceneObject;

    private void TryHide(InputState input)
    {
        if (host.Find("HideButton") is not { ActiveInHierarchy: true } || sinceHidePress < 0.3f) return;
        // a key still down from the last press would not count as a new one: the hand lets go in between
        input.SetKey(AutoplayKeys.Hide, true);
        sinceHidePress = 0;
        hiddenFor = 0;
        state = State.Hidden;
    }

    private bool StayHidden(InputState input, NavigationAgent? agent, Vector3 here, Vector3? goal, float dt)
    {
        hiddenFor += dt;
        if (host.FindAnyComponent<BedHide>() is not { hid: true })
        {
            if (hiddenFor < 0.5f) return true;
            // the press did not take the player under the bed: shelter elsewhere
            bedRefused = true;
            state = State.Route;
            return false;
        }
        lookIn -= dt;
        if (lookIn > 0f || hiddenFor < 3f) return true;
        lookIn = LookEvery;
        waited += LookEvery;
        float margin = MathF.Max(BoldestMargin, Margin - waited * Boldening);
        bool clear = agent is not { IsActiveAndEnabled: true };
        if (!clear)
        {
            her.Take(agent!.Transform.Position, agent.HasPath ? agent.Path : null, agent.IsStopped ? 0f : agent.Speed);
            clear = goal is Vector3 g ? Way(here, g, plan) && SafeAlong(plan.Corners, Dwell, margin, margin) : SafeAlong([here], 6f, margin, margin + 2f);
        }
        if (!clear && hiddenFor < 60f) return true;
        if (sinceHidePress < 0.3f) return true;
        input.SetKey(AutoplayKeys.Hide, true);
        sinceHidePress = 0;
        bedRefused = false;
        state = State.Route;
        bot.ResetWalk();
        return true;
    }

    private bool Way(Vector3 from, Vector3 to, NavPath into) =>
        host.Navigation.CalculatePath(from, to, into) && into.Status == NavPathStatus.Complete && into.CornerCount > 0;

    /// <summary>Whether walking the line at the bot's pace, then staying at its end a while, keeps far enough from her on the way and there.</summary>
    private bool SafeAlong(ReadOnlySpan<Vector3> line, float stay, float passMargin, float stayMargin)
    {
        var (pass, at) = ClosestGap(line, stay);
        return pass >= passMargin && at >= stayMargin;
    }

    /// <summary>
    /// The nearest she comes to the bot as it walks the line at its pace and then stays at its end. She keeps
    /// to her way until the bot comes within her chase distance; then she makes for it, and once it is out of
    /// that distance again, for where she last had it.
    /// </summary>
    private (float Pass, float Stay) ClosestGap(ReadOnlySpan<Vector3> line, float stay)
    {
        float length = 0f;
        for (int i = 0; i + 1 < line.Length; i++) length += Vector3.Distance(line[i], line[i + 1]);
        float arrive = length / Pace;
        float end = arrive + stay;
        float pass = float.MaxValue, at = float.MaxValue;
        var she = her.At(0f);
        bool offHerWay = false, chasing = false;
        var lastSeen = she;
        for (float t = 0f; t <= end; t += Step)
        {
            var me = AutoplayForecast.Along(line, t * Pace);
            if (!offHerWay) she = her.At(t);
            else she = Toward(she, chasing ? me : lastSeen, her.Speed * Step);
            if (MathF.Abs(me.Y - she.Y) > SameFloor) continue;
            float d = Vector3.Distance(me, she);
            if (t < arrive) pass = MathF.Min(pass, d);
            else at = MathF.Min(at, d);
            if (d < CharacterMovementNavmesh.ChaseDistance)
            {
                offHerWay = chasing = true;
                lastSeen = me;
            }
            else chasing = false;
        }
        return (pass, at);
    }

    private static Vector3 Toward(Vector3 from, Vector3 to, float metres)
    {
        var d = to - from;
        float length = d.Length();
        return length <= metres ? to : from + d * (metres / length);
    }
}
