/*
 * Builds the whole menu canvas in code and returns its controller, InitGameScript, whose methods
 * most of the buttons call. Build makes the panels one by one, stores their roots on the
 * controller, joins those that need one another, and switches them all off at the end. Setting
 * rows carry a component that ties the widget to a stored setting by its key. The player profile
 * and the timer are looked up while building, so they must be in the scene beforehand. Offsets
 * count from the middle of the parent, with y growing downward.
 */
using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Captions;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Menu;
using Wakehouse.Game.Player;
using Wakehouse.Game.Progress;

namespace Wakehouse.Game.World;

/// <summary>
/// The menu canvas "MainMenuCanvas": terms, main menu, difficulty, settings, leaderboard, login, end
/// panel and death image, wired to the menu controller.
/// </summary>
public static class MenuBuilder
{
    /// <summary>
    /// These are the names handed to ChangeLanguage and LanguageMarks, not the texts on the
    /// buttons. A new entry needs one at the same index in the shown array of SettingsPanel, and
    /// room in the row: the fourth choice ends at x 620 of the panel's 650, so a fifth would fall
    /// outside.
    /// </summary>
    public static readonly string[] LanguageNames = ["English", "Spanish", "French", "German"];

    /// <summary>
    /// Needs the player profile and the timer in the scene already. On return no panel is active,
    /// so nothing of the menu shows until one is switched on.
    /// </summary>
    public static InitGameScript Build(GameHost host)
    {
        var canvas = Widgets.Canvas(host, GameDayLoop.MenuCanvasName, UiLayers.Menu);
        var menu = canvas.AddComponent<InitGameScript>();

        menu.TOS = Terms(host, canvas, menu);
        menu.MainMenuPanel = MainMenu(host, canvas, menu);
        menu.DifficultyPanel = Difficulty(host, canvas, menu);
        menu.SettingsPanel = SettingsPanel(host, canvas, menu);
        menu.LeaderboardPanel = LeaderboardPanel(host, canvas, menu);
        menu.LoginPanel = LoginPanel(host, canvas, menu);
        // Joined here because the login panel is built after the leaderboard and does not exist
        // while the leaderboard is being put together.
        menu.LeaderboardPanel.GetComponent<Leaderboard>()!.loginPanel = menu.LoginPanel;
        menu.EndPanel = EndPanel(host, canvas, menu);
        menu.DiePanel = DeathImage(host, canvas);
        BrightnessCalibration.Build(host, canvas, menu);
        var document = Document(host, canvas, menu);
        // A panel added to the menu belongs in this list too, or it would be on show from the
        // start. Switching off comes after the building, so the panels are put together while
        // active.
        foreach (var panel in new[] { menu.TOS, menu.MainMenuPanel, menu.DifficultyPanel, menu.SettingsPanel, menu.LeaderboardPanel, menu.LoginPanel, menu.EndPanel, menu.DiePanel, document.SceneObject })
            panel.SetActive(false);
        // The terms panel was built before the document it opens. Its buttons are bound to the
        // TermsLinks component, so handing over the document now is early enough for any click.
        menu.TOS.GetComponent<TermsLinks>()!.document = document;
        var back = canvas.AddComponent<MenuBack>();
        back.menu = menu;
        // The document is not among the controller's own panels, so the back handling is told of
        // it separately.
        back.Overlays = [document.SceneObject];
        return menu;
    }

    /// <summary>
    /// Accept covers y 130 to 230, within reach of the main menu's Settings at 145 to 235. The two
    /// links cover 260 to 340, level with Quit, which does no harm as they do not lead to the main
    /// menu.
    /// </summary>
    private static SceneObject Terms(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = Widgets.Panel(host, canvas, "TOS", new Vector2(1200, 760));
        Widgets.Label(host, panel, "Title", "MenuUI/TosTitle", 64, new(1100, 90), new(0, -290));
        Widgets.Label(host, panel, "Body", "MenuUI/TosBody", 34, new(1060, 360), new(0, -40), Widgets.DimText);
        // Added before the buttons because their handlers are methods of this very instance.
        var links = panel.AddComponent<TermsLinks>();
        // the links open the text in the game; from there the browser is one more click
        Widgets.Button(host, panel, "Terms", "MenuUI/ReadTerms", new(420, 80), new(-240, 300), links.ShowTerms);
        Widgets.Button(host, panel, "Privacy", "MenuUI/ReadPrivacy", new(420, 80), new(240, 300), links.ShowPrivacy);
        // above the links, so that a double click lands on the main menu's Settings, never on its Quit
        Widgets.Button(host, panel, "Accept", "MenuUI/Accept", new(520, 100), new(0, 180), menu.AcceptTOS);
        return panel;
    }

