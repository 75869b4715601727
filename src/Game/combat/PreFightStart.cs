using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The pre-fight screen's Play in its smallest form: the fighter spends the scenario's energy, is loaded for the
/// fight, and the story or the intro follows. The pre-fight screen calls it when it is built.
/// </summary>
public static class PreFightStart
{
    public static bool Play()
    {
        var p = GameManager.PersistentData;
        var scenario = ObjectManager.Instance?.Scenario;
        if (scenario is null || UIManager.StateGame != UIManager.GameState.INFO) return false;
        var owned = GameManager.PlayerData?.GetCharacter(p.CurrentCharacter);
        if (owned is not null && !owned.AttemptSpendEnergy(scenario.GetEnergyCost())) return false;
        ObjectManager.Instance!.LoadCharacter(static () => LevelManager.Instance?.AttemptStory());
        return true;
    }
}
