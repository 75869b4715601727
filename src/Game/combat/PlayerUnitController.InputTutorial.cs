using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// Wrong-input hints: while hints are on, a touch that cannot work against what the enemy is doing is not carried
/// out; the fight freezes under a hint naming the input to use, and the wrong touch is counted.
/// </summary>
public partial class PlayerUnitController
{
    /// <summary>Real seconds the fight stays frozen after a hint is dismissed, so the closing tap does not also act.</summary>
    public const float TUTORIAL_INPUT_HOLD = 0.325f;

    // The second tap text stands twice so it is drawn twice as often.
    static readonly string[] inputTutorialTap = ["k_TUTORIAL_IP_T_1", "k_TUTORIAL_IP_T_2", "k_TUTORIAL_IP_T_2"];
    static readonly string[] inputTutorialSwipe = ["k_TUTORIAL_IP_S_1", "k_TUTORIAL_IP_S_2", "k_TUTORIAL_IP_S_3"];
    static readonly string[] inputTutorialFinisher = ["k_TUTORIAL_IP_F_1", "k_TUTORIAL_IP_F_2"];
    static readonly string[] inputTutorialSlow = ["k_TUTORIAL_IP_SL_1", "k_TUTORIAL_IP_SL_2"];
    static readonly string[] inputTutorialSlowFinisher = ["k_TUTORIAL_IP_SL_3"];

    readonly string[] inputTutorialText = new string[1];
    PanelTutorial.TutorialTextCallback? onInputTutorialComplete;

    /// <summary>The hint text now shown, for tests and the developer overlay; null when none.</summary>
    public string? InputTutorialKey { get; private set; }

    /// <summary>Wrong touches are turned into hints.</summary>
    public bool InputTutorialEnabled => inputTutorialEnabled;

    /// <summary>Hints on for the early gameplay tutorials and the wrong-input-only step; off for every other step.</summary>
    public void SetInputTutorial(eTutorial tutorial) =>
        inputTutorialEnabled = tutorial is eTutorial.GAMEPLAY_1 or eTutorial.GAMEPLAY_2 or eTutorial.GAMEPLAY_4 or eTutorial.GAMEPLAY_7 or eTutorial.ONLY_WRONG_INPUT;

    /// <summary>Hints on for a player whose experience is still within the limit; never switches them off.</summary>
    public void SetInputTutorial(int xpLimit)
    {
        if (GameManager.PlayerData is { } player && xpLimit >= player.Xp) inputTutorialEnabled = true;
    }

    /// <summary>True when the touch was turned into a hint; the attack command is then dropped.</summary>
    public bool GetInputTutorial(UnitController unit, UnitAttackType attack)
    {
        if (!inputTutorialEnabled) return false;
        switch (unit.State)
        {
            case UnitState.GROUND:
                if (attack == UnitAttackType.DIFFUSE) InputTutorial(UnitAttackType.FINISHER);
                else if (GetAttackSlowTutorial(unit, attack == UnitAttackType.FINISHER)) InputTutorial(UnitAttackType.STEALTH);
                else return false;
                return true;
            case UnitState.ATTACK:
                if (unit.attackType == UnitAttackType.FAST && attack == UnitAttackType.DIFFUSE)
                {
                    InputTutorial(UnitAttackType.FAST);
                    return true;
                }
                if (unit.attackType is UnitAttackType.CHARGE or UnitAttackType.DASH && attack == UnitAttackType.FAST)
                {
                    InputTutorial(UnitAttackType.DIFFUSE);
                    return true;
                }
                break;
        }
        if (!GetAttackSlowTutorial(unit, false)) return false;
        InputTutorial(UnitAttackType.NONE);
        return true;
    }

    /// <summary>
    /// Whether one enemy is touched too often: the third tap within the window calls the hint; a double tap on a
    /// downed enemy (not recorded itself) calls it when two earlier taps on it are still recorded.
    /// </summary>
    public bool GetAttackSlowTutorial(UnitController unit, bool finisher)
    {
        float now = Time.UnscaledTime;
        if (inputTutorials.Count > 0 && !ReferenceEquals(inputTutorials[0].unit, unit)) inputTutorials.Clear();
        else
        {
            for (int i = inputTutorials.Count - 1; i >= 0; i--)
                if (now - inputTutorials[i].time >= TUTORIAL_INPUT_TIME) inputTutorials.RemoveAt(i);
        }
        if (!finisher) inputTutorials.Add(new PlayerInputTutorial(now, unit));
        return inputTutorials.Count > TUTORIAL_INPUT_MAX - 1;
    }

    /// <summary>Whether one more touch on the unit now would be the repeat that calls the slow-down hint.</summary>
    public bool WouldRepeatTooOften(UnitController unit)
    {
        if (!inputTutorialEnabled || inputTutorials.Count == 0 || !ReferenceEquals(inputTutorials[0].unit, unit)) return false;
        float now = Time.UnscaledTime;
        int recent = 0;
        for (int i = 0; i < inputTutorials.Count; i++)
            if (now - inputTutorials[i].time < TUTORIAL_INPUT_TIME) recent++;
        return recent + 1 > TUTORIAL_INPUT_MAX - 1;
    }

    public void ResetInputTutorial()
    {
        if (inputTutorialEnabled) inputTutorials.Clear();
    }

    /// <summary>Shows a hint of the kind: FAST the tap hint, DIFFUSE the swipe hint, FINISHER the double tap, STEALTH the downed-enemy repeat, else the repeat.</summary>
    public void InputTutorial(UnitAttackType kind)
    {
        CameraManager.RaiseShake(CameraManager.CameraShake.NONE);
        StopRoutine(nameof(DelayedTutorialText));
        string[] keys = kind switch
        {
            UnitAttackType.FAST => inputTutorialTap,
            UnitAttackType.STEALTH => inputTutorialSlowFinisher,
            UnitAttackType.DIFFUSE => inputTutorialSwipe,
            UnitAttackType.FINISHER => inputTutorialFinisher,
            _ => inputTutorialSlow,
        };
        inputTutorialText[0] = keys[Rand.Range(0, keys.Length)];
        StartRoutine(nameof(DelayedTutorialText), inputTutorialText);
        switch (kind)
        {
            case UnitAttackType.FAST or UnitAttackType.STEALTH: KXA.WrongTapCount++; break;
            case UnitAttackType.DIFFUSE: KXA.WrongSwipeCount++; break;
            case UnitAttackType.FINISHER: KXA.WrongDoubleTapCount++; break;
        }
    }

    IEnumerator DelayedTutorialText(string[] keys)
    {
        Time.TimeScale = 0f;
        CombatManager.TutorialActive = true;
        inputTutorial = true;
        InputTutorialKey = keys[0];
        onInputTutorialComplete ??= OnTutorialTextComplete;
        PanelTutorial.RaiseEnable(true, false, false);
        PanelTutorial.RaiseHideBanner(false, false, true);
        PanelTutorial.RaiseText(keys, true, onInputTutorialComplete);
        while (inputTutorial) yield return null;
        InputTutorialKey = null;
        PanelTutorial.RaiseEnable(false, false, false);
        yield return WaitRealSeconds.For(TUTORIAL_INPUT_HOLD);
        Time.TimeScale = 1f;
        if (CombatManager.Tutorial != eTutorial.GAMEPLAY_2) CombatManager.TutorialActive = false;
    }

    public void OnTutorialTextComplete() => inputTutorial = false;
}
