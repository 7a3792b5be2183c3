/*
 * Builds the menu canvas in code and connects it to one InitGameScript, the controller for its
 * screens. Build creates the canvas and controller first, then calls one private method per panel;
 * each adds its texts and buttons, binds the clicks to controller methods and returns the panel's
 * root object for Build to store. Components on the panels receive direct references to the texts,
 * toggles and groups they work with. The player profile and the timer are looked up in the scene
 * during the build, so they have to exist beforehand for those links to be made. Leaderboard rows
 * come from a template that is registered here and run later.
 */
using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Scene;

/// <summary>
/// The menu canvas "MainMenuCanvas": terms, main menu, difficulty, settings, leaderboard, login, end
/// panel and death image, wired to the menu controller.
/// </summary>
public static class MenuBuilder
{
    public const string TermsAddress = "https://www.example.com/wakehouse/terms";
    public const string PrivacyAddress = "https://www.example.com/wakehouse/privacy";

    /// <summary>
    /// These names are passed to ChangeLanguage as they stand, so they act as identifiers and not
    /// as button captions. The order must match the captions array in SettingsPanel: index 1 pairs
    /// "Spanish" with "Español". A fifth name without a fifth caption would make that loop index
    /// past the end of the array.
    /// </summary>
    public static readonly string[] LanguageNames = ["English", "Spanish", "French", "German"];

    /// <summary>
    /// The controller has to exist before the panels, because their buttons bind to its methods
    /// while they are being built. The returned controller has all its panel fields set and those
    /// panels inactive, so the caller or the controller must activate the first screen.
    /// </summary>
    public static InitGameScript Build(GameHost host)
    {
        var canvas = UiKit.Canvas(host, GameDayLoop.MenuCanvasName, UiLayers.Menu);
        var menu = canvas.AddComponent<InitGameScript>();

        menu.TOS = Terms(host, canvas, menu);
        menu.MainMenuPanel = MainMenu(host, canvas, menu);
        menu.DifficultyPanel = Difficulty(host, canvas, menu);
        menu.SettingsPanel = SettingsPanel(host, canvas, menu);
        menu.LeaderboardPanel = LeaderboardPanel(host, canvas, menu);
        menu.LoginPanel = LoginPanel(host, canvas, menu);
        // The board needs the login panel, which is built after it, so this link waits until both
        // exist. The Leaderboard component sits on the panel's root object, where LeaderboardPanel
        // added it.
        menu.LeaderboardPanel.GetComponent<Leaderboard>()!.loginPanel = menu.LoginPanel;
        menu.EndPanel = EndPanel(host, canvas, menu);
        menu.DiePanel = DeathImage(host, canvas);
        BrightnessCalibration.Build(host, canvas, menu);
        // Hides the eight panels stored on the controller, the main menu included. A new panel
        // field has to be added to this list too, or its panel stays visible from the start.
        // Children with their own active flag, such as the two result groups in EndPanel, are
        // switched off where they are built.
        foreach (var panel in new[] { menu.TOS, menu.MainMenuPanel, menu.DifficultyPanel, menu.SettingsPanel, menu.LeaderboardPanel, menu.LoginPanel, menu.EndPanel, menu.DiePanel })
            panel.SetActive(false);
        return menu;
    }

    private static SceneObject Terms(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = UiKit.Panel(host, canvas, "TOS", new Vector2(1200, 760));
        // Offsets run from the centre of the parent, with y growing downward: the title at -290 is
        // near the top and the Accept button at 300 near the bottom. The same holds for the other
        // panels.
        UiKit.Label(host, panel, "Title", "MenuUI/TosTitle", 64, new(1100, 90), new(0, -290));
        UiKit.Label(host, panel, "Body", "MenuUI/TosBody", 34, new(1060, 360), new(0, -40), UiKit.DimText);
        UiKit.Button(host, panel, "Terms", "MenuUI/ReadTerms", new(420, 80), new(-240, 190), () => menu.OpenURL(TermsAddress));
        UiKit.Button(host, panel, "Privacy", "MenuUI/ReadPrivacy", new(420, 80), new(240, 190), () => menu.OpenURL(PrivacyAddress));
        UiKit.Button(host, panel, "Accept", "MenuUI/Accept", new(520, 100), new(0, 300), menu.AcceptTOS);
        return panel;
    }

