using System.Globalization;
using System.Numerics;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Audio;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Player;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Menu;

/// <summary>
/// The brightness picture a player meets once, between accepting the terms and the main menu: a dark mark on
/// a dark ground, bent by the same curve the window puts on the house, and - / + to set the brightness until
/// the mark is barely visible. A player who never finishes it is not asked again at the next start; the
/// settings panel keeps the same setting.
/// </summary>
public sealed class BrightnessCalibration : Component
{
    public const string PanelName = "BrightnessCalibration";
    public const string DoneName = "BrightnessDone";
    public const int Step = 10;

    /// <summary>The house's darkest readable shade and a mark a little above it, as the 3D view would show them at 100 %.</summary>
    public const float GroundShade = 0.02f;
    public const float MarkShade = 0.05f;

    // set with the scene
    public SceneObject? mainMenu;
    public Image? ground;
    public Image? mark;
    public Text? percent;
    public AudioSource? tick;

    // set by the code
    private int shown = -1;

    /// <summary>Builds the picture on the menu canvas, switched off, and sets it after the terms' accept button.</summary>
    public static BrightnessCalibration Build(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = Widgets.Group(host, canvas, PanelName);
        Widgets.Backdrop(host, panel, "Backdrop", Color.Black);
        Widgets.Label(host, panel, "Title", "Calibration/Title", 64, new(1100, 90), new(0, -400));
        var ground = Widgets.Backdrop(host, panel, "Ground", Color.Black);
        ground.RectTransform!.Center(new(900, 420), new(0, -90));
        var markObj = host.CreateObject("Mark", ground.SceneObject);
        markObj.AddComponent<RectTransform>().Center(new(170, 170));
        var mark = markObj.AddComponent<Image>();
        mark.Shape = ImageShape.Circle;
        mark.RaycastTarget = false;
        Widgets.Label(host, panel, "Hint", "Calibration/Hint", 40, new(1300, 60), new(0, 180), Widgets.DimText);

        var calibration = panel.AddComponent<BrightnessCalibration>();
        calibration.mainMenu = menu.MainMenuPanel;
        calibration.ground = ground;
        calibration.mark = mark;
        SignButton(host, panel, "Darker", "-", -230, () => calibration.Change(-1));
        calibration.percent = Widgets.Plain(host, panel, "Percent", "", 48, new(300, 90), new(0, 290));
        SignButton(host, panel, "Brighter", "+", 230, () => calibration.Change(1));
        Widgets.Button(host, panel, DoneName, "Calibration/Done", new(360, 90), new(0, 410), calibration.Done);
        var tick = panel.AddComponent<AudioSource>();
        tick.Spatial = false;
        // a soft uncaptioned click: a caption would only cover the buttons it answers
        tick.Clip = host.Resources.Load<SoundClip>(GameSounds.PickObject);
        calibration.tick = tick;

        menu.TOS?.FindChild("Accept")?.GetComponent<Button>()?.OnClick.AddListener(calibration.Offer);
        panel.SetActive(false);
        return calibration;
    }

    protected override void OnEnable()
    {
        shown = -1;
        Show();
    }

    protected override void Update()
    {
        if (Input.WasPressed(Key.Minus) || Input.WasPressed(Key.KeypadMinus) || Input.WasPressed(GamepadButton.LeftShoulder)) Change(-1);
        else if (Input.WasPressed(Key.Equal) || Input.WasPressed(Key.KeypadPlus) || Input.WasPressed(GamepadButton.RightShoulder)) Change(1);
        else if (Input.WasPressed(Key.Escape) || Input.WasPressed(GamepadButton.B)) Done();
        Show();
    }

    /// <summary>In place of the main menu, the first time the terms are accepted.</summary>
    public void Offer()
    {
        if (Settings.HasKey(DesktopSettingKeys.BrightnessCalibrated)) return;
        mainMenu?.SetActive(false);
        SceneObject.SetActive(true);
        if (SceneObject.FindChild(DoneName)?.GetComponent<Button>() is { } done) Host.UI.Focus(done);
    }

    /// <summary>A step of brightness darker (-1) or brighter (+1); the window shows the house at it from the next frame.</summary>
    public void Change(int direction)
    {
        int now = DesktopSettingKeys.BrightnessPercent(Settings);
        int next = Math.Clamp(now + direction * Step, DesktopSettingKeys.MinBrightness, DesktopSettingKeys.MaxBrightness);
        if (next == now) return;
        Settings.SetInt(DesktopSettingKeys.Brightness, next);
        tick?.PlayOneShot(tick.Clip, 0.5f);
        Show();
    }

    public void Done()
    {
        Settings.SetInt(DesktopSettingKeys.BrightnessCalibrated, 1);
        SceneObject.SetActive(false);
        mainMenu?.SetActive(true);
    }

    // the settings panel may write the same key: the picture follows the store, not its own buttons
    private void Show()
    {
        int brightness = DesktopSettingKeys.BrightnessPercent(Settings);
        if (brightness == shown) return;
        shown = brightness;
        if (ground != null) ground.Color = Shade(GroundShade, brightness);
        if (mark != null) mark.Color = Shade(MarkShade, brightness);
        if (percent != null) percent.Content = brightness.ToString(CultureInfo.InvariantCulture) + " %";
    }

    private static void SignButton(GameHost host, SceneObject panel, string name, string sign, float x, Action press)
    {
        var button = Widgets.Button(host, panel, name, "", new(120, 90), new(x, 290), press);
        button.SceneObject.FindChild("Label")!.GetComponent<Text>()!.Content = sign;
    }

    private static Color Shade(float shade, int brightness)
    {
        float v = BrightnessCurve.Apply(shade, brightness);
        return new Color(v, v, v);
    }
}
