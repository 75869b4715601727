using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Tests.Player;

namespace Qorvanguard.Game.Tests.LiveEvents.Manager;

/// <summary>
/// The fight header's mission name: an event's, a rival's or an opponent's name given with the seed is shown as it
/// is, never looked up as a text key (the log warned of a missing key for each); a story mission's key is looked up.
/// </summary>
[Trait("Category", "LiveEvents")]
public sealed class MissionTitleTests : PlayerFixture
{
    [Theory]
    [InlineData("Siege of the Ashen Gate")]
    [InlineData("Bram Stone")]
    [InlineData("Quillholt")]
    public void A_title_given_with_the_seed_is_shown_as_it_is_without_a_lookup(string title)
    {
        var mission = new MissionData();
        Assert.True(mission.Generate(title, MissionSeedData.Generate(0)));
        using var log = EngineLog.Capture();
        Assert.Equal(title, mission.ShownName(LocalizedText.Get));
        Assert.DoesNotContain(log.Texts, t => t.Contains("no text for", StringComparison.Ordinal));
    }

    [Fact]
    public void A_story_missions_key_is_looked_up_also_after_a_titled_seed_was_cleared()
    {
        var mission = new MissionData();
        Assert.True(mission.Generate("Siege of the Ashen Gate", MissionSeedData.Generate(0)));
        mission.Clear();
        mission.Name = "k_BUTTON_OK";
        Assert.Equal(Localization.Get("k_BUTTON_OK"), mission.ShownName(LocalizedText.Get));
        Assert.NotEqual("k_BUTTON_OK", mission.ShownName(LocalizedText.Get));
    }
}
