using System.Globalization;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game;

/// <summary>The desktop's own settings on the settings panel: volume, mouse, field of view, invert look, fullscreen, subtitles.</summary>
public sealed class DesktopSettingsPanel : Component
{
    private const int VolumeStep = 10;
    private const int SensitivityStep = 10;
    private const int FieldOfViewStep = 5;

    // set with the scene
    public Text? Volume;
    public Text? Sensitivity;
    public Text? FieldOfView;
    public Toggle? InvertLook;
    public Toggle? Fullscreen;
    public Toggle? Subtitles;
    public Toggle? VSync;

    protected override void Start()
    {
        InvertLook?.OnValueChanged.AddListener(on => Settings.SetInt(DesktopSettingKeys.InvertLook, on ? 1 : 0));
        Fullscreen?.OnValueChanged.AddListener(on =>
        {
            Settings.SetInt(DesktopSettingKeys.Fullscreen, on ? 1 : 0);
            Host.Screen.Fullscreen = on;
        });
        Subtitles?.OnValueChanged.AddListener(on => Settings.SetInt(DesktopSettingKeys.Subtitles, on ? 1 : 0));
        VSync?.OnValueChanged.AddListener(on => Settings.SetInt(DesktopSettingKeys.VSync, on ? 1 : 0));
    }

    // F11 or Alt+Enter may have changed the window while the panel was up
    protected override void Update()
    {
        if (Fullscreen != null && Fullscreen.IsOn != Host.Screen.Fullscreen) Fullscreen.SetIsOnWithoutNotify(Host.Screen.Fullscreen);
    }

    protected override void OnEnable()
    {
        InvertLook?.SetIsOnWithoutNotify(DesktopSettingKeys.Inverted(Settings));
        Fullscreen?.SetIsOnWithoutNotify(DesktopSettingKeys.IsFullscreen(Settings));
        Subtitles?.SetIsOnWithoutNotify(DesktopSettingKeys.SubtitlesOn(Settings));
        VSync?.SetIsOnWithoutNotify(DesktopSettingKeys.VSyncOn(Settings));
        Show();
    }

    public void ChangeVolume(int direction)
    {
        Settings.SetInt(DesktopSettingKeys.MasterVolume, Math.Clamp(DesktopSettingKeys.Volume(Settings) + direction * VolumeStep, 0, 100));
        Apply(Host);
        Show();
    }

    public void ChangeSensitivity(int direction)
    {
        Settings.SetInt(DesktopSettingKeys.MouseSensitivity, Math.Clamp(DesktopSettingKeys.Sensitivity(Settings) + direction * SensitivityStep, 20, 300));
        Show();
    }

    public void ChangeFieldOfView(int direction)
    {
        Settings.SetInt(DesktopSettingKeys.FieldOfView, Math.Clamp(DesktopSettingKeys.Fov(Settings) + direction * FieldOfViewStep, 50, 100));
        Show();
    }

    /// <summary>Puts the stored volumes and window mode into effect; the frame pacing and the 3D view's lines the window reads itself.</summary>
    public static void Apply(GameHost host)
    {
        var s = host.Settings;
        host.Audio.Volume = DesktopSettingKeys.Volume(s) / 100f;
        host.Audio.SetGroupVolume(SoundGroup.Effects, DesktopSettingKeys.GroupVolume(s, DesktopSettingKeys.EffectsVolume) / 100f);
        host.Audio.SetGroupVolume(SoundGroup.Ambience, DesktopSettingKeys.GroupVolume(s, DesktopSettingKeys.AmbienceVolume) / 100f);
        host.Audio.SetGroupVolume(SoundGroup.Voices, DesktopSettingKeys.GroupVolume(s, DesktopSettingKeys.VoicesVolume) / 100f);
        host.Screen.Fullscreen = DesktopSettingKeys.IsFullscreen(host.Settings);
    }

    private void Show()
    {
        if (Volume != null) Volume.Content = DesktopSettingKeys.Volume(Settings).ToString(CultureInfo.InvariantCulture) + "%";
        if (Sensitivity != null) Sensitivity.Content = DesktopSettingKeys.Sensitivity(Settings).ToString(CultureInfo.InvariantCulture) + "%";
        if (FieldOfView != null) FieldOfView.Content = DesktopSettingKeys.Fov(Settings).ToString(CultureInfo.InvariantCulture) + "°";
    }
}
