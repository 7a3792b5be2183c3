/*
 * Drives a character controller through small scenes of boxes and checks where its feet end up.
 * Each test builds its own host with Room, adds obstacles, places a player, moves it and then
 * reads its position and flags. Walk and SimpleMove advance it frame by frame with gravity, while
 * Move makes a single displacement. The expected positions follow from the obstacle faces and the
 * player's default radius of 0.3 m, so changing a shape or that default means working the ranges
 * out again.
 */
using System.Numerics;
using Wakehouse.Engine.Physics;

namespace Wakehouse.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>
    /// The floor is 0.1 m thick and centred at y = -0.05, which puts its top at y = 0. Feet heights
    /// can therefore be compared with zero directly. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost Room()
    {
        var host = PhysicsScene.Host();
        host.Box("floor", new Vector3(0, -0.05f, 0), new Vector3(30, 0.1f, 30));
        return host;
    }

    /// <summary>
    /// The wall's near face is at x = 0.95, so a body of radius 0.3 touches it at x = 0.65. Along
    /// the wall, 1.5 m/s for 2 s should still cover about 3 m; a controller that stuck on contact
    /// would stop far short of z = -2.9.
    /// </summary>
    [Fact]
    public void Walking_into_a_wall_at_an_angle_slides_along_it_without_passing()
    {
        using var host = Room();
        host.Box("wall", new Vector3(1, 1.5f, 0), new Vector3(0.1f, 3, 30));
        var player = host.Player(Vector3.Zero);

        host.Walk(player, new Vector3(1.5f, 0, -1.5f), 2f);

        var p = player.Transform.Position;
        Assert.InRange(p.X, 0.6f, 0.651f);
        Assert.InRange(p.Z, -3.05f, -2.9f);
        Assert.Equal(0f, p.Y, 2);
        Assert.True(player.IsGrounded);
        Assert.NotEqual(CollisionFlags.None, player.CollisionFlags & CollisionFlags.Sides);
    }

    /// <summary>
    /// The wall is only 0.05 m thick, and a 6 m move checked just at its end point would land
    /// beyond it. Its near face at x = 0.975 less the radius gives the limit of 0.675.
    /// </summary>
    [Fact]
    public void One_long_move_into_a_thin_wall_stops_in_front_of_it()
    {
        using var host = Room();
        host.Box("wall", new Vector3(1, 1.5f, 0), new Vector3(0.05f, 3, 4));
        var player = host.Player(Vector3.Zero);

        player.Move(new Vector3(6, 0, 0));

        Assert.InRange(player.Transform.Position.X, 0.6f, 0.676f);
    }

    /// <summary>
    /// The player keeps the controller's default step offset, so these rows need that default to
    /// lie from 0.28 up to below 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.18f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.4f, false)]
    public void Stairs_are_climbed_when_each_step_is_no_higher_than_the_step_offset(float rise, bool climbs)
    {
        using var host = Room();
        const int steps = 4;
        for (int i = 0; i < steps; i++)
        {
            float top = rise * (i + 1);
            // Each box stands on the floor and reaches up to its tread. Its front is at z = -1 -
            // 0.3 * i, so the fourth step ends at z = -2.2, where the landing begins at the same
            // height.
            host.Box($"step {i}", new Vector3(0, top / 2, -1 - 0.3f * i - 0.15f), new Vector3(2, top, 0.3f));
        }
        float landing = rise * steps;
        host.Box("landing", new Vector3(0, landing / 2, -2.2f - 2f), new Vector3(2, landing, 4));
        var player = host.Player(Vector3.Zero);

        host.Walk(player, new Vector3(0, 0, -1.5f), 3f);

        var p = player.Transform.Position;
        if (climbs)
        {
            Assert.Equal(landing, p.Y, 2);
            // Unhindered, 3 s at 1.5 m/s would reach z = -4.5; the bound allows up to a metre to
            // be lost on the climb.
            Assert.True(p.Z < -3.5f);
            Assert.True(player.IsGrounded);
        }
        else
        {
            Assert.Equal(0f, p.Y, 2);
            // The first riser at z = -1 stops the body one radius short, at z = -0.7.
            Assert.InRange(p.Z, -0.7f, -0.65f);
        }
    }

    [Fact]
    public void Stairs_under_a_low_ceiling_are_climbed_only_as_far_as_the_head_fits()
    {
        using var host = Room();
        for (int i = 0; i < 6; i++)
        {
            float top = 0.18f * (i + 1);
            host.Box($"step {i}", new Vector3(0, top / 2, -1 - 0.3f * i - 0.15f), new Vector3(2, top, 0.3f));
        }
        // The underside is at y = 2.3, so feet under a 1.8 m body can rise to 0.5 at most. The
        // third step, at 0.54, is out of reach.
        host.Box("ceiling", new Vector3(0, 2.4f, -3), new Vector3(4, 0.2f, 6));
        var player = host.Player(Vector3.Zero);

        host.Walk(player, new Vector3(0, 0, -1.5f), 3f);

        // Two steps leave 0.14 m above the head; it rides up the third step's edge until the head touches.
        var p = player.Transform.Position;
        Assert.InRange(p.Y, 0.36f, 2.3f - 1.8f + 0.005f);
        // The second tread starts at z = -1.3 and the third riser stands at z = -1.6.
        Assert.InRange(p.Z, -1.65f, -1.3f);
    }

    [Fact]
    public void Walking_down_stairs_keeps_the_feet_on_the_ground()
    {
        using var host = Room();
        for (int i = 0; i < 4; i++)
        {
            float top = 0.18f * (i + 1);
            host.Box($"step {i}", new Vector3(0, top / 2, 1 + 0.3f * i + 0.15f), new Vector3(2, top, 0.3f));
        }
        host.Box("landing", new Vector3(0, 0.36f, 4.2f), new Vector3(2, 0.72f, 4));
        var player = host.Player(new Vector3(0, 0.72f, 3.5f));
        // Ten frames without walking let the controller settle, so that the count below starts
        // from a grounded state.
        host.Walk(player, Vector3.Zero, 0.2f);

        int airborne = 0;
        for (int i = 0; i < 150; i++)
        {
            // 150 frames of 0.03 m carry the player 4.5 m, from z = 3.5 to about -1, well past the
            // lowest step's edge at z = 1. The grounded state is read after each move, so even one
            // airborne frame on a 0.18 m drop is counted.
            player.SimpleMove(new Vector3(0, 0, -1.5f));
            if (!player.IsGrounded) airborne++;
            host.Step();
        }

        Assert.Equal(0, airborne);
        Assert.Equal(0f, player.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void A_ramp_is_walked_up_only_below_the_slope_limit(float degrees, bool climbs)
    {
        using var host = Room();
        float angle = MathUtil.DegToRad(degrees);
        const float length = 6f, thickness = 0.2f;
        // The ramp's top face meets the floor at z = -1 and rises towards -Z.
        var center = new Vector3(0,
            length / 2 * MathF.Sin(angle) - thickness / 2 * MathF.Cos(angle),
            -1 - thickness / 2 * MathF.Sin(angle) - length / 2 * MathF.Cos(angle));
        // A positive turn about X lifts the -Z end. The centre above is found by going from the
        // top face's lower edge at (y 0, z -1) half the length up the slope and half the thickness
        // into the ramp.
        host.Box("ramp", center, new Vector3(2, thickness, length), Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle));
        var player = host.Player(Vector3.Zero);

        host.Walk(player, new Vector3(0, 0, -1.5f), 2f);

        var p = player.Transform.Position;
        if (climbs)
        {
            // Horizontal distance past the foot of the ramp; the surface there is at along *
            // tan(angle), for example 0.73 m high after 2 m at 20 degrees.
            float along = -1 - p.Z;
            Assert.InRange(p.Y, along * MathF.Tan(angle) - 0.02f, along * MathF.Tan(angle) + 0.06f);
            Assert.True(along > 1.5f);
            Assert.True(player.IsGrounded);
        }
        else
        {
            Assert.True(p.Y < 0.3f, $"climbed to {p.Y}");
            Assert.True(p.Z > -1.5f, $"walked to {p.Z}");
        }
    }

    [Fact]
    public void A_controller_stands_still_on_a_ramp_it_can_walk()
    {
        using var host = Room();
        host.Box("ramp", new Vector3(0, 0, -3), new Vector3(4, 0.2f, 8), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathUtil.DegToRad(25)));
        var player = host.Player(new Vector3(0, 1.5f, -3));
        // The player starts above the ramp, and this second lets it land and settle before the
        // resting place is recorded. Any later change is then creep down the slope.
        host.Walk(player, Vector3.Zero, 1f);
        var rest = player.Transform.Position;

        host.Walk(player, Vector3.Zero, 2f);

        Assert.True(Vector3.Distance(rest, player.Transform.Position) < 0.01f, $"crept from {rest} to {player.Transform.Position}");
        Assert.True(player.IsGrounded);
    }

    [Fact]
    public void A_controller_falls_when_walking_off_a_ledge_higher_than_a_step()
    {
        using var host = Room();
        host.Box("table", new Vector3(0, 0.4f, 0), new Vector3(2, 0.8f, 2));
        var player = host.Player(new Vector3(0, 0.8f, 0));
        host.Walk(player, Vector3.Zero, 0.2f);
        Assert.True(player.IsGrounded);

        // Past the edge by more than its radius, nothing is left underfoot.
        host.Walk(player, new Vector3(2, 0, 0), 0.7f);
        Assert.False(player.IsGrounded);

        host.Walk(player, Vector3.Zero, 1f);
        Assert.Equal(0f, player.Transform.Position.Y, 2);
        Assert.True(player.IsGrounded);
    }

    [Fact]
    public void A_disabled_controller_neither_moves_nor_blocks()
    {
        using var host = Room();
        var player = host.Player(Vector3.Zero);
        host.Walk(player, Vector3.Zero, 0.2f);
        var standing = player.Transform.Position;
        player.Enabled = false;

        Assert.Equal(CollisionFlags.None, player.Move(new Vector3(1, 0, 0)));
        Assert.False(player.SimpleMove(new Vector3(1, 0, 0)));
        host.Step();

        Assert.Equal(standing, player.Transform.Position);
        // The ray runs from x = -2 to x = 2 at chest height through the place where the player
        // stands, so it would hit the controller if that still blocked.
        Assert.False(host.Physics.Raycast(new Vector3(-2, 1, 0), Vector3.UnitX, out _, 4f));
    }

    /// <summary>
    /// The ball lies between the player and the door. The door's near face at z = -0.975 stops the
    /// body at z = -0.675, and reaching at least z = -0.6 shows that the ball did not hold it back.
    /// </summary>
    [Fact]
    public void A_controller_walks_into_a_kinematic_door_but_through_a_loose_item()
    {
        using var host = Room();
        var door = host.Box("Door", new Vector3(0, 1, -1), new Vector3(2, 2, 0.05f));
        door.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        var player = host.Player(Vector3.Zero);
        host.Ball("bottle", new Vector3(0, 0.1f, -0.6f), 0.1f);

        host.Walk(player, new Vector3(0, 0, -1.5f), 1f);

        Assert.InRange(player.Transform.Position.Z, -0.676f, -0.6f);
    }
}
