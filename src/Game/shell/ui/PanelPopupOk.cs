/*
 * Holds the texts, button look, tag and callback of the one-button popup. ShowPopup sets them all,
 * while ShowCustomPopup replaces only the header, body and button texts and leaves the tag,
 * callback and look as they were. ShowPopup also returns the button to its normal look, so a
 * caller that wants the warning look must call SetWarning after it.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;

namespace Qorvanguard.Game.Shell;

/// <summary>A message with one button (centre), or the caller's button text; the warning look recolours the button.</summary>
public partial class PanelPopupOk : PopUpBase
{
    /// <summary>
    /// The tag goes back with the answer, so one handler can serve several popups and tell them
    /// apart; other popup classes use this delegate too.
    /// </summary>
    public delegate void PopupCallback(bool accept, string tag);

    public const float HeaderMinWidth = 948f;

    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo;
    public UILabel? labelButton;
    public UISprite? spriteButton;
    public Color colorNormal = new(70, 150, 80);
    public Color colorWarning = new(200, 70, 50);
    /// <summary>The button's gradient, top and bottom alike, in the normal and the warning look.</summary>
    public Color colorNormalGrad = Color.White;
    public Color colorWarningGrad = new(255, 226, 212);
    public string strtag = "";
    public PopupCallback? _callback;

    public bool Warning { get; private set; }

    public string Title => header?.labelHeader?.Text ?? "";
    public string Body => labelInfo?.Text ?? "";
    public string ButtonText => labelButton?.Text ?? "";

    public void ShowPopup(string titleKey, string infoKey, string tag, PopupCallback? callback)
    {
        ShowTexts(header, labelInfo, titleKey, infoKey);
        if (labelButton is not null) labelButton.Text = LocalizedText.Get("k_BUTTON_OK");
        strtag = tag;
        SetWarning(false);
        _callback = callback;
    }

    public void ShowCustomPopup(string titleKey, string infoKey, string okbuttonText)
    {
        ShowTexts(header, labelInfo, titleKey, infoKey);
        if (labelButton is not null) labelButton.Text = okbuttonText;
    }

    public void SetWarning(bool state)
    {
        // Recorded before the null check, so Warning is right even when no button sprite is bound.
        Warning = state;
        if (spriteButton is null) return;
        spriteButton.Color = state ? colorWarning : colorNormal;
        // Both ends get the same colour, so the gradient tints the button evenly.
        spriteButton.GradientTop = spriteButton.GradientBottom = state ? colorWarningGrad : colorNormalGrad;
    }

    public void AnimateBodyText(string text)
    {
        if (labelInfo is not null) labelInfo.Text = text;
    }

    public void HideButton() => spriteButton?.GameObject.SetActive(false);
}
