using System.Numerics;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// Meshes drawn straight through the low-level layer: the shader stays bound from one draw to the next, a
/// texture is bound only when it differs from the one already there, and a merged mesh, whose vertices are
/// already in the world, sends no matrices at all. The library's own mesh draw unbinds the shader and every
/// texture after each mesh and binds them again for the next, which a software renderer pays for dearly.
/// </summary>
internal sealed unsafe class MeshDraws
{
    private const int AlbedoSlot = (int)RL.MaterialMapIndex.Albedo;
    private const int EmissionSlot = (int)RL.MaterialMapIndex.Emission;

    /// <summary>The first texture slot of the light map's pages, which no material uses.</summary>
    public const int LightMapSlot = (int)RL.MaterialMapIndex.Normal;

    private RL.Shader shader;
    private Matrix4x4 viewProjection;
    private uint albedo, emission;
    private bool inWorld;
    private bool open;
    private int lightPages;

    /// <summary>Binds the shader for the draws that follow, through the camera and lens set now.</summary>
    public void Begin(RL.Shader program)
    {
        Rlgl.DrawRenderBatchActive();
        shader = program;
        Rlgl.EnableShader(program.Id);
        // the library's matrices are laid out for column vectors: the lens applies last, so it stands first
        viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        int slot = AlbedoSlot;
        Rlgl.SetUniform(program.Locs[(int)RL.ShaderLocationIndex.MapAlbedo], &slot, (int)RL.ShaderUniformDataType.Int, 1);
        slot = EmissionSlot;
        Rlgl.SetUniform(program.Locs[(int)RL.ShaderLocationIndex.MapEmission], &slot, (int)RL.ShaderUniformDataType.Int, 1);
        albedo = emission = uint.MaxValue;
        inWorld = false;
        open = true;
    }

    /// <summary>The textures of the draws that follow; a texture already bound is left as it is.</summary>
    public void Textures(RL.Texture2D albedoMap, RL.Texture2D emissionMap)
    {
        if (!open) return;
        if (emissionMap.Id != emission)
        {
            emission = emissionMap.Id;
            Rlgl.ActiveTextureSlot(EmissionSlot);
            Rlgl.EnableTexture(emission);
            // the slot the library's own drawing expects to find active
            Rlgl.ActiveTextureSlot(AlbedoSlot);
        }
        if (albedoMap.Id != albedo)
        {
            albedo = albedoMap.Id;
            Rlgl.EnableTexture(albedo);
        }
    }

    /// <summary>Binds the light map's pages for the draws that follow.</summary>
    public void LightMaps(LightMaps maps)
    {
        if (!open) return;
        lightPages = maps.PageCount;
        for (int p = 0; p < lightPages; p++)
        {
            Rlgl.ActiveTextureSlot(LightMapSlot + p);
            Rlgl.EnableTexture(maps.Page(p).Id);
        }
        Rlgl.ActiveTextureSlot(AlbedoSlot);
    }

    /// <summary>A mesh whose vertices are already in the world.</summary>
    public void DrawInWorld(RL.Mesh mesh)
    {
        if (!inWorld)
        {
            SetMatrices(Matrix4x4.Identity);
            inWorld = true;
        }
        Submit(mesh);
    }

    /// <summary>A mesh placed in the world by <paramref name="localToWorld"/> (row vectors, as the engine keeps it).</summary>
    public void Draw(RL.Mesh mesh, in Matrix4x4 localToWorld)
    {
        SetMatrices(localToWorld);
        inWorld = false;
        Submit(mesh);
    }

    /// <summary>Unbinds what the draws bound, leaving the library's own drawing as it expects to find it.</summary>
    public void End()
    {
        if (!open) return;
        open = false;
        Rlgl.DisableVertexArray();
        for (int p = 0; p < lightPages; p++)
        {
            Rlgl.ActiveTextureSlot(LightMapSlot + p);
            Rlgl.DisableTexture();
        }
        lightPages = 0;
        Rlgl.ActiveTextureSlot(EmissionSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(AlbedoSlot);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void SetMatrices(in Matrix4x4 localToWorld)
    {
        var model = Matrix4x4.Transpose(localToWorld);
        Rlgl.SetUniformMatrix(shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel], model);
        Matrix4x4.Invert(localToWorld, out var normal);
        Rlgl.SetUniformMatrix(shader.Locs[(int)RL.ShaderLocationIndex.MatrixNormal], normal);
        Rlgl.SetUniformMatrix(shader.Locs[(int)RL.ShaderLocationIndex.MatrixMvp], viewProjection * model);
    }

    private static void Submit(RL.Mesh mesh)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }
}
