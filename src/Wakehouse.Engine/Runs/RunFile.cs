using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Wakehouse.Engine.Runs;

/// <summary>
/// A recorded run: who made it (the game's version), what it started from (seed, level, enemy, the settings and
/// the run state the scene was built with), what the player claims it came to, and its frames and the answers of
/// the outside services. docs/RUNFILES.md describes the bytes.
/// </summary>
public sealed class RunFile
{
    public static ReadOnlySpan<byte> Mark => "WKRUN"u8;
    public const ushort FormatVersion = 1;

    /// <summary>No run the game writes comes near: 10 minutes at 144 frames a second fit in a quarter of this.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The largest body a file may unpack to; a small file that claims more is refused before it is unpacked.</summary>
    public const int MaxBodyBytes = 16 * 1024 * 1024;

    private const int HeadBytes = 5 + 2 + 4 + 4;

    public string GameVersion { get; set; } = "";
    public string Scene { get; set; } = "";
    public int Seed { get; set; }
    public int Level { get; set; }
    public int EnemyId { get; set; }

    /// <summary>The settings and the run state the scene was built with, as text pairs.</summary>
    public List<KeyValuePair<string, string>> Values { get; set; } = [];

    /// <summary>The frame on which day 1 began; -1 when the run never started.</summary>
    public int StartFrame { get; set; } = -1;

    // ---- what the recording came to ----
    public RunOutcome Outcome { get; set; }
    public string Exit { get; set; } = "";
    public int Bites { get; set; }

    /// <summary>The run timer's whole seconds at the end panel: the escape time a win posts.</summary>
    public int EscapeSeconds { get; set; }

    /// <summary>The frame on which the end panel came; -1 when it never did.</summary>
    public int EndFrame { get; set; } = -1;

    /// <summary>Scaled game time at the end of the recording, in seconds.</summary>
    public double GameTime { get; set; }

    public ulong FinalHash { get; set; }

    // ---- the frames ----
    public int FrameCount { get; set; }

    /// <summary>The frames as <see cref="FrameCodec"/> writes them, one after another.</summary>
    public byte[] Frames { get; set; } = [];

    public List<RunAnswer> Answers { get; set; } = [];

    public string? Value(string key)
    {
        foreach (var pair in Values) if (pair.Key == key) return pair.Value;
        return null;
    }

    // ---- bytes ----

