namespace Wakehouse.Desktop.Tests;

/// <summary>
/// One damaged copy of a file the game wrote: how it was damaged, its bytes, and whether it can no longer be
/// read as a store at all (a reader must set it aside) or may still happen to be readable.
/// </summary>
public sealed record Damage(int Index, string Kind, string What, byte[] Content, bool Unreadable)
{
    /// <summary>How a failure names the copy: its number, its damage and its first bytes.</summary>
    public override string ToString()
    {
        var head = Content.AsSpan(0, Math.Min(Content.Length, 96));
        var shown = new System.Text.StringBuilder();
        foreach (var b in head) shown.Append(b is >= 0x20 and < 0x7F ? (char)b : $"\\x{b:X2}");
        return $"copy #{Index} ({Kind}: {What}; {Content.Length} bytes, beginning \"{shown}\")";
    }
}
