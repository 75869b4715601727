using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// A scene to watch a fight played by the bot: the story fight with a boss wave, started from its pre-fight step at
/// once, the bot raising the player's attempt events.
/// </summary>
public sealed class BotArena : GameBehaviour
{
    public const string SceneName = "BotArena";
    public const int Adventure = 1, Mission = 2, Scenario = 0;

    /// <summary>The same fight for a person to play in the window: no bot, the pre-fight step skipped.</summary>
    public const string PlaySceneName = "PlayArena";

    /// <summary>Names another story fight for these arenas, as "adventure.mission.scenario" (a lesson's fight, say).</summary>
    public const string FightVariable = "QV_ARENA_FIGHT";

    /// <summary>The fight the variable names, or the built-in one when it is unset or not three whole numbers.</summary>
    public static (int Adventure, int Mission, int Scenario) ChosenFight(string? value)
    {
        var parts = (value ?? "").Split('.');
        if (parts.Length == 3 && int.TryParse(parts[0], out int a) && int.TryParse(parts[1], out int m) && int.TryParse(parts[2], out int s)
            && a >= 0 && m >= 0 && s >= 0)
            return (a, m, s);
        return (Adventure, Mission, Scenario);
    }

    public static void Build(Scene scene) => BuildFight(scene).AddComponent<FightBot>();

    public static void BuildPlayed(Scene scene) => BuildFight(scene);

    static GameObject BuildFight(Scene scene)
    {
        var p = GameManager.PersistentData;
        p.CurrentGameMode = eGameMode.STORY;
        p.CurrentCharacter = Rules.Characters.ePlayerCharacter.Hathra;
        (p.CurrentAdventure, p.CurrentMission, p.CurrentScenario) = ChosenFight(Environment.GetEnvironmentVariable(FightVariable));
        p.CurrentDifficulty = eDifficulty.EASY;
        // These arenas are for fighting: the story dialogue, which needs the game's screens, is skipped.
        LevelManager.StoryLinesEnabled = false;
        FightScene.Build(scene);
        var go = new GameObject(SceneName);
        go.AddComponent<BotArena>();
        return go;
    }

    bool played;

    protected override void Update()
    {
        if (played || UIManager.StateGame != UIManager.GameState.INFO) return;
        played = PreFightStart.Play();
    }
}