    public byte[] ToBytes()
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(GameVersion);
            w.Write(Scene);
            w.Write(Seed);
            w.Write(Level);
            w.Write(EnemyId);
            w.Write(Values.Count);
            foreach (var (key, value) in Values)
            {
                w.Write(key);
                w.Write(value);
            }
            w.Write(StartFrame);
            w.Write((byte)Outcome);
            w.Write(Exit);
            w.Write(Bites);
            w.Write(EscapeSeconds);
            w.Write(EndFrame);
            w.Write(GameTime);
            w.Write(FinalHash);
            w.Write(FrameCount);
            w.Write(Frames.Length);
            w.Write(Frames);
            w.Write(Answers.Count);
            foreach (var a in Answers)
            {
                w.Write(a.Request);
                w.Write(a.Frame);
                w.Write(a.Operation);
                w.Write(a.Succeeded);
                w.Write(a.Payload);
            }
        }
        var plain = body.GetBuffer().AsSpan(0, (int)body.Length);
        var packed = new MemoryStream();
        packed.Write(Mark);
        Span<byte> head = stackalloc byte[10];
        BinaryPrimitives.WriteUInt16LittleEndian(head, FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(head[2..], plain.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(head[6..], Crc32.Of(plain));
        packed.Write(head);
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(plain);
        return packed.ToArray();
    }

    /// <summary>Reads a run file's bytes; anything that is not a whole, unchanged run file of this format is refused with its reason.</summary>
    public static RunFile Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new RunFileException(RunFileError.TooLarge, $"The run file is {bytes.Length} bytes, more than the {MaxFileBytes} a run may take.");
        if (bytes.Length < Mark.Length || !bytes[..Mark.Length].SequenceEqual(Mark))
            throw new RunFileException(bytes.Length < Mark.Length ? RunFileError.Truncated : RunFileError.NotARun, "This is not a run file of the game.");
        if (bytes.Length < HeadBytes) throw new RunFileException(RunFileError.Truncated, "The run file ends inside its header.");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[5..]);
        if (version != FormatVersion)
            throw new RunFileException(RunFileError.OtherFormatVersion, $"The run file is of format {version}; this game reads format {FormatVersion}.");
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes[7..]);
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes[11..]);
        if (length < 0 || length > MaxBodyBytes) throw new RunFileException(RunFileError.Damaged, "The run file's header gives a length no run has.");

        var plain = new byte[length];
        int got;
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(bytes[HeadBytes..].ToArray()), CompressionMode.Decompress);
            got = brotli.ReadAtLeast(plain, length, throwOnEndOfStream: false);
            // a body longer than the header says is as damaged as a shorter one
            if (got == length && brotli.ReadByte() >= 0) throw new RunFileException(RunFileError.Damaged, "The run file holds more than its header says.");
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            // the unpacker says "invalid data" in one of two ways
            throw new RunFileException(RunFileError.Damaged, "The run file's contents do not unpack.");
        }
        catch (IOException)
        {
            throw new RunFileException(RunFileError.Damaged, "The run file's contents do not unpack.");
        }
        if (got < length) throw new RunFileException(RunFileError.Truncated, "The run file ends before its contents do.");
        if (Crc32.Of(plain) != crc) throw new RunFileException(RunFileError.Damaged, "The run file's contents do not match their checksum.");

        try
        {
            using var r = new BinaryReader(new MemoryStream(plain), Encoding.UTF8);
            var run = new RunFile
            {
                GameVersion = ReadText(r),
                Scene = ReadText(r),
                Seed = r.ReadInt32(),
                Level = r.ReadInt32(),
                EnemyId = r.ReadInt32(),
            };
            int values = Count(r, 4096);
            for (int i = 0; i < values; i++) run.Values.Add(new(ReadText(r), ReadText(r)));
            run.StartFrame = r.ReadInt32();
            byte outcome = r.ReadByte();
            if (outcome > (byte)RunOutcome.Lost) throw new RunFileException(RunFileError.Damaged, "The run file names an unknown outcome.");
            run.Outcome = (RunOutcome)outcome;
            run.Exit = ReadText(r);
            run.Bites = r.ReadInt32();
            run.EscapeSeconds = r.ReadInt32();
            run.EndFrame = r.ReadInt32();
            run.GameTime = r.ReadDouble();
            run.FinalHash = r.ReadUInt64();
            run.FrameCount = Count(r, int.MaxValue);
            run.Frames = r.ReadBytes(Count(r, length));
            int answers = Count(r, 65536);
            for (int i = 0; i < answers; i++)
                run.Answers.Add(new RunAnswer(r.ReadInt32(), r.ReadInt32(), ReadText(r), r.ReadBoolean(), ReadText(r)));
            if (r.BaseStream.Position != r.BaseStream.Length) throw new RunFileException(RunFileError.Damaged, "The run file holds more than a run.");
            return run;
        }
        catch (EndOfStreamException)
        {
            throw new RunFileException(RunFileError.Damaged, "The run file's contents end too soon.");
        }
        catch (FormatException)
        {
            throw new RunFileException(RunFileError.Damaged, "The run file's contents do not decode.");
        }
    }

    /// <summary>Reads the file at <paramref name="path"/>, at most <see cref="MaxFileBytes"/>; a file that cannot be read is a <see cref="RunFileException"/> too.</summary>
    public static RunFile Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new RunFileException(RunFileError.NotARun, $"There is no run file {path}.");
            if (info.Length > MaxFileBytes) throw new RunFileException(RunFileError.TooLarge, $"The run file is {info.Length} bytes, more than the {MaxFileBytes} a run may take.");
            return Parse(File.ReadAllBytes(path));
        }
        catch (IOException e)
        {
            throw new RunFileException(RunFileError.NotARun, $"The run file cannot be read: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            throw new RunFileException(RunFileError.NotARun, $"The run file cannot be read: {e.Message}");
        }
    }

    private static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new RunFileException(RunFileError.Damaged, "The run file gives a count no run has.");
        return n;
    }

    private static string ReadText(BinaryReader r)
    {
        // a text's length comes first: one longer than what is left is damage, not a reason to reserve memory
        long left = r.BaseStream.Length - r.BaseStream.Position;
        string s = r.ReadString();
        if (s.Length > left) throw new RunFileException(RunFileError.Damaged, "The run file's texts are damaged.");
        return s;
    }
}
