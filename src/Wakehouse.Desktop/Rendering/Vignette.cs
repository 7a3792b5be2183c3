using System.Globalization;
using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// The 3D view put on the window with darkened edges: the eye is drawn to the middle and the corners of a
/// room feel further away than they are. One pass over the window scales the view up with hard pixel edges,
/// bends it by the player's brightness curve and darkens it toward the corners; it covers every pixel, so
/// nothing needs clearing beneath it. The UI is drawn after it and keeps its own colours.
/// </summary>
public sealed class Vignette : IDisposable
{
    /// <summary>How dark the very corners get, 0 to 1.</summary>
    public const float CornerDarkness = 0.45f;

    // Raylib's own vertex stage hands over the texture coordinates, which run 0 to 1 across the window.
    private static readonly string Fragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float curve;
        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 view = c.rgb * c.a;
            // at the normal brightness the power is skipped: most players never move the setting
            if (curve != 1.0) view = pow(view, vec3(curve));
            vec2 p = fragTexCoord * 2.0 - 1.0;
            float t = clamp((length(p) / sqrt(2.0) - 0.45) / 0.55, 0.0, 1.0);
            float dark = {{CornerDarkness.ToString("0.0##", CultureInfo.InvariantCulture)}} * t * t * (3.0 - 2.0 * t);
            // the view as it shows over black, shaded toward the corners
            finalColor = vec4(view * (1.0 - dark), 1.0);
        }
        """;

    private readonly RL.Shader shader;
    private readonly int locCurve;
    private int brightness = -1;

    public Vignette()
    {
        shader = LoadShaderFromMemory(null, Fragment);
        if (!IsShaderValid(shader) || shader.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the vignette shader did not compile");
        locCurve = GetShaderLocation(shader, "curve");
        Brightness = Game.Player.DesktopSettingKeys.DefaultBrightness;
    }

    /// <summary>The player's brightness, percent of the normal picture; the shader is told only when it changes.</summary>
    public int Brightness
    {
        get => brightness;
        set
        {
            if (value == brightness) return;
            brightness = value;
            SetShaderValue(shader, locCurve, Game.Menu.BrightnessCurve.Power(value), RL.ShaderUniformDataType.Float);
        }
    }

    /// <summary>Darkness at a point of the view, from -1 to 1 on each axis; clear through the middle.</summary>
    public static float Alpha(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y) / MathF.Sqrt(2f);
        float t = Math.Clamp((r - 0.45f) / 0.55f, 0f, 1f);
        return CornerDarkness * t * t * (3f - 2f * t);
    }

    /// <summary>Draws the view (a render target, stored bottom-up) over the whole window.</summary>
    public void DrawView(RL.Texture2D view, int width, int height)
    {
        BeginShaderMode(shader);
        // every pixel of the window is written whole: blending it over what was there would only cost the
        // software renderer a read of each of them
        RL.Rlgl.DisableColorBlend();
        var source = new RL.Rectangle(0, 0, view.Width, -view.Height);
        DrawTexturePro(view, source, new RL.Rectangle(0, 0, width, height), Vector2.Zero, 0f, RL.Color.White);
        EndShaderMode();
        RL.Rlgl.EnableColorBlend();
    }

    public void Dispose() => UnloadShader(shader);
}
