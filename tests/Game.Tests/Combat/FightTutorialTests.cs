using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Ui.Fight;
using System.Numerics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using AType = Qorvanguard.Game.Combat.UnitController.UnitAttackType;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>
/// The first tutorial fight: a scripted player makes each lesson's expected touch with the mouse on the input panel
/// (and chooses the special from its button), the bot fights where the lessons leave the fight to the player; all
/// twelve lessons report in order and the fight ends in the results with the tutorial's fixed scores.
/// </summary>
public sealed class FightTutorialTests : FightTest
{
    readonly List<string> texts = [];
    readonly List<string> gestures = [];

    public FightTutorialTests()
    {
        CloseTutorialTexts = false;
        PanelTutorial.OnTutorialTextEvent += (keys, block, done) =>
        {
            if (keys is not null) texts.AddRange(keys);
            if (keys is not null && !keys[0].StartsWith("k_TUTORIAL_IP_", StringComparison.Ordinal)) { lessons++; bannerHiddenAt[keys[0]] = bannerHidden; }
            // The player closes a blocking text a moment later.
            if (block) dismiss = (done, 10);
        };
        PanelTutorial.OnTutorialInputEvent += (g, _) => { if (!string.IsNullOrEmpty(g)) gestures.Add(g); };
        PanelTutorial.OnTutorialHideEvent += (hide, _) => bannerHidden = hide;
        PanelTutorial.OnTutorialHideBannerEvent += (_, hide, _) => bannerHidden = hide;
        FightTutorialEvents.OnSpecialTutorialEvent += on => specialPointer = on;
        // For a failure's message: what reached the fighter, on what, when.
        PlayerUnitController.OnPlayerAttemptAttackEvent += (u, a) => attempts.Add(u.Name + ":" + a + ":" + u.State + "@" + Time.TimeSinceStart.ToString("0.0"));
    }

    /// <summary>Where the enemy's touch marker is on screen now, as the input panel projects it.</summary>
    static Vector2? MarkerOf(UnitController target)
    {
        // A lesson may cut the camera to its foe after the panel's update this frame: markers read before that
        // point at where the foe was, and a tap there aims a ground special at ground far behind it.
        PanelGameInput.Instance!.UpdateInputObjects();
        foreach (var m in PanelGameInput.Instance!.inputObjects)
            if (ReferenceEquals(m.Enemy, target) && m.Collider) return m.Position;
        return null;
    }

    /// <summary>
    /// Makes the touch the tutorial asks for, once per request, on the input panel; with a delay, that many real
    /// seconds after the request and through the window's pointer as quick clicks and a drag.
    /// </summary>
    void Script(ref TutorialInputType answered, ref UnitController? answeredTarget)
    {
        var panel = PanelGameInput.Instance!;
        // The specials lesson: the pointer on the button asks for the special to be chosen.
        if (specialPointer && PanelGameSpecial.Instance is { } specials && !specials.specialInfo)
        {
            PanelGameSpecial.RaiseSpecialSelect(0);
            return;
        }
        var type = FightTutorialEvents.Type;
        var target = FightTutorialEvents.Target;
        if (type is TutorialInputType.NONE or TutorialInputType.INVALID || target is null) return;
        // The eager player, like the window road, answers an ask again that still stands a while later: a tap of his
        // own just before it may have made his answer a double tap.
        bool again = eager && Time.UnscaledTime - answeredTime >= 2f;
        if (type == answered && ReferenceEquals(target, answeredTarget) && lessons == lastTexts && !again) return;
        if (MarkerOf(target) is not { } at) return;
        if (touchDelay is { } delay)
        {
            if (askedAt < 0f) askedAt = Time.RealtimeSinceStartup;
            if (Time.RealtimeSinceStartup - askedAt < delay) return;
            askedAt = -1f;
        }
        answered = type;
        answeredTarget = target;
        answeredTime = Time.UnscaledTime;
        lastTexts = lessons;
        float now = Time.UnscaledTime, px = 80f * Screen.Height / 720f;
        if (touchDelay is not null)
        {
            if (type == TutorialInputType.SWIPE) Backend.Drag(at - new Vector2(px, 0), at + new Vector2(px, 0), frames: 3);
            else Backend.QuickClick(at.X, at.Y, type == TutorialInputType.TAP_DOUBLE ? 2 : 1);
            return;
        }
        switch (type)
        {
            case TutorialInputType.SWIPE:
                panel.ActivateInput(true, at - new Vector2(px, 0));
                panel.AttemptEndInput(at + new Vector2(px, 0), now);
                break;
            case TutorialInputType.TAP_DOUBLE:
                Tap(panel, at, now);
                Tap(panel, at, now + 0.1f);
                break;
            default:
                Tap(panel, at, now);
                break;
        }
    }

