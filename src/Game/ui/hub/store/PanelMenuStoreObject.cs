using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Ui.Fight;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// One product's tile: name, quantity (and the sale quantity), icon, sale tag, price (gold, gems, the video or the
/// price label), the price before a discount, the offer's countdown and the buy button, which hands the product
/// and the tile's index to the store screen.
/// </summary>
public class PanelMenuStoreObject : GameBehaviour
{
    public const string EffectPrefix = "Prefabs/VFX/Menu/";

    public UISprite? textureIcon, spriteCost, spriteBuy;
    /// <summary>The plain tile's background picture, from its product's first item.</summary>
    public UITexture? textureBkg;
    /// <summary>The frame around the price; a price in gold or gems shows it white.</summary>
    public UIWidget? textureFrame;
    public UILabel? labelName, labelDescription, labelQuantity, labelQuantitySale, labelSaleTag, labelCost, labelCostSale, labelBuy, labelSpace, labelTimer;
    public GameObject? objQuantitySale, objSaleTag, objCost, objCostSale, objGOWTag, objTimer;
    public UICollider? colliderBuyButton;
    /// <summary>The downloaded icon, drawn in the icon's place when the product has one.</summary>
    public UITexture? texturePicture;

    protected int _index = -1;
    protected UIProduct? _product;
    /// <summary>How often the purchase effect played (the screen's tests read it).</summary>
    public int EffectsPlayed { get; private set; }
    /// <summary>Countdown wakes so far.</summary>
    public int TimerWakes { get; private set; }

    public UIProduct? Product => _product;
    public int Index => _index;
    public virtual bool IsOffer => false;
    public virtual bool IsChest => false;
    public string NameText => labelName?.Text ?? "";
    public string QuantityText => labelQuantity?.Text ?? "";
    public string CostText => labelCost?.Text ?? "";
    public string TagText => objSaleTag is { ActiveSelf: true } ? labelSaleTag?.Text ?? "" : "";
    public string TimerText => objTimer is { ActiveSelf: true } ? labelTimer?.Text ?? "" : "";
    public bool OldPriceShown => objCostSale is { ActiveSelf: true };

    public const string EffectClaim = "P_StoreCardClaim", EffectOfferClaim = "P_StoreCardOfferClaim";

    UIWidget? _effectPurchase;

    /// <summary>The purchase effect made for the tile, hidden until a purchase plays it; none while its template is missing.</summary>
    public UIWidget? PurchaseEffect => _effectPurchase;

    public void InitProduct(int index)
    {
        _index = index;
        // Offers and chests burst with their own effect; it sits over the tile's background, under its contents.
        _effectPurchase ??= UiBurst.Load(this, IsOffer || IsChest ? EffectOfferClaim : EffectClaim);
        if (_effectPurchase is not null && Transform.ChildCount > 1) _effectPurchase.Transform.SiblingIndex = 1;
        DisableProduct();
    }

    public virtual void EnableProduct(UIProduct prod, bool canBuyProduct)
    {
        StopRoutine(nameof(DelayedUpdate));
        _product = prod;
        prod.UpdateOffer(GameManager.TimeInSeconds);
        if (labelName is not null)
        {
            labelName.Text = prod.displayName;
            labelName.Color = Color.White;
        }
        if (labelCost is not null) labelCost.Color = Color.White;
        if (labelDescription is not null) labelDescription.Text = prod.description;
        ShowQuantity(prod);
        ShowIcon(prod);
        ShowTag(prod);
        if (prod.adplacement.Length > 0) SetADCost();
        else if (prod.priceCategory is UIProductCategory.GOLD or UIProductCategory.GEM) SetCost(prod.priceCategory, prod.finalAmount, false);
        else if (UIStoreController.NotSoldHere(prod)) SetCost(LocalizedText.Get("k_STORE_NOT_SOLD"));
        else SetCost(prod.buyLabel);
        bool old = prod.hasPriceDiscount || (prod.hasNONSalePriceDiscount && UIStoreController.isOnSale);
        objCostSale?.SetActive(old);
        if (old && labelCostSale is not null) labelCostSale.Text = prod.saleAmountTxt;
        if (!IsOffer && !IsChest && textureBkg is not null) textureBkg.MainTexture = GetBackground(prod);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        if (spriteBuy is not null && colliderBuyButton is not null)
        {
            spriteBuy.Alpha = canBuyProduct ? 1f : 0.5f;
            colliderBuyButton.Enabled = canBuyProduct;
        }
        objTimer?.SetActive(false);
        if (prod.hasTimer)
        {
            if (IsActiveAndEnabled)
            {
                // Becoming active above may have started it already: one countdown per tile.
                StopRoutine(nameof(DelayedUpdate));
                StartRoutine(nameof(DelayedUpdate));
            }
            else if (labelTimer is not null) labelTimer.Text = prod.timeLeftTxt;
            objTimer?.SetActive(true);
        }
        objGOWTag?.SetActive(prod.isGOWOffer);
        WaitForPicture();
    }

