using Wakehouse.Engine;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Tests;

public class MenuWidgetTests
{
    [Fact]
    public void The_version_line_follows_a_language_change_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var obj = host.CreateObject("Version");
        var text = obj.AddComponent<Text>();
        obj.AddComponent<Version>();
        var settings = host.CreateObject("Settings").AddComponent<SettingsUI>();
        host.Localization.SetLanguage("en");
        host.Step();
        Assert.Equal("Version " + Version.Application, text.Content);

        settings.ChangeLanguage("Spanish");
        host.Step();
        Assert.Equal("Versión " + Version.Application, text.Content);
        Assert.Equal("0.1.0", Version.Application);
    }

    [Fact]
    public void The_busy_indicator_turns_counter_clockwise_on_game_time()
    {
        using var host = new HeadlessHost();
        var obj = host.CreateObject("Spinner");
        var rect = obj.AddComponent<RectTransform>();
        obj.AddComponent<LoadingCircle>();
        host.Step(2);
        float before = rect.Rotation;
        host.Step();
        Assert.Equal(-200f / 60f, rect.Rotation - before, 3);

        host.Time.TimeScale = 0;
        before = rect.Rotation;
        host.Step(10);
        Assert.Equal(before, rect.Rotation);
    }
}
