using System.Numerics;
using Wakehouse.Engine.Navigation;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.Player;

namespace Wakehouse.Bot.Autoplay;

/// <summary>
/// Keeps the bot out of an enemy's reach as a careful player does: it knows of her only what it has seen and
/// heard (<see cref="AutoplaySenses"/>), and her ways, which any player learns: she walks at an even pace,
/// keeps on the way she goes, may turn for the player when she gets where she was going, and bites at two
/// metres. So from where it last placed her it reckons, walking the floors, the soonest she could stand within
/// reach of each spot of the house, later for the spots behind her, which she must turn for. It goes on only
/// when it keeps that lead at every step of the next few seconds and has some to spare at its goal; otherwise
/// it goes to the bed, if it can reach it ahead of her, and hides there until she has passed, or waits where
/// it stands while she is far, or runs for the spot it can reach with the most lead: never past her.
/// </summary>
internal sealed class AutoplayEvasion
{
    /// <summary>Metres a second the bot covers hurrying, its turns included.</summary>
    public const float Pace = 3.0f;

    /// <summary>Metres a second she walks at the least, as the bot reckons her before it has timed her.</summary>
    public const float HerPace = 1.6f;

    /// <summary>Metres of floor between the two at which she could bite: her reach and a body's width.</summary>
    public const float Reach = CharacterMovementNavmesh.BiteDistance + 0.4f;

    /// <summary>Seconds the bot spends at a place, working the hand, for which it must stay clear too.</summary>
    public const float Dwell = 3f;

    /// <summary>The seconds of lead on her the bot keeps at every step, fresh from waiting.</summary>
    public const float Spare = 0.3f;

    /// <summary>The least lead a bot that has waited long accepts.</summary>
    public const float BoldestSpare = 0.1f;

    /// <summary>Seconds of lead given up for each second waited.</summary>
    public const float Boldening = 0.03f;

    /// <summary>Seconds she needs to turn for a spot behind her: she keeps on her way until she gets where she was going.</summary>
    public const float TurnAround = 4f;

    /// <summary>The lead, past its arrival, the bot wants at its goal to do its work there.</summary>
    public const float GoalLead = 2.5f;

    /// <summary>The lead the bot wants where it stands to go on working the hand.</summary>
    public const float WorkLead = 2f;

    /// <summary>The lead the bot wants at every step of its way to the bed.</summary>
    public const float BedSpare = 0.5f;

    /// <summary>Seconds of its way the bot makes sure of before setting off; the rest it judges as it comes.</summary>
    public const float Commit = 4f;

    /// <summary>A spot she could not reach for this long is good to wait at.</summary>
    public const float HoldLead = 4f;

    /// <summary>She is heard within this, so silence puts her at least this far off.</summary>
    private const float Hearing = EnemyFootsteps.FarDistance - 1f;

    private const float LookEvery = 0.25f;
    private const float Sample = 0.4f;

    private enum State { Route, Hold, Bed, Flee, Hidden }

    private readonly GameHost host;
    private readonly AutoplayInput bot;
    private readonly Func<GameHost, NavigationAgent?> hunter;
    private readonly Func<GameHost, Vector3?> bedside;
    private readonly AutoplaySenses senses;
    private readonly NavPath plan = new();
    private readonly NavPath trial = new();
    private readonly Func<int, float, bool> keepsAhead;
    private float[] herField = [];
    private float[] myField = [];
    private float[] pastField = [];
    private bool turning;
    private State state;
    private Vector3 target;
    private float lookIn;
    private float waited;
    private float hiddenFor;
    private float sinceHidePress = 1f;
    private bool bedRefused;
    private bool controlled;
    // this decision's reckoning of her
    private Vector3 me;
    private float age;
    private float herPace = HerPace;
    private bool threat;
    private float spare;

    public AutoplayEvasion(GameHost host, AutoplayInput bot, Func<GameHost, NavigationAgent?> hunter, Func<GameHost, Vector3?> bedside)
    {
        this.host = host;
        this.bot = bot;
        this.hunter = hunter;
        this.bedside = bedside;
        senses = new AutoplaySenses(host);
        keepsAhead = (cell, metres) => metres / Pace + spare * 0.5f < HerSeconds(cell);
    }

    public bool Hidden => state == State.Hidden;

