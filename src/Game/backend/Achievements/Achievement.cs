/*
 * Turns one decoded achievement definition into fields and goals, reading each key before it
 * changes any field.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>One achievement definition of the app with its goals.</summary>
public class Achievement
{
    public string? id;
    public string? name;
    public string? description;
    public bool incremental;
    public bool repeatable;
    public int total_goals;
    public List<Goal> goals = [];

    public void parse(Dictionary<string, object?> achievement_data)
    {
        var head = AchievementHead.Read(achievement_data);
        // Read ahead of the assignments, so a goal that throws leaves the earlier values and goals
        // as they were.
        var read = Goal.CreateAll(BackendRead.Required(achievement_data, "goals"), "goals");
        (id, name, description, incremental, repeatable, total_goals) = head;
        goals.Clear();
        goals.AddRange(read);
    }
}
