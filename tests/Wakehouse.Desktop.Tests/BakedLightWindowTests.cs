using Wakehouse.Desktop.Rendering;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace Wakehouse.Desktop.Tests;

/// <summary>
/// The house lit from its light map looks as it does with every lamp lit pixel by pixel: the same frame of
/// the same moment drawn both ways, in one window, at places all over the house.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BakedLightWindowTests(VirtualDisplay display, ITestOutputHelper output)
{
    /// <summary>The most the two pictures may differ, on average over every pixel and channel.</summary>
    private const double MeanBudget = 0.005;

    /// <summary>The most any 16 by 16 block of pixels may differ, on average over its pixels and channels.</summary>
    private const double BlockBudget = 0.03;
    private const int Block = 16;

    private static readonly string[] Places = ["hallway", "kitchen", "stairs", "frontdoor", "bedroom", "darkroom", "study", "keypad", "safe", "attic"];

    [Fact]
    public void The_light_mapped_house_looks_as_the_house_lit_pixel_by_pixel_does()
    {
        using var window = new GameWindow(display);
        var scene = window.Renderer.Scene;
        var folder = Directory.CreateTempSubdirectory("wakehouse-baked-").FullName;
        var failures = new List<string>();
        try
        {
            foreach (var place in Places)
            {
                var moment = Bot.Autoplay.HouseMoments.Named(place)!;
                window.Host.RegisterScene("at-" + place, h => Bot.Autoplay.HouseMoments.Build(h, moment));
                window.Host.LoadScene("at-" + place);
                window.Step(4);
                scene.Lighting = LightingMode.Baked;
                scene.FinishLightMaps(window.Host);
                string baked = Shoot(window, folder, place + "-baked.png");
                Assert.True(scene.BakedDraws > 0, $"{place}: nothing was drawn from the light map");
                scene.Lighting = LightingMode.Exact;
                string exact = Shoot(window, folder, place + "-exact.png");
                Assert.Equal(0, scene.BakedDraws);

                var (mean, worst, at) = Difference(PngImage.Read(baked), PngImage.Read(exact));
                output.WriteLine($"{place}: {mean:P2} on average, {worst:P2} in the worst block");
                if (mean > MeanBudget || worst > BlockBudget)
                    failures.Add($"{place}: the pictures differ by {mean:P2} on average and by {worst:P1} in the block at {at} (the two beside each other: {KeepSideBySide(baked, exact, place)})");
            }
        }
        finally
        {
            scene.Lighting = LightingMode.Baked;
            Directory.Delete(folder, recursive: true);
        }
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    [Fact]
    public void A_lamp_that_dims_or_moves_after_the_bake_shows_so_in_the_light_mapped_house()
    {
        using var window = new GameWindow(display);
        var scene = window.Renderer.Scene;
        var folder = Directory.CreateTempSubdirectory("wakehouse-baked-").FullName;
        try
        {
            var moment = Bot.Autoplay.HouseMoments.Named("kitchen")!;
            window.Host.RegisterScene("at-kitchen", h => Bot.Autoplay.HouseMoments.Build(h, moment));
            window.Host.LoadScene("at-kitchen");
            window.Step(4);
            scene.FinishLightMaps(window.Host);
            var lamp = window.Host.Find("KitchenLamp")!.GetComponent<Engine.Rendering.Light>()!;
            // nothing may step the scene between the pictures: the lamp's own flicker would change it
            lamp.GetComponent<Game.World.LampFlicker>()!.Enabled = false;
            var before = PngImage.Read(Shoot(window, folder, "before.png"));

            foreach (var (what, change) in new (string, Action)[]
            {
                ("dimmed", () => lamp.Intensity *= 0.2f),
                ("moved", () => lamp.Transform.Position += new System.Numerics.Vector3(1.2f, -0.4f, 0.8f)),
            })
            {
                change();
                scene.Lighting = LightingMode.Baked;
                string baked = Shoot(window, folder, what + "-baked.png");
                scene.Lighting = LightingMode.Exact;
                string exact = Shoot(window, folder, what + "-exact.png");
                scene.Lighting = LightingMode.Baked;

                var (mean, worst, _) = Difference(PngImage.Read(baked), PngImage.Read(exact));
                Assert.True(mean <= MeanBudget && worst <= BlockBudget, $"{what}: the light-mapped kitchen differs by {mean:P2} on average and {worst:P1} in a block (the two beside each other: {KeepSideBySide(baked, exact, "kitchen-" + what)})");
                var (changed, _, _) = Difference(PngImage.Read(baked), before);
                Assert.True(changed > 0.005, $"{what}: the light-mapped kitchen changed by only {changed:P2}");
            }
        }
        finally
        {
            scene.Lighting = LightingMode.Baked;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One frame of the moment as it stands, drawn again without stepping it, so both pictures show the same instant.</summary>
    [Fact]
    public void A_light_mapped_shader_builds_for_every_count_of_lamps_a_draw_can_have_lit()
    {
        using var window = new GameWindow(display);
        for (int pages = 1; pages <= ShaderSource.MaxBakedChannels / 4; pages++)
        {
            // no lamp lit at all (the power cut) up to every channel or every lamp of the frame
            for (int lamps = 0; lamps <= ShaderSource.MostBakedLamps(pages); lamps++)
            {
                using var shader = new SceneShader(pages, lamps);
                Assert.Equal(lamps, shader.BakedLamps);
            }
            Assert.Throws<ArgumentOutOfRangeException>(() => ShaderSource.BakedFragment(pages, ShaderSource.MostBakedLamps(pages) + 1));
        }
    }

    private static string Shoot(GameWindow window, string folder, string name)
    {
        var path = Path.Combine(folder, name);
        window.Renderer.CapturePath = path;
        window.Renderer.Render(window.Host);
        Assert.True(window.Renderer.CaptureSucceeded, $"{name} was not written");
        return path;
    }

    /// <summary>The mean absolute difference of the colour channels, 0 to 1, over the whole picture and over its worst block.</summary>
    internal static (double Mean, double Worst, (int X, int Y) At) Difference(PngImage a, PngImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long all = 0;
        double worst = 0;
        (int, int) at = (0, 0);
        for (int by = 0; by < a.Height; by += Block)
            for (int bx = 0; bx < a.Width; bx += Block)
            {
                long sum = 0;
                int pixels = 0;
                for (int y = by; y < Math.Min(by + Block, a.Height); y++)
                    for (int x = bx; x < Math.Min(bx + Block, a.Width); x++)
                    {
                        int i = (y * a.Width + x) * 4;
                        sum += Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
                        pixels++;
                    }
                all += sum;
                double block = sum / (pixels * 3 * 255.0);
                if (block > worst) (worst, at) = (block, (bx, by));
            }
        return (all / (a.Width * (double)a.Height * 3 * 255.0), worst, at);
    }

    /// <summary>The baked picture and the exact one side by side in one file beside the test's output; its path.</summary>
    private static string KeepSideBySide(string baked, string exact, string place)
    {
        Directory.CreateDirectory(AtPlace.KeptFolder);
        var kept = Path.Combine(AtPlace.KeptFolder, $"{place}-baked-beside-exact-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.png");
        var left = LoadImage(baked);
        var right = LoadImage(exact);
        var both = GenImageColor(left.Width + right.Width, Math.Max(left.Height, right.Height), Raylib_cs.Color.Black);
        ImageDraw(ref both, left, new Raylib_cs.Rectangle(0, 0, left.Width, left.Height), new Raylib_cs.Rectangle(0, 0, left.Width, left.Height), Raylib_cs.Color.White);
        ImageDraw(ref both, right, new Raylib_cs.Rectangle(0, 0, right.Width, right.Height), new Raylib_cs.Rectangle(left.Width, 0, right.Width, right.Height), Raylib_cs.Color.White);
        ExportImage(both, kept);
        UnloadImage(left);
        UnloadImage(right);
        UnloadImage(both);
        return kept;
    }
}
