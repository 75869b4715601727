using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Combat;
using Qorvanguard.Game.Ui.Fight;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;
using GState = Qorvanguard.Game.Shell.UIManager.GameState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>
/// The back key in a real fight goes through the fight table: play pauses, the pause resumes, the story dialogue and
/// the results refuse with the toast, the defeat screen and the heal popup get their own back; none of them leaves
/// the fight.
/// </summary>
public sealed class FightBackKeyTests : FightTest
{
    readonly List<string> heard = [];

    public FightBackKeyTests()
    {
        PopupManager.ResetForTests();
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(Game.Player.eTutorial.GAMEPLAY_1);
        GameManager.ProgressionData.TutorialData.SetTutorialComplete(Game.Player.eTutorial.GAMEPLAY_2);
        GameManager.PlayerData!.RefillFullEnergy();
        MenuScreenBack.OnHealReviveBackEvent += () => heard.Add("healrevive");
    }

    public override void Dispose()
    {
        PopupManager.ResetForTests();
        base.Dispose();
    }

    FightScreensHost Screens => EngineObject.FindFirst<FightScreensHost>()!;

    void Back()
    {
        Backend.Back();
        Frame();
        Frame();
    }

    void ToControl()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        GameScenes.Register();
        Scenes.Load(FightScreensArena.SceneName);
        RunTo(() => UIManager.StateGame == GState.INFO && Screens is { Info: { } i } && i.GameObject.ActiveSelf && i.Init, what: "the pre-fight screen");
        Assert.True(UIEvents.Send(Screens.Info!.Transform.Find("Play")!.GameObject, UIEvents.Click));
        RunTo(() => CombatManager.State == CState.ACTIVE && UIManager.StateGame == GState.PLAYER, what: "control");
    }

    bool StillInFight => Scenes.Active.Name == FightScreensArena.SceneName && CombatManager.Instance is not null;

    [Fact]
    public void Play_pauses_and_the_pause_resumes_one_step_per_press()
    {
        ToControl();
        Back();
        Assert.Equal(GState.PAUSE, UIManager.StateGame);
        Assert.Equal(GameManager.GameState.PAUSE, GameManager.State);
        Back();
        Assert.Equal(GState.PLAYER, UIManager.StateGame);
        Assert.Equal(GameManager.GameState.GAME, GameManager.State);
        Assert.True(StillInFight);
    }

    [Fact]
    public void A_story_fight_after_the_boss_lesson_pauses_from_its_button_and_the_back_key()
    {
        // The boss lesson's hold on the fight outlives its fight (it has no end of its own).
        CombatManager.TutorialActive = true;
        ToControl();
        Assert.False(CombatManager.TutorialActive);
        Frame();
        Assert.Contains(Enumerable.Range(0, Host.DrawList.Count), i => Host.DrawList[i].Path == "fight/status/pause");
        var pause = FightHud.PauseButton;
        Backend.QuickClick(pause.Center.X, pause.Center.Y);
        Frame();
        Frame();
        Assert.Equal(GState.PAUSE, UIManager.StateGame);
        Back();
        Assert.Equal(GState.PLAYER, UIManager.StateGame);
        Back();
        Assert.Equal(GState.PAUSE, UIManager.StateGame);
    }

    [Fact]
    public void A_fight_whose_step_teaches_no_lesson_does_not_keep_the_boss_lessons_hold()
    {
        ToControl();
        // The boss lesson's hold, then a story fight recording a step with no lesson of its own (the first story
        // mission's GAMEPLAY_3): the back key pauses it.
        CombatManager.TutorialActive = true;
        CombatManager.Instance!.TutorialCombat(Game.Player.eTutorial.GAMEPLAY_3);
        Assert.Equal(Game.Player.eTutorial.GAMEPLAY_3, CombatManager.Tutorial);
        Back();
        Assert.Equal(GState.PAUSE, UIManager.StateGame);
    }

    bool PauseDrawn() => Enumerable.Range(0, Host.DrawList.Count).Any(i => Host.DrawList[i].Path == "fight/status/pause");

    [Fact]
    public void While_a_lesson_holds_the_fight_no_pause_button_is_drawn_and_its_place_takes_no_press()
    {
        ToControl();
        Frame();
        Assert.True(PauseDrawn());
        // The boss lesson holds its whole fight: every pause is refused, so there is no button to press.
        CombatManager.TutorialActive = true;
        Frame();
        Assert.False(PauseDrawn());
        int toasts = UIManager.RefusalToasts;
        var pause = FightHud.PauseButton;
        Backend.QuickClick(pause.Center.X, pause.Center.Y);
        Frame();
        Frame();
        Assert.Equal(GState.PLAYER, UIManager.StateGame);
        Assert.Equal(toasts, UIManager.RefusalToasts);

        CombatManager.TutorialActive = false;
        Frame();
        Assert.True(PauseDrawn());
        Backend.QuickClick(pause.Center.X, pause.Center.Y);
        Frame();
        Frame();
        Assert.Equal(GState.PAUSE, UIManager.StateGame);
    }

    // The story dialogue, the results and the heal popup over a fight under way: the key answers there and stays.
    [Theory]
    [InlineData(GState.STORY, "toast")]
    [InlineData(GState.RESULTS, "toast")]
    [InlineData(GState.HEALREVIVE, "healrevive")]
    public void The_dialogue_the_results_and_the_heal_popup_answer_without_leaving_the_fight(GState state, string answer)
    {
        ToControl();
        UIManager.RaiseGameUITransition(state);
        Frame();
        int toasts = UIManager.RefusalToasts;
        heard.Clear();
        Back();
        if (UIManager.RefusalToasts > toasts) heard.Insert(0, "toast");
        Assert.Equal(answer, string.Join(", ", heard));
        Assert.Equal(state, UIManager.StateGame);
        Assert.NotEqual(GameManager.GameState.PAUSE, GameManager.State);
        Assert.True(StillInFight);
    }

    [Fact]
    public void The_defeat_screen_hides_its_energy_view_first_then_refuses()
    {
        ToControl();
        var player = PlayerUnitController.Instance!;
        player.DamageUnit(null, UnitController.UnitAttackType.FAST, (player.Health + 5f) / PlayerUnitController.TUTORIAL_DAMAGE, 1f, false, false);
        RunTo(() => UIManager.StateGame == GState.DEATH && Screens.Death!.GameObject.ActiveSelf && !Screens.Death.InTransition, what: "the defeat screen");
        var death = Screens.Death!;
        death.ToggleEnergy(true, true);
        int toasts = UIManager.RefusalToasts;
        Back();
        Assert.False(death.energyActive);
        Assert.Equal(toasts, UIManager.RefusalToasts);
        Back();
        Assert.Equal(toasts + 1, UIManager.RefusalToasts);
        Assert.Equal(GState.DEATH, UIManager.StateGame);
        Assert.True(StillInFight);
    }
}