    private static SceneObject MainMenu(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        // A Group has no plate image, so the title and buttons stand directly over whatever is
        // behind the canvas, unlike the framed panels.
        var panel = UiKit.Group(host, canvas, "MainMenuPanel");
        var title = UiKit.Plain(host, panel, "Title", "Wakehouse", 150, new(1400, 190), new(0, -330));
        title.Color = new Color(0.86f, 0.82f, 0.74f);
        UiKit.Label(host, panel, "Tagline", "MenuUI/Tagline", 44, new(1400, 60), new(0, -200), UiKit.Accent);
        UiKit.Button(host, panel, "Play", "MenuUI/Play", new(460, 100), new(0, -40), menu.NextScreen);
        UiKit.Button(host, panel, "Leaderboard", "MenuUI/Leaderboard", new(460, 90), new(0, 80), menu.ShowLeaderboard);
        UiKit.Button(host, panel, "Settings", "MenuUI/Settings", new(460, 90), new(0, 190), menu.ShowSettingsPanel);
        UiKit.Button(host, panel, "Quit", "MenuUI/Quit", new(460, 90), new(0, 300), host.Screen.Quit);

        // Left empty on purpose of the build: the Version component goes on the same object as
        // this text.
        var version = UiKit.Plain(host, panel, "Version", "", 28, new(600, 40), new(620, 500), UiKit.DimText, TextAlignment.Right);
        version.SceneObject.AddComponent<Version>();

        var profile = UiKit.Panel(host, panel, "ProfilePanel", new(460, 170), new(-700, -420));
        UiKit.Label(host, profile, "Heading", "Profile/Title", 30, new(420, 40), new(0, -56), UiKit.DimText, TextAlignment.Left);
        var info = profile.AddComponent<PlayerProfileUpdateInfo>();
        info.pName = UiKit.Plain(host, profile, "Name", "", 36, new(420, 44), new(0, -12), alignment: TextAlignment.Left);
        UiKit.Label(host, profile, "LevelLabel", "Profile/Level", 28, new(200, 40), new(-110, 36), UiKit.DimText, TextAlignment.Left);
        info.pLevel = UiKit.Plain(host, profile, "Level", "", 30, new(80, 40), new(-10, 36), alignment: TextAlignment.Left);
        info.pExp = UiKit.Plain(host, profile, "Exp", "", 30, new(200, 40), new(110, 36), alignment: TextAlignment.Right);
        // If no object of that name exists yet, or it has no PlayerProfile, pp becomes null, and
        // nothing in this builder sets it again. Create the profile object before calling Build.
        info.pp = host.Find(PlayerProfileName)?.GetComponent<PlayerProfile>();
        return panel;
    }

    /// <summary>
    /// The scene object holding the PlayerProfile must carry exactly this name, since MainMenu
    /// finds it by name.
    /// </summary>
    public const string PlayerProfileName = "PlayerProfile";