    static void Tap(PanelGameInput panel, Vector2 at, float now)
    {
        panel.ActivateInput(true, at);
        panel.AttemptEndInput(at, now);
    }

    /// <summary>The lesson number of a first-fight analytics line (sequence 1), else null.</summary>
    static int? Lesson(string line)
    {
        if (!line.Contains(KXA.eEventNames.Tutorial_Fight.ToString(), StringComparison.Ordinal)) return null;
        var f = line[(line.LastIndexOf("</color> ", StringComparison.Ordinal) + 9)..].Split(';');
        return f.Length > 7 && f[6] == "1" ? int.Parse(f[7]) : null;
    }

    readonly List<string> attempts = [];
    string? touchesShutAfter;
    float? touchDelay;
    bool restless;
    float askedAt = -1f;
    int lastTexts = -1, lessons;
    bool bannerHidden;
    /// <summary>Each lesson text and whether the overlay had been told to hide its banner when the text came.</summary>
    readonly Dictionary<string, bool> bannerHiddenAt = [];
    bool specialPointer;
    (PanelTutorial.TutorialTextCallback? Done, int Frames) dismiss;

    bool withPanel;
    PanelTutorial? lessonPanel;
    /// <summary>Each lesson that asked a touch on a unit the banner covered: its text, the target's and the banner's UI spans.</summary>
    readonly List<string> coveredTargets = [];

    // While a frozen lesson asks a touch on a unit, its shown banner must leave that unit's box on screen clear.
    void CheckBannerOffTarget(PanelTutorial panel)
    {
        if (Time.TimeScale != 0f || FightTutorialEvents.Target is not { } target || !target) return;
        if (FightTutorialEvents.Type is TutorialInputType.NONE or TutorialInputType.INVALID) return;
        if (panel.widgetTutorial is not { } w || !panel.Active || !w.GameObject.ActiveInHierarchy) return;
        var (bottom, top) = CombatManager.TutorialTargetSpan(target);
        float y = w.Transform.LocalPosition.Y + UIPlacement.Centre(panel.Transform).Y, half = PanelTutorial.BANNER_HEIGHT / 2f;
        string text = texts.Count > 0 ? texts[^1] : "";
        if (y - half < top && bottom < y + half && !coveredTargets.Exists(c => c.StartsWith(text + " ", StringComparison.Ordinal)))
            coveredTargets.Add($"{text} target {bottom:0}..{top:0} banner {y - half:0}..{y + half:0}");
    }

