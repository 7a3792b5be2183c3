namespace Wakehouse.Game;

/// <summary>The house-wide puzzle flags and the one hint panel of the scene.</summary>
public sealed class HintsMaster : Component
{
    public static UIHints? UiHints;

    public static bool DoorHasElectricity;
    public static bool DoorFreeOfWood;
    public static bool DoorKeyEnabled;
    public static bool AtticPlank;
    public static bool MorgueDoor;
    public static bool SeifOpen;
}
