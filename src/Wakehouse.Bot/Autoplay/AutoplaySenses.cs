using System.Numerics;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Physics;
using Wakehouse.Game.Enemies;

namespace Wakehouse.Bot.Autoplay;

/// <summary>
/// What the bot knows of an enemy, and only what a player at the same spot could: where it saw her last
/// (in the view, nothing of the house between) and where the steps and groans it heard came from, placed by
/// their direction and their loudness. From the fixes it takes her heading and pace. Never her path, her
/// destination, nor where she is while unseen and silent.
/// </summary>
internal sealed class AutoplaySenses(GameHost host)
{
    /// <summary>Half the view's width the bot takes note of, in degrees: a little past the screen's edge.</summary>
    private const float ViewHalfAngle = 50f;

    /// <summary>Beyond this a figure in the dark house is not made out.</summary>
    private const float SightRange = 14f;

    // a fix this much older than the last gives the heading; nearer ones are too close to tell
    private const float HeadingSpan = 0.6f;

    private readonly List<RaycastHit> hits = new();
    private CharacterMovementNavmesh? enemy;
    private EnemyFootsteps? feet;
    private AudioSource? voice;
    private int stepsSeen;
    private bool voicePlaying;
    private Vector3 previous;
    private float previousAt = float.NegativeInfinity;

    /// <summary>Whether the bot has had any fix of her this day.</summary>
    public bool Known { get; private set; }

    /// <summary>Where she was at the last fix.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>Her way and pace as the last fixes show them, metres a second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>When the last fix was, in the run's seconds.</summary>
    public float FixedAt { get; private set; }

    /// <summary>Seconds since the last fix.</summary>
    public float Age => host.Time.UnscaledNow - FixedAt;

    /// <summary>Whether she was in view at the last look.</summary>
    public bool InView { get; private set; }

    /// <summary>Where she was by the fixes about the given seconds before the last one (the oldest kept, if older than all).</summary>
    public Vector3 Before(float seconds)
    {
        float when = FixedAt - seconds;
        for (int i = 1; i <= count; i++)
        {
            var (at, time) = history[(head - i + history.Length) % history.Length];
            if (time <= when) return at;
        }
        return count > 0 ? history[(head - count + history.Length) % history.Length].At : Position;
    }

    // the fixes of the last seconds, oldest first from head - count
    private readonly (Vector3 At, float Time)[] history = new (Vector3, float)[32];
    private int head;
    private int count;

    /// <summary>Forgets her: a new day puts her back where the bot cannot know.</summary>
    public void Forget()
    {
        Known = false;
        count = 0;
        Velocity = Vector3.Zero;
        previousAt = float.NegativeInfinity;
    }

    /// <summary>One frame of looking and listening.</summary>
    public void Sense(CharacterMovementNavmesh? hunter)
    {
        if (!ReferenceEquals(hunter, enemy))
        {
            enemy = hunter;
            feet = enemy?.SceneObject.FindChild("Feet")?.GetComponent<EnemyFootsteps>();
            voice = enemy?.SceneObject.GetComponent<AudioSource>();
            stepsSeen = feet?.Steps ?? 0;
            Forget();
        }
        if (enemy == null || host.Rendering.ActiveCamera is not { } camera) return;
        var ear = camera.Transform.Position;

        if (feet != null && feet.Steps != stepsSeen)
        {
            stepsSeen = feet.Steps;
            if (feet.LastHeard && feet.Feet != null)
                Heard(ear, feet.Feet.Transform.Position, feet.Volume * (feet.LastMuffled ? feet.MuffledShare : 1f), feet.Feet);
        }
        bool playing = voice is { IsPlaying: true };
        if (playing && !voicePlaying && voice != null) Heard(ear, voice.Transform.Position, voice.Volume, voice);
        voicePlaying = playing;

        var head = enemy.zombieHead != null ? enemy.zombieHead.Transform.Position : enemy.Transform.Position + new Vector3(0, 1.5f, 0);
        InView = Sees(camera.Transform, head);
        if (InView) Fix(enemy.Transform.Position);
    }

    /// <summary>
    /// A sound placed by the ear: its direction, and from its loudness against how loud that sound is at
    /// hand, its distance. A muffled step is known by its dull ring and weighed as the quieter sound it is.
    /// </summary>
    private void Heard(Vector3 ear, Vector3 source, float loudness, AudioSource from)
    {
        var offset = source - ear;
        float distance = offset.Length();
        if (distance < 1e-3f || loudness <= 0f) return;
        // how loud it reaches the ear, beside how loud that sound is at hand
        float heard = loudness * AudioSystem.Attenuation(distance, from.MinDistance, from.MaxDistance);
        var at = ear + offset / distance * DistanceOf(heard / loudness, from.MinDistance, from.MaxDistance);
        // a step sounds at her feet, a groan at her mouth: she stands that far below it
        Fix(at - new Vector3(0, source.Y - enemy!.Transform.Position.Y, 0));
    }

    /// <summary>The distance at which a sound falls to the given share of its loudness at hand.</summary>
    private static float DistanceOf(float share, float near, float far)
    {
        if (share >= 1f) return near;
        float lo = near, hi = far;
        for (int i = 0; i < 24; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (AudioSystem.Attenuation(mid, near, far) > share) lo = mid;
            else hi = mid;
        }
        return (lo + hi) * 0.5f;
    }

    private bool Sees(Transform eyes, Vector3 head)
    {
        var offset = head - eyes.Position;
        float distance = offset.Length();
        if (distance > SightRange || distance < 1e-3f) return false;
        var forward = eyes.Forward;
        if (Vector3.Dot(forward, offset / distance) < MathF.Cos(ViewHalfAngle * MathF.PI / 180f)) return false;
        return CharacterMovementNavmesh.ClearLine(host.Physics, eyes.Position, head, hits);
    }

    private void Fix(Vector3 at)
    {
        float now = host.Time.UnscaledNow;
        if (Known && now - previousAt >= HeadingSpan)
        {
            var v = (at - previous) / (now - previousAt);
            v.Y = 0f;
            // a jump farther than she walks is a guess gone wrong, not a run
            Velocity = v.Length() > 2.2f ? Vector3.Zero : v;
            previous = at;
            previousAt = now;
        }
        else if (!Known)
        {
            previous = at;
            previousAt = now;
        }
        Position = at;
        FixedAt = now;
        Known = true;
        // one fix a tenth of a second is plenty to tell her way by
        if (count == 0 || now - history[(head - 1 + history.Length) % history.Length].Time >= 0.1f)
        {
            history[head] = (at, now);
            head = (head + 1) % history.Length;
            count = Math.Min(count + 1, history.Length);
        }
    }
}
