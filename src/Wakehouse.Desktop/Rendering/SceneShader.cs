using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>The lit surface shader with its uniform locations looked up once, and the lights of the frame.</summary>
public sealed unsafe class SceneShader : IDisposable
{
    private static readonly Vector3 FloorWeight = new(1f, 3f, 1f);

    // The frame's lamps, best first, and those of them sent for the draw at hand: the ones that reach it.
    // A frame keeps no more lamps than the shader takes: were a draw to pick its own best few of a longer
    // list, two parts of one wall could be lit by different lamps and show the seam between them.
    private readonly Vector4[] framePosRange = new Vector4[ShaderSource.MaxLights];
    private readonly Vector4[] frameColorType = new Vector4[ShaderSource.MaxLights];
    private readonly Vector4[] frameDirCone = new Vector4[ShaderSource.MaxLights];
    // the lamps of the draw at hand as the shader takes them: places, then lights, then ways, a block of each
    private readonly Vector4[] lightBlock = new Vector4[3 * ShaderSource.MaxLights];
    private readonly Light[] chosen = new Light[ShaderSource.MaxLights];
    private readonly float[] chosenDistance = new float[ShaderSource.MaxLights];
    private int frameCount;
    private int sentLights = -1;

    // For a shader of the light-mapped house: each of the frame's lamps as the light map knows it (-1 when it
    // does not), and for the draw at hand the lamps its channels hold that the frame lights, as last sent:
    // where each stands (or, w 0, the way a directional one shines from), its light now, and its channel.
    private readonly int[] frameBaked = new int[ShaderSource.MaxLights];
    private readonly Vector4[] bakedBlock = new Vector4[4 * ShaderSource.MaxLights];
    private readonly int[] bakedChannel = new int[ShaderSource.MaxLights];
    private readonly int[] sentChannel = new int[ShaderSource.MaxLights];
    private readonly int[] sentFrameLight = new int[ShaderSource.MaxLights];
    private readonly int[] bakedFrameLight = new int[ShaderSource.MaxLights];
    private int sentBaked = -1;
    private readonly int locBaked = -1, locLightMapTexel = -1;
    private readonly int bakedPages, bakedLamps;

    private SurfaceValues sent;
    private bool sentValid;

    private readonly Vector4[] surfaceBlock = new Vector4[4];
    private readonly int locSurface;
    private readonly int locViewPos, locAmbient, locFogColor, locFogDensity;
    private readonly int locLightCount, locLights;

