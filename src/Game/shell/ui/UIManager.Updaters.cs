using System.Collections;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The menu's timed updaters; they run on the manager, so a scene change (which stops its routines) ends them.</summary>
public partial class UIManager
{
    public const float EnergyPeriod = 1f;

    /// <summary>Raised by the energy updater once a second while a server timer exists (the header refreshes on it).</summary>
    public static event Action? OnEnergyTick;

    /// <summary>Whether the server's energy timer exists; without it the updater holds the value.</summary>
    public static Func<bool> EnergyTimerExists { get; set; } = static () => GameManager.PlayerData is not null;

    void StartUpdaters() => StartEnergyUpdater();

    /// <summary>Ends the menu's updaters (a restart of the game).</summary>
    public void StopDelayedUpdates() => StopRoutine(nameof(EnergyUpdater));

    void StartEnergyUpdater()
    {
        StopRoutine(nameof(EnergyUpdater));
        StartRoutine(nameof(EnergyUpdater));
    }

    IEnumerator EnergyUpdater()
    {
        while (true)
        {
            yield return WaitSeconds.For(EnergyPeriod);
            if (EnergyTimerExists()) OnEnergyTick?.Invoke();
        }
    }
}
