using System.Numerics;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Shell;

/// <summary>The reward screen's entries: a list of rewards, one chest won from a screen element, and the pending rewards.</summary>
public partial class UIManager
{
    PanelMenuReward? RewardPanel => this[UIPanelId.MenuReward] as PanelMenuReward;

    /// <summary>Shows the rewards on the reward screen and calls back when done; without the screen the callback comes at once.</summary>
    public static void ShowRewards(List<RewardData> rewards, PanelMenuReward.RewardCallback? callback)
    {
        if (Instance?.RewardPanel is not { } panel)
        {
            callback?.Invoke();
            return;
        }
        // A running presentation keeps its screen: the new one waits behind it.
        if (!panel.Presenting) panel.Enable(false);
        panel.ShowRewards(rewards, callback);
    }

    public static void ShowChestReward(string? origin, eChestType chest, Vector3 pos, Vector3 scale, PanelMenuReward.RewardCallback? callback) =>
        ShowChestReward(origin, chest, 1, pos, scale, callback);

    public static void ShowChestReward(string? origin, eChestType chest, int count, Vector3 pos, Vector3 scale, PanelMenuReward.RewardCallback? callback)
    {
        // Without the reward screen the presentation is over at once, so its caller is never left waiting.
        if (Instance?.RewardPanel is not { } panel)
        {
            callback?.Invoke();
            return;
        }
        panel.Enable(false);
        panel.ShowChestReward(origin, chest, count, pos, scale, callback);
    }

    /// <summary>Points the rewards' hand-over at this screen.</summary>
    internal static void ServeRewardScreen(bool on) =>
        RewardScreens.Show = on ? static (rewards, done) => ShowRewards([.. rewards], done is null ? null : () => done()) : static (_, done) => done?.Invoke();
}
