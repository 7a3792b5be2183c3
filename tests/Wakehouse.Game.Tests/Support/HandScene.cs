/*
 * Builds a small scene for testing how the player's hand aims, picks up, uses and drops things.
 * The constructor registers sounds and settings first, then makes the body, camera, anchor and
 * buttons, wires them into PlayerHand and runs one frame. A test places things with Item, Target
 * or Fixture, usually at a point from Ahead, acts through Press or Carry, and reads Label,
 * Experience or the hand itself. Body and eyes are left unturned at the origin, which is what
 * Ahead counts on.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Tests;

/// <summary>
/// The least scene the hand needs: a body with its head and eyes at 1.6 looking down -Z, the hand anchor,
/// the items' container, the hand and drop buttons, a player profile, short silent clips under every
/// name the components load, and builders for things to aim at.
/// </summary>
internal sealed class HandScene : IDisposable
{
    public const float EyeHeight = 1.6f;

    public HandScene()
    {
        Host = TestHost.New();
        Host.Audio.Backend = Audio;
        Host.Platform().Analytics = Analytics;
        // Done before any component is added, so a sound looked up by name is already there. Each
        // clip is 2205 zero samples.
        foreach (var name in GameSounds.All) Host.Resources.Register(name, new SoundClip(name, new float[2205]));
        Host.Settings.SetInt(SettingsKeys.PlayerLevel, 10);
        // The profile and the body take their names from the game's own builders, so code that
        // looks for them by name finds them here as well.
        Profile = Host.CreateObject(World.MenuBuilder.PlayerProfileName).AddComponent<PlayerProfile>();

        Body = Host.CreateObject(World.PlayerBuilder.BodyName);
        var head = Host.CreateObject("Head", Body);
        head.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        Head = head.AddComponent<ClipAnimation>();
        Head.AddClip(AnimationClip.Create("WakeUp").Length(1).Track("").Position(0, 0, 0, 0).Build());
        Head.AddClip(AnimationClip.Create("Death").Length(1).Track("").Position(0, 0, 0, 0).Position(1, 0, -1, 0).Build());
        var eyes = Host.CreateObject("Main Camera", head);
        Camera = eyes.AddComponent<Camera>();
        Anchor = Host.CreateObject("Anchor", eyes);
        // With the view along -Z, this is slightly right of, below and in front of the eyes.
        Anchor.Transform.LocalPosition = new Vector3(0.15f, -0.1f, -0.3f);
        Placeholder = Host.CreateObject("Items");

        var canvas = Host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        HandButton = Button(canvas, "HandButton");
        DropButton = Button(canvas, "DropButton");
        DropButton.SceneObject.SetActive(false);

        Body.AddComponent<AudioSource>().Spatial = false;
        Hand = Body.AddComponent<PlayerHand>();
        Hand.cam = Camera;
        Hand.handButton = HandButton.SceneObject;
        // The text sits on the button's first child, which the Button helper creates.
        Hand.handButtonText = HandButton.SceneObject[0].GetComponent<Text>();
        Hand.dropButton = DropButton.SceneObject;
        Hand.playerHand = Anchor;
        Hand.pickablePlaceholder = Placeholder;
        DropButton.OnClick.AddListener(Hand.DropObject);
        // The first frame runs only after all the hand's fields are filled in.
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public SilentAudioBackend Audio { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public PlayerProfile Profile { get; }
    public SceneObject Body { get; }
    public ClipAnimation Head { get; }
    public Camera Camera { get; }
    public SceneObject Anchor { get; }
    public SceneObject Placeholder { get; }
    public Button HandButton { get; }
    public Button DropButton { get; }
    public PlayerHand Hand { get; }

    /// <summary>
    /// Gives an empty string while the hand button is hidden, so a single comparison covers both
    /// whether it is shown and what it says.
    /// </summary>
    public string Label => HandButton.SceneObject.ActiveSelf ? Hand.handButtonText!.Content : "";
    /// <summary>
    /// Reads the stored value and not the profile component, so it shows what was really saved.
    /// </summary>
    public int Experience => Host.Settings.GetInt(SettingsKeys.PlayerExp);

    /// <summary>A point straight ahead of the eyes, <paramref name="distance"/> away.</summary>
    public static Vector3 Ahead(float distance) => new(0, EyeHeight, -distance);

    public PickableObject Item(string name, int type, Vector3 at, bool consumable = false, bool particle = false)
    {
        var obj = Host.CreateObject(name, Placeholder);
        obj.Tag = InteractionTags.Pickable;
        obj.Transform.Position = at;
        var body = obj.AddComponent<RigidBody>();
        // Without this the item would fall away from the point where the test put it.
        body.UseGravity = false;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        var item = obj.AddComponent<PickableObject>();
        // Differs from the object's own name, so a test can tell which of the two ends up on the
        // label.
        item.itemName = name + " shown";
        item.itemTypeID = type;
        item.consumable = consumable;
        // A small pose with three different offsets and a turn, so a carried item that ignores it
        // can be told from one that applies it.
        item.pickedPosition = new Vector3(0.01f, 0.02f, 0.03f);
        item.pickedRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        item.audioSource = obj.AddComponent<AudioSource>();
        var look = Host.CreateObject("Look", obj);
        look.AddComponent<MeshRenderer>();
        // Stays unset unless asked for, so tests can cover items with and without a particle.
        if (particle) item.particle = Host.CreateObject("Glint", obj);
        return item;
    }

    /// <summary>
    /// Makes a tagged box, 0.4 on each side, centred on the given point. Placed at Ahead(2), its
    /// near face is 1.8 from the eyes.
    /// </summary>
    public SceneObject Target(string name, string tag, Vector3 at)
    {
        var obj = Host.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        return obj;
    }

    /// <summary>
    /// A target carrying a puzzle in its unsolved state: stateA is showing and stateB is hidden.
    /// The id also goes into the name, so id 3 gives "Fixture3".
    /// </summary>
    public PuzzleToSolve Fixture(int id, Vector3 at)
    {
        var obj = Target("Fixture" + id, InteractionTags.Puzzle, at);
        var puzzle = obj.AddComponent<PuzzleToSolve>();
        puzzle.fixPuzzleObjectID = id;
        puzzle.stateA = Host.CreateObject("Before", obj);
        puzzle.stateB = Host.CreateObject("After", obj);
        puzzle.stateB.SetActive(false);
        return puzzle;
    }

    /// <summary>One frame, for the hand to aim, then the hand button pressed the way a click does.</summary>
    public void Press()
    {
        Host.Step();
        HandButton.Press();
        // Another frame, so that what the press started is in place before the test looks.
        Host.Step();
    }

    public void Carry(PickableObject item)
    {
        // Moved to (0, 1.6, -1), straight in the line of sight, wherever it was before. Nothing
        // else should stand nearer on that line.
        item.Transform.Position = Ahead(1f);
        Press();
        // Makes a failed pickup show up here and not as a puzzling failure later in the test.
        Assert.True(Hand.isHandFull);
    }

    private Button Button(SceneObject canvas, string name)
    {
        var obj = Host.CreateObject(name, canvas);
        obj.AddComponent<RectTransform>().Center(new Vector2(100, 100));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        // Has to remain the button's first child, because the constructor fetches the text through
        // index 0.
        var label = Host.CreateObject("Label", obj);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<Text>();
        return button;
    }

    public void Dispose() => Host.Dispose();
}
