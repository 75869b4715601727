/*
 * Turns clan requests and their scattered callbacks into one stream of uniform answers. A request
 * method usually calls Run, which records the kind and the start time and raises the wait, and
 * then passes the facade a tag naming the caller. The facade's static events come back through
 * small handlers that pack their arguments into an AllianceServerRespond and hand it to
 * AddResponse, which ends the running request and delivers the answer. Step has to be called
 * regularly, because it alone ends a request that nobody answers. The running kind is a single
 * slot, so a new request overwrites the one before it.
 */
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Online;

/// <summary>One answer of the alliance module: the request kind, success, its payload and the call that hands out the next one.</summary>
public sealed class AllianceServerRespond(AsyncAlliance.AllianceAPIs apiType, bool isSuccess, object?[]? response, bool silent = false)
{
    public readonly AsyncAlliance.AllianceAPIs apiType = apiType;
    public readonly bool isSuccess = isSuccess;
    /// <summary>
    /// The order depends on the kind. Successes carry their objects first; request failures start
    /// with the code and the message; both end with the caller's tag. NetworkError has no payload
    /// at all.
    /// </summary>
    public readonly object?[]? response = response;
    /// <summary>
    /// Set by SendResponse just before delivery. Calling it hands out the next waiting answer, and
    /// with an empty queue it does nothing.
    /// </summary>
    public Action? responseQueue;

    /// <summary>
    /// Payload element <paramref name="index"/> when it is a T; the type's default when the payload is short or
    /// missing, or holds something else there (failures differ in what follows the code and text: a tag or extras).
    /// </summary>
    public T? GetObject<T>(int index) =>
        response != null && index >= 0 && index < response.Length && response[index] is T value ? value : default;

    public override string ToString() => apiType + (isSuccess ? " ok" : " failed") + (silent ? " (silent)" : "");
}

/// <summary>
/// The one door of the alliance screens to the facade's clan requests: each request marks its kind as running
/// (the wait overlay comes up), and every answer, whatever facade event carried it, becomes one
/// <see cref="AllianceServerRespond"/> handed out in arrival order through <see cref="AsyncMessageManager"/>.
/// A request the facade drops without any answer times out into a NetworkError answer, so the overlay comes down.
/// </summary>
public sealed class AsyncAlliance : IAsyncListener
{
    /// <summary>
    /// ServerError, NetworkError, Activity and AutoJoined occur only as answers; no request here
    /// marks them as running.
    /// </summary>
    public enum AllianceAPIs
    {
        None = 0, Search = 1, ClanInfo = 2, JoinRequest = 3, LeaveClan = 4, Create = 5, RemoveMember = 6, DeleteClan = 7, TransferOwnership = 8,
        PromoteMember = 9, DemoteMember = 10, RequestJoins = 11, RespondJoins = 12, ServerError = 13, NetworkError = 14, Activity = 15,
        SendItem = 16, ReplyItem = 17, AutoJoined = 18, UpdateClanInfo = 19, GetClanProfileScores = 20,
    }

    public enum SearchFilters { Name = 0, Tag = 1, MembersCount = 2, Type_Open = 3, Type_Closed = 4, Country = 5 }

    public enum ClanPrivacies { Open = 0, Closed = 1 }

    public delegate void AllianceServerResponseEvent(AllianceServerRespond response);
    public delegate void AllianceWaitServerResponseEvent(bool enable, AllianceAPIs apitype);

    /// <summary>
    /// Starts the tag of every request sent with Tag. OnServerNetworkError and the member list
    /// handlers look for it to tell this module's traffic from the rest.
    /// </summary>
    public const string CallTag = "Alliance";
    /// <summary>
    /// Both the number of clans asked for and the step by which a repeated search moves on.
    /// </summary>
    public const int defaultSearchcount = 20;
    /// <summary>Seconds a running request waits for any answer before it counts as lost to the network.</summary>
    public const float AnswerTimeout = 15f;

    /// <summary>
    /// The last name searched for. It is also the caller part of the tag in both kinds of search,
    /// so a filtered search carries the text of the latest name search.
    /// </summary>
    public string currentSearchClan = "";
    /// <summary>
    /// None means that nothing is awaited. Step, CreateClan and ReplyItem base their decisions on
    /// this value.
    /// </summary>
    public AllianceAPIs currentRunningAPI = AllianceAPIs.None;
    /// <summary>
    /// The start offset of the latest filtered search, counted in clans and not in pages.
    /// </summary>
    public int searchIndex;
    public SearchFilters currentFilter = SearchFilters.Name, prevFilter = SearchFilters.Name;
    /// <summary>
    /// The start offsets of the open and closed searches. They are only read here, apart from a
    /// first entry of 0, and are moved from outside.
    /// </summary>
    public readonly Dictionary<SearchFilters, int> IndexSearch = [];
    readonly Queue<AllianceServerRespond> serverQueue = new();
    /// <summary>
    /// Keeps a second SubscribeListener call from attaching each handler twice, which would deliver
    /// each answer twice.
    /// </summary>
    bool subscribed;
    /// <summary>Unscaled seconds at which the running request was sent.</summary>
    double runningSince;

