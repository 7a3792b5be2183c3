using System.Numerics;
using Wakehouse.Backend.Wire;
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Run;
using Wakehouse.Game.Shared;
using Wakehouse.Services;
using Wakehouse.Services.Backend.Http;

namespace Wakehouse.Server.Tests;

public sealed class LeaderboardPanelTests
{
    private const string SceneName = "leaderboard-over-the-server";

    [Fact]
    public async Task The_menus_board_lists_three_players_times_from_the_server_fastest_first()
    {
        await using var live = await LiveServer.StartAsync();
        using var host = new HeadlessHost();
        var run = new RunState().Install(host);
        host.Settings.SetInt(SettingsKeys.AcceptedTos, 1);
        using var device = new HttpGameBackendClient(live.Address, host.MainThread);
        new GamePlatform { Backend = device }.Install(host);

        foreach (var (name, seconds) in new[] { ("Ana_Runner", 300), ("Ben_Runner", 120), ("Cy_Runner", 3725) })
        {
            using var player = new HttpGameBackendClient(live.Address, host.MainThread);
            Answer.Result<RegisterResult>(host, (ok, fail) => player.RegisterUser(
                new RegisterUserRequest { TitleId = player.TitleId, UserName = name, DisplayName = name, Password = LiveServer.Password }, ok, fail));
            Answer.Result<StatisticsUpdateResult>(host, (ok, fail) => player.UpdatePlayerStatistics(new StatisticsUpdateRequest
            {
                Statistics =
                [
                    new StatisticUpdate { StatisticName = LeaderboardStatistics.MonthlyRed, Value = seconds },
                    new StatisticUpdate { StatisticName = LeaderboardStatistics.DailyRed, Value = seconds },
                ],
            }, ok, fail));
        }

        host.RegisterScene(SceneName, Build);
        host.LoadScene(SceneName);
        host.Step();
        // The device's own account is made by the profile on this first launch and registered by the visit.
        host.Find(GameDayLoop.MenuCanvasName)!.GetComponent<InitGameScript>()!.ShowLeaderboard();

        var board = run.thisObject!;
        IReadOnlyList<(string, string, string)> Rows() => board.leaderboardContent!.Children
            .Where(r => !r.IsDestroyed)
            .Select(r => r.GetComponent<LeaderboardRow>()!)
            .Select(r => (r.position!.Content, r.username!.Content, r.time!.Content))
            .ToArray();
        Assert.True(Answer.Until(host, () => Rows().Count == 3), "the board shows " + string.Join(", ", Rows()));

        Assert.Equal([("1", "Ben_Runner", "00:02:00"), ("2", "Ana_Runner", "00:05:00"), ("3", "Cy_Runner", "01:02:05")], Rows());
        Assert.True(device.IsClientLoggedIn());
        Assert.True(host.Settings.HasKey(SettingsKeys.PlayerFabId));
        Assert.False(board.loadingIcon!.ActiveSelf);
        Assert.False(board.loginPanel!.ActiveSelf);
    }

    /// <summary>The menu's canvas with the profile, the leaderboard panel, its row template and the login panel.</summary>
    private static void Build(GameHost host)
    {
        host.CreateObject("PlayerProfile").AddComponent<PlayerProfile>();
        var canvas = host.CreateObject(GameDayLoop.MenuCanvasName);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var menu = canvas.AddComponent<InitGameScript>();

        SceneObject Part(SceneObject parent, string name, bool active)
        {
            var p = host.CreateObject(name, parent);
            p.AddComponent<RectTransform>().Stretch();
            p.SetActive(active);
            return p;
        }

        menu.MainMenuPanel = Part(canvas, "MainMenuPanel", true);
        menu.LoginPanel = Part(canvas, "LoginPanel", false);
        menu.LeaderboardPanel = Part(canvas, "LeaderboardPanel", false);
        var board = menu.LeaderboardPanel.AddComponent<Leaderboard>();
        board.leaderboardContent = Part(menu.LeaderboardPanel, "LeaderboardContent", true);
        board.leaderboardContent.AddComponent<VerticalLayoutGroup>();
        board.loadingIcon = Part(menu.LeaderboardPanel, "LoadingIcon", false);
        board.noScoreAvailable = Part(menu.LeaderboardPanel, "NoScoreAvailable", false);
        board.loginPanel = menu.LoginPanel;
        host.Resources.Register(Leaderboard.RowTemplate, new SceneTemplate(Leaderboard.RowTemplate, h =>
        {
            var row = h.CreateObject("RankLine");
            row.AddComponent<RectTransform>();
            row.Transform.LocalScale = new Vector3(0.5f);
            var data = row.AddComponent<LeaderboardRow>();
            data.position = Part(row, "Position", true).AddComponent<Text>();
            data.username = Part(row, "UserName", true).AddComponent<Text>();
            data.time = Part(row, "Time", true).AddComponent<Text>();
            return row;
        }));
    }
}
