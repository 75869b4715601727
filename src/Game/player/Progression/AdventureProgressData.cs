/*
 * Holds one adventure's difficulty records and their summaries in two lists where the position is
 * the difficulty number. InitFromSO builds both lists up to the unlocked difficulty, and Load does
 * the same before applying saved text. Two repairs derive unlocks from completions:
 * CrossCheckUnLocking walks every record, while CrossCheckUnlocking looks only around the selected
 * fight and can also open the campaign's next adventure. Both copy record state into the summaries
 * through SyncSummary and request a save only when something changed.
 */
using System.Text;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>
/// One adventure's progress: a record per opened difficulty and a summary per difficulty, with the repair
/// passes that re-derive unlocks from completions.
/// </summary>
public class AdventureProgressData
{
    /// <summary>
    /// The levels use different separators, and the nested difficulty records use their own pair,
    /// so splitting at one level does not cut the text of another.
    /// </summary>
    public const string _sep = "^55;";
    public const string _diffsep = "^5;";
    public const string _diffsummarysep = "x;";

    int _id;
    /// <summary>
    /// The highest opened difficulty, inclusive: a numeric value of 2 makes InitFromSO build
    /// positions 0, 1 and 2. Assigning the property alone creates no records.
    /// </summary>
    eDifficulty _difficultyUnlocked = eDifficulty.EASY;
    readonly List<DifficultySummary> _difficultySummary = [];
    readonly List<AdventureDifficultyProgressionData> _difficultyProgressData = [];

    /// <summary>Set by the repairs when a difficulty record is COMPLETED; not saved.</summary>
    public bool IsAnyDifficultyCompleted;

    public AdventureProgressData(int aIndex) => _id = aIndex;

    public int Index => _id;
    public eDifficulty DifficultyUnlocked { get => _difficultyUnlocked; set => _difficultyUnlocked = value; }
    public List<DifficultySummary> DifficultySummaryList => _difficultySummary;
    public List<AdventureDifficultyProgressionData> DifficultyProgressList => _difficultyProgressData;

    /// <summary>
    /// An index outside the list gives null, which callers treat as a difficulty that has not been
    /// opened.
    /// </summary>
    public AdventureDifficultyProgressionData? GetDifficultyProgressionData(int d) => d >= 0 && d < _difficultyProgressData.Count ? _difficultyProgressData[d] : null;

    public DifficultySummary? GetDifficultySummary(int d) => d >= 0 && d < _difficultySummary.Count ? _difficultySummary[d] : null;

    /// <summary>Rebuilds every opened difficulty from the balance data, each taking the status.</summary>
    public void InitFromSO(eStatus status)
    {
        // Both lists are emptied together, so progress held in them is lost; callers apply saved
        // data afterwards or first check that there is nothing to keep.
        _difficultySummary.Clear();
        _difficultyProgressData.Clear();
        for (int d = 0; d <= (int)_difficultyUnlocked; d++)
        {
            var rec = new AdventureDifficultyProgressionData((eDifficulty)d, _id);
            rec.InitFromSO(status);
            _difficultyProgressData.Add(rec);
            _difficultySummary.Add(new DifficultySummary { StarMax = rec.StarMax, ScenarioMax = rec.ScenarioMax, ScenariosCompleted = rec.ScenariosCompleted, Status = status });
            // The record's own status is set last because the setter can raise the status event,
            // and by then the record and its summary are both in the lists.
            rec.Status = status;
        }
    }

    /// <summary>
    /// Appends one difficulty, so d has to equal the current record count for lookups by position
    /// to find it: with one record present, d must be 1. The record opens UNLOCKED over missions
    /// built as LOCKED; the repairs then open its first mission and fight.
    /// </summary>
    public void InitFromSO_Difficulty(int d)
    {
        var rec = new AdventureDifficultyProgressionData((eDifficulty)d, _id);
        rec.InitFromSO(eStatus.LOCKED);
        _difficultyProgressData.Add(rec);
        _difficultySummary.Add(new DifficultySummary { StarMax = rec.StarMax, ScenarioMax = rec.ScenarioMax, Status = eStatus.UNLOCKED });
        rec.Status = eStatus.UNLOCKED;
    }

