using System.Numerics;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Scene;

/// <summary>The day counter in the top left corner of the play screen, on the controls' canvas so it comes and goes with them.</summary>
public static class DayCounterBuilder
{
    public static DayCounter Build(GameHost host, SceneObject controlsCanvas)
    {
        var text = UiKit.Plain(host, controlsCanvas, "DayCounter", "", 40, new(420, 60), Vector2.Zero, UiKit.TextColor, TextAlignment.Left);
        text.RectTransform!.Place(new(0, 0), new(0, 0), new(40, 26), new(420, 60));
        var counter = text.SceneObject.AddComponent<DayCounter>();
        counter.text = text;
        // Under the day: a line that says so while progress cannot be saved.
        var cannotSave = UiKit.Plain(host, controlsCanvas, "CannotSave", "", 28, new(1200, 40), Vector2.Zero, UiKit.Accent, TextAlignment.Left);
        cannotSave.RectTransform!.Place(new(0, 0), new(0, 0), new(40, 86), new(1200, 40));
        cannotSave.SceneObject.AddComponent<SaveWarning>();
        return counter;
    }
}
