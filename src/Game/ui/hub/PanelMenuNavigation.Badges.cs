using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The bar's badges: what waits for the player behind each button (new characters, chests, revenge chances,
/// running events, alliance requests), kept per state for analytics, and the events that recount them.
/// </summary>
public sealed partial class PanelMenuNavigation
{
    Dictionary<NavigationState, int>? badgeCount;
    /// <summary>The count behind STORE_MAIN's sale mark; nothing sets it, so the mark stays hidden.</summary>
    public int storeBadge;
    int storeCount;

    /// <summary>The store screen recounted its marked products.</summary>
    public static event Action<int>? OnStoreItemRefreshEvent;

    public static void RaiseStoreItemRefresh(int count) => OnStoreItemRefreshEvent?.Invoke(count);

    /// <summary>The player's sessions that allow revenge, capped by the versus screen; 0 until that screen exists.</summary>
    public static Func<int> RevengeCount { get; set; } = static () => 0;

    /// <summary>Started events of a mode the player has not played, with at least the given seconds left; 0 until live events exist.</summary>
    public static Func<eGameMode, int, int> NonPlayedEvents { get; set; } = static (_, _) => 0;

    /// <summary>The alliance's own additions to its count (join requests, card requests, chat lines of others).</summary>
    public static Func<int> AllianceActivityCount { get; set; } = AllianceRequestsAndLines;

    /// <summary>
    /// Once the alliance screen and its home page are built and the player is signed in and in a clan: the clan's
    /// join requests waiting for an answer, and the card requests and chat lines of other members since the feed
    /// was last looked at. Other kinds of feed entries, and the player's own, count for nothing.
    /// </summary>
    static int AllianceRequestsAndLines()
    {
        if (Alliance.Screens.PanelMenuAlliance.Instance is not { panelHome: not null }) return 0;
        if (Online.KX_AsyncMultiplayer.Instance is not { } facade || !Online.KX_AsyncMultiplayer.IsUserLoggedIn) return 0;
        if (facade.CurrentPlayer is not { HasJoinedClan: true, clan: { } clan }) return 0;
        var feed = clan.activities is { Count: > 0 } own ? own : facade.ClanActivities;
        return AllianceRequestsAndLines(clan, feed, Player?.ClanActivitiesSeenTimeStamp ?? 0, Online.KX_AsyncMultiplayer.UserName);
    }

    public static int AllianceRequestsAndLines(Online.KX_Clan clan, Online.KX_ClanActivities? feed, ulong seen, string? me)
    {
        int n = clan.PendingJoinRequests;
        if (feed is null) return n;
        foreach (var kind in (ReadOnlySpan<Online.ActivityType>)[Online.ActivityType.GIFT_REQUESTED, Online.ActivityType.CLAN_USER_MSG])
            foreach (var a in feed.FindActivities(kind, seen))
                if (!a.IsActivityUser(me)) n++;
        return n;
    }

    /// <summary>Keeps the count and shows it on the button of exactly that state.</summary>
    public void SetBadge(NavigationState state, int count)
    {
        (badgeCount ??= [])[state] = count;
        GetNavigation(state)?.SetBadge(count);
    }

    public void SetBadge(NavigationState state, string? icon) => GetNavigation(state)?.SetBadge(icon);

    public int GetBadgeCount(NavigationState state) => badgeCount is { } m && m.TryGetValue(state, out var n) ? n : 0;

    public void SetSubNavOptionBadge(NavigationState state, NavigationSubState sub, int count) => GetSubNavigationOption(state, sub)?.SetBadge(count);

    public void SetSubNavOptionBadge(NavigationState state, NavigationSubState sub, string? icon) => GetSubNavigationOption(state, sub)?.SetBadge(icon);

    // ---- sources ----

    static PlayerData? Player => GameManager.PlayerData;
    static int Level => Player?.Level ?? 0;

