namespace Wakehouse.Game;

/// <summary>
/// The puzzles the whole program has seen solved, and the hint panel of the current scene. The flags outlive
/// scene loads: a hint stays quiet about a puzzle once it has been solved in any run since the game started.
/// </summary>
public sealed class HintsMaster : Component
{
    public const string PanelName = "TextHints";

    public static UIHints? UiHints;
    public static bool DoorHasElectricity;
    public static bool DoorFreeOfWood;
    public static bool DoorKeyEnabled;
    public static bool AtticPlank;
    public static bool MorgueDoor;
    public static bool SeifOpen;

    protected override void Start() => UiHints = Host.Find(PanelName)?.GetComponent<UIHints>();
}