    /// <summary>Unscaled seconds; tests give a scripted clock.</summary>
    internal static Func<double> Now = static () => Time.RealtimeSinceStartupAsDouble;

    public string callTag => CallTag;

    /// <summary>
    /// The facade's events are static and hold this object from here on; only UnSubscribeListener
    /// lets it go.
    /// </summary>
    public AsyncAlliance() => SubscribeListener();

    /// <summary>
    /// Looked up on each use and possibly null. A request made then sends nothing, and if it was
    /// marked as running, Step ends it after the timeout.
    /// </summary>
    static KX_AsyncMultiplayer? Facade => KX_AsyncMultiplayer.Instance;
    public KX_Clan? myClan => Facade?.CurrentClan;
    public KX_Player? player => Facade?.CurrentPlayer;

    /// <summary>
    /// Closed gives "closed"; any other value gives "open".
    /// </summary>
    public static string GetServerClanPrivacyText(ClanPrivacies p) => p == ClanPrivacies.Closed ? "closed" : "open";

    /// <summary>"Alliance@caller@API", with the running API's name.</summary>
    string Tag(string? caller) => CallTag + "@" + caller + "@" + currentRunningAPI;

    /// <summary>The caller's part of a received tag: the second "@" field; a tag without "@" is itself.</summary>
    public static string? CallerTag(string? tag)
    {
        // "Alliance@CreateClan@Create" gives "CreateClan". A null caller comes back as an empty
        // string, and a caller that itself contains "@" is cut at it.
        if (string.IsNullOrEmpty(tag) || !tag.Contains('@')) return tag;
        return tag.Split('@')[1];
    }

    /// <summary>
    /// Must come before Tag, which reads the running kind into the tag. It also restarts the
    /// timeout, so each request gets its full 15 seconds.
    /// </summary>
    void Run(AllianceAPIs api)
    {
        currentRunningAPI = api;
        runningSince = Now();
        AsyncMessageManager.OnAllianceWaitServerResponse(true, api);
    }

    /// <summary>
    /// The member list requests are dropped until the interface is up; they then neither raise the
    /// wait nor send anything.
    /// </summary>
    static bool MenuReady => UIManager.InitializationComplete;

    // ---- requests ----

    public void SearchClanInfo(string? clanName)
    {
        currentSearchClan = clanName ?? "";
        Run(AllianceAPIs.Search);
        // Sends the bare name and starts at 0, whereas the name filter below puts "~=" before its
        // text. The filter and offset of the paged search stay untouched.
        Facade?.SearchClans(new Dictionary<string, string> { ["name"] = currentSearchClan }, defaultSearchcount, 0, Tag(currentSearchClan));
    }

    /// <summary>
    /// One page of a filtered search: the same filter without a reset moves on by a page; open and closed clans keep
    /// their own start, which the search popup's refresh moves. The text goes only as a query value.
    /// </summary>
    public void SearchClanByFilter(SearchFilters filter, string? searchstring, bool isReset)
    {
        searchstring ??= "";
        // The limit is used with "<", so full clans are left out of the open and closed searches:
        // with the fallback of 30, clans of up to 29 members match.
        int max = BalanceData.ClanRulelist?.dataList.createRules?.clanMaxMembers ?? 30;
        var queries = new Dictionary<string, string>(StringComparer.Ordinal);
        switch (filter)
        {
            case SearchFilters.Tag: queries["attributes.tag"] = "~=" + searchstring; break;
            case SearchFilters.MembersCount: queries["member_count"] = "<=" + searchstring; break;
            case SearchFilters.Type_Open:
                queries["member_count"] = "<" + max;
                queries["membership"] = "open";
                break;
            case SearchFilters.Type_Closed:
                queries["member_count"] = "<" + max;
                queries["membership"] = "closed";
                break;
            case SearchFilters.Country: queries["attributes.country"] = searchstring; break;
            default: queries["name"] = "~=" + searchstring; break;
        }
        // Three searches by Tag in a row without a reset, after another filter, start at 0, 20 and
        // 40. A reset or a change of filter goes back to 0.
        searchIndex = filter == currentFilter && !isReset ? searchIndex + defaultSearchcount : 0;
        // These two filters ignore the offset worked out above: the stored one replaces it, and a
        // reset does not change that either.
        if (filter is SearchFilters.Type_Open or SearchFilters.Type_Closed)
        {
            IndexSearch.TryAdd(filter, 0);
            searchIndex = IndexSearch[filter];
        }
        Run(AllianceAPIs.Search);
        Facade?.SearchClans(queries, defaultSearchcount, searchIndex, Tag(currentSearchClan));
        // Updated after the offset has been worked out, because that step compares the new filter
        // with the one used before.
        prevFilter = currentFilter;
        currentFilter = filter;
    }

