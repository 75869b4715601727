/*
 * Runs one open offer from the tap on its tile to the end of the reward screen. OnSelectTrade
 * opens the offer, card and dock taps edit the choice, and the trade button's popup leads through
 * OnPopupConfirmTrade and payment to PerformTrade. Choices live in selected, one slot per required
 * card, matched by index with dockObjects; selectIndex is the slot the next card goes into. A card
 * put in a slot is taken off its row card's duplicateCount, and GiveBack returns it, so the two
 * must change together. Cards leave the player's collection only in PerformTrade.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Ui.Squad;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Ui.Squad.Trade;

/// <summary>The open offer: its card row and docks, the trade button, confirming, paying and the exchange.</summary>
public sealed partial class PanelMenuTrade
{
    static readonly Color Grey = Color.FromFloats(0.5f, 0.5f, 0.5f, 1f);
    static readonly Color DimText = new(190, 194, 204);

    /// <summary>
    /// Card and dock taps are ignored while the panel is inactive or in transition, so the choice
    /// cannot change then.
    /// </summary>
    bool Busy => !Active || InTransition;

    /// <summary>
    /// Any category other than GEM counts as gold, the same rule OnPopupConfirmTrade uses to pick
    /// the currency it debits.
    /// </summary>
    public static string CurrencySprite(TradeConfig c) => c.priceCategory == UIProductCategory.GEM ? "Gem" : "Gold";

    /// <summary>
    /// Fills selected with reqCount None entries, so a slot's index is valid before any card is
    /// chosen and Filled starts at 0.
    /// </summary>
    public void OnSelectTrade(PanelMenuTradeObject tile)
    {
        if (tile.Config is null) return;
        State = eTradeState.ACTIVE_TRADE;
        config = tile.Config;
        selected.Clear();
        for (int i = 0; i < config.reqCount; i++) selected.Add(ePlayerCharacter.None);
        // Must precede RefreshDock below, which highlights the dock at this index.
        selectIndex = 0;
        if (tradeObject is not null)
        {
            tradeObject.EnableTrade(config);
            // The offer starts on the tapped tile, fully transparent, then moves to its anchor's
            // origin while fading in over half a second.
            tradeObject.Transform.Position = tile.Transform.Position;
            if (tradeObject.GetComponent<UIWidget>() is { } w) w.Alpha = 0f;
            SquadTween.Fade(tradeObject.GetComponent<UIWidget>(), 1f, 0.5f);
            SquadTween.Move(tradeObject, Vector3.Zero, 0.5f);
        }
        // Eligible cards are owned at least once, have exactly the required rarity, and are not
        // the fighter the offer itself gives.
        RefreshSquad(GameManager.PlayerData?.GetAllCharacters.Where(p => p.CardCount > 0 && p.StatData?.Rarity == config.reqRarity && p.CharID != config.character).ToList() ?? []);
        ResetSquadScroll();
        widgetBonusInfoActiveObj?.SetActive(BonusOn);
        RefreshDock(config.reqCount);
        TradeButtonUpdate();
        RefreshBuyButton();
    }

    public void RefreshSquad(List<Qorvanguard.Game.Player.Owned.PlayerCharacterData> characters)
    {
        for (int i = 0; i < characters.Count; i++)
        {
            if (GetSquadObject(i) is not { } card) continue;
            card.GameObject.SetActive(true);
            card.InitSquad(characters[i].CharID, true, false);
            card.ChangeState(SquadState.INFO);
            card.ShowDuplication();
        }
        // Row cards are reused between offers; those beyond this offer's list go to NONE, which
        // also keeps RowCard from finding them.
        for (int i = characters.Count; i < squadObjects.Count; i++) squadObjects[i].ChangeState(SquadState.NONE);
        RepositionSquad();
    }

    /// <summary>Visible cards keep their slots whether shown or not: x = 40 + (i + 1) x (cell + 10).</summary>
    public void RepositionSquad()
    {
        if (gridSquad is null) return;
        gridSquad.Transform.LocalPosition = Vector3.Zero;
        float cell = gridSquad.CellWidth;
        for (int i = 0; i < squadObjects.Count; i++)
            squadObjects[i].Transform.LocalPosition = new Vector3(40f + (i + 1) * (cell + 10f), 0f, 0f);
    }

    /// <summary>
    /// The row starts at its first card: the window stays where the layout put it, the content's origin half the
    /// window and 100 units to its left, so the first card (its slot at 40 + cell + 10) stands just inside.
    /// </summary>
    public void ResetSquadScroll()
    {
        if (squadScrollView?.Panel is not { } panel) return;
        // With a window 600 wide, h is 400: content at -400 and clip offset +400 cancel out, so
        // the window stays still. With a cell of 150 the first card's slot is 200, which lands at
        // -200, 100 units inside the left edge at -300.
        float h = panel.Size.X / 2f + 100f;
        panel.ClipOffset = new Vector2(h, 0f);
        squadScrollView.Transform.LocalPosition = new Vector3(-h, 0f, 0f);
    }

    /// <summary>
    /// Runs to the larger of max and the docks already built, so it creates missing docks and hides
    /// surplus ones; a max of 0 hides them all. It empties the docks' pictures but leaves selected
    /// untouched.
    /// </summary>
    public void RefreshDock(int max)
    {
        for (int i = 0; i < Math.Max(max, dockObjects.Count); i++)
        {
            if (GetDockObject(i) is not { } dock) continue;
            dock.GameObject.SetActive(i < max);
            dock.ClearCards();
        }
        PanelMenuSquadDocksExtension.Select(dockObjects, selectIndex);
        gridDocks?.Reposition();
    }

    PanelMenuSquadObject? RowCard(ePlayerCharacter c) => squadObjects.FirstOrDefault(s => s.State != SquadState.NONE && s.CharID == c);

    /// <summary>
    /// Returns one copy of a chosen card to the row. None, or a character without a row card, is
    /// ignored, so callers need not check for an empty slot.
    /// </summary>
    void GiveBack(ePlayerCharacter c)
    {
        if (c == ePlayerCharacter.None || RowCard(c) is not { } card) return;
        card.duplicateCount++;
        // A count that has just become 1 was 0, the point at which OnSelectForTrade hid the card,
        // so it is shown again here.
        if (card.duplicateCount == 1) { card.GameObject.SetActive(true); RepositionSquad(); }
        Badge(card);
    }

    static void Badge(PanelMenuSquadObject card)
    {
        if (card.labelduplicateCount is not null) card.labelduplicateCount.Text = "x" + card.duplicateCount.ToString(CultureInfo.InvariantCulture);
        card.widgetduplicateInfo?.GameObject.SetActive(card.duplicateCount >= 1);
    }

    /// <summary>
    /// Puts the tapped card into the current slot and moves on to the next. A card with no copies
    /// left is refused, so duplicateCount cannot go below zero here.
    /// </summary>
    public void OnSelectForTrade(PanelMenuSquadObject card)
    {
        if (Busy || config is null || selected.Count == 0 || card.duplicateCount < 1) return;
        var dock = dockObjects[selectIndex];
        if (selected[selectIndex] != ePlayerCharacter.None)
        {
            // An occupied slot returns its old card before being overwritten, otherwise that copy
            // would be missing from the row until the offer is reopened.
            GiveBack(selected[selectIndex]);
            dock.ClearCards();
        }
        selected[selectIndex] = card.CharID;
        dock.Fill(card.CharID, false);
        TradeButtonUpdate();
        // Wraps round: with three slots, index 2 is followed by 0, so a fourth tap replaces the
        // first card chosen.
        selectIndex = (selectIndex + 1) % selected.Count;
        PanelMenuSquadDocksExtension.Select(dockObjects, selectIndex);
        card.duplicateCount--;
        if (card.duplicateCount < 1) { card.GameObject.SetActive(false); RepositionSquad(); }
        Badge(card);
    }

    /// <summary>
    /// Empties the tapped dock and makes it the next to be filled. Tapping an empty dock only moves
    /// the selection there.
    /// </summary>
    public void OnSquadDockSelect(PanelMenuSquadDock dock)
    {
        if (Busy || config is null) return;
        int index = dockObjects.IndexOf(dock);
        // The dock pool can be larger than the offer needs, so an index past the end of selected
        // is rejected too.
        if (index < 0 || index >= selected.Count) return;
        selectIndex = index;
        // The card must go back before its slot is set to None below, since the slot is what says
        // which card to return.
        GiveBack(selected[index]);
        PanelMenuSquadDocksExtension.Select(dockObjects, selectIndex);
        selected[index] = ePlayerCharacter.None;
        dock.ClearCards();
        TradeButtonUpdate();
    }

    public int Filled => selected.Count(c => c != ePlayerCharacter.None);

    /// <summary>
    /// Must run after each change to selected: it rewrites the count and lets the button take
    /// presses only once every slot is filled.
    /// </summary>
    public void TradeButtonUpdate()
    {
        if (config is null) return;
        int n = Filled;
        if (labelSelectedInfo is not null) labelSelectedInfo.Text = "CARDS REQUIRED " + n.ToString(CultureInfo.InvariantCulture) + "/" + config.reqCount.ToString(CultureInfo.InvariantCulture);
        bool ready = n >= config.reqCount;
        var colour = ready ? Color.White : Grey;
        // The button's shape is drawn flat: green when it can be pressed, grey when not, its text light on either.
        if (spriteTradeButton is not null) spriteTradeButton.Color = ready ? Qorvanguard.Game.Ui.Squad.SquadLooks.Green : Qorvanguard.Game.Ui.Squad.SquadLooks.Gray;
        if (labelTradeCost is not null) labelTradeCost.Color = ready ? Color.White : DimText;
        if (spriteTradeCurrency is not null) spriteTradeCurrency.Color = colour;
        if (colliderButtonTrade is not null) colliderButtonTrade.Enabled = ready;
    }

    public void RefreshBuyButton()
    {
        if (config is null) return;
        bool free = config.IsFree;
        if (labelTradeCost is not null) labelTradeCost.Text = free ? "FREE" : "TRADE " + config.amount.ToString(CultureInfo.InvariantCulture);
        if (spriteTradeCurrency is not null)
        {
            spriteTradeCurrency.SpriteName = CurrencySprite(config);
            spriteTradeCurrency.GameObject.SetActive(!free);
        }
    }

    /// <summary>
    /// Only asks for confirmation; nothing is paid or exchanged until OnPopupConfirmTrade gets the
    /// answer.
    /// </summary>
    public void OnButtonTrade()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PopupManager.GetInstance.ActivatePopUp<PanelPopupYesNo>("PanelYesNo", "Trade", OnPopupConfirmTrade)
            .ShowPopup("k_POP_TRADE_TITLE", "k_POP_TRADE_DESC", "Trade", null);
        KXA.SelectedTradeConfig = config;
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Trade_Cofirm);
    }

    /// <summary>The left button confirms; only with every dock filled. A priced offer pays first.</summary>
    public void OnPopupConfirmTrade(string tag, PopupButtonClick button, PopUpBase popup)
    {
        // The count is checked again here, since this is the step that spends. Any other answer
        // falls through to closing the popup.
        if (button == PopupButtonClick.LeftButtonClick && config is not null && Filled >= config.reqCount)
        {
            bool free = config.IsFree;
            if (free) PerformTrade();
            else if (Draw() is { } received && GameManager.PlayerData is { } player)
            {
                // The price, the cards given and the fighter drawn are written down before the payment leaves:
                // a kill before the trade's calls are all answered leaves a later start to finish it.
                var currency = config.priceCategory == UIProductCategory.GEM ? eCurrency.Gems : eCurrency.Gold;
                var change = SquadOutbox.Trade(Given(), received, config.count, currency, config.amount);
                bool paid;
                using (SquadOutbox.Paying(change))
                    paid = player.Wallet.AttemptDebit(currency, config.amount, "TRADE", 1, null, false, null, null, ePlayerCharacter.None);
                if (paid) PerformTrade(received, change);
                else
                {
                    // The debit was refused, so the record goes too; left in place, it would
                    // describe a trade that was never paid for.
                    SquadOutbox.Drop(change);
                    // The low-currency road hears the shortfall, as before; its gems-for-gold offer, accepted, writes
                    // the trade down with the gold and gems it takes before they leave.
                    var given = Given().ToList();
                    // The count and the given cards are copied now because the callback below may
                    // run later, and Given() is a lazy query that would read selected as it stands
                    // then.
                    int count = config.count;
                    // Keeps the fighter already drawn, so the one recorded by the exchange is the
                    // one PerformTrade hands over.
                    exchangeDraw = received;
                    exchangeChange = null;
                    if (currency == eCurrency.Gold)
                        SquadOutbox.PayByExchange((gems, gold) => exchangeChange = SquadOutbox.Trade(given, received, count, eCurrency.Gold, gold, gems));
                    player.Wallet.AttemptDebit(currency, config.amount, "TRADE", 1, OnDebit, false, null, null, ePlayerCharacter.None);
                }
            }
        }
        popup.ClosePopup(true);
    }

    // The fighter drawn for a trade the gems-for-gold offer may pay, and its record once the offer was accepted.
    ePlayerCharacter? exchangeDraw;
    SquadOutbox.Entry? exchangeChange;

    /// <summary>
    /// Ends the second payment attempt. The exchange callback is unhooked and both fields are
    /// cleared before anything else, so a later attempt cannot pick up this one's draw or record.
    /// </summary>
    public void OnDebit(bool success)
    {
        SquadOutbox.PayByExchange(null);
        var (drawn, change) = (exchangeDraw, exchangeChange);
        (exchangeDraw, exchangeChange) = (null, null);
        if (!success) SquadOutbox.Drop(change);
        else if (drawn is { } d) PerformTrade(d, change);
        else PerformTrade();
    }

    /// <summary>
    /// Groups equal cards: slots holding A, A and B give (A, 2) and (B, 1). Empty slots are left
    /// out.
    /// </summary>
    IEnumerable<(ePlayerCharacter, int)> Given() => selected.Where(c => c != ePlayerCharacter.None).GroupBy(c => c).Select(g => (g.Key, g.Count()));

    /// <summary>The fighter the open offer gives: its own, or one drawn from those owned of its rarity; None when none can be.</summary>
    ePlayerCharacter? Draw()
    {
        // A random offer draws afresh on each call, so a caller should draw once and pass the
        // result on, as the confirm step does. Null means there is nothing to give, and callers
        // then stop without paying or exchanging.
        if (config is null || GameManager.PlayerData is not { } player) return null;
        if (!config.IsRandom) return config.character;
        var owned = player.GetCharactersOwned(config.rndRarity, CharacterStatData.GroupType.NONE);
        return owned is { Count: > 0 } ? owned[Rand.Range(0, owned.Count)] : null;
    }

    /// <summary>
    /// Draws the fighter itself. A free offer is recorded at a price of 0; a priced one goes on
    /// without a record.
    /// </summary>
    public void PerformTrade()
    {
        if (Draw() is not { } received) return;
        var change = config is { IsFree: true } ? SquadOutbox.Trade(Given(), received, config.count, eCurrency.Gold, 0) : null;
        PerformTrade(received, change);
    }

    /// <summary>
    /// Takes the given cards, adds the received ones, shows the reward and settles the record.
    /// Without an offer or player data it drops the record and changes nothing.
    /// </summary>
    void PerformTrade(ePlayerCharacter drawn, SquadOutbox.Entry? change)
    {
        if (config is null || GameManager.PlayerData is not { } player)
        {
            SquadOutbox.Drop(change);
            return;
        }
        bool random = config.IsRandom;
        // A random offer carries the drawn fighter while the exchange runs, so analytics and the
        // reward see a real character; the last line sets it back to None.
        if (random) config.character = drawn;
        KXA.SelectedTradeConfig = config;
        foreach (var group in selected.Where(c => c != ePlayerCharacter.None).GroupBy(c => c))
            player.RemoveCharacter(group.Key, group.Count());
        RefreshDock(0);
        // Fighter and count are read before the state change, which rebuilds the offer list
        // through RefreshTrade.
        var received = config.character;
        int count = config.count;
        if (_state != eTradeState.SELECT_TRADE) ChangeState(eTradeState.SELECT_TRADE, !Active);
        else RefreshTrade();
        player.AddCharacter(received, count, false, "TRADE");
        var chests = RewardServices.ChestManager;
        chests?.AddPendingReward(new RewardData("TRADE", eRewardType.CHARACTER, (int)received, count), false, true);
        UIManager.Instance?.ShowBlocker();
        // Without a reward screen the callback comes at once, so the blocker never stays up.
        UIManager.ShowRewards(chests?.PendingRewards.ToList() ?? [new RewardData("TRADE", eRewardType.CHARACTER, (int)received, count)], OnPurchaseComplete);
        // The save is requested once both sides of the exchange are on the player, and the record
        // is marked paid only after that.
        GameManager.RequestSave(true, true);
        SquadOutbox.EndLive();
        SquadOutbox.Paid(change);
        if (random) config.character = ePlayerCharacter.None;
    }

    /// <summary>
    /// Pending rewards are cleared first so the next trade's screen does not show them again, and
    /// the blocker is down before listeners run.
    /// </summary>
    public void OnPurchaseComplete()
    {
        RewardServices.ChestManager?.ResetPendingRewards();
        UIManager.Instance?.HideBlocker();
        OnTradeCompleteEvent?.Invoke();
        World.TraderController.RaiseTradeComplete();
    }
}
