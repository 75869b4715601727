using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// The CHAT tab: one feed of members' messages, card requests, join requests and activity lines, rebuilt from the
/// clan's activity list and topped up with the owner's join requests; the online count, the send box and the
/// card-request button with its countdown. Rows are pooled and never destroyed.
/// </summary>
public sealed partial class PanelMenuAllianceHome
{
    public const string ChatTemplate = "Prefabs/UI/Menu/PanelMenuAllianceChatObject";
    public const string RequestItemTag = "RequestItem";

    /// <summary>The feed in display order, its entries by activity or join-request id, and the row pool.</summary>
    public readonly List<UIChatMessage> chatMessages = [];
    public readonly Dictionary<string, UIChatMessage> chatActivityDict = new(StringComparer.Ordinal);
    public readonly List<PanelMenuAllianceChatObject> chatObjects = [];
    /// <summary>The player's own open card request, while there is one.</summary>
    public UIChatMessage? chatRequest;

    public UITable? tableChat;
    public UIScrollView? scrollChat;
    public UIInput? inputChatText;
    public UILabel? labelOnline, labelRequest;
    public GameObject? groupOnline, buttonRequest, widgetRequestInactive;

    long _requestTimeLeft = 1, _requestShown;
    string? _requestTxt;

    static bool ChatEnabled => !DISABLE_CHAT;

    void InitChat()
    {
        if (Resources.Load<GameObject>(ChatTemplate) is null) EngineLog.Error("No PanelMenuAllianceChatObject!");
        else for (int i = 0; i < INIT_CHAT; i++) GetChatObject(i)?.DisableChat();
        if (inputChatText is not null)
        {
            inputChatText.Changed += OnChatInputChange;
            inputChatText.Submitted += OnChatSubmitted;
        }
        PanelMenuAllianceChatObject.OnAllianceChatRequestEvent += OnAllianceChatRequest;
        PanelMenuAllianceChatObject.OnAllianceChatDonateEvent += OnAllianceChatDonate;
        PanelMenuAllianceChatObject.OnAllianceChatRemoveEvent += OnAllianceChatRemove;
        PanelMenuAllianceChatObject.OnAllianceChatRefreshEvent += OnAllianceChatRefresh;
        PanelMenuAllianceChatObject.OnAllianceChatActivityAddedEvent += OnChatActivityAdded;
        KX_AsyncMultiplayer.OnChatChannelsRefreshedEvent += OnChatChannelsRefreshedEvent;
        KX_AsyncMultiplayer.OnClanListMembersSuccessEvent += OnClanMembersListed;
    }

    void DestroyChat()
    {
        StopRoutine(nameof(DelayedRequestTimer));
        if (inputChatText is not null)
        {
            inputChatText.Changed -= OnChatInputChange;
            inputChatText.Submitted -= OnChatSubmitted;
        }
        PanelMenuAllianceChatObject.OnAllianceChatRequestEvent -= OnAllianceChatRequest;
        PanelMenuAllianceChatObject.OnAllianceChatDonateEvent -= OnAllianceChatDonate;
        PanelMenuAllianceChatObject.OnAllianceChatRemoveEvent -= OnAllianceChatRemove;
        PanelMenuAllianceChatObject.OnAllianceChatRefreshEvent -= OnAllianceChatRefresh;
        PanelMenuAllianceChatObject.OnAllianceChatActivityAddedEvent -= OnChatActivityAdded;
        KX_AsyncMultiplayer.OnChatChannelsRefreshedEvent -= OnChatChannelsRefreshedEvent;
        KX_AsyncMultiplayer.OnClanListMembersSuccessEvent -= OnClanMembersListed;
    }

    /// <summary>The pooled row, or a new one from the template named "Chat_" + index.</summary>
    public PanelMenuAllianceChatObject? GetChatObject(int index)
    {
        if (index < chatObjects.Count) return chatObjects[index];
        if (tableChat is null || UIGridExtension.AddChild<PanelMenuAllianceChatObject>(tableChat.GameObject, ChatTemplate) is not { } row) return null;
        row.GameObject.Name = "Chat_" + index.ToString(CultureInfo.InvariantCulture);
        chatObjects.Add(row);
        return row;
    }

