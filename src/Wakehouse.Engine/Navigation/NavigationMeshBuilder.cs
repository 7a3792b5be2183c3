/*
 * Turns a scene's colliders and areas into the flat arrays that a NavigationMesh queries. Build
 * runs the stages in a fixed order: collect boxes, size the grid, sample surfaces, drop those
 * without headroom, link neighbours, wear back the edges, renumber the survivors and tag areas.
 * The stages share one layout: column z * Width + x owns the surfaces from start[column] up to,
 * but not including, start[column + 1], ordered by height. Whatever removes surfaces must
 * therefore rebuild the start array, and the links too once they exist. Only constants are held
 * here, so nothing carries over from one bake to the next.
 */
using System.Numerics;
using Wakehouse.Engine.Physics;

namespace Wakehouse.Engine.Navigation;

/// <summary>
/// Bakes the walkable height field from the scene's static colliders. Surfaces come from the top faces of
/// colliders marked walkable (and the floors of areas that lay one); every static collider, walkable or
/// not, must leave an agent's height of room above a surface. Neighbours link when their heights differ by
/// no more than a step; the edges of the walkable region are then worn back by the agent's radius.
/// </summary>
internal static class NavigationMeshBuilder
{
    // Clearance starts just above the surface, so the collider that forms the surface never blocks itself.
    private const float ClearanceStart = 0.02f;

    /// <summary>
    /// Passed to every overlap test here, so clearance checks and area marking judge contact by the
    /// same margin.
    /// </summary>
    private const float TouchTolerance = 1e-3f;

    /// <summary>
    /// The cell size must be above zero, since the bounds and the erosion divide by it. Area
    /// tagging comes last because compaction changes cell indices, and ids written earlier would
    /// sit on the wrong cells.
    /// </summary>
    public static NavigationMesh Build(IReadOnlyList<SceneObject> roots, float cellSize, float agentRadius,
        float agentHeight, float stepHeight, float maxSlopeDegrees)
    {
        var areas = CollectAreas(roots);
        var floors = new List<OrientedBox>();
        var obstacles = new List<OrientedBox>();
        CollectColliders(roots, floors, obstacles);
        var areaBoxes = new OrientedBox[areas.Count];
        for (int i = 0; i < areas.Count; i++) areaBoxes[i] = OrientedBox.Of(areas[i].Transform, areas[i].Center, areas[i].Size);

        // The slope limit becomes the smallest upward component a face normal may have: 45 degrees
        // gives about 0.707. Clamping at 89 keeps the threshold above zero, about 0.017, even for
        // a larger setting.
        float minNormalY = ExactMath.Cos(Math.Clamp(maxSlopeDegrees, 0f, 89f) * MathUtil.Deg2Rad);
        var areaList = areas.ToArray();
        // With no walkable box and no area that lays a floor there is nothing to size a grid from,
        // so the result has no cells but still lists the areas.
        if (!TryBounds(floors, areas, areaBoxes, cellSize, out float originX, out float originZ, out int width, out int depth))
            return Empty(cellSize, areaList);

        var grid = new BakeGrid(cellSize, originX, originZ, width, depth);

        // Candidate surfaces, sorted by column then height.
        var candidates = new List<(int Column, float Height)>();
        foreach (var box in floors) AddFaceCandidates(grid, box, top: true, minNormalY, candidates);
        // An area's floor is the bottom face of its box, taken with a threshold of 0 instead of
        // the agent's slope limit.
        for (int i = 0; i < areas.Count; i++)
            if (areas[i].BakeFloor) AddFaceCandidates(grid, areaBoxes[i], top: false, 0f, candidates);
        // Both later steps rely on this order: the covered test looks only at the next entry, and
        // ColumnStarts needs each column's surfaces to be contiguous.
        candidates.Sort(static (a, b) => a.Column != b.Column ? a.Column.CompareTo(b.Column) : a.Height.CompareTo(b.Height));

        // Of two surfaces in one column with less than an agent's height between them, only the upper one
        // can be stood on: the lower lies under a solid, or on the very edge where two treads meet.
        var candColumn = new List<int>(candidates.Count);
        var candHeight = new List<float>(candidates.Count);
        for (int i = 0; i < candidates.Count; i++)
        {
            // The comparison is with the next candidate even if that one is dropped in turn. With
            // an agent height of 1.8, surfaces at 0, 1 and 3 leave 1 and 3, while 0, 1 and 2 leave
            // only 2. Two boxes with tops at the same height collapse to one surface.
            bool covered = i + 1 < candidates.Count && candidates[i + 1].Column == candidates[i].Column
                && candidates[i + 1].Height - candidates[i].Height < agentHeight;
            if (covered) continue;
            candColumn.Add(candidates[i].Column);
            candHeight.Add(candidates[i].Height);
        }

        int[] candStart = ColumnStarts(candColumn, grid.Columns);
        var blocked = new bool[candColumn.Count];
        // Flags only ever go from false to true, so the order of the obstacles does not affect the
        // result.
        foreach (var box in obstacles) MarkBlocked(grid, box, candStart, candHeight, blocked, agentHeight, stepHeight);

        // Cells: the surfaces that kept their clearance.
        var keptColumn = new List<int>();
        var keptHeight = new List<float>();
        for (int i = 0; i < candColumn.Count; i++)
        {
            if (blocked[i]) continue;
            keptColumn.Add(candColumn[i]);
            keptHeight.Add(candHeight[i]);
        }
        int[] start = ColumnStarts(keptColumn, grid.Columns);
        float[] heights = keptHeight.ToArray();
        int[] links = Link(grid, start, heights, stepHeight);

        // Erosion reads the links to find edges, so it has to follow linking. It only marks cells;
        // Compact then removes them and redirects the links.
        var keep = Erode(grid, start, heights, links, agentRadius);
        Compact(grid, keep, ref start, ref heights, ref links, out int[] cellX, out int[] cellZ);

        var areaIds = new ushort[heights.Length];
        // Ids start at 1 because 0 means no area. The bound keeps the largest id at 65535, so the
        // cast cannot wrap round to 0. Where areas overlap, the later one in the list owns the
        // cell.
        for (int i = 0; i < areaBoxes.Length && i < ushort.MaxValue; i++)
            MarkArea(grid, areaBoxes[i], (ushort)(i + 1), start, heights, areaIds, stepHeight);

        // The mesh receives the area objects themselves, so it can read their Passable flags again
        // later without a new bake. Closed areas are baked like open ones.
        return new NavigationMesh(cellSize, originX, originZ, width, depth, start, heights, cellX, cellZ, links, areaIds, areaList);
    }

