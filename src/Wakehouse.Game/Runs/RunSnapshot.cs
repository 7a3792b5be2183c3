/*
 * Saves the state a scene starts from as text key and value pairs, and puts it back into a host
 * for playback. Write and Restore handle settings, the RunState service, the advertising state and
 * the clocks, while WriteInput and RestoreInput handle the input separately. Each pair must agree
 * on key names, marks and encodings. Missing values mostly fall back to defaults, but unreadable
 * clock or input data raises a RunFileException marked Damaged.
 */
using System.Globalization;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Run;

namespace Wakehouse.Game.Runs;

/// <summary>
/// What a scene is built from besides its seed: the settings store, the run state that outlives scene loads
/// (day, level, enemy, the puzzle flags, the last exit) and the clocks. Kept in a run file's values, and put
/// back before a playback builds its scene.
/// </summary>
public static class RunSnapshot
{
    /// <summary>
    /// Sets the settings apart from the run, platform, clock and input keys that share the same
    /// list, so Restore can pick them out whatever they are called.
    /// </summary>
    private const string SettingPrefix = "set.";
    /// <summary>
    /// The marks keep the type of a setting: the number 5 is stored as i:5 and the text 5 as s:5,
    /// so each goes back through the matching setter.
    /// </summary>
    private const string NumberMark = "i:";
    private const string TextMark = "s:";