    public string Mode => state switch
    {
        State.Hold => "holding back",
        State.Bed => "to the bed",
        State.Flee => "running from her",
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
        senses.Sense(agent?.SceneObject.GetComponent<CharacterMovementNavmesh>());
        if (body == null) return false;

        if (state == State.Hidden) return StayHidden(input, body.Position, goal, dt);
        bool hasControl = host.FindAnyComponent<FirstPersonController>() is { MovementEnabled: true };
        if (!hasControl || agent is not { IsActiveAndEnabled: true })
        {
            // a new day puts her back at her start, where the bot has not heard her
            if (controlled && !hasControl) senses.Forget();
            controlled = hasControl;
            state = State.Route;
            return false;
        }
        controlled = true;

        if (state != State.Route) waited += dt;
        lookIn -= dt;
        if (lookIn <= 0f)
        {
            lookIn = LookEvery;
            Decide(body.Position, goal, MathF.Max(Dwell, stay));
        }

        switch (state)
        {
            case State.Hold:
                bot.TurnToward(input, senses.Position, aimPitch: false);
                return true;
            case State.Bed:
                if (bot.Steer(input, target, 0.35f)) TryHide(input);
                return true;
            case State.Flee:
                bot.Steer(input, target, 0.3f);
                return true;
            default:
                return false;
        }
    }

    private void Decide(Vector3 here, Vector3? goal, float dwell)
    {
        Reckon(here);
        if (!threat || WayIsClear(here, goal, dwell))
        {
            if (state != State.Route) bot.ResetWalk();
            state = State.Route;
            waited = 0f;
            return;
        }
        int cell = host.Navigation.CellAt(here);
        float lead = cell >= 0 ? HerSeconds(cell) : 0f;
        // beside the bed, waiting is waiting under it
        if (!bedRefused && bedside(host) is Vector3 bed && Flat(bed - here).Length() < 0.6f && MathF.Abs(bed.Y - here.Y) < 1f)
        {
            target = bed;
            state = State.Bed;
            return;
        }
        // the bed first, where she cannot reach the bot, if it can get there ahead of her
        if (!bedRefused && bedside(host) is Vector3 b && Way(here, b, trial) && KeepsAhead(trial.Corners, BedSpare - spare))
        {
            if (state != State.Bed) bot.ResetWalk();
            target = b;
            state = State.Bed;
            return;
        }
        if (lead >= HoldLead + spare)
        {
            state = State.Hold;
            return;
        }
        Flee(here);
    }

    /// <summary>Where she could be: from the last fix, her walking distances, and the time since, and the bot's pace on her.</summary>
    private void Reckon(Vector3 here)
    {
        me = here;
        spare = MathF.Max(BoldestSpare, Spare - waited * Boldening);
        threat = senses.Known;
        if (!threat) return;
        int cells = host.Navigation.CellCount;
        if (herField.Length != cells)
        {
            herField = new float[cells];
            myField = new float[cells];
        }
        if (!host.Navigation.WalkingDistances(senses.Position, herField))
        {
            threat = false;
            return;
        }
        age = senses.Age;
        herPace = MathF.Max(HerPace, senses.Velocity.Length());
        if (pastField.Length != cells) pastField = new float[cells];
        // she walks toward the spots nearer her than a second ago; to those behind her she must turn first
        turning = Vector3.Distance(senses.Position, here) > CharacterMovementNavmesh.ChaseDistance + 1f
            && host.Navigation.WalkingDistances(senses.Before(1f), pastField);
    }

    /// <summary>The soonest, in seconds from now, she could stand within biting reach of a cell.</summary>
    private float HerSeconds(int cell)
    {
        float fromFix = (herField[cell] - Reach) / herPace - age;
        if (turning && herField[cell] >= pastField[cell] - 0.2f) fromFix += TurnAround;
        // not heard for a while: she is out of hearing, or standing still where she was
        if (age > 1.2f)
        {
            var at = host.Navigation.Mesh!.CellCenter(cell);
            float fromSilence = (Hearing - Vector3.Distance(me, at) - Reach) / herPace;
            fromFix = MathF.Max(fromFix, fromSilence);
        }
        return fromFix;
    }

