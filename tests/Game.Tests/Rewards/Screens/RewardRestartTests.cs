using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>A process ended during a presentation: what was queued is saved, what landed is paid once.</summary>
public sealed class RewardRestartTests : RewardScreenFixture
{
    void QueueGoldAndGems()
    {
        Chests.AddPendingReward(R("Inbox", eRewardType.CURRENCY_SOFT, 50));
        Chests.AddPendingReward(R("Inbox", eRewardType.CURRENCY_HARD, 5));
    }

    void Present(Action? done = null)
    {
        Reward.Enable(false);
        Reward.ShowRewards([.. Chests.PendingRewards], done is null ? null : () => done());
    }

    [Fact]
    public void Queued_rewards_are_in_the_save_from_the_moment_they_are_queued()
    {
        QueueGoldAndGems();
        Core!.Hub.Flush();
        Core.Kill();
        StartRun();
        Assert.Equal([eRewardType.CURRENCY_SOFT, eRewardType.CURRENCY_HARD], Chests.PendingRewards.Select(r => r.Type));
    }

    // Whether the deferred save reached the disk between the gold's landing and the end of the process.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ended_between_two_landings_and_restarted_loses_nothing_and_pays_nothing_twice(bool flushedAfterGold)
    {
        QueueGoldAndGems();
        Core!.Hub.Flush();
        long gold0 = GameManager.PlayerData!.Wallet.Gold, gems0 = GameManager.PlayerData.Wallet.Gems;
        Present();
        TapWhenRowWaits();
        RunUntil(() => GameManager.PlayerData!.Wallet.Gold == gold0 + 50, 60, "the gold landing");
        Assert.Equal(gems0, GameManager.PlayerData!.Wallet.Gems);
        if (flushedAfterGold) Core.Hub.Flush();
        Core.Kill();

        StartRun();
        var player = GameManager.PlayerData!;
        Assert.Equal(flushedAfterGold ? gold0 + 50 : gold0, player.Wallet.Gold);
        Assert.Equal(gems0, player.Wallet.Gems);
        Assert.Equal(flushedAfterGold ? [eRewardType.CURRENCY_HARD] : [eRewardType.CURRENCY_SOFT, eRewardType.CURRENCY_HARD],
            Chests.PendingRewards.Select(r => r.Type));

        int calls = 0;
        Present(() => calls++);
        TapWhenRowWaits();
        RunUntil(() => calls == 1, 200, "the replay's callback");
        Assert.Equal(gold0 + 50, player.Wallet.Gold);
        Assert.Equal(gems0 + 5, player.Wallet.Gems);
        Assert.Empty(Chests.PendingRewards);
        Core!.Hub.Flush();
        Core.Kill();
        StartRun();
        Assert.Equal(gold0 + 50, GameManager.PlayerData!.Wallet.Gold);
        Assert.Empty(Chests.PendingRewards);
    }

    [Fact]
    public void Grants_handed_on_twice_and_presented_by_two_callers_are_credited_once_and_stay_so_after_a_restart()
    {
        var player = GameManager.PlayerData!;
        var (gold0, xp0) = (player.Wallet.Gold, player.Xp);
        var granted = new List<RewardData> { R("Fight won", eRewardType.EXPERIENCE, 33), R("Fight won", eRewardType.CURRENCY_SOFT, 75) };
        // The results hand on their grants; handed on again (the screen shown a second time), they are the same grants.
        Chests.AddPendingRewards(granted);
        Chests.AddPendingRewards(granted);
        Assert.Equal([33, 75], Chests.PendingRewards.Select(r => r.Count));
        // The menu's arrival and a screen change both present what is pending: the second waits behind the first.
        int calls = 0, rows = 0;
        bool shown = false;
        Present(() => calls++);
        Present(() => calls++);
        for (int i = 0; i < 1200 && calls < 2; i++)
        {
            if (HintShown && !shown) rows++;
            shown = HintShown;
            if (HintShown) Tap();
            Seconds(Dt);
        }
        // Both callers are answered; the grants are shown once.
        Assert.Equal((2, 1), (calls, rows));
        Assert.Equal((gold0 + 75, xp0 + 33), (player.Wallet.Gold, player.Xp));
        Assert.Empty(Chests.PendingRewards);
        Core!.Hub.Flush();
        Core.Kill();
        StartRun();
        Assert.Equal((gold0 + 75, xp0 + 33), (GameManager.PlayerData!.Wallet.Gold, GameManager.PlayerData.Xp));
        Assert.Empty(Chests.PendingRewards);
    }
}