    /// <summary>
    /// The order of this list decides the ids: the area at index i is stored in cells as i + 1.
    /// Disabled or destroyed areas get no id and lay no floor.
    /// </summary>
    private static List<NavigationArea> CollectAreas(IReadOnlyList<SceneObject> roots)
    {
        var found = new List<NavigationArea>();
        var all = new List<NavigationArea>();
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(all);
        foreach (var a in all)
            if (a.Enabled && !a.IsDestroyed) found.Add(a);
        return found;
    }

    private static void CollectColliders(IReadOnlyList<SceneObject> roots, List<OrientedBox> floors, List<OrientedBox> obstacles)
    {
        var colliders = new List<Collider>();
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            // What is skipped here neither offers a floor nor takes away headroom.
            if (!c.Enabled || c.IsDestroyed || c.IsTrigger) continue;
            // Bodies move; a door leaf or a bookshelf stands inside its area, whose flags decide passage there.
            if (c.AttachedRigidBody != null || InsideArea(c.SceneObject)) continue;
            switch (c)
            {
                case BoxCollider box:
                    var ob = OrientedBox.Of(c.Transform, box.Center, box.Size);
                    // A walkable box is an obstacle as well, because an upper floor must also
                    // leave headroom over the surface beneath it.
                    obstacles.Add(ob);
                    if (c.Walkable) floors.Add(ob);
                    break;
                case SphereCollider sphere:
                    float r = sphere.WorldRadius;
                    // A sphere blocks as its enclosing cube, which reaches past the sphere at the
                    // corners. Spheres and capsules never supply a floor, even when marked
                    // walkable.
                    obstacles.Add(new OrientedBox(c.WorldCenter, Quaternion.Identity, new Vector3(r)));
                    break;
                case CapsuleCollider capsule:
                    var s = Vector3.Abs(c.Transform.LossyScale);
                    // The wider of the two horizontal scales sets the radius, and the half height
                    // is never less than that radius. At scale 1, radius 0.5 and height 0.6 give a
                    // half height of 0.5, not 0.3.
                    float cr = capsule.Radius * MathF.Max(s.X, s.Z);
                    float ch = MathF.Max(capsule.Height * 0.5f * s.Y, cr);
                    obstacles.Add(new OrientedBox(c.WorldCenter, c.Transform.Rotation, new Vector3(cr, ch, cr)));
                    break;
            }
        }
    }

    /// <summary>
    /// The search starts at the object itself and climbs through its parents, so a collider on the
    /// area's own object is left out just like one on a descendant.
    /// </summary>
    private static bool InsideArea(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var a = o.GetComponent<NavigationArea>();
            if (a != null && a.Enabled) return true;
        }
        return false;
    }

    private static bool TryBounds(List<OrientedBox> floors, List<NavigationArea> areas, OrientedBox[] areaBoxes, float cellSize,
        out float originX, out float originZ, out int width, out int depth)
    {
        // Starting from inverted infinities lets minX > maxX mean that no box was added.
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var f in floors) Grow(f);
        for (int i = 0; i < areas.Count; i++)
            if (areas[i].BakeFloor) Grow(areaBoxes[i]);
        originX = originZ = 0;
        width = depth = 0;
        if (minX > maxX) return false;
        // Column borders fall on multiples of the cell size, with a spare column before the floor
        // and at least one after it. For cell size 0.25 and a floor from 0.6 to 2.1, the origin is
        // 0.25 and the width is 9: the floor ends in column 7 and column 8 stays empty.
        originX = MathF.Floor(minX / cellSize) * cellSize - cellSize;
        originZ = MathF.Floor(minZ / cellSize) * cellSize - cellSize;
        width = (int)MathF.Ceiling((maxX - originX) / cellSize) + 1;
        depth = (int)MathF.Ceiling((maxZ - originZ) / cellSize) + 1;
        return true;

        void Grow(in OrientedBox b)
        {
            minX = MathF.Min(minX, b.Min.X); minZ = MathF.Min(minZ, b.Min.Z);
            maxX = MathF.Max(maxX, b.Max.X); maxZ = MathF.Max(maxZ, b.Max.Z);
        }
    }

    /// <summary>
    /// The single 0 is the start array for zero columns, which always has one entry more than there
    /// are columns.
    /// </summary>
    private static NavigationMesh Empty(float cellSize, NavigationArea[] areas) =>
        new(cellSize, 0, 0, 0, 0, [0], [], [], [], [], [], areas);

    /// <summary>
    /// Each column is sampled at its centre only, so a face that covers part of a square but misses
    /// the centre adds nothing there. Both index ranges include their upper end.
    /// </summary>
    private static void AddFaceCandidates(BakeGrid grid, in OrientedBox box, bool top, float minNormalY, List<(int, float)> candidates)
    {
        if (!box.TryHorizontalFace(top, minNormalY, out var normal, out var faceCenter, out int axis)) return;
        grid.CentersWithin(box.Min.X, box.Max.X, true, out int x0, out int x1);
        grid.CentersWithin(box.Min.Z, box.Max.Z, false, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                if (box.TryFaceHeight(normal, faceCenter, axis, grid.CenterX(x), grid.CenterZ(z), out float h))
                    candidates.Add((z * grid.Width + x, h));
    }

    /// <summary>
    /// A surface is lost when a solid fills the line above its centre up to an agent's height, or fills any
    /// of its square above step height: a wall thinner than a cell still cuts the floor in two, while the
    /// next stair tread does not block the one below.
    /// </summary>
    private static void MarkBlocked(BakeGrid grid, in OrientedBox box, int[] start, List<float> heights, bool[] blocked,
        float agentHeight, float stepHeight)
    {
        // Obstacles are gathered by the squares they overlap, not by covered centres as floors
        // are, so a thin wall between two centres is still tested.
        grid.SquaresOverlapping(box.Min.X, box.Max.X, true, out int x0, out int x1);
        grid.SquaresOverlapping(box.Min.Z, box.Max.Z, false, out int z0, out int z1);
        float half = grid.CellSize * 0.5f;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int col = z * grid.Width + x;
                for (int i = start[col]; i < start[col + 1]; i++)
                {
                    if (blocked[i]) continue;
                    float h = heights[i];
                    // Cheap rejection by height before the overlap tests: the box ends at or below
                    // the clearance start, or begins at or above the agent's head.
                    if (box.Max.Y <= h + ClearanceStart || box.Min.Y >= h + agentHeight) continue;
                    float cx = grid.CenterX(x), cz = grid.CenterZ(z);
                    // For an agent height of 1.8 the half length is 0.89, centred 0.91 above the
                    // surface, so the line spans 0.02 to 1.8.
                    float lineHalf = (agentHeight - ClearanceStart) * 0.5f;
                    if (box.Overlaps(new Vector3(cx, h + ClearanceStart + lineHalf, cz), new Vector3(0, lineHalf, 0), TouchTolerance))
                    {
                        blocked[i] = true;
                        continue;
                    }
                    // With agent height 1.8 and step height 0.4 this volume spans 0.4 to 1.8 above
                    // the surface, so a tread rising 0.3 next to it stays below. When the step
                    // height reaches the agent height nothing is left to test, and the line alone
                    // decides.
                    float upperHalf = (agentHeight - stepHeight) * 0.5f;
                    if (upperHalf > 0 && box.Max.Y > h + stepHeight
                        && box.Overlaps(new Vector3(cx, h + stepHeight + upperHalf, cz), new Vector3(half, upperHalf, half), TouchTolerance))
                        blocked[i] = true;
                }
            }
        }
    }

    private static int[] Link(BakeGrid grid, int[] start, float[] heights, float stepHeight)
    {
        int n = heights.Length;
        var links = new int[n * 4];
        // Each cell has four slots at c * 4 + direction. Those left at -1 mean no neighbour, which
        // covers the grid border and drops higher than a step.
        Array.Fill(links, -1);
        for (int z = 0; z < grid.Depth; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                int col = z * grid.Width + x;
                for (int c = start[col]; c < start[col + 1]; c++)
                {
                    for (int d = 0; d < 4; d++)
                    {
                        int nx = x + (d == NavigationMesh.DirPosX ? 1 : d == NavigationMesh.DirNegX ? -1 : 0);
                        int nz = z + (d == NavigationMesh.DirPosZ ? 1 : d == NavigationMesh.DirNegZ ? -1 : 0);
                        if ((uint)nx >= (uint)grid.Width || (uint)nz >= (uint)grid.Depth) continue;
                        int ncol = nz * grid.Width + nx;
                        int best = -1;
                        float bestDh = float.PositiveInfinity;
                        for (int m = start[ncol]; m < start[ncol + 1]; m++)
                        {
                            float dh = MathF.Abs(heights[m] - heights[c]);
                            // The surface closest in height wins; on an exact tie the strict
                            // comparison keeps the lower one, which comes first in the column.
                            if (dh <= stepHeight && dh < bestDh) { bestDh = dh; best = m; }
                        }
                        links[c * 4 + d] = best;
                    }
                }
            }
        }
        // A link holds only when both ends choose each other, so a walk out and back lands where it began.
        var symmetric = new int[n * 4];
        // One-sided choices arise when a surface has two others within a step in the same column.
        // With step height 0.5, a cell at 0 picks a neighbour at 0.5, but that neighbour prefers
        // the surface at 0.95 over the first cell, so the link from 0 is dropped.
        for (int c = 0; c < n; c++)
            for (int d = 0; d < 4; d++)
            {
                int m = links[c * 4 + d];
                symmetric[c * 4 + d] = m >= 0 && links[m * 4 + NavigationMesh.Opposite(d)] == c ? m : -1;
            }
        return symmetric;
    }

    /// <summary>
    /// Chamfer distance (2 per straight step, 3 per diagonal) from the nearest cell that lacks a neighbour.
    /// A cell stays when its centre lies at least the agent's radius from that edge, the edge being taken
    /// half a cell beyond the last cell: a blocked square holds any part of a wall, so that estimate never
    /// lets an agent's centre closer than its radius.
    /// </summary>
    private static bool[] Erode(BakeGrid grid, int[] start, float[] heights, int[] links, float agentRadius)
    {
        int n = heights.Length;
        var dist = new int[n];
        for (int c = 0; c < n; c++)
        {
            bool edge = links[c * 4] < 0 || links[c * 4 + 1] < 0 || links[c * 4 + 2] < 0 || links[c * 4 + 3] < 0;
            // A quarter of the integer range stands for not reached yet and leaves room to add 2
            // or 3 without overflow.
            dist[c] = edge ? 0 : int.MaxValue / 4;
        }

        // Two sweeps are enough because each reads only columns it has already visited: this one
        // the -X column and the three in the -Z row, the second their mirror images. Changing the
        // scan direction without the Relax directions would read unsettled distances.
        for (int z = 0; z < grid.Depth; z++)
            for (int x = 0; x < grid.Width; x++)
            {
                int col = z * grid.Width + x;
                for (int c = start[col]; c < start[col + 1]; c++)
                {
                    Relax(c, NavigationMesh.DirNegX, NavigationMesh.DirNegZ);
                    Relax(c, NavigationMesh.DirNegZ, NavigationMesh.DirPosX);
                }
            }
        for (int z = grid.Depth - 1; z >= 0; z--)
            for (int x = grid.Width - 1; x >= 0; x--)
            {
                int col = z * grid.Width + x;
                for (int c = start[col]; c < start[col + 1]; c++)
                {
                    Relax(c, NavigationMesh.DirPosX, NavigationMesh.DirPosZ);
                    Relax(c, NavigationMesh.DirPosZ, NavigationMesh.DirNegX);
                }
            }

        var keep = new bool[n];
        // A distance d puts the centre d / 2 + 0.5 cells from the edge. For radius 0.4 and cell
        // size 0.2 the threshold is 2.999: distance 2 (0.3 away) goes, distance 3 (0.4) stays. The
        // small subtraction keeps rounding from dropping a cell exactly at the radius. A radius of
        // half a cell or less removes nothing.
        float needed = 2f * (agentRadius / grid.CellSize - 0.5f) - 1e-3f;
        for (int c = 0; c < n; c++) keep[c] = dist[c] >= needed;
        return keep;

        // Neighbours are found through links, not grid positions, so distances never leak between
        // storeys. The diagonal is reached by way of the straight neighbour and is skipped when
        // that one is missing.
        void Relax(int c, int straight, int turn)
        {
            int s = links[c * 4 + straight];
            if (s < 0) return;
            if (dist[s] + 2 < dist[c]) dist[c] = dist[s] + 2;
            int d = links[s * 4 + turn];
            if (d >= 0 && dist[d] + 3 < dist[c]) dist[c] = dist[d] + 3;
        }
    }

    private static void Compact(BakeGrid grid, bool[] keep, ref int[] start, ref float[] heights, ref int[] links,
        out int[] cellX, out int[] cellZ)
    {
        int n = heights.Length;
        var remap = new int[n];
        int count = 0;
        // Kept cells are numbered in their old order, so flags true, false, true give 0, -1, 1.
        // The copy loop below walks the cells in the same order, which is why next always equals
        // the cell's new number.
        for (int c = 0; c < n; c++) remap[c] = keep[c] ? count++ : -1;

        var newStart = new int[grid.Columns + 1];
        var newHeights = new float[count];
        var newLinks = new int[count * 4];
        cellX = new int[count];
        cellZ = new int[count];
        int next = 0;
        for (int col = 0; col < grid.Columns; col++)
        {
            newStart[col] = next;
            for (int c = start[col]; c < start[col + 1]; c++)
            {
                if (!keep[c]) continue;
                newHeights[next] = heights[c];
                cellX[next] = col % grid.Width;
                cellZ[next] = col / grid.Width;
                for (int d = 0; d < 4; d++)
                {
                    int l = links[c * 4 + d];
                    // A link to a removed cell turns into -1 through the map, so the worn edge
                    // becomes the new border of the mesh.
                    newLinks[next * 4 + d] = l >= 0 ? remap[l] : -1;
                }
                next++;
            }
        }
        newStart[grid.Columns] = next;
        start = newStart;
        heights = newHeights;
        links = newLinks;
    }

    private static void MarkArea(BakeGrid grid, in OrientedBox box, ushort id, int[] start, float[] heights, ushort[] areaIds, float stepHeight)
    {
        grid.SquaresOverlapping(box.Min.X, box.Max.X, true, out int x0, out int x1);
        grid.SquaresOverlapping(box.Min.Z, box.Max.Z, false, out int z0, out int z1);
        float half = grid.CellSize * 0.5f;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int col = z * grid.Width + x;
                for (int c = start[col]; c < start[col + 1]; c++)
                {
                    // The probe covers the cell's whole square from the surface up to step height.
                    // An area box that only grazes the square still tags the cell, while one
                    // hanging higher than a step above the floor does not.
                    var probe = new Vector3(grid.CenterX(x), heights[c] + stepHeight * 0.5f, grid.CenterZ(z));
                    if (box.Overlaps(probe, new Vector3(half, stepHeight * 0.5f, half), TouchTolerance)) areaIds[c] = id;
                }
            }
    }

    /// <summary>
    /// Counts each column one slot ahead, then sums. Columns 0, 0, 2 out of three give counts 0, 2,
    /// 0, 1 and starts 0, 2, 2, 3: column 1 is empty because its start equals the next one.
    /// </summary>
    private static int[] ColumnStarts(List<int> sortedColumns, int columns)
    {
        var start = new int[columns + 1];
        foreach (int col in sortedColumns) start[col + 1]++;
        for (int i = 0; i < columns; i++) start[i + 1] += start[i];
        return start;
    }
}
