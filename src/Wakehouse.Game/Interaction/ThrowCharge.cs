using System.Numerics;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Interaction;

/// <summary>
/// The drop key held down: a short tap lets the carried item go gently in front, as the drop button does; held
/// longer, it winds up a throw along the crosshair, stronger the longer it is held up to full, shown by a small
/// bar under the crosshair, and thrown when the key comes up.
/// </summary>
public sealed class ThrowCharge : Component
{
    /// <summary>Held no longer than this, the key is a tap: a drop.</summary>
    public const float TapSeconds = 0.25f;

    /// <summary>Held this long, the throw is at full strength.</summary>
    public const float FullSeconds = 1.1f;

    // set with the scene
    public PlayerHand? hand;
    public Button? dropButton;
    public SceneObject? bar;
    public RectTransform? fill;
    public float fillWidth = 150f;

    // set by the code
    private bool charging;
    private float heldFor;

    /// <summary>How strong a throw let go now would be, 0 to 1.</summary>
    public float Strength => Math.Clamp((heldFor - TapSeconds) / (FullSeconds - TapSeconds), 0f, 1f);

    public bool IsCharging => charging;

    /// <summary>Held past a tap: letting go now throws rather than drops.</summary>
    public bool IsWindingUp => charging && heldFor >= TapSeconds;

    protected override void Start() => ShowBar(false);

    protected override void OnDisable()
    {
        charging = false;
        ShowBar(false);
    }

    /// <summary>Whether the drop key is down this frame; told every frame by the keys.</summary>
    public void Hold(bool down)
    {
        if (Time.TimeScale <= 0f) return;
        bool carrying = hand != null && hand.isHandFull;
        if (charging && !carrying)
        {
            // used up on a fixture, or taken by a bite while winding up: there is nothing left to throw
            charging = false;
            ShowBar(false);
            return;
        }
        if (down)
        {
            if (!charging)
            {
                if (!carrying || dropButton == null || !dropButton.IsActiveAndEnabled) return;
                charging = true;
                heldFor = 0f;
                return;
            }
            heldFor += Time.DeltaTime;
            ShowBar(heldFor >= TapSeconds);
            if (fill != null) fill.SizeDelta = new Vector2(fillWidth * Strength, fill.SizeDelta.Y);
            return;
        }
        if (!charging) return;
        charging = false;
        ShowBar(false);
        if (heldFor < TapSeconds) dropButton?.Press();
        else hand!.ThrowObject(Strength);
    }

    private void ShowBar(bool shown)
    {
        if (bar != null && bar.ActiveSelf != shown) bar.SetActive(shown);
    }
}
