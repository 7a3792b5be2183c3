namespace Wakehouse.Backend;

/// <summary>A password as the backend keeps it: a slow hash of it with its own salt and rounds, never the password itself.</summary>
public sealed class PasswordHash(int iterations, byte[] salt, byte[] hash)
{
    public int Iterations { get; } = iterations;
    public byte[] Salt { get; } = salt;
    public byte[] Hash { get; } = hash;
}
