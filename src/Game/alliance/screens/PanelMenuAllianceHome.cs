using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Alliance.Screens;

public enum eAllianceHomeState { NONE = -1, INFO = 0, MEMBERS = 1, CHAT = 2 }

/// <summary>
/// The alliance home of a member: INFO (emblem, name, counts, trophies), MEMBERS (type, country, tag and the
/// members by trophies) and CHAT, with the rival and event tiles. It owns the events through which rows and
/// popups ask for member management, and applies the role rules before anything is sent.
/// </summary>
public sealed partial class PanelMenuAllianceHome : PanelMenuAllianceBase
{
    public const int INIT_CHAT = 10, INIT_MEMBERS = 10;
    public const string MemberTemplate = "Prefabs/UI/Menu/PanelMenuAllianceMemberObject";
    public const string TransferOwnerShip = "TransferOwnerShipTag", MemberLeave = "MemberLeave", SendJoinRequest = "SendJoinRequest", Kick = "Kick", Dissolve = "Dissolve", Trophies = "HomeTrophies";

    public static bool DISABLE_CHAT;

    public static event Action<eAllianceHomeState>? OnAllianceHomeSubNavigationEvent;
    public static event Action<KX_Clan?>? OnAllianceAttemptJoinEvent;
    public static event Action? OnAllianceAttemptLeaveEvent, OnAllianceAttemptDissolveEvent;
    public static event Action<PanelMenuAlliance.OwnerAction, KX_User?>? OnAllianceAttemptManageEvent;
    public static event Action<bool, KX_User?>? OnAllianceAttemptPromoteEvent;

    eAllianceHomeState _state = eAllianceHomeState.NONE;
    string _clanIcon = "";
    public readonly List<PanelMenuAllianceMemberObject> memberObjects = [];
    public long cardDonationExpirySec = 86400;
    public bool bCrossCheckDone;
    public KX_User? tempUserKick;
    /// <summary>The owner's pending join requests as last listed (the chat feed shows them as rows).</summary>
    public readonly List<KX_ClanJoinRequest> pendingJoinRequests = [];

    public Ui.Hub.PanelMenuSubNavigation? subNavigation;
    public GameObject? panelInfo, panelMembers, panelChat, buttonEdit, inputChat;
    public UISprite? spriteIcon, spriteRival, spriteEvent;
    public UILabel? labelMemberCount, labelMemberTotal, labelName, labelTrophies, labelType, labelTag, labelListCount, labelChatInfo;
    /// <summary>The clan's country: the atlas holds no flags, so its code is written out.</summary>
    /// <summary>The clan's country flag.</summary>
    public UISprite? spriteLocation;
    public UILabel? labelRivalInfo, labelRivalTiming, labelEventTiming;
    public GameObject? buttonRivalHistory;
    /// <summary>Opens the alliance events lobby; shown to clan members.</summary>
    public GameObject? buttonLobby;
    public UIGrid? gridMembers;
    public UIScrollView? scrollMembers;
    /// <summary>The trophy key chest of the INFO tab.</summary>
    public WizardChest? trophyChest;

    public eAllianceHomeState State { get => _state; set => ChangeState(value); }
    public string ClanIconShown => _clanIcon;

    public static void RaiseSubNavigation(eAllianceHomeState state) => OnAllianceHomeSubNavigationEvent?.Invoke(state);
    public static void RaiseAttemptJoin(KX_Clan? clan) => OnAllianceAttemptJoinEvent?.Invoke(clan);
    public static void RaiseAttemptLeave() => OnAllianceAttemptLeaveEvent?.Invoke();
    public static void RaiseAttemptDissolve() => OnAllianceAttemptDissolveEvent?.Invoke();
    public static void RaiseAttemptManage(PanelMenuAlliance.OwnerAction action, KX_User? user) => OnAllianceAttemptManageEvent?.Invoke(action, user);
    public static void RaiseAttemptPromote(bool promote, KX_User? user) => OnAllianceAttemptPromoteEvent?.Invoke(promote, user);

