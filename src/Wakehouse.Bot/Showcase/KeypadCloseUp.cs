using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.World;

namespace Wakehouse.Bot.Showcase;

/// <summary>
/// The front door's keypad seen from arm's length while an unseen finger powers it, gets the code wrong, taps
/// 8s that the error refuses, clears it and types the run's code: for looking at the display and its glow.
/// </summary>
public static class KeypadCloseUp
{
    public const string Name = "keypad";

    /// <summary>One step every few frames: P power, digits, C clear, E enter, R the run's code, '.' a pause.</summary>
    public const string Script = "....P..12E........88888..........CRE";

    public static void Build(GameHost host)
    {
        HouseScene.ApplyNight(host.Rendering);
        var layout = new HouseBuilder(host).Build();
        var at = KeypadBuilder.Placement(layout);

        var finger = host.CreateObject("Finger").AddComponent<Camera>();
        finger.Enabled = false;
        var door = host.CreateObject("FrontDoorLocks").AddComponent<ExitDoorPuzzle>();
        door.numberOfPuzzlesForUnlock = 2;
        var keypad = KeypadBuilder.Build(host, layout, finger, door);

        var settings = host.CreateObject("SettingsInGame").AddComponent<SettingsInGame>();
        settings.keypad = keypad;

        var eyes = host.CreateObject("Main Camera");
        eyes.Transform.LocalPosition = at + new Vector3(-0.22f, 0.14f, -0.62f);
        eyes.Transform.LookAt(at + new Vector3(-0.2f, -0.02f, 0));
        var camera = eyes.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Near = 0.03f;
        camera.Background = Color.FromHex("#05070d");

        var lamp = host.CreateObject("TorchLight", eyes);
        var light = lamp.AddComponent<Light>();
        light.Color = new Color(0.9f, 0.85f, 0.7f);
        light.Intensity = 0.35f;
        light.Range = 3f;

        var demo = host.CreateObject("KeypadDemo").AddComponent<KeypadDemo>();
        demo.keypad = keypad;
        demo.finger = finger;
        demo.eye = at + new Vector3(0, 0.1f, -0.35f);
        demo.script = Script;
    }
}
