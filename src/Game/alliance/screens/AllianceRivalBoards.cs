using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// The rival war's board and rank-reward tabs as the rivals screen hosts them: the clan board and the member board,
/// each with the own row kept apart from the list, the toggle between them, the refresh, and the rank-reward rows
/// with the group's clans beside their brackets. Rows are made once and redrawn in place.
/// </summary>
public sealed class AllianceRivalBoards : GameBehaviour, IRivalBoards
{
    public const int INIT_ROWS = 5, INIT_REWARDS = 8;
    public const string RewardTemplate = "Prefabs/UI/Menu/PanelMenuRewardContainerObject";
    /// <summary>The tabs' content ready to place in the rivals screen's tab slot.</summary>
    public const string Template = "Prefabs/UI/Menu/PanelMenuAllianceRivalBoards";
    public const string Fetching = "FETCHING REWARDS", NoRewards = "NO REWARDS FOUND";

    public readonly List<PanelMenuAllianceRivalClanObject> listObjects = [], listObjectsMember = [];
    public readonly List<PanelMenuRewardContainerObject> rankObjects = [];
    public PanelMenuAllianceRivalClanObject? youLbObject, youLbMemberObject;
    public PanelMenuRewardContainerObject? youRankObject;
    public bool toggleMemeber;

    // bound in the host's layout (or in the template's)
    public GameObject? boardsPanel, rewardsPanel;
    public UIGrid? gridClans, gridMembers;
    public GameObject? youClanWidget, youMemberWidget, youRankWidget, holderClans, holderMembers;
    public UILabel? labelEmptyClans, labelEmptyMembers, labelEmptyRewards, labelToggle;
    public UITable? tableRewards;
    public UIScrollView? scrollRewards, scrollClans;
    /// <summary>The war's reward lists and description under the clan brackets.</summary>
    public PanelMenuAllianceRewards? rewardsInfo;

    bool _boardsMade, _rewardsMade, _subscribed;

    /// <summary>The war's record and event (tests hand in their own).</summary>
    public static Func<AllianceRivalData?> Rival { get; set; } = static () => GameManager.AllianceSquadManager?.RivalData;
    public static Func<EventData?> Event { get; set; } = static () => GameManager.AllianceSquadManager?.SelectedEvent;

    /// <summary>The host's redraw after a board answer (the rival list is ordered by the group board).</summary>
    public event Action? BoardsRefreshed;
    /// <summary>The host's turn after a global board answer: the participation step reads its tag.</summary>
    public event Action<KX_GameScores, string?>? GlobalScoresArrived;

    public bool BoardsMade => _boardsMade;
    public bool RewardsMade => _rewardsMade;

    // Listening for the component's whole life: with its two tabs in two slots, one of them is always hidden.
    protected override void Awake() => Subscribe(true);
    protected override void OnDestroy() => Subscribe(false);

    void Subscribe(bool on)
    {
        if (on == _subscribed) return;
        _subscribed = on;
        if (on)
        {
            KX_AsyncMultiplayer.OnGetGameScoresSuccessEvent += OnGetGameScoresSuccessEvent;
            KX_AsyncMultiplayer.OnGetNearByGameScoresSuccessEvent += OnGetNearByGameScoresSuccessEvent;
            KX_AsyncMultiplayer.OnGetGlobalGameScoresSuccessEvent += OnGetGlobalGameScoresSuccessEvent;
            KX_AsyncMultiplayer.OnGetGlobalGameScoresFailureEvent += OnGetGlobalGameScoresFailureEvent;
        }
        else
        {
            KX_AsyncMultiplayer.OnGetGameScoresSuccessEvent -= OnGetGameScoresSuccessEvent;
            KX_AsyncMultiplayer.OnGetNearByGameScoresSuccessEvent -= OnGetNearByGameScoresSuccessEvent;
            KX_AsyncMultiplayer.OnGetGlobalGameScoresSuccessEvent -= OnGetGlobalGameScoresSuccessEvent;
            KX_AsyncMultiplayer.OnGetGlobalGameScoresFailureEvent -= OnGetGlobalGameScoresFailureEvent;
        }
    }

