using System.Text;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>
/// The progress of one fight of a mission: status and best result. Shared by the story campaign and the versus
/// and alliance rival modes, so its changes go out as static events and each listener decides whether they are
/// its own.
/// </summary>
public class ScenarioProgressionData : IProgressRecord
{
    public const string _sceSep = "^0;";

    /// <summary>The best result a fight can give.</summary>
    public const int StarMax = 3;

    /// <summary>(scenario, previous stars, new stars).</summary>
    public static event Action<ScenarioProgressionData, int, int>? OnScenarioStarsChangedEvent;

    /// <summary>(scenario, previous status, new status); never raised for LOCKED.</summary>
    public static event Action<ScenarioProgressionData, eStatus, eStatus>? OnScenarioStatusChangedEvent;

    int _id = -1;
    eStatus _prevStatus = eStatus.LOCKED;
    eStatus _status = eStatus.NONE;
    public int PlayedCount;
    int _stars;
    int _changedStars;
    bool _changedStatus;

    public ScenarioProgressionData() { }

    public ScenarioProgressionData(int index) => _id = index;

    public int Index => _id;
    public eStatus PrevStatus => _prevStatus;
    public int Stars => _stars;

    /// <summary>All rises of the best result since the record was made; the story screen grants keys from it.</summary>
    public int ChangedStars => _changedStars;

    public bool ChangedStatus { get => _changedStatus; set => _changedStatus = value; }

    /// <summary>The rises not yet credited as keys, then none: each star becomes a key once.</summary>
    public int TakeChangedStars()
    {
        int n = _changedStars;
        _changedStars = 0;
        return n;
    }

    public eStatus Status
    {
        get => _status;
        set
        {
            if (ProgressStatus.Change(ref _status, ref _prevStatus, value, out var old)) OnScenarioStatusChangedEvent?.Invoke(this, old, value);
        }
    }

    /// <summary>Silent: an ACTIVE scenario keeps its status.</summary>
    public void SetStatus(eStatus newStatus)
    {
        if (_status != eStatus.ACTIVE) _status = newStatus;
    }

    /// <summary>Silent reset to LOCKED or UNLOCKED; other values are ignored.</summary>
    public void ResetStatusLockUnLock(eStatus newStatus)
    {
        if (newStatus is not (eStatus.LOCKED or eStatus.UNLOCKED)) return;
        _prevStatus = eStatus.LOCKED;
        _status = newStatus;
    }

    /// <summary>Keeps the best result; a result above <see cref="StarMax"/> counts as the maximum.</summary>
    public void SetStar(int starCount)
    {
        starCount = Math.Min(starCount, StarMax);
        if (starCount <= _stars) return;
        int old = _stars;
        _changedStars += starCount - old;
        _stars = starCount;
        OnScenarioStarsChangedEvent?.Invoke(this, old, starCount);
    }

    /// <summary>Silent: the mission reset takes the result back.</summary>
    internal void ClearStars() => _stars = 0;

    public string Pack() => new StringBuilder().Part(_id, _sceSep).Part((int)_status, _sceSep).Part(_stars, _sceSep).ToString();

    /// <summary>Stores index, status and stars straight (no event); a malformed text changes nothing.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var parts = PackedText.Split(text, _sceSep);
        if (parts.Length < 3 || !PackedText.TryInt(parts[0], out int id) || !PackedText.TryStatus(parts[1], out var status)
            || !PackedText.TryInt(parts[2], out int stars))
        {
            PackedText.Malformed(nameof(ScenarioProgressionData), text);
            return;
        }
        _id = id;
        _status = status;
        _stars = Math.Clamp(stars, 0, StarMax);
    }

    internal static void ResetEventsForTests()
    {
        OnScenarioStarsChangedEvent = null;
        OnScenarioStatusChangedEvent = null;
    }
}
