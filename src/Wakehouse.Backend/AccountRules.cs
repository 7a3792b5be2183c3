namespace Wakehouse.Backend;

/// <summary>What the backend accepts as a user name, display name and password.</summary>
public static class AccountRules
{
    public const int MinUserNameLength = 3;
    public const int MaxUserNameLength = 20;
    public const int MaxDisplayNameLength = 25;
    public const int MinPasswordLength = 6;

    /// <summary>Hashing is slow on purpose; an endless password must not make it slower still.</summary>
    public const int MaxPasswordLength = 128;

    /// <summary>3 to 20 ASCII letters, digits or underscores.</summary>
    public static bool IsValidUserName(string? name)
    {
        if (name == null || name.Length < MinUserNameLength || name.Length > MaxUserNameLength) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>Shown on other players' boards: up to 25 characters, no control characters, not blank.</summary>
    public static bool IsValidDisplayName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxDisplayNameLength) return false;
        foreach (char c in name)
            if (char.IsControl(c)) return false;
        return true;
    }

    public static bool IsValidPassword(string? password) =>
        password != null && password.Length >= MinPasswordLength && password.Length <= MaxPasswordLength;
}
