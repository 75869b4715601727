using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using EffectType = Qorvanguard.Game.Shell.PostProcessManager.EffectType;
using UState = Qorvanguard.Game.Combat.UnitController.UnitState;
using AType = Qorvanguard.Game.Combat.UnitController.UnitAttackType;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The scripted fight tutorials: each waits for its moment, freezes the fight under grey, shows a text and a gesture
/// over the unit to act on, lets only the expected touch through and releases the fight when the player makes it.
/// Every wait is open-ended; a reset of the director or the end of the scene stops a sequence.
/// </summary>
public sealed partial class CombatManager
{
    public const float GrayFade = 0.5f;
    /// <summary>Game seconds a lesson's foe waits on an idle player before it attacks again.</summary>
    public const float LessonIdleAttack = StealthIdleAttack;
    static readonly Vector2 ZoomOffset = Vector2.Zero;

    public bool tutorialText;
    UnitController? tutorialTarget, tutorialNext;
    PanelTutorial.TutorialTextCallback? onTutorialTextComplete;
    readonly string[] tutorialOne = new string[1], tutorialTwo = new string[2];

    public void TutorialCombat(eTutorial tutorial)
    {
        var player = _player is { } p && p ? p : PlayerUnitController.Instance;
        if (BalanceData.Calculations is { } calc) player?.SetInputTutorial(calc.PlayerFtueXpLimit);
        bool complete = GameManager.ProgressionData?.TutorialData.GetTutorialComplete(tutorial) ?? tutorial == eTutorial.NONE;
        if (GameManager.PersistentData.CurrentDifficulty > eDifficulty.EASY || complete)
        {
            // No lesson holds this fight: the boss lesson's hold, which has no end of its own, must not outlive its
            // fight and refuse the pause of every fight after it.
            TutorialActive = false;
            Tutorial = eTutorial.NONE;
            return;
        }
        player?.SetInputTutorial(tutorial);
        // The step is recorded again once the fighter is loaded: a sequence under way starts over rather than
        // running twice side by side (the ranged one is not restarted at all).
        if (tutorial != eTutorial.GAMEPLAY_7 || Tutorial != eTutorial.GAMEPLAY_7)
        {
            StopTutorialSequences();
            // The lessons take the hold again as they begin; a step with no lesson of its own (GAMEPLAY_3, ...) must
            // not keep the boss lesson's hold, which refused the pause of the story fight after it.
            TutorialActive = false;
        }
        switch (tutorial)
        {
            case eTutorial.GAMEPLAY_1: StartRoutine(nameof(DelayedTutorialFight)); break;
            case eTutorial.GAMEPLAY_2: StartRoutine(nameof(DelayedTutorialBoss)); break;
            case eTutorial.GAMEPLAY_4: StartRoutine(nameof(DelayedTutorialStealth)); break;
            case eTutorial.GAMEPLAY_7 when Tutorial != eTutorial.GAMEPLAY_7: StartRoutine(nameof(DelayedTutorialRanged)); break;
        }
        Tutorial = tutorial;
    }

    void StopTutorialSequences()
    {
        StopRoutine(nameof(DelayedTutorialFight));
        StopRoutine(nameof(DelayedTutorialFinisher));
        StopRoutine(nameof(DelayedTutorialBoss));
        StopRoutine(nameof(DelayedTutorialStealth));
        StopRoutine(nameof(DelayedTutorialRanged));
        tutorialText = false;
    }

    /// <summary>Shows the texts; with block the player dismisses each. Awaited, it ends when the panel says the texts are done.</summary>
    public IEnumerator DelayedTutorialText(string[] keys, bool block)
    {
        tutorialText = true;
        onTutorialTextComplete ??= OnTutorialTextComplete;
        PanelTutorial.RaiseText(keys, block, onTutorialTextComplete);
        while (tutorialText) yield return null;
    }

    public void OnTutorialTextComplete() => tutorialText = false;

    string[] One(string key)
    {
        tutorialOne[0] = key;
        return tutorialOne;
    }

    string[] Two(string a, string b)
    {
        tutorialTwo[0] = a;
        tutorialTwo[1] = b;
        return tutorialTwo;
    }

    // ---- UI positions of the gesture hint ----

