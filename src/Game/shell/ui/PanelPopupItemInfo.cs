/*
 * Shows one product through a tile and two texts that PanelMenuItemObject derives from it. The
 * tile is created on the first Show and kept in _item, so later calls only refill it.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Shell;

/// <summary>A store product's description: its tile (not tappable), its display name as the title and its text.</summary>
public sealed class PanelPopupItemInfo : PopUpBase
{
    public const string Template = "PanelPopupItemInfo";

    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo;
    public GameObject? objItem;
    public PanelMenuItemObject? _item;

    public string Title => header?.labelHeader?.Text ?? "";
    public string Body => labelInfo?.Text ?? "";

    public void Show(UIProduct info)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        if (_item is null && Resources.Load<GameObject>(PanelMenuItemObject.Template) is { } template)
        {
            // The tile hangs under objItem, or under the popup itself when none is bound.
            var go = Instantiate(template, (objItem ?? GameObject).Transform);
            _item = go.GetComponent<PanelMenuItemObject>();
            foreach (var c in go.GetComponents<UICollider>()) c.Enabled = false;
        }
        if (_item is not null)
        {
            _item.InitItem(false);
            _item.EnableItem(info, -1, true, true, null);
        }
        // A title printed narrower than 948 keeps its printed width and a wider one shrinks to
        // 948. Offset 0 makes the header use its own 128 per side.
        header?.SetHeader(PanelMenuItemObject.GetProductDisplayName(info), PanelPopupOk.HeaderMinWidth, 0f);
        if (labelInfo is not null) labelInfo.Text = PanelMenuItemObject.GetDesc(info);
    }
}
