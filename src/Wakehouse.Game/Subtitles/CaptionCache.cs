namespace Wakehouse.Game;

/// <summary>One clip's caption key and its captions composed so far, one for each distance and direction.</summary>
internal sealed class CaptionCache(string? key)
{
    private const int Directions = (int)CaptionDirection.Downstairs + 1;
    private const int Distances = (int)CaptionDistance.Far + 1;

    private readonly string?[] composed = new string?[Distances * Directions];

    /// <summary>Null for a clip that gets no caption.</summary>
    public string? Key { get; } = key;

    public string Get(LocalizationService localization, CaptionDistance distance, CaptionDirection direction)
    {
        int slot = (int)distance * Directions + (int)direction;
        return composed[slot] ??= SoundCaptions.Compose(localization, Key!, distance, direction);
    }
}