    /// <summary>
    /// Made from the template under the LEADERBOARD tab's slot, its rank rewards moved under the REWARDS tab's slot when
    /// one is given, rows made and drawn; null when the template is missing.
    /// </summary>
    public static AllianceRivalBoards? Create(GameObject slot, GameObject? rewardsSlot = null)
    {
        if (UIGridExtension.AddChild<AllianceRivalBoards>(slot, Template) is not { } boards) return null;
        boards.GameObject.Name = "RivalBoards";
        if (rewardsSlot is not null && boards.rewardsPanel is { } rewards) rewards.Transform.SetParent(rewardsSlot.Transform, false);
        boards.InitLeaderBoard();
        boards.InitRankRewards();
        boards.ToggleMember(false);
        boards.Refresh();
        return boards;
    }

    /// <summary>Which tab shows: the boards (LEADERBOARD) or the rank rewards (REWARDS).</summary>
    public void ShowTab(bool rewards)
    {
        boardsPanel?.SetActive(!rewards);
        rewardsPanel?.SetActive(rewards);
        if (rewards) LoadRankRewards();
        else LoadLeaderBoards();
    }

    // ---- creation ----

    public void InitLeaderBoard()
    {
        if (_boardsMade) return;
        if (Resources.Load<GameObject>(PanelMenuAllianceRivalClanObject.Template) is null)
        {
            EngineLog.Error("No PanelMenuAllianceRivalClanObject!");
            return;
        }
        for (int i = 0; i < INIT_ROWS; i++) GetLeaderBoardObject(i)?.DisableClan();
        gridClans?.Reposition();
        youLbObject = MakeRow(youClanWidget, "Leaderboard_You");
        youLbObject?.EnableEmptyYou();
        for (int i = 0; i < INIT_ROWS; i++) GetLeaderBoardObjectMember(i)?.DisableClan();
        gridMembers?.Reposition();
        youLbMemberObject = MakeRow(youMemberWidget, "Leaderboard_You_Memeber");
        youLbMemberObject?.EnableEmptyYou();
        _boardsMade = true;
    }

    public void InitRankRewards()
    {
        if (_rewardsMade) return;
        if (Resources.Load<GameObject>(RewardTemplate) is null)
        {
            EngineLog.Error("No reward container object!");
            return;
        }
        for (int i = 0; i < INIT_REWARDS; i++)
            if (MakeReward(tableRewards?.GameObject, "RewardContainer_" + i.ToString("00", CultureInfo.InvariantCulture)) is { } row)
            {
                row.InitReward(true, tableRewards);
                rankObjects.Add(row);
            }
        youRankObject = MakeReward(youRankWidget, "RewardContainer_You");
        youRankObject?.InitReward(true, tableRewards);
        _rewardsMade = true;
    }

    static PanelMenuAllianceRivalClanObject? MakeRow(GameObject? parent, string name)
    {
        if (parent is null || UIGridExtension.AddChild<PanelMenuAllianceRivalClanObject>(parent, PanelMenuAllianceRivalClanObject.Template) is not { } row) return null;
        row.GameObject.Name = name;
        return row;
    }

    static PanelMenuRewardContainerObject? MakeReward(GameObject? parent, string name)
    {
        if (parent is null || UIGridExtension.AddChild<PanelMenuRewardContainerObject>(parent, RewardTemplate) is not { } row) return null;
        row.GameObject.Name = name;
        return row;
    }

    public PanelMenuAllianceRivalClanObject? GetLeaderBoardObject(int index) => Pooled(listObjects, gridClans, "Rival_", index);
    public PanelMenuAllianceRivalClanObject? GetLeaderBoardObjectMember(int index) => Pooled(listObjectsMember, gridMembers, "RivalMember", index);