    public void GetClanInfo(string? clanID, string? tag)
    {
        Run(AllianceAPIs.ClanInfo);
        Facade?.GetClanInfo(clanID, Tag(tag));
    }

    /// <summary>
    /// The answer comes back as ClanInfo, the same kind as GetClanInfo, so screens handle one kind
    /// for both. OnClanInfoOk uses this as its second step.
    /// </summary>
    public void GetClanMembersList(KX_Clan? clan, string? tag)
    {
        if (!MenuReady) return;
        Run(AllianceAPIs.ClanInfo);
        Facade?.GetClanMembers(clan, Tag(tag));
    }

    /// <summary>
    /// Does not call Run: no wait is raised and no timeout applies, and the tag carries whatever
    /// kind is running at the time. The answer still arrives as ClanInfo.
    /// </summary>
    public void GetMyClanMembersList(string? tag)
    {
        if (!MenuReady) return;
        EngineLog.Warning("************************GetMyClanMembersList********************");
        Facade?.GetClanMembers(Tag(tag));
    }

    /// <summary>
    /// Sends all editable values together. The country is not a parameter and is repeated from the
    /// current clan, and the custom data is written anew with only the icon name, the key ClanIcon
    /// reads.
    /// </summary>
    public void UpdateClanInfo(string? c_desp, string? c_tag, string? c_icon, ClanPrivacy c_privacy, string? tag)
    {
        Run(AllianceAPIs.UpdateClanInfo);
        Facade?.UpdateClan(new Dictionary<string, object?>
        {
            ["tag"] = c_tag, ["description"] = c_desp, ["membership"] = c_privacy.ToString().ToLowerInvariant(),
            ["country"] = myClan?.country ?? "", ["customData"] = JsonSerializer.Serialize(new Dictionary<string, string?> { ["IconName"] = c_icon }),
        }, Tag(tag));
    }

    /// <summary>
    /// Leaves description and membership out of the request and repeats the clan's tag and country.
    /// The given entries become the whole custom data; null is sent as an empty object.
    /// </summary>
    public void UpdateClanInfo(Dictionary<string, string>? data, string? tag)
    {
        Run(AllianceAPIs.UpdateClanInfo);
        Facade?.UpdateClan(new Dictionary<string, object?>
        {
            ["tag"] = myClan?.tag ?? "", ["country"] = myClan?.country ?? "", ["customData"] = JsonSerializer.Serialize(data ?? []),
        }, Tag(tag));
    }

    /// <summary>
    /// Goes through the dictionary overload, so the custom data then consists of the icon name
    /// alone.
    /// </summary>
    public void UpdateClanInfo(string? clanIcon, string? tag) => UpdateClanInfo(new Dictionary<string, string> { ["IconName"] = clanIcon ?? "" }, tag);

    /// <summary>
    /// Sends only the membership and does not call Run, so no wait comes up. The outcome still
    /// arrives as an UpdateClanInfo answer.
    /// </summary>
    public void UpdateClanInfo(ClanPrivacies clanPrivacy, string? tag) =>
        Facade?.UpdateClan(new Dictionary<string, object?> { ["membership"] = GetServerClanPrivacyText(clanPrivacy) }, Tag(tag));

    /// <summary>Refused without name, description or tag, or while a creation is still running: nothing is sent.</summary>
    public bool CreateClan(string? clanName, string? clanDesp, ClanPrivacies clanPrivacy, string? clanTag, string? iconName, int clanMaxMem, int clanMinMem)
    {
        // Only a running creation blocks a new one; a different request in progress is simply
        // replaced as the running kind.
        if (string.IsNullOrEmpty(clanName) || string.IsNullOrEmpty(clanDesp) || string.IsNullOrEmpty(clanTag) || currentRunningAPI == AllianceAPIs.Create) return false;
        Run(AllianceAPIs.Create);
        Facade?.CreateClan(KX_AsyncMultiplayer.UserName, new Dictionary<string, object?>
        {
            ["name"] = clanName, ["description"] = clanDesp, ["max_member_count"] = clanMaxMem, ["min_member_count"] = clanMinMem,
            ["membership"] = GetServerClanPrivacyText(clanPrivacy), ["tag"] = clanTag, ["country"] = player?.country ?? "",
            ["customData"] = JsonSerializer.Serialize(new Dictionary<string, string?> { ["IconName"] = iconName }),
        }, Tag("CreateClan"));
        // True means that the input was accepted, not that the clan exists; that is known only
        // from the Create answer.
        return true;
    }

    public void RemoveMember(string? userName, string? tag)
    {
        Run(AllianceAPIs.RemoveMember);
        Facade?.RemoveClanMember(userName, Tag(tag));
    }

    public void DeleteClan(string? uName, KX_Clan? clan, string? tag)
    {
        Run(AllianceAPIs.DeleteClan);
        // Whether the clan may be dissolved is decided here and passed along; a null clan counts
        // as not dissolvable.
        Facade?.DeleteClan(uName, clan, clan?.CanBeDissolved == true, Tag(tag));
    }

