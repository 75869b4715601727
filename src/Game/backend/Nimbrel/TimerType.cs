namespace Qorvanguard.Game.Backend.Nimbrel;

public enum TimerType
{
    TIMER_UNKNOWN = 0,
    TIMER_ONE_SHOT = 1,
    TIMER_PERIODIC = 2,
}
