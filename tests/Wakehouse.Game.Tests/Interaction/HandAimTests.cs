/*
 * Checks which object the hand picks as its target, by placing boxes at known offsets from the eye
 * and reading the label on the hand button after a couple of steps. A target can be met by the
 * straight line of the crosshair or, for a small item, by being close beside it. The glow tests
 * then look at the renderer's material to see whether the highlight lights a separate copy or an
 * instance already held by an owner.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.Tests;

/// <summary>How far the hand reaches from the eye, how near the crosshair a small item must be, and what glows.</summary>
public class HandAimTests
{
    /// <summary>
    /// The last case is derived from the reach constant, so it stays just out of range when that
    /// constant changes.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.9f, true)]
    [InlineData(PlayerHand.Reach + 0.25f, false)]
    public void The_hand_reaches_an_item_straight_ahead_measured_from_the_eye(float distance, bool reached)
    {
        using var scene = new HandScene();
        scene.Item("Bottle", 5, HandScene.Ahead(distance));
        scene.Host.Step(2);
        Assert.Equal(reached ? "Pick Bottle shown" : "", scene.Label);
    }

    public enum Between { Nothing, Wall, DrawerFront }

    /// <summary>
    /// The key is 0.15 wide, so at 0.10 its near edge is 0.025 from the centre line and at 0.16 it
    /// is 0.085 away. Neither is hit by the straight line, so both rely on the tolerance around the
    /// crosshair; 0.45 is beyond it.
    /// </summary>
    [Theory]
    [InlineData(0.10f, Between.Nothing, true)]
    [InlineData(0.16f, Between.Nothing, true)]
    [InlineData(0.45f, Between.Nothing, false)]
    [InlineData(0.10f, Between.Wall, false)]
    [InlineData(0.10f, Between.DrawerFront, false)]
    public void A_small_item_is_offered_when_the_crosshair_is_near_it_but_never_through_what_hides_it(float beside, Between between, bool offered)
    {
        using var scene = new HandScene();
        var key = scene.Item("Key", 3, new Vector3(beside, HandScene.EyeHeight, -1.3f));
        key.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(0.15f, 0.016f, 0.05f);
        // The wall is 1.5 wide around the key's x, so it covers the centre line as well as the key
        // behind it.
        if (between == Between.Wall)
            scene.Target("Wall", "Untagged", new Vector3(beside, HandScene.EyeHeight, -0.9f)).GetComponent<BoxCollider>()!.Size = new Vector3(1.5f, 0.4f, 0.05f);
        // The drawer front spans x 0.05 to 0.75 here. It leaves the centre line free but stands
        // before the key's middle, so the key must be refused because it is hidden, not because
        // the crosshair hits something else.
        if (between == Between.DrawerFront)
            scene.Target("Drawer", InteractionTags.OpenItem, new Vector3(beside + 0.3f, HandScene.EyeHeight, -1.1f)).GetComponent<BoxCollider>()!.Size = new Vector3(0.7f, 0.3f, 0.05f);
        scene.Host.Step(2);

        Assert.Equal(offered ? "Pick Key shown" : "", scene.Label);
        if (offered)
        {
            // The label alone could be mere text; pressing the button proves the offered item can
            // really be taken.
            scene.HandButton.Press();
            Assert.True(scene.Hand.isHandFull);
        }
    }

    [Fact]
    public void What_the_crosshair_points_at_straight_wins_over_a_small_item_beside_it()
    {
        using var scene = new HandScene();
        // The door is farther away than the key, 1.2 against 1.0, so being nearer doesn't let the
        // key win.
        scene.Target("Door", InteractionTags.OpenItem, HandScene.Ahead(1.2f));
        scene.Item("Key", 3, new Vector3(0.25f, HandScene.EyeHeight, -1.0f)).SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(0.1f);
        scene.Host.Step(2);
        Assert.Equal("Open / Close", scene.Label);
    }

    [Fact]
    public void What_the_hand_offers_glows_on_its_own_material_until_the_view_moves_off_it()
    {
        using var scene = new HandScene();
        var shared = new Material("Glass", new Color(0.2f, 0.5f, 0.3f));
        var aimed = scene.Item("Bottle", 5, HandScene.Ahead(1f));
        var other = scene.Item("Other", 5, new Vector3(3, 0, 0));
        // Both items start with the same material, so lighting it directly would make the other
        // one glow too.
        foreach (var item in new[] { aimed, other }) item.SceneObject[0].GetComponent<MeshRenderer>()!.SharedMaterial = shared;
        scene.Host.Step(2);

        var lit = aimed.SceneObject[0].GetComponent<MeshRenderer>()!.SharedMaterial;
        Assert.NotSame(shared, lit);
        Assert.True(lit.EmissionEnabled);
        Assert.True(lit.EmissionColor.G > 0.1f);
        Assert.False(shared.EmissionEnabled);
        Assert.Same(shared, other.SceneObject[0].GetComponent<MeshRenderer>()!.SharedMaterial);

        // The item moves instead of the view, which has the same effect: it is no longer aimed at,
        // and the same lit instance must go dark.
        aimed.Transform.Position = new Vector3(-3, 0, 0);
        scene.Host.Step(2);
        Assert.False(lit.EmissionEnabled);

        // Aiming again and picking up covers the other way a glow ends, when the item goes into
        // the hand.
        aimed.Transform.Position = HandScene.Ahead(1f);
        scene.Host.Step(2);
        scene.HandButton.Press();
        Assert.True(scene.Hand.isHandFull);
        Assert.False(lit.EmissionEnabled);
    }

    [Fact]
    public void A_piece_whose_material_its_owner_holds_glows_on_that_very_material()
    {
        using var scene = new HandScene();
        var key = scene.Target("Key7", InteractionTags.KeypadButtonToPress, HandScene.Ahead(1f));
        var renderer = key.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("KeypadKey", new Color(0.1f, 0.1f, 0.1f));
        // Taken before the hand first sees the key. Were the glow to swap in another copy, this
        // reference would no longer be the one on the renderer.
        var held = renderer.Material;
        scene.Host.Step(2);

        Assert.Same(held, renderer.SharedMaterial);
        Assert.True(held.EmissionEnabled);
    }
}
