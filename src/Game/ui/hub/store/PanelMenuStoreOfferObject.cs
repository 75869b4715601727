using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>An OFFER product's tile: the base tile and one row per item of the offer; its buy button is always live.</summary>
public sealed class PanelMenuStoreOfferObject : PanelMenuStoreObject
{
    /// <summary>The tile's own, narrower rows (the offer popup's wide rows would not be readable at tile size).</summary>
    public const string ItemTemplate = "Prefabs/UI/Menu/PanelMenuStoreOfferTileItem";

    public UILabel? labelDesc;
    public UIGrid? gridItems;
    public UIScrollView? _scrollHorizontal, _scrollVertical;
    public List<PanelMenuStoreOfferItemObject> items = [];

    public override bool IsOffer => true;

    public override void EnableProduct(UIProduct prod, bool canBuyProduct)
    {
        base.EnableProduct(prod, true);
        if (gridItems is not null)
        {
            items = UIGridExtension.PopulateChilds<PanelMenuStoreOfferItemObject>(gridItems, ItemTemplate, prod.bundleitems.Count, (i, row) =>
            {
                row.GameObject.Name = "OfferItem_" + i.ToString(CultureInfo.InvariantCulture);
                row.item = prod.bundleitems[i];
                row.EnableItem(row.item.category, row.item.name, row.item.quantity, false, _scrollHorizontal, _scrollVertical);
            });
            gridItems.Reposition();
        }
        if (labelDesc is not null)
        {
            var text = LocalizedText.Get(prod.description);
            labelDesc.Text = string.IsNullOrEmpty(text) ? prod.description : text;
        }
    }
}

/// <summary>A titled group of store tiles.</summary>
public sealed class PanelMenuStoreObjectGroup : GameBehaviour
{
    public UILabel? labelGroupName;
    public UIGrid? tableObjects;
    public UISprite? spriteSeparator;
}

/// <summary>One store tab's page: its scrolling table of groups and every tile it holds, in creation order.</summary>
public sealed class PanelMenuTab : GameBehaviour
{
    public string title = "";
    public UIPanel? panel;
    public GameObject? table;
    public UIScrollView? scrollview;
    public List<PanelMenuStoreObject> storeObjects = [];
    public UILabel? labelGroupName;
    public UIScrollBar? scrollBar;
    public GameObject? widgetOfferMessage;
    public float scrollBarValue;

    /// <summary>Tiles created on this page so far (a kept page creates none).</summary>
    public int TilesCreated { get; set; }

    /// <summary>After the delay, the bar (and so the page) goes to that value; the page's rows are laid out by then.</summary>
    public IEnumerator DelayedScrollToValue(float value, float delay)
    {
        yield return WaitSeconds.For(delay);
        scrollBarValue = value;
        if (scrollBar is not null) scrollBar.Value = value;
        else if (scrollview is not null) scrollview.ScrollValue = value;
    }
}

/// <summary>The references of a horizontally scrolled chest strip: its bar, drag area and holder.</summary>
public sealed class PanelMenuTabObject : GameBehaviour
{
    public UIScrollBar? scrollChests;
    public UICollider? dragChests;
    public GameObject? objChests;
}
