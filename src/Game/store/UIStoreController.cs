using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Tables;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.PlayConfig;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store.Offers;
using Qorvanguard.Game.Store.Popups;
using Qorvanguard.Game.Ui.Hub;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Store;

/// <summary>
/// The component behind the store screen: its product list (the catalogue conversion's shared list), the
/// store-wide sale, the running offers, purchase limits and caps, and the level price factor. Its static look-ups
/// serve every other screen, with or without a store screen.
/// </summary>
public partial class UIStoreController : GameBehaviour
{
    public const string LevelPriceFactorsPath = "Configs/_LevelPriceFactors";
    public const string ProductValuesPath = "Configs/Offers/_Product_Values_Level1";
    public const string CardConfigurationName = "Card Configuration";

    public UILabel? labelCardRefresh;
    public bool onSale;
    public bool locked;
    public long currentTime;
    public string errorMessage = "";
    public UIProduct? productSale;
    public UIProduct? productUnlock;
    public List<UIProduct>? products;
    List<UIProduct> _offers = [];
    public float storeElaspeTime;
    public bool madePurchase;
    public float defaultAmount, defaultQuantity;
    public bool isUsingPurchasePopup;
    public int totalQuantity;
    public int visitCount;
    public bool saved;
    public bool bOfferChanged;

    /// <summary>The store-wide sale flag every product's discount reads; true until a SALE product says otherwise.</summary>
    public static bool isOnSale = true;
    public static bool delegateInitialized;
    public static UIStoreController? shareInstance;
    public static ProductCollection? productValues;
    public static bool resetOffers;
    public static bool SOFFER;
    public static IntRangeCollection? levelPrice;
    public static GameObject? _globalConnect;

    /// <summary>(count, reset) from the count selectors of the purchase popups.</summary>
    public static event Action<int, bool>? OnItemQuantityChangeEvent;
    /// <summary>The store's products were refreshed (the store screen redraws).</summary>
    public static event Action? OnStoreRefreshEvent;
    /// <summary>The store's wait overlay on or off.</summary>
    public static event Action<bool>? OnStoreConnectEvent;

    /// <summary>Lifts (false) or lays (true) the store's wait overlay from outside the store, as a message dialog does.</summary>
    public static void RaiseStoreConnect(bool waiting) => OnStoreConnectEvent?.Invoke(waiting);
    /// <summary>The store was closed a second or later time in the run, with whether a purchase completed in the visit.</summary>
    public static event Action<bool>? OnStoreVisitEvent;

    public static void RaiseItemQuantityChange(int count, bool reset) => OnItemQuantityChangeEvent?.Invoke(count, reset);

    public List<UIProduct> ProductOffers => _offers;

    // ---- static look-ups ----

    /// <summary>The live store's products, else the catalogue conversion's, else none.</summary>
    public static List<UIProduct> Products
    {
        get
        {
            if (shareInstance is { products: { Count: > 0 } live }) return live;
            return GameManager.virtualItems is { } items ? items.ToProducts(false) : [];
        }
    }

    public static List<UIProduct> GetProducts(Func<UIProduct, bool> match) => Products.Where(p => p != null && match(p)).ToList();

    public static List<UIProduct> healthPacks => GetProducts(p => p.category is UIProductCategory.ENERGY or UIProductCategory.HEALTH);

    public static UIProduct? GetProduct(string? name) =>
        name is null ? null : Products.Find(p => string.Equals(p.name, name, StringComparison.OrdinalIgnoreCase));

    public static string GetProductName(eRewardType type) => type switch
    {
        eRewardType.ENERGY_SMALL => "EnergyPack01",
        eRewardType.ENERGY_MEDIUM => "EnergyPack02",
        eRewardType.ENERGY_LARGE => "EnergyPack03",
        eRewardType.REVIVE => "RevivePack01",
        eRewardType.HEAL_SMALL => "HealPack01",
        eRewardType.HEAL_MEDIUM => "HealPack02",
        eRewardType.HEAL_LARGE => "HealPack03",
        _ => "",
    };

    public static eRewardType GetProductRewardType(string? name) => name switch
    {
        "HealPack01" => eRewardType.HEAL_SMALL,
        "HealPack02" => eRewardType.HEAL_MEDIUM,
        "HealPack03" => eRewardType.HEAL_LARGE,
        "RevivePack01" => eRewardType.REVIVE,
        "EnergyPack01" => eRewardType.ENERGY_SMALL,
        "EnergyPack02" => eRewardType.ENERGY_MEDIUM,
        "EnergyPack03" => eRewardType.ENERGY_LARGE,
        _ => eRewardType.NONE,
    };

