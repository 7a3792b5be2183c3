/*
 * Decodes a screenshot and measures it. Read walks the file's chunks, inflates the gathered pixel
 * data, undoes each row's filter and widens the result to four bytes a pixel, and only then is an
 * instance made. The measuring methods all work from that one array. Rectangles run from (x0, y0)
 * up to but not including (x1, y1), and nothing clips them to the picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Wakehouse.Desktop.Tests;

/// <summary>Reads an 8-bit RGB or RGBA PNG, as the window writes its screenshots, into RGBA pixels.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Rows lie end to end, so an x past the right edge lands in the next row instead of
        // failing: in a picture 1280 wide, (1280, 0) reads the pixel at (0, 1).
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Mean brightness, 0 to 255, of a rectangle of the picture.</summary>
    public double MeanLuma(int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var (r, g, b) = Pixel(x, y);
            sum += 0.299 * r + 0.587 * g + 0.114 * b;
        }
        // An empty rectangle divides zero by zero and gives NaN, which fails any comparison made
        // with it.
        return sum / ((x1 - x0) * (y1 - y0));
    }

    /// <summary>
    /// The share, 0 to 1, of a rectangle's pixels that stand on an edge: whose brightness differs from the next
    /// pixel to the right or below by more than <paramref name="step"/> (0 to 255). Letters on a key are edges;
    /// a blank slab has none.
    /// </summary>
    public double EdgeShare(int x0, int y0, int x1, int y1, double step)
    {
        int edges = 0, all = 0;
        // The last column and row are only looked at as neighbours, so nothing outside the
        // rectangle is read: a 10x10 rectangle tests 81 pixels.
        for (int y = y0; y < y1 - 1; y++)
        for (int x = x0; x < x1 - 1; x++)
        {
            double here = Luma(x, y);
            all++;
            // A pixel that differs both ways still counts once, which keeps the share at 1 or
            // below.
            if (Math.Abs(here - Luma(x + 1, y)) > step || Math.Abs(here - Luma(x, y + 1)) > step) edges++;
        }
        return all == 0 ? 0 : (double)edges / all;
    }

    private double Luma(int x, int y)
    {
        var (r, g, b) = Pixel(x, y);
        return 0.299 * r + 0.587 * g + 0.114 * b;
    }

    /// <summary>The share of the picture, 0 to 1, covered by its most common colour.</summary>
    public double CommonestColourShare()
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < Rgba.Length; i += 4)
        {
            // Packs the three colours into one key, 8 bits each; alpha is left out, so pixels that
            // differ only in alpha count as the same colour.
            int colour = Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2];
            counts[colour] = counts.GetValueOrDefault(colour) + 1;
        }
        return (double)counts.Values.Max() / (Width * Height);
    }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // A chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte checksum.
        // The length covers the data alone, hence the 12 added to reach the next one.
        for (int at = 8; at < bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 of the header is the bit depth, byte 9 the colour type and byte 12 the
                // interlace method. The unfiltering below relies on one byte per channel and rows
                // in plain order.
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced pictures");
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"colour type {data[9]} is not read here"),
                };
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
            at += 12 + length;
        }

        // The IDAT chunks are pieces of a single zlib stream, so they are joined first and
        // inflated together from the start.
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();
        int stride = width * channels;
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each row is led by one byte naming its filter, so rows in the inflated data are
            // stride + 1 apart, but stride apart once unfiltered.
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var above = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // Filters refer to finished bytes, of the same channel one pixel back and of the
                // row above, so the work must go top to bottom and left to right. Neighbours
                // outside the picture count as 0.
                int left = i >= channels ? row[i - channels] : 0;
                int up = above[i];
                int upLeft = i >= channels ? above[i - channels] : 0;
                // The sum wraps at 256, as the filters require: 200 with a left neighbour of 100
                // becomes 44.
                row[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * channels];
            rgba[p * 4 + 1] = rows[p * channels + 1];
            rgba[p * 4 + 2] = rows[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c, with ties going to a, then b. For 50, 60
    /// and 50 the guess is 60, so b is taken. Another tie order would decode wrong colours.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
