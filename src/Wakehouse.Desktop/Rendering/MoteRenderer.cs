using System.Numerics;
using Wakehouse.Engine.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// The dust of the scene's mote clouds as tiny specks facing the eye, all in one batch of the library's plain
/// shader. They add light rather than cover what is behind, and fade into the fog like everything else.
/// </summary>
public static class MoteRenderer
{
    /// <summary>Specks farther than this are below a pixel at the view's resolution anyway.</summary>
    private const float MaxDistance = 9f;

    private const float MinAlpha = 1f / 255f;

    private const float NearFade = 0.5f;

    /// <summary>Draws into the current 3D mode; call with the depth test on and depth writes off.</summary>
    public static void Draw(RenderWorld world, int cullingMask, Vector3 eye, Vector3 right, Vector3 up)
    {
        var clouds = world.MoteClouds;
        if (clouds.Count == 0) return;
        float fogDensity = world.FogDensity;
        BeginBlendMode(RL.BlendMode.Additive);
        RL.Rlgl.SetTexture(RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.Begin((int)RL.DrawMode.Quads);
        for (int c = 0; c < clouds.Count; c++)
        {
            var cloud = clouds[c];
            if ((cullingMask & (1 << cloud.SceneObject.Layer)) == 0) continue;
            var color = cloud.Color;
            float half = cloud.Size * 0.5f;
            var dx = right * half;
            var dy = up * half;
            var motes = cloud.Positions;
            for (int i = 0; i < motes.Length; i++)
            {
                var p = motes[i];
                float distance = Vector3.Distance(p, eye);
                if (distance > MaxDistance) continue;
                float fog = MathF.Exp(-MathF.Pow(fogDensity * distance, 2f));
                // A speck right at the eye would be a blot the size of a coin: those fade away as they come close.
                float near = Math.Clamp((distance - NearFade) / NearFade, 0f, 1f);
                float alpha = color.A * cloud.Falloff(p) * cloud.Glint(i) * fog * near;
                if (alpha < MinAlpha) continue;
                RL.Rlgl.Color4ub(Byte(color.R), Byte(color.G), Byte(color.B), Byte(alpha));
                Vertex(p - dx - dy);
                Vertex(p + dx - dy);
                Vertex(p + dx + dy);
                Vertex(p - dx + dy);
            }
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        EndBlendMode();
    }

    private static void Vertex(Vector3 v) => RL.Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static byte Byte(float x) => (byte)MathF.Round(Math.Clamp(x, 0f, 1f) * 255f);
}
