/*
 * Checks clip playback on an animated object: how Play, CrossFade, speed and looping change the
 * clip weights, the clip time and the pose written to the children. A test builds a headless host,
 * puts a ClipAnimation on a root object, starts clips and steps the host, then reads the clip
 * state and the child's transform. Hold and Enemy supply clips with straight-line motion, so an
 * expected coordinate is simply the clip time or a weighted mean of two poses. A frame lasts 1/16
 * s here, so the binary fractions of a second used below fall on whole frames.
 */
using System.Numerics;
using Wakehouse.Engine.Animation;
using static Wakehouse.Engine.Tests.Animation.AnimationTestKit;

namespace Wakehouse.Engine.Tests.Animation;

public class ClipAnimationTests
{
    /// <summary>
    /// Two equal keys at 0 and 1 s give the clip a length while the pose stays constant, so the
    /// body's x depends on the clip's weight alone and not on the moment it is read.
    /// </summary>
    private static AnimationClip Hold(string name, float x) =>
        AnimationClip.Create(name).Loop().Track("Body").Position(0, x, 0, 0).Position(1, x, 0, 0).Build();

    /// <summary>An enemy with a body child and the three clips of a walking enemy; "Walk" moves the body along x at 1 unit per second.</summary>
    private static (ClipAnimation anim, Transform body) Enemy(HeadlessHost host)
    {
        var root = host.CreateObject("Boy");
        // The tracks find this child by its name, so it must stay the same as the "Body" passed to
        // Track.
        var body = host.CreateObject("Body", root).Transform;
        var anim = root.AddComponent<ClipAnimation>();
        anim.AddClip(Hold("Idle", 0));
        // The loop is 4 s long and no test here plays it that far, so time and x stay equal
        // without a wrap.
        anim.AddClip(AnimationClip.Create("Walk").Loop().Track("Body").Position(0, 0, 0, 0).Position(4, 4, 0, 0).Build());
        // Without Loop this clip ends at its last key, 1 s. It moves y and keeps x at 0, which
        // tells its pose apart from that of "Walk".
        anim.AddClip(AnimationClip.Create("Bite").Track("Body").Position(0, 0, 1, 0).Position(1, 0, 2, 0).Build());
        return (anim, body);
    }

    [Fact]
    public void Cross_fade_moves_the_weights_over_the_fade_and_blends_the_pose_between_the_clips()
    {
        using var host = NewHost();
        var root = host.CreateObject("Thing");
        var body = host.CreateObject("Body", root).Transform;
        var anim = root.AddComponent<ClipAnimation>();
        anim.AddClip(Hold("A", 0));
        anim.AddClip(Hold("B", 10));
        anim.Play("A");
        host.StepSeconds(0.5);

        // Half of the 1 s fade gives both clips weight 0.5, so x is 0 * 0.5 + 10 * 0.5 = 5. Both
        // count as playing until the fade ends, when "A" drops out and "B" stands at exactly 1.
        anim.CrossFade("B", 1f);
        host.StepSeconds(0.5);

        Assert.Equal(0.5f, anim["A"]!.Weight, 0.001f);
        Assert.Equal(0.5f, anim["B"]!.Weight, 0.001f);
        Assert.Equal(5f, body.LocalPosition.X, 0.01f);
        Assert.True(anim.IsPlaying("A") && anim.IsPlaying("B"));

        host.StepSeconds(0.5);

        Assert.False(anim.IsPlaying("A"));
        Assert.Equal(1f, anim["B"]!.Weight);
        Assert.Equal(10f, body.LocalPosition.X, 0.001f);
    }

    [Fact]
    public void Playing_the_clip_already_playing_does_not_rewind_it_and_play_stops_the_others_at_once()
    {
        using var host = NewHost();
        var (anim, body) = Enemy(host);
        anim.Play("Walk");
        host.StepSeconds(1);

        // A rewind here would leave the time at 0.5 after the next half second; 1 + 0.5 = 1.5
        // shows that the call left the running clip alone.
        anim.Play("Walk");
        host.StepSeconds(0.5);

        Assert.Equal(1.5f, anim["Walk"]!.Time, 0.001f);
        Assert.Equal(1.5f, body.LocalPosition.X, 0.001f);

        // One frame is enough: Play has no fade, so "Walk" must be gone and its x of 1.5 must not
        // linger in the pose.
        anim.Play("Bite");
        host.Step();

        Assert.False(anim.IsPlaying("Walk"));
        Assert.Equal(1f, anim["Bite"]!.Weight);
        Assert.Equal(0f, body.LocalPosition.X, 0.001f);
    }

    /// <summary>
    /// Game code may ask for the same fade in each update. If a repeated call restarted the fade,
    /// "Walk" would never reach full weight; if it rewound the clip, the time would not reach 1
    /// after 5 + 11 = 16 frames of 1/16 s.
    /// </summary>
    [Fact]
    public void Cross_fade_repeated_every_frame_keeps_the_playing_clip_and_finishes_within_the_fade()
    {
        using var host = NewHost();
        var (anim, body) = Enemy(host);
        anim.Play("Idle");
        host.Step();

        for (int frame = 0; frame < 5; frame++) // 5/16 s, just past the 0.3 s fade
        {
            anim.CrossFade("Walk", 0.3f);
            host.Step();
        }

        Assert.False(anim.IsPlaying("Idle"));
        Assert.Equal(1f, anim["Walk"]!.Weight);

        for (int frame = 0; frame < 11; frame++)
        {
            anim.CrossFade("Walk", 0.3f);
            host.Step();
        }

        Assert.True(anim.IsPlaying("Walk"));
        Assert.Equal(1f, anim["Walk"]!.Time, 0.001f);
        Assert.Equal(1f, body.LocalPosition.X, 0.001f);
    }

