/*
 * Stands in for the notifier by appending each schedule and cancel request to its own list, so
 * tests can check arguments and order within each kind without a real notification being sent.
 */
using Qorvanguard.Game.Liveops.Notifications;

namespace Qorvanguard.Game.Tests.World;

/// <summary>The player-attacked notifications the war asks for, in order.</summary>
public sealed class RecordingNotifier : IPlayerAttackNotifier
{
    public readonly List<(int id, string text, long seconds)> Scheduled = [];
    public readonly List<int> Cancelled = [];

    public void SchedulePlayerAttackedNotifier(int id, string message, long seconds) => Scheduled.Add((id, message, seconds));

    public void CancelPlayerAttackedNotifier(int id) => Cancelled.Add(id);
}
