namespace Wakehouse.Engine.Rendering;

/// <summary>The procedural patterns the renderer can paint; every surface of the house is one of these.</summary>
public enum TexturePattern
{
    None,
    Wood,
    Floorboards,
    Wallpaper,
    Tiles,
    Brick,
    Metal,
    Plaster,
    Fabric,
    Noise,
    Glow,
}

/// <summary>A texture: a procedural pattern with two tints, or explicit RGBA pixels.</summary>
public sealed class Texture
{
    public Texture(string name, TexturePattern pattern, Color primary, Color secondary, int size = 64)
    {
        Name = name;
        Pattern = pattern;
        Primary = primary;
        Secondary = secondary;
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size), "a texture is at least 1 pixel");
        Size = size;
        Width = size;
        Height = size;
    }

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixels do not match the size", nameof(rgba));
        Name = name;
        Pattern = TexturePattern.None;
        Width = width;
        Height = height;
        Pixels = rgba;
        Size = Math.Max(width, height);
    }

    public string Name { get; }
    public TexturePattern Pattern { get; }
    public Color Primary { get; } = Color.White;
    public Color Secondary { get; } = Color.Black;
    public int Size { get; }

    /// <summary>Pixels across; a painted pattern is square, <see cref="Size"/> on a side.</summary>
    public int Width { get; }
    public int Height { get; }
    public byte[]? Pixels { get; }

    /// <summary>Set by the renderer once the texture is on the device.</summary>
    public object? DeviceHandle { get; set; }

    public override string ToString() => Name;
}
