using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// A purchase made on a fight screen presents only its own rewards: the pending ones are set aside first and
/// put back once that presentation has ended, ahead of anything the purchase left pending.
/// </summary>
public static class PendingRewardsAside
{
    /// <summary>Shows the purchase's rewards with the fight's pending rewards set aside, then restores them and calls back.</summary>
    public static void Present(List<RewardData> purchased, Action? done, Action? shown = null)
    {
        var chests = GameManager.ChestManager;
        var backup = chests is null ? [] : new List<RewardData>(chests.PendingRewards);
        chests?.ResetPendingRewards();
        UIManager.ShowRewards(purchased, () =>
        {
            shown?.Invoke();
            if (chests is not null)
            {
                var left = new List<RewardData>(chests.PendingRewards);
                chests.ResetPendingRewards();
                chests.AddPendingRewards(backup);
                chests.AddPendingRewards(left);
            }
            done?.Invoke();
        });
    }
}
