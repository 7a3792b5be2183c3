using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Physics;
using Wakehouse.Game.Guidance;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.Tests;

public class TutorialTests
{
    private sealed class Fixture : IDisposable
    {
        public HeadlessHost Host { get; } = TestHost.New();
        public Tutorial Tutorial { get; }
        public FirstPersonController Controller { get; }
        public PlayerHand Hand { get; }
        public SceneObject RedKey { get; }
        public RecordingAnalytics Analytics { get; } = new();

        public Fixture()
        {
            // Set before the tutorial exists, so that its events go to the recorder from the
            // start.
            Host.Platform().Analytics = Analytics;
            var body = Host.CreateObject("PlayerH");
            Controller = body.AddComponent<FirstPersonController>();
            body.AddComponent<FirstPersonLook>();
            Hand = Host.CreateObject("Hand").AddComponent<PlayerHand>();
            var container = Host.CreateObject("PickablePlaceholder");
            // The offset makes the key's local position differ from its world position, so the
            // tests see which of the two the tutorial sets.
            container.Transform.LocalPosition = new Vector3(25, 5, -2);
            RedKey = Host.CreateObject("Red key", container);
            var root = Host.CreateObject("Tutorial");
            // The root stays off while the fields are filled in, and the tutorial starts only when
            // it is switched on with its references complete.
            root.SetActive(false);
            Tutorial = root.AddComponent<Tutorial>();
            Tutorial.fp = Controller;
            Tutorial.ph = Hand;
            Tutorial.redKey = RedKey;
            Tutorial.timer = Host.CreateObject("Timer");
            Tutorial.TutorialMapItems = Hidden("Basket");
            Tutorial.TutorialCheckpointA = Hidden("A");
            Tutorial.TutorialCheckpointB = Hidden("B");
            Tutorial.TutorialCheckpointC = Hidden("C");
            Tutorial.ArrowSafe = Hidden("Arrow");
            Tutorial.Step1 = Hidden("Step1");
            Tutorial.Step2 = Hidden("Step2");
            Tutorial.Step3 = Hidden("Step3");
            Tutorial.Step4 = Hidden("Step4");
            Tutorial.Step5 = Hidden("Step5");
            root.SetActive(true);
            Host.Step();
        }

        private SceneObject Hidden(string name)
        {
            var o = Host.CreateObject(name);
            o.SetActive(false);
            return o;
        }

        /// <summary>
        /// Relies on Find passing over inactive objects, so the names that come back are those
        /// switched on, in the fixed order of the list.
        /// </summary>
        public string Shown()
        {
            var names = new List<string>();
            foreach (var n in new[] { "Step1", "Step2", "Step3", "Step4", "Step5", "A", "B", "C", "Arrow" })
                if (Host.Find(n) != null) names.Add(n);
            return string.Join(",", names);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_steps_show_their_panels_and_checkpoints_and_log_one_event_per_advance()
    {
        using var t = new Fixture();
        Assert.Equal("Step1", t.Shown());
        Assert.False(t.Controller.InputEnabled);
        // The timer was created active, so not finding it means the tutorial switched it off.
        Assert.Null(t.Host.Find("Timer"));
        Assert.NotNull(t.Host.Find("Basket"));

        // Entry i is what shows after call i + 1 of Next. Seven calls take the step from 1 to 8,
        // and the last two show nothing.
        string[] expected = ["A", "Step2,B", "Step3", "Step4,C,Arrow", "Step5", "", ""];
        for (int i = 0; i < expected.Length; i++)
        {
            t.Tutorial.Next();
            Assert.Equal(expected[i], t.Shown());
            Assert.True(t.Controller.InputEnabled);
        }
        // Each event carries the number of the step just reached, so the first is 2 and there is
        // none for step 1.
        Assert.Equal(["TutorialSteps2", "TutorialSteps3", "TutorialSteps4", "TutorialSteps5", "TutorialSteps6", "TutorialSteps7", "TutorialSteps8"], t.Analytics.Names);
        Assert.Equal(Tutorial.RedKeyPosition, t.RedKey.Transform.LocalPosition);
    }

    [Fact]
    public void A_key_already_in_the_hand_stays_there_and_the_next_check_advances_at_once()
    {
        using var t = new Fixture();
        // Both fields are set by hand, as if the player had picked the key up before the tutorial
        // asked for it.
        t.Hand.isHandFull = true;
        t.Hand.pickedObject = t.RedKey;
        var before = t.RedKey.Transform.LocalPosition;
        t.Tutorial.Next();
        t.Tutorial.Next();
        // The advance that would place the key at RedKeyPosition must not pull it out of the hand.
        Assert.Equal(before, t.RedKey.Transform.LocalPosition);
        t.Tutorial.Next();
        Assert.Equal(4, t.Tutorial.Steps);
        // Step 4 waits for the key, which is already held, so one frame moves on to 5. The second
        // frame shows that the check does not fire again.
        t.Host.Step();
        Assert.Equal(5, t.Tutorial.Steps);
        t.Host.Step();
        Assert.Equal(5, t.Tutorial.Steps);
    }

    /// <summary>
    /// A lets both tried bodies through. B and C look at the name: "Vegetable" counts but
    /// "vegeTABLE" does not, so case matters, and "door" is not enough for the safe's door.
    /// </summary>
    [Theory]
    [InlineData(CheckpointTipe.CheckpointA, "Bottle", true)]
    [InlineData(CheckpointTipe.CheckpointA, "PlayerH", true)]
    [InlineData(CheckpointTipe.CheckpointB, "Vegetable", true)]
    [InlineData(CheckpointTipe.CheckpointB, "Bottle", false)]
    [InlineData(CheckpointTipe.CheckpointB, "vegeTABLE", false)]
    [InlineData(CheckpointTipe.CheckpointC, "SafeDoor", true)]
    [InlineData(CheckpointTipe.CheckpointC, "door", false)]
    public void Checkpoints_b_and_c_go_by_the_name_of_the_body(CheckpointTipe type, string bodyName, bool advances)
    {
        using var t = new Fixture();
        var volume = t.Host.CreateObject("Volume");
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2);
        var hit = volume.AddComponent<CheckpointHit>();
        hit.tutorial = t.Tutorial;
        hit.checkpointType = type;

        var body = t.Host.CreateObject(bodyName);
        // Starts well above the box, which reaches one unit from its centre, so that the later
        // move to the origin is a real entry.
        body.Transform.LocalPosition = new Vector3(0, 5, 0);
        body.AddComponent<SphereCollider>().Radius = 0.1f;
        body.AddComponent<RigidBody>().IsKinematic = true;
        t.Host.Step(2);
        body.Transform.LocalPosition = Vector3.Zero;
        t.Host.Step(3);

        // The tutorial starts at step 1, so 2 means exactly one advance, even though the body
        // stays inside for several frames.
        Assert.Equal(advances ? 2 : 1, t.Tutorial.Steps);
    }
}
