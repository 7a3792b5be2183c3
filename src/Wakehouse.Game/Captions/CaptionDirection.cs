namespace Wakehouse.Game.Captions;

/// <summary>Where a captioned sound comes from, seen from the listener; none when it is ahead or all around.</summary>
public enum CaptionDirection
{
    None,
    Behind,
    Left,
    Right,
    Upstairs,
    Downstairs,
}
