using Qorvanguard.Game.Rules.Missions;

namespace Qorvanguard.Game.Events;

/// <summary>A pit run's draw: its mission seed, the fights it may lose and the characters drawn for it.</summary>
public sealed class PitRunProgression
{
    readonly EventData? _eventData;
    public MissionSeedData seedData;
    public int fightLossMax = 1;
    public readonly List<CharacterData> charList = [];
    public string leagueID = "";

    public PitRunProgression() { }

    public PitRunProgression(EventData? eventData, MissionSeedData seed, int fightLossMax)
    {
        _eventData = eventData;
        seedData = seed;
        this.fightLossMax = fightLossMax < 1 ? 1 : fightLossMax;
        leagueID = eventData?.league?.id ?? "";
    }

    public EventData? EventData => _eventData;
    public bool IsValid => _eventData != null && charList.Count > 0 && seedData.Scenarios is { Count: > 0 };

    public bool HasCharacter(Rules.Characters.ePlayerCharacter id) => charList.Exists(c => c.charID == id);

    /// <summary>Stores the run in the event's saved state; the pit-run rules write its keys.</summary>
    public void Save(bool reset) { }

    public void Clear() => charList.Clear();
}