    /// <summary>The clan's feed: the clan record's own, which chat lines reach before the first poll does.</summary>
    static List<KX_ClanActivity>? FeedActivities => MyClan?.activities?.activities ?? ClanActivities?.activities;

    public void LoadChat()
    {
        // Off the tab the feed waits: it is read when the tab shows.
        if (_state != eAllianceHomeState.CHAT && !(panelChat is { ActiveSelf: true }))
        {
            _feedStale = true;
            return;
        }
        if (chatActivityDict.Count == 0 || _feedStale) Rebuild(FeedActivities);
        RefreshChat();
    }

    /// <summary>A feed change that came while the tab was hidden: the tab rebuilds it when it shows.</summary>
    bool _feedStale;

    /// <summary>The feed rebuilt from the activity list in its order; an absent list leaves it as it was.</summary>
    public void OnClanActivity(List<KX_ClanActivity>? activities)
    {
        if (activities == null) return;
        if (_state != eAllianceHomeState.CHAT)
        {
            _feedStale = true;
            return;
        }
        Rebuild(activities);
    }

    void Rebuild(List<KX_ClanActivity>? activities)
    {
        if (activities == null) return;
        _feedStale = false;
        chatMessages.Clear();
        chatActivityDict.Clear();
        // Redraws asked for while the list is half made (an added line refreshes the clan) wait for the whole list.
        _rebuilding = true;
        try
        {
            foreach (var a in activities) AddActivity(a, activities, false);
        }
        finally { _rebuilding = false; }
        RefreshChat();
    }

    public void AddActivity(KX_ClanActivity? activity, List<KX_ClanActivity>? activities) => AddActivity(activity, activities, true);

    void AddActivity(KX_ClanActivity? activity, List<KX_ClanActivity>? activities, bool redraw)
    {
        if (activity?.id is not { Length: > 0 } key) return;
        switch (activity.activityType)
        {
            case ActivityType.CLAN_JOINED or ActivityType.CLAN_LEFT or ActivityType.CLAN_MEMBER_PROMOTED or ActivityType.CLAN_MEMBER_DEMOTED
                or ActivityType.CLAN_OWNERSHIP_TRANSFER or ActivityType.CLAN_MEMBER_REMOVED or ActivityType.CLAN_EVENT_END or ActivityType.CLAN_INFO_UPDATED:
                AddActivityType(activity);
                break;
            case ActivityType.GIFT_REQUESTED or ActivityType.GIFT_RECEIVED when chatActivityDict.TryGetValue(key, out var known):
                if (activities?.Exists(a => a.id == key) == true) known.Refresh();
                else chatMessages.Remove(known);
                break;
            case ActivityType.GIFT_REQUESTED or ActivityType.GIFT_RECEIVED:
                if (activity.ItemRequest is not { } r) return;
                // A request read before the catalogue gets its card now.
                r.Update();
                if (r.IsExpired) return;
                if (r.YouDonated() >= (r.item?.quantity ?? 0)) return;
                if (r.IsMine && r.itemsReceived >= (r.item?.quantity ?? 0)) return;
                // A request that names no roster character gets no row: it has no card to draw.
                if (AddRequestItem(r, activity) is null) return;
                if (activity.activityType == ActivityType.GIFT_RECEIVED) PanelMenuAllianceChatObject.RaiseActivityAdded(ActivityType.GIFT_RECEIVED);
                break;
            case ActivityType.CLAN_USER_MSG when ChatEnabled:
                if (chatActivityDict.ContainsKey(key)) break;
                var msg = activity.data as KX_ClanActivityMessage;
                if (string.IsNullOrWhiteSpace(msg?.message)) return;
                var entry = new UIChatMessage(msg!.message!, eChatType.MESSAGE, msg.user ?? activity.user, UserName, activity);
                chatMessages.Add(entry);
                chatActivityDict[key] = entry;
                PanelMenuAllianceChatObject.RaiseActivityAdded(ActivityType.CLAN_USER_MSG);
                break;
            default:
                return;
        }
        if (redraw) RefreshChat();
    }

