/*
 * Checks when timed sequences start, resume and end. A sequence is an iterator that yields a Wait;
 * starting it on a component runs it to its first yield, and host steps carry it on from there.
 * The iterators here write numbered entries into one journal, so its content shows how far each
 * sequence got and whether its finally block ran. Sequences end by finishing, by being stopped, by
 * a failure or when their object becomes inactive.
 */
namespace Wakehouse.Engine.Tests;

public sealed class TimedSequenceTests
{
    private readonly List<string> journal = new();

    /// <summary>
    /// Journals count entries with a wait between each two, so count 3 yields twice. With name "s"
    /// a full run gives s1, s2, s3, s.end. The finally block adds the end entry also when the
    /// sequence is disposed early.
    /// </summary>
    private IEnumerator<Wait> Steps(string name, Wait wait, int count = 3)
    {
        try
        {
            for (int i = 1; i < count; i++)
            {
                journal.Add($"{name}{i}");
                yield return wait;
            }
            journal.Add($"{name}{count}");
        }
        finally { journal.Add($"{name}.end"); }
    }

    /// <summary>
    /// Never finishes by itself and has no finally block, so a stopped run simply adds no further
    /// entries.
    /// </summary>
    private IEnumerator<Wait> Forever(string name, Wait wait)
    {
        for (int i = 1; ; i++)
        {
            journal.Add($"{name}{i}");
            yield return wait;
        }
    }

    /// <summary>
    /// The probe gets a list of its own, which keeps its lifecycle entries out of the journal the
    /// tests compare.
    /// </summary>
    private static Probe Spawn(HeadlessHost host, string name = "runner") =>
        host.CreateObject(name).AddComponent(new Probe(name, new List<string>()));

    [Fact]
    public void Starting_a_sequence_runs_its_first_step_inside_the_call()
    {
        using var host = Hosts.Create();
        var runner = Spawn(host);

        // The first entry is written before StartSequence returns, with no host step taken.
        var seq = runner.StartSequence(Steps("s", Wait.Seconds(1)));

        Assert.Equal(["s1"], journal);
        Assert.NotNull(seq);
        Assert.True(seq.IsRunning);
        Assert.Equal(1, host.RunningSequences);
    }

    public static TheoryData<string, Wait> FrameWaits => new()
    {
        { "next frame", Wait.NextFrame },
        { "end of frame", Wait.EndOfFrame },
    };

    [Theory]
    [MemberData(nameof(FrameWaits))]
    public void A_frame_wait_started_between_frames_resumes_in_the_next_frame(string kind, Wait wait)
    {
        _ = kind;
        using var host = Hosts.Create();
        // StartSequence returns null when it refuses to start; the object is active here, so the
        // result is asserted non-null.
        var seq = Spawn(host).StartSequence(Steps("s", wait))!;

        host.Step();
        Assert.Equal(["s1", "s2"], journal);
        host.Step();
        Assert.Equal(["s1", "s2", "s3", "s.end"], journal);
        Assert.False(seq.IsRunning);
    }

    /// <summary>
    /// Started in the first Update, a NextFrame wait leaves only s1 after that frame. An EndOfFrame
    /// wait is still met in the same frame, giving s1 and s2, and the second frame then finishes
    /// the sequence.
    /// </summary>
    [Theory]
    [InlineData(WaitKind.NextFrame, new[] { "s1" }, new[] { "s1", "s2" })]
    [InlineData(WaitKind.EndOfFrame, new[] { "s1", "s2" }, new[] { "s1", "s2", "s3", "s.end" })]
    public void A_sequence_started_in_update_resumes_next_frame_or_at_the_end_of_this_one(WaitKind kind, string[] afterFirst, string[] afterSecond)
    {
        using var host = Hosts.Create();
        // Attribute arguments must be constants, so the row carries the kind and the Wait is
        // picked here.
        var wait = kind == WaitKind.NextFrame ? Wait.NextFrame : Wait.EndOfFrame;
        var runner = Spawn(host);
        // Updates is already 1 when the hook first runs, and the condition keeps later frames from
        // starting more sequences.
        runner.OnUpdate = p => { if (p.Updates == 1) p.StartSequence(Steps("s", wait)); };

        host.Step();
        Assert.Equal(afterFirst, journal);
        host.Step();
        Assert.Equal(afterSecond, journal);
    }

    /// <summary>
    /// The frame count is 0.5 seconds divided by the scaled step: at scale 1 that is 30 frames of
    /// 1/60 second, at half speed 60 and at double speed 15.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.5f, 60)]
    [InlineData(2f, 15)]
    public void A_seconds_wait_runs_on_scaled_game_time(float timeScale, int frames)
    {
        using var host = Hosts.Create();
        host.Time.TimeScale = timeScale;
        Spawn(host).StartSequence(Steps("s", Wait.Seconds(0.5f), count: 2));

        host.Step(frames - 1);
        Assert.Equal(["s1"], journal);
        // One step reaches the due frame and the other allows for rounding in the summed time.
        host.Step(2);
        Assert.Equal(["s1", "s2", "s.end"], journal);
    }

