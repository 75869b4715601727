using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Events;

/// <summary>An alliance rival war's configuration and the clan boards it shows.</summary>
public sealed class AllianceRivalData
{
    readonly EventData? _eventData;
    public Dictionary<string, object?>? data;
    public string? groupID;
    public KX_GameScores? AllianceGameScores, AllianceGlobalGameScores, MembersGameScores;

    public AllianceRivalData(EventData? eventData, Dictionary<string, object?>? data)
    {
        _eventData = eventData;
        Load(data);
    }

    public void Load(Dictionary<string, object?>? data) => this.data = data;
}
