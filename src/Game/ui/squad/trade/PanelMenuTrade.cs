using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Ui.Squad;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Ui.Squad.Trade;

/// <summary>
/// The trade screen: a list of offers, and one open offer with the player's eligible cards and a dock per card to
/// give. Tapping a card fills the next dock, tapping a dock gives its card back; the trade button pays and exchanges.
/// </summary>
public sealed partial class PanelMenuTrade : PanelBase
{
    public const int ScreenId = 16;
    public const int INIT_TRADES = 5, INIT_SQUAD = 5, INIT_DOCK = 5;
    /// <summary>The menu scene's camera poses over the trader.</summary>
    public const int CameraTradeSelect = (int)World.MenuManager.CameraState.TRADE_SELECT, CameraTradeActive = (int)World.MenuManager.CameraState.TRADE_ACTIVE;
    public const string TemplateCard = "Prefabs/UI/Menu/PanelMenuSquadObject";

    public static event Action<PanelMenuTradeObject>? OnSelectTradeEvent;
    /// <summary>Raised when a trade's reward screen has ended (the trader figure plays its success too).</summary>
    public static event Action? OnTradeCompleteEvent;

    eTradeState _state = eTradeState.NULL;
    public TradeConfig? config;
    public readonly List<ePlayerCharacter> selected = [];
    public int selectIndex;
    public readonly List<PanelMenuTradeObject> tradeObjects = [];
    public readonly List<PanelMenuSquadObject> squadObjects = [];
    public readonly List<PanelMenuSquadDock> dockObjects = [];

    public GameObject? panelSelect, panelActive, widgetBonusInfoSelectObj, widgetBonusInfoActiveObj, widgetInfo;
    public UIGrid? gridTrades, gridSquad, gridDocks;
    /// <summary>The row of the player's cards: more cards than the window holds are dragged into view.</summary>
    public UIScrollView? squadScrollView;
    /// <summary>The offers' window: rows past the screen's bottom edge are dragged up into view.</summary>
    public UIScrollView? scrollTrades;
    public UILabel? labelTradesTitle, labelTradesEmpty, labelTradeCost, labelSelectedInfo;
    public UISprite? spriteTradeButton, spriteTradeCurrency;
    public UICollider? colliderButtonTrade;
    public GameObject? offerAnchor;
    public PanelMenuTradeObject? tradeObject;

    public eTradeState State
    {
        get => _state;
        set => ChangeState(value, !Active);
    }

    public static void RaiseSelectTrade(PanelMenuTradeObject tile) => OnSelectTradeEvent?.Invoke(tile);

    protected override void InitializePanel()
    {
        SetID(ScreenId);
        if (Resources.Load<GameObject>(PanelMenuTradeObject.Template) is { } t && offerAnchor is not null)
        {
            var big = Instantiate(t, offerAnchor.Transform);
            big.Name = "Offer";
            big.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
            tradeObject = big.GetComponent<PanelMenuTradeObject>();
            // The open offer is not a button.
            if (big.GetComponent<UICollider>() is { } col) col.Enabled = false;
        }
        for (int i = 0; i < INIT_TRADES; i++) GetTradeObject(i)?.InitTrade(true);
        for (int i = 0; i < INIT_SQUAD; i++) GetSquadObject(i);
        // The row places its cards itself (RepositionSquad); the grid's own placement as it starts would move the
        // first opening's cards to the row's origin, half a card outside the window.
        if (gridSquad is not null) gridSquad.Enabled = false;
        for (int i = 0; i < INIT_DOCK; i++) GetDockObject(i);
        panelSelect?.SetActive(false);
        panelActive?.SetActive(false);
        if (UIManager.HasNotch)
        {
            // Clear of the notch on the left; the trade button's touch area keeps to the screen's right edge.
            foreach (var g in (ReadOnlySpan<GameObject?>)[panelSelect, panelActive])
                if (g is not null) g.Transform.LocalPosition += new Vector3(UIManager.NotchOffsetX, 0f, 0f);
            if (colliderButtonTrade is not null) colliderButtonTrade.Center -= new Vector2(UIManager.NotchOffsetX, 0f);
        }
        OnSelectTradeEvent += OnSelectTrade;
        PanelMenuSquadObject.OnSquadSelectForTradeEvent += OnSelectForTrade;
        PanelMenuSquadDock.OnTradeDockSelectEvent += OnSquadDockSelect;
        MenuScreenBack.OnTradeBackEvent += OnBackKey;
        Bonuses.OnTrdeCandRBonusChangeEvent += OnBonusChange;
    }

