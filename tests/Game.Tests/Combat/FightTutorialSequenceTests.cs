using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Fight;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>
/// The stealth, ranged and boss fight tutorials in their own fights: a scripted player dismisses each blocking text
/// a moment later, taps the hinted enemy through the input panel and otherwise lets the bot fight.
/// </summary>
public sealed class FightTutorialSequenceTests : FightTest
{
    readonly List<string> texts = [];
    readonly List<string> gestures = [];
    (PanelTutorial.TutorialTextCallback? Done, int Frames) dismiss;
    UnitController? answered;
    int answeredAt = -1;

    public FightTutorialSequenceTests()
    {
        CloseTutorialTexts = false;
        PanelTutorial.OnTutorialTextEvent += (keys, block, done) =>
        {
            if (keys is not null) texts.AddRange(keys);
            // The player closes a blocking text a moment later; a shown one is done once typed.
            if (done is not null) dismiss = (done, 10);
        };
        PanelTutorial.OnTutorialInputEvent += (g, _) => { if (!string.IsNullOrEmpty(g)) gestures.Add(g); };
    }

    PlayerUnitController Player => PlayerUnitController.Instance!;

    /// <summary>The lesson numbers of one tutorial's analytics lines, in order.</summary>
    static List<(int, int)> Lessons(LogCapture log, KXA.eEventNames name) => log.Texts
        .Where(t => t.Contains(name.ToString(), StringComparison.Ordinal))
        .Select(t => t[(t.LastIndexOf("</color> ", StringComparison.Ordinal) + 9)..].Split(';'))
        .Select(f => (int.Parse(f[6]), int.Parse(f[7]))).ToList();

    void StartTutorialFight(int mission, int scenario)
    {
        Select(ePlayerCharacter.Hathra, 0, mission, scenario);
        StartFight();
    }

    /// <summary>One frame of the scripted player: the pre-fight start, text dismissal and the hinted tap.</summary>
    void Step(FightBot? bot, bool botOn, bool tap = true)
    {
        if (UIManager.StateGame == UIManager.GameState.INFO) PreFightStart.Play();
        if (bot is not null) bot.Enabled = botOn && Time.TimeScale == 1f && !(ObjectManager.Instance?.EnemyIntro ?? false);
        if (dismiss.Done is { } done && --dismiss.Frames <= 0)
        {
            dismiss = default;
            done();
        }
        var target = FightTutorialEvents.Target;
        if (tap && FightTutorialEvents.Type == TutorialInputType.TAP_SINGLE && target is not null && (!ReferenceEquals(target, answered) || answeredAt != gestures.Count))
        {
            // Markers as the camera stands now, not as it stood before a lesson's cut this frame.
            PanelGameInput.Instance!.UpdateInputObjects();
            foreach (var m in PanelGameInput.Instance!.inputObjects)
            {
                if (!ReferenceEquals(m.Enemy, target) || !m.Collider) continue;
                PanelGameInput.Instance.ActivateInput(true, m.Position);
                PanelGameInput.Instance.AttemptEndInput(m.Position, Time.UnscaledTime);
                answered = target;
                answeredAt = gestures.Count;
                break;
            }
        }
        Frame();
    }

    FightBot AddBot()
    {
        RunTo(() => CombatManager.State == CombatManager.CombatState.ACTIVE || UIManager.StateGame == UIManager.GameState.INFO, what: "the fight");
        if (UIManager.StateGame == UIManager.GameState.INFO) PreFightStart.Play();
        RunTo(() => CombatManager.State == CombatManager.CombatState.ACTIVE, what: "control");
        var bot = ObjectManager.Instance!.GameObject.AddComponent<FightBot>();
        bot.decisionTime = 0.6f;
        bot.Enabled = false;
        return bot;
    }

    [Fact]
    public void The_ranged_lesson_stops_a_foe_mid_shot_then_after_its_fall_points_at_the_next_one()
    {
        using var log = EngineLog.Capture();
        StartTutorialFight(3, 0);
        var bot = AddBot();
        Assert.Equal(eTutorial.GAMEPLAY_7, CombatManager.Tutorial);
        for (int i = 0; i < 30 * 240 && Lessons(log, KXA.eEventNames.Tutorial_Dodge).Count < 5; i++) Step(bot, Lessons(log, KXA.eEventNames.Tutorial_Dodge).Count >= 3);
        // Frozen on the second foe: the tap releases the fight and ends the lesson.
        RunTo(() => { Step(bot, false); return gestures.Count == 2 && FightTutorialEvents.Type == TutorialInputType.NONE; }, 300, "the second tap");
        Assert.Equal(Enumerable.Range(1, 5).Select(n => (7, n)), Lessons(log, KXA.eEventNames.Tutorial_Dodge));
        Assert.Equal(["k_TUTORIAL_R_1_1", "k_TUTORIAL_R_1_2", "k_TUTORIAL_R_1_3", "k_TUTORIAL_R_2_1", "k_TUTORIAL_R_2_2", "k_TUTORIAL_R_1_4"], texts.Where(t => t.StartsWith("k_TUTORIAL_R_", StringComparison.Ordinal)));
        Assert.Equal(["Tap", "Tap"], gestures);
        Assert.False(CombatManager.TutorialActive);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(TutorialInputType.NONE, FightTutorialEvents.Type);
    }

