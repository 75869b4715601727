using System.Numerics;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Ui.Rewards;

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
        if (Instance?.RewardPanel is not { } panel) return;
        panel.Enable(false);
        panel.ShowChestReward(origin, chest, count, pos, scale, callback);
    }

    /// <summary>
    /// The chest manager's pending rewards, advertisement offers last (stable), hiding the navigation bar; the
    /// callback clears what is left pending and saves. With none pending the next step comes at once.
    /// </summary>
    public static void AttemptShowPendingRewards(Action? next = null)
    {
        var ui = Instance;
        if (ui is not null) ui._rewardActive = true;
        var chests = RewardServices.ChestManager;
        if (ui?.RewardPanel is null || chests is null || chests.PendingRewards.Count == 0)
        {
            if (ui is not null) ui._rewardActive = false;
            next?.Invoke();
            return;
        }
        var list = chests.PendingRewards.OrderBy(r => r.bIsAd ? 1 : 0).ToList();
        ui.GetPanelNavigation()?.Disable(false);
        ShowRewards(list, () =>
        {
            chests.ResetPendingRewards();
            bool online = Online.OnlineServices.IsInitialized && State == UIState.MENU;
            GameManager.RequestSave(online, online);
            Instance?.GetPanelNavigation()?.Enable(false);
            next?.Invoke();
        });
    }

    /// <summary>Points the rewards' hand-over at this screen.</summary>
    internal static void ServeRewardScreen(bool on) =>
        RewardScreens.Show = on ? static (rewards, done) => ShowRewards([.. rewards], done is null ? null : () => done()) : static (_, done) => done?.Invoke();
}
