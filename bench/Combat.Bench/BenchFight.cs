using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Combat.Bench;

/// <summary>What the fight benchmarks share: a fresh profile with one fighter, a chosen story fight, and stepping until.</summary>
internal static class BenchFight
{
    /// <summary>The balance tables and a fresh profile holding Hathra at level 1; fights start without their dialogue.</summary>
    public static void NewProfile()
    {
        BalanceData.LoadAll();
        GameManager.PlayerData = new PlayerData();
        GameManager.ProgressionData = new PlayerProgressionData();
        GameManager.PlayerData.AddCharacter(ePlayerCharacter.Hathra, 1, false, null);
        // No game screens run here to show the story dialogue before a fight.
        Game.Combat.LevelManager.StoryLinesEnabled = false;
    }

    /// <summary>Hathra's easy story fight at the adventure, mission and scenario.</summary>
    public static void ChooseStory(int adventure, int mission, int scenario)
    {
        var p = GameManager.PersistentData;
        p.CurrentCharacter = ePlayerCharacter.Hathra;
        (p.CurrentAdventure, p.CurrentMission, p.CurrentScenario) = (adventure, mission, scenario);
        p.CurrentDifficulty = eDifficulty.EASY;
        p.CurrentGameMode = eGameMode.STORY;
    }

    /// <summary>Steps headless frames until the condition holds, at most 3,000.</summary>
    public static void Step(EngineHost host, Func<bool> until)
    {
        for (int i = 0; i < 3000 && !until(); i++) host.Step(EngineHost.HeadlessFrameTime);
    }
}
