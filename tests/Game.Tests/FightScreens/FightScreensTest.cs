/*
 * Drives the fight's screens headlessly, as a base for tests that go from the pre-fight panel to a
 * result. The constructor fills the static services the screens read, and Dispose puts static
 * state back so that one test's choices do not reach the next. A test first opens the pre-fight
 * screen, then wins by bot or loses by a killing blow; both routes press Play on that open panel.
 * LoseQuickFight chains the whole path itself, from choosing the mission to the defeat screen.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Tests.Combat;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Game.Ui.Fight;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;
using GState = Qorvanguard.Game.Shell.UIManager.GameState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>A fight scene with its screens opened alone, headless, with the helpers that play through them.</summary>
public abstract class FightScreensTest : FightTest
{
    protected readonly RecordingSaveHub saves = new();

    protected FightScreensTest()
    {
        PopupManager.ResetForTests();
        RewardServices.FightRewardConfig = RewardServices.LoadAsset<FightRewardList>(FightRewardList.AssetPath);
        GameManager.ChestManager = new ChestManager();
        GameManager.SaveData = saves;
        // Both gameplay lessons are marked done here, but the loot lesson is not: a test that
        // needs it learnt calls LearnTheLootLesson.
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_1);
        GameManager.ProgressionData.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_2);
        // Play spends energy, so the player starts with a full store to pay the scenario's cost.
        GameManager.PlayerData!.RefillFullEnergy();
    }

    /// <summary>
    /// These are static fields and would outlive the test instance, so each one set by a derived
    /// test must be put back here, before the base class tears the fight down.
    /// </summary>
    public override void Dispose()
    {
        PopupManager.ResetForTests();
        Qorvanguard.Game.Ui.Campaign.PanelMenuStory.ResetForTests();
        RewardServices.FightRewardConfig = null;
        FightScreensArena.StartScenario = 0;
        FightScreensArena.StartMission = FightScreensArena.Mission;
        EventMilestone.Current = static () => null;
        PanelGameResults.SendEventSession = PanelGameResults.SendWonSession;
        PanelGameDeath.CurrentModeData = static () => GameManager.EventManager?.CurrentEvent?.modeData;
        base.Dispose();
    }

    /// <summary>
    /// Looked up afresh at each use, so it follows whichever scene is loaded. It finds a host only
    /// once a scene that has one is open.
    /// </summary>
    protected FightScreensHost Screens => EngineObject.FindFirst<FightScreensHost>()!;
    protected static PlayerData Player => GameManager.PlayerData!;

    /// <summary>
    /// The path runs from the panel's own transform. The two asserts tell a missing object apart
    /// from one that is there but has no taker for the click.
    /// </summary>
    protected static void Click(Component panel, string path)
    {
        var go = panel.Transform.Find(path)?.GameObject;
        Assert.True(go is not null, path + " is not on " + panel.GameObject.Name);
        Assert.True(UIEvents.Send(go, UIEvents.Click), path + " takes no click");
    }

    protected static string Text(Component panel, string path) => panel.Transform.Find(path)!.GetComponent<UILabel>()!.Text;

    protected void OpenPreFight()
    {
        GameScenes.Register();
        Scenes.Load(FightScreensArena.SceneName);
        // The state alone is not enough: the panel must also exist, be active and have finished
        // its Init before a click on it can count.
        RunTo(() => UIManager.StateGame == GState.INFO && Screens is { Info: { } i } && i.GameObject.ActiveSelf && i.Init, what: "the pre-fight screen");
    }

    protected void PlayAndWinByBot()
    {
        // Both are read before the click, because pressing Play takes the cost off the energy at
        // once.
        int energy = Player.Energy, cost = ObjectManager.Instance!.Scenario!.GetEnergyCost();
        Click(Screens.Info!, "Play");
        Assert.Equal(energy - cost, Player.Energy);
        Assert.True(Screens.Info!.LoadingGameplay);
        RunTo(() => UIManager.StateGame == GState.RESULTS, 30 * 240, "the bot's win");
    }

    /// <summary>Past the training: the loot lesson learnt, a defeat offers its ways to the menu.</summary>
    protected static void LearnTheLootLesson() => GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.LOOT_1);

    /// <summary>
    /// Needs the pre-fight panel open. The blow waits until combat is ACTIVE, when the player has
    /// control.
    /// </summary>
    protected void LoseFight()
    {
        Click(Screens.Info!, "Play");
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control");
        // Dividing by TUTORIAL_DAMAGE cancels the reduction: with 100 health and a factor of 0.1,
        // the blow is 105 / 0.1 = 1050, of which 105 lands.
        var player = PlayerUnitController.Instance!;
        // A new player's fighter takes a tenth of the damage: enough to kill it even so.
        player.DamageUnit(null, UnitController.UnitAttackType.FAST, (player.Health + 5f) / PlayerUnitController.TUTORIAL_DAMAGE, 1f, false, false);
        RunTo(() => UIManager.StateGame == GState.DEATH && Screens.Death!.GameObject.ActiveSelf, what: "the defeat screen");
    }

    /// <summary>
    /// A quick fight lost twelve trophies above the floor, so that the thirty its quit costs cannot all be taken;
    /// trophiesBefore is what the player held before the loss.
    /// </summary>
    protected PanelGameDeath LoseQuickFight(out long trophiesBefore)
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        // The mode is switched after the pre-fight screen has opened and before LoseFight presses
        // Play.
        GameManager.PersistentData.CurrentGameMode = eGameMode.VERSUS_RIVAL_QUICKFIGHT;
        var rival = GameManager.ProgressionData!.PVPRivalModeData;
        rival.PvpSessionOn = true;
        rival.PvpSession.QuitMatchCost = -30;
        // AddTrophies takes a difference, so this brings any starting count to exactly the floor
        // plus twelve, and may be negative.
        Player.AddTrophies(PlayerData.MinTrophies + 12 - (int)Player.Trophies);
        trophiesBefore = Player.Trophies;
        LoseFight();
        return Screens.Death!;
    }

    protected static string LocalizedTextOf(string key) => Game.Liveops.LocalizedText.Get(key);
}
