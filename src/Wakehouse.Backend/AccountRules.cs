using System.Buffers;
using System.Globalization;
using System.Text;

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

    /// <summary>Combining marks one letter may carry: enough for any language's accents, too few to smear a row of the board.</summary>
    public const int MaxMarksPerLetter = 2;

    /// <summary>
    /// Shown on other players' boards: up to 25 characters with at least one that can be seen; no control or
    /// format characters (among them the zero-width ones and those that turn the text's direction), no line
    /// breaks, no broken surrogate pairs, and at most <see cref="MaxMarksPerLetter"/> combining marks on a letter.
    /// </summary>
    public static bool IsValidDisplayName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxDisplayNameLength) return false;
        bool visible = false;
        int marks = 0;
        int at = 0;
        while (at < name.Length)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(at), out var rune, out int used) != OperationStatus.Done) return false;
            at += used;
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                    or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator:
                    return false;
                case UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark:
                    // A mark with no letter under it, or one too many on its letter.
                    if (!visible || ++marks > MaxMarksPerLetter) return false;
                    break;
                case UnicodeCategory.SpaceSeparator:
                    marks = MaxMarksPerLetter;
                    break;
                default:
                    visible = true;
                    marks = 0;
                    break;
            }
        }
        return visible;
    }

    public static bool IsValidPassword(string? password) =>
        password != null && password.Length >= MinPasswordLength && password.Length <= MaxPasswordLength;
}
