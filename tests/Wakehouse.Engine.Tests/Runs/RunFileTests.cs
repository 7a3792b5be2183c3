/*
 * Records simulated play into run files, reads them back and checks that playback matches, that
 * files stay small and that damage is refused in a controlled way. Recorded drives a host with a
 * RunRecorder and wraps the frames in a RunFile; ToBytes and Parse carry it through its byte form;
 * RunPlayback then acts as the input source of another host. For each frame Next must be called
 * before Step, because it supplies the screen size and the frame time. Randomness is seeded, so a
 * frame sequence can be produced twice.
 */
using System.Numerics;
using Wakehouse.Engine.Runs;

namespace Wakehouse.Engine.Tests;

public class RunFileTests
{
    /// <summary>A recorder fed by a simulated input that does a bit of everything a player does.</summary>
    private static RunFile Recorded(int frames, Func<int, float> delta, Action<int, SimulatedInput, Screen> play)
    {
        using var host = Hosts.Create();
        var recorder = new RunRecorder();
        host.Recorder = recorder;
        for (int i = 0; i < frames; i++)
        {
            // Input has to be in place before the step, since the step is what records the frame.
            play(i, host.SimulatedInput, host.Screen);
            host.Step(delta(i));
        }
        // The metadata is made up, with mostly distinct values and a negative seed, so a field
        // that is lost or swapped with another shows up in a comparison.
        return new RunFile
        {
            GameVersion = "1.2.3",
            Scene = "game",
            Seed = -42,
            Level = 2,
            EnemyId = 1,
            Values = [new("set.language", "s:fr"), new("run.day", "0")],
            StartFrame = 3,
            Outcome = RunOutcome.Won,
            Exit = "Red Door",
            EscapeSeconds = 312,
            EndFrame = frames - 1,
            GameTime = 312.25,
            FinalHash = 0xfeedfacecafebeef,
            FrameCount = recorder.FrameCount,
            Frames = recorder.Frames(),
            Answers = [new RunAnswer(0, 25, "GetLeaderboard", true, "{\"leaderboard\":[]}")],
        };
    }

    /// <summary>
    /// Mixes taps, holds, mouse, stick and a resize at periods that rarely coincide, so many
    /// combinations of changed and unchanged input occur. It depends on the frame number alone,
    /// which lets the playback test repeat it exactly.
    /// </summary>
    private static void Busy(int i, SimulatedInput input, Screen screen)
    {
        if (i % 7 == 0) input.Tap(Key.E);
        if (i == 10) input.Hold(Key.W);
        if (i == 200) input.Release(Key.W);
        if (i % 3 == 0) input.MoveMouse(new Vector2(i % 11 - 5, 0.25f * (i % 5)));
        input.MousePosition = new Vector2(640 + i % 9, 360 - i % 4);
        input.SetAxis(GamepadAxis.LeftX, MathF.Sin(i * 0.1f) * 0.73f);
        if (i == 50) input.Hold(GamepadButton.A);
        if (i == 120) { screen.Width = 1920; screen.Height = 1080; }
        if (i == 130) input.Tap(MouseButton.Right);
    }

