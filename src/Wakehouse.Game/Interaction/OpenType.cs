namespace Wakehouse.Game.Interaction;

/// <summary>What kind of openable a thing is; the kind chooses its sounds.</summary>
public enum OpenType
{
    doorType = 0,
    drawerType = 1,
    ventType = 2,
    woodDrawerType = 3,
}
