using System.Text;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>The progress of one mission (one node of a territory) with one record per fight.</summary>
public class MissionProgressionData : IProgressRecord
{
    /// <summary>(mission, previous status, new status); never raised for LOCKED.</summary>
    public static event Action<MissionProgressionData, eStatus, eStatus>? OnMissionStatusChangedEvent;

    public readonly string _misSep = "^11;";
    public readonly string _sceSep = "^1;";

    int _id;
    eStatus _prevStatus = eStatus.LOCKED;
    eStatus _status = eStatus.NONE;
    int _stars;
    int _starsMax;
    bool _changedStatus;
    int _scenario = -1;
    readonly List<ScenarioProgressionData> _scenariolst = [];
    bool _bIsRewarded;
    bool bInvalidData;

    public MissionProgressionData() { }

    public MissionProgressionData(int index) => _id = index;

    public int Index => _id;
    public eStatus PrevStatus => _prevStatus;

    /// <summary>The sum of the fights' best results, never above <see cref="StarMax"/>.</summary>
    public int Stars { get => _stars; set => _stars = Math.Clamp(value, 0, Math.Max(_starsMax, 0)); }

    public int StarMax { get => _starsMax; set => _starsMax = value; }
    public bool ChangedStatus { get => _changedStatus; set => _changedStatus = value; }

    /// <summary>The mission's current fight index; -1 before its first fight opened.</summary>
    public int CurrentScenarioIndex => _scenario;

    public List<ScenarioProgressionData> ScenarioLst => _scenariolst;
    public bool IsRewarded => _bIsRewarded;
    public bool IsInValid => bInvalidData;

    public ScenarioProgressionData? CurrentScenerio => _status == eStatus.ACTIVE ? GetScenarioProgressionData(_scenario) : null;

    public eStatus Status
    {
        get => _status;
        set
        {
            if (ProgressStatus.Change(ref _status, ref _prevStatus, value, out var old)) OnMissionStatusChangedEvent?.Invoke(this, old, value);
        }
    }

    /// <summary>Silent: an ACTIVE mission keeps its state; otherwise the mission and every fight take the status.</summary>
    public void SetStatus(eStatus newStatus)
    {
        if (_status == eStatus.ACTIVE) return;
        _status = newStatus;
        foreach (var s in _scenariolst) s.SetStatus(newStatus);
    }

    public ScenarioProgressionData? GetScenarioProgressionData(int s) => s >= 0 && s < _scenariolst.Count ? _scenariolst[s] : null;

    public int GetNextActiveScenarioIndex() => _scenariolst.FindIndex(s => s.Status is eStatus.LOCKED or eStatus.UNLOCKED);

    /// <summary>The chest is not kept: the flag is all the campaign records.</summary>
    public void SetRewarded(eChestType chest) => _bIsRewarded = true;

    public void InitScenariosFromSO(MissionData? missionData)
    {
        bInvalidData = false;
        _scenariolst.Clear();
        if (missionData?.Scenarios is not { } scenarios)
        {
            bInvalidData = true;
            return;
        }
        for (int i = 0; i < scenarios.Count; i++)
        {
            var s = new ScenarioProgressionData(i);
            s.Status = eStatus.LOCKED;
            _scenariolst.Add(s);
            if (GameManager.bStoryUnlockCheat) s.Status = eStatus.UNLOCKED;
        }
    }

    /// <summary>The fight to play next, opening it; null when the mission has none left to open.</summary>
    public ScenarioProgressionData? SetNextActiveScenario()
    {
        if (ProgressStatus.Current(_scenariolst, ref _scenario, out int k) is { } current) return current;
        if (k < 0) return null;
        _scenario = k;
        var next = _scenariolst[k];
        next.Status = eStatus.ACTIVE;
        if (next.PrevStatus == eStatus.LOCKED) next.ChangedStatus = true;
        return next;
    }

    /// <summary>Silent reset after the node is lost or abandoned: first fight UNLOCKED, the rest LOCKED, no results.</summary>
    internal int ResetScenarios()
    {
        int completed = 0;
        for (int i = 0; i < _scenariolst.Count; i++)
        {
            var s = _scenariolst[i];
            if (s.Status == eStatus.COMPLETED) completed++;
            s.ResetStatusLockUnLock(i == 0 ? eStatus.UNLOCKED : eStatus.LOCKED);
            s.ClearStars();
        }
        return completed;
    }

    /// <summary>
    /// Index, status, stars and current fight; then the fights and the rewarded flag while the mission is ACTIVE or
    /// above, and also below that while a fight holds a result, so that results earned once survive a reload.
    /// </summary>
    public string Pack()
    {
        var sb = new StringBuilder().Part(_id, _misSep).Part((int)_status, _misSep).Part(_stars, _misSep).Part(_scenario, _misSep);
        if (_status >= eStatus.ACTIVE || _scenariolst.Exists(s => s.Stars > 0))
        {
            foreach (var s in _scenariolst) sb.Append(s.Pack()).Append(_sceSep);
            sb.Append(_misSep).Part(_bIsRewarded ? 1 : 0, _misSep);
        }
        return sb.ToString();
    }

    /// <summary>Stores the fields straight (no event); fights keep the state of the fill unless the text carries them.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var parts = PackedText.Split(text, _misSep);
        if (parts.Length < 4 || !PackedText.TryInt(parts[0], out int id) || !PackedText.TryStatus(parts[1], out var status)
            || !PackedText.TryInt(parts[2], out int stars) || !PackedText.TryInt(parts[3], out int scenario))
        {
            PackedText.Malformed(nameof(MissionProgressionData), text);
            return;
        }
        _id = id;
        _status = status;
        Stars = stars;
        _scenario = scenario;
        var scenarios = PackedText.At(parts, 4);
        if (status < eStatus.ACTIVE && scenarios.Length == 0) return;
        var segments = PackedText.Split(scenarios, _sceSep);
        for (int i = 0; i < segments.Length && i < _scenariolst.Count; i++)
            if (segments[i].Length > 0) _scenariolst[i].Load(segments[i]);
        _bIsRewarded = PackedText.TryInt(PackedText.At(parts, 5), out int rewarded) && rewarded == 1;
    }

    internal static void ResetEventsForTests() => OnMissionStatusChangedEvent = null;
}