    public void AddActivityType(KX_ClanActivity activity)
    {
        var key = activity.id!;
        if (chatActivityDict.TryGetValue(key, out var known))
        {
            known.Refresh();
            return;
        }
        var entry = new UIChatMessage(ActivtiyMessage(activity), eChatType.ACTIVITY, activity);
        chatMessages.Add(entry);
        chatActivityDict[key] = entry;
        PanelMenuAllianceChatObject.RaiseActivityAdded(activity.activityType);
    }

    /// <summary>A card request's row; none when the request names no roster character.</summary>
    public UIChatMessage? AddRequestItem(KX_ClanActivityItemRequested request, KX_ClanActivity activity)
    {
        var entry = new UIChatMessage(request, activity, UserName);
        if (PlayerCharacterDataList.GetCharacterID(entry.id) is var c && !PlayerCharacterDataList.GetCharacterIDValid(c)) return null;
        entry.squad = RequestCard(c);
        chatMessages.Add(entry);
        chatActivityDict[activity.id!] = entry;
        return entry;
    }

    /// <summary>The card of a requested character as the player knows it: his own record when he owns it, else the roster's.</summary>
    public static UIItem? RequestCard(ePlayerCharacter character) =>
        GameManager.PlayerData?.GetCharacter(character) is { } owned ? new UIItem().Copy(owned)
        : BalanceData.PlayerStats?.GetCharacterData(character) is { } stat ? new UIItem().Copy(stat) : null;

    /// <summary>A line about the player himself reads "You were…": the key's own form for him.</summary>
    static string Own(string key, KX_User? about) =>
        about is { userName.Length: > 0 } u && u.userName == UserName ? key + "_YOU" : key;

    /// <summary>The feed line of an activity, with the members' names as shown.</summary>
    public static string ActivtiyMessage(KX_ClanActivity a)
    {
        static string Role(ClanRole r) => GetRoleText(r);
        return a.data switch
        {
            KX_ClanActivityJoined j when a.activityType == ActivityType.CLAN_JOINED => Format("k_AL_ACT_JOIN", GetName(j.user ?? a.user), Role(j.role)),
            KX_ClanActivityLeft l when a.activityType == ActivityType.CLAN_MEMBER_REMOVED =>
                Format(Own("k_AL_ACT_REMOVE", l.user ?? a.user), GetName(l.user ?? a.user), ObjectName(l.kickedByUser)),
            KX_ClanActivityLeft l => Format("k_AL_ACT_LEAVE", GetName(l.user ?? a.user)),
            KX_ClanActivityRoleChange rc => Format(Own(rc.bPromoted ? "k_AL_ACT_PROMOTE" : "k_AL_ACT_DEMOTE", rc.user), GetName(rc.user), ObjectName(rc.byUser), Role(rc.role)),
            KX_ClanActivityOwnershipTransfer t => Format("k_AL_ACT_TRANSFER", GetName(t.oldOwner), ObjectName(t.user)),
            KX_ClanActivityItemRequested r when a.activityType == ActivityType.GIFT_REQUESTED => Format("k_AL_ACT_REQUEST", GetName(r.user)),
            KX_ClanActivityItemRequested r when a.activityType == ActivityType.GIFT_RECEIVED => Format("k_AL_ACT_RECEIVE", GetName(r.user)),
            KX_ClanActivityPoster when a.activityType == ActivityType.CLAN_INFO_UPDATED => Format("k_DD_ALLIANCE_INFO_UPDATED", ClanNames.Plain(MyClan?.name)),
            KX_ClanActivityPoster p when a.activityType == ActivityType.CLAN_EVENT_END => Format("k_AL_ACT_EVENT_END", GetName(p.user)),
            // A record without its detail still says who it was about.
            null when a.activityType is ActivityType.CLAN_JOINED => Format("k_AL_ACT_JOIN", GetName(a.user), Role(a.user?.clanRole ?? ClanRole.member)),
            null when a.activityType is ActivityType.CLAN_LEFT => Format("k_AL_ACT_LEAVE", GetName(a.user)),
            _ => "",
        };
    }

