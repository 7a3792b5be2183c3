using System.Numerics;
using Wakehouse.Desktop.Diagnostics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// Frames a second, the frame time and a graph of the last few seconds of frames, in a corner over
/// everything else. The numbers are written into buffers that are kept, so showing them costs no garbage.
/// </summary>
public sealed class PerformanceOverlay
{
    private const float ReferenceHeight = 720f;
    private const float RefreshSeconds = 0.25f;
    private const float SixtyHz = 1f / 60f;
    private const float ThirtyHz = 1f / 30f;

    // nearly opaque: the overlay sits over the profile box on the menu, and both must not read as one
    private static readonly RL.Color Panel = new(4, 4, 8, 235);
    private static readonly RL.Color Label = new(225, 220, 205, 255);
    private static readonly RL.Color Dim = new(160, 155, 145, 255);
    private static readonly RL.Color Good = new(120, 200, 110, 255);
    private static readonly RL.Color Slow = new(230, 190, 80, 255);
    private static readonly RL.Color Bad = new(220, 80, 70, 255);
    private static readonly RL.Color Guide = new(255, 255, 255, 60);

    private readonly GlyphFont font;
    private readonly PerformanceReadout readout = new();
    private float sinceRefresh = float.MaxValue;

    public PerformanceOverlay(GlyphFont font) => this.font = font;

    public FrameTimeHistory History { get; } = new();

    public bool Visible { get; set; }

    /// <summary>Keeps a frame's length; the numbers shown follow a few times a second, slow enough to read.</summary>
    public void Record(float seconds)
    {
        History.Add(seconds);
        if (seconds > 0f) sinceRefresh += seconds;
    }

    public void Toggle()
    {
        Visible = !Visible;
        sinceRefresh = float.MaxValue;
    }

    public void Draw(int width, int height)
    {
        if (!Visible) return;
        if (sinceRefresh >= RefreshSeconds) Refresh();

        float k = Math.Max(0.5f, height / ReferenceHeight);
        float pad = 8f * k, size = 20f * k, line = GlyphMetrics.LineHeight(size);
        float graphWidth = MathF.Min(History.Capacity * k, width - 4 * pad);
        float graphHeight = 60f * k;
        float panelWidth = graphWidth + 2 * pad, panelHeight = pad * 3 + line * 2 + graphHeight;
        float x = pad, y = pad;
        DrawRectangleRec(new RL.Rectangle(x, y, panelWidth, panelHeight), Panel);

        font.DrawLine(readout.Rate, new Vector2(x + pad, y + pad), size, Label);
        font.DrawLine(readout.Times, new Vector2(x + pad, y + pad + line), size, Dim);

        float gx = x + pad, gy = y + pad * 2 + line * 2, bottom = gy + graphHeight;
        // A steady scale reads better than one that jumps with every spike: 50 ms fill it unless worse happens.
        float scale = MathF.Max(1.5f * ThirtyHz, History.Longest());
        DrawGuide(gx, bottom, graphWidth, graphHeight, SixtyHz / scale);
        DrawGuide(gx, bottom, graphWidth, graphHeight, ThirtyHz / scale);
        int count = History.Count, capacity = History.Capacity;
        float barWidth = graphWidth / capacity;
        // The newest frame at the right edge, so the graph runs like a recorder's paper.
        for (int i = 0; i < count; i++)
        {
            float s = History[i];
            float h = MathF.Min(1f, s / scale) * graphHeight;
            var c = s <= SixtyHz * 1.05f ? Good : s <= ThirtyHz * 1.05f ? Slow : Bad;
            DrawRectangleRec(new RL.Rectangle(gx + (capacity - count + i) * barWidth, bottom - h, MathF.Max(1f, barWidth), h), c);
        }
    }

    private static void DrawGuide(float x, float bottom, float width, float height, float share)
    {
        if (share >= 1f) return;
        float y = bottom - share * height;
        DrawLineEx(new Vector2(x, y), new Vector2(x + width, y), 1f, Guide);
    }

    private void Refresh()
    {
        sinceRefresh = 0f;
        readout.Update(History);
    }
}
