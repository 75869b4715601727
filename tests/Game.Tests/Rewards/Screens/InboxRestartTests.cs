/*
 * Follows two inbox gifts through a kill that falls after they are collected and before their
 * reward screen. Each restart is a Kill, an inbox reset and a StartRun, so the new run has to work
 * from what was saved. The rewards must wait in Chests until the screen pays them, and a second
 * restart must not pay them again.
 */
using Qorvanguard.Game.Liveops.Inbox;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>A process ended between collecting inbox rewards and their reward screen: after the restart they are paid once and the entries stay collected.</summary>
[Trait("Category", "SettingsInbox")]
public sealed class InboxRestartTests : RewardScreenFixture
{
    /// <summary>
    /// Finds the stored record by name with Single, so each name may be used only once. ReadData
    /// fills the entry from the record before a test collects it.
    /// </summary>
    static UIMessage Pushed(string name, string data)
    {
        Assert.True(Inbox.PushLocalRewardToInbox(new Reward { rewardName = name, rewardData = data, createdTimeStamp = 1, expiredTimeStamp = 4102444800000 }, 0));
        var record = Inbox.GetAllRewardList()!.Single(r => r.rewardName == name);
        var entry = new UIMessage { kxReward = record };
        entry.ReadData(record.RewardData);
        return entry;
    }

    [Fact]
    public void Rewards_collected_one_and_all_then_a_kill_before_the_reward_screen_are_credited_once_after_the_restart()
    {
        var player = GameManager.PlayerData!;
        var (gold0, gems0) = (player.Wallet.Gold, player.Wallet.Gems);
        var gold = Pushed("Gold gift", "[rewardType=GOLD,rewardQuantity=50]");
        var gems = Pushed("Gem gift", "[rewardType=GEM,rewardQuantity=5]");
        gold.CollectReward();
        gems.CollectReward();
        // No flush: collecting wrote the save itself before it marked the entries collected.
        Core!.Kill();

        Inbox.ResetForTests();
        StartRun();
        // The gifts wait in the order they were collected, while the wallet is still unchanged.
        Assert.Equal([(eRewardType.CURRENCY_SOFT, 50), (eRewardType.CURRENCY_HARD, 5)], Chests.PendingRewards.Select(r => (r.Type, r.Count)));
        Assert.DoesNotContain(Inbox.GetAllRewardList() ?? [], r => r.rewardName is "Gold gift" or "Gem gift");
        player = GameManager.PlayerData!;
        Assert.Equal((gold0, gems0), (player.Wallet.Gold, player.Wallet.Gems));

        int calls = 0;
        Reward.Enable(false);
        Reward.ShowRewards([.. Chests.PendingRewards], () => calls++);
        // Stops at the callback or after 1200 steps, so a stuck screen fails the next check and
        // does not hang.
        for (int i = 0; i < 1200 && calls == 0; i++)
        {
            if (HintShown) Tap();
            Seconds(Dt);
        }
        Assert.Equal(1, calls);
        Assert.Equal((gold0 + 50, gems0 + 5), (player.Wallet.Gold, player.Wallet.Gems));
        // This time the paid state is flushed before the kill.
        Core!.Hub.Flush();
        Core.Kill();
        Inbox.ResetForTests();
        StartRun();
        Assert.Equal((gold0 + 50, gems0 + 5), (GameManager.PlayerData!.Wallet.Gold, GameManager.PlayerData.Wallet.Gems));
        Assert.Empty(Chests.PendingRewards);
    }
}
