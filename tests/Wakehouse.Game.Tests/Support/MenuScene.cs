/*
 * Builds a small menu scene in code on a headless host and gives tests short ways to read it. The
 * constructor puts fakes for analytics, advertising and the backend into the platform, lets the
 * caller change settings, then loads the scene and runs one frame. Build creates the objects and
 * wires them to one another by hand. The lookup properties search again on each read, by object
 * name or through the menu, fader and day loop, so they follow the scene's current state.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Guidance;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Player;
using Wakehouse.Game.Progress;

namespace Wakehouse.Game.Tests;

/// <summary>The least game scene the menu and the day cycle need: panels, fader, head, enemies.</summary>
internal sealed class MenuScene : IDisposable
{
    public const string SceneName = "menu-test";

    public HeadlessHost Host { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public FakeAds Ads { get; } = new();
    public FakeBackend Backend { get; } = new();

    /// <summary>
    /// What a component may read has to be in place before LoadScene, so the settings callback runs
    /// on a host that has no scene yet and the fakes go in right after it. A setting changed after
    /// construction comes too late for code that read it in the first frame.
    /// </summary>
    public MenuScene(Action<SettingsStore>? settings = null)
    {
        Host = TestHost.New();
        Backend.MainThread = Host.MainThread;
        settings?.Invoke(Host.Settings);
        var platform = Host.Platform();
        platform.Analytics = Analytics;
        platform.Advertising = Ads;
        platform.Backend = Backend;
        Host.RegisterScene(SceneName, Build);
        Host.LoadScene(SceneName);
        Host.Step();
    }

    public InitGameScript Menu => Host.Find(GameDayLoop.MenuCanvasName)!.GetComponent<InitGameScript>()!;
    /// <summary>
    /// Reads the loop from the run state, not by name; the ! only silences the compiler, so this is
    /// null while instance is unset.
    /// </summary>
    public GameDayLoop Loop => Host.Run().instance!;
    public SceneObject Obj(string name) => Host.Find(name) ?? throw new InvalidOperationException(name + " is not active");
    /// <summary>
    /// False both for an object that is switched off and for a name that does not exist, so a
    /// misspelt name reads as off.
    /// </summary>
    public bool IsOn(string name) => Host.Find(name) != null;
    public CanvasFader Fader => Menu.canvasFader!;
    public CanvasGroup Controls => Fader.UiControls!;
    public CanvasGroup Overlay => Fader.UiElement!;
    /// <summary>
    /// Relies on Caption being the first child of the Fader object; a child created before it in
    /// Build would be read instead.
    /// </summary>
    public string Caption => Overlay.SceneObject[0].GetComponent<Text>()!.Content;
    /// <summary>
    /// The animator sits on Head, whose parent is PlayerH, so this gives the object that carries
    /// the controller.
    /// </summary>
    public SceneObject Body => Loop.PlayerHeadAnimator!.SceneObject.Parent!;

    private static void Build(GameHost host)
    {
        var canvasObj = host.CreateObject(GameDayLoop.MenuCanvasName);
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectTransform>().Stretch();
        var menu = canvasObj.AddComponent<InitGameScript>();

        SceneObject Panel(string name, bool active)
        {
            var p = host.CreateObject(name, canvasObj);
            p.AddComponent<RectTransform>().Stretch();
            p.SetActive(active);
            return p;
        }

        menu.MainMenuPanel = Panel("MainMenuPanel", false);
        menu.DifficultyPanel = Panel("DifficultyPanel", false);
        menu.TOS = Panel("TOS", false);
        menu.LeaderboardPanel = Panel("LeaderboardPanel", false);
        menu.LoginPanel = Panel("LoginPanel", false);
        var board = menu.LeaderboardPanel.AddComponent<Leaderboard>();
        board.leaderboardContent = Part(menu.LeaderboardPanel, "LeaderboardContent", true);
        board.leaderboardContent.AddComponent<VerticalLayoutGroup>();
        board.loadingIcon = Part(menu.LeaderboardPanel, "LoadingIcon", false);
        board.noScoreAvailable = Part(menu.LeaderboardPanel, "NoScoreAvailable", false);
        board.loginPanel = menu.LoginPanel;
        host.Resources.Register(Leaderboard.RowTemplate, RankLine);
        menu.SettingsPanel = Panel("SettingsPanel", false);
        menu.DiePanel = Panel("DiePanel", false);
        menu.DiePanel.AddComponent<Image>();
        menu.EndPanel = Panel("EndPanel", false);
        var end = menu.EndPanel.AddComponent<EndGamePanel>();
        end.WinPanel = Panel("WinPage", false);
        end.WinPanel.SetParent(menu.EndPanel, false);
        end.DiePanel = Panel("DiePage", false);
        end.DiePanel.SetParent(menu.EndPanel, false);
        menu.MenuCameras = host.CreateObject("MenuCameras");

        var controls = Panel("ControllerCanvas", true);
        menu.ControllerCanvas = controls;
        var controlsGroup = controls.AddComponent<CanvasGroup>();

        var body = host.CreateObject("PlayerH");
        body.Transform.LocalPosition = new Vector3(2, 0, 3);
        var head = host.CreateObject("Head", body);
        var clips = head.AddComponent<ClipAnimation>();
        // Keys are time, then x, y, z: the head rises from 0.3 to 1.6 over two seconds, and Death
        // starts from that same 1.6 and drops to 0.2 in one, so it can follow WakeUp without a
        // jump.
        clips.AddClip(AnimationClip.Create("WakeUp").Length(2).Track("").Position(0, 0, 0.3f, 0).Position(2, 0, 1.6f, 0).Build());
        clips.AddClip(AnimationClip.Create("Death").Length(1).Track("").Position(0, 0, 1.6f, 0).Position(1, 0, 0.2f, 0).Build());
        var controller = body.AddComponent<FirstPersonController>();

        var faderObj = Panel("Fader", true);
        var fader = faderObj.AddComponent<CanvasFader>();
        fader.UiElement = faderObj.AddComponent<CanvasGroup>();
        var caption = host.CreateObject("Caption", faderObj);
        caption.AddComponent<RectTransform>().Stretch();
        caption.AddComponent<Text>();
        // The fader and the day loop below share this one clip player and controller, so both act
        // on the same head and body.
        fader.PlayerHeadAnimator = clips;
        fader.PlayerInput = controller;
        fader.UiControls = controlsGroup;
        var tutorial = host.CreateObject("Tutorial");
        tutorial.SetActive(false);
        fader.tutorial = tutorial.AddComponent<Tutorial>();
        menu.canvasFader = fader;

        var boy = host.CreateObject("ZombieBoy");
        var woman = host.CreateObject("ElderlyWoman");
        menu.enemy1 = boy;
        menu.enemy2 = woman;

        var loopObj = host.CreateObject("GameDayLoop");
        var loop = loopObj.AddComponent<GameDayLoop>();
        loop.PlayerHeadAnimator = clips;
        loop.ZombieScript = boy.AddComponent<CharacterMovementNavmesh>();
        loop.MabrelScript = woman.AddComponent<CharacterMovementNavmesh>();
        loop.Controler = controller;

        var keypad = host.CreateObject("Keypad").AddComponent<CodeLock>();
        var settingsObj = host.CreateObject("SettingsInGame");
        // Switched off while the component is added and given its keypad, then on again, so keypad
        // is already set when the object becomes active.
        settingsObj.SetActive(false);
        var settingsInGame = settingsObj.AddComponent<SettingsInGame>();
        settingsInGame.keypad = keypad;
        settingsObj.SetActive(true);
    }

    public Leaderboard Board => Obj("LeaderboardPanel").GetComponent<Leaderboard>()!;

    /// <summary>The rows on the board from the top: rank, name, time.</summary>
    public IReadOnlyList<(string Rank, string Name, string Time)> Rows
    {
        get
        {
            var content = Board.leaderboardContent!;
            var rows = new List<(string, string, string)>();
            for (int i = 0; i < content.ChildCount; i++)
            {
                var row = content[i];
                // A destroyed row can still be listed among the children; counting it would show
                // an old entry beside the new ones.
                if (row.IsDestroyed) continue;
                var data = row.GetComponent<LeaderboardRow>()!;
                rows.Add((data.position!.Content, data.username!.Content, data.time!.Content));
            }
            return rows;
        }
    }

    /// <summary>
    /// The lambda runs when a row is made from the template, not when this field is set. It fills
    /// all three texts, which Rows reads without a null check.
    /// </summary>
    public static readonly SceneTemplate RankLine = new(Leaderboard.RowTemplate, host =>
    {
        var row = host.CreateObject("RankLine");
        row.AddComponent<RectTransform>();
        row.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var data = row.AddComponent<LeaderboardRow>();
        data.position = Part(row, "Position", true).AddComponent<Text>();
        data.username = Part(row, "UserName", true).AddComponent<Text>();
        data.time = Part(row, "Time", true).AddComponent<Text>();
        return row;
    });

    /// <summary>
    /// Unlike Panel, takes any parent and finds the host through it, so the static row template can
    /// use it without a scene at hand.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, bool active)
    {
        var p = parent.Host.CreateObject(name, parent);
        p.AddComponent<RectTransform>();
        p.SetActive(active);
        return p;
    }

    public void Dispose() => Host.Dispose();
}
