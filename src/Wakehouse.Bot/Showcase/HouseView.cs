using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.World;

namespace Wakehouse.Bot.Showcase;

/// <summary>The furnished house at night, no one in it, seen from a camera standing in a room: for pictures of the house.</summary>
public static class HouseView
{
    public const string Name = "furnished";

    public static void Build(GameHost host) => Build(host, new Vector3(16.2f, 1.6f, 5.2f), new Vector3(11.5f, 0.7f, 1.5f));

    public static void Build(GameHost host, Vector3 eye, Vector3 lookAt)
    {
        HouseScene.ApplyNight(host.Rendering);
        var house = new HouseBuilder(host);
        var layout = house.Build();
        HouseAtmosphere.Dress(host, layout);
        ContentsBuilder.Build(host, layout, house.Palette);
        HouseScene.AddCamera(host, eye, lookAt);
    }
}
