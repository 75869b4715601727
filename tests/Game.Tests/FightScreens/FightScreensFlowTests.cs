/*
 * Plays fights through their screens without a window and checks what the pre-fight, results and
 * defeat panels show, grant, charge and book. The usual path is to choose a fighter and a scenario
 * with Select, open the pre-fight screen with OpenPreFight, then end the fight through
 * PlayAndWinByBot or LoseFight and read the panel that follows. RunTo and Frame carry the game
 * forward between steps, since panels, figures and fades change over frames. The tests share
 * static state such as GameManager.PersistentData, UIManager and hooks like
 * EventMilestone.Current, so the order of the setup matters. A fight in another mode is loaded as
 * a story scenario first, and its mode is switched only after OpenPreFight.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Tests.Combat;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Game.Ui.Fight;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;
using GState = Qorvanguard.Game.Shell.UIManager.GameState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>A story fight through its screens, headless: the pre-fight Play, the bot's fight, the tally, Next, a defeat and its retry and refill.</summary>
public sealed class FightScreensFlowTests : FightScreensTest
{
    /// <summary>
    /// Left and right are judged by projecting world positions through the preview camera. The test
    /// then looks into the drawn scene as well, because an active object may still be missing from
    /// what that camera renders.
    /// </summary>
    [Fact]
    public void The_pre_fight_screen_stands_the_fighter_and_its_banner_left_and_the_opponent_before_its_rulers_banner_right()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        // The arena gives its adventure and mission as values that are cast to the territory and
        // node enums here. The ruler found this way names the banner that the screen must load
        // further down.
        var ruler = Rules.BalanceData.Adventures!.GetTerritory((Rules.Adventures.eTerritories)FightScreensArena.Adventure)!
            .GetDefaultRuler((Rules.Adventures.eNodes)FightScreensArena.Mission);
        // A node without a ruler would turn the expected banner name into one built from None, and
        // the comparison below would prove nothing about a real faction.
        Assert.NotEqual(Rules.Adventures.eFactionNames.None, ruler);
        OpenPreFight();
        var level = LevelManager.Instance!;
        var faction = level.rendererFactionFlag!;
        Assert.True(faction.ActiveSelf && level.rendererPlayerFlag!.ActiveSelf, "no banners on the pre-fight screen");
        Assert.Equal(FightBanner.Folder + ruler + "_Banner", level.factionSprite);
        // The camera list and the draw entries are read from the last scene, so a frame has to run
        // after the screen has opened and before they are looked at.
        Frame();
        var previews = FightPreviews.Instance!;
        var camera = previews.PreviewCameraObject!;
        Assert.Contains(camera, Backend.LastScene!.Cameras);
        // A scenario may show a boss or an ordinary enemy. The boss counts as the opponent only if
        // its figure exists and is active; otherwise the enemy figure is measured.
        var opponent = (previews.Boss is { } b && b.GameObject.ActiveSelf ? b : previews.Enemy)!;
        Assert.True(previews.Player!.GameObject.ActiveSelf && opponent.GameObject.ActiveSelf, "a figure is missing");
        // Gives a position as a fraction of the camera's width, so the ranges below hold at any
        // window size: 0 is the left edge and 1 the right, and a figure at pixel 320 of 1280 gives
        // 0.25.
        float X(Component c) => camera.WorldToScreenPoint(c.Transform.Position).X / camera.PixelWidth;
        // The middle of the screen belongs to the panels; each banner stands behind its figure.
        Assert.InRange(X(previews.Player), 0f, 0.3f);
        Assert.InRange(X(opponent), 0.7f, 1f);
        // The banners may reach a little nearer the middle than the figures do: up to 0.35 on the
        // left against 0.3, and from 0.65 on the right against 0.7.
        Assert.InRange(X(level.rendererPlayerFlag.Transform), 0f, 0.35f);
        Assert.InRange(X(faction.Transform), 0.65f, 1f);
        // Draw entries are compared by colour and shape here, so the colours of the cloth and of
        // the fighter's first shape serve as the marks to look for in the scene.
        var cloth = faction.Transform.Find("Cloth")!.GameObject.GetComponent<ShapeRenderer>()!;
        var body = previews.Player.GetComponentInChildren<ShapeRenderer>()!;
        var scene = Backend.LastScene!;
        bool clothDrawn = false, bodyDrawn = false;
        for (int i = 0; i < scene.Count; i++)
        {
            // Entries on layers the preview camera does not draw are passed over. Without this a
            // shape of the same colour meant for another camera would satisfy the test.
            if (!camera.DrawsLayer(scene[i].Layer)) continue;
            // The cloth must match in colour and also be a box, while the fighter's body is
            // matched by colour alone. Both flags gather over the whole list, so the order of
            // drawing does not matter.
            clothDrawn |= scene[i].Color == cloth.Color && scene[i].Shape == SceneShape.Box;
            bodyDrawn |= scene[i].Color == body.Color;
        }
        Assert.True(clothDrawn, "the preview camera draws no faction cloth");
        Assert.True(bodyDrawn, "the preview camera draws no fighter");
    }

    /// <summary>
    /// The screens' figures make their effects while a screen is up and none in the fight: the pre-fight fighter's
    /// before Play, the victory figure's on the results, where its clip flares the aura.
    /// </summary>
    [Fact]
    public void The_screens_figures_make_their_effects_while_a_screen_is_up_none_in_the_fight_and_the_victory_flares_the_aura()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        GameManager.PersistentData.CurrentCharacters.Add(ePlayerCharacter.Hathra);
        OpenPreFight();
        Frame();
        var previews = FightPreviews.Instance!;
        // The pattern fails both for a missing effect player and for one that holds no effects.
        Assert.True(previews.Player!.EffectPlayer is { Count: > 0 }, "the pre-fight fighter has no effects");
        Click(Screens.Info!, "Play");
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control");
        // Nothing of the figures (their effects among them) is made in a fight frame.
        int StageObjects() => previews.Stage.GetComponentsInChildren<Transform>(true).Count;
        // The baseline is taken when control begins, after the screen has handed over to the
        // fight, and is compared at the outro. Any figure or effect object left on the preview
        // stage in between would raise the count.
        int staged = StageObjects();
        // The bot plays a whole fight here, so the wait is given its own bound of 30 * 240 = 7200
        // instead of the default one.
        RunTo(() => CombatManager.State == CState.OUTRO, 30 * 240, "the bot's win");
        Assert.Equal(staged, StageObjects());
        RunTo(() => UIManager.StateGame == GState.RESULTS, what: "the results");
        Frame();
        var victory = previews.Player!.EffectPlayer;
        Assert.True(victory is { Count: > 0 }, "the victory figure has no effects");
        // The aura belongs to a moment inside the victory clip, not to its start, so the clip is
        // given 30 frames before the list of played effects is read.
        for (int i = 0; i < 30; i++) Frame();
        Assert.Contains("Fx_Special_Aura", victory.Played);
    }

    /// <summary>
    /// Two cases around one lesson: with GAMEPLAY_7 not learnt the menu button clears
    /// CombatManager.TutorialActive, and with it learnt the flag stays as it was. In both cases the
    /// story is told to reopen on its adventure state.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_pre_fight_menu_button_drops_the_lesson_hold_until_the_ranged_lesson_is_learnt_and_reopens_the_story_on_its_adventure(bool rangedLearnt, bool holdKept)
    {
        if (rangedLearnt) GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_7);
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        // The hold is set by hand after the screen has opened, so the value read after the button
        // is the button's own doing and not something left by the opening.
        CombatManager.TutorialActive = true;
        Screens.Info!.OnButton_Menu();
        Assert.Equal(holdKept, CombatManager.TutorialActive);
        Assert.Equal(Qorvanguard.Game.Ui.Campaign.eStoryState.ADVENTURE, PanelGamePause.StoryForceState);
    }

    /// <summary>
    /// Follows one won fight from end to end: the pre-fight texts, the victory figure, the score,
    /// the skipped tally, the grants, the saved stars, the move to the next scenario and the
    /// reading back of the packed progress. The later steps rest on the earlier ones, so their
    /// order cannot be changed freely.
    /// </summary>
    [Fact]
    public void A_story_fight_runs_from_Play_through_the_bots_win_and_a_skipped_tally_to_Next_and_its_stars_survive_a_reload()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        GameManager.PersistentData.CurrentCharacters.Add(ePlayerCharacter.Hathra);
        OpenPreFight();
        var info = Screens.Info!;
        // The fight count starts at 1 on screen while scenarios are numbered from 0, so scenario 0
        // reads as fight 1. The total after the slash is left open, as it depends on the mission.
        Assert.StartsWith("FIGHT [FEE4A0FF]1/", Text(info, "Top/FightCount"));
        Assert.Equal(LocalizedTextOf("k_CHAR_HATHRA_NAME").ToUpperInvariant(), Text(info, "Fighter/Name"));
        Assert.True(Text(info, "Time/TimeBonus").EndsWith('s'));
        PlayAndWinByBot();

        // The victory figure stands in for the fight's fighter until the tally brings the fight back.
        var results = Screens.Results!;
        var fighter = ObjectManager.Instance!.Player!.Anim!;
        var previews = FightPreviews.Instance!;
        // The swap between the fight's fighter and the preview figure is looked at after one more
        // frame, once the results have had an update in which to make it.
        Frame();
        Assert.False(fighter.MeshShown);
        Assert.True(previews.Player!.GameObject.ActiveSelf);
        Assert.Contains(previews.PreviewCameraObject!, Backend.LastScene!.Cameras);
        // Skip is pressed only once the score has been worked out. The numbers compared below come
        // from that calculation, and the skip merely shortens the way they are presented.
        RunTo(() => results.bScoreCalculated, what: "the score");
        Click(results, "Skip");
        // The row of buttons fades in once the tally has ended.
        var row = results.widgetButtons!.GetComponent<UIWidget>()!;
        RunTo(() => results.widgetButtons.ActiveSelf, what: "the buttons");
        Frame();
        // An alpha strictly between 0 and 1 catches the row in the middle of its fade. A row that
        // appeared at once would read 1 here and fail, though it would pass the check made at the
        // end of the tally.
        Assert.InRange(row.Alpha, 0.01f, 0.99f);
        RunTo(() => results.SequenceDone, what: "the end of the tally");
        Assert.True(fighter.MeshShown);
        Assert.Equal(1f, row.Alpha, 3);
        Assert.Equal(FightTexts.Count(results.scoreTotal), Text(results, "Total/Score"));
        // Keys come from three sources, but the total row prints only those earned by score, while
        // the pending reward carries the sum. With 1 for time, 2 for flawless and 3 for score the
        // label reads +3 and the pending reward holds 6.
        int keys = results.timeKeysAwarded + results.flawlessKeysAwarded + results.scoreKeysAwarded;
        Assert.Equal("+" + results.scoreKeysAwarded, Text(results, "Total/Keys"));
        // Single also guards against a split or doubled grant: two pending key rewards would throw
        // here even if their counts added up to the right number.
        var pendingKeys = GameManager.ChestManager!.PendingRewards.Single(r => r.Type == eRewardType.KEY_TERRITORY);
        Assert.Equal(keys, pendingKeys.Count);
        Assert.Contains(GameManager.ChestManager.PendingRewards, r => r.Type == eRewardType.EXPERIENCE);
        var story = GameManager.ProgressionData!.StoryModeData;
        Assert.True(story.GetScenarioComplete(FightScreensArena.Adventure, eDifficulty.EASY, FightScreensArena.Mission, 0));
        // Stars are stored per adventure, difficulty, mission and scenario, so the whole path is
        // walked to reach the record of scenario 0. The same path is walked again on the reloaded
        // copy below.
        int stars = story.GetAdventureProgressData(FightScreensArena.Adventure)!.GetDifficultyProgressionData((int)eDifficulty.EASY)!.GetMissionProgressionData(FightScreensArena.Mission)!.GetScenarioProgressionData(0)!.Stars;
        Assert.Equal(results.starCount, stars);
        // Winning must have forced at least one local save by this point, before the player leaves
        // the results.
        Assert.True(saves.ForcedLocal >= 1);
        Assert.True(results.Transform.Find("Buttons")!.GameObject.ActiveSelf);

        Click(results, "Buttons/Next");
        // All three conditions are needed: the INFO state alone could be seen while the next
        // scenario is still loading, or while the scenario index is still the old one. Index 1 is
        // the second fight, which the screen counts as 2.
        RunTo(() => UIManager.StateGame == GState.INFO && ObjectManager.Loaded && GameManager.PersistentData.CurrentScenario == 1, what: "scenario 2's pre-fight screen");
        Assert.StartsWith("FIGHT [FEE4A0FF]2/", Text(Screens.Info!, "Top/FightCount"));

        // A restart reads the story progression back from its packed text: the stars are kept.
        var reloaded = new StoryModeProgressionData();
        // A fresh object is filled from the packed text, so the stars and the completion it
        // reports can have come only through Pack and Load and not from the live progression.
        reloaded.InitFromSO();
        reloaded.Load(story.Pack());
        Assert.Equal(stars, reloaded.GetAdventureProgressData(FightScreensArena.Adventure)!.GetDifficultyProgressionData((int)eDifficulty.EASY)!
            .GetMissionProgressionData(FightScreensArena.Mission)!.GetScenarioProgressionData(0)!.Stars);
        Assert.True(reloaded.GetScenarioComplete(FightScreensArena.Adventure, eDifficulty.EASY, FightScreensArena.Mission, 0));
    }

    /// <summary>
    /// A loss after a win must leave the pending rewards of the win as they were. The test takes a
    /// copy of them after the first fight, loses the second, goes to the menu and compares, then
    /// checks that the story screen has no win to present.
    /// </summary>
    [Fact]
    public void A_defeat_after_a_won_fight_hands_the_menu_only_the_won_fights_grants_once_and_no_win_to_replay()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        GameManager.PersistentData.CurrentCharacters.Add(ePlayerCharacter.Hathra);
        OpenPreFight();
        PlayAndWinByBot();
        var results = Screens.Results!;
        RunTo(() => results.bScoreCalculated, what: "the score");
        Click(results, "Skip");
        RunTo(() => results.SequenceDone, what: "the end of the tally");
        // The types and counts are copied into a list of their own, because the pending list goes
        // on living through the second fight and would otherwise be compared with itself.
        var won = GameManager.ChestManager!.PendingRewards.Select(r => (r.Type, r.Count)).ToList();
        // With no grants at all the equality below would hold trivially, so the first fight must
        // have left something.
        Assert.NotEmpty(won);
        Click(results, "Buttons/Next");
        RunTo(() => UIManager.StateGame == GState.INFO && ObjectManager.Loaded && GameManager.PersistentData.CurrentScenario == 1, what: "scenario 2's pre-fight screen");

        // Until the loot lesson is learnt the defeat offers Retry alone, so the lesson has to be
        // learnt before the loss for the Menu button clicked below to be there.
        LearnTheLootLesson();
        LoseFight();
        Assert.Equal(LocalizedTextOf("k_RESULTS_DEFEAT"), Text(Screens.Death!, "Content/Title"));
        Click(Screens.Death!, "Content/Buttons/Menu");
        RunTo(() => GameManager.State == GameManager.GameState.MENU, what: "the way to the menu");

        // The menu presents the first fight's grants, as that fight left them and no more: the defeat adds nothing,
        // and no grant is headed as if the fight just lost had been won.
        var pending = GameManager.ChestManager.PendingRewards;
        Assert.Equal(won, pending.Select(r => (r.Type, r.Count)).ToList());
        // A grant without an origin is read as empty text and passes. Letter case is ignored, so a
        // heading with Won fails as well.
        Assert.All(pending, r => Assert.DoesNotContain("won", r.Origin ?? "", StringComparison.OrdinalIgnoreCase));
        // The story screen opens on its map with the lost fight still to play: nothing to replay as a win.
        Assert.Equal(Qorvanguard.Game.Ui.Campaign.eStoryState.ADVENTURE, PanelGamePause.StoryForceState);
        var story = GameManager.ProgressionData!.StoryModeData;
        Assert.True(story.GetScenarioComplete(FightScreensArena.Adventure, eDifficulty.EASY, FightScreensArena.Mission, 0));
        // Scenario 0 was won and scenario 1 was lost, so only the first may be marked complete.
        // This shows that the loss was not booked as progress.
        Assert.False(story.GetScenarioComplete(FightScreensArena.Adventure, eDifficulty.EASY, FightScreensArena.Mission, 1));
        // The story panel is loaded by hand under a new root, and the menu's states are set by
        // hand around its Enable, because the test has not gone through the menu's own way of
        // opening it.
        var screen = (Qorvanguard.Game.Ui.Campaign.PanelMenuStory)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuStory", UIRoot.Create().GameObject)!;
        Frame();
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.NULL, UIManager.MenuState.NULL, GState.NULL);
        screen.Enable(false);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.STORY, UIManager.MenuState.NULL, GState.NULL);
        Assert.False(screen.StateProgress);
    }

    /// <summary>
    /// The DEATH state also serves as the retry screen of a won fight. What tells the two uses
    /// apart is the title and the subtitle, which here must speak of a victory even though the
    /// state is the same as after a loss.
    /// </summary>
    [Fact]
    public void A_won_fights_Retry_opens_the_retry_screen_under_the_victory_title_without_a_fallen_fighter()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        GameManager.PersistentData.CurrentCharacters.Add(ePlayerCharacter.Hathra);
        OpenPreFight();
        PlayAndWinByBot();
        var results = Screens.Results!;
        RunTo(() => results.bScoreCalculated, what: "the score");
        Click(results, "Skip");
        RunTo(() => results.SequenceDone, what: "the end of the tally");

        Click(results, "Buttons/Retry");
        var death = Screens.Death!;
        // The state may change before the panel is up, so the wait asks for both. Reading the
        // labels on the state alone could find the texts from before the panel was enabled.
        RunTo(() => UIManager.StateGame == GState.DEATH && death.Active, what: "the retry screen");
        Assert.Equal(LocalizedTextOf("k_RESULTS_VICTORY"), Text(death, "Content/Title"));
        Assert.Equal(LocalizedTextOf("k_RETRY_WON_MSG"), death.labelSubTitle!.Text);
        Assert.True(death.buttonRetry!.ActiveSelf);
    }

    /// <summary>
    /// Both ways into the defeat screen book the loss alike: a lost fight and a won fight's Retry each count one loss
    /// on the streak and one LOSE towards a started daily quest.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_defeat_screen_books_the_loss_to_the_streak_and_the_daily_quests_whichever_way_it_opens(bool fromResults)
    {
        // The condition asks for five losses, so a single one cannot complete it and its progress
        // can be read directly: 1 after a correct booking, 2 if the screen booked the loss twice.
        var lose = new Quests.QuestObjectiveConditionData { m_Action = Quests.QuestObjectiveConditionData.eAction.LOSE, m_Amount = 5 };
        var data = new Quests.QuestData
        {
            m_Key = "LoseFive",
            m_LevelObjectiveData = [new Quests.LevelBasedObjectiveData { m_MinLevel = 1, m_MaxLevel = 999, m_QuestObjectiveData = [new Quests.QuestObjectiveData { m_Conditions = [lose] }] }],
        };
        // The quest is marked as already loaded for the player's present level, and its objective
        // covers levels 1 to 999, so the level cannot keep it from counting.
        data.LoadedToPlayerLevel = Player.Level;
        var quests = new Quests.DailyQuestSystem();
        quests.LoadedQuests.Add(new Quests.KX_Quest<Quests.QuestData>("S", "LoseFive", Quests.KX_Quest<Quests.QuestData>.eState.STARTED, data, -1));
        // The quest system is a global instance. The one found here is put back in the finally, so
        // a failed assertion does not leave this test's quest behind for others.
        var before = Quests.DailyQuestSystem.Instance;
        Quests.DailyQuestSystem.Instance = quests;
        try
        {
            Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
            GameManager.PersistentData.CurrentCharacters.Add(ePlayerCharacter.Hathra);
            OpenPreFight();
            var death = Screens.Death!;
            if (fromResults)
            {
                PlayAndWinByBot();
                var results = Screens.Results!;
                RunTo(() => results.bScoreCalculated, what: "the score");
                Click(results, "Skip");
                RunTo(() => results.SequenceDone, what: "the end of the tally");
                Click(results, "Buttons/Retry");
            }
            else LoseFight();
            RunTo(() => UIManager.StateGame == GState.DEATH && death.Active, what: "the defeat screen");
            // Ten more frames leave room for a late second booking, which would turn the two
            // counts checked below into 2.
            Host.RunFrames(10);
            Player.WinLossStreak.GetStreakData(eGameMode.STORY, out _, out _, out int lossStreak, out _, out _);
            Assert.Equal(1, lossStreak);
            Assert.Equal(1, lose.CollectedAmount);
        }
        finally { Quests.DailyQuestSystem.Instance = before; }
    }

    /// <summary>The defeat's fighter block shows the fighter's portrait; a record without an icon shows the default one, the first fighter's.</summary>
    [Theory]
    [InlineData(false, "Icon_Hathra")]
    [InlineData(true, "Icon_Korvath")]
    public void The_defeat_screens_fighter_block_shows_the_fighters_portrait(bool noIcon, string portrait)
    {
        var owned = Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        var stat = owned.StatData!;
        // The icon is changed on the fighter's stat record itself, so the old name is kept and put
        // back in the finally even when an assertion throws. It is emptied before the screens
        // open, so they see the record without an icon from the start.
        string icon = stat.Icon;
        if (noIcon) stat.Icon = "";
        try
        {
            OpenPreFight();
            LoseFight();
            var death = Screens.Death!;
            RunTo(() => UIManager.StateGame == GState.DEATH && death.Active, what: "the defeat screen");
            Assert.Equal(portrait, death.Transform.Find("Content/Character/Fighter/Portrait")!.GetComponent<UISprite>()!.SpriteName);
        }
        finally { stat.Icon = icon; }
    }

    [Fact]
    public void A_wrong_input_hint_in_the_scene_opened_alone_shows_on_its_own_panel_and_the_bot_taps_it_away_to_win()
    {
        // Nothing closes the hint but a tap on the hint panel, as in the window.
        CloseTutorialTexts = false;
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        // The hint panel is checked for before the fight begins. Without it the hint could have
        // nowhere of its own to appear, and the test would fail later for a less clear reason.
        var hints = Screens.Tutorial;
        Assert.NotNull(hints);
        Click(Screens.Info!, "Play");
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control");
        var player = PlayerUnitController.Instance!;
        // The hint is raised directly on the player's controller, so the test does not depend on
        // the bot happening to make a wrong input.
        player.InputTutorial(UnitController.UnitAttackType.NONE);
        // The hint stops the game by setting the time scale to 0. Waiting for the key and the
        // stopped time together makes sure the bot really faces a frozen fight.
        RunTo(() => player.InputTutorialKey is not null && Time.TimeScale == 0f, what: "the frozen hint");
        // The panel's text is waited for on its own, since the controller may hold the hint's key
        // before the panel shows any words.
        RunTo(() => hints!.TextFull.Length > 0, what: "the hint's text on its panel");
        var bot = EngineObject.FindFirst<FightBot>()!;
        // Reaching the results shows that time runs again after the tap, for a fight still frozen
        // could not be won. HintsClosed then shows that it was the bot that closed the hint.
        RunTo(() => UIManager.StateGame == GState.RESULTS, 30 * 240, "the bot's win after the hint");
        Assert.True(bot.HintsClosed >= 1);
    }

    /// <summary>
    /// Retry after a loss must charge energy once, skip the pre-fight screen and start again from
    /// the level's intro. The recorded timeline is what proves the path taken, since the end state
    /// alone would look the same by either way.
    /// </summary>
    [Fact]
    public void A_lost_fights_Retry_drains_the_energy_and_restarts_in_the_intro_without_the_pre_fight_screen()
    {
        var owned = Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        LoseFight();
        var death = Screens.Death!;
        Assert.Equal(LocalizedTextOf("k_RESULTS_DEFEAT"), Text(death, "Content/Title"));
        // The fighter fell with no health: a heal first, as the card's buttons would.
        owned.RefillMaxHealth();
        // Energy and cost are read before the click, because the click spends at once. The cost
        // must be at least 1, or the comparison after it would hold even if nothing were charged.
        int energy = Player.Energy, cost = death.energyCost;
        Assert.True(cost >= 1);
        // The timeline still holds the INFO and INTRO entries of the first start. Only entries
        // later than this moment belong to the retry.
        float retry = GameTime;
        Click(death, "Content/Buttons/Retry");
        Assert.Equal(energy - cost, Player.Energy);
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control after the retry");
        Assert.DoesNotContain(Timeline, t => t.Time > retry && t.What == "ui INFO");
        Assert.Contains(Timeline, t => t.Time > retry && t.What == "level INTRO");
        Player.WinLossStreak.GetStreakData(eGameMode.STORY, out _, out _, out int lossStreak, out _, out _);
        // The loss was booked when the defeat screen opened. The value is still 1 after the
        // restart, so retrying does not add another loss.
        Assert.Equal(1, lossStreak);
    }

    /// <summary>
    /// The same won fight is scored in two modes with a rival bonus of 2 at hand. A story fight
    /// must ignore it and show + 0 with no trophies, while the alliance rival fight shows + 2 and
    /// grants trophies exactly once, under the alliance fight's origin.
    /// </summary>
    [Theory]
    [InlineData(eGameMode.STORY, "+ 0")]
    [InlineData(eGameMode.ALLIANCE_RIVAL, "+ 2")]
    public void The_results_crown_label_holds_the_rival_wars_bonus_and_the_rival_trophies_come_from_the_alliance_fight(eGameMode mode, string crown)
    {
        using var manager = new Qorvanguard.Game.Alliance.AllianceSquadManager { RivalData = new Qorvanguard.Game.Events.AllianceRivalData(null, null) { bonus = 2 } };
        // The manager is reached through a global. The finally clears that global first, and only
        // then does the using declaration dispose the manager as the method is left.
        GameManager.AllianceSquadManager = manager;
        try
        {
            Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
            OpenPreFight();
            // The mode is switched between loading and playing: the arena loads a story scenario,
            // and the results read the mode when the fight is scored.
            GameManager.PersistentData.CurrentGameMode = mode;
            PlayAndWinByBot();
            var results = Screens.Results!;
            RunTo(() => results.bScoreCalculated, what: "the score");
            Assert.Equal(crown, Text(results, "Total/Crown/Label"));
            // The crown widget stays hidden through the tally: the crowns reach the player as a reward and a clan message.
            Click(results, "Skip");
            RunTo(() => results.SequenceDone, what: "the end of the tally");
            Assert.Equal(0f, results.Transform.Find("Total/Crown")!.GetComponent<UIWidget>()!.Alpha);
            var trophies = results.GrantedRewards.Where(r => r.Type == eRewardType.TROPHIES).ToList();
            if (mode == eGameMode.ALLIANCE_RIVAL) Assert.Equal(PanelGameResults.AllianceFightOrigin, Assert.Single(trophies).Origin);
            else Assert.Empty(trophies);
        }
        finally { GameManager.AllianceSquadManager = null; }
    }

    /// <summary>
    /// The line-up row is shown for a story loss and an alliance rival loss but not for a versus
    /// event. The last column is the screen name reported to analytics, with null meaning that no
    /// defeat screen may be reported under the known prefix.
    /// </summary>
    [Theory]
    [InlineData(eGameMode.STORY, true, "Fight_Defeat_Story")]
    [InlineData(eGameMode.ALLIANCE_RIVAL, true, "Fight_Defeat_Event")]
    [InlineData(eGameMode.VERSUS_EVENT, false, null)]
    public void The_defeat_shows_the_fights_enemy_line_up_and_rating_in_the_squad_modes_and_the_alliance_rival_fight(eGameMode mode, bool shown, string? screen)
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        // The arena loads a story scenario; the fight is then played as the mode under test, in an event that
        // allows a retry and revives.
        GameManager.PersistentData.CurrentGameMode = mode;
        PanelGameDeath.CurrentModeData = static () => new Events.ModeData(null, null) { CanRetryFight = true, CanReviveChar = true };
        // Without the loot lesson the defeat would hold back its Quit button, which this test
        // clicks at the end.
        LearnTheLootLesson();
        LoseFight();
        var death = Screens.Death!;
        var reported = Qorvanguard.Game.Liveops.Analytics.KXA.CurrentScreen().ToString();
        if (screen is null) Assert.DoesNotContain("Fight_Defeat", reported, StringComparison.Ordinal);
        else Assert.Equal(screen, reported);
        var row = death.Transform.Find("Content/Enemy")!.GameObject;
        Assert.Equal(shown, row.ActiveInHierarchy);
        // The rival loss has ended its series as a quit: no retry, and Quit needs no confirmation.
        bool rival = mode == eGameMode.ALLIANCE_RIVAL;
        Assert.Equal(!rival, death.buttonRetry!.ActiveSelf);
        if (!shown) return;
        var info = ObjectManager.Instance!.ScenarioInfo;
        // A line-up without main or support enemies would leave little to check, so the scenario
        // must bring at least one.
        Assert.True(info.enemiesMain + info.enemiesSupport > 0);
        Assert.Equal(info._combatRating.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(death, "Content/Enemy/Rating"));
        // Boss, main and support cards: a kind the fight lacks stays hidden, the others show their counts.
        var cards = Enumerable.Range(0, 3).Select(i => row.Transform.Find("Grid/Enemy_" + i)!.GameObject).ToList();
        // The cards stand in the order boss, main, support, and each flag follows its own figure.
        // A fight with no boss, 3 main enemies and no support gives false, true, false, and its
        // second card then reads x3.
        Assert.Equal([info.bossID != ePlayerCharacter.None, info.enemiesMain >= 1, info.enemiesSupport >= 1], cards.Select(c => c.ActiveSelf));
        if (info.enemiesMain >= 1 && info.bossID == ePlayerCharacter.None)
            Assert.Equal("x" + info.enemiesMain.ToString(System.Globalization.CultureInfo.InvariantCulture), cards[1].Transform.Find("Count")!.GetComponent<UILabel>()!.Text);
        // An active object is not necessarily drawn, for instance under a transparent parent, so
        // the rating and the cards are looked for in the frame's draw list as well.
        Frame();
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
        Assert.Contains(drawn, d => d.Path?.EndsWith("Content/Enemy/Rating", StringComparison.Ordinal) == true && d.Text == Text(death, "Content/Enemy/Rating"));
        Assert.Contains(drawn, d => d.Path?.Contains("Content/Enemy/Grid/Enemy_", StringComparison.Ordinal) == true);
        Click(death, "Content/Buttons/Quit");
        // The rival loss leaves at once with no popup open, while the story loss must ask first,
        // so a popup stands after the click.
        Assert.Equal(rival, PopupManager.Current is null);
    }

    /// <summary>
    /// The rating block is recomputed by UpdateFightRating from the current fighter and the
    /// scenario. The test uses that to try several fighters against a single lost fight instead of
    /// playing a fight for each.
    /// </summary>
    [Fact]
    public void The_defeats_rating_block_shows_the_fight_in_its_mission_and_both_weapons_coloured_by_the_fighters_advantage()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        LoseFight();
        var death = Screens.Death!;
        var info = ObjectManager.Instance!.ScenarioInfo;
        int count = ObjectManager.Instance.Mission!.Scenarios.Count;
        // The fight's place is its index plus one over the number of scenarios in the mission, so
        // scenario 0 of a mission of 5 would read 1/5.
        Assert.Equal("1/" + count.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(death, "Content/Fight"));
        Assert.Equal(LocalizedTextOf("k_DEFEAT_FIGHT"), Text(death, "Content/FightTitle"));
        Sprite(death, "Content/Enemy/Weapon/Icon", PanelMenuSquadObject.GetWeaponSprite(PanelGameInfo.GetEnemyWeapon(info)));
        Assert.Equal(PanelGameInfo.Grey, death.spriteWeaponBGRight!.Color);

        // One fighter of each advantage against the scenario's weapon, where the roster has one: the arrow, the rating and
        // the weapon's ring follow it.
        var seen = new HashSet<int>();
        foreach (var stat in BalanceData.PlayerStats!.characterDataList)
        {
            int adv = CharacterStatData.GetWeaponAdvantage(stat.Weapon, info.weaponMain);
            // Add returns false for an advantage already met, so one fighter is tried per value:
            // advantages of 1, 1, 0 and -1 in the roster lead to three checks.
            if (!seen.Add(adv)) continue;
            // Select makes this fighter the current one. The block does not follow by itself
            // within the loop, so UpdateFightRating has to be called before it is read.
            var owned = Select(stat.CharID, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
            death.UpdateFightRating();
            // One sign drives all the marks: an advantage is green with the arrow flipped
            // horizontally, a disadvantage red with it flipped vertically, and 0 is white with the
            // arrow hidden.
            var tint = adv >= 1 ? death.green : adv < 0 ? death.red : death.white;
            Sprite(death, "Content/Character/Fighter/Weapon/Icon", PanelMenuSquadObject.GetWeaponSprite(stat.Weapon));
            Assert.Equal(adv != 0, death.indicatorLeft!.GameObject.ActiveSelf);
            if (adv != 0) Assert.Equal(adv >= 1 ? UIFlip.Horizontally : UIFlip.Vertically, death.indicatorLeft.Flip);
            Assert.Equal(tint, death.spriteWeaponBGLeft!.Color);
            Assert.Equal(tint, death.labelPlayerRating!.Color);
            // The expected rating is the fighter's own combat rating adjusted for this scenario,
            // so the weapon advantage is seen in the number as well as in the colour.
            int rating = stat.GetCombatRatingAdjusted(owned.CombatRating, info);
            Assert.Equal(rating.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(death, "Content/Character/Fighter/Rating"));
            Assert.Equal((adv, rating, stat.CharID), (death.CurrentWeaponAdvantage, death.CurrentPlayerRating, death.selectedChar));
        }
        // With a single advantage in the roster the loop would have tested only one colour, so at
        // least two different values must have come up.
        Assert.True(seen.Count >= 2, "the roster has fighters of one advantage only");
        Frame();
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
        Assert.Contains(drawn, d => d.Path?.EndsWith("Content/Fight", StringComparison.Ordinal) == true && d.Text == Text(death, "Content/Fight"));
        Assert.Contains(drawn, d => d.Path?.EndsWith("Content/Character/Fighter/Weapon/Icon", StringComparison.Ordinal) == true);
        Assert.Contains(drawn, d => d.Path?.EndsWith("Content/Enemy/Weapon/Icon", StringComparison.Ordinal) == true);

        // A quick fight has no mission to place the fight in.
        GameManager.PersistentData.CurrentGameMode = eGameMode.VERSUS_RIVAL_QUICKFIGHT;
        death.UpdateFightRating();
        Assert.False(death.labelFight!.GameObject.ActiveSelf);
        Assert.Equal("1Vs1", Text(death, "Content/FightTitle"));
    }

    /// <summary>
    /// The time and score cells hold the targets of the fight, while combo and kills hold the
    /// player's own counters. The expected values are worked out from the objective manager and
    /// compared with the printed texts.
    /// </summary>
    [Fact]
    public void The_defeats_stats_set_the_fights_expected_time_and_top_score_beside_its_own_counters()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        LoseFight();
        var death = Screens.Death!;
        var obj = ObjectiveManager.Instance!;
        var info = ObjectManager.Instance!.ScenarioInfo;
        // The expected time is derived from the total enemy health of the scenario, not from how
        // long the fight lasted.
        int expected = obj.GetExpectedTimes(info.enemyHealth).Expected;
        // The fighter fell at once: the time shown is the fight's mark to beat, not the moments it lasted.
        Assert.True(expected > (int)obj.Time + 1, "expected " + expected + " s against " + obj.Time + " s fought");
        Assert.Equal(Qorvanguard.Game.Online.KX_AsyncMultiplayer.FormattedTime(expected), Text(death, "Content/Stats/Time"));
        Assert.Equal(LocalizedTextOf("k_TIME_TARGET"), Text(death, "Content/Stats/TimeC"));
        var thresholds = obj.Objective.Thresholds;
        Assert.NotEmpty(thresholds);
        // The score target is the highest of the objective's thresholds: with 1000, 2500 and 4000
        // the cell would read 4000.
        Assert.Equal(thresholds.Max().ToString(System.Globalization.CultureInfo.InvariantCulture), Text(death, "Content/Stats/Score"));
        Assert.Equal(LocalizedTextOf("k_SCORE_TARGET"), Text(death, "Content/Stats/ScoreC"));
        Assert.Equal("x" + obj.Combo.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(death, "Content/Stats/Combo"));
        Assert.Equal(obj.Kills.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(death, "Content/Stats/Kills"));
        Frame();
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
        Assert.Contains(drawn, d => d.Path?.EndsWith("Content/Stats/Score", StringComparison.Ordinal) == true && d.Text == Text(death, "Content/Stats/Score"));
    }

    /// <summary>A squad of Hathra, who fights and falls, and Korvath, unhurt: the defeat screen opens.</summary>
    (PlayerCharacterData Fallen, PlayerCharacterData Other) LoseWithHathraFallenAndKorvath(bool otherDown = false)
    {
        // The other fighter is selected first and Hathra last, which leaves Hathra the one who
        // fights. With otherDown the second fighter's health is set to 0 before the fight, so the
        // defeat opens with nobody standing.
        var other = Select(ePlayerCharacter.Korvath, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        if (otherDown) other.SetHealth(0, false);
        var fallen = Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        var p = GameManager.PersistentData;
        // The squad list is written anew to fix the order of the cards: card 0 is Hathra and card
        // 1 is Korvath. The tests that use this helper reach the cards by those indexes.
        p.CurrentCharacters.Clear();
        p.CurrentCharacters.AddRange([ePlayerCharacter.Hathra, ePlayerCharacter.Korvath]);
        OpenPreFight();
        LoseFight();
        return (fallen, other);
    }

    /// <summary>
    /// After a loss the screen moves the choice to a living fighter by itself, yet the fallen one
    /// may still be picked by hand. The test checks the first, clicks the fallen card and checks
    /// that the current fighter, the fighter block and the card's bar agree.
    /// </summary>
    [Fact]
    public void The_defeat_shows_the_squad_as_cards_with_their_health_opens_on_the_living_fighter_and_a_card_pick_shows_that_fighter()
    {
        var (_, other) = LoseWithHathraFallenAndKorvath();
        var p = GameManager.PersistentData;
        var death = Screens.Death!;
        Assert.Equal([ePlayerCharacter.Hathra, ePlayerCharacter.Korvath], death.squadObjects.Select(c => c.CharID));
        // The names begin with the card's index in two digits, and the draw paths checked at the
        // end contain them.
        Assert.Equal(["00_SquadObject", "01_SquadObject"], death.squadObjects.Select(c => c.GameObject.Name));
        UIProgressBar Bar(int i) => death.squadObjects[i].Transform.Find("Frame/Card/Content/Health/HealthBar")!.GetComponent<UIProgressBar>()!;
        // The fallen fighter's bar is empty with its revive offered; the other is full, and the screen opens on it.
        Assert.Equal(0f, Bar(0).Value);
        Assert.True(death.squadObjects[0].buttonRevive!.ActiveInHierarchy);
        Assert.Equal(1f, Bar(1).Value);
        Assert.Equal(ePlayerCharacter.Korvath, p.CurrentCharacter);
        Assert.Same(other, death.charData);
        // The picked card is also held in a static field. It must be the very card object in the
        // list, so the reference is compared and not the fighter it shows.
        Assert.Same(death.squadObjects[1], PanelMenuSquadObject.current);
        string korvath = Text(death, "Content/Character/Fighter/Name");
        Assert.StartsWith(LocalizedTextOf(other.StatData!.Name).ToUpperInvariant(), korvath, StringComparison.Ordinal);

        // The fallen card can be picked while it offers its revive: the fighter block follows.
        Assert.True(UIEvents.Send(death.squadObjects[0].GameObject, UIEvents.Click));
        Frame();
        Assert.Equal(ePlayerCharacter.Hathra, p.CurrentCharacter);
        Assert.Equal(ePlayerCharacter.Hathra, death.playerCharacter);
        Assert.Equal(ePlayerCharacter.Hathra, death.selectedChar);
        Assert.StartsWith("HATHRA", Text(death, "Content/Character/Fighter/Name"), StringComparison.Ordinal);
        Assert.Equal(0f, death.squadObjects[0].Transform.Find("Frame/Card/Content/Health/HealthBar")!.GetComponent<UIProgressBar>()!.Value);
        Frame();
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
        Assert.Contains(drawn, d => d.Path?.Contains("Content/Character/Squad/Grid/01_SquadObject", StringComparison.Ordinal) == true);
    }

    [Fact]
    public void A_defeat_cards_revive_makes_him_the_fighter_and_once_revived_he_comes_back_on_his_card_and_in_the_fighter_block()
    {
        // Only the fallen fighter's record is needed. Raising its health later stands in for what
        // the revive popup would do to it.
        var (fallen, _) = LoseWithHathraFallenAndKorvath();
        var p = GameManager.PersistentData;
        var death = Screens.Death!;
        Assert.Equal(ePlayerCharacter.Korvath, p.CurrentCharacter);

        // The fallen card's revive: he becomes the fighter (the heal and revive popup, a system panel of the
        // fight scene, is opened for the squad; this arena builds only the fight screens).
        var revive = death.squadObjects[0].buttonRevive!;
        Assert.True(UIEvents.Send(revive, UIEvents.Click));
        Frame();
        Assert.Equal(ePlayerCharacter.Hathra, p.CurrentCharacter);

        // Revived: his card's bar fills and the fighter block shows him at full health.
        fallen.SetHealth(fallen.HealthMax, true);
        Frame();
        Assert.True(death.squadObjects[0].Transform.Find("Frame/Card/Content/Health/HealthBar")!.GetComponent<UIProgressBar>()!.Value > 0.9f);
        Assert.Same(fallen, death.charData);
        string full = fallen.HealthMax.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(full + " / " + full + " HP", Text(death, "Content/Character/Fighter/Name"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The squad is put together after the scenario is known, because the fighters are chosen by
    /// how their weapons fare against its main weapon. Each card is then compared with values
    /// worked out anew from the fighter's own record.
    /// </summary>
    [Fact]
    public void The_defeats_cards_show_each_fighters_weapon_advantage_and_adjusted_rating_against_the_fight()
    {
        // A squad of two with advantages of different signs against the scenario's weapon, one of them not none.
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        // The pre-fight screen is opened first with a stand-by fighter because the scenario's
        // weapon can be read only once the scenario has been loaded.
        OpenPreFight();
        var weapon = ObjectManager.Instance!.ScenarioInfo.weaponMain;
        var roster = BalanceData.PlayerStats!.characterDataList;
        var first = roster.First(c => CharacterStatData.GetWeaponAdvantage(c.Weapon, weapon) != 0);
        int firstAdv = CharacterStatData.GetWeaponAdvantage(first.Weapon, weapon);
        // The second fighter needs an advantage unlike the first one's: if the first has 1, the
        // second may have 0 or -1. That way the cards cannot pass by all showing the same mark.
        var second = roster.First(c => c.CharID != first.CharID && CharacterStatData.GetWeaponAdvantage(c.Weapon, weapon) != firstAdv);
        // The first fighter is selected last so that it is the current one when the fight is lost,
        // and the list written below puts it on card 0.
        Select(second.CharID, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        Select(first.CharID, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        var p = GameManager.PersistentData;
        p.CurrentCharacters.Clear();
        p.CurrentCharacters.AddRange([first.CharID, second.CharID]);
        LoseFight();
        var death = Screens.Death!;
        var info = ObjectManager.Instance!.ScenarioInfo;
        Assert.Equal([first.CharID, second.CharID], death.squadObjects.Select(c => c.CharID));
        foreach (var card in death.squadObjects)
        {
            var owned = Player.GetCharacter(card.CharID)!;
            int adv = CharacterStatData.GetWeaponAdvantage(owned.StatData!.Weapon, info.weaponMain);
            Assert.Equal(adv, card.Advantage);
            var arrow = card.Transform.Find("Frame/Card/Content/Arrow")!.GetComponent<UISprite>()!;
            Assert.Equal(adv != 0, arrow.GameObject.ActiveSelf);
            if (adv != 0) Assert.Equal((adv > 0 ? UIFlip.Horizontally : UIFlip.Vertically, adv > 0 ? card.green : card.red), (arrow.Flip, arrow.Color));
            Sprite(card, "Frame/Card/Content/Info/WeaponFill", adv > 0 ? "WeaponFillGreen" : adv < 0 ? "WeaponFillRed" : "WeaponFill");
            // The card's rating is expected from the fighter's level and then adjusted for the
            // scenario, which is the same two-step sum for fighters with and without an advantage.
            var stat = owned.StatData;
            Assert.Equal(stat.GetCombatRatingAdjusted(stat.GetCombatRating(owned.Level), info), card.RatingAdjusted);
        }
        // The defeat stands in place at once: the character block home, the buttons shown.
        Assert.Equal(new System.Numerics.Vector3(PanelGameDeath.CharacterX, 0f, 0f), death.widgetCharacter!.Transform.LocalPosition);
        Assert.Equal(1f, death.widgetButtons!.Alpha);
        Frame();
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
        Assert.Contains(drawn, d => d.Path?.EndsWith("Content/Character/Squad/Grid/00_SquadObject/Frame/Card/Content/Arrow", StringComparison.Ordinal) == true);
    }

    /// <summary>
    /// The lesson sees the defeat only through ITutorialDefeatScreen, so the screen is held as that
    /// interface here. The answers must be the objects the squad cards really use, or the lesson
    /// would point at something the player cannot press.
    /// </summary>
    [Fact]
    public void The_revive_lesson_finds_the_fallen_fighters_card_and_its_revive_on_the_defeat_screen_until_he_is_revived()
    {
        var (fallen, _) = LoseWithHathraFallenAndKorvath();
        ITutorialDefeatScreen death = Screens.Death!;
        Assert.Equal(ePlayerCharacter.Hathra, death.GetDeadCharacter());
        Assert.Same(Screens.Death!.squadObjects[0].GameObject, death.GetCard(ePlayerCharacter.Hathra));
        var revive = death.GetReviveButton(ePlayerCharacter.Hathra);
        Assert.True(revive is { ActiveInHierarchy: true });
        Assert.Same(Screens.Death.squadObjects[0].buttonRevive!, revive);
        death.SelectCard(ePlayerCharacter.Hathra);
        Assert.Equal(ePlayerCharacter.Hathra, GameManager.PersistentData.CurrentCharacter);
        fallen.SetHealth(fallen.HealthMax, true);
        Frame();
        // With the fighter at full health there is no dead character left to point at, and the
        // answer must be null instead of the last one found.
        Assert.Null(death.GetDeadCharacter());
    }

    /// <summary>
    /// The sizes are measured as drawn on the screen, after the card's own scale. A button large
    /// enough in the layout may still come out small, and the refill button serves as the measure.
    /// </summary>
    [Fact]
    public void The_fallen_cards_revive_is_as_tall_as_the_screens_refill_keeps_to_its_column_and_takes_a_click_off_its_centre()
    {
        LoseWithHathraFallenAndKorvath();
        var death = Screens.Death!;
        Frame();
        Rect Drawn(Transform t, string path) => t.Find(path)!.GetComponent<UIWidget>()!.ScreenRect;
        var revive = Drawn(death.squadObjects[0].buttonRevive!.Transform, "Back");
        var refill = Drawn(death.Transform, "Content/Energy/Refill");
        var next = Drawn(death.squadObjects[1].Transform, "Frame/Card");
        // The height may fall short of the refill's by one pixel, and the width must be at least
        // twice the refill's height. With a refill 40 high the revive must be at least 39 high and
        // 80 wide.
        Assert.True(revive.Height >= refill.Height - 1f && revive.Width >= refill.Height * 2f, $"the revive is drawn {revive.Width:0} x {revive.Height:0}, the refill {refill.Width:0} x {refill.Height:0}");
        // The button may reach past its own card, but must end one refill height before the middle
        // of the next card. For a next card at X 300 and 120 wide, with a refill 40 high, the
        // limit is 300 + 60 - 40 = 320.
        Assert.True(revive.X >= 0f && revive.XMax < next.X + next.Width / 2f - refill.Height, $"the revive {revive} runs into the next card's column {next}");
        // A quick click 15 px below its centre, where one once missed, revives the fallen fighter.
        Backend.QuickClick(revive.Center.X, revive.Center.Y + 15f);
        RunTo(() => GameManager.PersistentData.CurrentCharacter == ePlayerCharacter.Hathra, 30, "the revive pressed");
    }

    [Fact]
    public void With_the_whole_squad_down_the_picked_cards_revive_stands_whole_on_screen_and_clear_of_its_neighbours()
    {
        // The second fighter is down too, so both cards offer a revive side by side. This is the
        // case in which the buttons have the least room.
        var (fallen, _) = LoseWithHathraFallenAndKorvath(otherDown: true);
        var death = Screens.Death!;
        // The picked card is drawn larger than the others; give its highlight time to grow.
        death.SelectCard(fallen.CharID);
        for (int i = 0; i < 30; i++) Frame();
        // The measurements below are about the enlarged card, so it is made sure first that card 0
        // really is the picked one.
        Assert.Same(death.squadObjects[0], PanelMenuSquadObject.current);
        var revives = death.squadObjects.Select(c => c.buttonRevive!.Transform.Find("Back")!.GetComponent<UIWidget>()!.ScreenRect).ToList();
        // A margin of 4 pixels is kept at both sides of the window, so a button that merely
        // touches the edge fails.
        Assert.All(revives, r => Assert.True(r.X >= 4f && r.XMax <= Screen.Width - 4f, $"a revive is drawn at {r}, the window is {Screen.Width} wide"));
        Assert.True(revives[0].XMax <= revives[1].X, $"the picked card's revive {revives[0]} runs into the next one's {revives[1]}");
        // As tall as the others: the picked card's button is the same button.
        Assert.Equal(revives[1].Height, revives[0].Height, 1);
        // A quick click near its left end, which was off the window, asks the revive of that fighter.
        var asked = new List<ePlayerCharacter>();
        Action<ePlayerCharacter> ask = asked.Add;
        // The event is static and would keep this handler after the test, so it is taken off again
        // in the finally.
        Ui.Squad.PanelMenuSquad.OnHealOrReviveSelect += ask;
        try
        {
            // The click lands 6 pixels inside the left end at mid height. The list then has to
            // hold the fallen fighter exactly once, so a wrong card and a doubled request both
            // fail.
            Backend.QuickClick(revives[0].X + 6f, revives[0].Center.Y);
            RunTo(() => asked.Count > 0, 30, "the revive pressed at its left end");
            Assert.Equal([fallen.CharID], asked);
        }
        finally { Ui.Squad.PanelMenuSquad.OnHealOrReviveSelect -= ask; }
    }

    /// <summary>
    /// Two ways of finding a control must agree: the centre a lesson computes from the layout and
    /// the rectangle the button is drawn in. The card's scale lies between them, so a centre worked
    /// out without it would be off.
    /// </summary>
    [Fact]
    public void A_lesson_pointing_at_the_fallen_fighters_revive_finds_it_where_the_scaled_card_draws_it_and_a_quick_click_picks_the_other()
    {
        var (_, other) = LoseWithHathraFallenAndKorvath();
        var death = Screens.Death!;
        // The screen has moved on to the living fighter by itself. Putting Hathra back makes the
        // later pick of the other card a real change and not a value that was already there.
        GameManager.PersistentData.CurrentCharacter = ePlayerCharacter.Hathra;
        Frame();
        // The hand goes to the revive's centre as the tutorials place it: on the card drawn at three quarters.
        var revive = death.GetReviveButton(ePlayerCharacter.Hathra)!;
        var drawn = revive.Transform.Find("Back")!.GetComponent<UIWidget>()!.ScreenRect;
        var tip = UIRoot.UIToScreen(new System.Numerics.Vector2(UIPlacement.Centre(revive.Transform).X, UIPlacement.Centre(revive.Transform).Y));
        // The hand may be up to 4 pixels off the drawn centre, which leaves room for rounding but
        // not for a missed scale.
        Assert.True(System.Numerics.Vector2.Distance(tip, drawn.Center) < 4f, $"the hand points at {tip}, the revive is drawn at {drawn}");
        var card = death.squadObjects[1].Transform.Find("Frame/Card")!.GetComponent<UIWidget>()!.ScreenRect;
        Backend.QuickClick(card.Center.X, card.Center.Y);
        RunTo(() => GameManager.PersistentData.CurrentCharacter == ePlayerCharacter.Korvath, 30, "the other fighter picked");
        Assert.Same(other, death.charData);
    }

    /// <summary>
    /// An event fight lost by Hathra with Korvath and a third fighter in the squad, the event's retry and revive rules
    /// given, the others alive or fallen too.
    /// </summary>
    PanelGameDeath LoseEventFight(bool canRetry, bool canRevive, bool othersAlive, out ePlayerCharacter third)
    {
        // The third fighter is the first of the roster who is neither of the two named ones. The
        // roster decides who that is, so the caller gets the choice back through the out
        // parameter.
        var thirdId = BalanceData.PlayerStats!.characterDataList.First(c => c.CharID is not (ePlayerCharacter.Hathra or ePlayerCharacter.Korvath)).CharID;
        third = thirdId;
        var others = new[] { Select(ePlayerCharacter.Korvath, FightScreensArena.Adventure, FightScreensArena.Mission, 0),
            Select(thirdId, FightScreensArena.Adventure, FightScreensArena.Mission, 0) };
        if (!othersAlive) foreach (var o in others) o.SetHealth(0, false);
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        var p = GameManager.PersistentData;
        p.CurrentCharacters.Clear();
        // The order matters to the callers: with the others alive the third fighter stands after
        // Korvath and is therefore the last living one in the squad, while Hathra at the end has
        // fallen.
        p.CurrentCharacters.AddRange([ePlayerCharacter.Korvath, thirdId, ePlayerCharacter.Hathra]);
        OpenPreFight();
        p.CurrentGameMode = eGameMode.EVENT;
        // The event's rules are supplied through a hook as the screen asks for them, so they must
        // be in place before the fight is lost. The same holds for the loot lesson, which
        // otherwise leaves Retry alone.
        PanelGameDeath.CurrentModeData = () => new Events.ModeData(null, null) { CanRetryFight = canRetry, CanReviveChar = canRevive };
        LearnTheLootLesson();
        LoseFight();
        return Screens.Death!;
    }

    // The event's retry and revive rules and whether the others live → Retry, the energy shown, the subtitle, and
    // whether the last living fighter in squad order was sent in.
    [Theory]
    [InlineData(true, false, true, true, "k_DEFEAT_NEW_HERO_MSG", true)]
    [InlineData(true, false, false, false, "k_DEFEAT_NEW_HERO_MSG", false)]
    [InlineData(true, true, false, true, "k_DEFEAT_MSG_STORY", false)]
    [InlineData(false, true, true, false, "k_DEFEAT_MSG_STORY", false)]
    public void An_event_defeat_offers_Retry_by_the_events_rules_and_sends_in_the_last_living_fighter_when_it_cannot_revive(
        bool canRetry, bool canRevive, bool othersAlive, bool retry, string subtitle, bool sentIn)
    {
        var death = LoseEventFight(canRetry, canRevive, othersAlive, out var third);
        Assert.Equal(retry, death.buttonRetry!.ActiveSelf);
        // The energy display belongs to Retry and fades with it: without a retry there is no cost
        // to show.
        Assert.Equal(retry ? 1f : 0f, death.widgetEnergy!.Alpha);
        // An event's way out is Quit: the menu button is gone.
        Assert.False(death.buttonMenu!.ActiveSelf);
        Assert.True(death.buttonQuit!.ActiveSelf);
        Assert.Equal(LocalizedTextOf(subtitle), Text(death, "Content/SubTitle"));
        var current = GameManager.PersistentData.CurrentCharacter;
        if (sentIn)
        {
            Assert.Equal(third, current);
            Assert.Same(Player.GetCharacter(third), death.charData);
            Assert.StartsWith(LocalizedTextOf(Player.GetCharacter(third)!.StatData!.Name).ToUpperInvariant(), Text(death, "Content/Character/Fighter/Name"), StringComparison.Ordinal);
        }
        else if (!othersAlive) Assert.Equal(ePlayerCharacter.Hathra, current);
    }

    /// <summary>
    /// A lone Hathra loses a fight played as the mode, in an event that revives and whose retry rule is given, the
    /// fight teaching the lesson named (none when null), with the loot lesson learnt or not.
    /// </summary>
    PanelGameDeath LoseInTraining(eGameMode mode, bool canRetry, bool lootLearnt, string? lesson)
    {
        if (lootLearnt) LearnTheLootLesson();
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        // The lesson is written into the scenario already loaded by OpenPreFight, before play
        // starts. The check after the loss confirms that the combat manager took it over, so a
        // failing button test cannot be down to a lesson that was never set.
        ObjectManager.Instance!.Scenario!.Tutorial = lesson;
        GameManager.PersistentData.CurrentGameMode = mode;
        PanelGameDeath.CurrentModeData = () => new Events.ModeData(null, null) { CanRetryFight = canRetry, CanReviveChar = true };
        LoseFight();
        Assert.Equal(TutorialProgressionData.GetTutorial(lesson), CombatManager.Tutorial);
        return Screens.Death!;
    }

    /// <summary>
    /// The order is Quit, Menu, Retry, and the expected tuples of the tests that call it must be
    /// written in the same order.
    /// </summary>
    static (bool Quit, bool Menu, bool Retry) Ways(PanelGameDeath death) =>
        (death.buttonQuit!.ActiveSelf, death.buttonMenu!.ActiveSelf, death.buttonRetry!.ActiveSelf);

    // The mode, the event's retry rule, the loot lesson learnt, the fight's lesson (none, GAMEPLAY_3 among the first
    // four, GAMEPLAY_5 a later one) → Quit, Menu and Retry: before the loot lesson the defeat offers Retry alone, and
    // a fight teaching one of the first lessons has no Quit.
    [Theory]
    [InlineData(eGameMode.STORY, true, true, null, true, true, true)]
    [InlineData(eGameMode.STORY, true, true, "GAMEPLAY_3", false, true, true)]
    [InlineData(eGameMode.STORY, true, true, "GAMEPLAY_5", true, true, true)]
    [InlineData(eGameMode.STORY, true, false, null, false, false, true)]
    [InlineData(eGameMode.STORY, true, false, "GAMEPLAY_3", false, false, true)]
    [InlineData(eGameMode.STORY, true, false, "GAMEPLAY_5", false, false, true)]
    [InlineData(eGameMode.EVENT, true, true, null, true, false, true)]
    [InlineData(eGameMode.EVENT, true, true, "GAMEPLAY_3", false, false, true)]
    [InlineData(eGameMode.EVENT, true, true, "GAMEPLAY_5", true, false, true)]
    [InlineData(eGameMode.EVENT, true, false, null, false, false, true)]
    [InlineData(eGameMode.EVENT, true, false, "GAMEPLAY_5", false, false, true)]
    [InlineData(eGameMode.VERSUS_RIVAL, true, true, null, false, true, true)]
    [InlineData(eGameMode.VERSUS_RIVAL, true, true, "GAMEPLAY_3", false, true, true)]
    [InlineData(eGameMode.VERSUS_RIVAL, true, false, null, false, false, true)]
    [InlineData(eGameMode.VERSUS_RIVAL_QUICKFIGHT, true, true, "GAMEPLAY_3", false, true, false)]
    public void A_defeat_in_training_offers_Retry_alone_and_a_fight_of_the_first_lessons_no_Quit(
        eGameMode mode, bool canRetry, bool lootLearnt, string? lesson, bool quit, bool menu, bool retry)
    {
        var death = LoseInTraining(mode, canRetry, lootLearnt, lesson);
        Assert.Equal((quit, menu, retry), Ways(death));
        Frame();
        // Quit and Menu are compared with the drawn frame as well as with their active flags, so a
        // button that is inactive but still drawn, or active but not drawn, fails.
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i].Path).ToList();
        Assert.Equal(quit, drawn.Any(d => d?.EndsWith("Content/Buttons/Quit", StringComparison.Ordinal) == true));
        Assert.Equal(menu, drawn.Any(d => d?.EndsWith("Content/Buttons/Menu", StringComparison.Ordinal) == true));
    }

    // The revive learnt and held or not, a living second fighter or not → Menu offered: a lone fallen fighter with
    // no revive left cannot fight a Retry, so the menu way stays beside it even before the loot lesson.
    [Theory]
    [InlineData(true, 0, false, true)]
    [InlineData(true, 1, false, false)]
    [InlineData(false, 0, false, false)]
    [InlineData(true, 0, true, false)]
    public void A_defeat_that_no_fighter_can_retry_keeps_a_way_to_the_menu(bool reviveLearnt, int revives, bool otherAlive, bool menu)
    {
        var tutorials = GameManager.ProgressionData!.TutorialData;
        if (reviveLearnt) tutorials.SetTutorialComplete(eTutorial.REVIVE);
        var packs = GameManager.PlayerData!.ItemPacks;
        var pack = packs.GetData(UIManager.RevivePack);
        // The pack is only topped up: holding 0 when 1 is wanted adds 1, and a wanted count of 0
        // adds nothing.
        if (pack.count < revives) packs.Add(pack, revives - pack.count);
        // The living second fighter comes from the two-fighter helper. The other branch leaves a
        // lone fallen fighter, the case in which Retry may have nobody to play it.
        if (otherAlive) LoseWithHathraFallenAndKorvath();
        else
        {
            Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
            OpenPreFight();
            LoseFight();
        }
        var death = Screens.Death!;
        // Retry is offered in all the cases. What changes is whether Menu stands beside it: only
        // with the revive learnt, none held and no other fighter alive.
        Assert.True(death.buttonRetry!.ActiveSelf);
        Assert.Equal(menu, death.buttonMenu!.ActiveSelf);
    }

    // Defeats with no Retry (an event that forbids it, a single-fighter mode, a quick fight, a rival fight) that the
    // training's rules would leave with no way on → the mode's own way out stays, and it leaves the fight.
    [Theory]
    [InlineData(eGameMode.EVENT, false, false, null, true, false)]
    [InlineData(eGameMode.EVENT, false, true, "GAMEPLAY_3", true, false)]
    [InlineData(eGameMode.PITRUN, true, false, null, true, false)]
    [InlineData(eGameMode.VERSUS_RIVAL_QUICKFIGHT, true, false, null, false, true)]
    [InlineData(eGameMode.ALLIANCE_RIVAL, true, false, "GAMEPLAY_3", true, true)]
    public void A_defeat_in_training_without_Retry_keeps_the_modes_way_out(eGameMode mode, bool canRetry, bool lootLearnt, string? lesson, bool quit, bool menu)
    {
        var death = LoseInTraining(mode, canRetry, lootLearnt, lesson);
        Assert.Equal((quit, menu, false), Ways(death));
        // Where both ways are shown, as after the rival loss, Quit is the one taken. It must leave
        // without a confirmation, so no popup may be open before the menu is waited for.
        Click(death, quit ? "Content/Buttons/Quit" : "Content/Buttons/Menu");
        Assert.Null(PopupManager.Current);
        RunTo(() => GameManager.State == GameManager.GameState.MENU, what: "the way to the menu");
    }

    /// <summary>
    /// Retry is the only button in this state, so being out of energy must not end in a dead end.
    /// The test is refused once, pays for a refill on the same screen and then retries for good.
    /// </summary>
    [Fact]
    public void Before_the_loot_lesson_a_story_defeats_Retry_short_of_energy_leads_to_the_refill_and_back_into_the_fight()
    {
        var owned = Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        LoseFight();
        var death = Screens.Death!;
        Assert.Equal((false, false, true), Ways(death));
        // Revived, as the card's revive would; the energy all spent.
        owned.RefillMaxHealth();
        // UpdateEnergy takes the amount to spend, so passing the present energy leaves exactly 0.
        Player.UpdateEnergy(Player.Energy);
        Click(death, "Content/Buttons/Retry");
        Assert.Equal(LocalizedTextOf("k_OUT_OF_ENERGY"), Assert.IsType<PanelPopupOk>(PopupManager.Current).Title);
        // The refusal must not leave the retry marked as running, or the second click further down
        // could be ignored.
        Assert.False(death.RetryRunning);
        Click(PopupManager.Current!, "Box/Button");
        RunTo(() => PopupManager.Current is null, what: "the energy popup closed");
        Assert.True(death.GameObject.ActiveSelf);

        // The screen's own refill, paid with gems, and Retry goes on.
        Player.Wallet.Init(0, PanelGameDeath.RefillPrice());
        Click(death, "Content/Energy/Refill");
        Click(Assert.IsType<Qorvanguard.Game.Store.PanelPopupPurchase>(PopupManager.Current), "Box/Pay");
        Assert.Equal(Player.MaxEnergy, Player.Energy);
        Click(death, "Content/Buttons/Retry");
        // The refill brings the energy to its maximum and the retry then takes its cost once, so
        // both sums start from MaxEnergy.
        Assert.Equal(Player.MaxEnergy - death.energyCost, Player.Energy);
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control after the retry");
    }

    // The mode → the squad list the defeat leaves: a single-fighter mode keeps only its fighter, a squad mode its squad.
    [Theory]
    [InlineData(eGameMode.PITRUN, new[] { ePlayerCharacter.Hathra })]
    [InlineData(eGameMode.ALLEGIANCE_EVENT, new[] { ePlayerCharacter.Hathra })]
    [InlineData(eGameMode.STORY, new[] { ePlayerCharacter.Korvath, ePlayerCharacter.Hathra })]
    public void A_single_fighter_defeat_leaves_only_its_fighter_in_the_squad_list(eGameMode mode, ePlayerCharacter[] left)
    {
        // Both fighters are selected so that both are owned, with Hathra last as the one who
        // fights. The list is then written in the order Korvath, Hathra, which is also the order
        // expected where the squad is kept.
        Select(ePlayerCharacter.Korvath, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        var p = GameManager.PersistentData;
        p.CurrentCharacters.Clear();
        p.CurrentCharacters.AddRange([ePlayerCharacter.Korvath, ePlayerCharacter.Hathra]);
        OpenPreFight();
        p.CurrentGameMode = mode;
        LoseFight();
        Assert.Equal(left, p.CurrentCharacters);
        // The cards are built from the same list, so a single-fighter mode must show one card and
        // not merely hold one name.
        Assert.Equal(left.Length, Screens.Death!.squadObjects.Count);
    }

    // The device's quality tier → whether the defeat blurs the fight behind it.
    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void A_defeat_shows_the_interstitial_blurs_the_fight_on_able_devices_and_calms_the_music(int quality, bool blur)
    {
        var ads = new Squad.FakeAds { InterstitialAvailable = true };
        // The ad mediation and the quality level are static, so both are remembered here and put
        // back in the finally together with the removal of the effect handler.
        var mediation = Qorvanguard.Game.Liveops.Ads.AdMediationManager.Mediation;
        int tier = QualityLevel.m_iQualityLevel;
        var effects = new List<PostProcessManager.EffectType>();
        void Record(PostProcessManager.EffectType e, float _) => effects.Add(e);
        AudioManager? audio = null;
        try
        {
            Qorvanguard.Game.Liveops.Ads.AdMediationManager.Mediation = ads;
            QualityLevel.m_iQualityLevel = quality;
            CameraManager.OnCameraEffectEvent += Record;
            Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
            OpenPreFight();
            LoseFight();
            var death = Screens.Death!;
            // The first defeat shows the interstitial; nothing was preloaded, the screen before was no defeat.
            Assert.Equal([PanelGameDeath.InterstitialPlacement], ads.ShownInterstitials);
            Assert.Empty(ads.PreloadedInterstitials);
            // No effect at all may have been raised, so LastOrDefault is used in place of Last.
            // The check asks only whether the final effect is the blur.
            Assert.Equal(blur, effects.LastOrDefault() == PostProcessManager.EffectType.BLUR);

            // A sound manager of its own, made once the fight is over, so that the music it plays is known.
            audio = AudioManager.Create();
            audio.LoadAudioGroups(AudioManager.GameMusic);
            audio.SetMusic("MenuIdle", 0f);
            // The effects of the first opening are dropped, so the entries read next come from
            // closing and reopening the screen alone.
            effects.Clear();
            death.Disable(true);
            Assert.Equal(PostProcessManager.EffectType.NONE, effects.Last());
            // Closing and enabling the panel again counts as a second defeat screen without
            // another fight. That is what makes the preload differ: none on the first opening, one
            // on the second.
            death.Enable(true);
            // Opened again after a defeat: the next interstitial is preloaded and shown; the music is back to idle.
            Assert.Equal([PanelGameDeath.InterstitialPlacement], ads.PreloadedInterstitials);
            Assert.Equal(2, ads.ShownInterstitials.Count);
            Assert.Equal(blur, effects.Contains(PostProcessManager.EffectType.BLUR));
            Assert.Equal("GameIdle", audio.mixMusic!.CurrentSnapshot?.Name);
        }
        finally
        {
            CameraManager.OnCameraEffectEvent -= Record;
            QualityLevel.m_iQualityLevel = tier;
            Qorvanguard.Game.Liveops.Ads.AdMediationManager.Mediation = mediation;
            // The sound manager is made only late in the test, so an earlier failure leaves it
            // null and there is nothing to destroy.
            if (audio is not null) EngineObject.DestroyNow(audio.GameObject);
            AudioManager.ResetForTests();
        }
    }

    /// <summary>
    /// The helper loses the quick fight and hands back the trophies held, which the screen must
    /// show beside the loss of 12. A quick fight has no squad to choose from, so the character
    /// block must be hidden and also absent from the drawn frame.
    /// </summary>
    [Fact]
    public void A_lost_quick_fight_shows_the_trophies_and_the_loss_its_quit_really_takes_with_the_menu_as_the_only_way()
    {
        var death = LoseQuickFight(out long trophies);
        string before = trophies.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(death.widgetQF!.ActiveInHierarchy);
        Assert.False(death.widgetCharacter!.ActiveSelf);
        Assert.Equal(before, Text(death, "Content/QuickFight/Trophies"));
        Assert.Equal("-12", Text(death, "Content/QuickFight/Loss"));
        // The order here is quit, retry, menu, unlike the tuple that Ways returns.
        Assert.Equal((false, false, true), (death.buttonQuit!.ActiveSelf, death.buttonRetry!.ActiveSelf, death.buttonMenu!.ActiveSelf));
        Assert.Equal("1Vs1", Text(death, "Content/FightTitle"));
        Frame();
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
        Assert.Contains(drawn, d => d.Path?.EndsWith("Content/QuickFight/Loss", StringComparison.Ordinal) == true && d.Text == "-12");
        Assert.DoesNotContain(drawn, d => d.Path?.Contains("Content/Character/", StringComparison.Ordinal) == true);
    }

    /// <summary>
    /// The way in from a won fight is animated while the one after a loss is not. The transition is
    /// raised directly instead of through the Retry button, so the first moments of the slide can
    /// be caught.
    /// </summary>
    [Fact]
    public void From_the_results_Retry_the_character_block_slides_in_from_the_left_as_the_title_and_buttons_fade_in()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        PlayAndWinByBot();
        UIManager.RaiseGameUITransition(GState.DEATH);
        var death = Screens.Death!;
        RunTo(() => death.GameObject.ActiveSelf && death.Init, what: "the defeat screen");
        var block = death.widgetCharacter!.Transform;
        float start = block.LocalPosition.X;
        // The start must lie more than 300 units to the left of the final place. A block already
        // in place, or only slightly off, would not count as sliding in.
        Assert.True(start < PanelGameDeath.CharacterX - 300f, "the block starts off to the left, at " + start);
        Assert.True(death.widgetButtons!.Alpha < 1f && death.labelTitle!.Alpha < 1f);
        Frame();
        Assert.True(block.LocalPosition.X > start, "the block moves in");
        RunTo(() => block.LocalPosition.X >= PanelGameDeath.CharacterX, what: "the block in place");
        // One more frame runs after the block has arrived, and then the exact place is compared.
        // This catches a block that overshoots or keeps moving.
        Frame();
        Assert.Equal(new System.Numerics.Vector3(PanelGameDeath.CharacterX, 0f, 0f), block.LocalPosition);
        Assert.Equal((1f, 1f), (death.widgetButtons.Alpha, death.labelTitle.Alpha));
    }

    [Fact]
    public void Back_from_the_heal_and_revive_popup_the_defeat_keeps_the_revived_fighter_and_books_the_loss_once()
    {
        var (fallen, _) = LoseWithHathraFallenAndKorvath();
        var death = Screens.Death!;
        // The streak and the total losses are read once the defeat has already been booked. The
        // comparison at the end is with these values, so reopening the screen must add nothing to
        // either.
        Player.WinLossStreak.GetStreakData(eGameMode.STORY, out _, out _, out int lossStreak, out _, out int losses);
        // The quest reports raised from here on are collected. The first opening has already
        // reported its loss, so the list must stay empty when the screen comes back.
        var reports = new List<eGameMode>();
        void Count(int level, eGameMode mode, IReadOnlyList<FightQuestAction> actions) => reports.Add(mode);
        FightQuestReports.OnPerformAction += Count;
        try
        {
            // The revive on Hathra's card: the fight's heal and revive state takes over the screen; she is revived
            // there, and its Back brings the defeat screen again.
            Assert.True(UIEvents.Send(death.squadObjects[0].buttonRevive!, UIEvents.Click));
            UIManager.RaiseGameUITransition(GState.HEALREVIVE);
            RunTo(() => !death.GameObject.ActiveSelf, what: "the defeat screen closed for the popup");
            // The revive is done on the record while the defeat screen is closed, as the popup
            // would do it, so the screen has to pick up the new health when it opens again.
            fallen.SetHealth(fallen.HealthMax, true);
            UIManager.RaiseGameUITransition(GState.DEATH);
            RunTo(() => death.GameObject.ActiveSelf, what: "the defeat screen again");
            Frame();
        }
        finally { FightQuestReports.OnPerformAction -= Count; }
        // Korvath rates higher, but the fighter just revived is the one who fights.
        Assert.Equal(ePlayerCharacter.Hathra, GameManager.PersistentData.CurrentCharacter);
        Assert.StartsWith("HATHRA", Text(death, "Content/Character/Fighter/Name"), StringComparison.Ordinal);
        Assert.Same(death.squadObjects[0], PanelMenuSquadObject.current);
        Player.WinLossStreak.GetStreakData(eGameMode.STORY, out _, out _, out int lossStreakAfter, out _, out int lossesAfter);
        Assert.Equal((lossStreak, losses), (lossStreakAfter, lossesAfter));
        Assert.Empty(reports);
        Assert.Equal(LocalizedTextOf("k_RESULTS_DEFEAT"), Text(death, "Content/Title"));
    }

    /// <summary>
    /// The rule is a plain function of mode and revive permission, so no fight is played. The
    /// permission decides for an event, while the story shows health even without it and the quick
    /// fight hides health even with it.
    /// </summary>
    [Theory]
    [InlineData(eGameMode.STORY, false, true)]
    [InlineData(eGameMode.VERSUS_RIVAL_QUICKFIGHT, true, false)]
    [InlineData(eGameMode.EVENT, false, false)]
    [InlineData(eGameMode.EVENT, true, true)]
    [InlineData(eGameMode.PITRUN, true, true)]
    public void The_defeats_cards_show_health_except_in_a_quick_fight_and_in_events_without_revives(eGameMode mode, bool canRevive, bool shown) =>
        Assert.Equal(shown, PanelGameDeath.CardsShowHealth(mode, canRevive));

    /// <summary>
    /// Compares the sprite name of the widget at a path below the panel. A wrong path or a missing
    /// sprite throws instead of passing quietly.
    /// </summary>
    static void Sprite(Component panel, string path, string name) =>
        Assert.Equal(name, panel.Transform.Find(path)!.GetComponent<UISprite>()!.SpriteName);


    /// <summary>
    /// Two refusals in a row on the same screen: first the fighter who has just fallen is stopped
    /// by the health popup, then a missing record stops the retry altogether. In both cases the
    /// energy must be what it was.
    /// </summary>
    [Fact]
    public void A_retry_without_an_owned_record_spends_nothing_and_a_low_health_fighter_gets_the_health_popup()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        LoseFight();
        var death = Screens.Death!;
        int energy = Player.Energy;
        Click(death, "Content/Buttons/Retry");
        Assert.Equal(energy, Player.Energy);
        Assert.IsType<PanelPopupOk>(PopupManager.Current);
        Assert.Equal(LocalizedTextOf("k_POP_LOW_HEALTH_HEADER"), ((PanelPopupOk)PopupManager.Current!).Title);
        // The first popup is closed before the second attempt, so it cannot stand in the way of
        // the click or be mistaken for a new one.
        PopupManager.GetInstance.DeactivatePopup();

        death.charData = null;
        Click(death, "Content/Buttons/Retry");
        Assert.Equal(energy, Player.Energy);
        Assert.False(death.RetryRunning);
    }

    /// <summary>
    /// Opened alone the fight's screens have no energy popup: their energy button still answers, with a message
    /// titled as the popup that says what the tooltip says at full energy, else that energy refills over time.
    /// </summary>
    [Theory]
    [InlineData(false, true, "k_ENERGY_USE")]
    [InlineData(false, false, "k_ENERGY_WAIT")]
    [InlineData(true, true, "k_ENERGY_USE")]
    [InlineData(true, false, "k_ENERGY_WAIT")]
    public void The_energy_button_answers_with_a_message_where_the_energy_popup_is_absent(bool defeat, bool full, string body)
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        // The variable is typed as a plain component so that it can hold either the pre-fight or
        // the defeat screen. The path of the button changes with it.
        Component screen = Screens.Info!;
        string button = "Energy/Add";
        if (defeat)
        {
            LoseFight();
            (screen, button) = (Screens.Death!, "Content/Energy/Add");
        }
        // The energy is filled first so that both cases start from a known point. Spending 3 of it
        // then makes the not-full case.
        Player.RefillFullEnergy();
        if (!full) Player.UpdateEnergy(3);
        int energy = Player.Energy;
        Assert.Null(PopupManager.Current);
        Click(screen, button);
        var message = Assert.IsType<PanelPopupOk>(PopupManager.Current);
        Assert.Equal(LocalizedTextOf("k_ENERGY_PACKS"), message.Title);
        Assert.Equal(LocalizedTextOf(body), message.Body);
        // The button only informs, so the energy must be the same after the message as before it.
        Assert.Equal(energy, Player.Energy);
    }

    /// <summary>
    /// The two conditions of Play are tried one at a time: first too little energy with a healthy
    /// fighter, then enough energy with too little health, then both met. LoadingGameplay shows
    /// whether the fight was really started.
    /// </summary>
    [Fact]
    public void Play_needs_the_energy_and_a_fighter_with_health_and_a_scenario_without_cost_starts_at_zero_energy()
    {
        var owned = Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        var info = Screens.Info!;
        var scenario = ObjectManager.Instance!.Scenario!;
        scenario.Energy = 5;
        // Spending all but 4 leaves 4 against a cost of 5, one short of enough.
        Player.UpdateEnergy(Player.Energy - 4);
        Click(info, "Play");
        Assert.Equal(4, Player.Energy);
        Assert.Equal(LocalizedTextOf("k_OUT_OF_ENERGY"), Assert.IsType<PanelPopupOk>(PopupManager.Current).Title);
        Assert.False(info.LoadingGameplay);
        PopupManager.GetInstance.DeactivatePopup();

        owned.SetHealth(0, false);
        // A health of 0.9 is above zero but below one whole point, and it must not count as fit to
        // fight. PlayEnabled is read after UpdateHealthInteraction has been told about the
        // fighter.
        owned.AddHealth(0.9f);
        info.UpdateHealthInteraction(ePlayerCharacter.Hathra);
        Assert.False(info.PlayEnabled);
        // A negative amount gives energy back: 4 becomes 5, exactly the cost. From here on only
        // the health can hold the fight back.
        Player.UpdateEnergy(-1);
        Click(info, "Play");
        Assert.False(info.LoadingGameplay);

        owned.RefillMaxHealth();
        info.UpdateHealthInteraction(ePlayerCharacter.Hathra);
        Assert.True(info.PlayEnabled);
        Click(info, "Play");
        // The 5 points held pay the cost of 5, so 0 remain.
        Assert.Equal(0, Player.Energy);
        Assert.True(info.LoadingGameplay);
    }

    [Fact]
    public void A_purchase_presents_its_own_rewards_with_the_fights_pending_rewards_set_aside_and_then_restored()
    {
        var chests = GameManager.ChestManager!;
        chests.AddPendingRewards([new RewardData("fight", eRewardType.KEY_TERRITORY, -1, 4), new RewardData("fight", eRewardType.EXPERIENCE, -1, 30)]);
        bool done = false;
        // The start value of -1 cannot come from a list's count, so reading 0 afterwards proves
        // that the callback ran and found the pending list empty.
        int shownPending = -1;
        // Without the reward screen the presentation answers at once: the pending list is looked at from inside it.
        PendingRewardsAside.Present([new RewardData("store", eRewardType.CURRENCY_HARD, -1, 50)], () => done = true, () => shownPending = chests.PendingRewards.Count);
        Assert.Equal(0, shownPending);
        Assert.True(done);
        // Both the order and the content must come back: the key reward first with its count of 4,
        // then the experience. The purchase's own reward must not have joined them.
        Assert.Equal([eRewardType.KEY_TERRITORY, eRewardType.EXPERIENCE], chests.PendingRewards.Select(r => r.Type));
        Assert.Equal(4, chests.PendingRewards[0].Count);
    }

    [Theory]
    [InlineData(eGameMode.STORY, false)]
    [InlineData(eGameMode.VERSUS_RIVAL, true)]
    [InlineData(eGameMode.ALLIANCE_RIVAL, true)]
    [InlineData(eGameMode.PITRUN, true)]
    [InlineData(eGameMode.EVENT, false)]
    public void Next_goes_on_in_a_story_node_not_yet_held_and_to_the_menu_from_the_other_single_fight_modes(eGameMode mode, bool menu)
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0, mode);
        // The answer depends on the mode only while no lesson is given. With GAMEPLAY_1 passed in,
        // the next check expects no way to the menu for any of the modes listed.
        Assert.Equal(menu, PanelGameResults.NextGoesToMenu(eTutorial.NONE));
        Assert.False(PanelGameResults.NextGoesToMenu(eTutorial.GAMEPLAY_1));
    }

    [Fact]
    public void In_an_event_mode_the_results_show_Continue_since_no_session_answer_could_release_a_waiting_button()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        PlayAndWinByBot();
        var results = Screens.Results!;
        RunTo(() => results.bScoreCalculated, what: "the score");
        // The story results show Retry, which gives a starting point: when it is gone below, the
        // event mode is what removed it.
        Assert.True(results.Transform.Find("Buttons/Retry")!.GameObject.ActiveSelf);
        foreach (var mode in new[] { eGameMode.EVENT, eGameMode.BOUNTY, eGameMode.PITRUN })
        {
            GameManager.PersistentData.CurrentGameMode = mode;
            // The panel is closed and enabled again so that it reads the new mode. The fight
            // already won is used for all three modes.
            results.Disable(true);
            results.Enable(true);
            Assert.True(results.Transform.Find("Buttons/Next")!.GameObject.ActiveSelf, mode + " shows no Continue");
            Assert.False(results.Transform.Find("Buttons/Wait")!.GameObject.ActiveSelf);
            Assert.False(results.Transform.Find("Buttons/Retry")!.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Builds an event standing with two milestones, at 1000 for one silver chest and at 3000 for
    /// two gold ones, and a score of 2600. The index counts from 0, so the default of 1 means the
    /// second milestone, and an index beyond 1 names a milestone that does not exist.
    /// </summary>
    static EventStanding Standing(eGameMode mode, bool sessions, double maxDelta = 0, int index = 1) => new()
    {
        League = new Game.Online.KX_League { id = "league-7", bIsSessionBased = sessions }, LeagueName = "Embers", Mode = mode,
        Score = 2600, CurrentRewardIndex = index, MaxDeltaScore = maxDelta,
        ProgressRewards =
        [
            new Game.Events.RwdData { limit = 1000, rewards = [new Game.Events.Rwd(new ChestData(eChestType.SILVER, mode, 1, 0, (string?)null), 1)] },
            new Game.Events.RwdData { limit = 3000, rewards = [new Game.Events.Rwd(new ChestData(eChestType.GOLD, mode, 1, 0, (string?)null), 2)] },
        ],
    };

    // The mode → whether the defeat shows the event's milestone, and its score text when it does. An alliance event,
    // whose pre-fight screen shows one, and a story fight do not, even with an event standing about.
    [Theory]
    [InlineData(eGameMode.EVENT, true, "2,600 / 3,000")]
    [InlineData(eGameMode.BOUNTY, true, "2,600 / 3,000 [E1CCA5FF]wins")]
    [InlineData(eGameMode.ALLIANCE_EVENT, false, null)]
    [InlineData(eGameMode.STORY, false, null)]
    public void An_event_defeat_shows_the_current_milestone_its_chest_and_the_score_against_its_limit(eGameMode mode, bool shown, string? score)
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        var standing = Standing(mode, sessions: false, index: 1);
        // The progress is set to a value the score would not give: 2600 between 1000 and 3000 is
        // 0.8. A fill of 0.3 therefore shows that the defeat takes the standing's own progress.
        standing.CurrentRewardProgress = 0.3f;
        EventMilestone.Current = () => standing;
        GameManager.PersistentData.CurrentGameMode = mode;
        PanelGameDeath.CurrentModeData = static () => new Events.ModeData(null, null) { CanRetryFight = true, CanReviveChar = true };
        LoseFight();
        var death = Screens.Death!;
        Assert.Equal(shown ? 1f : 0f, death.widgetEvent!.Alpha);
        if (!shown) return;
        // Index 1 of two milestones is printed as 2 / 2, and the quantity and icon must be those
        // of the gold chest at that index.
        Assert.Equal("CURRENT MILESTONE - 2 / 2", Text(death, "Content/Event/MilestoneTitle"));
        Assert.Equal(score, Text(death, "Content/Event/Score"));
        Assert.Equal("x2", Text(death, "Content/Event/Chest/Quantity"));
        Assert.Equal(0.3f, death.spriteMilestoneFill!.FillAmount, 3);
        Sprite(death, "Content/Event/Chest/Icon", ChestData.GetChestSprite(eChestType.GOLD));
        Frame();
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
        Assert.Contains(drawn, d => d.Path?.EndsWith("Content/Event/Score", StringComparison.Ordinal) == true && d.Text?.StartsWith("2,600 / 3,000", StringComparison.Ordinal) == true);
    }

    // Each case: the mode, whether its league takes sessions, the event's most per fight, then the score change
    // sent (null: none sent, Continue at once) and the milestone's score text.
    [Theory]
    [InlineData(eGameMode.EVENT, true, 0.0, -1.0, "2,600 / 3,000")]
    [InlineData(eGameMode.EVENT, true, 10.0, 0.0, "2,600 / 3,000")]
    [InlineData(eGameMode.BOUNTY, true, 0.0, 1.0, "2,600 / 3,000 [E1CCA5FF]wins")]
    [InlineData(eGameMode.EVENT, false, 0.0, null, "2,600 / 3,000")]
    public void An_event_fight_sends_its_win_to_a_session_league_and_waits_for_the_leagues_own_answer(eGameMode mode, bool sessions, double maxDelta, double? delta, string score)
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        PlayAndWinByBot();
        var results = Screens.Results!;
        RunTo(() => results.bScoreCalculated, what: "the score");
        var sent = new List<(string Opponent, string League, double Delta)>();
        // The hook notes what would be sent and answers true, which stands for a session that was
        // accepted and leaves the results waiting for the league.
        PanelGameResults.SendEventSession = (name, league, d) => { sent.Add((name, league.id!, d)); return true; };
        var standing = Standing(mode, sessions, maxDelta);
        EventMilestone.Current = () => standing;
        GameManager.PersistentData.CurrentGameMode = mode;
        // The standing and the mode are set only after the story fight has been scored, so the
        // panel is closed and enabled again to make it present the event.
        results.Disable(true);
        results.Enable(true);

        bool Shown(string path) => results.Transform.Find(path)!.GameObject.ActiveSelf;
        Assert.Equal((score, "x2"), (results.labelMilestone!.Text, results.labelRewardQuantity!.Text));
        Assert.Equal((2600.0, 1, 3000f, 2600f), (results.eventScore, results.displayedMilestone, results.displayedMilestoneLimit, results.displayedScore));
        // The fill runs between the previous limit and the current one: (2600 - 1000) / (3000 -
        // 1000) = 0.8. Dividing the score by the limit alone would give about 0.87.
        Assert.Equal(0.8f, results.spriteMilestoneFill!.FillAmount, 3);
        // A league that takes no sessions gets nothing sent, so there is no answer to wait for and
        // Continue must be there from the start.
        if (delta is null)
        {
            Assert.Empty(sent);
            Assert.Equal((true, false), (Shown("Buttons/Next"), Shown("Buttons/Wait")));
            return;
        }
        var s = Assert.Single(sent);
        // The opponent is one of nine bot names, from Bot_00 to Bot_08, so the test accepts the
        // whole range and not a single name.
        Assert.Matches("^Bot_0[0-8]$", s.Opponent);
        Assert.Equal("league-7", s.League);
        // A negative expected value in the test data means the whole score of the fight. The other
        // rows give the change itself: 0 in the event with a most per fight of 10, and 1 for a win
        // in the bounty.
        Assert.Equal(delta < 0 ? results.scoreTotal : delta.Value, s.Delta);
        Assert.Equal((false, true), (Shown("Buttons/Next"), Shown("Buttons/Wait")));
        // Only the league's own answer lets the player go on: an empty or another league's tag leaves the wait.
        results.ReleaseWaiting("");
        results.ReleaseWaiting("league-8");
        Assert.Equal((false, true), (Shown("Buttons/Next"), Shown("Buttons/Wait")));
        results.ReleaseWaiting("league-7");
        Assert.Equal((true, false), (Shown("Buttons/Next"), Shown("Buttons/Wait")));
        // Once released, the menu button joins Continue in the event but stays hidden in the
        // bounty.
        Assert.Equal(mode != eGameMode.BOUNTY, Shown("Buttons/Menu"));
    }

    [Fact]
    public void A_broken_milestone_still_sends_the_session_against_the_fallback_opponent_with_no_score_change()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        PlayAndWinByBot();
        var results = Screens.Results!;
        RunTo(() => results.bScoreCalculated, what: "the score");
        var sent = new List<(string, double)>();
        PanelGameResults.SendEventSession = (name, _, d) => { sent.Add((name, d)); return true; };
        // Index 5 points past the two milestones, so there is no reward to read a limit or a chest
        // from. The session must still go out, with the fallback name and a change of 0.
        var standing = Standing(eGameMode.EVENT, true, index: 5);
        EventMilestone.Current = () => standing;
        GameManager.PersistentData.CurrentGameMode = eGameMode.EVENT;
        // The log is captured before the panel is enabled again, because the message about the
        // missing reward is written while the panel opens.
        using var log = EngineLog.Capture();
        results.Disable(true);
        results.Enable(true);
        Assert.Equal([("Bot_01", 0.0)], sent);
        Assert.Contains(log.Texts, t => t.Contains("event results: no progress reward at index 5", StringComparison.Ordinal));

        // Next leaves for the menu after an event's single fight, else the series goes on.
        Assert.False(PanelGameResults.NextGoesToMenu(eTutorial.NONE));
        standing.IsSingleFight = true;
        Assert.True(PanelGameResults.NextGoesToMenu(eTutorial.NONE));
    }

    // The step the fight records, won or lost → whether the results mark it learnt. A won fight teaches its step
    // there and then (the next fight's pause button and the results' skip come with it), a lost one does not.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_won_fight_marks_its_tutorial_step_learnt_at_its_results(bool win, bool learnt)
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        Click(Screens.Info!, "Play");
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control");
        // The lesson is recorded in the middle of the running fight, once the player has control,
        // so what is checked at the end comes from how the fight ended.
        CombatManager.Instance!.TutorialCombat(eTutorial.GAMEPLAY_3);
        if (win) RunTo(() => UIManager.StateGame == GState.RESULTS && Screens.Results!.bScoreCalculated, 30 * 240, "the bot's win");
        else
        {
            var player = PlayerUnitController.Instance!;
            // The damage is divided by TUTORIAL_DAMAGE so that a hit scaled by that factor still
            // takes 5 more than the health left. With 100 health and a factor of 0.5 it passes
            // 210, which scales back to 105.
            player.DamageUnit(null, UnitController.UnitAttackType.FAST, (player.Health + 5f) / PlayerUnitController.TUTORIAL_DAMAGE, 1f, false, false);
            RunTo(() => UIManager.StateGame == GState.DEATH && Screens.Death!.GameObject.ActiveSelf, what: "the defeat screen");
        }
        Assert.Equal(learnt, GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.GAMEPLAY_3));
    }

    /// <summary>
    /// A mission's last scenario also pays the mission's rewards, and only the first time. The test
    /// wins it, goes through the defeat screen's retry and wins again, then compares both the
    /// grants and the win and loss counts.
    /// </summary>
    [Fact]
    public void The_missions_last_scenario_grants_its_rewards_once_and_a_second_win_through_the_results_Retry_still_counts_the_win()
    {
        var mission = BalanceData.Adventures!.GetMissionData(FightScreensArena.Adventure, FightScreensArena.Mission)!;
        int last = mission.GetScenarioCount() - 1;
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, last);
        // The last scenario has to be named in three places before the screen opens: in the
        // selection, in the arena and in the story progression. Otherwise the loaded fight and the
        // progress booked for it would not be the same one.
        FightScreensArena.StartScenario = last;
        GameManager.ProgressionData!.StoryModeData.SelectScenarioFull(FightScreensArena.Adventure, eDifficulty.EASY, FightScreensArena.Mission, last);
        OpenPreFight();
        PlayAndWinByBot();
        var results = Screens.Results!;
        RunTo(() => results.bScoreCalculated, what: "the score");
        Assert.True(results.scenariosCompleted);
        var progression = GameManager.ProgressionData.StoryModeData.CurrentMissionProgression!;
        Assert.True(progression.IsRewarded);
        int firstCount = results.GrantedRewards.Count;
        // The lower bound is two grants for the fight plus the mission's rewards that are not
        // chests: with three mission rewards of which one is a chest, at least 4. A mission
        // without a reward list counts as 0.
        Assert.True(firstCount >= 2 + (mission.Rewards.Rewards?.Count(r => r.Type != eRewardType.CHEST) ?? 0));
        Player.WinLossStreak.GetStreakData(eGameMode.STORY, out int streak, out _, out _, out _, out _);
        Assert.Equal(1, streak);
        Assert.False(results.Transform.Find("Buttons/Retry")!.GameObject.ActiveSelf);

        // The defeat screen opened from the results is titled as a victory; its retry plays the scenario again.
        UIManager.RaiseGameUITransition(GState.DEATH);
        var death = Screens.Death!;
        // Init is waited for as well as the active flag, since the title and the defeat flag are
        // read right after.
        RunTo(() => death.GameObject.ActiveSelf && death.Init, what: "the defeat screen");
        Assert.False(death.stateDefeat);
        Assert.Equal(LocalizedTextOf("k_RESULTS_VICTORY"), Text(death, "Content/Title"));
        Click(death, "Content/Buttons/Retry");
        RunTo(() => UIManager.StateGame == GState.RESULTS, 30 * 240, "the second win");
        RunTo(() => results.bScoreCalculated, what: "the second score");
        // The second win brings experience and keys and nothing else, so the mission's own rewards
        // were not paid again.
        Assert.Equal([eRewardType.EXPERIENCE, eRewardType.KEY_TERRITORY], results.GrantedRewards.Select(r => r.Type));
        // The defeat screen books a loss even when opened from the results, so the second win starts a new streak.
        Player.WinLossStreak.GetStreakData(eGameMode.STORY, out streak, out _, out _, out int wins, out int losses);
        // The first win makes the streak 1, the defeat screen's loss ends it and the second win
        // starts again at 1. That gives a streak of 1 with 2 wins and 1 loss in all.
        Assert.Equal((1, 2, 1), (streak, wins, losses));
    }
}
