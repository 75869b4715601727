/*
 * Checks how VersusDefence changes a defence squad and collects its income, and which scores each
 * action sends. The tests call Select and Collect on a PvpPlayerData whose clock reads the now
 * field, so time passes only when a test adds to it. RecordingFacade stands in for the online
 * service and turns each score update into a line of text to compare. The player and the facade
 * are static state, set in the constructor and cleared in Dispose.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Versus;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>The defence squad as the versus screen edits it, on a scripted income clock, with the scores it writes.</summary>
public sealed class VersusDefenceTests : HeadlessTest
{
    sealed class RecordingFacade : IOnlineFacade
    {
        public readonly List<string> Updates = [];
        public bool IsInitialized => true;
        public string? userName => "me";

        /// <summary>
        /// The text is the user name, a space, then name=value pairs joined by commas, as in "me
        /// x1=1,x2=...". The league and the tag are left out of it.
        /// </summary>
        public void UpdateProfileScores(string? userName, Dictionary<string, string> scores, string? leagueId, string? tag) =>
            Updates.Add(userName + " " + string.Join(",", scores.Select(kv => kv.Key + "=" + kv.Value)));
    }

    /// <summary>
    /// Stays null except in the collecting test, which is why Dispose unregisters it conditionally.
    /// </summary>
    KX_AsyncMultiplayer? onlineFacade;
    /// <summary>
    /// Counted in seconds. The squad's clock captures this field, so a later change to it is seen
    /// at the next reading.
    /// </summary>
    long now = 100_000;
    readonly RecordingFacade facade = new();
    readonly PlayerData player;
    readonly PvpPlayerData squad;
    readonly ePlayerCharacter[] owned = [ePlayerCharacter.Korvath, ePlayerCharacter.Meliska];

    public VersusDefenceTests()
    {
        BalanceData.LoadAll();
        GameManager.PlayerData = player = new PlayerData();
        foreach (var id in owned) player.AddCharacter(id, 1, false, null);
        OnlineServices.Facade = facade;
        // The name is unique to each test instance, so nothing kept under it can be met by another
        // test.
        squad = new PvpPlayerData(true, "defenceTest-" + Guid.NewGuid().ToString("N"), new IncomeClock { Now = () => now, FacadeExists = () => true });
    }

    public override void Dispose()
    {
        OnlineServices.Facade = null;
        GameManager.PlayerData = null;
        // The facade hears the backend's events from its start: it must not stay subscribed for later tests.
        onlineFacade?.UnRegisterEventHandlers();
        KX_AsyncMultiplayer.SetInstanceForTests(null, null);
        base.Dispose();
    }

    CharacterStatusData Status(ePlayerCharacter id) => player.GetCharacter(id)!.StatusData;

    [Fact]
    public void The_first_defender_starts_the_income_once_a_replaced_one_is_freed_and_each_change_is_stored()
    {
        var first = VersusDefence.Select(squad, 0, owned[0], true);
        Assert.Equal((ePlayerCharacter.None, owned[0]), (first.OldId, first.NewId));
        Assert.Equal(eGameMode.VERSUS_DEFENSE, Status(owned[0]).gameMode);
        var income = squad.SquadIncomeObj!;
        Assert.Equal(eCoinGenerationStates.Active, income.State);
        // The first update carries x1 as the number of defenders and x2 as the squad's highest
        // rating.
        Assert.Equal("me x1=1,x2=" + squad.GetHighestCR(), Assert.Single(facade.Updates));
        var started = income.Pack();

        // The minute that passes makes a restart visible: had the second defender started the
        // income anew, its packed text would differ from the one taken before.
        now += 60;
        VersusDefence.Select(squad, 1, owned[1], true);
        Assert.Equal(started, income.Pack());
        Assert.Equal("me x1=2,x2=" + squad.GetHighestCR(), facade.Updates[^1]);

        // The second slot's defender moves into the first: the first one is freed, the move reported.
        var moved = VersusDefence.Select(squad, 0, owned[1], true);
        Assert.Equal((owned[0], owned[1]), (moved.OldId, moved.NewId));
        Assert.Equal(eGameMode.NONE, Status(owned[0]).gameMode);
        // Taking out a character no slot holds changes nothing but is stored again.
        var none = VersusDefence.Select(squad, 3, owned[0], false);
        Assert.Equal((ePlayerCharacter.None, 0), (none.OldId, none.OldRating));
        // Four calls to Select gave four updates, the last one included although it changed no
        // slot.
        Assert.Equal(4, facade.Updates.Count);
    }

    /// <summary>
    /// The cap is inclusive: 9,999,998 still prints as plain digits, while 9,999,999 itself already
    /// takes the text with the plus and the separators.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9_999_998, "9999998")]
    [InlineData(9_999_999, "+9,999,999")]
    [InlineData(12_000_000, "+9,999,999")]
    public void Earnings_and_wins_show_their_digits_below_the_cap_and_the_cap_from_it(long value, string shown) =>
        Assert.Equal(shown, Qorvanguard.Game.Versus.Screens.PanelMenuVersus.Capped(value));

    [Fact]
    public void The_income_is_collected_only_once_its_period_is_over_with_its_ticks_and_the_earnings_score()
    {
        var online = new KX_Player { userName = "me", profileScores = new KX_ProfileScores { x4 = 100 } };
        onlineFacade = new Qorvanguard.Engine.GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        KX_AsyncMultiplayer.SetInstanceForTests(onlineFacade, online);
        Assert.Equal(100, squad.GetSquadCoinsAll());
        VersusDefence.Select(squad, 0, owned[0], true);
        var income = squad.SquadIncomeObj!;
        long gold = player.Wallet.Gold;
        // Half an hour is 1,800 seconds, too early to claim, so Collect refuses and leaves the
        // gold as it was.
        now += 30 * 60;
        income.Update();
        Assert.False(VersusDefence.Collect(squad));
        Assert.Equal(gold, player.Wallet.Gold);

        // A whole claim period on top of the half hour carries the clock past the end whatever the
        // period's length. The state is read after Update has looked at the clock.
        now += IncomeClock.Versus.ClaimCoinsTimeSec;
        income.Update();
        Assert.Equal(eCoinGenerationStates.Claim, income.State);
        // Read before Collect, because collecting starts the income over.
        long earned = income.TotalIncome;
        Assert.True(earned > 0);
        Assert.True(VersusDefence.Collect(squad));
        Assert.Equal(gold + earned, player.Wallet.Gold);
        // The plus marks an amount to add, not a total. With 40 earned the update would say
        // x4=+40, and the player's x4 would go from 100 to 140.
        Assert.Equal("me x4=+" + earned, facade.Updates[^1]);
        // The earnings label reads the facade player's x4: it holds the new total at once.
        Assert.Equal(100 + earned, squad.GetSquadCoinsAll());
        Assert.Equal(100 + earned, online.profileScores!.x4);
        Assert.Equal(eCoinGenerationStates.Active, income.State);
        // The clock has not moved since the first collection, so the new period has only begun and
        // nothing can be claimed twice.
        Assert.False(VersusDefence.Collect(squad));
    }
}
