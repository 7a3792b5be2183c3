using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// The light map of the house as it is now merged: looked up in memory, then on disk, and otherwise baked on a
/// worker while the frames go on lit pixel by pixel (which looks the same), then put on the device. When the
/// still meshes are merged again, the lamps of that moment and the new layout make the key; a house merged
/// again the same way (play again) keeps the pages already on the device.
/// </summary>
public sealed unsafe class LightMaps : IDisposable
{
    private readonly RL.Texture2D[] textures = new RL.Texture2D[ShaderSource.MaxBakedChannels / 4];
    private readonly List<BakedLamp> lamps = new();
    private int seenBuilds = -1;
    private byte[]? wanted, pendingKey;
    private Task<(LightBake Bake, string? Trouble, double BakedMilliseconds)>? pending;

    /// <summary>Where bakes are kept between runs; null keeps them in memory only.</summary>
    public LightMapCache Cache { get; set; } = new(null);

    /// <summary>Where what went wrong with a file goes; null says nothing.</summary>
    public Log? Log { get; set; }

    /// <summary>The bake on the device, for the meshes as they are merged now; null while there is none yet.</summary>
    public LightBake? Current { get; private set; }

    /// <summary>How many bakes were worked out (not found), for tests.</summary>
    public int Bakes { get; private set; }

    /// <summary>Whether a bake is being looked up or worked out.</summary>
    public bool Pending => pending != null;

    public RL.Texture2D Page(int i) => textures[i];

    public int PageCount => Current?.Pages.Length ?? 0;

    /// <summary>Once a frame: starts a bake when the house was merged anew, and takes one that is done.</summary>
    public void Sync(StaticBatches statics, RenderWorld world)
    {
        if (statics.Builds != seenBuilds)
        {
            seenBuilds = statics.Builds;
            Begin(statics.Layout, world.Lights);
        }
        if (pending is { IsCompleted: true } task)
        {
            pending = null;
            var (bake, trouble, milliseconds) = task.Result;
            if (trouble != null) Log?.Info(trouble);
            if (milliseconds >= 0)
            {
                Bakes++;
                int most = 0;
                foreach (var c in bake.Channels) most = Math.Max(most, c.Length);
                Log?.Info($"light map: {bake.Channels.Length} meshes lit by {bake.Lamps.Length} lamps (at most {most} to a mesh) on {bake.Pages.Length} pages of {bake.Width}x{bake.Height}, baked in {milliseconds:0} ms");
            }
            if (wanted != null && bake.Key.AsSpan().SequenceEqual(wanted)) Use(bake);
        }
    }

    /// <summary>Waits for the bake under way, for a test or a bench that wants the baked picture now.</summary>
    public void Finish(StaticBatches statics, RenderWorld world)
    {
        Sync(statics, world);
        pending?.Wait();
        Sync(statics, world);
    }

    private void Begin(LightMapLayout layout, IReadOnlyList<Light> lights)
    {
        lamps.Clear();
        for (int i = 0; i < lights.Count; i++) lamps.Add(BakedLamp.Of(lights[i]));
        if (layout.Meshes.Count == 0)
        {
            wanted = null;
            Drop();
            return;
        }
        var key = LightBake.KeyOf(layout, lamps);
        wanted = key;
        if (Current != null && Current.Key.AsSpan().SequenceEqual(key)) return;
        Drop();
        if (pending != null && pendingKey != null && pendingKey.AsSpan().SequenceEqual(key)) return;
        if (Cache.FromMemory(key) is { } known)
        {
            Use(known);
            return;
        }
        var cache = Cache;
        var frozen = lamps.ToArray();
        pendingKey = key;
        // the layout is the batches' and is never changed once packed; a newer merge makes a new one
        pending = Task.Run(() =>
        {
            var bake = cache.FromDisk(key);
            string? trouble = cache.Trouble;
            double milliseconds = -1;
            if (bake == null)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                bake = LightBaker.Bake(key, layout, frozen);
                milliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                cache.Save(bake);
                trouble ??= cache.Trouble;
            }
            bake.Reached ??= LampReach.Find(layout, bake);
            cache.Remember(bake);
            return (bake, trouble, milliseconds);
        });
    }

    private void Use(LightBake bake)
    {
        Drop();
        for (int p = 0; p < bake.Pages.Length; p++)
            fixed (byte* data = bake.Pages[p])
            {
                var image = new RL.Image { Data = data, Width = bake.Width, Height = bake.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                textures[p] = LoadTextureFromImage(image);
                SetTextureFilter(textures[p], RL.TextureFilter.Bilinear);
                SetTextureWrap(textures[p], RL.TextureWrap.Clamp);
            }
        Current = bake;
    }

    private void Drop()
    {
        for (int p = 0; p < textures.Length; p++)
        {
            if (textures[p].Id != 0) UnloadTexture(textures[p]);
            textures[p] = default;
        }
        Current = null;
    }

    public void Dispose()
    {
        pending?.Wait();
        Drop();
    }
}
