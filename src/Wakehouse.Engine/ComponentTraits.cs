/*
 * Finds by reflection a component type's order and which frame callbacks it overrides, and caches
 * the answer per type. Of builds an entry on the first request, and later requests share that
 * read-only object.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Wakehouse.Engine;

/// <summary>What a component type overrides, looked up once per type so the frame loop calls only real work.</summary>
internal sealed class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    public int ExecutionOrder { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }

    public static ComponentTraits Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTraits
    {
        ExecutionOrder = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
        HasUpdate = Overrides(t, nameof(Component.Update)),
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
    });

    private static bool Overrides(Type t, string name)
    {
        // DeclaringType names the class of the most derived override, so one inherited from an
        // intermediate base counts too.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
