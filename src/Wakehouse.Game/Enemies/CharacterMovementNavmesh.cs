using System.Numerics;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Navigation;
using Wakehouse.Engine.Physics;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Run;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Enemies;

/// <summary>
/// An enemy's patrol and pursuit over the navigation mesh. It walks between patrol points, now and then
/// sets off for the spot where the player stands, follows the player at close range, opens the doors it
/// walks into, groans now and then, and bites a player within reach, which ends the day. It notices and
/// follows the player by straight-line distance and by chance, through walls; a hidden player does not
/// exist for it. Only the bite needs the way between the two heads free of walls, floors and shut doors.
/// </summary>
public sealed class CharacterMovementNavmesh : Component
{
    public const float ChaseDistance = 4.0f;
    public const float BiteDistance = 2.0f;
    public const float DoorReach = 1.0f;
    public const float FirstGroanSeconds = 4f;
    public const float BiteVolume = 0.7f;
    public const float GroanVolume = 0.3f;
    public const string OpenItemTag = "OpenItem";
    /// <summary>The time a player who stays on the pillow has in hand each morning before this enemy can reach them.</summary>
    public const float WakeUpGraceSeconds = 10f;

    // set with the scene
    public NavigationAgent? agent;
    public SceneObject[] wayPoints = [];
    /// <summary>The bite first, then the groans.</summary>
    public SoundClip?[] ZombieGrounts = [];
    public SceneObject? currentPlayer;
    public SceneObject? currentPlayerCameraHead;
    public SceneObject? zombieHead;

    // set by the code
    private SceneObject? nextWaypoint;
    private int difficulty;
    private bool dead;
    private Vector3 startPosition;
    private float cooldownNoise = FirstGroanSeconds;
    private AudioSource? audioSource;
    private bool playerHides;
    private RunState run = null!;

    // from a day's start until the player has had the morning's grace: the enemy stands at its start
    private bool waiting;
    private float waitLeft;

    private CharacterAnimation? animation;
    private readonly List<Collider> nearby = new();
    private readonly List<RaycastHit> between = new();

    /// <summary>The point it walks to now: a patrol point, or the player's body when it went for the player.</summary>
    public SceneObject? NextWaypoint => nextWaypoint;

    /// <summary>From the bite until the day's restart.</summary>
    public bool IsDead => dead;

    public bool PlayerIsHidden => playerHides;

    public float GroanCooldown => cooldownNoise;

    public Vector3 StartPosition => startPosition;

    /// <summary>Held at the start until the morning's grace has run out.</summary>
    public bool IsWaiting => waiting;

    protected override void Awake() => run = Host.Services.Get<RunState>();

    protected override void Start()
    {
        SendToRandomPatrolPoint(remember: true);
        difficulty = Settings.GetInt(SettingsKeys.Difficulty);
        startPosition = Transform.Position;
        audioSource = GetComponent<AudioSource>();
        animation = GetComponent<CharacterAnimation>();
        SetSpeed();
    }

    protected override void Update()
    {
        GroanTimer();
        if (agent == null || currentPlayer == null) return;
        if (Waiting()) return;
        ChooseOnArrival();
        ChaseAtCloseRange();
        BiteWithinReach();
    }

    protected override void FixedUpdate()
    {
        if (!waiting) CheckDoors();
    }

    // ---- public operations ----

    /// <summary>The hiding place says whether the player hides; either way the enemy heads for a fresh patrol point.</summary>
    public void PlayerHides(bool hide)
    {
        playerHides = hide;
        SendToRandomPatrolPoint(remember: false);
    }

    /// <summary>Back to the start position, then off to a random patrol point.</summary>
    public void RestartPosition()
    {
        agent?.Warp(startPosition);
        SendToRandomPatrolPoint(remember: true);
    }