    public void TransferClanOwnership(string? userName, ClanRole oldRole, string? tag)
    {
        Run(AllianceAPIs.TransferOwnership);
        Facade?.TransferClanOwnership(userName, oldRole, Tag(tag));
    }

    /// <summary>
    /// The direction selects both the kind and the facade call, and the two have to agree because
    /// the answers arrive as PromoteMember or DemoteMember.
    /// </summary>
    public void PromoteDemote(bool promote, string? userName, ClanRole newRole, string? tag)
    {
        Run(promote ? AllianceAPIs.PromoteMember : AllianceAPIs.DemoteMember);
        if (promote) Facade?.PromoteClanMember(userName, newRole, Tag(tag));
        else Facade?.DemoteClanMember(userName, newRole, Tag(tag));
    }

    /// <summary>
    /// Runs in the background without a wait or a timeout. The list arrives as a RequestJoins
    /// answer.
    /// </summary>
    public void GetJoinRequests() => Facade?.GetClanJoinRequests(Tag("Join Requests"));

    /// <summary>
    /// Accepted and rejected requests travel in one call and are answered together by a single
    /// RespondJoins answer.
    /// </summary>
    public void RespondClanJoinRequests(ClanRole role, List<KX_ClanJoinRequest>? accepted, List<KX_ClanJoinRequest>? rejected, string? tag)
    {
        Run(AllianceAPIs.RespondJoins);
        Facade?.RespondClanJoinRequests(role, accepted, rejected, Tag(tag));
    }

    public void JoinRequest(KX_Clan? clan, ClanRole role)
    {
        Run(AllianceAPIs.JoinRequest);
        Facade?.SendClanJoinRequest(clan, role, null, Tag("JoinRequest"));
    }

    public void LeaveClan(string? tag)
    {
        Run(AllianceAPIs.LeaveClan);
        Facade?.LeaveClan(Tag(tag));
    }

    /// <summary>
    /// Polling is no request of its own: what it finds comes in through OnActivities as Activity
    /// answers. The facade's constant sets how far back it looks.
    /// </summary>
    public void StartActivityPolling() => Facade?.StartClanActivityPolling(KX_AsyncMultiplayer.ClanActivityLookBack, null);

    /// <summary>Nothing is sent: the answer is the facade's next clan score update.</summary>
    public void GetYourProfileScore(bool isSilent)
    {
        // The wait raised here ends with the next score update, or with a NetworkError from Step
        // when none comes in time. A silent call changes nothing.
        if (!isSilent) Run(AllianceAPIs.GetClanProfileScores);
    }

    /// <summary>A card request to the clan: the item by name and the quantity, alive for the given seconds.</summary>
    public void SendItem(string? itemName, int quantity, long expirySec, string? tag)
    {
        // An item that cannot be created ends the call before Run, so no wait is raised for it.
        if (KX_GlobalInventory.CreateItem(itemName, quantity, null) is not { } item) return;
        Run(AllianceAPIs.SendItem);
        // A missing facade gives null and is treated like a refusal, so the wait is taken down at
        // once instead of after the timeout.
        if (Facade?.SendItemRequests(item, ItemRequestFrom.Clan, expirySec, Tag(tag)) != true) Cancel();
    }

    /// <summary>A request the facade refused before sending: nothing runs, and the wait comes down.</summary>
    void Cancel()
    {
        // No answer is queued here, so screens learn of the refusal only from the wait ending.
        currentRunningAPI = AllianceAPIs.None;
        AsyncMessageManager.OnAllianceWaitServerResponse(false, AllianceAPIs.None);
    }

    /// <summary>A donation to a member's card request; the tag is the request activity's id.</summary>
    public void ReplyItem(KX_Item? item, int quantity, KX_ClanActivity? activity, string? tag)
    {
        // Only the name is taken from the given item; the donation is a new item with the
        // requested quantity. An activity without an item request is ignored.
        if (item == null || activity?.ItemRequest is not { } request || KX_GlobalInventory.CreateItem(item.name, quantity, null) is not { } given) return;
        // One donation at a time: a second tap while the first is on its way sends nothing.
        if (currentRunningAPI == AllianceAPIs.ReplyItem) return;
        Run(AllianceAPIs.ReplyItem);
        // As in SendItem, a refusal or a missing facade frees the slot at once, which also lets
        // the next donation through.
        if (Facade?.ReplyItemRequest(given, request, Tag(tag)) != true) Cancel();
    }

    /// <summary>
    /// Null means that there is no player, clan or feed to look in, as opposed to a feed that was
    /// searched.
    /// </summary>
    public List<KX_ClanActivity>? GetRequestActivity() =>
        player != null && myClan?.activities is { } feed ? feed.GetActivities(ActivityType.GIFT_REQUESTED, "") : null;

    // ---- answers ----

