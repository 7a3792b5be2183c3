using System.Globalization;
using Wakehouse.Game.Menu;

namespace Wakehouse.Game.Runs;

/// <summary>What the check of a posted run found.</summary>
public enum RunVerdict
{
    /// <summary>The playback ended in the win the file claims, at its exit and level, with its escape time to the frame.</summary>
    Verified,

    /// <summary>The playback came to something else than the file claims, or the file claims no posted win.</summary>
    NotVerified,

    /// <summary>A run of another version of the game: this one cannot say what it would have come to.</summary>
    OtherGameVersion,

    /// <summary>Not a whole run file.</summary>
    Damaged,
}

/// <summary>
/// The check a posted escape time goes through: the run file is played back headless, and the time stands only
/// when the playback ends in that win, at that exit and level, with that escape time, on that frame and in that
/// final state. It proves the time was possible in the game, not who played it.
/// </summary>
public static class RunVerification
{
    public sealed record Report(RunVerdict Verdict, string Message, RunResult? Played, RunFile? Run)
    {
        public string ToJson()
        {
            string verdict = Verdict switch
            {
                RunVerdict.Verified => "verified",
                RunVerdict.OtherGameVersion => "other-version",
                RunVerdict.Damaged => "damaged",
                _ => "not-verified",
            };
            string head = "{\"verdict\":\"" + verdict + "\",\"message\":" + System.Text.Json.JsonSerializer.Serialize(Message);
            if (Played == null) return head + "}";
            string played = Played.ToJson();
            return head + "," + played[1..];
        }
    }

    /// <summary>Reads and checks a run file's bytes; <paramref name="platform"/> installs the services a playback needs (the interstitials).</summary>
    public static Report Check(ReadOnlySpan<byte> bytes, Action<GameHost>? platform)
    {
        RunFile run;
        try { run = RunFile.Parse(bytes); }
        catch (RunFileException e) { return new Report(RunVerdict.Damaged, e.Message, null, null); }
        return Check(run, platform);
    }

    public static Report Check(RunFile run, Action<GameHost>? platform)
    {
        if (run.GameVersion != Menu.Version.Application)
            return new Report(RunVerdict.OtherGameVersion, $"The run was played on version {run.GameVersion}; this is {Menu.Version.Application}.", null, run);
        if (run.Outcome != RunOutcome.Won || run.Level <= 0)
            return new Report(RunVerdict.NotVerified, "The run claims no win that posts a time.", null, run);
        RunResult played;
        try
        {
            played = RunReplay.PlayHeadless(run, platform);
        }
        catch (RunFileException e)
        {
            return new Report(RunVerdict.Damaged, e.Message, null, run);
        }
        var claimed = RunResult.Claimed(run);
        if (played.Outcome != RunOutcome.Won) return new Report(RunVerdict.NotVerified, $"The run played back to a {RunResult.OutcomeName(played.Outcome)} run, not a win.", played, run);
        if (played.Exit != claimed.Exit) return new Report(RunVerdict.NotVerified, $"The run played back to another exit, {played.Exit}.", played, run);
        if (played.Level != claimed.Level) return new Report(RunVerdict.NotVerified, "The run played back at another level.", played, run);
        if (played.EscapeSeconds != claimed.EscapeSeconds || played.EndFrame != claimed.EndFrame)
            return new Report(RunVerdict.NotVerified, string.Create(CultureInfo.InvariantCulture, $"The run played back to an escape of {played.EscapeSeconds} s on frame {played.EndFrame}, not {claimed.EscapeSeconds} s on frame {claimed.EndFrame}."), played, run);
        if (played.FinalHash != claimed.FinalHash) return new Report(RunVerdict.NotVerified, "The run played back to another final state.", played, run);
        return new Report(RunVerdict.Verified, "The run plays back to the win it claims.", played, run);
    }
}