    protected override void DestroyPanel()
    {
        OnSelectTradeEvent -= OnSelectTrade;
        PanelMenuSquadObject.OnSquadSelectForTradeEvent -= OnSelectForTrade;
        PanelMenuSquadDock.OnTradeDockSelectEvent -= OnSquadDockSelect;
        MenuScreenBack.OnTradeBackEvent -= OnBackKey;
        Bonuses.OnTrdeCandRBonusChangeEvent -= OnBonusChange;
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        UIManager.RaiseMenuSubstateChange(0, 0);
        if (_state != eTradeState.SELECT_TRADE) ChangeState(eTradeState.SELECT_TRADE, true);
        else
        {
            RefreshTrade();
            UIManager.ToggleCamera(CameraTradeSelect);
        }
        ShowTrader(true);
    }

    protected override void CompleteDisablePanel() => ShowTrader(false);

    /// <summary>The trader stands behind his counter in the menu scene while this screen is shown.</summary>
    static void ShowTrader(bool on)
    {
        if (World.MenuManager.IsInitialized) World.MenuManager.Instance!.ChangeTraderVisibility(on);
    }

    public void ChangeState(eTradeState newState, bool instant)
    {
        if (newState == _state) return;
        if (_state == eTradeState.ACTIVE_TRADE) panelActive?.SetActive(false);
        else if (_state == eTradeState.SELECT_TRADE) panelSelect?.SetActive(false);
        if (newState == eTradeState.ACTIVE_TRADE)
        {
            panelActive?.SetActive(true);
            UIManager.ToggleCamera(CameraTradeActive);
        }
        else if (newState == eTradeState.SELECT_TRADE)
        {
            panelSelect?.SetActive(true);
            UIManager.ToggleCamera(CameraTradeSelect);
            _state = newState;
            RefreshTrade();
        }
        UIManager.RaiseMenuSubstateChange((int)newState, 0);
        _state = newState;
    }

    static bool BonusOn => BalanceData.BonusManager?.bIsTradeCommRareBonus == true;

    /// <summary>The offers that can be traded first, then the others, each by order (stable).</summary>
    public static List<TradeConfig> Sorted(IEnumerable<TradeConfig> offers)
    {
        var list = offers.ToList();
        var can = list.Select(o => o.CanTrade).ToList();
        return [.. list.Select((o, i) => (o, can: can[i], i)).OrderBy(t => t.can ? 0 : 1).ThenBy(t => t.o.order).ThenBy(t => t.i).Select(t => t.o)];
    }

    public void RefreshTrade()
    {
        Trade.Refresh();
        var offers = Sorted(Trade.Offers);
        for (int i = 0; i < offers.Count; i++)
        {
            UpdateValueForBonus(offers[i]);
            GetTradeObject(i)?.EnableTrade(offers[i]);
        }
        for (int i = offers.Count; i < tradeObjects.Count; i++) tradeObjects[i].DisableTrade();
        labelTradesTitle?.GameObject.SetActive(offers.Count > 0);
        labelTradesEmpty?.GameObject.SetActive(offers.Count == 0);
        gridTrades?.Reposition();
        scrollTrades?.ResetPosition();
        widgetBonusInfoSelectObj?.SetActive(BonusOn);
    }

