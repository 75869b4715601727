using System.Text.Json;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>
/// A signed-in account killed at the moments that matter (after the backend acknowledged a change the file never
/// got, with a change written down but never sent, with a change applied but its answer lost, after its profile was
/// made fresh under its own stamp): the next start is the same account with at least what the backend acknowledged,
/// each change counted once, and no upload smaller than the server's copy.
/// </summary>
public sealed partial class KillRecoveryTests : SaveFixture, IAsyncLifetime
{
    StandInSaveServer server = null!;

    public async Task InitializeAsync() =>
        server = await StandInSaveServer.Start(Path.Combine(DataRoot, "server", "nimbrel.db"), (done, what) => RunUntilReal(done, 20, what));

    public async Task DisposeAsync()
    {
        Core?.Kill();
        Core = null;
        KX_AsyncMultiplayer.OnLoginSuccessEvent -= Announce;
        AsyncQORPlayerData.ResetForTests();
        AsyncMessageManager.ResetForTests();
        WalletOutbox.ResetForTests();
        DonationOutbox.ResetForTests();
        SquadOutbox.ResetForTests();
        AsyncQORUserInventory.Write = null;
        PopupManager.ResetForTests();
        UIStoreController.ResetForTests();
        Qorvanguard.Game.Rewards.RewardServices.ResetForTests();
        await server.DisposeAsync();
    }

    /// <summary>A run of device "a" with its stats component listening, signed in as bob, in the menu.</summary>
    GameCore SignedIn()
    {
        var core = Boot("a", server.NewRun, () =>
        {
            // The store's catalogue and the reward queue, read from the save like the game's own start-up.
            GameManager.virtualItems = Catalogue;
            Qorvanguard.Game.Rewards.RewardServices.CreateChestManager();
        });
        foreach (var c in Qorvanguard.Engine.EngineObject.FindAll<AsyncQORPlayerData>(includeInactive: true)) Qorvanguard.Engine.EngineObject.Destroy(c.GameObject);
        Host.Step(1f / 30f);
        AsyncQORPlayerData.ResetForTests();
        AsyncMessageManager.ResetForTests();
        new Qorvanguard.Engine.GameObject("stats").AddComponent<AsyncQORPlayerData>();
        Host.Step(1f / 30f);
        KX_AsyncMultiplayer.OnLoginSuccessEvent -= Announce;
        KX_AsyncMultiplayer.OnLoginSuccessEvent += Announce;
        core.Login("bob");
        server.Settle();
        core.EndLoginPhase();
        server.Settle();
        return core;
    }

    static void Announce(KX_Player p, string? tag)
    {
        if (KX_AsyncMultiplayer.IsNewProfile) AsyncMessageManager.OnAsyncLoginCreated();
        AsyncMessageManager.OnAsyncUserName(p.name);
    }

    void Play(GameCore core, string marker)
    {
        Clock.Advance(1000);
        core.LivePlayer.LastPlayedFight = marker;
        core.Hub.Save(false, false);
        core.Hub.Flush();
        server.Settle();
    }

    (long Gold, long Gems) BackendWallet(string user)
    {
        var rows = server.Server.Nimbrel.Database.RunAsync(tx => tx.Rows(
                "SELECT w.currency, w.micros FROM wallet w JOIN identities i ON i.account_id = w.account_id WHERE i.mode = 'username' AND i.ident = @p0", user))
            .GetAwaiter().GetResult().ToDictionary(r => (string)r[0]!, r => Convert.ToInt64(r[1], System.Globalization.CultureInfo.InvariantCulture) / 1_000_000);
        return (rows.GetValueOrDefault(AsyncQORPlayerData.GOLD), rows.GetValueOrDefault(AsyncQORPlayerData.GEMS));
    }

    /// <summary>The account's first run: some gold and gems acknowledged, saved and uploaded.</summary>
    (long Gold, long Gems) FirstRun()
    {
        var core = SignedIn();
        core.LivePlayer.Wallet.AttemptCredit(eCurrency.Gold, 2360, null, false, null, null);
        core.LivePlayer.Wallet.AttemptCredit(eCurrency.Gems, 125, null, false, null, null);
        Play(core, "100");
        var acknowledged = BackendWallet("bob");
        Assert.Equal((core.LivePlayer.Wallet.Gold, core.LivePlayer.Wallet.Gems), acknowledged);
        return acknowledged;
    }

    [Fact]
    public void A_kill_after_the_backend_acknowledged_a_purchase_the_file_never_got_keeps_the_backends_wallet()
    {
        var (gold, gems) = FirstRun();

        // A sack of gold paid with gems: both changes reach the backend, and the process is killed before the frame
        // writes the file, whose stamp still equals the server copy's.
        var core = SignedIn();
        core.LivePlayer.Wallet.AttemptDebit(eCurrency.Gems, 25, null, 0, null, false, null, null, ePlayerCharacter.None);
        core.LivePlayer.Wallet.AttemptCredit(eCurrency.Gold, 2500, null, false, null, null);
        server.Settle();
        Assert.Equal((gold + 2500, gems - 25), BackendWallet("bob"));

        var next = SignedIn();
        Assert.Equal((gold + 2500, gems - 25), BackendWallet("bob"));
        Assert.Equal((gold + 2500, gems - 25), (next.LivePlayer.Wallet.Gold, next.LivePlayer.Wallet.Gems));
        Assert.Equal("100", next.LivePlayer.LastPlayedFight);
    }

    [Fact]
    public void Changes_written_down_but_lost_before_or_after_the_backend_applied_them_count_once_at_the_next_start()
    {
        var (gold, gems) = FirstRun();
        var core = SignedIn();

        // A credit whose call never left (the process died right after writing it down) ...
        var lost = WalletOutbox.Record("bob", AsyncQORPlayerData.GOLD, 500)!;
        // ... and a debit the backend applied whose answer was lost: it is still in the outbox when the process dies.
        var applied = WalletOutbox.Record("bob", AsyncQORPlayerData.GEMS, -20)!;
        Assert.True(WalletOutbox.Send(KX_AsyncMultiplayer.Instance!, applied, null));
        server.Settle();
        Assert.Equal((gold, gems - 20), BackendWallet("bob"));
        var outbox = Path.Combine(Qorvanguard.Engine.App.PersistentDataPath, WalletOutbox.FileName);
        File.WriteAllBytes(outbox, JsonSerializer.SerializeToUtf8Bytes(new[] { lost, applied }));
        Assert.Equal("100", core.LivePlayer.LastPlayedFight);

        WalletOutbox.ResetForTests();
        var next = SignedIn();
        RunUntilReal(() => WalletOutbox.Pending("bob").Count == 0, 20, "the outbox sent again and answered");
        RunUntilReal(() => next.LivePlayer.Wallet.Gold == gold + 500, 20, "the wallet read after the outbox");
        server.Settle();
        Assert.Equal((gold + 500, gems - 20), BackendWallet("bob"));
        Assert.Equal((gold + 500, gems - 20), (next.LivePlayer.Wallet.Gold, next.LivePlayer.Wallet.Gems));
        Assert.False(File.Exists(outbox));

        // The start after that sends nothing again.
        SignedIn();
        server.Settle();
        Assert.Equal((gold + 500, gems - 20), BackendWallet("bob"));
    }

