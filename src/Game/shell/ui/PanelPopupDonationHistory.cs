/*
 * Builds the popup from a donation request: CreatePopup activates it through PopupManager and
 * hands the request to Show, which sets the card, throws away the old rows and makes new ones from
 * senderTemplate through AddRow. Rows mirrors what the last Show put in the grid, so both are
 * emptied together before refilling.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Who donated to one of the player's card requests while away: the requested character's card, one row per
/// sender with the quantity (at least four rows, the empty ones at half alpha) and the number of cards received.
/// </summary>
public class PanelPopupDonationHistory : PopUpBase
{
    public delegate void PopupCallback(bool accept, string tag);

    public const string Template = "PanelPopupDonationHistory", PopupTag = "DonationHistory";
    /// <summary>
    /// Two senders give two filled rows and two blank ones; five senders give five rows and no
    /// blank one.
    /// </summary>
    public const int MinRows = 4;
    public const float EmptyRowAlpha = 0.5f;

    public PanelMenuHeaderObject? header;
    public UIGrid? grid;
    public UIScrollView? scroll;
    public PanelMenuSquadObject? card;
    public UILabel? cardsReceived;
    public GameObject? senderTemplate;
    public PopupCallback? _callback;

    public static PanelPopupDonationHistory? CreatePopup(DonationHistoryRequest? itemRequest)
    {
        // Checked before the popup is activated, so a request without an item name opens nothing
        // and the caller gets null.
        if (itemRequest?.itemName is null) return null;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupDonationHistory>(Template, PopupTag);
        popup.Show(itemRequest);
        return popup;
    }

    /// <summary>The rows made by the last show, in order (the template row not among them).</summary>
    public List<GameObject> Rows { get; } = [];

    public void Show(DonationHistoryRequest? itemRequest)
    {
        if (itemRequest?.itemName is not { } item) return;
        // TryParse ignores case but also accepts number text, so IsDefined turns away a number
        // that matches no member. With None, Max or an unknown name the card keeps what it showed
        // before.
        if (card is not null && Enum.TryParse<ePlayerCharacter>(DonationHistoryRequest.CardName(item), true, out var id)
            && Enum.IsDefined(id) && id is not (ePlayerCharacter.None or ePlayerCharacter.Max))
            card.InitSquad((int)id, true, false);
        scroll?.ResetPosition();
        if (grid is not null)
            for (int i = grid.Transform.ChildCount - 1; i >= 0; i--)
            {
                // Children are visited from last to first, so removing one does not shift the
                // indices still to come.
                var child = grid.Transform.GetChild(i).GameObject;
                // The template may itself be a child of the grid and must survive, because AddRow
                // copies it for each row.
                if (child != senderTemplate) DestroyNow(child);
            }
        Rows.Clear();
        foreach (var s in itemRequest.senders) AddRow(1f, s.name, s.quantity.ToString(CultureInfo.InvariantCulture));
        while (Rows.Count < MinRows) AddRow(EmptyRowAlpha, "", "");
        grid?.Reposition();
        scroll?.ResetPosition();
        // The total comes from the request and is not summed from the rows; 12 shows as "+12".
        if (cardsReceived is not null) cardsReceived.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", itemRequest.itemsReceived);
        GameObject.SetActive(true);
    }

    void AddRow(float alpha, string name, string quantity)
    {
        if (senderTemplate is null || grid is null) return;
        var row = Instantiate(senderTemplate, grid.Transform);
        if (row.GetComponent<UIWidget>() is { } w) w.Alpha = alpha;
        row.Transform.LocalPosition = Vector3.Zero;
        row.Transform.LocalScale = Vector3.One;
        SetLabel(row, "Info/LabelName", name);
        SetLabel(row, "Info/LabelQty", quantity);
        // Activated after alpha, place and labels are set, so the row does not appear with the
        // template's own texts.
        row.SetActive(true);
        Rows.Add(row);
    }

    static void SetLabel(GameObject row, string path, string text)
    {
        // A row whose layout lacks this path or a label on it is left as it is.
        if (row.Transform.Find(path)?.GameObject.GetComponent<UILabel>() is { } l) l.Text = text;
    }

    public void OnButtonClose() => ClosePopup(true);
}
