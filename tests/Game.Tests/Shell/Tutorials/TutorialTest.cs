using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>A new profile (balance data, player, progression with its story, chests) and a UI manager with the given panels made.</summary>
public abstract class TutorialTest : ShellTest
{
    protected readonly UIManager ui;

    protected TutorialTest(params UIPanelId[] panels)
    {
        BalanceData.LoadAll();
        GameManager.PlayerData = new PlayerData();
        GameManager.PlayerData.InitPlayerFactionInfo();
        GameManager.ProgressionData = new PlayerProgressionData();
        GameManager.ProgressionData.StoryModeData.InitFromSO();
        GameManager.ChestManager = new ChestManager();
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        foreach (var id in panels) ui.Create(id);
        Host.RunFrames(2);
    }

    protected static TutorialProgressionData Steps => GameManager.ProgressionData!.TutorialData;
}
