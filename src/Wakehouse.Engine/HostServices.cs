namespace Wakehouse.Engine;

/// <summary>
/// What the program that owns a host gives every scene it runs, one of each type: the game's run, the outside
/// services. They outlive scene loads with the host. A component asks for one by type when it wakes; nothing
/// is made on the way, so a service the program forgot is an error at once rather than a stand-in.
/// </summary>
public sealed class HostServices
{
    private readonly Dictionary<Type, object> byType = new();

    /// <summary>Puts <paramref name="service"/> in, in place of any other of its type.</summary>
    public void Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        byType[typeof(T)] = service;
    }

    /// <summary>The service of this type; throws when the program did not add one.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"this host has no {typeof(T).Name}: the program adds it before the first scene");

    /// <summary>The service of this type, or null when there is none.</summary>
    public T? TryGet<T>() where T : class => byType.TryGetValue(typeof(T), out var service) ? (T)service : null;
}