    /// <summary>The first tutorial fight from its start until its results or the player's death.</summary>
    void PlayToTheEnd()
    {
        Select(ePlayerCharacter.Hathra, 0, 0, 0);
        RewardServices.FightRewardConfig = RewardServices.LoadAsset<FightRewardList>(FightRewardList.AssetPath);
        StartFight();
        // The script makes each lesson's touch; the bot fights where the lessons leave the player to it: after
        // the first two lessons and after the last.
        FightBot? bot = null;
        var answered = TutorialInputType.NONE;
        UnitController? answeredTarget = null;
        int lastLesson = 0;
        using var reports = EngineLog.AddSink((_, t) => { if (Lesson(t) is { } n) lastLesson = n; });
        for (int i = 0; i < 30 * 900 && UIManager.StateGame is not (UIManager.GameState.RESULTS or UIManager.GameState.DEATH); i++)
        {
            if (UIManager.StateGame == UIManager.GameState.INFO) PreFightStart.Play();
            // The lesson panel itself, in the loaded fight scene, so the banner stands where a player sees it.
            if (withPanel && lessonPanel is null && CombatManager.State == CombatManager.CombatState.ACTIVE)
                lessonPanel = (PanelTutorial)UIManager.LoadPanel(FightScreensHost.TutorialPath, UIRoot.Create("Lessons").GameObject)!;
            if (bot is null && CombatManager.State == CombatManager.CombatState.ACTIVE) { bot = ObjectManager.Instance!.GameObject.AddComponent<FightBot>(); bot.decisionTime = 1.1f; }
            if (bot is not null) bot.Enabled = lastLesson is 1 or 2 or 12 && Time.TimeScale == 1f && !(ObjectManager.Instance?.EnemyIntro ?? false);
            Script(ref answered, ref answeredTarget);
            // Where the lessons leave the fight to the player, no lesson's gesture is still asked: a tap may strike.
            if (lastLesson is 1 or 2 && Time.TimeScale == 1f && FightTutorialEvents.Type is not (TutorialInputType.NONE or TutorialInputType.INVALID))
                touchesShutAfter ??= lastLesson + ": " + FightTutorialEvents.Type;
            // A restless player keeps tapping the ground while the fight is theirs: a lesson may come mid-walk.
            if (restless && i % 9 == 0 && Time.TimeScale == 1f && FightTutorialEvents.Type == TutorialInputType.NONE)
                Backend.QuickClick(640 + (i % 5 - 2) * 60, 560);
            // An eager player strikes whatever stands while the fight runs, between the lessons and as they come:
            // a downed foe double-tapped, any other tapped.
            if (eager && Time.TimeScale == 1f && Time.UnscaledTime - struckAt >= eagerPace) { struckAt = Time.UnscaledTime; StrikeAFoe(i); }
            if (lessonPanel is not null) CheckBannerOffTarget(lessonPanel);
            if (dismiss.Done is { } done && --dismiss.Frames <= 0)
            {
                dismiss = default;
                done();
            }
            Frame();
        }
    }

    bool eager;
    float eagerPace;
    float answeredTime;
    float struckAt = -1f;

    void StrikeAFoe(int turn)
    {
        if (PanelGameInput.Instance is not { } panel || CombatManager.State != CombatManager.CombatState.ACTIVE) return;
        panel.UpdateInputObjects();
        var markers = panel.inputObjects.Where(m => m.Enemy is { } e && e && m.Collider && e.State != UnitController.UnitState.DEATH).ToList();
        if (markers.Count == 0) return;
        var m = markers[turn % markers.Count];
        Backend.QuickClick(m.Position.X, m.Position.Y, m.Enemy!.State == UnitController.UnitState.GROUND ? 2 : 1);
    }

