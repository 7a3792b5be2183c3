using System.Security.Cryptography;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// Bakes kept for the next time the same house is lit: in memory for the life of the program (a play-again
/// reload finds its light at once), and as files in a folder of the data folder, one per house, named by its
/// key. A file is written whole to a temporary name and then renamed; one that is cut short, altered or of
/// another version is not read (its house is baked again and the file replaced). Only the newest few files are kept.
/// </summary>
public sealed class LightMapCache
{
    public const string FolderName = "lightmaps";
    private const string Extension = ".lightmap";
    private const int KeptFiles = 4;
    private const int KeptInMemory = 2;
    private static readonly byte[] Magic = "WHLM"u8.ToArray();

    private static readonly List<LightBake> Memory = new();

    /// <param name="folder">Where the files go; null keeps bakes in memory only.</param>
    public LightMapCache(string? folder) => Folder = folder;

    public string? Folder { get; }

    /// <summary>What went wrong with the last file read or write, for the log; null when nothing did.</summary>
    public string? Trouble { get; private set; }

    public LightBake? FromMemory(byte[] key)
    {
        lock (Memory)
            foreach (var bake in Memory)
                if (bake.Key.AsSpan().SequenceEqual(key)) return bake;
        return null;
    }

    public void Remember(LightBake bake)
    {
        lock (Memory)
        {
            Memory.RemoveAll(b => b.Key.AsSpan().SequenceEqual(bake.Key));
            Memory.Insert(0, bake);
            if (Memory.Count > KeptInMemory) Memory.RemoveAt(Memory.Count - 1);
        }
    }

    /// <summary>The bake from the file for this key, or null when there is none or it cannot be trusted.</summary>
    public LightBake? FromDisk(byte[] key)
    {
        Trouble = null;
        if (Folder == null) return null;
        var path = PathOf(key);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if ((info.Attributes & FileAttributes.ReparsePoint) != 0 || info.Length > 256L * 1024 * 1024)
            {
                Trouble = $"the light map {info.Name} is not a plain file of ours; the house is lit afresh";
                return null;
            }
            LightBake? bake;
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16))
                bake = Read(file, key);
            if (bake == null) Trouble = $"the light map {info.Name} is damaged; the house is lit afresh";
            else File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            return bake;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Trouble = $"the light map {Path.GetFileName(path)} could not be read ({e.Message}); the house is lit afresh";
            return null;
        }
    }

    /// <summary>Writes the bake's file, and lets the oldest of more than a few go.</summary>
    public void Save(LightBake bake)
    {
        Trouble = null;
        if (Folder == null) return;
        var path = PathOf(bake.Key);
        var temporary = path + ".tmp-" + Environment.ProcessId;
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Write(bake, file);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Trouble = $"the light map could not be kept ({e.Message}); the house will be lit afresh next time";
            try { File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    public string PathOf(byte[] key) => Path.Combine(Folder ?? "", Convert.ToHexStringLower(key)[..32] + Extension);

    private void Prune()
    {
        var files = new DirectoryInfo(Folder!).GetFiles("*" + Extension);
        if (files.Length <= KeptFiles) return;
        Array.Sort(files, (a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
        for (int i = KeptFiles; i < files.Length; i++)
        {
            // only a file named as this cache names them, never anything else that may be in the folder
            if (files[i].Name.Length != 32 + Extension.Length || (files[i].Attributes & FileAttributes.ReparsePoint) != 0) continue;
            try { files[i].Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The file: a header, the lamps, each mesh's channels, the pages, and a hash of all of it at the end.</summary>
    internal static void Write(LightBake bake, Stream into)
    {
        using var hashing = new HashingStream(into);
        var w = new BinaryWriter(hashing);
        w.Write(Magic);
        w.Write(LightBake.Version);
        w.Write(bake.Key);
        w.Write(bake.Width);
        w.Write(bake.Height);
        w.Write(bake.Lamps.Length);
        foreach (var l in bake.Lamps) LightBake.Write(w, l);
        w.Write(bake.Channels.Length);
        foreach (var c in bake.Channels)
        {
            w.Write(c.Length);
            foreach (int lamp in c) w.Write(lamp);
        }
        w.Write(bake.Pages.Length);
        foreach (var p in bake.Pages) w.Write(p);
        w.Flush();
        into.Write(hashing.Hash());
    }

    /// <summary>The bake in the file, or null unless it is whole, of this version and of this key.</summary>
    internal static LightBake? Read(Stream from, byte[] key)
    {
        const int hashSize = 32;
        long length = from.Length;
        if (length < Magic.Length + hashSize * 2) return null;
        using var hashing = new HashingStream(from, length - hashSize);
        try
        {
            var r = new BinaryReader(hashing);
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || r.ReadInt32() != LightBake.Version) return null;
            if (!r.ReadBytes(hashSize).AsSpan().SequenceEqual(key)) return null;
            int width = r.ReadInt32(), height = r.ReadInt32();
            if (width <= 0 || height <= 0 || width > 16384 || height > 16384) return null;
            int lampCount = r.ReadInt32();
            if (lampCount < 0 || lampCount > 4096) return null;
            var lamps = new BakedLamp[lampCount];
            for (int i = 0; i < lampCount; i++)
                lamps[i] = new BakedLamp((Engine.Rendering.LightType)r.ReadInt32(), ReadVector(r), ReadVector(r), r.ReadSingle(), r.ReadSingle());
            int meshCount = r.ReadInt32();
            if (meshCount < 0 || meshCount > 1 << 16) return null;
            var channels = new int[meshCount][];
            int most = 0;
            for (int m = 0; m < meshCount; m++)
            {
                int n = r.ReadInt32();
                if (n < 0 || n > ShaderSource.MaxBakedChannels) return null;
                channels[m] = new int[n];
                for (int c = 0; c < n; c++)
                {
                    int lamp = r.ReadInt32();
                    if (lamp < 0 || lamp >= lampCount) return null;
                    channels[m][c] = lamp;
                }
                most = Math.Max(most, n);
            }
            int pageCount = r.ReadInt32();
            if (pageCount < 1 || pageCount > ShaderSource.MaxBakedChannels / 4 || pageCount * 4 < most) return null;
            if (hashing.Position + (long)pageCount * width * height * 4 != length - hashSize) return null;
            var pages = new byte[pageCount][];
            for (int p = 0; p < pageCount; p++)
            {
                pages[p] = r.ReadBytes(width * height * 4);
                if (pages[p].Length != width * height * 4) return null;
            }
            var stored = new byte[hashSize];
            from.ReadExactly(stored);
            if (!hashing.Hash().AsSpan().SequenceEqual(stored)) return null;
            return new LightBake(key, width, height, lamps, channels, pages);
        }
        catch (EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>A stream passed through while its bytes are hashed; reading stops at <c>end</c>, where the stored hash begins.</summary>
    private sealed class HashingStream(Stream inner, long end = long.MaxValue) : Stream
    {
        private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        private long position;

        public byte[] Hash() => hash.GetHashAndReset();

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = inner.Read(buffer, offset, (int)Math.Min(count, end - position));
            hash.AppendData(buffer, offset, n);
            position += n;
            return n;
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            hash.AppendData(buffer, offset, count);
            inner.Write(buffer, offset, count);
            position += count;
        }

        public override bool CanRead => inner.CanRead;
        public override bool CanSeek => false;
        public override bool CanWrite => inner.CanWrite;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) hash.Dispose();
            base.Dispose(disposing);
        }
    }

    private static System.Numerics.Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
