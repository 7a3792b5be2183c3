/*
 * Packs input frames into bytes and unpacks them again, each as a change from its predecessor.
 * Write tests the parts in a fixed order, appends those needed and puts the flags in front; Read
 * takes them in the same order and updates the frame it is given. Frames must therefore be read in
 * sequence, starting from the same frame the writer first compared with. Numbers share one scheme:
 * a varint whose low bit is 0 carries a short form, and a lone 1 announces four raw bytes. Input
 * that cannot be decoded raises a RunFileException.
 */
using System.Numerics;

namespace Wakehouse.Engine.Runs;

/// <summary>
/// Frames as bytes: each frame says in its first byte which of its parts changed since the frame before, and
/// only those follow. Whole numbers (pixels, 0.1 ms steps of time, stick steps) go as short variable-length
/// integers; anything else as its exact four bytes, so what is played back is bit for bit what was read.
/// </summary>
public static class FrameCodec
{
    /// <summary>The time steps a window's frames are rounded to: a tenth of a millisecond.</summary>
    public const double DeltaTicksPerSecond = 10000.0;

    /// <summary>
    /// The flags fill the byte and are part of the stored format, so renumbering them makes
    /// existing runs unreadable. MouseMoved and Wheel mean "not zero" rather than "changed".
    /// </summary>
    private const byte DeltaChanged = 0x01;
    private const byte ButtonsChanged = 0x02;
    private const byte MouseMoved = 0x04;
    private const byte PointerChanged = 0x08;
    private const byte AxesChanged = 0x10;
    private const byte Wheel = 0x20;
    private const byte DeviceChanged = 0x40;
    private const byte ScreenChanged = 0x80;

    /// <summary>A frame time rounded to the tick the run files keep cheaply.</summary>
    public static float RoundDelta(float seconds)
    {
        // The negated test also sends NaN to 0.
        if (!(seconds > 0)) return 0;
        // For example, 0.016667 s becomes 167 ticks and returns as 0.0167, a value WriteDelta can
        // store as ticks.
        long ticks = (long)Math.Round(seconds * DeltaTicksPerSecond);
        return (float)(ticks / DeltaTicksPerSecond);
    }

    /// <summary>The most bytes one frame can take.</summary>
    public const int MaxFrameBytes = 1 + 5 + 10 + 10 + 10 + 10 + 1 + 6 * 5 + 5 + 1 + 10;

    /// <summary>Writes <paramref name="frame"/> as it differs from <paramref name="previous"/>; returns the bytes written.</summary>
    public static int Write(Span<byte> to, in InputFrame frame, in InputFrame previous)
    {
        // Byte 0 is held back for the flags, which are known only at the end.
        int n = 1;
        byte flags = 0;
        // Bits are compared because == would call -0 and 0 equal and NaN different from itself.
        if (BitConverter.SingleToInt32Bits(frame.Delta) != BitConverter.SingleToInt32Bits(previous.Delta))
        {
            flags |= DeltaChanged;
            n += WriteDelta(to[n..], frame.Delta);
        }
        // XOR leaves just the buttons that toggled. Both halves are written even if one is
        // unchanged; that half costs one zero byte.
        if (frame.ButtonsLow != previous.ButtonsLow || frame.ButtonsHigh != previous.ButtonsHigh)
        {
            flags |= ButtonsChanged;
            n += WriteVarint(to[n..], frame.ButtonsLow ^ previous.ButtonsLow);
            n += WriteVarint(to[n..], frame.ButtonsHigh ^ previous.ButtonsHigh);
        }
        // Motion is stored as itself, not as a difference, since Read resets it to zero when the
        // flag is missing. The second test catches -0, which compares equal to zero.
        if (frame.MouseDelta != Vector2.Zero || IsNegativeZero(frame.MouseDelta))
        {
            flags |= MouseMoved;
            n += WriteFloat(to[n..], frame.MouseDelta.X);
            n += WriteFloat(to[n..], frame.MouseDelta.Y);
        }
        if (!SameBits(frame.MousePosition, previous.MousePosition))
        {
            flags |= PointerChanged;
            n += WriteStep(to[n..], frame.MousePosition.X, previous.MousePosition.X);
            n += WriteStep(to[n..], frame.MousePosition.Y, previous.MousePosition.Y);
        }
        // One bit per axis, stored in a single byte, so at most eight axes fit.
        int axisMask = 0;
        for (int a = 0; a < InputFrame.AxisCount; a++)
            if (BitConverter.SingleToInt32Bits(frame.Axes[a]) != BitConverter.SingleToInt32Bits(previous.Axes[a])) axisMask |= 1 << a;
        if (axisMask != 0)
        {
            flags |= AxesChanged;
            to[n++] = (byte)axisMask;
            // Stores the count of steps, which relies on InputFrame.Quantize having put the axis
            // on its grid: 0.5 is 2048 steps, zigzagged to 4096, two bytes.
            for (int a = 0; a < InputFrame.AxisCount; a++)
                if ((axisMask & (1 << a)) != 0) n += WriteVarint(to[n..], ZigZag((long)MathF.Round(frame.Axes[a] * InputFrame.AxisSteps)));
        }
        if (BitConverter.SingleToInt32Bits(frame.MouseWheel) != 0)
        {
            flags |= Wheel;
            n += WriteFloat(to[n..], frame.MouseWheel);
        }
        if (frame.GamepadConnected != previous.GamepadConnected || frame.LastDevice != previous.LastDevice)
        {
            flags |= DeviceChanged;
            // The top bit holds the connection and the low seven the device, so device numbers
            // must stay below 128.
            to[n++] = (byte)((frame.GamepadConnected ? 0x80 : 0) | ((int)frame.LastDevice & 0x7f));
        }
        if (frame.ScreenWidth != previous.ScreenWidth || frame.ScreenHeight != previous.ScreenHeight)
        {
            flags |= ScreenChanged;
            // Going through uint avoids sign extension and limits each size to five bytes, as
            // MaxFrameBytes assumes.
            n += WriteVarint(to[n..], (ulong)(uint)frame.ScreenWidth);
            n += WriteVarint(to[n..], (ulong)(uint)frame.ScreenHeight);
        }
        to[0] = flags;
        return n;
    }

