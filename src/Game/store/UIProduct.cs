using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Config.Runtime;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform.Images;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Store;

/// <summary>
/// One thing the player can get: what it is, what it costs, when and to whom it shows, and the texts screens print
/// for it. The names of its fields and writable properties are the keys of a product's catalogue meta text.
/// Products made from the catalogue are shared: every holder sees the same offer state and per-purchase values.
/// </summary>
public class UIProduct
{
    public enum eType { NONE = 0, HEAL = 1, REVIVE = 2, ENERGY = 3, GETMORE = 4 }

    // ---- identity and display ----
    public UIProductCategory category;
    public string name = "Pack Name";
    public string icon = "";
    public string bgName = "";
    public string description = "";
    public string iconURL = "";
    Texture? _iconTexture;
    public string tab = "";
    public int order;
    public string defaultTag = "";
    public bool showTag = true;
    public string tag { get; set; } = "";
    public GameObject? gameObject { get; set; }
    public eType type;

    // ---- price ----
    public UIProductCategory priceCategory { get; set; }
    public float amount;
    public float originalAmount { get; set; }
    public float discount { get; set; }
    public bool isOnDiscount { get; set; }
    public bool discountOnPrice;
    public bool scalePrice;
    public int totalProductsPurchased = 1;
    public float gowQuantityBonusFactor = 1;
    bool _isGOWOffer;
    public bool isGOWOffer { get => _isGOWOffer; set => _isGOWOffer = value; }
    public bool isTriggerOffer { get; set; }

    // ---- contents ----
    public float quantity;
    public List<UIItem> bundleitems = [];
    public string bonusProduct = "";
    public int packsize;
    public int bundleCount = 3;
    public int repeatX = 2;
    public int season;

    // ---- availability ----
    public string forLevels = "";
    public string levelRanges = "";
    public int afterLevel;
    public int tillLevel;
    public float dollarlimit;
    public float dollarMinSpend;
    public long offerStarts;
    public long offerEnds;
    float elapseTime;
    public bool underOffer { get; set; }
    public bool timelyActive;
    public bool expired;
    public string limiterID = "";
    public int limitCount;
    public float caphrs;
    public int threshold;
    public int fightcount;
    public int maxlimit = 100;

    // ---- advertisement and cards ----
    public string adplacement = "";
    public int promptSecs = 15;
    public string raritypb = "";
    public eCardPickType pickType;
    public int minPercent;
    public int maxPercent;
    public CharacterStatData.RarityType rarity;
    public int increamentalCost;
    public int maxCards;
    public int maxCardPrice;
    public int originalmaxCardPrice { get; set; }
    public bool cardMaxed { get; set; }
    public bool purchaseMaxed { get; set; }
    public bool startFree;
    public bool hidden;
    public bool owned { get; set; }
    public int number { get; set; }
    public int cardCount { get; set; }
    public int cardsRequired { get; set; }
    public Item? item { get; set; }
    Poller? timerPoller;
    bool _iconRequested;

    // ---- price and quantity ----

    static bool SaleRuns => UIStoreController.isOnSale;

    public bool hasPriceDiscount => SaleRuns && isOnDiscount && discountOnPrice;
    public bool hasQuantityDiscount => SaleRuns && isOnDiscount && !discountOnPrice && category is not (UIProductCategory.ENERGY or UIProductCategory.HEALTH);
    public bool hasNONSalePriceDiscount => isOnDiscount && discountOnPrice;
    public bool isSoftBuy => priceCategory is UIProductCategory.GOLD or UIProductCategory.GEM;

    static long RoundEven(double v) => (long)Math.Round(v, MidpointRounding.ToEven);

    /// <summary>
    /// The price of every unit bought, in 64 bits: the unit count has no bound, so the product can pass what a
    /// 32-bit price holds. Such a price is never affordable (see <see cref="Affordable"/>).
    /// </summary>
    public long GetNetAmountLong()
    {
        long a = hasPriceDiscount ? RoundEven(amount - RoundEven((double)amount * discount * 0.01)) : (long)amount;
        return a * totalProductsPurchased;
    }

    /// <summary>The price of <see cref="totalProductsPurchased"/> units; the sale flag decides, not the argument.</summary>
    public int GetNetAmount(bool onSale) => (int)Math.Clamp(GetNetAmountLong(), int.MinValue, int.MaxValue);

    public float finalAmount => underOffer || (SaleRuns && isOnDiscount) ? GetNetAmountLong() : amount;

    public long GetNetQuantityLong()
    {
        long q = hasQuantityDiscount ? RoundEven((double)quantity * (discount * 0.01 + 1)) : (long)quantity;
        return q * totalProductsPurchased;
    }

    public float netQuantity => underOffer || (SaleRuns && isOnDiscount) ? GetNetQuantityLong() : quantity;

    /// <summary>What one bundle item gives for the units bought.</summary>
    public int GetNetQuantity(UIItem item, bool onSale)
    {
        long q;
        if (isGOWOffer && discountOnPrice) q = RoundEven(gowQuantityBonusFactor * (double)item.quantity);
        else if (onSale && isOnDiscount && !discountOnPrice) q = RoundEven((discount * 0.01 + 1) * item.quantity);
        else q = item.quantity;
        return (int)Math.Clamp(q * totalProductsPurchased, int.MinValue, int.MaxValue);
    }