    public static void Write(GameHost host, List<KeyValuePair<string, string>> values)
    {
        var run = host.Services.Get<Run.RunState>();
        var keys = host.Settings.Keys.ToList();
        // Ordinal order makes the same settings give the same sequence of values in any culture.
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            // The one-character default tells a stored text, even an empty one, from a key that
            // yields no text; getting the default back sends the key down the number path.
            string? text = host.Settings.HasKey(key) && host.Settings.GetString(key, "\0") is var s && s != "\0" ? s : null;
            values.Add(new(SettingPrefix + key, text != null ? TextMark + text : NumberMark + host.Settings.GetInt(key).ToString(CultureInfo.InvariantCulture)));
        }
        Add(values, "run.day", run.CurrentDay);
        Add(values, "run.level", run.Dificulty);
        Add(values, "run.enemy", run.EnemyID);
        values.Add(new("run.exit", run.exitDoor));
        Add(values, "run.flags", Flags(run));
        // whether an interstitial stands before the run depends on the package's state
        var ads = host.Services.Get<Platform.GamePlatform>().Advertising;
        // No advertising is written as none, and an implementation that cannot save its state as
        // unknown; Restore treats both words specially.
        values.Add(new("platform.ads", ads is Platform.IRecordedAdvertising recorded ? recorded.SaveState() : ads == null ? "none" : "unknown"));
        var clock = host.Time.Read();
        AddBits(values, "clock.now", clock.Now);
        AddBits(values, "clock.unscaled", clock.UnscaledNow);
        AddBits(values, "clock.fixed", clock.FixedNow);
        AddBits(values, "clock.backlog", clock.FixedAccumulator);
        values.Add(new("clock.frame", clock.FrameCount.ToString(CultureInfo.InvariantCulture)));
        AddBits(values, "clock.scale", clock.TimeScale);
        AddBits(values, "clock.step", clock.FixedDeltaTime);
    }

    /// <summary>Puts the recorded settings, run state and clocks back into a host that has not built a scene yet.</summary>
    public static void Restore(GameHost host, RunFile file)
    {
        var run = host.Services.Get<Run.RunState>();
        // Settings absent from the recording must not survive into the playback, so the store is
        // emptied first. ToList takes a copy of the keys because the loop deletes from the store
        // it lists.
        foreach (var key in host.Settings.Keys.ToList()) host.Settings.DeleteKey(key);
        foreach (var (key, value) in file.Values)
        {
            if (!key.StartsWith(SettingPrefix, StringComparison.Ordinal)) continue;
            string name = key[SettingPrefix.Length..];
            if (value.StartsWith(TextMark, StringComparison.Ordinal)) host.Settings.SetString(name, value[TextMark.Length..]);
            else if (value.StartsWith(NumberMark, StringComparison.Ordinal) && int.TryParse(value.AsSpan(NumberMark.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                host.Settings.SetInt(name, n);
        }
        var platform = host.Services.Get<Platform.GamePlatform>();
        // The word none removes the advertising, and a missing value leaves it as it is. A refused
        // state counts as damage unless it is unknown, which Write uses when there was no state to
        // save.
        switch (file.Value("platform.ads"))
        {
            case "none": platform.Advertising = null; break;
            case string state when platform.Advertising is Platform.IRecordedAdvertising ads:
                if (!ads.RestoreState(state) && state != "unknown") throw new RunFileException(RunFileError.Damaged, "The run file's interstitials are damaged.");
                break;
        }
        run.CurrentDay = Int(file, "run.day");
        run.Dificulty = Int(file, "run.level");
        run.EnemyID = Int(file, "run.enemy");
        run.exitDoor = file.Value("run.exit") ?? Run.RunState.NoExitYet;
        // A missing or unreadable value reads as 0, which clears all six flags. The masks must
        // match Flags: 5 is 1 + 4, so it sets DoorHasElectricity and DoorKeyEnabled and clears the
        // rest.
        int flags = Int(file, "run.flags");
        run.DoorHasElectricity = (flags & 1) != 0;
        run.DoorFreeOfWood = (flags & 2) != 0;
        run.DoorKeyEnabled = (flags & 4) != 0;
        run.AtticPlank = (flags & 8) != 0;
        run.MorgueDoor = (flags & 16) != 0;
        run.SeifOpen = (flags & 32) != 0;
        // These two references are not recorded, so they are cleared rather than carried over into
        // the scene about to be built.
        run.UiHints = null;
        run.instance = null;
        // The frame number decides whether the clocks are restored at all: without a plain run of
        // digits here, the host keeps its own clocks and the other clock values go unread.
        if (file.Value("clock.frame") is string frame && long.TryParse(frame, NumberStyles.None, CultureInfo.InvariantCulture, out long frames))
        {
            float scale = (float)Bits(file, "clock.scale", 1), step = (float)Bits(file, "clock.step", 0.02);
            // Bits lets zero through, which is valid for the scale but not for the step. The step
            // is tested after the cast to float, so a double too small for a float also fails as
            // 0.
            if (!(scale >= 0) || !(step > 0)) throw new RunFileException(RunFileError.Damaged, "The run file's clocks are damaged.");
            host.Time.Restore(new ClockReading(Bits(file, "clock.now", 0), Bits(file, "clock.unscaled", 0), Bits(file, "clock.fixed", 0),
                Bits(file, "clock.backlog", 0), frames, scale, step));
        }
    }

    /// <summary>The input as it stood when the scene was built: what the first frame's presses are measured against.</summary>
    public static void WriteInput(GameHost host, List<KeyValuePair<string, string>> values)
    {
        var frame = default(InputFrame);
        frame.Capture(host.Input, 0, host.Screen);
        Span<byte> bytes = stackalloc byte[FrameCodec.MaxFrameBytes];
        // The frame is encoded with a default value as the third argument, and RestoreInput
        // decodes into a default frame; change one only with the other.
        int n = FrameCodec.Write(bytes, frame, default);
        values.Add(new("input.before", Convert.ToHexString(bytes[..n])));
        values.Add(new("input.cursor", host.Input.CursorCaptured ? "1" : "0"));
    }

    public static void RestoreInput(GameHost host, RunFile run)
    {
        // A run without recorded input leaves the host's input and its cursor state untouched.
        if (run.Value("input.before") is not string hex) return;
        byte[] bytes;
        try { bytes = Convert.FromHexString(hex); }
        catch (FormatException) { throw new RunFileException(RunFileError.Damaged, "The run file's first input is damaged."); }
        var frame = default(InputFrame);
        int at = 0;
        FrameCodec.Read(bytes, ref at, ref frame);
        frame.Apply(host.Input);
        host.Input.CursorCaptured = run.Value("input.cursor") == "1";
    }

    /// <summary>
    /// Packs six flags into one number, one bit each: DoorFreeOfWood and SeifOpen alone give 2 + 32
    /// = 34. Restore unpacks the same bits, so a new flag needs a new bit in both places.
    /// </summary>
    private static int Flags(Run.RunState run) =>
        (run.DoorHasElectricity ? 1 : 0) | (run.DoorFreeOfWood ? 2 : 0) | (run.DoorKeyEnabled ? 4 : 0)
        | (run.AtticPlank ? 8 : 0) | (run.MorgueDoor ? 16 : 0) | (run.SeifOpen ? 32 : 0);

    private static void Add(List<KeyValuePair<string, string>> values, string key, int value) =>
        values.Add(new(key, value.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Stores the exact bits of the double, so no rounding in decimal text can make a playback's
    /// clock differ from the recorded one; 1.0 becomes 3ff0000000000000.
    /// </summary>
    private static void AddBits(List<KeyValuePair<string, string>> values, string key, double value) =>
        values.Add(new(key, BitConverter.DoubleToInt64Bits(value).ToString("x16", CultureInfo.InvariantCulture)));

    private static int Int(RunFile run, string key) =>
        run.Value(key) is string s && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>
    /// The fallback covers only a missing key. A value that is present must parse as hex and give a
    /// finite number that is not below zero, or the file counts as damaged.
    /// </summary>
    private static double Bits(RunFile run, string key, double fallback)
    {
        if (run.Value(key) is not string s) return fallback;
        if (!long.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long bits))
            throw new RunFileException(RunFileError.Damaged, "The run file's clocks are damaged.");
        double v = BitConverter.Int64BitsToDouble(bits);
        if (!double.IsFinite(v) || v < 0) throw new RunFileException(RunFileError.Damaged, "The run file's clocks are damaged.");
        return v;
    }
}