    static bool ReadDisableChat()
    {
        bool was = DISABLE_CHAT;
        DISABLE_CHAT = PanelChatVariable() == "1";
        if (DISABLE_CHAT && !was) EngineLog.Info("Alliance: the chat is off");
        return DISABLE_CHAT;
    }
    /// <summary>The game variable that hides the chat (tests replace it).</summary>
    public static Func<string?> PanelChatVariable { get; set; } = static () => PluginsManager.GetVariableValue("DISABLE_CHAT");

    public static IReadOnlyList<string> GetSubNavigation()
    {
        ReadDisableChat();
        return [LocalizedText.Get("k_AL_NAV_ALLIANCE"), LocalizedText.Get("k_AL_NAV_MEMBER"), LocalizedText.Get(DISABLE_CHAT ? "k_REWARD_DONATION" : "k_AL_NAV_CHAT")];
    }

    public static eAllianceHomeState GetSubNavigationState(int index) => index switch
    {
        0 => eAllianceHomeState.INFO, 1 => eAllianceHomeState.MEMBERS, 2 => eAllianceHomeState.CHAT, _ => eAllianceHomeState.NONE,
    };

    public static int GetSubNavigationState(eAllianceHomeState state) => state switch
    {
        eAllianceHomeState.INFO => 0, eAllianceHomeState.MEMBERS => 1, eAllianceHomeState.CHAT => 2, _ => -1,
    };

    public override void InitMenu()
    {
        ReadDisableChat();
        subNavigation?.InitializeSubNavigation(GetSubNavigation());
        // The strip's default marked caption is the marked tab's own red: the light caption keeps it readable.
        subNavigation?.MarkCaptions(Ui.Hub.PanelMenuSettings.TabCaptionMarked);
        if (Resources.Load<GameObject>(MemberTemplate) is null) EngineLog.Error("No PanelMenuAllianceMemberObject!");
        else for (int i = 0; i < INIT_MEMBERS; i++) GetMemberObject(i)?.DisableMember();
        if (DISABLE_CHAT) inputChat?.SetActive(false);
        InitChat();
        panelInfo?.SetActive(false);
        panelMembers?.SetActive(false);
        panelChat?.SetActive(false);
        OnAllianceHomeSubNavigationEvent += OnAllianceHomeSubNavigation;
        OnAllianceAttemptJoinEvent += OnAllianceAttemptJoin;
        OnAllianceAttemptLeaveEvent += OnAllianceAttemptLeave;
        OnAllianceAttemptDissolveEvent += OnAllianceAttemptDissolve;
        OnAllianceAttemptManageEvent += OnAllianceAttemptManage;
        OnAllianceAttemptPromoteEvent += OnAllianceAttemptPromote;
        Ui.Hub.PanelMenuSubNavigation.OnSubNavigationEvent += OnStripPressed;
        Ui.Hub.SubNavigation.OnSubNavigationSelectedEvent += OnBarOptionSelected;
        KX_AsyncMultiplayer.OnGetClanProfileScoresSuccessEvent += OnGetClanProfileScoresSuccessEvent;
        KX_AsyncMultiplayer.OnGetClanProfileScoresFailureEvent += OnGetClanProfileScoresFailureEvent;
        if (clanRules is { } rules) cardDonationExpirySec = rules.donatedCardExpiry;
        EventManager.OnEventsAdded += OnEventsAdded;
        KX_AsyncMultiplayer.OnLeagueStatusChangedEvent += OnLeagueStatusChanged;
        tweenRival ??= MakePulse(spriteRival);
        tweenEvent ??= MakePulse(spriteEvent);
        RefreshRivalInfo();
        RefreshAllianceEventInfo();
    }

