using System.Numerics;
using Wakehouse.Engine.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// Paints each look of world text onto a card texture when its letters change, and draws the cards in the
/// scene with the surface shader, blended over what lies behind them. Texts that read the same share one
/// card, and so does a scene loaded again: its keypad and notes find their cards already painted.
/// </summary>
public sealed unsafe class WorldTextRenderer : IDisposable
{
    /// <summary>Letters are painted at twice the font's own size, so each of its pixels stays square.</summary>
    private const int GlyphPixels = 20;
    private const int MaxTexture = 2048;

    private readonly GlyphFont font;
    private readonly TextureCache textures;
    private readonly Dictionary<WorldText, WorldTextCard> cards = new();
    private readonly Dictionary<WorldText, int> painted = new();
    private readonly Dictionary<(string, float, float), WorldTextCard> byLook = new();
    private readonly List<WorldText> gone = new();
    private readonly TextLayout layout = new();
    // a card's pixels and its smaller levels, kept for the next card so that a repaint in play makes no garbage
    private byte[] levels = [];
    private readonly RL.Mesh quad;

    public WorldTextRenderer(GlyphFont font, TextureCache textures)
    {
        this.font = font;
        this.textures = textures;
        quad = GpuMesh.Upload(Quad());
    }

    /// <summary>Cards kept now, and how many times one was painted: for a test that checks texts share them.</summary>
    internal int CardCount => byLook.Count;
    internal int Paints { get; private set; }

    /// <summary>
    /// New looks of card painted in one frame at most: a scene's first frame (the menu's, at the start) need not
    /// wait for every note and key cap of the house, which come a few frames later. A text that changes on a
    /// card already shown (the keypad's display) is painted at once.
    /// </summary>
    private const int NewCardsPerFrame = 2;

    /// <summary>Repaints the cards whose text changed; must run while no other target is bound.</summary>
    public void Prepare(RenderWorld world)
    {
        var texts = world.WorldTexts;
        int paints = 0;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (painted.TryGetValue(t, out int version) && version == t.Version) continue;
            var look = (t.Text, t.LineHeight, t.MaxWidth);
            if (!byLook.TryGetValue(look, out var card))
            {
                if (paints >= NewCardsPerFrame && !cards.ContainsKey(t)) continue;
                paints++;
                card = new WorldTextCard(t.Text, t.LineHeight, t.MaxWidth);
                Paint(card);
                byLook[look] = card;
            }
            painted[t] = t.Version;
            if (cards.TryGetValue(t, out var old))
            {
                if (old == card) continue;
                Leave(old);
            }
            cards[t] = card;
            card.Users++;
        }
        // The texts of a scene left behind go after the new ones took what they could use.
        if (cards.Count > texts.Count) DropUnused(texts);
    }
    public void Draw(RenderWorld world, int mask, SceneShader shader, RL.Material material)
    {
        var texts = world.WorldTexts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if ((mask & (1 << t.SceneObject.Layer)) == 0) continue;
            if (!cards.TryGetValue(t, out var card) || card.Texture.Id == 0) continue;
            shader.SetCard(t.Color, t.Unlit);
            material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = card.Texture;
            material.Maps[(int)RL.MaterialMapIndex.Emission].Texture = textures.White;
            var world3 = Matrix4x4.CreateScale(card.Size.X, card.Size.Y, 1f) * t.Transform.LocalToWorld;
            DrawMesh(quad, material, Matrix4x4.Transpose(world3));
        }
    }

    private void Paint(WorldTextCard card)
    {
        Paints++;
        float size = GlyphPixels;
        float worldPerPixel = card.LineHeight / GlyphMetrics.LineHeight(size);
        float maxWidth = card.MaxWidth > 0 ? card.MaxWidth / worldPerPixel : float.MaxValue;
        layout.Update(font.Metrics, card.Text, size, maxWidth, card.MaxWidth > 0);

        float widest = 0;
        for (int i = 0; i < layout.LineCount; i++) widest = MathF.Max(widest, layout.LineWidth(i));
        if (card.Text.Length == 0 || widest <= 0) return;
        int lineHeight = (int)MathF.Ceiling(GlyphMetrics.LineHeight(size));
        int width = Math.Min(MaxTexture, (int)MathF.Ceiling(widest) + 2);
        int height = Math.Min(MaxTexture, lineHeight * layout.LineCount);
        var target = LoadRenderTexture(width, height);
        card.Size = new Vector2(width, height) * worldPerPixel;

        BeginTextureMode(target);
        ClearBackground(RL.Color.Blank);
        float y = (lineHeight - size) * 0.5f;
        for (int i = 0; i < layout.LineCount; i++)
        {
            float x = MathF.Round((width - layout.LineWidth(i)) * 0.5f);
            font.DrawLine(card.Text, layout.LineStart(i), layout.LineLength(i), new Vector2(x, y), size, RL.Color.White);
            y += lineHeight;
        }
        EndTextureMode();
        // Seen from across the room the letters shrink to a few pixels; averaged levels keep their strokes. They
        // are made here rather than by the driver, whose software renderer takes a tenth of a second over its first.
        int bytes = MipChain.Bytes(width, height);
        if (levels.Length < bytes) levels = new byte[bytes];
        byte* painted = (byte*)RL.Rlgl.ReadTexturePixels(target.Texture.Id, width, height, RL.PixelFormat.UncompressedR8G8B8A8);
        UnloadRenderTexture(target);
        new ReadOnlySpan<byte>(painted, width * height * 4).CopyTo(levels);
        MemFree(painted);
        MipChain.Build(levels, width, height);
        fixed (byte* chain = levels)
        {
            var image = new RL.Image { Data = chain, Width = width, Height = height, Mipmaps = MipChain.Levels(width, height), Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            card.Texture = LoadTextureFromImage(image);
        }
        SetTextureFilter(card.Texture, RL.TextureFilter.Trilinear);
    }

    private void DropUnused(IReadOnlyList<WorldText> live)
    {
        gone.Clear();
        foreach (var t in cards.Keys)
        {
            bool found = false;
            for (int i = 0; i < live.Count && !found; i++) found = ReferenceEquals(live[i], t);
            if (!found) gone.Add(t);
        }
        foreach (var t in gone)
        {
            Leave(cards[t]);
            cards.Remove(t);
            painted.Remove(t);
        }
    }

    /// <summary>One text shows the card no longer; the last to leave takes its painting away.</summary>
    private void Leave(WorldTextCard card)
    {
        if (--card.Users > 0) return;
        byLook.Remove(card.Look);
        Release(card);
    }

    private static void Release(WorldTextCard card)
    {
        if (card.Texture.Id != 0) UnloadTexture(card.Texture);
        card.Texture = default;
    }

    /// <summary>
    /// A unit card facing along -Z, the engine's forward. A drawn target is stored bottom row first, so the
    /// card's top takes the texture's last row; the reader's right is the object's -X.
    /// </summary>
    private static MeshData Quad()
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        int a = m.AddVertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int b = m.AddVertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int c = m.AddVertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int d = m.AddVertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(0, 1));
        m.AddTriangle(a, b, c);
        m.AddTriangle(a, c, d);
        return m;
    }

    public void Dispose()
    {
        foreach (var card in byLook.Values) Release(card);
        byLook.Clear();
        cards.Clear();
        painted.Clear();
        UnloadMesh(quad);
    }

}
