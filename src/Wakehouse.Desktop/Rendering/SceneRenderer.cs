using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>How the still house is lit: from its light map (what the game draws), or every lamp pixel by pixel, to compare with.</summary>
public enum LightingMode
{
    Baked,
    Exact,
}

/// <summary>
/// Draws the active camera's view of the scene's meshes with the lit surface shader. The still house's flat
/// faces take their lamps' light from the light map once it is baked; everything else, and everything until
/// then, is lit pixel by pixel.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>What the player carries: drawn after the world and in front of it, so it never sinks into a wall.</summary>
    public const int OverlayLayer = 9;

    /// <summary>The share of the depth range the overlay keeps for itself, at its very front.</summary>
    private const float OverlayDepthShare = 0.005f;

    private readonly SceneShader shader;
    private readonly TextureCache textures;
    /// <summary>
    /// Segments of the coarser curved shapes, and the most pixels a shape's radius may span for each: there
    /// its outline strays from a true curve by under a quarter of a pixel. A door knob across the room is a
    /// few pixels wide and needs a few dozen triangles, not several hundred.
    /// </summary>
    private static readonly (int Segments, float UpToPixels)[] Coarser = [(8, 3f), (12, 8f)];

    private readonly RL.Mesh[] primitives;
    private readonly RL.Mesh[,] coarse;
    private float viewHeight = 1f;
    private readonly StaticBatches statics = new();
    private readonly MovingBatches moving = new(OverlayLayer);
    private readonly List<MovingBatch> transparentMoving = new();
    private readonly WorldTextRenderer worldTexts;
    private readonly List<MeshRenderer> transparent = new();
    private readonly List<StaticBatch> transparentBatches = new();
    private RL.Material material;
    private RL.Material depthMaterial;
    private readonly MeshDraws draws = new();
    private readonly LightMaps lightMaps = new();
    // The light-mapped house's shaders, by the pages they read and the lamps they light (see Kind), each made
    // the first time it is wanted and given the frame's camera and lamps the first time a frame wants it.
    private const int Kinds = ShaderSource.MaxBakedChannels / 4 * (ShaderSource.MaxLights + 1);
    private readonly SceneShader?[] bakedShaders = new SceneShader?[Kinds];
    private readonly int[] bakedShadersSetAt = new int[Kinds];
    // for each light-mapped mesh, the kind of shader that draws it this frame, or -1 when it is out of view
    private int[] meshKinds = [];
    private ViewVolume view;
    private LightBake? frameBake;
    private RenderWorld? frameWorld;
    private Vector3 frameEye;
    private int frameNumber;
    private int framesDrawn, kindsWarmed;
    private RL.Mesh warmMesh;
    private RL.Texture2D warmTexture;
    private int paintedAt = -1;

    public SceneRenderer(TextureCache textures, GlyphFont font)
    {
        this.textures = textures;
        worldTexts = new WorldTextRenderer(font, textures);
        shader = new SceneShader();
        primitives = new RL.Mesh[Enum.GetValues<PrimitiveMesh>().Length];
        for (int i = 0; i < primitives.Length; i++) primitives[i] = GpuMesh.Upload(PrimitiveGeometry.Build((PrimitiveMesh)i));
        coarse = new RL.Mesh[primitives.Length, Coarser.Length];
        for (int i = 0; i < primitives.Length; i++)
            for (int l = 0; l < Coarser.Length; l++)
                coarse[i, l] = PrimitiveGeometry.IsCurved((PrimitiveMesh)i) ? GpuMesh.Upload(PrimitiveGeometry.Build((PrimitiveMesh)i, Coarser[l].Segments)) : primitives[i];
        material = LoadMaterialDefault();
        material.Shader = shader.Shader;
        depthMaterial = LoadMaterialDefault();
        depthMaterial.Shader = LoadShaderFromMemory(ShaderSource.Vertex, ShaderSource.DepthOnly);
        if (!IsShaderValid(depthMaterial.Shader) || depthMaterial.Shader.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the depth shader did not compile");
    }

    public StaticBatches Statics => statics;

    /// <summary>Whether the still house is drawn from its light map (once there is one) or lit pixel by pixel.</summary>
    public LightingMode Lighting { get; set; } = LightingMode.Baked;

    public LightMaps LightMaps => lightMaps;

    /// <summary>Whether the frame hands its work to the driver part way, as measured on this machine now.</summary>
    public FlushChoice Flushes { get; } = new();

    /// <summary>Waits for the house's light map to be baked or read, for a picture or a bench that must have it.</summary>
    public void FinishLightMaps(GameHost host)
    {
        if (Lighting == LightingMode.Baked) lightMaps.Finish(statics, host.Rendering);
    }

    /// <summary>Merged meshes the last frame drew from the light map.</summary>
    public int BakedDraws { get; private set; }
    internal SceneShader Shader => shader;
    public MovingBatches Moving => moving;
    internal WorldTextRenderer WorldTexts => worldTexts;

    /// <summary>Merged meshes drawn by the last frame.</summary>
    public int MergedDraws { get; private set; }

    /// <summary>Merged moving parts drawn by the last frame.</summary>
    public int MovingDraws { get; private set; }

    /// <summary>Meshes drawn one by one by the last frame (parts that move on their own, and the carried item).</summary>
    public int SingleDraws { get; private set; }

    /// <summary>Draws into the current target, which is <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Render(GameHost host, int width, int height)
    {
        MergedDraws = MovingDraws = SingleDraws = BakedDraws = 0;
        if (!BeginView(host, width, height, out var camera, out var projection)) return;
        var world = host.Rendering;
        if (world.RendererVersion != paintedAt)
        {
            paintedAt = world.RendererVersion;
            textures.PaintAhead(world.Renderers);
        }
        moving.Sync(world);
        var t = camera.Transform;
        var eye = t.Position;
        int mask = camera.CullingMask;
        transparent.Clear();
        transparentBatches.Clear();
        transparentMoving.Clear();

        var batches = statics.Batches;
        // Depth first: the house's merged meshes lay down their depth alone, so the lit pass shades each
        // pixel once rather than once for every wall and floor behind it.
        RL.Rlgl.ColorMask(false, false, false, false);
        draws.Begin(depthMaterial.Shader);
        var depth = statics.DepthMeshes;
        for (int i = 0; i < depth.Count; i++)
        {
            var (layer, mesh, bounds) = depth[i];
            if ((mask & (1 << layer)) == 0 || layer == OverlayLayer || !InView(bounds)) continue;
            draws.DrawInWorld(mesh);
        }
        draws.End();
        RL.Rlgl.ColorMask(true, true, true, true);
        if (Flushes.Flush) GlFlush.Now();
        // from the second frame on, not the first: the menu's first frame stays as quick as it was
        if (framesDrawn++ >= 1 && Lighting == LightingMode.Baked && kindsWarmed < Kinds) WarmBakedShader(kindsWarmed++);
        var bake = frameBake;
        if (bake != null)
        {
            int kinds = SortBaked(bake, mask);
            for (int kind = 0; kind < Kinds; kind++)
            {
                if ((kinds & (1 << kind)) == 0) continue;
                var lit = BakedShader(kind);
                draws.Begin(lit.Shader);
                draws.LightMaps(lightMaps);
                // the sorting left out what this camera does not draw: those meshes have no kind
                for (int i = 0; i < batches.Count; i++) DrawBaked(batches[i], lit, bake, kind);
                draws.End();
            }
        }
        draws.Begin(shader.Shader);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if ((mask & (1 << b.Layer)) == 0 || b.Layer == OverlayLayer) continue;
            if (IsTransparent(b.Material)) transparentBatches.Add(b);
            else Draw(b, bake != null);
        }
        if (Flushes.Flush) GlFlush.Now();
        var parts = moving.Batches;
        for (int i = 0; i < parts.Count; i++)
        {
            var b = parts[i];
            if ((mask & (1 << b.Layer)) == 0 || !InView(b)) continue;
            if (IsTransparent(b.Material)) transparentMoving.Add(b);
            else Draw(b);
        }
        var renderers = world.Renderers;
        int overlay = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1 << r.SceneObject.Layer)) == 0 || statics.Contains(r) || moving.Contains(r)) continue;
            if (r.SceneObject.Layer == OverlayLayer)
            {
                overlay++;
                continue;
            }
            if (!InView(r)) continue;
            if (IsTransparent(r.SharedMaterial)) transparent.Add(r);
            else Draw(r);
        }
        draws.End();
        // Glass, fades and painted letters go last so that what lies behind them is already there to show through.
        RL.Rlgl.DisableDepthMask();
        shader.UseFrameLights();
        worldTexts.Draw(world, mask, shader, material);
        if (transparent.Count > 0 || transparentBatches.Count > 0 || transparentMoving.Count > 0)
        {
            draws.Begin(shader.Shader);
            for (int i = 0; i < transparentBatches.Count; i++) Draw(transparentBatches[i], false);
            for (int i = 0; i < transparentMoving.Count; i++) Draw(transparentMoving[i]);
            for (int i = 0; i < transparent.Count; i++) Draw(transparent[i]);
            transparent.Clear();
            transparentBatches.Clear();
            transparentMoving.Clear();
            draws.End();
        }
        MoteRenderer.Draw(world, mask, eye, t.Right, t.Up);
        RL.Rlgl.EnableDepthMask();
        if (overlay > 0) DrawOverlay(renderers, projection);
        EndMode3D();
    }

    private bool InView(in MeshBounds b) => view.Touches(b.Centre, b.Radius);

    /// <summary>
    /// Only the merged static meshes through the active camera, lit by the same shader and lights: the frame
    /// the benchmark holds the game's own frame against.
    /// </summary>
    public void RenderStatics(GameHost host, int width, int height)
    {
        MergedDraws = SingleDraws = 0;
        if (!BeginView(host, width, height, out var camera, out _)) return;
        int mask = camera.CullingMask;
        var batches = statics.Batches;
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1) RL.Rlgl.DisableDepthMask();
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if ((mask & (1 << b.Layer)) == 0 || b.Layer == OverlayLayer || IsTransparent(b.Material) != (pass == 1)) continue;
                Bind(b.Material, Vector3.One);
                for (int m = 0; m < b.Meshes.Count; m++) DrawMesh(b.Meshes[m], material, Matrix4x4.Identity);
                MergedDraws += b.Meshes.Count;
            }
        }
        RL.Rlgl.EnableDepthMask();
        EndMode3D();
    }

    /// <summary>
    /// The merged static meshes through the active camera with their textures and colours and no light at
    /// all, through the same draws as the game's frame: the bench's unlit frame of the same house.
    /// </summary>
    public void RenderUnlit(GameHost host, int width, int height)
    {
        MergedDraws = MovingDraws = SingleDraws = BakedDraws = 0;
        if (!BeginView(host, width, height, out var camera, out _)) return;
        int mask = camera.CullingMask;
        var batches = statics.Batches;
        draws.Begin(shader.Shader);
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1) RL.Rlgl.DisableDepthMask();
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if ((mask & (1 << b.Layer)) == 0 || b.Layer == OverlayLayer || IsTransparent(b.Material) != (pass == 1)) continue;
                bool bound = false;
                for (int m = 0; m < b.Meshes.Count; m++)
                {
                    if (!InView(b.Bounds[m])) continue;
                    if (!bound)
                    {
                        shader.SetUnlitSurface(b.Material);
                        BindTextures(b.Material);
                        bound = true;
                    }
                    draws.DrawInWorld(b.Meshes[m]);
                    MergedDraws++;
                }
            }
        }
        draws.End();
        RL.Rlgl.EnableDepthMask();
        EndMode3D();
    }

    /// <summary>Clears the target, sets the camera's lens and the frame's lights, and brings the batches up to date; false without a camera.</summary>
    private bool BeginView(GameHost host, int width, int height, out Camera camera, out Matrix4x4 projection)
    {
        var world = host.Rendering;
        camera = world.ActiveCamera!;
        projection = default;
        if (camera == null)
        {
            ClearBackground(RL.Color.Black);
            return false;
        }
        ClearBackground(ColorConvert.ToRaylib(camera.Background));

        var t = camera.Transform;
        var eye = t.Position;
        var lens = new RL.Camera3D(eye, eye + t.Forward, t.Up, camera.FieldOfView, RL.CameraProjection.Perspective);
        BeginMode3D(lens);
        // The camera's own clip planes, which the plain 3D mode does not take.
        float aspect = height > 0 ? (float)width / height : 1f;
        projection = RL.Raymath.MatrixPerspective(MathUtil.DegToRad(camera.FieldOfView), aspect, camera.Near, camera.Far);
        RL.Rlgl.SetMatrixProjection(projection);

        view = new ViewVolume(camera, aspect);
        viewHeight = height;
        statics.Sync(world);
        frameBake = null;
        if (Lighting == LightingMode.Baked)
        {
            lightMaps.Sync(statics, world);
            frameBake = lightMaps.Current;
        }
        // the plain shader knows the bake's lamps too, to tell which light-mapped shader each mesh needs
        shader.SetFrame(world, eye, view, frameBake);
        frameWorld = world;
        frameEye = eye;
        frameNumber++;
        return true;
    }

    /// <summary>
    /// The overlay layer, through the same lens but with its depth squeezed into the front of the range:
    /// it hides whatever the world put there and still hides its own far side.
    /// </summary>
    private void DrawOverlay(IReadOnlyList<MeshRenderer> renderers, Matrix4x4 projection)
    {
        RL.Rlgl.SetMatrixProjection(InFront(projection));
        draws.Begin(shader.Shader);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.SceneObject.Layer != OverlayLayer || statics.Contains(r) || IsTransparent(r.SharedMaterial) != (pass == 1)) continue;
                Draw(r);
            }
        draws.End();
        RL.Rlgl.SetMatrixProjection(projection);
    }

    /// <summary>The projection with its depth mapped onto the first <see cref="OverlayDepthShare"/> of the range (rows are the lens's outputs).</summary>
    internal static Matrix4x4 InFront(Matrix4x4 p)
    {
        float a = OverlayDepthShare, b = OverlayDepthShare - 1f;
        p.M31 = a * p.M31 + b * p.M41;
        p.M32 = a * p.M32 + b * p.M42;
        p.M33 = a * p.M33 + b * p.M43;
        p.M34 = a * p.M34 + b * p.M44;
        return p;
    }

    /// <summary>Textures that need drawing before the frame's target is bound: the world texts.</summary>
    public void Prepare(GameHost host) => worldTexts.Prepare(host.Rendering);

    private static bool IsTransparent(Material m) => m.Color.A < 0.999f;

    private bool InView(MovingBatch b)
    {
        var (centre, radius) = Sphere(b, b.Parent.Transform.LocalToWorld);
        return view.Touches(centre, radius);
    }

    /// <summary>The sphere round merged parts where their parent now stands, a little generous for the scale's rounding.</summary>
    private static (Vector3 Centre, float Radius) Sphere(MovingBatch b, in Matrix4x4 toWorld) =>
        (Vector3.Transform(b.BoundsCentre, toWorld), b.BoundsRadius * 1.1f);

    /// <summary>Whether a renderer's shape may reach into the view: a sphere round it, a little generous for the scale's rounding.</summary>
    private bool InView(MeshRenderer r)
    {
        var tr = r.Transform;
        return view.Touches(tr.Position, Radius(r));
    }

    /// <summary>A sphere round a renderer's shape, a little generous for the scale's rounding.</summary>
    private static float Radius(MeshRenderer r) =>
        Vector3.Abs(r.Transform.LossyScale).Length() * (r.Mesh == PrimitiveMesh.Capsule ? 1f : 0.5f) * 1.1f;

    private void Draw(MeshRenderer r)
    {
        var tr = r.Transform;
        var scale = tr.LossyScale;
        if (r.SceneObject.Layer == OverlayLayer) shader.UseFrameLights();
        else shader.UseLightsOn(MeshBounds.Around(tr.Position, Radius(r)));
        Bind(r.SharedMaterial, scale);
        draws.Draw(Shape(r.Mesh, tr.Position, scale), tr.LocalToWorld);
        SingleDraws++;
    }

    /// <param name="skipBaked">Leaves out the meshes the light map has already drawn.</param>
    private void Draw(StaticBatch b, bool skipBaked)
    {
        // Merged vertices are already in the world, and so is the space their textures are laid in.
        bool bound = false;
        var meshes = b.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var bounds = b.Bounds[i];
            if ((skipBaked && b.LightMeshes[i] >= 0) || !InView(bounds)) continue;
            if (!bound)
            {
                Bind(b.Material, Vector3.One);
                bound = true;
            }
            shader.UseLightsOn(bounds);
            draws.DrawInWorld(meshes[i]);
            MergedDraws++;
        }
    }

    /// <summary>
    /// Which of the light-mapped house's shaders draws each of its meshes in view this frame (the pages its
    /// channels fill and how many of their lamps the frame lights): a bit for each kind some mesh needs.
    /// </summary>
    private int SortBaked(LightBake bake, int mask)
    {
        if (meshKinds.Length != bake.Channels.Length) meshKinds = new int[bake.Channels.Length];
        Array.Fill(meshKinds, -1);
        int kinds = 0;
        var batches = statics.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if ((mask & (1 << b.Layer)) == 0 || b.Layer == OverlayLayer || IsTransparent(b.Material)) continue;
            for (int m = 0; m < b.Meshes.Count; m++)
            {
                int lightMesh = b.LightMeshes[m];
                if (lightMesh < 0 || !InView(b.Bounds[m])) continue;
                var lamps = bake.Channels[lightMesh];
                int kind = Kind(Math.Max(1, (lamps.Length + 3) / 4), shader.LampsLit(lamps));
                meshKinds[lightMesh] = kind;
                kinds |= 1 << kind;
            }
        }
        return kinds;
    }

    /// <summary>The light-mapped shader that reads <paramref name="pages"/> pages and lights <paramref name="lamps"/> of their lamps.</summary>
    private static int Kind(int pages, int lamps) => (pages - 1) * (ShaderSource.MaxLights + 1) + lamps;

    /// <summary>The pages and the lamps of a kind of light-mapped shader (see <see cref="Kind"/>).</summary>
    private static (int Pages, int Lamps) OfKind(int kind) => (kind / (ShaderSource.MaxLights + 1) + 1, kind % (ShaderSource.MaxLights + 1));

    /// <summary>The batch's light-mapped meshes that the shader of <paramref name="kind"/> draws this frame.</summary>
    private void DrawBaked(StaticBatch b, SceneShader lit, LightBake bake, int kind)
    {
        bool bound = false;
        var meshes = b.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            int lightMesh = b.LightMeshes[i];
            if (lightMesh < 0 || meshKinds[lightMesh] != kind) continue;
            var lamps = bake.Channels[lightMesh];
            var bounds = b.Bounds[i];
            if (!bound)
            {
                lit.SetSurface(b.Material, Vector3.One);
                BindTextures(b.Material);
                bound = true;
            }
            lit.UseBaked(lamps, bounds, bake.Reached?[lightMesh] ?? ulong.MaxValue);
            draws.DrawInWorld(meshes[i]);
            MergedDraws++;
            BakedDraws++;
        }
    }

    /// <summary>
    /// The software renderer compiles a shader for the state it is drawn in the first time it is drawn so, which
    /// takes a good part of a second on a busy machine: done here, early in a scene, with a triangle of no size
    /// in the same state and on light map pages of the same kind, it is not done in the frame the bake comes
    /// in, mid-play, where it would stall the frame and could swallow a key pressed meanwhile. One kind a
    /// frame, so that no frame of the menu stalls for all of them.
    /// </summary>
    private unsafe void WarmBakedShader(int kind)
    {
        var (pages, lamps) = OfKind(kind);
        if (lamps > ShaderSource.MostBakedLamps(pages)) return;
        if (warmMesh.VaoId == 0)
        {
            var nothing = new MeshData();
            for (int i = 0; i < 3; i++) nothing.AddVertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero);
            nothing.AddTriangle(0, 1, 2);
            nothing.LightUvs.AddRange([Vector2.Zero, Vector2.Zero, Vector2.Zero]);
            warmMesh = GpuMesh.Upload(nothing);
            // the renderer keeps apart textures whose sides are powers of two and those whose sides are not:
            // the stand-in's sides are of the kind the light map's are
            var layout = statics.Layout;
            int w = int.IsPow2(layout.Width) ? 2 : 3, h = int.IsPow2(layout.Height) ? 2 : 3;
            byte* black = stackalloc byte[3 * 3 * 4];
            new Span<byte>(black, 3 * 3 * 4).Clear();
            var image = new RL.Image { Data = black, Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            warmTexture = LoadTextureFromImage(image);
            SetTextureFilter(warmTexture, RL.TextureFilter.Bilinear);
            SetTextureWrap(warmTexture, RL.TextureWrap.Clamp);
        }
        var lit = BakedShader(kind);
        draws.Begin(lit.Shader);
        for (int p = 0; p < pages; p++)
        {
            RL.Rlgl.ActiveTextureSlot(MeshDraws.LightMapSlot + p);
            RL.Rlgl.EnableTexture(warmTexture.Id);
        }
        RL.Rlgl.ActiveTextureSlot(0);
        draws.Textures(textures.White, textures.White);
        draws.DrawInWorld(warmMesh);
        for (int p = 0; p < pages; p++)
        {
            RL.Rlgl.ActiveTextureSlot(MeshDraws.LightMapSlot + p);
            RL.Rlgl.DisableTexture();
        }
        RL.Rlgl.ActiveTextureSlot(0);
        draws.End();
    }

    /// <summary>The light-mapped shader of a kind, made if it is the first time, with this frame's camera and lamps.</summary>
    private SceneShader BakedShader(int kind)
    {
        if (bakedShaders[kind] == null)
        {
            var (pages, lamps) = OfKind(kind);
            bakedShaders[kind] = new SceneShader(pages, lamps);
        }
        var lit = bakedShaders[kind]!;
        if (bakedShadersSetAt[kind] != frameNumber && frameWorld != null)
        {
            lit.SetFrame(frameWorld, frameEye, view, frameBake);
            bakedShadersSetAt[kind] = frameNumber;
        }
        return lit;
    }

    /// <summary>The shape at the detail its size on the screen asks for.</summary>
    private RL.Mesh Shape(PrimitiveMesh mesh, Vector3 centre, Vector3 scale)
    {
        if (!PrimitiveGeometry.IsCurved(mesh)) return primitives[(int)mesh];
        var s = Vector3.Abs(scale);
        float pixels = view.PixelRadius(centre, 0.5f * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), viewHeight);
        for (int l = 0; l < Coarser.Length; l++)
            if (pixels <= Coarser[l].UpToPixels) return coarse[(int)mesh, l];
        return primitives[(int)mesh];
    }

    private void Draw(MovingBatch b)
    {
        shader.SetMergedParts(b.Material);
        BindTextures(b.Material);
        var toWorld = b.Parent.Transform.LocalToWorld;
        var (centre, radius) = Sphere(b, toWorld);
        shader.UseLightsOn(MeshBounds.Around(centre, radius));
        var meshes = b.Meshes;
        for (int i = 0; i < meshes.Count; i++) draws.Draw(meshes[i], toWorld);
        MovingDraws += meshes.Count;
    }

    private void Bind(Material m, Vector3 objectScale)
    {
        shader.SetSurface(m, objectScale);
        BindTextures(m);
    }

    private void BindTextures(Material m)
    {
        var albedo = textures.Get(m.MainTexture);
        var emission = textures.Get(m.GetTexture(Material.EmissionMapName));
        // the bare frame draws through the library's own mesh draw, which takes its textures from the material
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = albedo;
        material.Maps[(int)RL.MaterialMapIndex.Emission].Texture = emission;
        draws.Textures(albedo, emission);
    }

    public void Dispose()
    {
        foreach (var p in primitives) UnloadMesh(p);
        for (int i = 0; i < primitives.Length; i++)
            if (PrimitiveGeometry.IsCurved((PrimitiveMesh)i))
                for (int l = 0; l < Coarser.Length; l++) UnloadMesh(coarse[i, l]);
        statics.Dispose();
        lightMaps.Dispose();
        if (warmMesh.VaoId != 0) UnloadMesh(warmMesh);
        if (warmTexture.Id != 0) UnloadTexture(warmTexture);
        foreach (var s in bakedShaders) s?.Dispose();
        moving.Dispose();
        worldTexts.Dispose();
        // The material's maps are ours; the shader and textures have their own owners.
        MemFree(material.Maps);
        UnloadShader(depthMaterial.Shader);
        MemFree(depthMaterial.Maps);
        shader.Dispose();
    }
}
