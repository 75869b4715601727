using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// A scene to watch the enemies fight: the fight scene on a pit scenario of axes and throwers paced in small groups, started
/// from its pre-fight step at once, with a fighter who never acts.
/// </summary>
public sealed class EnemyArena : GameBehaviour
{
    public const string SceneName = "EnemyArena";
    const int Adventure = 3, Mission = 2, Scenario = 0;

    public static void Build(Scene scene)
    {
        var p = GameManager.PersistentData;
        p.CurrentGameMode = eGameMode.STORY;
        p.CurrentCharacter = Rules.Characters.ePlayerCharacter.Hathra;
        (p.CurrentAdventure, p.CurrentMission, p.CurrentScenario) = (Adventure, Mission, Scenario);
        p.CurrentDifficulty = eDifficulty.EASY;
        FightScene.Build(scene);
        new GameObject(SceneName).AddComponent<EnemyArena>();
    }

    bool played;

    protected override void Update()
    {
        if (played || UIManager.StateGame != UIManager.GameState.INFO) return;
        played = PreFightStart.Play();
    }
}