    public eCurrency GetCurrencyType() => priceCategory switch
    {
        UIProductCategory.NONE => eCurrency.None,
        UIProductCategory.GEM => eCurrency.Gems,
        _ => eCurrency.Gold,
    };

    public string currencyIcon => priceCategory switch { UIProductCategory.GOLD => "coin", UIProductCategory.GEM => "gem", _ => "" };

    // ---- wallet and granting ----

    static bool Affordable(long price) => price is >= 0 and <= int.MaxValue;

    public bool HasBalance(bool onSale)
    {
        if (GameManager.PlayerData?.Wallet is not { } wallet) return false;
        long net = GetNetAmountLong();
        if (!Affordable(net)) return false;
        return priceCategory switch
        {
            UIProductCategory.GOLD => wallet.Gold >= net,
            UIProductCategory.GEM => wallet.Gems >= net,
            _ => false,
        };
    }

    /// <summary>The store's debit: the net amount of every unit, the product's name as the sink.</summary>
    public void ConsumeWallet(bool onSale, WalletUpdateCallback? callback)
    {
        if (priceCategory is not (UIProductCategory.GOLD or UIProductCategory.GEM)) return;
        long net = GetNetAmountLong();
        if (!Affordable(net) || GameManager.PlayerData?.Wallet is not { } wallet)
        {
            callback?.Invoke(false);
            return;
        }
        var currency = priceCategory == UIProductCategory.GEM ? eCurrency.Gems : eCurrency.Gold;
        int units = (int)Math.Clamp(GetNetQuantityLong(), int.MinValue, int.MaxValue);
        wallet.AttemptDebit(currency, (int)net, name, units, callback, true, null, null, ePlayerCharacter.None);
    }

    public int GetCurrencyAmountDelta(bool onSale)
    {
        if (priceCategory != UIProductCategory.GOLD || GameManager.PlayerData?.Wallet is not { } wallet) return 0;
        return (int)Math.Clamp(GetNetAmountLong() - wallet.Gold, int.MinValue, int.MaxValue);
    }

    public int GetConversionCurrencyAmount(bool onSale)
    {
        if (priceCategory != UIProductCategory.GOLD || GameManager.PlayerData?.Wallet is not { } wallet) return 0;
        return (int)Math.Min(int.MaxValue, wallet.GetGemsAmount(GetCurrencyAmountDelta(onSale)));
    }

    public bool HasConvertedBalance(bool onSale)
    {
        if (priceCategory != UIProductCategory.GOLD || GameManager.PlayerData?.Wallet is not { } wallet) return false;
        return wallet.Gems >= GetConversionCurrencyAmount(onSale);
    }

    /// <summary>
    /// Grants the bundle's items (each item's grant id derived from the payment's, when there is one); an ENERGY
    /// product without items gives its quantity as energy.
    /// </summary>
    public void UnLock(bool onSale, string? paymentId = null)
    {
        if (bundleitems.Count > 0)
        {
            for (int n = 0; n < bundleitems.Count; n++)
                bundleitems[n].Unlock(name, GetNetQuantity(bundleitems[n], onSale), paymentId is null ? null : GrantId(paymentId, n));
            return;
        }
        if (category == UIProductCategory.ENERGY) GameManager.PlayerData?.UpdateEnergy(-(int)quantity);
    }

