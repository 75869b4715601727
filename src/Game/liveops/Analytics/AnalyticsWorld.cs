namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>
/// Where the analytics reporters find the game's objects. Each owning subsystem sets its slot when it exists; until
/// then the slot answers the defaults of a run that has not got that far.
/// </summary>
public static class AnalyticsWorld
{
    sealed class Absent : IAnalyticsPlayer, IAnalyticsGame, IAnalyticsMenus, IAnalyticsOnline, IAnalyticsInbox { }

    static readonly Absent None = new();

    public static IAnalyticsPlayer Player { get; set; } = None;
    public static IAnalyticsGame Game { get; set; } = None;
    public static IAnalyticsMenus Menus { get; set; } = None;
    public static IAnalyticsOnline Online { get; set; } = None;
    public static IAnalyticsInbox Inbox { get; set; } = None;

    public static void Reset()
    {
        Player = None;
        Game = None;
        Menus = None;
        Online = None;
        Inbox = None;
    }
}
