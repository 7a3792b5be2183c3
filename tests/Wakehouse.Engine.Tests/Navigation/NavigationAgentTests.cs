/*
 * Drives navigation agents frame by frame through the box worlds of NavScenes and checks where
 * they go, what they report and how they react to changes. A test usually builds a scene, bakes
 * the mesh, places an agent, sets a destination and steps the host until the path is gone. The
 * bake has to follow the colliders and come before the first destination, since planning works on
 * the baked mesh. The last test leaves out host frames and calls the navigation directly to
 * measure its allocations.
 */
using System.Numerics;
using Wakehouse.Engine.Navigation;
using static Wakehouse.Engine.Tests.Navigation.NavScenes;

namespace Wakehouse.Engine.Tests.Navigation;

public class NavigationAgentTests
{
    private static readonly Vector3 WestRoom = new(-3, 0, -2);
    private static readonly Vector3 EastRoom = new(3, 0, -2);
    private static readonly Vec3Comparer Near = new(0.02f);

    /// <summary>
    /// Arrival means that the agent no longer has a path, so this is also true where a partial path
    /// ends. The limit of 1800 frames, 30 seconds at 60 frames a second, turns an agent that never
    /// arrives into a failure.
    /// </summary>
    private static bool Arrive(HeadlessHost host, NavigationAgent agent, int maxFrames = 60 * 30) =>
        host.StepUntil(() => !agent.HasPath, maxFrames);