    void OnChatActivityAdded(ActivityType type)
    {
        if (type is >= ActivityType.CLAN_JOINED and <= ActivityType.CLAN_MEMBER_REMOVED or ActivityType.GIFT_REQUESTED or ActivityType.GIFT_RECEIVED)
            RefreshClan(MyClan);
    }

    // ---- join requests ----

    /// <summary>The owner's unanswered join requests, each once, after the activities.</summary>
    public void JoiningRequestProcess(KX_ClanJoinRequests? requests)
    {
        pendingJoinRequests.Clear();
        if (requests?.requestList is not { Count: > 0 } list) return;
        bool added = false;
        foreach (var r in list)
        {
            if (r.bReplied) continue;
            if (!r.bExpired) pendingJoinRequests.Add(r);
            if (string.IsNullOrEmpty(r.id) || chatActivityDict.ContainsKey(r.id)) continue;
            int lvl = r.user?.profileScores?.level ?? 0;
            var entry = new UIChatMessage(r.name, lvl >= 1 ? "LVL " + lvl.ToString(CultureInfo.InvariantCulture) : "", eChatType.INVITE, r, false, null);
            chatMessages.Add(entry);
            chatActivityDict[r.id] = entry;
            added = true;
        }
        if (added || _state == eAllianceHomeState.CHAT) RefreshChat();
    }

    /// <summary>A leader's answer from the feed: the row leaves at once, before the service confirms.</summary>
    void OnAllianceChatRequest(UIChatMessage entry, bool accept)
    {
        if (entry.thisJoinRequest is not { } r) return;
        alliance?.RespondClanJoinRequests(ClanRole.member, accept ? [r] : null, accept ? null : [r], r.id);
        chatMessages.Remove(entry);
        RefreshChat();
    }

    public void RemoveJoinRequest(List<KX_ClanJoinRequest>? requests)
    {
        if (requests != null)
            foreach (var r in requests)
                if (r.id is { Length: > 0 } id && chatActivityDict.TryGetValue(id, out var e)) chatMessages.Remove(e);
        RefreshChat();
    }

    // ---- drawing ----

    public void RefreshChat()
    {
        if (!this || !_active || !GameObject.ActiveInHierarchy || _rebuilding) return;
        RefreshMemOnline();
        bool leader = IsOwnerColeader;
        for (int i = 0; i < chatMessages.Count; i++) GetChatObject(i)?.EnableChat(chatMessages[i], leader);
        for (int i = chatMessages.Count; i < chatObjects.Count; i++)
            if (chatObjects[i].GameObject.ActiveSelf) chatObjects[i].DisableChat();
        bool atEnd = scrollChat is null || scrollChat.ViewFraction >= 1f || scrollChat.ScrollValue > 0.98f;
        if (labelChatInfo is not null)
        {
            labelChatInfo.GameObject.SetActive(chatMessages.Count == 0);
            if (chatMessages.Count == 0) labelChatInfo.Text = LocalizedText.Get("k_AL_CHAT_EMPTY");
        }
        tableChat?.Reposition();
        // The newest entry is the last: the feed opens on it once the rows are placed, and the player scrolls up for the history.
        // A feed read at its end stays there as it grows, and a new newest entry takes it there; a poll that
        // redraws the same story leaves a player who scrolled back where he was reading.
        var newest = chatMessages.Count > 0 ? EntryKey(chatMessages[^1]) : null;
        if (scrollChat is not null && newest != null && (newest != chatShownNewest || atEnd) && GameObject.ActiveInHierarchy)
        {
            StopRoutine(nameof(DelayedScrollToEnd));
            StartRoutine(nameof(DelayedScrollToEnd));
        }
        chatShownNewest = newest;
        RefreshRequestButton();
    }

