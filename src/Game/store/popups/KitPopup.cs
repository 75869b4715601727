using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Store.Popups;

/// <summary>
/// What the energy popup and the heal and revive popup share: kit rows with one chosen row, the single-kit
/// preselection, buying kits with gold or gems, the low-currency road in a fight, the gem-pack highlight and
/// buying a currency pack from the list while other rewards wait.
/// </summary>
public abstract class KitPopup : PopUpBase
{
    public const string SinkHealPurchase = "HEAL_PURCHASE";
    public const string YesNoTemplate = "PanelYesNo", ConvertTemplate = "PanelCurrencyConvertionPopUp";

    public UIScrollView? scrollbar;
    public int selectIndex = -1;
    public int itemCount;
    public PanelMenuItemSelectObject? selectCurrent;
    public float gemPackIndex;
    public bool toReposition;
    public List<RewardData> backupRewards = [];
    protected readonly List<PanelMenuItemSelectObject> rows = [];
    bool lowCurrencyHooked;

    /// <summary>The reward screen's presentation of pending rewards; tests answer it themselves.</summary>
    public static Action<List<RewardData>, PanelMenuReward.RewardCallback?> PresentRewards { get; set; } = UIManager.ShowRewards;

    /// <summary>0 at the top of the list, 1 at its end.</summary>
    public float ScrollPosition { get; private set; }

    protected abstract KitPopupEvents Events { get; }

    /// <summary>Blocks buying (a lesson drives the popup).</summary>
    protected virtual bool BuyBlocked => false;

    protected bool Acting => GameObject.ActiveSelf && !InTransition;

    UIGrid? rowGrid;
    string rowSuffix = "";

    /// <summary>
    /// The rows, one per kit product, from the row and tile templates; more are made when a later load shows more
    /// kits (the kit lists may still be empty when the menu builds its panels).
    /// </summary>
    protected void MakeRows(UIGrid? grid, int count, string suffix)
    {
        rowGrid = grid;
        rowSuffix = suffix;
        if (grid is null || count <= rows.Count) return;
        var rowT = Resources.Load<GameObject>(PanelMenuItemSelectObject.Template);
        if (rowT is null)
        {
            EngineLog.Error("No PanelMenuItemSelectObject object!");
            return;
        }
        var itemT = Resources.Load<GameObject>(PanelMenuItemObject.Template);
        for (int i = rows.Count; i < count; i++)
        {
            var row = Instantiate(rowT, grid.Transform).GetComponent<PanelMenuItemSelectObject>()!;
            row.GameObject.Name = i.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + suffix;
            var tile = itemT is null ? null : Instantiate(itemT, (row.objItem ?? row.GameObject).Transform).GetComponent<PanelMenuItemObject>();
            row.InitItem(i, tile);
            row.ownedByPopup = true;
            rows.Add(row);
        }
        grid.Reposition();
    }

    protected void Subscribe()
    {
        var e = Events;
        e.OnAttemptItemBuyEvent += OnAttemptItemBuy;
        e.OnAttemptItemUseEvent += OnAttemptItemUse;
        e.OnItemsAmountChangeEvent += OnItemsAmountChange;
        e.OnWatchAdSuccessEvent += OnWatchAdSuccess;
        e.OnPurchaseEvent += OnPurchase;
    }

    protected void Unsubscribe()
    {
        var e = Events;
        e.OnAttemptItemBuyEvent -= OnAttemptItemBuy;
        e.OnAttemptItemUseEvent -= OnAttemptItemUse;
        e.OnItemsAmountChangeEvent -= OnItemsAmountChange;
        e.OnWatchAdSuccessEvent -= OnWatchAdSuccess;
        e.OnPurchaseEvent -= OnPurchase;
        HookLowCurrency(false);
    }

    /// <summary>Shows the products on the rows from the first; the rest are hidden. The last gem pack is remembered.</summary>
    protected void ShowRows(IReadOnlyList<UIProduct> shown, bool preselect)
    {
        if (shown.Count > rows.Count) MakeRows(rowGrid, shown.Count, rowSuffix);
        itemCount = Math.Min(shown.Count, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            if (i >= itemCount)
            {
                rows[i].DisableItem();
                continue;
            }
            if (shown[i].category == UIProductCategory.GEM) gemPackIndex = i;
            rows[i].EnableItem(shown[i], Held(shown[i]), false, false);
        }
        if (!preselect || !CheckIfOnlyOneInInventoryForShownKits(shown.Take(itemCount).ToList())) return;
        int single = shown.Take(itemCount).ToList().FindIndex(p => Held(p) > 0);
        selectIndex = single;
        selectCurrent = rows[single];
        rows[single].EnableItem(shown[single], Held(shown[single]), true, false);
        OnPreselected(rows[single]);
    }