    public static Vector3 TutorialInputPosition(UnitController unit) => TutorialInputPosition(unit.Position + new Vector3(0f, 0.75f, 0f));

    public static Vector3 TutorialInputPosition(UnitController unit, Vector3 offset) => TutorialInputPosition(unit.NavPosition + offset + new Vector3(0f, 0.75f, 0f));

    public static Vector3 TutorialInputPosition(Vector3 world)
    {
        if (Camera.Main is not { } cam) return Vector3.Zero;
        var screen = cam.WorldToScreenPoint(world);
        var ui = UIRoot.ScreenToUI(new Vector2(screen.X, screen.Y));
        return new Vector3(ui.X, ui.Y, 0f);
    }

    // ---- building blocks ----

    void Prologue(bool boss)
    {
        FightTutorialEvents.Raise(TutorialInputType.INVALID, null);
        TutorialActive = true;
        if (boss) return;
        attackTutorial = true;
        if (ObjectManager.Instance is { } om) om.TutorialIntro = true;
    }

    IEnumerator AwaitArrival()
    {
        while (_state != CombatState.ACTIVE) yield return null;
        yield return AwaitEnemyIntro();
    }

    /// <summary>The opening of a lesson: the prologue, the foe's walk-in, then the foe highlighted.</summary>
    IEnumerator OpenLesson()
    {
        Prologue(false);
        // The banner is shared with the pre-fight screen, whose lesson closes by fading it out: shown again here,
        // or this lesson's texts and hand stand invisible over a frozen fight.
        PanelTutorial.RaiseHideBanner(true, false, true);
        yield return AwaitArrival();
        Highlight(tutorialTarget, true);
        yield return WaitSeconds.For(0.125f);
    }

    /// <summary>A frozen fight cannot finish the fighter's blow or walk: a lesson waits for them, so its asked touch can start at once.</summary>
    IEnumerator WhenPlayerInterruptable()
    {
        while (_player is { } p && p && !p.IsInterruptable()) yield return null;
    }

    IEnumerator AwaitEnemyIntro()
    {
        var om = ObjectManager.Instance;
        if (om is null) yield break;
        while (!om.EnemyIntro) yield return null;
        while (om.EnemyIntro) yield return null;
        tutorialTarget = om.EnemyTutorial;
        if (tutorialTarget is null) yield break;
        while (!tutorialTarget.IsNavigationActive()) yield return null;
        while (tutorialTarget.IsNavigationActive()) yield return null;
    }

    void Freeze(string key)
    {
        Time.TimeScale = 0f;
        CameraManager.RaiseEffect(EffectType.GRAYSCALE, GrayFade);
        StartRoutine(DelayedTutorialText(One(key), false));
    }

    void Show(string key) => StartRoutine(DelayedTutorialText(One(key), false));

    /// <summary>Half the ground a unit covers standing or lying, and its height standing; a fallen one is as high as its touch point.</summary>
    const float TargetHalfWidth = 0.9f, TargetHeight = 1.8f, FallenHeight = 0.75f;

