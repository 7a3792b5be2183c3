using Wakehouse.Engine.Audio;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Audio;

/// <summary>
/// The sound under everything: wind round the house and the house settling. Indoors the walls take the
/// wind down and the creaks carry; out on the porch or the fire escape the wind is all there is. The mix
/// glides between the two on real time, like the sounds themselves, so a pause does not freeze it half-way.
/// </summary>
public sealed class AmbientBed : Component
{
    public const float WindIndoors = 0.22f;
    public const float WindOutdoors = 0.6f;
    public const float CreaksIndoors = 0.4f;
    public const float CreaksOutdoors = 0.08f;

    /// <summary>Seconds the mix takes to move most of the way to the other side of a door.</summary>
    private const float Glide = 0.8f;

    // set with the scene
    public AudioSource? Wind;
    public AudioSource? Creaks;
    public RoomArea[] OutdoorAreas = [];

    /// <summary>Whether the listener stood outside the walls at the last frame.</summary>
    public bool ListenerOutdoors { get; private set; }

    protected override void Start()
    {
        ListenerOutdoors = IsOutdoors();
        Begin(Wind, ListenerOutdoors ? WindOutdoors : WindIndoors);
        Begin(Creaks, ListenerOutdoors ? CreaksOutdoors : CreaksIndoors);
    }

    protected override void Update()
    {
        ListenerOutdoors = IsOutdoors();
        float k = 1f - MathF.Exp(-Time.UnscaledDeltaTime * 3f / Glide);
        Approach(Wind, ListenerOutdoors ? WindOutdoors : WindIndoors, k);
        Approach(Creaks, ListenerOutdoors ? CreaksOutdoors : CreaksIndoors, k);
    }

    private bool IsOutdoors()
    {
        var camera = Host.Rendering.ActiveCamera;
        if (camera == null) return false;
        var p = camera.Transform.Position;
        for (int i = 0; i < OutdoorAreas.Length; i++)
            if (OutdoorAreas[i].Contains(p)) return true;
        return false;
    }

    private static void Begin(AudioSource? source, float volume)
    {
        if (source == null) return;
        source.Volume = volume;
        source.Loop = true;
        source.Spatial = false;
        if (!source.IsPlaying) source.Play();
    }

    private static void Approach(AudioSource? source, float target, float k)
    {
        if (source == null) return;
        source.Volume += (target - source.Volume) * k;
    }
}
