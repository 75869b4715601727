using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Singletons;
using Qorvanguard.Game.Config.Tables;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.PlayConfig;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Store.Offers;

/// <summary>
/// The offer rules: screens raise trigger events, a trigger row's limiter counts them, and a passing row picks a
/// recipe that suits the player and shows its store product as a timed offer after the row's delay. An offer closed
/// unbought stays in the store's offers tab for the rest of its window. One instance, kept across scenes.
/// </summary>
public sealed class OffersController : SingletonObject<OffersController>
{
    public const string EnableVariable = "ENABLE_SMARTOFFER", ShowVariable = "SHOW_SMARTOFFER", EnabledText = "enabled";
    public const string PopupTemplate = "PanelPopupOffer";
    public const string SwitchesPath = "Configs/Offers/_OfferControlSwitches", ChestPoolPath = "Configs/Offers/_PoolOfChest",
        CoinPoolPath = "Configs/Offers/_PoolOfCoins", GemPoolPath = "Configs/Offers/_PoolOfGems",
        CharacterFiltersPath = "Configs/Offers/_RangesOfCharacterLevel", ProductsPath = "Configs/Offers/_Product_Values_Level1",
        TriggersPath = "Configs/Offers/_OfferTriggers";
    /// <summary>The analytics store action of a closed offer, and the currency text the close report carries.</summary>
    public const string CloseAction = "2", CloseCurrency = "NONE";

    public TriggerCollection triggers = [];
    public ControlSwitchCollection controlSwitches = [];
    public ChestCollection chestPool = [];
    public IntRangeCollection coinsPool = new(), gemsPool = new(), characterFilters = new();
    public ProductCollection products = [];
    public OfferTrigger? curTrigger;
    public ControlSwitch? curSwitch;
    public float timeInterval = 30f;
    public UIProduct? product;
    PanelPopupOffer? m_offerPopup;
    Routine? pendingShow;
    bool begun;

    /// <summary>The open offer popup; none once it has closed or been destroyed, however it went.</summary>
    public PanelPopupOffer? offerPopup => m_offerPopup is { } p && p && p.IsOpen ? p : null;

    /// <summary>The engine works ("ENABLE_SMARTOFFER") and may show offers ("SHOW_SMARTOFFER"); the store reads the same flags.</summary>
    public static bool isActive { get => OffersExtension.IsActive; set => OffersExtension.IsActive = value; }
    public static bool isVisible { get => OffersExtension.IsVisible; set => OffersExtension.IsVisible = value; }
    public static eTriggerEvent triggerevent;
    /// <summary>A level-up happened while the events screen was open (the level-up screen sets it).</summary>
    public static bool hasLevelChanged { get => PanelMenuLevelUp.OffersLevelChanged; set => PanelMenuLevelUp.OffersLevelChanged = value; }
    public static int m_adventure, m_mission, m_scenario;

    /// <summary>The game variable lookup (text, or null when absent).</summary>
    public static Func<string, string?> Variable { get; set; } = PluginsManager.GetVariableValue;

    /// <summary>The store's purchase of an offer by name while the store screen is live; tests listen here.</summary>
    public static Action<UIProduct> BuyThroughStore { get; set; } = static p => UIStoreController.BuyProductByName(p.name);

    /// <summary>The analytics store unit (product, action, currency); tests listen here.</summary>
    public static Action<string?, string?, string?> ReportStoreUnit { get; set; } = KXA.OnStoreUnit;

    public static OffersController? Instance => sharedInstance is { } s && s ? s : null;
    public static ControlSwitchCollection switches => Instance?.controlSwitches ?? OffersExtension.Switches;
    public static ChestCollection ChestPool => Instance?.chestPool ?? OffersExtension.ChestPool;
    public static IntRangeCollection CoinPool => Instance?.coinsPool ?? OffersExtension.CoinPool;

    /// <summary>Makes the engine once; a later copy destroys itself.</summary>
    public static OffersController Ensure() => Instance ?? new GameObject("OffersController").AddComponent<OffersController>();

