using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Audio;

namespace Wakehouse.Game;

/// <summary>A door, drawer, vent or wardrobe door that opens and closes, unless it is locked.</summary>
public sealed class OpenObject : Component
{
    // set with the scene
    public bool isOpen;
    public OpenType type;
    public bool isLocked;

    // set by the code
    public Animator? animator;
    public AudioSource? audioSource;
    public SoundClip? audioClip;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>();
    }

    /// <summary>Opens or closes; a locked one stays as it is and only sounds.</summary>
    public void ChangeState()
    {
        if (!isLocked)
        {
            isOpen = !isOpen;
            animator?.SetBool("open", isOpen);
        }
        audioClip = Resources.Load<SoundClip>(ClipName());
        if (audioClip != null) audioSource?.PlayOneShot(audioClip);
    }

    private string ClipName() => type switch
    {
        OpenType.doorType => isLocked ? GameSounds.LockedDoor : isOpen ? GameSounds.DoorOpen : GameSounds.DoorClose,
        OpenType.drawerType => isOpen ? GameSounds.DrawerOpen : GameSounds.DrawerClose,
        OpenType.ventType => GameSounds.GrillOpen,
        _ => GameSounds.WardrobeDoor,
    };
}
