/*
 * Runs the first tutorial fight until it freezes on its first ask, with the world drawn smaller
 * than the window, and clicks the foe's marker. The strike must land on that same foe, which shows
 * that marker positions and pointer input share window pixels whatever size the world is drawn at.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Fight;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>The world drawn at a tier's low size, stretched over the window: a click on a foe, in window pixels, still strikes it.</summary>
public sealed class LoweredWorldTapTests : FightTest
{
    public override void Dispose()
    {
        // The quality tier is static, so it is reset before the base teardown to keep later tests
        // at their own size.
        QualityLevel.ResetForTests();
        base.Dispose();
    }

    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    public void A_click_on_the_asked_foe_strikes_it_with_the_world_lowered_to_the_tiers_size(int tier)
    {
        QualityLevel.m_iQualityLevel = tier;
        QualityLevel.GetLowResolution();
        QualityLevel.SetLowResolution();
        Select(ePlayerCharacter.Hathra, 0, 0, 0);
        StartFight();
        RunTo(() => FightTutorialEvents.Type == TutorialInputType.TAP_SINGLE && Time.TimeScale == 0f, 30 * 120, "the first ask");
        Assert.Equal(QualityLevel.LowResolution(Screen.Width, Screen.Height, tier), Scene3D.Draw.WorldSize(Screen.Width, Screen.Height));
        // Without a world narrower than the window the click would prove nothing about scaling.
        Assert.True(Scene3D.Draw.WorldSize(Screen.Width, Screen.Height).Width < Screen.Width);

        var foe = FightTutorialEvents.Target!;
        // Markers are projected anew before reading, so the click uses where the foe stands now.
        PanelGameInput.Instance!.UpdateInputObjects();
        var marker = PanelGameInput.Instance.inputObjects.First(m => ReferenceEquals(m.Enemy, foe)).Position;
        Backend.QuickClick(marker.X, marker.Y);
        var player = PlayerUnitController.Instance!;
        RunTo(() => player.State == UnitController.UnitState.ATTACK, 30, "the strike");
        Assert.Same(foe, player.attackTarget);
    }
}
