using System.Numerics;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Physics;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.Enemies;

/// <summary>
/// An enemy's feet: a step every stride of the ground it really covers, so none while it stands or waits,
/// heard from where it treads. When a wall, a floor or a closed door stands between it and the listener the
/// step comes through dull and low; an open doorway lets it through clear. It only listens to the walk:
/// nothing here moves the enemy or draws from the game's random numbers, so a run plays out the same.
/// </summary>
public sealed class EnemyFootsteps : Component
{
    /// <summary>Within this a step is at full strength.</summary>
    public const float NearDistance = 2f;

    /// <summary>At and beyond this a step is silent, and is not played at all.</summary>
    public const float FarDistance = 16f;

    /// <summary>Slower than this is settling on the spot, not walking.</summary>
    private const float MinSpeed = 0.15f;

    /// <summary>Farther than this in one frame is being put back at the start, not a walk.</summary>
    private const float Warp = 1f;

    // set with the scene
    /// <summary>Metres of ground from one footfall to the next.</summary>
    public float Stride = 0.6f;
    public float Pitch = 1f;
    public float Volume = 0.8f;
    /// <summary>The share of <see cref="Volume"/> a step keeps through a wall.</summary>
    public float MuffledShare = 0.5f;
    /// <summary>Where above its feet the step is heard from on the way to the listener: about its chest.</summary>
    public float SoundHeight = 1.2f;
    public AudioSource? Feet;
    public SoundClip?[] Clips = [];
    /// <summary>The same steps through a wall, one for one with <see cref="Clips"/>.</summary>
    public SoundClip?[] MuffledClips = [];

    // set by the code
    private readonly List<RaycastHit> hits = new();
    private Vector3 lastPosition;
    private float travelled;
    private int next;
    // its own noise for the pitch of each step, so that the game's draws are untouched
    private SynthRandom variety = new(0x5ee9);

    /// <summary>Steps taken since the enemy was switched on, heard or not.</summary>
    public int Steps { get; private set; }

    /// <summary>Whether the last step played came through a wall.</summary>
    public bool LastMuffled { get; private set; }

    /// <summary>Whether the listener heard the last step at all, rather than being too far off.</summary>
    public bool LastHeard { get; private set; }

    protected override void OnEnable()
    {
        lastPosition = Transform.Position;
        // the first step lands soon after setting off, as a real one does
        travelled = Stride * 0.5f;
    }

    protected override void Update()
    {
        var position = Transform.Position;
        float moved = Vector3.Distance(position, lastPosition);
        lastPosition = position;
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        if (moved > Warp || moved < MinSpeed * dt)
        {
            travelled = Stride * 0.5f;
            return;
        }
        travelled += moved;
        if (travelled < Stride) return;
        travelled = MathF.Min(travelled - Stride, Stride);
        Step(position);
    }

    /// <summary>Attaches the feet to an enemy: a source of their own, so that a step never cuts off a groan.</summary>
    public static EnemyFootsteps Attach(GameHost host, SceneObject enemy, string[] clips, string[] muffled, float stride, float pitch, float volume)
    {
        var feet = host.CreateObject("Feet", enemy);
        var source = feet.AddComponent<AudioSource>();
        source.Spatial = true;
        source.MinDistance = NearDistance;
        source.MaxDistance = FarDistance;
        var steps = feet.AddComponent<EnemyFootsteps>();
        steps.Feet = source;
        steps.Clips = Array.ConvertAll(clips, n => host.Resources.Load<SoundClip>(n));
        steps.MuffledClips = Array.ConvertAll(muffled, n => host.Resources.Load<SoundClip>(n));
        steps.Stride = stride;
        steps.Pitch = pitch;
        steps.Volume = volume;
        steps.variety = new SynthRandom((uint)enemy.Name.Length * 7919u + 13u);
        return steps;
    }

    private void Step(Vector3 position)
    {
        Steps++;
        int pick = next;
        next = (next + 1) % Math.Max(1, Clips.Length);
        var camera = Host.Rendering.ActiveCamera;
        LastHeard = false;
        if (Feet == null || Clips.Length == 0 || camera == null) return;
        var listener = camera.Transform.Position;
        if (Vector3.Distance(listener, position) >= FarDistance) return;

        bool muffled = Blocked(listener, position + new Vector3(0, SoundHeight, 0), camera.SceneObject);
        var clips = muffled && MuffledClips.Length == Clips.Length ? MuffledClips : Clips;
        LastMuffled = muffled;
        LastHeard = true;
        Feet.Clip = clips[pick];
        Feet.Volume = muffled ? Volume * MuffledShare : Volume;
        Feet.Pitch = Pitch * variety.Range(0.94f, 1.06f);
        Feet.Play();
    }

    /// <summary>
    /// One ray from the listener to the step: anything of the house in its way (a wall, a floor, furniture,
    /// a door not swung open) muffles it. Loose items and the two bodies themselves do not.
    /// </summary>
    private bool Blocked(Vector3 listener, Vector3 step, SceneObject listenerObject)
    {
        var offset = step - listener;
        float distance = offset.Length();
        if (distance < 1e-3f) return false;
        var listenerRoot = Root(listenerObject);
        var ownRoot = Root(SceneObject);
        int count = Host.Physics.RaycastAll(listener, offset / distance, hits, distance);
        for (int i = 0; i < count; i++)
        {
            var obj = hits[i].SceneObject;
            if (obj.Tag == InteractionTags.Pickable) continue;
            var root = Root(obj);
            if (root == listenerRoot || root == ownRoot) continue;
            return true;
        }
        return false;
    }

    private static SceneObject Root(SceneObject obj)
    {
        while (obj.Parent != null) obj = obj.Parent;
        return obj;
    }
}
