/*
 * Tracks how far the player has come in one adventure at one difficulty. InitFromSO builds the
 * mission records and the star and fight maxima from the balance data; Load then lays saved values
 * over them by position, so the missions must exist before their saved text can be applied. Status
 * changes made through the property can raise a static event, while Load writes the field
 * directly. SetNextActiveMission moves play forward, and OpenFirstScenario is shared with the
 * repair passes of AdventureProgressData.
 */
using System.Text;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>One adventure's progress at one difficulty: its mission records with the star and fight totals.</summary>
public class AdventureDifficultyProgressionData
{
    public const string _sep = "^44;";
    public const string _misSep = "^4;";

    /// <summary>(record, previous status, new status); never raised for LOCKED.</summary>
    public static event Action<AdventureDifficultyProgressionData, eStatus, eStatus>? OnAdventureStatusChangedEvent;

    int _id;
    eDifficulty _difficulty;
    int _missionIndex;
    int _scenarioIndex;
    /// <summary>
    /// Not part of the packed text, so Load leaves it as it was.
    /// </summary>
    eStatus _prevStatus = eStatus.LOCKED;
    eStatus _status = eStatus.NONE;
    ePlayerCharacter _character = ePlayerCharacter.None;
    int _stars;
    int _starsMax;
    int _scenariosCompleted;
    int _scenariosMax;
    readonly List<MissionProgressionData> _missionList = [];
    /// <summary>
    /// Set when the balance data has no missions for the adventure or when one of the mission
    /// records reports itself invalid.
    /// </summary>
    bool bInvalidData;

    public AdventureDifficultyProgressionData(eDifficulty difficulty, int aIndex)
    {
        _difficulty = difficulty;
        _id = aIndex;
    }

    public int AdventureIndex => _id;
    public eDifficulty Difficulty => _difficulty;

    /// <summary>The remembered mission, from which <see cref="SetNextActiveMission"/> starts.</summary>
    public int MissionIndex => _missionIndex;

    public int ScenerioIndex => _scenarioIndex;
    public eStatus PrevStatus => _prevStatus;
    public ePlayerCharacter Character => _character;

    /// <summary>Stars over the missions, never above <see cref="StarMax"/>.</summary>
    public int Stars { get => _stars; set => _stars = Math.Clamp(value, 0, Math.Max(_starsMax, 0)); }

    public int StarMax => _starsMax;
    public int ScenariosCompleted { get => _scenariosCompleted; set => _scenariosCompleted = Math.Max(value, 0); }
    public int ScenarioMax => _scenariosMax;
    public List<MissionProgressionData> MissionList => _missionList;
    public bool IsInValid => bInvalidData;

    public eStatus Status
    {
        get => _status;
        set
        {
            // Change updates both status fields and decides whether listeners are told; the event
            // carries the old value it hands back.
            if (ProgressStatus.Change(ref _status, ref _prevStatus, value, out var old)) OnAdventureStatusChangedEvent?.Invoke(this, old, value);
        }
    }

    public MissionProgressionData? GetMissionProgressionData(int m) => m >= 0 && m < _missionList.Count ? _missionList[m] : null;

    /// <summary>
    /// Gives -1 when no mission is LOCKED or UNLOCKED; an ACTIVE or COMPLETED mission is passed
    /// over.
    /// </summary>
    public int GetNextActiveMissionIndex() => _missionList.FindIndex(m => m.Status is eStatus.LOCKED or eStatus.UNLOCKED);

    public void SetActiveMission(int m)
    {
        // The index is remembered even when no mission exists at it; in that case no status
        // changes.
        _missionIndex = m;
        if (GetMissionProgressionData(m) is { } mission) mission.Status = eStatus.ACTIVE;
    }

    /// <summary>Rebuilds the mission records from the adventure's balance data, each taking the status.</summary>
    public void InitFromSO(eStatus status)
    {
        bInvalidData = false;
        _missionList.Clear();
        _starsMax = 0;
        _scenariosMax = 0;
        var missions = BalanceData.Adventures?.GetAllMissionData(_id);
        if (missions is not { Count: > 0 })
        {
            // Without missions the record stays empty with both maxima at 0, and the flag tells
            // callers why.
            bInvalidData = true;
            return;
        }
        for (int i = 0; i < missions.Count; i++)
        {
            var data = missions[i];
            var mission = new MissionProgressionData(i);
            mission.Status = status;
            // The cheat overrides the requested status, so the check for UNLOCKED below also opens
            // the first fight of these missions.
            if (GameManager.bStoryUnlockCheat) mission.Status = eStatus.UNLOCKED;
            // A mission's maximum is its fight count times the maximum per fight: 4 fights at 3
            // stars each would give 12.
            mission.StarMax = data.GetScenarioCount() * ScenarioProgressionData.StarMax;
            mission.InitScenariosFromSO(data);
            // Has to follow InitScenariosFromSO, since OpenFirstScenario does nothing while the
            // fight list is empty.
            if (mission.Status == eStatus.UNLOCKED) OpenFirstScenario(mission);
            _missionList.Add(mission);
            _starsMax += mission.StarMax;
            _scenariosMax += data.GetScenarioCount();
            if (mission.IsInValid) bInvalidData = true;
        }
    }

