/*
 * Lists energy kits while the player is below the maximum and turns used kits into energy.
 * ShowPopup sets the header and wallet, while PrepareEnablePanel loads the rows and starts the
 * countdown a moment later. UseItem adds the energy, consumes the kit and reloads, which empties
 * the list once energy is full. The countdown is a separate routine driven by timeLeft and
 * bonusShare, both set in DelayInvokeUpdateTime before it starts. Handlers added in
 * InitializePanel are removed in DestroyPanel.
 */
using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Store.Popups;

/// <summary>
/// The energy popup: the energy kits held or to get, used on the spot, bought with gold or gems, got for a video,
/// or a currency pack bought from the same list, with the countdown to the next energy unit.
/// </summary>
public sealed class PanelPopupHealth : KitPopup
{
    public const int PanelId = 78;
    public delegate void PopupCallback(bool accept, string tag);

    public static bool isEnergyPoupOn { get => MenuScreenBack.isEnergyPoupOn; set => MenuScreenBack.isEnergyPoupOn = value; }

    public PanelMenuHeaderObject? header;
    public UILabel? labelGold, labelGem, labelTime, labelSpaceTime, labelEnergyFull;
    public UIWidget? spriteTime, spriteEnergy, btnContinue;
    public UIGrid? gridProducts;
    public UITable? containerTable;
    public GameObject? widgetEnergyBonusIcon;
    public string timePreset = "";
    PopupCallback? _callback;
    double timeLeft;
    /// <summary>
    /// Extra speed of the countdown: 0.5 makes each real second take 1.5 off timeLeft. It is read
    /// once per start, so a bonus that changes meanwhile counts from the next start.
    /// </summary>
    double bonusShare;

    public List<PanelMenuItemSelectObject> EnergyObjects => rows;
    public double TimeLeft => timeLeft;
    protected override KitPopupEvents Events => KitPopupEvents.Energy;

    /// <summary>Installs the popup's fill as the UI manager's energy popup hook.</summary>
    public static void Install() => UIManager.FillEnergyPopup = static (panel, title) => (panel as PanelPopupHealth)?.ShowPopup(title, null, UIProductCategory.NONE);

    protected override void InitializePanel()
    {
        SetID(PanelId);
        Install();
        MakeRows(gridProducts, GameManager.PlayerData?.ItemPacks.EnergyKits.Count ?? 0, "_Energy");
        Subscribe();
        UIManager.OnSoftCurrencyChangeEvent += OnCurrencyChange;
        UIManager.OnHardCurrencyChangeEvent += OnCurrencyChange;
    }

    protected override void DestroyPanel()
    {
        Unsubscribe();
        UIManager.OnSoftCurrencyChangeEvent -= OnCurrencyChange;
        UIManager.OnHardCurrencyChangeEvent -= OnCurrencyChange;
    }