    public override void DestroyMenu()
    {
        StopRoutine(nameof(DelayedTimer));
        DestroyChat();
        OnAllianceHomeSubNavigationEvent -= OnAllianceHomeSubNavigation;
        OnAllianceAttemptJoinEvent -= OnAllianceAttemptJoin;
        OnAllianceAttemptLeaveEvent -= OnAllianceAttemptLeave;
        OnAllianceAttemptDissolveEvent -= OnAllianceAttemptDissolve;
        OnAllianceAttemptManageEvent -= OnAllianceAttemptManage;
        OnAllianceAttemptPromoteEvent -= OnAllianceAttemptPromote;
        Ui.Hub.PanelMenuSubNavigation.OnSubNavigationEvent -= OnStripPressed;
        Ui.Hub.SubNavigation.OnSubNavigationSelectedEvent -= OnBarOptionSelected;
        KX_AsyncMultiplayer.OnGetClanProfileScoresSuccessEvent -= OnGetClanProfileScoresSuccessEvent;
        KX_AsyncMultiplayer.OnGetClanProfileScoresFailureEvent -= OnGetClanProfileScoresFailureEvent;
        EventManager.OnEventsAdded -= OnEventsAdded;
        KX_AsyncMultiplayer.OnLeagueStatusChangedEvent -= OnLeagueStatusChanged;
    }

    void OnStripPressed(Ui.Hub.PanelMenuSubNavigation.SubNavType type, int _, int index)
    {
        if (type == Ui.Hub.PanelMenuSubNavigation.SubNavType.ALLIANCE && _active) RaiseSubNavigation(GetSubNavigationState(index));
    }

    void OnAllianceHomeSubNavigation(eAllianceHomeState state) => ChangeState(state);

    /// <summary>The navigation bar's alliance options lead where they say: the info, the members, the clan search.</summary>
    void OnBarOptionSelected(Ui.Hub.PanelMenuNavigationObject? button, Ui.Hub.SubNavigation entry)
    {
        if (!this || !_active) return;
        switch (entry.state)
        {
            case Nav.NavigationSubState.ALLIANCE_MAIN: ChangeState(eAllianceHomeState.INFO); break;
            case Nav.NavigationSubState.ALLIANCE_MEMBER: ChangeState(eAllianceHomeState.MEMBERS); break;
            case Nav.NavigationSubState.ALLIANCE_SEARCH: PanelMenuAlliance.RaiseClanSearch(); break;
        }
    }

    public override void EnableMenu()
    {
        bool chatWasOff = DISABLE_CHAT;
        // The game variables may have come after the strip was made: its third tab follows them.
        if (ReadDisableChat() != chatWasOff)
        {
            subNavigation?.InitializeSubNavigation(GetSubNavigation());
            subNavigation?.MarkCaptions(Ui.Hub.PanelMenuSettings.TabCaptionMarked);
        }
        if (_state == eAllianceHomeState.NONE) ChangeState(eAllianceHomeState.INFO);
        // A player who just joined sees the lobby button at once.
        buttonLobby?.SetActive(player?.HasJoinedClan == true);
        trophyChest?.RefreshTrophyChest();
        base.EnableMenu();
        if (player?.bIsClanOwner == true) alliance?.GetJoinRequests();
        StopRoutine(nameof(DelayedTimer));
        StartRoutine(nameof(DelayedTimer));
    }

    public void ChangeState(eAllianceHomeState newState)
    {
        if (newState == _state) return;
        switch (_state)
        {
            case eAllianceHomeState.CHAT:
                panelChat?.SetActive(false);
                StampActivitiesSeen();
                break;
            case eAllianceHomeState.MEMBERS: panelMembers?.SetActive(false); break;
            case eAllianceHomeState.INFO: panelInfo?.SetActive(false); break;
        }
        switch (newState)
        {
            case eAllianceHomeState.CHAT:
                panelChat?.SetActive(true);
                // The tab opens on the newest entry.
                chatShownNewest = null;
                LoadChat();
                StampActivitiesSeen();
                break;
            case eAllianceHomeState.MEMBERS:
                panelMembers?.SetActive(true);
                LoadMembers(MyClan);
                break;
            case eAllianceHomeState.INFO:
                panelInfo?.SetActive(true);
                LoadInfo(MyClan);
                // The first tab shown is read by the home's opening; a tab chosen again reads it here.
                if (_state != eAllianceHomeState.NONE) ReadTrophies();
                break;
        }
        _state = newState;
        if (newState != eAllianceHomeState.NONE) subNavigation?.SetNavigationObject(GetSubNavigationState(newState));
        UIManager.RaiseMenuSubstateChange(0, 0);
    }

