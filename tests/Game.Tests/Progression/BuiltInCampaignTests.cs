/*
 * Plays one mission of the built-in campaign, writes the progress as save text, loads it into a
 * second container and compares the two.
 */
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Player;

namespace Qorvanguard.Game.Tests.Progression;

/// <summary>The container over the campaign as built into the app.</summary>
public class BuiltInCampaignTests : CampaignFixture
{
    [Fact]
    public void The_built_in_campaign_fills_plays_and_round_trips_through_the_save()
    {
        BalanceData.LoadAll();
        Assert.True(BalanceData.Adventures!.Count > 1);
        // Replaces the loaded factions with the player's alone, as in the fixture.
        BalanceData.Factions = new FactionDataList { _factions = [new FactionData { ID = eFactionNames.Player }] };
        var first = NewProgression();
        var story = first.StoryModeData;
        Assert.True(story.IsAdventurePlayable(0, eDifficulty.EASY));
        Assert.False(Record(story, 0).IsInValid);
        PlayMission(story, 0, 0);
        Assert.Equal(eStatus.COMPLETED, Mission(story, 0, 0).Status);

        var section = SaveJson.Write(first.Pack());
        // The first story stops listening before the second container exists, so only one of them
        // reacts to progress events.
        story.ClearListeners();
        var loaded = NewProgression();
        loaded.Load(SaveJson.ReadObject(section));
        Assert.Equal(eStatus.COMPLETED, Mission(loaded.StoryModeData, 0, 0).Status);
        // Packing again to the identical text covers the whole section, not just the one mission
        // checked above.
        Assert.Equal(section, SaveJson.Write(loaded.Pack()));
    }
}
