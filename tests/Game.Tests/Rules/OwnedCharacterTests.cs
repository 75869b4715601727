/*
 * Covers a character the player owns: upgrades, cards, energy, health that refills with time,
 * scouting time and cost, the packed text form and the busy status. Tests work on a Korvath from
 * NewCharacter and read the fake clock, the recorded transactions and the deferred save count kept
 * by PlayerFixture. Health refill depends on call order: the first RefillHealth only starts a
 * stopped clock, and later calls turn elapsed time into health. Load and Pack must mirror each
 * other, and a failed Load must leave the character as it was.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Tests.Player;

namespace Qorvanguard.Game.Tests.Rules;

public class OwnedCharacterTests : PlayerFixture
{
    /// <summary>
    /// Create leaves health at 0, so a starting value is set here. Anything below the maximum of
    /// 100 gives the refill tests room to work.
    /// </summary>
    PlayerCharacterData NewCharacter(int health = 100)
    {
        var c = PlayerCharacterData.Create(ePlayerCharacter.Korvath);
        c.SetHealth(health, false);
        return c;
    }

    [Fact]
    public void Create_GivesLevelOneFullEnergyAndStoppedClock()
    {
        var c = PlayerCharacterData.Create(ePlayerCharacter.Korvath);
        // A HealthRefillTime of -1 means the clock is stopped. Health starts at 0 although energy
        // is full.
        Assert.Equal((1, 5, 0, 5, 0, -1L), (c.Level, c.LevelMax, c.CardCount, c.Energy, c.Health, c.HealthRefillTime));
        Assert.Equal(100, c.HealthMax);
        Assert.Equal(2, c.CardsRequired);
    }

    [Fact]
    public void Upgrade_ExactCards_SpendsThemRaisesLevelAndRefills()
    {
        var c = NewCharacter(40);
        c.AddCharacter(2);
        Assert.True(c.IsUpgradeReady);
        Assert.True(c.AttemptSpendEnergy(1));
        Assert.True(c.Upgrade());
        // The upgrade spends the two cards and sets health to the new level's maximum: 40 becomes
        // 125, not 100.
        Assert.Equal((0, 2, 125, -1L), (c.CardCount, c.Level, c.Health, c.HealthRefillTime));
        Assert.False(c.Upgrade()); // 0 of 4 cards
    }

    [Fact]
    public void Upgrade_AtTheCapOrWithoutASteps_Refuses()
    {
        var c = PlayerCharacterData.Create(ePlayerCharacter.Korvath_Legend);
        c.AddCharacter(10);
        // Two upgrades take the card count from 10 to 8 and the level to its cap of 3. The refused
        // third one must not spend cards.
        Assert.True(c.Upgrade());
        Assert.True(c.Upgrade());
        Assert.Equal(3, c.Level);
        Assert.False(c.Upgrade());
        Assert.Equal(8, c.CardCount);

        // A step that asks for 0 cards counts as no step at all; otherwise this character could
        // upgrade for nothing.
        BalanceData.Calculations!.m_UpgradeCalc.Upgradedata[0].CardCount = [0, 0, 0, 0];
        var k = NewCharacter();
        k.AddCharacter(5);
        Assert.False(k.Upgrade());
        Assert.Equal(1, k.Level);
    }

    [Fact]
    public void CardsAndSpend_EdgeCases()
    {
        var c = NewCharacter();
        // A negative amount is accepted and may take the count below zero. It is recorded as a
        // Sink with the signed quantity and the resulting balance.
        c.AddCharacter(-3);
        Assert.Equal(-3, c.CardCount);
        var t = Transactions[^1];
        Assert.Equal((Qorvanguard.Game.Liveops.Analytics.KXA.eTransactionType.Sink, -3L, -3L), (t.type, t.qty, t.balance));
        // Assigning a negative number directly is ignored, so the count stays at -3; only
        // AddCharacter can lower it below zero.
        c.CardCount = -1;
        Assert.Equal(-3, c.CardCount);

        Assert.True(c.AttemptSpendEnergy(5));
        Assert.Equal(0, c.Energy);
        Assert.False(c.AttemptSpendEnergy(1));
        Assert.Equal(0, c.Energy);
    }

    [Fact]
    public void RefillHealth_ThreeAndAHalfIntervals_GivesThreeAndBackwardTimeNothing()
    {
        var c = NewCharacter(50);
        int events = 0;
        CharacterStatusData.OnCharacterStatusChanged += _ => events++;

        // The clock was stopped, so this call only sets it to now: no health, no event, but one
        // deferred save to keep the start time.
        c.RefillHealth();
        Assert.Equal((50, Now), (c.Health, c.HealthRefillTime));
        Assert.Equal(0, events);
        Assert.Equal(1, SaveHub.Deferred);

        // Three whole intervals give 3 health. The clock is then set to now, so the remaining half
        // interval is dropped and not carried over.
        Clock.Advance(3.5 * HealthInterval);
        c.RefillHealth();
        Assert.Equal((53, Now), (c.Health, c.HealthRefillTime));
        Assert.Equal(1, events);

        long clock = c.HealthRefillTime;
        // With the time now before the stored clock, nothing may change, the clock included, or
        // health could be lost.
        Clock.Advance(-10 * HealthInterval);
        c.RefillHealth();
        Assert.Equal((53, clock), (c.Health, c.HealthRefillTime));
        Assert.Equal(1, events);

        // Net of the step back, 190 intervals have passed for 47 missing points. Health stops at
        // 100, and the clock returns to -1 because nothing is left to refill.
        Clock.Advance(200 * HealthInterval);
        c.RefillHealth();
        Assert.Equal((100, -1L), (c.Health, c.HealthRefillTime));
    }

    /// <summary>
    /// Rounding comes first: 41.9996 becomes 42.000 and shows 42, while 41.9994 becomes 41.999 and
    /// is cut to 41.
    /// </summary>
    [Theory]
    [InlineData("41.9996", 42)]
    [InlineData("41.9994", 41)]
    public void Health_RoundsToThreePlacesThenTruncates(string stored, int shown)
    {
        var c = NewCharacter();
        c.Load("0,0,1," + stored + ",5,0,0,-1,0,0,0,0,0");
        Assert.Equal(shown, c.Health);
    }

    [Fact]
    public void RefillCost_IsUnitCostTimesMissingHealth()
    {
        var c = NewCharacter(45);
        // At 2 per missing point, 55 missing points cost 110.
        Assert.Equal(2 * (100 - 45), c.GetRefillEnergyCost());
    }

    [Fact]
    public void RefillTime_CountsDownToTheNextUnit()
    {
        var c = NewCharacter(50);
        c.RefillHealth();
        Clock.Advance(30);
        Assert.Equal(HealthInterval - 30, c.GetRefillEnergyTime(), 3);
    }

    /// <summary>
    /// Rounding depends on the hours component. With hours, 3:17:20 becomes 3:15, a quarter hour.
    /// Without hours it goes to whole minutes, up only past 30 seconds: 45:40 gives 46 and 45:30
    /// gives 45. At 24:07:40 the hours component is 0 because the day is counted apart, so the
    /// minute rule applies and gives 24:08.
    /// </summary>
    [Theory]
    [InlineData(3 * 3600 + 17 * 60 + 20, 3 * 3600 + 15 * 60)]
    [InlineData(45 * 60 + 40, 46 * 60)]
    [InlineData(45 * 60 + 30, 45 * 60)]
    [InlineData(24 * 3600 + 7 * 60 + 40, 24 * 3600 + 8 * 60)]
    [InlineData(0, 0)]
    public void ScoutingTime_RoundsByTheHoursComponent(long duration, long expected) =>
        Assert.Equal(expected, PlayerCharacterData.GetScoutingTime(null, 0f, duration));

    [Fact]
    public void ScoutingTime_WithTheBonus_IsReduced()
    {
        BalanceData.BonusManager = new Bonuses { bIsScoutBonus = true };
        BalanceData.BonusCalculation = new BonusCalculation { _bonusContainers = [new BonusContainer { type = eBonusType.SCOUTTIME_REDUCE, percentage = 20 }] };
        // 3:15 is 195 minutes and 80 percent of that is 156, or 2:36. That is not a quarter hour,
        // so the reduction is not followed by quarter-hour rounding.
        Assert.Equal(2 * 3600 + 36 * 60, PlayerCharacterData.GetScoutingTime(null, 0f, 3 * 3600 + 15 * 60));
    }

    /// <summary>
    /// Costs go to the nearest multiple of 5: 12 is closer to 10, and 13 to 15.
    /// </summary>
    [Theory]
    [InlineData(12, 10)]
    [InlineData(13, 15)]
    [InlineData(0, 0)]
    public void ScoutingCost_RoundsToFive(int cost, int expected) =>
        Assert.Equal(expected, PlayerCharacterData.GetScoutingCost(new PlayerCharacterStatData(), 0f, cost));

    /// <summary>
    /// Each started block of 600 seconds costs 1, with a minimum of 1 even for 0 seconds; 601
    /// seconds has begun a second block.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(600, 1)]
    [InlineData(601, 2)]
    [InlineData(3600, 6)]
    public void ScoutingSkipCost_PerStartedTenMinutes(double seconds, int expected) =>
        Assert.Equal(expected, NewCharacter().GetScoutingSkipCost(seconds));

    [Fact]
    public void Pack_ThirteenValuesIdle_FourteenBusy_AndRoundTrips()
    {
        var c = NewCharacter();
        c.AddCharacter(1);
        c.SetHealth(77, false);
        c.SetFightStats(true, 4, 300, 1234.5);
        // The order is the saved format: ID, cards, level, health and energy come first, the
        // refill clock is eighth, and the last three are the new flag, fights played and revives.
        // SetFightStats has already raised fights played to 1.
        Assert.Equal("0,1,1,77,5,1,4,-1,300,1234.5,0,1,0", c.Pack());

        c.StatusData.Set(eGameMode.SCOUTING, 5000, 20, "node3:900");
        var text = c.Pack();
        // A busy character appends its status as a fourteenth value with its own separator: mode,
        // active flag, a further field, end time, text and offset.
        Assert.EndsWith(",8^1^0^5000^node3:900^20", text);

        // The copy starts as another character, so the last check proves that Load takes the ID
        // from the text.
        var copy = PlayerCharacterData.Create(ePlayerCharacter.Meliska);
        copy.Load(text);
        Assert.Equal(text, copy.Pack());
        Assert.Equal(ePlayerCharacter.Korvath, copy.CharID);
    }

    [Fact]
    public void Load_TextForms()
    {
        // 13 values leave the status as it was.
        var a = NewCharacter();
        a.StatusData.Set(eGameMode.VERSUS_DEFENSE, 1, 2, "x");
        a.Load("0,3,1,50,5,0,0,-1,0,0,1,7,2");
        Assert.Equal((eGameMode.VERSUS_DEFENSE, 3, 7, 2, true), (a.StatusData.gameMode, a.CardCount, a.FightsPlayed, a.RevivedCount, a.IsNew));

        // 11 values: counters left alone.
        var b = NewCharacter();
        b.Load("0,3,1,50,5,0,0,-1,0,0,0");
        Assert.Equal((0, 0), (b.FightsPlayed, b.RevivedCount));

        // 11 values and a status record in place 11.
        var c = NewCharacter();
        // Place 11 normally holds fights played. The separators inside it mark it as a status
        // record, and FightsPlayed must stay 0.
        c.Load("0,3,1,50,5,0,0,-1,0,0,0,8^1^0^99^n^4");
        Assert.Equal((eGameMode.SCOUTING, true, 99L, 4L, 0), (c.StatusData.gameMode, c.StatusData.bIsActive, c.StatusData.timeEnd, c.StatusData.timeOffset, c.FightsPlayed));

        // A status naming a mode that makes no one busy loads as idle.
        var d = NewCharacter();
        // The text says active, but mode 1 does not make a character busy, so the flag is not
        // taken over. The offset is missing here, and the record is still accepted.
        d.Load("0,3,1,50,5,0,0,-1,0,0,0,0,0,1^1^0^99^n");
        Assert.False(d.StatusData.bIsActive);

        // LoadStats keeps id and cards; a 64-bit clock is read whole.
        var e = NewCharacter();
        e.AddCharacter(4);
        // The leading 9 and 99 are ignored in favour of the ID and cards already held. The clock
        // value is far beyond the 32-bit range.
        e.LoadStats("9,99,2,10,3,0,0,4102444800000,0,0,0,0,0");
        Assert.Equal((ePlayerCharacter.Korvath, 4, 2, 4102444800000L), (e.CharID, e.CardCount, e.Level, e.HealthRefillTime));
    }

    /// <summary>
    /// The cases are too few values, health that is not a number, and a status record cut short
    /// after three parts.
    /// </summary>
    [Theory]
    [InlineData("0,3,1,50,5")]
    [InlineData("0,3,1,fifty,5,0,0,-1,0,0,0")]
    [InlineData("0,3,1,50,5,0,0,-1,0,0,0,8^1^0")]
    public void Load_BadText_ThrowsAndChangesNothing(string text)
    {
        var c = NewCharacter(90);
        c.AddCharacter(1);
        // The packed text serves as a snapshot: if Load stored values before it had parsed them
        // all, the comparison after the exception would differ.
        var before = c.Pack();
        Assert.Throws<FormatException>(() => c.Load(text));
        Assert.Equal(before, c.Pack());
    }

    [Fact]
    public void StatusSet_RefusesSeparatorsAndKeepsActiveForIdleModes()
    {
        var c = NewCharacter();
        // Comma and caret separate values in the packed text, so either one inside the status text
        // would break a later Load. The refusal comes before anything is stored, and the mode
        // stays NONE.
        Assert.Throws<ArgumentException>(() => c.StatusData.Set(eGameMode.SCOUTING, 1, 0, "a,b"));
        Assert.Throws<ArgumentException>(() => c.StatusData.Set(eGameMode.SCOUTING, 1, 0, "a^b"));
        Assert.Equal(eGameMode.NONE, c.StatusData.gameMode);

        c.StatusData.Set(eGameMode.EVENT, 1, 0, "");
        Assert.False(c.StatusData.bIsActive);
        c.StatusData.Set(eGameMode.STORY, 1, 0, "");
        // An idle mode does not clear the flag: EVENT left it false on a fresh status, but after
        // STORY has set it, EVENT leaves it true.
        c.StatusData.Set(eGameMode.EVENT, 1, 0, "");
        Assert.True(c.StatusData.bIsActive);
    }

    [Fact]
    public void Load_AfterUpdateFromTheOldVersion_RestartsARunningClock()
    {
        var online = new FakeOnline { PreviousVersion = "0.0.95" };
        Qorvanguard.Game.Online.OnlineServices.GameLayer = online;
        var running = NewCharacter();
        running.Load("0,0,1,20,1,0,0,1700000000,0,0,0,0,0");
        // After an update from that version, a running clock is set to 0 and energy is raised from
        // 1 to 5. The zero lies so far in the past that the next refill fills health completely
        // and stops the clock.
        Assert.Equal((0L, 5), (running.HealthRefillTime, running.Energy));
        running.RefillHealth();
        Assert.Equal((100, -1L), (running.Health, running.HealthRefillTime));

        var stopped = NewCharacter();
        // A stopped clock is left alone, and so is the energy of 1.
        stopped.Load("0,0,1,20,1,0,0,-1,0,0,0,0,0");
        Assert.Equal((-1L, 1), (stopped.HealthRefillTime, stopped.Energy));
    }

    [Fact]
    public void Revive_RaisesTwiceAndCountsTheRevive()
    {
        var c = NewCharacter(0);
        int events = 0;
        CharacterStatusData.OnCharacterStatusChanged += _ => events++;
        c.Revive();
        // One Revive fills health from 0 to 100 and counts once, but raises the event twice, so
        // listeners must tolerate the repeat.
        Assert.Equal((100, 1, 2), (c.Health, c.RevivedCount, events));
    }
}
