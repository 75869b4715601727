/*
 * Builds goals from decoded objects for both kinds of achievement, each one joined with its Reward
 * and GoalRequirement.
 */
using Qorvanguard.Game.Backend.Nimbrel.Achievements;

namespace Qorvanguard.Game.Backend;

/// <summary>One goal of an achievement: a description, a reward and a requirement.</summary>
public class Goal
{
    public string? description;
    public Reward? reward;
    public GoalRequirement? requirement;

    public Goal() { }

    /// <summary>Also used for the goals that completed-achievement messages carry.</summary>
    public static Goal Create(Dictionary<string, object?> goal_data)
    {
        var description = BackendRead.Text(BackendRead.Required(goal_data, "description"), "description");
        var rewardData = BackendRead.Required(goal_data, "reward");
        // A null reward still gives a Reward object whose data is null, so test data and not
        // reward.
        var reward = Reward.Create(rewardData is null ? null : BackendRead.Map(rewardData, "reward"));
        var requirement = GoalRequirement.Create(BackendRead.Map(BackendRead.Required(goal_data, "requirements"), "requirements"));
        return new Goal { description = description, reward = reward, requirement = requirement };
    }

    /// <summary>
    /// ToList reads the elements at once: if one throws, no list comes back, and the parse methods
    /// have not yet assigned anything.
    /// </summary>
    internal static List<Goal> CreateAll(object? list, string key) =>
        BackendRead.List(list, key).Select(e => Create(BackendRead.Map(e, key))).ToList();
}
