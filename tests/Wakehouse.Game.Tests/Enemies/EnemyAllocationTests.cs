using System.Numerics;

namespace Wakehouse.Game.Tests;

[Collection(GarbageCount.Name)]
public class EnemyAllocationTests
{
    [Fact]
    public void A_hunt_in_full_cry_allocates_nothing_from_frame_to_frame()
    {
        using var scene = new EnemyScene(level: 4, enemyId: 3);
        // the recording device's own list would count against the hunt
        scene.Host.Audio.Backend = new Wakehouse.Engine.Audio.SilentAudioBackend();
        var boy = scene.Wake(scene.Boy, Vector3.Zero);
        var woman = scene.Wake(scene.Woman, new Vector3(6, 0, -6));
        // the boy stays put and keeps re-planning after a player circling just out of his reach; the
        // woman, told the player hides, walks her patrol arriving and choosing; both groan
        EnemyScene.Hold(boy);
        woman.PlayerHides(true);
        float angle = 0;
        void Circle(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                angle += 0.02f;
                scene.PutPlayer(new Vector3(3 * MathF.Cos(angle), 0, 3 * MathF.Sin(angle)));
                scene.Host.Step();
            }
        }
        Circle(60 * 30);

        long allocated = Allocations.Of(() => Circle(60 * 30));

        Assert.False(boy.IsDead);
        Assert.Equal(0, scene.Bites);
        Assert.Equal(0, allocated);
    }
}
