/*
 * Builds and fills the ranking rows, the leaderboard rows and the pit-run reward icons of the
 * event panel. LoadLeaderboard raises the asked flags, sends one request per configured board and
 * shows the loading overlay; the answer handlers draw the rows, store the own standing in the
 * shown event and set the loaded flags. Once both flags are up, BothBoardsAnswered reloads the
 * event, unless it has ended. SubscribeBoards has to be on for answers to arrive, and the Init
 * methods have to run before the pinned rows can show anything.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Versus.Screens;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>
/// The REWARDS tab (what each rank bracket pays, the player's own bracket pinned below the list) and the
/// LEADERBOARD tab (the event's user board and clan board, the player's own entry pinned), with the user/clan
/// toggle. Fetched ranks and scores are written back into the shown event.
/// </summary>
public sealed partial class PanelMenuEvents
{
    public const string RankTemplate = "Prefabs/UI/Menu/PanelMenuRewardContainerObject";
    public const string LeaderboardTemplate = "Prefabs/UI/Menu/PanelMenuLeaderboardObject";
    /// <summary>
    /// Only the starting size of each ranking pool; RankRow adds rows when an event has more
    /// brackets.
    /// </summary>
    public const int INIT_RANKS = 5;
    /// <summary>
    /// LoadLeaderboard joins the parameter name and the group with this, and TagGroup splits the
    /// answer's tag by it, so both ends have to use the same text.
    /// </summary>
    public const string GroupSeparator = "|~|";
    /// <summary>The longest the board overlay stays up when no answer comes (a request the facade dropped).</summary>
    public const float BoardWaitMax = 10f;

    // ---- REWARDS tab ----
    public GameObject? objRanks, youRankWidget, objRanksClan, youRankClanWidget, objRanksToggle;
    public UIScrollView? scrollRanks, scrollRanksClan;
    public UITable? tableRanks, tableRanksClan;
    public UILabel? labelRanksToggle, labelRewardDesc;
    // ---- LEADERBOARD tab ----
    public GameObject? objLeaderboard, YouLeaderBoardWidget, objLeaderboardClan, YouLeaderBoardClanWidget, objLeaderboardToggle;
    public UIScrollView? scrollLeaderboard, scrollLeaderboardClan;
    public UIGrid? gridLeaderboard, gridLeaderboardClan;
    public UILabel? labelLeaderboardEmpty, labelLeaderboardClanEmpty, labelLeaderboardToggle;

    /// <summary>
    /// Row i of a list sits at index i of its pool. Spare rows are hidden here and not removed, so
    /// a later, longer list can use them again.
    /// </summary>
    public readonly List<PanelMenuRewardContainerObject> rankObjects = [], rankClanObjects = [];
    public PanelMenuRewardContainerObject? youRankObject, youRankClanObject;
    public readonly List<PanelMenuLeaderboardObject> leaderboardObjects = [], leaderboardClanObjects = [];
    public PanelMenuLeaderboardObject? youLeaderBoardObject, youLeaderboardClanObject;
    /// <summary>
    /// The view chosen last. It carries over to the next clan-based league, while any other league
    /// sets it back to the user view on load.
    /// </summary>
    bool toggleClan;
    /// <summary>A user or a clan board was asked for and has not answered yet.</summary>
    bool userAsked, clanAsked;
    /// <summary>
    /// Set by the two success handlers once they accept an answer, and cleared by LoadLeaderboard.
    /// A failed board, or an answer for another group, leaves it down.
    /// </summary>
    bool boardAnswered;

    /// <summary>
    /// A board of the shown event has answered since the last load. The loaded flags cannot tell: a league
    /// without clan boards counts its clan board as loaded before anything is asked.
    /// </summary>
    public bool AnyBoardAnswered => boardAnswered;

    public bool ToggleClanShown => toggleClan;
    /// <summary>
    /// True as well after a failed user board, or when the league has no user board to ask for, so
    /// it means that nothing more is awaited, not that rows exist.
    /// </summary>
    public bool LeaderboardLoaded => _loaded;
    public bool ClanLeaderboardLoaded => _loadedClan;
    public bool IsLeaderboardFetched => isleaderboardfetched;

    // ---- pools ----

    void InitRankRewards()
    {
        if (Resources.Load<GameObject>(RankTemplate) is not { } template)
        {
            EngineLog.Error("No leaderboard object!");
            return;
        }
        for (int i = 0; i < INIT_RANKS; i++) AddRank(template, rankObjects, tableRanks, "RewardContainer_" + Two(i));
        youRankObject = Pinned(template, youRankWidget, "RewardContainer_You", tableRanks);
        tableRanks?.Reposition();
        for (int i = 0; i < INIT_RANKS; i++) AddRank(template, rankClanObjects, tableRanksClan, "RewardContainer_" + Two(i));
        youRankClanObject = Pinned(template, youRankClanWidget, "RewardContainerClan_You", tableRanksClan);
        tableRanksClan?.Reposition();
    }

    /// <summary>
    /// Two digits at least: 3 gives "03" and 12 gives "12".
    /// </summary>
    static string Two(int i) => i.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds one row to the end of the pool, under the table or, without one, under this panel. Null
    /// means the template has no row component, which RankRow takes as the sign to stop growing.
    /// </summary>
    PanelMenuRewardContainerObject? AddRank(GameObject template, List<PanelMenuRewardContainerObject> pool, UITable? table, string name)
    {
        var go = Instantiate(template, table?.Transform ?? Transform);
        go.Name = name;
        if (go.GetComponent<PanelMenuRewardContainerObject>() is not { } row) return null;
        row.InitReward(true, table);
        pool.Add(row);
        return row;
    }

    /// <summary>
    /// The pinned row is kept out of the pool, so the loops that hide spare rows do not touch it.
    /// It gets the list's table even though it hangs under its own parent.
    /// </summary>
    PanelMenuRewardContainerObject? Pinned(GameObject template, GameObject? parent, string name, UITable? table)
    {
        if (parent is null) return null;
        var go = Instantiate(template, parent.Transform);
        go.Name = name;
        var row = go.GetComponent<PanelMenuRewardContainerObject>();
        row?.InitReward(true, table);
        return row;
    }

    void InitLeaderboard()
    {
        if (Resources.Load<GameObject>(LeaderboardTemplate) is not { } template)
        {
            EngineLog.Error("No leaderboard object!");
            return;
        }
        for (int i = 0; i < INIT_LEADERBOARD; i++) AddBoardRow(template, leaderboardObjects, gridLeaderboard, "Leaderboard_" + Two(i));
        youLeaderBoardObject = PinnedBoardRow(template, YouLeaderBoardWidget, "Leaderboard_You");
        for (int i = 0; i < INIT_LEADERBOARD; i++) AddBoardRow(template, leaderboardClanObjects, gridLeaderboardClan, "Leaderboard_" + Two(i));
        youLeaderboardClanObject = PinnedBoardRow(template, YouLeaderBoardClanWidget, "LeaderboardClan_You");
    }

    /// <summary>The pinned row before any answer: "YOU" with the stand-in amount.</summary>
    static void Placeholder(PanelMenuLeaderboardObject? row)
    {
        row?.EnableLeaderboard(0, -1, "YOU", "100", true);
        row?.Colour(0, true);
    }

    PanelMenuLeaderboardObject? AddBoardRow(GameObject template, List<PanelMenuLeaderboardObject> pool, UIGrid? grid, string name)
    {
        var go = Instantiate(template, grid?.Transform ?? Transform);
        go.Name = name;
        if (go.GetComponent<PanelMenuLeaderboardObject>() is not { } row) return null;
        // Rows start hidden and appear only when an answer fills them.
        row.DisableLeaderboard();
        pool.Add(row);
        return row;
    }

    PanelMenuLeaderboardObject? PinnedBoardRow(GameObject template, GameObject? parent, string name)
    {
        if (parent is null) return null;
        var go = Instantiate(template, parent.Transform);
        go.Name = name;
        var row = go.GetComponent<PanelMenuLeaderboardObject>();
        Placeholder(row);
        return row;
    }

    /// <summary>Rank row i of the user view, made on demand (named by its plain index).</summary>
    public PanelMenuRewardContainerObject? GetRankRewardObject(int i) => RankRow(rankObjects, tableRanks, i);

    public PanelMenuRewardContainerObject? GetRankClanRewardObject(int i) => RankRow(rankClanObjects, tableRanksClan, i);

    /// <summary>
    /// Returns row i and grows the pool up to it. With 5 rows, asking for row 7 adds the rows named
    /// "5", "6" and "7". A negative index, a missing template or a template without the row
    /// component gives null, so callers have to check.
    /// </summary>
    PanelMenuRewardContainerObject? RankRow(List<PanelMenuRewardContainerObject> pool, UITable? table, int i)
    {
        if (i < 0) return null;
        if (i < pool.Count) return pool[i];
        var template = Resources.Load<GameObject>(RankTemplate);
        while (template is not null && pool.Count <= i)
            if (AddRank(template, pool, table, pool.Count.ToString(CultureInfo.InvariantCulture)) is null) return null;
        return i < pool.Count ? pool[i] : null;
    }

    public PanelMenuLeaderboardObject? GetLeaderboardObject(int i) => BoardRow(leaderboardObjects, gridLeaderboard, i);

    public PanelMenuLeaderboardObject? GetLeaderboardClanObject(int i) => BoardRow(leaderboardClanObjects, gridLeaderboardClan, i);

    PanelMenuLeaderboardObject? BoardRow(List<PanelMenuLeaderboardObject> pool, UIGrid? grid, int i)
    {
        if (i < 0) return null;
        if (i < pool.Count) return pool[i];
        // Grows in the same way as RankRow. The template is loaded only when the pool is too
        // short, so filling existing rows loads nothing.
        var template = Resources.Load<GameObject>(LeaderboardTemplate);
        while (template is not null && pool.Count <= i)
            if (AddBoardRow(template, pool, grid, pool.Count.ToString(CultureInfo.InvariantCulture)) is null) return null;
        return i < pool.Count ? pool[i] : null;
    }

    // ---- pit-run rewards ----

    public const string PitRewardTemplate = "Prefabs/UI/Menu/PanelMenuEventsRewardObject";
    public const int PitRewardsMax = 6, PitRewardsNext = 4;
    public UIGrid? gridPitrunRewards, gridPitrunRewardsNext, gridPitrunMax;
    // The current and next rows' pools are declared with the presentation that flies their icons.
    public readonly List<PanelMenuEventsRewardObject> pitrunRewardMaxObjects = [];

    void InitPitrunRewards()
    {
        var template = Resources.Load<GameObject>(PitRewardTemplate);
        var card = Resources.Load<GameObject>(PanelMenuReward.TemplateCard);
        // Both templates are needed, since each icon carries a card of its own; with either one
        // missing, all three rows stay empty.
        if (template is null || card is null)
        {
            EngineLog.Error("No reward object!");
            return;
        }
        AddPitRewards(template, card, gridPitrunMax, pitrunRewardMaxObjects, PitRewardsMax);
        AddPitRewards(template, card, gridPitrunRewards, pitrunRewardObjects, PitRewardsMax);
        AddPitRewards(template, card, gridPitrunRewardsNext, pitrunRewardNextObjects, PitRewardsNext);
    }

    /// <summary>
    /// Creates the icons hidden, each with its card under squadBase or, without that, under the
    /// icon itself.
    /// </summary>
    void AddPitRewards(GameObject template, GameObject card, UIGrid? grid, List<PanelMenuEventsRewardObject> pool, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var go = Instantiate(template, grid?.Transform ?? Transform);
            go.Name = "Reward_" + Two(i);
            // An object without the icon component is passed over, so a pool can be shorter than
            // count. PitRow therefore goes by the pool's length.
            if (go.GetComponent<PanelMenuEventsRewardObject>() is not { } icon) continue;
            var cardGo = Instantiate(card, icon.squadBase?.Transform ?? go.Transform);
            icon.InitReward(cardGo.GetComponent<PanelMenuSquadObject>());
            icon.DisablePitReward();
            pool.Add(icon);
        }
    }

    /// <summary>The run's reward rows: what it holds now, what the next fight adds and the most it can pay.</summary>
    public void LoadPitrunRewards(EventData e)
    {
        if (e.pitRunProgression is not { } run) return;
        var general = e.generalRewards;
        // Outside the progress presentation the rows show the run as it stands. During it they
        // follow progressIndexInit: at 3, the first row shows the most for level 3 and the next
        // row what level 4 gives.
        if (!stateProgress)
        {
            PitRow(pitrunRewardObjects, gridPitrunRewards, run.GetRewardsCurrent());
            PitRow(pitrunRewardNextObjects, gridPitrunRewardsNext, run.GetRewardsNext(general));
        }
        else if (run.IsCharacterValid)
        {
            PitRow(pitrunRewardObjects, gridPitrunRewards, run.GetRewardsMaxAtLevel(progressIndexInit, general));
            PitRow(pitrunRewardNextObjects, gridPitrunRewardsNext, run.GetRewardsAtLevel(progressIndexInit + 1, general));
        }
        else PitRow(pitrunRewardObjects, gridPitrunRewards, run.GetRewardsMaxAtLevel(progressIndexInit, general));
        PitRow(pitrunRewardMaxObjects, gridPitrunMax, run.GetRewardsMax(general));
    }

    static void PitRow(List<PanelMenuEventsRewardObject> icons, UIGrid? grid, List<RewardData> rewards)
    {
        int shown = 0;
        // Walks the icons, not the rewards: 2 rewards on 6 icons hide the other 4, and rewards
        // beyond the last icon are not drawn.
        for (int i = 0; i < icons.Count; i++)
        {
            if (i < rewards.Count)
            {
                icons[i].EnablePitReward(rewards[i]);
                shown++;
            }
            else icons[i].DisablePitReward();
        }
        if (grid is null) return;
        grid.GameObject.SetActive(true);
        grid.Reposition();
        // Centred on the row's box, however many icons it holds.
        var p = grid.Transform.LocalPosition;
        // Moves the row left by half the distance between its first and last icon: 3 icons in
        // cells 100 wide give -100, and a single icon gives 0. Y and Z keep their values.
        grid.Transform.LocalPosition = p with { X = -(shown - 1) * grid.CellWidth / 2f };
    }

    // ---- REWARDS ----

    /// <summary>An event reward as a ranking row shows it: the bracket by its first condition and the chests it pays.</summary>
    public static RankingRewardTier Tier(RwdData r)
    {
        // The two enums are matched by name and not by number, so their order may differ. An
        // operator not listed becomes none.
        var op = r.operation switch
        {
            RwdCondition.eOperator.gt => RankOperator.gt,
            RwdCondition.eOperator.gte => RankOperator.gte,
            RwdCondition.eOperator.lt => RankOperator.lt,
            RwdCondition.eOperator.lte => RankOperator.lte,
            RwdCondition.eOperator.equ => RankOperator.equ,
            RwdCondition.eOperator.range => RankOperator.range,
            _ => RankOperator.none,
        };
        var tier = new RankingRewardTier(op, r.limit, r.limit_min, r.limit_max);
        // A quantity below 1 is shown as 1.
        foreach (var c in r.rewards) tier.Chests.Add((c.chest.ChestType, Math.Max(1, c.qty)));
        return tier;
    }

    /// <summary>A limit as a whole number, the way the brackets are drawn.</summary>
    static double WholeLimit(double v) => Math.Truncate(v);

    /// <summary>
    /// Draws the brackets from the ranks and scores already stored in the event, so the answer
    /// handlers have to write those first. The user view is filled for every mode that gets past
    /// the first check, the clan view only for alliance and allegiance events.
    /// </summary>
    public void LoadRankRewards(EventData e)
    {
        // An alliance event may pay its clans only: the clan view is filled all the same, and the user view shows
        // no bracket rather than the brackets of the event shown before.
        var ranks = e.rankRewards ?? [];
        if (ranks.Count == 0 && e.Mode is not (eGameMode.ALLIANCE_EVENT or eGameMode.ALLEGIANCE_EVENT)) return;
        // Clamped before the cast, so that a very large rank cannot wrap round to a negative one.
        // Anything below -1 becomes -1.
        int playerRank = (int)Math.Clamp(e.milestoneRank, -1, int.MaxValue);
        double prevLimit = 0;
        bool pinned = false;
        for (int i = 0; i < ranks.Count; i++)
        {
            var r = ranks[i];
            // A range bracket ends at its upper limit, and that end is handed to the next row as
            // prevLimit. Limits of 1, 10 and 50 give the rows a prevLimit of 0, 1 and 10.
            double limit = WholeLimit(r.operation == RwdCondition.eOperator.range ? r.limit_max : r.limit);
            // Two brackets with the same limit: the one the score meets takes the earlier place as well.
            if (i > 0 && limit == prevLimit && r.IsEligible(-1, e.milestoneScore, 0))
                pinned |= Fill(GetRankRewardObject(i - 1), youRankObject, i - 1, r, prevLimit, playerRank);
            // The |= runs Fill even when the own bracket was already found. A short-circuiting ||
            // would leave the later rows with old content.
            pinned |= Fill(GetRankRewardObject(i), youRankObject, i, r, prevLimit, playerRank);
            prevLimit = limit;
        }
        // No bracket matched, so the pinned row is set to its empty form and does not keep the
        // bracket of an earlier load.
        if (!pinned) youRankObject?.EnableEmptyYou();
        // Hides what a longer list left behind: 3 brackets in a pool of 5 hide rows 3 and 4.
        for (int i = ranks.Count; i < rankObjects.Count; i++) rankObjects[i].DisableReward();
        tableRanks?.Reposition();

        // The clan view ranks the clan for an alliance event and the chosen group for an
        // allegiance event, each with its own reward list.
        var (clanRewards, clanRank) = e.Mode switch
        {
            eGameMode.ALLIANCE_EVENT => (e.allianceRewards, e.allianceRank),
            eGameMode.ALLEGIANCE_EVENT => (e.generalRewards, (long)e.selectedGroupRank),
            _ => (null, -1L),
        };
        // In the other modes the clan rows are left alone and no scroll reset is requested.
        if (e.Mode is not (eGameMode.ALLIANCE_EVENT or eGameMode.ALLEGIANCE_EVENT)) return;
        int rank = (int)Math.Clamp(clanRank, -1, int.MaxValue);
        prevLimit = 0;
        pinned = false;
        // A missing reward list counts as empty: the loop is skipped, the pinned row is emptied
        // and the pooled rows are hidden.
        int count = clanRewards?.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            var r = clanRewards![i];
            pinned |= Fill(GetRankClanRewardObject(i), youRankClanObject, i, r, prevLimit, rank);
            prevLimit = WholeLimit(r.limit);
        }
        if (!pinned) youRankClanObject?.EnableEmptyYou();
        for (int i = count; i < rankClanObjects.Count; i++) rankClanObjects[i].DisableReward();
        tableRanksClan?.Reposition();
        ResetRewardsPosition = true;
    }

    /// <summary>Fills a bracket row; the player's own bracket shows in the pinned row only.</summary>
    static bool Fill(PanelMenuRewardContainerObject? row, PanelMenuRewardContainerObject? you, int index, RwdData r, double prevLimit, int playerRank)
    {
        if (row is null) return false;
        var tier = Tier(r);
        // A non-null result from EnableReward marks the player's own bracket. The row has to be
        // drawn to learn this, so it is drawn first, then repeated in the pinned row and hidden in
        // the list.
        if (row.EnableReward(index, tier, prevLimit, playerRank, null) is null) return false;
        you?.EnableReward(index, tier, prevLimit, playerRank, null);
        row.DisableReward();
        return true;
    }

    // ---- LEADERBOARD ----

    void SubscribeBoards(bool on)
    {
        if (on)
        {
            KX_AsyncMultiplayer.OnGetNearByGameScoresSuccessEvent += OnLeaderboardFetched;
            KX_AsyncMultiplayer.OnGetNearByGameScoresFailureEvent += OnLeaderboardFetchedFailed;
            KX_AsyncMultiplayer.OnGetGameScoresSuccessEvent += OnClanLeaderboardFetched;
            KX_AsyncMultiplayer.OnGetGameScoresFailureEvent += OnClanLeaderboardFetchedFailed;
            KX_AsyncMultiplayer.OnGetLeagueGroupSuccessEvent += OnGetLeagueGroupSuccessEvent;
            EventData.OnGroupRankUpdatedEvent += OnScoreRankUpdated;
        }
        else
        {
            KX_AsyncMultiplayer.OnGetNearByGameScoresSuccessEvent -= OnLeaderboardFetched;
            KX_AsyncMultiplayer.OnGetNearByGameScoresFailureEvent -= OnLeaderboardFetchedFailed;
            KX_AsyncMultiplayer.OnGetGameScoresSuccessEvent -= OnClanLeaderboardFetched;
            KX_AsyncMultiplayer.OnGetGameScoresFailureEvent -= OnClanLeaderboardFetchedFailed;
            KX_AsyncMultiplayer.OnGetLeagueGroupSuccessEvent -= OnGetLeagueGroupSuccessEvent;
            EventData.OnGroupRankUpdatedEvent -= OnScoreRankUpdated;
        }
    }

    /// <summary>The boards of the shown event, asked for by their configurations; answers fill the two tabs.</summary>
    public void LoadLeaderboard(string? lb_id = null, string? extra_param = null)
    {
        // The flags are cleared before any early return, so a failure meant for an earlier request
        // is no longer taken as an answer to this load.
        _loaded = false;
        userAsked = clanAsked = boardAnswered = false;
        if (Manager is null || _data?.league is not { } league) return;
        // The boards cannot be asked for until the group is known. A pit run without a group id
        // requests its group here, and OnGetLeagueGroupSuccessEvent then calls this method again.
        if (league.bIsUserGroupingBased && !league.IsGroupInfoAvailable)
        {
            if (_data.Mode == eGameMode.PITRUN && string.IsNullOrEmpty(league.groupInfo?.id)) KX_AsyncMultiplayer.Instance?.GetLeagueGroup(league, league.id);
            return;
        }
        isleaderboardfetched = false;
        if (league.bIsClanBased)
        {
            _loadedClan = false;
            objLeaderboardToggle?.SetActive(true);
            objRanksToggle?.SetActive(true);
            // Keeps the chosen view but runs the toggle again, because the visible boards and the
            // texts depend on the event's mode.
            ToggleClan(toggleClan);
        }
        else
        {
            // No clan board will be awaited, so it counts as loaded and the user board's answer
            // alone can complete the load.
            _loadedClan = true;
            // Back to the user view; it also writes the toggle and description texts of this event.
            ToggleClan(false);
            objLeaderboardToggle?.SetActive(false);
            objRanksToggle?.SetActive(_data.Mode == eGameMode.ALLEGIANCE_EVENT);
        }
        // Without a facade nobody answers: no overlay that would wait for ever.
        if (KX_AsyncMultiplayer.Instance is not { } facade || league.leaderboardConfigs is not { Count: > 0 } configs) return;
        if (NetworkConnected())
        {
            ToggleLoading(true);
            // The old timer has to go first. A refresh 8 seconds after the first load would
            // otherwise lose its overlay after 2 seconds instead of 10.
            StopRoutine(nameof(DelayedBoardWait));
            StartRoutine(nameof(DelayedBoardWait));
        }
        var (top, near) = BoardCounts();
        foreach (var c in configs)
        {
            // The extra parameter goes only to the board named by lb_id, and only if that
            // configuration has a parameter name; the other boards are asked with an empty set.
            var extra = new Dictionary<string, string>(StringComparer.Ordinal);
            string? mapped = null;
            if (!string.IsNullOrEmpty(lb_id) && !string.IsNullOrEmpty(extra_param) && c.id == lb_id && !string.IsNullOrEmpty(c.extra_param))
            {
                extra[c.extra_param] = extra_param;
                mapped = extra_param;
            }
            // The tag travels with the request and tells the handler which group the answer is
            // for. A parameter "side" with the group "red" gives "side|~|red". Without a mapped
            // value the player's own event group is used, and boards that do not need both kinds
            // of parameter get an empty tag, which matches any group.
            string tag = c.bIsExtraParamBased && c.bIsUserAttribBased
                ? string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", c.extra_param, GroupSeparator, mapped ?? facade.CurrentPlayer?.event_group_id)
                : "";
            if (c.bIsClanBased)
            {
                // Raised before the call, because a failure that came back at once would be
                // ignored while the flag is down.
                clanAsked = true;
                facade.GetGameScores(c.id, top, extra, tag);
            }
            else
            {
                userAsked = true;
                facade.GetNearByGameScores(c.id, top, near, near, extra, tag);
            }
        }
        // A league with a clan board only waits for no user board, so the clan board's answer alone reloads the
        // details, and the clan brackets learn the clan's rank.
        if (!userAsked) _loaded = true;
    }

    /// <summary>The entries a board asks for: "LB_TOP_COUNT" (10) at the top and "LB_NEAR_BY_COUNT" (3) above and below the player.</summary>
    public static (int Top, int Near) BoardCounts() => (
        AllianceEventsBoard.Count(PluginsManager.GetVariableValue(AllianceEventsBoard.TopCountVariable), AllianceEventsBoard.TopCountDefault),
        AllianceEventsBoard.Count(PluginsManager.GetVariableValue(AllianceEventsBoard.NearCountVariable), AllianceEventsBoard.NearCountDefault));

    /// <summary>
    /// Takes away only the overlay. The loaded flags stay as they are, so an answer that comes
    /// after the wait still fills the rows.
    /// </summary>
    IEnumerator DelayedBoardWait()
    {
        yield return WaitRealSeconds.For(BoardWaitMax);
        if (stateLoading && !(_loaded && _loadedClan)) ToggleLoading(false);
    }

    /// <summary>A board answer is the shown event's when its id is one of the event's boards.</summary>
    bool IsShownBoard(KX_GameScores? scores) =>
        scores is { id.Length: > 0 } && _data?.league?.leaderboardConfigs is { } configs && configs.Any(c => c.id == scores.id);

    /// <summary>
    /// The board events also reach a hidden panel, so the handlers check that an event is shown and
    /// that the panel is alive and active.
    /// </summary>
    bool Listening => _data is not null && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>The group a tag names after "|~|", or empty.</summary>
    static string TagGroup(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return "";
        // Cuts at the first separator and keeps all that follows; a tag without one names no
        // group.
        int at = tag.IndexOf(GroupSeparator, StringComparison.Ordinal);
        return at < 0 ? "" : tag[(at + GroupSeparator.Length)..];
    }

    /// <summary>
    /// A player's or clan's name as a row draws it: colour markup taken out, so a name cannot recolour the board.
    /// A clan entry goes by the clan's name: the own entry of a clan board is the player's folded into the clan,
    /// which keeps the player's display name.
    /// </summary>
    static string RowName(KX_GameScore s) =>
        EventsScreenText.Plain(s.IsClanBased && s.userName.Length > 0 ? s.userName : s.name.Length > 0 ? s.name : s.userName);

    /// <summary>
    /// Rounds down, so a part of a point does not show as a whole one: 1234.9 is drawn as "1,234".
    /// </summary>
    static string Amount(double score) => Math.Floor(score).ToString("n0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The colour step of a row: ranks 1, 2 and 3 give 0, 1 and 2, and every later rank gives 3. A
    /// rank of 0 or less gives 0.
    /// </summary>
    static int Place(long rank) => (int)Math.Clamp(rank - 1, 0, 3);

    /// <summary>
    /// Fills the user board, stores the player's rank and score in the shown event, checks the
    /// rewards and then lets the details reload. The standing has to be stored before the reload,
    /// since the brackets are chosen by it.
    /// </summary>
    public void OnLeaderboardFetched(KX_GameScores? scores, string? tag)
    {
        if (!Listening || !IsShownBoard(scores)) return;
        var e = _data!;
        isleaderboardfetched = true;
        userAsked = false;
        string group = TagGroup(tag);
        // The answer belongs to another side than the chosen one. Its rows are not drawn and the
        // board does not count as loaded, but the side scores are brought up to date.
        if (e.Mode == eGameMode.ALLEGIANCE_EVENT && !string.IsNullOrEmpty(e.selectedGroup) && group.Length > 0 && group != e.selectedGroup)
        {
            UpdateAllegianceScores();
            ToggleLoading(false);
            return;
        }
        var you = scores!.you;
        bool played = you?.DidPlayed == true;
        // Counts the other players' rows only. With you in second place of three, the others take
        // rows 0 and 1 with ranks 1 and 3, and the pinned row gets index 1.
        int index = 0;
        bool ownListed = false;
        if (scores.global is { } global)
            foreach (var entry in global)
            {
                if (you is not null && entry.userName == you.userName)
                {
                    e.milestoneRank = entry.rank;
                    e.milestoneScore = entry.score;
                    youLeaderBoardObject?.EnableLeaderboard(index, entry.rank, RowName(entry), Amount(entry.score), true);
                    youLeaderBoardObject?.Colour(Place(entry.rank), true);
                    ownListed = true;
                    // Skips the index++ below, so the own entry leaves no gap in the list.
                    continue;
                }
                if (GetLeaderboardObject(index) is { } row)
                {
                    row.EnableLeaderboard(index, entry.rank, RowName(entry), Amount(entry.score), false);
                    row.Colour(Place(entry.rank), false);
                }
                index++;
            }
        // The player has played but is not among the listed entries, so the standing comes from
        // the separate own entry. For a player who has not played, the stored rank and score stay
        // unchanged.
        if (played && !ownListed)
        {
            e.milestoneRank = you!.rank;
            e.milestoneScore = you.score;
            youLeaderBoardObject?.EnableLeaderboard(index, you.rank, RowName(you), Amount(you.score), true);
            youLeaderBoardObject?.Colour(Place(you.rank), true);
        }
        for (int i = index; i < leaderboardObjects.Count; i++) leaderboardObjects[i].DisableLeaderboard();
        gridLeaderboard?.Reposition();

        // Rewards are checked on the event that owns the board. A pit run is paid by the state of
        // its run, other events by their score, and only when this is a board that counts for
        // progress.
        if (Manager?.GetEventWRTLeaderboardID(scores.id) is { } owner)
        {
            if (owner.Mode == eGameMode.ALLEGIANCE_EVENT) UpdateAllegianceScores();
            if (owner.Mode == eGameMode.PITRUN) CheckForPitRunReward(owner);
            else if (owner.IsProgressScores(scores)) owner.CheckForProgressRewards(scores.id, you);
        }
        labelLeaderboardEmpty?.GameObject.SetActive(index == 0 && !played);
        // Replaces the own entry of an earlier board, which would otherwise stay pinned.
        if (!played) Placeholder(youLeaderBoardObject);
        // The flags have to be set before BothBoardsAnswered, which reads them to decide whether
        // to reload.
        _loaded = true;
        boardAnswered = true;
        ResetRanks();
        BothBoardsAnswered();
    }

    /// <summary>
    /// Works like the user handler, but draws rows for alliance events only. In other modes the
    /// clan's rank and score are still stored, while the clan rows stay untouched.
    /// </summary>
    public void OnClanLeaderboardFetched(KX_GameScores? scores, string? tag)
    {
        if (!Listening || !IsShownBoard(scores)) return;
        var e = _data!;
        clanAsked = false;
        string group = TagGroup(tag);
        // Only a side event's clan board can be another side's; its side need not be chosen yet.
        if (e.Mode == eGameMode.ALLEGIANCE_EVENT && group.Length > 0 && group != e.selectedGroup)
        {
            UpdateAllegianceScores();
            ToggleLoading(false);
            return;
        }
        bool alliance = e.Mode == eGameMode.ALLIANCE_EVENT;
        var you = scores!.you;
        int index = 0;
        bool ownListed = false;
        if (scores.global is { } global)
            foreach (var entry in global)
            {
                if (you is not null && entry.userName == you.userName)
                {
                    OwnClanStanding(e, entry, index, alliance);
                    ownListed = true;
                    continue;
                }
                // The mode is tested first, so other events do not make the pool grow for rows
                // nobody sees.
                if (alliance && GetLeaderboardClanObject(index) is { } row)
                {
                    row.EnableLeaderboard(index, entry.rank, RowName(entry), Amount(entry.score), false);
                    row.Colour(Place(entry.rank), false);
                }
                index++;
            }
        // A clan that played below the list still has its standing: the alliance rewards are paid by it.
        if (you is { DidPlayed: true } && !ownListed) OwnClanStanding(e, you, index, alliance);
        if (alliance)
        {
            for (int i = index; i < leaderboardClanObjects.Count; i++) leaderboardClanObjects[i].DisableLeaderboard();
            gridLeaderboardClan?.Reposition();
        }
        if (Manager?.GetEventWRTLeaderboardID(scores.id) is { } owner)
        {
            if (owner.Mode == eGameMode.ALLEGIANCE_EVENT) UpdateAllegianceScores();
            // Only alliance events are paid by the clan's score here; the user board's handler
            // covers the other modes.
            if (owner.Mode == eGameMode.ALLIANCE_EVENT && owner.IsProgressScores(scores)) owner.CheckForProgressRewards(scores.id, you);
        }
        labelLeaderboardClanEmpty?.GameObject.SetActive(alliance && index == 0);
        _loadedClan = true;
        boardAnswered = true;
        ResetRanksClan();
        BothBoardsAnswered();
    }

    /// <summary>
    /// Storing and drawing are separate: the standing is kept in every mode, and pinned decides
    /// whether the own row is drawn too.
    /// </summary>
    void OwnClanStanding(EventData e, KX_GameScore own, int index, bool pinned)
    {
        e.allianceRank = own.rank;
        e.allianceScore = own.score;
        if (!pinned) return;
        youLeaderboardClanObject?.EnableLeaderboard(index, own.rank, RowName(own), Amount(own.score), true);
        youLeaderboardClanObject?.Colour(Place(own.rank), true);
    }

    void BothBoardsAnswered()
    {
        // Runs after each accepted answer. With two boards awaited, the first answer only closes
        // the overlay and the second one reloads the event. An ended event is not reloaded.
        if (_loaded && _loadedClan && _data is { } e && !IsEventEnded(e))
        {
            // Slides the info panel to its origin, unless a transition is already moving things.
            if (panelEventInfo is not null && _state == eEventsState.INFO && !stateTransition)
                TweenPosition.Begin(panelEventInfo, delayOn / 2f, Vector3.Zero).Ease = Ease.EaseInOut;
            LoadCurrentEvent(e);
        }
        ToggleLoading(false);
    }

    // A failure answers only a request of ours still waiting: another screen's failed board does not send this one HOME.
    public void OnLeaderboardFetchedFailed(int code, string? message, string? tag)
    {
        if (!Listening || !userAsked) return;
        userAsked = false;
        isleaderboardfetched = false;
        BoardFailed(user: true);
    }

    public void OnClanLeaderboardFetchedFailed(int code, string? message, string? tag)
    {
        if (!Listening || !clanAsked) return;
        clanAsked = false;
        BoardFailed(user: false);
    }

    /// <summary>
    /// Gives up on the shown event and goes back to HOME with a popup. The failed board counts as
    /// loaded, so nothing keeps waiting for it.
    /// </summary>
    void BoardFailed(bool user)
    {
        CallOkPopup(Loc("k_POP_EV_LB_F_TITLE"), Loc("k_POP_EV_LB_F"));
        if (user) _loaded = true;
        else _loadedClan = true;
        // With no event shown, Listening turns false, so a late answer from the other board is
        // dropped.
        _data = null;
        _eventID = "";
        ToggleLoading(false);
        if (_state != eEventsState.HOME) ChangeState(eEventsState.HOME);
    }

    /// <summary>Grants a finished or ended pit run's reward; the presentation then counts one level more.</summary>
    public bool CheckForPitRunReward(EventData e)
    {
        if (e.Mode != eGameMode.PITRUN || e.pitRunProgression is not { } run) return false;
        if (!(run.IsFinished || e.Status == KX_AsyncMultiplayer.KX_LeagueStatus.Completed)) return false;
        // The level count goes up only when the run really hands out its reward. If GiveReward
        // returns false, the index stays and the caller gets false.
        if (!run.GiveReward()) return false;
        progressIndexInit++;
        return true;
    }

    void OnScoreRankUpdated(EventData e, Dictionary<string, KX_GameScores>? groups)
    {
        // Compared by league id, because the updated event may be another object than the shown
        // one. The shown event is the one redrawn, even while the panel is inactive.
        if (IsDestroyed || _data is null || e.LeagueId != _data.LeagueId) return;
        LoadRankRewards(_data);
    }

    void OnGetLeagueGroupSuccessEvent(KX_LeagueGroup? group, KX_League? league, string? tag)
    {
        if (IsDestroyed || _data?.league is not { } shown || league is null) return;
        // The group is now known, so the load that stopped for want of it starts again. An answer
        // for another league is ignored.
        if (shown.bIsGroupingBased && shown.id == league.id) LoadLeaderboard();
    }

    // ---- views ----

    public void ToggleClan(bool clan)
    {
        toggleClan = clan;
        // An allegiance event keeps the user board in both views, since clan rows are drawn for
        // alliance events only. Its clan view changes just the brackets and the texts.
        bool faction = _data?.Mode == eGameMode.ALLEGIANCE_EVENT;
        objRanks?.SetActive(!clan);
        objRanksClan?.SetActive(clan);
        objLeaderboard?.SetActive(!clan || faction);
        objLeaderboardClan?.SetActive(clan && !faction);
        tableRanks?.Reposition();
        tableRanksClan?.Reposition();
        string text = Loc(clan ? "k_EV_LB_ALLIANCE" : "k_EV_LB_GLOBAL");
        SetLabel(labelLeaderboardToggle, text);
        SetLabel(labelRanksToggle, faction && clan ? "ALLEGIANCE" : text);
        // The clan view of an allegiance event shows a red message with its number of progress
        // rewards, or 0 without an event; every other case gets the usual subtitle.
        if (faction && clan)
            SetLabel(labelRewardDesc, string.Format(CultureInfo.InvariantCulture, "[FF0000FF]{0}",
                string.Format(CultureInfo.InvariantCulture, Loc("k_EVENTS_FWMIL_MSG"), _data?.ProgressRewardsCount ?? 0)));
        else SetLabel(labelRewardDesc, string.Format(CultureInfo.InvariantCulture, "[ABEEFDFF]{0}", Loc("k_EV_RANKS_SUBTITLE")));
    }

    public void OnButton_ToggleClan()
    {
        // Presses are ignored while something is moving or the progress presentation runs, as a
        // switch would change the rows under it.
        if (stateTransition || InTransition || stateProgress) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Toggle", false);
        ToggleClan(!toggleClan);
    }

    public void OnButton_Refresh()
    {
        if (stateTransition || InTransition || stateProgress || !NetworkConnected()) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Toggle", false);
        // Set before loading, so the reset is already requested when the answers come in.
        ResetRewardsPosition = true;
        LoadLeaderboard();
        if (_data?.Mode == eGameMode.ALLEGIANCE_EVENT) UpdateAllegianceScores();
    }

    public void ResetRanks() => ResetList(objRanks, scrollRanks, tableRanks);

    public void ResetRanksClan()
    {
        // The panel returns to its origin before the scroll view is reset.
        SetPositionRanksClanPanel();
        ResetList(objRanksClan, scrollRanksClan, tableRanksClan);
    }

    static void ResetList(GameObject? holder, UIScrollView? scroll, UITable? table)
    {
        // The scroll view is reset with its holder active, and a hidden holder is hidden again
        // afterwards, so the view on show does not change. A missing holder counts as active and
        // is left alone.
        bool was = holder?.ActiveSelf ?? true;
        if (!was) holder!.SetActive(true);
        scroll?.ResetPosition();
        if (!was) holder!.SetActive(false);
        table?.Reposition();
    }

    public void SetPositionRanksPanel()
    {
        if (scrollRanks is not null) scrollRanks.Transform.LocalPosition = Vector3.Zero;
    }

    public void SetPositionRanksClanPanel()
    {
        if (scrollRanksClan is not null) scrollRanksClan.Transform.LocalPosition = Vector3.Zero;
    }
}
