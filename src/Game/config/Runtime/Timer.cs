using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;

namespace Qorvanguard.Game.Config.Runtime;

/// <summary>
/// Hands the whole wall-clock seconds since its last tick, across runs, to the <see cref="ITimer"/> components of its
/// object every <see cref="updateRate"/> seconds. The last tick's time is kept in the engine's preferences.
/// </summary>
public class Timer : GameBehaviour
{
    public float updateRate;
    public string timePrefsKey = "DefaultTimeKey";
    public List<ITimer> components = [];

    protected override void OnEnable()
    {
        components = GameObject.GetInterfaceComponents<ITimer>();
        if (updateRate > 0f) StartRoutine(UpdateSeconds());
    }

    public IEnumerator UpdateSeconds()
    {
        var wait = new WaitSeconds(updateRate);
        while (true)
        {
            foreach (var c in components) c.TimelyUpdate(GetDeltaSeconds());
            yield return wait;
        }
    }

    /// <summary>Whole seconds from the stored tick time to now (0 the first time); stores now as the new tick time.</summary>
    public double GetDeltaSeconds()
    {
        var now = stringExtension.ToTimeText(WallClock.Now());
        var previous = Prefs.GetString(timePrefsKey, now);
        Prefs.SetString(timePrefsKey, now);
        return previous.GetSecondsPased();
    }
}
