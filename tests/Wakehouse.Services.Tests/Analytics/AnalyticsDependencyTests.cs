/*
 * Checks what the dependency check of JsonLinesAnalytics answers when the folder can be made, when
 * a file has its path, and when the log file cannot be written. Each test works under its own root
 * folder, made in the constructor and deleted with its contents in Dispose. The last test goes
 * through FirebaseManager, which turns a bad status into a logged error and a cleared flag.
 */
using Wakehouse.Engine;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Run;
using Wakehouse.Services.Analytics;

namespace Wakehouse.Services.Tests;

public sealed class AnalyticsDependencyTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "wakehouse-deps-" + Guid.NewGuid().ToString("N"));

    public AnalyticsDependencyTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public async Task A_missing_folder_is_made_and_the_service_is_available()
    {
        // Two levels are missing, so the parent has to be made as well.
        var folder = Path.Combine(root, "not", "yet");
        var status = await new JsonLinesAnalytics(folder).CheckAndFixDependenciesAsync();
        Assert.Equal(AnalyticsDependencyStatus.Available, status);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public async Task A_folder_that_is_a_file_cannot_be_made()
    {
        var folder = Path.Combine(root, "taken");
        File.WriteAllText(folder, "a file where the folder should be");
        Assert.Equal(AnalyticsDependencyStatus.UnavailableNoFolder, await new JsonLinesAnalytics(folder).CheckAndFixDependenciesAsync());
        Assert.Equal("a file where the folder should be", File.ReadAllText(folder));
    }

    [Fact]
    public async Task A_place_that_cannot_be_written_is_named_in_the_start_up_error()
    {
        var analytics = new JsonLinesAnalytics(root);
        // Even root cannot append to a directory, so this holds however the tests are run.
        Directory.CreateDirectory(analytics.FilePath);
        using var host = new HeadlessHost();
        // The flag starts as true, so finding it false later shows that the failed check cleared
        // it.
        var run = new RunState { isFirebaseActive = true }.Install(host);
        new GamePlatform { Analytics = analytics }.Install(host);
        var manager = host.CreateObject("FirebaseManager").AddComponent<FirebaseManager>();
        host.Step();
        // The check is a task that may outlast the step; the limit turns a hang into a failure.
        await manager.DependencyCheck!.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.False(run.isFirebaseActive);
        Assert.Equal([new LogLine(LogLevel.Error, "Could not resolve all Firebase dependencies: UnavailableNotWritable")], host.Log.Lines);
    }
}
