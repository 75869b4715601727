namespace Qorvanguard.Game.Liveops.Notifications;

/// <summary>The player-attacked notification as the territory war schedules and withdraws it.</summary>
public interface IPlayerAttackNotifier
{
    void SchedulePlayerAttackedNotifier(int id, string message, long seconds);

    void CancelPlayerAttackedNotifier(int id);
}
