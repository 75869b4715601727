/*
 * Turns moments of the app's life and of its menus into analytics records. A typical reporter
 * takes an array from Fields, fills numbered positions from 3 up and hands it to Send or
 * SendLevelled with the event's name. Game state is read through the AnalyticsWorld slots, whose
 * defaults answer until a subsystem sets its own. Counts and flags live in static fields between
 * calls, and several reports clear theirs after sending. Order matters in pairs: OnLoadingStart
 * before OnLoadingEnd, and a stash start before its stop.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Social;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Locale;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Liveops.Analytics;

// Reporters of the app's life and of the menus: loading and launch, licence, rating, login and social account,
// settings, home cards, characters, navigation, stash, store and header buttons, inbox, daily quests.
public static partial class KXA
{
    /// <summary>
    /// Item id of the last store unit report, sent as field 4 of the next one; "Null" until a first
    /// report is made.
    /// </summary>
    public static string prevSelectedItemID = "Null";
    /// <summary>
    /// OnStoreUnit raises both counts. The store menu report sends and clears storeItemsOpened,
    /// while the badge reports send storeItemOpenedPerTab and leave it as it is.
    /// </summary>
    public static int storeItemOpenedPerTab, storeItemsOpened;
    public static int storeState = -1;
    /// <summary>
    /// Applies to one store unit report: OnStoreUnit sends it and then sets it back to false.
    /// </summary>
    public static bool isPurchaseFromMenu;
    public static int totalCharcOpened, totalTradesOpened;
    public static bool isHudGoldKXA, isHudGemKXA;
    public static bool isStashMenuSelected, isStashLoot, isStashInventory;
    public static int iStashMenuLootinfoCount, iStashMenuInventoryinfoCount, iLootinfoCount, iInventoryinfoCount;
    /// <summary>
    /// Taken when the stash opens, so the reports made on leaving it tell what was there on entry,
    /// not what is left.
    /// </summary>
    public static int chestAvialable, inventoryItemAvailable;

    // Fields 7 to 11 of the social reports and 5 to 8 of the login reports name a person.
    const ulong LoginMask = (1UL << 5) | (1UL << 6) | (1UL << 7) | (1UL << 8);
    /// <summary>
    /// Bit n marks field n, so 1UL &lt;&lt; 7 covers the social id placed at f[7].
    /// </summary>
    const ulong SocialMaskBits = (1UL << 7) | (1UL << 8) | (1UL << 9) | (1UL << 10) | (1UL << 11);

    // ---- Launch and loading ----

    public static void OnLoadingStart()
    {
        // Comes first, so that the timestamp and the first-launch flag set below cannot be lost to
        // it.
        Reset();
        loadingStartTimestamp = Time.RealtimeSinceStartup;
        var p = AnalyticsWorld.Player;
        // A player record must exist: the default player also answers session index 0 and would
        // otherwise pass for a first launch.
        bIsFirstLaunch = p.HasPlayer && p.SessionIndex == 0;
        if (bIsFirstLaunch)
        {
            var first = Fields();
            first[3] = "1";
            Send(eEventNames.First_Launch, first);
        }
        var f = Fields();
        f[3] = Flag(bIsFirstLaunch);
        Send(eEventNames.Loading_Start, f);
    }

    public static void OnLoadingEnd()
    {
        // Seconds since OnLoadingStart. Kept in a static field because the launch and update
        // reports send it again.
        totalLoadingTimeSec = Time.RealtimeSinceStartup - loadingStartTimestamp;
        var f = Fields();
        f[3] = Flag(bIsFirstLaunch);
        f[4] = Float(totalLoadingTimeSec);
        Send(eEventNames.Loading_Completed, f);
        // Must follow the time measurement above, because the launch report carries that time in
        // field 5.
        OnGameLaunch();
        if (AnalyticsWorld.Game.IsNetworkConnected) RefreshInbox();
    }

    static void RefreshInbox()
    {
        // The slot is read once, so the refresh and the list request go to the same inbox even if
        // the slot changes in between.
        var inbox = AnalyticsWorld.Inbox;
        // Two steps: the refresh runs first, and its completion asks for the reward list, which
        // ends in OnRewardListDownload. The default inbox answers both at once with an empty list,
        // which gives a badge count of 0.
        inbox.RefreshServerInboxData(() => inbox.GetRewardList(OnRewardListDownload), true,
            AnalyticsWorld.Game.CurrentLanguage, Util.GetMilliSeconds(DateTime.UtcNow));
    }

    /// <summary>Marks the inbox's rewards visited and keeps the badge count the session reports carry.</summary>
    public static void OnRewardListDownload(IReadOnlyList<IAnalyticsInboxEntry>? list)
    {
        // With no list the earlier badge count stays; an empty list would set it to 0.
        if (list is null) return;
        var rewards = AnalyticsWorld.Inbox.ToUIMessages(list, true);
        // Marked before the count below, so a reward whose entry takes over the mark is counted
        // once, through rewards.Count. With 2 such rewards and 1 other unvisited entry the badge
        // count is 2 + 1 = 3.
        foreach (var item in rewards) item.SetIsRewardVisited(true);
        int unvisited = 0;
        foreach (var entry in list) if (!entry.IsRewardVisited()) unvisited++;
        InboxBadgeCount = rewards.Count + unvisited;
    }

    public static void OnGameLaunch()
    {
        var online = AnalyticsWorld.Online;
        var f = Fields();
        // Login state counts once the online facade exists; without it the field is "0".
        f[3] = online.HasFacade ? Flag(online.IsLoginCreated) : "0";
        // A new online user is reported as new even on a later launch of the app; otherwise the
        // local first-launch flag decides.
        f[4] = online.HasFacade && online.IsNewUser ? "1" : Flag(bIsFirstLaunch);
        f[5] = Float(totalLoadingTimeSec);
        f[6] = KXCountryUtil.GetCountryCode();
        Send(eEventNames.Game_Launch, f);
    }

    public static void OnFirstLaunch()
    {
        // Sets the flag as well as reporting, so a later OnGameLaunch also counts this run as the
        // first.
        bIsFirstLaunch = true;
        var f = Fields();
        f[3] = "1";
        f[4] = DateTime.Now.ToString();
        Send(eEventNames.First_Launch, f);
    }

    public static void OnInitializationComplete(string? prevVersion)
    {
        // No earlier version (null or empty) means there was no update, and an equal version means
        // the same build, so neither sends a report.
        if (!string.IsNullOrEmpty(prevVersion) && prevVersion != DeviceInfoManager.GetBuildVersion()) OnUpdateFirstLaunch(prevVersion);
    }

    public static void OnUpdateFirstLaunch(string? prevVersion)
    {
        var f = Fields();
        f[3] = prevVersion;
        f[4] = DeviceInfoManager.GetBuildVersion();
        // The last measured loading time; OnLoadingEnd has to run first for it to belong to this
        // launch.
        f[5] = Float(totalLoadingTimeSec);
        Send(eEventNames.Launch_After_Update, f);
    }

    public static void OnStoreConnect(eGameServices service, bool bSuccess)
    {
        var f = Fields();
        f[3] = Int((int)service);
        f[4] = Flag(bSuccess);
        Send(eEventNames.Store_Connect, f);
    }

    public static void OnTapToContinue()
    {
        var p = AnalyticsWorld.Player;
        // Without a player record nothing is sent, so the zeros of the default player never appear
        // as real statistics.
        if (!p.HasPlayer) return;
        var f = Fields();
        f[3] = Int(p.Level);
        f[4] = Int(p.Xp);
        f[5] = Int(p.Energy);
        f[6] = Int(p.Gold);
        f[7] = Int(p.Gems);
        f[8] = Int(p.KeyKindCount);
        f[9] = Int(p.ChestCount);
        Send(eEventNames.Get_Player_Stats, f);
    }

    public static void SendAcceptedEULA()
    {
        var f = Fields();
        f[3] = "1";
        Send(eEventNames.EULA, f);
    }

    public static void OnRateUs(eRateUs choice)
    {
        var f = Fields();
        f[3] = Int((int)choice);
        f[4] = Int(AnalyticsWorld.Player.RateUsTimesShown);
        Send(eEventNames.App_Rating, f);
    }

    // ---- Account and social ----

    public static void OnLogin(bool bSuccess, bool bCreatedNew)
    {
        var online = AnalyticsWorld.Online;
        var f = Fields();
        // A failed login, or one without the facade, is never reported as a new user.
        f[3] = bSuccess && online.HasFacade ? Flag(online.IsNewUser) : "0";
        f[4] = Flag(bSuccess);
        f[5] = online.UserName;
        f[6] = online.Name;
        // The social id and email go in after a successful login, while the two names above are
        // sent for a failed one too.
        if (bSuccess && online.HasFacade)
        {
            f[7] = online.FbId;
            f[8] = online.FbEmail;
        }
        // The created-new argument chooses the event name alone; success is told separately by
        // field 4. The mask marks fields 5 to 8, the ones that name a person.
        Send(bCreatedNew ? eEventNames.CreateLogin : eEventNames.Login, f, LoginMask);
    }

    public static void OnFacebookLogin(bool bSuccess)
    {
        var fb = FacebookController.Existing;
        var f = Fields();
        f[3] = Flag(bSuccess);
        // Without a controller the report still goes out with its success flag, and fields 7 to 11
        // stay as Fields made them.
        if (fb is not null)
        {
            f[7] = fb.FB_ID;
            f[8] = fb.m_Email;
            f[9] = fb.m_ProfilePictureURL;
            f[10] = fb.m_FirstName;
            f[11] = fb.m_LastName;
        }
        Send(eEventNames.FB_Login_Status, f, SocialMaskBits);
    }

    public static void OnFacebookLogout(bool status, string? FB_ID, string? FB_Email)
    {
        var f = Fields();
        f[3] = Flag(status);
        // The ids come from the caller, not from the controller as at login, but keep positions 7
        // and 8 so that the same mask covers them.
        f[7] = FB_ID;
        f[8] = FB_Email;
        Send(eEventNames.Facebook_Logout, f, SocialMaskBits);
    }

    // ---- Settings ----

    public static void OnSettingsMusic(bool status) => SendFlag(eEventNames.Settings_Music, status);

    public static void OnSettingsSFX(bool status) => SendFlag(eEventNames.Settings_SFX, status);

    public static void OnSettingsSupport() => Send(eEventNames.Settings_Support, Fields());

    public static void OnSettingsAbout() => Send(eEventNames.Settings_About, Fields());

    static void SendFlag(eEventNames name, bool value)
    {
        var f = Fields();
        f[3] = Flag(value);
        Send(name, f);
    }

    // ---- Home cards ----

    public static void OnNewsFeed(IAnalyticsFeedCard? feed, int index)
    {
        var f = Fields();
        FeedFields(f, feed, index);
        SendLevelled(eEventNames.News_Feed, f);
    }

    public static void OnFeaturedHero(IAnalyticsFeedCard? feed, int index, int charID)
    {
        var f = Fields();
        FeedFields(f, feed, index);
        f[6] = Int(charID);
        SendLevelled(eEventNames.Featured_Hero, f);
    }

    /// <summary>
    /// Fills fields 3 to 5 for both home card reports and leaves 6 free for the featured hero's id.
    /// A missing card, or a card without a news record, is sent as id "0" and name "Default".
    /// </summary>
    static void FeedFields(string?[] f, IAnalyticsFeedCard? feed, int index)
    {
        var news = feed?.newFeed;
        f[3] = news is null ? "0" : Int(news.id);
        f[4] = news is null ? "Default" : news.name;
        f[5] = Int(index);
    }

    public static void OnRewardView(RewardData reward, int day, int set)
    {
        var f = Fields();
        f[3] = Int(day);
        // A chest is looked up by the name of its kind, held in Subtype; other rewards by the name
        // of their type. A chest therefore reports which chest it is, not just that it is one.
        f[4] = Int((int)(reward.Type == eRewardType.CHEST
            ? GetReward(Enum.GetName((eChestType)reward.Subtype))
            : GetReward(Enum.GetName(reward.Type))));
        f[5] = Int(reward.Count);
        // Here the subtype is a character id; for other reward types it would mean something else,
        // so the field is null.
        f[6] = reward.Type == eRewardType.CHARACTER ? Int(reward.Subtype) : null;
        SendLevelled(eEventNames.Home_Reward_View, f);
    }

    public static void OnScoutView()
    {
        var f = Fields();
        f[3] = Int(AnalyticsWorld.Game.TerritoriesUnlocked);
        SendLevelled(eEventNames.Scout_Claim, f);
    }

    public static void OnConquest()
    {
        var f = Fields();
        f[3] = Flag(AnalyticsWorld.Player.StoryInProgress);
        SendLevelled(eEventNames.Conquest, f);
    }

    // ---- Characters ----

    public static void OnCharacterStats(IAnalyticsCharacter? character)
    {
        // Ids 0 to 61 are reported; null, -1, or 62 and above send nothing.
        if (character is null || character.CharID < 0 || character.CharID > 61) return;
        var f = Fields();
        f[3] = Int(character.CharID);
        // Rounded up, so a character with 0.4 health left is reported with 1 and not as fallen.
        f[4] = Int((long)Math.Ceiling(character.Health));
        f[5] = Int((long)Math.Ceiling(character.HealthMax));
        f[6] = Int(character.CardCount);
        f[7] = Int(character.CardsRequired);
        f[8] = Int(character.Level);
        f[9] = Int(character.CombatRating);
        f[10] = Int((int)character.StatusGameMode);
        f[11] = Int(character.RevivedCount);
        f[12] = Int(character.FightsPlayed);
        // The owned flag, at the same position as in OnSquadCharacterSelect; the character passed
        // here is one the player has.
        f[13] = "1";
        Send(eEventNames.Character_Stats, f);
    }

    public static void OnSquadCharacterSelect(IAnalyticsCharacter? squadData, IAnalyticsCharacterStat statData)
    {
        // Counts the characters opened during this squad visit; OnSquadMenuSelected sends the
        // total and clears it.
        totalCharcOpened++;
        // Null squad data means the character is not owned: level and cards are then 0, and the
        // stat record supplies the rest.
        bool owned = squadData is not null;
        int level = squadData?.Level ?? 0;
        var f = Fields();
        f[3] = Int(statData.CharID);
        // For a character not owned, both health fields take the lower end of its range, so it
        // reads as being at full health.
        f[4] = Float(owned ? squadData!.Health : statData.HealthMin);
        f[5] = Float(owned ? squadData!.HealthMax : statData.HealthMin);
        f[6] = Int(squadData?.CardCount ?? 0);
        f[7] = Int(statData.GetCardCountLimit(level));
        f[8] = Int(level);
        f[9] = Int(statData.GetCombatRating(level));
        // -1 stands for no game mode, since a character not owned has no status.
        f[10] = Int(owned ? (int)squadData!.StatusGameMode : -1);
        f[13] = Flag(owned);
        SendLevelled(eEventNames.Squad_Character_Select, f);
    }

    // ---- Menu navigation: a menu is reported when the player leaves it ----

    public static void OnSelectNavigation(AnalyticsMenu currState, AnalyticsSubMenu subState, AnalyticsMenu prevState, AnalyticsSubMenu prevSubState)
    {
        // The entering side. It runs before the leaving side below, and a change of tab inside the
        // stash does not restart the menu: going from STASH_LOOT to STASH_INVENTORY starts the
        // inventory tab, reports the loot tab and keeps the menu's counts.
        if (currState is AnalyticsMenu.LOOT or AnalyticsMenu.STASH)
        {
            if (currState != prevState) OnStartStashMenuKXA();
            if (subState == AnalyticsSubMenu.STASH_INVENTORY) OnStartStashInventoryKXA();
            else if (subState == AnalyticsSubMenu.STASH_LOOT) OnStartStashLootKXA();
        }
        switch (prevState)
        {
            case AnalyticsMenu.HOME:
                OnHomeSelected();
                break;
            case AnalyticsMenu.SQUAD:
                // The squad menu is reported once the player leaves it, the trade tab also when
                // moving to another squad tab. From SQUAD_TRADE to SQUAD_MAIN just the trade
                // report goes out.
                if (currState != AnalyticsMenu.SQUAD) OnSquadMenuSelected();
                if (prevSubState == AnalyticsSubMenu.SQUAD_TRADE) OnSquadTradeTab();
                break;
            case AnalyticsMenu.LOOT:
            case AnalyticsMenu.STASH:
                // The tab is closed before the menu because its report sends the iStashMenu
                // counts, which OnStopStashMenuKXA sets to zero.
                if (prevSubState == AnalyticsSubMenu.STASH_INVENTORY) OnStopStashInventoryKXA();
                else if (prevSubState == AnalyticsSubMenu.STASH_LOOT) OnStopStashLootKXA();
                if (currState != prevState) OnStopStashMenuKXA();
                break;
            case AnalyticsMenu.STORE:
                OnStoreMenuSelected();
                break;
        }
    }

    public static void OnHomeSelected()
    {
        var f = Fields();
        f[3] = Int(AnalyticsWorld.Menus.GetBadgeCount(AnalyticsMenu.HOME));
        f[6] = "0";
        SendLevelled(eEventNames.Home_Menu_Selected, f);
    }

    public static void OnSquadMenuSelected()
    {
        var f = Fields();
        f[3] = Int(AnalyticsWorld.Menus.GetBadgeCount(AnalyticsMenu.SQUAD));
        f[6] = Int(totalCharcOpened);
        SendLevelled(eEventNames.Squad_Menu_Selected, f);
        // Cleared after sending, so the next visit to the squad counts from zero.
        totalCharcOpened = 0;
    }

    public static void OnSquadTradeTab()
    {
        var f = Fields();
        f[6] = Int(totalTradesOpened);
        SendLevelled(eEventNames.Squad_Trade_Tab, f);
        totalTradesOpened = 0;
    }

    public static void OnStoreMenuSelected()
    {
        // Read once, so the count in field 3 and the flag in field 4 cannot disagree.
        int badge = AnalyticsWorld.Menus.GetBadgeCount(AnalyticsMenu.STORE);
        var f = Fields();
        f[3] = Int(badge);
        f[4] = Flag(badge > 0);
        f[6] = Int(storeItemsOpened);
        SendLevelled(eEventNames.Store_Menu_Selected, f);
        storeItemsOpened = 0;
    }

    public static void OnStartStashMenuKXA()
    {
        // Opens the stash visit: OnStopStashMenuKXA sends nothing unless this flag is set.
        isStashMenuSelected = true;
        iStashMenuLootinfoCount = iStashMenuInventoryinfoCount = 0;
        chestAvialable = AnalyticsWorld.Player.ChestCount;
        inventoryItemAvailable = AnalyticsWorld.Player.ItemPackInventoryCount;
    }

    public static void OnStartStashLootKXA()
    {
        isStashLoot = true;
        iLootinfoCount = 0;
    }

    public static void OnStartStashInventoryKXA()
    {
        isStashInventory = true;
        iInventoryinfoCount = 0;
    }

    public static void OnStopStashLootKXA()
    {
        var f = Fields();
        // Both tab reports and the menu report share one layout: chests at 3, 4 and 6, items at 7,
        // loot look-ups at 8 and inventory look-ups at 9. A tab fills its own part.
        f[3] = f[4] = f[6] = Int(chestAvialable);
        f[8] = Int(iStashMenuLootinfoCount);
        SendLevelled(eEventNames.Stash_Loot_Tab, f);
        isStashLoot = false;
        iLootinfoCount = 0;
    }

    public static void OnStopStashInventoryKXA()
    {
        var f = Fields();
        f[3] = Int(chestAvialable);
        f[5] = "0";
        f[7] = Int(inventoryItemAvailable);
        f[9] = Int(iStashMenuInventoryinfoCount);
        SendLevelled(eEventNames.Stash_Inventory_Tab, f);
        isStashInventory = false;
        iInventoryinfoCount = 0;
    }

    public static void OnStopStashMenuKXA()
    {
        // Without a start there are no entry counts to report. The flag is cleared below, so a
        // second stop in a row does nothing.
        if (!isStashMenuSelected) return;
        var f = Fields();
        f[3] = f[4] = f[6] = Int(chestAvialable);
        f[5] = "0";
        f[7] = Int(inventoryItemAvailable);
        f[8] = Int(iStashMenuLootinfoCount);
        f[9] = Int(iStashMenuInventoryinfoCount);
        SendLevelled(eEventNames.Stash_Menu_Selected, f);
        isStashMenuSelected = false;
        iStashMenuLootinfoCount = iStashMenuInventoryinfoCount = 0;
    }

    // ---- Stash chests ----

    public static void OnShowChestInfo(eChestType type)
    {
        // A value with no member name falls back to its number as text, so the look-ups below
        // still get a name.
        var name = Enum.GetName(type) ?? ((int)type).ToString();
        // A chest kind without a gacha container sends no report.
        if (AnalyticsWorld.Game.GetGachaContainer(name) is not { } container) return;
        var f = Fields();
        // With 3 keys held of 10 needed, fields 11 and 12 carry 3 and 10. For other chests both
        // are "-1", which keeps them apart from a key chest with no keys held.
        if (container.IsValidKeyChest)
        {
            f[11] = Int(AnalyticsWorld.Player.GetKeyCount(container.KeyKind));
            f[12] = Int(container.KeysMax);
        }
        else f[11] = f[12] = "-1";
        f[13] = Int((int)GetReward(name));
        SendLevelled(eEventNames.Stash_Chest_Info, f);
    }

    /// <summary>
    /// Needs no gacha container, unlike OnShowChestInfo, and puts the chest's reward id at the same
    /// field, 13.
    /// </summary>
    public static void OnLootChestOpen(eChestType type)
    {
        var f = Fields();
        f[13] = Int((int)GetReward(Enum.GetName(type)));
        SendLevelled(eEventNames.Stash_Loot_Chest, f);
    }

    // ---- Store and header buttons ----

    public static void OnStoreUnit(string? id, string? action, string? curncyID)
    {
        storeItemOpenedPerTab++;
        storeItemsOpened++;
        var f = Fields();
        f[3] = id;
        // Still the item of the report before this one; it is replaced further down.
        f[4] = prevSelectedItemID;
        f[7] = action;
        f[9] = Flag(isPurchaseFromMenu);
        f[21] = Int((int)GetReward(curncyID));
        XpLevel(f);
        var record = Build(f);
        // Changed after field 4 took the old value: opening A and then B sends "Null" with A, and
        // A with B. A null id is kept as empty text.
        prevSelectedItemID = id ?? "";
        Send(eEventNames.Store_Unit, record, null);
        // Cleared so that the next item is not also reported as a purchase from the menu.
        isPurchaseFromMenu = false;
    }

    public static void OnStoreTab(int badgeCount) => SendBadgeReport(eEventNames.Store_Tab, badgeCount);

    public static void OnStartHudGoldKXA() => isHudGoldKXA = true;

    public static void OnStopHudGoldKXA(int badgecnt)
    {
        SendBadgeReport(eEventNames.Gold_Plus, badgecnt);
        isHudGoldKXA = false;
    }

    public static void OnStartHudGemKXA() => isHudGemKXA = true;

    public static void OnStopHudGemKXA(int badgecnt)
    {
        SendBadgeReport(eEventNames.Gem_Plus, badgecnt);
        isHudGemKXA = false;
    }

    /// <summary>
    /// Shared by the store tab, gold and gem reports, which differ in name alone. A badge count of
    /// 2 sets the flag in field 4; 0 leaves it off.
    /// </summary>
    static void SendBadgeReport(eEventNames name, int badgeCount)
    {
        var f = Fields();
        f[3] = Int(badgeCount);
        f[4] = Flag(badgeCount > 0);
        f[6] = Int(storeItemOpenedPerTab);
        SendLevelled(name, f);
    }

    // ---- Inbox ----

    public static void OnInbox_Icon(int msg_unread_cnt, int msg_read_cnt, int total_msg_cnt, int total_reward_cnt)
    {
        // -1 marks the count as used up. OnRewardListDownload adds two counts and so cannot
        // produce it, which keeps it distinct from an inbox with 0.
        InboxBadgeCount = -1;
        var f = Fields();
        f[3] = Int(msg_unread_cnt);
        f[4] = Int(msg_read_cnt);
        f[6] = Int(total_msg_cnt);
        f[7] = Int(total_reward_cnt);
        SendLevelled(eEventNames.Inbox_Icon, f);
    }

    public static void OnInbox_Message(IAnalyticsInboxEntry msg, msgaction action)
    {
        var f = Fields();
        f[3] = Int(msg.RewardId);
        f[4] = Int((int)action);
        SendLevelled(eEventNames.Inbox_Message, f);
    }

    /// <summary>
    /// A game event record as it is (its name, its joined parameters and its currency texts), with no record of ours
    /// around it: the inbox's "Inbox_Messages" taps and deletions reach the analytics this way.
    /// </summary>
    public static void OnGameEvent(string? eventName, string? subEvent, string? currencyID = "", string? currencyAmount = "", string? accountBalance = "")
    {
        // The block is tested here because this path goes straight to the plugins manager and not
        // through Send. A record without a name is dropped too.
        if (BlockAllKXA || string.IsNullOrEmpty(eventName)) return;
        // Null texts become empty ones before they reach the plugins manager.
        KXPluginsManager.SendAnalyticsEvent(eventName, subEvent ?? "", currencyID ?? "", currencyAmount ?? "", accountBalance ?? "");
        PrintEventLogs(eventName, subEvent);
    }

    // ---- Daily quests and daily rewards ----

    public static void SendOnQuestExplore(ulong timeRemaining, int currentDay, int currentSet, bool isReadyToClaim,
        IReadOnlyList<IAnalyticsQuest>? runningQuests, eChestType megaRewardID, float megaRewardProgress)
    {
        var f = Fields();
        f[3] = timeRemaining.ToString(System.Globalization.CultureInfo.InvariantCulture);
        f[4] = Int(currentDay);
        f[5] = Int(currentSet);
        f[6] = Flag(isReadyToClaim);
        // At most three quests, three fields apiece: the first takes 7 to 9, the third 13 to 15. A
        // fourth would start at 16 and run into the mega reward's fields.
        for (int i = 0; i < 3 && runningQuests is not null && i < runningQuests.Count; i++)
        {
            var q = runningQuests[i];
            f[7 + 3 * i] = Int((int)GetQuestID(q.QuestKey));
            // Capped, so a quest at 120 percent is reported as 100.
            f[8 + 3 * i] = Float(Math.Min(q.Progress, 100f));
            f[9 + 3 * i] = Int(q.State);
        }
        f[16] = Int((int)GetReward(Enum.GetName(megaRewardID)));
        f[17] = Float(megaRewardProgress);
        SendLevelled(eEventNames.Quest_Explore, f);
    }

    public static void SendOnQuestAction(IAnalyticsQuest questData, int state)
    {
        var f = Fields();
        // Uses the position of the first quest in Quest_Explore, while the state goes to 18, past
        // the last field that report fills.
        f[7] = Int((int)GetQuestID(questData.QuestKey));
        f[18] = Int(state);
        SendLevelled(eEventNames.Quest_Action, f);
    }

    public static void SendOnMegaRewardClaim(eChestType megaRewardID)
    {
        var f = Fields();
        // Same position as in Quest_Explore, so the mega reward is read from field 16 in both
        // reports.
        f[16] = Int((int)GetReward(Enum.GetName(megaRewardID)));
        SendLevelled(eEventNames.Quest_Mega_Reward, f);
    }

    public static void SendOnDailyRewardClaim(int currentDay, int currentSet)
    {
        var f = Fields();
        // Day and set keep the positions they have in Quest_Explore, which leaves field 3, the
        // time remaining there, unfilled.
        f[4] = Int(currentDay);
        f[5] = Int(currentSet);
        SendLevelled(eEventNames.Quest_Daily_Reward_Claim, f);
    }

    /// <summary>The quest id whose member name is exactly the key; None for any other key.</summary>
    // The member named exactly: Enum.TryParse would also trim blanks and OR a comma list of keys into another id.
    public static eQuestID GetQuestID(string? questID) =>
        !string.IsNullOrEmpty(questID) && questID.StartsWith("quest_", StringComparison.Ordinal)
        && EnumNames<eQuestID>.TryParse(questID, out var id) ? id : eQuestID.None;
}