    /// <summary>The feed counts as seen now: stamped, saved and the navigation badge recounted.</summary>
    static void StampActivitiesSeen()
    {
        if (GameManager.PlayerData is { } p) p.ClanActivitiesSeenTimeStamp = (ulong)Math.Max(0, KX_AsyncMultiplayer.TimeInSeconds);
        GameManager.RequestSave(false, false);
        Nav.RaiseRefreshNavigation(Nav.NavigationState.ALLIANCE, Nav.NavigationSubState.NONE);
    }

    /// <summary>
    /// The clan's trophies are its members' sum on the server, which fights, joins and leaves change: read afresh
    /// whenever the home opens (also right after founding or joining), its INFO tab is chosen again, or the clan
    /// shows another member count than at the last read (a member came or went, whichever answer brought it).
    /// </summary>
    public void ReadTrophies()
    {
        if (player?.HasJoinedClan != true || MyClan is not { } clan) return;
        trophiesReadAtCount = clan.memberCount;
        KX_AsyncMultiplayer.Instance?.GetClanProfileScores(clan, Trophies);
    }

    int trophiesReadAtCount = -1;

    public void OnAllianceEnable()
    {
        // A member who signed in with his clan already set has no feed poll yet: the home starts it.
        if (player?.HasJoinedClan == true && KX_AsyncMultiplayer.Instance is { ActivityPollInProgress: false }) alliance?.StartActivityPolling();
        // The clan's lines come over the chat: joined when it is not, reconnected when it dropped.
        KX_AsyncMultiplayer.Instance?.ReconnectChatIfClan();
        ReadTrophies();
        RefreshRivalInfo();
        RefreshAllianceEventInfo();
        StopRoutine(nameof(DelayedTimer));
        StartRoutine(nameof(DelayedTimer));
        GameManager.AllianceSquadManager?.CrossCheckDefenders();
        if (player?.HasJoinedClan == true && MyClan is { } clan) CheckRivalMark(clan);
    }

    /// <summary>
    /// x1 holds the id of the rival league the clan joined. It stays while that league's war runs and a mark left
    /// over is cleared; without a mark the clan's scores are read, so a member who entered no defenders learns of the war.
    /// </summary>
    void CheckRivalMark(KX_Clan clan)
    {
        double x1 = clan.profileScores?.x1 ?? 0;
        if (x1 > 0)
        {
            var mark = ((long)x1).ToString(CultureInfo.InvariantCulture);
            if (Started(_rivalEventData) && _rivalEventData!.league?.id == mark) return;
            KX_AsyncMultiplayer.Instance?.UpdateClanProfileScores(UserName, new Dictionary<string, string> { ["x1"] = "0" }, null, null);
        }
        else if (_rivalEventData != null) KX_AsyncMultiplayer.Instance?.GetClanProfileScores(clan, null);
    }

    public void OnAllianceDisable() { }

    public override void RefreshMenu()
    {
        switch (_state)
        {
            case eAllianceHomeState.INFO: LoadInfo(MyClan); break;
            case eAllianceHomeState.MEMBERS: LoadMembers(MyClan); break;
            case eAllianceHomeState.CHAT: LoadChat(); break;
        }
    }

    public void RefreshHome()
    {
        RefreshClan(MyClan);
        LoadInfo(MyClan);
        LoadChat();
        LoadMembers(MyClan);
    }

    public void RefreshClan(KX_Clan? clan)
    {
        if (!this || clan == null || !_active) return;
        _clanIcon = IconSprite(clan);
        RefreshMenu();
    }

    public static string TwoDigits(int n) => n is >= 0 and <= 9 ? "0" + n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    public void LoadInfo(KX_Clan? clan)
    {
        if (clan == null) return;
        if (spriteIcon is not null) spriteIcon.SpriteName = IconSprite(clan);
        if (labelMemberCount is not null) labelMemberCount.Text = TwoDigits(clan.memberCount);
        if (labelMemberTotal is not null) labelMemberTotal.Text = "/" + clan.memberMax.ToString(CultureInfo.InvariantCulture);
        if (labelName is not null) labelName.Text = ClanNames.Plain(clan.name);
        if (labelTrophies is not null) labelTrophies.Text = string.Format(CultureInfo.InvariantCulture, "{0:n0}", clan.profileScores?.rank ?? 0);
        buttonEdit?.SetActive(IsOwner(clan));
        if (trophiesReadAtCount >= 0 && clan.memberCount != trophiesReadAtCount && clan.id == MyClan?.id) ReadTrophies();
    }

