/*
 * Assembles the whole playable scene in one pass, each builder returning handles that later steps
 * wire into one another. The house comes first because its layout supplies the room bounds that
 * place the player, both enemies, the bed and the menu camera's path. Player and controls follow,
 * then the menu, fader, enemies and day loop that hold references to them. The furnishings come
 * near the end, so the keypad, fader and settings built earlier receive their last references only
 * in the closing lines.
 */
using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Menu;
using Wakehouse.Game.Progress;

namespace Wakehouse.Game.World;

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
        // Needs the built house: Dress looks up the object named "House" and throws when there is
        // none.
        HouseAtmosphere.Dress(host, layout);
        var bedroom = layout.Room("Bedroom");

        var profileObj = host.CreateObject(MenuBuilder.PlayerProfileName);
        var profile = profileObj.AddComponent<PlayerProfile>();

        // Room Min and Max are flat, so their Y is world Z. The start lies 1 m along X from the
        // bed centre used below, clear of the frame's 0.6 m half width and within the hide
        // trigger, which spans 0.6 to 1.9 m from that centre. Move both points together.
        var start = new Vector3(bedroom.Min.X + 2.0f, 0f, bedroom.Min.Y + 2.2f);
        var player = PlayerBuilder.Build(host, start, -90f);
        var controls = ControlsBuilder.Build(host);
        DayCounterBuilder.Build(host, controls.Canvas);
        player.Controller.Joystick = controls.Joystick;
        player.Look.LookPad = controls.LookPad;
        profile.infoText = controls.ExperienceNotice;

        var menu = MenuBuilder.Build(host);
        var online = host.CreateObject("Online");
        online.AddComponent<FBManager>();
        online.AddComponent<FirebaseManager>();
        var fader = FaderBuilder.Build(host);
        fader.PlayerHeadAnimator = player.Head;
        fader.PlayerInput = player.Controller;
        fader.UiControls = controls.Group;

        menu.canvasFader = fader;
        menu.ControllerCanvas = controls.Canvas;
        menu.MenuCameras = MenuCameras(host, layout);
        // Both enemies share this one prey object, and with it the same patrol route.
        var prey = new EnemyParts.Prey(player.Body, player.Camera.SceneObject, PatrolRoute.Build(host, layout));
        // they wake in the far corners downstairs, as far from the bedroom as the ground floor allows
        var kitchen = layout.Room("Kitchen");
        var living = layout.Room("LivingRoom");
        var boy = ZombieBoyBuilder.Build(host, new Vector3(kitchen.Max.X - 0.7f, 0, kitchen.Min.Y + 0.7f), prey);
        var woman = ElderlyWomanBuilder.Build(host, new Vector3(living.Max.X - 1.9f, 0, living.Max.Y - 0.9f), prey);
        menu.enemy1 = boy.SceneObject;
        menu.enemy2 = woman.SceneObject;

        var loop = host.CreateObject("GameDayLoop").AddComponent<GameDayLoop>();
        loop.PlayerHeadAnimator = player.Head;
        loop.Controler = player.Controller;
        loop.ZombieScript = boy;
        loop.MabrelScript = woman;

        // The listed items are handed over as objects, so the controls must exist by now, and the
        // canvas must have a direct or findable child named "Crosshair".
        var hide = HidingPlace.Build(host, house.Palette, new Vector3(bedroom.Min.X + 1.0f, 0, bedroom.Min.Y + 2.2f), controls.Hide,
            [controls.Joystick.SceneObject, controls.LookPad.SceneObject, controls.Hand.SceneObject, controls.Canvas.FindChild("Crosshair")!]);
        hide.MabrelNavmesh = woman;
        hide.BoyNavmesh = boy;
        PauseMenuBuilder.Build(host, controls);

        // The exit door is null here because its locks come from the furnishings; the keypad is
        // posed and given them further down.
        var keypad = KeypadBuilder.Build(host, layout, player.Camera, exitDoor: null);
        HintZones.Build(host);
        var settings = host.CreateObject("SettingsInGame").AddComponent<SettingsInGame>();
        settings.keypad = keypad;

        SubtitlesBuilder.Build(host).EndPanel = menu.EndPanel;

        // the house's contents, and the player's hand on them
        var furnished = ContentsBuilder.Build(host, layout, house.Palette);
        // Follows the furnishings because the hand takes its pickable placeholder from them; the
        // prompts and tutorial then need the finished hand.
        var hand = HandBuilder.Build(host, player, controls, furnished);
        PromptsBuilder.Build(host, controls, hand, hide);
        fader.tutorial = TutorialBuilder.Build(host, player, controls, hand, furnished, layout);
        keypad.Transform.SetLocalPose(HousePlacements.Keypad.Position, KeypadBuilder.Facing(HousePlacements.Keypad));
        keypad.cam = player.Camera;
        keypad.exitDoor = furnished.RedExitLocks;
        // Ties the fuse box puzzle to the keypad object, which therefore has to be built before
        // this.
        furnished.FuseBox.puzzleAffectedObject = keypad.SceneObject;
        settings.keypadCodeHolder = furnished.CodeNote;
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
        // Points are in house coordinates, which holds because the root stays at the origin. The
        // route runs from the hallway's far Z end through the living room and kitchen to its near
        // end.
        drift.Path =
        [
            new Vector3(hall.Center.X - 1.2f, 1.7f, hall.Max.Y - 1.5f),
            new Vector3(hall.Center.X - 1.2f, 1.6f, hall.Center.Z),
            new Vector3(living.Center.X - 1.5f, 1.5f, living.Center.Z),
            new Vector3(living.Center.X + 1.5f, 1.4f, living.Min.Y + 1.2f),
            new Vector3(kitchen.Center.X, 1.6f, kitchen.Center.Z + 1.5f),
            new Vector3(hall.Center.X - 1.2f, 1.7f, hall.Min.Y + 1.5f),
        ];
        // Starts the camera on the first point, so its pose is valid before any drifting happens.
        cameraObj.Transform.LocalPosition = drift.Path[0];
        return root;
    }
}
