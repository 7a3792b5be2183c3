/*
 * Sets up hosts, shapes and players for the physics tests. A test calls Host first, adds objects
 * through the extension methods, then steps the host or queries its physics. The builders return
 * the component a test goes on to use, and its object is reached through that component. Positions
 * are given in world space.
 */
using System.Numerics;
using Wakehouse.Engine.Physics;

namespace Wakehouse.Engine.Tests.Physics;

/// <summary>Builds the least scene a physics test needs: a host stepping 50 fixed steps a second and plain shapes.</summary>
public static class PhysicsScene
{
    public const float Step = 0.02f;

    /// <summary>
    /// Frame time and fixed step are equal, so a test can count one frame as one physics step.
    /// </summary>
    public static HeadlessHost Host()
    {
        var host = new HeadlessHost(new GameHostOptions { LogToConsole = false, CaptureLog = true, ThrowOnComponentException = true });
        host.FrameTime = Step;
        host.Time.FixedDeltaTime = Step;
        return host;
    }

    /// <summary>
    /// The centre is a world position even when a parent is given: a box centred on a parent at z =
    /// -2 is passed z = -2, not 0. The pose is set before the collider is added.
    /// </summary>
    public static BoxCollider Box(this GameHost host, string name, Vector3 center, Vector3 size, Quaternion? rotation = null, SceneObject? parent = null)
    {
        var obj = host.CreateObject(name, parent);
        obj.Transform.Position = center;
        if (rotation is { } r) obj.Transform.Rotation = r;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static SphereCollider Sphere(this GameHost host, string name, Vector3 center, float radius)
    {
        var obj = host.CreateObject(name);
        obj.Transform.Position = center;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    public static CapsuleCollider Capsule(this GameHost host, string name, Vector3 center, float radius, float height)
    {
        var obj = host.CreateObject(name);
        obj.Transform.Position = center;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }

    /// <summary>A volume that writes its enters and leaves to a journal.</summary>
    public static TriggerJournal Volume(this GameHost host, string name, Vector3 center, Vector3 size, List<string> journal)
    {
        var box = host.Box(name, center, size);
        box.IsTrigger = true;
        return box.SceneObject.AddComponent(new TriggerJournal(journal));
    }

    /// <summary>A small dynamic ball.</summary>
    public static RigidBody Ball(this GameHost host, string name, Vector3 center, float radius = 0.1f)
    {
        var sphere = host.Sphere(name, center, radius);
        return sphere.SceneObject.AddComponent<RigidBody>();
    }

    /// <summary>
    /// Raising the centre by half the height puts the object's origin at the feet, so
    /// Transform.Position.Y reads as the height of the feet. Step offset and slope limit stay at
    /// their defaults, which the stair and ramp tests rely on.
    /// </summary>
    public static CharacterController Player(this GameHost host, Vector3 feet, float radius = 0.3f, float height = 1.8f)
    {
        var obj = host.CreateObject("PlayerH");
        obj.Transform.Position = feet;
        var cc = obj.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = height;
        cc.Center = new Vector3(0, height / 2, 0);
        return cc;
    }

    /// <summary>Moves a controller like a player holding a key: the same walk every frame, with gravity.</summary>
    public static void Walk(this HeadlessHost host, CharacterController cc, Vector3 speed, float seconds)
    {
        // Rounding matters because a quotient such as 0.7 / 0.02 may fall just below 35 in
        // floating point, and a plain cast would then drop a frame.
        int frames = (int)MathF.Round(seconds / host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            // The move comes before the step in each frame. A zero speed still calls it, which is
            // how tests let a player fall or settle.
            cc.SimpleMove(speed);
            host.Step();
        }
    }
}
