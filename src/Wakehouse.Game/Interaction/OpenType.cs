namespace Wakehouse.Game;

/// <summary>What kind of openable a thing is; the kind picks its sounds, and only doors give way to enemies.</summary>
public enum OpenType
{
    doorType = 0,
    drawerType = 1,
    ventType = 2,
    woodDrawerType = 3,
}
