using System.Numerics;

namespace Wakehouse.Engine.Navigation;

/// <summary>
/// The navigation mesh of the scene and the agents that walk it. The mesh is baked when a scene has
/// loaded (and again on <see cref="Bake"/>); agents move after the per-frame callbacks, on game time.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavigationAgent> agents = new();
    private NavigationPathfinder? pathfinder;
    private int areaVersion;
    private int refreshedVersion;

    public NavigationSystem(GameHost host) : base(host) { }

    /// <summary>Side of a column of the height field, in metres.</summary>
    public float CellSize { get; set; } = 0.2f;

    public float AgentRadius { get; set; } = 0.3f;

    /// <summary>Headroom an agent needs above a surface.</summary>
    public float AgentHeight { get; set; } = 1.7f;

    /// <summary>The highest rise between neighbouring cells that an agent steps up or down.</summary>
    public float StepHeight { get; set; } = 0.35f;

    /// <summary>Steepest walkable top face, in degrees from level.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>How far from the mesh a path may start or an agent may be put on it, in metres.</summary>
    public float SnapDistance { get; set; } = 2f;

    /// <summary>The baked mesh; null before the first bake and after the scene is unloaded.</summary>
    public NavigationMesh? Mesh => pathfinder?.Mesh;

    /// <summary>Rises whenever an area turns passable or impassable; agents re-plan on a change.</summary>
    public int AreaVersion => areaVersion;

    public IReadOnlyList<NavigationAgent> Agents => agents;

    /// <summary>Bakes the mesh from the scene as it stands; agents under way re-plan on it.</summary>
    public void Bake()
    {
        if (!(CellSize > 0)) throw new InvalidOperationException("the cell size is a positive number of metres");
        var mesh = NavigationMeshBuilder.Build(Host.Roots, CellSize, AgentRadius, AgentHeight, StepHeight, MaxSlope);
        pathfinder = new NavigationPathfinder(mesh, AgentHeight);
        refreshedVersion = areaVersion;
    }

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/>. A destination off the mesh or beyond a
    /// closed area gives the path to the nearest point that can be reached (status Partial when it is the
    /// closed area or a separate part of the mesh that stands in the way). False, with status Invalid, when
    /// there is no mesh or the start lies farther than <see cref="SnapDistance"/> from it.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        int start = LocateCell(from, SnapDistance);
        return start >= 0 && FindPath(from, start, to, path);
    }

    /// <summary>
    /// The point of the mesh nearest to <paramref name="point"/> within <paramref name="maxDistance"/>. A point up
    /// to an agent's height above a surface counts as standing on it, so a body's centre finds the floor beneath.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 position)
    {
        position = point;
        int cell = LocateCell(point, maxDistance);
        if (cell < 0) return false;
        position = pathfinder!.Mesh.ClosestPointInCell(cell, point);
        return true;
    }

    /// <summary>The mesh's cell nearest to a point within <paramref name="maxDistance"/>, or -1.</summary>
    public int CellAt(Vector3 point, float maxDistance = 1f) => LocateCell(point, maxDistance);

    /// <summary>The number of cells the mesh has: the length a distance field needs.</summary>
    public int CellCount => pathfinder?.Mesh.CellCount ?? 0;

    /// <summary>
    /// The walking distance in metres from a point to every cell of the mesh, in eight directions (a diagonal
    /// step only where both of its straight steps are open), through open areas only; unreachable cells get
    /// infinity. <paramref name="into"/> must hold <see cref="CellCount"/> values. False when the point is off the mesh.
    /// </summary>
    public bool WalkingDistances(Vector3 from, float[] into) => WalkingDistances(from, into, null);

    /// <summary>
    /// As <see cref="WalkingDistances(Vector3, float[])"/>, entering only the cells that <paramref name="may"/>
    /// allows at the distance they would be reached: a walk that must keep ahead of something.
    /// </summary>
    public bool WalkingDistances(Vector3 from, float[] into, Func<int, float, bool>? may)
    {
        Array.Fill(into, float.PositiveInfinity);
        int start = LocateCell(from, SnapDistance);
        if (start < 0 || pathfinder == null) return false;
        if (refreshedVersion != areaVersion)
        {
            pathfinder.RefreshAreas();
            refreshedVersion = areaVersion;
        }
        var mesh = pathfinder.Mesh;
        float straight = mesh.CellSize, diagonal = mesh.CellSize * MathF.Sqrt(2f);
        frontier.Clear();
        into[start] = 0f;
        frontier.Enqueue(start, 0f);
        while (frontier.TryDequeue(out int c, out float d))
        {
            if (d > into[c]) continue;
            for (int dir = 0; dir < 4; dir++)
            {
                int n = mesh.Neighbour(c, dir);
                if (n < 0 || !mesh.IsPassable(n, 0)) continue;
                Reach(n, d + straight);
                // the diagonal between this direction and the next, when both ways round are open
                int m = mesh.Neighbour(n, (dir + 1) & 3);
                int side = mesh.Neighbour(c, (dir + 1) & 3);
                if (m >= 0 && side >= 0 && mesh.Neighbour(side, dir) == m && mesh.IsPassable(m, 0) && mesh.IsPassable(side, 0)) Reach(m, d + diagonal);
            }
        }
        return true;

        void Reach(int cell, float distance)
        {
            if (distance >= into[cell] || (may != null && !may(cell, distance))) return;
            into[cell] = distance;
            frontier.Enqueue(cell, distance);
        }
    }

    private readonly PriorityQueue<int, float> frontier = new();

    internal int LocateCell(Vector3 point, float maxDistance)
    {
        if (pathfinder == null) return -1;
        return pathfinder.Mesh.FindNearest(point, maxDistance, AgentHeight, null, 0, out _);
    }

    internal bool FindPath(Vector3 from, int startCell, Vector3 to, NavPath path)
    {
        if (pathfinder == null) return false;
        if (refreshedVersion != areaVersion)
        {
            pathfinder.RefreshAreas();
            refreshedVersion = areaVersion;
        }
        return pathfinder.FindPath(from, startCell, to, path);
    }

    internal void AreaChanged() => areaVersion++;

    internal void Register(NavigationAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Unregister(NavigationAgent agent) => agents.Remove(agent);

    protected internal override void LateFrame(float dt)
    {
        if (!(dt > 0)) return;
        for (int i = 0; i < agents.Count; i++) agents[i].Step(dt);
    }

    protected internal override void SceneUnloading() => pathfinder = null;

    protected internal override void SceneLoaded() => Bake();
}