    /// <summary>Members by trophies, highest first; equal trophies keep the service's order.</summary>
    public static IEnumerable<KX_User> ByTrophies(IEnumerable<KX_User> members) => members.OrderByDescending(m => m.profileScores?.rank ?? 0);

    public void LoadMembers(KX_Clan? clan)
    {
        int shown = 0;
        if (clan == null)
        {
            if (labelType is not null) labelType.Text = LocalizedText.Get("k_AL_SORT_CLOSED");
            if (spriteLocation is not null) spriteLocation.SpriteName = Versus.Screens.CountryFlags.Sprite("us", "none");
            if (labelTag is not null) labelTag.Text = "N/A";
            if (labelListCount is not null) labelListCount.Text = "0";
        }
        else
        {
            if (labelType is not null) labelType.Text = LocalizedText.Get(clan.privacy == ClanPrivacy.closed ? "k_AL_SORT_CLOSED" : "k_AL_SORT_OPEN");
            if (spriteLocation is not null) spriteLocation.SpriteName = Versus.Screens.CountryFlags.Sprite(ClanNames.Plain(clan.country), "none");
            if (labelTag is not null) labelTag.Text = ClanNames.Plain(clan.tag);
            if (labelListCount is not null) labelListCount.Text = (clan.members?.Count ?? 0).ToString(CultureInfo.InvariantCulture);
            if (clan.members is { Count: > 0 } members)
            {
                string me = player?.name ?? "";
                foreach (var m in ByTrophies(members))
                {
                    GetMemberObject(shown)?.EnableMember(m, shown + 1, m.name == me, true);
                    shown++;
                }
            }
        }
        for (int i = shown; i < memberObjects.Count; i++) memberObjects[i].DisableMember();
        scrollMembers?.ResetPosition();
        gridMembers?.Reposition();
    }

    public PanelMenuAllianceMemberObject? GetMemberObject(int index) => PooledRow(memberObjects, gridMembers, index);

    /// <summary>The pooled member row, or a new one from the template named "Member_" + index.</summary>
    internal static PanelMenuAllianceMemberObject? PooledRow(List<PanelMenuAllianceMemberObject> pool, UIGrid? grid, int index)
    {
        if (index < pool.Count) return pool[index];
        if (grid is null || UIGridExtension.AddChild<PanelMenuAllianceMemberObject>(grid.GameObject, MemberTemplate) is not { } row) return null;
        row.GameObject.Name = "Member_" + index.ToString(CultureInfo.InvariantCulture);
        pool.Add(row);
        return row;
    }

    // ---- tiles: the alliance-rival event and the alliance event, each with its countdown ----

    public const string TimingPattern = "[A1FBFFFF]{0}[-]\n[E1CCA5FF]{1}[-]";
    public const float DimAlpha = 0.25f;

    EventData? _rivalEventData, _allianceEventData;
    double _rivalRemaining, _eventRemaining;
    public TweenScale? tweenRival, tweenEvent;

    public EventData? RivalEventData => _rivalEventData;
    public EventData? AlliacneEventData => _allianceEventData;

    /// <summary>The event manager the tiles read (tests hand in their own).</summary>
    public static Func<EventManager?> TileEvents { get; set; } = static () => GameManager.EventManager;

    static bool Running(EventData? e) => e?.Status is KX_AsyncMultiplayer.KX_LeagueStatus.Started or KX_AsyncMultiplayer.KX_LeagueStatus.UpComing;
    static bool Started(EventData? e) => e?.Status == KX_AsyncMultiplayer.KX_LeagueStatus.Started;
    static double Remaining(EventData? e) => e?.league?.timeRemaining ?? 0;

    /// <summary>"Ends in" or "Starts in" over the league's remaining time (empty under a second); "Coming soon" without a running event.</summary>
    public static string TimingText(EventData? e)
    {
        if (!Running(e)) return LocalizedText.Get("k_CONNECT_SOON");
        double left = Remaining(e);
        return string.Format(CultureInfo.InvariantCulture, TimingPattern, LocalizedText.Get(Started(e) ? "k_ endsin" : "k_startsin"),
            left >= 1 ? KX_AsyncMultiplayer.FormattedTime((long)left) : "");
    }

