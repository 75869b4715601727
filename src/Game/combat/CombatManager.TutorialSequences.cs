using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Shell;
using EffectType = Qorvanguard.Game.Shell.PostProcessManager.EffectType;
using UState = Qorvanguard.Game.Combat.UnitController.UnitState;
using AType = Qorvanguard.Game.Combat.UnitController.UnitAttackType;

namespace Qorvanguard.Game.Combat;

/// <summary>The boss, stealth and ranged fight tutorials.</summary>
public sealed partial class CombatManager
{
    public const float BossStepAway = 5.5f, BossCounterReach = 1.95f, BossDodgeReach = 4.95f, BossDodgeDestination = 1.6f;
    /// <summary>Where the step-away lesson points, from the boss's destination.</summary>
    public static readonly Vector3 StepAwayOffset = new(-1.75f, 0f, -6f);
    public const float StealthReveal = 3.75f, StealthStrike = 2.5f, StealthIdleAttack = 3f;

    /// <summary>Stops a player move towards a destination too close to the boss, so the player must choose another point.</summary>
    void CancelPlayerMove()
    {
        if (_player is not { } p || !p) return;
        if (p.IsNavigationActive() || !p.IsNavigationComplete())
        {
            p.StopNavigation(false);
            p.ResetNavigation();
        }
    }

    /// <summary>
    /// Where the player asked to go: a move asked mid-blow waits in the queue for the blow to end, which in the frozen
    /// fight it never does, so the queued point is the choice. One too near the boss is dropped as a walk is.
    /// </summary>
    static Vector3 ChosenDestination(PlayerUnitController p, UnitController boss)
    {
        if (p.inputQueued.Type != PlayerInput.InputType.NAV) return p.NavPosition;
        var at = p.inputQueued.Position;
        if (Ground(at, boss.NavPosition) < BossStepAway) p.ResetInputQueued();
        return at;
    }

    bool PlayerMoving => _player is { } p && p && (p.IsNavigationActive() || !p.IsNavigationComplete());

    /// <summary>Game seconds a step-away walk may stand still before it counts as ended where it stands.</summary>
    public const float StepAwayStall = 0.5f;

    /// <summary>
    /// The step-away walk's end. A spot it cannot reach (past the arena's edge, a foe in the way) would keep it going
    /// for ever while the touches stay shut; a walk that has stood still for a moment ends where it stands.
    /// </summary>
    IEnumerator WhenPlayerArrivesOrStalls()
    {
        // A step asked mid-blow sets off once the blow is over.
        while (_player is { } q && q && q.inputQueued.Type == PlayerInput.InputType.NAV) yield return null;
        float still = 0f;
        var last = _player is { } p0 && p0 ? p0.Position : Vector3.Zero;
        while (PlayerMoving && still < StepAwayStall)
        {
            yield return null;
            if (_player is not { } p || !p) yield break;
            still = Ground(p.Position, last) < 0.01f ? still + Time.DeltaTime : 0f;
            last = p.Position;
        }
        CancelPlayerMove();
    }

    EnemyUnitController? FirstBoss()
    {
        foreach (var e in _enemies) if (e && e.IsBossUnit()) return e;
        return null;
    }

    /// <summary>
    /// The asked strike on the unit started, or taken and waiting for the fighter's step or blow under way to end: in
    /// the frozen fight that wait never ends, so the tap counts and the strike follows once time runs again.
    /// </summary>
    // A blow already under way on another foe when the fight froze is not the asked tap: the lesson would end
    // the moment it spoke and leave its foe unpointed.
    IEnumerator WhenPlayerAttacksOrQueues(UnitController unit)
    {
        while (_player is { } p && p && !(p.State == UState.ATTACK && ReferenceEquals(p.attackTarget, unit))
               && !(p.inputQueued.Type == PlayerInput.InputType.ATTACK && ReferenceEquals(p.inputQueued.Target, unit)))
            yield return null;
    }

