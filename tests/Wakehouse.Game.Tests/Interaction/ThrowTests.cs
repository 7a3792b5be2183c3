/*
 * Plays throws through the simulated drop key and the physics, and checks where the item comes
 * down. ThrowScene adds a floor, the key handling and a ThrowCharge with its bar to a HandScene,
 * all sharing the same hand and drop button. Its Throw method runs one complete throw and returns
 * the landing spot and the speed at release, which the first two tests compare with the crosshair.
 * The last test drives the keys itself, to take the item away in the middle of a hold.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.Tests;

/// <summary>The drop key tapped lets the item go in front; held, it throws along the crosshair, harder the longer.</summary>
public class ThrowTests
{
    private sealed class ThrowScene : IDisposable
    {
        public ThrowScene()
        {
            // A box 0.1 high around the origin has its upper face at 0.05, the same 0.05 that the
            // landing test takes off the eye height.
            Scene.Host.CreateObject("Floor").AddComponent<BoxCollider>().Size = new Vector3(40, 0.1f, 40);
            var keys = Scene.HandButton.SceneObject.Parent!.AddComponent<HandButtonKeys>();
            keys.handButton = Scene.HandButton;
            keys.dropButton = Scene.DropButton;
            Bar = Scene.Host.CreateObject("Bar", Scene.HandButton.SceneObject.Parent);
            var fill = Scene.Host.CreateObject("Fill", Bar).AddComponent<RectTransform>();
            Charge = keys.SceneObject.AddComponent<ThrowCharge>();
            Charge.hand = Scene.Hand;
            Charge.dropButton = Scene.DropButton;
            Charge.bar = Bar;
            Charge.fill = fill;
            keys.throwCharge = Charge;
            Scene.Host.Step();
        }

        public HandScene Scene { get; } = new();
        public SceneObject Bar { get; }
        public ThrowCharge Charge { get; }

        /// <summary>Turns the view, carries a fresh item, holds G as long as given, and returns where the item first lands.</summary>
        public (Vector3 At, float Speed) Throw(float yawDegrees, float pitchDegrees, float heldSeconds)
        {
            // The throw before leaves the camera turned. It looks straight again while the item is
            // placed and picked up, and turns only once the item is in the hand.
            Scene.Camera.Transform.LocalRotation = Quaternion.Identity;
            var item = Scene.Item("Bottle", 5, HandScene.Ahead(1f));
            item.GetComponent<RigidBody>()!.UseGravity = true;
            Scene.Carry(item);
            Scene.Camera.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, 0);
            var input = Scene.Host.SimulatedInput;
            input.Hold(Key.G);
            Scene.Host.Step();
            Scene.Host.StepSeconds(heldSeconds);
            // The bar is expected only from 0.05 s past TapSeconds on. A held time between
            // TapSeconds and that margin would be asserted as hidden, so keep new cases clear of
            // it.
            Assert.Equal(heldSeconds >= ThrowCharge.TapSeconds + 0.05f, Bar.ActiveSelf);
            input.Release(Key.G);
            Scene.Host.Step();
            Assert.False(Scene.Hand.isHandFull);
            Assert.False(Bar.ActiveSelf);
            var body = item.GetComponent<RigidBody>()!;
            // Read one step after the key comes up, which is why the speeds are compared to one
            // decimal only.
            float speed = body.Velocity.Length();
            bool falling = false;
            // An upward throw starts with Y at or above zero, so the loop first waits for a fall
            // and then for the fall to end: 1.5, -0.2, -4, 0 stops at the last value. The cap of
            // 300 frames ends the loop for an item that never lands.
            for (int frame = 0; frame < 300 && !(falling && body.Velocity.Y >= 0); frame++)
            {
                falling |= body.Velocity.Y < 0;
                Scene.Host.Step();
            }
            var rest = item.Transform.Position;
            // Removed so that the next throw in the same scene does not meet this item.
            item.SceneObject.Destroy();
            Scene.Host.Step();
            return (rest, speed);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void A_held_throw_lands_farther_than_a_tap_and_both_along_the_crosshair()
    {
        using var scene = new ThrowScene();
        const float yaw = 30f;
        var tap = scene.Throw(yaw, 10f, 0.05f);
        var half = scene.Throw(yaw, 10f, 0.6f);
        var full = scene.Throw(yaw, 10f, 2f);

        Assert.Equal(PlayerHand.ThrowSpeed, tap.Speed, 1);
        Assert.Equal(PlayerHand.FullThrowSpeed, full.Speed, 1);
        // Forward is -Z and a positive yaw turns it towards -X, so 30 degrees gives about (-0.5,
        // 0, -0.87). The pitch is left out because only the line over the ground matters.
        var crosshair = Vector3.Normalize(new Vector3(-MathF.Sin(yaw * MathF.PI / 180f), 0, -MathF.Cos(yaw * MathF.PI / 180f)));
        float previous = 0;
        foreach (var (rest, _) in new[] { tap, half, full })
        {
            var flat = rest with { Y = 0 };
            // Splits the landing spot into a distance along the crosshair and a sideways rest.
            // Each throw must get 0.5 m beyond the one before, the tap 0.5 m beyond the origin,
            // with at most 0.1 m to the side.
            float along = Vector3.Dot(flat, crosshair);
            Assert.True(along > previous + 0.5f, $"landed {along:0.00} m out, not beyond {previous:0.00}");
            Assert.True((flat - crosshair * along).Length() < 0.1f, $"landed {rest}, off the line of the crosshair");
            previous = along;
        }
    }

    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(2f, 2f)]
    [InlineData(3.5f, 0.8f)]
    [InlineData(6f, 1.5f)]
    public void A_throw_strong_enough_comes_down_on_the_spot_the_crosshair_is_on_however_long_it_was_held(float distance, float heldSeconds)
    {
        using var scene = new ThrowScene();
        // A negative pitch looks down. This angle makes the line of sight meet the top of the
        // floor exactly at the given distance, so the crosshair's spot is known without a ray
        // cast.
        float pitch = -MathF.Atan2(HandScene.EyeHeight - 0.05f, distance) * 180f / MathF.PI;

        var (at, _) = scene.Throw(0f, pitch, heldSeconds);

        // With no yaw the throw goes along -Z, so the distance is the negated Z and X is the
        // sideways miss.
        Assert.InRange(-at.Z, distance - 0.3f, distance + 0.3f);
        Assert.InRange(at.X, -0.05f, 0.05f);
    }

    [Fact]
    public void Winding_up_is_forgotten_when_the_item_leaves_the_hand_another_way()
    {
        using var scene = new ThrowScene();
        var item = scene.Scene.Item("Tape", 0, HandScene.Ahead(1f), consumable: true);
        scene.Scene.Carry(item);
        scene.Scene.Host.SimulatedInput.Hold(Key.G);
        scene.Scene.Host.StepSeconds(0.5f);
        Assert.True(scene.Bar.ActiveSelf);

        // The fixture takes the consumable while G is still down, so the release that follows
        // finds the hand without the item it was winding up for.
        scene.Scene.Fixture(0, HandScene.Ahead(1.2f));
        scene.Scene.Press();
        scene.Scene.Host.SimulatedInput.Release(Key.G);
        scene.Scene.Host.Step(2);

        Assert.False(scene.Charge.IsCharging);
        Assert.False(scene.Bar.ActiveSelf);
        Assert.Equal(0, scene.Scene.Host.ComponentExceptions);
    }
}
