using Wakehouse.Game.Platform;

namespace Wakehouse.Game.Shared;

/// <summary>
/// The one way the game logs an analytics event. Only building the name and handing it to the service are
/// guarded: a failure becomes one plain log line and the caller goes on as if the event had been logged.
/// Nothing is retried, queued or shown to the player.
/// </summary>
public static class GameAnalytics
{
    public static void LogEvent(GameHost host, string name) => Guarded(host, name, null, 0, SuffixKind.None);

    public static void LogEvent(GameHost host, string name, int suffix) => Guarded(host, name, null, suffix, SuffixKind.Number);

    public static void LogEvent(GameHost host, string name, string? suffix) => Guarded(host, name, suffix, 0, SuffixKind.Text);

    private enum SuffixKind { None, Number, Text }

    private static void Guarded(GameHost host, string name, string? text, int number, SuffixKind kind)
    {
        try
        {
            string full = kind switch
            {
                SuffixKind.Number => name + number.ToString(System.Globalization.CultureInfo.InvariantCulture),
                SuffixKind.Text => name + (text ?? throw new ArgumentNullException(nameof(text), $"the suffix of the event {name} is missing")),
                _ => name,
            };
            var service = host.Services.TryGet<GamePlatform>()?.Analytics ?? throw new InvalidOperationException("the analytics service is not available");
            service.LogEvent(full);
        }
        catch (Exception e)
        {
            host.Log.Info($"Analytics event {name} was not logged: {e.Message}");
        }
    }
}
