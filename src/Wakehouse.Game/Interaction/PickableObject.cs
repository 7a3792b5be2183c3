using System.Numerics;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Physics;
using Wakehouse.Game.Audio;

namespace Wakehouse.Game.Interaction;

/// <summary>
/// Something the player can carry: its name for the pick-up label, its type (which fixture it solves and
/// how it sounds when it lands), and how it sits in the hand.
/// </summary>
public sealed class PickableObject : Component
{
    /// <summary>Impacts are heard at full volume from this closing speed; faster ones are louder still.</summary>
    public const float FullVolumeSpeed = 15f;

    // set with the scene
    public string itemName = "";
    public int itemTypeID;
    public Vector3 pickedPosition;
    public Quaternion pickedRotation = Quaternion.Identity;
    public AudioSource? audioSource;
    public SceneObject? particle;
    public bool consumable;
    /// <summary>The landing sound when the item has one of its own; else its type id chooses.</summary>
    public string? impactClip;

    // set by the code
    public SoundClip? audioClip;

    protected override void Start() => audioClip = Resources.Load<SoundClip>(impactClip ?? ImpactClip(itemTypeID));

    protected override void OnCollisionEnter(Collision collision)
    {
        if (audioSource == null) return;
        audioSource.PlayOneShot(audioClip, collision.RelativeVelocity.Length() / FullVolumeSpeed);
    }

    /// <summary>Shows the item's highlight while it lies in the world and hides it while it is carried.</summary>
    public void HideShowParticle()
    {
        if (particle.Exists()) particle!.SetActive(!particle!.ActiveSelf);
    }

    public static string ImpactClip(int itemTypeID) => itemTypeID switch
    {
        0 => GameSounds.TapeDrop,
        1 => GameSounds.BookDrop,
        2 => GameSounds.MetalBarDrop,
        3 => GameSounds.KeyDrop,
        4 => GameSounds.Plank,
        _ => GameSounds.BottleDrop,
    };
}
