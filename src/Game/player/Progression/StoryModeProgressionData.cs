/*
 * Keeps the story campaign's records and selection, and moves the campaign on when a fight's stars
 * or status change. InitFromSO builds one record per adventure of the balance data, and Load then
 * lays a saved text over those records, so the fill has to come first. In play, SelectScenarioFull
 * sets the indices and CompleteAdventureScenario writes the result; the static events this raises
 * come back to the handlers here. They run as a nested chain: a finished fight opens the next one
 * or completes its mission, a finished mission opens the next one or completes the adventure, and
 * held nodes open the neighbours. The handlers read and move the same selection indices, so the
 * order of statements matters in many places.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>
/// The story campaign's progression: one record per adventure, the current selection, the mission in progress
/// and the computer factions' attacks. It turns status and star changes of its records into progression: counters
/// and summaries, the next fight or mission, the node taken in the territory war, and adjacent adventures opened.
/// The handlers find the affected mission through the selection, so callers select a fight before completing it.
/// </summary>
public class StoryModeProgressionData : IDisposable
{
    /// <summary>
    /// Separates the top-level parts of the text; the next separator splits only the adventures
    /// part. Saved texts contain both, so a changed value leaves existing saves unreadable.
    /// </summary>
    public const string _storyAdventureSeperator = "^33;";
    public const string _adventurelstSeperator = "^3;";
    const string NoScenarioError = "No Active Scenerio Available !!";
    /// <summary>
    /// Pack writes eight parts, but Apply accepts six or more: a text that ends before the active
    /// progress and the attacks still loads, and those two keep their present state.
    /// </summary>
    const int StoryParts = 8, MinStoryParts = 6;

    KeyBasedChest? _starChest;
    readonly List<AdventureProgressData> _lstAdventuresProgressData = [];
    int _adventureIndex;
    eDifficulty _difficulty = eDifficulty.EASY;
    int _missionIndex;
    int _scenarioIndex;
    /// <summary>
    /// The handlers overwrite this as completion climbs: a won fight sets SCENARIO, and if it was
    /// the mission's last, ADVENTURE replaces it before the call returns.
    /// </summary>
    public eStoryState StoryStateAfterCompletion = eStoryState.NONE;
    readonly FarthestProgression m_farthest = new();
    readonly ActiveStoryModeProgress _activeStoryProgress = new();
    readonly attackOnPlayer _attackOnPlayer = new();
    /// <summary>
    /// True while the static events hold this object; lets ClearListeners run twice without harm.
    /// </summary>
    bool listening;

    public StoryModeProgressionData()
    {
        _starChest = KeyBasedChest.Create(eChestType.TERRITORY_CHEST, eGameMode.STORY);
        // The events are static, so they keep this object alive and reacting until ClearListeners
        // or Dispose runs.
        ScenarioProgressionData.OnScenarioStarsChangedEvent += OnScenarioStarsChanged;
        ScenarioProgressionData.OnScenarioStatusChangedEvent += OnScenarioStatusChanged;
        MissionProgressionData.OnMissionStatusChangedEvent += OnMissionStatusChanged;
        AdventureDifficultyProgressionData.OnAdventureStatusChangedEvent += OnAdventureStatusChanged;
        WarAI.AttackSuccessfulEvent += AttackSuccessful;
        // Both attack events share one handler, so a node is reopened in the same way whichever of
        // them reports it.
        WarAI.AttackInProgressEvent += AttackSuccessful;
        listening = true;
    }

    public KeyBasedChest? StarChest { get => _starChest; set => _starChest = value; }
    public List<AdventureProgressData> LstAdventureProgressData => _lstAdventuresProgressData;
    public int AdventureIndex => _adventureIndex;
    public eDifficulty Difficulty => _difficulty;
    public int MissionIndex => _missionIndex;
    public int ScenarioIndex => _scenarioIndex;
    public FarthestProgression Farthest => m_farthest;
    public ActiveStoryModeProgress ActiveStoryProgress => _activeStoryProgress;
    public attackOnPlayer AttackOnPlayer => _attackOnPlayer;

    /// <summary>
    /// Looked up afresh from the indices at each use, so the answer shifts as soon as a handler
    /// moves the selection. Code that needs the same record across a status change must hold it in
    /// a local.
    /// </summary>
    public AdventureDifficultyProgressionData? CurrentAdventureProgression => GetAdventureProgressData(_adventureIndex)?.GetDifficultyProgressionData((int)_difficulty);
    public MissionProgressionData? CurrentMissionProgression => CurrentAdventureProgression?.GetMissionProgressionData(_missionIndex);
    public ScenarioProgressionData? CurrentScenarioProgression => CurrentMissionProgression?.GetScenarioProgressionData(_scenarioIndex);

    /// <summary>
    /// Fight records are shared with other modes, so a handler needs this test to ignore status
    /// changes that are not the campaign's.
    /// </summary>
    static bool InStory => GameManager.PersistentData.CurrentGameMode == eGameMode.STORY;

    static int AdventureCount => BalanceData.Adventures?.Count ?? 0;

    // ---- Queries ----

    public AdventureProgressData? GetAdventureProgressData(int a) => a >= 0 && a < _lstAdventuresProgressData.Count ? _lstAdventuresProgressData[a] : null;

    /// <summary>
    /// Gives a record only when its difficulty is open and has a summary. With DifficultyUnlocked
    /// at EASY, a question about the next difficulty gets null here, which the status queries turn
    /// into LOCKED.
    /// </summary>
    AdventureDifficultyProgressionData? Record(int a, eDifficulty d) =>
        GetAdventureProgressData(a) is { } adv && adv.DifficultyUnlocked >= d && adv.GetDifficultySummary((int)d) != null ? adv.GetDifficultyProgressionData((int)d) : null;

    /// <summary>
    /// Answers from the summary, not the full record, so it is right only while
    /// OnAdventureStatusChanged keeps copying the record's status across.
    /// </summary>
    public eStatus GetAdventureStatus(int a, eDifficulty d) =>
        GetAdventureProgressData(a) is { } adv && adv.DifficultyUnlocked >= d ? adv.GetDifficultySummary((int)d)?.Status ?? eStatus.LOCKED : eStatus.LOCKED;

    public eStatus GetMissionStatus(int a, eDifficulty d, int m) => Record(a, d)?.GetMissionProgressionData(m)?.Status ?? eStatus.LOCKED;

    public eStatus GetScenarioStatus(int a, eDifficulty d, int m, int s) =>
        Record(a, d)?.GetMissionProgressionData(m)?.GetScenarioProgressionData(s)?.Status ?? eStatus.LOCKED;

    /// <summary>
    /// Playable rests on the numeric order of eStatus, not on a list of values; reordering that
    /// enum would change the answer.
    /// </summary>
    public bool IsAdventurePlayable(int a, eDifficulty d) => GetAdventureStatus(a, d) > eStatus.LOCKED;
    // A fight is playable only inside a playable mission of a playable adventure: a locked adventure's fights are
    // rebuilt UNLOCKED by a reload, since locked records carry no fights in their text.
    public bool IsMissionPlayable(int a, eDifficulty d, int m) => IsAdventurePlayable(a, d) && GetMissionStatus(a, d, m) > eStatus.LOCKED;
    public bool IsScenarioPlayable(int a, eDifficulty d, int m, int s) => IsMissionPlayable(a, d, m) && GetScenarioStatus(a, d, m, s) > eStatus.LOCKED;
    public bool GetScenarioComplete(int a, eDifficulty d, int m, int s) => GetScenarioStatus(a, d, m, s) == eStatus.COMPLETED;

    /// <summary>Adventures of the balance data whose EASY record is past LOCKED.</summary>
    public int UnlockedTerrioryCount
    {
        get
        {
            int count = 0;
            // Runs over the balance data, which may be longer than the record list; an adventure
            // without a record yields null and is not counted.
            for (int i = 0; i < AdventureCount; i++)
                if (GetAdventureProgressData(i)?.GetDifficultyProgressionData((int)eDifficulty.EASY) is { } rec && rec.Status != eStatus.LOCKED) count++;
            return count;
        }
    }

    /// <summary>
    /// Gives -1 when no adventure is left to open, which GetAdventureProgressData turns into null
    /// for SetNextActiveAdventure.
    /// </summary>
    public int GetNextActiveAdventureIndex() =>
        _lstAdventuresProgressData.FindIndex(a => GetAdventureStatus(a.Index, eDifficulty.EASY) is eStatus.LOCKED or eStatus.NONE);

    /// <summary>The last adventure of the unbroken playable run from adventure 0; -1 when adventure 0 is not playable.</summary>
    public int GetFarthestAdventureIndex()
    {
        int last = -1;
        // Stops at the first gap: with adventures 0 and 1 playable, 2 locked and 3 playable, the
        // result is 1.
        for (int i = 0; i < _lstAdventuresProgressData.Count && GetAdventureStatus(i, eDifficulty.EASY) > eStatus.LOCKED; i++) last = i;
        return last;
    }

    /// <summary>The mission of the selected adventure to offer next: among nodes the player does not hold (and <paramref name="shown"/> lets through), the weakest.</summary>
    public int GetNextPlayableMissionIndex(Predicate<int>? shown = null)
    {
        // -1 means there is no usable record. 0 is also the fallback when the mission list is
        // empty or no mission passes the filter, so it does not prove that mission 0 is open.
        if (_adventureIndex >= _lstAdventuresProgressData.Count) return -1;
        var adv = _lstAdventuresProgressData[_adventureIndex];
        if (adv.DifficultyUnlocked < 0 || adv.GetDifficultySummary((int)eDifficulty.EASY) is null
            || adv.GetDifficultyProgressionData((int)eDifficulty.EASY) is not { } rec) return -1;
        if (rec.MissionList.Count == 0) return 0;
        // Territory IDs match adventure indices, and nodes match mission indices. Without faction
        // data the list is empty and no mission is filtered out as held.
        var held = PlayerFaction()?.territoriesCaptured?.Where(t => t != null && (int)t.ID == _adventureIndex).ToList() ?? [];
        int best = -1, bestRating = 0;
        for (int k = 0; k < rec.MissionList.Count; k++)
        {
            if ((shown is not null && !shown(k)) || held.Exists(t => t.nodesCaptured?.Contains((eNodes)k) == true)) continue;
            // Compares the lower end of the power range; a mission without data rates 0 and so
            // tends to win.
            int rating = BalanceData.Adventures?.GetMissionData(_adventureIndex, k)?.GetMinMaxPowerRating()[0] ?? 0;
            // The first candidate is taken whatever its rating, and a tie keeps the earlier
            // mission: ratings 300, 200, 200 give index 1.
            if (best < 0 || rating < bestRating)
            {
                best = k;
                bestRating = rating;
            }
        }
        return best < 0 ? 0 : best;
    }

    static FactionData? PlayerFaction() => BalanceData.Factions?.GetFaction(eFactionNames.Player);

    // ---- Selection and completion ----

    // Stored selections are kept within the records, so the Current* lookups always find what was selected.
    int ClampAdventure(int a) => _lstAdventuresProgressData.Count == 0 ? 0 : Math.Clamp(a, 0, _lstAdventuresProgressData.Count - 1);

    /// <summary>
    /// MAX is a bound, not a difficulty, so the highest value let through is one below it.
    /// </summary>
    static eDifficulty ClampDifficulty(eDifficulty d) => (eDifficulty)Math.Clamp((int)d, 0, (int)eDifficulty.MAX - 1);

    /// <summary>
    /// Index 5 among 3 entries becomes 2. The zero case is split off because Math.Clamp throws when
    /// its maximum, here -1, is below its minimum.
    /// </summary>
    static int ClampIndex(int index, int count) => count == 0 ? 0 : Math.Clamp(index, 0, count - 1);

    /// <summary>The record an out-of-range selection falls back to.</summary>
    AdventureDifficultyProgressionData? ClampedRecord(int a, eDifficulty d) =>
        GetAdventureProgressData(ClampAdventure(a))?.GetDifficultyProgressionData((int)ClampDifficulty(d));

    public void SelectAdventure(int a, eDifficulty d)
    {
        // Only an UNLOCKED record is activated, so a completed adventure can be selected again
        // without losing its status. Activation runs OnAdventureStatusChanged, which can move the
        // mission and fight indices.
        if (GetAdventureProgressData(a)?.GetDifficultyProgressionData((int)d) is { Status: eStatus.UNLOCKED } rec) rec.Status = eStatus.ACTIVE;
        _adventureIndex = ClampAdventure(a);
        _difficulty = ClampDifficulty(d);
    }

    public void SelectMission(int a, eDifficulty d, int m)
    {
        if (GetAdventureProgressData(a)?.GetDifficultyProgressionData((int)d)?.GetMissionProgressionData(m) is { Status: eStatus.UNLOCKED } mission)
            mission.Status = eStatus.ACTIVE;
        // Set after the activation, because OnMissionStatusChanged also writes this index. An
        // index out of range activates nothing above, yet the selection still lands on an existing
        // mission.
        _missionIndex = ClampIndex(m, ClampedRecord(a, d)?.MissionList.Count ?? 0);
    }

    public void SelectScenario(int a, eDifficulty d, int m, int s)
    {
        if (GetAdventureProgressData(a)?.GetDifficultyProgressionData((int)d)?.GetMissionProgressionData(m)?.GetScenarioProgressionData(s)
            is { Status: eStatus.UNLOCKED } scenario) scenario.Status = eStatus.ACTIVE;
        // The clamped path serves only the selection; the fight activated above is looked up with
        // the indices as given, so a wrong index never opens a neighbouring fight.
        var mission = ClampedRecord(a, d)?.GetMissionProgressionData(ClampIndex(m, ClampedRecord(a, d)?.MissionList.Count ?? 0));
        _scenarioIndex = ClampIndex(s, mission?.ScenarioLst.Count ?? 0);
    }

    /// <summary>
    /// Goes from the outside in, because activating a mission sets the fight index to the one the
    /// mission picks. Asked for fight 2 of a fresh mission, SelectMission may leave another fight
    /// selected and SelectScenario then puts 2 back.
    /// </summary>
    public void SelectScenarioFull(int a, eDifficulty d, int m, int s)
    {
        SelectAdventure(a, d);
        SelectMission(a, d, m);
        SelectScenario(a, d, m, s);
    }

    public void CompleteAdventureScenario(int a, eDifficulty d, int m, int s, int starCount)
    {
        var scenario = GetAdventureProgressData(a)?.GetDifficultyProgressionData((int)d)?.GetMissionProgressionData(m)?.GetScenarioProgressionData(s);
        if (scenario is null) return;
        // Stars go before the status. Completing the mission's last fight can move the selection
        // to the next mission, and OnScenarioStarsChanged would then credit the stars there.
        scenario.SetStar(starCount);
        if (scenario.Status != eStatus.COMPLETED) scenario.Status = eStatus.COMPLETED;
    }

    public AdventureProgressData? SetNextActiveAdventure()
    {
        if (_adventureIndex < 0)
        {
            _adventureIndex = 0;
            var first = GetAdventureProgressData(0);
            if (first?.GetDifficultySummary((int)_difficulty) is { } summary) summary.Status = eStatus.ACTIVE;
            return first;
        }
        // While the selected adventure is still active it is returned as it is, so repeated calls
        // do not open further ones.
        if (GetAdventureStatus(_adventureIndex, _difficulty) == eStatus.ACTIVE) return GetAdventureProgressData(_adventureIndex);
        var next = GetAdventureProgressData(GetNextActiveAdventureIndex());
        // Opens the adventure but leaves the selection alone; the caller still has to select what
        // it gets back.
        next?.InitFromSO(eStatus.UNLOCKED);
        return next;
    }

    /// <summary>The node is lost (the war) or abandoned: its fights start over and its stars leave every total.</summary>
    public void ResetMissionProgress(int a, int m)
    {
        var adv = GetAdventureProgressData(a);
        var rec = adv?.GetDifficultyProgressionData((int)eDifficulty.EASY);
        if (rec?.GetMissionProgressionData(m) is not { } mission) return;
        int completed = mission.ResetScenarios();
        // Subtracts the mission's share before that share is cleared: 10 stars in the record with
        // 4 from this mission leave 6. Cleared first, nothing would be taken off.
        rec.Stars -= mission.Stars;
        mission.Stars = 0;
        rec.ScenariosCompleted -= completed;
        // The summary holds its own copies of the totals, so they are written again after each
        // change to the record.
        if (adv!.GetDifficultySummary((int)eDifficulty.EASY) is { } summary)
        {
            summary.Stars = rec.Stars;
            summary.ScenariosCompleted = rec.ScenariosCompleted;
        }
        // OnMissionStatusChanged acts only on ACTIVE and COMPLETED, so this reopens the mission
        // without moving the selection.
        mission.Status = eStatus.UNLOCKED;
    }

    /// <summary>The player abandons the mission in progress.</summary>
    public void QuitMissionProgress()
    {
        // Must come before the Reset below, since the active progress names the mission to clear.
        ResetMissionProgress(_activeStoryProgress.AdventureIndex, _activeStoryProgress.MissionIndex);
        _activeStoryProgress.Reset();
        GameManager.PlayerData?.ResetOwnedCharacters(eGameMode.STORY);
        GameManager.RequestSave(false, false);
    }

    bool IsInProgress(int a, int m) => _activeStoryProgress.InProgress && _activeStoryProgress.AdventureIndex == a && _activeStoryProgress.MissionIndex == m;

    /// <summary>After a load: missions follow the rulers of their nodes.</summary>
    public void CheckForMissionIncompleteProgress()
    {
        var adventures = BalanceData.Adventures;
        // Until this tutorial is complete, only nodes ruled by the player are brought into line;
        // missing progression data counts as not complete.
        bool aiTerritories = GameManager.ProgressionData?.TutorialData.GetTutorialComplete(eTutorial.TERRITORY_CONTROLED) ?? false;
        for (int i = 0; i < AdventureCount; i++)
        {
            if (GetAdventureProgressData(i)?.GetDifficultyProgressionData((int)eDifficulty.EASY) is not { Status: > eStatus.LOCKED } rec) continue;
            if (adventures!.GetAdventure(i)?.Territory is not { } territory) continue;
            for (int k = 0; k < rec.MissionList.Count; k++)
            {
                var node = (eNodes)k;
                var ruler = territory.GetDefaultRuler(node);
                if (ruler == eFactionNames.None) continue;
                var mission = rec.MissionList[k];
                if (ruler == eFactionNames.Player)
                {
                    mission.SetStatus(eStatus.COMPLETED);
                    continue;
                }
                // The mission being played is left out, or the fights already won in it would be
                // open again after a load.
                if (!aiTerritories || IsInProgress(i, k)) continue;
                // The reset is silent, so no handler runs, and the fights keep their stars.
                foreach (var s in mission.ScenarioLst) s.ResetStatusLockUnLock(eStatus.UNLOCKED);
                var key = string.Format(CultureInfo.InvariantCulture, "MMD_{0}_{1}", (int)territory.m_Territory, k);
                // The mission data is changed only for a node the player has once controlled or
                // one with a stored entry; territory 2, node 3 has the key MMD_2_3.
                if (territory.HasPlayerControlledOnce(node) || Prefs.GetString(key, "").Length > 0)
                    GameManager.ModifyMissionData(territory.m_Territory, node, ruler);
            }
        }
    }

    // ---- Fill, text ----

    public void InitFromSO()
    {
        // The number and order of records come from the balance data, and Apply matches saved
        // segments to them by position. On an empty list it would load no adventure at all.
        _lstAdventuresProgressData.Clear();
        for (int i = 0; i < AdventureCount; i++)
        {
            var adv = new AdventureProgressData(i) { DifficultyUnlocked = eDifficulty.EASY };
            _lstAdventuresProgressData.Add(adv);
            adv.InitFromSO(i == 0 ? eStatus.UNLOCKED : eStatus.LOCKED);
            if (GameManager.bStoryUnlockCheat)
            {
                adv.DifficultyUnlocked = eDifficulty.EASY;
                if (GetAdventureStatus(i, eDifficulty.EASY) < eStatus.UNLOCKED) adv.InitFromSO(eStatus.UNLOCKED);
            }
        }
        // Adventure 0 has to end up open: the run in GetFarthestAdventureIndex starts there, and
        // the other adventures are filled as locked.
        if (_lstAdventuresProgressData.Count > 0 && GetAdventureStatus(0, eDifficulty.EASY) < eStatus.UNLOCKED)
        {
            _lstAdventuresProgressData[0].DifficultyUnlocked = eDifficulty.EASY;
            _lstAdventuresProgressData[0].InitFromSO(eStatus.UNLOCKED);
        }
    }

    /// <summary>Selection, adventures, an empty part (the key chest keeps its state elsewhere), active progress, attacks.</summary>
    public string Pack()
    {
        var parts = new string[StoryParts];
        parts[0] = PackedText.Int(_adventureIndex);
        parts[1] = PackedText.Int((int)_difficulty);
        parts[2] = PackedText.Int(_missionIndex);
        parts[3] = PackedText.Int(_scenarioIndex);
        parts[4] = string.Join(_adventurelstSeperator, _lstAdventuresProgressData.Select(a => a.Pack()));
        // Holds the place, so that the active progress and the attacks stay at positions 6 and 7,
        // where Apply reads them.
        parts[5] = "";
        parts[6] = _activeStoryProgress.Pack();
        parts[7] = _attackOnPlayer.Pack();
        return string.Join(_storyAdventureSeperator, parts);
    }

    /// <summary>
    /// Applies the text over the fresh fill, then repairs the unlocks from the completions. An empty or malformed
    /// text keeps the fill; the repair runs in every case.
    /// </summary>
    public void Load(string? text)
    {
        if (!string.IsNullOrEmpty(text)) Apply(text);
        int lastOpen = 0;
        for (int i = 0; i < _lstAdventuresProgressData.Count; i++)
        {
            var adv = _lstAdventuresProgressData[i];
            // Runs before the status is read, so lastOpen takes its result into account.
            adv.CrossCheckUnLocking();
            if (adv.GetDifficultyProgressionData((int)eDifficulty.EASY)?.Status >= eStatus.UNLOCKED) lastOpen = i;
        }
        // If adventures 0 to 2 are open and 2 has a completed difficulty, 3 is opened. The first
        // test also guards the indexing: with no records it reads 0 < -1 and fails.
        if (lastOpen < _lstAdventuresProgressData.Count - 1 && _lstAdventuresProgressData[lastOpen].IsAnyDifficultyCompleted)
        {
            var next = _lstAdventuresProgressData[lastOpen + 1];
            if ((next.GetDifficultyProgressionData((int)eDifficulty.EASY)?.Status ?? eStatus.NONE) < eStatus.UNLOCKED) next.InitFromSO(eStatus.UNLOCKED);
        }
    }

    void Apply(string text)
    {
        var p = PackedText.Split(text, _storyAdventureSeperator);
        // The four selection numbers are parsed before anything is stored, so a text rejected here
        // leaves the whole state as it was.
        if (p.Length < MinStoryParts || !PackedText.TryInt(p[0], out int a) || !PackedText.TryInt(p[1], out int d)
            || !PackedText.TryInt(p[2], out int m) || !PackedText.TryInt(p[3], out int s))
        {
            PackedText.Malformed(nameof(StoryModeProgressionData), text);
            return;
        }
        var segments = PackedText.Split(p[4], _adventurelstSeperator);
        // Adventures beyond the saved segments, or with an empty one, keep their fill; segments
        // beyond the last record are ignored.
        for (int i = 0; i < _lstAdventuresProgressData.Count && i < segments.Length; i++)
            if (segments[i].Length > 0) _lstAdventuresProgressData[i].Load(segments[i]);
        _adventureIndex = ClampAdventure(a);
        _difficulty = ClampDifficulty((eDifficulty)d);
        // Read only after the adventure and difficulty are set, since the lookup uses both; the
        // mission and fight are then clamped to the loaded lists.
        var rec = CurrentAdventureProgression;
        _missionIndex = ClampIndex(m, rec?.MissionList.Count ?? 0);
        _scenarioIndex = ClampIndex(s, rec?.GetMissionProgressionData(_missionIndex)?.ScenarioLst.Count ?? 0);
        if (p.Length > 6) _activeStoryProgress.Load(p[6]);
        if (p.Length > 7) _attackOnPlayer.Load(p[7]);
    }

    // ---- Handlers ----

    void OnScenarioStatusChanged(ScenarioProgressionData scenario, eStatus prevStatus, eStatus currStatus)
    {
        if (!InStory) return;
        // Also reached from within this handler: when SetNextActiveScenario activates the next
        // fight, the nested event moves the selection to it.
        if (currStatus == eStatus.ACTIVE) _scenarioIndex = scenario.Index;
        // Counts a completion only when it comes from an open status, so a fight already completed
        // cannot raise the counter again.
        if (currStatus != eStatus.COMPLETED || prevStatus is not (eStatus.UNLOCKED or eStatus.ACTIVE)) return;
        var rec = CurrentAdventureProgression;
        var mission = CurrentMissionProgression;
        if (rec is null || mission is null) return;
        rec.ScenariosCompleted++;
        if (GetAdventureProgressData(_adventureIndex)?.GetDifficultySummary((int)_difficulty) is { } summary) summary.ScenariosCompleted = rec.ScenariosCompleted;
        scenario.ChangedStatus = true;
        StoryStateAfterCompletion = eStoryState.SCENARIO;
        // This call both opens the next fight and tells whether there was one; null means that the
        // mission's last fight has been won.
        if (mission.SetNextActiveScenario() != null)
        {
            _activeStoryProgress.ScenarioIndex++;
            return;
        }
        // The node is the player's before the mission completes, so the unlock check that follows counts it.
        WarAI.Instance.PlayerAttack((eTerritories)_adventureIndex, (eNodes)_missionIndex);
        StoryStateAfterCompletion = eStoryState.ADVENTURE;
        // Comes after the last use of _missionIndex here, because the nested mission handler may
        // select the next mission.
        mission.Status = eStatus.COMPLETED;
        GameManager.RequestSave(true, false);
    }

    void OnMissionStatusChanged(MissionProgressionData mission, eStatus prevStatus, eStatus newStatus)
    {
        if (!InStory) return;
        if (newStatus == eStatus.ACTIVE)
        {
            var scenario = mission.SetNextActiveScenario();
            // Without a fight to play, the selection stays where it was instead of pointing into
            // an empty mission.
            if (scenario is null)
            {
                EngineLog.Error(NoScenarioError);
                return;
            }
            _missionIndex = mission.Index;
            _scenarioIndex = scenario.Index;
            return;
        }
        if (newStatus != eStatus.COMPLETED || prevStatus is not (eStatus.UNLOCKED or eStatus.ACTIVE)) return;
        var rec = CurrentAdventureProgression;
        mission.ChangedStatus = true;
        if (IsInProgress(_adventureIndex, mission.Index))
        {
            _activeStoryProgress.Reset();
            GameManager.PlayerData?.ResetOwnedCharacters(eGameMode.STORY);
        }
        // Opening the next mission re-enters this handler with ACTIVE, which moves both indices;
        // null means none is left, and the adventure completes.
        if (rec != null && rec.SetNextActiveMission() is null)
        {
            StoryStateAfterCompletion = eStoryState.ADVENTURE;
            rec.Status = eStatus.COMPLETED;
            GameManager.RequestSave(true, false);
        }
        // Runs after every mission completed, not just the last, because neighbours open by the
        // number of nodes held.
        CheckForUnlockAdjacentAdventures(_adventureIndex);
    }

    void OnAdventureStatusChanged(AdventureDifficultyProgressionData rec, eStatus prevStatus, eStatus newStatus)
    {
        if (!InStory) return;
        // Found through the record's own index and difficulty, so it is the right summary even
        // when another adventure is selected.
        var summary = GetAdventureProgressData(rec.AdventureIndex)?.GetDifficultySummary((int)rec.Difficulty);
        if (newStatus == eStatus.ACTIVE) rec.SetNextActiveMission();
        else if (newStatus == eStatus.COMPLETED && prevStatus is (eStatus.UNLOCKED or eStatus.ACTIVE))
        {
            if (summary != null) summary.Status = eStatus.COMPLETED;
            GameManager.RequestSave(true, false);
            StoryStateAfterCompletion = eStoryState.ADVENTURE;
        }
        if (summary != null) summary.Status = newStatus;
    }

    void OnScenarioStarsChanged(ScenarioProgressionData scenario, int prevStars, int currentStars)
    {
        if (prevStars >= currentStars) return;
        var rec = CurrentAdventureProgression;
        var mission = CurrentMissionProgression;
        if (rec is null || mission is null) return;
        // Only the rise is added: going from 1 star to 3 adds 2 to both totals, so a replay does
        // not count the first star twice.
        int delta = currentStars - prevStars;
        mission.Stars += delta;
        rec.Stars += delta;
        if (GetAdventureProgressData(_adventureIndex)?.GetDifficultySummary((int)_difficulty) is { } summary) summary.Stars = rec.Stars;
        SetNextDifficulty(rec);
    }

    void SetNextDifficulty(AdventureDifficultyProgressionData rec)
    {
        var adv = GetAdventureProgressData(_adventureIndex);
        // Needs every star of the selected difficulty, and EASY opens nothing by this route.
        if (adv is null || rec.Stars < rec.StarMax || _difficulty == eDifficulty.EASY) return;
        int next = (int)_difficulty + 1;
        // A difficulty already open is left alone, since filling it again would start its record
        // over.
        if ((int)adv.DifficultyUnlocked >= next) return;
        adv.DifficultyUnlocked = (eDifficulty)next;
        adv.InitFromSO_Difficulty(next);
    }

    /// <summary>Enough nodes of the territory held opens the adjacent adventures still LOCKED.</summary>
    public void CheckForUnlockAdjacentAdventures(int a)
    {
        if (BalanceData.Adventures?.GetAdventure(a)?.Territory is not { } territory) return;
        var held = PlayerFaction()?.territoriesCaptured?.Find(t => t != null && (int)t.ID == a);
        // With an unlock count of 3, holding 2 nodes opens nothing and holding 3 opens the
        // neighbours.
        if (held is null || held.Nodes < territory.m_UnlockNodeCount) return;
        foreach (var t in territory.m_AdjacentTerritoriesToUnlock ?? [])
        {
            var adv = GetAdventureProgressData((int)t);
            // Filling replaces a record's contents, so only LOCKED neighbours qualify; one already
            // begun keeps its progress.
            if (adv?.GetDifficultyProgressionData((int)eDifficulty.EASY) is not { Status: eStatus.LOCKED }) continue;
            adv.DifficultyUnlocked = eDifficulty.EASY;
            adv.InitFromSO(eStatus.UNLOCKED);
            GameManager.RequestSave(true, false);
        }
    }

    void AttackSuccessful(AttackData attack, TerritoryData? before)
    {
        // The player's own captures are followed up in OnScenarioStatusChanged, so for them this
        // handler only requests the save.
        if (attack.Attacker != eFactionNames.Player)
        {
            // The static event reaches every listening instance, so the change goes to the
            // progression in use, and to this one only when there is none.
            var story = GameManager.ProgressionData?.StoryModeData ?? this;
            story.GetAdventureProgressData((int)attack.Territory)?.GetDifficultyProgressionData((int)eDifficulty.EASY)
                ?.GetMissionProgressionData((int)attack.NodeCaptured)?.SetStatus(eStatus.UNLOCKED);
            // The node's mission reopens whoever lost it, but an attack is recorded only when the
            // player was the one hit.
            if (attack.AttackedOn == eFactionNames.Player)
                story._attackOnPlayer.SetAttackOnPlayer(attack.Territory, attack.Attacker, attack.NodeCaptured);
        }
        GameManager.RequestSave(false, false);
    }

    /// <summary>
    /// Mirrors the constructor: a subscription added there needs its removal here, or the event
    /// keeps calling a disposed object.
    /// </summary>
    public void ClearListeners()
    {
        if (!listening) return;
        listening = false;
        ScenarioProgressionData.OnScenarioStarsChangedEvent -= OnScenarioStarsChanged;
        ScenarioProgressionData.OnScenarioStatusChangedEvent -= OnScenarioStatusChanged;
        MissionProgressionData.OnMissionStatusChangedEvent -= OnMissionStatusChanged;
        AdventureDifficultyProgressionData.OnAdventureStatusChangedEvent -= OnAdventureStatusChanged;
        WarAI.AttackSuccessfulEvent -= AttackSuccessful;
        WarAI.AttackInProgressEvent -= AttackSuccessful;
    }

    public void Dispose()
    {
        ClearListeners();
        GC.SuppressFinalize(this);
    }
}
