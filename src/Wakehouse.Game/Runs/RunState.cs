/*
 * Records and restores a scene's starting state like RunSnapshot, with the same keys and
 * encodings, but reads the run's day, level, enemy, exit and flags through static members instead
 * of a service. Write and Restore form one pair, WriteInput and RestoreInput another, and each
 * must stay in step with its partner. Settings, clocks and input belong to the host passed in,
 * whereas the static values are reached without it. Restore therefore changes state beyond that
 * host's own objects.
 */
using System.Globalization;

namespace Wakehouse.Game.Runs;

/// <summary>
/// What a scene is built from besides its seed: the settings store, the run state that outlives scene loads
/// (day, level, enemy, the puzzle flags, the last exit) and the clocks. Kept in a run file's values, and put
/// back before a playback builds its scene.
/// </summary>
public static class RunState
{
    private const string SettingPrefix = "set.";
    /// <summary>
    /// A value's mark decides which setter Restore calls. A settings value with neither mark, or a
    /// number that does not parse, is skipped and leaves that key unset.
    /// </summary>
    private const string NumberMark = "i:";
    private const string TextMark = "s:";

    public static void Write(GameHost host, List<KeyValuePair<string, string>> values)
    {
        var keys = host.Settings.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            // A null character stands for no text here. An empty text differs from it and is kept,
            // written as the mark s: with nothing after it.
            string? text = host.Settings.HasKey(key) && host.Settings.GetString(key, "\0") is var s && s != "\0" ? s : null;
            values.Add(new(SettingPrefix + key, text != null ? TextMark + text : NumberMark + host.Settings.GetInt(key).ToString(CultureInfo.InvariantCulture)));
        }
        // These values come from static members, so they describe the run in progress whichever
        // host is passed.
        Add(values, "run.day", SettingsInGame.CurrentDay);
        Add(values, "run.level", GameDayLoop.Dificulty);
        Add(values, "run.enemy", GameDayLoop.EnemyID);
        values.Add(new("run.exit", ExitTrigger.exitDoor));
        Add(values, "run.flags", Flags());
        // whether an interstitial stands before the run depends on the package's state
        var ads = Platform.GamePlatform.For(host).Advertising;
        // Three cases are kept apart: a saved state, none for no advertising, and unknown for
        // advertising that offers no way to record itself.
        values.Add(new("platform.ads", ads is Platform.IRecordedAdvertising recorded ? recorded.SaveState() : ads == null ? "none" : "unknown"));
        var clock = host.Time.Read();
        AddBits(values, "clock.now", clock.Now);
        AddBits(values, "clock.unscaled", clock.UnscaledNow);
        AddBits(values, "clock.fixed", clock.FixedNow);
        AddBits(values, "clock.backlog", clock.FixedAccumulator);
        // Written as plain decimal because it is a whole number; Restore looks at this key first
        // to decide whether there are clocks to put back.
        values.Add(new("clock.frame", clock.FrameCount.ToString(CultureInfo.InvariantCulture)));
        AddBits(values, "clock.scale", clock.TimeScale);
        AddBits(values, "clock.step", clock.FixedDeltaTime);
    }

    /// <summary>Puts the recorded settings, run state and clocks back into a host that has not built a scene yet.</summary>
    public static void Restore(GameHost host, RunFile run)
    {
        // Starts from an empty store, so a setting the recording lacks reads as unset and not as
        // the local player's value. The key list is copied because deleting would disturb a live
        // enumeration.
        foreach (var key in host.Settings.Keys.ToList()) host.Settings.DeleteKey(key);
        foreach (var (key, value) in run.Values)
        {
            if (!key.StartsWith(SettingPrefix, StringComparison.Ordinal)) continue;
            string name = key[SettingPrefix.Length..];
            // Only the leading mark is cut off, so a text that itself begins with i: survives: it
            // is stored as s:i:7 and comes back as the text i:7.
            if (value.StartsWith(TextMark, StringComparison.Ordinal)) host.Settings.SetString(name, value[TextMark.Length..]);
            else if (value.StartsWith(NumberMark, StringComparison.Ordinal) && int.TryParse(value.AsSpan(NumberMark.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                host.Settings.SetInt(name, n);
        }
        var platform = Platform.GamePlatform.For(host);
        // Recorded state is handed over only if this host's advertising can take it; otherwise,
        // unless the value is none, the advertising stays as installed.
        switch (run.Value("platform.ads"))
        {
            case "none": platform.Advertising = null; break;
            case string state when platform.Advertising is Platform.IRecordedAdvertising ads:
                if (!ads.RestoreState(state) && state != "unknown") throw new RunFileException(RunFileError.Damaged, "The run file's interstitials are damaged.");
                break;
        }
        SettingsInGame.CurrentDay = Int(run, "run.day");
        GameDayLoop.Dificulty = Int(run, "run.level");
        GameDayLoop.EnemyID = Int(run, "run.enemy");
        // A file without this key gets the NoExitYet value, while a recorded exit is restored as
        // it stands, even if empty.
        ExitTrigger.exitDoor = run.Value("run.exit") ?? ExitTrigger.NoExitYet;
        // Each bit is tested on its own: 34 is 32 + 2, so SeifOpen and DoorFreeOfWood become true
        // and the other four false.
        int flags = Int(run, "run.flags");
        HintsMaster.DoorHasElectricity = (flags & 1) != 0;
        HintsMaster.DoorFreeOfWood = (flags & 2) != 0;
        HintsMaster.DoorKeyEnabled = (flags & 4) != 0;
        HintsMaster.AtticPlank = (flags & 8) != 0;
        HintsMaster.MorgueDoor = (flags & 16) != 0;
        HintsMaster.SeifOpen = (flags & 32) != 0;
        // Clears references that the recording does not hold, so nothing from an earlier scene is
        // reached through them.
        HintsMaster.UiHints = null;
        GameDayLoop.instance = null;
        if (run.Value("clock.frame") is string frame && long.TryParse(frame, NumberStyles.None, CultureInfo.InvariantCulture, out long frames))
        {
            // An absent scale means normal speed, 1, and an absent step means 0.02 seconds, or 50
            // steps a second. Zero is allowed for the scale but refused for the step.
            float scale = (float)Bits(run, "clock.scale", 1), step = (float)Bits(run, "clock.step", 0.02);
            if (!(scale >= 0) || !(step > 0)) throw new RunFileException(RunFileError.Damaged, "The run file's clocks are damaged.");
            host.Time.Restore(new ClockReading(Bits(run, "clock.now", 0), Bits(run, "clock.unscaled", 0), Bits(run, "clock.fixed", 0),
                Bits(run, "clock.backlog", 0), frames, scale, step));
        }
    }

    /// <summary>The input as it stood when the scene was built: what the first frame's presses are measured against.</summary>
    public static void WriteInput(GameHost host, List<KeyValuePair<string, string>> values)
    {
        var frame = default(InputFrame);
        frame.Capture(host.Input, 0, host.Screen);
        // The buffer has the codec's largest frame size, and only the n bytes actually written go
        // into the hex text.
        Span<byte> bytes = stackalloc byte[FrameCodec.MaxFrameBytes];
        int n = FrameCodec.Write(bytes, frame, default);
        values.Add(new("input.before", Convert.ToHexString(bytes[..n])));
        values.Add(new("input.cursor", host.Input.CursorCaptured ? "1" : "0"));
    }

    public static void RestoreInput(GameHost host, RunFile run)
    {
        if (run.Value("input.before") is not string hex) return;
        byte[] bytes;
        // Text with an odd length or a character that is not a hex digit is reported as damage to
        // the run file, so callers need to handle only RunFileException.
        try { bytes = Convert.FromHexString(hex); }
        catch (FormatException) { throw new RunFileException(RunFileError.Damaged, "The run file's first input is damaged."); }
        // Decoding starts from a default frame because WriteInput encoded with a default one; the
        // decoded frame is then applied to the host's input.
        var frame = default(InputFrame);
        int at = 0;
        FrameCodec.Read(bytes, ref at, ref frame);
        frame.Apply(host.Input);
        host.Input.CursorCaptured = run.Value("input.cursor") == "1";
    }

    /// <summary>
    /// Gives each flag its own power of two, so any mix fits one number from 0 to 63. Existing bits
    /// must keep their meaning, or recorded runs would restore the wrong flags.
    /// </summary>
    private static int Flags() =>
        (HintsMaster.DoorHasElectricity ? 1 : 0) | (HintsMaster.DoorFreeOfWood ? 2 : 0) | (HintsMaster.DoorKeyEnabled ? 4 : 0)
        | (HintsMaster.AtticPlank ? 8 : 0) | (HintsMaster.MorgueDoor ? 16 : 0) | (HintsMaster.SeifOpen ? 32 : 0);

    private static void Add(List<KeyValuePair<string, string>> values, string key, int value) =>
        values.Add(new(key, value.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Writes the double's 64 bits as 16 hex digits, which Bits turns back into the identical
    /// number; 0.5 becomes 3fe0000000000000.
    /// </summary>
    private static void AddBits(List<KeyValuePair<string, string>> values, string key, double value) =>
        values.Add(new(key, BitConverter.DoubleToInt64Bits(value).ToString("x16", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Unlike Bits, this treats unreadable text the same as a missing key and returns 0 without an
    /// error.
    /// </summary>
    private static int Int(RunFile run, string key) =>
        run.Value(key) is string s && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;

    private static double Bits(RunFile run, string key, double fallback)
    {
        if (run.Value(key) is not string s) return fallback;
        if (!long.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long bits))
            throw new RunFileException(RunFileError.Damaged, "The run file's clocks are damaged.");
        // Any bit pattern makes some double, so the result is checked as well: infinity,
        // not-a-number and values below zero are refused.
        double v = BitConverter.Int64BitsToDouble(bits);
        if (!double.IsFinite(v) || v < 0) throw new RunFileException(RunFileError.Damaged, "The run file's clocks are damaged.");
        return v;
    }
}
