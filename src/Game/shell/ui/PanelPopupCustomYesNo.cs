using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A yes/no question with the caller's button texts: the button labelled with the yes text reports Right, the one
/// labelled with the no text Left. Openers rely on it (the quit question passes "no" as its yes text and quits on Left).
/// </summary>
public class PanelPopupCustomYesNo : PopUpBase
{
    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo;
    public UILabel? labelYesbutton;
    public UILabel? labelNobutton;
    public UISprite? spriteButtonYes;
    public UISprite? spriteButtonNo;
    public string strtag = "";
    public PanelPopupOk.PopupCallback? _callback;

    public string Title => header?.labelHeader?.Text ?? "";
    public string Body => labelInfo?.Text ?? "";

    public void ShowPopup(string titleKey, string infoKey, string yesBtn, string noBtn, string tag, PanelPopupOk.PopupCallback? callback,
        string spriteNameYes = "", string spriteNameNo = "")
    {
        ShowTexts(header, labelInfo, titleKey, infoKey);
        strtag = tag;
        _callback = callback;
        if (labelYesbutton is not null) labelYesbutton.Text = yesBtn;
        if (labelNobutton is not null) labelNobutton.Text = noBtn;
        if (spriteButtonYes is not null && spriteNameYes.Length > 0) spriteButtonYes.SpriteName = spriteNameYes;
        if (spriteButtonNo is not null && spriteNameNo.Length > 0) spriteButtonNo.SpriteName = spriteNameNo;
    }
}