    public void SubscribeListener()
    {
        if (subscribed) return;
        subscribed = true;
        // Each event attached here needs its counterpart in UnSubscribeListener; one left out
        // there would go on feeding this object after it was unsubscribed.
        KX_AsyncMultiplayer.OnSearchClansSuccessEvent += OnSearchOk; KX_AsyncMultiplayer.OnSearchClansFailureEvent += OnSearchFailed;
        KX_AsyncMultiplayer.OnClanInfoSuccessEvent += OnClanInfoOk; KX_AsyncMultiplayer.OnClanInfoFailureEvent += OnClanInfoFailed;
        KX_AsyncMultiplayer.OnClanListMembersSuccessEvent += OnMembersOk; KX_AsyncMultiplayer.OnClanListMembersFailureEvent += OnMembersFailed;
        KX_AsyncMultiplayer.OnClanJoinRequestSuccessEvent += OnJoinOk; KX_AsyncMultiplayer.OnClanJoinRequestFailureEvent += OnJoinFailed;
        KX_AsyncMultiplayer.OnLeaveClanSuccessEvent += OnLeaveOk; KX_AsyncMultiplayer.OnLeaveClanFailureEvent += OnLeaveFailed;
        KX_AsyncMultiplayer.OnCreateClanSuccessEvent += OnCreateOk; KX_AsyncMultiplayer.OnCreateClanFailureEvent += OnCreateFailed;
        KX_AsyncMultiplayer.OnRemoveClanMemberSuccessEvent += OnRemoveOk; KX_AsyncMultiplayer.OnRemoveClanMemberFailureEvent += OnRemoveFailed;
        KX_AsyncMultiplayer.OnDeleteClanSuccessEvent += OnDeleteOk; KX_AsyncMultiplayer.OnDeleteClanFailureEvent += OnDeleteFailed;
        KX_AsyncMultiplayer.OnClanTransferOwnershipSuccessEvent += OnTransferOk; KX_AsyncMultiplayer.OnClanTransferOwnershipFailureEvent += OnTransferFailed;
        KX_AsyncMultiplayer.OnClanPromotionSuccessEvent += OnPromoteOk; KX_AsyncMultiplayer.OnClanPromotionFailureEvent += OnPromoteFailed;
        KX_AsyncMultiplayer.OnClanDemotionSuccessEvent += OnDemoteOk; KX_AsyncMultiplayer.OnClanDemotionFailureEvent += OnDemoteFailed;
        KX_AsyncMultiplayer.OnClanListJoinRequestsSuccessEvent += OnRequestsOk; KX_AsyncMultiplayer.OnClanListJoinRequestsFailureEvent += OnRequestsFailed;
        KX_AsyncMultiplayer.OnClanRespondJoinRequestsSuccessEvent += OnRespondOk; KX_AsyncMultiplayer.OnClanRespondJoinRequestsFailureEvent += OnRespondFailed;
        KX_AsyncMultiplayer.OnSendItemRequestsSuccessEvent += OnSendItemOk; KX_AsyncMultiplayer.OnSendItemRequestsFailureEvent += OnSendItemFailed;
        KX_AsyncMultiplayer.OnReplyItemRequestSuccessEvent += OnReplyItemOk; KX_AsyncMultiplayer.OnReplyItemRequestFailureEvent += OnReplyItemFailed;
        KX_AsyncMultiplayer.OnClanAutoJoinedSuccessEvent += OnAutoJoinedOk; KX_AsyncMultiplayer.OnClanAutoJoinedFailureEvent += OnAutoJoinedFailed;
        KX_AsyncMultiplayer.OnClanUpdateSuccessEvent += OnUpdateOk; KX_AsyncMultiplayer.OnClanUpdateFailureEvent += OnUpdateFailed;
        KX_AsyncMultiplayer.OnUpdateClanProfileScoresSuccessEvent += OnScoresOk; KX_AsyncMultiplayer.OnUpdateClanProfileScoresFailureEvent += OnScoresFailed;
        AsyncErrorHandler.OnAsyncNetworkErrorEvent += OnServerNetworkError;
        KX_AsyncMultiplayer.OnClanActivitiesReceived += OnActivities;
    }

