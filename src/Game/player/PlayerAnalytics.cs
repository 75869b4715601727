using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Platform;

namespace Qorvanguard.Game.Player;

/// <summary>
/// The profile's reports to analytics, in one place so that tests can watch what is reported without the analytics
/// service running.
/// </summary>
public static class PlayerAnalytics
{
    /// <summary>Sees every transaction before it goes to analytics: (type, reward, quantity, balance, character).</summary>
    internal static Action<KXA.eTransactionType, KXA.eReward, long, long, int>? TransactionObserver;

    /// <summary>Sees every named event before it is logged: (name, sub-event).</summary>
    internal static Action<string, string>? EventObserver;

    /// <summary>A source or sink; the info text carries where it came from (an inbox message's chest gives its event).</summary>
    public static void Transaction(KXA.eTransactionType type, KXA.eReward reward, long quantity, long balance, int charID, string? info = null)
    {
        TransactionObserver?.Invoke(type, reward, quantity, balance, charID);
        KXA.OnTransaction(type, reward, quantity, balance, charID, null, null, info, null);
    }

    public static void Transaction(KXA.eTransactionType type, string rewardName, long quantity, long balance, int charID, string? info = null) =>
        Transaction(type, KXA.GetReward(rewardName), quantity, balance, charID, info);

    public static void CharacterStats(IAnalyticsCharacter character) => KXA.OnCharacterStats(character);

    /// <summary>A plain named event with its sub-event text, sent through the plug-in layer.</summary>
    public static void Event(string name, string subEvent)
    {
        EventObserver?.Invoke(name, subEvent);
        KXPluginsManager.SendAnalyticsEvent(name, subEvent);
    }

    internal static void ResetForTests()
    {
        TransactionObserver = null;
        EventObserver = null;
    }
}
