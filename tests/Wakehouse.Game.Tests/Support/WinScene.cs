/*
 * Sets up a run timer and a hidden win page on a headless host with a fake backend and analytics.
 * A test calls Play to let game time pass, then Win to name the exit and show the page, and reads
 * the page's texts through Line.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Tests;

/// <summary>The run timer on the in-game display and a win page that is not shown yet.</summary>
internal sealed class WinScene : IDisposable
{
    public const string Password = "StoredPassword1234567890";

    public HeadlessHost Host { get; } = TestHost.New();
    public FakeBackend Backend { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public SceneObject Hud { get; }
    public VekTimer Timer { get; }
    public SceneObject Page { get; }
    public WinPanelData Panel { get; }

    public WinScene(Action<SettingsStore>? settings = null)
    {
        // Allows long frames, since Play steps up to 30 seconds at once.
        Host.Time.MaximumDeltaTime = 3600f;
        Host.Settings.SetString(SettingsKeys.UserId, "Player1403271234567");
        // Runs after the user id is set, so a test can replace it.
        settings?.Invoke(Host.Settings);
        var platform = Host.Platform();
        platform.Analytics = Analytics;
        platform.Backend = Backend;
        platform.Secrets.Set(PlayerProfile.PasswordEntry, Password);
        Backend.MainThread = Host.MainThread;

        Hud = Host.CreateObject("Hud");
        var timerObj = Host.CreateObject("Timer", Hud);
        timerObj.AddComponent(new Text { Content = "Time" });
        Timer = timerObj.AddComponent<VekTimer>();

        Page = Host.CreateObject("WinPage");
        Page.SetActive(false);
        Panel = Page.AddComponent(new WinPanelData
        {
            timer = Timer,
            difficulty = Host.CreateObject("Difficulty", Page).AddComponent<Text>(),
            escapeDoor = Host.CreateObject("EscapeDoor", Page).AddComponent<Text>(),
            escapeTime = Host.CreateObject("EscapeTime", Page).AddComponent<Text>(),
        });
    }

    public void Play(float seconds)
    {
        // The float overload is one frame of that many seconds: Play(75) makes frames of 30, 30
        // and 15, and Play(60) leaves no remainder to step.
        for (; seconds >= 30f; seconds -= 30f) Host.Step(30f);
        if (seconds > 0) Host.Step(seconds);
    }

    /// <summary>The win sequence shows the page; its answers from the backend come in the frames after.</summary>
    public void Win(string exit = "Red Door")
    {
        // Set before the page is shown, so the exit is known when the panel becomes active.
        Host.Run().exitDoor = exit;
        Page.SetActive(true);
        Host.Step(3);
    }

    public string Line(Text? t) => t!.Content;

    public void Dispose()
    {
        Host.Dispose();
    }
}
