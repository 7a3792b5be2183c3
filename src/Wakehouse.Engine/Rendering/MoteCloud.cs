using System.Numerics;
using Wakehouse.Engine.Audio;

namespace Wakehouse.Engine.Rendering;

/// <summary>
/// Dust hanging in the air around its object: a handful of specks wandering slowly inside a box, brightest
/// at the middle. The renderer draws them as tiny unlit specks, so a lamp's cloud reads as light caught in
/// the air and costs next to nothing. The motes move on game time: a paused game holds them still. They drift
/// when they are looked at: a frame only counts the time, and reading <see cref="Positions"/> moves them on by what
/// has passed since, so a host that draws nothing (a run's check, replaying minutes of play) never pays for them.
/// </summary>
public sealed class MoteCloud : Component
{
    public const int MaxMotes = 64;

    /// <summary>The longest step of the drift: time that piled up unread is walked in steps no longer than a frame at 30.</summary>
    public const float MaxStep = 1f / 30f;

    /// <summary>
    /// The most unread time a read walks: dust that went unseen for longer has wandered somewhere random either way,
    /// and a cloud seen again after minutes must not cost its first frame thousands of steps.
    /// </summary>
    public const float MaxUnread = 1f;

    private readonly Vector3[] positions = new Vector3[MaxMotes];
    private readonly Vector3[] velocities = new Vector3[MaxMotes];
    private readonly float[] phases = new float[MaxMotes];
    private SynthRandom random;
    private int count = 24;
    private bool seeded;
    private float clock;
    private float undrifted;

    /// <summary>How many motes float in the box, up to <see cref="MaxMotes"/>.</summary>
    public int Count
    {
        get => count;
        set => count = Math.Clamp(value, 0, MaxMotes);
    }

    /// <summary>Half the box's size on each axis, around the object.</summary>
    public Vector3 Extents { get; set; } = new(1.5f, 0.9f, 1.5f);

    /// <summary>The colour of a mote at the middle of the box; its alpha is how much of it shows.</summary>
    public Color Color { get; set; } = new(1f, 0.9f, 0.7f, 0.5f);

    /// <summary>World units across one mote.</summary>
    public float Size { get; set; } = 0.015f;

    /// <summary>Metres a second a mote drifts.</summary>
    public float Speed { get; set; } = 0.06f;

    /// <summary>The motes in the world, <see cref="Count"/> of them, drifted up to this frame.</summary>
    public ReadOnlySpan<Vector3> Positions
    {
        get
        {
            while (undrifted > 0f)
            {
                float step = MathF.Min(undrifted, MaxStep);
                undrifted -= step;
                Drift(step);
            }
            return positions.AsSpan(0, count);
        }
    }

    /// <summary>0 to 1: how much of its colour a mote shows now, as it turns its bright side to the light and away.</summary>
    public float Glint(int index) => 0.55f + 0.45f * MathF.Sin(clock * (0.7f + 0.5f * phases[index]) + phases[index] * 6.283f);

    /// <summary>0 at the box's edge to 1 at its middle: the light falls off away from what lights the dust.</summary>
    public float Falloff(Vector3 position)
    {
        var e = Extents;
        var d = (position - Transform.Position) / new Vector3(MathF.Max(e.X, 1e-3f), MathF.Max(e.Y, 1e-3f), MathF.Max(e.Z, 1e-3f));
        float r = d.Length();
        return r >= 1f ? 0f : 1f - r;
    }

    protected internal override void OnEnable()
    {
        if (!seeded)
        {
            random = new SynthRandom((uint)Random.Range(1, int.MaxValue));
            for (int i = 0; i < MaxMotes; i++) Scatter(i);
            seeded = true;
        }
        Host.Rendering.Add(this);
    }

    protected internal override void OnDisable() => Host.Rendering.Remove(this);

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        clock += dt;
        undrifted = MathF.Min(undrifted + dt, MaxUnread);
    }

    private void Drift(float dt)
    {
        var center = Transform.Position;
        var e = Extents;
        float speed = Speed;
        float push = speed * 2f * dt;
        // the generator and the motes in locals: the loop keeps them in registers instead of the object
        var rng = random;
        var pos = positions.AsSpan(0, count);
        var vel = velocities.AsSpan(0, count);
        for (int i = 0; i < pos.Length; i++)
        {
            // A slow random walk of the heading, so no mote flies a straight line through the light.
            float x = rng.NextSigned();
            float y = rng.NextSigned() * 0.5f;
            float z = rng.NextSigned();
            var v = vel[i] + new Vector3(x, y, z) * push;
            float len = v.Length();
            if (len > speed) v *= speed / len;
            vel[i] = v;
            var p = pos[i] + v * dt;
            var local = p - center;
            if (MathF.Abs(local.X) > e.X || MathF.Abs(local.Y) > e.Y || MathF.Abs(local.Z) > e.Z)
            {
                // Out of the box it goes dark anyway; coming back in on the far side keeps the cloud full.
                p = center - local * 0.95f;
            }
            pos[i] = p;
        }
        random = rng;
    }

    private void Scatter(int i)
    {
        var e = Extents;
        positions[i] = Transform.Position + new Vector3(random.NextSigned() * e.X, random.NextSigned() * e.Y, random.NextSigned() * e.Z);
        velocities[i] = new Vector3(random.NextSigned(), random.NextSigned() * 0.3f, random.NextSigned()) * Speed * 0.5f;
        phases[i] = random.Next();
    }
}