    /// <summary>Lets the enemy move again and clears the bite; an enemy waiting for the morning goes on waiting.</summary>
    public void RestartCharacter()
    {
        if (agent != null) agent.IsStopped = waiting;
        if (animation != null) animation.BitePlayer = false;
        dead = false;
        SetSpeed();
    }

    /// <summary>
    /// A day starts: the enemy stands where it is until <see cref="SetOff"/>. The player cannot move during the
    /// wake-up, so an enemy walking then would only be walking towards a sleeper.
    /// </summary>
    public void WaitAtStart()
    {
        waiting = true;
        waitLeft = float.PositiveInfinity;
        if (agent != null) agent.IsStopped = true;
    }

    /// <summary>
    /// The player has control: the enemy sets off once the grace is spent that its own walk to the player
    /// does not already give. The straight line is the shortest any walk can be, so a player who stays put
    /// has the whole grace whatever the route, the speed or the luck of the draws.
    /// </summary>
    public void SetOff()
    {
        if (!waiting) return;
        float walk = 0f;
        if (agent != null && agent.Speed > 0 && currentPlayer != null)
            walk = MathF.Max(0f, Vector3.Distance(Transform.Position, currentPlayer.Transform.Position) - BiteDistance) / agent.Speed;
        waitLeft = MathF.Max(0f, WakeUpGraceSeconds - walk);
        if (waitLeft == 0f) StopWaiting();
    }

    /// <summary>The bite (true), or a groan at a random pitch, which also sets when the next one comes.</summary>
    public void PlaySound(bool Bite)
    {
        if (ZombieGrounts.Length == 0) return;
        if (audioSource == null) audioSource = GetComponent<AudioSource>();
        SoundClip? clip;
        float volume, pitch;
        if (Bite)
        {
            clip = ZombieGrounts[0];
            volume = BiteVolume;
            pitch = 1.0f;
        }
        else
        {
            clip = ZombieGrounts[Random.Range(1, ZombieGrounts.Length)];
            cooldownNoise = Random.Range(8.0f, 19.0f);
            volume = GroanVolume;
            pitch = Random.Range(0.9f, 1.1f);
        }
        if (audioSource == null) return;
        audioSource.Clip = clip;
        audioSource.Volume = volume;
        audioSource.Pitch = pitch;
        audioSource.Play();
    }

    // ---- the frame ----

    private void GroanTimer()
    {
        if (cooldownNoise >= 0) cooldownNoise -= Time.DeltaTime;
        else if (!dead) PlaySound(false);
    }

    private bool Waiting()
    {
        if (!waiting) return false;
        waitLeft -= Time.DeltaTime;
        // the grace is for a player keeping away; one who walks up to the enemy has spent it
        bool comeClose = !float.IsPositiveInfinity(waitLeft)
            && Vector3.Distance(Transform.Position, currentPlayer!.Transform.Position) < ChaseDistance;
        if (waitLeft > 0f && !comeClose) return true;
        StopWaiting();
        return false;
    }

    private void StopWaiting()
    {
        waiting = false;
        if (agent != null) agent.IsStopped = dead;
    }

    private void ChooseOnArrival()
    {
        if (agent!.RemainingDistance != 0f) return;
        int a = Random.Range(0, 9);
        if (!playerHides && TargetsPlayer(difficulty, a))
        {
            nextWaypoint = currentPlayer;
            agent.SetDestination(currentPlayer!.Transform.Position);
            return;
        }
        SendToRandomPatrolPoint(remember: true);
    }

    private static bool TargetsPlayer(int level, int a) => level switch
    {
        1 => a <= 1,
        2 => a <= 2,
        3 or 4 => a <= 3,
        _ => false,
    };

    private void ChaseAtCloseRange()
    {
        if (playerHides || difficulty < 2 || difficulty > 4) return;
        var player = currentPlayer!.Transform.Position;
        if (Vector3.Distance(Transform.Position, player) < ChaseDistance) agent!.SetDestination(player);
    }