    static PanelMenuAllianceRivalClanObject? Pooled(List<PanelMenuAllianceRivalClanObject> pool, UIGrid? grid, string prefix, int index)
    {
        while (pool.Count <= index)
        {
            if (MakeRow(grid?.GameObject, prefix + pool.Count.ToString(CultureInfo.InvariantCulture)) is not { } row) return null;
            pool.Add(row);
        }
        return pool[index];
    }

    /// <summary>A reward row; one asked for beyond those made is made shown, named without the leading zero.</summary>
    public PanelMenuRewardContainerObject? GetRankRewardObject(int index)
    {
        while (rankObjects.Count <= index)
        {
            if (MakeReward(tableRewards?.GameObject, "RewardContainer_" + rankObjects.Count.ToString(CultureInfo.InvariantCulture)) is not { } row) return null;
            row.InitReward(false, tableRewards);
            rankObjects.Add(row);
        }
        return rankObjects[index];
    }

    // ---- boards ----

    public void LoadLeaderBoards()
    {
        if (!_boardsMade) return;
        var rival = Rival();
        DrawBoard(rival?.AllianceGlobalGameScores, rival != null, listObjects, youLbObject, gridClans, labelEmptyClans, GetLeaderBoardObject);
        DrawBoard(rival?.MembersGameScores, rival != null, listObjectsMember, youLbMemberObject, gridMembers, labelEmptyMembers, GetLeaderBoardObjectMember);
    }

    /// <summary>
    /// The list rows draw the board in order, except the own entry, which the own row draws (its list row hidden). An own
    /// entry that has played but is not listed takes the own row and one more position.
    /// </summary>
    static void DrawBoard(KX_GameScores? scores, bool hasRival, List<PanelMenuAllianceRivalClanObject> rows, PanelMenuAllianceRivalClanObject? own,
        UIGrid? grid, UILabel? empty, Func<int, PanelMenuAllianceRivalClanObject?> row)
    {
        if (!hasRival || scores == null)
        {
            empty?.GameObject.SetActive(true);
            return;
        }
        var you = scores.you;
        bool found = false;
        int used = 0;
        if (scores.global is { } list)
            for (int i = 0; i < list.Count; i++, used++)
            {
                var entry = list[i];
                if (you != null && you.DidPlayed && entry.userName == you.userName) found = true;
                if (you != null && entry.userName == you.userName)
                {
                    own?.EnableClan(entry, false, i, false);
                    row(i)?.DisableClan();
                }
                else row(i)?.EnableClan(entry, false, i, false);
            }
        if (!found && you is { DidPlayed: true })
        {
            own?.EnableClan(you, false, used, false);
            row(used)?.DisableClan();
            used++;
        }
        for (int i = used; i < rows.Count; i++) rows[i].DisableClan();
        grid?.Reposition();
        empty?.GameObject.SetActive(used == 0);
    }

    // ---- rank rewards ----

    public void LoadRankRewards()
    {
        if (!_rewardsMade) return;
        rewardsInfo?.Refresh();
        var e = Event();
        if (e == null)
        {
            foreach (var r in rankObjects) r.DisableReward();
            ShowEmptyRewards(Fetching);
            return;
        }
        var brackets = e.allianceRewards ?? [];
        long rank = e.allianceRank;
        var group = Rival()?.AllianceGameScores?.global;
        double previous = 0;
        bool matched = false;
        for (int i = 0; i < brackets.Count; i++)
        {
            var tier = ToTier(brackets[i]);
            var entry = group is { } g && i < g.Count ? ClanScore(g[i]) : null;
            var row = GetRankRewardObject(i);
            if (row?.EnableReward(i, tier, previous, (int)Math.Clamp(rank, int.MinValue, int.MaxValue), entry) is not null)
            {
                matched = true;
                youRankObject?.EnableReward(i, tier, previous, (int)Math.Clamp(rank, int.MinValue, int.MaxValue), entry);
                row.DisableReward();
            }
            previous = Math.Truncate(brackets[i].limit);
        }
        if (!matched) youRankObject?.EnableEmptyYou();
        for (int i = brackets.Count; i < rankObjects.Count; i++) rankObjects[i].DisableReward();
        if (brackets.Count == 0) ShowEmptyRewards(NoRewards);
        else labelEmptyRewards?.GameObject.SetActive(false);
        tableRewards?.Reposition();
    }

