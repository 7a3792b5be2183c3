/*
 * Checks the log's two outputs: lines captured in memory, and the file a host writes in its data
 * folder.
 */
namespace Wakehouse.Engine.Tests;

public sealed class LogTests
{
    [Fact]
    public void The_log_captures_plain_and_error_lines_in_order()
    {
        using var log = new Log { WriteToConsole = false, Capture = true };

        log.Info("score posted");
        log.Error("Error receiving leaderboard data!");

        Assert.Equal([new LogLine(LogLevel.Info, "score posted"), new LogLine(LogLevel.Error, "Error receiving leaderboard data!")], log.Lines);
        Assert.Equal(["score posted", "Error receiving leaderboard data!"], log.Messages);
        log.ClearCapture();
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_host_with_a_data_folder_writes_its_log_file_there()
    {
        using var folder = new TempFolder();
        string path;
        using (var host = Hosts.Create(dataDirectory: folder.Path))
        {
            host.Log.Info("FB is logged in");
            host.Log.Error("Missing player Camera");
            // The path is taken while the host lives, but the file is read only after the inner
            // using has disposed the host.
            path = host.Log.FilePath!;
        }

        Assert.Equal(folder.File("wakehouse.log"), path);
        var lines = File.ReadAllLines(path);
        // Only the line ends are compared, counted from the back, so a prefix or earlier host
        // lines do not matter.
        Assert.EndsWith(" INFO  FB is logged in", lines[^2]);
        Assert.EndsWith(" ERROR Missing player Camera", lines[^1]);
    }
}
