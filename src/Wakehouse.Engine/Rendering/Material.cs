namespace Wakehouse.Engine.Rendering;

/// <summary>
/// Surface of a mesh: colour, texture, emission. Emission shows only while the shader keyword "_EMISSION" is
/// on; the texture "_EmissionMap" shapes it. Renderers that share a material switch together.
/// </summary>
public sealed class Material
{
    public const string EmissionKeyword = "_EMISSION";
    public const string EmissionMapName = "_EmissionMap";
    public const string MainTextureName = "_MainTex";

    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>How many times the texture repeats per world unit.</summary>
    public float TextureScale { get; set; } = 1f;

    /// <summary>Drawn without lighting (UI-like markers, the sky).</summary>
    public bool Unlit { get; set; }

    /// <summary>Bumped on every change, so the renderer can tell a material changed since the last frame.</summary>
    public int Version { get; private set; }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public bool EmissionEnabled => keywords.Contains(EmissionKeyword);

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword)) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword)) Version++;
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void SetTexture(string name, Texture? texture)
    {
        textures[name] = texture;
        Version++;
    }

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name + " (instance)", Color)
        {
            EmissionColor = EmissionColor,
            TextureScale = TextureScale,
            Unlit = Unlit,
        };
        foreach (var k in keywords) m.keywords.Add(k);
        foreach (var (k, v) in textures) m.textures[k] = v;
        return m;
    }

    public override string ToString() => Name;
}
