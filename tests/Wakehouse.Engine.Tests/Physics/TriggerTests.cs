/*
 * Checks when trigger volumes report that a collider has entered or left, and to whom. Volumes,
 * and in some tests the visiting body, write to one shared list of strings, so an exact comparison
 * proves the order and the number of reports together. Changes made through code, such as moving,
 * disabling or destroying an object, are followed by a step before the list is read, because the
 * reports come out of stepping.
 */
using System.Numerics;
using Wakehouse.Engine.Physics;

namespace Wakehouse.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void A_falling_body_reports_enter_and_leave_to_the_volume_and_to_itself_once_each()
    {
        var journal = new List<string>();
        using var host = PhysicsScene.Host();
        host.Box("floor", new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10));
        // The zone spans y 1.5 to 2.5, so the ball starts above it and comes to rest below it.
        host.Volume("zone", new Vector3(0, 2, 0), new Vector3(2, 1, 2), journal);
        var ball = host.Ball("ball", new Vector3(0, 4, 0));
        ball.SceneObject.AddComponent(new TriggerJournal(journal));

        host.StepSeconds(3);

        // The volume hears of each event before the body does. A bounce back up into the zone
        // would add lines and fail the comparison.
        Assert.Equal(["zone: enter ball", "ball: enter zone", "zone: leave ball", "ball: leave zone"], journal);
    }

    [Fact]
    public void Switching_a_body_on_inside_enters_and_switching_it_off_or_destroying_it_leaves()
    {
        var journal = new List<string>();
        using var host = PhysicsScene.Host();
        host.Volume("basket", Vector3.Zero, new Vector3(2, 2, 2), journal);
        var item = host.Sphere("vegetable", Vector3.Zero, 0.1f);
        var body = item.SceneObject.AddComponent<RigidBody>();
        // Kinematic keeps the item at the centre of the basket, so what changes is whether it is
        // switched on, not where it is.
        body.IsKinematic = true;
        item.SceneObject.SetActive(false);
        host.Step(2);
        // An object that is inactive from before the first step must not be reported, even though
        // it sits inside.
        Assert.Empty(journal);

        item.SceneObject.SetActive(true);
        host.Step();
        // This switches off the collider alone, while SetActive below switches off the whole
        // object and Destroy removes it. Each must yield one leave, and each return one new enter.
        item.Enabled = false;
        host.Step();
        item.Enabled = true;
        host.Step();
        item.SceneObject.SetActive(false);
        host.Step();
        item.SceneObject.SetActive(true);
        host.Step();
        item.SceneObject.Destroy();
        host.Step(2);

        Assert.Equal(
        [
            "basket: enter vegetable", "basket: leave vegetable",
            "basket: enter vegetable", "basket: leave vegetable",
            "basket: enter vegetable", "basket: leave vegetable",
        ], journal);
    }

    [Fact]
    public void A_kinematic_door_swung_by_its_animation_enters_the_volume_it_swings_into()
    {
        var journal = new List<string>();
        using var host = PhysicsScene.Host();
        var hinge = host.CreateObject("Safe Door");
        // The body sits on the hinge while the collider sits on its child, so the leaf has to
        // count as part of its parent's moving body. Compare the collider without a body further
        // down, which reports nothing.
        hinge.AddComponent<RigidBody>().IsKinematic = true;
        var swing = hinge.AddComponent(new SwingingDoor());
        host.Box("leaf", new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 0.05f), parent: hinge);
        host.Volume("checkpoint C", new Vector3(0, 0.5f, 0.8f), new Vector3(0.3f, 0.3f, 0.3f), journal);
        host.Step(10);
        Assert.Empty(journal);

        // A quarter turn about Y carries the leaf from +X round to +Z, through the checkpoint.
        swing.TargetDegrees = -90;
        // 90 degrees at the default 90 degrees per second takes 1 s, and the rest lets the leaf
        // stand still. It then covers z 0 to 1 and still overlaps the checkpoint at z 0.65 to
        // 0.95, so no leave follows.
        host.StepSeconds(1.5f);

        Assert.Equal(["checkpoint C: enter leaf"], journal);
    }

    [Fact]
    public void A_static_collider_moved_into_a_volume_reports_nothing()
    {
        var journal = new List<string>();
        using var host = PhysicsScene.Host();
        host.Volume("zone", Vector3.Zero, Vector3.One, journal);
        var shelf = host.Box("bookshelf", new Vector3(3, 0, 0), Vector3.One);
        host.Step();

        // The shelf has no RigidBody. Moving it onto the zone through its transform must stay
        // silent, however many steps follow.
        shelf.Transform.Position = Vector3.Zero;
        host.Step(3);

        Assert.Empty(journal);
    }

    [Fact]
    public void A_player_hiding_with_the_controller_off_stays_in_the_volume_until_moved_out_or_switched_off()
    {
        var journal = new List<string>();
        using var host = PhysicsScene.Host();
        host.Box("floor", new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20));
        host.Volume("bed", new Vector3(0, 1, -2), new Vector3(2, 2, 1), journal);
        var player = host.Player(Vector3.Zero);
        // Two metres towards -Z bring the player to the middle of the bed, which spans z -2.5 to
        // -1.5.
        host.Walk(player, new Vector3(0, 0, -2), 1f);
        Assert.Equal(["bed: enter PlayerH"], journal);

        // Unlike disabling an ordinary collider, disabling the player's controller does not count
        // as leaving. Its position is still followed, so the small move to y 0.5 below stays
        // inside and reports nothing.
        player.Enabled = false;
        host.Step(20);
        player.Transform.Position = new Vector3(0, 0.5f, -2);
        host.Step(20);
        Assert.Equal(["bed: enter PlayerH"], journal);

        // Moved away by code while off (a respawn), it has left.
        player.Transform.Position = new Vector3(5, 0, 5);
        host.Step();
        Assert.Equal(["bed: enter PlayerH", "bed: leave PlayerH"], journal);

        // The controller is still off here, yet moving back in counts as a new enter. Deactivating
        // the whole object is what finally makes it leave.
        player.Transform.Position = new Vector3(0, 0, -2);
        host.Step();
        player.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(["bed: enter PlayerH", "bed: leave PlayerH", "bed: enter PlayerH", "bed: leave PlayerH"], journal);
    }

    [Fact]
    public void A_volume_switched_off_around_a_body_reports_the_leave_to_the_body()
    {
        var journal = new List<string>();
        using var host = PhysicsScene.Host();
        var zone = host.Volume("zone", Vector3.Zero, new Vector3(2, 2, 2), journal);
        var body = host.Sphere("key", Vector3.Zero, 0.1f);
        body.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        body.SceneObject.AddComponent(new TriggerJournal(journal));
        host.Step();

        // Both sides must get the leave, including the zone, whose own collider is the one
        // switched off.
        zone.SceneObject.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step();

        Assert.Equal(["zone: enter key", "key: enter zone", "zone: leave key", "key: leave zone"], journal);
    }

    [Fact]
    public void A_scene_reload_forgets_the_old_scene_and_reports_the_new_one_afresh()
    {
        var journal = new List<string>();
        using var host = PhysicsScene.Host();
        host.RegisterScene("house", h =>
        {
            h.Box("wall", new Vector3(0, 0, -3), Vector3.One);
            h.Volume("zone", Vector3.Zero, new Vector3(2, 2, 2), journal);
            var key = h.Sphere("key", Vector3.Zero, 0.1f);
            key.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        });
        host.LoadScene("house");
        host.Step();

        host.ReloadScene();
        host.Step();

        // The reload brings a second enter without a leave in between: the old pair is forgotten,
        // not closed.
        Assert.Equal(["zone: enter key", "zone: enter key"], journal);
        // Wall, zone and key of the new scene. Colliders kept from the old one would make it six,
        // and the ray below could hit a destroyed one.
        Assert.Equal(3, host.Physics.ColliderCount);
        Assert.True(host.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 10f));
        Assert.False(hit.Collider.IsDestroyed);
    }
}