    /// <summary>
    /// Puts two radio groups on one panel: five difficulty levels with a description each, and two
    /// enemies. RadioButtonsDifficulty holds the level toggles, the descriptions, the enemy chooser
    /// and the ranked block, so it can reach all the parts that depend on the chosen level.
    /// </summary>
    private static SceneObject Difficulty(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = UiKit.Panel(host, canvas, "DifficultyPanel", new(1500, 900));
        UiKit.Label(host, panel, "Heading", "MenuUI/ChooseDifficulty", 56, new(1400, 80), new(0, -380));
        var levels = panel.AddComponent<RadioButtonsDifficulty>();
        var levelGroup = host.CreateObject("Levels", panel).AddComponent<ToggleGroup>();
        // Stretching gives the group the same rectangle as the panel, so the toggles inside it can
        // use offsets from the panel's centre like their neighbours.
        levelGroup.SceneObject.AddComponent<RectTransform>().Stretch();
        levels.tg = levelGroup;
        levels.RadioButtons = new Toggle[5];
        levels.TabPanels = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            // The toggle's object name is the bare index, "0" to "4", written the same in every
            // culture. The rows step by 92 from -250, so level 4 lands at -250 + 4 * 92 = 118, and
            // with a height of 76 there are 16 units between rows.
            var toggle = UiKit.Toggle(host, levelGroup.SceneObject, i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "MenuUI/Level" + i, new(360, 76), new(-520, -250 + i * 92), levelGroup);
            // Moving the choice changes two toggles, one off and one on. Reacting to the one
            // turned on gives a single call per choice. No index is passed, so ChangeDifficulty
            // has to find the selected level itself.
            toggle.OnValueChanged.AddListener(on => { if (on) levels.ChangeDifficulty(); });
            levels.RadioButtons[i] = toggle;
            // The five descriptions share one rectangle and would be drawn over each other if
            // shown together. Index i in TabPanels belongs to index i in RadioButtons, so keep the
            // two arrays in step.
            var about = UiKit.Label(host, panel, "About" + i, "MenuUI/About" + i, 34, new(820, 200), new(230, -220), UiKit.DimText, TextAlignment.TopLeft);
            levels.TabPanels[i] = about.SceneObject;
        }

        var enemies = panel.AddComponent<RadioButtonsEnemys>();
        levels.EnemysButtons = enemies;
        var enemyGroup = host.CreateObject("Enemies", panel).AddComponent<ToggleGroup>();
        enemyGroup.SceneObject.AddComponent<RectTransform>().Stretch();
        enemies.tg = enemyGroup;
        enemies.Title3 = UiKit.Label(host, panel, "Title3", "MenuUI/WhoHunts", 30, new(820, 40), new(230, -60), UiKit.Accent, TextAlignment.Left);
        // Title1 and Title2 occupy the same rectangle, so they are alternatives: showing both at
        // once would overlap their words.
        enemies.Title1 = UiKit.Label(host, panel, "Title1", "MenuUI/ChooseEnemy", 40, new(820, 56), new(230, -10), alignment: TextAlignment.Left);
        enemies.Title2 = UiKit.Label(host, panel, "Title2", "MenuUI/BothEnemies", 40, new(820, 56), new(230, -10), alignment: TextAlignment.Left);
        enemies.RadioButtons = new Toggle[2];
        for (int id = 0; id < 2; id++)
        {
            // A for loop has one variable for all its passes, and a lambda captures the variable,
            // not its value. Without this copy both toggles would call ChangeEnemy(2), the value
            // of id after the loop.
            int enemyId = id;
            var toggle = UiKit.Toggle(host, enemyGroup.SceneObject, "Enemy" + id, id == 0 ? "MenuUI/EnemyBoy" : "MenuUI/EnemyWoman",
                new(400, 76), new(30 + id * 420, 70), enemyGroup);
            toggle.OnValueChanged.AddListener(on => { if (on) enemies.ChangeEnemy(enemyId); });
            enemies.RadioButtons[id] = toggle;
        }

