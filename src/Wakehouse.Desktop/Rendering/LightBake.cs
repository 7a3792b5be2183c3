using System.Numerics;
using System.Security.Cryptography;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// The still house's light, baked: pages of texels, four lamps to a page (one to each channel), and for each
/// light-mapped mesh the lamps its channels hold, strongest first. What a lamp gives is scaled each frame by
/// its colour and intensity, so only where the lamps stand and what they reach is baked in.
/// </summary>
public sealed class LightBake
{
    /// <summary>Bumped whenever the sums, the layout or the file change, so that an old bake is never read as a new one.</summary>
    public const int Version = 3;

    public LightBake(byte[] key, int width, int height, BakedLamp[] lamps, int[][] channels, byte[][] pages)
    {
        Key = key;
        Width = width;
        Height = height;
        Lamps = lamps;
        Channels = channels;
        Pages = pages;
    }

    /// <summary>The hash of the house's faces and lamps this bake was made from.</summary>
    public byte[] Key { get; }
    public int Width { get; }
    public int Height { get; }
    public BakedLamp[] Lamps { get; }

    /// <summary>
    /// For each light-mapped mesh, the lamps (a bit for each, by index in <see cref="Lamps"/>) whose light
    /// reaches its faces at all, worked out from the layout once the bake is made or read; null until then.
    /// </summary>
    public ulong[]? Reached { get; internal set; }

    /// <summary>For each light-mapped mesh, the index in <see cref="Lamps"/> of each channel's lamp.</summary>
    public int[][] Channels { get; }

    /// <summary>RGBA texels, <see cref="Width"/> by <see cref="Height"/>, a page for each four channels.</summary>
    public byte[][] Pages { get; }

    /// <summary>The baked lamp a lamp of the scene is, as it stands now; -1 when none is.</summary>
    public int IndexOf(in BakedLamp lamp)
    {
        for (int i = 0; i < Lamps.Length; i++)
            if (Lamps[i].SameAs(lamp)) return i;
        return -1;
    }

    /// <summary>The key of a house: its charts, its meshes and the lamps as they stand, and how it is baked.</summary>
    public static byte[] KeyOf(LightMapLayout layout, IReadOnlyList<BakedLamp> lamps)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var w = new BinaryWriter(new MemoryStream());
        w.Write(Version);
        w.Write(LightMapLayout.TexelsPerMetre);
        w.Write(LightMapLayout.PageWidth);
        w.Write(ShaderSource.MaxBakedChannels);
        w.Write(layout.Width);
        w.Write(layout.Height);
        foreach (var c in layout.Charts)
        {
            w.Write(c.X); w.Write(c.Y); w.Write(c.Width); w.Write(c.Height);
            Write(w, c.Origin); Write(w, c.U); Write(w, c.V); Write(w, c.Normal);
        }
        foreach (var (first, count, bounds) in layout.Meshes)
        {
            w.Write(first); w.Write(count);
            Write(w, bounds.Min); Write(w, bounds.Max);
        }
        w.Write(lamps.Count);
        foreach (var l in lamps) Write(w, l);
        w.Flush();
        hash.AppendData(((MemoryStream)w.BaseStream).GetBuffer(), 0, (int)w.BaseStream.Length);
        return hash.GetHashAndReset();
    }

    internal static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    internal static void Write(BinaryWriter w, in BakedLamp l)
    {
        w.Write((int)l.Type);
        Write(w, l.Position);
        Write(w, l.Direction);
        w.Write(l.Range);
        w.Write(l.Cone);
    }
}