    /// <summary>The channel users outside the member list when a fresh listing was last asked for them.</summary>
    string? _listingAskedFor;

    public void RefreshMemOnline()
    {
        if (labelOnline is null) return;
        // Someone on the clan channel whom the member list lacks joined since the listing: the count waits for a
        // fresh listing (its answer redraws it), so it never reads more online than members. Asked once for the same
        // users, so one left on the channel after leaving the clan does not ask again with every refresh.
        if (ChatEnabled && player?.HasJoinedClan == true && MyClan is { MembersOnline: > 0 } listed && UnlistedOnChannel(listed) is { } unlisted)
        {
            if (unlisted != _listingAskedFor)
            {
                _listingAskedFor = unlisted;
                alliance?.GetMyClanMembersList(null);
                return;
            }
        }
        else _listingAskedFor = null;
        labelOnline.Text = "";
        ReadDisableChat();
        if (ChatEnabled && player?.HasJoinedClan == true && MyClan is { MembersOnline: > 0 } clan)
            labelOnline.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", clan.MembersOnline, clan.memberCount);
        groupOnline?.SetActive(labelOnline.Text.Length > 0);
        inputChat?.SetActive(ChatEnabled);
    }

    static string? UnlistedOnChannel(KX_Clan clan)
    {
        string? unlisted = null;
        foreach (var user in clan.chatChannel?.users ?? [])
            if (clan.GetMember(user) == null) unlisted = unlisted == null ? user : unlisted + "|" + user;
        return unlisted;
    }

    /// <summary>A member listing of the player's clan, whoever asked for it, redraws the count it holds half of.</summary>
    void OnClanMembersListed(KX_Clan? clan, List<KX_User>? members, string? tag)
    {
        if (_active && GameObject.ActiveInHierarchy && clan != null && player?.IsJoinedToClan(clan.id) == true) RefreshMemOnline();
    }

    void OnChatChannelsRefreshedEvent(List<KX_ChatChannel>? channels)
    {
        if (!_active || !GameObject.ActiveInHierarchy || channels == null || player is not { HasJoinedClan: true } p) return;
        if (channels.Find(c => c.channelType == KX_ChatChannel.ChannelType.Clan) is { } clanChannel && clanChannel.name == "#" + p.clan?.id) RefreshMemOnline();
    }

    public void RefreshActivity()
    {
        foreach (var m in chatMessages) m.Refresh();
        RefreshChat();
    }

    public void RefreshActivity(string? activityId, KX_Item? modifiedItem)
    {
        if (activityId != null && chatActivityDict.TryGetValue(activityId, out var e)) e.Refresh(modifiedItem);
    }

    void OnAllianceChatRemove(UIChatMessage entry)
    {
        chatMessages.Remove(entry);
        RefreshChat();
    }

    void OnAllianceChatRefresh() => RefreshChat();

    public void DonationCompleteTweenEnd(UIChatMessage entry)
    {
        if (!entry.canDonate) chatMessages.Remove(entry);
    }

    // ---- sending ----

    /// <summary>
    /// The send button: the typed text, trimmed, goes out on the clan channel and the box is emptied. A line the chat
    /// does not take stays in the box, and a notice says why: its cool-down after the last line, or a chat that is
    /// joining again after a lost connection.
    /// </summary>
    public void OnButton_ChatMsg()
    {
        if (!ChatEnabled || inputChatText is null) return;
        var text = inputChatText.Value.Trim();
        if (text.Length == 0)
        {
            inputChatText.Value = "";
            return;
        }
        if (MyClan?.SendChatMessage(UIChatMessage.MemberText(text)) == true) inputChatText.Value = "";
        else
        {
            bool down = KX_AsyncMultiplayer.Instance is not { Chat: KX_AsyncMultiplayer.ChatState.Joined };
            FloatingText.Show(LocalizedText.Get(down ? "k_AL_CHAT_DOWN" : "k_AL_CHAT_WAIT"), FloatingText.Red, 3f);
        }
    }

