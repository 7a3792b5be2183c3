using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;
using Color = Wakehouse.Engine.Color;
using Image = Wakehouse.Engine.UI.Image;

namespace Wakehouse.Desktop.Rendering;

/// <summary>Draws the UI's draw list at window resolution: shapes, images and text.</summary>
public sealed class UiRenderer
{
    private const int CornerSegments = 8;

    private readonly UiFont font;
    private readonly TextureCache textures;

    public UiRenderer(UiFont font, TextureCache textures)
    {
        this.font = font;
        this.textures = textures;
    }

    public void Render(GameHost host)
    {
        var ui = host.UI;
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            var rt = g.RectTransform;
            if (rt == null) continue;
            var color = Tinted(g);
            if (g is Image image) DrawImage(image, rt, color, ui.Scale);
            else if (g is Text text) DrawText(text, rt, color, ui.Scale);
        }
        font.EndFrame();
    }

    private static Color Tinted(Graphic g)
    {
        var c = g.Color * g.Tint;
        return c.WithAlpha(c.A * g.GroupAlpha);
    }

    private void DrawImage(Image image, RectTransform rt, Color color, float scale)
    {
        var r = rt.ScreenRect;
        var outline = image.Outline.WithAlpha(image.Outline.A * image.GroupAlpha);
        if (color.A <= 0f && outline.A <= 0f) return;
        var fill = ColorConvert.ToRaylib(color);
        var edge = ColorConvert.ToRaylib(outline);

        RL.Rlgl.PushMatrix();
        RL.Rlgl.Translatef(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f);
        // Screen y grows downwards, so a counter-clockwise turn is a negative angle here.
        if (rt.Rotation != 0f) RL.Rlgl.Rotatef(-rt.Rotation, 0f, 0f, 1f);
        var local = new RL.Rectangle(-r.Width * 0.5f, -r.Height * 0.5f, r.Width, r.Height);
        float outlineWidth = MathF.Max(1f, image.OutlineWidth * scale);
        float shortSide = MathF.Max(1f, MathF.Min(r.Width, r.Height));
        // raylib's roundness is the corner's share of the short side
        float roundness = Math.Clamp(2f * image.CornerRadius * scale / shortSide, 0f, 1f);

        if (image.Texture != null && image.Shape == ImageShape.Rectangle)
        {
            var t = textures.Get(image.Texture);
            DrawTexturePro(t, new RL.Rectangle(0, 0, t.Width, t.Height), local, Vector2.Zero, 0f, fill);
            if (edge.A > 0) DrawRectangleLinesEx(local, outlineWidth, edge);
        }
        else switch (image.Shape)
        {
            case ImageShape.Rectangle:
                if (fill.A > 0) DrawRectangleRec(local, fill);
                if (edge.A > 0) DrawRectangleLinesEx(local, outlineWidth, edge);
                break;
            case ImageShape.RoundedRectangle:
            {
                if (fill.A > 0) DrawRectangleRounded(local, roundness, CornerSegments, fill);
                if (edge.A > 0) DrawRectangleRoundedLinesEx(local, roundness, CornerSegments, outlineWidth, edge);
                break;
            }
            case ImageShape.Circle:
                if (fill.A > 0) DrawEllipse(0, 0, r.Width * 0.5f, r.Height * 0.5f, fill);
                if (edge.A > 0) DrawEllipseLines(0, 0, r.Width * 0.5f, r.Height * 0.5f, edge);
                break;
            case ImageShape.Ring:
            {
                float outer = MathF.Min(r.Width, r.Height) * 0.5f;
                float inner = outer * 0.78f;
                if (fill.A > 0) DrawRing(Vector2.Zero, inner, outer, 0f, 360f, 48, fill);
                if (edge.A > 0) DrawRingLines(Vector2.Zero, inner, outer, 0f, 360f, 48, edge);
                break;
            }
            case ImageShape.Arrow:
                // Points right at no rotation, the way an angle of 0 does.
                DrawArrow(local, fill.A > 0 ? fill : edge);
                break;
        }
        RL.Rlgl.PopMatrix();
    }

    private static void DrawArrow(RL.Rectangle r, RL.Color c)
    {
        float headStart = r.X + r.Width * 0.55f;
        float shaft = r.Height * 0.36f;
        DrawRectangleRec(new RL.Rectangle(r.X, -shaft * 0.5f, headStart - r.X, shaft), c);
        // Counter-clockwise on screen: tip, top corner, bottom corner.
        DrawTriangle(new Vector2(r.X + r.Width, 0f), new Vector2(headStart, r.Y), new Vector2(headStart, r.Y + r.Height), c);
    }

    // The engine broke the lines at the reference size with the same font; at the window's scale they are as wide, times the scale.
    private void DrawText(Text text, RectTransform rt, Color color, float scale)
    {
        var s = text.Chars;
        int lines = text.LineCount;
        if (s.Length == 0 || lines == 0 || color.A <= 0f) return;
        var r = rt.ScreenRect;
        float size = MathF.Max(1f, text.ShownSize * scale);
        float lineHeight = text.LineHeight * scale;
        // The last line needs only the letters' own height, not the gap below them.
        float blockHeight = lineHeight * (lines - 1) + size;
        var (h, v) = Split(text.Alignment);
        float y = v switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockHeight) * 0.5f,
            _ => r.Bottom - blockHeight,
        };
        var tint = ColorConvert.ToRaylib(color);
        var widths = text.LineWidths;
        for (int line = 0; line < lines; line++)
        {
            float w = widths[line] * scale;
            float x = h switch
            {
                0 => r.X,
                1 => r.X + (r.Width - w) * 0.5f,
                _ => r.Right - w,
            };
            // characters changed after the layout pass (a late writer) are laid out at the next frame's pass
            int start = Math.Min(text.LineStart(line), s.Length);
            int length = Math.Min(text.LineLength(line), s.Length - start);
            font.DrawLine(s.Slice(start, length), new Vector2(MathF.Round(x), MathF.Round(y)), size, tint);
            y += lineHeight;
        }
    }

    /// <summary>Horizontal and vertical placement, each 0 start, 1 centre, 2 end.</summary>
    private static (int H, int V) Split(TextAlignment a) => ((int)a % 3, (int)a / 3);
}