    private void BiteWithinReach()
    {
        var player = currentPlayer!.Transform;
        if (Vector3.Distance(Transform.Position, player.Position) >= BiteDistance) return;
        if (dead || playerHides || run.Dificulty < 2) return;
        if (run.IsWon || !ClearBetweenHeads()) return;

        agent!.IsStopped = true;
        player.LookAt(Transform.Position);
        AimPlayerCamera();
        Transform.LookAt(player.Position);
        if (animation != null) animation.BitePlayer = true;
        currentPlayer!.GetComponent<PlayerHand>()?.PlayAnimation(AnimationsTypes.Death);
        run.EndDay();
        // The day's reload resets the player's controller, which straightens the eyes: look at the face again.
        AimPlayerCamera();
        PlaySound(true);
        dead = true;
    }

    /// <summary>
    /// One ray from its head to the player's: a wall, a floor or a shut door in the way keeps the bite off.
    /// Loose items, the bodies' own capsules and trigger volumes do not; an open door does not either, so
    /// the bite comes through a doorway.
    /// </summary>
    private bool ClearBetweenHeads()
    {
        var from = zombieHead != null ? zombieHead.Transform.Position : Transform.Position;
        var to = currentPlayerCameraHead != null ? currentPlayerCameraHead.Transform.Position : currentPlayer!.Transform.Position;
        return ClearLine(Host.Physics, from, to, between);
    }

    /// <summary>
    /// Whether the straight line between two points is free of the house's walls, floors and shut doors: what
    /// a bite needs between two heads, and what an eye needs to see along. <paramref name="hits"/> is scratch.
    /// </summary>
    internal static bool ClearLine(PhysicsWorld physics, Vector3 from, Vector3 to, List<RaycastHit> hits)
    {
        var offset = to - from;
        float distance = offset.Length();
        if (distance < 1e-4f) return true;
        int count = physics.RaycastAll(from, offset / distance, hits, distance, PhysicsWorld.AllLayers);
        bool clear = true;
        for (int i = 0; i < count && clear; i++) clear = !Blocks(hits[i]);
        hits.Clear();
        return clear;
    }

    private static bool Blocks(in RaycastHit hit)
    {
        var door = hit.SceneObject.GetComponent<OpenObject>();
        if (door != null && door.type == OpenType.doorType) return !door.isOpen;
        if (hit.RigidBody != null || hit.Collider is CharacterController) return false;
        return hit.SceneObject.Tag != InteractionTags.Pickable;
    }

    private void AimPlayerCamera()
    {
        if (currentPlayerCameraHead != null && zombieHead != null)
            currentPlayerCameraHead.Transform.LookAt(zombieHead.Transform.Position);
    }

    private void CheckDoors()
    {
        Host.Physics.OverlapSphere(Transform.Position, DoorReach, nearby);
        for (int i = 0; i < nearby.Count; i++)
        {
            var obj = nearby[i].SceneObject;
            if (obj.Tag != OpenItemTag) continue;
            var door = obj.GetComponent<OpenObject>();
            if (door != null && door.type == OpenType.doorType && !door.isOpen) door.ChangeState();
            break;
        }
        nearby.Clear();
    }

    // ---- helpers ----

    private void SetSpeed()
    {
        if (agent == null) return;
        switch (run.Dificulty)
        {
            case 0: agent.Speed = 0.7f; break;
            case 1: agent.Speed = 1.0f; break;
            case 2: agent.Speed = 1.5f; break;
            case 3: agent.Speed = 2.0f; break;
            case 4: agent.Speed = 1.2f; break;
        }
    }

    private void SendToRandomPatrolPoint(bool remember)
    {
        if (wayPoints.Length == 0) return;
        var point = wayPoints[Random.Range(0, wayPoints.Length)];
        if (remember) nextWaypoint = point;
        agent?.SetDestination(point.Transform.Position);
    }
}
