/*
 * Fills the static BalanceData with a few enemies, one boss and two scenes, small enough for tests
 * to work out results by hand. Install clears only the balance data before filling it, whereas
 * Reset also clears the random source, the play settings and the owned characters. Test classes
 * therefore call Reset when they are disposed. Seed and Owned build inputs that match this data.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Environments;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rules.PlayConfig;
using Qorvanguard.Game.Rules.Random;
using Qorvanguard.Game.Rules.Variables;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Tests.Missions;

/// <summary>Small balance data for the mission rules: two sword kinds and a dagger kind of group 1, two scenes of group 1.</summary>
public static class MissionFixture
{
    public static readonly string[] Scenes = ["Ash_A", "Ash_B"];

    /// <summary>
    /// The two stat values are the ends of the level range: a dagger with health 80 has 80 at level
    /// 1 and 160 at level 11.
    /// </summary>
    public static EnemyCharacterStatData Enemy(string id, WeaponType weapon, float health = 100f, float damage = 10f) => new()
    {
        ID = id,
        Group = GroupType.Ashborn,
        Weapon = weapon,
        MaxLevel = 11,
        Health = new CharacterStatValue(health, health * 2),
        Attacks = [new EnemyCharacterStatAttack(UnitAttackType.NONE) { Damage = new CharacterStatValue(damage, damage * 2) }],
    };

    public static void Install()
    {
        BalanceData.ResetForTests();
        BalanceData.GameVariables = new GameVariables();
        var enemies = new EnemyCharacterDataList();
        // The hand-written reference in ScenarioGenerationTests picks sword kinds by index in this
        // order, so swapping these two additions would break it.
        enemies.AddCharacterData(Enemy("Ashen_Sword_01", WeaponType.SWORD));
        enemies.AddCharacterData(Enemy("Ashen_Sword_FTUE", WeaponType.SWORD, 50f, 5f));
        enemies.AddCharacterData(Enemy("Ashen_Dagger_01", WeaponType.DAGGER, 80f, 20f));
        BalanceData.EnemyStats = enemies;
        var bosses = new BossCharacterDataList();
        bosses.AddCharacterData(new BossCharacterStatData
        {
            ID = "Brannoc", Weapon = WeaponType.SWORD, MaxLevel = 11, Health = new CharacterStatValue(300, 600),
            Attacks = [new EnemyCharacterStatAttack(UnitAttackType.NONE) { Damage = new CharacterStatValue(30, 60) }],
        });
        BalanceData.BossStats = bosses;
        var env = new EnvironmentDataList();
        foreach (var s in Scenes) env._environments.Add(new EnvironmentData(s, "") { Group = GroupType.Ashborn });
        BalanceData.Environments = env;
        BalanceData.PlayerStats = new PlayerCharacterDataList();
    }

    public static void Reset()
    {
        BalanceData.ResetForTests();
        MissionRandom.ResetForTests();
        PlayConfig.ResetForTests();
        OwnedCharacters.Source = null;
    }

    /// <summary>
    /// An empty scene leaves the choice to the generator, which costs a draw.
    /// </summary>
    public static ScenarioSeedData Seed(int rating, ePlayerCharacter boss, WeaponType alt = WeaponType.DAGGER, string scene = "") => new(0)
    {
        Rating = rating,
        CharID = boss,
        CharLevel = 3,
        Weapon = WeaponType.SWORD,
        WeaponAlt = alt,
        Group = GroupType.Ashborn,
        Scene = scene,
    };

    /// <summary>
    /// Being a record gives it value equality, which lets tests compare altered copies made with
    /// "with".
    /// </summary>
    public sealed record Owned(ePlayerCharacter CharID, RarityType Rarity, int CombatRating, bool IsMaxedOut, int ProgressPercent) : IOwnedCharacterView;
}
