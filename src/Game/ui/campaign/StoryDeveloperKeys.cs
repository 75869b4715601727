using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// Developer key of debug builds: Shift+F11 in a story fight wins it with three stars as the results record a win,
/// and goes back to the menu, where the story screen replays the fight's progress.
/// </summary>
public sealed class StoryDeveloperKeys : GameBehaviour
{
    public const int Stars = 3;

    protected override void Update()
    {
        if (!App.IsDebugBuild || !Input.Shift || !Input.KeyDown(Key.F11)) return;
        if (GameManager.State == GameManager.GameState.GAME && GameManager.PersistentData.CurrentGameMode == eGameMode.STORY) WinFight();
    }

    public static void WinFight()
    {
        GameManager.AttemptCompleteStoryScenario(Stars);
        GameManager.RequestSave(true, false);
        GameManager.AttemptChangeState(GameManager.GameState.MENU);
    }
}