    void ShowQuantity(UIProduct prod)
    {
        if (labelQuantity is null) return;
        labelQuantity.Text = prod.quantityTxt;
        if (prod.category is UIProductCategory.ENERGY or UIProductCategory.HEALTH)
            foreach (var item in prod.bundleitems)
                labelQuantity.Text = item.rewardType == eRewardType.REVIVE ? "+100%" : "+" + UIStoreController.GetDisplayQuantity(item.rewardType);
        if (prod.hasQuantityDiscount)
        {
            if (labelQuantitySale is not null) labelQuantitySale.Text = prod.newquantityTxt;
            objQuantitySale?.SetActive(true);
            labelQuantity.Alpha = 0.5f;
        }
        else
        {
            objQuantitySale?.SetActive(false);
            labelQuantity.Alpha = 1f;
        }
    }

    void ShowIcon(UIProduct prod)
    {
        StopRoutine(nameof(DelayedPicture));
        ShowPicture(null);
        if (textureIcon is null || (prod.icon.Length == 0 && prod.iconURL.Length == 0)) return;
        RewardLooks.Show(textureIcon, StoreArt.IconSprite(prod));
        if (texturePicture is null) return;
        // The downloaded picture takes the store art's place once it is there; until then an offer shows its own
        // picture and any other product its store picture, at that picture's size; the atlas art stands in for a
        // name without one.
        if (prod.iconURL.Length > 0 && prod.iconTexture is { } picture) ShowPicture(picture);
        else if (OwnPicture(prod) is { } own)
        {
            ShowPicture(own);
            if (prod.category != UIProductCategory.OFFER)
            {
                texturePicture.Width = own.Width;
                texturePicture.Height = own.Height;
            }
        }
    }

    /// <summary>The product's own picture by its icon name: an offer's card picture, any other product's store picture.</summary>
    static Texture? OwnPicture(UIProduct prod) =>
        prod.category == UIProductCategory.OFFER ? StoreArt.CardPicture(prod.icon) : StoreArt.StorePicture(prod.icon);

    /// <summary>Looks for the product's downloaded icon while it is still on its way (the tile must be active).</summary>
    void WaitForPicture()
    {
        if (_product is not { iconURL.Length: > 0 } prod || texturePicture is null || !IsActiveAndEnabled) return;
        if (PictureShown && texturePicture.MainTexture != OwnPicture(prod)) return;
        if (prod.iconTexture is { } picture) ShowPicture(picture);
        else if (UIProduct.IsFetchable(prod.iconURL))
        {
            StopRoutine(nameof(DelayedPicture));
            StartRoutine(nameof(DelayedPicture));
        }
    }

    void ShowPicture(Texture? picture)
    {
        if (texturePicture is null) return;
        texturePicture.MainTexture = picture;
        texturePicture.GameObject.SetActive(picture is not null);
        textureIcon?.GameObject.SetActive(picture is null);
    }

    /// <summary>How many half-second looks a tile takes for an icon still downloading.</summary>
    public const int PictureTries = 60;

    IEnumerator DelayedPicture()
    {
        var prod = _product;
        for (int i = 0; i < PictureTries && prod is not null && ReferenceEquals(prod, _product); i++)
        {
            yield return WaitRealSeconds.For(0.5f);
            if (!ReferenceEquals(prod, _product)) yield break;
            if (prod.iconTexture is { } picture)
            {
                ShowPicture(picture);
                yield break;
            }
        }
    }

    /// <summary>Whether the tile shows its product's downloaded icon.</summary>
    public bool PictureShown => texturePicture is { MainTexture: not null } t && t.GameObject.ActiveSelf;

    void ShowTag(UIProduct prod)
    {
        string text = "";
        if (prod.hasDefaultTag) text = prod.defaultTag;
        else if (prod.hasTag && ((prod.hasQuantityDiscount && prod.category is UIProductCategory.GOLD or UIProductCategory.GEM) || prod.hasPriceDiscount)) text = prod.tag;
        objSaleTag?.SetActive(text.Length > 0);
        if (labelSaleTag is not null) labelSaleTag.Text = PopUpBase.Shown(text);
    }