    [Theory]
    [InlineData(1f / 30f, 0.75f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(0.15f, 0.75f)]
    [InlineData(0.2f, 0.3f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f / 3f, 0.75f)]
    [InlineData(0.4f, 0.5f)]
    public void An_eager_player_striking_every_foe_as_the_lessons_come_meets_each_lesson_and_reaches_the_results(float frameTime, float pace)
    {
        // The fighter's own strike, taken or queued just before a lesson froze the fight, cannot end while it
        // stands still: the lesson's asked touch must still be taken.
        FrameTime = frameTime;
        eager = true;
        eagerPace = pace;
        using var log = EngineLog.Capture();
        PlayToTheEnd();
        var pl = PlayerUnitController.Instance;
        string fighter = pl is null ? "no fighter" : $"fighter {pl.State} {pl.attackType} active {pl.attackActive} interruptable {pl.IsInterruptable()} queued {pl.inputQueued.Type} {pl.inputQueued.Attack} on {pl.inputQueued.Target?.Name} target {pl.attackTarget?.Name}; scale {Time.TimeScale}; asked {FightTutorialEvents.Type} on {FightTutorialEvents.Target?.Name} {FightTutorialEvents.Target?.State}";
        Assert.True(UIManager.StateGame == UIManager.GameState.RESULTS, fighter + "; touches " + string.Join(" | ", log.Texts.Where(t => t.StartsWith("Lesson touch", StringComparison.Ordinal)).TakeLast(8)) + "; lessons " + string.Join(",", log.Texts.Select(Lesson).OfType<int>()) + "; texts " + string.Join(",", texts) + "; " + TimelineText + "; attempts " + string.Join(",", attempts.TakeLast(12)));
        Assert.Equal(Enumerable.Range(1, 12), log.Texts.Select(Lesson).OfType<int>());
    }

    [Fact]
    public void The_first_tutorial_fight_runs_its_lessons_in_order_and_ends_with_the_fixed_scores()
    {
        using var log = EngineLog.Capture();
        PlayToTheEnd();
        Assert.True(UIManager.StateGame == UIManager.GameState.RESULTS, "texts " + string.Join(",", texts) + "; gestures " + string.Join(",", gestures) + "; " + TimelineText + "; attempts " + string.Join(",", attempts));
        Assert.Equal(eTutorial.GAMEPLAY_1, CombatManager.Tutorial);
        // The first lesson: frozen on the walked-in foe's quick strike, the tap gesture over it, released by the tap.
        Assert.Equal("k_TUTORIAL_1_1_2", texts[0]);
        Assert.Equal("Tap", gestures[0]);
        Assert.Equal(1f, Time.TimeScale);
        var o = ObjectiveManager.Instance!;
        var info = ObjectManager.Instance!.ScenarioInfo;
        o.GetObjectiveThresholds(eGameMode.STORY, info.enemies, info.enemyHealth, out int scoreTime, out _, out int scoreFlawless, out _, out _, out _, out _, out _);
        Assert.Equal((1759, 654, 612), (o.Score, scoreTime, scoreFlawless));
        // Its own key counts, 36 + 32 + 40, whatever the mode's range: the results sum them into one reward.
        Assert.Equal(108, ResultsKeys());
        // The lessons' analytics, in order: the attack lessons 1 and 2, then the finisher lessons 3 to 12.
        var sent = log.Texts.Select(Lesson).OfType<int>().ToList();
        Assert.Equal(Enumerable.Range(1, 12), sent);
        Assert.Equal(["Tap", "Swipe", "Swipe", "DoubleTap", "Tap", "DoubleTap", "Tap", "DoubleTap", "Special"], gestures.Where(g => g != "Default"));

        Assert.True(touchesShutAfter is null, "touches shut while the fight was the player's, after lesson " + touchesShutAfter);
        // Every lesson's text is read in a shown banner while the fight waits on it (the second swipe and the
        // counter after it once hid the banner with the dimming, a hand with no words).
        Assert.Equal(10, bannerHiddenAt.Count);
        Assert.All(bannerHiddenAt, b => Assert.False(b.Value, b.Key + " came under a hidden banner"));
    }

    [Fact]
    public void After_the_first_counter_the_foe_left_alone_comes_at_the_idle_player_again()
    {
        Select(ePlayerCharacter.Hathra, 0, 0, 0);
        StartFight();
        var answered = TutorialInputType.NONE;
        UnitController? foe = null;
        int lastLesson = 0;
        using var reports = EngineLog.AddSink((_, t) => { if (Lesson(t) is { } n) lastLesson = n; });
        for (int i = 0; i < 30 * 120 && lastLesson == 0; i++)
        {
            Script(ref answered, ref foe);
            Frame();
        }
        Assert.True(lastLesson == 1 && foe is not null, "the first lesson's tap was never taken; " + TimelineText);
        // No touch from here on: the player stands idle while the countered foe gets up and stands off.
        RunTo(() => foe!.State == UnitController.UnitState.DAZED, what: "the countered foe dazed");
        RunTo(() => foe!.State == UnitController.UnitState.IDLE, what: "the foe on its feet again");
        float start = GameTime;
        float? attackedAt = null;
        while (GameTime - start < 15f && attackedAt is null)
        {
            Frame();
            if (foe!.State == UnitController.UnitState.ATTACK) attackedAt = GameTime - start;
        }
        Assert.True(attackedAt is not null, "the foe stood " + foe!.State + " for 15 s with nothing on screen; " + TimelineText);
        Assert.True(PlayerUnitController.Instance!.State != UnitController.UnitState.DEATH);
    }

    [Fact]
    public void No_lesson_banner_covers_the_unit_its_lesson_asks_a_touch_on()
    {
        withPanel = true;
        PlayToTheEnd();
        Assert.True(UIManager.StateGame == UIManager.GameState.RESULTS, "texts " + string.Join(",", texts) + "; " + TimelineText);
        Assert.Contains("k_TUTORIAL_2_4_1", texts);
        Assert.True(coveredTargets.Count == 0, string.Join("; ", coveredTargets));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    [InlineData(1f / 3f)]
    public void At_slow_frames_every_finisher_lesson_waits_on_a_foe_still_down_and_the_fight_ends_in_its_results(float frameTime)
    {
        // On a loaded machine the window's frames run long: the foe's time on the ground and the lesson's waits
        // pass in steps of a frame, and a lesson that froze the fight on a foe already getting up asked a finisher
        // the foe could no longer take, for good.
        FrameTime = frameTime;
        var unfinishable = new List<string>();
        PanelTutorial.OnTutorialInputEvent += (g, _) =>
        {
            if (g == "DoubleTap" && FightTutorialEvents.Target is EnemyUnitController { IsFinishable: false } e)
                unfinishable.Add(e.Name + " " + e.State + " at " + GameTime.ToString("0.0"));
        };
        PlayToTheEnd();
        Assert.True(unfinishable.Count == 0, "a finisher asked on a foe getting up: " + string.Join("; ", unfinishable));
        Assert.True(UIManager.StateGame == UIManager.GameState.RESULTS, "texts " + string.Join(",", texts) + "; " + TimelineText + "; attempts " + string.Join(",", attempts));
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.4f, false)]
    [InlineData(2.5f, false)]
    [InlineData(0.4f, true)]
    public void Every_lesson_takes_its_touch_made_with_the_pointer_at_any_moment_while_it_shows(float delay, bool restless)
    {
        using var log = EngineLog.Capture();
        touchDelay = delay;
        this.restless = restless;
        PlayToTheEnd();
        Assert.True(UIManager.StateGame == UIManager.GameState.RESULTS, "texts " + string.Join(",", texts) + "; " + TimelineText + "; attempts " + string.Join(",", attempts));
        Assert.Equal(Enumerable.Range(1, 12), log.Texts.Select(Lesson).OfType<int>());
        // Each lesson still asking after a moment says where, for a player driving the window from outside (the first
        // swipe did not); the special lesson names its button.
        var asked = log.Texts.Where(t => t.StartsWith("Lesson asks ", StringComparison.Ordinal)).Select(t => t.Split(' ')[2]).ToList();
        Assert.Equal(["TAP_SINGLE", "SWIPE", "SWIPE", "TAP_DOUBLE", "TAP_SINGLE", "TAP_DOUBLE", "TAP_SINGLE", "TAP_DOUBLE", "SPECIAL", "TAP_SINGLE"], asked);
    }
}
