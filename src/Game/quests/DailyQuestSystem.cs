/*
 * Keeps one set of daily quests in play and moves the player on to the next set once each quest in
 * it is completed or skipped. Init makes the instance and hands over the definitions, which
 * LoadSaveData needs when it builds the set and lays the saved progress over it. Gameplay reports
 * enter through QuestObjectiveHandler, which offers them to the started quests in the live list.
 * Claims, quits and set changes travel through static events whose handlers Subscribe attaches.
 * The live list and the static save record are separate state, so a change to a quest must also be
 * written to the record with UpdateQuest.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Quests.QuestObjectiveConditionData;
using Quest = Qorvanguard.Game.Quests.KX_Quest<Qorvanguard.Game.Quests.QuestData>;

namespace Qorvanguard.Game.Quests;

/// <summary>
/// The daily quests in play: the current set's quests (with characters drawn for this player), the save record
/// restored at the first menu entry, and the chain from one set to the next once every quest is finished.
/// </summary>
public partial class DailyQuestSystem
{
    public static DailyQuestSystem? Instance { get; set; }

    /// <summary>Set when the app first enters the menu.</summary>
    public static bool Initialized { get; set; }

    public static int QuestsToDisplay = 3;
    /// <summary>
    /// Null until LoadSaveData restores or creates it. It is static, so it outlives the instance,
    /// and ResetForTests clears it separately.
    /// </summary>
    public static KX_QuestSaveData? QuestSaveData;
    /// <summary>The weapon of the player's fighting unit, remembered from its first attack for the weapon reports.</summary>
    public static CharacterStatData.WeaponType WeaponUsed = CharacterStatData.WeaponType.NONE;

    public static event Action<Quest>? OnQuestCompleteEvent;
    public static event Action<Quest>? OnQuestClaimEvent;
    public static event Action<Quest>? OnQuestQuitEvent;
    public static event Action<Quest>? OnQuestProgressEvent;
    /// <summary>
    /// Carries the quest's key instead of the quest, so a listener that needs more has to look it
    /// up with GetQuest.
    /// </summary>
    public static event Action<string, Quest.eState>? OnQuestStatusChangeEvent;
    public static event Action<string>? OnSetCompleteEvent;

    public QuestDataSO? Data { get; private set; }

    /// <summary>New daily quests arrived since the list was last shown.</summary>
    public bool NewQuestsAvailable { get; set; }

    /// <summary>
    /// Emptied and refilled in place at a set change, so a reference taken from LoadedQuests
    /// follows the new set.
    /// </summary>
    readonly List<Quest> m_CurrentQuestList = [];
    /// <summary>
    /// One action object serves the reward reports: Report overwrites its data before each call, so
    /// its contents hold only for that call.
    /// </summary>
    readonly List<QuestAction> menuReport = [new QuestAction(eAction.COLLECT, 1)];

    public List<Quest> LoadedQuests => m_CurrentQuestList;

    /// <summary>Creates the one quest system over the definitions; a second call keeps the first.</summary>
    public static void Init(QuestDataSO? data)
    {
        if (Instance is not null) return;
        Instance = new DailyQuestSystem();
        // Handlers are attached before the data check, so an instance without definitions is
        // subscribed too and needs Clear like any other.
        Instance.Subscribe();
        if (data is null)
        {
            EngineLog.Error("Unable to load Quest data");
            return;
        }
        Instance.Data = data;
        QuestDataHandler.Init(data);
    }

    /// <summary>
    /// Must stay the mirror of Clear. These events are static, so a handler added here but not
    /// removed there would keep a dropped instance alive and answering.
    /// </summary>
    void Subscribe()
    {
        UIManager.OnSoftCurrencyChangeEvent += OnSoftCurrencyChange;
        UIManager.OnHardCurrencyChangeEvent += OnHardCurrencyChange;
        ChestManager.OnChestListUpdated += OnChestListUpdated;
        OnQuestCompleteEvent += QuestComplete;
        OnQuestClaimEvent += QuestClaim;
        OnSetCompleteEvent += SetComplete;
        OnQuestQuitEvent += QuestQuit;
        Ui.Campaign.PanelMenuScouting.OnScoutQuestActionsEvent += OnScoutQuestActions;
        Qorvanguard.Game.Rewards.Screens.PanelMenuReward.OnQuestAction += OnRewardQuestAction;
        Qorvanguard.Game.Rewards.Screens.PanelMenuReward.OnQuestPoints += OnQuestPoints;
    }

    /// <summary>Removes every subscription the system made.</summary>
    public void Clear()
    {
        UIManager.OnSoftCurrencyChangeEvent -= OnSoftCurrencyChange;
        UIManager.OnHardCurrencyChangeEvent -= OnHardCurrencyChange;
        ChestManager.OnChestListUpdated -= OnChestListUpdated;
        OnQuestCompleteEvent -= QuestComplete;
        OnQuestClaimEvent -= QuestClaim;
        OnSetCompleteEvent -= SetComplete;
        OnQuestQuitEvent -= QuestQuit;
        Ui.Campaign.PanelMenuScouting.OnScoutQuestActionsEvent -= OnScoutQuestActions;
        Qorvanguard.Game.Rewards.Screens.PanelMenuReward.OnQuestAction -= OnRewardQuestAction;
        Qorvanguard.Game.Rewards.Screens.PanelMenuReward.OnQuestPoints -= OnQuestPoints;
    }

    public static void Log(string text) => Debug.Log("<color='#E6FF00FF'>KX_DailyQuests: " + text + "</color>");

    public static string Text(string text) => "<color='#92FFE4FF'>KX_Quests: " + text + "</color>";

    /// <summary>
    /// Level 1 stands in while there is no player data, so level bands can still be checked.
    /// </summary>
    static int PlayerLevel => GameManager.PlayerData?.Level ?? 1;

    /// <summary>The quests of a set, in definition order; an unknown key falls back to the initial set, so a player always has quests.</summary>
    public void LoadQuestSet(string? setKey)
    {
        if (QuestDataHandler.GetSetData(setKey) is null)
        {
            var initial = QuestDataHandler.Config.m_InitialSetKey;
            Log("Set \"" + setKey + "\" is unknown, loading the initial set " + initial);
            setKey = initial;
        }
        Log("Loading Set " + setKey);
        // The record takes the key after the fallback, so an unknown saved key is replaced by the
        // initial one and later reads of SetKey name the set really loaded.
        if (QuestSaveData is { } save) save.SetKey = setKey ?? "";
        m_CurrentQuestList.Clear();
        QuestDataHandler.CurrentSetKey = setKey ?? "";
        foreach (var d in QuestDataHandler.GetQuestSet(setKey) ?? [])
            m_CurrentQuestList.Add(new Quest(setKey ?? "", d.m_Key, d.m_State, d, -1));
        foreach (var q in m_CurrentQuestList)
        {
            Log("Checking player level " + PlayerLevel);
            QuestWhichAreSetToRandom(q, q.State);
        }
    }

    /// <summary>
    /// Draws from the pool when it has entries, otherwise from the fallback; with both empty the
    /// result is None. Callers pass an empty fallback when there is no second choice.
    /// </summary>
    static ePlayerCharacter Pick(List<ePlayerCharacter>? pool, List<ePlayerCharacter> fallback)
    {
        if (pool is { Count: > 0 }) return pool[GachaRandom.Range(0, pool.Count)];
        return fallback.Count > 0 ? fallback[GachaRandom.Range(0, fallback.Count)] : ePlayerCharacter.None;
    }

    /// <summary>
    /// The number of conditions returned steers the draw in QuestWhichAreSetToRandom: two get
    /// different single characters where possible, three fill squads, and any other count gets one
    /// character each.
    /// </summary>
    static List<QuestObjectiveConditionData> PlayerUses(QuestObjectiveData o) =>
        o.m_Conditions.FindAll(c => c.m_Action == eAction.USE && c.m_CharaterRole == ScenarioStoryData.StoryType.PLAYER);

    /// <summary>Locks a quest no band fits and draws the characters of its player conditions for this player.</summary>
    public void QuestWhichAreSetToRandom(Quest quest, Quest.eState state)
    {
        var data = quest.Data;
        if (data is null) return;
        int level = PlayerLevel;
        // Locking does not end the method: the characters are drawn for a locked quest as well.
        if (!data.IsObjectiveAvailableForLevel(level)) quest.State = Quest.eState.LOCKED;
        var pool = RewardServices.NewGacha?.GetLevelDependentValues(level)?.CharacterList ?? [];
        // First pass: wipes earlier draws before new ones are made. The squads need this because
        // the second pass adds to them, so a repeated call would otherwise pile new characters
        // onto the old.
        foreach (var band in data.m_LevelObjectiveData)
            foreach (var o in band.m_QuestObjectiveData)
            {
                var p = PlayerUses(o);
                foreach (var c in p)
                {
                    if (o.m_GameMode == eGameMode.SCOUTING && c.m_Custom == "rarity") continue;
                    if (c.m_CharacterRarity == CharacterStatData.RarityType.NONE) continue;
                    if (c.m_CharacterRarity == CharacterStatData.RarityType.MAX || p.Count != 3) c.m_PlayerCharacter = ePlayerCharacter.None;
                    else c.m_PlayerSquad = [];
                }
            }
        foreach (var band in data.m_LevelObjectiveData)
            foreach (var o in band.m_QuestObjectiveData)
            {
                var p = PlayerUses(o);
                // Shared by the conditions of one objective, so it prevents repeats within that
                // objective while two objectives may still draw the same character.
                var used = new List<ePlayerCharacter>();
                foreach (var c in p)
                {
                    if (o.m_GameMode == eGameMode.SCOUTING && c.m_Custom == "rarity")
                    {
                        // A scouting rarity condition counts scouts of a rarity: it names no character to draw.
                        EngineLog.Error("FOUND SCOUTING RARITY");
                        continue;
                    }
                    if (c.m_CharacterRarity == CharacterStatData.RarityType.NONE) continue;
                    // MAX puts no limit on rarity: the draw comes from the whole level pool,
                    // whether or not the player owns the character.
                    if (c.m_CharacterRarity == CharacterStatData.RarityType.MAX)
                    {
                        c.m_PlayerCharacter = Pick(pool, []);
                        continue;
                    }
                    // Copied because the steps below remove entries from it, which must not reach
                    // the list that the player data returned.
                    var owned = GameManager.PlayerData?.GetCharactersOwned(c.m_CharacterRarity, CharacterStatData.GroupType.NONE) is { } list ? new List<ePlayerCharacter>(list) : [];
                    if (owned.Count == 0)
                    {
                        c.m_PlayerCharacter = Pick(pool, []);
                        continue;
                    }
                    if (p.Count == 2)
                    {
                        owned.RemoveAll(used.Contains);
                        // Example: the player owns only A of this rarity and the first condition
                        // took it. The second finds no owned character left and draws from the
                        // pool without A; if the pool holds nothing but A, the full pool is the
                        // fallback and A is drawn again.
                        var pick = owned.Count > 0 ? Pick(owned, []) : Pick(pool.FindAll(x => !used.Contains(x)), pool);
                        c.m_PlayerCharacter = pick;
                        used.Add(pick);
                    }
                    else if (p.Count == 3)
                    {
                        owned.RemoveAll(used.Contains);
                        if (owned.Count > 0)
                        {
                            var pick = Pick(owned, []);
                            c.m_PlayerSquad.Add(pick);
                            used.Add(pick);
                        }
                        else
                        {
                            var copy = new List<ePlayerCharacter>(pool);
                            // With no unused owned character left, the squad is filled from the
                            // level pool up to two characters: the loop runs at counts 0 and 1 and
                            // stops at 2, or sooner when the pool runs out.
                            while (c.m_PlayerSquad.Count <= 1 && copy.Count > 0)
                            {
                                copy.RemoveAll(used.Contains);
                                // Leaves before Pick sees an empty list, which would put None into
                                // the squad.
                                if (copy.Count == 0) break;
                                var pick = Pick(copy, []);
                                c.m_PlayerSquad.Add(pick);
                                used.Add(pick);
                                copy.Remove(pick);
                            }
                        }
                    }
                    else c.m_PlayerCharacter = Pick(owned, pool);
                }
            }
        // Notes the level these draws were made for; LoadSaveData later puts the saved level in
        // its place.
        data.LoadedToPlayerLevel = level;
    }

    /// <summary>
    /// Restores the save record (a text that does not read is a first start) and its set, merging the saved
    /// progress back by position; a set already finished moves on to the next.
    /// </summary>
    public void LoadSaveData(string? text)
    {
        if (!string.IsNullOrEmpty(text) && KX_QuestSaveData.FromJson(text) is { } read) QuestSaveData = read;
        if (QuestSaveData is null)
        {
            var fresh = QuestSaveData = new KX_QuestSaveData();
            // One zero stamp per displayed quest: a display number of 3 gives three entries.
            for (int i = 0; i < QuestDataHandler.Config.m_DisplayQuestNumber; i++) fresh.slotTimestamps.Add(0);
            LoadQuestSet(QuestDataHandler.Config.m_InitialSetKey);
            return;
        }
        var save = QuestSaveData;
        save.Load();
        // Builds the set with fresh draws first, so the loop below has quests to lay the saved
        // state over.
        LoadQuestSet(save.SetKey);
        foreach (var s in save.QuestProgression)
        {
            // Quests are matched by key, so a saved entry whose quest is no longer in the set is
            // passed over.
            var q = m_CurrentQuestList.Find(x => x.QuestKey == s.QuestKey);
            if (q?.Data is not { } qd || s.Data is not { } sd) continue;
            q.State = s.State;
            q.NodeID = s.NodeID;
            qd.LoadedToPlayerLevel = sd.m_LoadedToPlayerLevel;
            // Bands, objectives and conditions are paired by index, so the saved list must be at
            // least as long as the defined one. With 3 bands defined and 2 saved, state and node
            // are kept but the amounts stay as defined.
            if (sd.m_LevelObjectiveData.Count < qd.m_LevelObjectiveData.Count) continue;
            for (int i = 0; i < qd.m_LevelObjectiveData.Count; i++)
            {
                var qb = qd.m_LevelObjectiveData[i].m_QuestObjectiveData;
                var sb = sd.m_LevelObjectiveData[i].m_QuestObjectiveData;
                if (sb.Count < qb.Count) continue;
                for (int j = 0; j < qb.Count; j++)
                {
                    var qc = qb[j].m_Conditions;
                    var sc = sb[j].m_Conditions;
                    if (sc.Count < qc.Count) continue;
                    for (int k = 0; k < qc.Count; k++)
                    {
                        qc[k].CollectedAmount = sc[k].CollectedAmount;
                        // Takes back the character drawn earlier, so a restart does not change
                        // what the quest asks for. A NONE condition had no draw to restore.
                        if (qc[k].m_Action == eAction.USE && qc[k].m_CharaterRole == ScenarioStoryData.StoryType.PLAYER
                            && qc[k].m_CharacterRarity is not (CharacterStatData.RarityType.NONE or CharacterStatData.RarityType.MAX))
                            qc[k].m_PlayerCharacter = sc[k].m_PlayerCharacter;
                    }
                }
            }
        }
        // Written back before the completion check, because finishing the set empties the record's
        // progression.
        foreach (var q in m_CurrentQuestList) save.UpdateQuest(q);
        if (IsSetCompleted()) OnSetComplete(save.SetKey);
    }

    /// <summary>The daily quests' save record as JSON text (empty when there is none).</summary>
    public virtual string SaveData() => QuestSaveData?.GetJSON() ?? "";

    public Quest? GetQuest(string? questKey) => m_CurrentQuestList.Find(q => q.Data?.m_Key == questKey);

    public int GetQuestCount() => m_CurrentQuestList.Count;

    public void SaveQuest(Quest quest)
    {
        // The record is updated first, so the save that follows includes this quest's change.
        QuestSaveData?.UpdateQuest(quest);
        GameManager.SaveData?.Save(false, false);
    }

    /// <summary>Starts a listed quest; an unknown key does nothing.</summary>
    public void StartQuest(string? questKey)
    {
        if (GetQuest(questKey) is not { } q) return;
        // Stars gained before the start must not count, so a trophy quest begins again from zero.
        if (q.Data!.IsCollectTrophyQuest() && QuestSaveData is { } s) s.StarsCollected = 0;
        q.Start();
        QuestSaveData?.UpdateQuest(q);
        StatusChanged(q.QuestKey, Quest.eState.STARTED);
        Ui.Campaign.Quests.PanelQuestListPopup.isOnHomescreen = false;
    }

    /// <summary>
    /// The count test matters because TrueForAll is true for an empty list, which would make an
    /// unloaded set look finished. A LOCKED or CLAIM quest keeps the set open.
    /// </summary>
    public bool IsSetCompleted() => m_CurrentQuestList.Count > 0
        && m_CurrentQuestList.TrueForAll(q => q.State is Quest.eState.SKIPPED or Quest.eState.COMPLETED);

    public static void OnQuestComplete(Quest quest) => OnQuestCompleteEvent?.Invoke(quest);
    public static void OnQuestClaim(Quest quest) => OnQuestClaimEvent?.Invoke(quest);
    public static void OnQuestQuit(Quest quest) => OnQuestQuitEvent?.Invoke(quest);
    public static void OnQuestProgress(Quest quest) => OnQuestProgressEvent?.Invoke(quest);
    public void OnSetComplete(string setKey) => OnSetCompleteEvent?.Invoke(setKey);
    public static void StatusChanged(string questKey, Quest.eState state) => OnQuestStatusChangeEvent?.Invoke(questKey, state);

    /// <summary>Replaces a finished set by the one it names next (the initial set when that names none).</summary>
    void SetComplete(string setKey)
    {
        if (QuestDataHandler.GetSetData(setKey) is not { } set) return;
        // Read before the clearing and loading below, since LoadQuestSet changes the current set
        // key. A missing next key is resolved there to the initial set.
        var next = QuestDataHandler.GetCurrentQuestSet()?.m_NextSetKey ?? set.m_NextSetKey;
        set.Clear();
        QuestSaveData?.QuestProgression.Clear();
        m_CurrentQuestList.Clear();
        LoadQuestSet(next);
        NewQuestsAvailable = true;
    }

    void Report(eRewardType type, float amount)
    {
        var d = menuReport[0].Data;
        d.m_Action = eAction.COLLECT;
        d.m_Amount = amount;
        d.m_RewardType = type;
        d.m_Custom = "";
        QuestObjectiveHandler.PerformAction(PlayerLevel, GameManager.PersistentData.CurrentGameMode, menuReport);
    }

    /// <summary>
    /// Only a chest that reaches OPENED with a real type counts, as one collected chest.
    /// </summary>
    internal void OnChestListUpdated(int count, ChestManager.ChestState state, eChestType type)
    {
        if (state == ChestManager.ChestState.OPENED && type != eChestType.NONE) Report(eRewardType.CHEST, 1);
    }

    void OnHardCurrencyChange(long total, int change, string? tag)
    {
        // Spending arrives as a negative change and must not count: a gain of 50 reports 50, a
        // cost of 50 reports nothing.
        if (change > 0) Report(eRewardType.CURRENCY_HARD, change);
    }

    readonly List<ePlayerCharacter> scout = new(1);
    readonly List<QuestAction> scoutReport = [new QuestAction(eAction.USE, 1)];

    /// <summary>A claimed scout node counts in scouting: the scout, then the weapon used.</summary>
    internal void OnScoutQuestActions(ePlayerCharacter character, CharacterStatData.WeaponType weapon)
    {
        // Refilled in place, as the report data is given this same list as its squad.
        scout.Clear();
        scout.Add(character);
        var d = scoutReport[0].Data;
        d.m_Amount = 1;
        d.m_UseAction = eUseActionType.CHARACTER;
        d.m_CharaterRole = ScenarioStoryData.StoryType.PLAYER;
        d.m_PlayerSquad = scout;
        d.m_WeaponType = CharacterStatData.WeaponType.NONE;
        QuestObjectiveHandler.PerformAction(PlayerLevel, eGameMode.SCOUTING, scoutReport);
        // The second report reuses the same data, so role and squad are reset; otherwise the scout
        // would still be named in the weapon report. The amount stays 1.
        d.m_UseAction = eUseActionType.WEAPON;
        d.m_CharaterRole = ScenarioStoryData.StoryType.NONE;
        d.m_PlayerSquad = [];
        d.m_WeaponType = weapon;
        QuestObjectiveHandler.PerformAction(PlayerLevel, eGameMode.SCOUTING, scoutReport);
    }

    void OnSoftCurrencyChange(long total, int change, string? tag) { }

    internal static void ResetForTests()
    {
        // Clear needs the instance, so it runs before the reference is dropped; otherwise the old
        // handlers would stay on the static events and answer in the next test.
        Instance?.Clear();
        Instance = null;
        Initialized = false;
        QuestSaveData = null;
        WeaponUsed = CharacterStatData.WeaponType.NONE;
        QuestDataHandler.ResetForTests();
    }
}

/// <summary>The one entry of gameplay reports: each STARTED quest takes the list, read afresh by index.</summary>
public static class QuestObjectiveHandler
{
    public static void PerformAction(int level, eGameMode gameMode, List<QuestAction> actions) => PerformAction(level, gameMode, eVersusType.NONE, actions);

    public static void PerformAction(int level, eGameMode gameMode, eVersusType versusType, List<QuestAction> actions)
    {
        // Reports made before Init are dropped, not queued.
        if (DailyQuestSystem.Instance is not { } system) return;
        var list = system.LoadedQuests;
        // The count is read again on each turn because a progress listener may change the list,
        // which would make a foreach throw.
        for (int i = 0; i < list.Count; i++)
        {
            var q = list[i];
            if (q.State != KX_Quest<QuestData>.eState.STARTED || q.Data is null) continue;
            if (q.Data.PerformAction(level, gameMode, versusType, q, actions)) DailyQuestSystem.OnQuestProgress(q);
        }
    }

    public static void Empty() { }
}
