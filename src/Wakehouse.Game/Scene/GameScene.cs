/*
 * Assembles the playable scene in code and joins its separately built parts by assigning
 * references between them. Build makes the house first, because its layout gives the positions of
 * the bed, the player, the enemies and the menu camera's path. The player, controls, menu and
 * fader follow, and the day loop comes after the player and enemies it refers to. The private
 * helpers each create one group of objects and leave the joining to Build.
 */
using System.Numerics;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.House;

namespace Wakehouse.Game.Scene;

/// <summary>
/// The one game scene: the house, the player waking in the bedroom, the menu and its drifting cameras,
/// the on-screen controls, the day's overlay, and the day cycle that joins them.
/// </summary>
public static class GameScene
{
    public const string Name = "game";

    public static void Build(GameHost host)
    {
        HouseScene.ApplyNight(host.Rendering);
        DesktopSettingsPanel.Apply(host);
        var house = new HouseBuilder(host);
        var layout = house.Build();
        HouseAtmosphere.Dress(host, layout);
        var bedroom = layout.Room("Bedroom");
        Bed(host, house.Palette, bedroom);

        var profileObj = host.CreateObject(MenuBuilder.PlayerProfileName);
        var profile = profileObj.AddComponent<PlayerProfile>();

        // A room's Min and Max are floor-plan points, so their Y goes into the world's Z. The
        // start lies level with the bed's centre and 1 m beside it; the frame reaches 0.6 m out,
        // which leaves 0.4 m between its edge and the start point.
        var start = new Vector3(bedroom.Min.X + 2.0f, 0f, bedroom.Min.Y + 2.2f);
        var player = PlayerBuilder.Build(host, start, -90f);
        var controls = ControlsBuilder.Build(host);
        player.Controller.Joystick = controls.Joystick;
        player.Look.LookPad = controls.LookPad;
        // Assigned here and not where the profile is created, because the notice exists only once
        // the controls are built.
        profile.infoText = controls.ExperienceNotice;

        var menu = MenuBuilder.Build(host);
        var online = host.CreateObject("Online");
        online.AddComponent<FBManager>();
        online.AddComponent<FirebaseManager>();
        var fader = FaderBuilder.Build(host);
        fader.PlayerHeadAnimator = player.Head;
        fader.PlayerInput = player.Controller;
        fader.UiControls = controls.Group;
        var tutorialObj = host.CreateObject("Tutorial");
        fader.tutorial = tutorialObj.AddComponent<Tutorial>();
        // The tutorial starts switched off, but the fader already holds a reference to it and so
        // can reach it while it is inactive.
        tutorialObj.SetActive(false);

        menu.canvasFader = fader;
        menu.ControllerCanvas = controls.Canvas;
        menu.MenuCameras = MenuCameras(host, layout);
        menu.enemy1 = Enemy(host, "ZombieBoy", layout.Room("Kitchen").Center);
        menu.enemy2 = Enemy(host, "ElderlyWoman", layout.Room("LivingRoom").Center);

        var loop = host.CreateObject("GameDayLoop").AddComponent<GameDayLoop>();
        loop.PlayerHeadAnimator = player.Head;
        loop.Controler = player.Controller;
        // Both scripts are fetched from the enemies just stored on the menu, so this must come
        // after those assignments. ZombieScript belongs to the object named ZombieBoy and
        // MabrelScript to the one named ElderlyWoman.
        loop.ZombieScript = menu.enemy1.GetComponent<CharacterMovementNavmesh>();
        loop.MabrelScript = menu.enemy2.GetComponent<CharacterMovementNavmesh>();

        var keypad = host.CreateObject("Keypad").AddComponent<CodeLock>();
        var settings = host.CreateObject("SettingsInGame").AddComponent<SettingsInGame>();
        settings.keypad = keypad;

        SubtitlesBuilder.Build(host);
    }