        // The ranked notice and the posting toggle hang under one object, so a single SetActive on
        // levels.leaderboard covers both.
        var ranked = host.CreateObject("LeaderboardElement", panel);
        ranked.AddComponent<RectTransform>().Stretch();
        UiKit.Label(host, ranked, "RankedNotice", "MenuUI/Ranked", 30, new(820, 50), new(230, 170), UiKit.DimText, TextAlignment.Left);
        var post = UiKit.Toggle(host, ranked, "PostToLeaderboard", "Leaderboard/PostTimes", new(640, 70), new(140, 240), null); // "Meine Fluchtzeiten veröffentlichen" on one line
        var posting = ranked.AddComponent<PostToLeaderboard>();
        posting.postToLeaderboard = post;
        // The new value is ignored and ChangePostToLeaderboard takes no argument; the component
        // has its own reference to the toggle, assigned before the listener is attached.
        post.OnValueChanged.AddListener(_ => posting.ChangePostToLeaderboard());
        levels.leaderboard = ranked;

        UiKit.Button(host, panel, "Back", "MenuUI/Back", new(300, 90), new(-400, 360), menu.BackScreen);
        UiKit.Button(host, panel, "Start", "MenuUI/Start", new(460, 100), new(330, 360), menu.StartGame);
        return panel;
    }

    private static SceneObject SettingsPanel(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = UiKit.Panel(host, canvas, "SettingsPanel", new(1300, 900));
        UiKit.Label(host, panel, "Heading", "MenuUI/Settings", 56, new(1200, 80), new(0, -380));
        var languages = panel.AddComponent<SettingsUI>();
        UiKit.Label(host, panel, "LanguageLabel", "MenuUI/Language", 36, new(400, 60), new(-380, -270), alignment: TextAlignment.Left);
        string[] shown = ["English", "Español", "Français", "Deutsch"];
        for (int i = 0; i < LanguageNames.Length; i++)
        {
            // Declared inside the loop so that each button's lambda keeps its own name. Reading
            // LanguageNames[i] inside the lambda instead would use i = 4 on a click and fail.
            string name = LanguageNames[i];
            var button = UiKit.Button(host, panel, "Language" + name, "", new(250, 76), new(-375 + i * 250, -190), () => languages.ChangeLanguage(name));
            var label = button.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
            // The caption is each language's own name for itself and must stay the same whichever
            // language is active, so the label has no translation key.
            label.TranslationKey = null;
            label.Content = shown[i];
        }

        var desktop = panel.AddComponent<DesktopSettingsPanel>();
        // The component is added before the rows because its methods are their click handlers.
        // Each call returns the row's value text, which starts empty and is kept by the component
        // to write the current setting into.
        desktop.Volume = SettingRow(host, panel, "Volume", "MenuUI/Volume", -80, desktop.ChangeVolume);
        desktop.Sensitivity = SettingRow(host, panel, "Sensitivity", "MenuUI/MouseSensitivity", 10, desktop.ChangeSensitivity);
        desktop.FieldOfView = SettingRow(host, panel, "FieldOfView", "MenuUI/FieldOfView", 100, desktop.ChangeFieldOfView);
        desktop.InvertLook = UiKit.Toggle(host, panel, "InvertLook", "MenuUI/InvertLook", new(520, 76), new(-280, 185), null);
        desktop.Fullscreen = UiKit.Toggle(host, panel, "Fullscreen", "MenuUI/Fullscreen", new(520, 76), new(280, 185), null);
        desktop.Subtitles = UiKit.Toggle(host, panel, "Subtitles", "MenuUI/Subtitles", new(520, 70), new(0, 275), null);

        var keys = ControlsPanelBuilder.Build(host, canvas, panel);
        UiKit.Button(host, panel, "Controls", "MenuUI/Controls", new(300, 90), new(-400, 375), keys.Open);
        UiKit.Button(host, panel, "Back", "MenuUI/Back", new(300, 90), new(0, 375), menu.BackScreen);
        return panel;
    }

    /// <summary>
    /// Lays out one setting as caption, minus, value and plus at height y, and reports clicks as
    /// change(-1) or change(1). The step size and limits are therefore up to the handler. The name
    /// is a prefix: "Volume" gives VolumeLabel, VolumeLess, VolumeValue and VolumeMore.
    /// </summary>
    private static Text SettingRow(GameHost host, SceneObject panel, string name, string key, float y, Action<int> change)
    {
        UiKit.Label(host, panel, name + "Label", key, 36, new(520, 60), new(-300, y), alignment: TextAlignment.Left);
        UiKit.Button(host, panel, name + "Less", "", new(80, 70), new(120, y), () => change(-1)).SceneObject.FindChild("Label")!.GetComponent<Text>()!.Content = "-";
        var value = UiKit.Plain(host, panel, name + "Value", "", 36, new(180, 60), new(250, y));
        UiKit.Button(host, panel, name + "More", "", new(80, 70), new(380, y), () => change(1)).SceneObject.FindChild("Label")!.GetComponent<Text>()!.Content = "+";
        return value;
    }

    private static SceneObject LeaderboardPanel(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = UiKit.Panel(host, canvas, "LeaderboardPanel", new(1300, 900));
        UiKit.Label(host, panel, "Heading", "Leaderboard/Title", 52, new(1200, 80), new(0, -380));
        UiKit.Label(host, panel, "RankHeading", "Leaderboard/Rank", 30, new(200, 44), new(-420, -300), UiKit.DimText);
        UiKit.Label(host, panel, "PlayerHeading", "Leaderboard/Player", 30, new(500, 44), new(-80, -300), UiKit.DimText, TextAlignment.Left);
        UiKit.Label(host, panel, "TimeHeading", "Leaderboard/Time", 30, new(260, 44), new(390, -300), UiKit.DimText, TextAlignment.Right);

        var board = panel.AddComponent<Leaderboard>();
        var content = host.CreateObject("LeaderboardContent", panel);
        content.AddComponent<RectTransform>().Center(new(1100, 580), new(0, 20));
        var rows = content.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 6;
        // Matches the height of RankLine, so change the two together. With 6 between rows, ten
        // rows take 10 * 52 + 9 * 6 = 574 of the 580 units available; an eleventh would run over.
        rows.ChildHeight = 52;
        board.leaderboardContent = content;

        var spinner = host.CreateObject("LoadingIcon", panel);
        spinner.AddComponent<RectTransform>().Center(new(90, 90), new(0, -40));
        var arrow = spinner.AddComponent<Image>();
        arrow.Shape = ImageShape.Arrow;
        arrow.Color = UiKit.Accent;
        arrow.RaycastTarget = false;
        spinner.AddComponent<LoadingCircle>();
        board.loadingIcon = spinner;

        var none = UiKit.Label(host, panel, "NoScoreAvailable", "Leaderboard/NoScores", 36, new(1000, 80), new(0, 60), UiKit.DimText);
        // Needs its own switch: hiding the panel in Build does not clear this object's flag, so
        // the notice would otherwise appear as soon as the panel opened.
        none.SceneObject.SetActive(false);
        board.noScoreAvailable = none.SceneObject;

        UiKit.Button(host, panel, "Back", "MenuUI/Back", new(300, 90), new(0, 360), menu.BackScreen);
        // Registered under the same constant that names the row object, so the board can ask for
        // rows by that name. Registering builds no row; the template's function does that when it
        // is run.
        host.Resources.Register(Leaderboard.RowTemplate, RankLine);
        return panel;
    }

    /// <summary>One row of the board: rank, player, time.</summary>
    public static readonly SceneTemplate RankLine = new(Leaderboard.RowTemplate, host =>
    {
        // Created without a parent, so the code that makes a row must place it under the board's
        // content object.
        var row = host.CreateObject(Leaderboard.RowTemplate);
        row.AddComponent<RectTransform>().Center(new(1100, 52));
        var plate = row.AddComponent<Image>();
        plate.Color = new Color(0.1f, 0.08f, 0.08f, 0.7f);
        plate.RaycastTarget = false;
        var data = row.AddComponent<LeaderboardRow>();
        // The cells follow the headings in LeaderboardPanel: both time columns are 260 wide at x =
        // 390 and right-aligned. Moving a column means changing the heading and the cell.
        data.position = Cell(host, row, "Position", new(160, 48), new(-440, 0), TextAlignment.Center);
        data.username = Cell(host, row, "UserName", new(560, 48), new(-60, 0), TextAlignment.Left);
        data.time = Cell(host, row, "Time", new(260, 48), new(390, 0), TextAlignment.Right);
        return row;
    });

    private static Text Cell(GameHost host, SceneObject row, string name, Vector2 size, Vector2 offset, TextAlignment alignment) =>
        UiKit.Plain(host, row, name, "", 34, size, offset, alignment: alignment);

    /// <summary>
    /// Holds a failure message and a Back button, with no input fields.
    /// </summary>
    private static SceneObject LoginPanel(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = UiKit.Panel(host, canvas, "LoginPanel", new(900, 360));
        UiKit.Label(host, panel, "Message", "MenuUI/LoginFailed", 38, new(820, 200), new(0, -40));
        UiKit.Button(host, panel, "Back", "MenuUI/Back", new(300, 90), new(0, 110), menu.BackScreen);
        return panel;
    }

    /// <summary>
    /// The win and death groups lie over each other above one shared row of buttons. EndGamePanel
    /// gets both references, and both start inactive so that opening the panel shows neither result
    /// until one is chosen.
    /// </summary>
    private static SceneObject EndPanel(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = UiKit.Panel(host, canvas, "EndPanel", new(1200, 800));
        var end = panel.AddComponent<EndGamePanel>();
        var win = UiKit.Group(host, panel, "WinPanel");
        UiKit.Label(host, win, "Title", "MenuUI/YouEscaped", 72, new(1100, 100), new(0, -300), new Color(0.75f, 0.85f, 0.6f));
        var data = win.AddComponent<WinPanelData>();
        data.difficulty = UiKit.Plain(host, win, "Difficulty", "", 40, new(900, 56), new(0, -170));
        data.escapeDoor = UiKit.Plain(host, win, "EscapeDoor", "", 40, new(900, 56), new(0, -100));
        data.escapeTime = UiKit.Plain(host, win, "EscapeTime", "", 48, new(900, 64), new(0, -20), new Color(0.95f, 0.85f, 0.45f));
        // Taken from the scene at build time, so the timer must already exist when Build runs.
        data.timer = host.FindAnyComponent<VekTimer>();
        var die = UiKit.Group(host, panel, "DiePanel");
        UiKit.Label(host, die, "Title", "MenuUI/HouseKeepsYou", 72, new(1100, 100), new(0, -300), UiKit.Accent);
        UiKit.Label(host, die, "Body", "MenuUI/ThreeDaysGone", 38, new(1000, 160), new(0, -120), UiKit.DimText);
        end.WinPanel = win;
        end.DiePanel = die;
        win.SetActive(false);
        die.SetActive(false);
        UiKit.Button(host, panel, "PlayAgain", "MenuUI/PlayAgain", new(340, 90), new(-370, 300), menu.PlayAgainWithRestart);
        UiKit.Button(host, panel, "PlayNext", "MenuUI/PlayNext", new(340, 90), new(0, 300), menu.PlayNextWithRestart);
        UiKit.Button(host, panel, "MainMenu", "MenuUI/BackToMenu", new(340, 90), new(370, 300), menu.GoMainMenuWithReset);
        return panel;
    }

    private static SceneObject DeathImage(GameHost host, SceneObject canvas)
    {
        // Alpha is 0, so the image stays invisible even when its object is active, until something
        // raises the alpha. It covers the whole canvas, which is why it must not catch clicks
        // meant for what is beneath. This is the controller's DiePanel, distinct from the group of
        // that name in EndPanel.
        var image = UiKit.Backdrop(host, canvas, "DieScreen", new Color(0.35f, 0.02f, 0.02f, 0f));
        image.RaycastTarget = false;
        return image.SceneObject;
    }
}
