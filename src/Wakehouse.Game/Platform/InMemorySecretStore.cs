namespace Wakehouse.Game.Platform;

/// <summary>
/// Secrets held in memory: for tests and for hosts without a data folder they last as long as the process.
/// A store that keeps them somewhere lasting derives from this one and writes the whole table in
/// <see cref="Keep"/> after each change; a change that could not be kept is undone.
/// </summary>
public class InMemorySecretStore : ISecretStore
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
        lock (gate)
        {
            bool had = secrets.TryGetValue(name, out var old);
            if (had && old == secret) return true;
            secrets[name] = secret;
            if (Keep(secrets)) return true;
            if (had) secrets[name] = old!;
            else secrets.Remove(name);
            return false;
        }
    }

    public bool Delete(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (!secrets.Remove(name, out var old)) return true;
            if (Keep(secrets)) return true;
            secrets[name] = old;
            return false;
        }
    }

    /// <summary>Puts back the secrets read from where they last; before any other call, as a constructor does.</summary>
    protected void Restore(IEnumerable<KeyValuePair<string, string>> kept)
    {
        lock (gate)
        {
            secrets.Clear();
            foreach (var (name, secret) in kept) secrets[name] = secret;
        }
    }

    /// <summary>Keeps the whole table after a change; false when it could not, and the change is undone. In memory there is nothing to do.</summary>
    protected virtual bool Keep(IReadOnlyDictionary<string, string> all) => true;
}
