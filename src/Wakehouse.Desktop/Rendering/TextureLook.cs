using Wakehouse.Engine.Rendering;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// Two textures look the same when they paint the same pixels: the same pattern, tints and size, or the same
/// explicit pixels. A scene built again makes new texture objects of the old looks; they share the old upload.
/// </summary>
public sealed class TextureLook : IEqualityComparer<Texture>
{
    public static readonly TextureLook Comparer = new();

    private TextureLook() { }

    public bool Equals(Texture? a, Texture? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null) return false;
        return a.Pattern == b.Pattern && a.Width == b.Width && a.Height == b.Height && a.Primary == b.Primary && a.Secondary == b.Secondary &&
            string.Equals(a.Name, b.Name, StringComparison.Ordinal) &&
            (a.Pixels == null ? b.Pixels == null : b.Pixels != null && a.Pixels.AsSpan().SequenceEqual(b.Pixels));
    }

    public int GetHashCode(Texture t) => HashCode.Combine(t.Name, t.Pattern, t.Primary, t.Secondary, t.Width, t.Height, t.Pixels?.Length ?? -1);
}