    public void ShowPopup(string titleKey, PopupCallback? callback, UIProductCategory hilight)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        isEnergyPoupOn = true;
        header?.SetHeader(Liveops.LocalizedText.Get(titleKey), PanelMenuHeaderObject.WIDTH_MAX, 0f);
        ShowWallet();
        _callback = callback;
        // Makes the next LoadEnergyPacks lay out the grid; later reloads leave the layout as it
        // is.
        toReposition = true;
    }

    void ShowWallet()
    {
        var wallet = GameManager.PlayerData?.Wallet;
        if (labelGem is not null) labelGem.Text = (wallet?.Gems ?? 0).ToString(CultureInfo.InvariantCulture);
        if (labelGold is not null) labelGold.Text = (wallet?.Gold ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Rereads the wallet instead of using the arguments, so one handler serves both gold and gems.
    /// </summary>
    void OnCurrencyChange(long total, int change, string? tag) => ShowWallet();

    protected override void PrepareEnablePanel(bool instant)
    {
        Blur();
        if (InFight) HookLowCurrency(true);
        LoadEnergyPacks();
        // A pending start is dropped first, so opening again within 0.02 seconds does not queue
        // two.
        CancelCall(nameof(DelayInvokeUpdateTime));
        CallLater(nameof(DelayInvokeUpdateTime), 0.02f);
    }

    protected override void CompleteEnablePanel() => KXA.OnScreen(KXA.eScreenNames.Pop_Up_Energy_Pack);

    protected override void PrepareDisablePanel(bool instant) => Blur();

    protected override void CompleteDisablePanel()
    {
        if (InFight) HookLowCurrency(false);
        // Lowered only when closing has finished, so the flag still reads true during the closing
        // itself.
        isEnergyPoupOn = false;
    }

    public void LoadEnergyPacks()
    {
        var player = GameManager.PlayerData;
        widgetEnergyBonusIcon?.SetActive(BalanceData.BonusManager?.bIsEnergyGenerationBonus == true);
        // With a maximum of 60, energy 59 lists the kits and 60 or more lists none; without a
        // player the list is empty as well.
        IReadOnlyList<UIProduct> shown = player is not null && player.Energy < player.MaxEnergy ? Packs()?.EnergyKits ?? [] : [];
        ShowRows(shown, true);
        bool none = itemCount == 0;
        if (labelEnergyFull is not null)
        {
            labelEnergyFull.GameObject.SetActive(none);
            if (none) labelEnergyFull.Text = Loc("k_ENERGY_IS_FULL");
        }
        btnContinue?.GameObject.SetActive(none);
        spriteEnergy?.GameObject.SetActive(none);
        if (!toReposition) return;
        gridProducts?.Reposition();
        CancelCall(nameof(Reset));
        CallLater(nameof(Reset), 0.01f);
        toReposition = false;
    }

    public PanelMenuItemSelectObject? GetEnergyPack(int index) => GetRow(index);

    public override void UseItem(PanelMenuItemSelectObject row, int amount, bool bWatchAds)
    {
        if (row.Info is not { } product || GameManager.PlayerData is not { } player) return;
        int e = amount * (int)product.quantity;
        // The gain is passed negated: 2 kits of 10 make e 20 and send -20 here, while analytics
        // below report the same gain as 20.
        player.UpdateEnergy(-e);
        if (bWatchAds)
            KXA.OnTransaction(KXA.eTransactionType.Source, KXA.eReward.ENERGY_UNITS, e, player.Energy, -1, product.name, null, null, null);
        // An energy kit goes to the player and not to a fighter, hence the null.
        player.ItemPacks.Consume(player.ItemPacks.GetData(product.name), amount, null);
        Player.HoldingsLog.Change(amount + " x " + product.name + " used", ("kit " + product.name, -amount));
        PanelMenuPlayer.RaiseExperienceEffect(UIManager.State == UIManager.UIState.MENU ? PanelMenuPlayer.GetEnergyPosition(false, false) : default);
        GameManager.RequestSave();
        // Comes after both the energy and the kits have changed, so a kit that fills the energy
        // also clears the rows and brings up the continue button.
        LoadEnergyPacks();
        PanelMenuInventory.RaiseRefreshInventory();
    }

    public override void OnWatchAdSuccess(PanelMenuItemSelectObject row)
    {
        // Rejects rows of other lists, rows without a product and kits that are not energy.
        if (row.Info?.type != UIProduct.eType.ENERGY || !rows.Contains(row)) return;
        KXA.OnScreen(KXA.eScreenNames.Watch_Ads);
        UseItem(row, 1, true);
    }

    protected override void OnBought() => LoadEnergyPacks();

    public void OnItemsRefresh() => LoadEnergyPacks();

    public void OnButton_Back()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        UIManager.Instance?.HideEnergyPopup();
    }

    /// <summary>The energy countdown, restarted from the header's time and the energy-generation bonus.</summary>
    public void DelayInvokeUpdateTime()
    {
        bonusShare = PanelMenuPlayer.EnergyBonusShare();
        // Two running copies would both subtract from timeLeft and double its speed, so the old
        // one is stopped first.
        StopRoutine(nameof(UpdateTime));
        // A positive header time is preferred, which starts both clocks from the same value;
        // otherwise the remaining seconds are worked out anew.
        timeLeft = EnergyCountdown.time > 0 ? EnergyCountdown.time : PanelMenuPlayer.SecondsToNextUnit(true);
        labelTime?.GameObject.SetActive(true);
        labelSpaceTime?.GameObject.SetActive(true);
        spriteTime?.GameObject.SetActive(true);
        StartRoutine(nameof(UpdateTime));
        containerTable?.Reposition();
    }

    /// <summary>
    /// The text object last written, compared by reference in UpdateTime and cleared at each start
    /// so that the first pass writes the label.
    /// </summary>
    string? shownTime;

    IEnumerator UpdateTime()
    {
        shownTime = null;
        while (timeLeft > 0)
        {
            // The same text object until the second changes: joined to the preset only then.
            var text = EnergyCountdown.Text(timeLeft);
            if (labelTime is not null && !ReferenceEquals(text, shownTime))
            {
                shownTime = text;
                labelTime.Text = timePreset + text;
            }
            // Unscaled time keeps the clock going even when the game's time scale is zero. A frame
            // of 0.02 seconds with bonusShare 0.5 takes off 0.03, and the result stops at 0.
            timeLeft = Math.Max(0, timeLeft - Time.UnscaledDeltaTime * (1 + bonusShare));
            // Full energy ends the loop at its next check, as there is no further unit to wait
            // for.
            if (GameManager.PlayerData is { } p && p.Energy >= p.MaxEnergy) timeLeft = 0;
            yield return null;
        }
        if (labelTime is not null) labelTime.Text = "";
        labelTime?.GameObject.SetActive(false);
        labelSpaceTime?.GameObject.SetActive(false);
        spriteTime?.GameObject.SetActive(false);
        // Lays the table out again without the hidden parts, which stay hidden until
        // DelayInvokeUpdateTime shows them.
        containerTable?.Reposition();
    }
}
