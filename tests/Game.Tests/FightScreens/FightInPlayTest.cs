using System.Numerics;
using System.Reflection;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Ui.Fight;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Combat;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>
/// The first story fight started and played up to its first wave standing, with the fight panels up and the
/// player's attempt events recorded.
/// </summary>
public abstract class FightInPlayTest : FightTest
{
    protected readonly List<(UnitController Target, UnitController.UnitAttackType Attack)> Attacks = [];
    protected readonly List<Vector3> Moves = [];

    protected PanelGameInput Panel => PanelGameInput.Instance!;
    protected PlayerUnitController Player => PlayerUnitController.Instance!;
    protected List<EnemyUnitController> Enemies => CombatManager.Instance!.GetEnemies();

    protected void StartInPlay(int adventure = 1, int mission = 0, ePlayerCharacter character = ePlayerCharacter.Hathra)
    {
        Select(character, adventure, mission, 0);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        Assert.True(PreFightStart.Play());
        RunTo(() => CombatManager.State == CState.ACTIVE && UIManager.StateGame == UIManager.GameState.PLAYER, what: "control");
        RunTo(() => Enemies.Count > 0 && Enemies.TrueForAll(e => e.State == UnitController.UnitState.IDLE), what: "the first wave in");
        PlayerUnitController.OnPlayerAttemptAttackEvent += (t, a) => Attacks.Add((t, a));
        PlayerUnitController.OnPlayerAttemptNavigationEvent += p => Moves.Add(p);
    }

    /// <summary>Only the given markers take touches, at the given screen points.</summary>
    protected void Markers(params (int Enemy, Vector2 At)[] placed)
    {
        Panel.UnloadInputObjects();
        for (int i = 0; i < placed.Length; i++)
        {
            var m = Panel.GetInputObject(i);
            m.EnableInput(Enemies[placed[i].Enemy]);
            m.UpdateEnemy(placed[i].At, 10f);
        }
    }

    /// <summary>Puts an enemy in a state and attack kind without running its enter, as its own behaviour would leave it.</summary>
    protected static void Force(UnitController unit, UnitController.UnitState state, UnitController.UnitAttackType attack)
    {
        typeof(UnitController).GetField("_state", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(unit, state);
        unit.SetAttackType(attack);
    }

    protected void Touch(Vector2 press, Vector2 release, float now)
    {
        Panel.AttemptBeginInput(press);
        Panel.AttemptEndInput(release, now);
    }

    /// <summary>The texts of the last frame's draw list whose path starts with the prefix.</summary>
    protected List<string> Drawn(string prefix)
    {
        var found = new List<string>();
        for (int i = 0; i < Host.DrawList.Count; i++)
        {
            ref readonly var c = ref Host.DrawList[i];
            if (c.Path is { } p && p.StartsWith(prefix, StringComparison.Ordinal)) found.Add(c.Kind == DrawKind.Text ? c.Text ?? "" : p);
        }
        return found;
    }
}
