using System.Globalization;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// Item requests to a group (a clan's card requests) and the donations that answer them. Both travel as gift
/// requests whose tag carries the item-request marker; the service moves the items, these only ask.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>The tag of an item request or a donation: the caller's followed by the marker.</summary>
    public static string ItemRequestTag(string? tag) => string.IsNullOrEmpty(tag) ? itemRequestTag : tag + itemRequestTag;

    /// <summary>Asks the group for the item; refused without a player, a target group, or an item the gift can carry.</summary>
    public bool SendItemRequests(KX_Item? item, ItemRequestFrom requestFrom, long requestExpirySec, string? tag)
    {
        if (item == null) return false;
        var gift = new KX_GiftData(item);
        if (gift.customData is not { Count: > 0 } || !PlayerExists || currentPlayerUser is not { } me) return false;
        if (requestFrom is ItemRequestFrom.None or ItemRequestFrom.Max
            || !Enum.TryParse<NBGiftRequestTarget>(requestFrom.ToString().ToUpperInvariant(), false, out var target)) return false;
        // Built before the check counts the request, so a refused one leaves the count as it was.
        if (KX_GiftData.Create(gift) is not { attribs.Count: > 0 } backendItem || !InitialCheck(tag, false)) return false;
        backendItem.auto_process = true;
        me.SendGiftRequest([backendItem], target, null, requestExpirySec, ItemRequestTag(tag));
        return true;
    }

    /// <summary>
    /// Gives to another member's open request from the player's own stock; refused for his own request, a closed
    /// one, or more than he holds. The service re-checks all of it and moves the items in one transaction.
    /// </summary>
    public bool ReplyItemRequest(KX_Item? item, KX_ClanActivityItemRequested? request, string? tag)
    {
        if (item == null || request == null || item.quantity <= 0 || !request.IsValid || !PlayerExists) return false;
        if (request.IsMine || userInv?.GetItem(item.name) is not { } held || held.quantity < item.quantity) return false;
        if (currentPlayerUser is not { } me) return false;
        if (KX_ClanActivityItemRequested.Create(request, item) is not { items.Count: > 0, request_id.Length: > 0, sender: not null } backend
            || backend.items[0].attribs.Count == 0 || !InitialCheck(tag, false)) return false;
        var sent = ItemRequestTag(tag);
        // Written down before the call leaves: a kill before its answer leaves a later start the donation to settle.
        var record = DonationOutbox.Record(UserName ?? "", backend.request_id!, backend.sender!.id ?? "", Convert.ToString(backend.items[0].attribs.GetValueOrDefault("item"), CultureInfo.InvariantCulture) ?? "",
            item.name ?? "", item.quantity, sent);
        me.GiftRequestReply(backend, backend.items, true, sent, record.Id);
        return true;
    }

    /// <summary>A donation of an earlier run sent again under its change id; false when nothing was sent.</summary>
    internal bool ResendDonation(DonationOutbox.Entry donation, string tag)
    {
        if (!PlayerExists || currentPlayerUser is not { } me || UserName != donation.User || !InitialCheck(tag, false)) return false;
        var gift = new NBGiftItem { auto_process = true };
        gift.attribs["item"] = donation.ItemId;
        gift.attribs["quantity"] = donation.Units;
        var request = new NBGiftRequest(donation.RequestId) { sender = new NBUser("username", donation.Asker) };
        request.items.Add(gift);
        me.GiftRequestReply(request, request.items, true, tag, donation.Id);
        return true;
    }
}
