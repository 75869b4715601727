using System.Collections;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The menu's upkeep and timed updaters. The updaters run on the manager, so a scene change (which stops its
/// routines) ends them; each picks its next period from the menu state of the moment it runs.
/// </summary>
public partial class UIManager
{
    public const float EnergyPeriod = 1f, DailyRewardPeriod = 0.8f;
    public const float ScoutingFast = 0.75f, ScoutingSlow = 5f, VersusFast = 0.75f, VersusSlow = 2.5f;

    static readonly string[] UpdaterNames = [nameof(DelayedUpdateEnergy), nameof(DelayedUpdateScouting), nameof(DelayedUpdateVersusIncome), nameof(DelayedUpdateDailyRewards)];

    /// <summary>Raised by the energy updater after it refreshed energy and health (the header redraws on it).</summary>
    public static event Action? OnEnergyTick;

    /// <summary>Whether the server's timer is running; without it the energy updater holds the value.</summary>
    public static Func<bool> EnergyTimerExists { get; set; } = static () => Platform.Internet.KXTimer.Instance.IsInitialized;

    /// <summary>The squad income of the versus record and the daily-reward clock; their subsystems plug in here.</summary>
    public static Action? VersusIncomeUpdate { get; set; }
    public static Action<long>? DailyRewardsUpdate { get; set; } = UpdateDailyRewards;

    /// <summary>The daily calendar's clock: its next reward unlocks once its interval has passed.</summary>
    static void UpdateDailyRewards(long now) => GameManager.DailyRewardManager?.UpdateTime(now);

    /// <summary>(routine, unscaled time) of every updater step taken (tests and the log read it).</summary>
    public static readonly List<(string Routine, float Time)> UpdaterTrace = [];

    static void Trace(string routine)
    {
        if (UpdaterTrace.Count < 4096) UpdaterTrace.Add((routine, Time.UnscaledTime));
    }

    void StartUpdaters()
    {
        foreach (var name in UpdaterNames) StopRoutine(name);
        StartRoutine(nameof(DelayedUpdateScouting));
        StartRoutine(nameof(DelayedUpdateVersusIncome));
        StartRoutine(nameof(DelayedUpdateDailyRewards));
        StartEnergyUpdater();
    }

    void StartEnergyUpdater()
    {
        StopRoutine(nameof(DelayedUpdateEnergy));
        StartRoutine(nameof(DelayedUpdateEnergy));
    }

    /// <summary>Ends the menu's four updaters (a restart of the game).</summary>
    public void StopDelayedUpdates()
    {
        foreach (var name in UpdaterNames) StopRoutine(name);
    }

    /// <summary>The scouting updater's next wait: quick on the scouting screen.</summary>
    public static float ScoutingPeriod(MenuState state) => state == MenuState.SCOUTING ? ScoutingFast : ScoutingSlow;

    public static float VersusPeriod(MenuState state) => state == MenuState.VERSUS ? VersusFast : VersusSlow;

    IEnumerator DelayedUpdateEnergy()
    {
        yield return WaitRealSeconds.For(EnergyPeriod);
        while (GameManager.PlayerData is null) yield return null;
        while (true)
        {
            // Energy and health only move on the server's clock: without it the shown value holds.
            if (EnergyTimerExists() && GameManager.PlayerData is { } player)
            {
                player.UpdateGlobalEnergy();
                player.UpdateCharactersHealth();
                Trace(nameof(DelayedUpdateEnergy));
                OnEnergyTick?.Invoke();
            }
            yield return WaitRealSeconds.For(EnergyPeriod);
        }
    }

    IEnumerator DelayedUpdateScouting()
    {
        while (GameManager.PlayerData is null) yield return null;
        while (true)
        {
            GameManager.PlayerData?.UpdateCharactersScouting();
            Trace(nameof(DelayedUpdateScouting));
            yield return WaitRealSeconds.For(ScoutingPeriod(_stateMenu));
        }
    }

    IEnumerator DelayedUpdateVersusIncome()
    {
        while (GameManager.PlayerData is null) yield return null;
        while (true)
        {
            if (Versus.PVPRivalModeData._isReady) VersusIncomeUpdate?.Invoke();
            Trace(nameof(DelayedUpdateVersusIncome));
            yield return WaitRealSeconds.For(VersusPeriod(_stateMenu));
        }
    }

    IEnumerator DelayedUpdateDailyRewards()
    {
        while (true)
        {
            DailyRewardsUpdate?.Invoke(GameManager.TimeInSeconds);
            Trace(nameof(DelayedUpdateDailyRewards));
            yield return WaitSeconds.For(DailyRewardPeriod);
        }
    }

    /// <summary>
    /// The menu's upkeep, late in each frame once the menu is up (from the skip-tutorial offer on): the pending
    /// toasts, then the buffs' expiry and the territory income every 20 s of unscaled time. Before that the income's
    /// automatic collection would pay out under the touch-to-start screen, its toast seen by nobody.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!InitializationComplete || GameManager.State != GameManager.GameState.MENU || _stateMenu < MenuState.SKIP_FTUE) return;
        // A toast waits for its screen to have come in: the income collected at the start left before HOME had drawn.
        if (GetPanel(_stateMenu) is not { } shown || (shown.GameObject.ActiveSelf && !shown.InTransition)) DropDownNotification.ShowPendingNotifications();
        World.WorldServices.MenuFrame();
    }
}
