using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Shell;

/// <summary>What the first menu after start-up does once: loading reported, the alliance feed and versus sessions asked for, the training's territory chest.</summary>
public partial class UIManager
{
    public const long ClanActivityLookBack = 86400;
    public const int VersusSessionLimit = 50;

    /// <summary>The online layer's clan-activity poll (seconds looked back); none until alliances exist.</summary>
    public static Action<long>? StartClanActivityPolling { get; set; }

    /// <summary>Whether the player's clan activity list is empty (polling starts only then).</summary>
    public static Func<bool> ClanActivitiesEmpty { get; set; } = static () => true;

    /// <summary>The online layer's request for the player's versus sessions (limit); none until versus exists.</summary>
    public static Action<int>? RequestVersusSessions { get; set; }

    internal static void FirstMenuAfterStartup(PlayerProgressionData? progression)
    {
        KXA.OnLoadingEnd();
        if (OnlineServices.IsInitialized)
        {
            if (PlayerInClan() && ClanActivitiesEmpty()) StartClanActivityPolling?.Invoke(ClanActivityLookBack);
            if (GameManager.PlayerData is { } player && BalanceData.Unlocks?.GetVersusUnlocked(player.Level) == true) RequestVersusSessions?.Invoke(VersusSessionLimit);
        }
        // Until the loot lesson, the campaign's star chest is the training's own territory chest.
        if (progression is not null && !progression.TutorialData.GetTutorialComplete(eTutorial.LOOT_1)
            && KeyBasedChest.Create(eChestType.FTUE_TERRITORY_CHEST, eGameMode.STORY) is { } chest)
        {
            progression.StoryModeData.StarChest = chest;
            chest.Refresh();
        }
    }

    /// <summary>The tutorial fight's expected, user and wrong counts of taps, swipes and double taps start at 0.</summary>
    static void ResetTutorialInputCounters()
    {
        KXA.ExpectedTapCount = KXA.ExpectedSwipeCount = KXA.ExpectedDoubleTapCount = 0;
        KXA.UserTapCount = KXA.UserSwipeCount = KXA.UserDoubleTapCount = 0;
        KXA.WrongTapCount = KXA.WrongSwipeCount = KXA.WrongDoubleTapCount = 0;
    }

    static void ResetFirstMenuForTests()
    {
        StartClanActivityPolling = null;
        ClanActivitiesEmpty = static () => true;
        RequestVersusSessions = null;
        OnShowKeyChestEvent = null;
        KeyChestWasPreviouslyActive = static () => false;
    }
}
