using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Navigation;

namespace Wakehouse.Game.Enemies;

/// <summary>
/// Keeps an enemy's body in step with its feet: the old woman's animator is fed her walking speed, the
/// boy's clips are chosen here, and his bite wins over everything while it lasts.
/// </summary>
public sealed class CharacterAnimation : Component
{
    public const string SpeedParameter = "Speed";
    public const string IdleClip = "Idle";
    public const string WalkClip = "Walk";
    public const string BiteClip = "Bite";

    /// <summary>The boy's walk clip is authored for this many metres per second at playback speed 1, inverted.</summary>
    public const float WalkPlaybackPerMetre = 1.6f;

    // set with the scene
    public ClipAnimation? anim;
    public NavigationAgent? nma;
    public bool isMabrel;

    private Animator? animator;

    // set by the code
    public bool BitePlayer;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (isMabrel)
        {
            animator?.SetFloat(SpeedParameter, Math.Clamp(Speed(), 0f, 1f));
            return;
        }
        if (anim == null) return;

        if (Speed() == 0f && !BitePlayer) anim.CrossFade(IdleClip);
        float v = Speed();
        if (v > 0f)
        {
            anim.SetSpeed(WalkClip, v * WalkPlaybackPerMetre);
            anim.CrossFade(WalkClip);
        }
        if (BitePlayer) anim.Play(BiteClip);
    }

    public void Bite() => BitePlayer = true;

    public void Restart() => BitePlayer = false;

    private float Speed() => nma == null ? 0f : nma.Velocity.Length();
}