    /// <summary>Reads one frame that follows <paramref name="frame"/>'s old value, in place; the position moves past it.</summary>
    public static void Read(ReadOnlySpan<byte> from, ref int at, ref InputFrame frame)
    {
        // The order below must match Write's. A throw midway leaves the frame partly updated.
        byte flags = ReadByte(from, ref at);
        if ((flags & DeltaChanged) != 0) frame.Delta = ReadDelta(from, ref at);
        if ((flags & ButtonsChanged) != 0)
        {
            // XOR with the previous buttons undoes the one in Write.
            frame.ButtonsLow ^= ReadVarint(from, ref at);
            frame.ButtonsHigh ^= ReadVarint(from, ref at);
        }
        // Arguments are evaluated left to right, so X is read before Y, as written.
        frame.MouseDelta = (flags & MouseMoved) != 0 ? new Vector2(ReadFloat(from, ref at), ReadFloat(from, ref at)) : Vector2.Zero;
        if ((flags & PointerChanged) != 0)
        {
            float x = ReadStep(from, ref at, frame.MousePosition.X);
            float y = ReadStep(from, ref at, frame.MousePosition.Y);
            frame.MousePosition = new Vector2(x, y);
        }
        if ((flags & AxesChanged) != 0)
        {
            int mask = ReadByte(from, ref at);
            for (int a = 0; a < InputFrame.AxisCount; a++)
            {
                if ((mask & (1 << a)) == 0) continue;
                long steps = UnZigZag(ReadVarint(from, ref at));
                // Checked before use, so a decoded axis stays within -1 and 1.
                if (steps < -InputFrame.AxisSteps || steps > InputFrame.AxisSteps) throw Bad("a stick beyond its end");
                frame.Axes[a] = steps / InputFrame.AxisSteps;
            }
        }
        frame.MouseWheel = (flags & Wheel) != 0 ? ReadFloat(from, ref at) : 0f;
        if ((flags & DeviceChanged) != 0)
        {
            byte b = ReadByte(from, ref at);
            frame.GamepadConnected = (b & 0x80) != 0;
            int device = b & 0x7f;
            // Devices numbered above Touch are refused; adding one means raising this bound.
            if (device > (int)InputDevice.Touch) throw Bad("an unknown device");
            frame.LastDevice = (InputDevice)device;
        }
        if ((flags & ScreenChanged) != 0)
        {
            ulong w = ReadVarint(from, ref at), h = ReadVarint(from, ref at);
            // Compared as ulong, before the casts to int could cut off high bits. 65536 itself is
            // accepted.
            if (w > 1 << 16 || h > 1 << 16) throw Bad("a window larger than any screen");
            frame.ScreenWidth = (int)w;
            frame.ScreenHeight = (int)h;
        }
    }

    /// <summary>
    /// True for any set bit, so it signals negative zero only once the caller has found the vector
    /// equal to zero.
    /// </summary>
    private static bool IsNegativeZero(Vector2 v) => BitConverter.SingleToInt32Bits(v.X) != 0 || BitConverter.SingleToInt32Bits(v.Y) != 0;

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    // ---- numbers ----

    private const float LargestWhole = 1 << 24;

    /// <summary>
    /// Below 2^24 a float holds whole numbers exactly. NaN and infinity fail these tests, and -0 is
    /// excluded because a long would lose its sign.
    /// </summary>
    private static bool IsWhole(float v) => v == MathF.Floor(v) && MathF.Abs(v) < LargestWhole && BitConverter.SingleToInt32Bits(v) != unchecked((int)0x80000000);

    /// <summary>A whole number as an even variable-length integer, anything else as a 1 and its four bytes.</summary>
    private static int WriteFloat(Span<byte> to, float v)
    {
        // The shift frees the low bit for the tag: 3 zigzags to 6 and is stored as 12, while 1.5
        // takes the five-byte form.
        if (IsWhole(v)) return WriteVarint(to, ZigZag((long)v) << 1);
        to[0] = 1;
        BitConverter.TryWriteBytes(to[1..5], BitConverter.SingleToInt32Bits(v));
        return 5;
    }

