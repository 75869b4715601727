/*
 * Takes the player from a chosen mode to an opponent shown on the match panel. A rating search is
 * paid for when it has a cost, while a player picked by name skips the payment; both pass through
 * OnFindMatchDebit to the matchmaker, whose answer fills opponentCurrent and the session. A bot
 * then gets a generated squad after a short wait, and a real player's stored squad is fetched and
 * read when it arrives. These ways and the revenge answer meet in BeginMatch, which needs the
 * session's opponent already in place. m_VersusType, cheatSearch and the session carry the choice
 * between callbacks, so the order in which they are set and cleared matters.
 */
using System.Collections;
using System.Numerics;
using System.Globalization;
using System.Text.RegularExpressions;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Matchmaking;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Versus;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Versus.Screens;

/// <summary>The mode list, the four ways to an opponent, the opponent's squad (stored, default or a bot), the set-up and the match panel, and the revenge list.</summary>
public sealed partial class PanelMenuVersus
{
    public const string TagSearchUsers = "pvpusers";
    /// <summary>
    /// Wait before a bot's match is set up; the search panel stays open until it has passed.
    /// </summary>
    public const float BotDelay = 0.3f;

    /// <summary>Asks another player's stored key (user, key, tag); the answer comes back through the saved-data events.</summary>
    public static Action<string?, string, string?> FetchSavedData { get; set; } = DefaultFetch;

    /// <summary>
    /// With no game manager or saved-data object the request is dropped, and no answer event
    /// follows from it.
    /// </summary>
    static void DefaultFetch(string? user, string key, string? tag) => AsyncGameManager.GetInstance?.asyncSavedata?.GetuserGameData(user, key, tag);
    public readonly BotSquadBuilder bots = new();
    /// <summary>The users of the last name search, as the result rows show them.</summary>
    public readonly List<KX_User> searchResults = [];
    /// <summary>
    /// The number of rows caps how many found users are kept, and a row's index is also its user's
    /// index in searchResults.
    /// </summary>
    public List<UILabel> searchRows = [];
    public GameObject? panelSearchResults;

    // ---- mode list ----

    public void LoadModes()
    {
        // Enum values from 0 to MAX - 1 double as row indexes; a mode without a row object is
        // skipped.
        for (int i = 0; i < (int)eVersuModes.MAX; i++)
            if (GetModeObject(i) is { } row) row.EnableEvent((eVersuModes)i, i == (int)_SelectedMode);
        int count = GetRevengeCount();
        // A count of 3 gives "3 " and the localized text; a count below 1 clears the tag, so an
        // old number does not stay on the row.
        GetModeObject((int)eVersuModes.REVENGE)?.EnableTag(count < 1 ? "" : string.Format(CultureInfo.InvariantCulture, "{0} {1}", count, Loc("k_VS_REVENGE_ACTIVE")));
        // Rows beyond the last mode have nothing to show and are switched off before the grid is
        // laid out again.
        for (int i = (int)eVersuModes.MAX; i < modeObjects.Count; i++) modeObjects[i].DisableEvent();
        gridModes?.Reposition();
    }

    /// <summary>
    /// Redraws only the highlight after a selection; the revenge count and the grid are left to
    /// LoadModes.
    /// </summary>
    void UpdateModesObject()
    {
        for (int i = 0; i < (int)eVersuModes.MAX; i++)
            if (GetModeObject(i) is { } row) row.EnableEvent((eVersuModes)i, i == (int)_SelectedMode);
    }

    public void OnSelectMode(eVersuModes mode)
    {
        _SelectedMode = mode;
        // NONE is stored but the rows are not redrawn, so they keep their last highlight.
        if (mode != eVersuModes.NONE) UpdateModesObject();
    }

    /// <summary>
    /// The two searches check for a running transition themselves in CanSearch, so only the revenge
    /// case tests it here. The selection is cleared at the end, except for an unknown mode or a
    /// revenge stopped by a transition.
    /// </summary>
    public void OnEnterMode(eVersuModes mode)
    {
        switch (mode)
        {
            case eVersuModes.SINGLE: OnButton_AttemptFindQuickMatch(); break;
            case eVersuModes.RIVALS: OnButton_AttemptFindMatch(); break;
            case eVersuModes.REVENGE:
                if (InTransition) return;
                ChangeState(eVersusState.REVENGE);
                isRevengeOpen = true;
                break;
            default: return;
        }
        _SelectedMode = eVersuModes.NONE;
    }

    // ---- starting a search ----

    bool CanSearch()
    {
        // The transition and network checks refuse silently, before the button sound. A missing
        // defence squad counts as zero defenders and is refused with a popup, after the sound.
        if (InTransition || !NetworkAvailable()) return false;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if ((Squad?.GetDefenseCharCount() ?? 0) > 0) return true;
        CallOkPopup(Loc("k_POP_VS_DEF_HEADER"), Loc("k_POP_VS_DEF"));
        return false;
    }

