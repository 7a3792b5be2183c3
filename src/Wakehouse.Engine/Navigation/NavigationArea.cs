using System.Numerics;

namespace Wakehouse.Engine.Navigation;

/// <summary>
/// A closable stretch of the navigation mesh: a doorway, the opening behind a sliding bookshelf, a gap a
/// plank will bridge. The box (by this object's transform) is read when the mesh is baked; the cells in it
/// are passable exactly while <see cref="Passable"/> holds, and agents re-plan when that changes.
/// The colliders of this object and its descendants (a door leaf, the shelf itself) are left out of the
/// bake: the area, not their shape, decides whether agents pass.
/// </summary>
public sealed class NavigationArea : Component
{
    private bool open;
    private bool locked;
    private bool agentsCanOpen = true;

    /// <summary>Centre of the box in this object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Full size of the box in local units; it should reach from the floor upwards.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>
    /// The bake lays a walkable floor across the bottom of the box, where no collider stands yet: the gap
    /// whose bridge only appears when the plank is placed.
    /// </summary>
    public bool BakeFloor { get; set; }

    public bool Open
    {
        get => open;
        set => Change(ref open, value);
    }

    public bool Locked
    {
        get => locked;
        set => Change(ref locked, value);
    }

    /// <summary>
    /// Agents open it on their way while it is closed and not locked: true for an ordinary door, false for
    /// what only a solved puzzle opens (the bookshelf, the gap).
    /// </summary>
    public bool AgentsCanOpen
    {
        get => agentsCanOpen;
        set => Change(ref agentsCanOpen, value);
    }

    public bool Passable => open || (agentsCanOpen && !locked);

    private void Change(ref bool field, bool value)
    {
        if (field == value) return;
        bool before = Passable;
        field = value;
        if (before != Passable && SceneObjectOrNull != null) Host.Navigation.AreaChanged();
    }
}