    [Fact]
    public void A_run_read_back_from_its_bytes_plays_the_same_input_frame_for_frame()
    {
        var rounded = new Random(5);
        // Frame times range from 1/30 to 1/149 s. RoundDelta is applied before stepping so that
        // the live host runs on the same value as the file gives back.
        var run = Recorded(400, i => FrameCodec.RoundDelta(1f / (30 + rounded.Next(0, 120))), Busy);
        var read = RunFile.Parse(run.ToBytes());

        Assert.Equal(run.FrameCount, read.FrameCount);
        Assert.Equal(run.Frames, read.Frames);
        Assert.Equal((run.Seed, run.Level, run.EnemyId, run.StartFrame, run.Outcome, run.Exit, run.EscapeSeconds, run.EndFrame, run.GameTime, run.FinalHash),
            (read.Seed, read.Level, read.EnemyId, read.StartFrame, read.Outcome, read.Exit, read.EscapeSeconds, read.EndFrame, read.GameTime, read.FinalHash));
        Assert.Equal(run.Values, read.Values);
        Assert.Equal(run.Answers, read.Answers);

        // the same input, the same steps: the host that plays it back reads exactly what the first one read
        using var first = Hosts.Create();
        first.Recorder = new RunRecorder();
        using var second = Hosts.Create();
        // Same seed as the generator used for recording, and likewise drawn once per frame, so
        // both runs get the same frame times.
        var again = new Random(5);
        var playback = new RunPlayback(read);
        second.Input.Source = playback;
        for (int i = 0; i < 400; i++)
        {
            Busy(i, first.SimulatedInput, first.Screen);
            first.Step(FrameCodec.RoundDelta(1f / (30 + again.Next(0, 120))));
            // Next also applies the recorded screen size, which is how the resize at frame 120
            // reaches the second host.
            Assert.True(playback.Next(second.Screen, out float delta));
            second.Step(delta);
            Assert.Equal(first.Time.NowPrecise, second.Time.NowPrecise);
            Assert.Equal((first.Screen.Width, first.Screen.Height), (second.Screen.Width, second.Screen.Height));
            Assert.Equal(first.Input.MouseDelta, second.Input.MouseDelta);
            Assert.Equal(first.Input.MousePosition, second.Input.MousePosition);
            Assert.Equal(first.Input.GetAxis(GamepadAxis.LeftX), second.Input.GetAxis(GamepadAxis.LeftX));
            Assert.Equal(first.Input.WasPressed(Key.E), second.Input.WasPressed(Key.E));
            Assert.Equal(first.Input.IsDown(GamepadButton.A), second.Input.IsDown(GamepadButton.A));
            Assert.Equal(first.Input.WasPressed(MouseButton.Right), second.Input.WasPressed(MouseButton.Right));
        }
        // After exactly the 400 recorded frames the playback must report its end.
        Assert.False(playback.Next(second.Screen, out _));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.0069f)]
    [InlineData(-0f)]
    [InlineData(1e-9f)]
    public void Odd_numbers_come_back_to_the_bit(float odd)
    {
        var run = Recorded(3, _ => odd, (i, input, _) =>
        {
            input.MoveMouse(new Vector2(odd, -odd));
            input.MousePosition = new Vector2(odd, float.MaxValue);
        });
        var played = new RunPlayback(RunFile.Parse(run.ToBytes()));
        using var host = Hosts.Create();
        host.Input.Source = played;
        Assert.True(played.Next(host.Screen, out float delta));
        // Compares bits because -0f equals 0f as a number. -0f is not below 0, so it passes the
        // condition unchanged and its sign bit must survive the file.
        Assert.Equal(BitConverter.SingleToInt32Bits(odd < 0 ? 0 : odd), BitConverter.SingleToInt32Bits(delta < 0 ? 0 : delta));
    }

    [Fact]
    public void Ten_minutes_at_144_frames_a_second_of_walking_and_looking_fit_in_256_KB()
    {
        var jitter = new Random(9);
        var look = new Random(10);
        // 86,400 frames in 262,144 bytes leave about 3 bytes a frame, although mouse and frame
        // time vary nearly every frame. The time jitters by up to 0.3 ms around 6.94 ms, and W is
        // held for half of every 6.25 s.
        var run = Recorded(10 * 60 * 144, _ => FrameCodec.RoundDelta(1f / 144 + (float)(jitter.NextDouble() - 0.5) * 0.0006f), (i, input, _) =>
        {
            input.MoveMouse(new Vector2(look.Next(-12, 13), look.Next(-4, 5)));
            if (i % 900 == 0) input.Hold(Key.W);
            if (i % 900 == 450) input.Release(Key.W);
            if (i % 144 == 0) input.Tap(Key.E);
        });

        Assert.True(run.ToBytes().Length <= 256 * 1024, $"{run.ToBytes().Length} bytes");
    }

    [Fact]
    public void Recording_allocates_nothing_per_frame()
    {
        using var host = Hosts.Create();
        host.Recorder = new RunRecorder();
        // Warm-up, so that first-use costs such as compiling methods fall outside the measurement.
        // The 600 measured frames must then fit without the recorder allocating more room.
        for (int i = 0; i < 120; i++) { Busy(i, host.SimulatedInput, host.Screen); host.Step(1f / 60); }

        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                host.SimulatedInput.MoveMouse(new Vector2(i % 7, 1));
                host.Step(1f / 60);
            }
        }));
    }

    [Fact]
    public void Damaged_files_are_refused_with_their_reason_and_never_anything_else()
    {
        var bytes = Recorded(300, _ => 1f / 60, Busy).ToBytes();

        Assert.Equal(RunFileError.NotARun, Refusal(System.Text.Encoding.UTF8.GetBytes("{\"settings\": 1}")));
        Assert.Equal(RunFileError.Truncated, Refusal(bytes[..3]));
        Assert.Equal(RunFileError.Truncated, Refusal(bytes[..10]));
        var other = (byte[])bytes.Clone();
        // This byte belongs to the format version. The change must be named as another version and
        // not as general damage, so the version has to be judged before the contents are verified.
        other[5] = 2;
        Assert.Equal(RunFileError.OtherFormatVersion, Refusal(other));
        // One byte over the limit must be refused for its size, before the contents are
        // considered.
        Assert.Equal(RunFileError.TooLarge, Refusal(new byte[RunFile.MaxFileBytes + 1]));

        var random = new Random(1000);
        for (int i = 0; i < 1000; i++)
        {
            var damaged = (byte[])bytes.Clone();
            // Four kinds of damage take turns, 250 times each: one flipped bit, a cut that may
            // leave nothing, eight overwritten bytes from index 16 on, and 1 to 39 extra bytes at
            // the end.
            switch (i % 4)
            {
                case 0: damaged[random.Next(damaged.Length)] ^= (byte)(1 << random.Next(8)); break;
                case 1: damaged = damaged[..random.Next(damaged.Length)]; break;
                case 2: for (int k = 0; k < 8; k++) damaged[random.Next(16, damaged.Length)] = (byte)random.Next(256); break;
                default: damaged = [.. damaged, .. new byte[random.Next(1, 40)]]; break;
            }
            try
            {
                var run = RunFile.Parse(damaged);
                // what still reads as a run must play to its end or be refused, never throw anything else
                var playback = new RunPlayback(run);
                using var host = Hosts.Create();
                while (playback.Next(host.Screen, out _)) { }
            }
            catch (RunFileException) { }
        }
    }

    [Fact]
    public void Frames_damaged_under_a_good_checksum_are_refused_while_they_play()
    {
        var run = Recorded(300, _ => 1f / 60, Busy);
        var random = new Random(7);
        int refused = 0;
        for (int i = 0; i < 200; i++)
        {
            var frames = (byte[])run.Frames.Clone();
            for (int k = 0; k < 4; k++) frames[random.Next(frames.Length)] = (byte)random.Next(256);
            // Parsing the good bytes gives a separate run to alter. ToBytes then writes a checksum
            // that fits the damaged frames, so Parse accepts the file and the damage is met during
            // playback.
            var crafted = RunFile.Parse(run.ToBytes());
            crafted.Frames = frames;
            var playback = new RunPlayback(RunFile.Parse(crafted.ToBytes()));
            using var host = Hosts.Create();
            host.Input.Source = playback;
            try
            {
                int steps = 0;
                while (playback.Next(host.Screen, out float delta)) { host.Step(delta); steps++; }
                // Changed bytes may still decode to valid input. In that case the playback must
                // run for exactly the recorded number of frames.
                Assert.Equal(run.FrameCount, steps);
            }
            catch (RunFileException) { refused++; }
        }
        // Without at least one refusal the loop would not have exercised the checks made during
        // playback.
        Assert.True(refused > 0);
    }

    /// <summary>
    /// Assert.Throws accepts exactly this exception type and returns it, so the reason can be
    /// compared.
    /// </summary>
    private static RunFileError Refusal(byte[] bytes) => Assert.Throws<RunFileException>(() => RunFile.Parse(bytes)).Error;
}
