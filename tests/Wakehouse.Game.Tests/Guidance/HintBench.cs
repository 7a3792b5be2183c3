/*
 * Sets up the scene the hint tests play in: the constructor builds the panel, a HintsMaster, one
 * trigger box per id, then the player and the bottle, and steps the host once. Tests move a body
 * with Enter, Leave or MoveTo and read the outcome through Alpha and Shown. Disposing the bench
 * disposes its host.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Guidance;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

/// <summary>The real hint panel, hint zones of chosen ids in a row ten units apart, the player and a thrown bottle.</summary>
internal sealed class HintBench : IDisposable
{
    /// <summary>
    /// Where each id's box was first placed; Enter goes there even if a test moves the box
    /// afterwards.
    /// </summary>
    private readonly Dictionary<int, Vector3> zones = new();

    public HeadlessHost Host { get; } = TestHost.New();
    public SceneObject Player { get; }
    public SceneObject Bottle { get; }
    public UIHints Panel { get; }

    public HintBench(params int[] ids)
    {

        Panel = HintZones.BuildPanel(Host);
        Host.CreateObject("HintsMaster").AddComponent<HintsMaster>();
        for (int i = 0; i < ids.Length; i++)
        {
            var zone = Host.CreateObject("Zone" + ids[i]);
            // The first zone is at x = 10, so a player created at the origin starts outside the
            // row.
            zone.Transform.LocalPosition = new Vector3(10 * (i + 1), 1, 0);
            zone.Transform.LocalScale = new Vector3(4, 2, 4);
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            zone.AddComponent<HintMessage>().IDMessage = ids[i];
            zones[ids[i]] = zone.Transform.LocalPosition;
        }

        Player = Host.CreateObject(HintMessage.PlayerName);
        var capsule = Player.AddComponent<CharacterController>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.75f;
        capsule.Center = new Vector3(0, 0.875f, 0);

        Bottle = Host.CreateObject("Bottle");
        Bottle.Transform.LocalPosition = new Vector3(0, 0.5f, 20);
        // Kinematic, so the bottle stays where a test puts it instead of falling.
        Bottle.AddComponent<RigidBody>().IsKinematic = true;
        Bottle.AddComponent<SphereCollider>();
        Host.Step();
    }

    public float Alpha => Panel.SceneObject.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>Which of the panel's entries are switched on.</summary>
    public int[] Shown
    {
        // Reads the entries' own switches, not the fade, so an entry still counts while Alpha is
        // 0.
        get
        {
            var on = new List<int>();
            for (int i = 0; i < Panel.Hints.Length; i++)
                if (Panel.Hints[i]!.ActiveSelf) on.Add(i);
            return on.ToArray();
        }
    }

    public void Enter(SceneObject body, int id) => MoveTo(body, new Vector3(zones[id].X, 0, zones[id].Z));

    /// <summary>
    /// Twenty units off the row, which runs along z = 0.
    /// </summary>
    public void Leave(SceneObject body) => MoveTo(body, new Vector3(0, 0, -20));

    /// <summary>Moves a body and waits for the physics step that notices.</summary>
    public void MoveTo(SceneObject body, Vector3 position)
    {
        body.Transform.Position = position;
        Host.Step(3);
    }

    public void Dispose() => Host.Dispose();
}