    static void Pulse(UISprite? sprite, TweenScale? tween, bool on)
    {
        if (sprite is not null) sprite.Alpha = on ? 1f : DimAlpha;
        if (tween is null) return;
        if (on && !tween.Enabled) tween.PlayForward();
        else if (!on && tween.Enabled)
        {
            tween.Enabled = false;
            tween.Transform.LocalScale = tween.From;
        }
    }

    static TweenScale? MakePulse(UISprite? sprite)
    {
        if (sprite is null) return null;
        var t = sprite.GameObject.GetComponent<TweenScale>() ?? sprite.GameObject.AddComponent<TweenScale>();
        t.From = System.Numerics.Vector3.One;
        t.To = new System.Numerics.Vector3(1.08f, 1.08f, 1f);
        t.Duration = 0.6f;
        t.Style = TweenStyle.PingPong;
        t.Enabled = false;
        return t;
    }

    public void RefreshRivalInfo()
    {
        _rivalEventData = GameManager.AllianceSquadManager?.SelectedEvent as EventData
            ?? TileEvents()?.GetEvents(eGameMode.ALLIANCE_RIVAL, KX_AsyncMultiplayer.KX_LeagueStatus.None, false)?.FirstOrDefault();
        DrawRival();
    }

    void DrawRival()
    {
        if (labelRivalTiming is null) return;
        bool started = Started(_rivalEventData);
        // The running war's name: "Coming soon" over its own countdown would read as if nothing ran.
        if (labelRivalInfo is not null)
            labelRivalInfo.Text = Running(_rivalEventData) && _rivalEventData!.league?.name is { Length: > 0 } name ? ClanNames.Plain(name) : LocalizedText.Get("k_CONNECT_SOON");
        Pulse(spriteRival, tweenRival, started);
        buttonRivalHistory?.SetActive(!started && GameManager.AllianceSquadManager?.HasRivalHistory == true);
        labelRivalTiming.Text = TimingText(_rivalEventData);
    }

    public void RefreshAllianceEventInfo()
    {
        if (labelEventTiming is null) return;
        var events = TileEvents();
        buttonLobby?.SetActive(player?.HasJoinedClan == true);
        _allianceEventData = events?.GetEvents(eGameMode.ALLIANCE_EVENT, KX_AsyncMultiplayer.KX_LeagueStatus.None, true)?.FirstOrDefault()
            ?? _allianceEventData
            ?? events?.GetEvents(eGameMode.ALLIANCE_EVENT, KX_AsyncMultiplayer.KX_LeagueStatus.None, false)?.FirstOrDefault();
        DrawEvent();
    }

    void DrawEvent()
    {
        if (labelEventTiming is null) return;
        Pulse(spriteEvent, tweenEvent, Started(_allianceEventData));
        labelEventTiming.Text = TimingText(_allianceEventData);
    }

    /// <summary>The tiles' countdown, once a second; it ends when neither tile has a running event left to count.</summary>
    IEnumerator DelayedTimer()
    {
        _rivalRemaining = _eventRemaining = 0;
        if (_rivalEventData is null && _allianceEventData is null) yield break;
        while (true)
        {
            if (Running(_rivalEventData))
            {
                _rivalRemaining = Remaining(_rivalEventData);
                if (labelRivalTiming is not null) labelRivalTiming.Text = TimingText(_rivalEventData);
            }
            else
            {
                _rivalRemaining = 0;
                DrawRival();
            }
            if (Running(_allianceEventData))
            {
                _eventRemaining = Remaining(_allianceEventData);
                if (labelEventTiming is not null) labelEventTiming.Text = TimingText(_allianceEventData);
            }
            else
            {
                _eventRemaining = 0;
                DrawEvent();
            }
            if (_rivalRemaining <= 0 && _eventRemaining <= 0) yield break;
            yield return WaitRealSeconds.For(1f);
        }
    }

