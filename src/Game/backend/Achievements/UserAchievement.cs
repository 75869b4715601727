/*
 * Holds one user's standing on one achievement; parse reads the keys into locals first and assigns
 * afterwards, so an exception on the way leaves the earlier state whole.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>A user's progress on one achievement: how complete, the goals reached and the one next.</summary>
public class UserAchievement(NBUser owner)
{
    public NBUser owner = owner;
    public string? id;
    public string? name;
    public string? description;
    public bool incremental;
    public bool repeatable;
    public int total_goals;
    /// <summary>
    /// Stored as sent, without scaling or clamping: 50 stays 50f and does not become 0.5.
    /// </summary>
    public float completion_percentage;
    public List<Goal> completed_goals = [];
    public Goal? next_goal;

    public void parse(Dictionary<string, object?> achievement_data)
    {
        var head = AchievementHead.Read(achievement_data);
        // Written with or without a point: 50 and 50.0 are the same completion.
        float completion = BackendRead.Required(achievement_data, "completion") switch
        {
            double d => (float)d,
            long l => l,
            _ => throw new FormatException("\"completion\" is not a number"),
        };
        // A null value gives no next goal; any other value has to read as a goal object.
        var next = BackendRead.Required(achievement_data, "next_goal") is { } n ? Goal.Create(BackendRead.Map(n, "next_goal")) : null;
        var completed = Goal.CreateAll(BackendRead.Required(achievement_data, "completed_goals"), "completed_goals");
        (id, name, description, incremental, repeatable, total_goals) = head;
        completion_percentage = completion;
        next_goal = next;
        // The list is refilled, not replaced, so code holding it sees the new goals.
        completed_goals.Clear();
        completed_goals.AddRange(completed);
    }
}
