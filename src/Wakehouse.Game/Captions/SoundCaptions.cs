using System.Globalization;
using Wakehouse.Game.Audio;

namespace Wakehouse.Game.Captions;

/// <summary>
/// What each sound of the house is called in a caption, by clip name, as translation keys. The wind and the
/// settling house play all the time and get none; neither does picking a thing up, which the player sees in hand.
/// </summary>
public static class SoundCaptions
{
    public const string Plain = "Subtitles/Plain";
    public const string OneQualifier = "Subtitles/One";
    public const string TwoQualifiers = "Subtitles/Two";

    /// <summary>A footfall and the wall it comes through: "[slow footsteps, behind the wall to your left]".</summary>
    public const string WalledPattern = "Subtitles/Walled";

    public const string WomanSteps = "Subtitles/WomanSteps";
    public const string BoySteps = "Subtitles/BoySteps";

    private static readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal)
    {
        [GameSounds.TapeDrop] = "Subtitles/TapeDrop",
        [GameSounds.BookDrop] = "Subtitles/BookDrop",
        [GameSounds.MetalBarDrop] = "Subtitles/MetalDrop",
        [GameSounds.KeyDrop] = "Subtitles/KeyDrop",
        [GameSounds.Plank] = "Subtitles/Plank",
        [GameSounds.BottleDrop] = "Subtitles/BottleDrop",
        [GameSounds.VegetableDrop] = "Subtitles/VegetableDrop",
        [GameSounds.LockedDoor] = "Subtitles/LockedDoor",
        [GameSounds.DoorOpen] = "Subtitles/DoorOpen",
        [GameSounds.DoorClose] = "Subtitles/DoorClose",
        [GameSounds.DrawerOpen] = "Subtitles/DrawerOpen",
        [GameSounds.DrawerClose] = "Subtitles/DrawerClose",
        [GameSounds.GrillOpen] = "Subtitles/Grill",
        [GameSounds.WardrobeDoor] = "Subtitles/Wardrobe",
        [GameSounds.PowerRestored] = "Subtitles/PowerRestored",
        [GameSounds.ShelfScrape] = "Subtitles/ShelfScrape",
        [GameSounds.SafeUnlock] = "Subtitles/SafeUnlock",
        [GameSounds.SafeDoor] = "Subtitles/SafeDoor",
        [GameSounds.KeypadClick] = "Subtitles/KeypadClick",
        [GameSounds.KeypadWrong] = "Subtitles/KeypadWrong",
        [GameSounds.KeypadRight] = "Subtitles/KeypadRight",
        [GameSounds.BoyGroan1] = "Subtitles/BoyGroan",
        [GameSounds.BoyGroan2] = "Subtitles/BoyGroan",
        [GameSounds.BoyGroan3] = "Subtitles/BoyGroan",
        [GameSounds.WomanGroan1] = "Subtitles/WomanGroan",
        [GameSounds.WomanGroan2] = "Subtitles/WomanGroan",
        [GameSounds.WomanGroan3] = "Subtitles/WomanGroan",
        [GameSounds.Bite] = "Subtitles/Bite",
        [GameSounds.FootstepWood1] = "Subtitles/Footsteps",
        [GameSounds.FootstepWood2] = "Subtitles/Footsteps",
        [GameSounds.FootstepWood3] = "Subtitles/Footsteps",
        [GameSounds.FootstepWood4] = "Subtitles/Footsteps",
        [GameSounds.WomanStep1] = WomanSteps,
        [GameSounds.WomanStep2] = WomanSteps,
        [GameSounds.WomanStep3] = WomanSteps,
        [GameSounds.WomanStep4] = WomanSteps,
        [GameSounds.WomanStepMuffled1] = WomanSteps,
        [GameSounds.WomanStepMuffled2] = WomanSteps,
        [GameSounds.WomanStepMuffled3] = WomanSteps,
        [GameSounds.WomanStepMuffled4] = WomanSteps,
        [GameSounds.BoyStep1] = BoySteps,
        [GameSounds.BoyStep2] = BoySteps,
        [GameSounds.BoyStep3] = BoySteps,
        [GameSounds.BoyStepMuffled1] = BoySteps,
        [GameSounds.BoyStepMuffled2] = BoySteps,
        [GameSounds.BoyStepMuffled3] = BoySteps,
    };

    /// <summary>The clips that are a step heard through a wall or a floor.</summary>
    private static readonly HashSet<string> Muffled = new(
        [.. GameSounds.WomanStepsMuffled, .. GameSounds.BoyStepsMuffled], StringComparer.Ordinal);

    public static readonly string[] DistanceKeys = ["", "Subtitles/Close", "Subtitles/Nearby", "Subtitles/Far"];

    public static readonly string[] DirectionKeys =
        ["", "Subtitles/Behind", "Subtitles/Left", "Subtitles/Right", "Subtitles/Upstairs", "Subtitles/Downstairs"];

    /// <summary>The words of each setting but the open one; a wall's by direction in <see cref="WallKeys"/>.</summary>
    public static readonly string[] SettingKeys =
        ["", "", "Subtitles/OnStairs", "Subtitles/Above", "Subtitles/Below", "Subtitles/StairsAbove", "Subtitles/StairsBelow"];

    /// <summary>Behind a wall ahead, behind, to the left or right, by <see cref="CaptionDirection"/>.</summary>
    public static readonly string[] WallKeys =
        ["Subtitles/WallAhead", "Subtitles/WallBehind", "Subtitles/WallLeft", "Subtitles/WallRight", "Subtitles/WallAhead", "Subtitles/WallAhead"];

    /// <summary>Every key a language table needs for the captions.</summary>
    public static IEnumerable<string> AllKeys()
    {
        yield return Plain;
        yield return OneQualifier;
        yield return TwoQualifiers;
        yield return WalledPattern;
        foreach (var key in SoundKeys()) yield return key;
        foreach (var key in DistanceKeys) if (key.Length > 0) yield return key;
        foreach (var key in DirectionKeys) if (key.Length > 0) yield return key;
        foreach (var key in SettingKeys) if (key.Length > 0) yield return key;
        foreach (var key in WallKeys.Distinct()) yield return key;
    }

    /// <summary>The keys of the sounds' names, each once.</summary>
    public static IEnumerable<string> SoundKeys() => Keys.Values.Distinct();

    /// <summary>The translation key of a clip's caption; null for a sound that gets none.</summary>
    public static string? KeyOf(string clipName) => Keys.TryGetValue(clipName, out var key) ? key : null;

    /// <summary>Whether a caption key names footfalls, which walls, stairs and storeys place.</summary>
    public static bool IsStep(string key) => key is WomanSteps or BoySteps;

    /// <summary>Whether a clip is a step heard through a wall or a floor.</summary>
    public static bool IsMuffled(string clipName) => Muffled.Contains(clipName);

    /// <summary>
    /// The caption in the current language: the sound's name and the words for where it is, in the order the
    /// language puts them ("[groan, close by, behind you]"). Empty when the language has no name for the sound.
    /// </summary>
    public static string Compose(LocalizationService localization, string key, CaptionDistance distance, CaptionDirection direction) =>
        Compose(localization, key, CaptionSetting.Open, distance, direction);

    /// <summary>
    /// The caption of a footfall in its setting: "[slow footsteps, behind the wall to your left]", "[slow
    /// footsteps, nearby, on the stairs]", "[quick footsteps on the stairs above]", "[slow footsteps below]".
    /// </summary>
    public static string Compose(LocalizationService localization, string key, CaptionSetting setting, CaptionDistance distance, CaptionDirection direction)
    {
        string what = localization.Translate(key);
        if (what.Length == 0) return "";
        if (setting == CaptionSetting.BehindWall)
            return Format(localization, WalledPattern, "[{0}, {1}]", what, localization.Translate(WallKeys[(int)direction]));
        string far = distance == CaptionDistance.None || setting is not (CaptionSetting.Open or CaptionSetting.OnStairs)
            ? "" : localization.Translate(DistanceKeys[(int)distance]);
        string where = setting != CaptionSetting.Open ? localization.Translate(SettingKeys[(int)setting])
            : direction == CaptionDirection.None ? "" : localization.Translate(DirectionKeys[(int)direction]);
        if (far.Length > 0 && where.Length > 0) return Format(localization, TwoQualifiers, "[{0}, {1}, {2}]", what, far, where);
        if (far.Length > 0 || where.Length > 0) return Format(localization, OneQualifier, "[{0} {1}]", what, far.Length > 0 ? far : where);
        return Format(localization, Plain, "[{0}]", what);
    }

    private static string Format(LocalizationService localization, string key, string fallback, params string[] parts)
    {
        string pattern = localization.Translate(key);
        return string.Format(CultureInfo.InvariantCulture, pattern.Length > 0 ? pattern : fallback, parts);
    }
}