    static int AttackCount => GameManager.ProgressionData?.StoryModeData.AttackOnPlayer.BadgeCnt ?? 0;
    static int Scouting => Player?.GetCharactersScouting ?? 0;

    /// <summary>Events waiting on the story button: the non-alliance event modes with a minute or more left, once events are unlocked.</summary>
    public static int GetEventsBadgeCount()
    {
        if (BalanceData.Unlocks?.GetEventsUnlocked(Level) != true) return 0;
        return NonPlayedEvents(eGameMode.EVENT, 60) + NonPlayedEvents(eGameMode.PITRUN, 60) + NonPlayedEvents(eGameMode.BOUNTY, 60) + NonPlayedEvents(eGameMode.ALLEGIANCE_EVENT, 60);
    }

    public void RefreshNavigationObjects()
    {
        RefreshNavigationSquad();
        RefreshNavigationStory();
        RefreshNavigationVersus();
        RefreshNavigationEvents();
        RefreshNavigationScouting();
        RefreshNavigationLoot();
        RefreshNavigationAlliance();
    }

    public void RefreshNavigationSquad()
    {
        SetBadge(NavigationState.SQUAD, Player?.GetCharactersNew ?? 0);
        RefreshSubNavOptionsBadge(NavigationState.SQUAD, 0);
    }

    public void RefreshNavigationStory()
    {
        SetBadge(NavigationState.STORY, AttackCount + Scouting + GetEventsBadgeCount());
        RefreshSubNavOptionsBadge(NavigationState.STORY, 0);
    }

    public void RefreshNavigationEvents() => RefreshNavigationStory();
    public void RefreshNavigationScouting() => RefreshNavigationStory();

    public void RefreshNavigationVersus() =>
        SetBadge(NavigationState.VERSUS, BalanceData.Unlocks?.GetVersusUnlocked(Level) == true ? RevengeCount() : 0);

    public void RefreshNavigationLoot()
    {
        SetBadge(NavigationState.STASH, GameManager.ChestManager?.ChestCount ?? 0);
        RefreshSubNavOptionsBadge(NavigationState.STASH, 0);
    }

    /// <summary>Alliance events, then the alliance's own requests and lines; 0 while alliances are locked or the player has none.</summary>
    public void RefreshNavigationAlliance()
    {
        int count = 0;
        if (BalanceData.Unlocks?.GetAllianceUnlocked(Level) == true && Shell.UIManager.PlayerInClan())
        {
            count = NonPlayedEvents(eGameMode.ALLIANCE_RIVAL, 60) + NonPlayedEvents(eGameMode.ALLIANCE_EVENT, 60);
            SetSubNavOptionBadge(NavigationState.ALLIANCE, NavigationSubState.ALLIANCE_MAIN, count);
            count += AllianceActivityCount();
        }
        SetBadge(NavigationState.ALLIANCE, count);
    }

    public void RefreshSubNavOptionsBadge(NavigationState state, int count)
    {
        switch (state)
        {
            case NavigationState.SQUAD:
                SetSubNavOptionBadge(state, NavigationSubState.SQUAD_MAIN, Player?.GetCharactersNew ?? 0);
                break;
            case NavigationState.STORY or NavigationState.SCOUTING:
                SetSubNavOptionBadge(NavigationState.STORY, NavigationSubState.STORY_CAMPAIGN, AttackCount);
                SetSubNavOptionBadge(NavigationState.STORY, NavigationSubState.STORY_QUESTS, Scouting);
                SetSubNavOptionBadge(NavigationState.STORY, NavigationSubState.STORY_EVENTS, GetEventsBadgeCount());
                break;
            case NavigationState.LOOT or NavigationState.STASH:
                SetSubNavOptionBadge(NavigationState.STASH, NavigationSubState.STASH_LOOT, GameManager.ChestManager?.ChestCount ?? 0);
                break;
            case NavigationState.STORE:
                GetSubNavigationOption(state, NavigationSubState.STORE_MAIN)?.SetSaleBadge(storeBadge);
                break;
        }
    }

