/*
 * Ranks an analytics event as high or normal; high has the lower value.
 */
namespace Qorvanguard.Game.Liveops.Analytics;

public enum EventPriority
{
    HIGH = 0,
    NORMAL = 1,
}
