using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The fight scene until combat exists: it shows the selection, pauses and resumes (P), wins with three stars (W)
/// through the mode's completion call, and quits to the menu (Escape).
/// </summary>
public sealed class FightPlaceholder : GameBehaviour
{
    static readonly Color Red = new(200, 70, 60);

    protected override void Update()
    {
        if (Input.KeyDown(Key.P))
            GameManager.AttemptChangeState(GameManager.State == GameManager.GameState.PAUSE ? GameManager.GameState.GAME : GameManager.GameState.PAUSE);
        else if (Input.KeyDown(Key.W)) Win(3);
        else if (Input.BackPressed) GameManager.AttemptQuitStoryScenario();
    }

    /// <summary>The results screen's part: the mode's completion call, then back to the menu.</summary>
    public static void Win(int stars)
    {
        switch (GameManager.PersistentData.CurrentGameMode)
        {
            case eGameMode.STORY: GameManager.AttemptCompleteStoryScenario(stars); break;
            case eGameMode.ALLIANCE_RIVAL: GameManager.AttemptCompleteAllianceRivalScenario(); break;
            case eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT: GameManager.AttemptCompleteVersusScenario(); break;
        }
        GameManager.RequestSave(false, false);
        GameManager.AttemptQuitStoryScenario();
    }

    protected override void OnGuiPass(DrawList draw)
    {
        var p = GameManager.PersistentData;
        draw.Background = new Color(30, 14, 14);
        draw.Text("Fight: " + p.CurrentGameMode + " " + p.CurrentAdventure + "." + p.CurrentMission + "." + p.CurrentScenario + " with " + p.CurrentCharacter,
            new Vector2(40, 40), 28f, Color.White, "fight/selection");
        draw.Text("State " + GameManager.State, new Vector2(40, 80), 24f, Red, "fight/state");
        draw.Text("P pause, W win, Escape quit", new Vector2(40, Screen.Height - 40f), 18f, Color.White, "fight/hint");
    }
}
