/*
 * Checks hiding under a bed: a volume beside it notices the player's body and shows the hide
 * button, and pressing that button or its key puts the view on the floor, freezes the player and
 * tells the active enemies. Bedroom builds the bed, its button and the on-screen controls inside
 * an enemy scene and exposes the parts that the tests read. Walk places the player and steps the
 * host so that the volume can report, which has to happen before hiding can work. A second press
 * undoes it all.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Player;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

public class BedHideTests
{
    private static readonly Vector3 BedAt = new(4, 0, 6);

    /// <summary>Beside the bed, inside the hiding volume.</summary>
    private static readonly Vector3 BesideBed = BedAt + new Vector3(1.1f, 0, 0.2f);

    private sealed class Bedroom : IDisposable
    {
        public Bedroom(int enemyId = 3)
        {
            // The callback runs while EnemyScene is still being constructed, since Hide is used
            // right after it. Scene itself is not assigned until then, which is why the two
            // enemies are handed over below and not inside the callback.
            Scene = new EnemyScene(level: 4, enemyId, extra: host =>
            {
                var canvas = Widgets.Canvas(host, "ControllerCanvas", 10);
                Button = Widgets.Button(host, canvas, "HideButton", "Controls/Hide", new(100, 100), Vector2.Zero);
                Button.SceneObject.SetActive(false);
                Joystick = Widgets.Group(host, canvas, "Joystick");
                Hand = Widgets.Group(host, canvas, "HandButton");
                Hide = HidingPlace.Build(host, new HousePalette(), BedAt, Button, [Joystick, Hand]);
            });
            Hide.MabrelNavmesh = Scene.Woman;
            Hide.BoyNavmesh = Scene.Boy;
        }

        public EnemyScene Scene { get; }
        public Button Button { get; private set; } = null!;
        public SceneObject Joystick { get; private set; } = null!;
        public SceneObject Hand { get; private set; } = null!;
        public BedHide Hide { get; private set; } = null!;
        /// <summary>
        /// The view hangs on the first child of the player's body; hiding moves this child, not the
        /// body.
        /// </summary>
        public SceneObject Head => Scene.Player[0];
        public Transform Spot => Hide.SceneObject[0].Transform;

        public void Walk(Vector3 to)
        {
            // Placing the body is not enough: the volume notices an arrival or a departure during
            // the steps that follow.
            Scene.PutPlayer(to);
            Scene.Host.Step(3);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Only_the_players_body_beside_the_bed_brings_up_the_hide_button()
    {
        using var room = new Bedroom();
        var host = room.Scene.Host;
        // Both things carry a collider and a kinematic body, so they can touch the volume as the
        // player does; it must tell them apart by more than the presence of a body.
        foreach (var name in new[] { "ZombieBoy", "Bottle" })
        {
            var thing = host.CreateObject(name);
            thing.Transform.Position = BesideBed + new Vector3(0, 0.5f, 0);
            thing.AddComponent<SphereCollider>().Radius = 0.2f;
            thing.AddComponent<RigidBody>().IsKinematic = true;
            host.Step(3);
            Assert.False(room.Button.SceneObject.ActiveSelf);
            Assert.Null(room.Hide.PlayerHead);
        }

        room.Walk(BesideBed);
        Assert.True(room.Button.SceneObject.ActiveSelf);
        Assert.Same(room.Head, room.Hide.PlayerHead);

        room.Walk(EnemyScene.PlayerStart);
        Assert.False(room.Button.SceneObject.ActiveSelf);
        Assert.Null(room.Hide.PlayerHead);

        // With no head recorded, a press has nobody to hide and must leave the state alone.
        room.Hide.HidePressed();
        Assert.False(room.Hide.hid);
    }

    /// <summary>
    /// The two flags say which enemies are awake. In the row (0, true, false) the boy is told that
    /// the player is hidden, while the sleeping woman's flag stays false.
    /// </summary>
    [Theory]
    [InlineData(3, true, true)]
    [InlineData(0, true, false)]
    [InlineData(-1, false, false)]
    public void Under_the_bed_the_view_is_from_the_floor_the_player_is_frozen_and_the_active_enemies_are_told(int enemyId, bool boyOn, bool womanOn)
    {
        using var room = new Bedroom(enemyId);
        if (boyOn) room.Scene.Wake(room.Scene.Boy, new Vector3(-6, 0, -6));
        if (womanOn) room.Scene.Wake(room.Scene.Woman, new Vector3(6, 0, -6));
        room.Walk(BesideBed);
        var body = room.Scene.Player;
        // Turn and tilt are both non-zero, so putting the old view back can be told apart from
        // merely resetting it to identity.
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        room.Scene.Eyes.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f);
        room.Scene.Host.Step();
        var standing = room.Head.Transform.Position;
        var facing = room.Head.Transform.Rotation;

        room.Scene.Host.SimulatedInput.Tap(Key.H);
        // Going under is given a second of game time before the view is compared with the resting
        // spot.
        room.Scene.Host.StepSeconds(1f);
        Assert.True(room.Hide.hid);
        Assert.True(Vector3.Distance(room.Spot.Position, room.Head.Transform.Position) < 1e-4f);
        // A quaternion and its negation are the same rotation, hence the absolute value; a dot
        // above 0.9999 allows less than about 1.7 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(room.Spot.Rotation, room.Head.Transform.Rotation)) > 0.9999f);
        Assert.True(room.Head.Transform.Position.Y < HidingPlace.Clearance, "the head lies under the frame");
        Assert.Equal(Quaternion.Identity, room.Scene.Eyes.Transform.LocalRotation);
        Assert.False(body.GetComponent<FirstPersonLook>()!.Enabled);
        Assert.False(body.GetComponent<CharacterController>()!.Enabled);
        Assert.False(room.Joystick.ActiveSelf);
        Assert.False(room.Hand.ActiveSelf);
        // The button stays up while the other controls go, because it is also the way out.
        Assert.True(room.Button.SceneObject.ActiveSelf);
        Assert.Equal(boyOn, room.Scene.Boy.PlayerIsHidden);
        Assert.Equal(womanOn, room.Scene.Woman.PlayerIsHidden);

        // No step follows the press, so getting out must restore the view, controls and enemy
        // flags within the call itself.
        room.Button.Press();
        Assert.False(room.Hide.hid);
        Assert.Equal(standing, room.Head.Transform.Position);
        Assert.Equal(facing, room.Head.Transform.Rotation);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), room.Scene.Eyes.Transform.LocalRotation);
        Assert.True(body.GetComponent<FirstPersonLook>()!.Enabled);
        Assert.True(body.GetComponent<CharacterController>()!.Enabled);
        Assert.True(room.Joystick.ActiveSelf);
        Assert.True(room.Hand.ActiveSelf);
        Assert.False(room.Scene.Boy.PlayerIsHidden);
        Assert.False(room.Scene.Woman.PlayerIsHidden);
    }

    [Fact]
    public void While_hidden_the_way_out_survives_whatever_the_volume_reports()
    {
        using var room = new Bedroom();
        room.Walk(BesideBed);
        room.Button.Press();
        room.Scene.Host.StepSeconds(1f);

        // a body reported as leaving, here by being dragged out of the volume
        room.Walk(EnemyScene.PlayerStart);
        // Leaving the volume on foot clears the head and the button; while hidden it must do
        // neither, or the player would stay frozen under the bed.
        Assert.True(room.Button.SceneObject.ActiveSelf);
        Assert.Same(room.Head, room.Hide.PlayerHead);

        room.Button.Press();
        Assert.False(room.Hide.hid);
        Assert.True(room.Scene.Player.GetComponent<FirstPersonLook>()!.Enabled);
    }
}
