using System.Numerics;
using Wakehouse.Engine;

namespace Wakehouse.Game.World;

/// <summary>
/// A place on the floor plan: a storey, a column and a row of the plan's cells (a whole number is the
/// middle of that cell, a half the line between two cells), a height above that storey's floor, and the
/// way the piece placed there faces.
/// </summary>
public readonly record struct Spot(int Storey, float Column, float Row, float Height = 0f, Facing Facing = Facing.South)
{
    public Vector3 Position => new((Column + 0.5f) * FloorPlan.Cell, Storey * FloorPlan.StoreyHeight + Height, (Row + 0.5f) * FloorPlan.Cell);

    /// <summary>Turns a piece built with its front toward +Z (south) to face this spot's way.</summary>
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathUtil.Deg2Rad);

    public float Yaw => Facing switch
    {
        Facing.East => 90f,
        Facing.North => 180f,
        Facing.West => -90f,
        _ => 0f,
    };

    public Spot Raised(float height) => this with { Height = Height + height };
}
