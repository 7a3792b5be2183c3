using System.Numerics;
using Wakehouse.Engine.UI;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Menu;

namespace Wakehouse.Game.World;

/// <summary>The day counter in the top left corner of the play screen, on the controls' canvas so it comes and goes with them.</summary>
public static class DayCounterBuilder
{
    public static DayCounter Build(GameHost host, SceneObject controlsCanvas)
    {
        var text = Widgets.Plain(host, controlsCanvas, "DayCounter", "", 40, new(420, 60), Vector2.Zero, Widgets.TextColor, TextAlignment.Left);
        text.RectTransform!.Place(new(0, 0), new(0, 0), new(40, 26), new(420, 60));
        var counter = text.SceneObject.AddComponent<DayCounter>();
        counter.text = text;
        // Under the day: a line that says so while progress cannot be saved.
        var cannotSave = Widgets.Plain(host, controlsCanvas, "CannotSave", "", 28, new(1200, 40), Vector2.Zero, Widgets.Accent, TextAlignment.Left);
        cannotSave.RectTransform!.Place(new(0, 0), new(0, 0), new(40, 86), new(1200, 40));
        cannotSave.SceneObject.AddComponent<SaveWarning>();
        return counter;
    }
}