    /// <summary>The grant id of a paid bundle's item: 32 hexadecimal digits derived from the payment's id and the item's place.</summary>
    public static string GrantId(string paymentId, int item) =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(paymentId + "/" + item.ToString(CultureInfo.InvariantCulture))), 0, 16).ToLowerInvariant();

    // ---- availability and timing ----

    public bool isVisible
    {
        get
        {
            try
            {
                int level = GameManager.PlayerData?.Level ?? 0;
                if (!MatchesLevel(level)) return false;
                float spent = GameManager.ProgressionData?.storeActivities.dollarSpent ?? 0f;
                if (dollarlimit > 0) { if (!(spent < dollarlimit)) return false; }
                else if (dollarMinSpend > 0 && !(spent > dollarMinSpend)) return false;
                UpdateOffer(GameManager.TimeInSeconds);
                if (offerEnds >= 1)
                {
                    timelyActive = true;
                    return underOffer;
                }
                return !timelyActive || underOffer;
            }
            catch (Exception e)
            {
                Debug.Log("UIProduct >> isVisible " + name + ": " + e.Message);
                return true;
            }
        }
    }

    bool MatchesLevel(int level)
    {
        bool hasList = forLevels.Length > 0, hasRanges = levelRanges.Length > 0, hasBounds = afterLevel >= 1 || tillLevel >= 1;
        if (!hasList && !hasRanges && !hasBounds) return true;
        if (hasList && forLevels.Split('.').Any(p => int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) && l == level))
            return true;
        if (hasRanges)
            foreach (var part in levelRanges.Split('.'))
            {
                var ends = part.Split('-');
                if (ends.Length < 2) continue;
                if (int.TryParse(ends[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var lo)
                    && int.TryParse(ends[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var hi) && lo <= level && level <= hi)
                    return true;
            }
        if (afterLevel >= 1 && tillLevel >= 1) return afterLevel < level && level <= tillLevel;
        if (afterLevel >= 1) return level > afterLevel;
        if (tillLevel >= 1) return level <= tillLevel;
        return false;
    }

    public void UpdateOffer(long currentTime)
    {
        if (offerStarts < currentTime)
        {
            underOffer = currentTime < offerEnds;
            elapseTime = underOffer ? offerEnds - currentTime : 0;
        }
        else
        {
            underOffer = false;
            elapseTime = 0;
        }
    }

    /// <summary>
    /// Polls the offer state. The first call makes the poll with its callback; whoever polls later, that first
    /// callback is the one called, with the product and the new state, when the state changed since the last poll.
    /// </summary>
    public void OnTimerChange(Action<UIProduct, bool>? callback)
    {
        timerPoller ??= new Poller().Add(this, static p => p.underOffer, null, s => callback?.Invoke(this, s));
        timerPoller.Poll(false);
    }

    public bool hasTimer => elapseTime > 0;
    public long GetElapseTime() => (long)elapseTime;
    public string timeLeftTxt => elapseTime > 0 ? KX_AsyncMultiplayer.FormattedTime((long)elapseTime) : "";

    // ---- texts and look ----

    static string N0(double v) => v.ToString("n0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The name a player reads: the localised text of <see cref="name"/>, or the name itself when the text table has
    /// none. The catalogue's names stay ids, since caps, card records, look-ups and analytics find products by them.
    /// </summary>
    public string displayName => name.Length > 0 && Localization.Exists(name) ? Liveops.LocalizedText.Get(name) : name;

    /// <summary>The button's price text; a product without an in-game price shows the localised "Buy".</summary>
    public string buyLabel => priceCategory == UIProductCategory.NONE && finalAmount <= 0 ? Liveops.LocalizedText.Get("k_BUTTON_BUY") : N0(finalAmount);
    public string saleAmountTxt => amount.ToString(CultureInfo.InvariantCulture);
    public string quantityTxt => "x" + N0(Math.Floor(quantity));
    public string newquantityTxt => "x" + N0(netQuantity);

    public void UpdateTag()
    {
        if (discount > 0)
            tag = string.Format(CultureInfo.InvariantCulture, LocalizedText.Get(discountOnPrice ? "k_LT_DISCOUNT_P" : "k_LT_DISCOUNT_M"), discount);
    }

    public bool hasTag => tag.Length > 0;
    public bool hasDefaultTag => defaultTag.Length > 0 && showTag;
    public bool hasBundles => bundleitems.Count > 1;
    public bool hasCharacter => bundleitems.Any(i => i.rewards?.Any(r => r.Type == eRewardType.CHARACTER) == true);
    public bool hasCurrency => bundleitems.Any(i => i.rewards?.Any(r => r.Type is eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD) == true);

    public string currencyDialogIcon =>
        bundleitems.Any(i => i.rewards?.Any(r => r.Type == eRewardType.CURRENCY_HARD) == true) ? "Gem"
        : bundleitems.Any(i => i.rewards?.Any(r => r.Type == eRewardType.CURRENCY_SOFT) == true) ? "Gold" : "";

    public static string CategoryKey(UIProductCategory c) => c switch
    {
        UIProductCategory.SALE or UIProductCategory.OFFER => "k_LT_OFFERS",
        UIProductCategory.CHEST => "k_LT_CHESTS",
        UIProductCategory.GOLD => "k_LT_GOLD",
        UIProductCategory.GEM => "k_LT_GEMS",
        UIProductCategory.NONE => "",
        _ => "k_LT_ITEM",
    };

    public int GetSortingOrder(string[] categoryList) => Array.IndexOf(categoryList, CategoryKey(category));

    public static float Round(float value, int digits)
    {
        double scale = Math.Pow(10, digits);
        return (float)(Math.Round(value * scale, MidpointRounding.ToEven) / scale);
    }

    /// <summary>
    /// The downloaded icon; the first read starts one download for the product. Only an absolute https address is
    /// fetched (plain http only from this machine, where the stand-in serves), since the address is catalogue data.
    /// </summary>
    public Texture? iconTexture
    {
        get
        {
            if (iconURL.Length == 0) return null;
            if (_iconTexture is null && !_iconRequested && IsFetchable(iconURL))
            {
                _iconRequested = true;
                KXImageUtil.LoadFromUrl(iconURL, t =>
                {
                    if (t is not null) _iconTexture = t;
                });
            }
            return _iconTexture;
        }
    }

    public bool IsIconTextureAvailable => _iconTexture is not null;

    public static bool IsFetchable(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
    }

    public UIProduct thisItem => this;

    public static implicit operator bool(UIProduct? p) => p is not null;

    public override string ToString() => name;
}