    protected override void Awake()
    {
        base.Awake();
        if (sharedInstance != this) return;
        UIManager.TriggerOfferEvent = static (e, result, equal, count) => TriggerEvent((eTriggerEvent)e, result, equal, count);
        UIManager.SetOfferAMS = SetAMS;
        Rules.Adventures.TerritoryData.OfferTrigger = static (e, limit) => TriggerEvent((eTriggerEvent)e, limit);
        PanelMenuLevelUp.OnOffersLevelUnlock -= OnLevelUnlock;
        PanelMenuLevelUp.OnOffersLevelUnlock += OnLevelUnlock;
        UIStoreController.OnStoreVisitEvent -= OnStoreVisit;
        UIStoreController.OnStoreVisitEvent += OnStoreVisit;
        Ui.Campaign.PanelMenuStory.OnOfferScenarioSelect = OnScenarioSelect;
    }

    static void OnLevelUnlock(int level) => TriggerEvent(eTriggerEvent.LEVEL_UNLOCK, level);
    static void OnStoreVisit(bool madePurchase) => TriggerEvent(eTriggerEvent.STORE_VISIT, madePurchase, true, 1);

    static void OnScenarioSelect(int adventure, int mission, int scenario)
    {
        SetAMS(adventure, mission, scenario);
        TriggerEvent(eTriggerEvent.SCENARIO_SELECT, false, true, 1);
    }

    protected override void Start() => StartRoutine(Starting());

    IEnumerator Starting()
    {
        yield return WaitSeconds.For(1f);
        Begin();
        if (!isActive) yield break;
        while (true)
        {
            yield return WaitSeconds.For(timeInterval);
            UpdateOffers((long)timeInterval);
        }
    }

    /// <summary>The start after the first second: the switches, the tables, the time away and the clean-up.</summary>
    public void Begin()
    {
        if (begun) return;
        begun = true;
        if (Variable(EnableVariable) is { Length: > 0 } enable) isActive = enable == EnabledText;
        if (Variable(ShowVariable) is { Length: > 0 } show) isVisible = show == EnabledText;
        EngineLog.Info("OffersController >> active " + isActive + ", visible " + isVisible);
        if (!isActive) return;
        LoadTables();
        GameManager.ProgressionData?.PlayActivities.CalcReturnDate();
        RemoveStale();
    }

    public void LoadTables()
    {
        controlSwitches = [.. Rows<ControlSwitch>(SwitchesPath)];
        chestPool = [.. Rows<QORChest>(ChestPoolPath)];
        coinsPool = IntRangeCollection.FromResource(CoinPoolPath);
        gemsPool = IntRangeCollection.FromResource(GemPoolPath);
        characterFilters = IntRangeCollection.FromResource(CharacterFiltersPath);
        products = [.. Rows<QORProduct>(ProductsPath)];
        triggers = [.. Rows<OfferTrigger>(TriggersPath)];
        foreach (var t in triggers) t.ReadAMS();
        OffersExtension.Switches = controlSwitches;
        OffersExtension.ChestPool = chestPool;
        OffersExtension.CoinPool = coinsPool;
    }

    static List<T> Rows<T>(string path) where T : new()
    {
        try { return ModelContainer.FromResource(path)?.ToList<T>() ?? []; }
        catch (Exception e) when (e is InvalidCastException or FormatException or ArgumentException)
        {
            EngineLog.Warning("OffersController >> " + path + ": " + e.Message);
            return [];
        }
    }

    /// <summary>Limiters of rows no longer in the table, expired limiters and expired stored offers go.</summary>
    public void RemoveStale()
    {
        if (GameManager.ProgressionData is not { } progression) return;
        var hashes = triggers.Select(t => t.hash).ToHashSet();
        progression.PlayActivities.triggerLimiters.limiters.RemoveAll(l => l is null || !hashes.Contains(l.hashID) || l.expired);
        progression.storeActivities.offers.offers.RemoveAll(o => o is null || o.expired);
    }

    /// <summary>The engine's periodic step: locks and stored offers count down, and the close time is recorded.</summary>
    public static void UpdateOffers(long seconds)
    {
        if (GameManager.ProgressionData is not { } progression) return;
        var play = progression.PlayActivities;
        play.triggerLimiters.DeduceLock(seconds);
        play.triggerLimiters.limiters.RemoveAll(l => l is null || l.expired);
        progression.storeActivities.offers.Deduce(seconds);
        progression.storeActivities.offers.offers.RemoveAll(o => o is null || o.expired);
        play.lastCloseTime = GameManager.TimeInSeconds;
    }

