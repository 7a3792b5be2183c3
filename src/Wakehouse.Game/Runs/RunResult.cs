/*
 * Sums up a run in one record from two sources, so that a claim and a playback can be compared
 * field by field. Of reads the live host, Claimed copies what a run file already states, and Fill
 * stores a fresh reading of the host in a run file. RunVerification compares the first two and
 * splices ToJson's output into its own report.
 */
using System.Globalization;
using System.Text;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Run;

namespace Wakehouse.Game.Runs;

/// <summary>What a run came to, as its recording claims it or its playback finds it.</summary>
public sealed record RunResult(RunOutcome Outcome, string Exit, int Level, double GameTime, int EscapeSeconds, int Bites, int EndFrame, ulong FinalHash)
{
    /// <summary>The outcome of the game scene as it stands now.</summary>
    public static RunResult Of(GameHost host, RunOutcome outcome, int endFrame)
    {
        bool ended = outcome != RunOutcome.Unfinished;
        var run = host.Services.Get<Run.RunState>();
        // A loss counts the current day and other outcomes do not: on day 3 a loss gives 3 and a
        // win gives 2. Max keeps day 0 at 0 instead of -1.
        int bites = outcome == RunOutcome.Lost ? run.CurrentDay : Math.Max(0, run.CurrentDay - 1);
        // Only a win names an exit, a scene without a timer gives 0 escape seconds, and an
        // unfinished run gets end frame -1 whatever the caller passed.
        return new RunResult(outcome, outcome == RunOutcome.Won ? run.exitDoor : "", run.Dificulty, host.Time.NowPrecise,
            Timer(host)?.totalTime ?? 0, bites, ended ? endFrame : -1, RunHash.Of(host));
    }

    public static RunResult Claimed(RunFile run) =>
        new(run.Outcome, run.Exit, run.Level, run.GameTime, run.EscapeSeconds, run.Bites, run.EndFrame, run.FinalHash);

    /// <summary>
    /// Takes a count of frames and turns it into a zero-based index: after 600 frames a finished
    /// run gets EndFrame 599.
    /// </summary>
    internal static void Fill(RunFile run, GameHost host, RunOutcome outcome, int frames)
    {
        var r = Of(host, outcome, frames - 1);
        run.Outcome = r.Outcome;
        run.Exit = r.Exit;
        run.Level = r.Level;
        run.GameTime = r.GameTime;
        run.EscapeSeconds = r.EscapeSeconds;
        run.Bites = r.Bites;
        run.EndFrame = r.EndFrame;
        run.FinalHash = r.FinalHash;
    }

    /// <summary>The run timer, wherever it stands (the win page hides it).</summary>
    private static VekTimer? Timer(GameHost host)
    {
        foreach (var root in host.Roots)
            if (root.GetComponentInChildren<VekTimer>(includeInactive: true) is { } timer) return timer;
        return null;
    }

    public static string OutcomeName(RunOutcome outcome) => outcome switch
    {
        RunOutcome.Won => "won",
        RunOutcome.Lost => "lost",
        _ => "unfinished",
    };

    /// <summary>One JSON line: outcome, exit, level, game time, escape time, bites, the final hash.</summary>
    public string ToJson()
    {
        // RunVerification's report drops the first character and appends the rest to its own
        // object, so this text must open with a brace and hold at least one field.
        var s = new StringBuilder();
        s.Append("{\"outcome\":\"").Append(OutcomeName(Outcome)).Append('"');
        s.Append(",\"exit\":").Append(System.Text.Json.JsonSerializer.Serialize(Exit));
        s.Append(",\"level\":").Append(Level.ToString(CultureInfo.InvariantCulture));
        s.Append(",\"gameTime\":").Append(GameTime.ToString("0.000", CultureInfo.InvariantCulture));
        s.Append(",\"escapeSeconds\":").Append(EscapeSeconds.ToString(CultureInfo.InvariantCulture));
        s.Append(",\"bites\":").Append(Bites.ToString(CultureInfo.InvariantCulture));
        s.Append(",\"endFrame\":").Append(EndFrame.ToString(CultureInfo.InvariantCulture));
        // The hash is a quoted string of 16 hex digits, since many JSON readers hold numbers as
        // doubles and would round a large 64-bit value; 255 becomes 00000000000000ff.
        s.Append(",\"hash\":\"").Append(FinalHash.ToString("x16", CultureInfo.InvariantCulture)).Append("\"}");
        return s.ToString();
    }
}
