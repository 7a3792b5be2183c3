/*
 * Keeps the scene tree and, for each object, a cached answer to whether it counts as active.
 * SetActive and SetParent end in RefreshActive, which recomputes that cache from parent to child
 * and tells the host's lifecycle about objects already live. A new object starts with the cache
 * false and not live, so RefreshActive has to run before GoLive, which wakes what the cache marks
 * active. Component searches walk the same links and skip destroyed entries.
 */
using System.Numerics;

namespace Wakehouse.Engine;

/// <summary>A node of the scene: name, tag, layer, active flag, parent and ordered children, components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Cached result for the whole parent chain, false until the first RefreshActive.
    /// </summary>
    private bool activeInHierarchy;
    private int layer;

    internal SceneObject(GameHost host, string name)
    {
        Host = host;
        Name = name;
        Transform = new Transform(this);
    }

    public GameHost Host { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    internal List<SceneObject> ChildList => children;
    public IReadOnlyList<Component> Components => components;
    internal List<Component> ComponentList => components;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }
    internal bool IsLiveInScene { get; set; }

    /// <summary>Layer 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            // The cast folds both bounds into one test: -1 becomes 4294967295 and fails just as 32
            // does.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers run from 0 to 31");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public SceneObject this[int childIndex] => children[childIndex];

    public int ChildCount => children.Count;

    /// <summary>
    /// Under an inactive parent this changes the own flag alone: the combined state stays false and
    /// no lifecycle call follows.
    /// </summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshActive();
    }

    /// <summary>
    /// Adds the object after the new parent's other children, or to the host's roots when null.
    /// With keepWorldPose false the local values are left alone. Passing the current parent changes
    /// nothing, not even the order.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPose = true)
    {
        if (newParent == Parent) return;
        if (newParent != null)
        {
            if (newParent.Host != Host) throw new InvalidOperationException("objects of two hosts cannot be joined");
            // The walk starts at newParent itself, so an object cannot become its own parent
            // either; a loop would keep upward walks from ending.
            for (var p = newParent; p != null; p = p.Parent)
                if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        }

        // Read before the links change, because afterwards the world values would be worked out
        // against the new parent.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;

        if (Parent != null) Parent.children.Remove(this);
        else Host.RemoveRoot(this);
        Parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        else Host.AddRoot(this);

        Transform.ForceStale();
        if (keepWorldPose)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            if (newParent != null)
            {
                // The local scale is the world scale divided by the parent's: 2 under a parent of
                // 4 gives 0.5. A zero axis gives 0 instead of infinity or NaN.
                var ps = newParent.Transform.LossyScale;
                Transform.LocalScale = new Vector3(
                    ps.X == 0 ? 0 : worldScale.X / ps.X,
                    ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                    ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            }
            else Transform.LocalScale = worldScale;
        }
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    /// <summary>
    /// Both checks come before any change, so a refused component leaves the object as it was. On
    /// an inactive or not yet live object the component is registered but not activated here.
    /// </summary>
    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed");
        if (c.SceneObjectOrNull != null) throw new InvalidOperationException("a component belongs to one object");
        c.SceneObjectOrNull = this;
        components.Add(c);
        Host.RegisterComponent(c);
        if (activeInHierarchy && IsLiveInScene) Host.Lifecycle.Activate(c);
    }

    /// <summary>
    /// T may be an interface; the earliest added match wins. Destroyed components can still be
    /// listed and are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This object's component, else the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, as nothing below it can be
        // active either.
        if (!includeInactive && !activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>A direct or deeper child by path, "Head/Jaw".</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // The first child of a name is taken without going back: if the first of two "Head"
            // children lacks "Jaw", the result is null even when the second has one.
            SceneObject? next = null;
            foreach (var child in current.children)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    public void Destroy() => Host.Destroy(this);

    /// <summary>
    /// For an object in no list yet: it is not taken out of the roots or a former parent, and its
    /// active state is not refreshed here.
    /// </summary>
    internal void SetParentForCreate(SceneObject parent)
    {
        if (parent.IsDestroyed) throw new InvalidOperationException($"'{parent.Name}' has been destroyed");
        Parent = parent;
        parent.children.Add(this);
        Transform.ForceStale();
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    /// <summary>
    /// Unlinks this object alone; its children stay attached to it.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (Parent != null) Parent.children.Remove(this);
        else Host.RemoveRoot(this);
        Parent = null;
    }

    /// <summary>
    /// Reads the parent's cached state, so a parent must be updated before its children. An
    /// unchanged result ends the descent, because nothing above the children has changed for them.
    /// </summary>
    internal void RefreshActive()
    {
        bool shouldBe = activeSelf && (Parent == null || Parent.activeInHierarchy) && !IsDestroyed;
        if (shouldBe == activeInHierarchy) return;
        activeInHierarchy = shouldBe;
        if (IsLiveInScene)
        {
            if (shouldBe) Host.Lifecycle.ObjectActivated(this);
            else Host.Lifecycle.ObjectDeactivated(this);
        }
        for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    /// <summary>Makes a freshly built subtree part of the running scene and wakes what is active in it.</summary>
    internal void GoLive()
    {
        // Set before the wake-up call, so a component added during that call passes the check in
        // Attach and is activated at once.
        IsLiveInScene = true;
        if (activeInHierarchy) Host.Lifecycle.ObjectActivated(this);
        for (int i = 0; i < children.Count; i++) children[i].GoLive();
    }

    public override string ToString() => Name;
}

/// <summary>
/// Both can be called on a null reference. An object with DestroyPending set still exists until
/// IsDestroyed is set.
/// </summary>
public static class SceneObjectExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists(this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public static bool Exists(this Component? c) => c != null && !c.IsDestroyed;
}