    /// <summary>
    /// Uses a plain group instead of a framed panel. The texts that change, such as name, level and
    /// experience, are made blank and handed to the components that own them.
    /// </summary>
    private static SceneObject MainMenu(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = Widgets.Group(host, canvas, "MainMenuPanel");
        var title = Widgets.Plain(host, panel, "Title", "Wakehouse", 150, new(1400, 190), new(0, -330));
        title.Color = new Color(0.86f, 0.82f, 0.74f);
        Widgets.Label(host, panel, "Tagline", "MenuUI/Tagline", 44, new(1400, 60), new(0, -200), Widgets.Accent);
        Widgets.Button(host, panel, "Play", "MenuUI/Play", new(460, 100), new(0, -40), menu.NextScreen);
        Widgets.Button(host, panel, "Leaderboard", "MenuUI/Leaderboard", new(460, 90), new(0, 80), menu.ShowLeaderboard);
        Widgets.Button(host, panel, "Settings", "MenuUI/Settings", new(460, 90), new(0, 190), menu.ShowSettingsPanel);
        // Quit covers x -230 to 230 and y 255 to 345. A button on another panel that leads here
        // should stay off that area, since the second press of a double click goes to whatever has
        // appeared under the pointer.
        Widgets.Button(host, panel, "Quit", "MenuUI/Quit", new(460, 90), new(0, 300), host.Screen.Quit);

        var version = Widgets.Plain(host, panel, "Version", "", 28, new(600, 40), new(620, 500), Widgets.DimText, TextAlignment.Right);
        // Written with its namespace because the bare name would be ambiguous with System.Version.
        version.SceneObject.AddComponent<Menu.Version>();
        var cannotSave = Widgets.Plain(host, panel, "CannotSave", "", 28, new(1200, 40), new(0, 450), Widgets.Accent);
        cannotSave.SceneObject.AddComponent<SaveWarning>();

        var profile = Widgets.Panel(host, panel, "ProfilePanel", new(460, 170), new(-700, -420));
        Widgets.Label(host, profile, "Heading", "Profile/Title", 30, new(420, 40), new(0, -56), Widgets.DimText, TextAlignment.Left);
        var info = profile.AddComponent<PlayerProfileUpdateInfo>();
        info.pName = Widgets.Plain(host, profile, "Name", "", 36, new(420, 44), new(0, -12), alignment: TextAlignment.Left);
        Widgets.Label(host, profile, "LevelLabel", "Profile/Level", 28, new(200, 40), new(-110, 36), Widgets.DimText, TextAlignment.Left);
        info.pLevel = Widgets.Plain(host, profile, "Level", "", 30, new(80, 40), new(-10, 36), alignment: TextAlignment.Left);
        info.pExp = Widgets.Plain(host, profile, "Exp", "", 30, new(200, 40), new(110, 36), alignment: TextAlignment.Right);
        // Looked up once, now: a profile created after the menu is built would not be found.
        info.pp = host.FindAnyComponent<PlayerProfile>();
        return panel;
    }

    public const string PlayerProfileName = "PlayerProfile";

    /// <summary>
    /// Lays out two separate choices, the level on the left and the enemy on the right, with the
    /// leaderboard option beneath. Arrays are filled by index, so entry 3 of RadioButtons and entry
    /// 3 of TabPanels belong to the same level.
    /// </summary>
    private static SceneObject Difficulty(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = Widgets.Panel(host, canvas, "DifficultyPanel", new(1400, 900));
        Widgets.Label(host, panel, "Heading", "MenuUI/ChooseDifficulty", 56, new(1400, 80), new(0, -380));
        var levels = panel.AddComponent<RadioButtonsDifficulty>();
        // The levels have a group of their own, apart from the enemies' group, so picking an enemy
        // does not clear the level. Its object is stretched over the panel, which keeps the
        // toggles' offsets counting from the panel's middle.
        var levelGroup = host.CreateObject("Levels", panel).AddComponent<ToggleGroup>();
        levelGroup.SceneObject.AddComponent<RectTransform>().Stretch();
        levels.tg = levelGroup;
        levels.RadioButtons = new Toggle[5];
        levels.TabPanels = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            // Rows step by 92 with toggles 76 high, leaving 16 between them; the five run from y
            // -250 to 118. The object's name is the bare digit of the level.
            var toggle = Widgets.Toggle(host, levelGroup.SceneObject, i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "MenuUI/Level" + i, new(330, 76), new(-480, -250 + i * 92), levelGroup);
            // A change of choice raises the event twice, once for the toggle going off and once
            // for the one coming on. The test lets the second through, so the level changes once.
            toggle.OnValueChanged.AddListener(on => { if (on) levels.ChangeDifficulty(); });
            levels.RadioButtons[i] = toggle;
            // The five descriptions lie on the same spot and would print over one another if more
            // than one were active; TabPanels gives the component the means to show one.
            var about = Widgets.Label(host, panel, "About" + i, "MenuUI/About" + i, 34, new(820, 200), new(230, -220), Widgets.DimText, TextAlignment.TopLeft);
            levels.TabPanels[i] = about.SceneObject;
        }

