using Wakehouse.Game.Player;

namespace Wakehouse.Game.Menu;

/// <summary>
/// What the brightness setting does to the picture: a gamma of percent / 100 on each colour channel of the 3D
/// view, so 100 leaves the house as it was lit, more lifts the shadows far more than the lamps, and less sinks
/// them. The window's final pass and the calibration picture bend their colours by the same curve.
/// </summary>
public static class BrightnessCurve
{
    /// <summary>The power a channel is raised to at a brightness; outside the setting's range it holds at the nearest end.</summary>
    public static float Power(int percent) =>
        (float)DesktopSettingKeys.DefaultBrightness / Math.Clamp(percent, DesktopSettingKeys.MinBrightness, DesktopSettingKeys.MaxBrightness);

    /// <summary>What a channel of the view, 0 to 1, shows as at a brightness.</summary>
    public static float Apply(float value, int percent) => MathF.Pow(Math.Clamp(value, 0f, 1f), Power(percent));
}
