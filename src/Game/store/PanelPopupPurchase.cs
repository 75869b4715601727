using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Store;

/// <summary>
/// The purchase question. The header's energy refill uses its advertisement form: watch a video (centre) or pay the
/// price (left), with the time until the next free unit counting down under the caption.
/// </summary>
public sealed class PanelPopupPurchase : PopUpBase
{
    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo;
    public UILabel? labelPrice;
    public UILabel? labelTime;
    public GameObject? objAd;
    public GameObject? objPay, objOk;
    public UISprite? spriteIcon;
    public UILabel? labelQuantity;
    /// <summary>The caption before the countdown.</summary>
    public string timePreset = "";

    public eCurrency currency = eCurrency.None;
    public int amount;
    public string strtag = "";
    double secondsLeft;

    string info = "";

    /// <summary>The offer's text as given (with its colour codes; the label draws it plain).</summary>
    public string Body => info;
    public string PriceText => labelPrice?.Text ?? "";
    public string TimeText => labelTime?.Text ?? "";

    public void ShowPopupWithAdOption(string title, string text, eCurrency currency, int amount, double secondsToNextUnit, string? tag)
    {
        info = text;
        ShowTexts(header, labelInfo, title, DropDownNotification.PlainText(text));
        this.currency = currency;
        this.amount = amount;
        strtag = tag ?? "";
        secondsLeft = Math.Max(0, secondsToNextUnit);
        objAd?.SetActive(true);
        objPay?.SetActive(true);
        objOk?.SetActive(false);
        spriteIcon?.GameObject.SetActive(false);
        labelQuantity?.GameObject.SetActive(false);
        if (labelPrice is not null) labelPrice.Text = amount.ToString(CultureInfo.InvariantCulture);
        ShowTime();
    }

    /// <summary>The plain question: pay the price (left) or not; no video and no countdown.</summary>
    public void ShowPopup(string title, string text, eCurrency currency, int amount, string? tag)
    {
        ShowPopupWithAdOption(title, text, currency, amount, 0, tag);
        objAd?.SetActive(false);
        if (labelTime is not null) labelTime.Text = "";
    }

    public Rewards.eRewardType RewardType { get; private set; }
    public UIProductCategory Category { get; private set; }
    public int Quantity { get; private set; }
    public UIProduct? Product { get; private set; }
    /// <summary>Shown to inform only: no price, no video, one button that closes it.</summary>
    public bool InfoMode { get; private set; }
    public string QuantityText => labelQuantity?.Text ?? "";

    /// <summary>
    /// An item or reward: its title, picture (the reward type's icon when none is named), quantity text and
    /// description. Without a currency and price it is information only, answered by its one button; with them
    /// it asks for the price (and offers the video when the item is for an advertisement).
    /// </summary>
    public void ShowPopup(string info, string extraInfo, Rewards.eRewardType rewardType, UIProductCategory category, string titleKey, string icon,
        string displayQuantity, int quantity, eCurrency currency, string amount, bool forAd, string tag, UIProduct? product)
    {
        RewardType = rewardType;
        Category = category;
        Quantity = quantity;
        Product = product;
        strtag = tag ?? "";
        this.currency = currency;
        this.amount = int.TryParse(amount, NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) ? a : 0;
        InfoMode = currency == eCurrency.None || string.IsNullOrEmpty(amount);
        string body = info ?? "";
        if (!string.IsNullOrEmpty(extraInfo)) body += "\n" + extraInfo;
        this.info = body;
        ShowTexts(header, labelInfo, Liveops.LocalizedText.Get(titleKey), DropDownNotification.PlainText(body));
        if (spriteIcon is not null)
        {
            spriteIcon.GameObject.SetActive(true);
            Ui.Rewards.RewardLooks.Show(spriteIcon, string.IsNullOrEmpty(icon) ? Ui.Rewards.RewardLooks.GetRewardSpriteName(rewardType) : icon);
        }
        labelQuantity?.GameObject.SetActive(displayQuantity.Length > 0);
        if (labelQuantity is not null) labelQuantity.Text = displayQuantity;
        secondsLeft = 0;
        if (labelTime is not null) labelTime.Text = "";
        objOk?.SetActive(InfoMode);
        objPay?.SetActive(!InfoMode);
        objAd?.SetActive(!InfoMode && forAd);
        if (!InfoMode && labelPrice is not null) labelPrice.Text = amount;
    }

    // Its own copy of the wait: the header's shared countdown keeps its single owner.
    protected override void Update()
    {
        if (secondsLeft <= 0) return;
        secondsLeft = Math.Max(0, secondsLeft - Time.UnscaledDeltaTime);
        ShowTime();
    }

    void ShowTime()
    {
        if (labelTime is not null) labelTime.Text = timePreset + Ui.Hub.EnergyCountdown.Text(secondsLeft);
    }
}