        var enemies = panel.AddComponent<RadioButtonsEnemys>();
        levels.EnemysButtons = enemies;
        var enemyGroup = host.CreateObject("Enemies", panel).AddComponent<ToggleGroup>();
        enemyGroup.SceneObject.AddComponent<RectTransform>().Stretch();
        enemies.tg = enemyGroup;
        enemies.Title3 = Widgets.Label(host, panel, "Title3", "MenuUI/WhoHunts", 30, new(820, 40), new(230, -60), Widgets.Accent, TextAlignment.Left);
        // Title1 and Title2 share one place, for choosing an enemy and for meeting both, so they
        // must not be visible together.
        enemies.Title1 = Widgets.Label(host, panel, "Title1", "MenuUI/ChooseEnemy", 40, new(820, 56), new(230, -10), alignment: TextAlignment.Left);
        enemies.Title2 = Widgets.Label(host, panel, "Title2", "MenuUI/BothEnemies", 40, new(820, 56), new(230, -10), alignment: TextAlignment.Left);
        enemies.RadioButtons = new Toggle[2];
        for (int id = 0; id < 2; id++)
        {
            // A for loop has a single variable that its lambdas share. Without this copy both
            // toggles would pass 2, the value left when the loop ends.
            int enemyId = id;
            var toggle = Widgets.Toggle(host, enemyGroup.SceneObject, "Enemy" + id, id == 0 ? "MenuUI/EnemyBoy" : "MenuUI/EnemyWoman",
                new(400, 76), new(30 + id * 420, 70), enemyGroup);
            toggle.OnValueChanged.AddListener(on => { if (on) enemies.ChangeEnemy(enemyId); });
            enemies.RadioButtons[id] = toggle;
        }

        // Notice and toggle hang under one object, so levels.leaderboard can show or hide them
        // together.
        var ranked = host.CreateObject("LeaderboardElement", panel);
        ranked.AddComponent<RectTransform>().Stretch();
        Widgets.Label(host, ranked, "RankedNotice", "MenuUI/Ranked", 30, new(820, 50), new(230, 170), Widgets.DimText, TextAlignment.Left);
        var post = Widgets.Toggle(host, ranked, "PostToLeaderboard", "Leaderboard/PostTimes", new(640, 70), new(140, 240), null); // "Meine Fluchtzeiten veröffentlichen" on one line
        var posting = ranked.AddComponent<PostToLeaderboard>();
        posting.postToLeaderboard = post;
        // The new value is dropped because the method takes no argument; the component was given
        // the toggle itself just above.
        post.OnValueChanged.AddListener(_ => posting.ChangePostToLeaderboard());
        levels.leaderboard = ranked;

