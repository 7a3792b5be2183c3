namespace Wakehouse.Game.Platform;

/// <summary>
/// The device's secure credential storage: named secrets kept apart from the settings store, readable
/// only by the player's own account. A secret is never written to the log.
/// </summary>
public interface ISecretStore
{
    /// <summary>True when a non-empty secret is kept under <paramref name="name"/>.</summary>
    bool Has(string name);

    /// <summary>The secret kept under <paramref name="name"/>, or null when there is none.</summary>
    string? Get(string name);

    /// <summary>
    /// Keeps <paramref name="secret"/> under <paramref name="name"/>, replacing any earlier one. False when it
    /// could not be kept; the store then still holds what it held before.
    /// </summary>
    bool Set(string name, string secret);

    /// <summary>Forgets the secret under <paramref name="name"/>; false when the change could not be kept.</summary>
    bool Delete(string name);
}
