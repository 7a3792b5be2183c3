/*
 * Steps a headless host to check three small widgets: the version line, the warning shown while
 * saves fail, and the turning busy indicator. Each test puts its widget on a bare object next to
 * the component it drives, changes the language, a setting or the clock, then steps the host
 * before reading the result, because the widgets catch up in a frame. The save test works in a
 * real temporary folder, which is deleted even when an assertion fails.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Menu;

namespace Wakehouse.Game.Tests;

public class MenuWidgetTests
{
    [Fact]
    public void The_version_line_follows_a_language_change_in_the_next_frame()
    {
        using var host = TestHost.New();
        var obj = host.CreateObject("Version");
        var text = obj.AddComponent<Text>();
        obj.AddComponent<Wakehouse.Game.Menu.Version>();
        var settings = host.CreateObject("Settings").AddComponent<SettingsUI>();
        host.Localization.SetLanguage("en");
        host.Step();
        Assert.Equal("Version " + Wakehouse.Game.Menu.Version.Application, text.Content);

        settings.ChangeLanguage("Spanish");
        host.Step();
        Assert.Equal("Versión " + Wakehouse.Game.Menu.Version.Application, text.Content);
        Assert.Equal("0.1.0", Wakehouse.Game.Menu.Version.Application);
    }

    [Fact]
    public void A_line_says_progress_cannot_be_saved_while_saves_fail_and_goes_when_one_succeeds()
    {
        string folder = Directory.CreateTempSubdirectory("wakehouse-cannot-save-").FullName;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it writes to.
            using var host = TestHost.New(new GameHostOptions { DataDirectory = folder, LogToConsole = false, CaptureLog = true });
            var obj = host.CreateObject("CannotSave");
            var text = obj.AddComponent<Text>();
            obj.AddComponent<SaveWarning>();
            host.Localization.SetLanguage("en");
            host.Settings.SetInt("day", 1);
            host.Step();
            Assert.Equal("", text.Content);

            // A folder where the file should be: every save fails, as on a full disk.
            string file = Path.Combine(folder, SettingsStore.FileName);
            // A folder can take this name only once the file is gone; File.Delete is silent if
            // there is none.
            File.Delete(file);
            // The inner folder keeps the blocking one from being empty, so a plain non-recursive
            // delete cannot clear it away.
            Directory.CreateDirectory(Path.Combine(file, "in-the-way"));
            host.Settings.SetInt("day", 2);
            host.Step();
            Assert.Equal(host.Localization.Translate(SaveWarning.CaptionKey), text.Content);
            Assert.StartsWith("Progress cannot be saved", text.Content);

            Directory.Delete(file, recursive: true);
            host.Settings.SetInt("day", 3);
            host.Step();
            Assert.Equal("", text.Content);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_busy_indicator_turns_counter_clockwise_on_game_time()
    {
        using var host = TestHost.New();
        var obj = host.CreateObject("Spinner");
        var rect = obj.AddComponent<RectTransform>();
        obj.AddComponent<LoadingCircle>();
        host.Step(2);
        float before = rect.Rotation;
        host.Step();
        // One step lasts 1/60 s, so at 200 degrees a second the angle falls by about 3.333;
        // negative is counter-clockwise.
        Assert.Equal(-200f / 60f, rect.Rotation - before, 3);

        host.Time.TimeScale = 0;
        before = rect.Rotation;
        host.Step(10);
        Assert.Equal(before, rect.Rotation);
    }
}
