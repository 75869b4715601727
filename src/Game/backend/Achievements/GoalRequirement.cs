/*
 * Copies a goal's condition out of its decoded object as three texts and evaluates nothing.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>The condition of a goal, kept as the service wrote it.</summary>
public class GoalRequirement
{
    public string? op;
    public string? field;
    public string? value;

    public GoalRequirement() { }

    /// <summary>
    /// The reply's key is "operator", a reserved word in C#, so it lands in op.
    /// </summary>
    public static GoalRequirement Create(Dictionary<string, object?> requirement_data) => new()
    {
        op = BackendRead.Text(BackendRead.Required(requirement_data, "operator"), "operator"),
        field = BackendRead.Text(BackendRead.Required(requirement_data, "field"), "field"),
        value = BackendRead.Text(BackendRead.Required(requirement_data, "value"), "value"),
    };
}