    [Fact]
    public void The_ranged_lessons_second_ask_is_not_met_by_a_blow_already_under_way_on_another_foe()
    {
        using var log = EngineLog.Capture();
        StartTutorialFight(3, 0);
        var bot = AddBot();
        bool SecondAsk() => texts.Contains("k_TUTORIAL_R_1_4") && FightTutorialEvents.Type == TutorialInputType.TAP_SINGLE && FightTutorialEvents.Target is not null;
        for (int i = 0; i < 30 * 240 && !SecondAsk(); i++) { bool past = Lessons(log, KXA.eEventNames.Tutorial_Dodge).Count >= 3; Step(bot, past, tap: !past); }
        Assert.True(SecondAsk(), "texts " + string.Join(",", texts));
        var asked = FightTutorialEvents.Target!;
        // The fight froze while the fighter's blow on another foe was still running.
        var other = EngineObject.FindAll<EnemyUnitController>().First(e => e && !ReferenceEquals(e, asked) && e.State != UnitController.UnitState.DEATH);
        Player.attackTarget = other;
        Player.State = UnitController.UnitState.ATTACK;
        for (int i = 0; i < 60; i++) Step(bot, false, tap: false);
        Assert.Equal((TutorialInputType.TAP_SINGLE, asked), (FightTutorialEvents.Type, FightTutorialEvents.Target));
        Assert.Equal(0f, Time.TimeScale);
        // Its point is given after its text, for a player driving the window from outside.
        var lines = log.Texts.ToList();
        Assert.True(lines.FindLastIndex(t => t.StartsWith("Lesson asks TAP_SINGLE at ", StringComparison.Ordinal)) > lines.FindIndex(t => t.StartsWith("Lesson says k_TUTORIAL_R_1_4", StringComparison.Ordinal)));
        ClickOn(asked);
        RunTo(() => { Step(bot, false, tap: false); return Time.TimeScale == 1f; }, 60, "the asked tap's release");
        Assert.Equal(TutorialInputType.NONE, FightTutorialEvents.Type);
        Assert.Contains("Lesson over in DelayedTutorialRanged", log.Texts);
    }

