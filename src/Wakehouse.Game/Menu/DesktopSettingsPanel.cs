using Wakehouse.Engine.Audio;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.Menu;

/// <summary>
/// The desktop's own on/off settings on the settings panel and the pause menu (invert look, on-screen
/// controls, fullscreen, subtitles, vertical sync), and the one place that puts the stored volumes and window mode into effect.
/// The sliders and choices keep their own settings.
/// </summary>
public sealed class DesktopSettingsPanel : Component
{
    // set with the scene
    public Toggle? InvertLook;
    public Toggle? Fullscreen;
    public Toggle? Subtitles;
    public Toggle? VSync;
    public Toggle? TouchControls;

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
        TouchControls?.OnValueChanged.AddListener(on => Settings.SetInt(DesktopSettingKeys.TouchControls, on ? 1 : 0));
    }

    protected override void OnEnable()
    {
        InvertLook?.SetIsOnWithoutNotify(DesktopSettingKeys.Inverted(Settings));
        Fullscreen?.SetIsOnWithoutNotify(DesktopSettingKeys.IsFullscreen(Settings));
        Subtitles?.SetIsOnWithoutNotify(DesktopSettingKeys.SubtitlesOn(Settings));
        VSync?.SetIsOnWithoutNotify(DesktopSettingKeys.VSyncOn(Settings));
        TouchControls?.SetIsOnWithoutNotify(DesktopSettingKeys.TouchControlsOn(Settings));
    }

    // F11 or Alt+Enter may have changed the window while the panel was up
    protected override void Update()
    {
        if (Fullscreen != null && Fullscreen.IsOn != Host.Screen.Fullscreen) Fullscreen.SetIsOnWithoutNotify(Host.Screen.Fullscreen);
    }

    /// <summary>Puts the stored volumes and window mode into effect; the frame pacing and the 3D view's lines the window reads itself.</summary>
    public static void Apply(GameHost host)
    {
        var s = host.Settings;
        host.Audio.Volume = DesktopSettingKeys.Volume(s) / 100f;
        host.Audio.SetGroupVolume(SoundGroup.Effects, DesktopSettingKeys.GroupVolume(s, DesktopSettingKeys.EffectsVolume) / 100f);
        host.Audio.SetGroupVolume(SoundGroup.Ambience, DesktopSettingKeys.GroupVolume(s, DesktopSettingKeys.AmbienceVolume) / 100f);
        host.Audio.SetGroupVolume(SoundGroup.Voices, DesktopSettingKeys.GroupVolume(s, DesktopSettingKeys.VoicesVolume) / 100f);
        host.Screen.Fullscreen = DesktopSettingKeys.IsFullscreen(s);
    }
}