    protected virtual void OnPreselected(PanelMenuItemSelectObject row) { }

    /// <summary>The player's kit lists, read from the catalogue when nothing has read them yet this run.</summary>
    protected static Player.Items.ItemPacks? Packs()
    {
        var packs = GameManager.PlayerData?.ItemPacks;
        if (packs is { HealKits.Count: 0, ReviveKits.Count: 0, EnergyKits.Count: 0 }) packs.Initialize();
        return packs;
    }

    protected static int Held(UIProduct p) => GameManager.PlayerData?.ItemPacks.GetData(p.name).count ?? 0;

    /// <summary>True exactly when the player holds one kit of the shown kinds in all.</summary>
    public static bool CheckIfOnlyOneInInventoryForShownKits(IReadOnlyList<UIProduct> products)
    {
        if (products.Count == 0) return false;
        var counts = products.Select(Held).ToList();
        return counts.Max() == 1 && counts.Sum() == 1;
    }

    public PanelMenuItemSelectObject? GetRow(int index) => index >= 0 && index < rows.Count ? rows[index] : null;

    public IReadOnlyList<PanelMenuItemSelectObject> Rows => rows;

    // ---- rows' events ----

    public void OnAttemptItemUse(PanelMenuItemSelectObject row, int amount)
    {
        if (!Acting || amount <= 0 || !rows.Contains(row)) return;
        UseItem(row, amount, false);
    }

    public abstract void UseItem(PanelMenuItemSelectObject row, int amount, bool bWatchAds);

    public abstract void OnWatchAdSuccess(PanelMenuItemSelectObject row);

    public virtual void OnItemsAmountChange(PanelMenuItemSelectObject row, int amount, bool owned)
    {
        if (!GameObject.ActiveSelf || !rows.Contains(row)) return;
        if (selectIndex >= 0 && selectIndex != row.Index) GetRow(selectIndex)?.SetAmount(0);
        selectIndex = row.Index;
        selectCurrent = row;
    }

    /// <summary>
    /// Pays for the chosen amount of kits. The row and the amount are taken at the request: the answer may come
    /// after the player chose another row or amount, and it must add what was paid for.
    /// </summary>
    public void OnAttemptItemBuy(PanelMenuItemSelectObject row, int amount, Currency cost)
    {
        if (!Acting || amount < 1 || BuyBlocked || !rows.Contains(row) || row.Info is not { } product) return;
        if (GameManager.PlayerData?.Wallet is not { } wallet) return;
        // The payment names the kits (also when gems are exchanged for the gold): one the backend took before the
        // save held them is delivered by a later start.
        buying = (product.name, amount);
        converting = null;
        using var purchase = Online.WalletOutbox.BeginKits(product.name, amount);
        wallet.AttemptDebit(cost.Type, amount * cost.Amount, SinkHealPurchase, amount, ok => OnAttemptBuy(ok, product, amount, purchase.PaymentId ?? converting?.PaymentId),
            false, null, null, ePlayerCharacter.None);
    }

    (string Product, int Kits)? buying;
    PanelPopupCurrencyConvert? converting;

    /// <summary>The wallet's answer: the kits paid for are added, and the save holding them settles the payment.</summary>
    public void OnAttemptBuy(bool success, UIProduct product, int amount, string? paymentId = null)
    {
        if (!success || amount < 1 || BuyBlocked || GameManager.PlayerData is not { } player)
        {
            // Whatever was paid is then delivered from the outbox.
            Online.WalletOutbox.NoLongerAwaited(paymentId);
            return;
        }
        player.ItemPacks.Add(player.ItemPacks.GetData(product.name), amount);
        PurchaseDelivery.Given(paymentId);
        OnBought();
        GameManager.RequestSave();
        PanelMenuInventory.RaiseRefreshInventory();
    }

    /// <summary>Reloads after kits were bought.</summary>
    protected abstract void OnBought();

    // ---- the low-currency road, in a fight only ----

    protected void HookLowCurrency(bool on)
    {
        if (on == lowCurrencyHooked) return;
        lowCurrencyHooked = on;
        if (on) PlayerWallet.OnLowCurrencyEvent += OnLowCurrency;
        else PlayerWallet.OnLowCurrencyEvent -= OnLowCurrency;
    }

    protected static bool InFight => UIManager.State == UIManager.UIState.GAME;

