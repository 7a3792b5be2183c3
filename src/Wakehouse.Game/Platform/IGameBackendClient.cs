namespace Wakehouse.Game.Platform;

/// <summary>The online game backend: accounts, statistics and leaderboards. Completions arrive on the main thread.</summary>
public interface IGameBackendClient
{
    /// <summary>Answered at once, from what the client already knows.</summary>
    bool IsClientLoggedIn();
}
