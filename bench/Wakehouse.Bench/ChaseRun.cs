using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Player;
using Wakehouse.Game.Run;
using Wakehouse.Game.Shared;
using Wakehouse.Game.World;

namespace Wakehouse.Bench;

/// <summary>
/// The whole game scene, headless, at Extreme with both enemies hunting: the player stands by the
/// basement door with the hand on it, in its hint zone, while the boy and the woman come down the hallway
/// after him. Each is held on a leash: once it comes within <see cref="Leash"/> it is put back where it
/// set off, so both keep chasing (a new path every frame) and neither ever bites.
/// </summary>
public sealed class ChaseRun : IDisposable
{
    public const int Extreme = 4;
    public const int BothEnemies = 3;

    /// <summary>Nearer than this an enemy goes back; the bite is at 2 m and the chase starts inside 4 m.</summary>
    public const float Leash = 2.5f;

    private static readonly Vector3 PlayerSpot = new(6.6f, 0f, 10.5f);
    private static readonly Vector3 BoyStart = new(8.2f, 0f, 7.3f);
    private static readonly Vector3 WomanStart = new(9.2f, 0f, 8.1f);

    private readonly CharacterMovementNavmesh boy;
    private readonly CharacterMovementNavmesh woman;
    private readonly SceneObject body;
    private readonly RunState run;

    public ChaseRun(int seed = 1)
    {
        Host = new HeadlessHost(new GameHostOptions { LogToConsole = false, Seed = seed });
        run = new RunState().Install(Host);
        new Game.Platform.GamePlatform().Install(Host);
        // as the window has them: the sounds, and the silent device of a machine without one
        GameSounds.RegisterAll(Host.Resources);
        Host.Settings.SetInt(SettingsKeys.AcceptedTos, 1);
        Host.Settings.SetInt(SettingsKeys.Difficulty, Extreme);
        Host.Settings.SetInt(SettingsKeys.Enemy, BothEnemies);
        Host.RegisterScene(GameScene.Name, GameScene.Build);
        Host.LoadScene(GameScene.Name);
        Host.Step();
        Host.Find(GameDayLoop.MenuCanvasName)!.GetComponent<InitGameScript>()!.StartGame();
        body = Host.Find(PlayerBuilder.BodyName)!;
        var controller = body.GetComponent<FirstPersonController>()!;
        if (!Host.StepUntil(() => controller.MovementEnabled, maxFrames: 60 * 30))
            throw new InvalidOperationException("the run never handed the player control");

        // facing west, at the basement door an arm's length away
        body.Transform.SetLocalPose(PlayerSpot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        body.GetComponent<FirstPersonLook>()!.SyncToBody();
        boy = run.instance!.ZombieScript!;
        woman = run.instance.MabrelScript!;
        boy.agent!.Warp(BoyStart);
        woman.agent!.Warp(WomanStart);
        Hand = body.GetComponent<PlayerHand>()!;
    }

    public HeadlessHost Host { get; }
    public PlayerHand Hand { get; }

    public bool Chasing => IsChasing(boy) && IsChasing(woman);
    public bool Bitten => boy.IsDead || woman.IsDead || run.instance is { IsDying: true };

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Tether(boy, BoyStart);
            Tether(woman, WomanStart);
        }
    }

    private bool IsChasing(CharacterMovementNavmesh enemy) =>
        enemy.SceneObject.ActiveInHierarchy && !enemy.agent!.IsStopped &&
        Vector3.Distance(enemy.Transform.Position, body.Transform.Position) < CharacterMovementNavmesh.ChaseDistance;

    private void Tether(CharacterMovementNavmesh enemy, Vector3 start)
    {
        if (Vector3.Distance(enemy.Transform.Position, body.Transform.Position) < Leash) enemy.agent!.Warp(start);
    }

    public void Dispose() => Host.Dispose();
}
