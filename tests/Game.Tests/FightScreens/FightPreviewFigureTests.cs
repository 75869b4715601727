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

    /// <summary>
    /// The fighter's and the boss's figures carry their records' effects, made the frame after they are shown and
    /// standing on the figure where the preview camera sees them; the results' victory clip flares the aura.
    /// </summary>
    [Theory]
    [InlineData("fighter", false)]
    [InlineData("boss", false)]
    [InlineData("victory", true)]
    public void A_figure_carries_its_records_effects_and_its_victory_clip_plays_the_aura(string figure, bool victory)
    {
        var previews = FightPreviews.Ensure();
        CharacterStatData record;
        if (figure == "boss")
        {
            previews.LoadBossPreview(ePlayerCharacter.Korvath);
            record = BalanceData.BossStats!.GetCharacterData(ePlayerCharacter.Korvath)!;
        }
        else
        {
            if (victory) previews.OnUnitPreview(true, default, ePlayerCharacter.Hathra);
            else previews.LoadPreview(ePlayerCharacter.Hathra);
            record = BalanceData.PlayerStats!.GetCharacterData(ePlayerCharacter.Hathra)!;
        }
        var shown = figure == "boss" ? previews.Boss! : previews.Player!;
        Assert.Contains(record.Effects, e => e.Key == "Fx_Special_Aura" && e.Bone == "Null");
        Frame();
        var player = shown.EffectPlayer;
        Assert.NotNull(player);
        foreach (var e in record.Effects) Assert.True(e.Trail ? player.HasTrail(e.Key) : player.Has(e.Key), "no effect " + e.Key);
        var aura = shown.GetComponentsInChildren<ParticleEffect>(true).Single(fx => fx.Definition?.Key == "SpecialAura");
        // On the figure's root, as a fight unit's "Null" effect is on the unit, and drawn with the figure.
        Assert.Same(shown.Transform, aura.Transform.Parent);
        Assert.True(previews.PreviewCameraObject!.DrawsLayer(aura.GameObject.Layer));
        for (int i = 0; i < 30; i++) Frame();
        Assert.Equal(victory, player.Played.Contains("Fx_Special_Aura"));
        Assert.Equal(victory, aura.IsPlaying);
    }
}
