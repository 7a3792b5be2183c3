using System.Numerics;
using Wakehouse.Game.World;

namespace Wakehouse.Bot.Showcase;

/// <summary>The player standing at the front door, inside its hint zone, with the keypad still dark: for looking at a hint on screen.</summary>
public static class HintsCloseUp
{
    public const string Name = "hints";

    public static void Build(GameHost host)
    {
        HouseScene.ApplyNight(host.Rendering);
        var layout = new HouseBuilder(host).Build();
        var door = layout.Doorway(KeypadBuilder.FrontDoor);
        var player = PlayerBuilder.Build(host, new Vector3(door.Center.X + 0.3f, 0, door.Center.Z - 1.6f), 180f);
        KeypadBuilder.Build(host, layout, player.Camera, exitDoor: null);
        HintZones.Build(host);
    }
}