    /// <summary>The summary at the position takes the record's state; a missing summary is appended.</summary>
    DifficultySummary SyncSummary(int j, AdventureDifficultyProgressionData rec)
    {
        while (_difficultySummary.Count <= j) _difficultySummary.Add(new DifficultySummary());
        // Fills a null entry as well as a missing one. The loop above pads with blank summaries,
        // so position 2 in a list of one adds two.
        var summary = _difficultySummary[j] ??= new DifficultySummary();
        summary.Status = rec.Status;
        summary.StarMax = rec.StarMax;
        summary.ScenarioMax = rec.ScenarioMax;
        summary.ScenariosCompleted = rec.ScenariosCompleted;
        return summary;
    }

    /// <summary>
    /// The three Set overloads assign only a different status and report whether they did, which
    /// lets the repairs decide if a save is needed.
    /// </summary>
    static bool Set(MissionProgressionData m, eStatus status)
    {
        if (m.Status == status) return false;
        m.Status = status;
        return true;
    }

    static bool Set(ScenarioProgressionData s, eStatus status)
    {
        if (s.Status == status) return false;
        s.Status = status;
        return true;
    }

    static bool Set(AdventureDifficultyProgressionData r, eStatus status)
    {
        if (r.Status == status) return false;
        r.Status = status;
        return true;
    }

    /// <summary>The first mission and its first fight become playable.</summary>
    static bool OpenFirstMission(List<MissionProgressionData> missions)
    {
        // Reads the first entry directly, so callers check for an empty list beforehand. A first
        // mission already at UNLOCKED or beyond keeps its status.
        bool changed = missions[0].Status < eStatus.UNLOCKED && Set(missions[0], eStatus.UNLOCKED);
        return AdventureDifficultyProgressionData.OpenFirstScenario(missions[0]) | changed;
    }

    /// <summary>
    /// The repair after loading: re-derives every record's unlocks from its completions. True, with one forced
    /// local save, when it changed anything.
    /// </summary>
    public bool CrossCheckUnLocking()
    {
        if (_difficultySummary.Count == 0 || _difficultyProgressData.Count == 0 || _difficultyUnlocked < 0) return false;
        bool changed = false;
        // Runs once per opened difficulty, so an unlocked value of 2 gives three passes over all
        // the records. A later pass also copies statuses changed by an earlier one into the
        // summaries.
        for (int pass = 0; pass <= (int)_difficultyUnlocked; pass++)
        {
            for (int j = 0; j < _difficultyProgressData.Count; j++)
            {
                var rec = _difficultyProgressData[j];
                SyncSummary(j, rec);
                var missions = rec.MissionList;
                // A record that is not open gets its summary refreshed but no unlocks, and one
                // without missions has nothing to derive from.
                if (rec.Status is eStatus.LOCKED or eStatus.NONE || missions.Count == 0) continue;
                // The compound assignment always evaluates its right side, so later repairs still
                // run after an earlier one has reported a change.
                changed |= OpenFirstMission(missions);
                // Going upward matters: a mission completed here opens the next one, which is then
                // examined in the same pass.
                for (int k = 0; k < missions.Count; k++)
                {
                    var mission = missions[k];
                    var scenarios = mission.ScenarioLst;
                    // The count check applies to both statuses, as the "or" belongs to the
                    // pattern. It is needed because TrueForAll is true for an empty list and would
                    // complete a mission without fights.
                    if (scenarios.Count > 0 && mission.Status is eStatus.UNLOCKED or eStatus.ACTIVE)
                    {
                        changed |= AdventureDifficultyProgressionData.OpenFirstScenario(mission);
                        if (scenarios.TrueForAll(s => s.Status == eStatus.COMPLETED)) changed |= Set(mission, eStatus.COMPLETED);
                        else
                        {
                            // Finds the furthest opened fight. For COMPLETED, COMPLETED, LOCKED,
                            // LOCKED it is 1, so fight 2 opens; for COMPLETED, UNLOCKED, LOCKED it
                            // is also 1, but that fight is not finished and nothing opens. Max
                            // turns a not-found -1 into 0.
                            int l = Math.Max(scenarios.FindLastIndex(s => s.Status >= eStatus.UNLOCKED), 0);
                            if (scenarios[l].Status == eStatus.COMPLETED && l < scenarios.Count - 1) changed |= Set(scenarios[l + 1], eStatus.UNLOCKED);
                        }
                    }
                    // Also covers a mission that the block above has just completed. The last
                    // mission has no successor, and one already open is not reset.
                    if (mission.Status == eStatus.COMPLETED && k < missions.Count - 1 && missions[k + 1].Status < eStatus.UNLOCKED)
                    {
                        changed |= Set(missions[k + 1], eStatus.UNLOCKED);
                        changed |= AdventureDifficultyProgressionData.OpenFirstScenario(missions[k + 1]);
                    }
                    // Judged only at the last mission, when the statuses of all the missions
                    // before it have been brought up to date.
                    if (k == missions.Count - 1 && missions.TrueForAll(m => m.Status == eStatus.COMPLETED)) changed |= Set(rec, eStatus.COMPLETED);
                    if (rec.Status == eStatus.COMPLETED) IsAnyDifficultyCompleted = true;
                }
            }
        }
        // Saving waits until all passes are done, so many changes cost one request.
        if (changed) GameManager.RequestSave(true, false);
        return changed;
    }

