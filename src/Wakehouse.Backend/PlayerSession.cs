namespace Wakehouse.Backend;

/// <summary>A player whose session ticket the backend has checked: only <see cref="GameBackendService.Authenticate"/> makes one.</summary>
public readonly struct PlayerSession
{
    internal PlayerSession(string playerId) => PlayerId = playerId;

    /// <summary>Null only in the default value, which no call accepts.</summary>
    public string? PlayerId { get; }
}
