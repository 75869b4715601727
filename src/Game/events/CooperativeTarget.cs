using System.Globalization;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Events;

/// <summary>
/// A goal a clan reaches together: a condition on one of the clan's profile scores ("x5;>=;1000"), the clan's
/// total as last known, the player's own contributions and the target's status.
/// </summary>
public sealed class CooperativeTarget
{
    public enum eOperator { none = -1, gt = 0, gte = 1, lt = 2, lte = 3, equ = 4, range = 5, max = 6 }

    public enum eStatus { none = -1, started = 0, completed = 1, claimed = 2, max = 3 }

    public const string CooperativeScoreTag = "CoopScore|";

    readonly int _index;
    readonly EventData? _eventData;
    public string id;
    public string field = "";
    public eOperator operation = eOperator.none;
    public double limit, limit_min, limit_max;
    public double _score, _yourScore;
    eStatus _status = eStatus.none;
    public string extra = "";

    public static event Action<CooperativeTarget, eStatus, eStatus>? OnStatusChanged;

    public CooperativeTarget(EventData? eventData, Dictionary<string, object?>? data, int index)
    {
        _index = index;
        _eventData = eventData;
        id = index.ToString(CultureInfo.InvariantCulture);
        if (data == null) return;
        if (EventConfig.Has(data, "cond", out var c) && EventConfig.Text(c)?.Trim() is { Length: >= 2 } cond)
        {
            var parts = cond.Split(';');
            if (parts.Length >= 3)
            {
                field = parts[0].Trim();
                operation = (eOperator)RwdCondition.ParseOperator(parts[1]);
                var value = parts[2].Trim();
                if (operation == eOperator.range)
                {
                    var b = value.Split('|');
                    if (b.Length >= 2 && EventConfig.TrySingle(b[0], out var lo) && EventConfig.TrySingle(b[1], out var hi)) { limit_min = lo; limit_max = hi; }
                }
                else if (EventConfig.TrySingle(value, out var l)) limit = l;
            }
        }
        if (EventConfig.Has(data, "id", out var i) && EventConfig.Text(i)?.Trim() is { Length: > 0 } given) id = given;
        if (EventConfig.Has(data, "extra", out var x)) extra = EventConfig.Text(x)?.Trim() ?? "";
    }

    public int Index => _index;
    public EventData? EventData => _eventData;
    public string ID => id;
    public string Field => this.field;
    public eOperator Operation => operation;
    public double Limit => limit;
    public double LimitMin => limit_min;
    public double LimitMax => limit_max;
    public double Score { get => _score; set => _score = value; }
    public double YourScore => _yourScore;
    public string ExtraData => extra;
    public bool IsInProgress => _status == eStatus.started;
    public bool IsValid => operation != eOperator.none && id.Length > 0 && this.field.Length > 0 && _status != eStatus.none;

    public eStatus Status
    {
        get => _status;
        set
        {
            if (value == _status) return;
            var old = _status;
            _status = value;
            OnStatusChanged?.Invoke(this, old, value);
        }
    }

    /// <summary>"id;status;clan score;own score;", or empty for a target that is not valid.</summary>
    public string Pack() => IsValid
        ? string.Format(CultureInfo.InvariantCulture, "{0};{1};{2};{3};", id, (int)_status, _score, _yourScore)
        : "";

    /// <summary>Raised when a score answer completes the target, with the clan's score.</summary>
    public static event Action<CooperativeTarget, double>? OnTargetCompleted;

    Dictionary<string, string>? scores;
    bool scoreSubscribed;

    string LeagueId => _eventData?.league?.id ?? "";

    /// <summary>The tag of this target's score requests: "CoopScore|" + league id + ";" + field.</summary>
    public string ScoreTag => CooperativeScoreTag + LeagueId + ";" + this.field;

    /// <summary>
    /// Adds the player's contribution and sends it to his clan's score; the target runs unless it is completed.
    /// The answer carries the clan's total, which may complete the target for everybody.
    /// </summary>
    public void UpdateScore(double increment)
    {
        if (increment <= 0 || field.Length == 0 || KX_AsyncMultiplayer.Instance is not { } facade || facade.CurrentPlayer is not { HasJoinedClan: true } player
            || string.IsNullOrEmpty(player.userName)) return;
        scores ??= new Dictionary<string, string>(StringComparer.Ordinal);
        scores.Clear();
        _yourScore += increment;
        scores[field] = "+" + increment.ToString(CultureInfo.InvariantCulture);
        if (_status != eStatus.completed) Status = eStatus.started;
        SubscribeScores(true);
        facade.UpdateClanProfileScores(player.userName, scores, LeagueId, ScoreTag);
    }

