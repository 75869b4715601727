using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Ui.Campaign;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>The debug win key's modes: every event mode's fight ends won through its results screen, and no other.</summary>
[Trait("Category", "AllianceRival")]
public sealed class EventWinKeyTests
{
    [Theory]
    [InlineData(eGameMode.EVENT, true)]
    [InlineData(eGameMode.BOUNTY, true)]
    [InlineData(eGameMode.PITRUN, true)]
    [InlineData(eGameMode.ALLEGIANCE_EVENT, true)]
    [InlineData(eGameMode.ALLIANCE_EVENT, true)]
    [InlineData(eGameMode.ALLIANCE_RIVAL, true)]
    [InlineData(eGameMode.STORY, false)]
    [InlineData(eGameMode.VERSUS_RIVAL, false)]
    [InlineData(eGameMode.ALLIANCE_DEFENSE, false)]
    public void The_key_wins_the_fights_of_event_modes_only(eGameMode mode, bool wins) =>
        Assert.Equal(wins, StoryDeveloperKeys.IsEventMode(mode));
}
