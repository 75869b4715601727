/*
 * Tests credits, debits, conversions and the text form of PlayerWallet. A request changes the
 * balance at once, raises a currency event and then answers its callback. On a local profile that
 * answer is immediate; on a backend profile a waiting callback is held until the online layer
 * answers with its exact tag. A new wallet starts with 5 gems, and gold is capped at 1000 here.
 * Tests switch static services and flags to choose between these paths.
 */
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Tests.Player;

public class WalletTests : PlayerFixture
{
    /// <summary>
    /// Fixes the arguments that do not matter to these tests; waiting is off unless asked for.
    /// </summary>
    static bool Debit(PlayerWallet w, eCurrency c, int amt, WalletUpdateCallback? cb = null, bool wait = false, string tag = "") =>
        w.AttemptDebit(c, amt, "STORE", 1, cb, wait, tag, null, ePlayerCharacter.None);

    [Fact]
    public void Credit_AtTheCap_ReportsTheRealRise()
    {
        using var w = new PlayerWallet();
        w.Init(900, 0);
        var changes = new List<(long balance, int change)>();
        UIManager.OnSoftCurrencyChangeEvent += (b, c, _) => changes.Add((b, c));
        bool? answer = null;
        Assert.True(w.AttemptCredit(eCurrency.Gold, 500, ok => answer = ok, false, "", "REWARD"));
        Assert.Equal(1000, w.Gold);
        // 900 plus 500 is cut to 1000, so the event and the recorded transaction show a rise of
        // 100. The credit still counts as a success.
        Assert.Equal([(1000L, 100)], changes);
        Assert.Equal((KXA.eReward.CURRENCY_SOFT, 100L), (Transactions[^1].reward, Transactions[^1].qty));
        Assert.True(answer);
        Assert.Equal(1, SaveHub.Deferred);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void Credit_NothingOrLess_AnswersFalse(int amt)
    {
        using var w = new PlayerWallet();
        bool? answer = null;
        Assert.False(w.AttemptCredit(eCurrency.Gems, amt, ok => answer = ok, false, "", "REWARD"));
        Assert.False(answer);
        Assert.Equal(5, w.Gems);
    }

    /// <summary>
    /// With 300 gold, 300 is just affordable and 301 is short by 1. A debit of 0 succeeds and still
    /// raises a change event; -5 fails and reports 5.
    /// </summary>
    [Theory]
    [InlineData(300, true, 0L, 0L)]
    [InlineData(301, false, 300L, 1L)]
    [InlineData(0, true, 300L, 0L)]
    [InlineData(-5, false, 300L, 5L)]
    public void Debit_Table(int amt, bool ok, long balance, long shortfall)
    {
        using var w = new PlayerWallet();
        w.Init(300, 0);
        long? low = null;
        PlayerWallet.OnLowCurrencyEvent += (_, _, s, _) => low = s;
        int changes = 0;
        UIManager.OnSoftCurrencyChangeEvent += (_, _, _) => changes++;
        PanelPopupCurrencyConvert.bCacheTransaction = true;

        Assert.Equal(ok, Debit(w, eCurrency.Gold, amt, _ => { }));

        Assert.Equal(balance, w.Gold);
        Assert.Equal(ok ? 1 : 0, changes);
        Assert.Equal(ok ? null : shortfall, low);
        // A failed debit switches the flag off; a successful one leaves it on.
        Assert.Equal(ok, PanelPopupCurrencyConvert.bCacheTransaction);
        // The flag is static: a held exchange left on would hold the next test's conversions.
        PanelPopupCurrencyConvert.bCacheTransaction = false;
    }

    [Fact]
    public void Debit_WithoutCallback_StillReportsFailure()
    {
        using var w = new PlayerWallet();
        int low = 0;
        PlayerWallet.OnLowCurrencyEvent += (_, _, _, _) => low++;
        Assert.False(Debit(w, eCurrency.Gems, 6));
        // The low-currency event is not raised when no callback was given; the caller learns of
        // the failure from the return value alone.
        Assert.Equal((5L, 0), (w.Gems, low));
    }

    [Fact]
    public void BackendProfile_CallbackWaitsForTheExactTag()
    {
        GameManager.IsLocalProfile = false;
        var online = new FakeOnline();
        OnlineServices.Facade = online;
        OnlineServices.WalletAnswers = online;
        using var w = new PlayerWallet();
        var tags = new List<string?>();
        UIManager.OnHardCurrencyChangeEvent += (_, _, t) => tags.Add(t);
        var answers = new List<bool>();
        WalletUpdateCallback cb = answers.Add;

        Assert.True(w.AttemptCredit(eCurrency.Gems, 10, cb, true, "buy", "REWARD"));
        Assert.Empty(answers);
        // The refused request must not touch the balance, which stays at 5 + 10 = 15.
        Assert.False(w.AttemptCredit(eCurrency.Gems, 10, cb, true, "buy", "REWARD")); // same callback still waiting
        Assert.Equal(15, w.Gems);

        // A second request within the same second gets a tag of its own.
        var other = new List<bool>();
        // This method belongs to another list, so it counts as a different callback and may wait
        // beside the first.
        Assert.True(w.AttemptCredit(eCurrency.Gems, 1, other.Add, true, "buy", "REWARD"));
        Assert.Equal(Now + "buy", tags[0]);
        Assert.NotEqual(tags[0], tags[1]);

        online.Answer(true, "buy"); // a part of the tag is no answer
        Assert.Empty(answers);
        // Answers may arrive out of order, and each reaches only the callback whose tag it has.
        online.Answer(false, tags[1]);
        Assert.Equal([false], other);
        online.Answer(true, tags[0]);
        Assert.Equal([true], answers);
        Assert.Equal(0, w.WaitingCallbacks);
    }

    [Fact]
    public void LocalProfile_AnswersAtOnceAndKeepsTheTag()
    {
        var online = new FakeOnline();
        OnlineServices.Facade = online;
        using var w = new PlayerWallet();
        string? tag = null;
        UIManager.OnHardCurrencyChangeEvent += (_, _, t) => tag = t;
        bool? answer = null;
        // Waiting is asked for but has no effect on a local profile, and the tag is passed on
        // without the time in front.
        w.AttemptCredit(eCurrency.Gems, 3, ok => answer = ok, true, "mine", "REWARD");
        Assert.Equal((true, "mine"), (answer, tag));
    }

    [Fact]
    public void Clear_AnswersWaitingCallbacksWithFalse()
    {
        GameManager.IsLocalProfile = false;
        OnlineServices.Facade = new FakeOnline();
        using var w = new PlayerWallet();
        bool? answer = null;
        Debit(w, eCurrency.Gems, 2, ok => answer = ok, true, "x");
        // Callbacks still waiting are told false so that no caller is left hanging, and the gems
        // return to 5.
        w.Clear();
        Assert.False(answer);
        Assert.Equal(5, w.Gems);
    }

    [Fact]
    public void Conversions_TextAndEmptiness()
    {
        using var w = new PlayerWallet();
        // Holds although a new wallet has 5 gems, so the starting balance counts as empty.
        Assert.True(w.IsEmpty);
        // One gem is worth 100 gold and parts are rounded up, so 250 gold costs 3 gems. Both
        // conversions give at least 1, even for 0.
        Assert.Equal(3, w.GetGemsAmount(250));
        Assert.Equal(1, w.GetGemsAmount(0));
        Assert.Equal(300, w.GetGoldAmount(3));
        Assert.Equal(1, w.GetGoldAmount(0));

        w.Load("1500;20;0;0;0;0;0;0;");
        Assert.Equal((1500L, 20L), (w.Gold, w.Gems));
        Assert.Equal("1500;20;0;0;0;0;0;0;", w.Pack());
        // A text with too few fields or with unreadable numbers is ignored and the balances stay.
        w.Load("1500");
        w.Load("x;y");
        Assert.Equal((1500L, 20L), (w.Gold, w.Gems));
        Assert.False(w.IsDebitPossible(eCurrency.Gems, 25, out long delta));
        Assert.Equal(5, delta);
    }
}
