namespace Wakehouse.Engine;

/// <summary>Templates, sound clips and other assets "loaded from the resources by name".</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> items = new(StringComparer.Ordinal);

    public void Register(string name, object resource) => items[name] = resource;

    public bool Contains(string name) => items.ContainsKey(name);

    /// <summary>The resource of that name when it exists and is a <typeparamref name="T"/>; none otherwise.</summary>
    public T? Load<T>(string name) where T : class =>
        items.TryGetValue(name, out var item) ? item as T : null;

    public IEnumerable<string> Names => items.Keys;
}

/// <summary>A recipe that builds a subtree of scene objects; instantiated by name through the resources.</summary>
public sealed class SceneTemplate(string name, Func<GameHost, SceneObject> build)
{
    public string Name { get; } = name;

    public SceneObject Build(GameHost host) => build(host);
}