    public void UnSubscribeListener()
    {
        // Without a subscription there is nothing to detach. Clearing the flag lets
        // SubscribeListener attach the handlers again later.
        if (!subscribed) return;
        subscribed = false;
        KX_AsyncMultiplayer.OnSearchClansSuccessEvent -= OnSearchOk; KX_AsyncMultiplayer.OnSearchClansFailureEvent -= OnSearchFailed;
        KX_AsyncMultiplayer.OnClanInfoSuccessEvent -= OnClanInfoOk; KX_AsyncMultiplayer.OnClanInfoFailureEvent -= OnClanInfoFailed;
        KX_AsyncMultiplayer.OnClanListMembersSuccessEvent -= OnMembersOk; KX_AsyncMultiplayer.OnClanListMembersFailureEvent -= OnMembersFailed;
        KX_AsyncMultiplayer.OnClanJoinRequestSuccessEvent -= OnJoinOk; KX_AsyncMultiplayer.OnClanJoinRequestFailureEvent -= OnJoinFailed;
        KX_AsyncMultiplayer.OnLeaveClanSuccessEvent -= OnLeaveOk; KX_AsyncMultiplayer.OnLeaveClanFailureEvent -= OnLeaveFailed;
        KX_AsyncMultiplayer.OnCreateClanSuccessEvent -= OnCreateOk; KX_AsyncMultiplayer.OnCreateClanFailureEvent -= OnCreateFailed;
        KX_AsyncMultiplayer.OnRemoveClanMemberSuccessEvent -= OnRemoveOk; KX_AsyncMultiplayer.OnRemoveClanMemberFailureEvent -= OnRemoveFailed;
        KX_AsyncMultiplayer.OnDeleteClanSuccessEvent -= OnDeleteOk; KX_AsyncMultiplayer.OnDeleteClanFailureEvent -= OnDeleteFailed;
        KX_AsyncMultiplayer.OnClanTransferOwnershipSuccessEvent -= OnTransferOk; KX_AsyncMultiplayer.OnClanTransferOwnershipFailureEvent -= OnTransferFailed;
        KX_AsyncMultiplayer.OnClanPromotionSuccessEvent -= OnPromoteOk; KX_AsyncMultiplayer.OnClanPromotionFailureEvent -= OnPromoteFailed;
        KX_AsyncMultiplayer.OnClanDemotionSuccessEvent -= OnDemoteOk; KX_AsyncMultiplayer.OnClanDemotionFailureEvent -= OnDemoteFailed;
        KX_AsyncMultiplayer.OnClanListJoinRequestsSuccessEvent -= OnRequestsOk; KX_AsyncMultiplayer.OnClanListJoinRequestsFailureEvent -= OnRequestsFailed;
        KX_AsyncMultiplayer.OnClanRespondJoinRequestsSuccessEvent -= OnRespondOk; KX_AsyncMultiplayer.OnClanRespondJoinRequestsFailureEvent -= OnRespondFailed;
        KX_AsyncMultiplayer.OnSendItemRequestsSuccessEvent -= OnSendItemOk; KX_AsyncMultiplayer.OnSendItemRequestsFailureEvent -= OnSendItemFailed;
        KX_AsyncMultiplayer.OnReplyItemRequestSuccessEvent -= OnReplyItemOk; KX_AsyncMultiplayer.OnReplyItemRequestFailureEvent -= OnReplyItemFailed;
        KX_AsyncMultiplayer.OnClanAutoJoinedSuccessEvent -= OnAutoJoinedOk; KX_AsyncMultiplayer.OnClanAutoJoinedFailureEvent -= OnAutoJoinedFailed;
        KX_AsyncMultiplayer.OnClanUpdateSuccessEvent -= OnUpdateOk; KX_AsyncMultiplayer.OnClanUpdateFailureEvent -= OnUpdateFailed;
        KX_AsyncMultiplayer.OnUpdateClanProfileScoresSuccessEvent -= OnScoresOk; KX_AsyncMultiplayer.OnUpdateClanProfileScoresFailureEvent -= OnScoresFailed;
        AsyncErrorHandler.OnAsyncNetworkErrorEvent -= OnServerNetworkError;
        KX_AsyncMultiplayer.OnClanActivitiesReceived -= OnActivities;
    }

    /// <summary>
    /// The arguments become the payload in the order given, and receivers fetch them by index
    /// through GetObject, so changing an argument's place in a handler breaks its readers.
    /// </summary>
    void Ok(AllianceAPIs api, params object?[] payload) => AddResponse(new AllianceServerRespond(api, true, payload));
    void No(AllianceAPIs api, params object?[] payload) => AddResponse(new AllianceServerRespond(api, false, payload));

    /// <summary>
    /// Pattern of the handlers below: the event's arguments are passed on unchanged, and the tag is
    /// cut down to its caller part and put last.
    /// </summary>
    void OnSearchOk(List<KX_Clan>? l, string? t) => Ok(AllianceAPIs.Search, l, CallerTag(t));
    void OnSearchFailed(int c, string? m, string? t) => No(AllianceAPIs.Search, c, m, CallerTag(t));

    /// <summary>A clan without members is no answer yet: its members are fetched and come back as the clan's information.</summary>
    void OnClanInfoOk(KX_Clan? clan, string? t)
    {
        // Without a member list nothing is delivered and the running request goes on, to be ended
        // by another answer or by Step.
        if (clan?.members == null) return;
        // Fetching the members calls Run again, which restarts the timeout. The original caller is
        // passed on, so the final answer still carries the right tag.
        if (clan.members.Count == 0) GetClanMembersList(clan, CallerTag(t));
        else Ok(AllianceAPIs.ClanInfo, clan, CallerTag(t));
    }

    void OnClanInfoFailed(int c, string? m, string? t) => No(AllianceAPIs.ClanInfo, c, m, CallerTag(t));

