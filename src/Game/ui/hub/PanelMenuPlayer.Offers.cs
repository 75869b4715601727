/*
 * Drives the menu header through callbacks: a button or event opens a popup, and the popup's
 * handler decides what is bought or which store tab opens. The energy countdown is a per-frame
 * routine whose remaining time lives in the static EnergyCountdown, so InitEnergy has to run again
 * whenever energy changes. The refill offer stores its price in Amount, and the popup handler
 * charges that stored value later. Buy callbacks report by error string, where empty means
 * success. Store questions end in OnPopupStore, whose tag picks the tab. Store purchases go
 * through the BuyProduct delegate and finish on the reward screen, with the UI blocker up until it
 * completes.
 */
using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.Inbox;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The header's energy display, countdown and refill offer, its low-currency answers, purchases, inbox badge and buttons.</summary>
public sealed partial class PanelMenuPlayer
{
    // ---- energy ----

    /// <summary>Redraws energy and restarts the countdown (one runs at most).</summary>
    public void InitEnergy()
    {
        if (GameManager.PlayerData is not { } player) return;
        // Energy may exceed the maximum: 7 of 5 reads "7 / 5" while the bar is clamped to full. A
        // maximum of 0 gives an empty bar instead of a division by zero.
        int e = player.Energy, x = player.MaxEnergy;
        if (labelEnergy is not null) labelEnergy.Text = Plain(e) + " / " + Plain(x);
        if (barEnergy is not null) barEnergy.Value = x > 0 ? Math.Clamp(e / (float)x, 0f, 1f) : 0f;
        countdown?.SetActive(e < x);
        bool bonus = BalanceData.BonusManager?.bIsEnergyGenerationBonus == true;
        iconEnergy?.SetActive(!bonus);
        iconEnergyBonus?.SetActive(bonus);
        // The old routine is stopped and this header's claim on the shared countdown released
        // before a new one starts. At full energy nothing restarts, so the header is left without
        // a claim.
        StopRoutine(nameof(RefreshEnergyTime));
        EnergyCountdown.Release(this);
        if (x > e) StartRoutine(nameof(RefreshEnergyTime));
    }

    /// <summary>Seconds from now to the next energy unit; the bonus shortens the unit itself unless avoided.</summary>
    public static double SecondsToNextUnit(bool avoidBonus)
    {
        // Without a player or balance data the answer is 0, which makes the countdown hide itself
        // on its first pass.
        if (GameManager.PlayerData is not { } player || BalanceData.Calculations is not { } calc) return 0;
        // A clock not started yet (energy just spent, before the regeneration tick) starts now.
        long from = player.EnergyRefillTime < 0 ? GameManager.TimeInSeconds : player.EnergyRefillTime;
        // With a refill clock at 1000 and a 300-second unit, the next unit is due at 1300; at 1100
        // that leaves 200 seconds. A due time already past gives 0, not a negative.
        var next = GameManager.ConvertFromUnixTimestamp(from + calc.GetEnergyUnitRefillInSeconds(avoidBonus));
        return Math.Max(0, (next - GameManager.DateTimeNow).TotalSeconds);
    }

    /// <summary>
    /// Started and stopped by its method name, so it must stay parameterless. It only displays
    /// time: it grants no energy.
    /// </summary>
    IEnumerator RefreshEnergyTime()
    {
        // Seeded with the unit length that ignores the bonus, because the bonus share is handed to
        // Advance on each frame instead; using the shortened length here would count the bonus
        // twice.
        EnergyCountdown.time = SecondsToNextUnit(true);
        EnergyCountdown.Claim(this);
        // Read once per run, so a bonus that starts or ends midway takes effect only when
        // InitEnergy restarts the routine.
        double q = EnergyBonusShare();
        while (true)
        {
            // At zero the countdown is hidden and the routine ends; only another InitEnergy call
            // brings it back.
            if (EnergyCountdown.time <= 0)
            {
                countdown?.SetActive(false);
                yield break;
            }
            if (labelCountdown is not null) labelCountdown.Text = EnergyCountdown.Text(EnergyCountdown.time);
            // Unscaled time keeps the countdown independent of the game's time scale.
            EnergyCountdown.Advance(this, Time.UnscaledDeltaTime, q);
            yield return null;
        }
    }

