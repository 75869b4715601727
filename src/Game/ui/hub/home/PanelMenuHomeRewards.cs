/*
 * Fills the home strip with reward tiles and keeps each kind in its own list. OnEnable empties the
 * lists and starts DelayedLoad, which makes the daily and scouting tiles, waits a frame, lays out
 * the grid and starts the one-second update of the scouting tiles. A scouting tile leaves through
 * the static OnAttemptDisable event, whose handler removes it, refreshes its node and schedules a
 * new layout. Code that adds or destroys a tile must keep its list in step, because the countdown,
 * the caption and the tile limits read the lists.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Daily = Qorvanguard.Game.Quests.KX_DailyRewards;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The home screen's reward strip: the next daily reward and one tile per running expedition (or the scouting
/// available tile), rebuilt on every activation and counted down every second.
/// </summary>
public sealed class PanelMenuHomeRewards : GameBehaviour
{
    public const string DailyTemplate = "Prefabs/UI/Menu/PanelMenuHomeDailyRewardObject";
    public const string CardTemplate = "Prefabs/UI/Menu/PanelMenuSquadObject";
    public const int MaxScoutingTiles = 8;

    /// <summary>
    /// Being static, the event lets a tile ask for removal without knowing its strip, but it also
    /// holds on to its handlers, so a subscriber has to take itself off again.
    /// </summary>
    public static event Action<PanelHomeRewardObject>? OnAttemptDisable;

    /// <summary>The scouting screen's refresh of a node after a claim.</summary>
    public static Action<eScoutNode>? RefreshScoutingNode { get; set; } = static node => Campaign.PanelMenuScouting.Instance?.RefreshNode(node);

    /// <summary>The strip's caption; shown only while the strip has a tile.</summary>
    public GameObject? title;
    public readonly List<PanelMenuHomeScoutingRewardObject> scoutingRewardPanelList = [];
    public readonly List<PanelMenuHomeDailyRewardObject> dailyRewardPanelList = [];
    public readonly List<PanelMenuHomeQuestRewardObject> questRewardPanelList = [];
    public readonly List<PanelMenuHomeDefenseRewardObject> defenseRewardPanelList = [];
    UITable? rewardGrid;
    bool subscribed;

    public static void AttemptDisableRewardObject(PanelHomeRewardObject tile) => OnAttemptDisable?.Invoke(tile);

    protected override void Awake()
    {
        // Tied to Awake and OnDestroy rather than to activation, so a strip that is switched off
        // still handles removals. The flag keeps the handler from being added twice.
        if (!subscribed) OnAttemptDisable += DisableRewardObject;
        subscribed = true;
        rewardGrid = GetComponent<UITable>();
    }

    protected override void OnEnable()
    {
        // Clearing comes first; otherwise each activation would add a second set of tiles to the
        // old one.
        RefreshRewards();
        StopRoutine(nameof(DelayedLoad));
        StartRoutine(nameof(DelayedLoad));
    }

    protected override void OnDestroy()
    {
        if (subscribed) OnAttemptDisable -= DisableRewardObject;
        subscribed = false;
    }

    public void RefreshRewards()
    {
        foreach (var t in scoutingRewardPanelList) Destroy(t.GameObject);
        foreach (var t in dailyRewardPanelList) Destroy(t.GameObject);
        foreach (var t in questRewardPanelList) Destroy(t.GameObject);
        foreach (var t in defenseRewardPanelList) Destroy(t.GameObject);
        scoutingRewardPanelList.Clear();
        dailyRewardPanelList.Clear();
        questRewardPanelList.Clear();
        defenseRewardPanelList.Clear();
    }

    IEnumerator DelayedLoad()
    {
        LoadDailyRewards();
        LoadScoutingRewards();
        // Destroyed tiles remain children until the frame ends. The layouts run during loading may
        // still count them, so the one after this wait settles the grid.
        yield return null;
        RepositionGrid();
        // An earlier activation may have left this loop running, and two loops would update the
        // tiles twice a second.
        StopRoutine(nameof(DelayedUpdateNodes));
        StartRoutine(nameof(DelayedUpdateNodes));
    }

    IEnumerator DelayedUpdateNodes()
    {
        while (true)
        {
            // An index loop with a live Count survives a tile leaving the list during Set, where
            // foreach would throw. If tile 2 left, the former tile 3 would take its place and wait
            // for the next second.
            for (int i = 0; i < scoutingRewardPanelList.Count; i++) scoutingRewardPanelList[i].Set();
            yield return WaitRealSeconds.For(1f);
        }
    }

    public void RepositionGrid()
    {
        rewardGrid?.Reposition();
        title?.SetActive(scoutingRewardPanelList.Count + dailyRewardPanelList.Count + questRewardPanelList.Count + defenseRewardPanelList.Count > 0);
    }

    void DisableRewardObject(PanelHomeRewardObject tile)
    {
        // The event reaches each subscribed strip with any kind of tile. Remove returns false for
        // a tile that belongs to another strip or has already gone, so a repeated request stops
        // here.
        if (tile is not PanelMenuHomeScoutingRewardObject scout || !scoutingRewardPanelList.Remove(scout)) return;
        RefreshScoutingNode?.Invoke(scout.NodeID);
        Destroy(scout.GameObject);
        // The delay lets the destroyed tile leave the children before the grid is laid out.
        CallLater(nameof(RepositionGrid), 0.1f);
        // Once the last tile is gone, the running nodes are collected again: any still running get
        // tiles, and with none the available tile may appear.
        if (scoutingRewardPanelList.Count == 0) LoadScoutingRewards();
    }

    // ---- daily ----

    /// <summary>The day and set to preview: past the set's last reward the next set's first, and after the last set the first set's.</summary>
    public static (List<RewardData> list, int day, int set) NextDaily(KX_DailyRewardManager manager)
    {
        int day = manager.m_rewardsClaimedInCurrentList, set = manager.m_CurrentSet;
        var data = manager.m_RewardData;
        var list = GetRewards(data, set);
        if (day >= list.Count)
        {
            int sets = data?.DailyRewardSetDataCollection.Count ?? 0;
            // With 3 sets of 7 rewards and 7 claimed in set 1, the result is day 0 of set 2; from
            // set 2, 3 < 3 fails and it is day 0 of set 0.
            set = set + 1 < sets ? set + 1 : 0;
            list = GetRewards(data, set);
            day = 0;
        }
        return (list, day, set);
    }

    public void LoadDailyRewards()
    {
        if (GameManager.DailyRewardManager is not { } manager) return;
        var (list, day, set) = NextDaily(manager);
        // Only an empty list gets this far, since NextDaily has already turned a day past the end
        // into 0. There is then nothing to preview.
        if (day >= list.Count) return;
        if (Resources.Load<GameObject>(DailyTemplate) is not { } template)
        {
            EngineLog.Error("No PanelMenuHomeDailyRewardObject!");
            return;
        }
        var tile = Instantiate(template, GameObject.Transform).GetComponent<PanelMenuHomeDailyRewardObject>();
        if (tile is null) return;
        // The card is optional: without its template or the tile's squadBase, InitReward receives
        // null and the tile is still shown.
        var card = Resources.Load<GameObject>(CardTemplate) is { } cardTemplate && tile.squadBase is { } parent
            ? Instantiate(cardTemplate, parent.Transform).GetComponent<Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject>() : null;
        tile.InitReward(card);
        tile.EnableReward(list[day]);
        // Reward, Day and Set record what the tile shows. RefreshDailyReward repeats these writes,
        // so a change here belongs there too.
        tile.Reward = list[day];
        tile.Day = day;
        tile.Set = set;
        dailyRewardPanelList.Add(tile);
        RepositionGrid();
    }

    public void RefreshDailyReward()
    {
        if (GameManager.DailyRewardManager is not { } manager || dailyRewardPanelList.Count == 0) return;
        var (list, day, set) = NextDaily(manager);
        if (day >= list.Count) return;
        // The existing tile is rewritten in place; the number of tiles stays the same, so no new
        // layout is needed.
        var tile = dailyRewardPanelList[0];
        tile.EnableReward(list[day]);
        tile.Reward = list[day];
        tile.Day = day;
        tile.Set = set;
    }

    /// <summary>A set's rewards in order; an entry whose type or value names nothing is logged and skipped.</summary>
    public static List<RewardData> GetRewards(Daily.KX_RewardData? data, int set)
    {
        var list = new List<RewardData>();
        // Missing data or a set out of range gives an empty list, which callers read as no reward
        // to preview.
        if (data is null || set < 0 || set >= data.DailyRewardSetDataCollection.Count) return list;
        foreach (var dayRecord in data.DailyRewardSetDataCollection[set].SetDataCollection)
            foreach (var raw in dayRecord.RewardsList)
            {
                if (raw.Rewards.Count == 0) continue;
                // Only the first entry of each raw reward is used; further entries are ignored.
                var b = raw.Rewards[0];
                // TryParse also accepts numeric text such as "9999", so IsDefined turns away
                // numbers that match no member. Names must match in case.
                if (!Enum.TryParse<eRewardType>(b.type, false, out var type) || !Enum.IsDefined(type))
                {
                    EngineLog.Warning("PanelMenuHomeRewards >> no reward type " + b.type);
                    continue;
                }
                // Stays -1 for types that have no case below, such as the currencies.
                int subtype = -1;
                switch (type)
                {
                    case eRewardType.CHARACTER:
                        subtype = (int)PlayerCharacterDataList.GetCharacterID(b.value);
                        break;
                    case eRewardType.CHARACTER_RARITY:
                        if (!Enum.TryParse<CharacterStatData.RarityType>(b.value, false, out var rarity)) { EngineLog.Warning("PanelMenuHomeRewards >> no rarity " + b.value); continue; }
                        subtype = (int)rarity;
                        break;
                    case eRewardType.CHEST:
                        if (!Enum.TryParse<eChestType>(b.value, false, out var chest)) { EngineLog.Warning("PanelMenuHomeRewards >> no chest " + b.value); continue; }
                        subtype = (int)chest;
                        break;
                }
                list.Add(new RewardData(LocalizedText.Get("k_DR_HEADER"), type, subtype, b.quantity));
            }
        return list;
    }

    // ---- quests and defence (operations of the strip; its own load sequence runs neither) ----

    /// <summary>A tile per started daily quest, up to the number shown; without one, the quests-available tile.</summary>
    public void LoadQuestRewards()
    {
        int limit = DailyQuestSystem.QuestsToDisplay;
        if (limit > 0 && DailyQuestSystem.Instance is { } quests)
        {
            foreach (var quest in quests.LoadedQuests)
            {
                // Measured on the list rather than on a loop counter, so tiles already in the
                // strip count towards the limit.
                if (questRewardPanelList.Count >= limit) break;
                if (quest.State != KX_Quest<QuestData>.eState.STARTED || NewTile<PanelMenuHomeQuestRewardObject>(PanelMenuHomeQuestRewardObject.Template) is not { } tile) continue;
                tile.Enable(quest);
                questRewardPanelList.Add(tile);
            }
            if (questRewardPanelList.Count > 0)
            {
                // Returning here keeps the quests-available tile out of a strip that has quest
                // tiles. A limit of 0, a missing system or no started quest falls through to it.
                RepositionGrid();
                return;
            }
        }
        if (NewTile<PanelMenuHomeQuestRewardObject>(PanelMenuHomeQuestRewardObject.Template) is { } available)
        {
            available.Enable(null);
            questRewardPanelList.Add(available);
        }
        RepositionGrid();
    }

    /// <summary>The income tile when the versus squad's income waits to be claimed, and always the way to the defence.</summary>
    public void LoadDefenseRewards()
    {
        if (PanelMenuHomeDefenseRewardObject.Squad()?.SquadIncomeObj is { State: Versus.eCoinGenerationStates.Claim }
            && NewTile<PanelMenuHomeDefenseRewardObject>(PanelMenuHomeDefenseRewardObject.Template) is { } ready)
        {
            ready.Init();
            defenseRewardPanelList.Add(ready);
        }
        // Runs whether or not the income tile was made, so one call adds up to two tiles, with the
        // income tile first.
        if (NewTile<PanelMenuHomeDefenseRewardObject>(PanelMenuHomeDefenseRewardObject.Template) is { } tile)
        {
            tile.SetDefault();
            defenseRewardPanelList.Add(tile);
        }
        RepositionGrid();
    }

    /// <summary>
    /// The result is null when the template is missing, which is logged, or when the instance has
    /// no T, which is not. The new tile is a child of the strip, but the caller must add it to the
    /// matching list.
    /// </summary>
    T? NewTile<T>(string path) where T : Component
    {
        if (Resources.Load<GameObject>(path) is not { } template)
        {
            EngineLog.Error("No " + typeof(T).Name + "!");
            return null;
        }
        return Instantiate(template, GameObject.Transform).GetComponent<T>();
    }

    // ---- scouting ----

    public void LoadScoutingRewards()
    {
        var running = ScoutWidgetSummary.Collect();
        var player = GameManager.PlayerData;
        if (running.Count == 0)
        {
            // The unlock level itself is enough: at level 5 with an unlock level of 5 the tile
            // appears. Without player data or unlock data there is no tile.
            if (player is not null && BalanceData.Unlocks is { } unlocks && player.Level >= unlocks.ScoutingUnlockLevel && NewTile() is { } available)
            {
                available.Enable();
                scoutingRewardPanelList.Add(available);
            }
            RepositionGrid();
            return;
        }
        // The limit applies to nodes looked at, not tiles made: if one of the first 8 is not a
        // scouting node, 7 tiles appear.
        foreach (var s in running.Take(MaxScoutingTiles))
        {
            if (RewardServices.Scouting?.GetScoutingNode(s.Node) is not { NodeType: eNodeType.Scouting } config) continue;
            var cache = player?.ScoutingCache.GetNodeCache(s.Node);
            long offset = ScoutWidgetSummary.Offset(s.Node);
            // Ends the loop instead of going on, because the same template would fail for the
            // remaining nodes as well.
            if (NewTile() is not { } tile) break;
            // The cached character takes precedence; a missing cache or None falls back to the one
            // in the summary.
            tile.Init(s.Node, cache?.CharID is { } c && c != ePlayerCharacter.None ? c : s.Character);
            // The cached reward is shown only with isNewScouting on and a reward stored; otherwise
            // the tile gets just the reward type from the node's config.
            if (PanelMenuHomeScoutingRewardObject.isNewScouting && cache?.Reward is { } reward) tile.Enable(reward, s.TimeEnd, offset);
            else tile.Enable(config.RewardType, s.TimeEnd, offset);
            scoutingRewardPanelList.Add(tile);
        }
        RepositionGrid();
    }

    PanelMenuHomeScoutingRewardObject? NewTile() => NewTile<PanelMenuHomeScoutingRewardObject>(PanelMenuHomeScoutingRewardObject.Template);

    internal static void ResetForTests()
    {
        // Drops the handlers of strips still alive as well. Their later unsubscribe does nothing,
        // since removing an absent handler has no effect.
        OnAttemptDisable = null;
        RefreshScoutingNode = static node => Campaign.PanelMenuScouting.Instance?.RefreshNode(node);
        PanelMenuHomeScoutingRewardObject.isNewScouting = Campaign.PanelMenuScouting.isNewScouting;
        PanelMenuHomeDefenseRewardObject.ResetForTests();
    }
}
