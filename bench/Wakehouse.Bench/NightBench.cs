/*
 * Measures frames of the built house scene with subtitles while a voice groans at intervals. Run
 * registers the sounds and the scene, loads it, adds an audio source, and gives Measure.Frames a
 * function that steps the host and plays the clip. Any allocation makes the exit code 1; the time
 * is only printed.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Game.Audio;
using Wakehouse.Game.World;

namespace Wakehouse.Bench;

/// <summary>A steady headless frame of the house at night: flickering lamps, drifting dust, the wind and creaks, and captions on screen.</summary>
public static class NightBench
{
    public static int Run()
    {
        using var host = new HeadlessHost(new GameHostOptions { LogToConsole = false, Seed = 1 });
        new Game.Run.RunState().Install(host);
        new Game.Platform.GamePlatform().Install(host);
        GameSounds.RegisterAll(host.Resources);
        host.RegisterScene(HouseScene.Name, h =>
        {
            HouseScene.Build(h, new Vector3(8f, 1.6f, 8f), new Vector3(8f, 1.6f, 2f));
            Game.World.SubtitlesBuilder.Build(h);
        });
        host.LoadScene(HouseScene.Name);
        var groan = host.CreateObject("Groaner");
        groan.Transform.Position = new Vector3(8f, 1f, 10f);
        var voice = groan.AddComponent<Engine.Audio.AudioSource>();
        var clip = host.Resources.Load<Engine.Audio.SoundClip>(GameSounds.BoyGroan1);
        // Lives outside the lambda so that the count runs on through warm-up and batches, and the
        // groans keep their spacing.
        int frame = 0;

        var result = Measure.Frames(frames =>
        {
            for (int i = 0; i < frames; i++)
            {
                // A batch of 400 frames holds four or five groans, so starting a sound falls under
                // the no-allocation rule too.
                if (++frame % 90 == 0) voice.PlayOneShot(clip);
                host.Step();
            }
        });

        Console.WriteLine($"night: dressed house with captions: {result.NanosecondsPerFrame:F0} ns/frame, {result.BytesPerFrame:0.##} bytes/frame ({result.Frames} frames measured)");
        if (result.BytesPerFrame > 0)
        {
            Console.Error.WriteLine("night: a steady frame must allocate nothing");
            return 1;
        }
        return 0;
    }
}
