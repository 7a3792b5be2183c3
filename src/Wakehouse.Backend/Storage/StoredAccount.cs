namespace Wakehouse.Backend.Storage;

/// <summary>An account as the store keeps it. An account made by a social login has no user name, password or display name.</summary>
public sealed class StoredAccount
{
    public required string PlayerId { get; init; }
    public string? UserName { get; init; }
    public string? DisplayName { get; init; }
    public PasswordHash? Password { get; init; }
}
