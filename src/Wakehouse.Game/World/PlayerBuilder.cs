using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Player;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.World;

/// <summary>The player: the body "PlayerH" with its capsule and controls, the head with its clips, the eyes' camera.</summary>
public static class PlayerBuilder
{
    public const string BodyName = "PlayerH";
    public const float EyeHeight = 1.6f;

    public sealed record Player(SceneObject Body, ClipAnimation Head, Camera Camera, FirstPersonController Controller, FirstPersonLook Look);

    public static Player Build(GameHost host, Vector3 position, float yawDegrees)
    {
        var body = host.CreateObject(BodyName);
        body.Tag = "Player";
        body.Transform.LocalPosition = position;
        body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var capsule = body.AddComponent<CharacterController>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.75f;
        capsule.Center = new Vector3(0, 0.875f, 0);

        // the head must stay the body's first child: the hiding place and the day cycle find it there
        var head = host.CreateObject("Head", body);
        head.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        var clips = head.AddComponent<ClipAnimation>();
        clips.AddClip(WakeUp());
        clips.AddClip(Death());

        var eyes = host.CreateObject("Main Camera", head);
        var camera = eyes.AddComponent<Camera>();
        camera.FieldOfView = DesktopSettingKeys.DefaultFieldOfView;
        camera.Near = 0.05f;
        camera.Far = 40f;
        camera.Background = Color.FromHex("#05070d");

        var controller = body.AddComponent<FirstPersonController>();
        var look = body.AddComponent<FirstPersonLook>();
        look.Eyes = eyes.Transform;
        look.EyesCamera = camera;
        look.Controller = controller;
        var footsteps = body.AddComponent<PlayerFootsteps>();
        footsteps.Controller = controller;
        footsteps.Feet = body.AddComponent<AudioSource>();
        footsteps.Feet.Spatial = false;
        footsteps.Feet.Volume = 0.45f;
        return new Player(body, clips, camera, controller, look);
    }

    /// <summary>Lying on the pillow looking at the ceiling, then sitting up, then standing.</summary>
    private static AnimationClip WakeUp() => AnimationClip.Create(nameof(AnimationsTypes.WakeUp))
        .Length(3.2f)
        .Track("")
        .Position(0f, -0.75f, 0.74f, 0.9f).Euler(0f, 72f, 10f, 8f)
        .Position(1.0f, -0.75f, 0.76f, 0.9f).Euler(1.0f, 66f, 12f, 6f)
        .Position(2.0f, -0.3f, 1.05f, 0.45f).Euler(2.0f, 12f, -6f, 0f)
        .Position(3.2f, 0f, EyeHeight, 0f).Euler(3.2f, 0f, 0f, 0f)
        .Build();

    /// <summary>The legs give way: the head drops to the floor and rolls aside.</summary>
    private static AnimationClip Death() => AnimationClip.Create(nameof(AnimationsTypes.Death))
        .Length(1.4f)
        .Track("")
        .Position(0f, 0f, EyeHeight, 0f).Euler(0f, 0f, 0f, 0f)
        .Position(0.5f, 0.05f, 1.1f, 0.1f).Euler(0.5f, -20f, 0f, 15f)
        .Position(1.4f, 0.2f, 0.22f, 0.25f).Euler(1.4f, -10f, 25f, 75f)
        .Build();
}
