namespace Wakehouse.Game.World;

/// <summary>
/// The order the interface's canvases are drawn in, back to front. A panel that asks for the player's whole
/// attention sits above every panel it could be confused with: the tutorial above a passing hint, the day's
/// overlay above the house's own panels, the pause above the overlay (Escape works while a day wakes), and
/// the menus with the end pages above all of the run's panels. Captions stay over everything, since a
/// sound heard behind a black screen or a menu still needs its words.
/// </summary>
public static class UiLayers
{
    public const int Hud = 10;
    public const int Hints = 14;
    public const int Tutorial = 16;
    public const int DayOverlay = 18;
    public const int Pause = 19;
    public const int Menu = 20;
    public const int Captions = 40;
}
