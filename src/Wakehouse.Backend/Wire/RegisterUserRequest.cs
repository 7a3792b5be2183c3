namespace Wakehouse.Backend.Wire;

public sealed class RegisterUserRequest
{
    public string TitleId { get; init; } = "";
    public string UserName { get; init; } = "";
    public string? DisplayName { get; init; }
    public string Password { get; init; } = "";

    /// <summary>When set, the backend demands an e-mail address beside the user name; the game sends none and leaves it off.</summary>
    public bool RequireBothUserNameAndEmail { get; init; }

    public override string ToString() => $"registration of '{UserName}' with title '{TitleId}'";
}