    /// <summary>The trade-cost bonus takes its percentage off COMMON and RARE offers, never below 1.</summary>
    public static void UpdateValueForBonus(TradeConfig c)
    {
        if (!BonusOn || c.reqRarity is not (CharacterStatData.RarityType.COMMON or CharacterStatData.RarityType.RARE)) return;
        float p = BalanceData.BonusCalculation?.GetBonusContainer(eBonusType.TRADE_COST)?.percentage ?? 0f;
        int reduction = (int)(p / 100f * c.amount);
        int before = c.amount + c.savedBonus;
        c.amount = Math.Max(before - reduction, 1);
        c.savedBonus = before - c.amount;
    }

    T? Create<T>(string template, UIGrid? grid, string name) where T : Component
    {
        if (Resources.Load<GameObject>(template) is not { } t) return null;
        var go = Instantiate(t, grid?.Transform ?? Transform);
        go.Name = name;
        return go.GetComponent<T>();
    }

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    public PanelMenuTradeObject? GetTradeObject(int index)
    {
        while (tradeObjects.Count <= index)
        {
            if (Create<PanelMenuTradeObject>(PanelMenuTradeObject.Template, gridTrades, "Trade" + N(tradeObjects.Count)) is not { } o) return null;
            // A drag that starts on an offer moves the list; a tap still opens it.
            if (o.GetComponent<UIDragScrollView>() is null) o.GameObject.AddComponent<UIDragScrollView>();
            tradeObjects.Add(o);
        }
        return tradeObjects[index];
    }

    public PanelMenuSquadObject? GetSquadObject(int index)
    {
        while (squadObjects.Count <= index)
        {
            if (Create<PanelMenuSquadObject>(TemplateCard, gridSquad, "Card" + N(squadObjects.Count)) is not { } o) return null;
            o.ChangeSelection("OnButton_SelectForTrade");
            o.hilightSize = 0.8f;
            o.normalSize = 0.7f;
            o.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            o.ChangeState(SquadState.NONE);
            // A drag that starts on a card moves the row; a tap still gives the card.
            if (o.GetComponent<UIDragScrollView>() is null) o.GameObject.AddComponent<UIDragScrollView>();
            squadObjects.Add(o);
        }
        return squadObjects[index];
    }

    public PanelMenuSquadDock? GetDockObject(int index)
    {
        while (dockObjects.Count <= index)
        {
            if (Create<PanelMenuSquadDock>(PanelMenuSquadDock.Template, gridDocks, "Dock" + N(dockObjects.Count)) is not { } o) return null;
            dockObjects.Add(o);
        }
        return dockObjects[index];
    }

    public void OnBackKey()
    {
        if (_state == eTradeState.ACTIVE_TRADE) State = eTradeState.SELECT_TRADE;
        else UIManager.RaiseMenuQuitPopup();
    }

    /// <summary>The bonus changed: the offers are rebuilt; an open offer no longer offered closes, back to the list.</summary>
    public void OnBonusChange()
    {
        EngineLog.Warning("Refresh= " + _state);
        if (_state == eTradeState.ACTIVE_TRADE)
        {
            Trade.Refresh();
            var again = config is null ? null : Trade.Offers.FirstOrDefault(o => string.Equals(o.name, config.name, StringComparison.OrdinalIgnoreCase));
            if (again is null) { ChangeState(eTradeState.SELECT_TRADE, !Active); return; }
            config = again;
            UpdateValueForBonus(config);
            RefreshBuyButton();
        }
        else if (_state == eTradeState.SELECT_TRADE) RefreshTrade();
    }

    public void OnButton_ShowTip() => PanelTooltip.RaiseShowTooltip(widgetInfo?.Transform, LocalizedText.Get("k_INFO_TRADE"), 32f);

    internal static void ResetForTests()
    {
        OnSelectTradeEvent = null;
        OnTradeCompleteEvent = null;
    }
}
