using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.World;

/// <summary>
/// The keypad on the hallway wall beside the front door: a metal plate with a display and eleven rubber keys
/// (clear, 1 to 9, enter), dark until the fuse box is mended. The plate and its twelve children are built
/// unpowered; <see cref="CodeLock.ChangeState"/> lights them.
/// </summary>
public static class KeypadBuilder
{
    public const string ObjectName = "Keypad";
    public const string FrontDoor = "Hallway-Porch";

    /// <summary>The plate, in world units: width, height, depth.</summary>
    public static readonly Vector3 BodySize = new(0.15f, 0.22f, 0.025f);

    /// <summary>Height of the plate's centre above the hallway floor: a little below the eyes.</summary>
    public const float Height = 1.35f;

    /// <summary>From the door opening's edge to the plate's centre, along the wall.</summary>
    public const float BesideDoor = 0.38f;

    /// <summary>The names of <see cref="CodeLock.codeButtons"/> in their order.</summary>
    public static readonly string[] PartNames =
    [
        "KeyClear", "Key1", "Key2", "Key3", "Key4", "Key5", "Key6", "Key7", "Key8", "Key9", "KeyEnter", "Display",
    ];

    private static readonly string[] Labels = ["C", "1", "2", "3", "4", "5", "6", "7", "8", "9", "OK"];

    private static readonly Vector3 KeySize = new(0.032f, 0.03f, 0.012f);
    private const float ColumnStep = 0.04f;
    private const float RowStep = 0.036f;
    private const float TopRow = 0.025f;
    private const float DisplayRise = 0.075f;
    private static readonly Vector2 GlassSize = new(0.12f, 0.045f);

    /// <summary>Where the keypad hangs in the built house: on the hallway face of the front wall, east of the door.</summary>
    public static Vector3 Placement(HouseLayout layout)
    {
        var door = layout.Doorway(FrontDoor);
        float wallFace = door.Center.Z - FloorPlan.Cell / 2;
        return new Vector3(door.Center.X + door.Width / 2 + BesideDoor, door.Center.Y + Height, wallFace - BodySize.Z / 2);
    }

