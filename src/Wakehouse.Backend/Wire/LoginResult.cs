namespace Wakehouse.Backend.Wire;

public sealed class LoginResult
{
    public required string PlayerId { get; init; }

    /// <summary>Proves the login to later requests; kept by the client, never logged.</summary>
    public required string SessionTicket { get; init; }

    public required DateTime SessionExpiresUtc { get; init; }

    /// <summary>True when this login made the account.</summary>
    public bool NewlyCreated { get; init; }

    public override string ToString() => $"logged in as {PlayerId}" + (NewlyCreated ? " (new account)" : "");
}
