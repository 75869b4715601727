/*
 * Plays whole campaign fights headless and checks the order and timing of the level, combat and
 * fight UI states. The base class records each change in Timeline with its game time, and TimeOf
 * looks marks up afterwards. A typical test runs Select, StartFight, ReachControl and WinByKilling
 * in that order, then measures the gaps between marks. Because a retry or the next scenario
 * repeats the same marks, lookups after one pass the time it began.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>Campaign fights from the built-in content, headless: each road's timeline of level, combat and fight UI states in game seconds.</summary>
public sealed class FightRoadTests : FightTest
{
    /// <summary>
    /// The unit of timing tolerance: states change on frame boundaries, so a mark may come slightly
    /// after its nominal time.
    /// </summary>
    const float Frame30 = 1f / 30f;
    const float IntroToGame = LevelManager.IntroCameraDelay + CameraManager.DefaultIntroTime;

    // Each mark's time from the fight UI's INTRO, the moment the intro starts.
    static readonly (string Mark, float FromIntro)[] IntroTimeline =
    [
        ("combat INTRO", 0f),
        ("level GAME", IntroToGame),
        ("combat ACTIVE", IntroToGame),
        ("ui PLAYER", IntroToGame),
    ];

    /// <summary>
    /// Finds the first "ui INTRO" later than the given time and checks each mark relative to it.
    /// TimeOf wants a strictly later time, so the search starts a millisecond early to catch marks
    /// made in the same frame. A mark may be up to two frames late: one due at 0 passes from -0.001
    /// to about 0.068 s. The skipped mark is left out for fights that delay it.
    /// </summary>
    void AssertIntroTimeline(float after, string? skip = null)
    {
        float intro = TimeOf("ui INTRO", after);
        foreach (var (mark, offset) in IntroTimeline)
        {
            if (mark == skip) continue;
            float at = TimeOf(mark, intro - 1e-3f) - intro;
            Assert.True(at >= offset - 1e-3f && at <= offset + 2 * Frame30 + 1e-3f, mark + " at " + at + " after the intro, not " + offset + "; " + TimelineText);
        }
    }

    void ReachControl()
    {
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        // The level is already in INTRO while the pre-fight screen waits, so the intro is timed
        // from the UI's own INTRO, which follows Play.
        Assert.Equal(LevelManager.LevelState.INTRO, LevelManager.State);
        Assert.True(PreFightStart.Play());
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control");
    }

    void WinByKilling()
    {
        // The state is tested before killing, so the loop ends as soon as OUTRO begins; until then
        // each pass clears whatever the current wave has spawned.
        RunTo(() =>
        {
            if (CombatManager.State == CState.OUTRO) return true;
            KillAll();
            return false;
        }, what: "the outro");
        RunTo(() => UIManager.StateGame == UIManager.GameState.RESULTS, what: "the results");
    }

    [Fact]
    public void A_story_fight_runs_from_the_pre_fight_screen_through_the_intro_to_victory_and_its_results()
    {
        var owned = Select(ePlayerCharacter.Hathra, 1, 0, 0);
        int energy = owned.Energy;
        StartFight();
        ReachControl();
        // The lower bound is -1 because the comparison is strict and a bound of 0 would miss a
        // mark made at time 0.
        AssertIntroTimeline(-1f);
        Assert.Equal(energy - 1, owned.Energy);
        Assert.Equal("Gravehold_01", ObjectManager.Instance!.SceneName);
        Assert.Equal(PlayerUnitController.Instance!.Transform, EngineObject.FindFirst<CameraManager>()!.cameraTarget);

        WinByKilling();
        float outro = TimeOf("combat OUTRO");
        float results = TimeOf("ui RESULTS");
        // One frame, the wait for an idle player, then 1.25 + 1 + 1 s.
        Assert.InRange(results - outro, 3.25f, 3.25f + CombatManager.EndIdleWaitMax + 3 * Frame30);
        // Searched from just before the outro, so a NULL from the loading phase cannot satisfy it.
        Assert.True(TimeOf("ui NULL", outro - 1e-3f) < results);
        Assert.Equal(1, GameManager.ProgressionData!.PlayActivities.NumberOfWin);
        // The health left at the end is written back to the owned fighter as a whole number, the
        // fraction being cut off.
        Assert.Equal((int)PlayerUnitController.Instance.Health, owned.Health);
    }

    [Fact]
    public void The_players_death_stops_the_fight_and_opens_the_defeat_three_seconds_after_it_and_retry_goes_straight_to_the_intro()
    {
        Select(ePlayerCharacter.Hathra, 1, 0, 0);
        StartFight();
        ReachControl();
        // The blow is divided by the same factor that reduces it: at a factor of 0.1, 100 health
        // gives 105 / 0.1 = 1050, which lands as 105 and kills.
        var player = PlayerUnitController.Instance!;
        // A new player's fighter takes a tenth of the damage: enough to kill it even so.
        player.DamageUnit(null, UnitController.UnitAttackType.FAST, (player.Health + 5f) / PlayerUnitController.TUTORIAL_DAMAGE, 1f, false, false);
        RunTo(() => UIManager.StateGame == UIManager.GameState.DEATH, what: "the defeat");
        // Combat can be NULL before control too, so the search starts from ACTIVE to find the stop
        // caused by the death.
        float nullAt = TimeOf("combat NULL", TimeOf("combat ACTIVE"));
        Assert.InRange(TimeOf("ui DEATH") - TimeOf("ui NULL", nullAt - 1e-3f), LevelManager.IntroUnitDelay * 0 + CombatManager.DefeatDelay - 1e-3f, CombatManager.DefeatDelay + Frame30 + 1e-3f);
        Assert.InRange(nullAt - TimeOf("combat ACTIVE"), 0f, 2 * Frame30);
        Assert.Equal(1, GameManager.ProgressionData!.PlayActivities.NumberOfLoss);

        float retry = GameTime;
        LevelManager.Instance!.AttemptRetry();
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control after the retry");
        // The first level mark after the retry must be NULL: the level starts over instead of
        // resuming where the defeat left it.
        Assert.Equal("level NULL", Timeline.First(t => t.Time >= retry - 1e-3f && t.What.StartsWith("level")).What);
        Assert.DoesNotContain(Timeline, t => t.Time > retry && t.What == "ui INFO");
        AssertIntroTimeline(retry);
        Assert.Equal(player.HealthMax, PlayerUnitController.Instance!.Health);
    }

    [Fact]
    public void Next_loads_the_missions_next_scenario_in_the_same_scene_and_after_the_last_returns_to_the_menu()
    {
        Select(ePlayerCharacter.Hathra, 1, 0, 0);
        StartFight();
        ReachControl();
        WinByKilling();
        var mission = ObjectManager.Instance!.Mission;
        float next = GameTime;
        LevelManager.Instance!.AttemptNext();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO && ObjectManager.Loaded, what: "the next scenario's pre-fight screen");
        // The mission object is kept and just the scenario index moves from 0 to 1, while the
        // arena's scene name changes with the scenario.
        Assert.Same(mission, ObjectManager.Instance.Mission);
        Assert.Equal(1, GameManager.PersistentData.CurrentScenario);
        Assert.Equal("Gravehold_02", ObjectManager.Instance.SceneName);
        Assert.Contains(Timeline, t => t.Time > next && t.What == "level INTRO");

        Assert.True(PreFightStart.Play());
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control in the next scenario");
        AssertIntroTimeline(next);
        WinByKilling();
        LevelManager.Instance.AttemptNext();
        // No frame is stepped in between, so the change to MENU has to happen inside AttemptNext.
        Assert.Equal(GameManager.GameState.MENU, GameManager.State);
    }

    [Fact]
    public void The_first_tutorial_fight_skips_the_pre_fight_screen_and_goes_from_loading_straight_to_the_intro()
    {
        Select(ePlayerCharacter.Hathra, 0, 0, 0);
        StartFight();
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control");
        Assert.Equal(eTutorial.GAMEPLAY_1, CombatManager.Tutorial);
        Assert.DoesNotContain(Timeline, t => t.What == "ui INFO");
        Assert.Equal(TimeOf("level INTRO"), TimeOf("ui INTRO"), 3);
        // The tutorial holds the player's controls back until its first lesson shows them.
        AssertIntroTimeline(-1f, "ui PLAYER");
        RunTo(() => UIManager.StateGame == UIManager.GameState.PLAYER, what: "the first lesson");
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_boss_wave_holds_the_fight_in_its_intro_and_the_fight_is_won_once_the_boss_falls_too()
    {
        Select(ePlayerCharacter.Hathra, 1, 2, 0);
        StartFight();
        ReachControl();
        Assert.Single(ObjectManager.Instance!.Bosses);
        WinByKilling();
        float boss = TimeOf("ui BOSS");
        // The ACTIVE searched for is the one after the boss screen, so combat must leave ACTIVE
        // for BOSS and come back to it. The player's controls must then return before the outro.
        Assert.True(TimeOf("combat BOSS") <= TimeOf("combat ACTIVE", boss), TimelineText);
        Assert.True(TimeOf("ui PLAYER", boss) < TimeOf("combat OUTRO"), TimelineText);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, CombatManager.TotalEnemies);
    }

    /// <summary>
    /// Counts the handlers of a static event through its private backing field, which is null, and
    /// so counted as 0, when nobody listens. The names are plain strings: after an event is
    /// renamed, GetField returns null and the call throws.
    /// </summary>
    static int Listeners(Type type, string name) =>
        (type.GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;

    [Fact]
    public void Leaving_the_fight_for_the_menu_leaves_no_fight_listener_behind()
    {
        Select(ePlayerCharacter.Hathra, 1, 0, 0);
        StartFight();
        ReachControl();
        // Proves that the fight had subscribed, so the zeros below are not met by a fight that
        // never listened.
        Assert.True(Listeners(typeof(UnitController), "OnUnitDeathEvent") >= 2);
        Scenes.Register("Elsewhere", 90, _ => new GameObject("Elsewhere"));
        Scenes.Load("Elsewhere");
        Frame();
        // FightTest subscribes to OnUnitEnabledEvent itself, so a count of 0 means that leaving
        // the fight drops that handler as well, and no "enabled" marks follow.
        foreach (var name in new[] { "OnUnitEnabledEvent", "OnUnitDamageEvent", "OnUnitDeathEvent", "OnUnitInactiveEvent" })
            Assert.Equal(0, Listeners(typeof(UnitController), name));
        Assert.Equal(0, Listeners(typeof(PlayerUnitController), "OnPlayerSpecialEvent"));
        Assert.Equal(0, Listeners(typeof(ObjectManager), "OnUnitBloodEvent"));
        foreach (var name in new[] { "OnCameraIntroEvent", "OnCameraShakeEvent", "OnCameraTargetEvent", "OnCameraZoomEvent" })
            Assert.Equal(0, Listeners(typeof(CameraManager), name));
        Assert.Equal(0, Listeners(typeof(LevelManager), "SetFlag"));
        Assert.Equal(UIManager.UIState.MENU, UIManager.State);
    }
}