    [Fact]
    public void A_clip_faded_in_and_out_again_in_one_frame_stops()
    {
        using var host = NewHost();
        var (anim, _) = Enemy(host);
        anim.Play("Idle");
        host.Step();

        // "Walk" has had no frame in which to gain weight when the second call turns the fade
        // back. It must still be stopped, not left playing at weight zero.
        anim.CrossFade("Walk");
        anim.CrossFade("Idle");
        host.Step();

        Assert.False(anim.IsPlaying("Walk"));
        Assert.Equal(1f, anim["Idle"]!.Weight);
    }

    [Fact]
    public void Playback_speed_scales_the_clip_time_through_the_indexer_or_by_name()
    {
        using var host = NewHost();
        var (anim, body) = Enemy(host);
        // The speed is set before Play and must survive it: 1.5 * 1.6 = 2.4, and over 0.5 s that
        // is 1.2 s of clip time, so x is 1.2.
        anim["Walk"]!.Speed = 1.5f * 1.6f;
        anim.Play("Walk");
        host.StepSeconds(0.5);

        Assert.Equal(1.2f, body.LocalPosition.X, 0.001f);

        // Speed zero freezes the pose but does not end the clip, so IsPlaying stays true.
        Assert.True(anim.SetSpeed("Walk", 0));
        host.StepSeconds(1);

        Assert.Equal(1.2f, body.LocalPosition.X, 0.001f);
        Assert.True(anim.IsPlaying());
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_holding_its_last_pose_and_plays_again_from_the_start()
    {
        using var host = NewHost();
        var (anim, body) = Enemy(host);
        anim.Play("Bite");
        host.StepSeconds(0.5);

        Assert.Equal(1.5f, body.LocalPosition.Y, 0.001f);
        Assert.True(anim.IsPlaying("Bite"));

        // The clip runs out at 1 s, halfway through this step. The y of 2 from the last key stays
        // on the transform, although no clip plays any more.
        host.StepSeconds(1);

        Assert.False(anim.IsPlaying("Bite"));
        Assert.False(anim.IsPlaying());
        Assert.Equal(2f, body.LocalPosition.Y, 0.001f);

        host.StepSeconds(1);
        Assert.Equal(2f, body.LocalPosition.Y, 0.001f);

        // Starting again after the end goes back to time 0: a quarter second later y is 1 + 0.25.
        anim.Play("Bite");
        host.StepSeconds(0.25);
        Assert.Equal(1.25f, body.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void Cross_fade_from_rest_starts_from_the_pose_the_object_holds()
    {
        using var host = NewHost();
        var (anim, body) = Enemy(host);
        body.LocalPosition = new Vector3(0, 2, 0);

        // With no clip playing, the fade blends from the pose set above. After one frame the
        // weight is 1/16, so y is about 2 * 15/16 = 1.875; a jump to the clip's pose would give 0.
        anim.CrossFade("Idle", 1f);
        host.Step();

        Assert.InRange(body.LocalPosition.Y, 1.8f, 2f);
        host.StepSeconds(1);
        Assert.Equal(0f, body.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void Clips_reach_grandchildren_by_path_switch_objects_and_skip_a_missing_path_with_one_log_line()
    {
        using var host = NewHost();
        var root = host.CreateObject("Player");
        var arm = host.CreateObject("Arm", root);
        var hand = host.CreateObject("Hand", arm);
        var lamp = host.CreateObject("Lamp", root);
        var anim = root.AddComponent<ClipAnimation>();
        // Paths are relative to the object that holds the ClipAnimation. "Arm/Thumb" does not
        // exist, and its track must not keep the tracks around it from working.
        anim.AddClip(AnimationClip.Create("Wave")
            .Track("Arm/Hand").Euler(0, 0, 0, 0).Euler(1, 0, 0, 90)
            .Track("Arm/Thumb").Position(0, 0, 0, 0).Position(1, 1, 0, 0)
            .Track("Lamp").Active(0, true).Active(0.5f, false)
            .Build());

        anim.Play("Wave");
        host.StepSeconds(1);

        Assert.Equal(90f, Angle(Quaternion.Identity, hand.Transform.LocalRotation), 0.05f);
        Assert.False(lamp.ActiveSelf);
        // The clip is sampled over 16 frames, yet the missing path may be reported only once.
        Assert.Single(host.Log.Messages, m => m.Contains("'Arm/Thumb'"));
    }

    [Fact]
    public void Unknown_clip_names_are_refused_with_one_log_line()
    {
        using var host = NewHost();
        var (anim, _) = Enemy(host);

        // Four lookups of the same unknown name answer with false or null and do not throw, and
        // together they leave a single log line.
        Assert.False(anim.Play("Run"));
        Assert.False(anim.CrossFade("Run"));
        Assert.False(anim.SetSpeed("Run", 2));
        Assert.Null(anim["Run"]);
        host.Step();

        Assert.Single(host.Log.Messages, m => m.Contains("'Run'"));
    }
}