    /// <summary>
    /// The lowest and highest UI y of the box a unit fills on screen, its touch point included; (0, 0) without a
    /// camera. A lesson's banner must stay off it, or the foe it asks a touch on lies hidden under the lesson.
    /// </summary>
    public static (float Bottom, float Top) TutorialTargetSpan(UnitController unit)
    {
        if (Camera.Main is not { } cam) return (0f, 0f);
        var p = unit.Position;
        float high = unit.State is UState.GROUND or UState.DEATH ? FallenHeight : TargetHeight;
        float bottom = float.MaxValue, top = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = p + new Vector3((i & 1) == 0 ? -TargetHalfWidth : TargetHalfWidth, (i & 2) == 0 ? 0f : high, (i & 4) == 0 ? -TargetHalfWidth : TargetHalfWidth);
            var s = cam.WorldToScreenPoint(corner);
            float y = UIRoot.ScreenToUI(new Vector2(s.X, s.Y)).Y;
            bottom = MathF.Min(bottom, y);
            top = MathF.Max(top, y);
        }
        return (bottom, top);
    }

    void Hint(string gesture, UnitController unit, TutorialInputType input)
    {
        if (input == TutorialInputType.TAP_DOUBLE && unit is EnemyUnitController foe)
        {
            foe.HoldDown(true);
            heldDown = foe;
        }
        KeepBannerOff(unit);
        PanelTutorial.RaiseInput(gesture, TutorialInputPosition(unit));
        FightTutorialEvents.Raise(input, unit);
        // The camera takes one more step in the frame that freezes the fight: the hand follows it onto the foe.
        StopRoutine(nameof(DelayedHintPlace));
        StartRoutine(nameof(DelayedHintPlace), (gesture, unit));
    }

    /// <summary>
    /// UI units the asked foe must move before the hand is put on it again, and window pixels before its ask is logged
    /// again: more than a dazed foe's sway, which flipped the point between two places every frame.
    /// </summary>
    const float HintFollow = 16f, AskMoved = 16f;

    /// <summary>
    /// The hand and the asked point stay on the foe for as long as its ask stands. The fight is frozen while it asks,
    /// but a special chosen and aimed meanwhile runs the fight again: the foe walked on while the hand and the ask
    /// stayed where it had stood, and the taps there hit nothing.
    /// </summary>
    IEnumerator DelayedHintPlace((string Gesture, UnitController Unit) hint)
    {
        // The camera takes one more step in the frame that freezes the fight: the first place waits for it.
        yield return null;
        yield return null;
        var placed = new Vector3(float.NaN);
        var logged = new Vector2(float.NaN);
        while (FightTutorialEvents.Target is { } t && ReferenceEquals(t, hint.Unit) && t && t.State != UState.DEATH)
        {
            var ui = TutorialInputPosition(t);
            if (!(Vector3.Distance(ui, placed) < HintFollow))
            {
                placed = ui;
                KeepBannerOff(t);
                PanelTutorial.RaiseInput(hint.Gesture, ui);
            }
            // Where the asked touch goes in the window, for a player driving it from outside (a check run).
            if (Camera.Main is { } cam)
            {
                var s = cam.WorldToScreenPoint(t.Position + new Vector3(0f, 0.75f, 0f));
                var at = new Vector2(s.X, s.Y);
                if (!(Vector2.Distance(at, logged) < AskMoved))
                {
                    logged = at;
                    EngineLog.Info($"Lesson asks {FightTutorialEvents.Type} at {at.X:0} {at.Y:0}");
                }
            }
            yield return null;
        }
    }

    /// <summary>Where an asked tap on the ground goes in the window (given in UI units), for a player driving it from outside.</summary>
    static void LogGroundAsk(Vector3 ui)
    {
        var at = UIRoot.UIToScreen(new Vector2(ui.X, ui.Y));
        EngineLog.Info($"Lesson asks GROUND at {at.X:0} {at.Y:0}");
    }

    static void KeepBannerOff(UnitController unit)
    {
        var (bottom, top) = TutorialTargetSpan(unit);
        if (top > bottom) PanelTutorial.RaiseKeepClear(bottom, top);
    }

    /// <summary>The foe a finisher lesson holds down until its touch is made.</summary>
    EnemyUnitController? heldDown;

    void Release(bool invalid = true)
    {
        if (heldDown is { } held && held) held.HoldDown(false);
        heldDown = null;
        if (invalid) FightTutorialEvents.Raise(TutorialInputType.INVALID, null);
        Time.TimeScale = 1f;
        CameraManager.RaiseEffect(EffectType.NONE, GrayFade);
        CameraManager.RaiseTarget(_player?.Transform, false);
        PanelTutorial.RaiseInput("", Vector3.Zero);
        PanelTutorial.RaiseEnable(false, false, false);
    }

    void Epilogue()
    {
        // A player driving the window from outside learns the lesson is over even when its last ask was met before
        // it showed.
        EngineLog.Info("Lesson over in " + (Routine.Current?.NamedAncestor ?? "a fight lesson"));
        TutorialActive = false;
        attackTutorial = false;
    }

    static void Report(KXA.eEventNames e, int s1, int s2) => KXA.SendTutorialGameInput(e, s1, s2, KXA.eInputType.NONE, KXA.eInputType.NONE);

    static void Highlight(UnitController? unit, bool on) => unit?.Anim?.SetHighlightMesh(on);

    bool PlayerIn(UState state) => _player is { } p && p && p.State == state;

    IEnumerator WhenPlayerAttacks()
    {
        while (!PlayerIn(UState.ATTACK)) yield return null;
    }

    static IEnumerator WhenUnit(UnitController? unit, UState state)
    {
        if (unit is null) yield break;
        while (unit.State != state) yield return null;
    }

    IEnumerator WhenPlayerIdleThen(UnitController? unit, UState state)
    {
        while (!PlayerIn(UState.IDLE)) yield return null;
        yield return WhenUnit(unit, state);
    }

    /// <summary>
    /// The player's own blows fell the lesson's foe, which may not attack on its own while the lesson holds the
    /// pacing: struck away to its slot it stood idle, with nothing on screen, until the player happened to tap it.
    /// As in the cloaked-foe lesson, a player idle for 3 s sees the foe come at him again, with the quick strike
    /// the first lesson taught to answer.
    /// </summary>
    IEnumerator WhenPlayerFells(UnitController tg)
    {
        while (!PlayerIn(UState.IDLE)) yield return null;
        float idle = 0f;
        while (tg.State != UState.DEATH)
        {
            if (PlayerIn(UState.IDLE) && tg.State == UState.IDLE)
            {
                idle += Time.DeltaTime;
                if (idle > LessonIdleAttack)
                {
                    idle = 0f;
                    tg.TutorialUnit(AType.FAST, -1f);
                }
            }
            else idle = 0f;
            yield return null;
        }
    }

    UnitController? FirstIdleEnemy()
    {
        for (int i = 0; i < _enemies.Count; i++)
            if (_enemies[i] && _enemies[i].State == UState.IDLE) return _enemies[i];
        return null;
    }

    static void Zoom() => CameraManager.RaiseZoom(0f, 400f, ZoomOffset);

    // ---- GAMEPLAY_1: the counter tap and the swipe, then the finisher, two foes at once and the special ----

    IEnumerator DelayedTutorialFight()
    {
        yield return StartRoutine(nameof(DelayedTutorialAttack));
        yield return StartRoutine(nameof(DelayedTutorialFinisher));
    }

    IEnumerator DelayedTutorialAttack()
    {
        Prologue(false);
        yield return AwaitArrival();
        var tg = tutorialTarget!;
        tg.TutorialUnit(AType.FAST, 1f);
        Highlight(tg, true);
        yield return WaitSeconds.For(1f);

        yield return WhenPlayerInterruptable();
        Zoom();
        UIManager.RaiseGameUITransition(UIManager.GameState.PLAYER);
        PanelTutorial.RaiseEnable(true, false, true);
        Freeze("k_TUTORIAL_1_1_2");
        Hint("Tap", tg, TutorialInputType.TAP_SINGLE);
        yield return WhenPlayerAttacks();
        Report(KXA.eEventNames.Tutorial_Fight, 1, 1);
        // The next wait is for the player's own blows to fell the foe: the touches stay open, not shut.
        Release(false);
        FightTutorialEvents.Raise(TutorialInputType.NONE, null);
        PanelTutorial.RaiseHide(false, false);

        yield return WhenUnit(tg, UState.DAZED);
        if (ObjectManager.Instance is { } om) om.TutorialIntro = false;
        yield return WaitSeconds.For(0.5f);
        Highlight(tg, false);
        yield return WhenPlayerFells(tg);
        yield return WaitSeconds.For(0.75f);

        while (_enemies.Count > 0) yield return null;
        TutorialActive = true;
        _player?.StopInput(true);
        FightTutorialEvents.Raise(TutorialInputType.INVALID, null);
        if (ObjectManager.Instance is { } om2) om2.TutorialIntro = true;

        yield return AwaitEnemyIntro();
        tg = tutorialTarget!;
        UIManager.RaiseGameUITransition(UIManager.GameState.INTRO);
        CameraManager.RaiseTarget(tg.Transform, false);
        Highlight(tg, true);
        tg.TutorialUnit(AType.CHARGE, 1f);
        yield return WaitSeconds.For(1.5f);

        yield return WhenPlayerInterruptable();
        Zoom();
        UIManager.RaiseGameUITransition(UIManager.GameState.PLAYER);
        PanelTutorial.RaiseEnable(true, false, false);
        Freeze("k_TUTORIAL_1_5_2");
        CameraManager.RaiseTarget(tg.Transform, false);
        _player?.ResetInput();
        // The hint as every lesson gives it, so this lesson too says where it asks its swipe.
        Hint("Swipe", tg, TutorialInputType.SWIPE);
        yield return WhenPlayerAttacks();
        Report(KXA.eEventNames.Tutorial_Fight, 1, 2);
        // As after the first lesson, the player's own blows fell the foe: the touches open again. Left on the swipe,
        // every tap was refused and the fight waited for good on a foe the player could not strike.
        Release(false);
        FightTutorialEvents.Raise(TutorialInputType.NONE, null);

        yield return WhenPlayerFells(tg);
        if (ObjectManager.Instance is { } om3) om3.TutorialIntro = false;
        yield return WaitSeconds.For(0.75f);
        Highlight(tg, false);
        Epilogue();
    }

    IEnumerator DelayedTutorialFinisher()
    {
        yield return OpenLesson();
        var tg = tutorialTarget!;

        yield return WhenPlayerInterruptable();
        Zoom();
        UIManager.RaiseGameUITransition(UIManager.GameState.PLAYER);
        PanelTutorial.RaiseEnable(true, false, false);
        // The dimming goes so the charge is seen, the banner stays: hidden with it, the lesson showed a hand and no text.
        PanelTutorial.RaiseHideBanner(true, false, true);
        Freeze("k_TUTORIAL_2_1_1");
        Highlight(tg, true);
        tg.TutorialUnit(AType.CHARGE, 0.5f);
        Hint("Swipe", tg, TutorialInputType.SWIPE);
        yield return WhenPlayerAttacks();
        Report(KXA.eEventNames.Tutorial_Fight, 1, 3);
        Release();

        yield return WhenUnit(tg, UState.GROUND);
        yield return WaitSeconds.For(1.25f);
        yield return WhenPlayerInterruptable();
        PanelTutorial.RaiseEnable(true, false, false);
        PanelTutorial.RaiseHideBanner(true, false, false);
        Freeze("k_TUTORIAL_2_2_1");
        Hint("DoubleTap", tg, TutorialInputType.TAP_DOUBLE);
        yield return WhenPlayerAttacks();
        Report(KXA.eEventNames.Tutorial_Fight, 1, 4);
        Release();
        if (ObjectManager.Instance is { } om) om.TutorialIntro = false;

        yield return WhenPlayerIdleThen(tg, UState.DEATH);
        yield return WaitSeconds.For(1f);

        while ((tg = FirstIdleEnemy()!) is null) yield return null;
        UIManager.RaiseGameUITransition(UIManager.GameState.INTRO);
        CameraManager.RaiseTarget(tg.Transform, false);
        Highlight(tg, true);
        tg.TutorialUnit(AType.FAST, 0.25f);
        yield return WaitSeconds.For(1f);

        yield return WhenPlayerInterruptable();
        UIManager.RaiseGameUITransition(UIManager.GameState.PLAYER);
        PanelTutorial.RaiseEnable(true, false, false);
        PanelTutorial.RaiseHideBanner(true, false, true);
        Freeze("k_TUTORIAL_2_3_1");
        Hint("Tap", tg, TutorialInputType.TAP_SINGLE);
        yield return WhenPlayerAttacks();
        Report(KXA.eEventNames.Tutorial_Fight, 1, 5);
        Release();

        yield return WhenPlayerIdleThen(tg, UState.GROUND);
        yield return WaitSeconds.For(1f);
        yield return WhenPlayerInterruptable();
        PanelTutorial.RaiseEnable(true, false, false);
        PanelTutorial.RaiseHideBanner(true, false, false);
        Freeze("k_TUTORIAL_2_4_1");
        Hint("DoubleTap", tg, TutorialInputType.TAP_DOUBLE);
        yield return WhenPlayerAttacks();
        Report(KXA.eEventNames.Tutorial_Fight, 1, 6);
        Release();
        UnitController? tn;
        while ((tn = FirstIdleEnemy()) is null) yield return null;
        tutorialNext = tn;
        CameraManager.RaiseTarget(tn.Transform, false);
        Highlight(tn, true);
        tn.TutorialUnit(AType.FAST, 0f);
        yield return WaitSeconds.For(0.4f);
        yield return WhenPlayerInterruptable();

        Highlight(tg, false);
        PanelTutorial.RaiseEnable(true, false, false);
        PanelTutorial.RaiseHideBanner(true, false, false);
        Time.TimeScale = 0f;
        CameraManager.RaiseEffect(EffectType.GRAYSCALE, GrayFade);
        Report(KXA.eEventNames.Tutorial_Fight, 1, 7);
        Show("k_TUTORIAL_2_5_1");
        Hint("Tap", tn, TutorialInputType.TAP_SINGLE);
        while (_player is { } p0 && p0 && p0.attackType != AType.FAST) yield return null;
        Report(KXA.eEventNames.Tutorial_Fight, 1, 8);
        Release();

        yield return WhenUnit(tn, UState.DAZED);
        yield return WaitSeconds.For(0.5f);
        // A frozen fight cannot finish the blow under way: the asked double tap must be able to start at once.
        yield return WhenPlayerInterruptable();
        Highlight(tg, true);
        Highlight(tn, false);
        PanelTutorial.RaiseEnable(true, false, false);
        Time.TimeScale = 0f;
        CameraManager.RaiseEffect(EffectType.GRAYSCALE, GrayFade);
        CameraManager.RaiseTarget(tg.Transform, true);
        Report(KXA.eEventNames.Tutorial_Fight, 1, 9);
        Show("k_TUTORIAL_2_6_1a");
        Hint("DoubleTap", tg, TutorialInputType.TAP_DOUBLE);
        while (_player is { } p1 && p1 && p1.attackType != AType.FINISHER) yield return null;
        Report(KXA.eEventNames.Tutorial_Fight, 1, 10);
        Release();
        FightTutorialEvents.RaiseSpecialBlocked(true, false);

        yield return WhenUnit(tg, UState.DEATH);
        yield return WaitSeconds.For(1f);
        Highlight(tg, false);
        Highlight(tn, true);
        yield return WhenPlayerInterruptable();
        _player?.TutorialSpecial(10);
        PanelTutorial.RaiseEnable(true, false, false);
        Freeze("k_TUTORIAL_2_7_4");
        FightTutorialEvents.RaiseSpecialTutorial(true);
        FightTutorialEvents.RaiseSpecialBlocked(false, false);

        while (_state != CombatState.SPECIAL) yield return null;
        Report(KXA.eEventNames.Tutorial_Fight, 1, 11);
        FightTutorialEvents.RaiseSpecialTutorial(false);
        Time.TimeScale = 0f;
        CameraManager.RaiseTarget(tn.Transform, true);
        Show("k_TUTORIAL_2_8_1");
        Hint("Special", tn, TutorialInputType.TAP_SINGLE);

        while (!PlayerIn(UState.SPECIAL)) yield return null;
        Report(KXA.eEventNames.Tutorial_Fight, 1, 12);
        PanelTutorial.RaiseEnable(false, false, false);
        PanelTutorial.RaiseHide(false, false);
        PanelTutorial.RaiseInput("", Vector3.Zero);
        FightTutorialEvents.Raise(TutorialInputType.INVALID, null);
        FightTutorialEvents.RaiseSpecialBlocked(true, false);
        CameraManager.RaiseTarget(_player?.Transform, false);
        yield return WaitSeconds.For(1f);

        PanelTutorial.RaiseEnable(true, false, false);
        CameraManager.RaiseEffect(EffectType.GRAYSCALE, GrayFade);
        CameraManager.RaiseShake(CameraManager.CameraShake.NONE);
        CameraManager.RaiseEffect(EffectType.NONE, GrayFade);
        PanelTutorial.RaiseEnable(false, false, false);
        FightTutorialEvents.Raise(TutorialInputType.NONE, null);
        FightTutorialEvents.RaiseSpecialBlocked(false, true);
        PanelTutorial.RaiseHideBanner(false, false, false);
        Epilogue();
    }
}
