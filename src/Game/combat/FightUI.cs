using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The fight scene's UI stand-in until the fight screens: it puts the UI in state GAME once the scene has started,
/// shows a one-line read-out of the selection and the fight state (texts made once, so a frame allocates nothing),
/// pauses and resumes through the director (P) and leaves for the menu (back). When the scene unloads it leaves the
/// fight UI and drops the fight's static unit listeners, so no handler outlives its fight.
/// </summary>
public sealed class FightUI : GameBehaviour
{
    static readonly string[] StateTexts = Array.ConvertAll(Enum.GetNames<CombatManager.CombatState>(), n => "Combat " + n);
    static readonly Color Gold = new(226, 180, 74);
    string selection = "";
    readonly Action<LevelManager.LevelState, LevelManager.LevelState> onLevelState;

    public FightUI() => onLevelState = (_, _) => Describe();

    protected override void Awake() => LevelManager.OnLevelStateChangeEvent += onLevelState;

    protected override void Start()
    {
        Describe();
        UIManager.RaiseGameUITransition(UIManager.GameState.NULL);
        UIManager.EnterFightWithoutManager();
    }

    // The level flow may fill in the built-in selection: the line is made again when the level state changes.
    void Describe()
    {
        var p = GameManager.PersistentData;
        selection = "Fight: " + p.CurrentGameMode + " " + p.CurrentAdventure + "." + p.CurrentMission + "." + p.CurrentScenario + " with " + p.CurrentCharacter;
    }

    protected override void Update()
    {
        if (Input.KeyDown(Key.P)) CombatManager.Instance?.AttemptPauseCombat(GameManager.State != GameManager.GameState.PAUSE, false);
        else if (Input.BackPressed) GameManager.AttemptQuitStoryScenario();
    }

    protected override void OnGuiPass(DrawList draw)
    {
        draw.Text(selection, new Vector2(24, 20), 22f, Color.White, "fight/selection");
        draw.Text(StateTexts[(int)CombatManager.State], new Vector2(24, 50), 20f, Gold, "fight/state");
    }

    protected override void OnDestroy()
    {
        LevelManager.OnLevelStateChangeEvent -= onLevelState;
        UIManager.LeaveFightWithoutManager();
        UnitController.ClearEvents();
    }
}
