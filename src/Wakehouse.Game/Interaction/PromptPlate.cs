using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Interaction;

/// <summary>
/// The dark plate behind what the hand offers, as wide as the words: pale letters alone vanish over a lit
/// tiled floor, dark ones against a wall at night. It follows the label whoever writes it, and is measured
/// again only when the words change. It never switches itself on or off, so it comes and goes with the label
/// when the finger controls are hidden.
/// </summary>
[ExecutionOrder(20)] // after the hand has written this frame's offer
public sealed class PromptPlate : Component
{
    public static readonly Color PlateColor = new(0.02f, 0.02f, 0.03f, 0.72f);

    // set with the scene
    public Text? label;
    public Image? plate;
    public float padding = 36f;

    // set by the code
    private readonly PlateFit fit = new();

    protected override void Update()
    {
        if (label == null || plate == null || !fit.Fit(Host.UI, label, plate, padding)) return;
        // an empty plate goes clear rather than off: whatever hides the controls switches their pictures off and on
        plate.Color = label.Chars.IsEmpty ? Color.Clear : PlateColor;
    }
}
