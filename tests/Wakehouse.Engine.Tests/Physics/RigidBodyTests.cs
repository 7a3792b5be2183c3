/*
 * Drops, throws and slides rigid bodies in a small physics scene and checks where they end up. The
 * tests build static boxes and dynamic bodies through a PhysicsScene host, run simulated time with
 * StepSeconds, then read the transform, the velocity, the sleep flag or an ImpactJournal. Each
 * test owns its host and disposes it, so no state passes between them. Expected values come from
 * box half sizes and from free fall at 9.81 m/s², with tolerances for the stepping.
 */
using System.Numerics;
using Wakehouse.Engine.Physics;

namespace Wakehouse.Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_dropped_body_lands_on_the_floor_comes_to_rest_and_reports_its_impact_speed(float height)
    {
        using var host = PhysicsScene.Host();
        // The centre at -0.05 with a thickness of 0.1 puts the floor's top at y 0. A ball of
        // radius 0.1 started at height + 0.1 therefore falls exactly height metres and rests with
        // its centre at 0.1.
        var floor = host.Box("floor", new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10));
        var floorImpacts = floor.SceneObject.AddComponent<ImpactJournal>();
        var ball = host.Ball("bottle", new Vector3(0, height + 0.1f, 0), 0.1f);
        var impacts = ball.SceneObject.AddComponent<ImpactJournal>();

        host.StepSeconds(4);

        Assert.True(ball.IsSleeping);
        Assert.Equal(0.1f, ball.Transform.Position.Y, 2);
        Assert.Equal(0f, ball.Transform.Position.X, 3);
        var first = impacts.Impacts[0];
        Assert.Same(floor, first.Other);
        // Falling height metres gives a speed of sqrt(2 g h): about 3.13 m/s for 0.5 m and 6.26
        // m/s for 2 m. The 0.25 leeway absorbs the error of finite steps.
        Assert.InRange(first.RelativeVelocity.Length(), MathF.Sqrt(2 * 9.81f * height) - 0.25f, MathF.Sqrt(2 * 9.81f * height) + 0.25f);
        Assert.True(first.RelativeVelocity.Y < 0);
        Assert.Equal(Vector3.UnitY, first.Normal);
        // The floor hears of it too, from its side.
        Assert.Same(ball.GetComponent<SphereCollider>(), floorImpacts.Impacts[0].Other);
        Assert.Same(floor, floorImpacts.Impacts[0].Collider);
        Assert.Equal(-Vector3.UnitY, floorImpacts.Impacts[0].Normal);
        Assert.Equal(first.RelativeVelocity.Length(), floorImpacts.Impacts[0].RelativeVelocity.Length(), 4);
        // Bounces die down: each later touch is slower than the one before.
        for (int i = 1; i < impacts.Impacts.Count; i++)
            Assert.True(impacts.Impacts[i].RelativeVelocity.Length() < impacts.Impacts[i - 1].RelativeVelocity.Length());
    }

    [Fact]
    public void A_box_dropped_onto_a_box_rests_on_its_face()
    {
        using var host = PhysicsScene.Host();
        host.Box("table", new Vector3(0, 0.4f, 0), new Vector3(1.2f, 0.8f, 0.8f));
        var book = host.Box("Book", new Vector3(0.1f, 1.5f, 0), new Vector3(0.2f, 0.05f, 0.3f));
        // The box is a plain collider until this body is added, which is what lets it fall.
        var body = book.SceneObject.AddComponent<RigidBody>();

        host.StepSeconds(3);

        Assert.True(body.IsSleeping);
        // The table's top is at 0.4 + 0.4 = 0.8 and the book is 0.05 thick, so lying flat its
        // centre is at 0.825. Standing on an edge or sinking in would leave this range.
        Assert.InRange(book.Transform.Position.Y, 0.82f, 0.83f);
    }

    [Fact]
    public void A_small_item_thrown_hard_at_a_thin_wall_does_not_pass_through()
    {
        using var host = PhysicsScene.Host();
        host.Box("wall", new Vector3(0, 1, -1), new Vector3(4, 2, 0.05f));
        var key = host.Ball("Red key", new Vector3(0, 1, 0), 0.02f);
        key.UseGravity = false;
        // At 20 m/s the key crosses its own 0.04 diameter plus the 0.05 wall in 4.5 ms, so
        // checking for overlap just at the end of coarser steps could miss the wall. Gravity is
        // off to keep the flight level.
        key.Velocity = new Vector3(0, 0, -20);

        host.StepSeconds(0.5f);

        // The wall's near face is at -1 + 0.025 = -0.975, and the key's centre must stay on the
        // near side of it.
        Assert.True(key.Transform.Position.Z > -0.975f, $"the key went to z {key.Transform.Position.Z}");
    }

    [Fact]
    public void A_body_picked_up_as_kinematic_stays_put_and_thrown_again_flies_from_where_it_was()
    {
        using var host = PhysicsScene.Host();
        host.Box("floor", new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20));
        var item = host.Ball("Tape", new Vector3(0, 1.5f, 0), 0.05f);
        item.Velocity = new Vector3(3, 0, 0);
        // Going kinematic has to drop the velocity set just above, otherwise the item would drift
        // or resume its old flight on release.
        item.IsKinematic = true;
        host.StepSeconds(1);
        Assert.Equal(new Vector3(0, 1.5f, 0), item.Transform.Position);
        Assert.Equal(Vector3.Zero, item.Velocity);

        item.IsKinematic = false;
        item.Velocity = new Vector3(0, 0, -5);
        host.StepSeconds(0.2f);

        // 5 m/s for 0.2 s carries it 1 m from where it was held. It falls about 0.2 m meanwhile,
        // far from reaching the floor.
        Assert.InRange(item.Transform.Position.Z, -1.05f, -0.95f);
        Assert.True(item.Transform.Position.Y < 1.5f);
    }

    [Fact]
    public void A_sleeping_body_falls_when_what_held_it_goes_away()
    {
        using var host = PhysicsScene.Host();
        host.Box("floor", new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20));
        var shelf = host.Box("shelf", new Vector3(0, 1, 0), new Vector3(1, 0.1f, 1));
        var bottle = host.Ball("bottle", new Vector3(0, 1.2f, 0), 0.1f);
        host.StepSeconds(2);
        Assert.True(bottle.IsSleeping);

        // The bottle is asleep on the shelf by now, so removing the support has to wake it; a body
        // left asleep would hang at about y 1.15.
        shelf.SceneObject.SetActive(false);
        host.StepSeconds(2);

        Assert.Equal(0.1f, bottle.Transform.Position.Y, 2);
    }

    [Fact]
    public void Friction_stops_a_body_sliding_on_the_floor()
    {
        using var host = PhysicsScene.Host();
        host.Box("floor", new Vector3(0, -0.05f, 0), new Vector3(40, 0.1f, 40));
        var crate = host.Box("crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var body = crate.SceneObject.AddComponent<RigidBody>();
        body.Friction = 0.5f;
        body.Velocity = new Vector3(3, 0, 0);

        // The slide itself ends after about 3 / 4.9 = 0.6 s; the remaining time lets the crate
        // fall asleep.
        host.StepSeconds(3);

        // Sliding at 3 m/s against a deceleration of 0.5 g stops after about 9 / (2 * 4.9) = 0.92 m.
        Assert.True(body.IsSleeping);
        Assert.InRange(crate.Transform.Position.X, 0.8f, 1.05f);
        Assert.Equal(0.25f, crate.Transform.Position.Y, 2);
    }
}