    /// <summary>The mission to go on with, opening it; null when none is left to open.</summary>
    public MissionProgressionData? SetNextActiveMission()
    {
        // The remembered index is passed by reference, so this call may move it. When no current
        // mission comes back, k is the position to open, or negative when there is none.
        if (ProgressStatus.Current(_missionList, ref _missionIndex, out int k) is { } current) return current;
        if (k < 0) return null;
        var next = _missionList[k];
        next.Status = eStatus.UNLOCKED;
        // PrevStatus is read after the assignment above, so the order matters; the mission is
        // flagged as changed only when it came from LOCKED.
        if (next.PrevStatus == eStatus.LOCKED) next.ChangedStatus = true;
        OpenFirstScenario(next);
        return next;
    }

    /// <summary>The first fight of a mission becomes playable; true when that changed it.</summary>
    internal static bool OpenFirstScenario(MissionProgressionData mission)
    {
        // A first fight already at UNLOCKED or beyond is left alone, so repeated calls never take
        // back a completion.
        if (mission.ScenarioLst.Count == 0 || mission.ScenarioLst[0].Status >= eStatus.UNLOCKED) return false;
        mission.ScenarioLst[0].Status = eStatus.UNLOCKED;
        return true;
    }

    /// <summary>The maxima are not stored: they come from the balance data.</summary>
    public string Pack()
    {
        // Eight plain parts come first and the missions form the ninth, each closed by the inner
        // separator; Load reads the same positions.
        var sb = new StringBuilder().Part(_id, _sep).Part(_missionIndex, _sep).Part(_scenarioIndex, _sep).Part((int)_difficulty, _sep)
            .Part((int)_status, _sep).Part(_stars, _sep).Part((int)_character, _sep).Part(_scenariosCompleted, _sep);
        foreach (var m in _missionList) sb.Append(m.Pack()).Append(_misSep);
        return sb.Append(_sep).ToString();
    }

    /// <summary>Stores the fields straight (no event); a text of another adventure or difficulty rebuilds the missions LOCKED first.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var p = PackedText.Split(text, _sep);
        if (p.Length < 8 || !PackedText.TryInt(p[0], out int id) || !PackedText.TryInt(p[1], out int mission) || !PackedText.TryInt(p[2], out int scenario)
            || !PackedText.TryInt(p[3], out int difficulty) || !PackedText.TryStatus(p[4], out var status) || !PackedText.TryInt(p[5], out int stars)
            || !PackedText.TryInt(p[6], out int character) || !PackedText.TryInt(p[7], out int completed))
        {
            PackedText.Malformed(nameof(AdventureDifficultyProgressionData), text);
            return;
        }
        // Compared before the fields are overwritten, because afterwards the difference could no
        // longer be seen.
        bool other = id != _id || difficulty != (int)_difficulty;
        _id = id;
        _missionIndex = mission;
        _scenarioIndex = scenario;
        _difficulty = (eDifficulty)difficulty;
        _status = status;
        _character = (ePlayerCharacter)character;
        _scenariosCompleted = Math.Max(completed, 0);
        // Runs after the new id is stored, since InitFromSO looks the missions up by it. When id
        // and difficulty match, the existing mission records are kept and only overlaid.
        if (other) InitFromSO(eStatus.LOCKED);
        // Goes through the clamping property, so it must come after a rebuild has set the maximum
        // for the loaded adventure.
        Stars = stars;
        // Only eight parts are required above, so the mission part may be absent and is fetched
        // through At instead of by index.
        var segments = PackedText.Split(PackedText.At(p, 8), _misSep);
        // Segments beyond the known missions are ignored, and missions without a segment keep
        // their present state.
        for (int i = 0; i < segments.Length && i < _missionList.Count; i++)
            if (segments[i].Length > 0) _missionList[i].Load(segments[i]);
    }

    /// <summary>
    /// The event is static, so its handlers would otherwise carry over from one test to the next.
    /// </summary>
    internal static void ResetEventsForTests() => OnAdventureStatusChangedEvent = null;
}
