/*
 * Checks how an Animator plays an AnimatorController on scene objects: what starts a transition,
 * how poses blend, and how mistaken calls are handled. Most tests build a controller, assign it,
 * set parameters and step a headless host, then compare the state name or the resulting transform.
 * Setting a parameter changes no state by itself; transitions are taken when a frame is stepped.
 * Frames last 1/16 s, so the expected times and angles can be worked out exactly.
 */
using System.Numerics;
using Wakehouse.Engine.Animation;
using static Wakehouse.Engine.Tests.Animation.AnimationTestKit;

namespace Wakehouse.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A door whose hinge swings 90 degrees in half a second, opened and closed by the bool "open".</summary>
    private static AnimatorController DoorController()
    {
        var open = AnimationClip.Create("open").Track("Hinge").Rotation(0, Yaw(0)).Rotation(0.5f, Yaw(90)).Build();
        var close = AnimationClip.Create("close").Track("Hinge").Rotation(0, Yaw(90)).Rotation(0.5f, Yaw(0)).Build();
        var door = new AnimatorController().AddBool("open");
        // The animator starts in the state added first, so the order of these two calls matters.
        door.AddState("closed", close);
        door.AddState("open", open);
        // Neither transition is given a duration, so the states switch without a cross-fade.
        door.AddTransition("closed", "open").WhenTrue("open");
        door.AddTransition("open", "closed").WhenFalse("open");
        return door;
    }

    private static (Animator animator, Transform hinge) Door(HeadlessHost host)
    {
        var door = host.CreateObject("Door");
        var hinge = host.CreateObject("Hinge", door).Transform;
        var animator = door.AddComponent<Animator>();
        animator.Controller = DoorController();
        return (animator, hinge);
    }

    [Fact]
    public void A_bool_opens_the_door_to_ninety_degrees_and_closes_it_again()
    {
        using var host = NewHost();
        var (animator, hinge) = Door(host);
        // The closed state plays its clip on entry, swinging from 90 degrees to 0, so the door
        // needs half a second to settle before its angle is checked.
        host.StepSeconds(1);
        Assert.Equal("closed", animator.CurrentStateName);
        Assert.Equal(0f, Angle(Quaternion.Identity, hinge.LocalRotation), 0.05f);

        animator.SetBool("open", true);
        host.StepSeconds(0.25);
        Assert.Equal("open", animator.CurrentStateName);
        // The hinge turns 11.25 degrees per frame, so four frames give about 45. The wide range
        // leaves room for a frame spent on the transition.
        Assert.InRange(Angle(Quaternion.Identity, hinge.LocalRotation), 30f, 60f);
        host.StepSeconds(1);

        Assert.Equal(0f, Angle(Yaw(90), hinge.LocalRotation), 0.05f);
        // Normalized time counts clip lengths played and runs on past 1, while the pose holds at
        // the last key.
        Assert.True(animator.CurrentStateNormalizedTime > 1);

        animator.SetBool("open", false);
        host.StepSeconds(1);

        Assert.Equal("closed", animator.CurrentStateName);
        Assert.Equal(0f, Angle(Quaternion.Identity, hinge.LocalRotation), 0.05f);
    }

    [Fact]
    public void A_door_held_open_at_its_last_frame_plays_again_from_the_start_when_told()
    {
        using var host = NewHost();
        var (animator, hinge) = Door(host);
        animator.SetBool("open", true);
        host.StepSeconds(2);
        Assert.Equal(0f, Angle(Yaw(90), hinge.LocalRotation), 0.05f);

        // The second argument is the normalized time to start from. Passing 0 rewinds a state that
        // is already playing, which a call without it does not do.
        Assert.True(animator.Play("open", 0));
        host.Step();
        // One frame into the restarted swing the hinge is at 11.25 degrees, far from the 90 it was
        // held at.
        Assert.InRange(Angle(Quaternion.Identity, hinge.LocalRotation), 0f, 20f);
        host.StepSeconds(1);
        Assert.Equal(0f, Angle(Yaw(90), hinge.LocalRotation), 0.05f);
    }

    [Fact]
    public void A_transition_with_a_duration_cross_fades_between_the_two_states()
    {
        var still = AnimationClip.Create("still").Position(0, 0, 0, 0).Build();
        var away = AnimationClip.Create("away").Position(0, 4, 0, 0).Build();
        var controller = new AnimatorController().AddBool("go");
        controller.AddState("here", still);
        controller.AddState("there", away);
        controller.AddTransition("here", "there").WhenTrue("go").WithDuration(1);
        using var host = NewHost();
        var thing = host.CreateObject("Thing");
        var animator = thing.AddComponent<Animator>();
        animator.Controller = controller;
        // This frame lets the animator settle in "here" before the condition becomes true.
        host.Step();

        animator.SetBool("go", true);
        // The transition is taken in this frame with the fade still at zero. The next eight frames
        // bring it to 8/16, so x is halfway between 0 and 4.
        host.Step();
        host.StepSeconds(0.5);

        Assert.True(animator.IsInTransition);
        Assert.Equal("there", animator.NextStateName);
        Assert.Equal(2f, thing.Transform.LocalPosition.X, 0.01f);

        host.StepSeconds(0.5);
        Assert.False(animator.IsInTransition);
        Assert.Equal("there", animator.CurrentStateName);
        Assert.Equal(4f, thing.Transform.LocalPosition.X, 0.001f);
    }

    /// <summary>
    /// Speeds beyond the outer motions use the nearest one: 2 leans like 1, and -1 like 0. The
    /// parameter itself is not clamped, as the last assertion shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void A_float_speed_blends_idle_into_walk(float speed, float expectedLean)
    {
        var idle = AnimationClip.Create("idle").Loop().Length(2).Track("Body").Euler(0, 0, 0, 0).Build();
        // The clips differ in length but hold a single pose each, so the lean depends on the blend
        // weight alone: a speed of 0.25 gives 10 degrees.
        var walk = AnimationClip.Create("walk").Loop().Length(1).Track("Body").Euler(0, 40, 0, 0).Build();
        var controller = new AnimatorController().AddFloat("Speed");
        // The motions are added with the higher threshold first, so the blend cannot rely on the
        // order of the calls.
        controller.AddBlendState("move", "Speed").AddMotion(1, walk).AddMotion(0, idle);
        using var host = NewHost();
        var woman = host.CreateObject("Mabrel");
        var body = host.CreateObject("Body", woman).Transform;
        var animator = woman.AddComponent<Animator>();
        animator.Controller = controller;

        animator.SetFloat("Speed", speed);
        host.Step();

        Assert.Equal(40f * expectedLean, Angle(Quaternion.Identity, body.LocalRotation), 0.05f);
        Assert.Equal(speed, animator.GetFloat("Speed"));
    }

    [Fact]
    public void A_trigger_presses_the_key_once_and_is_consumed()
    {
        var press = AnimationClip.Create("press").Track("Cap").Position(0, 0, 0, 0).Position(0.125f, 0, 0, -0.01f).Position(0.25f, 0, 0, 0).Build();
        var controller = new AnimatorController().AddTrigger("click");
        // A state may have no clip; it then serves as a place to wait for the trigger.
        controller.AddState("idle", null);
        controller.AddState("pressed", press);
        controller.AddTransition("idle", "pressed").WhenTrigger("click");
        // With no condition, this transition is taken once the press clip has played through, at
        // normalized time 1.
        controller.AddTransition("pressed", "idle").WithExitTime(1);
        using var host = NewHost();
        var key = host.CreateObject("Key5");
        host.CreateObject("Cap", key);
        var animator = key.AddComponent<Animator>();
        animator.Controller = controller;
        host.Step();

        // A trigger is a flag and not a counter, so setting it twice before a frame still gives
        // one press.
        animator.SetTrigger("click");
        animator.SetTrigger("click");
        host.Step();

        Assert.Equal("pressed", animator.CurrentStateName);
        Assert.False(animator.GetBool("click"));

        // Counts new entries into "pressed" over two seconds, eight times the clip's length.
        // Starting from the current state leaves out the press already under way, so a count of
        // zero means the second call was not saved up.
        int presses = 0;
        string? last = animator.CurrentStateName;
        for (int frame = 0; frame < 32; frame++)
        {
            host.Step();
            if (animator.CurrentStateName == "pressed" && last != "pressed") presses++;
            last = animator.CurrentStateName;
        }

        Assert.Equal(0, presses);
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_reset_before_the_frame_does_not_fire()
    {
        using var host = NewHost();
        var controller = new AnimatorController().AddTrigger("click");
        controller.AddState("idle", null);
        controller.AddState("pressed", null);
        controller.AddTransition("idle", "pressed").WhenTrigger("click");
        var animator = host.CreateObject("Key").AddComponent<Animator>();
        animator.Controller = controller;

        animator.SetTrigger("click");
        animator.ResetTrigger("click");
        host.Step(4);

        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void Play_jumps_to_a_state_without_rewinding_the_current_one()
    {
        using var host = NewHost();
        var (animator, hinge) = Door(host);
        // The bool must be true, or the transition back to "closed" would take the door out of the
        // state being tested.
        animator.SetBool("open", true);

        Assert.True(animator.Play("open"));
        host.StepSeconds(0.25);
        Assert.True(animator.Play("open"));
        host.StepSeconds(0.125);

        // The second Play did not restart the clip: 0.25 s and 0.125 s add up to 0.375 of 0.5 s,
        // which is 0.75, and 0.75 x 90 is 67.5 degrees.
        Assert.Equal(0.75f, animator.CurrentStateNormalizedTime, 0.001f);
        Assert.Equal(67.5f, Angle(Quaternion.Identity, hinge.LocalRotation), 0.05f);

        Assert.True(animator.Play("open", 0));
        host.Step();
        // One frame of 1/16 s is an eighth of the half-second clip.
        Assert.Equal(0.125f, animator.CurrentStateNormalizedTime, 0.001f);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_and_states_are_ignored_with_one_log_line_each()
    {
        using var host = NewHost();
        var (animator, _) = Door(host);

        for (int i = 0; i < 3; i++)
        {
            animator.SetFloat("Speed", 1);
            // The name exists but belongs to a bool, so the call must leave its value alone;
            // otherwise the door would open.
            animator.SetTrigger("open");
            animator.SetBool("opne", true);
            Assert.False(animator.GetBool("opne"));
            Assert.Equal(0f, animator.GetFloat("Speed"));
            Assert.False(animator.Play("ajar"));
        }
        host.Step();

        Assert.Equal("closed", animator.CurrentStateName);
        Assert.False(animator.GetBool("open"));
        // Each round makes six bad calls about four names: "Speed", "open", "opne" and "ajar".
        // Setting and getting the same unknown name share one line, and the later rounds add none.
        Assert.Equal(4, host.Log.Messages.Count(m => m.StartsWith("Animator on 'Door'")));
    }

    [Fact]
    public void An_animator_without_a_controller_takes_every_call()
    {
        using var host = NewHost();
        var animator = host.CreateObject("Empty").AddComponent<Animator>();

        animator.SetBool("open", true);
        animator.SetTrigger("click");
        host.Step();

        Assert.Null(animator.CurrentStateName);
        Assert.False(animator.Play("open"));
    }

    [Fact]
    public void A_controller_refuses_conditions_it_cannot_test_and_changes_once_in_use()
    {
        var controller = new AnimatorController().AddBool("open").AddFloat("Speed");
        controller.AddState("a", null);
        controller.AddState("b", null);
        var t = controller.AddTransition("a", "b");

        // Conditions are checked as they are declared: a misspelt name, a bool used as a trigger
        // and a float used as a bool are refused at once, as are a blend on a bool and a
        // transition to a missing state.
        Assert.Throws<ArgumentException>(() => t.WhenTrue("opn"));
        Assert.Throws<ArgumentException>(() => t.WhenTrigger("open"));
        Assert.Throws<ArgumentException>(() => t.WhenTrue("Speed"));
        Assert.Throws<ArgumentException>(() => controller.AddBlendState("move", "open"));
        Assert.Throws<ArgumentException>(() => controller.AddTransition("a", "c"));

        using var host = NewHost();
        // Assigning the controller to an animator locks it. The lock also covers transitions
        // handed out earlier, so the one kept in t refuses new conditions too.
        host.CreateObject("Door").AddComponent<Animator>().Controller = controller;

        Assert.Throws<InvalidOperationException>(() => controller.AddState("c", null));
        Assert.Throws<InvalidOperationException>(() => t.WhenFalse("open"));
    }
}
