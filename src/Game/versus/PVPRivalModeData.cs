using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using eStatus = Qorvanguard.Game.Player.eStatus;
using ScenarioProgressionData = Qorvanguard.Game.Player.Progression.ScenarioProgressionData;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Versus;

/// <summary>Free quits used, per game mode; saved as a JSON object keyed by the mode's number.</summary>
public sealed class FreeQuitCount
{
    readonly Dictionary<int, int> counts = [];

    public int GetCount(eGameMode mode) => counts.GetValueOrDefault((int)mode);

    public void UpdateCount(eGameMode mode) => counts[(int)mode] = GetCount(mode) + 1;

    public void Clear() => counts.Clear();

    public string Pack() => JsonSerializer.Serialize(counts.ToDictionary(kv => VersusText.I(kv.Key), kv => kv.Value));

    public void Load(string? text)
    {
        counts.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var read = JsonSerializer.Deserialize<Dictionary<string, int>>(text) ?? [];
        foreach (var (k, v) in read)
            if (int.TryParse(k, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int mode)) counts[mode] = v;
    }
}

/// <summary>
/// The versus section of the progression record: the player's defence squad, the running match, the revenge being
/// fought and the free quits, saved as one string-keyed map; it follows a versus fight's scenario statuses.
/// </summary>
public class PVPRivalModeData
{
    public const string KeySessionOn = "isPvPsessionOn", KeyMatchBegun = "matchBegun", KeySquad = "pvpSquadData",
        KeySession = "pvpsession", KeyRevenge = "revengesession", KeyFreeQuits = "freequitcount";

    /// <summary>Set when the app enters the menu; the periodic income update waits for it.</summary>
    public static bool _isReady;
    public static bool IsReady => _isReady;

    bool _pvpSessionOn;
    public int ScenarioIndex;
    public bool MatchBegun;
    public string Playerlocaldata = "";
    public KX_Session? RevengeSessionObj;

    public PvpPlayerData Player { get; } = new(true, SquadIncome.VersusTag);
    public PVPSession PvpSession { get; } = new();
    public FreeQuitCount freeQuitCount { get; } = new();

    public PVPRivalModeData()
    {
        ScenarioProgressionData.OnScenarioStatusChangedEvent += OnScenarioStatusChanged;
        UIManager.OnTrophiesChangeEvent += OnTrophiesChange;
        KX_AsyncMultiplayer.OnUpdateProfileScoresSuccessEvent += OnScoresUpdated;
        KX_AsyncMultiplayer.OnUpdateProfileScoresFailureEvent += OnScoresUpdateFailed;
    }

    public bool PvpSessionOn
    {
        get => _pvpSessionOn;
        set
        {
            _pvpSessionOn = value;
            if (value) return;
            PvpSession.ScenarioIndex = -1;
            PvpSession.State = eSessionState.NONE;
        }
    }

    Action? incomeUpdate;

    /// <summary>Marks the record ready and hands the menu's timed routine the squad income's periodic update.</summary>
    public void Initialize()
    {
        _isReady = true;
        incomeUpdate ??= () =>
        {
            CatchUp();
            Player.SquadIncomeObj?.Update();
        };
        UIManager.VersusIncomeUpdate = incomeUpdate;
        defenceCount ??= () => Player.GetDefenseCharCount();
        UIManager.VersusDefenceSquadCount = defenceCount;
        sendEnded ??= () => SendEndedMatch();
        UIManager.VersusGiveRewardAndCloseOpponent = sendEnded;
    }

    Action? sendEnded;

    /// <summary>
    /// A match that ended and was not reported yet (the player went home from its reward screen) is reported now,
    /// its mission reset and the session switched off; false when no ended match is on.
    /// </summary>
    public bool SendEndedMatch()
    {
        if (!PvpSessionOn || PvpSession.State is not (eSessionState.WON or eSessionState.LOSE)) return false;
        SendSessionData(PvpSession.State == eSessionState.WON ? KX_AsyncMultiplayer.KX_Result_Type.Win : KX_AsyncMultiplayer.KX_Result_Type.Loss);
        PvpSession.ResetVersusMission();
        PvpSessionOn = false;
        GameManager.SaveData?.Save(false, false);
        return true;
    }

