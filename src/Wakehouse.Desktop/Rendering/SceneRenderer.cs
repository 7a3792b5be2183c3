using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>Draws the active camera's view of the scene's meshes with the lit surface shader.</summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly SceneShader shader;
    private readonly TextureCache textures;
    private readonly RL.Mesh[] primitives;
    private readonly List<MeshRenderer> transparent = new();
    private RL.Material material;

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        shader = new SceneShader();
        primitives = new RL.Mesh[Enum.GetValues<PrimitiveMesh>().Length];
        for (int i = 0; i < primitives.Length; i++) primitives[i] = GpuMesh.Upload(PrimitiveGeometry.Build((PrimitiveMesh)i));
        material = LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>Draws into the current target, which is <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Render(GameHost host, int width, int height)
    {
        var world = host.Rendering;
        var camera = world.ActiveCamera;
        if (camera == null)
        {
            ClearBackground(RL.Color.Black);
            return;
        }
        ClearBackground(ColorConvert.ToRaylib(camera.Background));

        var t = camera.Transform;
        var eye = t.Position;
        var view = new RL.Camera3D(eye, eye + t.Forward, t.Up, camera.FieldOfView, RL.CameraProjection.Perspective);
        BeginMode3D(view);
        // The camera's own clip planes, which the plain 3D mode does not take.
        float aspect = height > 0 ? (float)width / height : 1f;
        RL.Rlgl.SetMatrixProjection(RL.Raymath.MatrixPerspective(MathUtil.DegToRad(camera.FieldOfView), aspect, camera.Near, camera.Far));

        shader.SetFrame(world, eye);
        var renderers = world.Renderers;
        int mask = camera.CullingMask;
        transparent.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (r.SharedMaterial.Color.A < 0.999f) transparent.Add(r);
            else Draw(r);
        }
        // Glass and fades go last so that what lies behind them is already there to show through.
        if (transparent.Count > 0)
        {
            RL.Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++) Draw(transparent[i]);
            RL.Rlgl.EnableDepthMask();
            transparent.Clear();
        }
        EndMode3D();
    }

    private void Draw(MeshRenderer r)
    {
        var m = r.SharedMaterial;
        var tr = r.Transform;
        shader.SetSurface(m, tr.LossyScale);
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = textures.Get(m.MainTexture);
        material.Maps[(int)RL.MaterialMapIndex.Emission].Texture = textures.Get(m.GetTexture(Material.EmissionMapName));
        DrawMesh(primitives[(int)r.Mesh], material, Matrix4x4.Transpose(tr.LocalToWorld));
    }

    public void Dispose()
    {
        foreach (var p in primitives) UnloadMesh(p);
        // The material's maps are ours; the shader and textures have their own owners.
        MemFree(material.Maps);
        shader.Dispose();
    }
}
