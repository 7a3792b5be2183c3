namespace Wakehouse.Game.Captions;

/// <summary>How far off a captioned sound is; none through a floor, where distance cannot be told.</summary>
public enum CaptionDistance
{
    None,
    Close,
    Nearby,
    Far,
}
