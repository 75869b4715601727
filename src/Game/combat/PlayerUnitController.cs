using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using EffectType = Qorvanguard.Game.Shell.PostProcessManager.EffectType;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The player's fighter, in the form the fight's spine needs: stats and health, spawning at the level's start,
/// intro and outro, input on and off, ground moves, and death handing the fight to the defeat. Attacks, combos and
/// specials build on it.
/// </summary>
public class PlayerUnitController : UnitController
{
    public const float DazeTime = 0.8f;

    static PlayerUnitController? _instance;

    /// <summary>(active, timed): a player special starts or ends.</summary>
    public static event Action<bool, bool>? OnPlayerSpecialEvent;

    /// <summary>(time, rim, effect): a timed special's highlight starts (time above 0) or ends.</summary>
    public static event Action<float, bool, EffectType>? OnPlayerSpecialTimedEvent;

    public static PlayerUnitController? Instance => _instance is { } i && i ? i : null;

    public bool inputEnabled = true;
    public bool inputTutorial;
    public bool indicatorShown;
    public float speedNav = 4f;
    PlayerCharacterStatData? _stats;

    public PlayerCharacterStatData? StatData => _stats;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public override bool IsPlayerUnit() => true;

    public static void RaiseSpecial(bool active, bool timed) => OnPlayerSpecialEvent?.Invoke(active, timed);
    public static void RaiseSpecialTimed(float time, bool rim, EffectType effect) => OnPlayerSpecialTimedEvent?.Invoke(time, rim, effect);

    public void InitializePlayerStats(PlayerCharacterStatData stats, float levelFactor)
    {
        _stats = stats;
        _id = PlayerCharacterDataList.GetCharacterID(stats.ID);
        InitializeStats(stats, levelFactor);
        speedNav = stats.SpeedNav.GetValue(levelFactor) is > 0f and var s ? s : 4f;
        _health = _healthMax;
    }

    /// <summary>Enters the fight at the start point with that health, the camera cut to it.</summary>
    public void SpawnPlayer(float health, Vector3 position, Quaternion rotation)
    {
        _health = health;
        inputEnabled = true;
        if (_state != UnitState.INACTIVE) ChangeState(UnitState.INACTIVE);
        SpawnUnit(position, rotation);
        CameraManager.RaiseTarget(Transform, true);
    }

    public void ShowPlayerIndicator(bool show) => indicatorShown = show;

    public override void IntroUnit(bool tutorial) => _anim?.PlayIntro(tutorial);

    public override void OutroUnit()
    {
        _anim?.PlayOutro();
        if (Camera.Main is { } cam) UpdateFacingPivot(cam.Transform.Position - Transform.Position);
    }

    /// <summary>Input off; with idle the fighter also stops where it is.</summary>
    public void StopInput(bool idle)
    {
        inputEnabled = false;
        if (idle) StopNavigation(true);
    }

    public void ResetInput() => inputEnabled = true;

    /// <summary>Input back on, for the end of a fight whatever had switched it off.</summary>
    public void EnableInput() => inputEnabled = true;

    /// <summary>A ground tap: run there.</summary>
    public bool AttemptMove(Vector3 position)
    {
        if (!inputEnabled || !IsIdle()) return false;
        if (!NavMesh.SamplePosition(position, out var hit, 0.25f)) return false;
        SetNavigation(hit.Position, speedNav, UnitState.IDLE);
        // The slots ring the player's destination: every enemy chooses again.
        CombatManager.Instance?.ResetOffsets();
        return true;
    }

    public override void UpdateIdle()
    {
        if (navValid && !navComplete && !IsNavigationActive()) CompleteNavigation(Transform.Position);
    }

    public override void EnterDazed()
    {
        dazeTimer = DazeTime;
        _anim?.PlayDazed();
    }

    // A dazed fighter recovers only while its input is on: a repelled one waits to be hit.
    public override void UpdateDazed()
    {
        dazeTimer -= Time.DeltaTime;
        if (dazeTimer <= 0f && inputEnabled) ChangeState(UnitState.IDLE);
    }

    public override void ExitDazed() => _anim?.PlayDazedExit();

    public override void EnterDeath()
    {
        inputEnabled = false;
        StopNavigation(false);
        _anim?.PlayDeath();
        CameraManager.RaiseZoom(5.5f, 1.25f, new Vector2(1f, 0.75f));
        CombatManager.Instance?.AttemptFailCombat();
    }

    internal static void ResetForTests()
    {
        _instance = null;
        OnPlayerSpecialEvent = null;
        OnPlayerSpecialTimedEvent = null;
    }
}
