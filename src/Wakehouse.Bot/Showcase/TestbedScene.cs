/*
 * Builds a small room in code so that lighting, text, animation, physics, navigation and UI can be
 * watched working together. Build fills the host in one pass: it sets the ambient light and fog,
 * makes the shared materials, then places the room and calls a helper for each group of objects.
 * Motion comes afterwards, from the engine and from two private components. OpenAfter sets the
 * flag that the door's animator waits for, and WalkTo gives the walker its destination when it
 * starts.
 */
using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Navigation;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.World;

namespace Wakehouse.Bot.Showcase;

/// <summary>
/// One room that exercises every engine service at once: a door an animator swings open, a crate that
/// falls and lands, a walker that goes round a wall, a world text, a glowing panel and a small UI.
/// </summary>
public static class TestbedScene
{
    public const string Name = "testbed";

    public static void Build(GameHost host)
    {
        var world = host.Rendering;
        world.Ambient = new Color(0.09f, 0.09f, 0.11f);
        world.FogColor = new Color(0.02f, 0.02f, 0.03f);
        world.FogDensity = 0.05f;

        // These materials are made once and handed to several objects: the back and right walls
        // share the wallpaper, the left and middle walls the brick, the door and the crate the
        // wood. A change to one of these lines shows on all of its users.
        var floor = Textured("Floor", TexturePattern.Floorboards, "#8a6a4a", "#4a3524", 0.5f);
        var wallpaper = Textured("Wallpaper", TexturePattern.Wallpaper, "#8c7d64", "#5e5240", 0.8f);
        var brick = Textured("Brick", TexturePattern.Brick, "#7a4030", "#3d2620", 1f);
        var tiles = Textured("Tiles", TexturePattern.Tiles, "#b9b6aa", "#66635a", 1f);
        var wood = Textured("Wood", TexturePattern.Wood, "#a07850", "#5e4028", 1f);
        var metal = Textured("Metal", TexturePattern.Metal, "#7a7f86", "#3a3d42", 1f);

        var room = host.CreateObject("Room");
        // Positions are centres and sizes are full extents, so the floor's top lies at -0.1 + 0.1
        // = 0 and the ceiling's underside at 3.05 - 0.05 = 3. The door, crate and walker are
        // placed against those heights.
        Static(host, room, "Floor", new(0, -0.1f, 0), new(10, 0.2f, 10), floor, walkable: true);
        Static(host, room, "Ceiling", new(0, 3.05f, 0), new(10, 0.1f, 10), tiles, walkable: false);
        Static(host, room, "BackWall", new(0, 1.5f, -5), new(10, 3, 0.2f), wallpaper, walkable: false);
        Static(host, room, "LeftWall", new(-5, 1.5f, 0), new(0.2f, 3, 10), brick, walkable: false);
        Static(host, room, "RightWall", new(5, 1.5f, 0), new(0.2f, 3, 10), wallpaper, walkable: false);
        // the wall the walker has to go round
        Static(host, room, "MiddleWall", new(0.9f, 1.2f, -2.4f), new(0.25f, 2.4f, 3.2f), brick, walkable: false);

        Lamp(host, new(-2.2f, 2.6f, -3.2f), "#ffcf94", 1.3f);
        Lamp(host, new(2.8f, 2.6f, 1.5f), "#9fb4e0", 0.8f);

        Door(host, wood, metal);
        FallingCrate(host, wood);
        Walker(host);

        var sign = host.CreateObject("Sign");
        // The back wall's front face is at -5 + 0.1 = -4.9, so this z holds the text 0.05 in front
        // of it.
        sign.Transform.LocalPosition = new Vector3(-0.6f, 2.3f, -4.85f);
        sign.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var text = sign.AddComponent<WorldText>();
        text.Text = "TESTBED\nall services";
        text.LineHeight = 0.42f;
        text.Color = Color.FromHex("#e8dcc0");
        text.Unlit = true;

        var glow = new Material("Glow", Color.FromHex("#20402a")) { EmissionColor = Color.FromHex("#4dff88") };
        glow.EnableKeyword(Material.EmissionKeyword);
        Static(host, room, "GlowPanel", new(-4.85f, 1.4f, -1f), new(0.05f, 0.8f, 1.2f), glow, walkable: false);

        var cameraObj = host.CreateObject("Main Camera");
        cameraObj.Transform.LocalPosition = new Vector3(0.2f, 1.8f, 2.2f);
        // LookAt aims from the current position, so the camera has to be placed first.
        cameraObj.Transform.LookAt(new Vector3(-0.9f, 1.0f, -3f));
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 70;
        camera.Background = Color.FromHex("#05070d");

        Interface(host);
    }