    Func<int>? defenceCount;

    public void ClearAllListeners()
    {
        Player.ClearListeners();
        ScenarioProgressionData.OnScenarioStatusChangedEvent -= OnScenarioStatusChanged;
        UIManager.OnTrophiesChangeEvent -= OnTrophiesChange;
        KX_AsyncMultiplayer.OnUpdateProfileScoresSuccessEvent -= OnScoresUpdated;
        KX_AsyncMultiplayer.OnUpdateProfileScoresFailureEvent -= OnScoresUpdateFailed;
        if (ReferenceEquals(UIManager.VersusIncomeUpdate, incomeUpdate)) UIManager.VersusIncomeUpdate = null;
        if (ReferenceEquals(UIManager.VersusDefenceSquadCount, defenceCount)) UIManager.VersusDefenceSquadCount = static () => 0;
        if (ReferenceEquals(UIManager.VersusGiveRewardAndCloseOpponent, sendEnded)) UIManager.VersusGiveRewardAndCloseOpponent = null;
    }

    public void UnlockDefenseSquadSlots(int count)
    {
        Player.UnLockedSquadCount = Math.Min(PvpPlayerData.MAXPVPDEFENSESQUAD, Player.UnLockedSquadCount + count);
        GameManager.RequestSave();
    }

    /// <summary>Marks the match's current scenario COMPLETED, which the status handler counts.</summary>
    public void CompleteScenario()
    {
        if (PvpSession.CurrentScenerio is { } s && s.Status != eStatus.COMPLETED) s.Status = eStatus.COMPLETED;
    }

    void OnTrophiesChange(int trophies, int change) => Player.Trophies = trophies;

    public const string TagRewardOnWin = Online.VersusOutbox.ScoresTag, TagSelect = "pvpmatch";

    /// <summary>A won match's trophy reward waiting in the pending list for its score answer, and its count.</summary>
    RewardData? queuedTrophies;
    int queuedTrophyCount;