    void OnEventsAdded()
    {
        if (!this) return;
        if (_rivalEventData is null) RefreshRivalInfo();
        if (_allianceEventData is null) RefreshAllianceEventInfo();
    }

    void OnLeagueStatusChanged(KX_League? league, KX_AsyncMultiplayer.KX_LeagueStatus previous, KX_AsyncMultiplayer.KX_LeagueStatus status, string? tag)
    {
        if (!this || league is null || TileEvents()?.GetEventWRTLeagueID(league.id) is not { } e) return;
        if (e == _rivalEventData || e == GameManager.AllianceSquadManager?.SelectedEvent as EventData) RefreshRivalInfo();
        if (e == _allianceEventData) RefreshAllianceEventInfo();
    }

    // ---- buttons ----

    public void OnButton_Info()
    {
        Sound("Button");
        PanelMenuAlliance.RaiseClanInfo(MyClan, true);
    }

    public void OnButton_Search()
    {
        Sound("Button");
        PanelMenuAlliance.RaiseClanSearch();
    }

    public void OnButton_Edit()
    {
        Sound("Button");
        PanelMenuAlliance.Instance?.OnAllianceClanEdit();
    }

    public void OnButton_IconSelect()
    {
        Sound("Button");
        if (player?.bIsClanOwner == true)
        {
            int number = int.TryParse(AsyncAlliance.ClanIcon(MyClan), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            PanelMenuAlliance.RaiseIconSelect(number - 1, OnIconSelect);
        }
        else PanelTooltip.RaiseShowTooltip(spriteIcon?.Transform, LocalizedText.Get("k_TOOL_AL_ICON"), 0f);
    }

    public void OnIconSelect(int index, string icon)
    {
        if (index < 0 || player?.bIsClanOwner != true || string.IsNullOrEmpty(icon) || icon == _clanIcon) return;
        _clanIcon = icon;
        int cut = icon.IndexOf('_');
        alliance?.UpdateClanInfo(cut >= 0 ? icon[(cut + 1)..] : icon, "updatingclan");
    }

    public void OnClanPrivacyChange() => alliance?.UpdateClanInfo(AsyncAlliance.ClanPrivacies.Closed, "updatingclanprivacy");

    internal static void ResetForTests()
    {
        OnAllianceHomeSubNavigationEvent = null;
        OnAllianceAttemptJoinEvent = null;
        OnAllianceAttemptLeaveEvent = OnAllianceAttemptDissolveEvent = null;
        OnAllianceAttemptManageEvent = null;
        OnAllianceAttemptPromoteEvent = null;
        PanelChatVariable = static () => PluginsManager.GetVariableValue("DISABLE_CHAT");
        DISABLE_CHAT = false;
        ResetChatForTests();
        TileEvents = static () => GameManager.EventManager;
    }
}

/// <summary>One member row: rank, role, name, donations, level and trophies; a tap opens the member's information.</summary>
public sealed class PanelMenuAllianceMemberObject : AllianceMemberRow
{
    /// <summary>The texts of the player's own (light) row.</summary>
    public static readonly Color OwnInk = new(16, 22, 32);

    public UISprite? spriteRole, spriteBg;
    public UILabel? labelRole, labelDonations;

    protected override UISprite? Background => spriteBg;

    protected override void Show(KX_User user, bool player, bool isVersesPlayable)
    {
        if (spriteRole is not null) spriteRole.SpriteName = PanelMenuAllianceBase.GetRoleSprite(user.clanRole);
        if (labelRole is not null) labelRole.Text = PanelMenuAllianceBase.GetRoleText(user.clanRole);
        if (labelDonations is not null) labelDonations.Text = (AllianceQORPlayerStats.GetQORPlayerStats(user)?.donationCount ?? 0).ToString(CultureInfo.InvariantCulture);
        // The player's own row is light, so its texts are dark there (the layout's gold and white are unreadable on it).
        UILabel?[] labels = [labelName, labelLevel, labelTrophy, labelDonations, labelRole, labelRank];
        var shown = LayoutColours(labels);
        for (int i = 0; i < labels.Length; i++)
            if (labels[i] is { } l) l.Color = !isVersesPlayable && l != labelRank ? Faded : player ? OwnInk : shown[i];
    }
}
