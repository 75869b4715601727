using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Ui.Rewards;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The donations that came in for one of the player's card requests while away: the requested card, a row per
/// member who donated with the quantity (at least four rows, the empty ones dimmed) and the cards received.
/// </summary>
public sealed class PanelPopupDonationHistory : PopUpBase
{
    public delegate void PopupCallback(bool accept, string tag);

    public const string Template = "PanelPopupDonationHistory";
    public const string PopupTag = "DonationHistory";
    public const int MinRows = 4;
    const string CardTemplate = "Prefabs/UI/Menu/PanelMenuSquadObject";

    public PanelMenuHeaderObject? header;
    public UIGrid? grid;
    public UIScrollView? scroll;
    public PanelMenuSquadObject? card;
    /// <summary>Where the card is made when the template carries none.</summary>
    public GameObject? cardAnchor;
    public UILabel? cardsReceived;
    public GameObject? senderTemplate;
    public PopupCallback? _callback;

    /// <summary>Opens the popup for the request; none for a missing request or one without item.</summary>
    public static PanelPopupDonationHistory? CreatePopup(DonationRequest? itemRequest)
    {
        if (itemRequest?.itemName is null) return null;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupDonationHistory>(Template, PopupTag);
        popup?.Show(itemRequest);
        return popup;
    }

    /// <summary>The card name inside an inventory item's name: its second and third parts joined by "_", or the second alone.</summary>
    public static string GetQORCardName(string? itemName)
    {
        var parts = (itemName ?? "").Split('_');
        if (parts.Length >= 3) return parts[1] + "_" + parts[2];
        return parts.Length == 2 ? parts[1] : "";
    }

    /// <summary>The character an item name carries, by member name in any letter case; none when it names no character.</summary>
    public static ePlayerCharacter CharacterOf(string? itemName)
    {
        string card = GetQORCardName(itemName);
        foreach (var id in Enum.GetValues<ePlayerCharacter>())
            if (PlayerCharacterDataList.GetCharacterIDValid(id) && string.Equals(Rules.EnumNames<ePlayerCharacter>.Name(id), card, StringComparison.OrdinalIgnoreCase))
                return id;
        return ePlayerCharacter.None;
    }

    public void Show(DonationRequest? itemRequest)
    {
        if (itemRequest?.itemName is null) return;
        var who = CharacterOf(itemRequest.itemName);
        if (who != ePlayerCharacter.None)
        {
            if (card is null && cardAnchor is not null && Resources.Load<GameObject>(CardTemplate) is { } t)
                card = Instantiate(t, cardAnchor.Transform).GetComponent<PanelMenuSquadObject>();
            card?.InitSquad((int)who, true, false);
        }
        scroll?.ResetPosition();
        if (grid is not null)
        {
            for (int i = grid.Transform.ChildCount - 1; i >= 0; i--)
            {
                var child = grid.Transform.GetChild(i).GameObject;
                if (child != senderTemplate) DestroyNow(child);
            }
            int rows = 0;
            foreach (var (name, quantity) in itemRequest.senders) { AddRow(name, quantity.ToString(CultureInfo.InvariantCulture), 1f); rows++; }
            for (; rows < MinRows; rows++) AddRow("", "", 0.5f);
            grid.Reposition();
        }
        scroll?.ResetPosition();
        if (cardsReceived is not null) cardsReceived.Text = "+" + itemRequest.itemsReceived.ToString(CultureInfo.InvariantCulture);
        GameObject.SetActive(true);
    }

    void AddRow(string name, string quantity, float alpha)
    {
        if (senderTemplate is null || grid is null) return;
        var row = Instantiate(senderTemplate, grid.Transform);
        row.Transform.LocalPosition = Vector3.Zero;
        row.Transform.LocalScale = Vector3.One;
        if (row.GetComponent<UIWidget>() is { } w) w.Alpha = alpha;
        SetLabel(row, "Info/LabelName", name);
        SetLabel(row, "Info/LabelQty", quantity);
        row.SetActive(true);
    }

    static void SetLabel(GameObject row, string path, string text)
    {
        if (row.Transform.Find(path)?.GameObject.GetComponent<UILabel>() is { } label) label.Text = text;
    }

    /// <summary>The rows made, in order (the template row excluded).</summary>
    public IEnumerable<GameObject> Rows()
    {
        if (grid is null) yield break;
        for (int i = 0; i < grid.Transform.ChildCount; i++)
            if (grid.Transform.GetChild(i).GameObject is var g && g != senderTemplate && !g.IsDestroyed) yield return g;
    }

    public void OnButtonClose(GameObject? _ = null) => ClosePopup(true);

    protected override void InitializePanel()
    {
        base.InitializePanel();
        senderTemplate?.SetActive(false);
    }
}
