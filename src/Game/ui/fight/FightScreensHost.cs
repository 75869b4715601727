using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The fight screens of a fight scene run without the UI manager (a scene opened alone, a headless test): it
/// creates the pre-fight, story dialogue, hint, results and defeat screens under a UI root of its own and switches them by the fight
/// UI state the way the manager does. With the manager present it does nothing: the manager owns the screens.
/// </summary>
public sealed class FightScreensHost : GameBehaviour
{
    public const string InfoPath = "Prefabs/UI/Game/PanelGameInfo", ResultsPath = "Prefabs/UI/Game/PanelGameResults", DeathPath = "Prefabs/UI/Game/PanelGameDeath";
    public const string StoryPath = "Prefabs/UI/Game/PanelGameStory", TutorialPath = "Prefabs/UI/PanelTutorial";

    public PanelGameInfo? Info { get; private set; }
    public PanelGameResults? Results { get; private set; }
    public PanelGameDeath? Death { get; private set; }
    public PanelGameStory? Story { get; private set; }
    public PanelTutorial? Tutorial { get; private set; }

    readonly Action<UIManager.GameState> onTransition;

    public FightScreensHost() => onTransition = OnTransition;

    public static FightScreensHost? Create()
    {
        if (UIManager.Instance is not null) return null;
        var root = UIRoot.Create("FightScreens");
        return root.GameObject.AddComponent<FightScreensHost>();
    }

    protected override void Awake()
    {
        // The screens size their banners and text runs from the screen's UI size, which the manager would set.
        UIManager.GetRelativeBounds();
        Info = UIManager.LoadPanel(InfoPath, GameObject) as PanelGameInfo;
        Results = UIManager.LoadPanel(ResultsPath, GameObject) as PanelGameResults;
        Death = UIManager.LoadPanel(DeathPath, GameObject) as PanelGameDeath;
        // Without its dialogue a story scenario would wait in the story state for good.
        Story = UIManager.LoadPanel(StoryPath, GameObject) as PanelGameStory;
        // Without the hint panel a wrong-input hint would freeze the fight with nothing on screen to tap.
        Tutorial = UIManager.LoadPanel(TutorialPath, GameObject) as PanelTutorial;
        UIManager.OnGameUITransitionEvent += onTransition;
    }

    protected override void OnDestroy() => UIManager.OnGameUITransitionEvent -= onTransition;

    // Raised before the state changes: the current state is the one being left.
    void OnTransition(UIManager.GameState next)
    {
        var prev = UIManager.StateGame;
        if (next == prev) return;
        switch (prev)
        {
            case UIManager.GameState.INFO: Info?.Disable(next == UIManager.GameState.STORY); break;
            case UIManager.GameState.RESULTS: Results?.Disable(next != UIManager.GameState.DEATH); break;
            case UIManager.GameState.DEATH: Death?.Disable(false); break;
            case UIManager.GameState.STORY: Story?.Disable(false); break;
        }
        switch (next)
        {
            case UIManager.GameState.INFO: Info?.Enable(false); break;
            case UIManager.GameState.RESULTS: Results?.Enable(false); break;
            case UIManager.GameState.DEATH: Death?.Enable(prev != UIManager.GameState.RESULTS); break;
            case UIManager.GameState.STORY: Story?.Enable(false); break;
        }
    }
}
