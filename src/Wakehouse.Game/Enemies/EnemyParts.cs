using System.Numerics;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Navigation;

namespace Wakehouse.Game.Enemies;

/// <summary>What both enemies carry besides their bodies: feet on the mesh, a voice, and the brain that hunts.</summary>
public static class EnemyParts
{
    /// <summary>Within this a groan is at full strength; it fades out to nothing at the far distance.</summary>
    public const float VoiceNear = 3f;
    public const float VoiceFar = 24f;

    /// <summary>Who the enemy hunts and where it may walk.</summary>
    public sealed record Prey(SceneObject Body, SceneObject CameraHead, SceneObject[] WayPoints);

    /// <summary>The enemy object at its start, switched off: the run switches on those that hunt in it.</summary>
    public static SceneObject Create(GameHost host, string name, Vector3 position)
    {
        var enemy = host.CreateObject(name);
        enemy.Transform.LocalPosition = position;
        return enemy;
    }

    public static CharacterMovementNavmesh Brain(GameHost host, SceneObject enemy, SceneObject head, string[] voice, Prey prey,
        Wakehouse.Engine.Animation.ClipAnimation? clips, bool isMabrel)
    {
        var agent = enemy.AddComponent<NavigationAgent>();
        agent.Acceleration = 3f;
        agent.AngularSpeed = 220f;

        var source = enemy.AddComponent<AudioSource>();
        source.Spatial = true;
        source.MinDistance = VoiceNear;
        source.MaxDistance = VoiceFar;

        var animation = enemy.AddComponent<CharacterAnimation>();
        animation.anim = clips;
        animation.nma = agent;
        animation.isMabrel = isMabrel;

        var brain = enemy.AddComponent<CharacterMovementNavmesh>();
        brain.agent = agent;
        brain.wayPoints = prey.WayPoints;
        brain.ZombieGrounts = Array.ConvertAll(voice, n => host.Resources.Load<SoundClip>(n));
        brain.currentPlayer = prey.Body;
        brain.currentPlayerCameraHead = prey.CameraHead;
        brain.zombieHead = head;
        return brain;
    }
}