    /// <summary>
    /// Reports the ended match through the match-making module: score and trophy changes, the streak, and the
    /// session it sends. Without a backend session nothing is reported and nothing changes.
    /// </summary>
    public void SendSessionData(KX_AsyncMultiplayer.KX_Result_Type result)
    {
        var matchMaking = AsyncMatchMaking.Instance;
        if (matchMaking is null) { Debug.Log("Versus report dropped: no match-making module"); return; }
        if (RevengeSessionObj is not null) matchMaking.currentSession = RevengeSessionObj;
        if (matchMaking.currentSession is null) matchMaking.SelectOpponent(PvpSession.Opponent.Name, TagSelect);
        if (matchMaking.currentSession is not { } session) { Debug.Log("Versus report dropped: no backend session"); return; }
        var mode = PvpSession.VersusType == eVersusType.QUICKMATCH ? eGameMode.VERSUS_RIVAL_QUICKFIGHT : eGameMode.VERSUS_RIVAL;
        if (App.IsDebugBuild) EngineLog.Warning("Sendsession done of " + mode);
        var player = GameManager.PlayerData;
        var facade = OnlineServices.Facade;
        if (result == KX_AsyncMultiplayer.KX_Result_Type.Loss && player is not null)
        {
            facade?.UpdateProfileScores(PvpSession.Opponent.Name, new() { ["x8"] = "+1" }, null, null);
            int d = player.ValidateTrophies(PvpSession.QuitMatchCost);
            facade?.UpdateProfileScores(facade.userName, new() { ["rank"] = RankChange(d) }, null, null);
            player.AddTrophies(d);
            player.WinLossStreak.UpdateStreak(mode, 1, false);
        }
        else if (result == KX_AsyncMultiplayer.KX_Result_Type.Win && player is not null)
        {
            int d = player.ValidateTrophies(PvpSession.RewardOnWin);
            bool sent = OnlineServices.IsInitialized;
            facade?.UpdateProfileScores(facade.userName, new() { ["x7"] = "+1", ["rank"] = RankChange(d) }, null, TagRewardOnWin);
            player.AddTrophies(PvpSession.RewardOnWin);
            if (d >= 1)
            {
                QueueTrophies(d);
                // The trophies are already credited: with no score answer to come, nothing must add them again.
                if (!sent) SettleTrophyReward();
            }
            session.customData = Player.PackSquad();
            player.WinLossStreak.UpdateStreak(mode, 1, true);
            var me = KX_AsyncMultiplayer.Instance?.CurrentPlayer;
            // The defender's revenge panel shows the attacker from this copy: it counts this win, which the
            // profile's last uploaded summary does not yet.
            session.fromCustomData = AsyncQORPlayerData.instance?.CustomDataText() ?? me?.customData ?? "";
            session.fromPicUrl = me?.picUrl ?? "";
        }
        session.bTempSession = PvpSession.bIsBot;
        session.result = result;
        session.gameType = PvpSession.VersusType.ToString();
        session.fromProfileScores ??= new KX_ProfileScores();
        session.fromProfileScores.level = player?.Level ?? 0;
        session.fromProfileScores.rank = (int)(player?.Trophies ?? 0);
        session.fromProfileScores.x1 = Player.GetDefenseCharCount();
        session.fromProfileScores.x3 = Player.GetPVPRatingTotal();
        // The session's scores count this win, as its summary does: the profile's own scores get it only with the
        // update's answer.
        if (result == KX_AsyncMultiplayer.KX_Result_Type.Win && player is not null && KX_ProfileScores.Create(session.fromProfileScores.ToJson()) is { } counted)
        {
            counted.x7 += 1;
            session.fromProfileScores = counted;
        }
        session.toProfileScores ??= new KX_ProfileScores();
        session.toProfileScores.level = PvpSession.Opponent.Level;
        session.toProfileScores.rank = PvpSession.Opponent.Trophies;
        session.toProfileScores.x1 = PvpSession.Opponent.GetDefenseCharCount();
        matchMaking.SendCurrentSession(AsyncMatchMaking.TagPvp);
    }

    /// <summary>A validated trophy change as a score change: "-" and the magnitude below 1 (so 0 is "-0"), else "+".</summary>
    public static string RankChange(int d) => d < 1 ? "-" + VersusText.I(Math.Abs(d)) : "+" + VersusText.I(d);

    internal void OnScoresUpdated(KX_ProfileScores? scores, string? tag)
    {
        if (tag == TagRewardOnWin) SettleTrophyReward();
    }

    internal void OnScoresUpdateFailed(int code, string? message, string? tag)
    {
        if (tag == TagRewardOnWin) SettleTrophyReward();
    }

    void QueueTrophies(int d)
    {
        if (GameManager.ChestManager is not { } chests) return;
        var reward = new RewardData(eRewardType.TROPHIES, -1, d);
        chests.AddPendingReward(reward, false, false);
        // A like reward already queued takes the count into itself.
        queuedTrophies = chests.PendingRewards.Contains(reward) ? reward : chests.PendingRewards.Find(r => r.Type == eRewardType.TROPHIES && r.Origin == reward.Origin);
        queuedTrophyCount = d;
    }

    /// <summary>
    /// Takes the won match's trophy reward out of the pending list once, so a reward screen cannot add it again;
    /// only this match's count leaves, not another trophy reward queued beside it.
    /// </summary>
    void SettleTrophyReward()
    {
        if (queuedTrophies is not { } reward) return;
        queuedTrophies = null;
        if (GameManager.ChestManager is not { } chests || !chests.PendingRewards.Contains(reward)) return;
        reward.Count -= queuedTrophyCount;
        if (reward.Count <= 0) chests.PendingRewards.Remove(reward);
        GameManager.RequestSave();
    }

