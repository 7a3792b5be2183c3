/*
 * Sorts static colliders into uniform cells so that box queries and ray walks look only at those
 * nearby. Rebuild derives the cell size and the packed cell lists from the colliders' bounds, and
 * Query and Walk read that layout until the next Rebuild, so a collider that moves meanwhile is
 * still found under its old cells. Results are candidates: neither reader tests a collider's own
 * bounds against the box or ray. Both mark colliders through Collider.Stamp, so each search needs
 * a stamp value that the colliders don't already carry.
 */
using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>
/// The broad phase of the static colliders: a uniform grid over their bounds, rebuilt when the static set or a
/// static pose changes. Each cell lists the colliders whose bounds touch it; colliders spanning very many
/// cells sit in a short list that every query sees.
/// </summary>
internal sealed class StaticGrid
{
    private const int MaxCells = 1 << 16;
    private const int MaxCellsPerCollider = 512;

    private readonly List<Collider> oversized = new();
    /// <summary>
    /// The colliders of cell i are items[cellStart[i]] up to, but not including, items[cellStart[i
    /// + 1]], which is why one entry more than the number of cells is needed. Both arrays only
    /// grow, so entries past the current layout are leftovers and mean nothing.
    /// </summary>
    private int[] cellStart = new int[1];
    private Collider[] items = Array.Empty<Collider>();
    private Vector3 origin;
    private float cellSize = 2f;
    private float inverseCell = 0.5f;
    private int nx, ny, nz;
    /// <summary>
    /// Guards the readers: rebuilding with no statics leaves the old cellStart and items in place,
    /// and they must not be read then.
    /// </summary>
    private bool empty = true;

    /// <summary>
    /// Read only by Rebuild, so a new value waits for the next one, and the cells may come out
    /// larger than asked.
    /// </summary>
    public float PreferredCellSize { get; set; } = 2f;

