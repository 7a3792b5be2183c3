using System.Numerics;
using Wakehouse.Engine.Audio;
using Wakehouse.Game.Audio;

namespace Wakehouse.Game.Player;

/// <summary>
/// The player's own steps on the boards: one every stride while walking, a little louder when hurrying,
/// never the same board twice running. Pressing into a wall walks nowhere and so makes no steps.
/// </summary>
public sealed class PlayerFootsteps : Component
{
    /// <summary>Metres walked from one step to the next.</summary>
    public const float Stride = 0.7f;

    /// <summary>Slower than this is shuffling on the spot, not walking.</summary>
    private const float MinSpeed = 0.3f;

    // set with the scene
    public FirstPersonController? Controller;
    public AudioSource? Feet;

    // set by the code
    private readonly SoundClip?[] clips = new SoundClip?[GameSounds.Footsteps.Length];
    private Vector3 lastPosition;
    private float travelled;
    private int lastClip = -1;

    /// <summary>Steps taken since the scene started.</summary>
    public int Steps { get; private set; }

    protected override void Start()
    {
        Controller ??= GetComponent<FirstPersonController>();
        for (int i = 0; i < clips.Length; i++) clips[i] = Resources.Load<SoundClip>(GameSounds.Footsteps[i]);
        lastPosition = Transform.Position;
        // The first step lands soon after setting off, as a real one does.
        travelled = Stride * 0.6f;
    }

    protected override void Update()
    {
        var position = Transform.Position;
        var moved = position - lastPosition;
        lastPosition = position;
        float speed = Controller?.CurrentSpeed ?? 0f;
        float dt = Time.DeltaTime;
        if (speed < MinSpeed || !(dt > 0f))
        {
            travelled = Stride * 0.6f;
            return;
        }
        float walked = MathF.Min(speed * dt, new Vector2(moved.X, moved.Z).Length());
        travelled += walked;
        if (travelled < Stride) return;
        travelled -= Stride;
        Step(speed);
    }

    private void Step(float speed)
    {
        Steps++;
        if (Feet == null) return;
        int pick = Random.Range(0, clips.Length - 1);
        if (pick >= lastClip && lastClip >= 0) pick++;
        lastClip = pick;
        var clip = clips[pick];
        if (clip == null) return;
        Feet.Pitch = Random.Range(0.92f, 1.08f);
        Feet.PlayOneShot(clip, speed > FirstPersonController.WalkSpeed + 0.1f ? 1f : 0.75f);
    }
}