    [Fact]
    public void A_kill_before_the_last_upload_landed_keeps_the_newer_file_whose_level_the_backend_scores_do_not_hold_yet()
    {
        // Levels gained on the device (the backend's scores not told of them yet), saved and uploaded.
        var core = SignedIn();
        core.LivePlayer.AddXp(5000, null);
        Assert.True(core.LivePlayer.Level > 1, "the experience raised no level");
        Play(core, "100");
        var uploaded = AccountRows("storage");
        // A later save is written down, and the process dies before its upload lands: the account keeps the older copy.
        Play(core, "101");
        RestoreAccount(uploaded);

        // The next start weighs the file against that copy while the live profile still holds the backend's scores:
        // the copy is no further along than the file, which stays (it was taken, and the later play lost).
        var next = SignedIn();
        Assert.Equal("101", next.LivePlayer.LastPlayedFight);
    }

    [Fact]
    public void A_profile_made_fresh_under_the_accounts_stamp_never_replaces_the_accounts_copy()
    {
        var core = SignedIn();
        core.LivePlayer.AddXp(5000, null);
        int level = core.LivePlayer.Level;
        long xp = core.LivePlayer.Xp;
        Assert.True(level > 1, "the experience raised no level");
        Play(core, "100");
        core.Hub.SaveToServer(true, false);
        server.Settle();
        var uploaded = (Dictionary<string, object?>)Qorvanguard.Game.Player.Save.PlayerSaveData.GetDictionary(server.Read("bob")["gameData"], true, true)!["PlayerStats"]!;
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), StatsText(uploaded["level"]));

        // The run's profile is replaced by a fresh one (a reload's new records) and saved under bob's stamp, later
        // than the server copy's; then the process is killed.
        Qorvanguard.Game.Player.Save.SaveOwners.Rebuild(keepBackendHoldings: false);
        Clock.Advance(1000);
        core.Hub.Save(true, false);
        Assert.Equal(1, GameManager.PlayerData!.Level);

        var next = SignedIn();
        Assert.Equal(level, next.LivePlayer.Level);
        Assert.Equal(xp, next.LivePlayer.Xp);
        Assert.Equal("100", next.LivePlayer.LastPlayedFight);
        Play(next, "90");
        var copy = Qorvanguard.Game.Player.Save.PlayerSaveData.GetDictionary(server.Read("bob")["gameData"], true, true)!;
        var stats = (Dictionary<string, object?>)copy["PlayerStats"]!;
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), StatsText(stats["level"]));
    }

    static readonly Qorvanguard.Game.Config.Pricing.ItemCollection Catalogue = new()
    {
        ["GoldSack"] = new()
        {
            ItemName = "GoldSack", Category = "GOLD", Extra_1 = "category:GOLD;icon:coin;tab:k_LT_GOLD", Extra_2 = "[category:GOLD;name:GoldSack]",
            OnSale = "y", IsDiscounted = "n", DiscountValue = "", newItem = "n", HotSelling = "n",
            Price = new() { ["Price1"] = 0, ["Price2"] = 25 }, Quantity = 2500,
        },
        // Priced above the first run's gold: the store offers the shortfall for gems.
        ["HealPack01"] = new()
        {
            ItemName = "HealPack01", Category = "HEALTH", Extra_1 = "category:HEALTH;type:HEAL;maxlimit:10;icon:healsmall_item;tab:k_LT_ITEM", Extra_2 = "",
            OnSale = "y", IsDiscounted = "n", DiscountValue = "", newItem = "n", HotSelling = "n",
            Price = new() { ["Price1"] = 3000, ["Price2"] = 0 }, Quantity = 3,
        },
    };

    /// <summary>The healing kits the reward queue holds for the player to collect.</summary>
    static int KitsToCollect => GameManager.ChestManager!.PendingRewards.Where(r => r.Type == Qorvanguard.Game.Rules.eRewardType.HEAL_SMALL).Sum(r => r.Count);

    /// <summary>The kit bought short of gold: its confirmation, Pay, the gems-for-gold offer accepted.</summary>
    static void BuyKitWithConvertedGems()
    {
        var store = new Qorvanguard.Engine.GameObject("Store").AddComponent<UIStoreController>();
        store.Init();
        store.OnBuy(UIStoreController.GetProduct("HealPack01")!);
        PopupManager.Current!.Press(PopupButtonClick.LeftButtonClick);
        Assert.IsType<PanelPopupCurrencyConvert>(PopupManager.Current);
        PopupManager.Current!.Press(PopupButtonClick.LeftButtonClick);
    }

    /// <summary>The gold the reward queue holds for the player to collect.</summary>
    static int GoldToCollect => GameManager.ChestManager!.PendingRewards.Where(r => r.Type == Qorvanguard.Game.Rules.eRewardType.CURRENCY_SOFT).Sum(r => r.Count);

    /// <summary>The store's road for the sack of gold: its tile's product, the confirmation, Pay.</summary>
    static void BuySack()
    {
        var store = new Qorvanguard.Engine.GameObject("Store").AddComponent<UIStoreController>();
        store.Init();
        store.OnBuy(UIStoreController.GetProduct("GoldSack")!);
        PopupManager.Current!.Press(PopupButtonClick.LeftButtonClick);
    }

    /// <summary>
    /// The press, the backend's payment (the account's gems fall to the amount given), then the kill, with the files as
    /// they were at the press; those files.
    /// </summary>
    Dictionary<string, byte[]> KilledAfterThePayment(Action buy, long gemsLeft)
    {
        buy();
        var atTheKill = Files();
        RunUntilReal(() => BackendWallet("bob").Gems == gemsLeft, 20, "the backend's payment");
        Core!.Kill();
        Core = null;
        KilledAt(atTheKill);
        WalletOutbox.ResetForTests();
        return atTheKill;
    }

    [Fact]
    public void A_purchase_paid_on_the_backend_whose_answer_never_reached_its_run_is_delivered_once_by_the_next_start()
    {
        var (gold, gems) = FirstRun();
        var core = SignedIn();
        Assert.Equal(0, GoldToCollect);

        // The sack is paid: the payment is written down and sent; the backend applies it, and the process dies
        // before its answer is read (the files are as they were at the press).
        var atTheKill = KilledAfterThePayment(BuySack, gems - 25);

        // The next start hears the payment was applied (once) and delivers the sack.
        SignedIn();
        RunUntilReal(() => GoldToCollect > 0, 20, "the sack delivered");
        server.Settle();
        Assert.Equal(2500, GoldToCollect);
        Assert.Equal((gold, gems - 25), BackendWallet("bob"));
        Assert.Empty(WalletOutbox.PaidUndelivered("bob"));
        Assert.Empty(WalletOutbox.Pending("bob"));

        // Killed after its save held the sack but before the payment left the outbox: the start after delivers nothing again.
        var outbox = Path.Combine(Qorvanguard.Engine.App.PersistentDataPath, WalletOutbox.FileName);
        var delivered = atTheKill[WalletOutbox.FileName];
        Files();
        Core!.Kill();
        Core = null;
        File.WriteAllBytes(outbox, delivered);
        WalletOutbox.ResetForTests();
        SignedIn();
        server.Settle();
        Assert.Equal(2500, GoldToCollect);
        Assert.Equal((gold, gems - 25), BackendWallet("bob"));
        Assert.False(File.Exists(outbox));
    }

    [Fact]
    public void A_sack_bought_from_homes_news_card_and_killed_between_its_payment_and_its_delivery_is_delivered_once_by_the_next_start()
    {
        var (gold, gems) = FirstRun();
        SignedIn();
        Assert.Equal(0, GoldToCollect);

        // HOME's card buys the sack without the store screen; the backend takes the payment, and the process dies
        // before the answer delivers it.
        KilledAfterThePayment(() => new Qorvanguard.Engine.GameObject("Feed").AddComponent<Qorvanguard.Game.Ui.Hub.UIFeedController>().BuyProduct("GoldSack"), gems - 25);

        SignedIn();
        RunUntilReal(() => GoldToCollect > 0 || WalletOutbox.Pending("bob").Count == 0 && WalletOutbox.PaidUndelivered("bob").Count == 0 && !KX_AsyncMultiplayer.IsBusy,
            20, "the payment's answer at the next start");
        server.Settle();
        Assert.Equal(2500, GoldToCollect);
        Assert.Equal((gold, gems - 25), BackendWallet("bob"));
        Assert.Empty(WalletOutbox.PaidUndelivered("bob"));
    }

    [Fact]
    public void A_purchase_paid_partly_with_converted_gems_and_killed_before_its_save_is_delivered_once_by_the_next_start()
    {
        var (_, gems) = FirstRun();
        SignedIn();
        var atThePress = Files();
        BuyKitWithConvertedGems();
        var afterThePress = Files();
        long cost = gems - GameManager.PlayerData!.Wallet.Gems;
        Assert.True(cost > 0 && GameManager.PlayerData.Wallet.Gold == 0, "the shortfall was not paid in gems");
        Assert.Equal(3, KitsToCollect);
        RunUntilReal(() => BackendWallet("bob") == (0, gems - cost), 20, "the backend's payment");
        Core!.Kill();
        Core = null;

        // Killed once the payment was written down, before anything else of the press reached the disk.
        var killed = new Dictionary<string, byte[]>(atThePress) { [WalletOutbox.FileName] = afterThePress[WalletOutbox.FileName] };
        KilledAt(killed);
        WalletOutbox.ResetForTests();
        SignedIn();
        RunUntilReal(() => KitsToCollect > 0, 20, "the kit delivered");
        server.Settle();
        Assert.Equal(3, KitsToCollect);
        Assert.Equal((0, gems - cost), BackendWallet("bob"));
        Assert.Empty(WalletOutbox.PaidUndelivered("bob"));
        Assert.Empty(WalletOutbox.Pending("bob"));
        Files();
        Core!.Kill();
        Core = null;

        // Killed after the press's own save: the kit it gave is not given again, the payment not taken again.
        KilledAt(afterThePress);
        WalletOutbox.ResetForTests();
        SignedIn();
        RunUntilReal(() => WalletOutbox.Pending("bob").Count == 0 && WalletOutbox.PaidUndelivered("bob").Count == 0, 20, "the outbox answered");
        server.Settle();
        Assert.Equal(3, KitsToCollect);
        Assert.Equal((0, gems - cost), BackendWallet("bob"));
        Assert.False(File.Exists(Path.Combine(Qorvanguard.Engine.App.PersistentDataPath, WalletOutbox.FileName)));
    }

    /// <summary>The kits the stash holds.</summary>
    static int KitsHeld => GameManager.PlayerData!.ItemPacks.GetData("HealPack01").count;

    /// <summary>Two kits bought from a kit row at 10 gems each, as the squad screen's and the stash's rows buy them.</summary>
    static void BuyTwoKits()
    {
        Qorvanguard.Game.Rewards.Screens.KitPurchase.Hook();
        var row = new Qorvanguard.Engine.GameObject("Row").AddComponent<Qorvanguard.Game.Rewards.Screens.PanelMenuItemSelectObject>();
        row.EnableItem(UIStoreController.GetProduct("HealPack01")!, KitsHeld, false, false);
        Qorvanguard.Game.Rewards.Screens.KitPurchase.Buy(row, 2, new Qorvanguard.Game.Rewards.Currency(eCurrency.Gems, 10));
    }

    [Fact]
    public void Kits_paid_on_the_backend_and_killed_before_their_save_are_given_once_by_the_next_start()
    {
        var (gold, gems) = FirstRun();
        SignedIn();
        Assert.Equal(0, KitsHeld);
        var atThePress = Files();
        // The moment the payment left: what the outbox then held on disk, and whether the log named the purchase
        // by then (a run killed from that moment on has made it, and its log must say so).
        byte[]? paying = null;
        bool logged = false;
        using var log = Qorvanguard.Engine.EngineLog.Capture();
        void Paying(long balance, int change, string? tag)
        {
            paying ??= File.ReadAllBytes(Path.Combine(Qorvanguard.Engine.App.PersistentDataPath, WalletOutbox.FileName));
            logged = log.Contains(HoldingsLog.Prefix + "2 x HealPack01 bought: kit HealPack01 +2, gems -20");
        }
        UIManager.OnHardCurrencyChangeEvent += Paying;
        try { BuyTwoKits(); }
        finally { UIManager.OnHardCurrencyChangeEvent -= Paying; }
        Assert.Equal(2, KitsHeld);
        Assert.True(logged, "the payment left before the log named the purchase");
        RunUntilReal(() => BackendWallet("bob") == (gold, gems - 20), 20, "the backend's payment");
        var afterThePress = Files();
        Core!.Kill();
        Core = null;

        // Killed once the payment was written down and before the kits reached the disk, its answer lost or heard;
        // then killed after the press's own save: two kits at every next start, the price taken once.
        var beforeTheSave = new Dictionary<string, byte[]>(atThePress) { [WalletOutbox.FileName] = paying! };
        foreach (var (moment, files) in new[] { ("before the save", beforeTheSave), ("after the save", afterThePress) })
        {
            KilledAt(files);
            WalletOutbox.ResetForTests();
            var next = SignedIn();
            RunUntilReal(() => WalletOutbox.Pending("bob").Count == 0 && WalletOutbox.PaidUndelivered("bob").Count == 0, 20, "the outbox answered " + moment);
            server.Settle();
            Assert.True(KitsHeld == 2, "killed " + moment + ": " + KitsHeld + " kits held");
            Assert.Equal((gold, gems - 20), BackendWallet("bob"));
            RunUntilReal(() => next.LivePlayer.Wallet.Gems == gems - 20, 20, "the wallet read back");
            Files();
            Core!.Kill();
            Core = null;
        }
    }

    [Fact]
    public void A_grant_credited_on_the_reward_screen_and_killed_before_its_save_is_paid_once_by_the_next_start()
    {
        var (gold, gems) = FirstRun();
        var core = SignedIn();
        GameManager.ChestManager!.AddPendingReward(new Qorvanguard.Game.Rewards.RewardData("k_REWARD_DONATION", Qorvanguard.Game.Rules.eRewardType.CURRENCY_SOFT, -1, 300));
        core.Hub.Flush();
        var queued = Files();
        Assert.Equal(300, GoldToCollect);

        // The reward screen credits the grant: the credit is written down and sent, and the backend applies it;
        // the process dies before the frame's save takes the grant off the queue.
        TallyPending();
        var tallied = Files();
        RunUntilReal(() => BackendWallet("bob") == (gold + 300, gems), 20, "the backend's credit");
        Core!.Kill();
        Core = null;
        KilledAt(new Dictionary<string, byte[]>(queued) { [WalletOutbox.FileName] = tallied[WalletOutbox.FileName] });
        WalletOutbox.ResetForTests();

        // The next start's reward screen finds the grant still queued: it takes it off the queue, the outbox's
        // credit sent again counts once.
        var next = SignedIn();
        Assert.Equal(300, GoldToCollect);
        TallyPending();
        RunUntilReal(() => WalletOutbox.Pending("bob").Count == 0, 20, "the outbox answered");
        server.Settle();
        Assert.Equal(0, GoldToCollect);
        Assert.Equal((gold + 300, gems), BackendWallet("bob"));
        RunUntilReal(() => next.LivePlayer.Wallet.Gold == gold + 300, 20, "the wallet read back");
    }

    T Db<T>(Func<Qorvanguard.StandIn.Nimbrel.NimbrelTransaction, T> f) => Task.Run(() => server.Server.Nimbrel.Database.RunAsync(f)).GetAwaiter().GetResult();

    long Held(string user, string item) =>
        Db(tx => Qorvanguard.StandIn.Nimbrel.InventoryRoutes.Held(tx, Qorvanguard.StandIn.Nimbrel.Accounts.Find(tx, "username", user), item));

    static T Run<T>(Task<T> call) => call.GetAwaiter().GetResult();

    /// <summary>The experience the reward queue holds for the player to collect.</summary>
    static int XpToCollect => GameManager.ChestManager!.PendingRewards.Where(r => r.Type == Qorvanguard.Game.Rules.eRewardType.EXPERIENCE).Sum(r => r.Count);

    [Fact]
    public void A_donation_the_backend_took_and_killed_before_its_answer_was_saved_pays_the_donor_once_by_the_next_starts()
    {
        FirstRun();
        // bob, in the first fixture clan, holds one card of a fighter he owns; another member asks the clan for one.
        var clan = Qorvanguard.StandIn.Nimbrel.ClanFixtures.IdOf("Emberwatch");
        var card = Db(tx => (string)tx.Scalar("SELECT id FROM inventory_items WHERE name = 'ch_Hathra'")!);
        // bob's account is bound to the key of the device the game made it on: the wire signs in with it.
        using var wire = Qorvanguard.Game.Tests.Backend.StandInClient.For(server.Server);
        wire.DeviceKey = PlayerDeviceKey;
        Run(wire.Login("username", "bob"));
        Run(wire.Post("groups/clan/" + clan + "/user/username/bob/join"));
        Db(tx => { Qorvanguard.StandIn.Nimbrel.InventoryRoutes.Add(tx, Qorvanguard.StandIn.Nimbrel.Accounts.Find(tx, "username", "bob"), card, 1); return 0; });
        Run(wire.Post("profile/username/kr_asker/new", ("attrib:username", "kr_asker"), ("attrib:display_name", "Asker")));
        Run(wire.Post("groups/clan/" + clan + "/user/username/kr_asker/join"));
        var asked = Run(wire.Post("gifts/username/kr_asker/request/new", ("request_from", "clan"), ("expiry", "3600"),
            ("items", "[{\"processed\":false,\"auto_process\":true,\"item\":{\"item\":\"" + card + "\",\"quantity\":1}}]")));
        Assert.Equal("ok", asked.GetProperty("status").GetString());

        var core = SignedIn();
        if (core.LivePlayer.GetCharacter(ePlayerCharacter.Hathra) is null) Own(core.LivePlayer, ePlayerCharacter.Hathra, 1);
        var reward = BalanceData.Calculations!.m_XpCalc.GetDonatedReward(core.LivePlayer.GetCharacter(ePlayerCharacter.Hathra)!.Rarity, 1)!;
        Assert.True(reward.goldReward > 0 && reward.xpReward > 0, "the card earns its donor nothing");
        Play(core, "100");
        var facade = KX_AsyncMultiplayer.Instance!;
        facade.LoadGlobalInventory("cat");
        facade.LoadUserInventory(null);
        RunUntilReal(() => facade.CurrentPlayer?.HasJoinedClan == true && facade.UserInv?.GetItem("ch_Hathra") is { quantity: 1 } && !KX_AsyncMultiplayer.IsBusy, 20, "the donor's clan and card");
        facade.StartClanActivityPolling(KX_AsyncMultiplayer.ClanActivityLookBack, "feed");
        KX_ClanActivityItemRequested? Request() => facade.CurrentClan?.activities?.activities?
            .Select(a => a.ItemRequest).FirstOrDefault(r => r is { IsValid: true } && r.user?.userName == "kr_asker");
        RunUntilReal(() => Request() is not null, 20, "the member's request in the feed");
        Assert.Equal(0, GoldToCollect);

        // Give: the donation is sent and the backend moves the card; the process dies with the files as they were
        // right after the press (its answer lost, or heard but not yet saved).
        Assert.True(facade.ReplyItemRequest(KX_GlobalInventory.CreateItem("ch_Hathra", 1, null), Request(), "press"));
        var pressed = Files();
        RunUntilReal(() => Held("kr_asker", card) == 1, 20, "the backend's donation");
        Core!.Kill();
        Core = null;
        KilledAt(pressed);
        WalletOutbox.ResetForTests();
        DonationOutbox.ResetForTests();

        // The next start settles the donation with the backend: the reward is queued once, no second card moves.
        SignedIn();
        RunUntilReal(() => GoldToCollect > 0, 20, "the donor's reward");
        server.Settle();
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the answers");
        Assert.Equal((reward.goldReward * AllianceQORPlayerStats.OneTimeDonationQuantity, reward.xpReward), (GoldToCollect, XpToCollect));
        Assert.Equal((0L, 1L), (Held("bob", card), Held("kr_asker", card)));
        var settled = Files();
        Core!.Kill();
        Core = null;

        // Killed after the reward was saved, whether or not the donation had left its file: queued once still.
        foreach (var killed in new[] { settled, new Dictionary<string, byte[]>(settled) { [DonationOutbox.FileName] = pressed[DonationOutbox.FileName] } })
        {
            KilledAt(killed);
            WalletOutbox.ResetForTests();
            DonationOutbox.ResetForTests();
            SignedIn();
            server.Settle();
            RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy && DonationOutbox.Pending("bob").Count == 0, 20, "the donation settled");
            Assert.Equal((reward.goldReward * AllianceQORPlayerStats.OneTimeDonationQuantity, reward.xpReward), (GoldToCollect, XpToCollect));
            Assert.Equal((0L, 1L), (Held("bob", card), Held("kr_asker", card)));
            Core!.Kill();
            Core = null;
        }
    }

    /// <summary>The trade's fighters waiting on the reward screen.</summary>
    static int TradedToCollect => GameManager.ChestManager!.PendingRewards.Where(r => r.Origin == "TRADE").Sum(r => r.Count);

    /// <summary>The free trade as the trade screen makes it: the cards given, the fighters received and shown.</summary>
    static void Trade(PlayerData player, ePlayerCharacter given, ePlayerCharacter received)
    {
        player.RemoveCharacter(given, 2);
        player.AddCharacter(received, 2, false, "TRADE");
        GameManager.ChestManager!.AddPendingReward(new Qorvanguard.Game.Rewards.RewardData("TRADE", Qorvanguard.Game.Rules.eRewardType.CHARACTER, (int)received, 2), false, true);
        GameManager.RequestSave(true, true);
    }

    /// <summary>The menu's start: the characters component sends card changes to the account's inventory and takes its copy.</summary>
    void Inventory()
    {
        AsyncQORUserInventory.Ensure().bridge = new AsyncUserInventory();
        AsyncQORUserInventory.Install();
        var facade = KX_AsyncMultiplayer.Instance!;
        facade.LoadGlobalInventory("cat");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the catalogue");
        facade.LoadUserInventory(null);
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the account's inventory");
    }

    [Fact]
    public void A_trades_reward_left_uncollected_by_a_kill_shows_once_and_once_collected_never_again()
    {
        FirstRun();
        var core = SignedIn();
        Inventory();
        Own(core.LivePlayer, ePlayerCharacter.Tobbrin, 2);
        Play(core, "101");
        Trade(core.LivePlayer, ePlayerCharacter.Tobbrin, ePlayerCharacter.Hathra);
        Play(core, "102");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the trade's cards sent");
        server.Settle();
        var hathra = Db(tx => (string)tx.Scalar("SELECT id FROM inventory_items WHERE name = 'ch_Hathra'")!);
        Assert.Equal(2L, Held("bob", hathra));
        Assert.Equal(2, TradedToCollect);
        Core!.Kill();
        Core = null;

        // Killed on the reward screen: the next start shows the trade's reward once.
        var again = SignedIn();
        Inventory();
        server.Settle();
        Assert.Equal(2, TradedToCollect);
        TallyPending();
        GameManager.ChestManager!.ResetPendingRewards();
        Play(again, "103");

        // Collected: later starts show nothing, and the fighters, which came with the trade, are not credited again.
        for (int start = 0; start < 2; start++)
        {
            var next = SignedIn();
            Inventory();
            server.Settle();
            Assert.Equal(0, TradedToCollect);
            Play(next, "104");
        }
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the answers");
        Assert.Equal(2L, Held("bob", hathra));
    }

    string ItemId(ePlayerCharacter who) => Db(tx => (string)tx.Scalar("SELECT id FROM inventory_items WHERE name = @p0", PlayerData.InventoryName(who))!);

    /// <summary>The level in the record the backend keeps for the account's character.</summary>
    int BackendLevel(string user, ePlayerCharacter who)
    {
        var item = ItemId(who);
        var attribs = Db(tx => tx.Scalar("SELECT u.attribs FROM user_items u JOIN identities i ON i.account_id = u.account_id " +
            "WHERE i.mode = 'username' AND i.ident = @p0 AND u.item_id = @p1", user, item) as string);
        using var doc = JsonDocument.Parse(attribs ?? "{}");
        return doc.RootElement.TryGetProperty(AsyncUserInventory.ITEMCUSTOMDATA, out var packed) ? int.Parse(packed.GetString()!.Split(',')[2], System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>A start after a kill: the characters read from the backend, and the squad changes a kill left half sent finished.</summary>
    GameCore RestartSettlingSquad(Dictionary<string, byte[]> files)
    {
        Core?.Kill();
        Core = null;
        KilledAt(files);
        WalletOutbox.ResetForTests();
        SquadOutbox.ResetForTests();
        var core = SignedIn();
        // The start-up's first copy of the inventory makes the characters, as in the game, and completes it.
        UIManager.InitializationComplete = false;
        Inventory();
        RunUntilReal(() => UIManager.InitializationComplete, 20, "the start-up completed");
        RunUntilReal(() => SquadOutbox.Pending("bob").Count == 0 && WalletOutbox.Pending("bob").Count == 0 && !KX_AsyncMultiplayer.IsBusy, 20, "the squad changes finished");
        server.Settle();
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the inventory read back");
        return core;
    }

    [Fact]
    public void An_upgrade_whose_cards_the_backend_took_before_a_kill_is_finished_once_by_the_next_starts()
    {
        var (gold, gems) = FirstRun();
        var core = SignedIn();
        Inventory();
        var probe = BalanceData.Calculations!.GetCardCountLimit(CharacterStatData.RarityType.COMMON, 1);
        Own(core.LivePlayer, ePlayerCharacter.Tobbrin, probe + 1);
        Play(core, "101");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the cards credited");
        var data = core.LivePlayer.GetCharacter(ePlayerCharacter.Tobbrin)!;
        var (level, cards, need, cost) = (data.Level, data.CardCount, data.CardsRequired, data.UpgradeCost);
        Assert.Equal(cards, Held("bob", ItemId(ePlayerCharacter.Tobbrin)));
        Assert.True(need > 0 && cost > 0 && cost <= gold, "no upgrade to buy: " + need + " cards, " + cost + " gold");

        // The upgrade as the squad screen makes it; the backend takes the cards and the process dies before the
        // debit's answer moves the level and the gold on.
        AsyncQORUserInventory.Write = _ => { };
        var change = SquadOutbox.Upgrade(data, eCurrency.Gold, cost);
        Assert.True(core.LivePlayer.UpgradeCharacter(ePlayerCharacter.Tobbrin));
        SquadOutbox.EndLive();
        var pressed = Files();
        RunUntilReal(() => Held("bob", ItemId(ePlayerCharacter.Tobbrin)) == cards - need, 20, "the backend's card debit");
        AsyncQORUserInventory.Write = null;

        // The next start finishes it; killed after that, before its record left the file, the start after does nothing twice.
        var finished = new Dictionary<string, byte[]>();
        foreach (var moment in new[] { "before the debit's answer", "after the upgrade was finished" })
        {
            var next = RestartSettlingSquad(moment == "before the debit's answer" ? pressed : finished);
            Assert.True(Held("bob", ItemId(ePlayerCharacter.Tobbrin)) == cards - need, moment + ": the backend holds " + Held("bob", ItemId(ePlayerCharacter.Tobbrin)) + " cards");
            Assert.True(BackendLevel("bob", ePlayerCharacter.Tobbrin) == level + 1, moment + ": the backend's level is " + BackendLevel("bob", ePlayerCharacter.Tobbrin));
            Assert.Equal((level + 1, cards - need), (next.LivePlayer.GetCharacter(ePlayerCharacter.Tobbrin)!.Level, next.LivePlayer.GetCharacter(ePlayerCharacter.Tobbrin)!.CardCount));
            Assert.Equal((gold - cost, gems), BackendWallet("bob"));
            RunUntilReal(() => next.LivePlayer.Wallet.Gold == gold - cost, 20, "the wallet read back");
            finished = new Dictionary<string, byte[]>(Files()) { [SquadOutbox.FileName] = pressed[SquadOutbox.FileName] };
        }
    }

    [Fact]
    public void A_trade_killed_after_its_payment_or_half_sent_is_finished_once_by_the_next_starts_or_paid_back()
    {
        var (gold, gems) = FirstRun();
        SignedIn();
        Inventory();
        long tobbrin() => Held("bob", ItemId(ePlayerCharacter.Tobbrin));
        long hathra() => Held("bob", ItemId(ePlayerCharacter.Hathra));
        long paid = 0;
        Dictionary<string, byte[]> last = [];
        // Killed once the payment left and before the trade's card calls did; with the given cards debited and the
        // fighter's acquisition never sent (priced and free); and with the given cards gone from the account
        // before the next start, which then gives nothing and pays the price back.
        foreach (var (moment, price, debitSent, cardsGone) in new[]
                 {
                     ("after the payment", 100, false, false),
                     ("with the cards given", 100, true, false),
                     ("with the cards given in a free trade", 0, true, false),
                     ("with the cards gone", 100, false, true),
                 })
        {
            var player = GameManager.PlayerData!;
            Own(player, ePlayerCharacter.Tobbrin, 2);
            Play(Core!, "101");
            RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy && tobbrin() == 2, 20, "the cards to trade");
            long before = hathra();
            var change = SquadOutbox.Trade([(ePlayerCharacter.Tobbrin, 2)], ePlayerCharacter.Hathra, 2, eCurrency.Gold, price);
            if (price > 0)
                using (SquadOutbox.Paying(change))
                    Assert.True(player.Wallet.AttemptDebit(eCurrency.Gold, price, "TRADE", 1, null, false, null, null, ePlayerCharacter.None));
            if (debitSent) player.RemoveCharacter(ePlayerCharacter.Tobbrin, 2);
            SquadOutbox.EndLive();
            last = Files();
            paid += price;
            RunUntilReal(() => BackendWallet("bob").Gold == gold - paid && (!debitSent || tobbrin() == 0), 20, "the backend's payment " + moment);
            if (cardsGone)
            {
                var account = Db(tx => Qorvanguard.StandIn.Nimbrel.Accounts.Find(tx, "username", "bob"));
                var item = ItemId(ePlayerCharacter.Tobbrin);
                Db(tx => { Qorvanguard.StandIn.Nimbrel.InventoryRoutes.Take(tx, account, item, 2); return 0; });
                paid -= price;
            }

            var next = RestartSettlingSquad(last);
            long received = cardsGone ? 0 : 2;
            Assert.True((tobbrin(), hathra()) == (0, before + received), moment + ": the backend holds " + tobbrin() + " Tobbrin, " + hathra() + " Hathra");
            Assert.Equal((gold - paid, gems), BackendWallet("bob"));
            Assert.Equal(before + received, next.LivePlayer.GetCharacter(ePlayerCharacter.Hathra)?.CardCount ?? 0);
            RunUntilReal(() => next.LivePlayer.Wallet.Gold == gold - paid, 20, "the wallet read back " + moment);
        }

        // Killed after the last trade was settled but before its record left the file: nothing twice.
        var again = new Dictionary<string, byte[]>(Files()) { [SquadOutbox.FileName] = last[SquadOutbox.FileName] };
        long hathras = hathra();
        RestartSettlingSquad(again);
        Assert.Equal((0L, hathras), (tobbrin(), hathra()));
        Assert.Equal((gold - paid, gems), BackendWallet("bob"));
    }

    /// <summary>The account's gold on the backend set to this, as if spent from another device while this one was off.</summary>
    void SetBackendGold(string user, long amount)
    {
        var account = Db(tx => Qorvanguard.StandIn.Nimbrel.Accounts.Find(tx, "username", user));
        Db(tx => tx.Execute("UPDATE wallet SET micros = @p0 WHERE account_id = @p1 AND currency = @p2", amount * 1_000_000, account, AsyncQORPlayerData.GOLD));
    }

    [Fact]
    public void A_squad_price_the_backend_refuses_when_the_next_start_sends_it_again_gives_nothing_and_gives_back_what_it_took()
    {
        var (gold, _) = FirstRun();
        SignedIn();
        Inventory();
        long tobbrin() => Held("bob", ItemId(ePlayerCharacter.Tobbrin));
        long hathra() => Held("bob", ItemId(ePlayerCharacter.Hathra));
        // The price written down and killed before it left, then spent from another device: the next start sends it
        // again and the backend refuses it for lack of gold. Killed before any card call left; with the given cards
        // taken, their answer lost or heard; an upgrade with its cards taken and its level raised.
        foreach (var (moment, upgrade, cardsSent, answered) in new[]
                 {
                     ("a trade with nothing else sent", false, false, false),
                     ("a trade with its cards taken, unanswered", false, true, false),
                     ("a trade with its cards taken and answered", false, true, true),
                     ("an upgrade with its cards and level taken", true, true, true),
                 })
        {
            var player = GameManager.PlayerData!;
            var facade = KX_AsyncMultiplayer.Instance!;
            int cards = upgrade ? BalanceData.Calculations!.GetCardCountLimit(CharacterStatData.RarityType.COMMON, player.GetCharacter(ePlayerCharacter.Tobbrin)?.Level ?? 1) + 1 : 2;
            long held = tobbrin();
            if (held < cards) Own(player, ePlayerCharacter.Tobbrin, (int)(cards - held));
            Play(Core!, "101");
            RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy && tobbrin() >= cards, 20, "the cards " + moment);
            var data = player.GetCharacter(ePlayerCharacter.Tobbrin)!;
            var (tobbrins, hathras, level) = (tobbrin(), hathra(), BackendLevel("bob", ePlayerCharacter.Tobbrin));
            int price = upgrade ? data.UpgradeCost : 100;
            Assert.True(price > 0 && price <= gold, moment + ": a price of " + price);

            var change = upgrade ? SquadOutbox.Upgrade(data, eCurrency.Gold, price) : SquadOutbox.Trade([(ePlayerCharacter.Tobbrin, 2)], ePlayerCharacter.Hathra, 2, eCurrency.Gold, price);
            Assert.NotNull(change);
            if (upgrade) Assert.True(player.UpgradeCharacter(ePlayerCharacter.Tobbrin));
            else if (cardsSent) Assert.True(facade.SendCardChange(SquadOutbox.Debit, PlayerData.InventoryName(ePlayerCharacter.Tobbrin), 2, change!.Steps[0].Id));
            SquadOutbox.EndLive();
            using (SquadOutbox.Paying(change)) Assert.NotNull(WalletOutbox.Record("bob", AsyncQORPlayerData.GOLD, -price));
            var files = answered ? null : Files();
            RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy && (!cardsSent || tobbrin() < tobbrins), 20, "the cards taken " + moment);
            if (upgrade) RunUntilReal(() => BackendLevel("bob", ePlayerCharacter.Tobbrin) > level, 20, "the level raised " + moment);
            files ??= Files();
            SetBackendGold("bob", price - 1);

            var next = RestartSettlingSquad(files);
            Assert.True((tobbrin(), hathra()) == (tobbrins, hathras), moment + ": the backend holds " + tobbrin() + " Tobbrin, " + hathra() + " Hathra");
            Assert.True(BackendLevel("bob", ePlayerCharacter.Tobbrin) == level, moment + ": the backend's level is " + BackendLevel("bob", ePlayerCharacter.Tobbrin));
            Assert.Equal(price - 1, BackendWallet("bob").Gold);
            var local = next.LivePlayer.GetCharacter(ePlayerCharacter.Tobbrin)!;
            Assert.Equal((tobbrins, hathras, Math.Max(1, level)), ((long)local.CardCount, (long)(next.LivePlayer.GetCharacter(ePlayerCharacter.Hathra)?.CardCount ?? 0), local.Level));
            RunUntilReal(() => next.LivePlayer.Wallet.Gold == price - 1, 20, "the wallet read back " + moment);
            Assert.Equal(eCurrency.Gold, SquadOutbox.TakeRefusal());
            Assert.False(File.Exists(Path.Combine(Qorvanguard.Engine.App.PersistentDataPath, SquadOutbox.FileName)), moment + ": the refused change is still in its file");

            // The start after that sends nothing of it again.
            RestartSettlingSquad(Files());
            Assert.Equal((tobbrins, hathras, level), (tobbrin(), hathra(), BackendLevel("bob", ePlayerCharacter.Tobbrin)));
            Assert.Null(SquadOutbox.TakeRefusal());
            SetBackendGold("bob", gold);
        }
    }

    [Fact]
    public void A_trade_whose_price_the_backend_refuses_as_it_is_made_is_taken_back_at_once()
    {
        var (gold, _) = FirstRun();
        var core = SignedIn();
        Inventory();
        long tobbrin() => Held("bob", ItemId(ePlayerCharacter.Tobbrin));
        long hathra() => Held("bob", ItemId(ePlayerCharacter.Hathra));
        var player = core.LivePlayer;
        Own(player, ePlayerCharacter.Tobbrin, 2);
        Play(core, "101");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy && tobbrin() == 2, 20, "the cards to trade");
        long before = hathra();
        // Spent from another device a moment before: this device still holds the gold, the backend no longer does.
        SetBackendGold("bob", 99);

        // The priced trade as the trade screen makes it: the price, then the cards given and the fighter received.
        var change = SquadOutbox.Trade([(ePlayerCharacter.Tobbrin, 2)], ePlayerCharacter.Hathra, 2, eCurrency.Gold, 100);
        using (SquadOutbox.Paying(change))
            Assert.True(player.Wallet.AttemptDebit(eCurrency.Gold, 100, "TRADE", 1, null, false, null, null, ePlayerCharacter.None));
        player.RemoveCharacter(ePlayerCharacter.Tobbrin, 2);
        player.AddCharacter(ePlayerCharacter.Hathra, 2, false, "TRADE");
        SquadOutbox.EndLive();
        SquadOutbox.Paid(change);

        RunUntilReal(() => SquadOutbox.Pending("bob").Count == 0 && WalletOutbox.Pending("bob").Count == 0 && !KX_AsyncMultiplayer.IsBusy, 20, "the trade taken back");
        server.Settle();
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy && player.Wallet.Gold == 99, 20, "the inventory and wallet read back");
        Assert.True((tobbrin(), hathra()) == (2, before), "the backend holds " + tobbrin() + " Tobbrin, " + hathra() + " Hathra");
        Assert.Equal(99, BackendWallet("bob").Gold);
        Assert.Equal((2, (int)before), (player.GetCharacter(ePlayerCharacter.Tobbrin)!.CardCount, player.GetCharacter(ePlayerCharacter.Hathra)?.CardCount ?? 0));
        Assert.Equal(eCurrency.Gold, SquadOutbox.TakeRefusal());
        Assert.False(File.Exists(Path.Combine(Qorvanguard.Engine.App.PersistentDataPath, SquadOutbox.FileName)));
        Assert.True(gold > 100);
    }

    /// <summary>The header's answer to a short balance: the gems-for-gold offer for the shortfall.</summary>
    static void OfferExchange(eCurrency currency, int amount, long delta, WalletUpdateCallback? callback)
    {
        long gems = GameManager.PlayerData!.Wallet.GetGemsAmount((int)delta);
        PopupManager.GetInstance.ActivatePopUp<PanelPopupCurrencyConvert>(Qorvanguard.Game.Ui.Hub.PanelMenuPlayer.ConvertTemplate, null)
            .ShowPopUp((int)gems, amount - (int)delta, amount, (int)delta, callback);
    }

    [Fact]
    public void A_trade_paid_through_the_gems_for_gold_exchange_and_killed_before_or_while_its_cards_leave_is_finished_once_by_the_next_start()
    {
        FirstRun();
        SignedIn();
        Inventory();
        long tobbrin() => Held("bob", ItemId(ePlayerCharacter.Tobbrin));
        long hathra() => Held("bob", ItemId(ePlayerCharacter.Hathra));
        foreach (var (moment, cardsSent) in new[] { ("after the exchange, before the trade's cards", false), ("with the trade's cards sent", true) })
        {
            var player = GameManager.PlayerData!;
            Own(player, ePlayerCharacter.Tobbrin, 2);
            Play(Core!, "101");
            RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy && tobbrin() == 2, 20, "the cards to trade " + moment);
            var (gold, gems) = BackendWallet("bob");
            RunUntilReal(() => (player.Wallet.Gold, player.Wallet.Gems) == (gold, gems), 20, "the wallet " + moment);
            long before = hathra();

            // The trade screen's road for a price above the gold held: the shortfall offered for gems and accepted.
            SquadOutbox.Entry? change = null;
            SquadOutbox.PayByExchange((g, paid) => change = SquadOutbox.Trade([(ePlayerCharacter.Tobbrin, 2)], ePlayerCharacter.Hathra, 2, eCurrency.Gold, paid, g));
            bool? accepted = null;
            PlayerWallet.OnLowCurrencyEvent += OfferExchange;
            try
            {
                Assert.False(player.Wallet.AttemptDebit(eCurrency.Gold, (int)gold + 640, "TRADE", 1, ok => accepted = ok, false, null, null, ePlayerCharacter.None));
                Assert.IsType<PanelPopupCurrencyConvert>(PopupManager.Current).Press(PopupButtonClick.LeftButtonClick);
            }
            finally { PlayerWallet.OnLowCurrencyEvent -= OfferExchange; }
            Assert.True(accepted);
            long cost = gems - player.Wallet.Gems;
            Assert.True(cost > 0 && player.Wallet.Gold == 0, moment + ": the shortfall was not paid in gems");
            if (cardsSent)
            {
                // As the trade screen makes it once the offer answered.
                player.RemoveCharacter(ePlayerCharacter.Tobbrin, 2);
                player.AddCharacter(ePlayerCharacter.Hathra, 2, false, "TRADE");
                SquadOutbox.EndLive();
                SquadOutbox.Paid(change);
            }
            var files = Files();
            RunUntilReal(() => BackendWallet("bob") == (0, gems - cost) && (!cardsSent || (tobbrin(), hathra()) == (0, before + 2)), 20, "the backend's payment " + moment);

            var next = RestartSettlingSquad(files);
            Assert.True((tobbrin(), hathra()) == (0, before + 2), moment + ": the backend holds " + tobbrin() + " Tobbrin, " + hathra() + " Hathra");
            Assert.Equal((0L, gems - cost), BackendWallet("bob"));
            Assert.Equal(before + 2, next.LivePlayer.GetCharacter(ePlayerCharacter.Hathra)?.CardCount ?? 0);
            RunUntilReal(() => (next.LivePlayer.Wallet.Gold, next.LivePlayer.Wallet.Gems) == (0, gems - cost), 20, "the wallet read back " + moment);

            // Killed again before the record left its file: nothing twice.
            RestartSettlingSquad(new Dictionary<string, byte[]>(Files()) { [SquadOutbox.FileName] = files[SquadOutbox.FileName] });
            Assert.Equal((0L, before + 2), (tobbrin(), hathra()));
            Assert.Equal((0L, gems - cost), BackendWallet("bob"));
        }
    }

    [Fact]
    public void An_upgrade_paid_through_the_held_exchange_and_killed_before_the_exchange_is_paid_once_by_the_next_start()
    {
        FirstRun();
        var core = SignedIn();
        Inventory();
        var probe = BalanceData.Calculations!.GetCardCountLimit(CharacterStatData.RarityType.COMMON, 1);
        Own(core.LivePlayer, ePlayerCharacter.Tobbrin, probe + 1);
        Play(core, "101");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy && Held("bob", ItemId(ePlayerCharacter.Tobbrin)) == probe + 1, 20, "the cards credited");
        var data = core.LivePlayer.GetCharacter(ePlayerCharacter.Tobbrin)!;
        var (level, cards, need, cost) = (data.Level, data.CardCount, data.CardsRequired, data.UpgradeCost);
        Assert.True(cost >= 2, "an upgrade of " + cost + " gold");
        // Less gold than the price: half of it held, the rest bought with gems.
        SetBackendGold("bob", cost / 2);
        var player = RestartSettlingSquad(Files()).LivePlayer;
        RunUntilReal(() => player.Wallet.Gold == cost / 2, 20, "the wallet read");
        long gems = player.Wallet.Gems;
        data = player.GetCharacter(ePlayerCharacter.Tobbrin)!;

        // The squad screen's road: the offer accepted is held, the upgrade written down with the gold and gems it
        // will take, its cards debited; the process dies before the debit's answer lets the exchange run.
        SquadOutbox.Entry? change = null;
        void Upgrade(bool ok)
        {
            Assert.True(ok);
            change = SquadOutbox.Upgrade(data, eCurrency.Gold, PanelPopupCurrencyConvert.cachedGoldReduce, PanelPopupCurrencyConvert.cachedGemsReduce);
            Assert.True(player.UpgradeCharacter(ePlayerCharacter.Tobbrin));
            SquadOutbox.EndLive();
        }
        void HoldExchange(eCurrency currency, int amount, long delta, WalletUpdateCallback? callback)
        {
            PanelPopupCurrencyConvert.bCacheTransaction = true;
            OfferExchange(currency, amount, delta, callback);
        }
        PlayerWallet.OnLowCurrencyEvent += HoldExchange;
        try
        {
            Assert.False(player.Wallet.AttemptDebit(eCurrency.Gold, cost, "UPGRADE", 1, Upgrade, true, null, null, ePlayerCharacter.Tobbrin));
            Assert.IsType<PanelPopupCurrencyConvert>(PopupManager.Current).Press(PopupButtonClick.LeftButtonClick);
        }
        finally
        {
            PlayerWallet.OnLowCurrencyEvent -= HoldExchange;
            PanelPopupCurrencyConvert.ResetForTests();
        }
        Assert.NotNull(change);
        var pressed = Files();
        RunUntilReal(() => Held("bob", ItemId(ePlayerCharacter.Tobbrin)) == cards - need, 20, "the backend's card debit");

        // The next start takes the held exchange's gold and gems, then finishes the upgrade; killed again before its
        // record left the file, the start after takes nothing twice.
        long paidGems = player.Wallet.GetGemsAmount(cost - cost / 2);
        foreach (var files in new[] { pressed, null })
        {
            var next = RestartSettlingSquad(files ?? new Dictionary<string, byte[]>(Files()) { [SquadOutbox.FileName] = pressed[SquadOutbox.FileName] });
            Assert.True(BackendLevel("bob", ePlayerCharacter.Tobbrin) == level + 1, "the backend's level is " + BackendLevel("bob", ePlayerCharacter.Tobbrin));
            Assert.Equal(cards - need, Held("bob", ItemId(ePlayerCharacter.Tobbrin)));
            Assert.Equal((0L, gems - paidGems), BackendWallet("bob"));
            RunUntilReal(() => (next.LivePlayer.Wallet.Gold, next.LivePlayer.Wallet.Gems) == (0, gems - paidGems), 20, "the wallet read back");
        }
    }

    /// <summary>The reward screen's landing of every queued grant.</summary>
    static void TallyPending()
    {
        var screen = new Qorvanguard.Engine.GameObject("Reward").AddComponent<Qorvanguard.Game.Rewards.Screens.PanelMenuReward>();
        foreach (var r in GameManager.ChestManager!.PendingRewards.ToList()) screen.TallyReward(r);
    }

    static string StatsText(object? v) => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "";
}
