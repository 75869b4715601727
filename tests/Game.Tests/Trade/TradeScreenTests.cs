/*
 * Drives PanelMenuTrade the way a player does, over a booted save, a UIManager and the reward
 * services. The constructor prepares a player with known cards, points the trade source at the
 * test's own catalogue and creates the panel. A test adds offers, calls Show or Open, taps cards
 * into docks, presses the trade button and confirms the popup, then reads the wallet, card counts
 * and screen state. Offers go in before Show, and frames are run between the steps so that the
 * panels settle. Much of the state is static, so Dispose resets it before the base class goes.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Save;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.Ui.Squad.Trade;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Trade;

/// <summary>The trade screen built from its layout by the UI manager: offers, filling docks, paying and the exchange.</summary>
public sealed class TradeScreenTests : SaveFixture
{
    readonly UIManager ui;
    readonly PanelMenuTrade screen;
    readonly PlayerData player;
    /// <summary>
    /// The constructor gives rareA 2 cards, rareB 1 and offered 1, while common stays unowned. The
    /// expected sums in the tests rest on these counts.
    /// </summary>
    readonly ePlayerCharacter rareA, rareB, offered, common;
    readonly TradeCatalogue catalogue = new();

    /// <summary>
    /// The tables are loaded before Boot and the chest manager is made in beforeLoad, ahead of the
    /// save. The player is read after Boot, and the panel is created once the cards, the gold and
    /// the trade source are in place.
    /// </summary>
    public TradeScreenTests()
    {
        RewardServices.LoadTables();
        Rand.Seed(5);
        var core = Boot("a", beforeLoad: () => RewardServices.CreateChestManager());
        core.EndLoginPhase(localProfile: true);
        player = GameManager.PlayerData!;
        GameManager.ProgressionData!.TutorialData.SetTutorialCompleteAll();
        // Characters already owned are skipped, so the counts given by Own below are all the
        // player holds of them. Fewer than three unowned rares would make the indexing on the next
        // line throw.
        var rares = BalanceData.PlayerStats!.GetCharacters(Rarity.RARE)!.Select(s => PlayerCharacterDataList.GetCharacterID(s.ID)).Where(id => !player.GetCharacterOwned(id)).ToList();
        (rareA, rareB, offered) = (rares[0], rares[1], rares[2]);
        common = BalanceData.PlayerStats!.GetCharacters(Rarity.COMMON)!.Select(s => PlayerCharacterDataList.GetCharacterID(s.ID)).First(id => !player.GetCharacterOwned(id));
        Own(player, rareA, 2);
        Own(player, rareB, 1);
        Own(player, offered, 1);
        player.Wallet.AttemptCredit(Qorvanguard.Game.Rules.eCurrency.Gold, 500, null, false, null, "test");
        // The lambda hands over the same collection each time, so offers added later by a test are
        // seen. The name is written out at length because a bare Trade means this test's
        // namespace.
        Game.Ui.Squad.Trade.Trade.Source = () => catalogue.Items;
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.Create(UIPanelId.Blocker);
        ui.Create(UIPanelId.MenuTrade);
        Host.RunFrames(3);
        screen = (PanelMenuTrade)ui[UIPanelId.MenuTrade]!;
    }

    /// <summary>
    /// The static state of the screen, trade source, popups, rewards and analytics outlives an
    /// instance and would reach the next test. The base is disposed last, after what was built on
    /// it has been reset.
    /// </summary>
    public override void Dispose()
    {
        PanelMenuTrade.ResetForTests();
        Game.Ui.Squad.Trade.Trade.ResetForTests();
        PopupManager.ResetForTests();
        RewardServices.ResetForTests();
        Game.Liveops.Analytics.KXA.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The screen picks the offer up when it next reads the catalogue, so call this before Show or
    /// Open. With gold left at 0 the trade button reads FREE.
    /// </summary>
    void Offer(string name, string rule, int gold = 0, int quantity = 1, int order = 0) => catalogue.Add(name, rule, gold, quantity: quantity, order: order);

    void Show()
    {
        screen.Enable(true);
        Host.RunFrames(20);
    }

    /// <summary>Shows the screen and opens its first offer.</summary>
    void Open()
    {
        Show();
        Click(Tiles[0]);
        Host.RunFrames(20);
    }

    /// <summary>
    /// Send returns false when nothing takes the event. Failing here names the object, where a lost
    /// tap would otherwise show up as a puzzling failure further on.
    /// </summary>
    static void Click(Component c) => Assert.True(UIEvents.Send(c.GameObject, UIEvents.Click), c.GameObject.Name + " takes no tap");

    /// <summary>
    /// Worked out anew at each use, so a list held in a variable does not follow a rebuild of the
    /// screen.
    /// </summary>
    List<PanelMenuTradeObject> Tiles => screen.tradeObjects.Where(t => t.GameObject.ActiveSelf).ToList();

    /// <summary>
    /// Goes by state, not by visibility: slots marked NONE are passed over, but a hidden card can
    /// still match. First throws when the character is not in the row.
    /// </summary>
    PanelMenuSquadObject RowCard(ePlayerCharacter c) => screen.squadObjects.First(s => s.CharID == c && s.State != PanelMenuSquad.SquadState.NONE);

    /// <summary>
    /// RareToOffered has the highest order, 5, yet comes first because it can be traded: rareA and
    /// rareB hold 2 + 1 = 3 rare cards, just the number it asks for. The two locked offers follow
    /// by order, 0 before 1. Broken names no character that exists and gets no tile.
    /// </summary>
    [Fact]
    public void Offers_TradeableFirstByOrder_LockedOnesExplainThemselves()
    {
        Offer("EpicSwap", "character:-1;rndRarity:EPIC;reqRarity:EPIC;reqCount:2", quantity: 1, order: 0);
        Offer("RareToOffered", $"character:{offered};reqRarity:RARE;reqCount:3", gold: 10, quantity: 2, order: 5);
        Offer("NotOwned", $"character:{common};reqRarity:RARE;reqCount:1", quantity: 1, order: 1);
        Offer("Broken", "character:Nobody;reqCount:x");
        Show();
        Assert.Equal(eTradeState.SELECT_TRADE, screen.State);
        Assert.Equal(["RareToOffered", "EpicSwap", "NotOwned"], Tiles.Select(t => t.Config!.name));
        Assert.Equal([false, true, true], Tiles.Select(t => t.objLocked!.ActiveSelf));
        Assert.Equal(("RARE", "x3", "x2", "10"), (Tiles[0].labelTitle!.Text, Tiles[0].labelCountFrom!.Text, Tiles[0].labelCountTo!.Text, Tiles[0].labelCost!.Text));
        Assert.Contains(Game.Liveops.LocalizedText.Get(BalanceData.PlayerStats!.GetCharacterData(common)!.Name), PanelMenuTradeObject.LockedMessage(Tiles[2].Config!));
        Assert.NotEqual(PanelMenuTradeObject.LockedMessage(Tiles[1].Config!), PanelMenuTradeObject.LockedMessage(Tiles[2].Config!));
        Assert.False(screen.labelTradesEmpty!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The receiving side shows a portrait when the offer names a character. The giving side is a
    /// rarity, so it shows NoPortrait even on the tile with a named character.
    /// </summary>
    [Fact]
    public void A_tile_shows_the_offered_fighters_portrait_and_any_card_of_a_rarity_as_the_question_mark()
    {
        Offer("RareToOffered", $"character:{offered};reqRarity:RARE;reqCount:3", gold: 10, quantity: 2, order: 0);
        Offer("AnyRare", "character:-1;rndRarity:RARE;reqRarity:RARE;reqCount:1", quantity: 1, order: 1);
        Show();
        var (fixedTile, randomTile) = (Tiles[0], Tiles[1]);
        Assert.Equal(PanelMenuSquadObject.PortraitSprite(BalanceData.PlayerStats!.GetCharacterData(offered)), fixedTile.spriteCharTo!.SpriteName);
        Assert.StartsWith("Icon_", fixedTile.spriteCharTo.SpriteName);
        Assert.Equal(PanelMenuTradeObject.NoPortrait, randomTile.spriteCharTo!.SpriteName);
        Assert.Equal(PanelMenuTradeObject.NoPortrait, fixedTile.spriteCharFrom!.SpriteName);
        Assert.Equal(new System.Numerics.Vector2(176f, 98f), fixedTile.spriteGradientTo!.Size);
        Assert.Equal(-38f, fixedTile.spriteGradientTo.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// The panel is loaded a second time because the fixture's was built without a notch. Both
    /// inner panels move right by the offset of 88, and the collider's centre moves 88 left within
    /// its panel, so the touch area stays put: 88 - 88 = 0.
    /// </summary>
    [Fact]
    public void On_a_notched_screen_both_panels_stand_clear_of_the_notch_and_the_trade_buttons_touch_area_stays()
    {
        var notch = typeof(UIManager).GetProperty(nameof(UIManager.HasNotch))!;
        try
        {
            // HasNotch is static, so it is put back in finally; left on, it would shift the panels
            // of later tests.
            notch.SetValue(null, true);
            var notched = (PanelMenuTrade)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuTrade", ui.GameObject)!;
            Host.RunFrames(2);
            float n = UIManager.NotchOffsetX;
            Assert.Equal(88f, n);
            Assert.Equal(screen.panelSelect!.Transform.LocalPosition.X + n, notched.panelSelect!.Transform.LocalPosition.X, 3);
            Assert.Equal(screen.panelActive!.Transform.LocalPosition.X + n, notched.panelActive!.Transform.LocalPosition.X, 3);
            Assert.Equal(screen.colliderButtonTrade!.Center.X - n, notched.colliderButtonTrade!.Center.X, 3);
            EngineObject.DestroyNow(notched.GameObject);
        }
        finally { notch.SetValue(null, false); }
    }

    [Fact]
    public void AnEmptyCatalogue_ShowsOnlyTheEmptyLabel()
    {
        Show();
        Assert.Empty(Tiles);
        Assert.True(screen.labelTradesEmpty!.GameObject.ActiveSelf);
        Assert.False(screen.labelTradesTitle!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Trade_FillsDocksFromTheRow_PaysMovesCards_SavesAndReleasesTheBlocker()
    {
        Offer("RareToOffered", $"character:{offered};reqRarity:RARE;reqCount:3", gold: 10, quantity: 2, order: 5);
        Open();
        Assert.Equal(eTradeState.ACTIVE_TRADE, screen.State);
        Assert.Equal(3, screen.dockObjects.Count(d => d.GameObject.ActiveSelf));
        Assert.DoesNotContain(screen.squadObjects, s => s.State != PanelMenuSquad.SquadState.NONE && s.CharID == offered);
        var a = RowCard(rareA);
        Assert.Equal("x2", a.labelduplicateCount!.Text);
        Assert.False(screen.colliderButtonTrade!.Enabled);

        // Two taps dock both rareA cards, in docks 0 and 1. With no copy left the row card is
        // hidden, and selectIndex points at the next dock, 2.
        Click(a.selectButton!);
        Click(a.selectButton!);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal(2, screen.selectIndex);
        // A filled dock gives its card back and is the next to fill.
        Click(screen.dockObjects[0]);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Equal(("x1", 0), (a.labelduplicateCount!.Text, screen.selectIndex));
        // selectIndex steps on by one even onto a filled dock. rareB takes dock 0 and the index
        // becomes 1, where a rareA card still lies. The next tap on rareA lands there and leaves
        // the dock holding rareA, the last tap fills dock 2, and the index wraps to 0 with all
        // three filled.
        Click(RowCard(rareB).selectButton!);
        Assert.Equal(1, screen.selectIndex);
        Click(a.selectButton!);
        Assert.Equal(2, screen.selectIndex);
        Click(a.selectButton!);
        Assert.Equal(0, screen.selectIndex);
        Assert.Equal("CARDS REQUIRED 3/3", screen.labelSelectedInfo!.Text);
        Assert.True(screen.colliderButtonTrade.Enabled);

        // The recording hub takes the save hub's place so that the trade's one forced local save
        // can be counted. It is set just before the trade, which keeps earlier saves out of the
        // count.
        var saves = new Game.Tests.Player.RecordingSaveHub();
        var hub = GameManager.SaveData;
        GameManager.SaveData = saves;
        long gold = player.Wallet.Gold;
        int offeredCards = player.GetCharacter(offered)!.CardCount;
        Click(screen.colliderButtonTrade);
        var popup = Assert.IsType<PanelPopupYesNo>(PopupManager.Current);
        popup.LeftButtonClick();
        Host.RunFrames(5);
        Assert.Equal(gold - 10, player.Wallet.Gold);
        Assert.Equal((0, 0), (player.GetCharacter(rareA)!.CardCount, player.GetCharacter(rareB)!.CardCount));
        Assert.Equal(offeredCards + 2, player.GetCharacter(offered)!.CardCount);
        Assert.Equal(eTradeState.SELECT_TRADE, screen.State);
        GameManager.SaveData = hub;
        Assert.Equal(1, saves.ForcedLocal);
        // No reward screen here: the exchange completes at once.
        Assert.False(ui[UIPanelId.Blocker]!.Active);
        Assert.Empty(RewardServices.ChestManager!.PendingRewards);
    }

    /// <summary>
    /// Once the reward panel exists, the trade completes when that panel has shown its list, so the
    /// count is still 0 while it presents. Both events must then have fired once: the screen's and
    /// the trader's.
    /// </summary>
    [Fact]
    public void WithTheRewardScreen_TheTradeCompletesWhenItsListEnds()
    {
        ui.Create(UIPanelId.MenuReward);
        Host.RunFrames(3);
        GameManager.ProgressionData!.RateUsData.SetRateLevel(-1);
        int completed = 0, cheered = 0;
        PanelMenuTrade.OnTradeCompleteEvent += () => completed++;
        // The trader behind his counter cheers when the trade is done.
        Action cheer = () => cheered++;
        Game.World.TraderController.OnTradeCompleteEvent += cheer;
        Offer("Free", $"character:{offered};reqRarity:RARE;reqCount:1", quantity: 3);
        Open();
        Click(RowCard(rareB).selectButton!);
        screen.OnButtonTrade();
        Assert.IsType<PanelPopupYesNo>(PopupManager.Current).LeftButtonClick();
        Host.RunFrames(2);
        var reward = (PanelMenuReward)ui[UIPanelId.MenuReward]!;
        Assert.True(reward.Presenting);
        Assert.Equal(0, completed);
        // At most 40 rounds of 15 frames, so a panel that does not end fails the check below
        // instead of hanging the run. Each round taps the dimmed area if it is showing.
        for (int i = 0; i < 40 && reward.Presenting; i++)
        {
            Host.RunFrames(15);
            if (reward.Transform.Find("Dim") is { } dim && dim.GameObject.ActiveSelf) UIEvents.Send(dim.GameObject, UIEvents.Click);
        }
        Assert.False(reward.Presenting);
        Assert.Equal((1, 1), (completed, cheered));
        Game.World.TraderController.OnTradeCompleteEvent -= cheer;
        Assert.False(ui[UIPanelId.Blocker]!.Active);
        Assert.Empty(RewardServices.ChestManager!.PendingRewards);
    }

    /// <summary>
    /// The first confirmation comes with an empty dock, the second with a filled dock but too
    /// little gold. Neither takes anything: a docked card still counts as the player's, so rareA
    /// stays at 2 throughout and the offer stays open.
    /// </summary>
    [Fact]
    public void ShortBalance_ChangesNothing_TooFewDocksOnlyClosesThePopup()
    {
        Offer("Pricey", $"character:{offered};reqRarity:RARE;reqCount:1", gold: 100000, quantity: 1);
        Open();
        screen.OnButtonTrade();
        Assert.IsType<PanelPopupYesNo>(PopupManager.Current).LeftButtonClick();
        Assert.Equal(2, player.GetCharacter(rareA)!.CardCount);
        Click(RowCard(rareA).selectButton!);
        long gold = player.Wallet.Gold;
        screen.OnButtonTrade();
        Assert.IsType<PanelPopupYesNo>(PopupManager.Current).LeftButtonClick();
        Host.RunFrames(5);
        Assert.Equal(gold, player.Wallet.Gold);
        Assert.Equal(2, player.GetCharacter(rareA)!.CardCount);
        Assert.Equal(eTradeState.ACTIVE_TRADE, screen.State);
    }

    /// <summary>
    /// The player holds less than 700 gold, so paying raises OnLowCurrencyEvent and the rest of the
    /// trade hangs on the callback. Confirming the exchange buys the missing gold with gems, and
    /// the trade then goes on without another press: one rareA card goes and two offered cards
    /// come.
    /// </summary>
    [Fact]
    public void A_price_above_the_gold_held_is_paid_through_the_gems_for_gold_offer_and_the_trade_completes()
    {
        Offer("Pricey", $"character:{offered};reqRarity:RARE;reqCount:1", gold: 700, quantity: 2);
        player.Wallet.AttemptCredit(Qorvanguard.Game.Rules.eCurrency.Gems, 50, null, false, null, "test");
        // The header's answer to a short balance: the offer for the shortfall.
        void Exchange(Qorvanguard.Game.Rules.eCurrency c, int amount, long delta, Game.Player.Wallet.WalletUpdateCallback? callback) =>
            PopupManager.GetInstance.ActivatePopUp<Game.Store.PanelPopupCurrencyConvert>(Game.Ui.Hub.PanelMenuPlayer.ConvertTemplate, null)
                .ShowPopUp(player.Wallet.GetGemsAmount((int)delta), amount - (int)delta, amount, (int)delta, callback);
        // In the handler, amount is the price and delta the shortfall: with 500 gold held, a price
        // of 700 gives a delta of 200, and 700 - 200 = 500 is the part the player can pay. The
        // event is static, so finally takes the handler off again.
        Game.Player.Wallet.PlayerWallet.OnLowCurrencyEvent += Exchange;
        try
        {
            Open();
            Click(RowCard(rareA).selectButton!);
            var (gold, gems) = (player.Wallet.Gold, player.Wallet.Gems);
            int offeredCards = player.GetCharacter(offered)!.CardCount;
            screen.OnButtonTrade();
            Assert.IsType<PanelPopupYesNo>(PopupManager.Current).LeftButtonClick();
            var convert = Assert.IsType<Game.Store.PanelPopupCurrencyConvert>(PopupManager.Current);
            Assert.Equal(700 - gold, convert.deltaGold);
            convert.Press(PopupButtonClick.LeftButtonClick);
            Host.RunFrames(5);
            // The gold held plus the 700 - gold bought is spent on the price, which leaves 0; gems
            // fall by the cost of the shortfall alone.
            Assert.Equal((0L, gems - player.Wallet.GetGemsAmount((int)(700 - gold))), (player.Wallet.Gold, player.Wallet.Gems));
            Assert.Equal((1, offeredCards + 2), (player.GetCharacter(rareA)!.CardCount, player.GetCharacter(offered)!.CardCount));
            Assert.Equal(eTradeState.SELECT_TRADE, screen.State);
        }
        finally { Game.Player.Wallet.PlayerWallet.OnLowCurrencyEvent -= Exchange; }
    }

    /// <summary>
    /// One rareB card is given and one card of an owned rare comes back, so the total stays 2 + 1 +
    /// 1 = 4. A card of some other character would leave it at 3. The config still reads as random:
    /// the draw is not written into the offer.
    /// </summary>
    [Fact]
    public void RandomOffer_GivesAnOwnedCharacterOfTheRarity_AndStaysRandom()
    {
        Offer("AnyRare", "character:-1;rndRarity:RARE;reqRarity:RARE;reqCount:1", quantity: 1);
        Open();
        Click(RowCard(rareB).selectButton!);
        screen.OnButtonTrade();
        Assert.IsType<PanelPopupYesNo>(PopupManager.Current).LeftButtonClick();
        Host.RunFrames(5);
        Assert.True(screen.config!.IsRandom);
        int total = new[] { rareA, rareB, offered }.Sum(c => player.GetCharacter(c)?.CardCount ?? 0);
        Assert.Equal(4, total);
        Assert.Equal(eTradeState.SELECT_TRADE, screen.State);
    }

    [Fact]
    public void BackKey_ClosesTheOffer_ABonusChangeThatDropsTheOpenOfferReturnsToTheList()
    {
        Offer("RareToOffered", $"character:{offered};reqRarity:RARE;reqCount:1", quantity: 2);
        var poses = new List<Game.World.MenuManager.CameraState>();
        Action<int> pose = c => poses.Add((Game.World.MenuManager.CameraState)c);
        // Listening starts before Open, so poses asked for on the way in are recorded too; the
        // check below skips them up to the first TRADE_ACTIVE.
        UIManager.OnCameraTransitionRequest += pose;
        Open();
        MenuScreenBack.RaiseTradeBack();
        UIManager.OnCameraTransitionRequest -= pose;
        Assert.Equal(eTradeState.SELECT_TRADE, screen.State);
        // The menu camera takes the trader's two poses: over the offers, then over the open one, then back.
        Assert.Equal([Game.World.MenuManager.CameraState.TRADE_ACTIVE, Game.World.MenuManager.CameraState.TRADE_SELECT], poses.SkipWhile(p => p != Game.World.MenuManager.CameraState.TRADE_ACTIVE));
        Click(Tiles[0]);
        // The open offer is taken away beneath the screen. OnBonusChange reads the catalogue
        // again, finds the offer gone and falls back to the list, which is now empty.
        catalogue.Clear();
        screen.OnBonusChange();
        Assert.Equal(eTradeState.SELECT_TRADE, screen.State);
        Assert.Empty(Tiles);
    }

    /// <summary>
    /// A quarter off 10 is 2.5, which saves 2 and leaves 8; a quarter off 1 is 0.25, which saves
    /// nothing. Epic and legendary requirements get no discount.
    /// </summary>
    [Theory]
    [InlineData("COMMON", 10, 8, 2)]
    [InlineData("RARE", 1, 1, 0)]
    [InlineData("EPIC", 10, 10, 0)]
    [InlineData("LEGENDARY", 10, 10, 0)]
    public void TradeCostBonus_TakesItsShareOffCommonAndRare(string rarity, int price, int amount, int saved)
    {
        BalanceData.BonusManager = new Bonuses { bIsTradeCommRareBonus = true };
        BalanceData.BonusCalculation = new BonusCalculation { _bonusContainers = [new BonusContainer { type = eBonusType.TRADE_COST, percentage = 25 }] };
        var c = TradeConfig.FromItem(new TradeCatalogue().Add("x", $"character:-1;rndRarity:RARE;reqRarity:{rarity}", gold: price))!;
        // The second call must change nothing: a discount on the already reduced price would bring
        // 8 down to 6.
        PanelMenuTrade.UpdateValueForBonus(c);
        PanelMenuTrade.UpdateValueForBonus(c);
        Assert.Equal((amount, saved), (c.amount, c.savedBonus));
    }

    /// <summary>
    /// The shared reader fills what reads and leaves the rest at its default; the item is kept as an offer only for
    /// category TRADE, on sale, naming a character or a rarity.
    /// </summary>
    [Theory]
    [InlineData("TRADE", true, "reqRarity:RARE;reqCount:2;character:-1;rndRarity:EPIC", true, 2)]
    [InlineData("TRADE", true, "reqRarity:RARE;reqCount:2;secret:1;rndRarity:EPIC", true, 2)]
    [InlineData("TRADE", true, "reqRarity:RARE;reqCount:x;rndRarity:EPIC", true, 0)]
    [InlineData("CARD", true, "reqRarity:RARE;reqCount:2;rndRarity:EPIC", false, 0)]
    [InlineData("TRADE", false, "reqRarity:RARE;reqCount:2;rndRarity:EPIC", false, 0)]
    [InlineData("TRADE", true, "reqRarity:RARE;reqCount:2", false, 0)]
    public void OfferTexts_AreReadByTheSharedReader_AndKeptByCategoryAndSale(string category, bool onSale, string rule, bool kept, int reqCount)
    {
        var catalogue = new TradeCatalogue();
        catalogue.Add("x", rule, onSale: onSale, category: category);
        Game.Ui.Squad.Trade.Trade.Source = () => catalogue.Items;
        Game.Ui.Squad.Trade.Trade.Refresh();
        var c = Game.Ui.Squad.Trade.Trade.GetTradeConfig("x");
        Assert.Equal(kept, c is not null);
        // An unknown key such as secret is passed over, and a reqCount that is no number reads as
        // 0 without costing the offer its place. An offer that is not kept has no config at all,
        // so its fields are not checked.
        if (kept) Assert.Equal((reqCount, Rarity.EPIC, Rarity.RARE), (c!.reqCount, c.rndRarity, c.reqRarity));
    }

    /// <summary>
    /// Compares what the headless backend last drew with the localized text, so a key left on
    /// screen in place of its words is caught.
    /// </summary>
    [Fact]
    public void The_trade_question_and_a_locked_offers_answer_show_words_not_keys()
    {
        Offer("RareToOffered", $"character:{offered};reqRarity:RARE;reqCount:1", quantity: 2, order: 0);
        Offer("NotOwned", $"character:{common};reqRarity:RARE;reqCount:1", quantity: 1, order: 1);
        Show();
        Open();
        Click(RowCard(rareB).selectButton!);
        screen.OnButtonTrade();
        Host.RunFrames(3);
        Assert.Contains(Localization.Get("k_POP_TRADE_TITLE"), Backend.LastTexts);
        Content.ShownText.AssertClean(Backend, "the trade question");
        PopupManager.Current!.ClosePopup(true);
        Host.RunFrames(10);
        Show();
        Tiles.Single(t => t.Config!.name == "NotOwned").OnTradeLocked();
        Host.RunFrames(3);
        Assert.Contains(Localization.Get("k_TRADE_LOCKED_HDR"), Backend.LastTexts);
        Content.ShownText.AssertClean(Backend, "a locked offer's answer");
    }

    // The seeds pick each of the two docked characters as the random card received.
    [Fact]
    public void A_tap_anywhere_on_the_trades_reward_collects_it_and_a_restart_does_not_show_it_again()
    {
        // The reward panel must exist before the trade, or the exchange completes at once with
        // nothing to tap.
        ui.Create(UIPanelId.MenuReward);
        Host.RunFrames(3);
        GameManager.ProgressionData!.RateUsData.SetRateLevel(-1);
        // The menu's start: the online layer's characters component mirrors card changes into the local inventory.
        Game.Online.AsyncQORUserInventory.Install();
        Offer("Free", $"character:{offered};reqRarity:RARE;reqCount:1", quantity: 2);
        Open();
        Click(RowCard(rareB).selectButton!);
        screen.OnButtonTrade();
        Assert.IsType<PanelPopupYesNo>(PopupManager.Current).LeftButtonClick();
        var reward = (PanelMenuReward)ui[UIPanelId.MenuReward]!;
        // Frames are run one at a time until the panel asks for a tap, 200 at most. The comparison
        // with true also covers a label that is still null.
        for (int i = 0; i < 200 && reward.labelskip?.GameObject.ActiveInHierarchy != true; i++) Host.RunFrames(1);
        Assert.True(reward.labelskip!.GameObject.ActiveInHierarchy, "the reward never asks for a tap");

        // One tap where a player taps the screen, its middle, over the card shown there.
        Host.RunFrames(1);
        Assert.True(UIRoot.TryGetScreenRect("PanelMenuReward/Dim", out var dim));
        // The tap goes to whatever lies at the centre, not straight to Dim: a card drawn above it
        // must let the tap collect the reward as well.
        var hit = UIRoot.HitTestAll(dim.Center);
        Assert.NotNull(hit);
        UIEvents.Send(hit!, UIEvents.Click);
        // No second tap is sent in these frames, so the one above has to be enough.
        for (int i = 0; i < 300 && reward.Presenting; i++) Host.RunFrames(1);
        Assert.False(reward.Presenting, "one tap on " + hit!.Name + " did not collect the reward");
        Assert.Empty(RewardServices.ChestManager!.PendingRewards);
        int cards = player.GetCharacter(offered)!.CardCount;
        // Flush brings the save up to date before the second boot, which loads the same profile.
        Core!.Hub.Flush();

        var again = Boot("a", beforeLoad: () => RewardServices.CreateChestManager());
        again.EndLoginPhase(localProfile: true);
        Assert.Empty(RewardServices.ChestManager!.PendingRewards);
        Assert.Equal(cards, again.LivePlayer.GetCharacter(offered)!.CardCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_trade_followed_by_a_restart_keeps_both_sides_of_the_trade(int seed)
    {
        // Two commons of one card each go for two cards of one of them (the random owned common).
        var commons = BalanceData.PlayerStats!.GetCharacters(Rarity.COMMON)!.Select(s => PlayerCharacterDataList.GetCharacterID(s.ID)).Where(id => !player.GetCharacterOwned(id)).Take(2).ToList();
        foreach (var c in commons) Own(player, c, 1);
        // The menu's start: the online layer's characters component mirrors card changes into the local inventory.
        Game.Online.AsyncQORUserInventory.Install();
        Offer("Common", "character:-1;rndRarity:COMMON;reqRarity:COMMON;reqCount:2", quantity: 2, order: 0);
        // Replaces the constructor's seed just before the trade, so that the seed of this row
        // governs the draw.
        Rand.Seed(seed);
        Open();
        foreach (var c in commons) Click(RowCard(c).selectButton!);
        screen.OnButtonTrade();
        Assert.IsType<PanelPopupYesNo>(PopupManager.Current).LeftButtonClick();
        Host.RunFrames(10);
        var before = commons.ToDictionary(c => c, c => player.GetCharacter(c)?.CardCount ?? 0);
        // Two cards go and two come: 1 + 1 - 2 + 2 = 2. Both are of one character, so the other
        // stands at 0.
        Assert.Equal(2, before.Values.Sum());
        Assert.Contains(0, before.Values);
        Core!.Hub.Flush();

        var again = Boot("a", beforeLoad: () => RewardServices.CreateChestManager());
        again.EndLoginPhase(localProfile: true);
        var after = commons.ToDictionary(c => c, c => again.LivePlayer.GetCharacter(c)?.CardCount ?? 0);
        Assert.Equal(before, after);
    }

    [Fact]
    public void The_trade_button_reads_its_price_against_its_face_before_and_after_the_docks_fill()
    {
        Offer("Free", $"character:{offered};reqRarity:RARE;reqCount:1", quantity: 3);
        Open();
        foreach (bool filled in new[] { false, true })
        {
            if (filled) Click(RowCard(rareB).selectButton!);
            Host.RunFrames(2);
            Assert.Equal("FREE", screen.labelTradeCost!.Text);
            Assert.Contains("FREE", Backend.LastTexts);
            var face = screen.spriteTradeButton!.Color;
            var text = screen.labelTradeCost.Color;
            // Sum of the differences of the three channels. It must exceed 150: colours 50 apart
            // in each channel give exactly 150 and fail.
            int contrast = Math.Abs(face.R - text.R) + Math.Abs(face.G - text.G) + Math.Abs(face.B - text.B);
            Assert.True(contrast > 150, (filled ? "filled" : "empty") + ": the label's colour is too close to the button's");
            Assert.Equal(filled, screen.colliderButtonTrade!.Enabled);
        }
    }

    Rect ScreenRect(GameObject go)
    {
        Assert.True(UIRoot.TryGetScreenRect(UIRoot.PathOf(go)!, out var r), go.Name + " is not placed");
        return r;
    }

    /// <summary>
    /// All commons are owned here so that the row overflows; the check for more than nine cards
    /// fails with its own message if the balance data holds too few.
    /// </summary>
    [Fact]
    public void A_row_of_more_cards_than_the_window_holds_starts_at_its_first_card_and_drags_into_view()
    {
        var commons = BalanceData.PlayerStats!.GetCharacters(Rarity.COMMON)!.Select(s => PlayerCharacterDataList.GetCharacterID(s.ID)).ToList();
        foreach (var c in commons.Where(c => !player.GetCharacterOwned(c))) Own(player, c, 1);
        Offer("CommonToOffered", $"character:{offered};reqRarity:COMMON;reqCount:1", gold: 10);
        Open();
        var cards = screen.squadObjects.Where(s => s.GameObject.ActiveSelf && s.State != PanelMenuSquad.SquadState.NONE).ToList();
        Assert.True(cards.Count > 9, $"only {cards.Count} cards: too few to overflow the row");
        var view = cards[0].GameObject.GetComponentInParent<UIScrollView>();
        Assert.True(view?.Panel is { Clipping: true }, "the row is no clipped scroll view: its cards beyond the screen cannot be reached");
        // The window is the panel's rectangle moved by its clip offset.
        var rect = ScreenRect(view!.GameObject);
        // The offset is in panel units and is scaled to the screen: with a panel 600 wide shown at
        // 1200, an offset of 10 moves the window by 20.
        var window = rect with { X = rect.X + view.Panel!.ClipOffset.X * rect.Width / view.Panel.Size.X };
        var first = ScreenRect(cards[0].GameObject);
        float lastX = ScreenRect(cards[^1].GameObject).X;
        // The first card may stand less than 120 to the right of the window's left edge; the last
        // must begin past its right edge, or there would be nothing to drag into view.
        Assert.True(first.X >= window.X && first.X < window.X + 120f, $"the first card stands at {first.X}, the window starts at {window.X}");
        Assert.True(lastX > window.XMax, $"the last card at {lastX} is already inside the window ending at {window.XMax}");

        // A drag to the left that starts on a card brings the row's end into the window.
        var start = first.Center with { X = window.XMax - 40f };
        ((HeadlessBackend)Host.Backend).Drag(start, start with { X = window.X + 40f }, 8);
        Host.RunFrames(4);
        Assert.True(ScreenRect(cards[^1].GameObject).X < lastX - 100f, $"the last card stays at {ScreenRect(cards[^1].GameObject).X} (was {lastX})");

        // Opened again, the row starts at its first card once more.
        screen.OnBackKey();
        Host.RunFrames(5);
        Click(Tiles[0]);
        Host.RunFrames(20);
        Assert.Equal(first.X, ScreenRect(cards[0].GameObject).X, 1);
    }
    /// <summary>
    /// The offers differ in name and order alone, so the tiles keep the order in which they were
    /// added and tiles[^1] is the last of them.
    /// </summary>
    [Fact]
    public void A_list_of_more_offers_than_the_screen_holds_scrolls_to_its_last_and_starts_at_its_first_again()
    {
        // Three offers to a row: eight make three rows, the last below the screen's bottom edge.
        for (int i = 0; i < 8; i++) Offer("Offer" + i, $"character:{offered};reqRarity:RARE;reqCount:1", gold: 10, order: i);
        Show();
        var tiles = Tiles;
        Assert.Equal(8, tiles.Count);
        var view = tiles[0].GameObject.GetComponentInParent<UIScrollView>();
        Assert.True(view?.Panel is { Clipping: true }, "the offers are no clipped scroll view: those past the screen's edge cannot be reached");
        var window = Window(view!);
        var first = ScreenRect(tiles[0].GameObject);
        float lastEnd = ScreenRect(tiles[^1].GameObject).YMax;
        Assert.True(first.Y >= window.Y - 1f && first.Y < window.Y + 60f, $"the first offer stands at {first.Y}, the window starts at {window.Y}");
        Assert.True(lastEnd > window.YMax + 100f, $"the last offer ends at {lastEnd}, already inside the window ending at {window.YMax}");

        // Two drags upwards that start on an offer bring the last row into the window, and that offer takes a tap.
        var start = first.Center with { Y = window.YMax - 30f };
        for (int i = 0; i < 2; i++)
        {
            ((HeadlessBackend)Host.Backend).Drag(start, start with { Y = window.Y + 30f }, 8);
            Host.RunFrames(4);
        }
        // Measured again, because the rectangles taken before the drags hold the old positions.
        var last = ScreenRect(tiles[^1].GameObject);
        Assert.True(last.YMax <= window.YMax + 1f, $"the last offer ends at {last.YMax}, below the window's end {window.YMax}");

        // Back from an offer, the list is laid out again from its first row.
        Click(tiles[^1]);
        Host.RunFrames(20);
        Assert.Equal(eTradeState.ACTIVE_TRADE, screen.State);
        screen.OnBackKey();
        Host.RunFrames(5);
        Assert.Equal(first.Y, ScreenRect(Tiles[0].GameObject).Y, 1);
    }

    /// <summary>A clipped view's window: the panel's rectangle moved by its clip offset.</summary>
    Rect Window(UIScrollView view)
    {
        // Y is subtracted because panel offsets grow upwards while screen rectangles grow
        // downwards: an offset of -10 at a scale of 2 moves the window 20 down. X runs the same
        // way in both and is added.
        var rect = ScreenRect(view.GameObject);
        var p = view.Panel!;
        return rect with { X = rect.X + p.ClipOffset.X * rect.Width / p.Size.X, Y = rect.Y - p.ClipOffset.Y * rect.Height / p.Size.Y };
    }
}
