namespace Wakehouse.Game.Platform;

/// <summary>Secrets that last as long as the process: for tests and for hosts without a data folder.</summary>
public sealed class InMemorySecretStore : ISecretStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, string> secrets = new(StringComparer.Ordinal);

    public bool Has(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate) return secrets.TryGetValue(name, out var s) && s.Length > 0;
    }

    public string? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate) return secrets.TryGetValue(name, out var s) ? s : null;
    }

    public bool Set(string name, string secret)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(secret);
        lock (gate) secrets[name] = secret;
        return true;
    }

    public bool Delete(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate) secrets.Remove(name);
        return true;
    }
}
