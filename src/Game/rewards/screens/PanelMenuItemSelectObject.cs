using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Store;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// A kit selector: the kit's tile and name, the number held and the limit, an amount chooser and the use, buy and
/// free buttons, which raise their owner popup's events. One kit is priced from the catalogue (gold, else gems).
/// </summary>
public sealed class PanelMenuItemSelectObject : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuItemSelectObject";
    public const int FallbackPrice = 999, NoItemPrice = 5;
    static readonly Color Green = new(0, 255, 0);

    public UIWidget? spriteSelected, widgetAmountSubtract, widgetAmountAdd, buttonUse, buttonBuy, buttonFree, buttonPurchase;
    public UILabel? labelPurchase;
    public UISprite? spritePurchase;
    /// <summary>A row of the energy or heal and revive popup: those popups carry its purchases out themselves.</summary>
    public bool ownedByPopup;
    public GameObject? objItem, objOwned, objAmount;
    public UILabel? labelOwned, labelMax, labelAmount, labelBuy, labelTitle;
    public UISprite? spriteBuy;
    public int owned, addMax, amount, amountMax;
    int _index;
    PanelMenuItemObject? _item;
    UIProduct? _info;
    Currency _cost = new();
    bool _forceBuyOption, _tutorialActive;

    public int Index => _index;
    public int Amount => amount;
    public PanelMenuItemObject? Item => _item;
    public UIProduct? Info => _info;
    public Currency Cost => _cost;
    public bool TutorialActive { get => _tutorialActive; set => _tutorialActive = value; }

    public void InitItem(int index, PanelMenuItemObject? tile)
    {
        _item = tile;
        _index = index;
        tile?.InitItem(true);
        InitEffects();
    }

    public const string TemplateHeal = "Prefabs/VFX/Menu/P_Heal", TemplateRevive = "Prefabs/VFX/Menu/P_Revive";
    public const float EffectTime = 0.5f;

    UIWidget? _effectHeal, _effectRevive;

    /// <summary>The heal and revive bursts, under the selector and hidden until a use plays one; a missing template leaves its burst out.</summary>
    void InitEffects()
    {
        _effectHeal ??= Effect(TemplateHeal);
        _effectRevive ??= Effect(TemplateRevive);
    }

    UIWidget? Effect(string path)
    {
        if (Resources.Load<GameObject>(path) is not { } template) return null;
        var go = Instantiate(template, Transform);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        go.Layer = GameObject.Layer;
        go.SetActive(false);
        return go.GetComponent<UIWidget>();
    }

    /// <summary>The burst of the last use, while it plays; none otherwise.</summary>
    public UIWidget? PlayingEffect => _effectHeal is { GameObject.ActiveSelf: true } ? _effectHeal : _effectRevive is { GameObject.ActiveSelf: true } ? _effectRevive : null;

    /// <summary>The price of one kit: "Price1" in gold when set, else "Price2" in gems, else 999 gold; no catalogue item, 5 gold.</summary>
    public static Currency PriceOf(UIProduct p)
    {
        if (p.item is not { } item)
        {
            EngineLog.Warning("PanelMenuItemSelectObject >> " + p.name + " has no catalogue item: priced at " + NoItemPrice + " gold");
            return new Currency(eCurrency.Gold, NoItemPrice);
        }
        if (item.Price1 >= 1) return new Currency(eCurrency.Gold, item.Price1);
        if (item.Price2 >= 1) return new Currency(eCurrency.Gems, item.Price2);
        EngineLog.Warning("PanelMenuItemSelectObject >> " + p.name + " has no price: priced at " + FallbackPrice + " gold");
        return new Currency(eCurrency.Gold, FallbackPrice);
    }

    /// <summary>The most the add button reaches: the room under the limit with a forced buy; else the limit when none is held, 1 revive, or all held.</summary>
    public static int AddMax(UIProduct p, int owned, bool forceBuyOption) =>
        forceBuyOption ? p.maxlimit - owned : owned < 1 ? p.maxlimit : p.type == UIProduct.eType.REVIVE ? 1 : owned;

    public void EnableItem(UIProduct product, int held, bool singleOwnedItemHandling, bool forceBuyOption)
    {
        _info = product;
        _forceBuyOption = forceBuyOption;
        owned = held;
        addMax = AddMax(product, held, forceBuyOption);
        _item?.EnableItem(product, -1, false, false, null);
        Qorvanguard.Game.Ui.Squad.SquadLooks.SetMarked(labelTitle, PanelMenuItemObject.GetProductDisplayName(product));
        _cost = PriceOf(product);
        if (spriteBuy is not null) spriteBuy.SpriteName = _cost.Type == eCurrency.Gems ? "Gem" : "Gold";
        amountMax = product.maxlimit;
        Show(buttonPurchase, false);
        if (product.category is UIProductCategory.GOLD or UIProductCategory.GEM)
        {
            // A currency pack offered among the kits: one buy button for the pack itself.
            SetAmount(0);
            Show(objOwned, false);
            Show(objAmount, false);
            Show(buttonBuy, false);
            Show(buttonUse, false);
            Show(buttonFree, false);
            Show(buttonPurchase, true);
            if (labelPurchase is not null) labelPurchase.Text = product.buyLabel;
            if (spritePurchase is not null) spritePurchase.SpriteName = product.priceCategory == UIProductCategory.GOLD ? "Gold" : "Gem";
        }
        else if (forceBuyOption)
        {
            SetAmount(0);
            Show(buttonFree, false);
            Show(objOwned, true);
            SetOwned(held);
        }
        else
        {
            SetAmount(held == 1 && singleOwnedItemHandling ? 1 : 0);
            if (product.adplacement.Length == 0)
            {
                Show(buttonFree, false);
                Show(objOwned, true);
                SetOwned(held);
            }
            else
            {
                Show(objOwned, false);
                Show(objAmount, false);
                Show(buttonBuy, false);
                Show(buttonUse, false);
                Show(buttonFree, true);
                if (buttonFree is not null) buttonFree.Alpha = held < 1 && KXAdSupportManager.IsVideoAvailable(product.adplacement) ? 1f : 0.25f;
            }
        }
        GameObject.SetActive(true);
    }

    static void Show(Component? c, bool on)
    {
        if (c is not null && c.GameObject.ActiveSelf != on) c.GameObject.SetActive(on);
    }

    static void Show(GameObject? g, bool on)
    {
        if (g is not null && g.ActiveSelf != on) g.SetActive(on);
    }

    void SetOwned(int held)
    {
        if (labelOwned is not null) labelOwned.Text = held.ToString(CultureInfo.InvariantCulture);
        if (labelMax is not null) labelMax.Text = string.Format(CultureInfo.InvariantCulture, "/ {0}", amountMax);
        if (held < 1)
        {
            if (labelOwned is not null && labelMax is not null) { labelOwned.Color = labelMax.Color; labelOwned.FontSize = labelMax.FontSize; }
            Show(objAmount, true);
            Show(buttonBuy, true);
            Show(buttonUse, false);
        }
        else
        {
            if (labelOwned is not null)
            {
                labelOwned.Color = Green;
                labelOwned.FontSize = _forceBuyOption && labelMax is not null ? labelMax.FontSize : 38f;
            }
            Show(objAmount, true);
            Show(buttonUse, !_forceBuyOption);
            Show(buttonBuy, _forceBuyOption);
        }
    }

    public void DisableItem()
    {
        _item?.DisableItem();
        GameObject.SetActive(false);
    }

    /// <summary>The chosen amount and its looks; the buttons keep it within 0 and the add limit.</summary>
    public void SetAmount(int a)
    {
        amount = a;
        if (labelAmount is not null) labelAmount.Text = a.ToString(CultureInfo.InvariantCulture);
        if (widgetAmountSubtract is not null) widgetAmountSubtract.Alpha = a < 1 ? 0.25f : 1f;
        if (widgetAmountAdd is not null) widgetAmountAdd.Alpha = a < addMax ? 1f : 0.25f;
        if (labelBuy is not null) labelBuy.Text = (a < 1 ? _cost.Amount : a * _cost.Amount).ToString(CultureInfo.InvariantCulture);
        if (spriteSelected is not null) TweenAlpha.Begin(spriteSelected.GameObject, 0.125f, a >= 1 ? 1f : 0f);
        if (buttonBuy is not null) buttonBuy.Alpha = a < 1 ? 0.25f : 1f;
        if (buttonUse is not null && _info is not null) buttonUse.Alpha = a < 1 ? 0.25f : 1f;
    }

    /// <summary>Chooses one kit, reporting amount 0 to the popups.</summary>
    public void HighLightItem()
    {
        SetAmount(1);
        KitPopupEvents.AmountChanged(this, 0);
    }

    public void OnButton_Subtract()
    {
        if (_tutorialActive || amount < 1) return;
        SetAmount(amount - 1);
        KitPopupEvents.AmountChanged(this, amount);
    }

    public void OnButton_Add()
    {
        if (_tutorialActive || amount >= addMax) return;
        SetAmount(amount + 1);
        KitPopupEvents.AmountChanged(this, amount);
    }

    public void OnButton_Use()
    {
        if (amount <= 0) return;
        KitPopupEvents.Use(this, amount);
        EffectProduct();
    }

    /// <summary>Buy: a press with no kit chosen buys nothing.</summary>
    public void OnButton_Buy()
    {
        if (_tutorialActive || amount < 1) return;
        KitPopupEvents.Buy(this, amount, _cost);
    }

    /// <summary>The currency pack's own buy button.</summary>
    public void OnButton_Purchase()
    {
        if (_tutorialActive || _info is null) return;
        KitPopupEvents.Purchase(_info);
    }

    public void OnButton_Free()
    {
        if (_tutorialActive || _info is null) return;
        HighLightItem();
        _info.Buy(error =>
        {
            if (error.Length == 0)
            {
                KXA.OnScreen(KXA.eScreenNames.Watch_Ads);
                KitPopupEvents.WatchedAd(this);
            }
            else EngineLog.Warning("Failure to display ad");
        });
    }

    /// <summary>The heal burst for a heal or energy kit, the revive burst for a revive kit: it swells from under the kit and fades.</summary>
    public void EffectProduct()
    {
        var effect = _info?.type switch
        {
            UIProduct.eType.HEAL or UIProduct.eType.ENERGY => _effectHeal, UIProduct.eType.REVIVE => _effectRevive, _ => null,
        };
        if (effect is null) return;
        var go = effect.GameObject;
        go.Transform.LocalScale = new System.Numerics.Vector3(0.4f, 0.4f, 1f);
        go.SetActive(true);
        effect.Alpha = 1f;
        TweenScale.Begin(go, EffectTime, new System.Numerics.Vector3(1.6f, 1.6f, 1f)).Ease = Ease.EaseOut;
        TweenAlpha.Begin(go, EffectTime, 0f);
    }
}
