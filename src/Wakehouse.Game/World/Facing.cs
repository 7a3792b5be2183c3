namespace Wakehouse.Game.World;

/// <summary>The way the front of a piece of furniture looks, as seen on the floor plan (north is up).</summary>
public enum Facing
{
    South,
    East,
    North,
    West,
}