    /// <summary>Sets the clan's score of the field back to 0 (no league id).</summary>
    public void ResetParam()
    {
        if (field.Length == 0 || KX_AsyncMultiplayer.Instance is not { } facade || facade.CurrentPlayer?.userName is not { Length: > 0 } user) return;
        facade.UpdateClanProfileScores(user, new Dictionary<string, string> { [field] = "0" }, null, ScoreTag);
    }

    void SubscribeScores(bool on)
    {
        if (on == scoreSubscribed) return;
        scoreSubscribed = on;
        if (on)
        {
            KX_AsyncMultiplayer.OnUpdateClanProfileScoresSuccessEvent += OnScoresUpdated;
            KX_AsyncMultiplayer.OnUpdateClanProfileScoresFailureEvent += OnScoresFailed;
        }
        else
        {
            KX_AsyncMultiplayer.OnUpdateClanProfileScoresSuccessEvent -= OnScoresUpdated;
            KX_AsyncMultiplayer.OnUpdateClanProfileScoresFailureEvent -= OnScoresFailed;
        }
    }

    void OnScoresUpdated(KX_ClanProfileScores? clanScores, string? tag)
    {
        if (tag == null || !tag.Contains(CooperativeScoreTag, StringComparison.Ordinal)) return;
        SubscribeScores(false);
        var parts = tag.Replace(CooperativeScoreTag, "", StringComparison.Ordinal).Split(';');
        if (parts.Length < 2 || parts[0].Trim() != LeagueId || clanScores == null) return;
        _score = ClanScore(clanScores, parts[1].Trim());
        if (!IsAchieved || _status == eStatus.completed)
        {
            _eventData?.coopTargets?.Save(false);
            _eventData?.coopTargets?.RefreshCommonData();
            return;
        }
        Status = eStatus.completed;
        _eventData?.coopTargets?.Save(false);
        ResetParam();
        OnTargetCompleted?.Invoke(this, _score);
    }

    void OnScoresFailed(int code, string? message, string? tag)
    {
        if (tag != null && tag.Contains(CooperativeScoreTag, StringComparison.Ordinal)) SubscribeScores(false);
    }

    /// <summary>The clan's score of that name: xp, hp, rp or x1 to x15; 0 for any other.</summary>
    public static double ClanScore(KX_ClanProfileScores s, string name) => name switch
    {
        "xp" => s.xp, "hp" => s.hp, "rp" => s.rp,
        _ when name.Length > 1 && name[0] == 'x' && int.TryParse(name[1..], NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i is >= 1 and <= 15 => s.Slot(i),
        _ => 0,
    };

    /// <summary>The clan-shared form "id;status;clan score;", or empty for a target that is not valid.</summary>
    public string PackCommonData() => IsValid ? string.Format(CultureInfo.InvariantCulture, "{0};{1};{2};", id, (int)_status, _score) : "";

    internal void Release() => SubscribeScores(false);

    /// <summary>A completed target becomes claimed; true when it is claimed afterwards.</summary>
    public bool Claim()
    {
        if (_status == eStatus.completed) Status = eStatus.claimed;
        return _status == eStatus.claimed;
    }

    /// <summary>The per-player text "id;status;clan score;own score;"; another target's text is ignored.</summary>
    public void Load(string? text) => Read(text, withOwnScore: true);

    /// <summary>The clan-shared text "id;status;clan score;"; an achieved target that was running is completed.</summary>
    public void LoadCommonData(string? text) => Read(text, withOwnScore: false);

    void Read(string? text, bool withOwnScore)
    {
        if (string.IsNullOrEmpty(text)) return;
        var parts = text.Split(';');
        if (parts.Length < (withOwnScore ? 4 : 3) || parts[0].Trim() != id) return;
        // Set directly: a load is no change of this member's; only reaching the condition is announced.
        if (int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var status) && Enum.IsDefined((eStatus)status)) _status = (eStatus)status;
        if (double.TryParse(parts[2].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var clan)) _score = clan;
        if (withOwnScore && double.TryParse(parts[3].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var own)) _yourScore = own;
        if (_status is eStatus.none or eStatus.started && IsAchieved) Status = eStatus.completed;
    }

    /// <summary>The condition on the clan's score as last known.</summary>
    public bool IsAchieved => RwdCondition.Compare((RwdCondition.eOperator)operation, _score, limit, limit_min, limit_max);
}
