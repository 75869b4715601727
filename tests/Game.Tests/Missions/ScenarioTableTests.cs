/*
 * Checks which range of behaviours an enemy's rating and boss flag draw from, and which entry wins
 * when two enemies hit equally hard. The behaviour draws come from the game's seeded mission
 * generator, so the theories seed it and compare it with a System.Random of the same seed. The
 * mission fixture is installed in the constructor and reset in Dispose, which xUnit runs around
 * every case.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rules.Random;
using B = Qorvanguard.Game.Rules.Missions.ScenarioData.ScenarioBehaviour;

namespace Qorvanguard.Game.Tests.Missions;

/// <summary>The behaviour table's band edges and the strongest-enemy tie.</summary>
public class ScenarioTableTests : IDisposable
{
    public ScenarioTableTests() => MissionFixture.Install();

    public void Dispose() => MissionFixture.Reset();

    [Theory]
    [InlineData(26, false, 2, 4)]
    [InlineData(27, true, 2, 4)]
    [InlineData(27, false, 2, 5)]
    [InlineData(36, true, 2, 4)]
    [InlineData(36, false, 2, 5)]
    [InlineData(37, true, 2, 5)]
    [InlineData(37, false, 3, 6)]
    [InlineData(57, true, 2, 5)]
    [InlineData(57, false, 3, 6)]
    [InlineData(58, true, 3, 6)]
    [InlineData(58, false, 3, 7)]
    [InlineData(78, true, 3, 6)]
    [InlineData(78, false, 3, 7)]
    [InlineData(79, true, 4, 6)]
    [InlineData(79, false, 4, 7)]
    [InlineData(99, true, 4, 6)]
    [InlineData(99, false, 4, 7)]
    [InlineData(100, true, 4, 7)]
    [InlineData(100, false, 4, 8)]
    public void Each_band_draws_its_own_range_once(int rating, bool boss, int low, int high)
    {
        // The mission source and the reference generator give the same draws for a seed; over many seeds only the
        // band's own range matches every one of them.
        for (int seed = 0; seed < 64; seed++)
        {
            // The high end is exclusive, as in System.Random.Next: rating 27 without a boss draws
            // 2, 3 or 4, with a boss only 2 or 3.
            var oracle = new System.Random(seed);
            MissionRandom.Initialize(seed);
            Assert.Equal((B)oracle.Next(low, high), ScenarioWaveData.GetEnemyBehaviour(rating, boss));
            // This further draw agrees when both generators have moved on by the same number of
            // steps, so a band that drew twice or not at all would show here.
            Assert.Equal(oracle.Next(1000), MissionRandom.Next(1000));
        }
    }

    [Theory]
    [InlineData(26)]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_boss_at_26_or_below_fights_alone_without_a_draw(int rating)
    {
        MissionRandom.Initialize(9);
        Assert.Equal(B.ATTACK12_RANDOM, ScenarioWaveData.GetEnemyBehaviour(rating, true));
        // The first number of seed 9 is still unspent, so the answer above came without touching
        // the generator.
        Assert.Equal(new System.Random(9).Next(1000), MissionRandom.Next(1000));
    }

    [Theory]
    [InlineData(true, "Ashen_Dagger_01")]
    [InlineData(false, "Ashen_Sword_01")]
    public void Equal_first_attack_damage_goes_to_the_later_entry(bool swordFirst, string strongest)
    {
        // A sword at level 11 and a dagger at level 1 both deal 20.
        var s = new ScenarioData { Scene = "ash_a" };
        s.Validate();
        var wave = new ScenarioWaveData(0);
        // Both orders are tried so that neither the ID nor the level can explain the winner: sword
        // then dagger gives the dagger, dagger then sword gives the sword.
        if (swordFirst) { wave.AddEnemy("Ashen_Sword_01", 11); wave.AddEnemy("Ashen_Dagger_01", 1); }
        else { wave.AddEnemy("Ashen_Dagger_01", 1); wave.AddEnemy("Ashen_Sword_01", 11); }
        s.Waves = [wave];
        Assert.Equal(strongest, s.GetStrongestEnemyData(eDifficulty.EASY)!.ID);
    }
}