    public void Rebuild(List<Collider> statics)
    {
        oversized.Clear();
        empty = statics.Count == 0;
        if (empty)
        {
            nx = ny = nz = 0;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < statics.Count; i++)
        {
            min = Vector3.Min(min, statics[i].Shape.Min);
            max = Vector3.Max(max, statics[i].Shape.Max);
        }

        cellSize = PreferredCellSize;
        var size = max - min;
        // Doubles the cell size until the grid fits MaxCells. Bounds of 400 by 10 by 400 at size 2
        // give 200 * 5 * 200 = 200000 cells, too many; at size 4 they give 100 * 3 * 100 = 30000.
        // A flat axis still gets one cell.
        while (true)
        {
            nx = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize));
            ny = Math.Max(1, (int)MathF.Ceiling(size.Y / cellSize));
            nz = Math.Max(1, (int)MathF.Ceiling(size.Z / cellSize));
            if ((long)nx * ny * nz <= MaxCells) break;
            cellSize *= 2f;
        }
        inverseCell = 1f / cellSize;
        origin = min;

        int cells = nx * ny * nz;
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        Array.Clear(cellStart, 0, cells + 1);

        // Counting pass, then a prefix sum, then the fill: one flat array, no list per cell.
        int total = 0;
        // Counts go one slot to the right, so that after the prefix sum slot i + 1 holds the end
        // of cell i. Counts of 2 and 1 give 0, 2, 1 and then 0, 2, 3.
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            CellRange(c.Shape.Min, c.Shape.Max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            // A span of 8 * 8 * 8 = 512 cells still goes into the grid; 9 * 8 * 8 = 576 does not.
            if (span > MaxCellsPerCollider)
            {
                oversized.Add(c);
                continue;
            }
            for (int z = z0; z <= z1; z++)
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                        cellStart[Index(x, y, z) + 1]++;
            total += (int)span;
        }
        for (int i = 0; i < cells; i++) cellStart[i + 1] += cellStart[i];
        if (items.Length < total) items = new Collider[Math.Max(total, items.Length * 2)];

        // Fill from the back so each cell keeps the statics' order.
        for (int i = statics.Count - 1; i >= 0; i--)
        {
            var c = statics[i];
            CellRange(c.Shape.Min, c.Shape.Max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            // Must skip exactly the colliders the counting pass skipped, or the cursors would run
            // into a neighbouring cell's slots.
            if (span > MaxCellsPerCollider) continue;
            for (int z = z0; z <= z1; z++)
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                        items[--cellStart[Index(x, y, z) + 1]] = c;
        }
        // Each cursor ended at its cell's start, one slot to the right of where Query reads it.
        for (int i = 0; i < cells; i++) cellStart[i] = cellStart[i + 1];
        cellStart[cells] = total;
    }

    /// <summary>Appends every static whose cell touches the box and whose stamp differs; stamps it.</summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        for (int i = 0; i < oversized.Count; i++) Take(oversized[i], stamp, results);
        if (empty) return;
        // CellRange clamps, so without these two tests a box wholly outside the grid would collect
        // the colliders of the edge cells.
        if (max.X < origin.X || max.Y < origin.Y || max.Z < origin.Z) return;
        if (min.X > origin.X + nx * cellSize || min.Y > origin.Y + ny * cellSize || min.Z > origin.Z + nz * cellSize) return;
        CellRange(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = Index(x, y, z);
                    for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++) Take(items[k], stamp, results);
                }
    }

    /// <summary>Walks the cells a ray crosses in order, handing each new static to the visitor until it needs no more.</summary>
    public void Walk<TVisitor>(Vector3 o, Vector3 d, float maxDistance, int stamp, ref TVisitor visitor) where TVisitor : struct, IColliderVisitor
    {
        // Oversized colliders have no place in the cell order, so they are visited first, whatever
        // their distance.
        for (int i = 0; i < oversized.Count; i++)
        {
            var c = oversized[i];
            if (c.Stamp == stamp) continue;
            c.Stamp = stamp;
            visitor.Visit(c);
        }
        if (empty) return;

        var gridMax = origin + new Vector3(nx, ny, nz) * cellSize;
        // Every t here counts in lengths of d from o, so it matches maxDistance as a distance only
        // when d has unit length.
        float tEnter = 0, tExit = maxDistance;
        if (!ClipAxis(o.X, d.X, origin.X, gridMax.X, ref tEnter, ref tExit)) return;
        if (!ClipAxis(o.Y, d.Y, origin.Y, gridMax.Y, ref tEnter, ref tExit)) return;
        if (!ClipAxis(o.Z, d.Z, origin.Z, gridMax.Z, ref tEnter, ref tExit)) return;

        var start = (o + d * tEnter - origin) * inverseCell;
        int x = Math.Clamp((int)MathF.Floor(start.X), 0, nx - 1);
        int y = Math.Clamp((int)MathF.Floor(start.Y), 0, ny - 1);
        int z = Math.Clamp((int)MathF.Floor(start.Z), 0, nz - 1);
        StepSetup(o.X, d.X, origin.X, x, out int sx, out float tMaxX, out float tDeltaX);
        StepSetup(o.Y, d.Y, origin.Y, y, out int sy, out float tMaxY, out float tDeltaY);
        StepSetup(o.Z, d.Z, origin.Z, z, out int sz, out float tMaxZ, out float tDeltaZ);

        while (true)
        {
            int cell = Index(x, y, z);
            for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
            {
                var c = items[k];
                if (c.Stamp == stamp) continue;
                c.Stamp = stamp;
                visitor.Visit(c);
            }
            float cellExit = MathF.Min(tMaxX, MathF.Min(tMaxY, tMaxZ));
            // Reach is read again after each cell, so a visitor that shortens it ends the walk. A
            // hit beyond this cell's exit does not stop it, since the next cell may hold something
            // nearer.
            if (cellExit > tExit || cellExit > visitor.Reach) return;
            if (tMaxX <= tMaxY && tMaxX <= tMaxZ)
            {
                x += sx;
                // The cast turns -1 into a huge number, so one comparison covers both ends of the
                // axis.
                if ((uint)x >= (uint)nx) return;
                tMaxX += tDeltaX;
            }
            else if (tMaxY <= tMaxZ)
            {
                y += sy;
                if ((uint)y >= (uint)ny) return;
                tMaxY += tDeltaY;
            }
            else
            {
                z += sz;
                if ((uint)z >= (uint)nz) return;
                tMaxZ += tDeltaZ;
            }
        }
    }

    /// <summary>
    /// Finds the t at which the ray leaves its first cell on one axis, and the t between later
    /// borders. With o = 1, d = 0.5, the grid at 0 and cells of 2, tMax is 2 and tDelta 4, so
    /// borders come at 2, 6 and 10. An axis without movement gets infinity and so loses to any axis
    /// that moves.
    /// </summary>
    private void StepSetup(float o, float d, float gridOrigin, int cell, out int step, out float tMax, out float tDelta)
    {
        if (d > 0)
        {
            step = 1;
            tDelta = cellSize / d;
            tMax = (gridOrigin + (cell + 1) * cellSize - o) / d;
        }
        else if (d < 0)
        {
            step = -1;
            tDelta = -cellSize / d;
            tMax = (gridOrigin + cell * cellSize - o) / d;
        }
        else
        {
            step = 0;
            tDelta = float.PositiveInfinity;
            tMax = float.PositiveInfinity;
        }
    }

    private static bool ClipAxis(float o, float d, float lo, float hi, ref float tEnter, ref float tExit)
    {
        // A ray parallel to this axis's two planes never crosses them, so it passes only if it
        // starts between them; this also avoids dividing by zero.
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float t1 = (lo - o) / d, t2 = (hi - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tEnter) tEnter = t1;
        if (t2 < tExit) tExit = t2;
        return tEnter <= tExit;
    }

    private static void Take(Collider c, int stamp, List<Collider> results)
    {
        if (c.Stamp == stamp) return;
        c.Stamp = stamp;
        results.Add(c);
    }

    private void CellRange(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        var a = (min - origin) * inverseCell;
        var b = (max - origin) * inverseCell;
        // Clamping matters even for the colliders that set the bounds: in a grid 10 wide with
        // cells of 2, a maximum at the far edge floors to 5, while the last cell is 4.
        x0 = Math.Clamp((int)MathF.Floor(a.X), 0, nx - 1);
        y0 = Math.Clamp((int)MathF.Floor(a.Y), 0, ny - 1);
        z0 = Math.Clamp((int)MathF.Floor(a.Z), 0, nz - 1);
        x1 = Math.Clamp((int)MathF.Floor(b.X), 0, nx - 1);
        y1 = Math.Clamp((int)MathF.Floor(b.Y), 0, ny - 1);
        z1 = Math.Clamp((int)MathF.Floor(b.Z), 0, nz - 1);
    }

    private int Index(int x, int y, int z) => (z * ny + y) * nx + x;
}
