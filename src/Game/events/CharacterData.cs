using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Events;

/// <summary>A character an event offers or shows: id, level, its combat rating at that level and its slot.</summary>
public sealed class CharacterData
{
    public ePlayerCharacter charID = ePlayerCharacter.None;
    public int level;
    public int CR;
    public int index = -1;

    public CharacterData() { }

    public CharacterData(ePlayerCharacter id, int level, int index)
    {
        charID = id;
        this.level = level;
        this.index = index;
        CR = GameManager.PersistentData.PlayerStats?.GetCharacterData(id)?.GetCombatRating(level) ?? 0;
    }
}