    private static void Bed(GameHost host, HousePalette palette, RoomArea bedroom)
    {
        var bed = host.CreateObject("Bed");
        bed.Transform.LocalPosition = new Vector3(bedroom.Min.X + 1.0f, 0, bedroom.Min.Y + 2.2f);
        // A new material borrows only the palette's texture, so setting the scale here leaves the
        // palette's own wood material unchanged.
        var wood = new Material("BedFrame", Color.White) { MainTexture = palette.Wood.MainTexture, TextureScale = 1f };
        var sheet = new Material("BedSheet", Color.FromHex("#6d6a63")) { MainTexture = new Texture("Sheet", TexturePattern.Fabric, Color.FromHex("#b8b2a4"), Color.FromHex("#8e887b")) };
        // Heights are centres, so the parts stack exactly: the frame spans 0.07 to 0.37, the
        // mattress 0.37 to 0.53 and the pillow 0.53 to 0.63. Changing one height means moving
        // whatever rests on it.
        Part(host, bed, "Frame", new(0, 0.22f, 0), new(1.2f, 0.3f, 2.1f), wood, solid: true);
        Part(host, bed, "Mattress", new(0, 0.45f, 0.05f), new(1.1f, 0.16f, 1.95f), sheet, solid: false);
        Part(host, bed, "Pillow", new(0, 0.58f, -0.75f), new(0.7f, 0.1f, 0.35f), sheet, solid: false);
        Part(host, bed, "Headboard", new(0, 0.6f, -1.02f), new(1.2f, 0.9f, 0.08f), wood, solid: true);
        // The legs reach from the floor to 0.08, just into the frame's underside at 0.07, so no
        // gap shows. Their outer edges, 0.59 and 1.02 from the centre, stay within the frame's 0.6
        // and 1.05.
        foreach (var (x, z) in new[] { (-0.55f, -0.98f), (0.55f, -0.98f), (-0.55f, 0.98f), (0.55f, 0.98f) })
            Part(host, bed, "Leg", new(x, 0.04f, z), new(0.08f, 0.08f, 0.08f), wood, solid: false);
    }

    /// <summary>
    /// Position is relative to the parent, and the size is applied as scale. Only solid parts get a
    /// collider, so for the bed just the frame and headboard do.
    /// </summary>
    private static void Part(GameHost host, SceneObject parent, string name, Vector3 position, Vector3 size, Material material, bool solid)
    {
        var part = host.CreateObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.IsStatic = true;
        if (solid) part.AddComponent<BoxCollider>();
    }

    private static SceneObject MenuCameras(GameHost host, HouseLayout layout)
    {
        var root = host.CreateObject("MenuCameras");
        var cameraObj = host.CreateObject("MenuCamera", root);
        var camera = cameraObj.AddComponent<Camera>();
        camera.Depth = 1;
        camera.FieldOfView = 60;
        camera.Background = Color.FromHex("#05070d");
        var drift = cameraObj.AddComponent<MenuCameraDrift>();
        var hall = layout.Room("Hallway");
        var living = layout.Room("LivingRoom");
        var kitchen = layout.Room("Kitchen");
        // The route enters at one end of the hallway, passes through the living room and kitchen,
        // and finishes near the hallway's other end. The ends are set 1.5 m in from the room's
        // bounds: a hall from 0 to 8 gives Z values of 6.5 and 1.5.
        drift.Path =
        [
            new Vector3(hall.Center.X - 1.2f, 1.7f, hall.Max.Y - 1.5f),
            new Vector3(hall.Center.X - 1.2f, 1.6f, hall.Center.Z),
            new Vector3(living.Center.X - 1.5f, 1.5f, living.Center.Z),
            new Vector3(living.Center.X + 1.5f, 1.4f, living.Min.Y + 1.2f),
            new Vector3(kitchen.Center.X, 1.6f, kitchen.Center.Z + 1.5f),
            new Vector3(hall.Center.X - 1.2f, 1.7f, hall.Min.Y + 1.5f),
        ];
        // Places the camera on the first point of the route, so it does not begin at its parent's
        // origin.
        cameraObj.Transform.LocalPosition = drift.Path[0];
        return root;
    }

    /// <summary>
    /// The movement component is added here because Build later looks it up on the returned object
    /// for the day loop.
    /// </summary>
    private static SceneObject Enemy(GameHost host, string name, Vector3 position)
    {
        var enemy = host.CreateObject(name);
        enemy.Transform.LocalPosition = position;
        enemy.AddComponent<CharacterMovementNavmesh>();
        return enemy;
    }
}
