/*
 * Wraps the profile asked for; a null one reads as "no profile" in text.
 */
namespace Wakehouse.Backend.Wire;

public sealed class PlayerProfileResult
{
    public BackendPlayerProfile? PlayerProfile { get; init; }

    public override string ToString() => PlayerProfile == null ? "no profile" : $"profile of {PlayerProfile.PlayerId}";
}