    private static float ReadFloat(ReadOnlySpan<byte> from, ref int at)
    {
        ulong u = ReadVarint(from, ref at);
        if ((u & 1) == 0) return UnZigZag(u >> 1);
        if (u != 1) throw Bad("a number of an unknown kind");
        return ReadRawFloat(from, ref at);
    }

    /// <summary>A pointer coordinate: its step from the one before when both are whole pixels, else its four bytes.</summary>
    private static int WriteStep(Span<byte> to, float v, float before)
    {
        // A move from 640 to 637 is -3, zigzagged to 5 and stored as 10, in one byte.
        if (IsWhole(v) && IsWhole(before)) return WriteVarint(to, ZigZag((long)v - (long)before) << 1);
        to[0] = 1;
        BitConverter.TryWriteBytes(to[1..5], BitConverter.SingleToInt32Bits(v));
        return 5;
    }

    private static float ReadStep(ReadOnlySpan<byte> from, ref int at, float before)
    {
        ulong u = ReadVarint(from, ref at);
        if ((u & 1) == 0)
        {
            // WriteStep uses steps only from a whole coordinate, so this combination means damage
            // or a wrong previous frame.
            if (!IsWhole(before)) throw Bad("a pointer step from a place between pixels");
            long v = (long)before + UnZigZag(u >> 1);
            // The same limit as IsWhole, so the sum converts to float exactly.
            if (Math.Abs(v) >= LargestWhole) throw Bad("a pointer beyond any screen");
            return v;
        }
        if (u != 1) throw Bad("a number of an unknown kind");
        return ReadRawFloat(from, ref at);
    }

    private static int WriteDelta(Span<byte> to, float seconds)
    {
        if (seconds > 0 && seconds < 60)
        {
            long ticks = (long)Math.Round(seconds * DeltaTicksPerSecond);
            // Ticks are used only if they give back the identical float; 0.0167 is 167 ticks,
            // stored as 334 in two bytes. Other values keep their raw bits.
            if ((float)(ticks / DeltaTicksPerSecond) == seconds) return WriteVarint(to, (ulong)ticks << 1);
        }
        to[0] = 1;
        BitConverter.TryWriteBytes(to[1..5], BitConverter.SingleToInt32Bits(seconds));
        return 5;
    }

    private static float ReadDelta(ReadOnlySpan<byte> from, ref int at)
    {
        ulong u = ReadVarint(from, ref at);
        if ((u & 1) == 0)
        {
            if (u >> 1 > 60 * (ulong)DeltaTicksPerSecond) throw Bad("a frame longer than a minute");
            // Must stay the same arithmetic as the check in WriteDelta, or played-back times would
            // differ in their last bits.
            return (float)((long)(u >> 1) / DeltaTicksPerSecond);
        }
        if (u != 1) throw Bad("a number of an unknown kind");
        return ReadRawFloat(from, ref at);
    }

    private static float ReadRawFloat(ReadOnlySpan<byte> from, ref int at)
    {
        if (at + 4 > from.Length) throw Short();
        float v = BitConverter.Int32BitsToSingle(BitConverter.ToInt32(from.Slice(at, 4)));
        at += 4;
        return v;
    }

    /// <summary>
    /// Interleaves signs so small magnitudes stay short: 0, -1, 1, -2 become 0, 1, 2, 3.
    /// </summary>
    public static ulong ZigZag(long v) => (ulong)((v << 1) ^ (v >> 63));
    public static long UnZigZag(ulong u) => (long)(u >> 1) ^ -(long)(u & 1);

    /// <summary>
    /// Seven bits a byte, lowest first, with the top bit set while more follow: 300 becomes AC 02.
    /// A full ulong takes ten bytes.
    /// </summary>
    public static int WriteVarint(Span<byte> to, ulong v)
    {
        int n = 0;
        while (v >= 0x80)
        {
            to[n++] = (byte)(v | 0x80);
            v >>= 7;
        }
        to[n++] = (byte)v;
        return n;
    }

    /// <summary>
    /// Stops after ten bytes, the longest WriteVarint produces, so a run of continuation bytes
    /// cannot go on unbounded.
    /// </summary>
    public static ulong ReadVarint(ReadOnlySpan<byte> from, ref int at)
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = ReadByte(from, ref at);
            v |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80) return v;
        }
        throw Bad("a number longer than any the game writes");
    }

    private static byte ReadByte(ReadOnlySpan<byte> from, ref int at)
    {
        if (at >= from.Length) throw Short();
        return from[at++];
    }

    /// <summary>
    /// Running out of bytes is reported as Truncated, while impossible values go through Bad as
    /// Damaged, so callers can tell them apart.
    /// </summary>
    private static RunFileException Short() => new(RunFileError.Truncated, "The run's frames end in the middle of a frame.");
    private static RunFileException Bad(string what) => new(RunFileError.Damaged, $"The run's frames are damaged: {what}.");
}
