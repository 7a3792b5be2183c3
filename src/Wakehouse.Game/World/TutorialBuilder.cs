/*
 * Assembles the tutorial's scene objects and hands them to one Tutorial component through its
 * fields. Build wires in the player, the hand and the timer, makes the panels, then the
 * checkpoints and the arrow, and ends by switching all of it off. The checkpoint helpers share
 * Volume, which ties a trigger box to that same Tutorial through a CheckpointHit. Most objects
 * hang under one root that is never moved here, so world positions can be assigned as local ones
 * beneath it; checkpoint C hangs beside the safe door instead.
 */
using System.Numerics;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Guidance;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.World;

/// <summary>
/// The tutorial of the Ghost level: its five panels, the glowing spot a few steps from the bed, the basket
/// in the kitchen, the volume that catches the safe door, and the arrow over the safe.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>
    /// The player and the house must be built and placed first: the body's position and the safe
    /// door's are read once here, so moving either later leaves the glowing spot and the arrow
    /// where they were. The Tutorial comes back on an inactive root whose parts are inactive too,
    /// so showing a step takes both the root and that step's part.
    /// </summary>
    public static Tutorial Build(GameHost host, PlayerBuilder.Player player, ControlsBuilder.Controls controls, PlayerHand hand,
        HouseContents house, HouseLayout layout)
    {
        var root = host.CreateObject("Tutorial");
        var tutorial = root.AddComponent<Tutorial>();
        tutorial.fp = player.Controller;
        tutorial.ph = hand;
        tutorial.timer = controls.Timer.SceneObject;
        // A house without the red key is accepted: the lookup then yields null and tutorial.redKey
        // stays null instead of the build failing.
        house.Items.TryGetValue(Items.RedKey.Name, out var redKey);
        tutorial.redKey = redKey?.SceneObject;

        var canvas = Widgets.Canvas(host, "TutorialCanvas", UiLayers.Tutorial, root);
        // Only the first and last panels get a button, and both buttons call the same Next. The
        // steps between pass null for the handler and the key, so they offer nothing to click.
        tutorial.Step1 = Panel(host, canvas, "Step1", 1, tutorial.Next, "Tutorial/Next");
        tutorial.Step2 = Panel(host, canvas, "Step2", 2, null, null);
        tutorial.Step3 = Panel(host, canvas, "Step3", 3, null, null);
        tutorial.Step4 = Panel(host, canvas, "Step4", 4, null, null);
        tutorial.Step5 = Panel(host, canvas, "Step5", 5, tutorial.Next, "Tutorial/Close");

        var glow = Glow("TutorialGlow", "#9fd0ff");
        tutorial.TutorialCheckpointA = CheckpointA(host, root, tutorial, player.Body.Transform.Position, glow);
        // The checkpoint is a child of the basket, so it can only catch anything while the basket
        // is active as well.
        var (basket, checkpointB) = Basket(host, root, tutorial, layout);
        tutorial.TutorialMapItems = basket;
        tutorial.TutorialCheckpointB = checkpointB;
        tutorial.TutorialCheckpointC = CheckpointC(host, tutorial, house.SafeDoor);
        tutorial.ArrowSafe = Arrow(host, root, house.SafeDoor, Glow("TutorialArrow", "#ffd27a"));

        // Switching off the root alone would not be enough. Checkpoint C is not under it and would
        // stay live, and the other parts would all appear together as soon as the root was
        // activated. A new part has to join this list.
        foreach (var part in new[] { tutorial.Step1, tutorial.Step2, tutorial.Step3, tutorial.Step4, tutorial.Step5,
                     tutorial.TutorialCheckpointA, tutorial.TutorialCheckpointB, tutorial.TutorialCheckpointC, tutorial.ArrowSafe, basket })
            part.SetActive(false);
        root.SetActive(false);
        return tutorial;
    }

    /// <summary>The panels' column: at the left edge, clear of the hints over the top, the captions along the bottom and the middle of the view, where what a step points at is seen.</summary>
    public const float PanelWidth = 660f;
    /// <summary>
    /// Gap between the canvas's left edge and the panel.
    /// </summary>
    public const float PanelMargin = 48f;
    /// <summary>
    /// Gap between the canvas's bottom edge and the panel's lower edge. Y grows downward here, so
    /// Panel negates it to move up.
    /// </summary>
    public const float PanelBottom = 250f;

    /// <summary>
    /// Builds one step's panel. The step number picks the translation keys, so step 3 reads
    /// "Tutorial/Heading3" and "Tutorial/Step3". When onButton is given, buttonKey must be given
    /// too.
    /// </summary>
    private static SceneObject Panel(GameHost host, SceneObject canvas, string name, int step, Action? onButton, string? buttonKey)
    {
        // the sizes here are a first guess, generous enough for the longest text; the panel fits itself to its lines
        var panel = Widgets.Panel(host, canvas, name, new(PanelWidth, 480));
        // Anchor and pivot are both the bottom-left corner, so that corner stays put at (48, -250)
        // when the panel's height changes.
        panel.GetComponent<RectTransform>()!.Place(new(0, 1), new(0, 1), new(PanelMargin, -PanelBottom), new(PanelWidth, 480));
        // touches pass through to the sticks a panel may lie over
        panel.GetComponent<Image>()!.RaycastTarget = false;
        float inner = PanelWidth - 2 * TutorialPanel.Padding;
        var heading = Widgets.Label(host, panel, "Heading", "Tutorial/Heading" + step, 36, new(inner, 46), Vector2.Zero, Widgets.Accent, TextAlignment.Left);
        var body = Widgets.Label(host, panel, "Text", "Tutorial/Step" + step, 30, new(inner, 300), Vector2.Zero, alignment: TextAlignment.Left);
        // The body text has two wordings: step 3 uses "Tutorial/Step3" for the keyboard and
        // "Tutorial/Step3Pad" for the gamepad. Both keys must exist for every step.
        var device = body.SceneObject.AddComponent<DeviceText>();
        device.KeyboardKey = "Tutorial/Step" + step;
        device.GamepadKey = "Tutorial/Step" + step + "Pad";
        var fit = panel.AddComponent<TutorialPanel>();
        fit.Heading = heading;
        fit.Body = body;
        if (onButton != null)
            fit.Button = Widgets.Button(host, panel, step == 1 ? "TutorialNext" : "TutorialClose", buttonKey!, new(300, 76), Vector2.Zero, onButton)
                .SceneObject.GetComponent<RectTransform>();
        return panel;
    }

    private static SceneObject CheckpointA(GameHost host, SceneObject root, Tutorial tutorial, Vector3 start, Material glow)
    {
        // a few steps from the bed, toward the door
        var spot = host.CreateObject("TutorialCheckpointA", root);
        spot.Transform.LocalPosition = start + new Vector3(1.5f, 0, 0);
        var disc = host.CreateObject("Glow", spot);
        // Raised slightly so that the thin disc does not share a plane with the floor and flicker
        // against it.
        disc.Transform.LocalPosition = new Vector3(0, 0.012f, 0);
        disc.Transform.LocalScale = new Vector3(0.7f, 0.01f, 0.7f);
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cylinder;
        renderer.SharedMaterial = glow;
        var light = spot.AddComponent<Light>();
        light.Color = Color.FromHex("#9fd0ff");
        light.Intensity = 0.35f;
        light.Range = 1.8f;
        // The box is 1.2 high and centred at 0.6, so it stands on the spot's own level and reaches
        // up to 1.2, where the player's body passes.
        Volume(spot, tutorial, CheckpointTipe.CheckpointA, new Vector3(0, 0.6f, 0), new Vector3(0.8f, 1.2f, 0.8f));
        return spot;
    }

    private static (SceneObject Basket, SceneObject Checkpoint) Basket(GameHost host, SceneObject root, Tutorial tutorial, HouseLayout layout)
    {
        var wicker = new Material("Wicker", Color.White)
        {
            MainTexture = new Texture("Wicker", TexturePattern.Fabric, Color.FromHex("#a07a48"), Color.FromHex("#5e4426")),
            TextureScale = 2f,
        };
        var kitchen = layout.Room("Kitchen");
        var basket = host.CreateObject("Basket", root);
        basket.Transform.LocalPosition = new Vector3(kitchen.Center.X + 1.6f, 0, kitchen.Center.Z + 0.9f);
        // The side walls are centred on the edge of the 0.5 square, which leaves 0.47 between
        // their inner faces. The trigger is 0.5 - 2 * 0.03 = 0.44 wide, so it stays 0.015 clear of
        // each wall and something leaning on the outside does not reach it.
        const float size = 0.5f, height = 0.32f, wall = 0.03f;
        Part(host, basket, "Bottom", new(0, wall / 2, 0), new(size, wall, size), wicker);
        Part(host, basket, "North", new(0, height / 2, -size / 2), new(size, height, wall), wicker);
        Part(host, basket, "South", new(0, height / 2, size / 2), new(size, height, wall), wicker);
        Part(host, basket, "West", new(-size / 2, height / 2, 0), new(wall, height, size), wicker);
        Part(host, basket, "East", new(size / 2, height / 2, 0), new(wall, height, size), wicker);
        var inside = host.CreateObject("TutorialCheckpointB", basket);
        Volume(inside, tutorial, CheckpointTipe.CheckpointB, new Vector3(0, height / 2, 0), new Vector3(size - 2 * wall, height, size - 2 * wall));
        return (basket, inside);
    }

    /// <summary>A volume the safe door sweeps through near the end of its swing.</summary>
    private static SceneObject CheckpointC(GameHost host, Tutorial tutorial, SceneObject safeDoor)
    {
        var panel = safeDoor.GetComponent<BoxCollider>();
        // The door's width comes from its collider, with 0.4 as the fallback when it has none.
        float width = panel?.Size.X ?? 0.4f;
        // A sibling of the door, not a child: it stays still while the door swings, and the door's
        // local position can be reused in the same frame.
        var volume = host.CreateObject("TutorialCheckpointC", safeDoor.Parent);
        // With a width of 0.4 the centre lies 0.22 along Z from the door's origin and the box is
        // 0.2 long, so it covers 0.12 to 0.32.
        volume.Transform.LocalPosition = safeDoor.Transform.LocalPosition + new Vector3(0.02f, 0, width * 0.55f);
        Volume(volume, tutorial, CheckpointTipe.CheckpointC, Vector3.Zero, new Vector3(0.12f, 0.2f, width * 0.5f));
        return volume;
    }

    private static SceneObject Arrow(GameHost host, SceneObject root, SceneObject safeDoor, Material glow)
    {
        var arrow = host.CreateObject("ArrowSafe", root);
        arrow.Transform.LocalPosition = safeDoor.Transform.Position + new Vector3(0.2f, 0.75f, 0);
        var tip = host.CreateObject("Tip", arrow);
        // Half a turn about X flips the cone, so it points down at the safe with the shaft above
        // it.
        tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        tip.Transform.LocalScale = new Vector3(0.16f, 0.22f, 0.16f);
        var renderer = tip.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cone;
        renderer.SharedMaterial = glow;
        var shaft = host.CreateObject("Shaft", arrow);
        shaft.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        shaft.Transform.LocalScale = new Vector3(0.06f, 0.22f, 0.06f);
        var shaftRenderer = shaft.AddComponent<MeshRenderer>();
        shaftRenderer.Mesh = PrimitiveMesh.Cylinder;
        shaftRenderer.SharedMaterial = glow;
        arrow.AddComponent<Bob>();
        var light = arrow.AddComponent<Light>();
        light.Color = Color.FromHex("#ffd27a");
        light.Intensity = 0.4f;
        light.Range = 2f;
        return arrow;
    }

    /// <summary>
    /// Turns an object into a checkpoint: a trigger box that blocks nothing and reports its type to
    /// the tutorial. The layer keeps the box out of raycasts, so it does not get in the way of what
    /// lies behind it.
    /// </summary>
    private static void Volume(SceneObject obj, Tutorial tutorial, CheckpointTipe type, Vector3 center, Vector3 size)
    {
        obj.Layer = PhysicsWorld.IgnoreRaycastLayer;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = center;
        box.Size = size;
        var hit = obj.AddComponent<CheckpointHit>();
        hit.tutorial = tutorial;
        hit.checkpointType = type;
    }

    /// <summary>
    /// The size is applied as the object's scale, so the drawn box and its collider both take their
    /// dimensions from it.
    /// </summary>
    private static void Part(GameHost host, SceneObject parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var part = host.CreateObject(name, parent);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = size;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        part.AddComponent<BoxCollider>();
    }

    private static Material Glow(string name, string color)
    {
        // The glow is the base colour at 0.8 strength, and the emission keyword is enabled along
        // with it.
        var material = new Material(name, Color.FromHex(color)) { EmissionColor = Color.FromHex(color).Scaled(0.8f) };
        material.EnableKeyword(Material.EmissionKeyword);
        return material;
    }

    /// <summary>Floats the arrow up and down so the eye finds it.</summary>
    private sealed class Bob : Component
    {
        private Vector3 rest;
        private float time;

        /// <summary>
        /// The resting place is read at Start, after Arrow has positioned the object. Moving the
        /// arrow after that has no effect, since Update writes the position again from rest.
        /// </summary>
        protected override void Start() => rest = Transform.LocalPosition;

        protected override void Update()
        {
            time += Time.DeltaTime;
            // Offsetting from rest instead of adding to the current position keeps the arrow from
            // drifting. It moves 0.06 each way, and at 3 radians a second a full cycle takes about
            // 2.1 seconds.
            Transform.LocalPosition = rest + new Vector3(0, 0.06f * MathF.Sin(time * 3f), 0);
        }
    }
}
