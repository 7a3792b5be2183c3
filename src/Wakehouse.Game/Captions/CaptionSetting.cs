namespace Wakehouse.Game.Captions;

/// <summary>
/// What a footfall is heard through or on, where that tells a listener more than its side: a wall between,
/// the stairs, or the other storey. Open for every other sound.
/// </summary>
public enum CaptionSetting
{
    Open,
    BehindWall,
    OnStairs,
    Above,
    Below,
    StairsAbove,
    StairsBelow,
}
