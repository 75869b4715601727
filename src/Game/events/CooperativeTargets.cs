using System.Globalization;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Events;

/// <summary>One event's cooperative targets, in configuration order.</summary>
public sealed class CooperativeTargets
{
    readonly EventData? _eventData;
    public readonly List<CooperativeTarget> targets = [];
    public CooperativeTarget? current;
    public string participationData = "";

    public CooperativeTargets(EventData? eventData, List<object?>? data)
    {
        _eventData = eventData;
        Subscribe(true);
        if (data == null) return;
        for (int i = 0; i < data.Count; i++) targets.Add(new CooperativeTarget(eventData, data[i] as Dictionary<string, object?>, i));
    }

    public int TargetCount => targets.Count;
    public CooperativeTarget? CurrentTarget => current;
    public bool IsParticipated => participationData.Length > 0;

    public CooperativeTarget? GetTarget(string? id)
    {
        if (string.IsNullOrEmpty(id) || targets.Count == 0) return null;
        foreach (var t in targets) if (t.id == id) return t;
        return null;
    }

    /// <summary>Makes the target with that id the one worked on, while it is not yet completed.</summary>
    public void SetTarget(string? id)
    {
        if (GetTarget(id) is { Status: CooperativeTarget.eStatus.none or CooperativeTarget.eStatus.started } t) current = t;
    }

