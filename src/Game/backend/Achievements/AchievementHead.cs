/*
 * Reads the leading values that both achievement parsers then take over into their own fields.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>The keys an achievement and a user's achievement share, read in their order.</summary>
internal static class AchievementHead
{
    /// <summary>
    /// Both parse methods take this tuple apart by position, so swapping two elements of one type
    /// would still compile and silently mix up their fields.
    /// </summary>
    public static (string? Id, string? Name, string? Description, bool Incremental, bool Repeatable, int TotalGoals) Read(Dictionary<string, object?> d) => (
        BackendRead.Text(BackendRead.Required(d, "id"), "id"),
        BackendRead.Text(BackendRead.Required(d, "name"), "name"),
        BackendRead.Text(BackendRead.Required(d, "descr"), "descr"),
        BackendRead.Flag(BackendRead.Required(d, "incremental"), "incremental"),
        BackendRead.Flag(BackendRead.Required(d, "repeatable"), "repeatable"),
        (int)BackendRead.Whole(BackendRead.Required(d, "total_goals"), "total_goals"));
}