    public void OnButton_AttemptFindMatch() => AttemptFind(eVersusType.NORMAL);

    public void OnButton_AttemptFindQuickMatch() => AttemptFind(eVersusType.QUICKMATCH);

    void AttemptFind(eVersusType type)
    {
        if (!CanSearch()) return;
        // Stored before the debit, because OnFindMatchDebit reads it for the panel text and the
        // game mode.
        m_VersusType = type;
        if (type == eVersusType.QUICKMATCH) Scenario = 0;
        int cost = BalanceData.GameVariables?.VersusSquad.FindMatchCost ?? 10;
        // The cost is 10 when there is no balance data. A cost below 1 skips the wallet and goes
        // straight on; otherwise the wallet reports back through the same method, so both cases
        // start the search in one place.
        if (cost < 1) OnFindMatchDebit(true);
        else Player?.Wallet.AttemptDebit(eCurrency.Gold, cost, "VERSUS_FINDMATCH", 1, OnFindMatchDebit, false, null, null, ePlayerCharacter.None);
    }

    /// <summary>
    /// Reached from the wallet, from a free search and from OnSelectUserForFight. A failed debit
    /// returns before anything is changed or any panel opens.
    /// </summary>
    public void OnFindMatchDebit(bool success)
    {
        if (!success) return;
        // Cleared first, so a search for a named player does not keep the rating window of an
        // earlier search.
        playerRating = minTargetRange = maxTargetRange = 0;
        SetPanelSearch(m_VersusType is eVersusType.MEMBERS or eVersusType.SEARCH ? "k_CONNECT_FETCH" : "k_CONNECT_SEARCH");
        var mm = AsyncMatchMaking.Instance;
        // A name left in cheatSearch asks for exactly that player. A name containing whitespace is
        // not used, and the search goes by rating instead.
        if (!string.IsNullOrEmpty(cheatSearch) && !cheatSearch.Any(char.IsWhiteSpace)) mm?.FindMatch_Hack(cheatSearch);
        else
        {
            float r = Player?.AvgHighestCombatRating ?? 0;
            var rule = VersusOpponents.SearchRule(r);
            playerRating = r;
            // Ten percent either way, both ends rounded up: a rating of 1005 gives 904.5 and
            // 1105.5, stored as 905 and 1106. These fields only record the window; the matchmaker
            // is given the rule built by SearchRule.
            minTargetRange = (float)Math.Ceiling(r - 0.1 * r);
            maxTargetRange = (float)Math.Ceiling(r + 0.1 * r);
            Debug.Log("custom_rule " + System.Text.Json.JsonSerializer.Serialize(rule));
            // Only QUICKMATCH searches in the quick fight mode; the other types use the rival
            // mode.
            var mode = m_VersusType == eVersusType.QUICKMATCH ? eGameMode.VERSUS_RIVAL_QUICKFIGHT : eGameMode.VERSUS_RIVAL;
            mm?.FindMatch(5, rule, mode.ToString());
        }
        // A kept revenge session would make SelectOpponent reuse it for the new opponent, and
        // would make LoadMatch hide the button for a new search.
        if (Rival is { } rival) rival.RevengeSessionObj = null;
        // The name serves one search only; left in place, the next rating search would look for
        // the same player again.
        cheatSearch = "";
    }

    public void OnButton_Search()
    {
        // A name search needs a defence squad like the others but takes no payment. The search
        // panel opens only when SearchUsers reports that it started.
        if (!CanSearch()) return;
        m_VersusType = eVersusType.SEARCH;
        string name = Strip(defaultSearchtxt?.Value);
        if (name.Length == 0) return;
        if (KX_AsyncMultiplayer.Instance?.SearchUsers(name, NameSearchExtraFields, TagSearchUsers) == true) SetPanelSearch("k_CONNECT_SEARCH");
    }

    /// <summary>
    /// A found player is fought only with a defender (his "x1" score), and the search answers public attributes
    /// alone unless asked for the scores: without them every found player would be refused.
    /// </summary>
    public static readonly IList<string> NameSearchExtraFields = ["profile_scores"];

    /// <summary>
    /// Matches one whitespace character at a time; \s alone already covers the tab and line breaks
    /// listed after it.
    /// </summary>
    static readonly Regex Blanks = new("\\s|\\t|\\n|\\r", RegexOptions.CultureInvariant);

    /// <summary>
    /// Blanks inside the name go as well as those around it: " ab c" becomes "abc". Null becomes an
    /// empty string, which OnButton_Search refuses.
    /// </summary>
    public static string Strip(string? text) => Blanks.Replace(text ?? "", "");

