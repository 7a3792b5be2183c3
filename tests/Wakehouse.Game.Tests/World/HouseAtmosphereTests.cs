/*
 * Steps a furnished night house and checks the sounds that depend on where the listener is and how
 * the player moves: wind and creaks, and footsteps. Both tests get their house from NightHouse,
 * which registers short silent clips before it loads the scene. The first then moves the camera
 * out to the porch, and the second adds a player and holds a key down. Sharing the GarbageCount
 * collection keeps xUnit from running this class alongside the others in it, which would disturb
 * the allocation count.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Audio;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Player;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests.House;

[Collection(GarbageCount.Name)]
public sealed class HouseAtmosphereTests
{
    private static HeadlessHost NightHouse(Vector3 eye, Vector3 lookAt) => NightHouse(eye, lookAt, out _);

    private static HeadlessHost NightHouse(Vector3 eye, Vector3 lookAt, out HouseLayout layout)
    {
        HouseLayout? built = null;
        var host = TestHost.New(HeadlessHostOptions(seed: 11));
        // Short stand-ins: the mix is what is tested, not the sound.
        foreach (var name in GameSounds.Loops.Concat(GameSounds.Footsteps))
            host.Resources.Register(name, new SoundClip(name, new float[4410]));
        // The callback sets built while LoadScene runs, so the layout can be handed out only after
        // the load.
        host.RegisterScene("night", h => built = HouseScene.Build(h, eye, lookAt));
        host.LoadScene("night");
        layout = built!;
        return host;
    }

    private static GameHostOptions HeadlessHostOptions(int seed) => new()
    {
        Seed = seed,
        LogToConsole = false,
        CaptureLog = true,
        AssetsDirectory = HeadlessHost.DefaultOptions().AssetsDirectory,
    };

    [Fact]
    public void The_night_runs_without_garbage_and_the_wind_rises_out_on_the_porch()
    {
        using var host = NightHouse(new Vector3(8f, 1.6f, 8f), new Vector3(8f, 1.6f, 2f), out var layout);
        host.Step(120);
        var bed = host.FindAnyComponent<AmbientBed>()!;
        Assert.False(bed.ListenerOutdoors);
        Assert.True(bed.Wind!.IsPlaying && bed.Creaks!.IsPlaying);
        Assert.Equal(AmbientBed.WindIndoors, bed.Wind.Volume, 3);
        Assert.Equal(AmbientBed.CreaksIndoors, bed.Creaks.Volume, 3);

        // long enough for every lamp to have stuttered and the creaks to have come from each side once
        host.Step(600);
        Assert.Equal(0, Allocations.Of(() => host.Step(600)));

        var porch = layout.Room("Porch").Center;
        // Only the camera moves, as the bed judges by the listener. The volumes get three seconds
        // to glide to their outdoor levels and are then compared to two decimals instead of three.
        host.Rendering.ActiveCamera!.Transform.Position = porch + new Vector3(0, 1.6f, 0);
        host.StepSeconds(3f);
        Assert.True(bed.ListenerOutdoors);
        Assert.Equal(AmbientBed.WindOutdoors, bed.Wind.Volume, 2);
        Assert.Equal(AmbientBed.CreaksOutdoors, bed.Creaks.Volume, 2);
    }

    [Fact]
    public void Walking_makes_a_step_each_stride_and_pressing_into_a_wall_makes_none()
    {
        using var host = NightHouse(new Vector3(8f, 1.6f, 8f), new Vector3(8f, 1.6f, 2f));
        var player = PlayerBuilder.Build(host, new Vector3(8f, 0f, 10.5f), 0f);
        var feet = player.Body.GetComponent<PlayerFootsteps>()!;
        host.Step(10);
        player.Controller.MovementEnabled = true;
        var played = new List<string>();
        // Filtered by source, because other sounds may start during the walk and would spoil the
        // count.
        host.Audio.SoundStarted += (source, clip) => { if (source == feet.Feet) played.Add(clip.Name); };

        host.SimulatedInput.Hold(Key.W);
        host.StepSeconds(2f);
        // Forward is toward smaller Z here: a body at Z 6.4 has walked 4.1 metres from its start
        // at 10.5.
        float walked = 10.5f - player.Body.Transform.Position.Z;
        Assert.InRange(walked, 3.8f, 4.4f);
        // The cast drops the fraction, so 5.7 strides give 5 and anything from 4 to 6 steps
        // passes.
        Assert.InRange(feet.Steps, (int)(walked / PlayerFootsteps.Stride) - 1, (int)(walked / PlayerFootsteps.Stride) + 1);
        Assert.Equal(feet.Steps, played.Count);
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);

        // These four seconds carry the player up to the wall with W still held. The count taken
        // there must survive two more seconds of pushing and one after the release.
        host.StepSeconds(4f);
        int atTheWall = feet.Steps;
        host.StepSeconds(2f);
        Assert.Equal(atTheWall, feet.Steps);

        host.SimulatedInput.Release(Key.W);
        host.StepSeconds(1f);
        Assert.Equal(atTheWall, feet.Steps);
    }
}
