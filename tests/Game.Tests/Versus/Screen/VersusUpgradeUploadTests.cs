using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Versus.Screens;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>An upgrade on another screen reaches the versus screen's event, which stores the squad and its scores.</summary>
public sealed class VersusUpgradeUploadTests : VersusScreenFixture
{
    // Fighters no other test places: the squad records of earlier tests in this process still hear upgrades
    // (their static subscriptions keep them alive), and one holding the upgraded fighter would raise the event too.
    const ePlayerCharacter Defender = (ePlayerCharacter)61, Outsider = (ePlayerCharacter)60;

    [Fact]
    public void Upgrading_a_defender_raises_the_screens_event_and_uploads_the_new_best_rating_an_outsider_raises_nothing()
    {
        OpenVersus();
        Player.AddCharacter(Defender, 1, false, null);
        Player.AddCharacter(Outsider, 1, false, null);
        PlaceDefender(0, Defender);
        int raised = 0;
        PanelMenuVersus.OnSendProfileScoreAndPlayerDataEvent += () => raised++;
        // The squad's own upload sends its defender count and best rating; the player's mean rating goes on its own.
        int Stored() => Facade.Updates.Count(u => u.Contains("x1=", StringComparison.Ordinal));
        int stored = Stored();

        var outsider = Player.GetCharacter(Outsider)!;
        Player.AddCharacter(Outsider, outsider.CardsRequired, false, null);
        Assert.True(Player.UpgradeCharacter(Outsider));
        Assert.Equal((0, stored), (raised, Stored()));

        var defender = Player.GetCharacter(Defender)!;
        Player.AddCharacter(Defender, defender.CardsRequired, false, null);
        Assert.True(Player.UpgradeCharacter(Defender));
        Assert.Equal((1, stored + 1), (raised, Stored()));
        Assert.Equal(defender.Level, Rival.Player.DefenseSquad[0].UpgradeLevel);
        Assert.Equal("me x1=1,x2=" + Rival.Player.GetHighestCR(), Facade.Updates[^1]);
    }
}