    static float Ground(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    IEnumerator DelayedTutorialBoss()
    {
        var area = EngineObject.FindFirst<PlayableArea>();
        TutorialActive = true;
        var om = ObjectManager.Instance;
        if (om is null) yield break;
        // The waves before the boss are the player's to fight: the touches shut only when the boss comes.
        while (!om.BossIntro) yield return null;
        FightTutorialEvents.Raise(TutorialInputType.INVALID, null);
        while (om.BossIntro) yield return null;
        // The boss, not the first registered enemy: foes of the last wave may still stand when it comes, and a lesson
        // aimed at one of them put its hand, its camera and its distance check on that foe instead.
        EnemyUnitController? boss;
        while ((boss = FirstBoss()) is null) yield return null;
        UnitController tb = boss;
        tutorialTarget = tb;
        tb.TutorialUnit(AType.NONE, -1f);

        while (!tb.IsNavigationActive()) yield return null;
        PanelTutorial.RaiseEnable(true, false, false);
        Time.TimeScale = 0f;
        CameraManager.RaiseEffect(EffectType.GRAYSCALE, GrayFade);
        yield return DelayedTutorialText(One("k_TUTORIAL_4_2_1"), true);

        Report(KXA.eEventNames.Tutorial_Fight, 2, 1);
        CameraManager.RaiseEffect(EffectType.NONE, GrayFade);
        Show("k_TUTORIAL_4_2_2");
        CameraManager.RaisePosition(tb.NavPosition + new Vector3(-2f, 0f, -4.5f));
        yield return null;
        // The hand's finger on the ground it asks for: lifted as over a unit, the ground under it lay at the edge of
        // the step away, and a tap a little above the finger fell short of it.
        PanelTutorial.RaiseInput("Default", TutorialInputPosition(tb.NavPosition + StepAwayOffset));
        LogGroundAsk(TutorialInputPosition(tb.NavPosition + StepAwayOffset));
        FightTutorialEvents.Raise(TutorialInputType.NONE, null);
        while (_player is { } p && p && Ground(ChosenDestination(p, tb), tb.NavPosition) < BossStepAway)
        {
            CancelPlayerMove();
            yield return null;
        }
        FightTutorialEvents.Raise(TutorialInputType.INVALID, null);
        Time.TimeScale = 1f;
        PanelTutorial.RaiseInput("", Vector3.Zero);
        PanelTutorial.RaiseEnable(false, false, false);
        CameraManager.RaiseTarget(_player?.Transform, false);
        Report(KXA.eEventNames.Tutorial_Fight, 2, 2);

        yield return WhenPlayerArrivesOrStalls();
        yield return WaitSeconds.For(0.5f);
        PanelTutorial.RaiseEnable(true, false, false);
        CameraManager.RaiseEffect(EffectType.GRAYSCALE, GrayFade);
        Time.TimeScale = 0f;
        yield return DelayedTutorialText(One("k_TUTORIAL_4_3_1"), true);
        Report(KXA.eEventNames.Tutorial_Fight, 2, 3);
        Time.TimeScale = 1f;
        PanelTutorial.RaiseEnable(false, false, false);
        CameraManager.RaiseEffect(EffectType.NONE, GrayFade);
        FightTutorialEvents.Raise(TutorialInputType.NONE, null);

        while (TutorialActive)
        {
            while (!tb.IsNavigationActive()) yield return null;
            var player = _player;
            if (player is null || !player) { yield return null; continue; }
            // A strike taken and waiting for the fighter's walk to end is an attack too: asked for again it would
            // freeze the fight anew in the same frame, for ever.
            bool playerAttacking = player.State == UState.ATTACK || player.inputQueued.Type == PlayerInput.InputType.ATTACK;
            float reach = Vector3.Distance(player.Position, tb.Position);
            if (tb.SpecialCurrent is null && tb.attackType == AType.FAST && !playerAttacking && reach < BossCounterReach && tb.attackTarget is not null)
            {
                PanelTutorial.RaiseEnable(true, false, true);
                Time.TimeScale = 0f;
                CameraManager.RaiseEffect(EffectType.GRAYSCALE, GrayFade);
                Show("k_TUTORIAL_1_1_2");
                Hint("Tap", tb, TutorialInputType.TAP_SINGLE);
                yield return WhenPlayerAttacksOrQueues(tb);
                Report(KXA.eEventNames.Tutorial_Fight, 1, 1);
                Release();
                PanelTutorial.RaiseHide(false, false);
                FightTutorialEvents.Raise(TutorialInputType.NONE, null);
            }
            else if (tb.SpecialCurrent is not null && !playerAttacking && reach < BossDodgeReach && Vector3.Distance(player.Position, tb.NavPosition) < BossDodgeDestination)
            {
                PanelTutorial.RaiseEnable(true, false, false);
                Time.TimeScale = 0f;
                CameraManager.RaiseEffect(EffectType.NONE, GrayFade);
                Show("k_TUTORIAL_4_2_2");
                var d = DodgePoint(player.Transform.LocalPosition, tb.Transform.LocalPosition, area);
                CameraManager.RaisePosition(d);
                yield return null;
                PanelTutorial.RaiseInput("Default", TutorialInputPosition(d));
                LogGroundAsk(TutorialInputPosition(d));
                FightTutorialEvents.Raise(TutorialInputType.NONE, null);
                while (_player is { } q && q && Ground(q.NavPosition, tb.NavPosition) < 0.6f * playerRadius)
                {
                    CancelPlayerMove();
                    yield return null;
                }
                FightTutorialEvents.Raise(TutorialInputType.INVALID, null);
                CameraManager.RaiseTarget(_player?.Transform, false);
                Time.TimeScale = 1f;
                while (tb.IsNavigationActive() || !tb.IsNavigationComplete()) yield return null;
                PanelTutorial.RaiseInput("", Vector3.Zero);
                PanelTutorial.RaiseEnable(false, false, false);
                PanelTutorial.RaiseHide(false, false);
                FightTutorialEvents.Raise(TutorialInputType.NONE, null);
            }
            else yield return null;
        }
        Epilogue();
    }

    IEnumerator DelayedTutorialStealth()
    {
        yield return OpenLesson();
        var tg = tutorialTarget!;
        tg.TutorialUnit(AType.STEALTH, -1f);
        yield return WaitSeconds.For(1f);

        PanelTutorial.RaiseEnable(true, false, false);
        CameraManager.RaiseEffect(EffectType.GRAYSCALE, GrayFade);
        Time.TimeScale = 0f;
        yield return DelayedTutorialText(Two("k_TUTORIAL_S_1_1", "k_TUTORIAL_S_1_2"), true);
        Time.TimeScale = 1f;
        CameraManager.RaiseEffect(EffectType.NONE, GrayFade);
        PanelTutorial.RaiseEnable(false, false, false);
        // "Move close": the player walks up to the hidden foe himself. Left on the foe's intro, with the touches
        // shut, the fight waited for good for a walk no touch could start.
        UIManager.RaiseGameUITransition(UIManager.GameState.PLAYER);
        CameraManager.RaiseTarget(_player?.Transform, false);
        FightTutorialEvents.Raise(TutorialInputType.NONE, null);

        while (_player is { } p && p && Vector3.Distance(p.Position, tg.Position) > StealthReveal) yield return null;
        tg.StealthUnit(false);
        while (_player is { } p2 && p2 && Vector3.Distance(p2.Position, tg.Position) > StealthStrike) yield return null;
        // A walk to a ground point stops where the lesson catches it: left running in the frozen fight it would hold
        // the asked tap in the queue for ever. A walk to strike the foe goes on: that blow is the one asked, and a
        // strike called off on its way left the fighter in its attack with nowhere to go, the fight locked.
        if (!PlayerIn(UState.ATTACK)) CancelPlayerMove();
        CameraManager.RaiseTarget(_player?.Transform, true);
        UIManager.RaiseGameUITransition(UIManager.GameState.PLAYER);
        PanelTutorial.RaiseEnable(true, false, false);
        Time.TimeScale = 0f;
        CameraManager.RaiseEffect(EffectType.GRAYSCALE, GrayFade);
        yield return DelayedTutorialText(One("k_TUTORIAL_S_2_1"), true);
        Show("k_TUTORIAL_S_2_2");
        Hint("Tap", tg, TutorialInputType.TAP_SINGLE);

        yield return WhenPlayerAttacksOrQueues(tg);
        CameraManager.RaiseEffect(EffectType.NONE, GrayFade);
        FightTutorialEvents.Raise(TutorialInputType.NONE, null);
        Time.TimeScale = 1f;
        PanelTutorial.RaiseInput("", Vector3.Zero);
        PanelTutorial.RaiseEnable(false, false, false);
        if (ObjectManager.Instance is { } om) om.TutorialIntro = false;
        Zoom();
        float idle = 0f;
        while (tg.State != UState.DEATH)
        {
            if (PlayerIn(UState.IDLE))
            {
                idle += Time.DeltaTime;
                if (idle > StealthIdleAttack)
                {
                    idle = 0f;
                    tg.TutorialUnit(Rand.Range(0, 2) == 0 ? AType.STEALTH : AType.FAST, -1f);
                }
            }
            else idle = 0f;
            yield return null;
        }

        yield return WaitSeconds.For(1f);
        Highlight(tg, false);
        PanelTutorial.RaiseEnable(true, false, false);
        CameraManager.RaiseEffect(EffectType.GRAYSCALE, GrayFade);
        Time.TimeScale = 0f;
        yield return DelayedTutorialText(One("k_TUTORIAL_S_3_1"), true);
        Time.TimeScale = 1f;
        PanelTutorial.RaiseEnable(false, false, false);
        CameraManager.RaiseEffect(EffectType.NONE, GrayFade);
        FightTutorialEvents.Raise(TutorialInputType.NONE, null);
        Epilogue();
    }

    IEnumerator DelayedTutorialRanged()
    {
        yield return OpenLesson();
        var tg = tutorialTarget!;
        tg.TutorialUnit(AType.RANGED, 1f);
        yield return WaitSeconds.For(0.5f);

        Zoom();
        UIManager.RaiseGameUITransition(UIManager.GameState.PLAYER);
        PanelTutorial.RaiseEnable(true, false, false);
        CameraManager.RaiseEffect(EffectType.GRAYSCALE, GrayFade);
        Time.TimeScale = 0f;
        Report(KXA.eEventNames.Tutorial_Dodge, 7, 1);
        yield return DelayedTutorialText(Two("k_TUTORIAL_R_1_1", "k_TUTORIAL_R_1_2"), true);
        Report(KXA.eEventNames.Tutorial_Dodge, 7, 2);
        Show("k_TUTORIAL_R_1_3");
        Hint("Tap", tg, TutorialInputType.TAP_SINGLE);

        yield return WhenPlayerAttacksOrQueues(tg);
        Report(KXA.eEventNames.Tutorial_Dodge, 7, 3);
        PanelTutorial.RaiseInput("", Vector3.Zero);
        FightTutorialEvents.Raise(TutorialInputType.NONE, null);
        if (ObjectManager.Instance is { } om) om.TutorialIntro = false;
        Time.TimeScale = 1f;
        PanelTutorial.RaiseEnable(false, false, false);
        CameraManager.RaiseEffect(EffectType.NONE, GrayFade);
        // The foe must fall to the player's own blows before the next lesson: the touches stay open.

        while (tg.State != UState.DEATH || _enemies.Count == 0) yield return null;
        tg = _enemies[0];
        yield return WaitRealSeconds.For(1f);

        PanelTutorial.RaiseEnable(true, false, false);
        Report(KXA.eEventNames.Tutorial_Dodge, 7, 4);
        Time.TimeScale = 0f;
        yield return DelayedTutorialText(Two("k_TUTORIAL_R_2_1", "k_TUTORIAL_R_2_2"), true);
        Report(KXA.eEventNames.Tutorial_Dodge, 7, 5);
        yield return DelayedTutorialText(One("k_TUTORIAL_R_1_4"), false);
        CameraManager.RaiseTarget(tg.Transform, true);
        Hint("Tap", tg, TutorialInputType.TAP_SINGLE);

        yield return WhenPlayerAttacksOrQueues(tg);
        FightTutorialEvents.Raise(TutorialInputType.NONE, null);
        CameraManager.RaiseTarget(_player?.Transform, false);
        PanelTutorial.RaiseInput("", Vector3.Zero);
        PanelTutorial.RaiseEnable(false, false, false);
        Time.TimeScale = 1f;
        Epilogue();
    }
}
