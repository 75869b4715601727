/*
 * Covers how PlayerData grants, files, filters, rates, upgrades and rebuilds owned characters, and
 * what it tells the rest of the game meanwhile. The constructor installs a fresh achievement
 * manager and collects its events and the added event into lists. Tests that look at uploads or
 * the cached opponents put a FakeOnline into the static OnlineServices before adding characters,
 * because a new character already refreshes the ratings. Stored items are covered through the
 * inventory mirror and through RebuildCharacters, which turns them back into records.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Player;

public class RosterTests : PlayerFixture
{
    readonly AchivementManager achievements = new();
    readonly List<int> collected = [], legendary = [];
    readonly List<(ePlayerCharacter id, int count, bool isNew)> added = [];

    public RosterTests()
    {
        // The manager is reached through a static property, so it must be set before a test grants
        // a character.
        GameManager.AchivementManager = achievements;
        achievements.OnCharacterCollect += collected.Add;
        achievements.OnLegendaryCharacterUnlock += legendary.Add;
        PlayerData.OnCharacterAddedEvent += (r, c, n, _) => added.Add((r.CharID, c, n));
    }

    [Fact]
    public void OwnedCharacters_AreWhatTheMissionRulesRead_WithTheirUpgradeProgress()
    {
        var p = NewProfile();
        var c = p.AddCharacter((ePlayerCharacter)4, 1, false, null)!;
        // The profile is not passed in: the mission rules reach the roster through a static
        // accessor, and must see the same character and rating.
        var seen = Assert.Single(Qorvanguard.Game.Rules.Missions.OwnedCharacters.Get()!);
        Assert.Equal(c.CharID, seen.CharID);
        Assert.InRange(seen.ProgressPercent, 0, 100);
        Assert.Equal(c.CombatRating, seen.CombatRating);
    }

    /// <summary>
    /// The two values are the limits of the enum and not characters, so they are refused before any
    /// event goes out.
    /// </summary>
    [Theory]
    [InlineData(ePlayerCharacter.None)]
    [InlineData(ePlayerCharacter.Max)]
    public void AddCharacter_NoneOrMax_GivesNullAndRaisesNothing(ePlayerCharacter id)
    {
        var p = NewProfile();
        Assert.Null(p.AddCharacter(id, 3, false, null));
        Assert.Empty(added);
        Assert.Empty(collected);
    }

    [Fact]
    public void AddCharacter_NewWithCountZero_GrantsOneCardFilesAndReports()
    {
        var p = NewProfile();
        // A count of 0 for a new character is raised to one card, and the event reports that 1 and
        // not the 0 asked for.
        var r = p.AddCharacter(ePlayerCharacter.Korvath, 0, false, null)!;
        Assert.Equal((1, true), (r.CardCount, r.IsNew));
        Assert.Equal([1], collected);
        Assert.Equal([(ePlayerCharacter.Korvath, 1, true)], added);
        Assert.True(p.hasOwnedCommonChar);
        Assert.True(p.AvgCombatRating > 0);
    }

    [Fact]
    public void AddCharacter_WhileInitialising_GivesNoCardAndNoAddedEvent()
    {
        var p = NewProfile();
        // The third argument marks loading: the count stays 0 and the record is not flagged as
        // new. The collect achievement is still raised, but the added event is held back.
        var r = p.AddCharacter(ePlayerCharacter.Korvath, 0, true, null)!;
        Assert.Equal((0, false), (r.CardCount, r.IsNew));
        Assert.Equal([1], collected);
        Assert.Empty(added);
        Assert.True(p.hasOwnedCommonChar);
    }

    [Fact]
    public void AddCharacter_Owned_AddsCardsWithoutRatingRefresh()
    {
        var online = new FakeOnline();
        OnlineServices.GameLayer = online;
        var p = NewProfile();
        p.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
        // Read after the first grant, because a new character may clear the opponents. More cards
        // for an owned one do not change its rating, so the number must stay put.
        int clears = online.OpponentListClears;
        p.AddCharacter(ePlayerCharacter.Korvath, 2, false, null);
        Assert.Equal(3, p.GetCharacter(ePlayerCharacter.Korvath)!.CardCount);
        // The event has the cards just granted (2), while the record holds the total of 3.
        Assert.Equal((ePlayerCharacter.Korvath, 2, false), added[^1]);
        Assert.Equal(clears, online.OpponentListClears);
    }

    [Fact]
    public void AddCharacter_LegendaryTwiceWhileNew_RaisesUnlockTwiceFilesOnce()
    {
        var p = NewProfile();
        p.AddCharacter(ePlayerCharacter.Korvath_Legend, 1, false, null);
        p.AddCharacter(ePlayerCharacter.Korvath_Legend, 1, false, null);
        // The record is still new at the second grant, so the unlock is raised again, yet the
        // roster keeps a single record.
        Assert.Equal([1, 1], legendary);
        Assert.Single(p.GetAllCharactersOwned(Rarity.LEGENDARY, CharacterStatData.GroupType.NONE)!);
    }

    [Fact]
    public void Filters_AndReadOnlyViews()
    {
        var p = NewProfile();
        p.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
        // GetAllCharactersOwned answers null for MAX and ANY, whereas GetCharactersOwned gives an
        // empty list for ANY. NONE is the value that lists the roster without a rarity filter.
        Assert.Null(p.GetAllCharactersOwned(Rarity.MAX, CharacterStatData.GroupType.NONE));
        Assert.Null(p.GetAllCharactersOwned(Rarity.ANY, CharacterStatData.GroupType.NONE));
        Assert.Empty(p.GetCharactersOwned(Rarity.ANY, CharacterStatData.GroupType.NONE)!);
        var all = p.GetAllCharactersOwned(Rarity.NONE, CharacterStatData.GroupType.NONE)!;
        // The result must not be castable to the list behind it, or a caller could change the
        // roster without the filing and events that go with it.
        Assert.False(all is List<Qorvanguard.Game.Player.Owned.PlayerCharacterData>);
        Assert.Throws<NotSupportedException>(() => ((IList<Qorvanguard.Game.Player.Owned.PlayerCharacterData>)p.GetAllCharacters).Clear());
    }

    [Fact]
    public void Ratings_MeansTopThreeAndHighest()
    {
        var online = new FakeOnline();
        // Set before the characters are added, since the score uploads happen during the grants.
        OnlineServices.Facade = online;
        OnlineServices.GameLayer = online;
        var p = NewProfile();
        foreach (var id in new[] { ePlayerCharacter.Korvath, ePlayerCharacter.Meliska, ePlayerCharacter.Brannoc, ePlayerCharacter.Korvath_Legend })
            p.AddCharacter(id, 1, false, null);
        // Widened to long and sorted from best to worst, so the expected means use the same
        // whole-number division as the profile.
        var ratings = p.GetAllCharacters.Select(c => (long)c.CombatRating).OrderByDescending(r => r).ToList();
        Assert.Equal(ratings.Sum() / 4, p.AvgCombatRating);
        Assert.Equal(ratings.Take(3).Sum() / 3, p.AvgHighestCombatRating);
        Assert.Equal(ratings[0], p.HighestCombatRating);
        Assert.Equal(p.AvgHighestCombatRating.ToString(), online.ScoreUploads[^1]["x3"]);
        // A count of 0 gives 0, a negative count gives the best rating alone, and a count above
        // the four owned is cut to four.
        Assert.Equal(0, p.GetAvgCombatRating(0));
        Assert.Equal(ratings[0], p.GetAvgCombatRating(-3));
        Assert.Equal(ratings.Sum() / 4, p.GetAvgCombatRating(10));

        // An unchanged top-three mean sends nothing and keeps the cached opponents.
        int uploads = online.ScoreUploads.Count, clears = online.OpponentListClears;
        p.RefreshAvgCombatRating();
        Assert.Equal((uploads, clears), (online.ScoreUploads.Count, online.OpponentListClears));
    }

    [Fact]
    public void UpgradeCharacter_NotOwned_FailsWithNullsInTheEvent()
    {
        var p = NewProfile();
        Assert.False(p.UpgradeCharacter(ePlayerCharacter.Brannoc));
        // The event still names the character, and the fields that would come from an owned record
        // are written as null.
        Assert.Equal(("CHAR_UPGRADE_FAILURE", "Brannoc.null.null.null.null"), AnalyticsEvents[^1]);
    }

    [Fact]
    public void Eligibility_CountsTheLegendTwin()
    {
        var p = NewProfile();
        p.AddCharacter(ePlayerCharacter.Korvath_Legend, 1, false, null);
        // Owning the legend version is enough to be eligible for the plain one, though Korvath
        // himself is not owned.
        Assert.True(p.IsCharacterEligibilityOwned(ePlayerCharacter.Korvath));
        Assert.False(p.IsCharacterEligibilityOwned(ePlayerCharacter.Dunstrel));
        p.AddCharacter(ePlayerCharacter.Dunstrel, 1, false, null);
        Assert.True(p.IsCharacterEligibilityOwned(ePlayerCharacter.Dunstrel));
    }

    [Fact]
    public void InventoryMirror_DebitFloorsAtZeroAndReportsTheRequest()
    {
        var p = NewProfile();
        var r = p.AddCharacter(ePlayerCharacter.Korvath, 1, false, null)!;
        p.CreditInventoryItem(r, 3, "t");
        int debited = 0;
        PlayerData.OnUserInventoryDebitedEvent += (_, c, _) => debited = c;
        p.DebitInventoryItem(r, 5, "t");
        // The item holds 3 and 5 are taken, so the quantity stops at 0. The event passes on the
        // requested 5, not the 3 that were there.
        Assert.Equal(0, p.Inventory["ch_Korvath"].quantity);
        Assert.Equal(5, debited);
        p.UpdateInventoryItem(r, null);
        Assert.Equal(r.Pack(), p.Inventory["ch_Korvath"].attributes![PlayerData.ItemCustomDataKey]);
    }

    [Fact]
    public void Rebuild_SkipsABadStoredTextAndLoadsTheRest()
    {
        var p = NewProfile();
        var good = new InventoryItem("ch_Meliska", 4) { attributes = new() { [PlayerData.ItemCustomDataKey] = "1,0,3,150,5,0,0,-1,0,0,0,0,0" } };
        var bad = new InventoryItem("ch_Korvath", 2) { attributes = new() { [PlayerData.ItemCustomDataKey] = "garbage" } };
        // The unreadable item comes first to show that it does not stop the later ones. It keeps
        // its quantity of 2 as cards and starts at level 1. The item named other is no character
        // and gives no record.
        p.RebuildCharacters([bad, good, new InventoryItem("other", 1)]);
        Assert.Equal(2, p.GetAllCharacters.Count);
        Assert.Equal((2, 1), (p.GetCharacter(ePlayerCharacter.Korvath)!.CardCount, p.GetCharacter(ePlayerCharacter.Korvath)!.Level));
        Assert.Equal((4, 3), (p.GetCharacter(ePlayerCharacter.Meliska)!.CardCount, p.GetCharacter(ePlayerCharacter.Meliska)!.Level));
        Assert.Empty(added);
        // The whole rebuild asks for one deferred save, not one for each character.
        Assert.Equal(1, SaveHub.Deferred);
    }

    [Fact]
    public void Scouting_CountsFinishedRunsAndReportsChanges()
    {
        var p = NewProfile();
        var r = p.AddCharacter(ePlayerCharacter.Korvath, 1, false, null)!;
        r.StatusData.Set(eGameMode.SCOUTING, Now + 100, 0, "n");
        var counts = new List<int>();
        PlayerData.OnCharactersScoutingEvent += counts.Add;
        // The run has not ended, so nothing is reported. After 100 seconds the end time is just
        // reached and counts as finished; the third call finds the same count and stays silent.
        p.UpdateCharactersScouting();
        Clock.Advance(100);
        p.UpdateCharactersScouting();
        p.UpdateCharactersScouting();
        Assert.Equal([1], counts);
        p.ResetOwnedCharacters(eGameMode.SCOUTING);
        Assert.Equal(eGameMode.NONE, r.StatusData.gameMode);
    }
}