    // ---- triggers ----

    void OnRefreshNavigation(NavigationState state, NavigationSubState sub)
    {
        switch (state)
        {
            case NavigationState.SQUAD: RefreshNavigationSquad(); break;
            case NavigationState.STORY or NavigationState.SCOUTING or NavigationState.EVENTS: RefreshNavigationStory(); break;
            case NavigationState.VERSUS: RefreshNavigationVersus(); break;
            case NavigationState.ALLIANCE: RefreshNavigationAlliance(); break;
            case NavigationState.LOOT: RefreshNavigationLoot(); break;
        }
    }

    void OnStoreItemRefresh(int count)
    {
        storeCount = count;
        SetBadge(NavigationState.STORE, storeCount);
        RefreshSubNavOptionsBadge(NavigationState.STORE, count);
    }

    void OnChestListUpdated(int count, ChestManager.ChestState state, eChestType type) => SetBadge(NavigationState.STASH, count);

    void OnCharactersScouting(int count) => RefreshNavigationStory();

    // ---- the events and the online facade ----

    void OnStoryAndAlliance()
    {
        RefreshNavigationStory();
        RefreshNavigationAlliance();
    }

    void OnExistingLeagues(Dictionary<string, string>? leagues, string? tag) => OnStoryAndAlliance();
    void OnEventSelected(Events.EventData data) => OnStoryAndAlliance();
    void OnEventsAdded() => RefreshStoryEventsSubNavOptions();
    void OnLeagueStatusChanged(Online.KX_League? league, Online.KX_AsyncMultiplayer.KX_LeagueStatus from, Online.KX_AsyncMultiplayer.KX_LeagueStatus to, string? tag) =>
        RefreshStoryEventsSubNavOptions();

    /// <summary>The alliance's count moves only once its screen has been built (it keeps the clan's feed).</summary>
    static bool AllianceScreenLoaded => UIManager.Instance?[UIPanelId.MenuAlliance] is not null;

    void OnClanActivities(Online.KX_ClanActivities? feed, List<Online.KX_ClanActivity>? fresh, string? tag)
    {
        if (UIManager.PlayerInClan() && fresh is { Count: > 0 } && AllianceScreenLoaded) RefreshNavigationAlliance();
    }

    void OnChatMessage(Online.KX_ChatChannel? channel)
    {
        if (channel is null || !UIManager.PlayerInClan() || !AllianceScreenLoaded) return;
        if (channel.name == Online.KX_AsyncMultiplayer.Instance?.CurrentPlayer?.clan?.chatChannel?.name) RefreshNavigationAlliance();
    }

    void OnJoinRequestsAnswered(Online.KX_ClanJoinRequests? requests, List<Online.KX_ClanJoinRequest>? accepted, List<Online.KX_ClanJoinRequest>? refused, string? tag) =>
        RefreshNavigationAlliance();

    void OnJoinRequestsListed(Online.KX_ClanJoinRequests? requests, List<Online.KX_ClanJoinRequest>? fresh, string? tag)
    {
        if (fresh is { Count: > 0 }) RefreshNavigationAlliance();
    }

    // A clan left keeps the alliance's main page only; joined, its members and search open too. The strip shows
    // the change the next time it is built.
    void OnLeftClan(string? clan, string? tag)
    {
        if (GetNavigation(NavigationState.ALLIANCE) is not { } alliance) return;
        foreach (var o in alliance.SubNavOptions) o.bIsActive = false;
        if (alliance.SubNavOptions.Count > 0) alliance.SubNavOptions[0].bIsActive = true;
    }

    void OnJoinedClan(string? clan, string? tag)
    {
        if (GetNavigation(NavigationState.ALLIANCE) is { } alliance)
            foreach (var o in alliance.SubNavOptions) o.bIsActive = true;
    }