    void OnMembersOk(KX_Clan? clan, List<KX_User>? members, string? t)
    {
        // Member lists are fetched by other code too, so answers without a known tag are ignored.
        // Tags containing "CLAN_" are let through in addition to this module's own.
        if (string.IsNullOrEmpty(t) || !(t.Contains(CallTag, StringComparison.Ordinal) || t.Contains("CLAN_", StringComparison.Ordinal))) return;
        // The separate member list is not passed on; receivers get the clan, in the same payload
        // layout as in OnClanInfoOk.
        Ok(AllianceAPIs.ClanInfo, clan, CallerTag(t));
    }

    void OnMembersFailed(int c, string? m, string? t)
    {
        // Stricter than the success side: only failures of this module's own requests are
        // reported, and a "CLAN_" tag alone is not enough.
        if (string.IsNullOrEmpty(t) || !t.Contains(CallTag, StringComparison.Ordinal)) return;
        No(AllianceAPIs.ClanInfo, c, m, CallerTag(t));
    }

    /// <summary>
    /// The joining user is at index 0 and the clan at index 1, so the tag moves to index 2.
    /// </summary>
    void OnJoinOk(KX_User? u, KX_Clan? clan, string? t) => Ok(AllianceAPIs.JoinRequest, u, clan, CallerTag(t));
    void OnJoinFailed(int c, string? m, string? t) => No(AllianceAPIs.JoinRequest, c, m, CallerTag(t));
    void OnLeaveOk(string? t) => Ok(AllianceAPIs.LeaveClan, CallerTag(t));
    void OnLeaveFailed(int c, string? m, string? t) => No(AllianceAPIs.LeaveClan, c, m, CallerTag(t));
    void OnCreateOk(KX_Clan? clan, string? t) => Ok(AllianceAPIs.Create, clan, CallerTag(t));
    /// <summary>
    /// The extras come before the tag, which puts the tag at index 3 instead of the 2 of the plain
    /// failures. Sending an item and updating the clan fail with the same layout.
    /// </summary>
    void OnCreateFailed(int c, string? m, Dictionary<string, object?>? extra, string? t) => No(AllianceAPIs.Create, c, m, extra, CallerTag(t));
    void OnRemoveOk(KX_User? u, string? t) => Ok(AllianceAPIs.RemoveMember, u, CallerTag(t));
    void OnRemoveFailed(int c, string? m, string? t) => No(AllianceAPIs.RemoveMember, c, m, CallerTag(t));
    void OnDeleteOk(string? name, string? id, string? t) => Ok(AllianceAPIs.DeleteClan, name, id, CallerTag(t));
    void OnDeleteFailed(int c, string? m, string? t) => No(AllianceAPIs.DeleteClan, c, m, CallerTag(t));
    void OnTransferOk(KX_User? u, string? t) => Ok(AllianceAPIs.TransferOwnership, u, CallerTag(t));
    void OnTransferFailed(int c, string? m, string? t) => No(AllianceAPIs.TransferOwnership, c, m, CallerTag(t));
    void OnPromoteOk(KX_User? u, string? t) => Ok(AllianceAPIs.PromoteMember, u, CallerTag(t));
    void OnPromoteFailed(int c, string? m, string? t) => No(AllianceAPIs.PromoteMember, c, m, CallerTag(t));
    void OnDemoteOk(KX_User? u, string? t) => Ok(AllianceAPIs.DemoteMember, u, CallerTag(t));
    void OnDemoteFailed(int c, string? m, string? t) => No(AllianceAPIs.DemoteMember, c, m, CallerTag(t));
    void OnRequestsOk(KX_ClanJoinRequests? r, List<KX_ClanJoinRequest>? l, string? t) => Ok(AllianceAPIs.RequestJoins, r, l, CallerTag(t));
    void OnRequestsFailed(int c, string? m, string? t) => No(AllianceAPIs.RequestJoins, c, m, CallerTag(t));
    /// <summary>
    /// Four entries: the remaining requests object first, then the event's two lists in their
    /// order, then the tag.
    /// </summary>
    void OnRespondOk(KX_ClanJoinRequests? r, List<KX_ClanJoinRequest>? a, List<KX_ClanJoinRequest>? j, string? t) => Ok(AllianceAPIs.RespondJoins, r, a, j, CallerTag(t));
    void OnRespondFailed(int c, string? m, string? t) => No(AllianceAPIs.RespondJoins, c, m, CallerTag(t));
    void OnSendItemOk(KX_Item? i, string? t) => Ok(AllianceAPIs.SendItem, i, CallerTag(t));
    void OnSendItemFailed(int c, string? m, Dictionary<string, object?>? extra, string? t) => No(AllianceAPIs.SendItem, c, m, extra, CallerTag(t));
    void OnReplyItemOk(KX_Item? i, string? t) => Ok(AllianceAPIs.ReplyItem, i, CallerTag(t));
    void OnReplyItemFailed(int c, string? m, string? t) => No(AllianceAPIs.ReplyItem, c, m, CallerTag(t));
    void OnAutoJoinedOk(KX_Clan? clan, string? t) => Ok(AllianceAPIs.AutoJoined, clan, CallerTag(t));
    void OnAutoJoinedFailed(int c, string? m, string? t) => No(AllianceAPIs.AutoJoined, c, m, CallerTag(t));
    void OnUpdateOk(KX_Clan? clan, string? t) => Ok(AllianceAPIs.UpdateClanInfo, clan, CallerTag(t));
    void OnUpdateFailed(int c, string? m, Dictionary<string, object?>? extra, string? t) => No(AllianceAPIs.UpdateClanInfo, c, m, extra, CallerTag(t));
    void OnScoresOk(KX_ClanProfileScores? s, string? t) => Ok(AllianceAPIs.GetClanProfileScores, s, CallerTag(t));
    /// <summary>The clan feed changed (a poll, a fetch or a chat line): the feed, its new entries and the tag.</summary>
    void OnActivities(KX_ClanActivities? feed, List<KX_ClanActivity>? fresh, string? t) => AddResponse(new AllianceServerRespond(AllianceAPIs.Activity, true, [feed, fresh, t]));
    void OnScoresFailed(int c, string? m, string? t) => No(AllianceAPIs.GetClanProfileScores, c, m, CallerTag(t));