    [Fact]
    public void At_time_scale_zero_a_seconds_wait_holds_while_frame_waits_still_run()
    {
        using var host = Hosts.Create();
        var runner = Spawn(host);
        host.Time.TimeScale = 0;
        runner.StartSequence(Steps("s", Wait.Seconds(0.5f), count: 2));
        var frames = new List<string>();
        runner.StartSequence(CountFrames(frames));

        host.Step(600);
        Assert.Equal(["s1"], journal);
        // One entry comes from the start call itself and 600 from the steps.
        Assert.Equal(601, frames.Count);

        host.Time.TimeScale = 1;
        // Half a second is 30 frames at normal speed, plus one for rounding. The 600 frames at
        // scale 0 counted nothing towards the wait.
        host.Step(31);
        Assert.Equal(["s1", "s2", "s.end"], journal);

        static IEnumerator<Wait> CountFrames(List<string> into)
        {
            while (true)
            {
                into.Add("frame");
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Switching_the_object_off_ends_its_sequences_for_good()
    {
        using var host = Hosts.Create();
        var runner = Spawn(host);
        var seq = runner.StartSequence(Forever("s", Wait.NextFrame))!;
        host.Step();

        runner.SceneObject.SetActive(false);
        Assert.False(seq.IsRunning);
        // Switching the object on again must not revive the sequence: three more frames add
        // nothing after s2.
        runner.SceneObject.SetActive(true);
        host.Step(3);

        Assert.Equal(["s1", "s2"], journal);
        Assert.Equal(0, host.RunningSequences);
    }

    [Fact]
    public void Switching_a_parent_off_ends_the_sequences_of_its_children()
    {
        using var host = Hosts.Create();
        var house = host.CreateObject("house");
        var runner = host.CreateObject("fader", house).AddComponent(new Probe("fader", new List<string>()));
        runner.StartSequence(Steps("s", Wait.NextFrame));

        // No step follows, so the end entry proves that the child's sequence is ended, and its
        // finally block run, within this call.
        house.SetActive(false);

        Assert.Equal(["s1", "s.end"], journal);
    }

    [Fact]
    public void StopAllSequences_ends_only_this_components_sequences()
    {
        using var host = Hosts.Create();
        var a = Spawn(host, "a");
        var b = Spawn(host, "b");
        a.StartSequence(Forever("a", Wait.NextFrame));
        a.StartSequence(Forever("x", Wait.EndOfFrame));
        b.StartSequence(Forever("b", Wait.NextFrame));

        // Ends both of a's sequences whatever they wait for. The step then resumes only b, which
        // adds b2.
        a.StopAllSequences();
        host.Step();

        Assert.Equal(["a1", "x1", "b1", "b2"], journal);
        Assert.Equal(1, host.RunningSequences);
    }

    [Fact]
    public void StopSequence_ends_one_sequence_and_runs_its_finally()
    {
        using var host = Hosts.Create();
        var runner = Spawn(host);
        var one = runner.StartSequence(Steps("one", Wait.NextFrame));
        runner.StartSequence(Steps("two", Wait.NextFrame, count: 2));

        runner.StopSequence(one);
        host.Step();

        // The stopped sequence writes its end entry before the step resumes the other, and one2
        // never appears.
        Assert.Equal(["one1", "two1", "one.end", "two2", "two.end"], journal);
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        using var host = Hosts.Create();
        var runner = Spawn(host, "sleeper");
        runner.SceneObject.SetActive(false);

        var seq = runner.StartSequence(Steps("s", Wait.NextFrame));

        Assert.Null(seq);
        // The iterator body was never entered, so not even the first entry is there.
        Assert.Empty(journal);
        Assert.Equal(["A timed sequence cannot start on 'sleeper': the object is inactive"], host.Log.Errors());
    }

    [Fact]
    public void A_failing_sequence_ends_and_is_logged_while_the_others_go_on()
    {
        using var host = Hosts.Create();
        var runner = Spawn(host, "fader");
        runner.StartSequence(Failing());
        runner.StartSequence(Steps("ok", Wait.NextFrame));

        // The first step makes the failing sequence throw and the other reach ok2; the second
        // finishes the other, so the failure stopped neither the frame nor its neighbour.
        host.Step(2);

        Assert.Equal(["ok1", "ok2", "ok3", "ok.end"], journal);
        Assert.Equal(["Probe on 'fader' failed: InvalidOperationException: the overlay is missing"], host.Log.Errors());
        Assert.Equal(0, host.RunningSequences);

        static IEnumerator<Wait> Failing()
        {
            // Yielding first moves the failure out of StartSequence and into a host step.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("the overlay is missing");
        }
    }
}
