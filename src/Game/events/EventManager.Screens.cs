using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Fight;
using Qorvanguard.Game.Ui.Hub;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Events;

public sealed partial class EventManager
{
    // The badges count running events the player has not entered with more than a minute left.
    const double BadgeSeconds = 60;

    /// <summary>Gives the screens that show events the records of the game's one manager.</summary>
    public static void InstallScreenSources()
    {
        PanelMenuStoryAdventureObject.GetEvents = static territory => GameManager.EventManager?.GetEvents(territory, KX_LeagueStatus.Started, false);
        PanelMenuNavigation.NonPlayedEvents = static (mode, seconds) => GameManager.EventManager?.GetNonPlayedEvents(mode, seconds > 0 ? seconds : BadgeSeconds)?.Count ?? 0;
        PanelGamePause.EventProgress = static () => GameManager.EventManager?.CurrentEvent is { } e ? Milestone(e) : null;
        EventMilestone.Current = static () => GameManager.EventManager?.CurrentEvent is { } e ? EventStanding.Of(e) : null;
        Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.EventRosterLevel = static () => RosterLevel(GameManager.EventManager?.CurrentEvent);
        PanelMenuStoryEventObject.LoadCard = static (popup, e) => (popup as Screens.PanelEventCardPopup)?.LoadCard(e);
        Screens.PanelMenuEvents.InstallFightHooks();
        PanelMenuStoryEventObject.Look = static e => (Screens.PanelMenuEventsObject.ModeLook(e.Mode).Icon, Screens.PanelMenuEventsObject.ModeColor(e.Mode), Screens.EventsScreenText.Plain(e.league?.name));
    }

    /// <summary>The level an event's fighters are shown and fought at: the pit run's drawn level, the side's level.</summary>
    public static int RosterLevel(EventData? e) => e?.Mode switch
    {
        eGameMode.PITRUN => e.pitRunProgression?.selectedCharacterData?.level ?? 0,
        eGameMode.ALLEGIANCE_EVENT => Combat.ObjectManager.AllegianceLevel(e.selectedGroup, 0),
        _ => 0,
    };

    /// <summary>Hands the fight the event's fighter level: the pit run's chosen character's, the side's group text.</summary>
    public static void SetFightSources(EventData? e)
    {
        if (e == null) return;
        if (e.Mode == eGameMode.PITRUN) Combat.ObjectManager.PitRunLevel = Math.Max(1, e.pitRunProgression?.selectedCharacterData?.level ?? 1);
        if (e.Mode == eGameMode.ALLEGIANCE_EVENT) Combat.ObjectManager.EventSelectedGroup = e.selectedGroup;
    }

    /// <summary>The current event's score against its next milestone, as the pause screen shows it; none without a ladder.</summary>
    public static PanelGamePause.EventMilestone? Milestone(EventData e)
    {
        if (e.ProgressRewardsCount == 0) return null;
        return new PanelGamePause.EventMilestone((int)Math.Max(0, e.Score), (int)e.CurrentProgressScoreMax, e.CurrentRewardProgress, e.Mode == eGameMode.BOUNTY);
    }
}