    public void OnLowCurrency(eCurrency currency, int amount, long delta, WalletUpdateCallback? callback)
    {
        if (!GameObject.ActiveSelf) return;
        var pm = PopupManager.GetInstance;
        switch (currency)
        {
            case eCurrency.Gems:
                pm.ActivatePopUp<PanelPopupYesNo>(YesNoTemplate, "GEMS", OnPopupStore).ShowPopup("k_POP_SC_GEMS_TITLE", "k_POP_SC_GEMS", "GEMS", null);
                KXA.OnScreen(KXA.eScreenNames.Pop_Up_Insuf_Gems);
                break;
            case eCurrency.Gold:
                var wallet = GameManager.PlayerData?.Wallet;
                long gems = wallet?.GetGemsAmount((int)Math.Min(delta, int.MaxValue)) ?? long.MaxValue;
                if ((wallet?.Gems ?? 0) < gems)
                {
                    pm.ActivatePopUp<PanelPopupYesNo>(YesNoTemplate, "GOLD", OnPopupStore).ShowPopup("k_POP_SC_GOLD_TITLE", "k_POP_SC_GOLD", "GOLD", null);
                    KXA.OnScreen(KXA.eScreenNames.Pop_Up_Insuf_Gold);
                }
                else
                {
                    var kits = buying;
                    converting = pm.ActivatePopUp<PanelPopupCurrencyConvert>(ConvertTemplate, null);
                    converting.ShowPopUp((int)gems, (int)(amount - delta), amount, (int)delta, callback,
                        kits is { } k ? () => Online.WalletOutbox.BeginKits(k.Product, k.Kits) : null);
                    KXA.OnScreen(KXA.eScreenNames.Pop_Up_Insuf_Currency_Convert);
                }
                break;
        }
    }

    /// <summary>The question's yes highlights the gem pack; any answer closes the question.</summary>
    public void OnPopupStore(string tag, PopupButtonClick click, PopUpBase popup)
    {
        if (click == PopupButtonClick.LeftButtonClick)
        {
            Debug.Log("Highlight Gems Pack");
            ScrollTo((int)gemPackIndex);
        }
        popup.ClosePopup(true);
    }

    /// <summary>Highlights the row and moves the list to it; one row stays at the top.</summary>
    public void ScrollTo(int index)
    {
        if (GetRow(index) is not { } row) return;
        row.HighLightItem();
        SetScroll(itemCount > 1 ? index / (float)(itemCount - 1) : 0f);
    }

    public void Reset() => SetScroll(0f);

    void SetScroll(float position)
    {
        ScrollPosition = Math.Clamp(position, 0f, 1f);
        // The view measures its content in pixels from the last frame; a share of that span keeps units apart.
        if (scrollbar is not null) scrollbar.ScrollValue = ScrollPosition;
    }

    // ---- a currency pack from the list ----

    public void OnPurchase(UIProduct product)
    {
        if (!GameObject.ActiveSelf) return;
        product.Buy(error =>
        {
            if (error.Length > 0) return;
            var chests = GameManager.ChestManager;
            if (chests is null) return;
            if (chests.PendingRewards.Count > 0)
            {
                backupRewards.Clear();
                backupRewards.AddRange(chests.PendingRewards);
                chests.ResetPendingRewards();
            }
            var type = product.category switch
            {
                UIProductCategory.GOLD => eRewardType.CURRENCY_SOFT,
                UIProductCategory.GEM => eRewardType.CURRENCY_HARD,
                _ => eRewardType.NONE,
            };
            if (type != eRewardType.NONE) chests.AddPendingReward(new RewardData(product.name, type, -1, (int)product.quantity), false, true);
            if (chests.PendingRewards.Count == 0)
            {
                RestorePendingRewards();
                return;
            }
            UIManager.Instance?.ShowBlocker();
            PresentRewards(chests.PendingRewards, OnPurchaseComplete);
        });
    }

    public void OnPurchaseComplete()
    {
        GameManager.ChestManager?.ResetPendingRewards();
        UIManager.Instance?.HideBlocker();
        RestorePendingRewards();
    }

    /// <summary>The rewards set aside wait again, once: the backup is emptied so a later pack does not queue them twice.</summary>
    public void RestorePendingRewards()
    {
        if (backupRewards.Count == 0) return;
        GameManager.ChestManager?.PendingRewards.AddRange(backupRewards);
        backupRewards.Clear();
    }

    protected static void Blur() => CameraManager.RaiseEffect(PostProcessManager.EffectType.BLUR, 0f);

    protected static string Loc(string key) => LocalizedText.Get(key);
}