    /// <summary>
    /// Whether the bot can walk to its goal and work there before she could come: the lead kept at every step
    /// of the next few seconds of the way, and some to spare at the goal once it is near. With no goal, whether
    /// it can go on working the hand where it stands.
    /// </summary>
    private bool WayIsClear(Vector3 here, Vector3? goal, float dwell)
    {
        if (goal is not Vector3 g)
        {
            int cell = host.Navigation.CellAt(here);
            return cell < 0 || HerSeconds(cell) >= WorkLead + spare;
        }
        // a goal off the floor (on a table, in a cupboard): the walk ends as near as the floor goes
        if (!host.Navigation.CalculatePath(here, g, plan) || plan.CornerCount == 0) return true;
        if (!KeepsAhead(plan.Corners, 0f, Commit * Pace)) return false;
        float arrive = Length(plan.Corners) / Pace;
        if (arrive > Commit) return true;
        int end = host.Navigation.CellAt(plan.End);
        return end < 0 || HerSeconds(end) >= arrive + MathF.Min(dwell, GoalLead) + spare;
    }

    /// <summary>Whether walking the line at the bot's pace, starting the given seconds from now, stays ahead of her at every step.</summary>
    private bool KeepsAhead(ReadOnlySpan<Vector3> line, float start, float metres = float.PositiveInfinity)
    {
        float length = MathF.Min(metres, Length(line));
        for (float s = 0f; ; s += Sample)
        {
            float at = MathF.Min(s, length);
            int cell = host.Navigation.CellAt(AutoplayLine.Along(line, at));
            if (cell >= 0 && HerSeconds(cell) < start + at / Pace + spare) return false;
            if (s >= length) return true;
        }
    }

    /// <summary>Runs for the spot it can reach ahead of her with the most time to spare, or, with none, straight away from her.</summary>
    private void Flee(Vector3 here)
    {
        var mesh = host.Navigation.Mesh!;
        int best = -1;
        float bestLead = float.MinValue;
        if (host.Navigation.WalkingDistances(here, myField, keepsAhead))
        {
            for (int c = 0; c < myField.Length; c++)
            {
                if (float.IsPositiveInfinity(myField[c])) continue;
                float lead = HerSeconds(c) - myField[c] / Pace;
                if (lead > bestLead) { bestLead = lead; best = c; }
            }
        }
        if (best < 0 || myField[best] < 0.5f)
        {
            // nowhere is ahead of her: the next few steps that put the most floor between the two
            host.Navigation.WalkingDistances(here, myField);
            float farthest = float.MinValue;
            for (int c = 0; c < myField.Length; c++)
            {
                if (myField[c] > 2f || float.IsPositiveInfinity(herField[c])) continue;
                if (herField[c] > farthest) { farthest = herField[c]; best = c; }
            }
        }
        if (best < 0)
        {
            state = State.Hold;
            return;
        }
        var spot = mesh.CellCenter(best);
        if (state != State.Flee || Vector3.DistanceSquared(spot, target) > 1f) bot.ResetWalk();
        target = spot;
        state = State.Flee;
    }

    private void TryHide(InputState input)
    {
        if (host.Find("HideButton") is not { ActiveInHierarchy: true } || sinceHidePress < 0.3f) return;
        // a key still down from the last press would not count as a new one: the hand lets go in between
        input.SetKey(AutoplayKeys.Hide, true);
        sinceHidePress = 0;
        hiddenFor = 0;
        state = State.Hidden;
    }

    private bool StayHidden(InputState input, Vector3 here, Vector3? goal, float dt)
    {
        hiddenFor += dt;
        if (host.FindAnyComponent<BedHide>() is not { hid: true })
        {
            if (hiddenFor < 0.5f) return true;
            // the press did not take the player under the bed: keep clear some other way
            bedRefused = true;
            state = State.Route;
            return false;
        }
        waited += dt;
        lookIn -= dt;
        if (lookIn > 0f || hiddenFor < 3f) return true;
        lookIn = LookEvery;
        Reckon(here);
        bool clear = !threat || WayIsClear(here, goal, Dwell);
        if (!clear || sinceHidePress < 0.3f) return true;
        input.SetKey(AutoplayKeys.Hide, true);
        sinceHidePress = 0;
        bedRefused = false;
        state = State.Route;
        waited = 0f;
        bot.ResetWalk();
        return true;
    }

    private bool Way(Vector3 from, Vector3 to, NavPath into) =>
        host.Navigation.CalculatePath(from, to, into) && into.Status == NavPathStatus.Complete && into.CornerCount > 0;

    private static float Length(ReadOnlySpan<Vector3> line)
    {
        float length = 0f;
        for (int i = 0; i + 1 < line.Length; i++) length += Vector3.Distance(line[i], line[i + 1]);
        return length;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