    void ShowEmptyRewards(string text)
    {
        if (labelEmptyRewards is null) return;
        labelEmptyRewards.Text = text;
        labelEmptyRewards.GameObject.SetActive(true);
    }

    /// <summary>A clan of the group board as a reward row's clan line.</summary>
    public static RankingClanScore ClanScore(KX_GameScore s) =>
        new(ClanNames.Plain(s.name.Length > 0 ? s.name : s.userName), s.score, UIClan.IconName(AsyncAlliance.ClanIcon(s.customData)));

    /// <summary>An event's reward bracket as a ranking row shows it: its operator and limits, its chests and forced rewards.</summary>
    public static RankingRewardTier ToTier(RwdData data)
    {
        var forced = new List<RewardData>();
        var player = GameManager.PlayerData;
        data.GetForcedRewards(player?.Level ?? 1, player?.Trophies ?? 0, forced);
        var op = data.operation == RwdCondition.eOperator.none ? RankOperator.none : (RankOperator)((int)data.operation + 1);
        return new RankingRewardTier(op, data.limit, data.limit_min, data.limit_max)
        {
            Chests = [.. data.rewards.Select(r => (r.chest.ChestType, r.qty))],
            ForcedRewards = forced,
        };
    }

    // ---- toggle and refresh ----

    public void OnButton_Toggle()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Toggle", false);
        ToggleMember(!toggleMemeber);
    }

    public void ToggleMember(bool clan)
    {
        toggleMemeber = clan;
        holderClans?.SetActive(!clan);
        holderMembers?.SetActive(clan);
        if (labelToggle is not null) labelToggle.Text = LocalizedText.Get(clan ? "k_AL_MEMBERS" : "k_AL_LB_CLANS");
    }

    public void OnButton_RefreshLeaderBoard()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelMenuAlliance.RaiseWait(true);
        GameManager.AllianceSquadManager?.GetLeaderboards(null);
    }

    // ---- answers ----

    public void Refresh()
    {
        LoadLeaderBoards();
        LoadRankRewards();
        BoardsRefreshed?.Invoke();
    }

    bool Ours(KX_GameScores? scores) => scores is { id.Length: > 0 } && Event()?.HasLeaderboard(scores.id) == true;

    public void OnGetGameScoresSuccessEvent(KX_GameScores? scores, string? tag)
    {
        if (Ours(scores)) Refresh();
    }

    public void OnGetNearByGameScoresSuccessEvent(KX_GameScores? scores, string? tag)
    {
        if (Ours(scores)) Refresh();
    }

    public void OnGetGlobalGameScoresSuccessEvent(KX_GameScores? scores, string? tag)
    {
        if (scores == null) return;
        if (Ours(scores)) Refresh();
        GlobalScoresArrived?.Invoke(scores, tag);
        PanelMenuAlliance.RaiseWait(false);
        ResetScroll(scrollClans);
        ResetScroll(scrollRewards);
    }

    public void OnGetGlobalGameScoresFailureEvent(int code, string? message, string? tag) => PanelMenuAlliance.RaiseWait(false);

    /// <summary>A scroll view back at its start; an inactive one is switched on for it and back off.</summary>
    static void ResetScroll(UIScrollView? scroll)
    {
        if (scroll is null) return;
        bool was = scroll.GameObject.ActiveSelf;
        if (!was) scroll.GameObject.SetActive(true);
        scroll.ResetPosition();
        if (!was) scroll.GameObject.SetActive(false);
    }

    internal static void ResetForTests()
    {
        Rival = static () => GameManager.AllianceSquadManager?.RivalData;
        Event = static () => GameManager.AllianceSquadManager?.SelectedEvent;
    }
}