    /// <summary>The per-player saved text: "id^packed," for every target.</summary>
    public string Pack()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var t in targets) sb.Append(t.id).Append('^').Append(t.Pack()).Append(',');
        return sb.ToString();
    }

    /// <summary>Restores every target from the per-player text its <see cref="Pack"/> wrote.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var item in text.Split(','))
        {
            var parts = item.Split('^');
            if (parts.Length >= 2) GetTarget(parts[0].Trim())?.Load(parts[1]);
        }
    }

    /// <summary>Reads the clan-shared entry: the participation text and each target's shared status and score.</summary>
    public void LoadCommonData(Dictionary<string, object?>? map)
    {
        if (map == null) return;
        if (map.TryGetValue("participation", out var p) && p is string participation) participationData = participation;
        if (map.TryGetValue("current", out var c) && GetTarget(c as string) is { IsInProgress: true } working) current = working;
        foreach (var t in targets)
            if (map.TryGetValue(t.id, out var v) && v is string { Length: > 0 } shared) t.LoadCommonData(shared);
    }

    /// <summary>Adds the player's contribution to the target he works on.</summary>
    public void UpdateScore(double score) => current?.UpdateScore(score);

    public const string RefreshTag = "CoopRefreshData", UpdatedTag = "CoopUpdatedData", LockTag = "CoopUpdateData";
    const long LockSeconds = 60;
    bool subscribed, lockAsked;

    /// <summary>
    /// The clan takes part: every target not yet begun sets its clan score to 0 (each field once), the shared entry is
    /// written and the clan hears of it once. True when participation is known afterwards.
    /// </summary>
    public bool Participate(string? text)
    {
        if (IsParticipated) return true;
        if (string.IsNullOrEmpty(text) || KX_AsyncMultiplayer.Instance is not { } facade || facade.CurrentPlayer is not { HasJoinedClan: true } player
            || string.IsNullOrEmpty(player.userName)) return IsParticipated;
        var reset = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var t in targets)
            if (t.field.Length > 0 && t.Status == CooperativeTarget.eStatus.none) reset.TryAdd(t.field, "0");
        if (reset.Count > 0) facade.UpdateClanProfileScores(player.userName, reset, null, null);
        participationData = text;
        SaveCommonData();
        facade.PostClanEventStart(text, _eventData?.league?.id, (_eventData?.mode ?? Qorvanguard.Game.Rules.eGameMode.NONE).ToString(), "participated");
        return true;
    }

    /// <summary>Asks for the player's clan, whose shared entry is then compared with the targets here.</summary>
    public void RefreshCommonData() => AskClan(RefreshTag);

    public void UpdateCommonData() => AskClan(UpdatedTag);

    void AskClan(string tag)
    {
        if (targets.Count == 0 || participationData.Length == 0 || KX_AsyncMultiplayer.Instance is not { } facade || facade.CurrentPlayer?.clan is not { IsValid: true } clan) return;
        facade.GetClanInfo(clan.id, tag);
    }

    /// <summary>The clan-shared entry: the event's mode, "~" and the participation, current target and every target's shared form.</summary>
    public string PackCommonData()
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal) { ["participation"] = participationData };
        string currentId = "";
        foreach (var t in targets) if (t.IsInProgress) currentId = t.id;
        map["current"] = currentId;
        foreach (var t in targets) map[t.id] = t.PackCommonData();
        return ((int)(_eventData?.mode ?? Qorvanguard.Game.Rules.eGameMode.NONE)).ToString(CultureInfo.InvariantCulture) + "~" + MiniJson.Serialize(map);
    }

    /// <summary>Writes the clan-shared entry through the player's clan (the server takes it only from the lock's holder while it is held).</summary>
    public void SaveCommonData()
    {
        if (_eventData?.league?.id is not { Length: > 0 } id) return;
        KX_AsyncMultiplayer.Instance?.CurrentPlayer?.UpdateClanExistingEventsData(id, PackCommonData());
    }

    /// <summary>Saves the event's per-player state when there are targets.</summary>
    public void Save(bool bIgnored)
    {
        if (targets.Count > 0) _eventData?.SaveProgress();
    }

    void Subscribe(bool on)
    {
        if (on == subscribed) return;
        subscribed = on;
        if (on)
        {
            CooperativeTarget.OnStatusChanged += OnStatusChanged;
            KX_AsyncMultiplayer.OnClanInfoSuccessEvent += OnClanInfo;
            KX_AsyncMultiplayer.OnAcquireClanLockSuccessEvent += OnLockGranted;
            KX_AsyncMultiplayer.OnAcquireClanLockFailureEvent += OnLockRefused;
        }
        else
        {
            CooperativeTarget.OnStatusChanged -= OnStatusChanged;
            KX_AsyncMultiplayer.OnClanInfoSuccessEvent -= OnClanInfo;
            KX_AsyncMultiplayer.OnAcquireClanLockSuccessEvent -= OnLockGranted;
            KX_AsyncMultiplayer.OnAcquireClanLockFailureEvent -= OnLockRefused;
        }
    }

    void OnClanInfo(KX_Clan? clan, string? tag)
    {
        if (clan == null || KX_AsyncMultiplayer.Instance?.CurrentPlayer is not { } player || !player.IsJoinedToClan(clan.id)) return;
        var text = KX_AsyncMultiplayer.GetExistingClanEventsData(_eventData?.league?.id);
        var parts = text.Split('~');
        if (text.Length == 0 || parts.Length < 2 || _eventData == null || parts[0].Trim() != ((int)_eventData.mode).ToString(CultureInfo.InvariantCulture)
            || parts[1].Length == 0 || EventManager.GetDictionary(parts[1]) is not { } map) return;
        foreach (var t in targets)
        {
            // A running or finished target the clan's entry does not hold yet is news this member brings.
            if ((!map.TryGetValue(t.id, out var v) || v is not string { Length: > 0 } shared))
            {
                if (t.IsValid && t.Status != CooperativeTarget.eStatus.claimed) { TakeLockToWrite(); return; }
                continue;
            }
            var fields = shared.Split(';');
            if (fields.Length < 3 || fields[0].Trim() != t.id) continue;
            int sharedStatus = int.TryParse(fields[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var st) ? st : -1;
            double sharedScore = double.TryParse(fields[2].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var sc) ? sc : 0;
            if (t.Status is CooperativeTarget.eStatus.none or CooperativeTarget.eStatus.started or CooperativeTarget.eStatus.completed
                && ((int)t.Status > sharedStatus || t.Score > sharedScore))
            {
                TakeLockToWrite();
                return;
            }
        }
        foreach (var t in targets)
            if (map.TryGetValue(t.id, out var v) && v is string { Length: > 0 } shared) t.LoadCommonData(shared);
    }

    /// <summary>This member is ahead of the clan's entry: he writes it under the clan lock.</summary>
    void TakeLockToWrite()
    {
        // A member who does not know the clan's participation would write it away.
        if (!IsParticipated) return;
        lockAsked = true;
        KX_AsyncMultiplayer.Instance?.AcquireLock(LockSeconds, LockTag);
    }

    void OnLockGranted(KX_ClanLock? granted)
    {
        if (!lockAsked || granted?.tag != LockTag) return;
        lockAsked = false;
        SaveCommonData();
        KX_AsyncMultiplayer.Instance?.ReleaseLock(LockTag);
    }

    void OnLockRefused(KX_ClanLock? holder, int code, string? message, string? tag)
    {
        if (tag == LockTag) lockAsked = false;
    }

    void OnStatusChanged(CooperativeTarget? target, CooperativeTarget.eStatus previous, CooperativeTarget.eStatus next)
    {
        if (target == null || next == CooperativeTarget.eStatus.claimed || !targets.Contains(target)) return;
        if (current?.id == target.id) current = null;
        UpdateCommonData();
    }

    /// <summary>Drops the targets and every subscription.</summary>
    public void Clear()
    {
        Subscribe(false);
        foreach (var t in targets) t.Release();
        targets.Clear();
    }
}