    public static void SetAMS(int adventure, int mission, int scenario) => (m_adventure, m_mission, m_scenario) = (adventure, mission, scenario);
    public static void ClearAMS() => SetAMS(1, 1, 1);

    // ---- triggers ----

    /// <summary>Level path: the first row of this event whose number is the level (or territory) shows its recipe.</summary>
    public static void TriggerEvent(eTriggerEvent triggeredEvent, int limit)
    {
        if (!isActive) return;
        if (triggerevent == eTriggerEvent.LEVEL_UNLOCK && UIManager.StateMenu == UIManager.MenuState.EVENTS)
        {
            if (!hasLevelChanged) return;
            hasLevelChanged = false;
        }
        if (Instance is not { } c) return;
        var row = c.triggers.Find(t => t.TriggerEvent == triggeredEvent && t.NumberOfTimes == limit);
        if (row is null) return;
        c.Pass(row);
    }

    /// <summary>
    /// Counted path: the first unlocked candidate row that the count makes pass locks and shows its recipe; a
    /// caller that reports a purchase resets the rows instead. True when an offer is scheduled to show.
    /// </summary>
    public static bool TriggerEvent(eTriggerEvent triggeredEvent, bool result, bool equalCompare, int count)
    {
        if (!isActive) return false;
        if (GameManager.ProgressionData is not { } progression || !progression.TutorialData.GetTutorialComplete(eTutorial.AI_ATTACK)) return false;
        var c = Instance;
        int days = progression.PlayActivities.returnDays;
        var found = new List<OfferTrigger>();
        OfferTrigger? passed = null;
        foreach (var row in c?.triggers ?? [])
        {
            if (row.TriggerEvent != triggeredEvent || row.NumberofDays != days || !row.Enabled) continue;
            if (!row.MatchesAMS(m_adventure, m_mission, m_scenario, equalCompare)) continue;
            found.Add(row);
            var limiter = row.GetLimiter();
            if (limiter.locked) continue;
            limiter += count;
            if (!limiter.passed) continue;
            limiter.ResetLimit();
            limiter.SetLimiterLock(row);
            passed = row;
            break;
        }
        ClearAMS();
        bool scheduled = false;
        if (result)
        {
            var limiters = progression.PlayActivities.triggerLimiters.limiters;
            foreach (var row in found) limiters.RemoveAll(l => l.hashID == row.hash);
        }
        else if (passed is not null && c is not null) scheduled = c.Pass(passed);
        GameManager.RequestSave();
        return scheduled;
    }

    bool Pass(OfferTrigger row)
    {
        EngineLog.Info("OffersController >> passed " + row);
        curTrigger = row;
        triggerevent = row.TriggerEvent;
        if (GetControlSwitches(row.ForceSwitchIndex) is not [var recipe, ..]) return false;
        curSwitch = recipe;
        Schedule(row.PopupAfterSeconds);
        return true;
    }

    /// <summary>The recipe for a forced index, or the first enabled one in the spender's band that the validator accepts.</summary>
    public List<ControlSwitch> GetControlSwitches(int index)
    {
        float spent = GameManager.ProgressionData?.storeActivities.dollarSpent ?? 0f;
        bool InBand(ControlSwitch s) => spent >= s.MinAvgDollarSpent && spent <= s.MaxAvgDollarSpent;
        if (index >= 0 && index < controlSwitches.Count)
        {
            var forced = controlSwitches[index];
            return new ControlSwitchValidator().isValid(forced) && InBand(forced) ? [forced] : [];
        }
        var validator = new ControlSwitchValidator();
        var pick = controlSwitches.Find(s => InBand(s) && s.Enabled && validator.isValid(s));
        return pick is null ? [] : [pick];
    }

    // ---- showing ----

    void Schedule(float seconds)
    {
        if (pendingShow is not null) StopRoutine(pendingShow);
        pendingShow = StartRoutine(DelayedShow(seconds));
    }

    IEnumerator DelayedShow(float seconds)
    {
        yield return WaitSeconds.For(seconds);
        // A lesson on screen asks its taps of the controls it lifts: an offer over it took them, and the lesson held
        // with no hand until the offer was closed. The offer comes once the lesson is over.
        while (UIManager.Instance is { TutorialActive: true }) yield return null;
        pendingShow = null;
        if (isVisible) ShowOffer();
    }

