using Wakehouse.Engine.UI;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Progress;

/// <summary>The player's say on whether won runs are posted online. Off until they turn it on.</summary>
public sealed class PostToLeaderboard : Component
{
    public Toggle? postToLeaderboard;

    protected override void OnEnable()
    {
        // Showing the stored choice is not a change of it: nothing is written back.
        postToLeaderboard?.SetIsOnWithoutNotify(SettingsKeys.ReadTextFlag(Settings, SettingsKeys.PostToLeaderboard));
    }

    public void ChangePostToLeaderboard()
    {
        if (postToLeaderboard == null) return;
        SettingsKeys.WriteTextFlag(Settings, SettingsKeys.PostToLeaderboard, postToLeaderboard.IsOn);
    }
}