    /// <summary>
    /// The repair around the selection, when the menu returns from a story fight. True, with a forced local save,
    /// when it changed anything.
    /// </summary>
    public bool CrossCheckUnlocking(eDifficulty d, int missionIndex, int scenarioIndex)
    {
        if (_difficultySummary.Count == 0 || _difficultyProgressData.Count == 0) return false;
        if (GetDifficultyProgressionData((int)d) is not { } rec) return false;
        SyncSummary((int)d, rec);
        var missions = rec.MissionList;
        if (rec.Status is eStatus.LOCKED or eStatus.NONE || missions.Count == 0) return false;
        bool changed = OpenFirstMission(missions);
        if (rec.GetMissionProgressionData(missionIndex) is { } mission && mission.ScenarioLst.Count > 0 && mission.Status > eStatus.LOCKED)
        {
            changed |= AdventureDifficultyProgressionData.OpenFirstScenario(mission);
            var scenarios = mission.ScenarioLst;
            if (scenarioIndex >= 0 && scenarioIndex < scenarios.Count)
            {
                // Looks at the selected fight alone. In a mission of 5 fights, completing index 2
                // opens index 3, while completing index 4 completes the mission.
                if (mission.Status != eStatus.COMPLETED && scenarios[scenarioIndex].Status == eStatus.COMPLETED)
                {
                    if (scenarioIndex < scenarios.Count - 1)
                    {
                        if (scenarios[scenarioIndex + 1].Status < eStatus.UNLOCKED) changed |= Set(scenarios[scenarioIndex + 1], eStatus.UNLOCKED);
                    }
                    else changed |= Set(mission, eStatus.COMPLETED);
                }
                // Tested after the fight step so that a mission completed just above carries on to
                // the next mission in the same call.
                if (mission.Status == eStatus.COMPLETED)
                {
                    // A following mission is opened with its first fight; when this is the last
                    // mission, the difficulty record itself becomes COMPLETED.
                    if (missionIndex < missions.Count - 1)
                    {
                        var next = missions[missionIndex + 1];
                        if (next.Status < eStatus.UNLOCKED)
                        {
                            changed |= Set(next, eStatus.UNLOCKED);
                            if (next.ScenarioLst.Count > 0 && next.ScenarioLst[0].Status is eStatus.LOCKED or eStatus.NONE)
                                changed |= Set(next.ScenarioLst[0], eStatus.UNLOCKED);
                        }
                    }
                    else changed |= Set(rec, eStatus.COMPLETED);
                }
                // The flag limits this to the first completion seen since the adventure was
                // created, as it is not saved. A repeat after loading is stopped by the check
                // inside OpenNextAdventure.
                if (!IsAnyDifficultyCompleted && rec.Status == eStatus.COMPLETED)
                {
                    IsAnyDifficultyCompleted = true;
                    if (OpenNextAdventure())
                    {
                        // The next adventure changed, which the local flag does not record, so the
                        // save is requested here; returning at once avoids a second request below.
                        GameManager.RequestSave(true, false);
                        return true;
                    }
                }
            }
        }
        if (changed) GameManager.RequestSave(true, false);
        return changed;
    }

