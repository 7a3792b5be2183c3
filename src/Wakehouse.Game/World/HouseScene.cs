using System.Numerics;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Game.World;

/// <summary>The bare house at night with a camera standing in it: for looking at the architecture.</summary>
public static class HouseScene
{
    public const string Name = "house";

    public static HouseLayout Build(GameHost host) => Build(host, new Vector3(7.5f, 1.6f, 10.5f), new Vector3(6.5f, 1.4f, 2.5f));

    public static HouseLayout Build(GameHost host, Vector3 eye, Vector3 lookAt)
    {
        ApplyNight(host.Rendering);
        var layout = new HouseBuilder(host).Build();
        HouseAtmosphere.Dress(host, layout);
        AddCamera(host, eye, lookAt);
        return layout;
    }

    /// <summary>A camera standing at <paramref name="eye"/>, looking at <paramref name="lookAt"/>, the night sky behind.</summary>
    public static void AddCamera(GameHost host, Vector3 eye, Vector3 lookAt)
    {
        var cameraObj = host.CreateObject("Main Camera");
        cameraObj.Transform.LocalPosition = eye;
        cameraObj.Transform.LookAt(lookAt);
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.Background = Color.FromHex("#05070d");
    }

    public static void ApplyNight(RenderWorld world)
    {
        world.Ambient = new Color(0.175f, 0.17f, 0.2f);
        world.FogColor = new Color(0.03f, 0.032f, 0.048f);
        world.FogDensity = 0.07f;
    }
}
