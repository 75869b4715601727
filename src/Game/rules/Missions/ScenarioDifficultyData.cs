using Qorvanguard.Game.Rules.Calculations;

namespace Qorvanguard.Game.Rules.Missions;

/// <summary>Per-difficulty modifiers of a scenario: score factor, enemy level offset, story switch and a shown rating.</summary>
public struct ScenarioDifficultyData
{
    public float ScoreModifier;
    public int EnemyModifier;
    public bool StoryEnabled;
    public int RatingModifier;

    public static ScenarioDifficultyData Default => new() { ScoreModifier = 1f, EnemyModifier = 0, StoryEnabled = false, RatingModifier = 0 };

    /// <summary>The difficulty list of a generated scenario: EASY only, stories on.</summary>
    public static List<ScenarioDifficultyData> Generate()
    {
        var calc = BalanceData.Calculations ?? new GameCalculation();
        return [new ScenarioDifficultyData { ScoreModifier = 1f, EnemyModifier = calc.GetEnemyDifficultyMod(eDifficulty.EASY), StoryEnabled = true, RatingModifier = 0 }];
    }
}
