using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Missions;

/// <summary>What the mission rules read of one owned character.</summary>
public interface IOwnedCharacterView
{
    ePlayerCharacter CharID { get; }
    CharacterStatData.RarityType Rarity { get; }
    int CombatRating { get; }
    bool IsMaxedOut { get; }

    /// <summary>Cards held over the cards the next upgrade needs, clamped to 0..1, times 100, truncated.</summary>
    int ProgressPercent { get; }
}
