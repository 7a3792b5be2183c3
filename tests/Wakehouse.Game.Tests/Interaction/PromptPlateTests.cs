/*
 * Checks that a PromptPlate sizes its image to the measured words of its label, and that an empty
 * label leaves the image fully transparent. The single test wires label, image and component by
 * hand on a headless host. It then changes the words one way after another and steps the host
 * before each reading.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.Tests;

public class PromptPlateTests
{
    [Fact]
    public void ThePlateIsAsWideAsWhatTheHandOffersAndGoesWithIt()
    {
        using var host = TestHost.New();
        var canvas = host.CreateObject("Controls");
        canvas.AddComponent<Canvas>();
        var plateObj = host.CreateObject("PromptPlate", canvas);
        // The plate starts 700 wide, so one that did not follow its label would fail the first
        // width check.
        plateObj.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(700, 64));
        var words = Words(host, plateObj);
        var fit = plateObj.AddComponent<PromptPlate>();
        fit.label = words;
        fit.plate = plateObj.AddComponent<Image>();

        float Width() => fit.plate.RectTransform!.SizeDelta.X;
        // Measures with the host's own text measure and the label's font size, so the expected
        // width holds for whichever font is loaded.
        float Measured(string s) => host.UI.MeasureText(s, words.FontSize) + fit.padding;

        words.Content = "Open / Close";
        host.Step();
        Assert.Equal(PromptPlate.PlateColor, fit.plate.Color);
        Assert.Equal(Measured("Open / Close"), Width(), 2);

        // written in place, as a label that names its key is
        words.SetContent("[E] Pick up Electrical tape");
        host.Step();
        Assert.Equal(Measured("[E] Pick up Electrical tape"), Width(), 2);

        words.Content = "";
        host.Step();
        Assert.Equal(0f, fit.plate.Color.A);

        // the finger controls hidden on a desktop: their pictures are off, and new words do not bring the plate back
        fit.plate.Enabled = false;
        // Words arrive while the image is disabled; the plate may restyle it but must leave
        // Enabled as it was.
        words.Content = "Tap";
        host.Step();
        Assert.False(fit.plate.Enabled, "the plate shows by itself where the hidden hand button is");
    }

    private static Text Words(HeadlessHost host, SceneObject parent)
    {
        var obj = host.CreateObject("Label", parent);
        obj.AddComponent<RectTransform>().Center(new Vector2(700, 64));
        var text = obj.AddComponent<Text>();
        text.FontSize = 40;
        return text;
    }
}
