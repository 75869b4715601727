/*
 * Plays trophy rewards through the reward panel and compares the rank the client holds with the
 * one in the server's database. Each test logs in, loads the balance and reward tables, creates
 * the player data and chest manager, and only then loads the panel. TallyReward caches the grant
 * under the tag ProfileScores_TROPHIES and sends it, and AwaitFacade waits for the answer with
 * that tag. The second test also follows the pending and cached lists through a save and reload.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>Trophies landing on the reward screen reach the stand-in as the player's "rank" score.</summary>
public sealed class TrophyRankStandInTests : FacadeFlowTest
{
    public override void Dispose()
    {
        PanelMenuReward.ResetEventsForTests();
        RewardServices.ResetForTests();
        GameManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Reads the database directly, so a match does not depend on the client's own copy. Single
    /// throws unless exactly one rank row exists, so a score that was never stored fails the test
    /// too.
    /// </summary>
    double StoredRank(string user) => Server.Nimbrel.Database.RunAsync(tx => tx.Rows(
        "SELECT p.value FROM profile_scores p JOIN identities i ON i.account_id = p.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND p.name = 'rank'",
        user).Select(r => Convert.ToDouble(r[0], System.Globalization.CultureInfo.InvariantCulture)).Single()).GetAwaiter().GetResult();

    [Fact]
    public void Landed_trophies_go_to_the_stand_in_as_the_rank_change_and_come_back_as_the_players_rank()
    {
        var user = LoggedIn();
        Game.Rules.BalanceData.LoadAll();
        RewardServices.LoadTables();
        GameManager.PlayerData = new PlayerData();
        RewardServices.CreateChestManager();
        var root = UIRoot.Create();
        var reward = (PanelMenuReward)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuReward", root.GameObject)!;
        Host.RunFrames(3);
        // An account without scores yet counts as rank 0. The baseline is read before the tally,
        // because the checks compare differences.
        int before = Facade.CurrentPlayer!.profileScores?.rank ?? 0;
        // The checks use d, the amount ValidateTrophies gives for 30, and not 30 itself. Requiring
        // d above zero stops the test from passing when nothing changed.
        int d = GameManager.PlayerData.ValidateTrophies(30);
        Assert.True(d > 0);

        reward.TallyReward(new RewardData { Type = eRewardType.TROPHIES, Count = 30 });
        // Looked up before the wait, since the cached copy is gone once the answer has been
        // handled.
        Assert.Contains(RewardServices.ChestManager!.CachedRewards, c => c.Tag == "ProfileScores_TROPHIES");
        AwaitFacade("ProfileScores_TROPHIES", "scores");
        Assert.Equal(before + d, Facade.CurrentPlayer.profileScores!.rank);
        Assert.Equal(before + d, StoredRank(user));
    }

    /// <summary>
    /// A trophy reward pays once: the rival win's trophies (added as the fight is won) are only shown and sent, and
    /// the stand-in's answer drops the cached copy, so the saved game replays nothing at the next start.
    /// </summary>
    [Theory]
    [InlineData("k_RESULTS_FIGHT_COM", false)]
    [InlineData(Game.Ui.Fight.PanelGameResults.AllianceFightOrigin, true)]
    public void A_trophy_reward_is_paid_once_and_not_replayed_after_a_restart(string origin, bool creditedAtWin)
    {
        var user = LoggedIn();
        Game.Rules.BalanceData.LoadAll();
        RewardServices.LoadTables();
        GameManager.PlayerData = new PlayerData();
        RewardServices.CreateChestManager();
        var chests = RewardServices.ChestManager!;
        var root = UIRoot.Create();
        var reward = (PanelMenuReward)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuReward", root.GameObject)!;
        Host.RunFrames(3);
        int rankBefore = Facade.CurrentPlayer!.profileScores?.rank ?? 0;
        // Both the total and d are taken before AddTrophies below, so one expectation serves both
        // origins.
        long trophiesBefore = GameManager.PlayerData.Trophies;
        int d = GameManager.PlayerData.ValidateTrophies(40);
        Assert.True(d > 0);

        var won = new RewardData(origin, eRewardType.TROPHIES, -1, 40);
        // For the alliance origin the trophies are already in the total here, so the tally must
        // not add them again. If d is 40, the total may rise by 40 in either case; paying twice
        // would show as 80.
        if (creditedAtWin) GameManager.PlayerData.AddTrophies(40);
        // Queued as pending first, so the empty list checked later shows that the tally took it
        // off.
        chests.AddPendingReward(won);
        reward.TallyReward(won);
        AwaitFacade("ProfileScores_TROPHIES", "scores");
        Host.RunFrames(2);

        Assert.Equal(trophiesBefore + d, GameManager.PlayerData.Trophies);
        Assert.Equal(rankBefore + d, Facade.CurrentPlayer.profileScores!.rank);
        Assert.Empty(chests.PendingRewards);
        Assert.Equal(0, chests.CachedRewardsCount);

        // The next start: the saved chest section read back, unconfirmed grants moved to the pending list.
        var saved = Game.Player.Save.SaveJson.ReadObject(Game.Player.Save.SaveJson.Write(chests.Pack()))!;
        var restarted = new ChestManager();
        try
        {
            restarted.Init(saved);
            // A cached grant that had survived in the save would move to the pending list here, so
            // an empty list shows that neither list carried the reward over.
            restarted.MovePendingCacheRewardsToPendingRewards();
            Assert.Empty(restarted.PendingRewards);
        }
        finally { restarted.Dispose(); }
        Assert.Equal(rankBefore + d, StoredRank(user));
    }
}