    /// <summary>Offline and server errors of the alliance's own requests; everything else is the error router's.</summary>
    void OnServerNetworkError(int code, string? message, string? tag, AsyncErrorHandler.AsyncErrorTypes type)
    {
        // The search is for the word anywhere in the tag and is case-sensitive; an error without a
        // tag is ignored.
        if (tag == null || !tag.Contains(CallTag, StringComparison.Ordinal)) return;
        // Both kinds are marked as successful although they report errors, so receivers have to
        // tell them by their kind and not by isSuccess. Only ServerError carries a message.
        if (type == AsyncErrorHandler.AsyncErrorTypes.Offline) AddResponse(new AllianceServerRespond(AllianceAPIs.NetworkError, true, null));
        else if (type == AsyncErrorHandler.AsyncErrorTypes.serverError) AddResponse(new AllianceServerRespond(AllianceAPIs.ServerError, true, [message]));
    }

    public void AddResponse(AllianceServerRespond answer)
    {
        // A feed change answers no request: whatever runs keeps running, and its wait stays up.
        if (answer.apiType == AllianceAPIs.Activity)
        {
            // Returning before the slot is touched matters: polling delivers such changes at any
            // time, and they would otherwise end the wait of an unrelated request.
            serverQueue.Enqueue(answer);
            SendResponse();
            return;
        }
        // Remembered before the slot is emptied, because the next call compares it with the kind
        // of the answer.
        var running = currentRunningAPI;
        currentRunningAPI = AllianceAPIs.None;
        AsyncMessageManager.OnAllianceWaitServerResponse(answer.apiType != running, AllianceAPIs.None);
        // Delivered after the slot is empty, so a receiver can start its next request from within
        // the callback without having it cleared afterwards.
        serverQueue.Enqueue(answer);
        SendResponse();
    }

    void SendResponse()
    {
        // Receivers may ask for the next answer at any time, so an empty queue is a normal case.
        if (serverQueue.Count == 0) return;
        var next = serverQueue.Dequeue();
        // Set before delivery, because the receiver may call it while it is still handling this
        // answer.
        next.responseQueue = SendResponse;
        AsyncMessageManager.OnAllianceServerResponse(next);
    }

    /// <summary>A request the facade dropped without any answer: after the timeout it counts as lost to the network.</summary>
    public void Step()
    {
        // The limit itself counts as lost: at 14.9 seconds the request goes on, at 15 it ends.
        if (currentRunningAPI == AllianceAPIs.None || Now() - runningSince < AnswerTimeout) return;
        EngineLog.Warning("alliance request " + currentRunningAPI + " got no answer in " + AnswerTimeout + " s");
        // AddResponse empties the slot, so the timeout fires once per request and not again on the
        // next call.
        AddResponse(new AllianceServerRespond(AllianceAPIs.NetworkError, true, null));
    }

    /// <summary>The icon name the clan's custom data gives under "IconName"; null when there is none.</summary>
    public static string? ClanIcon(KX_Clan? clan) => clan == null ? null : ClanIcon(clan.customData);

    /// <summary>
    /// Works on the bare text, so custom data can be read without a clan object. Empty text, broken
    /// JSON and a root that is no object give null.
    /// </summary>
    public static string? ClanIcon(string? customData)
    {
        if (string.IsNullOrEmpty(customData)) return null;
        try
        {
            using var doc = JsonDocument.Parse(customData);
            // The root's kind is tested first because TryGetProperty throws on anything but an
            // object. A value that is not a string is returned as text, so 7 gives "7".
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("IconName", out var v)
                ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.ToString() : null;
        }
        catch (JsonException) { return null; }
    }
}
