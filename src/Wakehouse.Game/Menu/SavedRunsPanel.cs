using System.Globalization;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Runs;
using Wakehouse.Game.Progress;

namespace Wakehouse.Game.Menu;

/// <summary>
/// The menu's list of saved runs, newest first: when, the level, how it ended, the time, and whether it was a best.
/// Choosing one plays it in the window. A file that is not a whole run is listed as such, and choosing it says why
/// it cannot be played; nothing in the folder is changed.
/// </summary>
public sealed class SavedRunsPanel : Component
{
    public const int Rows = 8;

    // set with the scene
    public Button?[] rows = new Button?[Rows];
    public Text?[] labels = new Text?[Rows];
    public Text? message;

    private readonly string?[] files = new string?[Rows];

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var library = RunRecording.For(Host)?.Library;
        var list = library?.Files() ?? [];
        for (int i = 0; i < Rows; i++)
        {
            files[i] = i < list.Count ? list[i] : null;
            rows[i]?.SceneObject.SetActive(files[i] != null);
            if (files[i] is string file && labels[i] is { } label) label.Content = Describe(file);
        }
        if (message != null) message.Content = list.Count == 0 ? Localization.Translate(ReplayTexts.NoRuns) : "";
    }

    /// <summary>Plays the row's run in the window; a run that cannot be read says why.</summary>
    public void Watch(int row)
    {
        if ((uint)row >= Rows || files[row] is not string file) return;
        try
        {
            var run = RunFile.Load(file);
            RunRecording.For(Host)?.RequestWatch(run);
            SceneObject.SetActive(false);
        }
        catch (RunFileException e)
        {
            Log.Info($"{Path.GetFileName(file)} cannot be played: {e.Message}");
            if (message != null) message.Content = Localization.Translate(ReplayTexts.Refused) + " " + e.Message;
        }
    }

    public void Close() => SceneObject.SetActive(false);

    private string Describe(string file)
    {
        string when;
        try { when = File.GetLastWriteTime(file).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture); }
        catch (IOException) { when = ""; }
        try
        {
            var run = RunFile.Load(file);
            string outcome = Localization.Translate(run.Outcome switch
            {
                RunOutcome.Won => ReplayTexts.Won,
                RunOutcome.Lost => ReplayTexts.Lost,
                _ => ReplayTexts.Unfinished,
            });
            string time = run.Outcome == RunOutcome.Won ? "  " + LeaderboardRow.FormatTime(run.EscapeSeconds) : "";
            string best = Path.GetFileName(file).StartsWith("best-", StringComparison.Ordinal) ? "   " + Localization.Translate(ReplayTexts.Best) : "";
            return $"{when}   {WinPanelData.LevelName(run.Level)}   {outcome}{time}{best}";
        }
        catch (RunFileException)
        {
            return $"{when}   {Path.GetFileName(file)}   \u2014";
        }
    }
}
