using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Game.World;

/// <summary>
/// An old lamp on bad wiring: a faint restless hum in its brightness, and now and then a stutter of dips
/// when the bulb nearly dies. Light and bulb dim together. Each lamp takes its own seed from the engine's
/// random source when it starts, so a seeded run flickers the same way every time and lamps never pulse
/// in step. Whatever else sets the light's intensity sets the brightness the flicker dips from.
/// </summary>
public sealed class LampFlicker : Component
{
    /// <summary>The darkest a dip goes, as a share of the lamp's brightness: a bulb that nearly goes out, never quite.</summary>
    public const float MinLevel = 0.12f;

    // set with the scene
    public Light? Lamp;
    public MeshRenderer? Bulb;

    /// <summary>Seconds of steady light between stutters, drawn afresh each time from this range.</summary>
    public float MinCalm = 5f;
    public float MaxCalm = 16f;

    /// <summary>Share of brightness the constant hum wobbles by.</summary>
    public float Hum = 0.04f;

    // set by the code
    private SynthRandom random;
    private float calm;
    private int dipsLeft;
    private float dipTimer;
    private float dipLevel;
    private bool inDip;
    private float humPhase;
    private float humRate;
    private float written = float.NaN;
    private float startIntensity;
    private Color bulbEmission;
    private Material? bulbInstance;

    /// <summary>The brightness the flicker works from; taken from the light, and again whenever something else sets it.</summary>
    public float BaseIntensity { get; private set; }

    /// <summary>Share of the base brightness shown now, from <see cref="MinLevel"/> to 1.</summary>
    public float Level { get; private set; } = 1f;

    protected override void Start()
    {
        random = new SynthRandom((uint)Random.Range(1, int.MaxValue));
        calm = random.Range(0.5f, MaxCalm);
        humPhase = random.Next() * 6.283f;
        humRate = random.Range(5f, 9f);
        if (Lamp != null) BaseIntensity = startIntensity = Lamp.Intensity;
    }

    protected override void Update()
    {
        if (Lamp == null) return;
        if (!Lamp.IsActiveAndEnabled)
        {
            // A lamp with its light switched off has a dark bulb too.
            ShowBulb(0f);
            return;
        }
        if (Lamp.Intensity != written) BaseIntensity = Lamp.Intensity;
        float dt = Time.DeltaTime;
        if (dt > 0f) Level = Advance(dt);
        written = BaseIntensity * Level;
        Lamp.Intensity = written;
        ShowBulb(startIntensity > 0f ? written / startIntensity : Level);
    }

    private float Advance(float dt)
    {
        humPhase += dt * humRate;
        if (humPhase > 6.283f) humPhase -= 6.283f;
        float hum = 1f - Hum * (0.5f + 0.5f * MathF.Sin(humPhase) * MathF.Sin(humPhase * 0.37f + 1.1f));

        if (dipsLeft == 0)
        {
            calm -= dt;
            if (calm > 0f) return Math.Clamp(hum, MinLevel, 1f);
            dipsLeft = 1 + (int)(random.Next() * 5f);
            inDip = false;
            dipTimer = 0f;
        }
        dipTimer -= dt;
        if (dipTimer <= 0f)
        {
            inDip = !inDip;
            if (inDip)
            {
                dipLevel = random.Range(MinLevel, 0.7f);
                dipTimer = random.Range(0.03f, 0.16f);
            }
            else
            {
                dipTimer = random.Range(0.04f, 0.25f);
                if (--dipsLeft == 0) calm = random.Range(MinCalm, MaxCalm);
            }
        }
        return Math.Clamp(inDip ? dipLevel * hum : hum, MinLevel, 1f);
    }

    private void ShowBulb(float share)
    {
        if (Bulb == null) return;
        if (bulbInstance == null || !ReferenceEquals(Bulb.SharedMaterial, bulbInstance))
        {
            // A new bulb material (a dead bulb, a brighter one) brings the glow the flicker dims from.
            bulbEmission = Bulb.SharedMaterial.EmissionColor;
            bulbInstance = Bulb.Material;
        }
        var emission = bulbEmission.Scaled(Math.Max(0f, share));
        if (bulbInstance.EmissionColor != emission) bulbInstance.EmissionColor = emission;
    }
}
