namespace Qorvanguard.Game.Shell;

/// <summary>
/// The back events and open flags of the screens the back key reaches. The screens are not built yet, so they live
/// here under the names each screen will carry; a screen that lands moves its own event and flag into its class and
/// the back key follows with a one-line change. Raising an event nobody listens to does nothing.
/// </summary>
public static class MenuScreenBack
{
    /// <summary>The heal-and-revive popup is open.</summary>
    public static bool isHealPoupOn;
    /// <summary>The energy popup is open.</summary>
    public static bool isEnergyPoupOn;
    /// <summary>The store waits for its connection to the shop.</summary>
    public static bool isStoreConnectOn;
    /// <summary>The daily quests screen is open.</summary>
    public static bool isQuestsActive;
    /// <summary>The open settings or inbox screen's inner page (help, debug, a read message) takes the back key first; true when it did.</summary>
    public static Func<bool>? InnerPageBack;

    public static event Action? OnQuestsBackEvent;
    /// <summary>The squad screen's back, with the squad state to return to (ALL = 1).</summary>
    public static event Action<int>? OnSquadBackEvent;
    public static event Action? OnStoryBackEvent;
    public static event Action? OnScoutingBackEvent;
    public static event Action? OnAllianceBackEvent;
    public static event Action? OnEventsBackEvent;
    public static event Action? OnLootBackEvent;
    public static event Action? OnTradeBackEvent;
    public static event Action? OnTerritoryInfoBackEvent;
    public static event Action? OnGameInfoBackEvent;
    public static event Action? OnDeathBackEvent;
    public static event Action? OnHealReviveBackEvent;

    /// <summary>The menu scene's look for the screen being left: (effect, strength).</summary>
    public static event Action<PostProcessManager.EffectType, float>? OnSetEffectEvent;

    public static void RaiseQuestsBack() => OnQuestsBackEvent?.Invoke();
    public static void RaiseSquadBack(int squadState) => OnSquadBackEvent?.Invoke(squadState);
    public static void RaiseStoryBack() => OnStoryBackEvent?.Invoke();
    public static void RaiseScoutingBack() => OnScoutingBackEvent?.Invoke();
    public static void RaiseAllianceBack() => OnAllianceBackEvent?.Invoke();
    public static void RaiseEventsBack() => OnEventsBackEvent?.Invoke();
    public static void RaiseLootBack() => OnLootBackEvent?.Invoke();
    public static void RaiseTradeBack() => OnTradeBackEvent?.Invoke();
    public static void RaiseTerritoryInfoBack() => OnTerritoryInfoBackEvent?.Invoke();
    public static void RaiseGameInfoBack() => OnGameInfoBackEvent?.Invoke();
    public static void RaiseDeathBack() => OnDeathBackEvent?.Invoke();
    public static void RaiseHealReviveBack() => OnHealReviveBackEvent?.Invoke();
    /// <summary>Raised here and on the menu scene, which applies the look.</summary>
    public static void RaiseSetEffect(PostProcessManager.EffectType effect, float strength)
    {
        OnSetEffectEvent?.Invoke(effect, strength);
        World.MenuManager.RaiseSetEffect(effect, strength);
    }

    internal static void ResetForTests()
    {
        isHealPoupOn = isEnergyPoupOn = isStoreConnectOn = isQuestsActive = false;
        InnerPageBack = null;
        OnQuestsBackEvent = null;
        OnSquadBackEvent = null;
        OnStoryBackEvent = null;
        OnScoutingBackEvent = null;
        OnAllianceBackEvent = null;
        OnEventsBackEvent = null;
        OnLootBackEvent = null;
        OnTradeBackEvent = null;
        OnTerritoryInfoBackEvent = null;
        OnGameInfoBackEvent = null;
        OnDeathBackEvent = null;
        OnHealReviveBackEvent = null;
        OnSetEffectEvent = null;
    }
}
