namespace Wakehouse.Backend.Wire;

public sealed class RegisterResult
{
    /// <summary>The backend's id of the new account.</summary>
    public required string PlayerId { get; init; }

    public required string UserName { get; init; }

    /// <summary>The registration logged the new account in; kept by the client, never logged.</summary>
    public required string SessionTicket { get; init; }

    public required DateTime SessionExpiresUtc { get; init; }

    public override string ToString() => $"registered '{UserName}' as {PlayerId}";
}
