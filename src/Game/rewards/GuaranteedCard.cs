using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rewards;

/// <summary>Character cards of a rarity a chest always gives.</summary>
public sealed class GuaranteedCard(CharacterStatData.RarityType type, int count)
{
    public CharacterStatData.RarityType type = type;
    public int count = count;
}