    /// <summary>Opens the offer popup for the current recipe; false when it has no product or a popup is open.</summary>
    public bool ShowOffer()
    {
        if (curSwitch is not { } recipe || recipe.GetProduct() is not { } offered) return false;
        if (offerPopup is not null) return false;
        UIStoreController.SetupProduct(recipe);
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOffer>(PopupTemplate, "ok", OnPopupAnswer);
        popup.callbackOnEscape = true;
        popup.controlSwitchObj = recipe;
        product = offered;
        m_offerPopup = popup;
        EngineLog.Info("OffersController >> showing " + offered.name);
        popup.ShowPopup(offered);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Item_Info);
        return true;
    }

    void OnPopupAnswer(string tag, PopupButtonClick click, PopUpBase popup)
    {
        KXA.isPurchaseFromMenu = true;
        var shown = (popup as PanelPopupOffer)?.product ?? product;
        var recipe = (popup as PanelPopupOffer)?.controlSwitchObj ?? curSwitch;
        bool purchased = popup is PanelPopupOffer { Purchased: true };
        switch (click)
        {
            case PopupButtonClick.CloseButtonClick or PopupButtonClick.RightButtonClick:
                ReportStoreUnit(shown?.name, CloseAction, CloseCurrency);
                if (!purchased) StoreOffer(recipe, shown);
                break;
            case PopupButtonClick.CenterButtonClick or PopupButtonClick.LeftButtonClick:
                if (shown is not null) BuyOffer(recipe, shown);
                break;
        }
        m_offerPopup = null;
        popup.ClosePopup(true);
    }

    /// <summary>
    /// Buys the offer through the store while its screen is live. Without one there is nothing to carry the purchase
    /// out, so the offer is kept as on a close and the player finds it in the store's offers tab.
    /// </summary>
    public static void BuyOffer(ControlSwitch? recipe, UIProduct offered)
    {
        if (UIStoreController.shareInstance is null)
        {
            StoreOffer(recipe, offered);
            return;
        }
        BuyThroughStore(offered);
    }

    /// <summary>Keeps a closed offer for the rest of its window, when its recipe shows in the store at all.</summary>
    public static void StoreOffer(ControlSwitch? recipe, UIProduct? offered)
    {
        if (recipe is null || offered is null || recipe.StoreActiveHours <= 0) return;
        if (GameManager.ProgressionData?.storeActivities.offers is not { } offers) return;
        offered.UpdateOffer(GameManager.TimeInSeconds);
        // One entry per recipe: a second close of the same offer renews it instead of listing the product twice.
        offers.offers.RemoveAll(o => o?.switchHash == recipe.hash);
        offers.Add(new QOROffer { switchHash = recipe.hash, durationSec = offered.GetElapseTime(), forceData = recipe.forceData });
        GameManager.RequestSave(true, true);
    }

    protected override void OnDestroy()
    {
        if (sharedInstance != this) return;
        PanelMenuLevelUp.OnOffersLevelUnlock -= OnLevelUnlock;
        UIStoreController.OnStoreVisitEvent -= OnStoreVisit;
        UIManager.TriggerOfferEvent = null;
        UIManager.SetOfferAMS = null;
        Rules.Adventures.TerritoryData.OfferTrigger = null;
        Ui.Campaign.PanelMenuStory.OnOfferScenarioSelect = null;
        sharedInstance = null;
        sharedObject = null;
    }

    internal static new void ResetForTests()
    {
        if (Instance is { } c) Destroy(c.GameObject);
        SingletonObject<OffersController>.ResetForTests();
        triggerevent = eTriggerEvent.NONE;
        m_adventure = m_mission = m_scenario = 0;
        Variable = PluginsManager.GetVariableValue;
        BuyThroughStore = static p => UIStoreController.BuyProductByName(p.name);
        ReportStoreUnit = KXA.OnStoreUnit;
        PanelMenuLevelUp.OnOffersLevelUnlock -= OnLevelUnlock;
        UIStoreController.OnStoreVisitEvent -= OnStoreVisit;
        OffersExtension.ResetForTests();
    }
}
