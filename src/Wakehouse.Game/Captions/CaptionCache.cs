namespace Wakehouse.Game.Captions;

/// <summary>
/// One sound's caption key and its captions, one for each distance and direction, and for a footfall
/// (<see cref="Placed"/>) one for each setting as well.
/// </summary>
internal sealed class CaptionCache(string key, bool placed = false)
{
    private const int Directions = (int)CaptionDirection.Downstairs + 1;
    private const int Distances = (int)CaptionDistance.Far + 1;
    private const int Settings = (int)CaptionSetting.StairsBelow + 1;
    private const int PerSetting = Distances * Directions;

    private readonly string?[] composed = new string?[(placed ? Settings : 1) * PerSetting];

    public string Key { get; } = key;

    /// <summary>Whether the sound is a footfall, placed by walls, stairs and storeys as well as by side and distance.</summary>
    public bool Placed { get; } = placed;

    /// <summary>Composes every placement at once in the current language, so that hearing the sound later costs nothing.</summary>
    public void Fill(LocalizationService localization)
    {
        int settings = Placed ? Settings : 1;
        for (int setting = 0; setting < settings; setting++)
            for (int distance = 0; distance < Distances; distance++)
                for (int direction = 0; direction < Directions; direction++)
                    composed[Slot((CaptionSetting)setting, (CaptionDistance)distance, (CaptionDirection)direction)] =
                        SoundCaptions.Compose(localization, Key, (CaptionSetting)setting, (CaptionDistance)distance, (CaptionDirection)direction);
    }

    public string Get(LocalizationService localization, CaptionDistance distance, CaptionDirection direction) =>
        Get(localization, CaptionSetting.Open, distance, direction);

    public string Get(LocalizationService localization, CaptionSetting setting, CaptionDistance distance, CaptionDirection direction)
    {
        if (!Placed) setting = CaptionSetting.Open;
        return composed[Slot(setting, distance, direction)] ??= SoundCaptions.Compose(localization, Key, setting, distance, direction);
    }

    private static int Slot(CaptionSetting setting, CaptionDistance distance, CaptionDirection direction) =>
        (int)setting * PerSetting + (int)distance * Directions + (int)direction;
}