    /// <param name="bakedPages">0 for the shader that lights every lamp pixel by pixel; 1 or 2 for the light-mapped house's, reading that many pages.</param>
    /// <param name="bakedLamps">For the light-mapped house's: how many of its channels' lamps each of its draws has lit.</param>
    public SceneShader(int bakedPages = 0, int bakedLamps = 0)
    {
        this.bakedPages = bakedPages;
        this.bakedLamps = bakedLamps;
        Shader = bakedPages == 0
            ? LoadShaderFromMemory(ShaderSource.Vertex, ShaderSource.Fragment)
            : LoadShaderFromMemory(ShaderSource.BakedVertex, ShaderSource.BakedFragment(bakedPages, bakedLamps));
        // A shader that fails to build comes back as the library's plain one, which would draw an unlit house.
        if (!IsShaderValid(Shader) || Shader.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the surface shader did not compile");
        locSurface = GetShaderLocation(Shader, "surface");
        locViewPos = GetShaderLocation(Shader, "viewPos");
        locAmbient = GetShaderLocation(Shader, "ambient");
        locFogColor = GetShaderLocation(Shader, "fogColor");
        locFogDensity = GetShaderLocation(Shader, "fogDensity");
        locLightCount = GetShaderLocation(Shader, "lightCount");
        locLights = GetShaderLocation(Shader, "lights");
        // The mesh draw binds each material map's texture to the sampler this slot names.
        Shader.Locs[(int)RL.ShaderLocationIndex.MapEmission] = GetShaderLocation(Shader, "emissionMap");
        if (bakedPages > 0)
        {
            locBaked = GetShaderLocation(Shader, "baked");
            locLightMapTexel = GetShaderLocation(Shader, "lightMapTexel");
            for (int p = 0; p < bakedPages; p++) Set(GetShaderLocation(Shader, "lightMap" + p), MeshDraws.LightMapSlot + p);
        }
    }

    /// <summary>How many pages of the light map this shader reads; 0 for the one that lights pixel by pixel.</summary>
    public int BakedPages => bakedPages;

    /// <summary>How many lamps of the light map each draw of this shader has lit.</summary>
    public int BakedLamps => bakedLamps;

    public RL.Shader Shader { get; }

    /// <summary>Camera, ambient, fog and the lights nearest the eye of those whose reach is in view.</summary>
    public void SetFrame(RenderWorld world, Vector3 eye, in ViewVolume view, LightBake? bake = null)
    {
        // a new frame sends every surface value afresh, whatever another program did meanwhile
        sentValid = false;
        sentBaked = -1;
        if (bake != null && locLightMapTexel >= 0) Set(locLightMapTexel, new Vector2(1f / bake.Width, 1f / bake.Height));
        Set(locViewPos, eye);
        Set(locAmbient, Rgb(world.Ambient));
        Set(locFogColor, Rgb(world.FogColor));
        Set(locFogDensity, world.FogDensity);

        int count = ChooseLights(world.Lights, eye, view);
        for (int i = 0; i < count; i++)
        {
            var l = chosen[i];
            var t = l.Transform;
            var c = l.Color;
            float k = l.Intensity;
            framePosRange[i] = new Vector4(t.Position, MathF.Max(l.Range, 0.001f));
            frameColorType[i] = new Vector4(c.R * k, c.G * k, c.B * k, (float)l.Type);
            float cone = MathF.Cos(MathUtil.DegToRad(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f));
            frameDirCone[i] = new Vector4(t.Forward, cone);
            frameBaked[i] = bake?.IndexOf(BakedLamp.Of(l)) ?? -1;
        }
        Array.Clear(chosen);
        frameCount = count;
        sentLights = -1;
        UseFrameLights();
    }

    /// <summary>The frame's lights that matter most, for a draw that may be anywhere in view.</summary>
    public void UseFrameLights() => SendLights((1 << frameCount) - 1);

    /// <summary>The frame's lights whose reach touches the box, for a draw that lies within it.</summary>
    public void UseLightsOn(in MeshBounds bounds) => SendLights(LightsOn(bounds));

    /// <summary>
    /// For a light-mapped mesh: the lamps its channels hold that the frame lights, each with its light now and
    /// its channel, and the frame's other lamps that reach it, lit wholly pixel by pixel: one that moved since
    /// the bake, one the bake never knew, or one past the mesh's channels.
    /// </summary>
    /// <param name="lamps">The mesh's channels' lamps: the frame must light <see cref="BakedLamps"/> of them (see <see cref="LampsLit"/>).</param>
    /// <param name="reached">The lamps of the bake whose light reaches the mesh's faces at all (see <see cref="LampReach"/>).</param>
    public void UseBaked(int[] lamps, in MeshBounds bounds, ulong reached)
    {
        int covered = Match(lamps, out int count);
        System.Diagnostics.Debug.Assert(count == bakedLamps, "a draw went to the light-mapped shader for another count of lamps");
        if (!SameBaked(count))
        {
            for (int k = 0; k < count; k++)
            {
                int c = bakedChannel[k], i = bakedFrameLight[k];
                var p = framePosRange[i];
                var k4 = frameColorType[i];
                bool directional = (int)(k4.W + 0.5f) == (int)LightType.Directional;
                var d = frameDirCone[i];
                const int n = ShaderSource.MaxLights;
                bakedBlock[k] = directional ? new Vector4(-d.X, -d.Y, -d.Z, 0f) : new Vector4(p.X, p.Y, p.Z, 1f);
                bakedBlock[n + k] = new Vector4(k4.X, k4.Y, k4.Z, 0f);
                bakedBlock[2 * n + k] = c < 4 ? Pick(c) : Vector4.Zero;
                bakedBlock[3 * n + k] = c < 4 ? Vector4.Zero : Pick(c - 4);
                sentChannel[k] = c;
                sentFrameLight[k] = i;
            }
            sentBaked = count;
            if (count > 0) fixed (Vector4* p = bakedBlock) SetShaderValueV(Shader, locBaked, p, RL.ShaderUniformDataType.Vec4, bakedBlock.Length);
        }
        int rest = LightsOn(bounds) & ~covered;
        // a lamp the bake knows that falls short of every face of the mesh adds nothing to it
        for (int i = 0; i < frameCount; i++)
            if ((rest & (1 << i)) != 0 && frameBaked[i] >= 0 && !LampReach.Reaches(reached, frameBaked[i])) rest &= ~(1 << i);
        SendLights(rest);
    }

    /// <summary>How many of a mesh's channels' lamps the frame lights: which of the light-mapped house's shaders draws it.</summary>
    public int LampsLit(int[] lamps)
    {
        Match(lamps, out int count);
        return count;
    }

    /// <summary>The frame's lamps the channels hold, each with its channel, in channel order; a bit for each of them.</summary>
    private int Match(int[] lamps, out int count)
    {
        int covered = 0;
        count = 0;
        for (int c = 0; c < lamps.Length; c++)
            for (int i = 0; i < frameCount; i++)
            {
                if (frameBaked[i] != lamps[c]) continue;
                bakedChannel[count] = c;
                bakedFrameLight[count] = i;
                covered |= 1 << i;
                count++;
                break;
            }
        return covered;
    }

    private bool SameBaked(int count)
    {
        if (count != sentBaked) return false;
        for (int k = 0; k < count; k++)
            if (sentChannel[k] != bakedChannel[k] || sentFrameLight[k] != bakedFrameLight[k]) return false;
        return true;
    }

    private static Vector4 Pick(int component) => component switch
    {
        0 => Vector4.UnitX,
        1 => Vector4.UnitY,
        2 => Vector4.UnitZ,
        _ => Vector4.UnitW,
    };

    /// <summary>One bit for each of the frame's lights that can brighten something in the box.</summary>
    internal int LightsOn(in MeshBounds bounds)
    {
        int mask = 0;
        for (int i = 0; i < frameCount; i++)
        {
            var p = framePosRange[i];
            if ((int)(frameColorType[i].W + 0.5f) == (int)LightType.Directional || bounds.WithinReach(new Vector3(p.X, p.Y, p.Z), p.W))
                mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Sends the lights of the mask, best first, unless they are already there.</summary>
    private void SendLights(int mask)
    {
        if (mask == sentLights) return;
        sentLights = mask;
        const int n = ShaderSource.MaxLights;
        int count = 0;
        for (int i = 0; i < frameCount; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            lightBlock[count] = framePosRange[i];
            lightBlock[n + count] = frameColorType[i];
            lightBlock[2 * n + count] = frameDirCone[i];
            count++;
        }
        Set(locLightCount, count);
        if (count == 0) return;
        // the three blocks in one go: what lies past the count in each is never read
        fixed (Vector4* p = lightBlock) SetShaderValueV(Shader, locLights, p, RL.ShaderUniformDataType.Vec4, 2 * n + count);
    }

    /// <summary>The surface of the next draw, its texture laid over it from its own scaled space.</summary>
    public void SetSurface(Material material, Vector3 objectScale)
    {
        SetSurface(objectScale, material.Color, material.EmissionEnabled ? material.EmissionColor : Color.Black, material.TextureScale, material.Unlit, false, 0f, false);
    }

    /// <summary>A surface with its texture and colour but no light at all: what the unlit frame of the bench draws.</summary>
    public void SetUnlitSurface(Material material)
    {
        SetSurface(Vector3.One, material.Color, Color.Black, material.TextureScale, true, false, 0f, false);
    }

    /// <summary>The surface of merged moving parts: each vertex brings its own part's texture space.</summary>
    public void SetMergedParts(Material material)
    {
        SetSurface(Vector3.One, material.Color, material.EmissionEnabled ? material.EmissionColor : Color.Black, material.TextureScale, material.Unlit, false, 0f, true);
    }

    /// <summary>A see-through card that carries its own texture coordinates: where its texture is clear, nothing is drawn.</summary>
    public void SetCard(Color color, bool unlit)
    {
        SetSurface(Vector3.One, color, Color.Black, 1f, unlit, true, 0.02f, false);
    }

    // The surface goes to the shader as one block, and only when it differs from what the shader already
    // holds: every value sent costs the software renderer work on the game's own thread, and most draws of
    // a material repeat the one before.
    private void SetSurface(Vector3 objectScale, Color c, Color emission, float textureScale, bool unlit, bool meshUv, float alphaCutoff, bool fromMesh)
    {
        var surface = new SurfaceValues(objectScale, new Vector4(c.R, c.G, c.B, c.A), Rgb(emission), textureScale, unlit ? 1 : 0, meshUv ? 1 : 0, alphaCutoff, fromMesh ? 1 : 0);
        if (sentValid && surface == sent) return;
        surfaceBlock[0] = new Vector4(surface.ObjectScale, surface.TextureScale);
        surfaceBlock[1] = surface.BaseColor;
        surfaceBlock[2] = new Vector4(surface.Emission, surface.AlphaCutoff);
        surfaceBlock[3] = new Vector4(surface.Unlit, surface.UseMeshUv, surface.SurfaceFromMesh, 0f);
        fixed (Vector4* p = surfaceBlock) SetShaderValueV(Shader, locSurface, p, RL.ShaderUniformDataType.Vec4, surfaceBlock.Length);
        sent = surface;
        sentValid = true;
    }

    /// <summary>
    /// Directional lights first (they reach everywhere), then, of the point and spot lights whose reach is in view, those nearest the eye,
    /// minus their range, so a big light a little further away still beats a candle next to the camera.
    /// Height counts three times over: a light above or below is nearly always behind a floor, and a lamp
    /// upstairs must not take the place of the moonlight at the window beside the eye.
    /// </summary>
    private int ChooseLights(IReadOnlyList<Light> lights, Vector3 eye, in ViewVolume view)
    {
        int count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Intensity <= 0f) continue;
            // a lamp whose light cannot reach anything in view would only take a place from one that does
            if (l.Type != LightType.Directional && !view.Touches(l.Transform.Position, l.Range)) continue;
            float score = l.Type == LightType.Directional
                ? float.NegativeInfinity
                : ((l.Transform.Position - eye) * FloorWeight).Length() - l.Range;
            int at = count;
            if (count == chosen.Length)
            {
                if (score >= chosenDistance[count - 1]) continue;
                at = count - 1;
            }
            else count++;
            while (at > 0 && chosenDistance[at - 1] > score)
            {
                chosen[at] = chosen[at - 1];
                chosenDistance[at] = chosenDistance[at - 1];
                at--;
            }
            chosen[at] = l;
            chosenDistance[at] = score;
        }
        return count;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void Set(int loc, float v) => SetShaderValue(Shader, loc, &v, RL.ShaderUniformDataType.Float);
    private void Set(int loc, int v) => SetShaderValue(Shader, loc, &v, RL.ShaderUniformDataType.Int);
    private void Set(int loc, Vector2 v) => SetShaderValue(Shader, loc, &v, RL.ShaderUniformDataType.Vec2);
    private void Set(int loc, Vector3 v) => SetShaderValue(Shader, loc, &v, RL.ShaderUniformDataType.Vec3);
    private void Set(int loc, Vector4 v) => SetShaderValue(Shader, loc, &v, RL.ShaderUniformDataType.Vec4);

    public void Dispose() => UnloadShader(Shader);
}