    void OnChatSubmitted(UIInput _) => OnButton_ChatMsg();

    /// <summary>Typed text keeps letters, digits and _ { } | only.</summary>
    public static string FilterChatInput(string? text) =>
        AsyncSetting.PatternValidate((text ?? "").TrimStart(), RegexPatternType.pattern_alphabet_numbers_spaces_somespecials) ?? "";

    void OnChatInputChange(UIInput input)
    {
        var filtered = FilterChatInput(input.Value);
        if (filtered != input.Value) input.Value = filtered;
    }

    // ---- card requests ----

    /// <summary>True while the player has no open request of his own in the feed.</summary>
    public bool GetCanRequest()
    {
        chatRequest = chatMessages.Find(m => m.ItsMyRequestNotExpired(UserName));
        return chatRequest == null;
    }

    string? chatShownNewest;
    bool _rebuilding;

    static string? EntryKey(UIChatMessage m) => m.thisActivity?.id ?? m.thisJoinRequest?.id;

    /// <summary>To the feed's end once its rows are placed (a table lays them out over the next frames); a feed that fits stays.</summary>
    IEnumerator DelayedScrollToEnd()
    {
        for (int i = 0; i < 10 && scrollChat is not null; i++)
        {
            yield return null;
            if (i == 0) continue;
            scrollChat.ScrollValue = 1f;
            if (scrollChat.ViewFraction < 1f && scrollChat.ScrollValue > 0.999f) yield break;
        }
    }

    void RefreshRequestButton()
    {
        StopRoutine(nameof(DelayedRequestTimer));
        if (GetCanRequest())
        {
            buttonRequest?.SetActive(true);
            widgetRequestInactive?.SetActive(false);
            return;
        }
        buttonRequest?.SetActive(false);
        widgetRequestInactive?.SetActive(true);
        _requestTimeLeft = 1;
        _requestTxt = null;
        if (GameObject.ActiveInHierarchy) StartRoutine(nameof(DelayedRequestTimer));
    }

    IEnumerator DelayedRequestTimer()
    {
        while (chatRequest is { } r && _requestTimeLeft > 0)
        {
            r.thisRequest?.Update();
            _requestTimeLeft = r.timeRemaining;
            // Made again only when the shown time changes, so a day-long countdown allocates once an hour.
            if (labelRequest is not null && (UIChatMessage.ShownTime(_requestTimeLeft) != _requestShown || _requestTxt == null))
            {
                _requestShown = UIChatMessage.ShownTime(_requestTimeLeft);
                _requestTxt = _requestTimeLeft < 1 ? "" : KX_AsyncMultiplayer.FormattedTime(_requestTimeLeft);
                labelRequest.Text = _requestTxt;
            }
            if (_requestTimeLeft <= 0) break;
            yield return null;
        }
        RefreshChat();
    }

    public static event Action<List<ePlayerCharacter>, PanelMenuAllianceRequestSelect.DonateCallback>? OnAllianceDonateSelectEvent;

    /// <summary>The owned characters the player may ask for: in his backend inventory and of a rarity his trophies allow.</summary>
    public static List<ePlayerCharacter> RequestCandidates(Player.PlayerData data, Func<string, bool> inInventory)
    {
        int trophies = (int)Math.Clamp(data.Trophies, 0, int.MaxValue);
        var allowed = BalanceData.ClanRulelist?.GetAvailableRarityForDonationRequest(trophies) ?? [];
        if (allowed.Count == 0) allowed = [CharacterStatData.RarityType.COMMON];
        var list = new List<ePlayerCharacter>();
        foreach (var owned in data.GetAllCharacters)
            if (inInventory(owned.CharID.ToString()) && allowed.Contains(BalanceData.PlayerStats?.GetCharacterRarity(owned.CharID) ?? CharacterStatData.RarityType.COMMON)) list.Add(owned.CharID);
        return list;
    }

