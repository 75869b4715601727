/*
 * Condenses a scenario's enemies into one value whose constructor copies the given figures and
 * derives two more. Beats picks the recommended weapon from the main enemy weapon alone, and
 * Rating turns crowd, health, level, damage, behaviour, difficulty and boss presence into the
 * combat rating, unless the caller supplies an override. Rating takes its bounds and factors from
 * the FIGHT_RATING section of GameVariables and its behaviour share from BehaviourWeight. Both
 * results are stored at construction, and the two properties only return them.
 */
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rules.Variables;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Rules;

/// <summary>
/// The summary of a scenario's enemies that the screens, the ratings and the fight read: counts, weapons,
/// averages, the largest crowd at once, and the fight's combat rating with the weapon that beats it.
/// </summary>
public struct ScenarioInfoData
{
    public int enemies;
    public int enemiesMain;
    public int enemiesSupport;
    public int numWaves;
    public int enemyHealth;
    public int levelAverage;
    public int damageAverage;
    public int maxEnemyWave;
    public WeaponType weaponMain;
    public WeaponType weaponSupport;
    public GroupType group;
    public ScenarioData.ScenarioBehaviour behaviour;
    public ePlayerCharacter bossID;
    public eDifficulty difficulty;
    /// <summary>
    /// Computed in the constructor only; assigning another field afterwards does not update it, and
    /// a default struct holds 0.
    /// </summary>
    public int _combatRating;
    public WeaponType _weaponRecommended;

    public ScenarioInfoData(int enemies, int enemiesMain, int enemiesSupport, int numWaves, int enemyHealth, int maxEnemyWave,
        WeaponType weaponMain, WeaponType weaponSupport, GroupType group, int levelAverage, int damageAverage,
        ScenarioData.ScenarioBehaviour behaviour, ePlayerCharacter bossID, eDifficulty difficulty, int ratingOverride)
    {
        this.enemies = enemies;
        this.enemiesMain = enemiesMain;
        this.enemiesSupport = enemiesSupport;
        this.numWaves = numWaves;
        this.enemyHealth = enemyHealth;
        this.maxEnemyWave = maxEnemyWave;
        this.weaponMain = weaponMain;
        this.weaponSupport = weaponSupport;
        this.group = group;
        this.levelAverage = levelAverage;
        this.damageAverage = damageAverage;
        this.behaviour = behaviour;
        this.bossID = bossID;
        this.difficulty = difficulty;
        _weaponRecommended = Beats(weaponMain);
        // An override of 1 or more is taken as it stands, without the rating bounds; 0 or a
        // negative number means compute. Before the balance data is loaded, the defaults declared
        // in FIGHT_RATING stand in.
        _combatRating = ratingOverride >= 1 ? ratingOverride : Rating(GameVariables.Instance?.FightRating ?? new FIGHT_RATING(),
            maxEnemyWave, enemyHealth, levelAverage, damageAverage, behaviour, difficulty, bossID != ePlayerCharacter.None);
    }

    public readonly int CombatRating => _combatRating;

    public readonly WeaponType WeaponRecommended => _weaponRecommended;

    /// <summary>
    /// The six named weapons form one cycle: SWORD falls to SWORD_DUAL, that to HAND, then POLEARM,
    /// HAMMERAXE, DAGGER and back to SWORD. Other values get SWORD.
    /// </summary>
    static WeaponType Beats(WeaponType main) => main switch
    {
        WeaponType.SWORD => WeaponType.SWORD_DUAL,
        WeaponType.DAGGER => WeaponType.SWORD,
        WeaponType.HAMMERAXE => WeaponType.DAGGER,
        WeaponType.POLEARM => WeaponType.HAMMERAXE,
        WeaponType.SWORD_DUAL => WeaponType.HAND,
        WeaponType.HAND => WeaponType.POLEARM,
        _ => WeaponType.SWORD,
    };

    /// <summary>
    /// Gives the share of FR_BEHAVIOR_FACTOR a behaviour earns; an unlisted one earns half, so 7.5
    /// points of the default 15.
    /// </summary>
    static float BehaviourWeight(FIGHT_RATING fr, ScenarioData.ScenarioBehaviour b) => b switch
    {
        ScenarioData.ScenarioBehaviour.FTUE_NOATTACK => fr.FR_BEHAVIOR_FTUE,
        ScenarioData.ScenarioBehaviour.DEFAULT => fr.FR_BEHAVIOR_DEFAULT,
        ScenarioData.ScenarioBehaviour.ATTACK12_RANDOM => fr.FR_BEHAVIOR_ATTACK12RANDOM,
        ScenarioData.ScenarioBehaviour.ATTACK12_TOGETHER => fr.FR_BEHAVIOR_ATTACK12TOGETHER,
        ScenarioData.ScenarioBehaviour.ATTACK23_RANDOM => fr.FR_BEHAVIOR_ATTACK23RANDOM,
        ScenarioData.ScenarioBehaviour.ATTACK23_TOGETHER => fr.FR_BEHAVIOR_ATTACK23TOGETHER,
        ScenarioData.ScenarioBehaviour.SWARM_BREAK => fr.FR_BEHAVIOR_SWARMBREAK,
        ScenarioData.ScenarioBehaviour.AGGRO => fr.FR_BEHAVIOR_AGGRO,
        _ => 0.5f,
    };

    // Single precision, summed left to right, as the stored ratings were computed.
    static int Rating(FIGHT_RATING fr, int largest, int health, int level, int damage, ScenarioData.ScenarioBehaviour behaviour,
        eDifficulty difficulty, bool hasBoss)
    {
        float t = difficulty == eDifficulty.EASY ? fr.FR_DIFF_EASY : 0f;
        // InverseLerp clamps to 0..1 and gives 0 for equal bounds, so each term stays within its
        // factor: with the defaults, 5 enemies add 10 points and 10 or more add 20.
        float raw = SafeMath.InverseLerp(fr.FR_NUM_ENEMIES_MIN, fr.FR_NUM_ENEMIES_MAX, largest) * fr.FR_NUM_ENEMIES_FACTOR;
        raw += SafeMath.InverseLerp(fr.FR_HEALTH_MIN, fr.FR_HEALTH_MAX, health) * fr.FR_HEALTH_FACTOR;
        raw += SafeMath.InverseLerp(fr.FR_LEVEL_MIN, fr.FR_LEVEL_MAX, level) * fr.FR_LEVEL_FACTOR;
        raw += SafeMath.InverseLerp(fr.FR_DAMAGE_MIN, fr.FR_DAMAGE_MAX, damage) * fr.FR_DAMAGE_FACTOR;
        raw += BehaviourWeight(fr, behaviour) * fr.FR_BEHAVIOR_FACTOR;
        raw += t * fr.FR_DIFFICULTY_FACTOR;
        // The fraction is dropped before scaling, so 41.9 points count as 41.
        int r = SafeMath.Trunc(raw);
        // A boss raises both ends of the band, by default from -5..140 to 0..150. At 41 points
        // that gives 54 without a boss (-5 + 145 * 0.41 = 54.45) and 61 with one (61.5).
        int lo = hasBoss ? fr.FR_RATING_MIN + 5 : fr.FR_RATING_MIN;
        int hi = hasBoss ? fr.FR_RATING_MAX + 10 : fr.FR_RATING_MAX;
        return SafeMath.Trunc(lo + (hi - lo) * SafeMath.Clamp01(r / 100f));
    }
}
