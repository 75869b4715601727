namespace Qorvanguard.Game.Liveops.Notifications;

/// <summary>What the reminders read of the player's data and the daily-reward configuration.</summary>
public interface ILocalNotificationFacts
{
    /// <summary>Scouting characters whose scouting time has run out.</summary>
    int ReadyClaimScoutingCount { get; }

    /// <summary>The versus rival mode's squad-income state (2 = ready).</summary>
    int VersusSquadIncomeState { get; }

    /// <summary>Seconds until the next daily reward unlocks.</summary>
    ulong DailyRewardUnlockInterval { get; }

    /// <summary>Seconds after which a player who did not come back is reminded.</summary>
    ulong DailyRewardUserReturnDuration { get; }
}