        Widgets.Button(host, panel, "Back", "MenuUI/Back", new(300, 90), new(-400, 360), menu.BackScreen);
        Widgets.Button(host, panel, "Start", "MenuUI/Start", new(460, 100), new(330, 360), menu.StartGame);
        return panel;
    }

    // The rows of a settings page, top to bottom, and the columns of a row: label, control, value.
    private static readonly float[] RowY = [-100, -10, 80, 170, 260];
    /// <summary>
    /// Columns are centres, not edges. The label is 400 wide and covers x -610 to -210, the slider
    /// covers -160 to 400, and the value, 160 wide, covers 450 to 610, so both outer edges are 40
    /// from the panel's border.
    /// </summary>
    private const float LabelX = -410, ControlX = 120, ValueX = 530;
    private const float ControlWidth = 560;
    /// <summary>
    /// The panel width that the columns above are meant for; SliderRow scales them from it when a
    /// panel is narrower or wider.
    /// </summary>
    private const float RowWidth = 1300;

    /// <summary>
    /// Has three layers: the language row, which stays in view on every tab, the tab row, and one
    /// page per tab filled further down. Most rows bind themselves to a setting by key, while the
    /// plain toggles are handed to DesktopSettingsPanel.
    /// </summary>
    private static SceneObject SettingsPanel(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = Widgets.Panel(host, canvas, "SettingsPanel", new(1300, 900));
        Widgets.Label(host, panel, "Heading", "MenuUI/Settings", 56, new(1200, 80), new(0, -385));

        var languages = panel.AddComponent<SettingsUI>();
        Widgets.Label(host, panel, "LanguageLabel", "MenuUI/Language", 36, new(260, 60), new(-480, -300), alignment: TextAlignment.Left);
        // Each language is written in its own words, so a player can find it whatever language is
        // active. The order must match LanguageNames.
        string[] shown = ["English", "Español", "Français", "Deutsch"];
        var languageGroup = panel.AddComponent<ToggleGroup>();
        var marks = panel.AddComponent<LanguageMarks>();
        marks.Names = LanguageNames;
        marks.Languages = new Toggle[LanguageNames.Length];
        for (int i = 0; i < LanguageNames.Length; i++)
        {
            string name = LanguageNames[i];
            var choice = Widgets.Choice(host, panel, "Language" + name, null, new(230, 64), new(-215 + i * 240, -300), languageGroup);
            // The choice was made with a null key, so its label has no translation and takes this
            // fixed text.
            choice.SceneObject.FindChild("Label")!.GetComponent<Text>()!.Content = shown[i];
            // The variable name is declared inside the loop, so each handler keeps its own
            // language. Being switched off is ignored, as it only means that another choice came
            // on.
            choice.OnValueChanged.AddListener(on => { if (on) languages.ChangeLanguage(name); });
            marks.Languages[i] = choice;
        }

        var desktop = panel.AddComponent<DesktopSettingsPanel>();
        var tabs = panel.AddComponent<SettingsTabs>();
        var tabGroup = host.CreateObject("Tabs", panel).AddComponent<ToggleGroup>();
        tabGroup.SceneObject.AddComponent<RectTransform>().Stretch();
        string[] tabNames = ["Picture", "Sound", "Controls", "Captions"];
        tabs.Tabs = new Toggle[tabNames.Length];
        tabs.Pages = new SceneObject[tabNames.Length];
        for (int i = 0; i < tabNames.Length; i++)
        {
            // Four tabs of 300 with gaps of 10 run from x -615 to 615. The name also forms the
            // translation key, so "Sound" needs "Settings/TabSound".
            tabs.Tabs[i] = Widgets.Choice(host, tabGroup.SceneObject, "Tab" + tabNames[i], "Settings/Tab" + tabNames[i], new(300, 70), new(-465 + i * 310, -200), tabGroup);
            // Pages lie over one another in the same area and pair with the tabs by index. The
            // code below fills them as Pages[0] to Pages[3], so reordering tabNames alone would
            // put the rows under the wrong tab.
            tabs.Pages[i] = Widgets.Group(host, panel, tabNames[i] + "Page");
        }

        var picture = tabs.Pages[0];
        SliderRow(host, picture, "Brightness", "Settings/Brightness", RowY[0], DesktopSettingKeys.Brightness, 50, 200, 5, DesktopSettingKeys.DefaultBrightness, "%");
        SliderRow(host, picture, "FieldOfView", "MenuUI/FieldOfView", RowY[1], DesktopSettingKeys.FieldOfView, 50, 100, 5, DesktopSettingKeys.DefaultFieldOfView, "°");
        // The last two arrays run side by side: a null key takes the plain text at the same index.
        // The number of choices comes from the values, so RenderScales must not be longer than
        // these arrays.
        ChoiceRow(host, picture, "RenderScale", "Settings/RenderScale", RowY[2], DesktopSettingKeys.RenderScale, DesktopSettingKeys.RenderScales, 0,
            ["Settings/RenderPixels", null, null, null], ["", "50%", "75%", "100%"]);
        ChoiceRow(host, picture, "FrameCap", "Settings/FrameCap", RowY[3], DesktopSettingKeys.FrameCap, DesktopSettingKeys.FrameCaps, 0,
            [null, null, null, null, "Settings/Unlimited"], ["30", "60", "120", "144", ""]);
        // Two toggles of 560 share a row at x -300 and 300, leaving 40 between them. They have no
        // group because each is set independently.
        desktop.Fullscreen = Widgets.Toggle(host, picture, "Fullscreen", "MenuUI/Fullscreen", new(560, 70), new(-300, RowY[4]), null);
        desktop.VSync = Widgets.Toggle(host, picture, "VSync", "Settings/VSync", new(560, 70), new(300, RowY[4]), null);

        var sound = tabs.Pages[1];
        SliderRow(host, sound, "Volume", "Settings/MasterVolume", RowY[0], DesktopSettingKeys.MasterVolume, 0, 100, 5, DesktopSettingKeys.DefaultVolume, "%");
        SliderRow(host, sound, "EffectsVolume", "Settings/EffectsVolume", RowY[1], DesktopSettingKeys.EffectsVolume, 0, 100, 5, DesktopSettingKeys.DefaultGroupVolume, "%");
        SliderRow(host, sound, "AmbienceVolume", "Settings/AmbienceVolume", RowY[2], DesktopSettingKeys.AmbienceVolume, 0, 100, 5, DesktopSettingKeys.DefaultGroupVolume, "%");
        SliderRow(host, sound, "VoicesVolume", "Settings/VoicesVolume", RowY[3], DesktopSettingKeys.VoicesVolume, 0, 100, 5, DesktopSettingKeys.DefaultGroupVolume, "%");

        var controls = tabs.Pages[2];
        SliderRow(host, controls, "Sensitivity", "MenuUI/MouseSensitivity", RowY[0], DesktopSettingKeys.MouseSensitivity, 20, 300, 10, DesktopSettingKeys.DefaultSensitivity, "%");
        desktop.InvertLook = Widgets.Toggle(host, controls, "InvertLook", "MenuUI/InvertLook", new(560, 70), new(-300, RowY[1]), null);
        desktop.TouchControls = Widgets.Toggle(host, controls, "TouchControls", "Settings/OnScreenControls", new(560, 70), new(300, RowY[1]), null);
        // The key panel hangs on the canvas and not on this page, so it is built here and the
        // button just opens it.
        var keys = ControlsPanelBuilder.Build(host, canvas, panel);
        Widgets.Button(host, controls, "Controls", "MenuUI/Controls", new(560, 80), new(-300, RowY[2]), keys.Open);

        var captions = tabs.Pages[3];
        desktop.Subtitles = Widgets.Toggle(host, captions, "Subtitles", "MenuUI/Subtitles", new(560, 70), new(-300, RowY[0]), null);
        // The settings store 0, 1 or 2, and the fallback 1 is a value, not a position; here it
        // means Normal.
        ChoiceRow(host, captions, "CaptionSize", "Settings/CaptionSize", RowY[1], DesktopSettingKeys.CaptionSize, [0, 1, 2], 1,
            ["Settings/Small", "Settings/Normal", "Settings/Large"], ["", "", ""]);
        ChoiceRow(host, captions, "CaptionBackground", "Settings/CaptionBackground", RowY[2], DesktopSettingKeys.CaptionBackground, [0, 1, 2], 1,
            ["Settings/None", "Settings/Translucent", "Settings/Opaque"], ["", "", ""]);
        // Row 3 plus 45 gives y 215, halfway between the fourth and fifth rows.
        CaptionSample(host, captions, RowY[3] + 45);

        // bottom left, clear of the main menu's Quit that a double click would reach
        Widgets.Button(host, panel, "Back", "MenuUI/Back", new(300, 90), new(-470, 375), menu.BackScreen);
        return panel;
    }

    /// <summary>A label, a slider bound to a whole-number setting, and its value; laid out for a panel <paramref name="width"/> wide.</summary>
    internal static void SliderRow(GameHost host, SceneObject page, string name, string key, float y, string setting, int min, int max, int step, int fallback, string unit,
        float width = RowWidth)
    {
        // Scales the column positions and the slider's length, while the label and value boxes
        // keep their size. At a width of 1040 the scale is 0.8: the slider is 448 long at x 96 and
        // the value stands at 424.
        float scale = width / RowWidth;
        Widgets.Label(host, page, name + "Label", key, 34, new(400, 60), new(LabelX * scale, y), alignment: TextAlignment.Left);
        var slider = Widgets.Slider(host, page, name + "Slider", new(ControlWidth * scale, 56), new(ControlX * scale, y), min, max, step);
        var value = Widgets.Plain(host, page, name + "Value", "", 34, new(160, 60), new(ValueX * scale, y), alignment: TextAlignment.Right);
        // No listener is added here: this component gets the slider, the value text and the key,
        // and so carries the link between them.
        var binding = slider.SceneObject.AddComponent<SettingSlider>();
        binding.slider = slider;
        binding.valueText = value;
        binding.Key = setting;
        binding.Default = fallback;
        binding.Unit = unit;
    }

    /// <summary>A row of exclusive choices; each shows its translation key, or its plain text where the key is null.</summary>
    private static void ChoiceRow(GameHost host, SceneObject page, string name, string key, float y, string setting, int[] values, int fallback,
        string?[] keys, string[] plain)
    {
        Widgets.Label(host, page, name + "Label", key, 34, new(400, 60), new(LabelX, y), alignment: TextAlignment.Left);
        var row = Widgets.Group(host, page, name);
        var group = row.AddComponent<ToggleGroup>();
        // There is no value column in such a row, so the choices take 780, which is 220 more than
        // a slider. Four of them are (780 - 30) / 4 = 187.5 wide with gaps of 10, and the last
        // ends at x 620 whatever their number.
        float width = (ControlWidth + 220 - (values.Length - 1) * 10f) / values.Length;
        float left = ControlX - ControlWidth / 2;
        var choice = row.AddComponent<SettingChoice>();
        choice.Key = setting;
        choice.Values = values;
        choice.Default = fallback;
        choice.Options = new Toggle[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            // Named after the stored value and not the index, for example "CaptionSize0". The x
            // offset adds half a width because widgets are placed by their middle.
            var option = Widgets.Choice(host, row, name + values[i].ToString(System.Globalization.CultureInfo.InvariantCulture), keys[i],
                new(width, 60), new(left + width / 2 + i * (width + 10), y), group);
            if (keys[i] == null) option.SceneObject.FindChild("Label")!.GetComponent<Text>()!.Content = plain[i];
            choice.Options[i] = option;
        }
    }

    /// <summary>A caption as the house would show it with the chosen size and plate.</summary>
    private static void CaptionSample(GameHost host, SceneObject page, float y)
    {
        var line = host.CreateObject("CaptionSample", page);
        line.AddComponent<RectTransform>().Center(new(700, 56), new(0, y));
        var plate = line.AddComponent<Image>();
        plate.Shape = ImageShape.RoundedRectangle;
        plate.RaycastTarget = false;
        var text = Widgets.Label(host, line, "Text", "Settings/CaptionSample", 34, Vector2.Zero, Vector2.Zero, new Color(0.95f, 0.93f, 0.86f));
        // Replaces the zero size and offset passed to the label, so the text always fills the
        // plate.
        text.RectTransform!.Stretch();
        text.Wrap = false;
        var sample = line.AddComponent<CaptionStyle>();
        sample.Line = text;
        sample.Plate = plate;
    }

    /// <summary>
    /// Builds the frame of the board; the score rows come later from a template. The spinner is
    /// left active inside the panel, while the message for an empty board starts hidden.
    /// </summary>
    private static SceneObject LeaderboardPanel(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = Widgets.Panel(host, canvas, "LeaderboardPanel", new(1300, 900));
        Widgets.Label(host, panel, "Heading", "Leaderboard/Title", 52, new(1200, 80), new(0, -380));
        Widgets.Label(host, panel, "RankHeading", "Leaderboard/Rank", 30, new(200, 44), new(-420, -300), Widgets.DimText);
        Widgets.Label(host, panel, "PlayerHeading", "Leaderboard/Player", 30, new(500, 44), new(-80, -300), Widgets.DimText, TextAlignment.Left);
        Widgets.Label(host, panel, "TimeHeading", "Leaderboard/Time", 30, new(260, 44), new(390, -300), Widgets.DimText, TextAlignment.Right);

        var board = panel.AddComponent<Leaderboard>();
        var content = host.CreateObject("LeaderboardContent", panel);
        content.AddComponent<RectTransform>().Center(new(1100, 580), new(0, 20));
        // Ten rows need 10 * 52 + 9 * 6 = 574 of the 580 available; an eleventh would run out of
        // the area. The row height here matches that of RankLine.
        var rows = content.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 6;
        rows.ChildHeight = 52;
        board.leaderboardContent = content;

        var spinner = host.CreateObject("LoadingIcon", panel);
        spinner.AddComponent<RectTransform>().Center(new(90, 90), new(0, -40));
        var arrow = spinner.AddComponent<Image>();
        arrow.Shape = ImageShape.Arrow;
        arrow.Color = Widgets.Accent;
        arrow.RaycastTarget = false;
        spinner.AddComponent<LoadingCircle>();
        board.loadingIcon = spinner;

        var none = Widgets.Label(host, panel, "NoScoreAvailable", "Leaderboard/NoScores", 36, new(1000, 80), new(0, 60), Widgets.DimText);
        // Hidden until wanted, or the board would claim to have no scores before any were asked
        // for.
        none.SceneObject.SetActive(false);
        board.noScoreAvailable = none.SceneObject;

        Widgets.Button(host, panel, "Back", "MenuUI/Back", new(300, 90), new(-450, 360), menu.BackScreen);
        // the social login: its card asks before anything is shared, and the board follows once it is done
        Widgets.Label(host, panel, "SocialNotice", "Leaderboard/SocialNotice", 28, new(500, 80), new(50, 360), Widgets.DimText, TextAlignment.Right);
        // The manager is looked up at the click, not while building, so it may appear later;
        // without one the click does nothing.
        var social = Widgets.Button(host, panel, "SocialLogin", SocialLoginButton.LogInKey, new(300, 90), new(470, 360), () => host.FindAnyComponent<FBManager>()?.FBlogin());
        var shows = social.SceneObject.AddComponent<SocialLoginButton>();
        shows.button = social;
        shows.label = social.SceneObject.FindChild("Label")!.GetComponent<Text>();
        // Makes the row template available by name, which must be done before the board creates
        // its first row.
        host.Resources.Register(Leaderboard.RowTemplate, RankLine);
        return panel;
    }

    /// <summary>One row of the board: rank, player, time.</summary>
    public static readonly SceneTemplate RankLine = new(Leaderboard.RowTemplate, host =>
    {
        // Made without a parent, so whoever creates a row has to place it under the board's
        // content.
        var row = host.CreateObject(Leaderboard.RowTemplate);
        row.AddComponent<RectTransform>().Center(new(1100, 52));
        var plate = row.AddComponent<Image>();
        plate.Color = new Color(0.1f, 0.08f, 0.08f, 0.7f);
        plate.RaycastTarget = false;
        var data = row.AddComponent<LeaderboardRow>();
        // The cells line up with the headings of LeaderboardPanel by hand: the time, for one, is
        // 260 wide at x 390 in both and ends at 520. Move a heading and its cell together.
        data.position = Cell(host, row, "Position", new(160, 48), new(-440, 0), TextAlignment.Center);
        data.username = Cell(host, row, "UserName", new(560, 48), new(-60, 0), TextAlignment.Left);
        data.time = Cell(host, row, "Time", new(260, 48), new(390, 0), TextAlignment.Right);
        return row;
    });

    private static Text Cell(GameHost host, SceneObject row, string name, Vector2 size, Vector2 offset, TextAlignment alignment) =>
        Widgets.Plain(host, row, name, "", 34, size, offset, alignment: alignment);

    /// <summary>
    /// Reached through Leaderboard.loginPanel, which Build sets.
    /// </summary>
    private static SceneObject LoginPanel(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = Widgets.Panel(host, canvas, "LoginPanel", new(900, 360));
        Widgets.Label(host, panel, "Message", "MenuUI/LoginFailed", 38, new(820, 200), new(0, -40));
        Widgets.Button(host, panel, "Back", "MenuUI/Back", new(300, 90), new(0, 110), menu.BackScreen);
        return panel;
    }

    /// <summary>
    /// Winning and losing have a group each in the same place, above one shared row of buttons.
    /// EndGamePanel receives both groups to choose from.
    /// </summary>
    private static SceneObject EndPanel(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = Widgets.Panel(host, canvas, "EndPanel", new(1200, 800));
        var end = panel.AddComponent<EndGamePanel>();
        var win = Widgets.Group(host, panel, "WinPanel");
        Widgets.Label(host, win, "Title", "MenuUI/YouEscaped", 72, new(1100, 100), new(0, -300), new Color(0.75f, 0.85f, 0.6f));
        var data = win.AddComponent<WinPanelData>();
        data.difficulty = Widgets.Plain(host, win, "Difficulty", "", 40, new(900, 56), new(0, -170));
        data.escapeDoor = Widgets.Plain(host, win, "EscapeDoor", "", 40, new(900, 56), new(0, -100));
        data.escapeTime = Widgets.Plain(host, win, "EscapeTime", "", 48, new(900, 64), new(0, -20), new Color(0.95f, 0.85f, 0.45f));
        // Found while building, so the timer must exist before the menu does; the win page reads
        // the escape time through it.
        data.timer = host.FindAnyComponent<VekTimer>();
        var die = Widgets.Group(host, panel, "DiePanel");
        Widgets.Label(host, die, "Title", "MenuUI/HouseKeepsYou", 72, new(1100, 100), new(0, -300), Widgets.Accent);
        Widgets.Label(host, die, "Body", "MenuUI/ThreeDaysGone", 38, new(1000, 160), new(0, -120), Widgets.DimText);
        end.WinPanel = win;
        end.DiePanel = die;
        // Both start off, or the two titles would overlap when the panel is first shown.
        win.SetActive(false);
        die.SetActive(false);
        EndButton(host, panel, "PlayAgain", "MenuUI/PlayAgain", -432, menu.PlayAgainWithRestart);
        // This button and the next are kept by EndGamePanel, so they can be shown or hidden apart
        // from the other two, whose objects are not stored.
        end.EasierButton = EndButton(host, panel, "PlayEasier", "MenuUI/PlayEasier", -144, menu.PlayEasierWithRestart);
        end.HarderButton = EndButton(host, panel, "PlayNext", "MenuUI/PlayNext", 144, menu.PlayNextWithRestart);
        // right of the main menu's Quit, which a double click would otherwise reach after the reload
        EndButton(host, panel, "MainMenu", "MenuUI/BackToMenu", 432, menu.GoMainMenuWithReset);
        return panel;
    }

    private static SceneObject EndButton(GameHost host, SceneObject panel, string name, string key, float x, Action onClick)
    {
        // Four buttons of 276 at steps of 288 leave gaps of 12 and span x -570 to 570 in a panel
        // 1200 wide. That leaves little room for text, hence the smaller font below.
        var button = Widgets.Button(host, panel, name, key, new(276, 90), new(x, 300), onClick);
        button.SceneObject.FindChild("Label")!.GetComponent<Text>()!.FontSize = 34;
        return button.SceneObject;
    }

    /// <summary>The terms or the privacy notice, a window of lines at a time, over the terms panel.</summary>
    private static DocumentPanel Document(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = Widgets.Panel(host, canvas, "DocumentPanel", new(1300, 960));
        // Full opacity keeps the terms panel underneath from showing through the text.
        panel.GetComponent<Image>()!.Color = new Color(0.04f, 0.035f, 0.045f, 1f);
        var document = panel.AddComponent<DocumentPanel>();
        document.menu = menu;
        document.Title = Widgets.Label(host, panel, "Title", "", 52, new(1200, 80), new(0, -415));

        const float lineFont = 32;
        const int lines = 17;
        // Seventeen lines of 32 at 1.2 line spacing make 652.8. The count also goes to
        // ScrollingText, so the box and the scrolled window stay equal.
        var size = new Vector2(1160, lines * lineFont * 1.2f);
        // The full text goes into this label, which is drawn in a clear colour and so is never
        // seen. The view beside it shows the current lines. Both have the same font size and
        // width, so lines broken for one fit the other, and the view does no wrapping of its own.
        var source = Widgets.Label(host, panel, "FullText", "", lineFont, size, new(0, -25), Color.Clear, TextAlignment.TopLeft);
        var view = Widgets.Plain(host, panel, "TextView", "", lineFont, size, new(0, -25), Widgets.TextColor, TextAlignment.TopLeft);
        view.Wrap = false;
        // The document writes to the hidden source, not to the view, which would hold just a
        // window of the text.
        document.Body = source;

        var scroll = panel.AddComponent<ScrollingText>();
        scroll.Source = source;
        scroll.View = view;
        scroll.VisibleLines = lines;
        // These buttons get no handler here; ScrollingText receives them and has to act on their
        // clicks itself.
        scroll.Up = ArrowButton(host, panel, "ScrollUp", new(-400, 400), 90);
        scroll.Down = ArrowButton(host, panel, "ScrollDown", new(-270, 400), -90);
        Widgets.Button(host, panel, "OpenInBrowser", "MenuUI/OpenInBrowser", new(460, 84), new(60, 400), document.OpenInBrowser).SceneObject.FindChild("Label")!.GetComponent<Text>()!.FontSize = 36;
        Widgets.Button(host, panel, "CloseDocument", "MenuUI/Back", new(260, 84), new(470, 400), document.Close);
        return document;
    }

    private static Button ArrowButton(GameHost host, SceneObject panel, string name, Vector2 offset, float turn)
    {
        // Built with an empty label, as the arrow image takes its place.
        var button = Widgets.Button(host, panel, name, "", new(110, 84), offset);
        var arrow = host.CreateObject("Arrow", button.SceneObject);
        var rect = arrow.AddComponent<RectTransform>().Center(new(44, 44));
        rect.Rotation = turn;
        var image = arrow.AddComponent<Image>();
        image.Shape = ImageShape.Arrow;
        image.Color = Widgets.TextColor;
        // The arrow lies over the button and would otherwise catch the pointer in its place.
        image.RaycastTarget = false;
        return button;
    }

    private static SceneObject DeathImage(GameHost host, SceneObject canvas)
    {
        // Starts with an alpha of 0, so activating the object is not enough to see it: the
        // colour's alpha must be raised as well. It does not catch the pointer, so it cannot block
        // what lies beneath.
        var image = Widgets.Backdrop(host, canvas, "DieScreen", new Color(0.35f, 0.02f, 0.02f, 0f));
        image.RaycastTarget = false;
        return image.SceneObject;
    }
}
