/*
 * Carries a log-in by user name; its text form leaves the password out of logs.
 */
namespace Wakehouse.Backend.Wire;

public sealed class UserNameLoginRequest
{
    public string TitleId { get; init; } = "";
    public string UserName { get; init; } = "";
    public string Password { get; init; } = "";

    public override string ToString() => $"login of '{UserName}' to title '{TitleId}'";
}