    /// <summary>The kit's quantity as text; without a live store, from the catalogue's product; empty without either.</summary>
    public static string GetDisplayQuantity(eRewardType type)
    {
        var name = GetProductName(type);
        var product = name.Length == 0 ? null : Products.Find(p => p.name == name);
        return product is null ? "" : product.quantity.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The price factor of the player's level: the last enabled row holding the level wins; 1 when none does.</summary>
    public static float GetPriceScale()
    {
        LoadTables();
        float factor = 1f;
        // Before a player exists there is no level to price for.
        if (GameManager.PlayerData is not { } player || levelPrice is null) return factor;
        try
        {
            foreach (var row in levelPrice)
                if (row.Enabled && row.IsInRange(player.Level)) factor = (float)row.Factor;
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            Debug.Log("UIStoreController >> GetPriceScale: " + e.Message);
        }
        return factor;
    }

    static void LoadTables()
    {
        levelPrice ??= IntRangeCollection.FromResource(LevelPriceFactorsPath);
        productValues ??= LoadProductValues();
    }

    static ProductCollection LoadProductValues()
    {
        var result = new ProductCollection();
        if (ModelContainer.FromResource(ProductValuesPath) is { } table) result.AddRange(table.ToList<QORProduct>());
        return result;
    }

    public static float GetDollarValue(string? productName)
    {
        LoadTables();
        return productValues?.Find(p => p.Name == productName)?.Dollar ?? 0f;
    }

    /// <summary>Takes out, per purchase record, the first product of its limiter whose limit the record passed.</summary>
    public static void RemovePurchased(List<UIProduct> list)
    {
        if (GameManager.ProgressionData?.storeActivities.purchaseRecord is not { } records) return;
        foreach (var r in records)
        {
            var p = list.Find(x => x.limiterID == r.limiterID);
            if (p is not null && p.limitCount < r.limitCount) list.Remove(p);
        }
    }

    public static void SetupProduct(ControlSwitch recipe)
    {
        if (shareInstance is { products: { } list }) recipe.MakeProduct(list);
    }

    public static void SetUpTriggerOffers()
    {
        GameManager.ProgressionData?.storeActivities.offers.SetUpProduct(Products, true);
        shareInstance?.UpdateProducts();
    }

    // ---- instance ----

    protected override void Awake()
    {
        shareInstance = this;
        LoadTables();
    }

    public void Init()
    {
        productSale = new UIProduct();
        productUnlock = new UIProduct();
        products = [];
        OnItemQuantityChangeEvent -= OnItemQuantityChange;
        OnItemQuantityChangeEvent += OnItemQuantityChange;
        GameManager.ProgressionData?.storeActivities.UpdateCapRecords();
        InitModels();
        UpdateProductSale();
        GameManager.PlayerData?.ItemPacks.Initialize();
    }

    /// <summary>The catalogue the products were made from; a newer one means the store's lists are out of date.</summary>
    public object? CatalogueSeen { get; private set; }

    void InitModels()
    {
        CatalogueSeen = GameManager.virtualItems;
        if (GameManager.virtualItems is { } items) products = items.ToProducts(false);
        else EngineLog.Warning("Store - Collection is Null");
        if (products is not { Count: > 0 }) return;
        TryInitCardConfig();
        productSale = products.Find(p => p.category == UIProductCategory.SALE);
        GameManager.ProgressionData?.storeActivities.offers.SetUpProduct(products, false);
        UpdateProducts();
    }

    /// <summary>The "Card Configuration" item's settings; a missing or malformed one leaves the configuration as it is.</summary>
    static void TryInitCardConfig()
    {
        if (GameManager.ProgressionData?.storeActivities is not { } store) return;
        var item = GameManager.virtualItems?.Values.FirstOrDefault(i => i?.ItemName == CardConfigurationName);
        if (item?.Extra_1 is { Length: > 0 } meta) store.cardConfiguration.ApplySettings(meta);
    }

    public void Enable()
    {
        shown = true;
        if (products is { } list) GameManager.ProgressionData?.storeActivities.offers.SetUpProduct(list, false);
        GameManager.ProgressionData?.storeActivities.UpdateCapRecords();
        UpdateProducts();
        OnStoreConnectEvent?.Invoke(false);
        locked = false;
        UISaleNotifier.SetBatchCount(0);
        UISaleNotifier.done = true;
        StopRoutine(nameof(TimelyUpdate));
        StartRoutine(nameof(TimelyUpdate));
        madePurchase = false;
        storeElaspeTime = 0;
    }

    public void Destroy() { }

    public void UpdateProductSale()
    {
        currentTime = GameManager.TimeInSeconds;
        if (productSale is not { } sale || sale.category != UIProductCategory.SALE) return;
        sale.OnTimerChange(OnSaleOffer);
        sale.UpdateOffer(currentTime);
    }

    IEnumerator TimelyUpdate()
    {
        while (GameObject.ActiveInHierarchy)
        {
            if (products is not null)
                for (int i = 0; i < _offers.Count; i++) _offers[i].OnTimerChange(OnOfferChange);
            storeElaspeTime += 1;
            yield return WaitSeconds.For(1f);
        }
    }

    public void OnSaleOffer(UIProduct product, bool state)
    {
        onSale = state;
        isOnSale = state;
        if (products is { } list)
            foreach (var p in list)
            {
                if (state) p.UpdateTag();
                else p.tag = "";
            }
        OnStoreRefreshEvent?.Invoke();
    }

    public void OnOfferChange(UIProduct product, bool state)
    {
        if (product.timelyActive)
        {
            if (state) _offers.Add(product);
            else _offers.Remove(product);
        }
        bOfferChanged = true;
    }

    protected override void LateUpdate()
    {
        if (!bOfferChanged) return;
        bOfferChanged = false;
        OnStoreRefreshEvent?.Invoke();
    }

    /// <summary>Takes out purchased and capped products, then lists the visible offers by order.</summary>
    public void UpdateProducts()
    {
        if (products is not { Count: > 0 } list) return;
        RemovePurchased(list);
        RemoveCapProducts(list);
        _offers = list.Where(p => p.category == UIProductCategory.OFFER && p.isVisible).OrderBy(p => p.order).ToList();
    }

    public void RemoveCapProducts(List<UIProduct> list)
    {
        if (GameManager.ProgressionData?.storeActivities.capRecords is not { } caps) return;
        foreach (var c in caps)
        {
            var p = list.Find(x => x.name == c.productName);
            if (p is not null) list.Remove(p);
        }
    }

    /// <summary>
    /// Counts the completed purchase under its limiter. Other categories than OFFER count once however often they
    /// are bought; an OFFER counts each purchase and expires on its last.
    /// </summary>
    public void UpdateLimitation()
    {
        if (productUnlock is not { } product || product.limiterID.Length == 0) return;
        var records = GameManager.ProgressionData?.storeActivities.purchaseRecord;
        if (records is null) return;
        var record = records.Find(r => string.Equals(r.limiterID, product.limiterID, StringComparison.Ordinal));
        if (record is null)
        {
            record = new PurchaseRecord { limiterID = product.limiterID, limitCount = 1 };
            records.Add(record);
        }
        if (product.category != UIProductCategory.OFFER) return;
        if (record.limitCount >= product.limitCount) product.expired = true;
        record.limitCount += 1;
    }

    void OnItemQuantityChange(int count, bool reset)
    {
        if (productUnlock is not { } product) return;
        if (reset)
        {
            product.totalProductsPurchased = 1;
            isUsingPurchasePopup = false;
        }
        else product.totalProductsPurchased = count;
    }

    bool shown;

    protected override void OnDisable()
    {
        visitCount += 1;
        if (visitCount >= 2) OnStoreVisitEvent?.Invoke(madePurchase);
        madePurchase = false;
        storeElaspeTime = 0;
        // Only a store that was opened saves as it closes: the menu hides every screen once as it loads.
        if (!shown) return;
        shown = false;
        GameManager.RequestSave(true, true);
        saved = true;
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused && !saved) GameManager.RequestSave(true, true);
    }

    /// <summary>A gone store screen leaves the look-ups to the catalogue's list.</summary>
    protected override void OnDestroy()
    {
        OnItemQuantityChangeEvent -= OnItemQuantityChange;
        if (shareInstance == this) shareInstance = null;
    }

    internal static void ResetForTests()
    {
        isOnSale = true;
        delegateInitialized = false;
        shareInstance = null;
        productValues = null;
        resetOffers = SOFFER = false;
        levelPrice = null;
        _globalConnect = null;
        OnItemQuantityChangeEvent = null;
        OnStoreRefreshEvent = null;
        OnStoreConnectEvent = null;
        OnStoreVisitEvent = null;
        ItemCollectionExtension.ResetForTests();
        UIProductPurchaseExtension.ResetForTests();
        OffersExtension.ResetForTests();
        UISaleNotifier.ResetForTests();
    }

    /// <summary>Hands tests' products in as the catalogue conversion's shared list.</summary>
    internal static void UseProductsForTests(IEnumerable<UIProduct> list)
    {
        GameManager.virtualItems ??= new Config.Pricing.ItemCollection();
        ItemCollectionExtension.UseForTests(list);
    }
}
