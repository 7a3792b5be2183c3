/*
 * Checks how the interface font picks its atlas sizes, whether text drawn in a real window ends
 * where the engine's metrics say, and whether unused atlases are let go. The size rule needs no
 * window; the other tests open a GameWindow on the collection's virtual display and use its
 * renderer's font.
 */
using System.Numerics;
using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine.UI;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class InterfaceFontTests(VirtualDisplay display)
{
    /// <summary>
    /// Sizes up to 48 round to a whole pixel, larger ones go up to a coarser step, and the result
    /// stays between 6 and 224. NaN falls to the lower end.
    /// </summary>
    [Theory]
    [InlineData(3f, 6)]
    [InlineData(24f, 24)]
    [InlineData(24.4f, 24)]
    [InlineData(48f, 48)]
    [InlineData(49f, 52)]
    [InlineData(100f, 105)]
    [InlineData(4000f, 224)]
    [InlineData(float.NaN, 6)]
    public void Small_sizes_get_an_atlas_of_their_own_and_large_ones_the_next_step_up(float size, int atlas) =>
        Assert.Equal(atlas, UiFont.AtlasSize(size));

    [Fact]
    public void The_window_sets_each_letter_where_the_engine_measured_it()
    {
        using var window = new GameWindow(display);
        var font = window.Renderer.InterfaceFont;
        var metrics = font.Metrics;
        foreach (int size in new[] { 9, 27, 61, 150 })
        {
            // the library's own reading of the file, in whole pixels (it drops the fraction), against the engine's
            var atlas = font.Atlas(size);
            for (int slot = 0; slot < FontMetrics.Repertoire.Count; slot++)
            {
                if (!metrics.Covers(FontMetrics.CharacterOf(slot)) || atlas.Blank[slot]) continue; // blanks are never drawn from the atlas
                // The library's dropped fraction makes the engine's advance up to one pixel
                // larger; the -0.01 only allows for float rounding.
                float engine = metrics.Advance(slot, atlas.Size);
                Assert.True(engine - atlas.LibraryAdvance(slot) is >= -0.01f and <= 1f, $"U+{FontMetrics.Repertoire[slot]:X4} at {atlas.Size} px: the engine {engine}, the library {atlas.LibraryAdvance(slot)}");
            }

            const string line = "Überprüfe die Tür, AVANT l’aube: ¿Dónde?";
            BeginDrawing();
            float end = font.DrawLine(line, new Vector2(10, 10), size, RL.Color.White);
            EndDrawing();
            // DrawLine returns the x where the line ends, so the starting 10 is added to the
            // measured width.
            Assert.Equal(10 + metrics.Measure(line, size), end, 1e-2f);
        }
    }

    [Fact]
    public void A_window_dragged_through_every_size_keeps_a_bounded_number_of_atlases()
    {
        using var window = new GameWindow(display);
        var font = window.Renderer.InterfaceFont;
        for (int size = 6; size <= 120; size++)
        {
            font.Atlas(size);
            font.EndFrame();
        }
        // Sizes 6 to 48 alone call for 43 atlases, so the bound of 12 holds only if those no
        // longer used are dropped as frames end.
        for (int frame = 0; frame < 700; frame++)
        {
            font.Atlas(30);
            font.EndFrame();
        }
        Assert.InRange(font.AtlasCount, 1, 12);
    }
}