    /// <summary>Fills the campaign's next adventure UNLOCKED when its EASY record is still below that.</summary>
    bool OpenNextAdventure()
    {
        var list = GameManager.ProgressionData?.StoryModeData.LstAdventureProgressData;
        if (list is null) return false;
        // The class defines no equality of its own, so this finds the very same instance; an
        // adventure outside the list, or the last one, has no successor.
        int at = list.IndexOf(this);
        if (at < 0 || at >= list.Count - 1) return false;
        var next = list[at + 1];
        // A missing EASY record counts as NONE. The check protects existing progress, because
        // InitFromSO discards the records it replaces.
        if ((next.GetDifficultyProgressionData((int)eDifficulty.EASY)?.Status ?? eStatus.NONE) >= eStatus.UNLOCKED) return false;
        next.InitFromSO(eStatus.UNLOCKED);
        return true;
    }

    /// <summary>Summaries of LOCKED difficulties are left out, so later segments move forward on load.</summary>
    public string Pack()
    {
        // The parts are id, unlocked difficulty, records and summaries, in the order Load expects.
        // Each record and summary is closed by its own separator, which leaves an empty last
        // segment that Load skips.
        var sb = new StringBuilder().Part(_id, _sep).Part((int)_difficultyUnlocked, _sep);
        foreach (var rec in _difficultyProgressData) sb.Append(rec.Pack()).Append(_diffsep);
        sb.Append(_sep);
        foreach (var summary in _difficultySummary)
            if (summary.Status > eStatus.LOCKED) sb.Append(summary.Pack()).Append(_diffsummarysep);
        return sb.Append(_sep).ToString();
    }

    /// <summary>Rebuilds from the balance data, then applies the stored records and summaries by position.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var p = PackedText.Split(text, _sep);
        // The unlocked value sets how many records the rebuild creates, so one outside the enum's
        // range is rejected before any field changes.
        if (p.Length < 2 || !PackedText.TryInt(p[0], out int id) || !PackedText.TryInt(p[1], out int unlocked) || unlocked < 0 || unlocked >= (int)eDifficulty.MAX)
        {
            PackedText.Malformed(nameof(AdventureProgressData), text);
            return;
        }
        _id = id;
        _difficultyUnlocked = (eDifficulty)unlocked;
        // Needs the id and unlocked difficulty assigned above. Positions without a saved record
        // keep the UNLOCKED state given here.
        InitFromSO(eStatus.UNLOCKED);
        var records = PackedText.Split(PackedText.At(p, 2), _diffsep);
        // Extra segments are ignored: with an unlocked value of 1 there are two records, and a
        // third segment has nowhere to go.
        for (int i = 0; i < records.Length && i < _difficultyProgressData.Count; i++)
            if (records[i].Length > 0) _difficultyProgressData[i].Load(records[i]);
        var summaries = PackedText.Split(PackedText.At(p, 3), _diffsummarysep);
        for (int i = 0; i < summaries.Length && i < _difficultySummary.Count; i++)
            if (summaries[i].Length > 0) _difficultySummary[i].Load(summaries[i]);
    }
}
