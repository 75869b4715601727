using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules;

/// <summary>
/// The summary of a scenario's enemies as the ratings read it: how many carry the main and the support weapon,
/// and which weapons those are. Scenario generation fills the rest of the summary.
/// </summary>
public struct ScenarioInfoData
{
    public int enemies;
    public int enemiesMain;
    public int enemiesSupport;
    public CharacterStatData.WeaponType weaponMain;
    public CharacterStatData.WeaponType weaponSupport;
}