    /// <summary>
    /// The leaf is 0.9 wide and centred 0.45 to one side of the hinge, so it spans local x -0.9 to
    /// 0 with one edge on the hinge's origin. Turning the hinge therefore swings the door about
    /// that edge instead of spinning it about its middle.
    /// </summary>
    private static void Door(GameHost host, Material wood, Material metal)
    {
        var hinge = host.CreateObject("DoorHinge");
        hinge.Transform.LocalPosition = new Vector3(-2.4f, 0, -4.85f);
        var leaf = host.CreateObject("DoorLeaf", hinge);
        leaf.Transform.LocalPosition = new Vector3(-0.45f, 1.05f, 0);
        leaf.Transform.LocalScale = new Vector3(0.9f, 2.1f, 0.06f);
        leaf.AddComponent<MeshRenderer>().SharedMaterial = wood;
        leaf.AddComponent<BoxCollider>();
        // Kinematic, because the animator moves the leaf through its parent; gravity must not pull
        // it down as it does the crate.
        leaf.AddComponent<RigidBody>().IsKinematic = true;
        // The knob hangs from the hinge, not the leaf, so it turns with the door but does not take
        // on the leaf's uneven scale, which would flatten the sphere.
        var knob = host.CreateObject("Knob", hinge);
        knob.Transform.LocalPosition = new Vector3(-0.8f, 1.0f, 0.07f);
        knob.Transform.LocalScale = new Vector3(0.07f);
        var knobRenderer = knob.AddComponent<MeshRenderer>();
        knobRenderer.Mesh = PrimitiveMesh.Sphere;
        knobRenderer.SharedMaterial = metal;

        var closed = AnimationClip.Create("closed").Length(0.01f).Track("").Euler(0, 0, 0, 0).Build();
        // The last key falls at 1.2, the clip's own length, so the 70 degree turn is complete as
        // the clip ends. Its first key equals the closed pose, so the blend starts without a jump.
        var open = AnimationClip.Create("open").Length(1.2f).Track("").Euler(0, 0, 0, 0).Euler(1.2f, 0, 70, 0).Build();
        // The text "open" names both this flag and a state. The transitions test the flag and
        // OpenAfter sets it by the same text, so those uses must change together.
        var controller = new AnimatorController().AddBool("open");
        controller.AddState("closed", closed);
        controller.AddState("open", open);
        controller.AddTransition("closed", "open").WhenTrue("open").WithDuration(0.1f);
        controller.AddTransition("open", "closed").WhenFalse("open").WithDuration(0.1f);
        var animator = hinge.AddComponent<Animator>();
        animator.Controller = controller;
        hinge.AddComponent<OpenAfter>().Animator = animator;
    }

