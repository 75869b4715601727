using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The fight scene's UI stand-in until the fight screens: it puts the UI in state GAME once the scene has started,
/// shows a small read-out of the selection and the fight state (texts made once, so a frame allocates nothing),
/// answers the back key by the UI manager's fight table when the scene runs without the manager, and in debug builds
/// leaves the fight on Shift+F10. When the scene unloads it leaves the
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
        // The manager reads the back key when it exists; a fight scene opened alone runs the same fight table here.
        if (UIManager.Instance is null && Input.BackPressed) UIManager.OnInput_BackInFight();
        // Developer key of debug builds: Shift+F10 leaves any fight for the menu, as the back key no longer does.
        else if (App.IsDebugBuild && Input.Shift && Input.KeyDown(Key.F10)) GameManager.AttemptQuitStoryScenario();
    }

    protected override void OnGuiPass(DrawList draw)
    {
        // A small read-out in the bottom-left corner, clear of the status display; a developer's aid, not a player's.
        if (!App.IsDebugBuild) return;
        float y = Screen.Height - 44f;
        draw.Text(selection, new Vector2(12, y), 14f, new Color(255, 255, 255, 140), "fight/selection");
        draw.Text(StateTexts[(int)CombatManager.State], new Vector2(12, y + 18f), 14f, new Color(Gold.R, Gold.G, Gold.B, 140), "fight/state");
    }

    protected override void OnDestroy()
    {
        LevelManager.OnLevelStateChangeEvent -= onLevelState;
        UIManager.LeaveFightWithoutManager();
        UnitController.ClearEvents();
    }
}
