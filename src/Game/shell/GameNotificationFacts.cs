using Qorvanguard.Game.Liveops.Notifications;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// What the reminders read, from the run's own state: the loaded player and progression data and the daily-reward
/// calendar's configuration. Read when a reminder is scheduled, so a profile loaded later is seen.
/// </summary>
public sealed class GameNotificationFacts : ILocalNotificationFacts
{
    public int ReadyClaimScoutingCount => GameManager.PlayerData?.GetReadyClaimScouting() ?? 0;

    public int VersusSquadIncomeState => (int)(GameManager.ProgressionData?.PVPRivalModeData.Player?.SquadIncomeObj?.State ?? Versus.eCoinGenerationStates.None);

    public ulong DailyRewardUnlockInterval => GameManager.DailyRewardManager?.Config.DailyRewardUnlockInterval ?? 0;

    public ulong DailyRewardUserReturnDuration => GameManager.DailyRewardManager?.Config.DailyRewardUserReturnDuration ?? 0;
}