    /// <summary>
    /// The turn that makes the keypad face a placed spot's way. The keypad is built with its keys toward the
    /// engine's forward (-Z), while a spot turns pieces built facing +Z: given the spot's own turn, the keys
    /// would face the wall and the player would see the plate's blank back.
    /// </summary>
    public static Quaternion Facing(Spot spot) => spot.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>The keypad at its place in the house, facing into the hallway (north, the engine's forward).</summary>
    public static CodeLock Build(GameHost host, HouseLayout layout, Camera? cam, ExitDoorPuzzle? exitDoor, SceneObject? parent = null) =>
        Build(host, Placement(layout), Quaternion.Identity, cam, exitDoor, parent);

    /// <summary>A keypad whose front faces along the rotation's forward axis.</summary>
    public static CodeLock Build(GameHost host, Vector3 position, Quaternion rotation, Camera? cam, ExitDoorPuzzle? exitDoor, SceneObject? parent = null)
    {
        var keypad = host.CreateObject(ObjectName, parent);
        keypad.Transform.SetPositionAndRotation(position, rotation);
        keypad.Transform.LocalScale = BodySize;
        var plate = keypad.AddComponent<MeshRenderer>();
        plate.SharedMaterial = PlateMaterial();

        var codeLock = keypad.AddComponent<CodeLock>();
        codeLock.cam = cam;
        codeLock.exitDoor = exitDoor;
        codeLock.glow = [Solid("KeypadGlowIdle", "#2c6a5a"), Solid("KeypadGlowRight", "#3cff6a"), Solid("KeypadGlowWrong", "#ff2a18")];
        codeLock.sound =
        [
            Voice(host, keypad, GameSounds.KeypadClick),
            Voice(host, keypad, GameSounds.KeypadWrong),
            Voice(host, keypad, GameSounds.KeypadRight),
        ];

        var keyMaterial = KeyMaterial();
        var click = ClickController();
        for (int i = 0; i <= CodeLock.EnterKey; i++)
            codeLock.codeButtons[i] = Key(host, keypad, i, keyMaterial, click);
        codeLock.codeButtons[CodeLock.DisplayIndex] = Display(host, keypad);
        return codeLock;
    }

    private static SceneObject Key(GameHost host, SceneObject keypad, int index, Material material, AnimatorController click)
    {
        // reading order: three digits a row, then clear and a wide enter; the reader's right is the plate's -X
        int row, column;
        float width = KeySize.X;
        if (index == CodeLock.ClearKey) (row, column) = (3, 0);
        else if (index == CodeLock.EnterKey) (row, column) = (3, 1);
        else (row, column) = ((index - 1) / 3, (index - 1) % 3);
        float x = -(column - 1) * ColumnStep;
        if (index == CodeLock.EnterKey)
        {
            width = KeySize.X + ColumnStep;
            x -= ColumnStep / 2;
        }
        float y = TopRow - row * RowStep;
        float z = -BodySize.Z / 2 - 0.003f;

        var key = Part(host, keypad, PartNames[index], new Vector3(x, y, z), new Vector3(width, KeySize.Y, KeySize.Z));
        key.Tag = CodeLock.ButtonTag;
        key.AddComponent<BoxCollider>();
        key.AddComponent<Animator>().Controller = click;

        // the cap moves, not the key: the key's collider stays put, so a press never reshapes the house's static physics
        var cap = host.CreateObject("Cap", key);
        cap.Tag = CodeLock.GlowTag;
        cap.AddComponent<MeshRenderer>().SharedMaterial = material;
        cap.AddComponent<KeypadButtonInit>();

        var label = Part(host, cap, "Label", new Vector3(0, 0, -KeySize.Z / 2 - 0.0015f), Vector3.One);
        var text = label.AddComponent<WorldText>();
        text.Text = Labels[index];
        text.LineHeight = 0.03f;
        text.Color = Color.FromHex("#f4efe0");
        // printed, not lit: the power backlights it (CodeLock.ChangeState)
        text.Unlit = false;
        return key;
    }

    private static SceneObject Display(GameHost host, SceneObject keypad)
    {
        float face = -BodySize.Z / 2;
        var display = Part(host, keypad, PartNames[CodeLock.DisplayIndex], new Vector3(0, DisplayRise, face - 0.005f), Vector3.One);
        var text = display.AddComponent<WorldText>();
        text.LineHeight = 0.036f;
        text.MaxWidth = GlassSize.X;
        text.Color = Color.FromHex("#9dffb0");
        text.Unlit = true;

        var glass = Part(host, display, "Glass", new Vector3(0, 0, 0.004f), new Vector3(GlassSize.X, GlassSize.Y, 0.004f));
        glass.Tag = CodeLock.GlowTag;
        var backlight = new Material("KeypadDisplay", Color.FromHex("#0b120e")) { EmissionColor = Color.FromHex("#0f3a22") };
        backlight.EnableKeyword(Material.EmissionKeyword);
        glass.AddComponent<MeshRenderer>().SharedMaterial = backlight;
        glass.AddComponent<KeypadButtonInit>();
        return display;
    }

    /// <summary>A child placed and sized in world units, undoing the non-uniform scale of the plate above it.</summary>
    private static SceneObject Part(GameHost host, SceneObject parent, string name, Vector3 offset, Vector3 size)
    {
        var obj = host.CreateObject(name, parent);
        var scale = parent.Transform.LossyScale;
        obj.Transform.LocalPosition = offset / scale;
        obj.Transform.LocalScale = size / scale;
        return obj;
    }

    private static Material PlateMaterial()
    {
        var m = new Material("KeypadPlate", Color.FromHex("#3a3d40"))
        {
            MainTexture = new Texture("KeypadMetal", TexturePattern.Metal, Color.FromHex("#c8ccd0"), Color.FromHex("#7a7e84")),
            TextureScale = 8f,
            EmissionColor = new Color(0.32f, 0.32f, 0.32f),
        };
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }

    private static Material KeyMaterial()
    {
        var m = new Material("KeypadKey", Color.FromHex("#1c1d1f")) { EmissionColor = Color.FromHex("#0c2418") };
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }

    private static Texture Solid(string name, string hex)
    {
        var c = Color.FromHex(hex);
        return new Texture(name, 1, 1, [Byte(c.R), Byte(c.G), Byte(c.B), 255]);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static AudioSource Voice(GameHost host, SceneObject keypad, string clip)
    {
        var source = keypad.AddComponent<AudioSource>();
        source.Clip = host.Resources.Load<SoundClip>(clip);
        source.MinDistance = 0.5f;
        source.MaxDistance = 12f;
        return source;
    }

    /// <summary>A key sinks into the plate and springs back.</summary>
    private static AnimatorController ClickController()
    {
        var sink = AnimationClip.Create("KeyClick")
            .Track("Cap")
            .Position(0f, 0, 0, 0)
            .Position(0.05f, 0, 0, 0.45f)
            .Position(0.16f, 0, 0, 0)
            .Build();
        // at rest the cap is held out, or the last sampled frame of a click would leave it a little sunk
        var rest = AnimationClip.Create("KeyRest").Length(1f).Track("Cap").Position(0f, 0, 0, 0).Build();
        var controller = new AnimatorController().AddTrigger(CodeLock.ClickTrigger);
        controller.AddState("Idle", rest);
        controller.AddState("Click", sink);
        controller.AddAnyStateTransition("Click").WhenTrigger(CodeLock.ClickTrigger).AllowTransitionToSelf();
        controller.AddTransition("Click", "Idle").WithExitTime(1f);
        return controller;
    }
}
