namespace Wakehouse.Game;

/// <summary>One sound's caption key and its captions, one for each distance and direction.</summary>
internal sealed class CaptionCache(string key)
{
    private const int Directions = (int)CaptionDirection.Downstairs + 1;
    private const int Distances = (int)CaptionDistance.Far + 1;

    private readonly string?[] composed = new string?[Distances * Directions];

    public string Key { get; } = key;

    /// <summary>Composes every placement at once in the current language, so that hearing the sound later costs nothing.</summary>
    public void Fill(LocalizationService localization)
    {
        for (int distance = 0; distance < Distances; distance++)
            for (int direction = 0; direction < Directions; direction++)
                composed[distance * Directions + direction] = SoundCaptions.Compose(localization, Key, (CaptionDistance)distance, (CaptionDirection)direction);
    }

    public string Get(LocalizationService localization, CaptionDistance distance, CaptionDirection direction)
    {
        int slot = (int)distance * Directions + (int)direction;
        return composed[slot] ??= SoundCaptions.Compose(localization, Key, distance, direction);
    }
}
