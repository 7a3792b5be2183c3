/*
 * Fills the panel's texts from the settings store only on enable, so experience awarded while it
 * is open shows at the next opening.
 */
using System.Globalization;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Progress;

/// <summary>The profile panel: name, level, and progress as experience "/" threshold, read afresh each time it opens.</summary>
public sealed class PlayerProfileUpdateInfo : Component
{
    public Text? pName;
    public Text? pLevel;
    public Text? pExp;
    public PlayerProfile? pp;

    protected override void OnEnable()
    {
        if (pName != null) pName.Content = Settings.GetString(SettingsKeys.PlayerUserName);
        if (pLevel != null) pLevel.Content = Settings.GetInt(SettingsKeys.PlayerLevel).ToString(CultureInfo.InvariantCulture);
        // The threshold uses the level held in the profile component, not the stored one; at level
        // 1 it is 10 * 2^1.3, rounded to 25.
        if (pExp != null && pp != null)
            pExp.Content = Settings.GetInt(SettingsKeys.PlayerExp).ToString(CultureInfo.InvariantCulture) + "/" +
                pp.GetNextLevelExp().ToString(CultureInfo.InvariantCulture);
    }
}
