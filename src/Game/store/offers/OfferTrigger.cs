using Qorvanguard.Game.Config.Extensions;

namespace Qorvanguard.Game.Store.Offers;

/// <summary>
/// A trigger row of the offer rules: the event it answers, the count (or level) it waits for, its days-away filter,
/// its cycle of passes with their locks, the recipe it forces, the popup's delay and the adventure/mission/scenario
/// filter "[A=..,M=..,S=..]".
/// </summary>
[Serializable]
public class OfferTrigger
{
    public eTriggerEvent TriggerEvent;
    public int NumberOfTimes;
    public int NumberofDays;
    public int RepeatLimit;
    public int ForceSwitchIndex = -1;
    public float IntervalHours;
    public float DuringHours;
    public float PopupAfterSeconds;
    public bool Enabled;
    public string Description = "";
    public string AMS = "";
    int A = 1, M = 1, S = 1;
    int m_hash;

    public int Adventure => A;
    public int Mission => M;
    public int Scenario => S;

    /// <summary>Stable across runs: the limiters in the save find their row by it.</summary>
    public int hash => m_hash != 0 ? m_hash : m_hash = this.GetEngineHash();

    /// <summary>Reads the filter text; the fields it does not name stay 1.</summary>
    public void ReadAMS()
    {
        A = M = S = 1;
        if (AMS.Length > 0) this.Initialize(AMS, 0, ",", '=');
    }

    /// <summary>Equal: all three match; otherwise each current number is at least the row's.</summary>
    public bool MatchesAMS(int adventure, int mission, int scenario, bool equalCompare) => equalCompare
        ? A == adventure && M == mission && S == scenario
        : adventure >= A && mission >= M && scenario >= S;

    public override string ToString() => "TriggerEvent = " + TriggerEvent + "Description = " + Description;
}
