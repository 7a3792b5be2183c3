using Wakehouse.Engine.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// Each look of texture painted and put on the device once, the first time something draws with it. Kept by
/// look, not by object: a scene loaded again (play again) brings new texture objects of the same looks, which
/// find theirs already there instead of painting and uploading every one afresh and keeping the old ones too.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, RL.Texture2D> uploaded = new(TextureLook.Comparer);

    public TextureCache()
    {
        byte* white = stackalloc byte[] { 255, 255, 255, 255 };
        White = Upload(white, 1, 1);
    }

    /// <summary>What a surface without a texture samples: it leaves the colour as it is.</summary>
    public RL.Texture2D White { get; }

    public int Count => uploaded.Count;

    public RL.Texture2D Get(Texture? texture)
    {
        if (texture == null) return White;
        if (uploaded.TryGetValue(texture, out var t))
        {
            texture.DeviceHandle ??= t.Id;
            return t;
        }
        var pixels = TexturePainter.Paint(texture);
        fixed (byte* p = pixels) t = Upload(p, texture.Width, texture.Height);
        uploaded[texture] = t;
        texture.DeviceHandle = t.Id;
        return t;
    }

    /// <summary>
    /// Paints the looks not yet on the device side by side on the worker threads, then puts them there: a scene
    /// of many textures need not paint them one after another on its first frame.
    /// </summary>
    public void PaintAhead(IReadOnlyList<MeshRenderer> renderers)
    {
        List<Texture>? wanted = null;
        for (int i = 0; i < renderers.Count; i++)
        {
            var m = renderers[i].SharedMaterial;
            Want(m.MainTexture, ref wanted);
            Want(m.GetTexture(Material.EmissionMapName), ref wanted);
        }
        if (wanted == null || wanted.Count < 2) return;
        var pixels = new byte[wanted.Count][];
        Parallel.For(0, wanted.Count, i => pixels[i] = TexturePainter.Paint(wanted[i]));
        for (int i = 0; i < wanted.Count; i++)
        {
            RL.Texture2D t;
            fixed (byte* p = pixels[i]) t = Upload(p, wanted[i].Width, wanted[i].Height);
            uploaded[wanted[i]] = t;
        }
    }

    private void Want(Texture? texture, ref List<Texture>? wanted)
    {
        if (texture == null || uploaded.ContainsKey(texture)) return;
        wanted ??= new List<Texture>();
        foreach (var w in wanted)
            if (TextureLook.Comparer.Equals(w, texture)) return;
        wanted.Add(texture);
    }

    private static RL.Texture2D Upload(byte* rgba, int width, int height)
    {
        var image = new RL.Image { Data = rgba, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        var t = LoadTextureFromImage(image);
        SetTextureFilter(t, RL.TextureFilter.Point);
        SetTextureWrap(t, RL.TextureWrap.Repeat);
        return t;
    }

    public void Dispose()
    {
        foreach (var (texture, t) in uploaded)
        {
            texture.DeviceHandle = null;
            UnloadTexture(t);
        }
        uploaded.Clear();
        UnloadTexture(White);
    }
}