    [Fact]
    public void An_agent_walks_up_the_stairs_on_the_steps_and_round_the_wall_to_the_upper_floor()
    {
        using var host = new HeadlessHost();
        TwoStoreys(host);
        host.Navigation.Bake();
        var agent = Agent(host, new Vector3(1, 0, 4));
        var target = new Vector3(2, 3, 3);
        // Repeats the upstairs wall of TwoStoreys: z from 1.2 to 5 gives centre 3.1 and length
        // 3.8, and standing on y = 3 puts its centre at 4.25. It must change along with that
        // scene.
        var wall = (Center: new Vector3(5, 4.25f, 3.1f), Size: new Vector3(0.15f, 2.5f, 3.8f));

        Assert.True(agent.SetDestination(target));
        // The target is only about 3.3 m away in a straight line, so more than 10 m shows that the
        // distance follows the way by the stairs.
        Assert.True(agent.RemainingDistance > 10);

        var last = agent.Transform.Position;
        bool facedUpTheStairs = false;
        // The frames are stepped here rather than through Arrive so that each single move can be
        // checked against the wall, the speed and the steps.
        for (int frame = 0; frame < 60 * 30 && agent.HasPath; frame++)
        {
            host.Step();
            var p = agent.Transform.Position;
            Assert.True(WalkClear(last, p, wall.Center, wall.Size, 0.15f), $"walked into the wall at {p}");
            Assert.True(agent.Velocity.Length() <= agent.Speed + 1e-3f);
            // The flight covers x from 2 to 6.8; the check leaves out its two ends, where the
            // agent gets on and off.
            if (p.X > 2.3f && p.X < 6.5f && p.Z < 1.2f)
            {
                // Height of the step under the agent: at x = 3 it is 1 / 0.3 = 3.33, rounded up to
                // step 4, whose top is at 4 * 0.1875 = 0.75. The tolerance of 0.2 is just over one
                // rise, so near an edge the height of the neighbouring step also passes.
                float stepTop = MathF.Ceiling((p.X - 2) / 0.3f) * (3f / 16f);
                Assert.True(MathF.Abs(p.Y - stepTop) < 0.2f, $"at x {p.X} the agent is at height {p.Y}, the step at {stepTop}");
                if (agent.Transform.Forward.X > 0.9f) facedUpTheStairs = true;
            }
            last = p;
        }

        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(target, agent.Transform.Position, Near);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(facedUpTheStairs, "the agent should turn to face the way it climbs");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void On_arrival_the_remaining_distance_is_exactly_zero(float stoppingDistance)
    {
        using var host = new HeadlessHost();
        TwoRooms(host);
        host.Navigation.Bake();
        var agent = Agent(host, WestRoom);
        agent.StoppingDistance = stoppingDistance;

        // The target lies 4 m straight ahead in the same room, so with a stopping distance of 1
        // the agent rests near z = 1. The remaining distance must read zero there as well, not the
        // metre left over.
        agent.SetDestination(new Vector3(-3, 0, 2));
        host.Step(10);
        Assert.True(agent.RemainingDistance > 0);
        Assert.True(Arrive(host, agent));

        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(stoppingDistance, Vector3.Distance(agent.Transform.Position, new Vector3(-3, 0, 2)), 1);
        var resting = agent.Transform.Position;
        // More frames after arrival show that the agent does not drift and that the zero stays.
        host.Step(10);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(resting, agent.Transform.Position);
    }

    [Fact]
    public void Sent_to_where_it_stands_the_agent_has_arrived_at_once()
    {
        using var host = new HeadlessHost();
        TwoRooms(host);
        host.Navigation.Bake();
        var agent = Agent(host, WestRoom);

        // The call succeeds although there is nothing to walk, and the agent has arrived without a
        // single frame.
        Assert.True(agent.SetDestination(agent.Transform.Position));

        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_walks_on_when_released()
    {
        using var host = new HeadlessHost();
        TwoRooms(host);
        host.Navigation.Bake();
        var agent = Agent(host, WestRoom);
        agent.SetDestination(EastRoom);
        // Some frames first, so that the agent is stopped in mid-walk with a velocity to lose.
        host.Step(20);

        agent.IsStopped = true;
        var held = agent.Transform.Position;
        float remaining = agent.RemainingDistance;
        host.Step(30);

        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(remaining, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.IsStopped = false;
        Assert.True(Arrive(host, agent));
        Assert.Equal(EastRoom, agent.Transform.Position, Near);
    }

    [Fact]
    public void With_the_time_scale_at_zero_agents_freeze()
    {
        using var host = new HeadlessHost();
        TwoRooms(host);
        host.Navigation.Bake();
        var agent = Agent(host, WestRoom);
        agent.SetDestination(EastRoom);
        host.Step(20);

        // Frames are still stepped, but with no game time passing neither position nor remaining
        // distance may change, not even by rounding. After the scale is restored a single frame is
        // enough to move on.
        host.Time.TimeScale = 0;
        var held = agent.Transform.Position;
        float remaining = agent.RemainingDistance;
        host.Step(60);

        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(remaining, agent.RemainingDistance);

        host.Time.TimeScale = 1;
        host.Step();
        Assert.NotEqual(held, agent.Transform.Position);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_mesh_at_once_and_drops_its_path()
    {
        using var host = new HeadlessHost();
        TwoStoreys(host);
        host.Navigation.Bake();
        var agent = Agent(host, new Vector3(1, 0, 4));
        agent.SetDestination(new Vector3(9, 0, 5));
        host.Step(10);

        // The point is 0.8 above the upper floor while the agent is downstairs: Warp needs no
        // walkable way there and lowers the point onto the mesh at y = 3.
        Assert.True(agent.Warp(new Vector3(8, 3.8f, 4)));

        Assert.Equal(new Vector3(8, 3, 4), agent.Transform.Position, Near);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        // If the old path to the ground floor were still alive, these frames would pull the agent
        // away.
        host.Step(10);
        Assert.Equal(new Vector3(8, 3, 4), agent.Transform.Position, Near);

        // With no mesh near the point, Warp returns false and leaves the agent where it was.
        Assert.False(agent.Warp(new Vector3(40, 0, 40)));
        Assert.Equal(new Vector3(8, 3, 4), agent.Transform.Position, Near);

        Assert.True(agent.SetDestination(new Vector3(8, 3, 2)));
        Assert.True(Arrive(host, agent));
        Assert.Equal(new Vector3(8, 3, 2), agent.Transform.Position, Near);
    }

    [Fact]
    public void A_destination_behind_a_closed_area_takes_the_agent_to_the_nearest_reachable_point()
    {
        using var host = new HeadlessHost();
        TwoRooms(host);
        var area = DoorArea(host);
        area.Locked = true;
        host.Navigation.Bake();
        var agent = Agent(host, WestRoom);

        // A partial path still counts as success, so callers have to read PathStatus to learn that
        // the target is out of reach.
        Assert.True(agent.SetDestination(EastRoom));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(Arrive(host, agent));

        Assert.Equal(0f, agent.RemainingDistance);
        // The closed area is 0.4 deep around x = 0, so -0.2 is its near face.
        Assert.True(agent.Transform.Position.X < -0.2f, $"stopped at {agent.Transform.Position}");
        // Destination keeps the point that was asked for, not the one where the path ends.
        Assert.Equal(EastRoom, agent.Destination);
    }

    [Fact]
    public void A_destination_off_the_mesh_takes_the_agent_to_the_nearest_point_on_it()
    {
        using var host = new HeadlessHost();
        Floor(host, -5, -3, 5, 3);
        host.Navigation.Bake();
        var agent = Agent(host, new Vector3(0, 0, 0));

        Assert.True(agent.SetDestination(new Vector3(30, 2, 0.5f)));
        Assert.True(Arrive(host, agent));

        Assert.Equal(0f, agent.RemainingDistance);
        // The floor ends at x = 5, and the mesh may stop a little short of that edge.
        Assert.InRange(agent.Transform.Position.X, 4.4f, 5f);
    }

    [Fact]
    public void Agents_re_plan_when_an_area_opens_or_locks_under_way()
    {
        using var host = new HeadlessHost();
        TwoRooms(host);
        var shelf = DoorArea(host);
        shelf.AgentsCanOpen = false;
        host.Navigation.Bake();
        var agent = Agent(host, WestRoom);

        agent.SetDestination(EastRoom);
        host.Step(30);
        // The area opens under way and no second SetDestination follows, so a complete path to the
        // far room can only come from the agent planning again by itself.
        shelf.Open = true;
        Assert.True(Arrive(host, agent));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.Equal(EastRoom, agent.Transform.Position, Near);

        agent.SetDestination(WestRoom);
        host.Step(30);
        // The same the other way round: the area shuts while the agent walks back, so it ends on
        // the east side with a partial path.
        shelf.Open = false;
        Assert.True(Arrive(host, agent));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.Transform.Position.X > 0.2f, $"stopped at {agent.Transform.Position}");
    }

    [Fact]
    public void A_loaded_scene_is_baked_and_its_agents_are_put_on_the_floor()
    {
        using var host = new HeadlessHost();
        NavigationAgent? agent = null;
        // The agent is created inside the scene builder, which LoadScene runs, hence the captured
        // variable. The test never calls Bake, so the mesh must come from loading the scene.
        host.RegisterScene("Yard", h =>
        {
            Floor(h, -5, -3, 5, 3);
            agent = Agent(h, new Vector3(-4, 0.6f, 0));
        });

        host.LoadScene("Yard");

        Assert.NotNull(host.Navigation.Mesh);
        Assert.True(agent!.SetDestination(new Vector3(4, 0, 0)));
        // The agent was placed 0.6 above the floor and is already down on it before the test has
        // stepped a frame.
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
        Assert.True(Arrive(host, agent));
        Assert.Equal(new Vector3(4, 0, 0), agent.Transform.Position, Near);
    }

    [Fact]
    public void Walking_and_planning_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        TwoStoreys(host);
        host.Navigation.Bake();
        var walkers = new[] { Agent(host, new Vector3(1, 0, 4)), Agent(host, new Vector3(9, 0, 5)), Agent(host, new Vector3(8, 3, 3)) };
        var chaser = walkers[1];
        var path = new NavPath();
        var nav = host.Navigation;
        var targets = new[] { new Vector3(2, 3, 3), new Vector3(9, 0, 1), new Vector3(1, 0, 1) };

        int round = 0;
        // One load of planning and walking. The counter shifts the targets by one from round to
        // round, so the measured round sends the walkers on other ways than the warming one.
        void Round()
        {
            for (int i = 0; i < walkers.Length; i++) walkers[i].SetDestination(targets[(i + round) % targets.Length]);
            for (int frame = 0; frame < 240; frame++)
            {
                // Replaces the chaser's target in every frame by one that creeps 1 cm further,
                // from x = 1 to 3.39, which forces constant re-planning.
                chaser.SetDestination(new Vector3(1 + frame * 0.01f, 0, 1));
                nav.CalculatePath(new Vector3(1, 0, 4), targets[frame % targets.Length], path);
                // Navigation is advanced directly instead of through host.Step, so that
                // allocations elsewhere in a frame do not count.
                nav.LateFrame(1f / 60f);
            }
            round++;
        }

        // The first round lets buffers grow to the size they need; only the second is measured.
        Round();
        Assert.Equal(0L, Allocations.Of(Round));
    }
}
