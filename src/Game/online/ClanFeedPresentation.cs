/*
 * Turns clan feed events into calls on the menu. Listen attaches the handlers and Stop detaches
 * them, with one static flag keeping a repeated Listen from doubling the toasts. Each handler
 * reduces activities and users to display texts through Notice, Name, ItemName or History, then
 * passes them to UIManager. ChatPresentation starts and stops this class together with its own
 * handlers.
 */
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Online;

/// <summary>What the menu shows of the clan feed: each batch's new entries as notices, and the donation toasts.</summary>
public static class ClanFeedPresentation
{
    static bool listening;

    public static void Listen()
    {
        if (listening) return;
        listening = true;
        KX_AsyncMultiplayer.OnClanActivitiesReceived += OnReceived;
        KX_AsyncMultiplayer.OnClanDonationReceived += OnDonation;
        KX_AsyncMultiplayer.OnClanDonationRequestReceived += OnRequest;
        KX_AsyncMultiplayer.OnClanMissedDonationNotification += OnMissed;
    }

    public static void Stop()
    {
        // Removing a handler that is not attached does nothing, so Stop may run twice or before
        // Listen; clearing the flag lets a later Listen attach again.
        listening = false;
        KX_AsyncMultiplayer.OnClanActivitiesReceived -= OnReceived;
        KX_AsyncMultiplayer.OnClanDonationReceived -= OnDonation;
        KX_AsyncMultiplayer.OnClanDonationRequestReceived -= OnRequest;
        KX_AsyncMultiplayer.OnClanMissedDonationNotification -= OnMissed;
    }

    static void OnReceived(KX_ClanActivities? feed, List<KX_ClanActivity>? fresh, string? tag)
    {
        // A batch without new entries shows no notice and leaves the navigation badge unrefreshed.
        if (fresh is not { Count: > 0 }) return;
        UIManager.OnClanActivitiesReceived(fresh.Select(Notice).ToList());
        // The navigation badge counts the entries not seen yet.
        Ui.Hub.PanelMenuNavigation.RaiseRefreshNavigation(Ui.Hub.PanelMenuNavigation.NavigationState.ALLIANCE, Ui.Hub.PanelMenuNavigation.NavigationSubState.NONE);
    }

    /// <summary>
    /// A non-empty name wins, then userName, then empty text, so a null user gives "" instead of
    /// failing.
    /// </summary>
    static string Name(KX_User? u) => ClanNames.Plain(u?.name is { Length: > 0 } n ? n : u?.userName ?? "");

    /// <summary>One entry as the toast reads it; members' texts lose their markup.</summary>
    public static ClanActivityNotice Notice(KX_ClanActivity a)
    {
        // Both sources may be null, which leaves UserName and Role empty.
        var who = a.GetActivityUser() ?? a.user;
        var n = new ClanActivityNotice(a.activityType.ToString(), a.bIsNew, a.IsMine)
        {
            UserName = Name(who),
            Role = who is { clanRole: not ClanRole.none } ? who.clanRole.ToString() : "",
        };
        // The data's runtime type picks the extra fields; a type not listed keeps the common ones
        // alone. RoleText gets the shown title, such as STEWARD for co_leader, while Role holds
        // the enum name. The null checks on the kicking user and the old owner matter when the
        // player's own UserName is null: two nulls compare equal and would mark him as the one
        // involved.
        return a.data switch
        {
            KX_ClanActivityRoleChange r => n with { RoleText = ClanRoleTexts.Of(r.role) },
            KX_ClanActivityLeft l => n with { ByUserName = Name(l.kickedByUser), ByPlayer = l.kickedByUser?.userName == KX_AsyncMultiplayer.UserName && l.kickedByUser != null },
            KX_ClanActivityOwnershipTransfer t => n with
            {
                OldOwnerIsPlayer = t.oldOwner?.userName == KX_AsyncMultiplayer.UserName && t.oldOwner != null,
                ClanName = ClanNames.Plain(KX_AsyncMultiplayer.Instance?.CurrentPlayer?.clan?.name ?? ""),
            },
            KX_ClanActivityPoster p => n with { Message = ClanNames.Plain(p.message ?? ""), DetailTag = p.tag ?? "" },
            KX_ClanActivityMessage m => n with { Message = ClanNames.Plain(m.message ?? "") },
            _ => n,
        };
    }

    /// <summary>
    /// The request's item name comes first, then its tempItemName; an activity without a request
    /// gives empty text.
    /// </summary>
    static string ItemName(KX_ClanActivity a) => a.ItemRequest?.item?.name ?? a.ItemRequest?.tempItemName ?? "";

    static void OnDonation(KX_ClanActivity a, KX_User? donor, int q, string tag) => UIManager.OnClanDonationReceived(Name(donor), ItemName(a), q);
    static void OnRequest(KX_ClanActivity a, KX_User? requester, int q, string tag) => UIManager.OnClanDonationRequestReceived(Name(requester), ItemName(a), q);

    /// <summary>The player's own requests donated to while he was away, as the menu's donation history reads them.</summary>
    public static List<DonationHistoryRequest> History(List<KX_ClanActivity> missed) =>
        missed.Where(a => a.ItemRequest != null).Select(a => new DonationHistoryRequest
        {
            itemName = ItemName(a),
            itemsReceived = a.ItemRequest!.itemsReceived,
            senders = a.ItemRequest.senders?.Select(s => new DonationHistoryRequest.Sender(Name(s.user), s.quantity)).ToList() ?? [],
        }).ToList();

    /// <summary>
    /// Without a UIManager instance the call is skipped and History is not even evaluated.
    /// </summary>
    static void OnMissed(List<KX_ClanActivity> missed) => UIManager.Instance?.OnClanMissedDonationNotification(History(missed));
}
