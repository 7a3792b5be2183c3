namespace Wakehouse.Engine.Navigation;

/// <summary>The column layout of a bake: square columns from an origin, row by row along Z.</summary>
internal sealed class BakeGrid(float cellSize, float originX, float originZ, int width, int depth)
{
    public float CellSize { get; } = cellSize;
    public float OriginX { get; } = originX;
    public float OriginZ { get; } = originZ;
    public int Width { get; } = width;
    public int Depth { get; } = depth;
    public int Columns => Width * Depth;

    public float CenterX(int x) => OriginX + (x + 0.5f) * CellSize;
    public float CenterZ(int z) => OriginZ + (z + 0.5f) * CellSize;

    /// <summary>Columns along one axis whose centres lie in [min, max] (an empty range when none do).</summary>
    public void CentersWithin(float min, float max, bool alongX, out int first, out int last)
    {
        float origin = alongX ? OriginX : OriginZ;
        int count = alongX ? Width : Depth;
        first = Math.Max(0, (int)MathF.Ceiling((min - origin) / CellSize - 0.5f));
        last = Math.Min(count - 1, (int)MathF.Floor((max - origin) / CellSize - 0.5f));
    }

    /// <summary>Columns along one axis whose squares reach into [min, max].</summary>
    public void SquaresOverlapping(float min, float max, bool alongX, out int first, out int last)
    {
        float origin = alongX ? OriginX : OriginZ;
        int count = alongX ? Width : Depth;
        first = Math.Max(0, (int)MathF.Floor((min - origin) / CellSize));
        last = Math.Min(count - 1, (int)MathF.Floor((max - origin) / CellSize));
    }
}
