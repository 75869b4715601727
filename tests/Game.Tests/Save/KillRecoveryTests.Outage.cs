using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>A squad change half sent by an outage of the backend, in a run that goes on once it is back.</summary>
public sealed partial class KillRecoveryTests
{
    /// <summary>The real transport, or while down, the failure a refused connection gives.</summary>
    sealed class OutageTransport(IWebTransport real) : IWebTransport
    {
        public volatile bool Down;
        public IWebTransport Real => real;

        public Task<WebResponseData> SendAsync(WebRequestData request, CancellationToken cancel) =>
            Down ? Task.FromResult(WebResponseData.Failure("Cannot connect to destination host: Connection refused")) : real.SendAsync(request, cancel);
    }

    [Fact]
    public void A_trade_made_during_an_outage_is_finished_once_when_the_backend_answers_again_in_the_same_run()
    {
        var (gold, gems) = FirstRun();
        SignedIn();
        Inventory();
        var player = GameManager.PlayerData!;
        Own(player, ePlayerCharacter.Tobbrin, 2);
        Play(Core!, "101");
        long tobbrin() => Held("bob", ItemId(ePlayerCharacter.Tobbrin));
        long hathra() => Held("bob", ItemId(ePlayerCharacter.Hathra));
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy && tobbrin() == 2, 20, "the cards to trade");
        long before = hathra();
        // The player plays, and the keeper's back-off runs on a scripted clock.
        UIManager.InitializationComplete = true;
        double now = 0;
        KX_AsyncMultiplayer.RealTime = () => now;
        var outage = new OutageTransport(WebRequest.Transport);
        WebRequest.Transport = outage;

        // The trade as the trade screen makes it, every call refused on the way: its payment and its cards wait.
        const int price = 100;
        outage.Down = true;
        var change = SquadOutbox.Trade([(ePlayerCharacter.Tobbrin, 2)], ePlayerCharacter.Hathra, 2, eCurrency.Gold, price);
        using (SquadOutbox.Paying(change))
            Assert.True(player.Wallet.AttemptDebit(eCurrency.Gold, price, "TRADE", 1, null, false, null, null, ePlayerCharacter.None));
        Trade(player, ePlayerCharacter.Tobbrin, ePlayerCharacter.Hathra);
        SquadOutbox.EndLive();
        SquadOutbox.Paid(change);
        var facade = KX_AsyncMultiplayer.Instance!;
        RunUntilReal(() => facade.Connection != KX_AsyncMultiplayer.ConnectionState.Online && !KX_AsyncMultiplayer.IsBusy, 20, "the outage noticed");
        Assert.Single(SquadOutbox.Pending("bob"));
        Assert.Equal((2L, before, gold), (tobbrin(), hathra(), BackendWallet("bob").Gold));

        // Back: the run signs in again and finishes the trade, without a start in between.
        outage.Down = false;
        now += KX_AsyncMultiplayer.Backoff[0] + 1;
        RunUntilReal(() => facade.Connection == KX_AsyncMultiplayer.ConnectionState.Online, 20, "the sign-in after the outage");
        RunUntilReal(() => WalletOutbox.Pending("bob").Count == 0 && !SquadOutbox.Settling && !KX_AsyncMultiplayer.IsBusy, 20, "the changes sent again answered");
        Assert.Empty(SquadOutbox.Pending("bob"));
        Assert.Equal((0L, before + 2), (tobbrin(), hathra()));
        Assert.Equal((gold - price, gems), BackendWallet("bob"));

        // The next start finds nothing to finish and gives nothing twice.
        WebRequest.Transport = outage.Real;
        var next = RestartSettlingSquad(Files());
        Assert.Equal((0L, before + 2), (tobbrin(), hathra()));
        Assert.Equal((gold - price, gems), BackendWallet("bob"));
        Assert.Equal(before + 2, next.LivePlayer.GetCharacter(ePlayerCharacter.Hathra)?.CardCount ?? 0);
    }

    /// <summary>The real transport; the profile scores' updates reach the backend and lose their answer, or never leave.</summary>
    sealed class ScoresTransport(IWebTransport real, bool reach) : IWebTransport
    {
        static bool IsScores(WebRequestData r) => r.Url.Contains("/scores/profile/", StringComparison.Ordinal) && r.Url.EndsWith("/set", StringComparison.Ordinal);

        public async Task<WebResponseData> SendAsync(WebRequestData request, CancellationToken cancel)
        {
            if (!IsScores(request)) return await real.SendAsync(request, cancel);
            if (reach) await real.SendAsync(request, cancel);
            return WebResponseData.Failure("Cannot connect to destination host: Connection refused");
        }
    }

    long BackendXp(string user) => Convert.ToInt64(Db(tx => tx.Scalar("SELECT s.value FROM profile_scores s JOIN identities i ON i.account_id = s.account_id " +
        "WHERE i.mode = 'username' AND i.ident = @p0 AND s.name = 'xp'", user)), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The online layer's profile scores, through which the stats component sends the player's experience.</summary>
    static void SendsScores()
    {
        if (AsyncGameManager.GetInstance is { asyncProfileScores: not null }) return;
        var manager = AsyncGameManager.GetInstance ?? new GameObject("AsyncGameManager").AddComponent<AsyncGameManager>();
        manager.asyncProfileScores = new AsyncProfileScores();
    }

    static void StopSendingScores()
    {
        if (AsyncGameManager.GetInstance is not { } manager) return;
        manager.asyncProfileScores?.UnSubscribeListener();
        EngineObject.DestroyNow(manager.GameObject);
    }

    [Fact]
    public void Experience_collected_whose_update_lost_its_answer_or_never_left_counts_once_at_the_next_start()
    {
        FirstRun();
        try
        {
        foreach (var (moment, reach) in new[] { ("the update applied, its answer lost", true), ("the update never reached the backend", false) })
        {
            var core = SignedIn();
            SendsScores();
            Play(core, "101");
            long xp = core.LivePlayer.Xp;
            var real = WebRequest.Transport;
            WebRequest.Transport = new ScoresTransport(real, reach);
            GameManager.ChestManager!.AddPendingReward(new Qorvanguard.Game.Rewards.RewardData("k_REWARD_DONATION", eRewardType.EXPERIENCE, -1, 7));
            TallyPending();
            RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the update " + moment);
            Play(core, "102");
            WebRequest.Transport = real;

            // The next start holds the grant once, on the device and on the backend, whatever it offers.
            var next = RestartSettlingSquad(Files());
            SendsScores();
            TallyPending();
            GameManager.ChestManager.ResetPendingRewards();
            RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the next start's updates " + moment);
            Assert.True(next.LivePlayer.Xp == xp + 7, moment + ": the device holds " + (next.LivePlayer.Xp - xp) + " more experience");
            Assert.True(BackendXp("bob") == xp + 7, moment + ": the backend holds " + (BackendXp("bob") - xp) + " more experience");
            Play(next, "103");
        }
        }
        finally { StopSendingScores(); }
    }
}