    public void SetCost(string amt)
    {
        spriteCost?.GameObject.SetActive(false);
        if (labelCost is not null)
        {
            labelCost.Text = amt;
            labelCost.Transform.LocalPosition = Vector3.Zero;
        }
    }

    public void SetCost(UIProductCategory type, float amt, bool forVideo)
    {
        if (labelCost is not null)
            labelCost.Text = forVideo ? LocalizedText.Get("k_BUTTON_WATCH") : Math.Floor(amt).ToString("n0", CultureInfo.InvariantCulture);
        if (spriteCost is not null)
        {
            spriteCost.GameObject.SetActive(true);
            RewardLooks.Show(spriteCost, type == UIProductCategory.GOLD ? "Gold" : "Gem");
        }
        if (textureFrame is not null) textureFrame.Color = Color.White;
        Centre(20f);
    }

    public void SetADCost()
    {
        if (labelCost is not null) labelCost.Text = LocalizedText.Get("k_BUTTON_WATCH");
        if (spriteCost is not null)
        {
            spriteCost.GameObject.SetActive(true);
            RewardLooks.Show(spriteCost, "Camera");
        }
        Centre(20f, iconFirst: false);
        labelBuy?.GameObject.SetActive(false);
        labelSpace?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Icon and price text centred together with a gap: the currency icon before its amount, the video's "Watch"
    /// before its camera.
    /// </summary>
    void Centre(float gap, bool iconFirst = true)
    {
        if (labelCost is null || spriteCost is null) return;
        var parent = spriteCost.Transform.Parent;
        float w = spriteCost.Width * (parent?.LocalScale.X ?? 1f);
        float lw = labelCost.PrintedSize.X;
        float h = (w + gap + lw) * 0.5f;
        float label = iconFirst ? lw * 0.5f - h + w + gap : lw * 0.5f - h;
        float icon = iconFirst ? -h + w * 0.5f : h - w * 0.5f;
        labelCost.Transform.LocalPosition = new Vector3(label, 0, 0);
        if (parent is not null && !ReferenceEquals(parent, labelCost.Transform.Parent)) parent.LocalPosition = new Vector3(icon, 0, 0);
        else spriteCost.Transform.LocalPosition = new Vector3(icon, 0, 0);
    }

    public const string MaterialRoot = StoreArt.StorePictures, FallbackBackground = "chestPlatinumBkg";

    /// <summary>The plain tile's background: its product's first item's picture name + "Bkg", the platinum one without items.</summary>
    public static Texture? GetBackground(UIProduct product) => GetMaterial(BackgroundName(product), true);

    public static string BackgroundName(UIProduct product) =>
        product.bundleitems.Count > 0 ? product.bundleitems[0].imagePath + "Bkg" : FallbackBackground;

    /// <summary>A store picture by name; a missing one falls back to the platinum chest's (its background, or the chest).</summary>
    public static Texture? GetMaterial(string path, bool bkg) =>
        Resources.Load<Texture>(MaterialRoot + path) ?? Resources.Load<Texture>(MaterialRoot + (bkg ? FallbackBackground : StoreArt.Fallback));

    public static Color GetLabelColor(UIProduct product) => Color.White;

    protected override void OnEnable()
    {
        if (_product is { hasTimer: true })
        {
            StopRoutine(nameof(DelayedUpdate));
            StartRoutine(nameof(DelayedUpdate));
        }
        WaitForPicture();
    }

    public void DisableProduct()
    {
        StopAllRoutines();
        _product = null;
        GameObject.SetActive(false);
    }

    public void EffectProduct()
    {
        EffectsPlayed++;
        UiBurst.Play(_effectPurchase, Transform.Position);
    }

    IEnumerator DelayedUpdate()
    {
        var wait = WaitSeconds.For(0.9f);
        while (true)
        {
            TimerWakes++;
            if (_product is { } p)
            {
                p.UpdateOffer(GameManager.TimeInSeconds);
                if (labelTimer is not null) labelTimer.Text = p.timeLeftTxt;
            }
            yield return wait;
        }
    }

    public virtual void OnButton_Select()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (_product is { } p) PanelMenuStore.RaiseAttemptPurchase(p, _index);
    }
}