    void OnScenarioStatusChanged(ScenarioProgressionData scenario, eStatus previous, eStatus now)
    {
        if (GameManager.PersistentData.CurrentGameMode is not (eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT)) return;
        if (!PvpSession.ScenarioLst.Contains(scenario)) return;
        if (now == eStatus.ACTIVE) { ScenarioIndex = scenario.Index; return; }
        if (now != eStatus.COMPLETED || previous is not (eStatus.UNLOCKED or eStatus.ACTIVE)) return;
        PvpSession.ScenariosCompleted = Math.Min(PvpSession.ScenarioMax, PvpSession.ScenariosCompleted + 1);
        scenario.ChangedStatus = true;
        // None left: the versus screen gives the reward and ends the session; a warning, so a log read by level shows it.
        if (PvpSession.SetNextActiveScenario() is null) EngineLog.Warning("Give Reward and set isPvPsessionOn to false/0");
    }

    public Dictionary<string, object?> Pack()
    {
        string squad = Player.Pack();
        Playerlocaldata = Player.GetDefenseCharCount() > 0 ? squad : "";
        var map = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [KeySessionOn] = _pvpSessionOn ? "1" : "0",
            [KeyMatchBegun] = MatchBegun ? "1" : "0",
            [KeySquad] = squad,
        };
        if (_pvpSessionOn) map[KeySession] = PvpSession.Pack();
        map[KeyRevenge] = RevengeSessionObj is null ? "" : RevengeSessionObj.ToJson();
        map[KeyFreeQuits] = freeQuitCount.Pack();
        return map;
    }

    /// <summary>Restores the saved map. A malformed entry keeps its defaults and is logged; the other entries still load.</summary>
    public void Load(IDictionary<string, object?>? map)
    {
        if (map is null || map.Count == 0) return;
        if (map.TryGetValue(KeySessionOn, out var on)) PvpSessionOn = on as string == "1";
        if (map.TryGetValue(KeyMatchBegun, out var begun)) MatchBegun = begun as string == "1";
        if (map.TryGetValue(KeySquad, out var squad))
            Guarded(KeySquad, () =>
            {
                Playerlocaldata = squad as string ?? "";
                Player.Load(Playerlocaldata);
                if (Player.GetDefenseCharCount() == 0) Playerlocaldata = "";
            }, () => Playerlocaldata = "");
        if (map.TryGetValue(KeySession, out var session))
            Guarded(KeySession, () => PvpSession.Load(session as string), () => PvpSessionOn = false);
        if (map.TryGetValue(KeyRevenge, out var revenge))
            Guarded(KeyRevenge, () => RevengeSessionObj = revenge is string { Length: > 0 } json ? KX_Session.Create(json) ?? throw new FormatException("Not a session record") : null,
                () => RevengeSessionObj = null);
        if (map.TryGetValue(KeyFreeQuits, out var quits)) Guarded(KeyFreeQuits, () => freeQuitCount.Load(quits as string), freeQuitCount.Clear);
        catchUpPending = true;
        CatchUp();
    }

    bool catchUpPending;

    /// <summary>
    /// Credits the hours away once after a load, before the periodic update's first tick: that tick stamps the
    /// collection time to now, and a save flush after it would lose them. Waits for the facade the catch-up needs.
    /// </summary>
    void CatchUp()
    {
        if (!catchUpPending || Player.SquadIncomeObj is not { } income) return;
        if (income.State != eCoinGenerationStates.Active) { catchUpPending = false; return; }
        if (!income.Clock.FacadeExists()) return;
        catchUpPending = false;
        income.Synchronize();
    }

    static void Guarded(string key, Action load, Action fallback)
    {
        try { load(); }
        catch (Exception e) when (e is FormatException or JsonException or InvalidCastException)
        {
            Debug.Log($"Versus save entry \"{key}\" is malformed ({e.Message}): kept the defaults");
            fallback();
        }
    }
}
