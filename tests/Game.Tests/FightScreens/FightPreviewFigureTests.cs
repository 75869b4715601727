using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>The pre-fight screen's opponent figure in a loaded fight: the enemy form of the figure and its animation table.</summary>
public sealed class FightPreviewFigureTests : FightInPlayTest
{
    public FightPreviewFigureTests() => StartInPlay();

    static eEnemyCharacter FirstWaveKind() =>
        EnemyCharacterDataList.GetCharacterID(ObjectManager.Instance!.Scenario!.Waves[0].Enemies[0].Config);

    [Fact]
    public void The_enemy_figure_is_of_the_first_waves_enemy_kind()
    {
        var kind = FirstWaveKind();
        Assert.NotEqual(eEnemyCharacter.None, kind);
        var previews = FightPreviews.Ensure();
        previews.LoadEnemyPreview();
        Assert.Equal(kind, previews.Enemy!.EID);
        Assert.Equal(ePlayerCharacter.None, previews.Enemy.ID);
        // The fighter's own figure is a character, of no enemy kind.
        previews.LoadPreview(ePlayerCharacter.Hathra);
        Assert.Equal(eEnemyCharacter.None, previews.Player!.EID);

    }

    [Theory]
    [InlineData("NoSuchTable", true)]
    [InlineData("", true)]
    [InlineData(null, false)]
    public void An_enemy_figure_whose_animation_table_is_missing_logs_it(string? table, bool logged)
    {
        var record = BalanceData.EnemyStats!.GetCharacterData(FirstWaveKind())!;
        var own = record.Animator;
        if (table is not null) record.Animator = table;
        try
        {
            using var log = EngineLog.Capture();
            FightPreviews.Ensure().LoadEnemyPreview();
            Assert.Equal(logged, log.Contains("Invalid Animator: " + (table ?? own)));
        }
        finally { record.Animator = own; }
    }
}
