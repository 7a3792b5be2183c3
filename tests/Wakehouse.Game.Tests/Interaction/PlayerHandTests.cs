/*
 * Follows the hand through its whole cycle: looking, offering an action, picking up, using and
 * dropping. Each test places objects before the eye, steps the host so the hand can find its
 * target, then presses a button or calls an action and checks the hand, the item and the buttons
 * together. The hand's picked object is also set by merely looking at an item, so whether
 * something is carried is told by the separate full-hand flag.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Physics;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Tests;

public class PlayerHandTests
{
    /// <summary>
    /// Each value is an arrangement of target and hand contents, built by the switch in the test
    /// below.
    /// </summary>
    public enum Aimed
    {
        NothingInReach,
        ItemWithEmptyHand,
        ItemWithFullHand,
        Door,
        KeypadKey,
        FixtureWithItsItem,
        FixtureWithAnotherItem,
        FixtureAlreadyFixed,
        FixtureWithItsItemOnlyLookedAt,
    }

    [Theory]
    [InlineData(Aimed.NothingInReach, "")]
    [InlineData(Aimed.ItemWithEmptyHand, "Pick Bottle shown")]
    [InlineData(Aimed.ItemWithFullHand, "")]
    [InlineData(Aimed.Door, "Open / Close")]
    [InlineData(Aimed.KeypadKey, "Tap")]
    [InlineData(Aimed.FixtureWithItsItem, "Use Tape")]
    [InlineData(Aimed.FixtureWithAnotherItem, "")]
    [InlineData(Aimed.FixtureAlreadyFixed, "")]
    [InlineData(Aimed.FixtureWithItsItemOnlyLookedAt, "")]
    public void The_hand_button_offers_one_action_for_what_lies_under_the_centre_of_the_view(Aimed what, string label)
    {
        using var scene = new HandScene();
        var ahead = HandScene.Ahead(1.2f);
        switch (what)
        {
            case Aimed.NothingInReach:
                scene.Target("FarDoor", InteractionTags.OpenItem, HandScene.Ahead(PlayerHand.Reach + 0.3f));
                break;
            case Aimed.ItemWithEmptyHand:
                scene.Item("Bottle", 5, ahead);
                break;
            case Aimed.ItemWithFullHand:
                // The tape is taken first, then the bottle is put in the same place, so the bottle
                // is in plain view and only the full hand keeps it from being offered.
                scene.Carry(scene.Item("Tape", 0, ahead));
                scene.Item("Bottle", 5, ahead);
                break;
            case Aimed.Door:
                scene.Target("Door", InteractionTags.OpenItem, ahead);
                break;
            case Aimed.KeypadKey:
                scene.Target("Key7", InteractionTags.KeypadButtonToPress, ahead);
                break;
            case Aimed.FixtureWithItsItem:
            case Aimed.FixtureWithAnotherItem:
            case Aimed.FixtureAlreadyFixed:
                // Fixture 0 is used with an item of type 0. Type 1 makes the mismatch although the
                // object is still called Tape, so the type decides and not the name.
                scene.Carry(scene.Item("Tape", what == Aimed.FixtureWithAnotherItem ? 1 : 0, ahead));
                scene.Fixture(0, ahead).isFixed = what == Aimed.FixtureAlreadyFixed;
                break;
            case Aimed.FixtureWithItsItemOnlyLookedAt:
                var tape = scene.Item("Tape", 0, ahead);
                scene.Host.Step();
                // Looking is enough to make the tape the picked object, although the hand is still
                // empty. The tape then moves away and its fixture takes its place, and the fixture
                // must not accept an item that was only seen.
                Assert.Equal(tape.SceneObject, scene.Hand.pickedObject);
                tape.Transform.Position = new Vector3(3, 0, 0);
                scene.Fixture(0, ahead);
                break;
        }
        scene.Host.Step(2);

        Assert.Equal(label, scene.Label);
        Assert.Equal(label.Length > 0, scene.HandButton.SceneObject.ActiveSelf);
        // The text itself is cleared, not just hidden with its button, so an old label can't flash
        // up when the button returns.
        if (label.Length == 0) Assert.Equal("", scene.Hand.handButtonText!.Content);
    }

    [Fact]
    public void The_labels_are_read_in_the_language_of_the_moment()
    {
        using var scene = new HandScene();
        scene.Item("Bottle", 5, HandScene.Ahead(1f));
        scene.Host.Step();
        // The bottle stays in view throughout, so the label must be rebuilt even though the target
        // hasn't changed. Only the verb is translated here; the item's shown name stays.
        scene.Host.Localization.SetLanguage("de");
        scene.Host.Step();
        Assert.Equal("Nehmen Bottle shown", scene.Label);
    }

    [Fact]
    public void Picking_up_hangs_the_item_in_the_hand_on_the_carried_layer_and_dropping_throws_it_back()
    {
        using var scene = new HandScene();
        var tape = scene.Item("Tape", 0, HandScene.Ahead(1f), particle: true);
        var obj = tape.SceneObject;

        scene.Press();

        Assert.True(scene.Hand.isHandFull);
        Assert.Same(scene.Anchor, obj.Parent);
        Assert.Equal(tape.pickedPosition, obj.Transform.LocalPosition);
        Assert.Equal(tape.pickedRotation, obj.Transform.LocalRotation);
        Assert.Equal(PlayerHand.CarriedLayer, obj.Layer);
        // The layer has to reach the child as well, since an item's visible part can be on a child
        // object.
        Assert.Equal(PlayerHand.CarriedLayer, obj[0].Layer);
        // While carried the body is kinematic and its collider is off, so physics neither pulls
        // the item from the hand nor lets it push against the world. Dropping must undo both.
        Assert.True(obj.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(obj.GetComponent<Collider>()!.Enabled);
        Assert.False(tape.particle!.ActiveSelf);
        Assert.True(scene.DropButton.SceneObject.ActiveSelf);
        Assert.Contains("PickupObjectTape", scene.Analytics.Names);

        scene.DropButton.Press();

        Assert.False(scene.Hand.isHandFull);
        // Dropping clears the reference as well as the flag; otherwise a later action could still
        // reach the item.
        Assert.Null(scene.Hand.pickedObject);
        Assert.False(scene.DropButton.SceneObject.ActiveSelf);
        // The item returns to the parent for loose objects, so it no longer moves with the hand.
        Assert.Same(scene.Placeholder, obj.Parent);
        // let go on the view's centre line, not from where it hung low in the hand
        Assert.Equal(HandScene.Ahead(PlayerHand.ReleaseDistance), obj.Transform.Position);
        var body = obj.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);
        Assert.Equal(new Vector3(0, 0, -PlayerHand.ThrowSpeed), body.Velocity);
        Assert.True(obj.GetComponent<Collider>()!.Enabled);
        Assert.Equal(0, obj.Layer);
        Assert.Equal(0, obj[0].Layer);
        Assert.True(tape.particle.ActiveSelf);
        // The expected turn after a drop, compared to three decimals. W is 0, which makes it a
        // half turn about the axis given by X, Y and Z.
        var q = obj.Transform.Rotation;
        Assert.Equal(0.2798f, q.X, 3);
        Assert.Equal(0.8393f, q.Y, 3);
        Assert.Equal(0.4663f, q.Z, 3);
        Assert.Equal(0f, q.W, 3);
    }

    [Fact]
    public void An_item_without_a_highlight_is_picked_up_and_dropped_all_the_same()
    {
        using var scene = new HandScene();
        var bottle = scene.Item("Bottle", 5, HandScene.Ahead(1f));
        scene.Press();
        scene.DropButton.Press();
        // This item has no highlight object, so both pickup and drop have to skip switching it on
        // and off.
        Assert.Null(bottle.particle);
        Assert.False(scene.Hand.isHandFull);
        Assert.Equal(0, scene.Host.ComponentExceptions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Using_an_item_on_its_fixture_uses_up_only_a_consumable(bool consumable)
    {
        using var scene = new HandScene();
        // Item type 2 matches fixture 2, so both cases solve the fixture and differ only in what
        // happens to the item.
        var item = scene.Item("Crowbar", 2, HandScene.Ahead(1f), consumable);
        scene.Carry(item);
        var planks = scene.Fixture(2, HandScene.Ahead(1.2f));

        scene.Press();

        Assert.True(planks.isFixed);
        Assert.Equal(!consumable, item.SceneObject.ActiveSelf);
        Assert.Equal(!consumable, scene.Hand.isHandFull);
        Assert.Equal(!consumable, scene.DropButton.SceneObject.ActiveSelf);
        // A tool that isn't used up stays active and in the hand, with the drop button still
        // shown. A consumable is switched off and leaves the hand empty with no reference to it.
        Assert.Equal(consumable ? null : item.SceneObject, scene.Hand.pickedObject);
    }

    [Fact]
    public void A_bite_plays_the_heads_death_clip()
    {
        using var scene = new HandScene();
        scene.Hand.PlayAnimation(AnimationsTypes.Death);
        Assert.True(scene.Head["Death"]!.IsPlaying);
        Assert.False(scene.Head["WakeUp"]!.IsPlaying);
    }

    [Fact]
    public void Actions_without_their_object_do_nothing()
    {
        using var scene = new HandScene();
        var bottle = scene.Item("Bottle", 5, HandScene.Ahead(1f));
        // The first step lets the hand take the bottle as its target. The bottle is then destroyed
        // and a second step run, so the hand has had a target and lost it.
        scene.Host.Step();
        bottle.SceneObject.Destroy();
        scene.Host.Step();

        // The actions are called directly, past the buttons that would normally be hidden, so each
        // must check for itself that it has something to act on.
        scene.Hand.PickupObject();
        scene.Hand.DropObject();
        scene.Hand.OpenCloseItem();
        scene.Hand.KeypadObject();
        scene.Hand.SolvePuzzle();

        Assert.False(scene.Hand.isHandFull);
        Assert.Equal(0, scene.Host.ComponentExceptions);
    }
}
