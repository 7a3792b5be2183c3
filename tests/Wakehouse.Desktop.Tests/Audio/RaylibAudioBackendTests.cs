/*
 * Tests two conversions of RaylibAudioBackend: a SoundClip to a WAV image in memory, checked by
 * having raylib decode it again, and the engine's pan to the device's. The decoding uses native
 * memory, which the nested finally blocks free even when an assertion fails.
 */
using Raylib_cs;
using Wakehouse.Desktop.Audio;
using Wakehouse.Engine.Audio;

namespace Wakehouse.Desktop.Tests.Audio;

public sealed unsafe class RaylibAudioBackendTests
{
    [Fact]
    public void A_loop_image_decodes_back_to_the_clip()
    {
        var samples = new float[2205];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.8f;
        samples[10] = 3f; // beyond full scale: clipped, not wrapped round
        var clip = new SoundClip("tone", samples, 22050);

        var image = RaylibAudioBackend.ToWav(clip);
        var wave = Raylib.LoadWaveFromMemory(".wav", image);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave));
            Assert.Equal((uint)samples.Length, wave.SampleCount);
            Assert.Equal(22050u, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
            float* decoded = Raylib.LoadWaveSamples(wave);
            try
            {
                // Sample 10 went in as 3 and is expected back as 1; the tolerance leaves room for
                // rounding on the way.
                for (int i = 0; i < samples.Length; i++)
                    Assert.Equal(Math.Clamp(samples[i], -1f, 1f), decoded[i], 1e-3f);
            }
            finally { Raylib.UnloadWaveSamples(decoded); }
        }
        finally { Raylib.UnloadWave(wave); }
    }

    /// <summary>
    /// The rows fit (1 - pan) / 2 with pan held to -1..1: 0.5 gives 0.25, and 3 counts as 1 and
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(3f, 0f)]
    public void The_engine_pan_maps_onto_the_device_pan(float pan, float device) =>
        Assert.Equal(device, RaylibAudioBackend.DevicePan(pan), 1e-5f);
}
