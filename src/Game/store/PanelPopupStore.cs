using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Store;

/// <summary>The offer confirmation: the offer's header, its items and price; buying is the centre button.</summary>
public sealed partial class PanelPopupStore : PopUpBase
{
    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo, labelPrice, labelOldPrice, labelTag, labelTimer;
    public UISprite? spritePrice;
    public UIGrid? tableItems;
    public GameObject? objOldPrice, objTag, objTimer, buttonBuy;

    public UIProduct? product;

    public string Title => header?.labelHeader?.Text ?? "";
    public string PriceText => labelPrice?.Text ?? "";

    public void ShowPopup(string titleKey, string infoKey, string extraInfo)
    {
        ShowTexts(header, labelInfo, titleKey, infoKey);
    }

    public void InitializeItems(UIProduct _product) => product = _product;
}
