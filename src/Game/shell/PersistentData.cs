using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Shell;

/// <summary>The run's current selection: the mode being played, the story indices and the squad.</summary>
public class PersistentData
{
    public eGameMode CurrentGameMode = eGameMode.NONE;
    public int CurrentAdventure;
    public int CurrentMission;
    public int CurrentScenario;
    public List<ePlayerCharacter> CurrentCharacters = [];
}