    /// <summary>The gem price of filling energy up: price per unit × missing units, halves to even.</summary>
    public static int RefillPrice(float pricePerUnit, int energy, int max) =>
        (int)Math.Round((double)pricePerUnit * Math.Max(0, max - energy), MidpointRounding.ToEven);

    public void OnButton_BuyEnergy()
    {
        EngineLog.Info("In Energy BUY");
        if (GameManager.PlayerData is not { } player) return;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupPurchase>(PurchaseTemplate, "", OnPopupSkip);
        // Kept for OnPopupSkip, so energy regained while the popup is open does not change the
        // price. At 0.5 per unit, 5 missing units make 2.5, which rounds to 2, while 3 missing
        // make 1.5, which also rounds to 2.
        Amount = RefillPrice(BalanceData.GameVariables?.GetEnergyPrice(player.Level) ?? 0f, player.Energy, player.MaxEnergy);
        string info = string.Format(CultureInfo.InvariantCulture, EnergyOfferText, "[FFBA4FFF]" + Plain(Amount) + "[FFFFFF]");
        popup.timePreset = LocalizedText.Get("k_ENERGY_NEXT") + " ";
        popup.ShowPopupWithAdOption(LocalizedText.Get("k_ENERGY_REFILL"), info, BalanceData.GameVariables?.energyRefillCurrency ?? eCurrency.Gems,
            Amount, SecondsToNextUnit(false), null);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Energy_Ads);
    }

    /// <summary>
    /// Answers the energy offer, not just a skip: centre watches an ad, left pays the stored
    /// Amount, and any other button only closes. The offer closes last in every case, after a
    /// follow-up popup may have opened.
    /// </summary>
    public void OnPopupSkip(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (button == PopupButtonClick.CenterButtonClick) WatchEnergyAd();
        else if (button == PopupButtonClick.LeftButtonClick && GameManager.PlayerData is { } player)
        {
            var currency = BalanceData.GameVariables?.energyRefillCurrency ?? eCurrency.Gems;
            // Too few gems is the gem-pack question, asked before any debit; a short balance of another currency
            // goes to the wallet's low-currency event.
            if (currency == eCurrency.Gems && player.Wallet.Gems < Amount)
            {
                PopupManager.GetInstance.ActivatePopUp<PanelPopupYesNo>("PanelYesNo", "", OnPopupStore)
                    .ShowPopup(LocalizedText.Get("k_POP_SC_GEMS_TITLE"), LocalizedText.Get("k_POP_SC_GEMS"), "", null);
                KXA.OnScreen(KXA.eScreenNames.Pop_Up_Gems_Pack);
            }
            else RefillProduct(currency, Amount).Buy(OnEnergyRefillBought);
        }
        popup.ClosePopup(true);
    }

    /// <summary>The refill as a product: filling energy up for its price, or one unit for a rewarded video.</summary>
    public static UIProduct RefillProduct(eCurrency currency, int amount) => new()
    {
        name = RefillSink,
        category = UIProductCategory.ENERGY,
        priceCategory = currency == eCurrency.Gold ? UIProductCategory.GOLD : UIProductCategory.GEM,
        amount = amount,
    };

    public static UIProduct RefillAdProduct() => new() { name = RefillSink, category = UIProductCategory.ENERGY, adplacement = AdPlacement, quantity = 1 };

    const string RefillSink = "ENERGY_REFILL";

    /// <summary>
    /// UpdateEnergy takes energy spent, so a negative value adds. The whole maximum is passed
    /// rather than the missing units, so the current energy need not be known here.
    /// </summary>
    static void OnEnergyRefillBought(string error)
    {
        if (error.Length == 0 && GameManager.PlayerData is { } player) player.UpdateEnergy(-player.MaxEnergy);
    }

    static void WatchEnergyAd() => RefillAdProduct().Buy(OnEnergyAdBought);

    /// <summary>
    /// A successful video adds one unit, matching the product's quantity of 1; any error text leads
    /// to the unavailable-video popup instead.
    /// </summary>
    static void OnEnergyAdBought(string error)
    {
        EngineLog.Info("ShowFreeProductAd sucess");
        if (error.Length == 0 && GameManager.PlayerData is { } player)
        {
            KXA.OnScreen(KXA.eScreenNames.Watch_Ads);
            player.UpdateEnergy(-1);
            return;
        }
        VideoInvalid();
    }

    static void VideoInvalid()
    {
        PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "Ok", static (_, _, p) => p.ClosePopup(true))
            .ShowPopup(LocalizedText.Get("k_POP_VIDEO_HEADER"), LocalizedText.Get("k_POP_VIDEO_INVALID"), "Ok", null);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Ads_Unavailable);
    }

    // ---- a debit the wallet could not cover ----

    /// <summary>(currency, amount, shortfall, callback): the gem-pack or gold question, or the gem-to-gold conversion.</summary>
    public void LowCurrencyConverter(eCurrency currency, int amount, long delta, WalletUpdateCallback? callback)
    {
        if (currency == eCurrency.Gems)
        {
            // The waiting debit is told it failed before the store question opens, so its caller
            // does not wait on the player's answer.
            callback?.Invoke(false);
            AskStore("GEMS", "k_POP_SC_GEMS_TITLE", "k_POP_SC_GEMS");
            KXA.OnScreen(KXA.eScreenNames.Pop_Up_Insuf_Gems);
        }
        else if (currency == eCurrency.Gold && GameManager.PlayerData is { } player)
        {
            // The shortfall is capped before the cast, since a larger long would wrap to a wrong
            // int.
            long gems = player.Wallet.GetGemsAmount((int)Math.Min(delta, int.MaxValue));
            if (player.Wallet.Gems < gems)
            {
                callback?.Invoke(false);
                AskStore("GOLD", "k_POP_SC_GOLD_TITLE", "k_POP_SC_GOLD");
                KXA.OnScreen(KXA.eScreenNames.Pop_Up_Insuf_Gold);
                return;
            }
            var convert = PopupManager.GetInstance.ActivatePopUp<PanelPopupCurrencyConvert>(ConvertTemplate, null);
            // The callback now belongs to the popup, as the outcome depends on the player. For a
            // price of 500 with 120 missing, it gets 380 in hand, 500 in total and 120 to convert.
            convert.ShowPopUp((int)gems, amount - (int)delta, amount, (int)delta, callback);
            KXA.OnScreen(KXA.eScreenNames.Pop_Up_Insuf_Currency_Convert);
        }
    }

    // A squad change's price the backend refused (sent again by a later start) is told as a short balance is.
    void OnSquadPriceRefused(eCurrency currency)
    {
        // On a hidden or destroyed header the refusal is not taken from the outbox, so it is not
        // used up without being shown.
        if (!IsDestroyed && Active && GameObject.ActiveInHierarchy) TellSquadPriceRefused();
    }

    void TellSquadPriceRefused()
    {
        // The currency comes from the outbox, not from the event, and null means there is nothing
        // to tell. Anything but gems is told as gold.
        if (Online.SquadOutbox.TakeRefusal() is not { } currency) return;
        if (currency == eCurrency.Gems)
        {
            AskStore("GEMS", "k_POP_SC_GEMS_TITLE", "k_POP_SC_GEMS");
            KXA.OnScreen(KXA.eScreenNames.Pop_Up_Insuf_Gems);
        }
        else
        {
            AskStore("GOLD", "k_POP_SC_GOLD_TITLE", "k_POP_SC_GOLD");
            KXA.OnScreen(KXA.eScreenNames.Pop_Up_Insuf_Gold);
        }
    }

    void AskStore(string tag, string title, string body) =>
        PopupManager.GetInstance.ActivatePopUp<PanelPopupYesNo>("PanelYesNo", tag, OnPopupStore)
            .ShowPopup(LocalizedText.Get(title), LocalizedText.Get(body), tag, null);

    /// <summary>
    /// The energy and heal popups are hidden whichever button was pressed, so declining the store
    /// closes them too. Only the tag "GOLD" leads to the gold tab; every other tag, including the
    /// empty one OnPopupSkip passes, leads to gems.
    /// </summary>
    public void OnPopupStore(string tag, PopupButtonClick button, PopUpBase popup)
    {
        UIManager.Instance?.HideEnergyPopup();
        UIManager.Instance?.HideHealRevive();
        if (button == PopupButtonClick.LeftButtonClick) GoToStore(tag == "GOLD" ? "k_LT_GOLD" : "k_LT_GEMS");
        popup.ClosePopup(true);
    }

    static void GoToStore(string tab)
    {
        Nav.RaiseAttemptNavigation(Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(tab);
    }

    // ---- purchases ----

    public void Purchase(UIProduct product)
    {
        // With no store delegate set, the purchase ends in a warning and OnProductBought is never
        // called.
        if (BuyProduct is not { } buy)
        {
            EngineLog.Warning("PanelMenuPlayer >> no store to buy " + product.name);
            return;
        }
        buy(product, error => OnProductBought(product, error));
    }

    void OnProductBought(UIProduct product, string? error)
    {
        // Done before the error check, so the health popup goes away after a failed purchase as
        // well.
        if (healthPopup is { } health) health.Disable(true);
        if (!string.IsNullOrEmpty(error)) return;
        var chests = GameManager.ChestManager;
        if (chests is null) return;
        // A gold pack of 500 becomes a CURRENCY_SOFT reward of 500. Other categories add nothing
        // here, but rewards already pending are still shown.
        var type = product.category switch
        {
            UIProductCategory.GEM => eRewardType.CURRENCY_HARD,
            UIProductCategory.GOLD => eRewardType.CURRENCY_SOFT,
            UIProductCategory.ENERGY => eRewardType.ENERGY,
            _ => (eRewardType?)null,
        };
        if (type is { } t) chests.AddPendingReward(new RewardData(product.name, t, -1, (int)product.quantity), false, t != eRewardType.ENERGY);
        if (chests.PendingRewards.Count == 0 || UIManager.Instance is not { } ui) return;
        ui.ShowBlocker();
        // The screen gets its own copy of the list, so resetting the manager's pending rewards
        // cannot empty what is being shown.
        UIManager.ShowRewards(new List<RewardData>(chests.PendingRewards), OnPurchaseComplete);
    }

    /// <summary>
    /// Ends what OnProductBought began: it must run for the blocker to lift and the shown rewards
    /// to leave the pending list.
    /// </summary>
    static void OnPurchaseComplete()
    {
        GameManager.ChestManager?.ResetPendingRewards();
        UIManager.Instance?.HideBlocker();
    }

    // ---- inbox ----

    public void RefreshInbox() =>
        Inbox.RefreshServerInboxData((_, _) => Inbox.GetRewardList(OnRewardListDownload), true, Localization.Language, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

    /// <summary>The rewards among the entries (not plain messages) are counted and marked visited; the badge adds the entries still unvisited.</summary>
    public void OnRewardListDownload(List<Reward>? list)
    {
        // A null list leaves the badge as it was, whereas an empty one sets it to 0.
        if (list is null) return;
        var claimable = list.ToUIMessages(true);
        // Marking must come before the unvisited count, or claimable rewards would be counted
        // twice. Two rewards and three messages, one of them read, give 2 + 2 = 4.
        foreach (var entry in claimable) entry.kxReward?.SetIsRewardVisited(true);
        int unvisited = 0;
        foreach (var entry in list) if (!entry.IsRewardVisited()) unvisited++;
        if (GameManager.LpnManager is { } lpn) lpn.InboxCliamCnt = claimable.Count;
        SetInbox(claimable.Count + unvisited);
    }

    public void SetInbox(int count)
    {
        InboxBadgeCount = count;
        objInbox?.SetActive(count > 0);
        if (labelInbox is not null) labelInbox.Text = count > 0 ? Plain(count) : "";
    }

    /// <summary>
    /// A negative count is a request to fetch the inbox again; zero or more is shown directly.
    /// </summary>
    void OnInboxRefresh(int count)
    {
        if (count < 0) RefreshInbox();
        else SetInbox(count);
    }

    // ---- buttons ----

    bool Press()
    {
        // Call this once per press, because a true result has already played the click. During a
        // transition it refuses silently.
        if (InTransition) return false;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        return true;
    }

    public void OnButton_Back(GameObject? _ = null)
    {
        if (Press()) UIManager.Instance?.OnInput_Back();
    }

    public void OnButton_Settings(GameObject? _ = null)
    {
        if (Press()) UIManager.RaiseMenuUITransition(UIManager.MenuState.SETTINGS);
    }

    public void OnButton_Inbox(GameObject? _ = null)
    {
        if (!Press()) return;
        // Set before the transition is raised, so whatever reacts to the transition already sees
        // it.
        MenuScreenLinks.inbox_iconClicked = true;
        UIManager.RaiseMenuUITransition(UIManager.MenuState.INBOX);
    }

    public void OnButton_CurrencyHard(GameObject? _ = null)
    {
        if (!Press()) return;
        GoToStore("k_LT_GEMS");
        KXA.OnStartHudGemKXA();
    }

    public void OnButton_CurrencySoft(GameObject? _ = null)
    {
        if (!Press()) return;
        GoToStore("k_LT_GOLD");
        KXA.OnStartHudGoldKXA();
    }

    public void OnButton_Store(GameObject? _ = null)
    {
        // Checked ahead of Press so that a press refused during a transition does not preload an
        // ad either.
        if (InTransition) return;
        KXAdSupportManager.PreloadInterstitialAd("store", null);
        if (Press()) GoToStore("k_LT_CHESTS");
    }

    /// <summary>The one header button that answers during a transition too; it still clicks.</summary>
    public void OnAddEnergy(GameObject? _ = null)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        // The popup is anchored to the energy caption, so without that label only the click is
        // heard.
        if (labelEnergyCaption is not null) UIManager.Instance?.ShowEnergyPopup("Energy Packs", labelEnergyCaption.GameObject.Transform, PanelTooltip.eAnchor.CENTER);
    }

    public void OnPopupOKButton(string tag, PopupButtonClick button, PopUpBase popup)
    {
        // Forgets the health popup as it closes, so a later OnProductBought does not try to
        // disable it.
        healthPopup = null;
        popup.ClosePopup(true);
    }

    public void OnPopupOKButtonPressed(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);

    internal static void ResetForTests()
    {
        // Headers of earlier tests also listen to the reward screen.
        Qorvanguard.Game.Rewards.Screens.PanelMenuReward.ResetEventsForTests();
        OnExperienceToggleEvent = null;
        OnExperienceEffectEvent = null;
        OnSoftCurrencyToggleEvent = null;
        OnSoftCurrencyEffectEvent = null;
        OnHardCurrencyToggleEvent = null;
        OnHardCurrencyEffectEvent = null;
        OnInboxRefreshEvent = null;
        BuyEnergy = null;
        RefreshEnergy = null;
        OnPurchase = null;
        BuyProduct = null;
        // Restored to its default rather than null, because RefreshEnergyTime calls it without a
        // check.
        EnergyBonusShare = DefaultBonusShare;
        MenuScreenLinks.ResetForTests();
    }
}
