using System.Numerics;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Guidance;

/// <summary>
/// Lays out one of the tutorial's panels from its texts: the heading, the instruction under it and the
/// button under that, each as tall as its wrapped lines, and the panel as tall as all of them. A language
/// or a font with longer lines makes the panel grow upwards from its bottom edge, never a text run into
/// the next one.
/// </summary>
public sealed class TutorialPanel : Component
{
    public const float Padding = 28f;
    public const float Gap = 14f;
    public const float ButtonGap = 22f;

    // set with the scene
    public Text? Heading;
    public Text? Body;
    public RectTransform? Button;

    // set by the code
    private float fittedHeading = -1f;
    private float fittedBody = -1f;
    private bool linesStale;

    protected override void OnEnable() => linesStale = true;

    protected override void Update()
    {
        // a panel that has just come has not had its lines broken yet: break them now, so its first frame is laid out
        if (linesStale)
        {
            linesStale = false;
            Host.UI.Layout();
        }
        Fit();
    }

    private void Fit()
    {
        var panel = GetComponent<RectTransform>();
        if (panel == null || Heading?.RectTransform == null || Body?.RectTransform == null) return;
        float heading = Heading.PreferredHeight, body = Body.PreferredHeight;
        if (heading == fittedHeading && body == fittedBody) return;
        fittedHeading = heading;
        fittedBody = body;

        float width = panel.SizeDelta.X - 2 * Padding;
        float y = Padding;
        Place(Heading.RectTransform, y, width, heading);
        y += heading + Gap;
        Place(Body.RectTransform, y, width, body);
        y += body;
        if (Button != null)
        {
            y += ButtonGap;
            Place(Button, y, Button.SizeDelta.X, Button.SizeDelta.Y);
            y += Button.SizeDelta.Y;
        }
        panel.SizeDelta = new Vector2(panel.SizeDelta.X, y + Padding);
    }

    private static void Place(RectTransform rect, float top, float width, float height) =>
        rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(width, height));
}
