using Qorvanguard.Game.Versus.Screens;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>An upgrade on another screen reaches the versus screen's event, which stores the squad and its scores.</summary>
public sealed class VersusUpgradeUploadTests : VersusScreenFixture
{
    [Fact]
    public void Upgrading_a_defender_raises_the_screens_event_and_uploads_the_new_best_rating_an_outsider_raises_nothing()
    {
        // Squad records that earlier tests of this process left unreferenced still hear upgrades until finalised.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        OpenVersus();
        PlaceDefender(0, Owned[0]);
        int raised = 0;
        PanelMenuVersus.OnSendProfileScoreAndPlayerDataEvent += () => raised++;
        // The squad's own upload sends its defender count and best rating; the player's mean rating goes on its own.
        int Stored() => Facade.Updates.Count(u => u.Contains("x1=", StringComparison.Ordinal));
        int stored = Stored();

        var outsider = Player.GetCharacter(Owned[2])!;
        Player.AddCharacter(Owned[2], outsider.CardsRequired, false, null);
        Assert.True(Player.UpgradeCharacter(Owned[2]));
        Assert.Equal((0, stored), (raised, Stored()));

        var defender = Player.GetCharacter(Owned[0])!;
        Player.AddCharacter(Owned[0], defender.CardsRequired, false, null);
        Assert.True(Player.UpgradeCharacter(Owned[0]));
        Assert.Equal((1, stored + 1), (raised, Stored()));
        Assert.Equal(defender.Level, Rival.Player.DefenseSquad[0].UpgradeLevel);
        Assert.Equal("me x1=1,x2=" + Rival.Player.GetHighestCR(), Facade.Updates[^1]);
    }
}
