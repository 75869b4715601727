namespace Qorvanguard.Game.Liveops.StarterPack;

/// <summary>One link of the starter-pack chain; also the JSON object of the remote configuration (keys are the field names).</summary>
public sealed class StarterPackOffer
{
    public enum eState { None = 0, Active = 1, Expired = 2, InValid = 3, Max = 4 }

    public enum eDuration { None = 0, Seconds = 1, Minutes = 2, Days = 3, Max = 4 }

    public int id;
    public eState State;
    public long StartTimeStamp;
    public long EndTimeStamp;
    public eDuration DurationType = eDuration.Days;
    public long ActiveDuration;
    public string PackName = "";

    public long DurationSec => DurationType switch
    {
        eDuration.Days => ActiveDuration * 86400,
        eDuration.Minutes => ActiveDuration * 60,
        _ => ActiveDuration,
    };

    public override string ToString() => id + ":" + PackName + " " + State + " [" + StartTimeStamp + ", " + EndTimeStamp + ")";
}
