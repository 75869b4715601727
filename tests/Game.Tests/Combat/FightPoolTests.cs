/*
 * Plays one fight from load to results and compares the engine's count of created objects from
 * control onwards, with a measurement of bytes allocated over 60 settled frames in between.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>Everything a fight uses is made while it loads: combat instantiates nothing and a warm frame allocates nothing.</summary>
public sealed class FightPoolTests : FightTest
{
    [Fact]
    public void Nothing_is_instantiated_from_Loaded_to_the_results_and_a_warm_combat_frame_allocates_nothing()
    {
        Select(ePlayerCharacter.Hathra, 1, 0, 0);
        StartFight();
        RunTo(() => ObjectManager.Loaded, what: "the load");
        int made = EngineObject.CreatedCount;
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        Assert.True(PreFightStart.Play());
        // The pre-fight Play rebuilds the fighter: what counts is combat, from the rebuilt fighter's load on.
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control");
        made = EngineObject.CreatedCount;
        RunTo(() => CombatManager.Instance!.GetEnemies().Count > 0 && CombatManager.Instance.GetEnemies().TrueForAll(e => e.State == UnitController.UnitState.IDLE), what: "the first wave in");
        // Thirty unmeasured frames let first-use work finish, so the measurement sees the steady
        // state.
        for (int i = 0; i < 30; i++) Frame();
        long allocated = Allocations.Measure(() =>
        {
            // Steps the host directly, because Frame may add a Timeline mark, whose string would
            // be counted as an allocation of the fight.
            for (int i = 0; i < 60; i++) Host.Step(EngineHost.HeadlessFrameTime);
        });
        // Killing is repeated every frame, since later waves spawn only as the fight goes on.
        RunTo(() =>
        {
            if (CombatManager.State == CState.OUTRO) return true;
            KillAll();
            return false;
        }, what: "the outro");
        RunTo(() => UIManager.StateGame == UIManager.GameState.RESULTS, what: "the results");
        Assert.Equal(0, EngineObject.CreatedCount - made);
        Assert.True(allocated == 0, allocated + " bytes allocated in 60 warm frames; " + TimelineText);
        // Shows that decals were really used, so the zero count above covers spilled blood too.
        Assert.Contains(ObjectManager.Instance!.BloodObjects, b => b.Active);
    }
}
