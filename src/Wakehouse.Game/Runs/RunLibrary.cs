using System.Globalization;

namespace Wakehouse.Game.Runs;

/// <summary>
/// The data folder's `runs/`: every recorded run as a file of its own. The last <see cref="KeptRecent"/> runs
/// stay, and every won run that was the player's fastest at its level when it was played stays for good
/// (its name begins with "best-"). Older runs beyond the last ones are removed as new ones come; nothing else in
/// the folder is touched, and a file that is not a run is never read as one.
/// </summary>
public sealed class RunLibrary(string folder, Log log)
{
    public const string FolderName = "runs";
    public const string Extension = ".wkrun";
    public const int KeptRecent = 20;
    private const string BestPrefix = "best-";
    private const string RunPrefix = "run-";

    public string Folder { get; } = folder;

    public static RunLibrary In(string dataDirectory, Log log) => new(Path.Combine(dataDirectory, FolderName), log);

    /// <summary>Writes the run and removes the oldest ordinary runs past the last 20; the file's path, or null when it could not be written.</summary>
    public string? Keep(RunFile run, byte[]? bytes = null)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            bool best = run.Outcome == RunOutcome.Won && IsPersonalBest(run);
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            string name = (best ? BestPrefix : RunPrefix) + stamp + "-" + RunResult.OutcomeName(run.Outcome) + Extension;
            string path = Path.Combine(Folder, name);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, Path.GetFileNameWithoutExtension(name) + "-" + n + Extension);
            DataFolder.WriteAtomically(path, bytes ?? run.ToBytes());
            Prune();
            log.Info($"run kept: {Path.GetFileName(path)}");
            return path;
        }
        catch (IOException e)
        {
            log.Error($"The run could not be kept: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            log.Error($"The run could not be kept: {e.Message}");
        }
        return null;
    }

    /// <summary>The run files, newest first.</summary>
    public IReadOnlyList<string> Files()
    {
        if (!Directory.Exists(Folder)) return [];
        var files = Directory.GetFiles(Folder, "*" + Extension).Where(f => !IsLink(f)).ToList();
        files.Sort((a, b) => string.CompareOrdinal(Stamp(b), Stamp(a)));
        return files;
    }

    private bool IsPersonalBest(RunFile run)
    {
        foreach (var file in Directory.GetFiles(Folder, BestPrefix + "*" + Extension))
        {
            try
            {
                var other = RunFile.Load(file);
                if (other.Level == run.Level && other.Outcome == RunOutcome.Won && other.EscapeSeconds <= run.EscapeSeconds) return false;
            }
            catch (RunFileException e)
            {
                log.Info($"{Path.GetFileName(file)} is not read as a best: {e.Message}");
            }
        }
        return true;
    }

    private void Prune()
    {
        var ordinary = Directory.GetFiles(Folder, RunPrefix + "*" + Extension).Where(f => !IsLink(f)).ToList();
        ordinary.Sort((a, b) => string.CompareOrdinal(Stamp(b), Stamp(a)));
        int kept = 0;
        foreach (var f in ordinary)
        {
            if (++kept <= KeptRecent) continue;
            try { File.Delete(f); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static string Stamp(string path)
    {
        string name = Path.GetFileName(path);
        return name.StartsWith(BestPrefix, StringComparison.Ordinal) ? name[BestPrefix.Length..] : name.StartsWith(RunPrefix, StringComparison.Ordinal) ? name[RunPrefix.Length..] : name;
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (IOException) { return true; }
    }
}
