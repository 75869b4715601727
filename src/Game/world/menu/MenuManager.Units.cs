using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.World;

/// <summary>The pedestal's featured character: the home screen asks, the menu scene's preview answers when it listens.</summary>
public sealed partial class MenuManager
{
    /// <summary>None or Max clears the pedestal; another id shows that character there.</summary>
    public static event Action<ePlayerCharacter>? OnUnitFeatureEvent;
    /// <summary>Drops the current preview and that character's (Max: every character's).</summary>
    public static event Action<ePlayerCharacter>? OnUnitResetEvent;

    public static bool HasUnitFeatureListeners => OnUnitFeatureEvent is not null;

    public static void RaiseUnitFeature(ePlayerCharacter id) => OnUnitFeatureEvent?.Invoke(id);
    public static void RaiseUnitReset(ePlayerCharacter id) => OnUnitResetEvent?.Invoke(id);

    internal static void ResetUnitEventsForTests()
    {
        OnUnitFeatureEvent = null;
        OnUnitResetEvent = null;
    }
}
