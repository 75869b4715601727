using Qorvanguard.Game.Rules.Characters;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using WeaponType = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;
using GroupType = Qorvanguard.Game.Rules.Characters.CharacterStatData.GroupType;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// An event's entry requirement as a card tests it: the lists it names (characters, rarities, weapons, factions)
/// and a combat-rating range; an empty list or a missing bound asks nothing. For an owned character the event's own
/// test of the roster record answers instead, when it gives one.
/// </summary>
public sealed record CardEligibility
{
    public List<ePlayerCharacter> Characters { get; init; } = [];
    public List<RarityType> Rarities { get; init; } = [];
    public List<WeaponType> Weapons { get; init; } = [];
    public List<GroupType> Factions { get; init; } = [];
    public int? RatingMin { get; init; }
    public int? RatingMax { get; init; }
    public Func<PlayerCharacterStatData, bool>? OwnedTest { get; init; }

    /// <summary>Every part the requirement names holds for the roster record.</summary>
    public bool Admits(PlayerCharacterStatData stat)
    {
        if (Characters.Count > 0 && !Characters.Any(req => PlayerCharacterDataList.GetCharacterIDEligible(stat.CharID, req))) return false;
        if (Rarities.Count > 0 && !Rarities.Contains(stat.Rarity)) return false;
        if (Weapons.Count > 0 && !Weapons.Contains(stat.Weapon)) return false;
        if (Factions.Count > 0 && !Factions.Contains(stat.Group)) return false;
        int rating = stat.GetCombatRating(0f);
        return !(rating < RatingMin) && !(rating > RatingMax);
    }
}
