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
