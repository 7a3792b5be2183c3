using System.Numerics;

namespace Wakehouse.Engine.Navigation;

/// <summary>
/// The walkable height field of a scene: a grid of square columns, each holding the surfaces an agent can
/// stand on (several where storeys overlap). Neighbouring cells are linked in the four grid directions
/// (+X, +Z, -X, -Z) when an agent can step from one to the other.
/// </summary>
public sealed class NavigationMesh
{
    internal const int DirPosX = 0, DirPosZ = 1, DirNegX = 2, DirNegZ = 3;

    // Cells are looked up from their column; a query that starts from a point steps through columns from there.
    private readonly int[] columnStart;
    private readonly NavigationArea[] areas;

    internal NavigationMesh(float cellSize, float originX, float originZ, int width, int depth, int[] columnStart,
        float[] heights, int[] cellX, int[] cellZ, int[] links, ushort[] areaIds, NavigationArea[] areas)
    {
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        this.columnStart = columnStart;
        Heights = heights;
        CellX = cellX;
        CellZ = cellZ;
        Links = links;
        AreaIds = areaIds;
        this.areas = areas;
        AreaPassable = new bool[areas.Length + 1];
        AreaPassable[0] = true;
        for (int i = 0; i < areas.Length; i++) AreaPassable[i + 1] = areas[i].Passable;
    }

    public float CellSize { get; }
    public float OriginX { get; }
    public float OriginZ { get; }

    /// <summary>Columns along X.</summary>
    public int Width { get; }

    /// <summary>Columns along Z.</summary>
    public int Depth { get; }

    public int CellCount => Heights.Length;

    /// <summary>The closable areas the mesh was baked with; cells carry an area's index plus one.</summary>
    public IReadOnlyList<NavigationArea> Areas => areas;

    internal float[] Heights { get; }
    internal int[] CellX { get; }
    internal int[] CellZ { get; }
    internal int[] Links { get; }
    internal ushort[] AreaIds { get; }

    /// <summary>Whether an area id may be entered, indexed by id; id 0 (no area) always may.</summary>
    internal bool[] AreaPassable { get; }

    /// <summary>The centre of a cell's top surface.</summary>
    public Vector3 CellCenter(int cell) =>
        new(OriginX + (CellX[cell] + 0.5f) * CellSize, Heights[cell], OriginZ + (CellZ[cell] + 0.5f) * CellSize);

    /// <summary>The closable area a cell lies in, or null.</summary>
    public NavigationArea? CellArea(int cell) => AreaIds[cell] == 0 ? null : areas[AreaIds[cell] - 1];

    /// <summary>The cell an agent reaches by stepping one column in a direction (0 +X, 1 +Z, 2 -X, 3 -Z), or -1.</summary>
    public int Neighbour(int cell, int direction) => Links[cell * 4 + direction];

    internal void RefreshAreas()
    {
        for (int i = 0; i < areas.Length; i++) AreaPassable[i + 1] = areas[i].Passable;
    }

    internal bool IsPassable(int cell, int allowedArea)
    {
        int id = AreaIds[cell];
        return id == 0 || id == allowedArea || AreaPassable[id];
    }

    internal static int Opposite(int direction) => (direction + 2) & 3;

    internal static int DirectionX(int step) => step > 0 ? DirPosX : DirNegX;

    internal static int DirectionZ(int step) => step > 0 ? DirPosZ : DirNegZ;

    internal bool CellContainsColumn(int cell, float x, float z) =>
        (int)MathF.Floor((x - OriginX) / CellSize) == CellX[cell] && (int)MathF.Floor((z - OriginZ) / CellSize) == CellZ[cell];

    /// <summary>
    /// How far a point is from standing on a cell: the horizontal distance to the cell's square, and a
    /// vertical distance that is 0 for a point up to one agent height above the surface (a body's centre or
    /// head stands on the floor beneath it).
    /// </summary>
    internal float StandingDistance(int cell, Vector3 p, float agentHeight)
    {
        float half = CellSize * 0.5f;
        float dx = MathF.Max(MathF.Abs(p.X - (OriginX + (CellX[cell] + 0.5f) * CellSize)) - half, 0f);
        float dz = MathF.Max(MathF.Abs(p.Z - (OriginZ + (CellZ[cell] + 0.5f) * CellSize)) - half, 0f);
        float dy = p.Y - Heights[cell];
        float vertical = dy < 0 ? -dy : MathF.Max(dy - agentHeight, 0f);
        return MathF.Sqrt(dx * dx + dz * dz + vertical * vertical);
    }

