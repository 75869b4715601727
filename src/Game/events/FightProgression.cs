using System.Globalization;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Events;

/// <summary>
/// An event's walk through its fight rewards one accepted fight at a time, with the fights it may lose and whether
/// the entry was paid; saved inside the event's state under "FightProgression" as eight "^"-ended values.
/// </summary>
public sealed class FightProgression : EventRunProgress
{
    public const string SaveKey = "FightProgression";

    public string extra = "";

    public static event Action<FightProgression>? OnFightCompleted, OnFightFailed, OnProgressionFailed, OnProgressionFinished;

    /// <summary>
    /// A progression over the event's fight rewards. Without a saved text it counts those rewards as its fights, so
    /// a new progression advances; a saved text's count (0 included) wins.
    /// </summary>
    public FightProgression(EventData? eventData, Dictionary<string, object?>? data, int fightLossMax)
    {
        this.eventData = eventData;
        this.fightLossMax = fightLossMax < 2 ? 1 : fightLossMax;
        leagueID = eventData?.league?.id ?? "";
        fightMax = eventData?.fightRewards?.Count ?? 0;
        Load(data);
    }

    public int Fight => fight;
    public int FightMax => fightMax;

    public void Load(Dictionary<string, object?>? data)
    {
        if (data != null && data.TryGetValue(SaveKey, out var v) && v is string text) Load(text);
    }

    /// <summary>Reads the eight values; a short or damaged text is ignored whole.</summary>
    public void Load(string? text)
    {
        var f = text?.Split('^');
        if (f == null || f.Length < 8) return;
        static bool Int(string s, out int n) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);
        if (!Int(f[1], out var fightAt) || !Int(f[2], out var rewarded) || !Int(f[3], out var max) || !Int(f[5], out var loss) || !Int(f[6], out var lossMax)) return;
        leagueID = f[0];
        fight = fightAt;
        fightRewarded = rewarded;
        fightMax = max;
        fightLoss = loss;
        fightLossMax = lossMax;
        extra = f[7];
        RestorePaid(f[4] == "1");
    }

    public string PackText() => string.Join('^', leagueID, Num(fight), Num(fightRewarded), Num(fightMax), bPaid ? "1" : "0", Num(fightLoss), Num(fightLossMax), extra) + "^";

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The event's whole saved state, this progression included.</summary>
    public Dictionary<string, object?>? Pack() => eventData?.GetSaveProgressData();

    /// <summary>Stores the event's state with this progression ("mode~json"); a reset removes the league's entry.</summary>
    public override void Save(bool reset)
    {
        if (eventData == null) return;
        eventData.WriteEntry(reset ? "" : ((int)eventData.mode).ToString(CultureInfo.InvariantCulture) + "~" + MiniJson.Serialize(Pack()));
    }

    public RwdData? GetRewardAt(int index) => eventData?.fightRewards is { } r && index >= 0 && index < r.Count ? r[index] : null;
    public RwdData? GetCurrentReward() => GetRewardAt(fightRewarded);
    public RwdData? GetNextReward() => GetRewardAt(fightRewarded + 1);

    /// <summary>After an accepted fight: a plain reward moves on; a cooperative one waits for its target to be claimed.</summary>
    public void UpdateProgress(double score)
    {
        if (eventData?.fightRewards is not { Count: > 0 } rewards || fight >= rewards.Count) return;
        int old = fight;
        // The clan's shared view of the targets comes first: another member may have moved them on.
        if (eventData.IsCoopBased) eventData.coopTargets!.RefreshCommonData();
        var reward = rewards[fight];
        if (reward.IsCoopRanking && reward.targetRef is { } target)
        {
            if (target.Status < CooperativeTarget.eStatus.completed)
            {
                eventData.coopTargets?.SetTarget(target.id);
                // The clan takes part from the member's first contribution on; his name is the participation text.
                if (score > 0) eventData.coopTargets?.Participate(KX_AsyncMultiplayer.Instance?.CurrentPlayer?.userName);
                target.UpdateScore(score);
            }
            else if (target.Status == CooperativeTarget.eStatus.claimed) Advance();
        }
        else Advance();
        if (fightRewarded < fight)
        {
            fightRewarded = fight;
            if (GetRewardAt(fight) is { IsCoopRanking: true, targetRef: { Status: < CooperativeTarget.eStatus.completed } next }) eventData.coopTargets?.SetTarget(next.id);
        }
        Save(false);
        if (fight != old || old >= fightMax) OnFightCompleted?.Invoke(this);
        if (fight >= fightMax) OnProgressionFinished?.Invoke(this);
    }

    void Advance()
    {
        if (fight < fightMax) fight++;
    }

    /// <summary>Counts a lost fight; true when it ends the progression.</summary>
    public bool UpdateFightLost()
    {
        if (fightLoss >= fightLossMax) return false;
        fightLoss++;
        OnFightFailed?.Invoke(this);
        if (fightLoss < fightLossMax) return false;
        OnProgressionFailed?.Invoke(this);
        return true;
    }

    /// <summary>Marks the current reward paid once (claiming its target first) and removes the league's saved entry.</summary>
    public bool GiveReward()
    {
        bool given = false;
        if (GetCurrentReward() is { bRewarded: false } reward)
        {
            if (reward.IsCoopRanking && reward.targetRef is { } target && target.Claim()) UpdateProgress(-1);
            reward.bRewarded = true;
            given = true;
        }
        Save(true);
        return given;
    }

    public void ResetProgress()
    {
        fight = 0;
        fightRewarded = -1;
        fightLoss = 0;
        if (leagueID.Length > 0) eventData = GameManager.EventManager?.GetEventWRTLeagueID(leagueID);
    }

    public void Clear() => ResetProgress();

    internal static void ResetForTests()
    {
        OnFightCompleted = OnFightFailed = OnProgressionFailed = OnProgressionFinished = null;
    }
}