    private static void FallingCrate(GameHost host, Material wood)
    {
        var crate = host.CreateObject("Crate");
        crate.Transform.LocalPosition = new Vector3(-2.6f, 2.6f, -0.5f);
        // With this pitch and roll the 0.6 cube reaches about 0.38 above its centre, so its top at
        // 2.98 only just clears the ceiling at 3. A larger or more tilted crate would start inside
        // it.
        crate.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.2f, 0.1f);
        crate.Transform.LocalScale = new Vector3(0.6f);
        crate.AddComponent<MeshRenderer>().SharedMaterial = wood;
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>();
    }

    private static void Walker(GameHost host)
    {
        var walker = host.CreateObject("Walker");
        // The straight line to the target runs along z -3.2 and meets the middle wall, which
        // covers z -4.0 to -0.8 near x 0.9. Moving the start, the target or the wall can lose the
        // detour this is here to show.
        walker.Transform.LocalPosition = new Vector3(2.6f, 0, -3.2f);
        var body = host.CreateObject("Body", walker);
        // The root stays at floor height for the agent to move, and only the visible body is
        // raised.
        body.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        body.Transform.LocalScale = new Vector3(0.5f, 0.85f, 0.5f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Capsule;
        renderer.SharedMaterial = new Material("Walker", Color.FromHex("#8a9a7a"));
        var agent = walker.AddComponent<NavigationAgent>();
        agent.Speed = 1.6f;
        walker.AddComponent<WalkTo>().Target = new Vector3(-1.2f, 0, -3.2f);
    }

    private static void Interface(GameHost host)
    {
        var canvas = Widgets.Canvas(host, "TestbedCanvas", 0);
        var panel = Widgets.Panel(host, canvas, "Panel", new(520, 300), new(640, 330));
        var label = Widgets.Plain(host, panel, "Caption", "Services", 40, new(460, 60), new(0, -100));
        var button = Widgets.Button(host, panel, "Button", "", new(300, 80), new(0, 0));
        // Relies on the button having a child called "Label" that carries a Text; without either,
        // this throws a null reference. The toggle below is handled the same way.
        var buttonLabel = button.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        buttonLabel.TranslationKey = null;
        buttonLabel.Content = "Press";
        button.OnClick.AddListener(() => label.Content = "Pressed");
        var toggle = Widgets.Toggle(host, panel, "Toggle", "", new(300, 70), new(0, 95), null);
        var toggleLabel = toggle.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        toggleLabel.TranslationKey = null;
        toggleLabel.Content = "Toggle";
        toggle.IsOn = true;
    }

    private static void Lamp(GameHost host, Vector3 at, string color, float intensity)
    {
        var lamp = host.CreateObject("Lamp");
        lamp.Transform.LocalPosition = at;
        var light = lamp.AddComponent<Light>();
        light.Color = Color.FromHex(color);
        light.Intensity = intensity;
        light.Range = 9f;
    }

    /// <summary>
    /// The same scale shapes the visible mesh and the collider, so what is seen is also what
    /// blocks. The renderer is marked static, so use this only for things that stay where they are
    /// put.
    /// </summary>
    private static void Static(GameHost host, SceneObject parent, string name, Vector3 at, Vector3 size, Material material, bool walkable)
    {
        var obj = host.CreateObject(name, parent);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.IsStatic = true;
        obj.AddComponent<BoxCollider>().Walkable = walkable;
    }

    private static Material Textured(string name, TexturePattern pattern, string primary, string secondary, float scale) =>
        new(name, Color.White) { MainTexture = new Texture(name, pattern, Color.FromHex(primary), Color.FromHex(secondary)), TextureScale = scale };

    /// <summary>Opens the door a moment after the scene starts.</summary>
    private sealed class OpenAfter : Component
    {
        public Animator? Animator;
        private float time;

        protected override void Update()
        {
            time += Time.DeltaTime;
            // The flag is set again on each update once more than a second has passed, so clearing
            // it elsewhere would last only until the next one. With steps of 0.25 the fifth update
            // is the first to set it, as 1.0 itself does not count.
            if (time > 1.0f) Animator?.SetBool("open", true);
        }
    }

    private sealed class WalkTo : Component
    {
        public Vector3 Target;

        /// <summary>
        /// The target is read once, here, so it must be assigned before Start runs; later changes
        /// do not redirect the walker. Without an agent on the same object nothing happens.
        /// </summary>
        protected override void Start() => GetComponent<NavigationAgent>()?.SetDestination(Target);
    }
}
