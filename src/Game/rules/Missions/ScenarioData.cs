/*
 * Describes a single fight as mutable data, answers questions about it, and builds one at random
 * from a seed. The queries walk waves and their entries, resolve each Config name through the
 * BalanceData rosters, and shift non-boss and boss levels alike by the chosen difficulty; GetInfo
 * folds that walk into one summary. Generate goes the other way: it settles group, scene and
 * behaviour, tallies picks from the enemy roster, and hands the tally to ScenarioWaveData to be
 * dealt into waves. It depends on the shared MissionRandom sequence, so adding, removing or
 * reordering a draw changes the fights built after it.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Environments;
using Qorvanguard.Game.Rules.Random;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Rules.Missions;

/// <summary>
/// One fight of a mission: scene, pacing, objective, story lines, waves and per-difficulty modifiers. Story
/// missions carry hand-made ones; every other mode generates them from a <see cref="ScenarioSeedData"/>.
/// </summary>
public class ScenarioData
{
    /// <summary>
    /// The numbers matter: GetEnemyBehaviour casts drawn integers straight to this type, so
    /// renumbering a member changes which pacing a rating yields.
    /// </summary>
    public enum ScenarioBehaviour
    {
        NONE = -1,
        FTUE_NOATTACK = 0,
        DEFAULT = 1,
        ATTACK12_RANDOM = 2,
        ATTACK12_TOGETHER = 3,
        ATTACK23_RANDOM = 4,
        ATTACK23_TOGETHER = 5,
        SWARM_BREAK = 6,
        AGGRO = 7,
        MAX = 8,
    }

    /// <summary>The scene a seed falls back to when its scene or group has no environment.</summary>
    public const string FallbackScene = "WallStreet_01";

    public string Scene = "None";
    public string? Tutorial;
    public int Energy = 1;
    public int PlayerStart;
    /// <summary>
    /// Values below 1 mean no override; GetInfo then looks at the difficulty's RatingModifier.
    /// </summary>
    public int RatingOverride = -1;
    public ScenarioBehaviour Behaviour = ScenarioBehaviour.DEFAULT;
    public ScenarioObjectiveData Objective = new(eGameObjective.SCORE, 0f);
    public List<ScenarioStoryData> Story = [];
    public List<ScenarioWaveData> Waves = [];
    public List<ScenarioDifficultyData> Difficulty = [];

    public void Init()
    {
        Scene = "None";
        Tutorial = null;
        Energy = 1;
        PlayerStart = 0;
        RatingOverride = -1;
        Behaviour = ScenarioBehaviour.DEFAULT;
        Objective = new ScenarioObjectiveData(eGameObjective.SCORE, 0f);
        Story = [];
        Waves = [];
        Difficulty = [];
        Validate();
    }

    /// <summary>
    /// Turns null lists into empty ones and objective NONE into SCORE, leaving everything else as
    /// it is. Objective is a struct held in a field, so the assignment changes it in place.
    /// </summary>
    public void Validate()
    {
        Story ??= [];
        Waves ??= [];
        Difficulty ??= [];
        if (Objective.Objective == eGameObjective.NONE) Objective.Objective = eGameObjective.SCORE;
    }

    public int GetEnergyCost() => Energy;

    /// <summary>
    /// Uses the enum's number as the list index. A missing entry gives the default: score factor 1,
    /// no level offset and stories off, so GetStoryValid is false there even when story lines
    /// exist.
    /// </summary>
    public ScenarioDifficultyData GetDifficulty(eDifficulty difficulty)
    {
        int i = (int)difficulty;
        return Difficulty != null && i >= 0 && i < Difficulty.Count ? Difficulty[i] : ScenarioDifficultyData.Default;
    }

    public bool GetStoryValid(eDifficulty difficulty) => GetStoryCount() > 0 && GetDifficulty(difficulty).StoryEnabled;

    public int GetStoryCount() => Story?.Count ?? 0;

    public ePlayerCharacter GetBoss() => FirstBoss() is { } b ? PlayerCharacterDataList.GetCharacterID(b.Config) : ePlayerCharacter.None;

    public BossCharacterStatData? GetBossData() =>
        FirstBoss() is { } b ? BalanceData.BossStats?.GetCharacterData(PlayerCharacterDataList.GetCharacterID(b.Config)) : null;

    /// <summary>
    /// Counts boss entries rather than waves: two bosses in one wave give 2, and an entry's Count
    /// is not consulted.
    /// </summary>
    public int GetBossWaves()
    {
        int n = 0;
        foreach (var w in Waves ?? [])
            foreach (var e in w?.Enemies ?? [])
                if (e.Boss) n++;
        return n;
    }

    /// <summary>
    /// Searches in wave order, then entry order. The nullable result separates "no boss" from an
    /// entry whose fields are all default.
    /// </summary>
    ScenarioEnemyData? FirstBoss()
    {
        foreach (var w in Waves ?? [])
            foreach (var e in w?.Enemies ?? [])
                if (e.Boss) return e;
        return null;
    }

    /// <summary>The non-boss kind whose first attack hits hardest at its level; later entries win ties.</summary>
    public EnemyCharacterStatData? GetStrongestEnemyData(eDifficulty difficulty)
    {
        var d = GetDifficulty(difficulty);
        EnemyCharacterStatData? best = null;
        int most = 0;
        foreach (var w in Waves ?? [])
            foreach (var e in w?.Enemies ?? [])
            {
                if (e.Boss || BalanceData.EnemyStats?.GetCharacterData(EnemyCharacterDataList.GetCharacterID(e.Config)) is not { } r) continue;
                if (r.Attacks is not { Count: > 0 }) continue;
                int damage = SafeMath.Trunc(r.Attacks[0].Damage.GetValue(r.LevelFactor(e.Level + d.EnemyModifier)));
                // Since the best starts at 0 and only smaller values are skipped, a kind with zero
                // damage can still be chosen.
                if (damage < most) continue;
                most = damage;
                best = r;
            }
        return best;
    }

    /// <summary>The roster record behind an entry: the boss roster for a boss, else the enemy roster.</summary>
    static EnemyCharacterStatData? Record(ScenarioEnemyData e) => e.Boss
        ? BalanceData.BossStats?.GetCharacterData(PlayerCharacterDataList.GetCharacterID(e.Config))
        : BalanceData.EnemyStats?.GetCharacterData(EnemyCharacterDataList.GetCharacterID(e.Config));

    /// <summary>
    /// The summary of the enemies at a difficulty. An entry without a roster record (or without an attack) still
    /// counts its enemies and levels, with no health, no damage and weapon NONE.
    /// </summary>
    public ScenarioInfoData GetInfo(eDifficulty difficulty)
    {
        var d = GetDifficulty(difficulty);
        int enemies = 0, health = 0, damage = 0, levels = 0, largest = 0;
        var boss = ePlayerCharacter.None;
        // One counter per weapon number, 0 to 6; slot 0 also collects enemies without a roster
        // record.
        Span<int> weapons = stackalloc int[7];
        var waves = Waves ?? [];
        for (int i = 0; i < waves.Count; i++)
        {
            foreach (var e in waves[i]?.Enemies ?? [])
            {
                var r = Record(e);
                // Runs even for an entry whose Count is below 1. With several bosses the last one
                // is reported, whereas GetBoss returns the first.
                if (e.Boss) boss = PlayerCharacterDataList.GetCharacterID(e.Config);
                int n = e.Count >= 1 ? e.Count : 0;
                int level = e.Level + d.EnemyModifier;
                float f = r?.LevelFactor(level) ?? 0f;
                int hit = r?.Attacks is { Count: > 0 } attacks ? SafeMath.Trunc(attacks[0].Damage.GetValue(f)) : 0;
                int hp = r is null ? 0 : SafeMath.Trunc(r.Health.GetValue(f));
                int weapon = r is null ? 0 : (int)r.Weapon;
                for (int k = 0; k < n; k++)
                {
                    damage += hit;
                    health += hp;
                    levels += level;
                    if (weapon >= 0 && weapon < weapons.Length) weapons[weapon]++;
                }
                enemies += n;
                largest = Math.Max(largest, i == 0 ? n : n + waves[i - 1].Advance);
            }
        }
        var group = BalanceData.Environments?.GetEnvironment(Scene).Group ?? GroupType.NONE;

        WeaponType main = WeaponType.NONE, support = WeaponType.NONE;
        int mainCount = 0, supportCount = 0;
        // Finds the two most common weapons in one pass. A new leader pushes the old one down to
        // support: with 3 enemies on weapon 3 and 5 on weapon 2, weapon 3 leads first, then weapon
        // 2 takes over and 3 becomes support. Strict comparisons let the higher number win a tie.
        for (int w = 6; w >= 1; w--)
        {
            if (weapons[w] > mainCount)
            {
                support = main; supportCount = mainCount;
                main = (WeaponType)w; mainCount = weapons[w];
            }
            else if (weapons[w] > supportCount)
            {
                support = (WeaponType)w; supportCount = weapons[w];
            }
        }
        // NONE competes for the support place only, so a fight without armed enemies has main NONE
        // with a count of 0.
        if (weapons[0] > supportCount) { support = WeaponType.NONE; supportCount = weapons[0]; }

        // Integer division drops the fraction, so levels 1, 1 and 3 average to 1; the guard avoids
        // dividing by zero in an empty fight.
        int levelAverage = enemies >= 1 ? levels / enemies : 0;
        int damageAverage = enemies >= 1 ? damage / enemies : 0;
        // The scenario's own rating comes first, then the difficulty's, and -1 stands for neither.
        int ratingOverride = RatingOverride >= 1 ? RatingOverride : d.RatingModifier >= 1 ? d.RatingModifier : -1;
        return new ScenarioInfoData(enemies, mainCount, supportCount, waves.Count, health, largest, main, support, group,
            levelAverage, damageAverage, Behaviour, boss, difficulty, ratingOverride);
    }

    public List<string> GetRatings() => [GetInfo(eDifficulty.EASY).CombatRating.ToString(CultureInfo.InvariantCulture)];

    /// <summary>
    /// The copy gets its own lists, and its waves their own entry lists, so editing it leaves the
    /// source alone. Null lists become empty. The rating override is dropped, as 0 counts as none
    /// in GetInfo.
    /// </summary>
    public static ScenarioData Duplicate(ScenarioData data) => new()
    {
        Scene = data.Scene,
        Tutorial = "",
        Energy = data.Energy,
        PlayerStart = data.PlayerStart,
        RatingOverride = 0,
        Behaviour = data.Behaviour,
        Objective = data.Objective,
        Story = [.. data.Story ?? []],
        Difficulty = [.. data.Difficulty ?? []],
        Waves = (data.Waves ?? []).Select(ScenarioWaveData.Duplicate).ToList(),
    };

    /// <summary>
    /// Builds a fight from a seed, drawing from <see cref="MissionRandom"/> in a fixed order (alternate step, group,
    /// scene, behaviour, waves, enemies per wave, each pick, each advance). Null, with "Invalid enemies!" logged,
    /// when the seed's group and weapon name no enemy kind.
    /// </summary>
    public static ScenarioData? Generate(ScenarioSeedData seedData)
    {
        var seed = seedData;
        // Picks whose number is a multiple of k come from the alternate weapon. The upper bound is
        // exclusive, so k is 3 or 4.
        int k = MissionRandom.Range(3, 5);
        var scenario = new ScenarioData { RatingOverride = seed.Rating };
        // Only a seed without a usable group spends this draw. The seed is a struct passed by
        // value, so the caller's copy keeps its old group.
        if (seed.Group == GroupType.NONE || (int)seed.Group > 16) seed.Group = (GroupType)MissionRandom.Range(1, 16);

        var environments = BalanceData.Environments;
        if (string.IsNullOrEmpty(seed.Scene))
        {
            var candidates = environments?.GetEnvironments(seed.Group) ?? [];
            scenario.Scene = candidates.Count == 0 ? FallbackScene : candidates[MissionRandom.Next(candidates.Count)].Scene;
        }
        else
        {
            // An unknown scene is recognised by the empty Scene of the environment returned. A
            // scene named by the seed costs no draw.
            bool known = environments != null && !string.IsNullOrEmpty(environments.GetEnvironment(seed.Scene).Scene);
            scenario.Scene = known ? seed.Scene : FallbackScene;
        }
        scenario.Energy = 1;
        scenario.PlayerStart = 0;
        scenario.Behaviour = ScenarioWaveData.GetEnemyBehaviour(seed.Rating, ScenarioSeedData.HasBoss(seed.CharID));
        scenario.Objective = new ScenarioObjectiveData(eGameObjective.SCORE, 0f);
        string groupName = EnumNames<GroupType>.Name(seed.Group);
        EngineLog.Info(groupName + " -> " + seed.Rating.ToString(CultureInfo.InvariantCulture));

        var roster = BalanceData.EnemyStats;
        var main = roster?.GetGroup(seed.Group, seed.Weapon) ?? [];
        var alts = roster?.GetGroup(seed.Group, seed.WeaponAlt) ?? [];
        // By now the earlier draws are spent; giving up here does not rewind the random sequence.
        if (main.Count == 0)
        {
            EngineLog.Error("Invalid enemies!");
            return null;
        }
        if (alts.Count == 0)
        {
            EngineLog.Warning("No alts: " + groupName);
            alts = main;
        }

        // The wave count must be drawn before the enemies per wave, or the same random sequence
        // would give another fight.
        int waveCount = ScenarioWaveData.GetWaveMax(scenario.Behaviour, seed.Rating);
        int perWave = ScenarioWaveData.GetEnemyMax(scenario.Behaviour, seed.Rating);
        // A list keeps kinds in the order first picked, which is the order they are dealt in. With
        // three waves of two, a tally of A 4, B 2 puts A in waves 1, 2, 3, 1 and B in 2, 3.
        var tally = new List<(eEnemyCharacter kind, int count)>(4);
        for (int i = 1; i <= waveCount * perWave; i++)
        {
            // The numbering runs across all waves: with k = 3 and six picks, the third and sixth
            // come from alts.
            var pool = i % k != 0 ? main : alts;
            var kind = pool[MissionRandom.Range(0, pool.Count)];
            int at = 0;
            while (at < tally.Count && tally[at].kind != kind) at++;
            if (at == tally.Count) tally.Add((kind, 1));
            else tally[at] = (kind, tally[at].count + 1);
        }
        // The tally adds up to waveCount times perWave, which is what makes the deal come out
        // even. Regular enemies enter at level 1; CharLevel applies to the boss alone.
        scenario.Waves = ScenarioWaveData.Generate(seed.CharID, seed.CharLevel, tally, scenario.Behaviour, waveCount);
        scenario.Difficulty = ScenarioDifficultyData.Generate();
        return scenario;
    }
}