    /// <summary>A guest who took a name may play versus once it is unlocked.</summary>
    void OnUserNamed(string? name, string? tag)
    {
        if (GetNavigation(NavigationState.VERSUS) is not { } versus || !UIManager.PlayerIsNotGuest() || BalanceData.Unlocks?.GetVersusUnlocked(Level) != true) return;
        foreach (var o in versus.SubNavOptions) o.bIsActive = true;
    }

    void SubscribeBadges(bool on)
    {
        if (on)
        {
            // The store button's count comes from the sale notifier.
            Store.Popups.UISaleNotifier.RedrawInstance();
            OnRefreshNavigationEvent += OnRefreshNavigation;
            OnStoreItemRefreshEvent += OnStoreItemRefresh;
            ChestManager.OnChestListUpdated += OnChestListUpdated;
            PlayerData.OnCharactersScoutingEvent += OnCharactersScouting;
            Events.EventManager.OnEventSelected += OnEventSelected;
            Events.EventManager.OnEventsAdded += OnEventsAdded;
            Online.KX_AsyncMultiplayer.OnUpdateExistingLeaguesSuccessEvent += OnExistingLeagues;
            Online.KX_AsyncMultiplayer.OnLeagueStatusChangedEvent += OnLeagueStatusChanged;
            Online.KX_AsyncMultiplayer.OnClanActivitiesReceived += OnClanActivities;
            Online.KX_AsyncMultiplayer.OnChatMessageReceivedEvent += OnChatMessage;
            Online.KX_AsyncMultiplayer.OnClanRespondJoinRequestsSuccessEvent += OnJoinRequestsAnswered;
            Online.KX_AsyncMultiplayer.OnClanListJoinRequestsSuccessEvent += OnJoinRequestsListed;
            Online.KX_AsyncMultiplayer.OnPlayerLeftClanEvent += OnLeftClan;
            Online.KX_AsyncMultiplayer.OnPlayerJoinedClanEvent += OnJoinedClan;
            Online.KX_AsyncMultiplayer.OnUpdateUserNameSuccessEvent += OnUserNamed;
        }
        else
        {
            OnRefreshNavigationEvent -= OnRefreshNavigation;
            OnStoreItemRefreshEvent -= OnStoreItemRefresh;
            ChestManager.OnChestListUpdated -= OnChestListUpdated;
            PlayerData.OnCharactersScoutingEvent -= OnCharactersScouting;
            Events.EventManager.OnEventSelected -= OnEventSelected;
            Events.EventManager.OnEventsAdded -= OnEventsAdded;
            Online.KX_AsyncMultiplayer.OnUpdateExistingLeaguesSuccessEvent -= OnExistingLeagues;
            Online.KX_AsyncMultiplayer.OnLeagueStatusChangedEvent -= OnLeagueStatusChanged;
            Online.KX_AsyncMultiplayer.OnClanActivitiesReceived -= OnClanActivities;
            Online.KX_AsyncMultiplayer.OnChatMessageReceivedEvent -= OnChatMessage;
            Online.KX_AsyncMultiplayer.OnClanRespondJoinRequestsSuccessEvent -= OnJoinRequestsAnswered;
            Online.KX_AsyncMultiplayer.OnClanListJoinRequestsSuccessEvent -= OnJoinRequestsListed;
            Online.KX_AsyncMultiplayer.OnPlayerLeftClanEvent -= OnLeftClan;
            Online.KX_AsyncMultiplayer.OnPlayerJoinedClanEvent -= OnJoinedClan;
            Online.KX_AsyncMultiplayer.OnUpdateUserNameSuccessEvent -= OnUserNamed;
        }
    }

    static void ResetBadgesForTests()
    {
        OnStoreItemRefreshEvent = null;
        RevengeCount = static () => 0;
        NonPlayedEvents = static (_, _) => 0;
        AllianceActivityCount = AllianceRequestsAndLines;
    }
}
