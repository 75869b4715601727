/*
 * Spends kits on one selected fighter, charSelected, whose health decides which kits the rows
 * list. The UI manager's hook calls one of the Show overloads, which set up the cards and the
 * selection; opening the panel runs LoadTeam and LoadHealRevives to draw cards and rows from the
 * player's records. UseItem changes health, consumes the kit, reloads the rows and asks for a
 * save. The highlighted card is shared through the static PanelMenuSquadObject.current, so
 * previews and effects go to whichever card was made current last. InitializePanel and
 * DestroyPanel must add and remove the static event handlers in matching pairs.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Ui.Squad;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Store.Popups;

/// <summary>
/// Restores injured or defeated fighters with kits: up to six cards, one selected; revive kits for a defeated
/// fighter, heal kits for an injured one, none for a fit one; kits used, bought, got for a video, or a currency
/// pack bought from the list. In fights it shows the wallet, and the heal and revive lessons drive it.
/// </summary>
public sealed class PanelPopupHealRevives : KitPopup, ITutorialHealRevivePopup
{
    public const int MAX_TEAM = 6;
    public const string CardTemplate = "Prefabs/UI/Menu/PanelMenuSquadObject";
    /// <summary>
    /// Being below 2^24, this cap and the whole amounts under it pass through the float in Capped
    /// exactly: 1250000 gives 999999, and 45210 stays 45210.
    /// </summary>
    public const decimal WalletCap = 999999;

    /// <summary>
    /// Static, so a handler left on it would keep a destroyed popup reachable and still called;
    /// DestroyPanel removes the one InitializePanel adds.
    /// </summary>
    public static event Action? OnItemsRefreshEvent;
    public static event Action? OnBackEvent;
    public static event Action? OnDisableEvent;
    /// <summary>
    /// The value lives in MenuScreenBack, so both classes share one flag: Show raises it, and
    /// CompleteDisablePanel lowers it once closing has finished.
    /// </summary>
    public static bool isHealPoupOn { get => MenuScreenBack.isHealPoupOn; set => MenuScreenBack.isHealPoupOn = value; }

    public PanelMenuHeaderObject? header;
    public UIWidget? spriteBkg, widgetDragHealRevives, btnContinue, widgetCurrency;
    public GameObject? panelTeam, panelHealRevives;
    public UIGrid? gridTeam, gridHealRevives;
    public UILabel? labelHealInvalid, labelCurrencySoft, labelCurrencyHard;
    public UIScrollView? panelHealRevivesScroll;
    public long totalCurrencySoft, totalCurrencyHard;
    public List<PanelMenuSquadObject> squadObjects = [];
    /// <summary>
    /// Names the fighter whose record picks the kits and receives them; LoadTeam compares it with
    /// each visible card to decide the highlight.
    /// </summary>
    public ePlayerCharacter charSelected = ePlayerCharacter.None;
    public bool teamActive;
    /// <summary>
    /// While set, BuyBlocked stops purchases and OnItemsAmountChange ignores the rows; UseItem does
    /// not consult it.
    /// </summary>
    bool _tutorialActive;

    public List<PanelMenuItemSelectObject> healObjects => rows;
    /// <summary>
    /// Name of the screen LoadHealRevives last sent to analytics, or empty when every visible
    /// fighter was fit and nothing was sent.
    /// </summary>
    public string ReportedScreen { get; private set; } = "";
    protected override KitPopupEvents Events => KitPopupEvents.HealRevive;
    protected override bool BuyBlocked => _tutorialActive;

    /// <summary>Installs the popup's fill as the UI manager's heal and revive hook, and the squad screen's.</summary>
    public static void Install()
    {
        // Assigned rather than added, so installing again from InitializePanel replaces the hook
        // and cannot make the fill run twice.
        UIManager.FillHealRevive = static (panel, characters) =>
        {
            if (panel is not PanelPopupHealRevives p) return;
            // In a fight even a lone fighter goes through the list overload, which moves the
            // selection only if that fighter is the current character.
            if (characters.Count == 1 && UIManager.State != UIManager.UIState.GAME) p.Show(characters[0]);
            else p.Show(characters);
        };
        SquadScreens.ShowHealRevive = static c => UIManager.Instance?.ShowHealRevive(c);
    }

    protected override void InitializePanel()
    {
        Install();
        // The cards must be in the grid before the next line collects them; without a grid the
        // list is empty and the loops over cards do nothing.
        InitCharacters(gridTeam, null);
        squadObjects = gridTeam is null ? [] : [.. gridTeam.Transform.Children.Select(t => t.GameObject.GetComponent<PanelMenuSquadObject>()).OfType<PanelMenuSquadObject>()];
        var packs = GameManager.PlayerData?.ItemPacks;
        // Rows are made for both kinds of kit together, 3 heal kits and 2 revive kits asking for
        // 5, so either list fits when LoadHealRevives swaps them.
        MakeRows(gridHealRevives, (packs?.HealKits.Count ?? 0) + (packs?.ReviveKits.Count ?? 0), "_HealRevive");
        if (widgetDragHealRevives is not null) widgetDragHealRevives.Width = (int)UIManager.RelativeSize.X;
        InitWallet();
        Subscribe();
        PanelMenuSquadObject.OnItemsTeamSelectEvent += OnItemsTeamSelect;
        OnItemsRefreshEvent += OnItemsRefresh;
        OnBackEvent += OnBack;
        MenuScreenBack.OnHealReviveBackEvent += OnBack;
        PanelMenuSquad.OnHealOrReviveSelect += OnHealOrReviveSelectInFight;
        UIManager.OnSoftCurrencyChangeEvent += OnSoftCurrencyChange;
        UIManager.OnHardCurrencyChangeEvent += OnHardCurrencyChange;
    }

    protected override void DestroyPanel()
    {
        Unsubscribe();
        PanelMenuSquadObject.OnItemsTeamSelectEvent -= OnItemsTeamSelect;
        OnItemsRefreshEvent -= OnItemsRefresh;
        OnBackEvent -= OnBack;
        MenuScreenBack.OnHealReviveBackEvent -= OnBack;
        PanelMenuSquad.OnHealOrReviveSelect -= OnHealOrReviveSelectInFight;
        UIManager.OnSoftCurrencyChangeEvent -= OnSoftCurrencyChange;
        UIManager.OnHardCurrencyChangeEvent -= OnHardCurrencyChange;
    }

    /// <summary>The six cards, named "00_SquadObject" on, each showing health and answering a tap with the heal selection.</summary>
    public static void InitCharacters(UIGrid? grid, PanelMenuSquadObject? card)
    {
        if (grid is null) return;
        UIGridExtension.PopulateChilds<PanelMenuSquadObject>(grid, CardTemplate, MAX_TEAM, (i, c) =>
        {
            c.GameObject.Name = i.ToString("00", CultureInfo.InvariantCulture) + "_SquadObject";
            c.Transform.LocalScale = new System.Numerics.Vector3(0.75f, 0.75f, 1f);
            c.ShowHealth(false, true, true, false);
            c.ChangeSelection("HealCharSelect");
            c.hilightSize = 1.2f;
            c.MakeEnabled();
        });
        grid.Reposition();
    }

    void InitWallet()
    {
        totalCurrencySoft = GameManager.PlayerData?.Wallet.Gold ?? 0;
        totalCurrencyHard = GameManager.PlayerData?.Wallet.Gems ?? 0;
    }

    public void ShowWallet()
    {
        if (labelCurrencySoft is not null) labelCurrencySoft.Text = totalCurrencySoft.ToString("n0", CultureInfo.InvariantCulture);
        if (labelCurrencyHard is not null) labelCurrencyHard.Text = totalCurrencyHard.ToString("n0", CultureInfo.InvariantCulture);
    }

    // The cap is applied in single precision, as the wallet display always did.
    static long Capped(long total) => (long)MathF.Min(total, (float)WalletCap);

    public void OnSoftCurrencyChange(long total, int change, string? tag)
    {
        totalCurrencySoft = Capped(total);
        ShowWallet();
    }

    public void OnHardCurrencyChange(long total, int change, string? tag)
    {
        totalCurrencyHard = Capped(total);
        ShowWallet();
    }

    static bool Owned(ePlayerCharacter c) => GameManager.PlayerData?.GetCharacter(c) is not null;

    /// <summary>One character: the first card alone, selected.</summary>
    public void Show(ePlayerCharacter charid)
    {
        for (int i = 0; i < squadObjects.Count; i++)
        {
            var card = squadObjects[i];
            if (i > 0)
            {
                // Hidden cards also drop out of LoadTeam and of the all-fit test, which look at
                // active cards only.
                card.GameObject.SetActive(false);
                continue;
            }
            card.GameObject.SetActive(true);
            // Replaces the "HealCharSelect" given by InitCharacters, as there is no second card to
            // choose; the list overload sets it again.
            card.ChangeSelection(null!);
            card.InitSquad(charid, Owned(charid), true);
            card.MakeEnabled();
            card.HighlightSquad(true, false, false);
            PanelMenuSquadObject.current = card;
        }
        gridTeam?.Reposition();
        charSelected = charid;
        isHealPoupOn = true;
        // Asks the next LoadHealRevives to lay out the rows, which it does once before clearing
        // the flag.
        toReposition = true;
    }

    /// <summary>Up to six characters; the current one of the selection is highlighted, else the selection stays as it was.</summary>
    public void Show(IReadOnlyList<ePlayerCharacter> characters)
    {
        // Two characters leave the last four cards hidden, and a seventh character or later is
        // ignored.
        int n = Math.Min(characters.Count, MAX_TEAM);
        var currentCharacter = GameManager.PersistentData.CurrentCharacter;
        for (int j = 0; j < squadObjects.Count; j++)
        {
            var card = squadObjects[j];
            if (j >= n)
            {
                card.GameObject.SetActive(false);
                continue;
            }
            card.GameObject.SetActive(true);
            card.InitSquad(characters[j], Owned(characters[j]), true);
            card.ChangeSelection("HealCharSelect");
            card.MakeEnabled();
            if (characters[j] != currentCharacter) continue;
            card.HighlightSquad(true, false, false);
            PanelMenuSquadObject.current = card;
            charSelected = characters[j];
        }
        gridTeam?.Reposition();
        isHealPoupOn = true;
        toReposition = true;
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        if (widgetCurrency is not null) widgetCurrency.Alpha = UIManager.State == UIManager.UIState.MENU ? 0f : 1f;
        if (spriteBkg is not null) spriteBkg.Alpha = 0.86f;
        Blur();
        // Released in CompleteDisablePanel under the same test, so the two calls must stay a pair.
        if (InFight) HookLowCurrency(true);
        // The team comes first because LoadTeam makes the selected card current, and row previews
        // are written to the current card.
        LoadTeam();
        LoadHealRevives();
        ShowWallet();
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        Blur();
        OnDisableEvent?.Invoke();
    }

    protected override void CompleteDisablePanel()
    {
        if (InFight) HookLowCurrency(false);
        isHealPoupOn = false;
    }

    public void LoadTeam()
    {
        foreach (var card in squadObjects)
        {
            if (!card.GameObject.ActiveSelf) continue;
            card.ShowHealth(false, true, true, false);
            bool selected = card.CharID == charSelected;
            card.HighlightSquad(selected, false, false);
            card.labelhealthval?.GameObject.SetActive(selected);
            if (selected) PanelMenuSquadObject.current = card;
            // Clears a preview left from a kit chosen earlier, on unselected cards too.
            card.UpdateHeal(0);
        }
        gridTeam?.Reposition();
    }

    /// <summary>
    /// Rebuilds the list from the selected fighter's record, so it runs again whenever health, kits
    /// or the selection change. With a maximum of 200, health 0 lists revive kits, 120 lists heal
    /// kits, and 200 lists none under the heal title. A missing record also leaves the list empty
    /// and warns in debug builds.
    /// </summary>
    public void LoadHealRevives()
    {
        var pcd = GameManager.PlayerData?.GetCharacter(charSelected);
        var packs = Packs();
        IReadOnlyList<UIProduct> shown = [];
        string title = "k_heal";
        var screen = KXA.eScreenNames.Pop_Up_Heal_Pack;
        if (pcd is not null && packs is not null)
        {
            if (pcd.Health <= 0)
            {
                shown = packs.ReviveKits;
                title = "k_revive";
                screen = KXA.eScreenNames.Pop_Up_Revive_Pack;
            }
            else if (pcd.Health < pcd.HealthMax) shown = packs.HealKits;
        }
        else if (pcd is null) WarnNoRecord();
        header?.SetHeader(Loc(title), PanelMenuHeaderObject.WIDTH_MAX, 0f);
        ShowRows(shown, !teamActive);
        bool none = itemCount == 0;
        if (labelHealInvalid is not null)
        {
            labelHealInvalid.GameObject.SetActive(none);
            if (none) labelHealInvalid.Text = Loc("k_heal_character_healed");
        }
        // Looks at all visible fighters, not just the selected one: with one at 200/200 and
        // another at 150/200 the continue button stays hidden, even if the full one is selected
        // and has no kits to list. A card without a record counts as fit, and with no visible card
        // the test is true.
        bool allFit = squadObjects.Where(c => c.GameObject.ActiveSelf)
            .Select(c => GameManager.PlayerData?.GetCharacter(c.CharID))
            .All(p => p is null || p.Health >= p.HealthMax);
        btnContinue?.GameObject.SetActive(allFit);
        ReportedScreen = "";
        // The screen sent follows the selected fighter, so a fit one picked beside an injured one
        // is reported as the heal screen.
        if (!allFit)
        {
            KXA.OnScreen(screen);
            ReportedScreen = screen.ToString();
        }
        // Reloads after using or buying a kit normally stop here; the layout and the delayed Reset
        // run once for each Show.
        if (!toReposition) return;
        toReposition = false;
        gridHealRevives?.Reposition();
        // Dropping a pending call first keeps a single Reset queued, however quickly the popup is
        // filled again.
        CancelCall(nameof(Reset));
        CallLater(nameof(Reset), 0.02f);
    }

    protected override void OnPreselected(PanelMenuItemSelectObject row) => RefreshTeam(row, 1);

    /// <summary>The selected card's heal preview for an amount of the row's kit.</summary>
    public void RefreshTeam(PanelMenuItemSelectObject row, int amount)
    {
        // With a maximum of 200, one revive kit of quantity 0.5 previews 100, and three heal kits
        // of quantity 50 preview 150. Without a record the maximum is taken as 0, so a revive
        // preview is 0.
        var pcd = GameManager.PlayerData?.GetCharacter(charSelected);
        PanelMenuSquadObject.current?.UpdateHeal(Preview(row.Info, amount, pcd?.HealthMax ?? 0));
    }

    /// <summary>A revive kit previews its share of the maximum per kit, a heal kit its whole quantity per kit.</summary>
    public static int Preview(UIProduct? product, int amount, int healthMax) => product?.type switch
    {
        UIProduct.eType.REVIVE => (int)(healthMax * product.quantity * amount),
        UIProduct.eType.HEAL => amount * (int)product.quantity,
        _ => 0,
    };

    public override void OnItemsAmountChange(PanelMenuItemSelectObject row, int amount, bool owned)
    {
        // Amount changes are dropped before the base class sees them while the popup is inactive
        // or a lesson runs.
        if (!GameObject.ActiveSelf || _tutorialActive) return;
        base.OnItemsAmountChange(row, amount, owned);
        RefreshTeam(row, amount);
    }

    /// <summary>
    /// Order matters here: the product, player and record are checked before anything changes, so
    /// an early return spends nothing. Health changes first, then the kits are consumed, and only
    /// then are the rows reloaded and the save requested, so both work from the new state.
    /// </summary>
    public override void UseItem(PanelMenuItemSelectObject row, int amount, bool bWatchAds)
    {
        Debug.Log("PanelPopupHealRevive:  charSelected: " + charSelected);
        if (row.Info is not { } product || GameManager.PlayerData is not { } player) return;
        var pcd = player.GetCharacter(charSelected);
        if (pcd is null)
        {
            WarnNoRecord();
            return;
        }
        // Stays NONE for other product types, so no lesson is marked complete for them.
        var step = eTutorial.NONE;
        if (product.type == UIProduct.eType.REVIVE)
        {
            PanelMenuSquadObject.current?.ShowEffect(false);
            pcd.Revive();
            step = eTutorial.REVIVE;
        }
        else if (product.type == UIProduct.eType.HEAL)
        {
            PanelMenuSquadObject.current?.ShowEffect(true);
            // The quantity is cut to a whole number before multiplying: 3 kits of 50 add 150.
            pcd.AddHealth(amount * (int)product.quantity);
            step = eTutorial.HEAL;
        }
        var tutorials = GameManager.ProgressionData?.TutorialData;
        if (step != eTutorial.NONE && tutorials is not null && !tutorials.GetTutorialComplete(step)) tutorials.SetTutorialComplete(step);
        // Only kits earned by a video are reported here as a gain; pcd.Health is read after the
        // change, so the new health is sent.
        if (bWatchAds)
            KXA.OnTransaction(KXA.eTransactionType.Source, product.type == UIProduct.eType.REVIVE ? KXA.eReward.REVIVE : KXA.eReward.HEALTH_UNITS,
                (long)(product.quantity * amount), pcd.Health, (int)charSelected, product.name, null, null, null);
        PanelMenuSquadObject.current?.ShowHealth(false, true, true, false);
        player.ItemPacks.Consume(player.ItemPacks.GetData(product.name), amount, pcd);
        Debug.Log("SHOWING BLOCKER");
        // The fighter may now fall under another case: one revived to less than full health is
        // offered heal kits next, and a full one gets an empty list.
        LoadHealRevives();
        PanelMenuSquad.RaiseHealReviveSuccess(charSelected);
        GameManager.RequestSave();
        PanelMenuInventory.RaiseRefreshInventory();
    }

    // A fighter the player does not hold: a slip of the caller that only a developer's build speaks of.
    static void WarnNoRecord()
    {
        if (App.IsDebugBuild) EngineLog.Warning("Pcd is Null");
    }

    public override void OnWatchAdSuccess(PanelMenuItemSelectObject row)
    {
        // The row must belong to this popup and hold a heal or revive kit; the type pattern also
        // rejects a row without a product.
        if (row.Info?.type is not (UIProduct.eType.HEAL or UIProduct.eType.REVIVE) || !rows.Contains(row)) return;
        KXA.OnScreen(KXA.eScreenNames.Watch_Ads);
        // A video pays for exactly one kit, whatever amount the row shows.
        UseItem(row, 1, true);
    }

    protected override void OnBought()
    {
        // Goes through the static event, which InitializePanel ties to OnItemsRefresh, so the rows
        // are reloaded before the preview below is cleared.
        OnItemsRefreshEvent?.Invoke();
        PanelMenuSquadObject.current?.UpdateHeal(0);
    }

    public void OnItemsRefresh()
    {
        Debug.Log("OnItemReferesh");
        LoadHealRevives();
        UIManager.Instance?.HideBlocker();
        Debug.Log("Hiding BLOCKER");
    }

    /// <summary>A tapped card has become the current one; another character reloads rows and cards, clearing chosen amounts.</summary>
    public void OnItemsTeamSelect()
    {
        var currentCharacter = GameManager.PersistentData.CurrentCharacter;
        // Tapping the fighter already selected changes nothing and keeps the chosen amounts.
        if (charSelected == currentCharacter) return;
        if (selectIndex >= 0)
            foreach (var r in rows) r.SetAmount(0);
        // Must be set before the two loads, which both read it; LoadTeam runs last and leaves the
        // preview of every visible card at zero.
        charSelected = currentCharacter;
        LoadHealRevives();
        LoadTeam();
    }

    public bool TutorialActive
    {
        get => _tutorialActive;
        set
        {
            _tutorialActive = value;
            // The lesson points at one row: the list must not move under the hand, by the drag area or the rows.
            if (widgetDragHealRevives?.GetComponent<UICollider>() is { } drag) drag.Enabled = !value;
            // Each part may be absent from the panel, so each is switched only when found.
            if (widgetDragHealRevives?.GetComponent<UIDragScrollView>() is { } dragScroll) dragScroll.Enabled = !value;
            if (panelHealRevivesScroll is not null) panelHealRevivesScroll.Enabled = !value;
            if (spriteBkg?.GetComponent<UICollider>() is { } bkg) bkg.Enabled = !value;
            foreach (var r in rows) r.TutorialActive = value;
        }
    }

    /// <summary>
    /// Lets callers without an instance close the popup; OnBack listens from InitializePanel until
    /// DestroyPanel.
    /// </summary>
    public static void RaiseBack() => OnBackEvent?.Invoke();

    /// <summary>A card's heal or revive button on a fight screen opens the fight's heal and revive state for that fighter.</summary>
    void OnHealOrReviveSelectInFight(ePlayerCharacter c)
    {
        // Does nothing in the menu, nor when the heal and revive state is already open, so the
        // transition is not raised twice.
        if (UIManager.State != UIManager.UIState.GAME || UIManager.StateGame == UIManager.GameState.HEALREVIVE) return;
        // Written before the transition because the list overload of Show highlights the card of
        // the current character.
        GameManager.PersistentData.CurrentCharacter = c;
        UIManager.RaiseGameUITransition(UIManager.GameState.HEALREVIVE);
    }

    public void OnButton_Back()
    {
        // The sound belongs to the button; closing through the back events runs OnBack without it.
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        OnBack();
    }

    /// <summary>Closes the popup; in the fight's heal and revive state the fight returns to the screen it came from.</summary>
    public void OnBack()
    {
        if (UIManager.State == UIManager.UIState.GAME && UIManager.StateGame == UIManager.GameState.HEALREVIVE)
            UIManager.RaiseGameUITransition(UIManager.StateGamePrev);
        else UIManager.Instance?.HideHealRevive();
    }

    // ---- the lessons' view ----

    public bool IsHealPopupOn => isHealPoupOn;

    /// <summary>
    /// Accepts the -1 that GetPackIndex returns for an unknown pack and answers null, so the two
    /// calls can be chained.
    /// </summary>
    public PanelMenuItemSelectObject? GetRevivePackRow(int index) => index < 0 ? null : GetRow(index);

    public GameObject? GetRevivePack(int index) => GetRevivePackRow(index)?.GameObject;

    public int GetPackIndex(string packName)
    {
        // The first row holding the pack wins. The index is a position in rows, so look it up
        // again after LoadHealRevives has changed the list.
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].Info?.name == packName) return i;
        return -1;
    }

    public void SetAmount(int index, int amount) => GetRow(index)?.SetAmount(amount);

    public GameObject? GetUseButton(int index) => GetRow(index)?.buttonUse?.GameObject;

    internal static void ResetForTests()
    {
        // Drops all subscribers, including popups still alive, which then stop hearing refresh and
        // back calls.
        OnItemsRefreshEvent = null;
        OnBackEvent = null;
        OnDisableEvent = null;
    }
}
