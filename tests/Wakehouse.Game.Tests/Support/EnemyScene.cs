/*
 * Sets up a small level for testing how the enemies patrol, chase and bite. The constructor stores
 * the level and enemy id, puts recording services in place, then registers Build and loads the
 * scene, which makes the floor, player, patrol points, enemies and day loop. A test then calls
 * Wake to place and start an enemy, may hold it or move the player, steps the host and reads the
 * outcome from Bites, Audio or the loop. The scene owns its host and disposes it.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Navigation;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Player;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Tests;

/// <summary>
/// A bare floor with the player standing on it, the two real enemies (switched off until a test wants
/// them), their patrol points and the day cycle that a bite ends.
/// </summary>
internal sealed class EnemyScene : IDisposable
{
    public const string SceneName = "enemy-test";

    public static readonly Vector3 PlayerStart = new(0, 0, 6);

    /// <summary>Patrol points far from the player, on a line the enemies walk to and fro.</summary>
    public static readonly Vector3[] PatrolPoints = [new(-6, 0, -6), new(6, 0, -6), new(0, 0, -8)];

    private readonly Action<GameHost>? extra;

    public EnemyScene(int level, int enemyId = 3, int seed = 7, Action<GameHost>? extra = null)
    {
        // Stored before LoadScene because Build, which takes only the host, invokes it from the
        // field.
        this.extra = extra;
        Host = TestHost.New(new GameHostOptions { LogToConsole = false, CaptureLog = true, Seed = seed, AssetsDirectory = null });
        // The level and enemy id go into both the run state and the settings, so code reading
        // either one finds the same values. Both are written before the scene is built.
        Host.Run().Dificulty = level;
        Host.Run().EnemyID = enemyId;
        Host.Run().CurrentDay = 1;
        Host.Settings.SetInt(SettingsKeys.Difficulty, level);
        Host.Settings.SetInt(SettingsKeys.Enemy, enemyId);
        QuietSounds.Register(Host.Resources);
        Audio = new RecordingAudio(Host);
        // The recorders are set before the scene loads, so what happens during building reaches
        // them too.
        Host.Audio.Backend = Audio;
        Host.Platform().Analytics = Analytics;
        Host.RegisterScene(SceneName, Build);
        Host.LoadScene(SceneName);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingAudio Audio { get; }
    public SceneObject Player => Host.Find("PlayerH")!;
    public SceneObject Eyes => Player.FindChild("Head/Main Camera")!;
    /// <summary>
    /// Relies on the head being the body's first child, as Build makes it. A child created on the
    /// body before it would break this.
    /// </summary>
    public ClipAnimation Head => Player[0].GetComponent<ClipAnimation>()!;
    public GameDayLoop Loop => Host.Run().instance!;
    public CharacterMovementNavmesh Boy => Loop.ZombieScript!;
    public CharacterMovementNavmesh Woman => Loop.MabrelScript!;

    /// <summary>
    /// Bites are not counted directly: this counts analytics events whose names begin with
    /// "EndDay", so another event with that prefix would count as well.
    /// </summary>
    public int Bites => Analytics.Names.Count(n => n.StartsWith("EndDay", StringComparison.Ordinal));

    /// <summary>Switches an enemy on where it should start and lets its first frame run.</summary>
    public CharacterMovementNavmesh Wake(CharacterMovementNavmesh enemy, Vector3 at)
    {
        // The position is set while the enemy is still switched off, so its first active frame
        // already starts from there.
        enemy.Transform.Position = at;
        enemy.SceneObject.SetActive(true);
        Host.Step();
        return enemy;
    }

    public static NavigationAgent Agent(CharacterMovementNavmesh enemy) => enemy.agent!;

    /// <summary>Holds the enemy where it stands; it still chooses, chases and bites.</summary>
    public static void Hold(CharacterMovementNavmesh enemy) => Agent(enemy).IsStopped = true;

    public void PutPlayer(Vector3 at) => Player.Transform.Position = at;

    private void Build(GameHost host)
    {
        var floor = host.CreateObject("Floor");
        // The slab is 0.2 thick and centred at -0.1, which puts its top at height 0, where the
        // player and the patrol points are placed.
        floor.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
        floor.Transform.LocalScale = new Vector3(30, 0.2f, 30);
        floor.AddComponent<BoxCollider>().Walkable = true;

        var body = host.CreateObject("PlayerH");
        body.Transform.LocalPosition = PlayerStart;
        var capsule = body.AddComponent<CharacterController>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.75f;
        // Half of the height 1.75, so the capsule reaches from 0 to 1.75 and the body's position
        // is at the feet.
        capsule.Center = new Vector3(0, 0.875f, 0);
        var head = host.CreateObject("Head", body);
        head.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var clips = head.AddComponent<ClipAnimation>();
        // WakeUp keeps the head at 1.6 throughout, while Death lowers it from 1.6 to 0.2 within
        // its second.
        clips.AddClip(AnimationClip.Create("WakeUp").Length(1).Track("").Position(0, 0, 1.6f, 0).Position(1, 0, 1.6f, 0).Build());
        clips.AddClip(AnimationClip.Create("Death").Length(1).Track("").Position(0, 0, 1.6f, 0).Position(1, 0, 0.2f, 0).Build());
        var eyes = host.CreateObject("Main Camera", head);
        var camera = eyes.AddComponent<Camera>();
        var controller = body.AddComponent<FirstPersonController>();
        var look = body.AddComponent<FirstPersonLook>();
        look.Eyes = eyes.Transform;
        look.EyesCamera = camera;
        look.Controller = controller;
        body.AddComponent<PlayerHand>();

        var points = new SceneObject[PatrolPoints.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = host.CreateObject("Point" + i);
            points[i].Transform.LocalPosition = PatrolPoints[i];
        }
        // Carries the body, eyes and points to both enemy builders, so these have to exist by now.
        var prey = new EnemyParts.Prey(body, eyes, points);
        var boy = ZombieBoyBuilder.Build(host, new Vector3(-3, 0, -6), prey);
        var woman = ElderlyWomanBuilder.Build(host, new Vector3(3, 0, -6), prey);

        var loop = host.CreateObject("GameDayLoop").AddComponent<GameDayLoop>();
        loop.PlayerHeadAnimator = clips;
        loop.Controler = controller;
        loop.ZombieScript = boy;
        loop.MabrelScript = woman;
        // Comes last, so a test's additions can find everything built above.
        extra?.Invoke(host);
    }

    public void Dispose() => Host.Dispose();
}
