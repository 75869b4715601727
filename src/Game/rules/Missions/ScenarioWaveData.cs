using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Random;
using B = Qorvanguard.Game.Rules.Missions.ScenarioData.ScenarioBehaviour;

namespace Qorvanguard.Game.Rules.Missions;

/// <summary>
/// One wave of a fight. The next wave enters once no more than <see cref="Advance"/> enemies of this one remain.
/// The static tables decide, from the behaviour and the rating, how many waves and enemies a generated fight has;
/// each table row marked as a draw spends exactly one draw of <see cref="MissionRandom"/>, even for a span of one.
/// </summary>
public class ScenarioWaveData
{
    public int Advance;
    public List<ScenarioEnemyData> Enemies = [];

    public ScenarioWaveData() { }

    public ScenarioWaveData(int adv) { Advance = adv; }

    /// <summary>Adds one enemy, merging it into an entry of the same kind and level.</summary>
    public void AddEnemy(string config, int level)
    {
        Enemies ??= [];
        for (int i = 0; i < Enemies.Count; i++)
        {
            var e = Enemies[i];
            if (e.Level != level || !string.Equals(e.Config, config, StringComparison.Ordinal)) continue;
            e.Count++;
            Enemies[i] = e;
            return;
        }
        Enemies.Add(new ScenarioEnemyData(config, level, false));
    }

    public void AddBoss(string config, int level) => (Enemies ??= []).Add(new ScenarioEnemyData(config, level, true));

    public void LevelEnemy()
    {
        if (Enemies is null) return;
        for (int i = 0; i < Enemies.Count; i++)
        {
            var e = Enemies[i];
            if (e.Boss) continue;
            e.Level++;
            Enemies[i] = e;
        }
    }

    public static ScenarioWaveData Duplicate(ScenarioWaveData data) => new(data.Advance) { Enemies = [.. data.Enemies ?? []] };

    /// <summary>The pacing of a generated fight by its rating (table 1); a weak boss fight spends no draw.</summary>
    public static B GetEnemyBehaviour(int rating, bool hasBoss)
    {
        if (rating <= 26) return hasBoss ? B.ATTACK12_RANDOM : (B)MissionRandom.Range(2, 4);
        if (rating <= 36) return (B)(hasBoss ? MissionRandom.Range(2, 4) : MissionRandom.Range(2, 5));
        if (rating <= 57) return (B)(hasBoss ? MissionRandom.Range(2, 5) : MissionRandom.Range(3, 6));
        if (rating <= 78) return (B)(hasBoss ? MissionRandom.Range(3, 6) : MissionRandom.Range(3, 7));
        if (rating <= 99) return (B)(hasBoss ? MissionRandom.Range(4, 6) : MissionRandom.Range(4, 7));
        return (B)(hasBoss ? MissionRandom.Range(4, 7) : MissionRandom.Range(4, 8));
    }

    /// <summary>The number of waves (table 2).</summary>
    public static int GetWaveMax(B behaviour, int rating) => behaviour switch
    {
        B.ATTACK12_RANDOM => rating > 24 ? MissionRandom.Range(2, 4) : MissionRandom.Range(1, 3),
        B.ATTACK12_TOGETHER => rating > 34 ? MissionRandom.Range(2, 4) : MissionRandom.Range(1, 3),
        B.ATTACK23_RANDOM => rating > 44 ? MissionRandom.Range(2, 5) : MissionRandom.Range(1, 3),
        B.ATTACK23_TOGETHER => rating > 54 ? MissionRandom.Range(2, 5) : MissionRandom.Range(1, 4),
        B.SWARM_BREAK or B.AGGRO => MissionRandom.Range(1, 4),
        _ => MissionRandom.Range(2, 3),
    };

    /// <summary>The enemies per wave (table 3).</summary>
    public static int GetEnemyMax(B behaviour, int rating) => behaviour switch
    {
        B.ATTACK12_RANDOM => rating > 39 ? MissionRandom.Range(6, 8) : MissionRandom.Range(3, 6),
        B.ATTACK12_TOGETHER => rating > 39 ? MissionRandom.Range(5, 8) : MissionRandom.Range(3, 5),
        B.ATTACK23_RANDOM => rating > 49 ? MissionRandom.Range(5, 8) : MissionRandom.Range(3, 7),
        B.ATTACK23_TOGETHER or B.SWARM_BREAK => rating > 59 ? MissionRandom.Range(5, 8) : MissionRandom.Range(3, 6),
        B.AGGRO => rating > 109 ? MissionRandom.Range(4, 8) : MissionRandom.Range(3, 5),
        _ => MissionRandom.Range(4, 6),
    };

    /// <summary>How many enemies of a wave may remain when the next one enters (table 4).</summary>
    public static int GetEnemyAdvance(B behaviour) => behaviour switch
    {
        B.ATTACK23_TOGETHER => MissionRandom.Range(0, 3),
        B.SWARM_BREAK => MissionRandom.Range(1, 2),
        _ => MissionRandom.Range(0, 2),
    };

    /// <summary>
    /// Deals the picked enemies round-robin over <paramref name="waveTotal"/> waves (the cursor runs on across
    /// kinds, so every wave gets the same number), with the boss as an extra entry of the last wave.
    /// </summary>
    public static List<ScenarioWaveData> Generate(ePlayerCharacter charID, int charLevel, IReadOnlyList<(eEnemyCharacter kind, int count)> tally, B behaviour, int waveTotal)
    {
        var waves = new List<ScenarioWaveData>(Math.Max(waveTotal, 0));
        for (int i = 0; i < waveTotal; i++) waves.Add(new ScenarioWaveData(i < waveTotal - 1 ? GetEnemyAdvance(behaviour) : 0));
        if (waves.Count == 0) return waves;
        if (ScenarioSeedData.HasBoss(charID)) waves[^1].AddBoss(EnumNames<ePlayerCharacter>.Name(charID), charLevel);
        int cursor = 0;
        foreach (var (kind, count) in tally)
        {
            string name = EnumNames<eEnemyCharacter>.Name(kind);
            for (int n = 0; n < count; n++)
            {
                waves[cursor].AddEnemy(name, 1);
                cursor = (cursor + 1) % waves.Count;
            }
        }
        foreach (var w in waves) w.Advance = Math.Clamp(w.Advance, 0, Math.Max(0, w.Enemies.Count - 1));
        return waves;
    }
}
