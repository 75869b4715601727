/*
 * Takes each answer of the alliance request queue, applies it to the clan panels and ends it in a
 * result popup. OnAllianceServerResponseProcessing is the entry: it clears the wait cover, hands
 * the answer to the success or the failure path, then invokes the answer's responseQueue callback.
 * The success path switches on the request type and calls the clan-change methods below, which set
 * the shared ClanSelected, refresh the home and move the screen with ChangeState. The failure path
 * turns the error code into a localized text and shows JOIN when the player has no clan. Donation,
 * inventory and profile-score events update the home or the rivals beside that path.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using APIs = Qorvanguard.Game.Online.AsyncAlliance.AllianceAPIs;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>How the alliance screen handles each answer of the request queue: routing, clan changes and the failure texts.</summary>
public sealed partial class PanelMenuAlliance
{
    /// <summary>Seconds after which an owner's join-request listing is fetched again.</summary>
    public const long JoinRequestRefreshSeconds = 60;

    /// <summary>
    /// Held as a replaceable function; it is asked before the owner's join requests are looked at
    /// after a successful answer.
    /// </summary>
    public static Func<bool> NetworkConnected { get; set; } = GameManager.IsNetworkConnected;

    /// <summary>
    /// Remembers which request the cover stands for, so that its own answer can lift it. The type
    /// is stored even when enable is false; passing None both forgets the request and hides the
    /// cover.
    /// </summary>
    void OnServerWait(bool enable, APIs apitype)
    {
        currentApirunning = apitype;
        panelWait?.SetActive(enable && apitype != APIs.None);
    }

    /// <summary>
    /// Subscribed to the message manager's response event. The callback at the end runs after the
    /// panels and popups have been updated, so whatever it starts finds this answer already
    /// applied.
    /// </summary>
    public void OnAllianceServerResponseProcessing(AllianceServerRespond? response)
    {
        if (response == null)
        {
            EngineLog.Info("No response Pending");
            return;
        }
        // An answer to some other request leaves the cover up, since the awaited one is still
        // running.
        if (response.apiType == currentApirunning) OnServerWait(false, APIs.None);
        if (response.isSuccess) AllianceSuccessProcess(response);
        else AllianceFailureProcess(response);
        response.responseQueue?.Invoke();
    }

    /// <summary>
    /// Payload slots are read by index and differ per request type. A case whose guard finds no
    /// payload is skipped whole, leaving silent true and msg empty, so the answer ends without a
    /// visible result.
    /// </summary>
    void AllianceSuccessProcess(AllianceServerRespond r)
    {
        string msg = "";
        // Silent is the default and a case opts in to a popup; mine tells the popup that the
        // player himself was the one removed.
        bool silent = true, mine = false;
        switch (r.apiType)
        {
            case APIs.Search:
                PanelMenuAllianceClanSearch.OnClanSearchSuccess(r.GetObject<List<KX_Clan>>(0), r.GetObject<string>(1));
                break;
            case APIs.ClanInfo when r.GetObject<KX_Clan>(0) is { } clan:
                // For the player's own clan the home is redrawn, and RefreshedTime is stamped so
                // the periodic member fetch waits a full interval again. Another clan goes to the
                // info popup with init false, which shows it without asking the service for
                // members again.
                if (Player?.IsJoinedToClan(clan.id) == true)
                {
                    // A refresh asked for by a feed entry tells the chat which kind of line brought it.
                    if (r.GetObject<string>(1) is { } caller && caller.Contains("CLAN_", StringComparison.Ordinal) && KX_ClanActivity.TryType(caller, out var kind))
                        PanelMenuAllianceChatObject.RaiseActivityAdded(kind);
                    panelHome?.RefreshMenu();
                    RefreshedTime = KX_AsyncMultiplayer.TimeInSeconds;
                }
                else OnAllianceClanInfo(clan, false);
                break;
            case APIs.JoinRequest:
                var joined = r.GetObject<KX_Clan>(1);
                msg = ClanNames.Plain(joined?.name);
                // An open clan is joined at once: its auto-join answer follows and moves the screen home.
                silent = joined?.privacy == ClanPrivacy.open;
                break;
            case APIs.LeaveClan:
                // Read the name first: OnAllianceLeave sets ClanSelected to null, and the popup
                // would lose the clan's name.
                msg = ClanNames.Plain(ClanSelected?.name);
                OnAllianceLeave();
                silent = false;
                break;
            case APIs.Create when r.GetObject<KX_Clan>(0) is { } created:
                OnCreatedClan(created);
                msg = ClanNames.Plain(created.name);
                PanelMenuAllianceCreate.OnCreatedClan(created);
                silent = false;
                break;
            case APIs.RemoveMember when r.GetObject<KX_User>(0) is { } removed:
                // The same answer covers two cases: the player was removed himself, so the screen
                // leaves the clan, or another member was, so the home is refreshed and the popup
                // names him.
                if (removed.userName == KX_AsyncMultiplayer.UserName)
                {
                    OnAllianceLeave();
                    mine = true;
                }
                else
                {
                    msg = ClanNames.Plain(removed.name);
                    OwnerActions(OwnerAction.Kick, removed, null);
                }
                silent = false;
                break;
            case APIs.DeleteClan:
                // The screen leaves the clan only when the deleted name is the selected clan's;
                // the popup is shown either way, with an empty name when they differ.
                if (r.GetObject<string>(0) is { } gone && gone == ClanSelected?.name)
                {
                    msg = ClanNames.Plain(gone);
                    OnAllianceLeave();
                }
                silent = false;
                break;
            case APIs.TransferOwnership:
                msg = ClanNames.Plain(r.GetObject<KX_User>(0)?.name);
                // The second payload is a tag: when it equals MemberLeave, OwnerActions goes on to
                // send the player's own leave request, so handing over the clan and leaving it are
                // chained here.
                OwnerActions(OwnerAction.TransferOwnership, r.GetObject<KX_User>(0), r.GetObject<string>(1));
                OnAllianceTransferOwnership();
                if (panelPopupUser is { Active: true }) panelPopupUser.DisableMenu(0);
                silent = false;
                break;
            case APIs.PromoteMember or APIs.DemoteMember:
                msg = ClanNames.Plain(r.GetObject<KX_User>(0)?.name);
                OwnerActions(OwnerAction.RoleChange, r.GetObject<KX_User>(0), null);
                // OwnerActions has already closed the popup if it held a user; this closes one
                // that is still active without a user.
                if (panelPopupUser is { Active: true }) panelPopupUser.DisableMenu(0);
                silent = false;
                break;
            case APIs.RequestJoins:
                panelHome?.JoiningRequestProcess(r.GetObject<KX_ClanJoinRequests>(0));
                break;
            case APIs.RespondJoins when r.GetObject<KX_ClanJoinRequests>(0) is { requestList: { } list }:
                var id = r.GetObject<string>(3);
                // The answer carries the whole request list, so the request just answered is found
                // by its id; without a match nothing is shown.
                if (list.Find(q => q.id == id) is { } answered)
                {
                    // bFailed is tested first, so a request marked both failed and accepted reads
                    // as failed.
                    string key = answered.bFailed ? "k_POP_AL_FAILED" : answered.bAccepted ? "k_POP_AL_ACCEPT" : "k_POP_AL_REJECT";
                    msg = PanelMenuAllianceBase.Format(key, ClanNames.Plain(answered.user?.name ?? answered.name));
                    silent = false;
                }
                break;
            case APIs.AutoJoined when r.GetObject<KX_Clan>(0) is { } auto:
                // This is the step that brings a new member home; the JoinRequest answer before it
                // only prepares a popup text.
                OnJoinedClan(auto);
                AsyncQORPlayerData.instance?.UpdatePlayerData(0);
                break;
            case APIs.UpdateClanInfo when r.GetObject<KX_Clan>(0) is { } updated:
                panelHome?.RefreshClan(updated);
                if (panelPopupEdit is not null && panelPopupEdit.GameObject.ActiveSelf) panelPopupEdit.DisableMenu(0);
                // The other members' clients read the clan again when this line reaches their feed.
                if (Player?.IsJoinedToClan(updated.id) == true)
                    KX_AsyncMultiplayer.Instance?.PostClanActivity(ActivityType.CLAN_INFO_UPDATED,
                        string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_DD_ALLIANCE_INFO_UPDATED"), ClanNames.Plain(Player.clan?.name ?? updated.name)),
                        nameof(ActivityType.CLAN_INFO_UPDATED));
                break;
            // A feed that arrives when the player is no longer in a clan is dropped.
            case APIs.Activity when r.GetObject<KX_ClanActivities>(0)?.activities is { } feed && IsJoinedClan:
                panelHome?.OnClanActivity(feed);
                break;
            case APIs.ReplyItem:
                OnDonationAccepted(r.GetObject<KX_Item>(0), r.GetObject<string>(1));
                break;
            // Scores of a rival clan come through the same request, so the id must match the
            // player's clan before the home is redrawn.
            case APIs.GetClanProfileScores when r.GetObject<KX_ClanProfileScores>(0) is { } scores && scores.id == PlayerClan?.id:
                panelHome?.RefreshMenu();
                break;
        }
        // Runs after a success of another type, so an owner's join requests stay current without a
        // timer here. RequestJoins is left out because its case has just processed the list, and a
        // stale stamp could otherwise make the answer ask for itself again.
        if (NetworkConnected() && IsClanOwner && r.apiType != APIs.RequestJoins && PlayerClan?.requests is { } requests)
        {
            panelHome?.JoiningRequestProcess(requests);
            // Clamping at zero keeps a negative clock from wrapping to a huge unsigned number.
            // With lastTimeStamp 1000 the list is still fresh at 1060 and is fetched again from
            // 1061, unless a fetch is already busy.
            if (!requests.bIsBusy && (ulong)Math.Max(0, KX_AsyncMultiplayer.TimeInSeconds) > requests.lastTimeStamp + JoinRequestRefreshSeconds) Alliance?.GetJoinRequests();
        }
        // Called for silent answers too; the handler receives the flag and the request type and
        // decides what to do with them.
        popupHandler?.OkPopUpSuccess(silent, r.apiType, msg, mine);
    }

    /// <summary>
    /// A silent refusal still corrects the screen: the state check runs before the popup is
    /// considered, so a player who is out of the clan lands on JOIN either way.
    /// </summary>
    void AllianceFailureProcess(AllianceServerRespond r)
    {
        var body = ServerEndErrorMessage(r, out bool silent);
        if (!IsJoinedClan) ChangeState(eAllianceState.JOIN);
        if (!silent) popupHandler?.OkPopUp(r.apiType, body);
    }

    /// <summary>The failure text the player reads; silent for a refusal the player need not hear about.</summary>
    public static string ServerEndErrorMessage(AllianceServerRespond r, out bool isSilent)
    {
        string error = r.GetObject<string>(1) ?? "";
        // The key starts as the raw error code, so a code without a case below is still shown if
        // the text table has an entry for it.
        string key = error, suffix = "";
        isSilent = false;
        var extra = r.GetObject<Dictionary<string, object?>>(2);
        switch (error)
        {
            case "E_GROUP_NAME_EXISTS": key = "k_POP_AL_ERROR_NAME"; break;
            // The extra payload names the rejected field, which picks the text; an unknown field
            // keeps the raw code as key.
            case "E_GROUP_ATTR_VALIDATION_FAILED" when r.apiType is APIs.UpdateClanInfo or APIs.Create && extra != null && extra.TryGetValue("attr", out var attr):
                key = (attr as string ?? attr?.ToString()) switch
                {
                    "name" => "k_POP_AL_ERROR_NAME_IN",
                    "tag" or "attributes['tag']" => "k_POP_AL_ERROR_TAG_IN",
                    "description" => "k_POP_AL_ERROR_DESC_IN",
                    _ => key,
                };
                break;
            // Only the popup is suppressed; a text is still worked out and returned.
            case "E_GROUP_CLAN_PERMISSION_DENIED": isSilent = true; break;
            case "E_GROUP_CLAN_MEMBERSHIP_INVALID": key = "k_POP_AL_ERROR_INV"; break;
            case "E_GROUP_CLAN_MEMBERSHIP_REQUEST_PENDING": key = "k_POP_AL_ERROR_JOIN"; break;
            // The same code means different things per request: no room for the promotion here, a
            // full clan for a join below. Other requests keep the raw code.
            case "E_GROUP_MEMBERSHIP_FULL" when r.apiType == APIs.PromoteMember: key = "k_POP_AL_ERROR_PROMOTE"; break;
            case "E_GROUP_MEMBERSHIP_FULL" when r.apiType == APIs.JoinRequest: key = "k_POP_AL_ERROR_FULL"; break;
            case "E_GIFT_QUOTA_EXCEEDED":
                key = "k_POP_AL_ERROR_REQUEST";
                // The waiting time is added only when it can be read and is above zero; it is kept
                // apart from the text so that it also follows the general failure message.
                if (extra != null && extra.TryGetValue("remaining_time", out var left) && Seconds(left) is long s and > 0)
                    suffix = "\n\n" + string.Format(System.Globalization.CultureInfo.InvariantCulture, "[FFFF00]{0}[-]", KX_AsyncMultiplayer.FormattedTime(s));
                break;
        }
        // An error text that is no table key (the service's own words) reads as the general failure.
        string text = string.IsNullOrEmpty(key) || !Localization.Exists(key) ? "" : LocalizedText.Get(key);
        string body = text + suffix;
        return string.IsNullOrEmpty(text) ? LocalizedText.Get("k_POP_ERROR_MISC") + suffix : body;
    }

    /// <summary>
    /// The value comes from an untyped dictionary, so its runtime type varies. A double is cut,
    /// 89.9 giving 89; the text "90" gives 90, while "1.5" or another type gives null and no
    /// waiting time is shown.
    /// </summary>
    static long? Seconds(object? v) => v switch
    {
        long l => l,
        int i => i,
        double d => (long)d,
        string t when long.TryParse(t, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var p) => p,
        _ => null,
    };

    // ---- clan changes ----

    public void OnJoinedClan(KX_Clan? clan)
    {
        // ClanSelected and the home's data are set before the move to HOME, so the home slides in
        // with the new clan.
        ClanSelected = clan;
        panelHome?.RefreshClan(clan);
        panelPopupSearch?.DisableMenu(0);
        panelPopupClan?.DisableMenu(0);
        ChangeState(eAllianceState.HOME);
        panelHome?.ReadTrophies();
    }

    public void OnCreatedClan(KX_Clan clan)
    {
        ClanSelected = clan;
        // The first listed member is marked owner before the home reads the clan, so the founder
        // is shown with that role at once. An empty member list is left as it is.
        if (clan.members is { Count: > 0 } m) m[0].clanRole = ClanRole.owner;
        panelHome?.RefreshClan(ClanSelected);
        panelPopupCreate?.DisableMenu(0);
        ChangeState(eAllianceState.HOME);
        panelHome?.ReadTrophies();
    }

    public void OnAllianceLeave()
    {
        // Cleared even when the screen is closed. The slide to JOIN runs only while it is showing;
        // otherwise PrepareEnablePanel picks the state at the next opening.
        ClanSelected = null;
        if (panelPopupClan is not null && panelPopupClan.GameObject.ActiveSelf) panelPopupClan.DisableMenu(0);
        if (Active && GameObject.ActiveInHierarchy)
        {
            panelHome?.StopRoutine("DelayedRequestTimer");
            ChangeState(eAllianceState.JOIN);
        }
    }

    public void OnAllianceTransferOwnership()
    {
        // Covers a player who is no longer a member by the time the transfer's answer arrives.
        if (!IsJoinedClan) ChangeState(eAllianceState.JOIN);
        panelHome?.RefreshHome();
    }

    public void OwnerActions(OwnerAction action, KX_User? user, string? tag)
    {
        switch (action)
        {
            case OwnerAction.RoleChange or OwnerAction.Kick:
                panelHome?.RefreshHome();
                if (panelPopupUser?.User != null) panelPopupUser.DisableMenu(0);
                break;
            // Shares the body of Leave below, but only with the MemberLeave tag; a plain transfer
            // matches no case and does nothing here.
            case OwnerAction.TransferOwnership when tag == PanelMenuAllianceHome.MemberLeave:
            case OwnerAction.Leave:
                Alliance?.LeaveClan("Leave My Clan");
                break;
        }
    }

    /// <summary>
    /// A donation the service accepted: the row refreshed, the donation counted in the profile, the donor's gold and
    /// experience (queued by the donation outbox) shown on the reward screen, and the quests told.
    /// </summary>
    public void OnDonationAccepted(KX_Item? item, string? activityId)
    {
        // The service took the card: the stock held here follows at once, so a second tap finds none to give.
        if (item != null && KX_AsyncMultiplayer.Instance?.UserInv?.GetItem(item.name) is { } held) held.quantity = Math.Max(0, held.quantity - item.quantity);
        panelHome?.RefreshActivity(activityId, item);
        // The donor posts his donation's line. The service wrote it with the reply and adds no second one; the
        // post's answer reads the feed back, so the row follows. Without a line to post the feed is read at once.
        var facade = KX_AsyncMultiplayer.Instance;
        // The feed is read directly when the facade has no such activity or the post does not
        // return true, so the new row is not lost in either case.
        if (facade?.CurrentClan?.activities?.GetActivity(activityId) is not { } asked || facade.PostClanReplyItemRequestActivity(asked, item, "", "") != true)
            facade?.FetchNextClanActivities(null);
        facade?.LoadUserInventory(null);
        // The feed and inventory refresh above need no card; everything from here on does.
        if (item == null) return;
        AsyncQORPlayerData.instance?.UpdatePlayerData(AllianceQORPlayerStats.OneTimeDonationQuantity);
        var who = UIManager.CharacterOf(item.name);
        // Items that map to no character, or to one the player does not own, have no rarity to
        // report, so neither the reward screen nor the quests are reached.
        if (who == ePlayerCharacter.None || GameManager.PlayerData?.GetCharacter(who) is not { } owned) return;
        var rarity = owned.Rarity;
        // The donation outbox queued the reward as the answer came in (and saved it); shown here.
        if (GameManager.ChestManager is { PendingRewards.Count: > 0 } chests)
        {
            // Navigation is switched off until OnDonationRewards, the reward screen's callback,
            // switches it on again; the two calls must stay paired.
            UIManager.Instance?.ToggleNavigation(false, false);
            UIManager.ShowRewards(chests.PendingRewards, OnDonationRewards);
        }
        // The quantity is clamped before the cast, so a negative one counts as 0 and one above
        // 2147483647 does not wrap.
        ReportDonation(rarity, (int)Math.Clamp(item.quantity, 0, int.MaxValue));
    }

    /// <summary>Where a donation is reported: the daily quests' "Donate" action (tests listen in).</summary>
    public static Action<CharacterStatData.RarityType, int> ReportDonation { get; set; } = Quests.DailyQuestSystem.ReportDonation;

    void OnDonationRewards() => UIManager.Instance?.ToggleNavigation(true, false);

    /// <summary>
    /// Only success and membership matter: a failed inventory call leaves the feed rows as they
    /// are.
    /// </summary>
    void RefreshActivityEvent(AsyncUserInventory.InventoryAPI api, bool success, KX_UserInventory? inventory, KX_Item? item)
    {
        if (IsJoinedClan && success) panelHome?.RefreshActivity();
    }

    /// <summary>
    /// The length test also stops a missing id from equalling the missing id of a player without a
    /// clan.
    /// </summary>
    void OnGetClanProfileScoresSuccessEvent(KX_ClanProfileScores? scores, string? tag)
    {
        if (scores?.id is { Length: > 0 } id && id == PlayerClan?.id) panelRivalsdd?.OnClanProfileScoresUpdated();
    }
}
