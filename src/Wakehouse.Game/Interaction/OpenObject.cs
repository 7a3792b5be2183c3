using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Navigation;
using Wakehouse.Game.Audio;

namespace Wakehouse.Game.Interaction;

/// <summary>
/// A door, drawer, vent grill or wardrobe door that the hand (and an enemy) opens and closes. A locked
/// one only rattles. Where the openable stands in a closable stretch of the navigation mesh, that
/// stretch is open exactly while the openable is.
/// </summary>
public sealed class OpenObject : Component
{
    public const string OpenParameter = "open";

    // set with the scene
    public bool isOpen;
    public OpenType type;
    public bool isLocked;

    // set by the code
    public Animator? animator;
    public AudioSource? audioSource;
    public SoundClip? audioClip;

    private NavigationArea? passage;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>();
        passage = GetComponent<NavigationArea>();
        if (passage != null) passage.Open = isOpen;
    }

    public void ChangeState()
    {
        if (!isLocked)
        {
            isOpen = !isOpen;
            animator?.SetBool(OpenParameter, isOpen);
            if (passage != null) passage.Open = isOpen;
        }
        audioClip = Resources.Load<SoundClip>(ClipName());
        audioSource?.PlayOneShot(audioClip);
    }

    private string ClipName() => type switch
    {
        OpenType.doorType => isLocked ? GameSounds.LockedDoor : isOpen ? GameSounds.DoorOpen : GameSounds.DoorClose,
        OpenType.drawerType => isOpen ? GameSounds.DrawerOpen : GameSounds.DrawerClose,
        OpenType.ventType => GameSounds.GrillOpen,
        _ => GameSounds.WardrobeDoor,
    };
}
