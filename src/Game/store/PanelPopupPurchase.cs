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
