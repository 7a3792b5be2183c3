using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// One frame in the window: the 3D view drawn at a low resolution and scaled up with hard pixel edges,
/// then the UI sharp at the window's own resolution on top.
/// </summary>
public sealed class FrameRenderer : IFrameRenderer, IDisposable
{
    private readonly int? pixelScale;
    private readonly int defaultLines;
    private readonly TextureCache textures;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly Vignette vignette;
    private RL.RenderTexture2D target;

    /// <param name="interfaceFont">The font the engine lays the interface's texts out with.</param>
    /// <param name="pixelScale">Window pixels per 3D pixel; null draws the 3D view <paramref name="lines"/> pixels high.</param>
    public FrameRenderer(FontMetrics interfaceFont, int? pixelScale, int lines = DesktopOptions.DefaultLines)
    {
        this.pixelScale = pixelScale;
        defaultLines = lines;
        textures = new TextureCache();
        // the world's texts and the frame-time overlay keep the library's pixel font: it suits a note's scrawl
        Font = new GlyphFont(GetFontDefault());
        InterfaceFont = new UiFont(interfaceFont);
        scene = new SceneRenderer(textures, Font);
        ui = new UiRenderer(InterfaceFont, textures);
        vignette = new Vignette();
        Overlay = new PerformanceOverlay(Font);
    }

    public GlyphFont Font { get; }
    public UiFont InterfaceFont { get; }
    public SceneRenderer Scene => scene;
    internal TextureCache Textures => textures;

    /// <summary>Frame rate and frame times over everything, while it is shown.</summary>
    public PerformanceOverlay Overlay { get; }

    /// <summary>The 3D view's lines as a percent of the window's (50 to 100); 0 keeps the default lines. A --pixel-scale wins over it.</summary>
    public int RenderScalePercent { get; set; }

    /// <summary>Set before a frame to write that frame as a PNG; cleared once it is written.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Whether the last capture reached the disk.</summary>
    public bool? CaptureSucceeded { get; private set; }

    /// <summary>The size of the 3D view's pixels, for a test or the screenshot's reader.</summary>
    public (int Width, int Height) SceneResolution => (target.Texture.Width, target.Texture.Height);

    public void Render(GameHost host)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int width = Math.Max(1, GetScreenWidth()), height = Math.Max(1, GetScreenHeight());
        EnsureTarget(width, height);
        // Texture targets do not nest, so texts in the world are painted before the view's target is bound.
        scene.Prepare(host);

        BeginTextureMode(target);
        scene.Render(host, target.Texture.Width, target.Texture.Height);
        EndTextureMode();

        Present(host, width, height);
        scene.Flushes.Record(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>The view put on the window, the interface over it, and the frame shown.</summary>
    private void Present(GameHost host, int width, int height)
    {
        BeginDrawing();
        // read every frame, so a slider or the calibration picture shows its change at once
        vignette.Brightness = Game.Player.DesktopSettingKeys.BrightnessPercent(host.Settings);
        vignette.DrawView(target.Texture, width, height);
        ui.Render(host);
        Overlay.Draw(width, height);
        OnTop?.Invoke(width, height);
        if (CapturePath != null) Capture(CapturePath);
        EndDrawing();
    }

    /// <summary>Drawn over everything else each frame, with the window's size: the replay's label.</summary>
    public Action<int, int>? OnTop { get; set; }

    /// <summary>
    /// The frame with no 3D at all: the view's target cleared, then scaled up with the vignette, the
    /// interface and the present, as the game's frame does them. What no frame of the game can be cheaper than.
    /// </summary>
    public void RenderFloor(GameHost host)
    {
        int width = Math.Max(1, GetScreenWidth()), height = Math.Max(1, GetScreenHeight());
        EnsureTarget(width, height);
        BeginTextureMode(target);
        ClearBackground(RL.Color.Black);
        EndTextureMode();
        Present(host, width, height);
    }

    /// <summary>The house's merged still meshes with their textures and no light, then the game's own last pass: the cost of the house before its light.</summary>
    public void RenderUnlit(GameHost host)
    {
        int width = Math.Max(1, GetScreenWidth()), height = Math.Max(1, GetScreenHeight());
        EnsureTarget(width, height);
        BeginTextureMode(target);
        scene.RenderUnlit(host, target.Texture.Width, target.Texture.Height);
        EndTextureMode();
        Present(host, width, height);
    }

    /// <summary>
    /// A frame of nothing but the merged static geometry, through the same camera, shader and view target,
    /// scaled up to the window the same way: the bare cost of drawing the house.
    /// </summary>
    public void RenderBare(GameHost host)
    {
        int width = Math.Max(1, GetScreenWidth()), height = Math.Max(1, GetScreenHeight());
        EnsureTarget(width, height);
        BeginTextureMode(target);
        scene.RenderStatics(host, target.Texture.Width, target.Texture.Height);
        EndTextureMode();

        BeginDrawing();
        ClearBackground(RL.Color.Black);
        // A render target is stored bottom-up, hence the negative source height.
        var source = new RL.Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        DrawTexturePro(target.Texture, source, new RL.Rectangle(0, 0, width, height), Vector2.Zero, 0f, RL.Color.White);
        EndDrawing();
    }

    private void Capture(string path)
    {
        CapturePath = null;
        RL.Rlgl.DrawRenderBatchActive(); // what is still queued is part of the picture
        var image = LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            CaptureSucceeded = ExportImage(image, path) && File.Exists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CaptureSucceeded = false;
        }
        finally { UnloadImage(image); }
    }

    private const int MaxTargetWidth = 8192;

    private void EnsureTarget(int width, int height)
    {
        int h = pixelScale is int s ? Math.Max(1, height / s)
            : RenderScalePercent is >= 50 and <= 100 ? Math.Max(1, height * RenderScalePercent / 100)
            : Math.Min(height, defaultLines);
        // a window far wider than tall would ask for a texture wider than the GPU can make; squeezed, the view still shows
        int w = Math.Clamp((int)MathF.Round((float)width * h / height), 1, MaxTargetWidth);
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return;
        if (target.Id != 0) UnloadRenderTexture(target);
        target = LoadRenderTexture(w, h);
        SetTextureFilter(target.Texture, RL.TextureFilter.Point);
    }

    public void Dispose()
    {
        if (target.Id != 0) UnloadRenderTexture(target);
        scene.Dispose();
        vignette.Dispose();
        textures.Dispose();
        InterfaceFont.Dispose();
    }
}