    public void OnSearchInputChange()
    {
        if (defaultSearchtxt is not null) defaultSearchtxt.Value = Strip(defaultSearchtxt.Value);
    }

    public void OnButton_ToggleVersusMode()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        // Read in OnGettingUserData, where it decides whether a player found by name is fought as
        // a normal or a quick match.
        isCheatVsRival = !isCheatVsRival;
        if (spriteTick is not null) spriteTick.Alpha = isCheatVsRival ? 1f : 0.2f;
    }

    void OnSearchUsersSuccessEvent(List<KX_User>? users, string? tag)
    {
        // Closed before the tag is checked, so the answer to any user search ends the wait; only
        // the answer tagged for this menu fills the rows.
        HideSearch();
        if (tag != TagSearchUsers) return;
        searchResults.Clear();
        // Cut to the number of rows, so each kept user has one: twelve users on five rows keep the
        // first five. The member popup below gets the uncut list.
        if (users is not null) searchResults.AddRange(users.Take(searchRows.Count));
        for (int i = 0; i < searchRows.Count; i++)
        {
            var row = searchRows[i];
            bool on = i < searchResults.Count;
            row.GameObject.SetActive(on);
            if (!on) continue;
            var u = searchResults[i];
            row.Text = VersusShown.Name(AsyncGameManager.GetUserName(u)) + "   LVL " + N(u.profileScores?.level ?? 0) + "   " + N(u.profileScores?.rank ?? 0);
            // A player whose x1 score is not above zero is drawn faded. His row can still be
            // tapped, and OnSelectUserForFight then explains why he cannot be fought.
            row.Alpha = (u.profileScores?.x1 ?? 0) > 0 ? 1f : 0.5019608f;
        }
        // The menu's own result panel gives way to the member popup when that exists, and stays
        // closed when nobody was found.
        panelSearchResults?.SetActive(searchResults.Count > 0 && panelPopupMemberList is null);
        panelPopupMemberList?.EnableSearchMembers(users);
    }

    void OnSearchUsersFailureEvent(int code, string? message, string? tag) => HideSearch();

    /// <summary>A result row tapped: the user of that row is chosen for a fight.</summary>
    public void OnButton_SearchResult(int index)
    {
        // The rows have fixed button handlers, while the list may be shorter or empty; an index
        // without a user is ignored.
        if (index >= 0 && index < searchResults.Count) OnSelectUserForFight(searchResults[index]);
    }

    public void OnButton_SearchResult0() => OnButton_SearchResult(0);
    public void OnButton_SearchResult1() => OnButton_SearchResult(1);
    public void OnButton_SearchResult2() => OnButton_SearchResult(2);
    public void OnButton_SearchResult3() => OnButton_SearchResult(3);
    public void OnButton_SearchResult4() => OnButton_SearchResult(4);

    public void OnSelectUserForFight(KX_User? user)
    {
        if (InTransition || !GameObject.ActiveInHierarchy || user is null) return;
        // Compared by userName, the same key the matchmaker is later given, so a player cannot be
        // matched against himself.
        if (user.userName == KX_AsyncMultiplayer.Instance?.CurrentPlayer?.userName)
        {
            CallOkPopup(Loc("k_OPPS"), Loc("k_POP_VS_NOSELF"));
            return;
        }
        if ((user.profileScores?.x1 ?? 0) > 0)
        {
            panelSearchResults?.SetActive(false);
            panelPopupMemberList?.DisableMenu(0f);
            // The chosen name reaches the matchmaker through cheatSearch, and passing true to the
            // debit step starts the search without charging gold. m_VersusType is left alone, so
            // it still tells how he was found.
            cheatSearch = user.userName ?? "";
            OnFindMatchDebit(true);
            return;
        }
        CallOkPopup(Loc("k_POP_VS_DEF_HEADER"), string.Format(CultureInfo.InvariantCulture, Loc("k_POP_VS_NODEF"), VersusShown.Name(AsyncGameManager.GetUserName(user))));
    }

    public void OnButton_FindNew()
    {
        if (InTransition || stateProgress) return;
        Session?.ResetVersusMission();
        if (Rival is { } rival) rival.PvpSessionOn = false;
        // NORMAL searches again among rivals; the other types search again as a quick match. The
        // new search passes CanSearch and the debit like the first one, so it is paid for again
        // when it has a cost.
        OnEnterMode(m_VersusType == eVersusType.NORMAL ? eVersuModes.RIVALS : eVersuModes.SINGLE);
    }

    // ---- the answers ----

    void OnMatchMakingSuccess(KX_User? user, string? tag)
    {
        // An answer without a user means nobody was found, which is told to the player, unlike a
        // failed search, which is only logged.
        if (user is null)
        {
            HideSearch();
            FloatingText.Show(Loc("k_M_OPP_N_FOUND"), Color.White, 3f);
            return;
        }
        // Must come before the bot test below, since it copies the user's bot flag into the
        // session.
        LoadOpponent(user);
        if (Session is { bIsBot: true })
        {
            // A second answer within the wait replaces the first routine, so the set-up does not
            // run twice.
            StopRoutine(nameof(OnFightBotOpponent));
            StartRoutine(nameof(OnFightBotOpponent));
        }
        else FetchSavedData(user.userName, key_pvpSquadData, tag_pvpOpponentData);
    }

    void OnMatchMakingFailure(string? message, string? tag)
    {
        HideSearch();
        Debug.Log("Versus search failed: " + message);
    }

    public void LoadOpponent(KX_User user)
    {
        var session = Session;
        if (session is null) return;
        string display = VersusShown.Name(AsyncGameManager.GetUserName(user));
        // Won matches and defence slots start at zero here; the overload without arguments fills
        // them from the session at the end.
        opponentCurrent = new Opponent(user.userName ?? "", user.profileScores?.level ?? 0, user.profileScores?.rank ?? 0, 0, 0, display, user.pic, user.country ?? "");
        session.Opponent.user = user;
        session.Opponent.Country = user.country;
        session.Opponent.DisplayName = display;
        session.OppDisplayName = display;
        session.bIsBot = user.bIsBot;
        // The bot's level is written into opponentCurrent and his fighters into the session, so
        // this has to follow the creation of opponentCurrent and precede the final LoadOpponent.
        if (user.bIsBot) LoadBotData();
        // None kept from the match before: a user without a summary has none.
        else session.WinLossStreak.Load(AsyncQORPlayerData.GetQORPlayerStats(user)?.winLossStreak?.Pack());
        LoadOpponent();
    }

    /// <summary>The opponent shown from the match session's opponent record.</summary>
    void LoadOpponent()
    {
        var opp = Session?.Opponent;
        if (opp is null) return;
        opponentCurrent.MatchesWon = opp.GetSquadDefenseWins();
        opponentCurrent.DefenseSlots = opp.GetDefenseCharCount();
        // The best fighter is picked from the defence squad as it stands now. BeginMatch therefore
        // calls this method again once the stored or default squad is in.
        opponentCurrent.SetBest(opp.DefenseSquad);
        UpdateOpponent(false);
    }

    public void UpdateOpponent(bool isbot)
    {
        UITexture.ShowOr(textureUser, textureUserDefault, opponentCurrent.Pic as Texture);
        // The session's display name comes first; the one kept in opponentCurrent is used only
        // when that is null or empty.
        SetLabel(labelOpponentName, Session?.Opponent.DisplayName is { Length: > 0 } d ? d : opponentCurrent.DisplayName);
        SetLabel(labelOpponentLevel, N(opponentCurrent.Level));
        SetLabel(labelOpponentTrophies, N(opponentCurrent.Trophies));
        SetLabel(labelOpponentMatches, N(opponentCurrent.MatchesWon));
    }

    /// <summary>
    /// Builds the JSON text that WinLossStreak.Load takes, keyed by the mode's number. With a mode
    /// numbered 7, a streak of 3, a best of 5, no losing streak, 12 wins and 4 losses it gives
    /// {"7":"3,5,0,12,4"}.
    /// </summary>
    public static string GetBotWinStreakData(eGameMode mode, int winStreak, int bestWinStreak, int lossStreak, int wins, int loss) =>
        System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string>
        {
            [((int)mode).ToString(CultureInfo.InvariantCulture)] = string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3},{4}", winStreak, bestWinStreak, lossStreak, wins, loss),
        });

    public void LoadBotData()
    {
        var session = Session;
        if (session is null) return;
        var m = m_VersusType == eVersusType.QUICKMATCH ? eGameMode.VERSUS_RIVAL_QUICKFIGHT : eGameMode.VERSUS_RIVAL;
        bots.GetBotParams(m, out int ws, out int best, out int ls, out int wins, out int loss);
        EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "Vs Bot winStreak={0},{1},{2},{3},{4}", ws, best, ls, wins, loss));
        session.WinLossStreak.Load(GetBotWinStreakData(m, ws, best, ls, wins, loss));
        bots.ResetBotVariables();
        int level = bots.GetBotLevel(m);
        // Replaces the level from the bot's profile, so the level shown and the slots counted
        // below agree.
        opponentCurrent.Level = level;
        int slots = 0;
        // Counts the slots a player of the bot's level would have unlocked. Without balance data
        // the first two slots count as unlocked.
        for (int i = 0; i < PvpPlayerData.MAXPVPDEFENSESQUAD; i++)
            if (BalanceData.Unlocks?.GetSlotUnlocked(i, level) ?? i < 2) slots++;
        int n = bots.GetBotDefenderCount(Math.Max(1, slots));
        // All slots are emptied first; a bot with fewer defenders would otherwise keep fighters of
        // the previous opponent in the rest.
        for (int i = 0; i < PvpPlayerData.MAXPVPDEFENSESQUAD; i++) session.Opponent.UpdateDefenseSquad(i, ePlayerCharacter.None);
        for (int i = 0; i < n && i < PvpPlayerData.MAXPVPDEFENSESQUAD; i++)
        {
            // The last defender is the main boss: with three, indexes 0 and 1 take GetBossRating
            // and index 2 takes GetMainBossRating. The rating then decides tier and rarity, and
            // these decide level and character, so the calls below depend on their order.
            int rating = i == n - 1 ? bots.GetMainBossRating(m) : bots.GetBossRating(m);
            var tier = bots.GetBossTier(m, rating);
            var rarity = bots.GetBossRarity(rating);
            int lvl = bots.GetBossLevel(tier, rarity, rating);
            var character = bots.GetBossCharacter(tier, rarity);
            // When no character fits, the slot stays empty. A bot may so end up without defenders,
            // which OnFightBotOpponent handles.
            if (character != ePlayerCharacter.None) session.Opponent.DefenseSquad[i].SetCharData(character, lvl);
        }
    }

    IEnumerator OnFightBotOpponent()
    {
        yield return WaitSeconds.For(BotDelay);
        HideSearch();
        // A bot without a defender is fought with the default squad.
        if (Session is { } session && session.Opponent.GetDefenseCharCount() == 0)
        {
            // Name and country are kept across the load, so the default squad's own data does not
            // replace the bot's.
            var (country, display) = (session.Opponent.Country, session.Opponent.DisplayName);
            VersusOpponents.LoadOpponentSquad(session.Opponent, null);
            (session.Opponent.Country, session.Opponent.DisplayName) = (country, display);
        }
        // A bot keeps the way he was found (member list, name search): the daily quests of those ways count on it.
        CompleteSetUp(keepWay: true);
    }

    void OnGettingUserData(KX_User? user, Dictionary<string, string?>? map, string? version, string? tag)
    {
        // Saved-data answers with other tags are not for this menu and must not close its search
        // panel.
        if (tag != tag_pvpOpponentData) return;
        SetLabel(labelSearch, Loc("k_CONNECT_SEARCH"));
        HideSearch();
        // An answer without the squad key only closes the search panel; no match is set up.
        if (map is null || !map.TryGetValue(key_pvpSquadData, out var text) || Session is not { } session) return;
        var (country, display, who) = (session.Opponent.Country, session.Opponent.DisplayName, session.Opponent.user);
        // After a successful load the opponent keeps the name and country from the search. When it
        // returns false only the name is put back. The user record is restored in both cases.
        if (VersusOpponents.LoadOpponentSquad(session.Opponent, text)) (session.Opponent.Country, session.Opponent.DisplayName) = (country, display);
        else session.Opponent.DisplayName = display;
        session.Opponent.user = who;
        // A name search is only a way of finding someone, so it turns into a real match type
        // before CompleteSetUp reads it: NORMAL with the rival toggle on, QUICKMATCH with it off.
        if (m_VersusType == eVersusType.SEARCH) m_VersusType = isCheatVsRival ? eVersusType.NORMAL : eVersusType.QUICKMATCH;
        CompleteSetUp();
    }

    void OnGettingUserDataFailure(string? msg, string? tag)
    {
        if (tag != tag_pvpOpponentData) return;
        HideSearch();
        if (Session is not { } session) return;
        var display = session.Opponent.DisplayName;
        // A failed fetch still leads to a match, against the default squad under the found
        // player's name.
        VersusOpponents.LoadOpponentSquad(session.Opponent, null);
        session.Opponent.DisplayName = display;
        CompleteSetUp();
    }

    /// <summary>The same set-up after a stored squad, the default squad, a bot and a revenge.</summary>
    /// <param name="keepWay">The session stores the way the opponent was found, not only quick or rival.</param>
    void CompleteSetUp(bool keepWay = false)
    {
        var rival = Rival;
        if (rival is null) return;
        var session = rival.PvpSession;
        // Done before BeginMatch, which counts the defenders and must see the squad as it will be
        // fought.
        if (m_VersusType == eVersusType.QUICKMATCH) session.SetQuickMatchSquad();
        // An opponent from the member list is stored as MEMBERS when he is a bot, since only that
        // caller sets keepWay; a real player found the same way is stored as NORMAL.
        session.VersusType = keepWay ? m_VersusType
            : m_VersusType == eVersusType.QUICKMATCH ? eVersusType.QUICKMATCH : eVersusType.NORMAL;
        BeginMatch(rival, session);
    }

    /// <summary>The opponent in place: the session takes his line-up and the match panel opens on him.</summary>
    void BeginMatch(PVPRivalModeData rival, PVPSession session)
    {
        opponentCurrent.DefenseSlots = session.Opponent.GetDefenseCharCount();
        session.UpdateOpponentInfo(opponentCurrent.Name, opponentCurrent.Level, opponentCurrent.Trophies, opponentCurrent.DefenseSlots);
        session.CreateOpponent();
        rival.PvpSessionOn = true;
        rival.MatchBegun = false;
        session.VersusAttackSquad.Reset();
        // Saved after the flags are set and the attack squad is reset, so the stored match is on
        // but not yet begun, and RestoreOpponent can rebuild the panel from it.
        GameManager.SaveData?.Save(false, false);
        LoadOpponent();
        // A new search may start from the match panel itself; the state is then already MATCH, so
        // the panel is reloaded directly.
        if (_state == eVersusState.MATCH) LoadMatch();
        else ChangeState(eVersusState.MATCH);
        SelectOpponent();
    }

    void SelectOpponent()
    {
        var mm = AsyncMatchMaking.Instance;
        if (mm is null || Rival is not { } rival) return;
        // A revenge goes on in the session kept for it; any other match is announced to the
        // matchmaker by the opponent's name.
        if (rival.RevengeSessionObj is { } kept) mm.currentSession = kept;
        else mm.SelectOpponent(rival.PvpSession.Opponent.Name, PVPRivalModeData.TagSelect);
    }

    // ---- match panel ----

    public void LoadMatch()
    {
        // Comes first, because the labels below read opponentCurrent.
        RestoreOpponent();
        SetLabel(labelOpponentFights, N(opponentCurrent.DefenseSlots));
        SetLabel(labelOpponentLevel, N(opponentCurrent.Level));
        SetLabel(labelOpponentMatches, N(opponentCurrent.MatchesWon));
        LoadPlayerMatchDetails();
        LoadOpponentMatchDetails();
        // A new opponent may be sought only while the match has not begun and is not a revenge.
        ObjFindNew?.SetActive(Rival?.MatchBegun != true && Rival?.RevengeSessionObj is null);
    }

    /// <summary>
    /// A match kept over a restart: the screen made at the start holds no opponent of its own, so it takes him from
    /// the saved match (name, level, trophies, display name, country; the picture comes with his next search). Left
    /// empty, the match panel said he was level 0 with no fights to win.
    /// </summary>
    void RestoreOpponent()
    {
        // Does nothing when the session has no named opponent or the screen already holds the same
        // one, so a picture from the search is not lost.
        if (Session?.Opponent is not { Name.Length: > 0 } opp || opponentCurrent.Name == opp.Name) return;
        opponentCurrent = new Opponent(opp.Name, opp.Level, opp.Trophies, 0, 0, opp.DisplayName ?? "", null, opp.Country ?? "");
        LoadOpponent();
    }

    /// <summary>Another player's fighter: drawn available and rated at his level, not as one the player lacks.</summary>
    public static void ShowOpponentCard(Qorvanguard.Game.Ui.Squad.SquadCard? card, ePlayerCharacter id, int level)
    {
        if (card is null) return;
        card.InitSquad(id, false);
        // A level below 1 is raised to 1, so a fighter with level 0 is rated as level 1.
        card.Card?.EnableSquadVersusInfo(Math.Max(1, level));
    }

    /// <summary>
    /// The bracketed codes colour the label text: wins green, the dash yellow, losses red.
    /// </summary>
    static string WinLoss(int wins, int losses) =>
        string.Format(CultureInfo.InvariantCulture, "[00FF00FF]{0}[FFFF00FF] - [FF0000FF]{1}", wins, losses);

    void LoadPlayerMatchDetails()
    {
        var me = KX_AsyncMultiplayer.Instance?.CurrentPlayer;
        UITexture.ShowOr(textureUser_player, textureUserDefault_player, me?.GetPic());
        SetLabel(labelPlayerName, VersusShown.Name(me is null ? Loc("k_POP_LOGIN_GUEST") : me.name is { Length: > 0 } n ? n : me.userName));
        SetLabel(labelPlayerLevel, "Level " + N(Player?.Level ?? 0));
        // The profile's score is used when there is a profile, the player's own average otherwise;
        // the cast drops any fraction, so 1234.9 shows as 1234.
        SetLabel(labelPlayerRating, N((long)(me?.profileScores?.x3 ?? Player?.AvgHighestCombatRating ?? 0)));
        // A rival match takes the full team, 3 without balance data; a quick match takes one
        // fighter.
        SetLabel(labelPlayerSquadCnt, N(GetVersusRivalGameMode() == eGameMode.VERSUS_RIVAL ? BalanceData.GameVariables?.maxTeamSize ?? 3 : 1));
        ShowFlag(SpritePlayerCountry, me?.country, "None");
        var mode = GetVersusRivalGameMode();
        if (Player is { } p)
        {
            p.WinLossStreak.GetStreakData(mode, out _, out int best, out _, out int wins, out int losses);
            SetLabel(labelPlayerWinStreak, N(best));
            SetLabel(labelPlayerWinLoss, WinLoss(wins, losses));
            var top = p.GetHighestRatedCharacter;
            if (top is not null && top.CharID is not (ePlayerCharacter.None or ePlayerCharacter.Max)) squadPlayerBestObject?.InitSquad(top.CharID, true);
            var three = p.GetTopInActiveCharacters(SquadCards) ?? [];
            // Cards without a fighter are switched off: two fighters on three cards leave the last
            // one dark.
            for (int i = 0; i < squadPlayerObjects.Count; i++)
                if (i < three.Count) squadPlayerObjects[i].InitSquad(three[i].CharID, true);
                else squadPlayerObjects[i].DisableSquad();
        }
    }

    /// <summary>A country's flag by its lower-case code; no country, or one without a flag of ours, shows the given unknown one.</summary>
    static void ShowFlag(UISprite? sprite, string? country, string unknown)
    {
        string name = CountryFlags.Sprite(country, unknown);
        Platform.Diagnostics.Debug.Log("Versus flag " + name);
        if (sprite is not null) sprite.SpriteName = name;
    }

    void LoadOpponentMatchDetails()
    {
        var session = Session;
        if (session is null) return;
        var opp = session.Opponent;
        UITexture.ShowOr(textureUser_Opponent, textureUserDefault_Opponent, opponentCurrent.Pic as Texture);
        SetLabel(labelNewOpponentName, opp.DisplayName ?? "");
        SetLabel(labelNewOpponentLevel, "Level " + N(opponentCurrent.Level));
        SetLabel(labelOpponentRating, N(opp.GetPVPRatingTotal()));
        SetLabel(labelOpponentSquadCnt, N(opp.GetDefenseCharCount()));
        ShowFlag(SpriteOpponentCountry, !string.IsNullOrEmpty(opp.Country) ? opp.Country : opponentCurrent.Country, "none");
        session.WinLossStreak.GetStreakData(GetVersusRivalGameMode(), out _, out int best, out _, out int wins, out int losses);
        // A player with no summary of his matches (the stand-in's own players) shows his won matches as the server
        // counts them on his scores (as the search or his attack's session brings them), not as none.
        if (!session.bIsBot && session.WinLossStreak.Data.Count == 0 && opp.HasScores) wins = opp.GetActiveWins();
        SetLabel(labelOpponentWinStreak, N(best));
        SetLabel(labelOpponentWinLoss, WinLoss(wins, losses));
        var bestId = opponentCurrent.CharBest;
        bool shown = bestId is not (ePlayerCharacter.None or ePlayerCharacter.Max);
        if (shown) ShowOpponentCard(squadOpponentBestObject, bestId, opponentCurrent.CharLevel);
        else squadOpponentBestObject?.DisableSquad();
        // Only the first card is filled, with the best fighter; the others are switched off even
        // when the opponent has more defenders, whose number the squad label gives.
        for (int i = 0; i < squadOpponentObjects.Count; i++)
            if (i == 0 && shown) ShowOpponentCard(squadOpponentObjects[i], bestId, opponentCurrent.CharLevel);
            else squadOpponentObjects[i].DisableSquad();
    }

    // ---- revenge ----

    public void LoadRevenge()
    {
        sessionlistref = Sessions();
        var open = VersusRevenge.OpenSessions(sessionlistref);
        // Open sessions beyond the number of rows are not shown, and spare rows are disabled so
        // none keeps an old session.
        for (int i = 0; i < revengeObjects.Count; i++)
            if (i < open.Count) revengeObjects[i].EnableRevengeObj(open[i]);
            else revengeObjects[i].DisableRevengeObj();
        labelRevenge?.GameObject.SetActive(open.Count == 0);
        // Must follow the filling of the rows, as it compares each row's current id with the
        // selected one.
        UpdateRevengeSelection();
        gridRevenge?.Reposition();
    }

    /// <summary>The revenge list back at its top, its view at the template's size.</summary>
    public void ResetRevenge()
    {
        if (panelScrollRevenge?.Panel is { } view)
        {
            // The first reset remembers the view's size and later ones put it back, so a changed
            // view does not become the new standard.
            revengeViewSize ??= view.Size;
            view.Size = revengeViewSize.Value;
        }
        if (GameObject.ActiveInHierarchy)
        {
            StopRoutine(nameof(SetPositionRevengePanel));
            StartRoutine(nameof(SetPositionRevengePanel));
        }
        panelScrollRevenge?.ResetPosition();
        gridRevenge?.Reposition();
    }

    /// <summary>
    /// Null until the first reset with a scroll view; never replaced after that.
    /// </summary>
    Vector2? revengeViewSize;

    /// <summary>Run a frame after the list was filled, when the rows have their places.</summary>
    IEnumerator SetPositionRevengePanel()
    {
        yield return null;
        panelScrollRevenge?.ResetPosition();
    }

    /// <summary>A fetched match log replaced the player's sessions: the revenge steps look in the new list.</summary>
    void OnGetMatchLogSuccess(List<KX_Session>? sessions, string? tag) => sessionlistref = Sessions();

    public void UpdateRevengeSelection()
    {
        // The null test matters when nothing is selected: a row without an id would otherwise
        // equal the empty selection and light up.
        foreach (var r in revengeObjects) r.HighLightSelection(r.Id is not null && r.Id == _revengeSessionId);
    }

    public void OnButton_AttemptRevenge()
    {
        if (InTransition) return;
        ChangeState(eVersusState.REVENGE);
        isRevengeOpen = true;
    }

    public void OnSelectRevenge(string? sessionId)
    {
        if (InTransition || string.IsNullOrEmpty(sessionId)) return;
        _revengeSessionId = sessionId;
        UpdateRevengeSelection();
        sessionlistref ??= Sessions();
        // The fetch panel opens only when the request was accepted and the opponent's squad will
        // be fetched anew.
        if (revenge?.Request(sessionId, REFRESH_REVENGE_OPPONENT) == true && REFRESH_REVENGE_OPPONENT) SetPanelSearch("k_CONNECT_FETCH");
    }

    /// <summary>
    /// Asks again for the revenge selected last; without a selection, OnSelectRevenge returns at
    /// once.
    /// </summary>
    public void OnButton_Revenge() => OnSelectRevenge(_revengeSessionId);

    /// <summary>The revenge answer: the attacker as the opponent with the squad he attacked with, then the match panel.</summary>
    void OnRevengeAnswered(KX_Session avenged)
    {
        if (Rival is not { } rival) return;
        // Has to run first, since the session's type and opponent read below come from this
        // set-up.
        VersusRevengeRequest.SetUpMatch(rival, avenged);
        var session = rival.PvpSession;
        var oppn = avenged.OppnInfo?.GetUser() ?? avenged.PopulateAndGetOpponent();
        // The matchmaker's current opponent decides first, then the user found in the session;
        // with neither, he counts as a real player.
        session.bIsBot = AsyncMatchMaking.Instance?.CurrentOpponent?.bIsBot ?? oppn?.bIsBot ?? false;
        m_VersusType = session.VersusType;
        var scores = oppn?.profileScores;
        string display = VersusShown.Name(session.Opponent.DisplayName);
        session.Opponent.DisplayName = display;
        session.OppDisplayName = display;
        opponentCurrent = new Opponent(avenged.OppnName, scores?.level ?? 0, scores?.rank ?? 0, (int)(scores?.x1 ?? 0), (int)(scores?.x8 ?? 0), display, null, oppn?.country ?? "");
        if (REFRESH_REVENGE_OPPONENT)
        {
            // The match then goes on in OnGettingUserData or OnGettingUserDataFailure, which close
            // the search panel and begin it.
            FetchSavedData(avenged.OppnName, key_pvpSquadData, tag_pvpOpponentData);
            return;
        }
        SetLabel(labelSearch, Loc("k_CONNECT_SEARCH"));
        HideSearch();
        session.WinLossStreak.Load(AsyncQORPlayerData.UserExtractedData(avenged.fromCustomData)?.winLossStreak?.Pack());
        // Skips CompleteSetUp, so the session keeps the match type it was given by SetUpMatch.
        BeginMatch(rival, session);
    }

    void OnGetSessionsSuccessEvent(KX_Sessions? sessions, List<KX_Session>? recent, string? tag)
    {
        // Sessions arriving while the menu is hidden or in another state, such as the match panel,
        // do not redraw the lists.
        if (!GameObject.ActiveInHierarchy || _state is not (eVersusState.REVENGE or eVersusState.VERSUS)) return;
        RefreshRevengeLists();
    }

    void RefreshRevengeLists()
    {
        LoadRevenge();
        LoadModes();
        Nav.RaiseRefreshNavigation(Nav.NavigationState.VERSUS, Nav.NavigationSubState.NONE);
    }

    void OnSendSessionSuccess(bool value, string? tag)
    {
        if (tag != AsyncMatchMaking.TagPvp) return;
        if (Rival is { } rival)
        {
            rival.RevengeSessionObj = null;
            // The finished revenge is dropped first and the lists redrawn after it, but not while
            // a match is on or the menu is hidden.
            if (!rival.PvpSessionOn && GameObject.ActiveInHierarchy) RefreshRevengeLists();
        }
    }
}