    [Fact]
    public void A_chain_of_taps_due_while_the_fight_stands_still_waits_for_it_to_run_again()
    {
        Select(ePlayerCharacter.Hathra, 1, 5, 0);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        PreFightStart.Play();
        RunTo(() => CombatManager.State == CombatManager.CombatState.ACTIVE, what: "control");
        // Tap a foe until the fighter stands between two taps of a chain on it: the clip played out, the foe
        // reeling, hits left.
        bool ChainDue() => Player.State == UnitController.UnitState.ATTACK && Player.attackInit && !Player.attackActive
            && Player.attackType == UnitController.UnitAttackType.FAST && Player.attackTarget is { State: UnitController.UnitState.DAZED }
            && Player.inputQueued.Type == PlayerInput.InputType.NONE && Player.Anim is { attacksLeft: > 0 } a
            && a.Anim?.CurrentStateName == "Idle";
        for (int i = 0; i < 30 * 60 && !ChainDue(); i++)
        {
            if (i % 20 == 0 && Player.State == UnitController.UnitState.IDLE
                && CombatManager.Instance!.GetEnemies().FirstOrDefault(e => e && e.State is UnitController.UnitState.IDLE or UnitController.UnitState.ATTACK) is { } foe)
                ClickOn(foe);
            Frame();
        }
        Assert.True(ChainDue(), "no chain came due: " + Player.State + " " + Player.attackType);
        // A lesson freezes the fight here: a clip started now could never play out, and the touch it asks would wait
        // behind it for good.
        Time.TimeScale = 0f;
        for (int i = 0; i < 10; i++) Frame();
        Assert.False(Player.attackActive, "a tap of the chain began in a fight standing still");
        Assert.True(Player.IsInterruptable());
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_stealth_lesson_reveals_the_hidden_foe_as_the_fighter_nears_and_freezes_on_the_tap_within_reach()
    {
        StartTutorialFight(1, 1);
        var bot = AddBot();
        Assert.Equal(eTutorial.GAMEPLAY_4, CombatManager.Tutorial);
        RunTo(() => { Step(bot, false); return texts.Contains("k_TUTORIAL_S_1_1"); }, 30 * 60, "the stealth texts");
        var hidden = ObjectManager.Instance!.EnemyTutorial!;
        // While the texts say the foe cannot be seen it is cloaked and its body drawn as nothing, without a rim.
        Assert.True(hidden.navStealth);
        Assert.All(hidden.Anim!.meshes, m => Assert.Equal((0, Color.Clear), (m.Color.A, m.RimColor)));
        RunTo(() => { Step(bot, false); return texts.Contains("k_TUTORIAL_S_1_2") && Time.TimeScale == 1f; }, 30 * 60, "the stealth texts read");
        Assert.Equal(UnitController.UnitAttackType.STEALTH, hidden.AttackType);
        // The player walks toward the hidden foe with his own taps on the ground (the pointer, through the fight's
        // touch panel): within 3.75 it shows itself, within 2.5 the fight stops on the tap.
        for (int i = 0; i < 30 * 30 && !texts.Contains("k_TUTORIAL_S_2_1"); i++)
        {
            if (i % 15 == 0 && Time.TimeScale == 1f)
            {
                var toward = Player.Position + (hidden.Position - Player.Position) * 0.8f;
                var at = Camera.Main!.WorldToScreenPoint(toward);
                Backend.QuickClick(at.X, at.Y);
            }
            Step(bot, false);
        }
        Assert.False(hidden.navStealth);
        Assert.True(Vector3.Distance(Player.Position, hidden.Position) <= CombatManager.StealthStrike + 0.3f);
        Assert.All(hidden.Anim!.meshes, m => Assert.True(m.Color.A > 0, "the shown foe is drawn again"));
        RunTo(() => { Step(bot, false); return gestures.Contains("Tap"); }, 120, "the tap hint");
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal((TutorialInputType.TAP_SINGLE, (UnitController?)hidden), (FightTutorialEvents.Type, FightTutorialEvents.Target));
        RunTo(() => { Step(bot, false); return Time.TimeScale == 1f; }, 60, "the tap's release");
        Assert.Equal(UnitController.UnitState.ATTACK, Player.State);
        // The hinted tap releases the fight; then the bot finishes the foe and the closing text ends the lesson.
        RunTo(() => { Step(bot, gestures.Count > 0 && FightTutorialEvents.Type == TutorialInputType.NONE); return !CombatManager.TutorialActive; }, 30 * 240, "the lesson's end");
        Assert.Equal(["k_TUTORIAL_S_1_1", "k_TUTORIAL_S_1_2", "k_TUTORIAL_S_2_1", "k_TUTORIAL_S_2_2", "k_TUTORIAL_S_3_1"], texts.Where(t => t.StartsWith("k_TUTORIAL_S_", StringComparison.Ordinal)));
        Assert.Equal(UnitController.UnitState.DEATH, hidden.State);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(1, 1, "k_TUTORIAL_S_1_1")]
    [InlineData(3, 0, "k_TUTORIAL_R_1_1")]
    public void A_fight_lesson_shows_the_banner_the_pre_fight_lesson_before_it_faded_out(int mission, int scenario, string first)
    {
        // The banner as the shared panel keeps it: the pre-fight screen's weapon lesson closed by fading it out.
        bool shown = false, shownAtText = false;
        PanelTutorial.OnTutorialHideEvent += (hide, _) => shown = !hide;
        PanelTutorial.OnTutorialHideBannerEvent += (_, hideBanner, _) => shown = !hideBanner;
        PanelTutorial.OnTutorialTextEvent += (keys, _, _) => { if (keys is not null && keys.Contains(first)) shownAtText = shown; };
        StartTutorialFight(mission, scenario);
        var bot = AddBot();
        RunTo(() => { Step(bot, false); return texts.Contains(first); }, 30 * 60, "the lesson's first text");
        Assert.True(shownAtText, "the lesson's first text is raised under a banner left faded out");
    }

    [Fact]
    public void A_player_who_taps_the_foe_as_it_shows_itself_strikes_it_and_the_lesson_goes_on_to_its_end()
    {
        StartTutorialFight(1, 1);
        var bot = AddBot();
        RunTo(() => { Step(bot, false); return texts.Contains("k_TUTORIAL_S_1_2") && Time.TimeScale == 1f; }, 30 * 60, "the stealth texts read");
        var hidden = ObjectManager.Instance!.EnemyTutorial!;
        // The cloaked foe closes in. Taps on it while it is hidden are swallowed without a hint; the moment it shows
        // itself one tap on it, through the pointer, strikes it and the lesson stops the fight there.
        for (int i = 0; hidden.navStealth; i++)
        {
            Assert.True(i < 30 * 30, "the foe never showed itself");
            if (i % 15 == 0 && Time.TimeScale == 1f)
            {
                var on = Camera.Main!.WorldToScreenPoint(hidden.Position + new Vector3(0f, 0.75f, 0f));
                Backend.QuickClick(on.X, on.Y);
            }
            Step(bot, false);
        }
        Assert.DoesNotContain(texts, t => t.StartsWith("k_TUTORIAL_IP_", StringComparison.Ordinal));
        var at = Camera.Main!.WorldToScreenPoint(hidden.Position + new Vector3(0f, 0.75f, 0f));
        Backend.QuickClick(at.X, at.Y);
        RunTo(() => { Step(bot, false); return texts.Contains("k_TUTORIAL_S_2_1"); }, 30 * 10, "the lesson's stop near the foe");
        Assert.Equal(UnitController.UnitState.ATTACK, Player.State);
        // The strike under way lands: the foe is hurt without any further touch, and the bot then ends the lesson.
        float health = hidden.Health;
        RunTo(() => { Step(bot, false); return hidden.Health < health || hidden.State == UnitController.UnitState.DEATH; }, 30 * 10, "the strike on its way");
        RunTo(() => { Step(bot, FightTutorialEvents.Type == TutorialInputType.NONE); return !CombatManager.TutorialActive; }, 30 * 240, "the lesson's end");
        Assert.Equal(UnitController.UnitState.DEATH, hidden.State);
    }

    /// <summary>A quick click of the pointer on the unit's touch marker, as the camera stands now.</summary>
    void ClickOn(UnitController unit)
    {
        PanelGameInput.Instance!.UpdateInputObjects();
        var at = PanelGameInput.Instance.inputObjects.First(m => ReferenceEquals(m.Enemy, unit)).Position;
        Backend.QuickClick(at.X, at.Y);
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(3, 0, false)]
    [InlineData(3, 0, true)]
    public void The_cloaked_and_ranged_lessons_let_go_on_the_asked_tap_whether_the_fighter_was_walking_or_mid_blow(int mission, int scenario, bool midBlow)
    {
        StartTutorialFight(mission, scenario);
        var bot = AddBot();
        RunTo(() => { Step(bot, false, tap: false); return gestures.Contains("Tap") && Time.TimeScale == 0f && dismiss.Done is null; }, 30 * 60, "the lesson's tap");
        var foe = FightTutorialEvents.Target!;
        Assert.Equal(TutorialInputType.TAP_SINGLE, FightTutorialEvents.Type);
        // The freeze caught the fighter on a walk (the tap that closed the lesson's text set him off) or in a blow:
        // neither can end while the fight stands still.
        if (midBlow) Player.attackActive = true;
        else Player.SetNavigation(Player.Position + new Vector3(1.5f, 0f, 1.5f), Player.speedNav, UnitController.UnitState.IDLE);
        Assert.False(Player.IsInterruptable());
        ClickOn(foe);
        RunTo(() => { Step(bot, false, tap: false); return Time.TimeScale == 1f; }, 30, "the asked tap's release");
        // A walk gives way to the strike at once; a blow under way ends, then the strike follows.
        if (midBlow)
        {
            Assert.True(Player.inputQueued.Type == PlayerInput.InputType.ATTACK && ReferenceEquals(Player.inputQueued.Target, foe), "the strike is kept for after the blow");
            Player.attackActive = false;
            RunTo(() => { Step(bot, false, tap: false); return Player.State == UnitController.UnitState.ATTACK; }, 30, "the strike after the blow");
        }
        Assert.Equal((UnitController.UnitState.ATTACK, foe), (Player.State, Player.attackTarget));
    }

    [Fact]
    public void The_tap_that_closes_a_lesson_text_is_the_texts_and_does_not_set_the_fighter_walking()
    {
        StartTutorialFight(1, 1);
        var bot = AddBot();
        // The lesson panel itself, whose text waits for a tap anywhere on the screen.
        var panel = (PanelTutorial)UIManager.LoadPanel(FightScreensHost.TutorialPath, UIRoot.Create("Lessons").GameObject)!;
        RunTo(() => { Step(bot, false, tap: false); return texts.Contains("k_TUTORIAL_S_2_1"); }, 30 * 60, "the stop near the cloaked foe");
        dismiss = default;
        RunTo(() => { Frame(); return PanelTutorial.TakesEveryPress && panel.labelContinue is { GameObject.ActiveSelf: true }; }, 300, "the text waiting for its tap");
        Assert.True(Player.IsInterruptable());
        // A quick click low on the ground, where the text's "Tap to continue" sits.
        Backend.QuickClick(Screen.Width * 0.78f, Screen.Height * 0.95f);
        RunTo(() => { Frame(); return texts.Contains("k_TUTORIAL_S_2_2"); }, 30, "the text going on");
        Assert.True(Player.IsInterruptable(), "the tap on the text set the fighter walking");
        Assert.Equal(PlayerInput.InputType.NONE, Player.inputQueued.Type);
        // The asked tap on the foe then strikes it and lets the fight go.
        RunTo(() => { Frame(); return FightTutorialEvents.Type == TutorialInputType.TAP_SINGLE; }, 30, "the tap hint");
        ClickOn(FightTutorialEvents.Target!);
        RunTo(() => { Frame(); return Time.TimeScale == 1f; }, 30, "the asked tap's release");
        Assert.Equal(UnitController.UnitState.ATTACK, Player.State);
    }

    /// <summary>
    /// The boss lesson fight played by the bot up to the step-away hint; frozen on the warlord's first text, the
    /// fighter is put close to the boss, so the step away has ground to cover.
    /// </summary>
    (FightBot Bot, UnitController Boss) ToTheStepAwayBesideTheBoss()
    {
        PanelTutorial.OnTutorialTextEvent += (keys, _, _) =>
        {
            if (keys is null || !keys.Contains("k_TUTORIAL_4_2_1")) return;
            var b = ObjectManager.Instance!.Bosses.Values.First();
            Player.Transform.Position = b.NavPosition + new Vector3(0f, 0f, -3f);
            Player.CompleteNavigation(Player.Transform.Position);
        };
        StartTutorialFight(0, 1);
        var bot = AddBot();
        bool early = true;
        RunTo(() => { Step(bot, early && ObjectManager.Instance!.Bosses.Count > 0 && !ObjectManager.Instance.BossIntro && !texts.Contains("k_TUTORIAL_4_2_1")); return gestures.Contains("Default"); }, 30 * 240, "the step-away hint");
        return (bot, ObjectManager.Instance!.Bosses.Values.First());
    }

    [Fact]
    public void The_boss_lesson_cancels_every_move_that_stays_near_the_boss_and_lets_go_once_the_fighter_stands_clear()
    {
        using var log = EngineLog.Capture();
        var (bot, boss) = ToTheStepAwayBesideTheBoss();
        Assert.Equal(eTutorial.GAMEPLAY_2, CombatManager.Tutorial);
        Assert.Equal([(2, 1)], Lessons(log, KXA.eEventNames.Tutorial_Fight));
        Assert.Equal(TutorialInputType.NONE, FightTutorialEvents.Type);
        // A move that ends within 5.5 of the boss is called off.
        var near = boss.NavPosition + new Vector3(1.5f, 0, -2f);
        PlayerUnitController.AttemptNavigation(near);
        for (int i = 0; i < 30; i++) Step(bot, false);
        Assert.True(Vector3.Distance(Player.Position, near) > 1f);
        Assert.Single(Lessons(log, KXA.eEventNames.Tutorial_Fight));
        // One well clear is let through and the fight goes on.
        PlayerUnitController.AttemptNavigation(boss.NavPosition + new Vector3(-1.75f, 0, -6f));
        RunTo(() => { Step(bot, false); return Lessons(log, KXA.eEventNames.Tutorial_Fight).Count == 2; }, 60, "the release");
        Assert.Equal((2, 2), Lessons(log, KXA.eEventNames.Tutorial_Fight)[1]);
        Assert.Equal(TutorialInputType.INVALID, FightTutorialEvents.Type);
    }

    [Fact]
    public void The_step_away_asked_while_the_fighter_is_mid_blow_is_taken_and_the_step_follows_the_blow()
    {
        using var log = EngineLog.Capture();
        var (bot, boss) = ToTheStepAwayBesideTheBoss();
        // The freeze caught the fighter in a blow: a move asked now waits in his queue, and the frozen blow never ends.
        Player.attackActive = true;
        Assert.False(Player.IsInterruptable());
        PlayerUnitController.AttemptNavigation(boss.NavPosition + new Vector3(1.5f, 0, -2f));
        for (int i = 0; i < 30; i++) Step(bot, false);
        Assert.Single(Lessons(log, KXA.eEventNames.Tutorial_Fight));
        Assert.Equal(PlayerInput.InputType.NONE, Player.inputQueued.Type);
        var clear = boss.NavPosition + new Vector3(-1.75f, 0, -6f);
        PlayerUnitController.AttemptNavigation(clear);
        RunTo(() => { Step(bot, false); return Lessons(log, KXA.eEventNames.Tutorial_Fight).Count == 2; }, 60, "the release");
        Assert.Equal(1f, Time.TimeScale);
        // Time runs: the blow ends and the step is taken before the next lesson's text.
        Player.attackActive = false;
        RunTo(() => { Step(bot, false); return Player.inputQueued.Type == PlayerInput.InputType.NONE; }, 60, "the queued step");
        Assert.True(Ground(Player.NavPosition, boss.NavPosition) >= CombatManager.BossStepAway - 0.5f);
    }

    static float Ground(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The boss lesson's fight to its counter ask: the bot fights the waves, the player steps away as asked; from then on the fighter stands and the boss comes at him.</summary>
    UnitController ToTheBossCounterAsk()
    {
        Rand.Seed(1);
        StartTutorialFight(0, 1);
        var bot = AddBot();
        RunTo(() =>
        {
            if (UIManager.StateGame == UIManager.GameState.INFO) PreFightStart.Play();
            bool bossCame = ObjectManager.Instance!.Bosses.Count > 0 && !ObjectManager.Instance.BossIntro;
            bot.Enabled = !(bossCame && texts.Contains("k_TUTORIAL_4_2_1")) && Time.TimeScale == 1f && !ObjectManager.Instance.EnemyIntro;
            if (dismiss.Done is { } done && --dismiss.Frames <= 0) { dismiss = default; done(); }
            if (Time.TimeScale == 0f && FightTutorialEvents.Type == TutorialInputType.NONE && gestures.Count > 0 && gestures[^1] == "Default" && !texts.Contains("k_TUTORIAL_4_3_1"))
                PlayerUnitController.AttemptNavigation(ObjectManager.Instance.Bosses.Values.First().NavPosition + new Vector3(-1.75f, 0f, -6f));
            Frame();
            return FightTutorialEvents.Type == TutorialInputType.TAP_SINGLE && Time.TimeScale == 0f;
        }, 30 * 240, "the counter lesson");
        var boss = ObjectManager.Instance!.Bosses.Values.First();
        Assert.Same(boss, FightTutorialEvents.Target);
        return boss;
    }

    [Fact]
    public void The_boss_counter_lesson_takes_the_asked_tap_while_the_fighter_is_still_on_a_walk()
    {
        using var log = EngineLog.Capture();
        var boss = ToTheBossCounterAsk();
        // Frozen as the fighter had just set off on a walk: it cannot end in the frozen fight.
        Player.SetNavigation(Player.Position + new Vector3(1.5f, 0f, -1.5f), Player.speedNav, UnitController.UnitState.IDLE);
        Assert.False(Player.IsInterruptable());
        PanelGameInput.Instance!.UpdateInputObjects();
        var marker = PanelGameInput.Instance.inputObjects.First(m => ReferenceEquals(m.Enemy, boss)).Position;
        PanelGameInput.Instance.ActivateInput(true, marker);
        PanelGameInput.Instance.ActivateInput(false, marker);
        RunTo(() => { Frame(); return Lessons(log, KXA.eEventNames.Tutorial_Fight).Contains((1, 1)); }, 30, "the counter taken");
        Assert.Equal(1f, Time.TimeScale);
        // The asked strike takes over from the walk.
        RunTo(() => { Frame(); return Player.State == UnitController.UnitState.ATTACK; }, 90, "the strike instead of the walk");
    }

    static readonly System.Text.RegularExpressions.Regex AskLine = new(@"^Lesson asks TAP_SINGLE at (-?\d+) (-?\d+)$");

    /// <summary>The window point of the last logged counter ask.</summary>
    static Vector2 LastAsk(LogCapture log)
    {
        var m = log.Texts.Select(t => AskLine.Match(t)).Last(m => m.Success);
        return new Vector2(int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    static Vector2 ScreenOf(UnitController unit)
    {
        var s = Camera.Main!.WorldToScreenPoint(unit.Position + new Vector3(0f, 0.75f, 0f));
        return new Vector2(s.X, s.Y);
    }

    [Theory]
    [InlineData(2.5f, 1.5f)]
    [InlineData(-3f, 0f)]
    [InlineData(0f, -2f)]
    public void The_boss_counter_ask_follows_a_boss_that_walks_on_while_it_stands_and_takes_a_tap_where_the_boss_now_is(float dx, float dz)
    {
        using var log = EngineLog.Capture();
        Vector3? hand = null;
        PanelTutorial.OnTutorialInputEvent += (g, at) => hand = g == "Tap" ? at : null;
        var boss = ToTheBossCounterAsk();
        for (int i = 0; i < 3; i++) Frame();
        var before = LastAsk(log);
        Assert.True(Vector2.Distance(before, ScreenOf(boss)) <= 1.5f, $"asked at {before}, the boss at {ScreenOf(boss)}");

        // A special chosen and aimed at another foe runs the fight again under the ask: the boss walks on.
        boss.Position += new Vector3(dx, 0f, dz);
        Frame();
        Frame();
        var now = ScreenOf(boss);
        Assert.True(Vector2.Distance(before, now) > 20f, "the move was too small to tell");
        Assert.True(hand is { } h && Vector3.Distance(h, CombatManager.TutorialInputPosition(boss)) < 1.5f, $"the hand at {hand}, the boss at {CombatManager.TutorialInputPosition(boss)}");
        Assert.True(Vector2.Distance(LastAsk(log), now) <= 1.5f, $"the ask logged at {LastAsk(log)}, the boss at {now}");
        Assert.Equal(TutorialInputType.TAP_SINGLE, FightTutorialEvents.Type);

        // A quick click where the log now says, through the fight's input as the pointer gives it, is taken.
        var at = LastAsk(log);
        PanelGameInput.Instance!.ActivateInput(true, at);
        PanelGameInput.Instance.ActivateInput(false, at);
        RunTo(() => { Frame(); return Lessons(log, KXA.eEventNames.Tutorial_Fight).Contains((1, 1)); }, 30, "the counter taken where the boss now stands");
    }

    // A dazed boss sways a few pixels each frame: the ask is logged once and the hand stays put, where a point that
    // flipped between two places wrote a new ask line every frame.
    [Fact]
    public void The_boss_counter_ask_holds_still_while_the_boss_only_sways()
    {
        using var log = EngineLog.Capture();
        int placed = 0;
        PanelTutorial.OnTutorialInputEvent += (g, _) => { if (g == "Tap") placed++; };
        var boss = ToTheBossCounterAsk();
        for (int i = 0; i < 3; i++) Frame();
        var rest = boss.Position;
        var at = ScreenOf(boss);
        boss.Position = rest + new Vector3(1f, 0f, 0f);
        float perUnit = Vector2.Distance(ScreenOf(boss), at);
        var sway = new Vector3(10f / perUnit, 0f, 0f);
        int asks = AskLines(log), places = placed;

        for (int i = 0; i < 12; i++)
        {
            boss.Position = rest + (i % 2 == 0 ? sway : Vector3.Zero);
            Frame();
        }

        Assert.Equal(asks, AskLines(log));
        Assert.Equal(places, placed);
        Assert.Equal(TutorialInputType.TAP_SINGLE, FightTutorialEvents.Type);
    }

    static int AskLines(LogCapture log) => log.Texts.Count(t => AskLine.IsMatch(t));

    [Fact]
    public void The_step_away_lesson_points_at_ground_clear_of_the_boss_and_takes_taps_on_and_around_its_finger()
    {
        using var log = EngineLog.Capture();
        Rand.Seed(1);
        Vector3? spot = null;
        int foes = 0;
        PanelTutorial.OnTutorialInputEvent += (g, at) =>
        {
            if (g != "Default" || spot is not null) return;
            spot = at;
            foes = CombatManager.Instance!.GetEnemies().Count(e => !e.IsBossUnit());
        };
        StartTutorialFight(0, 1);
        var bot = AddBot();
        // The bot fights the waves; from the boss's arrival the fighter stands still, so a foe of the last wave remains.
        RunTo(() => { Step(bot, !CombatManager.Instance!.GetEnemies().Any(e => e.IsBossUnit())); return spot is not null && FightTutorialEvents.Type == TutorialInputType.NONE; }, 30 * 240, "the step-away hand");
        Assert.True(foes > 0, "no foe of the last wave stood as the boss came");
        var boss = ObjectManager.Instance!.Bosses.Values.First();
        var finger = UIRoot.UIToScreen(new Vector2(spot!.Value.X, spot.Value.Y));
        float Clear(Vector2 at)
        {
            Assert.True(Camera.Main!.ScreenPointToGround(at, out var g));
            return Vector2.Distance(new Vector2(g.X, g.Z), new Vector2(boss.NavPosition.X, boss.NavPosition.Z));
        }
        // The finger and the ground a little around it, the hand's body below it too, are all far enough from the boss.
        foreach (var (dx, dy) in new[] { (0, 0), (0, -20), (20, 0), (-20, 0), (14, -14), (-14, -14), (0, 30), (20, 60) })
            Assert.True(Clear(finger + new Vector2(dx, dy)) >= CombatManager.BossStepAway + 0.1f, $"a tap {dx},{dy} from the finger lands {Clear(finger + new Vector2(dx, dy)):0.00} from the boss");
        // A quick click a little above the finger, through the fight's input as the pointer gives it, ends the lesson.
        var tap = finger + new Vector2(0, -20);
        PanelGameInput.Instance!.ActivateInput(true, tap);
        PanelGameInput.Instance.ActivateInput(false, tap);
        RunTo(() => { Step(bot, false); return Lessons(log, KXA.eEventNames.Tutorial_Fight).Count >= 2; }, 30, "the step away taken");
        Assert.True(Vector2.Distance(new Vector2(Player.NavPosition.X, Player.NavPosition.Z), new Vector2(boss.NavPosition.X, boss.NavPosition.Z)) >= CombatManager.BossStepAway);
    }

    [Fact]
    public void Through_the_boss_lesson_fight_an_idle_foe_wears_no_attack_rim_and_the_boss_on_its_ring_shows_its_quick_strikes_and_specials()
    {
        Rand.Seed(1);
        System.Numerics.Vector3? spot = null;
        PanelTutorial.OnTutorialInputEvent += (g, at) => spot = g == "Default" ? at : null;
        StartTutorialFight(0, 1);
        var bot = AddBot();
        var bossCues = new HashSet<(UnitController.UnitState, Vector3)>();
        int ringFrames = 0, bossFrames = 0;
        for (int i = 0; i < 30 * 300 && UIManager.StateGame is not (UIManager.GameState.RESULTS or UIManager.GameState.DEATH); i++)
        {
            if (spot is { } ui && i % 15 == 0)
            {
                var at = UIRoot.UIToScreen(new System.Numerics.Vector2(ui.X, ui.Y));
                Backend.QuickClick(at.X, at.Y);
            }
            Step(bot, FightTutorialEvents.Type is TutorialInputType.NONE && Time.TimeScale == 1f);
            foreach (var e in CombatManager.Instance!.GetEnemies())
            {
                if (e is null || !e || e.Anim is not { } look || look.rimOverride) continue;
                var state = e.State;
                if (state is UnitController.UnitState.IDLE or UnitController.UnitState.DAZED && !e.IsNavigationFlee())
                    Assert.True(look.RimMax == 0f && look.meshes.All(m => m.RimColor.A == 0), e.Name + " " + state + " wears the rim " + look.RimColor);
                if (e.IsBossUnit() && state is UnitController.UnitState.ATTACK or UnitController.UnitState.SPECIAL) bossCues.Add((state, look.RimColor));
                // Past its introduction the living boss stands on its gold ring.
                if (e.IsBossUnit() && !ObjectManager.Instance!.BossIntro && state is not (UnitController.UnitState.SPAWN or UnitController.UnitState.DEATH or UnitController.UnitState.INACTIVE))
                    ringFrames += look.circleMesh is { ActiveSelf: true } ring && ring.GetComponent<ShapeRenderer>()!.Color == UnitBodies.BossRingColour ? 1 : 0;
                if (e.IsBossUnit()) bossFrames += state is UnitController.UnitState.SPAWN or UnitController.UnitState.DEATH or UnitController.UnitState.INACTIVE || ObjectManager.Instance!.BossIntro ? 0 : 1;
            }
        }
        Assert.Equal(UIManager.GameState.RESULTS, UIManager.StateGame);
        Assert.Contains((UnitController.UnitState.ATTACK, UnitAnimation.RimCyan), bossCues);
        Assert.Contains((UnitController.UnitState.SPECIAL, UnitAnimation.RimRed), bossCues);
        Assert.True(bossFrames > 0 && ringFrames == bossFrames, $"the boss's ring showed in {ringFrames} of its {bossFrames} frames");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_boss_lesson_fight_is_won_by_the_bot_at_a_players_pace_following_each_cue_with_the_pointer(int seed)
    {
        Rand.Seed(seed);
        // The step-away cue: the hand points at a ground spot, and a player clicks where the hand is.
        System.Numerics.Vector3? spot = null;
        PanelTutorial.OnTutorialInputEvent += (g, at) => spot = g == "Default" ? at : null;
        StartTutorialFight(0, 1);
        var bot = AddBot();
        for (int i = 0; i < 30 * 300 && UIManager.StateGame is not (UIManager.GameState.RESULTS or UIManager.GameState.DEATH); i++)
        {
            if (spot is { } ui && i % 15 == 0)
            {
                var at = UIRoot.UIToScreen(new System.Numerics.Vector2(ui.X, ui.Y));
                Backend.QuickClick(at.X, at.Y);
            }
            // The bot fights at 0.6 s a decision wherever no lesson holds the fight; the hinted taps come from Step.
            Step(bot, FightTutorialEvents.Type is TutorialInputType.NONE && Time.TimeScale == 1f);
        }
        Assert.True(UIManager.StateGame == UIManager.GameState.RESULTS, "texts " + string.Join(",", texts) + "; input " + FightTutorialEvents.Type
            + ", player " + Player.State + " " + Player.Health + "; " + TimelineText);
        // The boss lesson's own key counts, 34 + 33 + 40: with the first fight's 108, the 215 a new player is given.
        Assert.Equal(eTutorial.GAMEPLAY_2, CombatManager.Tutorial);
        Assert.Equal(107, ResultsKeys());
    }
}