    /// <summary>
    /// The cell nearest to a point by <see cref="StandingDistance"/>, within <paramref name="maxDistance"/>;
    /// with <paramref name="labels"/> set, only cells whose label equals <paramref name="label"/>. -1 when none.
    /// Searches rings of columns outwards and stops once no farther ring can hold a nearer cell.
    /// </summary>
    internal int FindNearest(Vector3 p, float maxDistance, float agentHeight, int[]? labels, int label, out float distance)
    {
        distance = float.PositiveInfinity;
        if (CellCount == 0) return -1;
        int cx = Math.Clamp((int)MathF.Floor((p.X - OriginX) / CellSize), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - OriginZ) / CellSize), 0, Depth - 1);
        int best = -1;
        int maxRing = Math.Max(Width, Depth);
        for (int r = 0; r <= maxRing; r++)
        {
            float ringNearest = (r - 1) * CellSize;
            if (ringNearest > distance || ringNearest > maxDistance) break;
            int z0 = cz - r, z1 = cz + r;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, Depth - 1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int stepX = edgeRow || r == 0 ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += stepX)
                {
                    if ((uint)x >= (uint)Width) continue;
                    int col = z * Width + x;
                    for (int c = columnStart[col]; c < columnStart[col + 1]; c++)
                    {
                        if (labels != null && labels[c] != label) continue;
                        float d = StandingDistance(c, p, agentHeight);
                        if (d < distance) { distance = d; best = c; }
                    }
                }
            }
        }
        if (distance > maxDistance) { distance = float.PositiveInfinity; return -1; }
        return best;
    }

    /// <summary>The point of a cell's square nearest to <paramref name="p"/>, on the surface.</summary>
    internal Vector3 ClosestPointInCell(int cell, Vector3 p)
    {
        // A hair inside the square, so the point's column is never in doubt.
        float half = CellSize * 0.5f - CellSize * 1e-3f;
        float cx = OriginX + (CellX[cell] + 0.5f) * CellSize;
        float cz = OriginZ + (CellZ[cell] + 0.5f) * CellSize;
        float x = Math.Clamp(p.X, cx - half, cx + half);
        float z = Math.Clamp(p.Z, cz - half, cz + half);
        return new Vector3(x, SurfaceHeight(cell, x, z), z);
    }

    /// <summary>
    /// The surface height at (x, z) near a cell, blended with its linked neighbours so that a flight of
    /// steps reads as a slope under an agent's feet.
    /// </summary>
    internal float SurfaceHeight(int cell, float x, float z)
    {
        float fx = (x - OriginX) / CellSize - (CellX[cell] + 0.5f);
        float fz = (z - OriginZ) / CellSize - (CellZ[cell] + 0.5f);
        fx = Math.Clamp(fx, -0.5f, 0.5f);
        fz = Math.Clamp(fz, -0.5f, 0.5f);
        int dirX = fx >= 0 ? DirPosX : DirNegX;
        int dirZ = fz >= 0 ? DirPosZ : DirNegZ;
        float h00 = Heights[cell];
        int nx = Links[cell * 4 + dirX];
        int nz = Links[cell * 4 + dirZ];
        float hx = nx >= 0 ? Heights[nx] : h00;
        float hz = nz >= 0 ? Heights[nz] : h00;
        int nxz = nx >= 0 ? Links[nx * 4 + dirZ] : nz >= 0 ? Links[nz * 4 + dirX] : -1;
        float hxz = nxz >= 0 ? Heights[nxz] : hx + hz - h00;
        float wx = MathF.Abs(fx), wz = MathF.Abs(fz);
        float near = h00 + (hx - h00) * wx;
        float far = hz + (hxz - hz) * wx;
        return near + (far - near) * wz;
    }

    /// <summary>
    /// Walks a straight line over the surface from <paramref name="a"/> (standing on <paramref name="startCell"/>)
    /// towards <paramref name="b"/>, column by column through the links. False when the line leaves the mesh or,
    /// with <paramref name="checkAreas"/>, enters a closed area other than <paramref name="allowedArea"/>.
    /// A line through the exact corner of four columns needs both ways round the corner.
    /// </summary>
    internal bool Walk(Vector3 a, int startCell, Vector3 b, bool checkAreas, int allowedArea, out int endCell)
    {
        endCell = startCell;
        float x0 = (a.X - OriginX) / CellSize, z0 = (a.Z - OriginZ) / CellSize;
        float x1 = (b.X - OriginX) / CellSize, z1 = (b.Z - OriginZ) / CellSize;
        int ix = CellX[startCell], iz = CellZ[startCell];
        int tx = (int)MathF.Floor(x1), tz = (int)MathF.Floor(z1);
        float dx = x1 - x0, dz = z1 - z0;
        int stepX = tx > ix ? 1 : tx < ix ? -1 : 0;
        int stepZ = tz > iz ? 1 : tz < iz ? -1 : 0;
        float tDeltaX = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX == 0 ? float.PositiveInfinity : MathF.Max(0f, (stepX > 0 ? ix + 1 - x0 : x0 - ix) * tDeltaX);
        float tMaxZ = stepZ == 0 ? float.PositiveInfinity : MathF.Max(0f, (stepZ > 0 ? iz + 1 - z0 : z0 - iz) * tDeltaZ);
        int dirX = DirectionX(stepX), dirZ = DirectionZ(stepZ);
        int cur = startCell;
        int guard = Math.Abs(tx - ix) + Math.Abs(tz - iz) + 2;
        while ((ix != tx || iz != tz) && guard-- > 0)
        {
            bool moveX = iz == tz || (ix != tx && tMaxX < tMaxZ - 1e-6f);
            bool moveZ = ix == tx || (iz != tz && tMaxZ < tMaxX - 1e-6f);
            if (!moveX && !moveZ)
            {
                int viaX = Links[cur * 4 + dirX];
                int viaZ = Links[cur * 4 + dirZ];
                if (viaX < 0 || viaZ < 0) return false;
                int diag = Links[viaX * 4 + dirZ];
                if (diag < 0 || diag != Links[viaZ * 4 + dirX]) return false;
                if (checkAreas && (!IsPassable(viaX, allowedArea) || !IsPassable(viaZ, allowedArea) || !IsPassable(diag, allowedArea))) return false;
                cur = diag;
                ix += stepX; iz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
                continue;
            }
            if (moveX)
            {
                cur = Links[cur * 4 + dirX];
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cur = Links[cur * 4 + dirZ];
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (cur < 0) return false;
            if (checkAreas && !IsPassable(cur, allowedArea)) return false;
        }
        if (ix != tx || iz != tz) return false;
        endCell = cur;
        return true;
    }
}
