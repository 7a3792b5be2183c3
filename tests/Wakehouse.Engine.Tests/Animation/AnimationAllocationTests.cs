/*
 * Checks that clip playback, an animator and a timeline running side by side allocate nothing per
 * frame once warmed up. The setup gives each player work that keeps changing: cross-fades, a blend
 * driven by a float, a triggered state and a looping timeline with an event. Tick then feeds them
 * new input and advances the animation system directly, first unmeasured and then measured.
 */
using Wakehouse.Engine.Animation;
using static Wakehouse.Engine.Tests.Animation.AnimationTestKit;

namespace Wakehouse.Engine.Tests.Animation;

public class AnimationAllocationTests
{
    [Fact]
    public void Steady_state_frames_of_every_player_allocate_nothing()
    {
        using var host = NewHost();
        var boy = host.CreateObject("Boy");
        host.CreateObject("Body", boy);
        var clips = boy.AddComponent<ClipAnimation>();
        clips.AddClip(AnimationClip.Create("Idle").Loop().Track("Body").Position(0, 0, 0, 0).Position(1, 0, 0.1f, 0).Build());
        clips.AddClip(AnimationClip.Create("Walk").Loop().Track("Body").Euler(0, 0, 0, 0).Euler(1, 0, 30, 0).Build());

        var woman = host.CreateObject("Mabrel");
        host.CreateObject("Body", woman);
        var controller = new AnimatorController().AddFloat("Speed").AddTrigger("bite");
        controller.AddBlendState("move", "Speed")
            .AddMotion(0, AnimationClip.Create("idle").Loop().Track("Body").Position(0, 0, 0, 0).Position(2, 0, 0.1f, 0).Build())
            .AddMotion(1, AnimationClip.Create("walk").Loop().Track("Body").Euler(0, 0, 0, 0).Euler(1, 20, 0, 0).Build());
        controller.AddState("bite", AnimationClip.Create("bite").Track("Body").Position(0, 0, 0, 0).Position(0.5f, 0, 0, 1).Build());
        controller.AddAnyStateTransition("bite").WhenTrigger("bite").WithDuration(0.2f);
        controller.AddTransition("bite", "move").WithExitTime(1).WithDuration(0.2f);
        var animator = woman.AddComponent<Animator>();
        animator.Controller = controller;

        var lamp = host.CreateObject("Lamp").AddComponent<global::Wakehouse.Engine.Rendering.Light>();
        var timeline = host.CreateObject("Menu").AddComponent<Timeline>();
        timeline.AddTransformTrack(boy).Position(0, 0, 0, 0).Position(1, 1, 0, 0);
        timeline.AddFloatTrack(v => lamp.Intensity = v).Key(0, 0).Key(1, 1);
        timeline.AddEvent(0.5f, () => lamp.Range += 1);
        // Without looping, the one-second timeline would be over long before the measured frames.
        timeline.Loop = true;
        timeline.Play();

        void Tick(int i)
        {
            // Twenty frames of 1/16 s are 1.25 s, so each 0.3 s cross-fade can finish before the
            // next switch.
            bool walking = i % 40 < 20;
            clips.CrossFade(walking ? "Walk" : "Idle", 0.3f);
            if (walking) clips.SetSpeed("Walk", 2.4f);
            animator.SetFloat("Speed", (i % 50) / 50f);
            // Sixty frames are 3.75 s, long enough for the half-second bite and its fades to end
            // before the next trigger.
            if (i % 60 == 0) animator.SetTrigger("bite");
            host.Animation.LateFrame(Frame);
        }

        // The warm-up runs the same 240 ticks as the measurement, with six walk and idle cycles
        // and four bites, so first-use allocations on those paths are already made.
        for (int i = 0; i < 240; i++) Tick(i);
        long allocated = Allocations.Of(() => { for (int i = 0; i < 240; i++) Tick(i); });

        Assert.Equal(0, allocated);
    }
}