    public void OnButton_RequestSelect()
    {
        Sound("Button");
        if (!GetCanRequest())
        {
            OnAllianceOkPopup(LocalizedText.Get("k_POP_AL_REQUEST_F_TITLE"), LocalizedText.Get("k_POP_AL_REQUEST_INVALID"));
            return;
        }
        if (GameManager.PlayerData is not { } data) return;
        OnAllianceDonateSelectEvent?.Invoke(RequestCandidates(data, IsSquadinInventory), OnRequestSelect);
    }

    /// <summary>Whether some item of the backend inventory carries the character's name.</summary>
    public static bool IsSquadinInventory(string character) =>
        KX_AsyncMultiplayer.Instance?.UserInv?.items is { } items && items.Exists(i => i.name.Contains(character, StringComparison.Ordinal));

    public bool IsAlreadyRequestedItem(string characterName) =>
        chatMessages.Find(m => m.id == characterName) is { } e && e.thisActivity?.IsMine == true && e.type == eChatType.DONATE;

    /// <summary>The popup's choice: one request for the character's card, the quantity by its rarity and the trophies.</summary>
    public void OnRequestSelect(ePlayerCharacter id)
    {
        if (id == ePlayerCharacter.None || GameManager.PlayerData is not { } data) return;
        string name = id.ToString();
        if (IsAlreadyRequestedItem(name))
        {
            var shown = BalanceData.PlayerStats?.GetCharacterData(id)?.Name is { Length: > 0 } n ? LocalizedText.Get(n) : name;
            OnAllianceOkPopup(LocalizedText.Get("k_POP_AL_REQUEST_F_TITLE"), Format("k_POP_AL_REQUEST_F", shown));
            return;
        }
        int quantity = RequestQuantity(id, (int)Math.Clamp(data.Trophies, 0, int.MaxValue));
        if (quantity > 0) alliance?.SendItem("ch_" + name, quantity, cardDonationExpirySec, RequestItemTag);
    }

    public static int RequestQuantity(ePlayerCharacter id, int trophies) =>
        BalanceData.ClanRulelist?.GetDonationCount(BalanceData.PlayerStats?.GetCharacterRarity(id) ?? CharacterStatData.RarityType.COMMON, trophies) ?? 0;

    /// <summary>One press gives the clan rules' count of cards; the service settles stock, quantity and double taps.</summary>
    void OnAllianceChatDonate(UIChatMessage entry, bool canDonate)
    {
        int sent = clanRules?.oneClickdonatecount ?? 1;
        string failure;
        if (entry.thisRequest is { IsValid: true } r && entry.thisActivity is { } a)
        {
            if (canDonate && entry.CanDonate(sent))
            {
                alliance?.ReplyItem(r.item, sent, a, a.id);
                return;
            }
            failure = canDonate ? "k_POP_AL_DONATE_F2" : "k_POP_AL_DONATE_F";
        }
        else failure = "k_POP_AL_DONATE_F2";
        OnAllianceOkPopup(LocalizedText.Get("k_POP_AL_DONATE_F_TITLE"), LocalizedText.Get(failure));
    }

    /// <summary>
    /// The menu's alliance hooks: the feed's poll at the first menu and whether the chat is open (toasts of members'
    /// lines wait while it is).
    /// </summary>
    public static void WireMenuHooks()
    {
        UIManager.StartClanActivityPolling = static seconds => KX_AsyncMultiplayer.Instance?.StartClanActivityPolling(seconds, null);
        UIManager.ClanActivitiesEmpty = static () => KX_AsyncMultiplayer.Instance?.ClanActivities is not { Count: > 0 };
        UIManager.AllianceChatShown = static () => PanelMenuAlliance.Instance is { State: eAllianceState.HOME, panelHome: { State: eAllianceHomeState.CHAT } };
    }

    internal static void ResetChatForTests() => OnAllianceDonateSelectEvent = null;
}
