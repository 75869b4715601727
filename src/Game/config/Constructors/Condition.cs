/*
 * Selects how ControlConstructor.Record compares its control, on the left, with its value.
 */
namespace Qorvanguard.Game.Config.Constructors;

public enum Condition
{
    EqualTo = 0,
    NotEqualTo = 1,
    GreaterThan = 2,
    SmallerThan = 3,
    GreaterThanOrEqualTo = 4,
    SmallerThanOrEqualTo = 5,
}
