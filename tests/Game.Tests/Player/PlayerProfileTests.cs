/*
 * Follows a player profile through cards, upgrades, energy, health, experience, trophies and
 * territories, checking both the resulting values and how often events are raised. Each test takes
 * a profile from NewProfile, attaches listeners to the static events, acts, and compares counts.
 * Time moves only through Clock.Advance, and a refill is earned only when an update method is
 * called afterwards. The expected numbers come from the small tables set up in PlayerFixture, such
 * as 15 maximum energy and 100 seconds per unit.
 */
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Player;

public class PlayerProfileTests : PlayerFixture
{
    [Fact]
    public void ScriptedSession_CardsUpgradeEnergyAndRefill_GiveWholeUnitsAndEachEventOnce()
    {
        var added = new List<(ePlayerCharacter id, int count, bool isNew, string? tag)>();
        var upgrades = new List<int>();
        int energyEvents = 0;
        var status = new List<ePlayerCharacter>();
        // The listeners are attached before the profile exists, so an event raised while it is
        // being created would also show up in the counts.
        PlayerData.OnCharacterAddedEvent += (r, c, n, t) => added.Add((r.CharID, c, n, t));
        PlayerData.OnCharacterUpgradeEvent += (r, spent) => upgrades.Add(spent);
        EventManager.OnEnergyUpdate += () => energyEvents++;
        CharacterStatusData.OnCharacterStatusChanged += r => status.Add(r.CharID);

        var p = NewProfile();
        // A refill time of -1 means the energy clock is stopped, as it is while energy is full.
        Assert.Equal((1, 0L, 15, -1L), (p.Level, p.Xp, p.Energy, p.EnergyRefillTime));

        // The character was not owned, so the event says it is new and counts all three cards, and
        // it starts at full health.
        var k = p.AddCharacter(ePlayerCharacter.Korvath, 3, false, "chest")!;
        Assert.Equal([(ePlayerCharacter.Korvath, 3, true, "chest")], added);
        Assert.Equal(3, k.CardCount);
        Assert.Equal(k.HealthMax, k.Health);

        // The first COMMON upgrade takes 2 of the 3 cards, which leaves 1; the event passes on the
        // number spent.
        Assert.True(p.UpgradeCharacter(ePlayerCharacter.Korvath));
        Assert.Equal([2], upgrades);
        Assert.Equal((2, 1), (k.Level, k.CardCount));
        Assert.Equal(125, k.HealthMax); // 100 + 100 x 1/4
        Assert.Equal(125, k.Health);
        Assert.Single(status); // the upgrade's refill to full health
        Assert.Equal(1, SaveHub.Deferred);

        // The argument is the amount to spend, so 5 lowers 15 to 10 and a negative number gives
        // energy back.
        p.UpdateEnergy(5);
        Assert.Equal(10, p.Energy);
        Assert.Equal(1, energyEvents);
        Assert.True(k.AttemptSpendEnergy(3));
        Assert.Equal(2, k.Energy); // 5 at level 1, kept through the upgrade
        // Passing false raises no status event; otherwise the status count checked further down
        // would be 4, not 3.
        k.SetHealth(50, false);

        p.UpdateGlobalEnergy(); // starts the clock only
        Assert.Equal(Now, p.EnergyRefillTime);
        Assert.Equal(10, p.Energy);
        Assert.Equal(1, energyEvents);

        // 350 seconds hold three whole intervals. Global energy goes from 10 to 13 and health from
        // 50 to 53, each as one step with a single event instead of one per unit.
        Clock.Advance(3.5 * EnergyInterval);
        p.UpdateGlobalEnergy();
        p.UpdateCharactersHealth();

        Assert.Equal(13, p.Energy);
        Assert.Equal(Now, p.EnergyRefillTime); // restarted now: the half interval is lost
        Assert.Equal(2, energyEvents);
        Assert.Equal(53, k.Health);
        Assert.Equal(3, status.Count); // upgrade, spend, refill
        Assert.Single(added);
        Assert.Single(upgrades);

        // Half an interval later nothing is earned: the lost half is not carried over.
        Clock.Advance(0.5 * EnergyInterval);
        p.UpdateGlobalEnergy();
        Assert.Equal(13, p.Energy);
        Assert.Equal(2, energyEvents);
    }

    [Fact]
    public void EnergyTick_ReachingTheMaximum_StopsTheClock()
    {
        var p = NewProfile();
        // Spending 2 leaves 13, so of the ten units the wait could earn only two fit, and the
        // refill time returns to -1.
        p.UpdateEnergy(2);
        p.UpdateGlobalEnergy();
        Clock.Advance(10 * EnergyInterval);
        p.UpdateGlobalEnergy();
        Assert.Equal((15, -1L), (p.Energy, p.EnergyRefillTime));
        // The saves made so far are remembered so that the extra tick can be shown to add none.
        int saves = SaveHub.Deferred;
        p.UpdateGlobalEnergy(); // full and stopped: nothing happens
        Assert.Equal(saves, SaveHub.Deferred);
    }

    [Fact]
    public void EnergyTick_WithTheClockMovedBack_EarnsNothing()
    {
        var p = NewProfile();
        p.UpdateEnergy(5);
        p.UpdateGlobalEnergy();
        // The elapsed time is now -500 seconds, which must not take energy away.
        Clock.Advance(-5 * EnergyInterval);
        p.UpdateGlobalEnergy();
        Assert.Equal(10, p.Energy);
    }

    /// <summary>
    /// From the starting 15, spending 20 stops at 0 and giving back 5 stops at 15. Either way one
    /// forced local save is made, even when the value stays the same.
    /// </summary>
    [Theory]
    [InlineData(20, 0)]
    [InlineData(-5, 15)]
    public void UpdateEnergy_ClampsToZeroAndTheMaximum(int count, int expected)
    {
        var p = NewProfile();
        p.UpdateEnergy(count);
        Assert.Equal(expected, p.Energy);
        Assert.Equal(1, SaveHub.ForcedLocal);
    }

    [Fact]
    public void AddXp_CrossingTwoLevels_GainsBothWithOneRefillAndOneEvent()
    {
        var p = NewProfile();
        // Brings energy down to 5 so that the refill on levelling up is visible. The listener is
        // added afterwards, so this spending is not counted.
        p.UpdateEnergy(10);
        int energyEvents = 0;
        EventManager.OnEnergyUpdate += () => energyEvents++;
        var xpEvents = new List<(long xp, long change, bool up, string? tag)>();
        UIManager.OnExperienceChangeEvent += (x, c, u, t) => xpEvents.Add((x, c, u, t));

        // Level 3 runs from 200 to 300, so 250 passes level 2 as well and sits halfway, a factor
        // of 0.5. Both levels are reported in one event with the full change of 250.
        p.AddXp(250, "fight");

        Assert.Equal(3, p.Level);
        Assert.Equal((200L, 300L), (p.XpStart, p.XpLimit));
        Assert.Equal(15, p.Energy);
        Assert.Equal(1, energyEvents);
        Assert.Equal([(250L, 250L, true, "fight")], xpEvents);
        Assert.Equal(0.5f, p.XpFactor);
        Assert.Equal((3, 250.0), (p.ProfileScores.level, p.ProfileScores.xp)); // local profile mirror
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void AddXp_BelowOne_ChangesAndRaisesNothing(int xp)
    {
        // Amounts below one are turned away before the experience event is raised, so listeners
        // hear nothing at all.
        var p = NewProfile();
        int events = 0;
        UIManager.OnExperienceChangeEvent += (_, _, _, _) => events++;
        p.AddXp(xp, null);
        Assert.Equal((1, 0L, 0), (p.Level, p.Xp, events));
    }

    [Fact]
    public void AddXp_AtTheCap_StopsAtMaxXpWithoutLevelAndFactorIsFull()
    {
        var p = NewProfile();
        // The curve ends with level 9, so 9000 stays there. Adding 5000 would make 14000, which is
        // cut to 10000, and only that brings level 10.
        p.AddXp(9000, null);
        Assert.Equal(9, p.Level);
        p.AddXp(5000, null);
        Assert.Equal((10, 10000L), (p.Level, p.Xp));
        // Starts as null to tell a missing event from one that reports no level gained: at the cap
        // the event is still raised, with false.
        bool? up = null;
        UIManager.OnExperienceChangeEvent += (_, _, u, _) => up = u;
        p.AddXp(10, null);
        Assert.Equal(false, up);
        Assert.Equal(10000L, p.Xp);
        Assert.Equal(1f, p.XpFactor);
    }

    [Fact]
    public void Trophies_NeverFallBelowTheFloorAndReportTheAppliedChange()
    {
        var p = NewProfile();
        p.SetTrophies(220);
        var events = new List<(int total, int amount)>();
        UIManager.OnTrophiesChangeEvent += (t, a) => events.Add((t, a));
        // Drops whatever the setup call recorded, so that the single entry expected below belongs
        // to AddTrophies.
        Transactions.Clear();

        // The floor is 200, so 220 less 50 loses only 20. The interface event carries the
        // requested -50, while the transaction carries the applied -20.
        p.AddTrophies(-50);

        Assert.Equal(200, p.Trophies);
        Assert.Equal([(200, -50)], events);
        var t = Assert.Single(Transactions);
        Assert.Equal((KXA.eTransactionType.Sink, KXA.eReward.TROPHIES, -20L, 200L), (t.type, t.reward, t.qty, t.balance));
        Assert.Equal(200, p.ProfileScores.rank);
    }

    [Fact]
    public void ValidateTrophies_BelowTheFloorAfterALoad_LiftsToTheFloor()
    {
        var p = NewProfile();
        p.Load(new Dictionary<string, object?> { ["trophies"] = "150" });
        // Loading keeps 150 although it is under the floor. The call returns the change needed:
        // 150 plus 30 is still below 200, so it gives 50. The next call also gives 50, so the
        // stored total has not moved.
        Assert.Equal(50, p.ValidateTrophies(30));
        Assert.Equal(50, p.ValidateTrophies(-10));
    }

    [Fact]
    public void SetTrophies_WhenLoggedIn_SendsTheRankScore()
    {
        var online = new FakeOnline();
        // The facade has to be in place before the trophies are set, as the upload happens inside
        // that call. The score sent is the value after lifting 10 to the floor, as text.
        Qorvanguard.Game.Online.OnlineServices.Facade = online;
        var p = NewProfile();
        p.SetTrophies(10);
        Assert.Equal(200, p.Trophies);
        Assert.Equal("200", Assert.Single(online.ScoreUploads)["rank"]);
    }

    [Fact]
    public void Territories_ReadTheFirstRecordOfThePlayersFaction()
    {
        // Without a faction list the question is answered with false instead of failing.
        Assert.False(NewProfile().IsTerritoryOwned("Territory_2"));   // no faction list yet

        var player = new FactionData { ID = eFactionNames.Player };
        player.territoriesCaptured.Add(new TerritoryCaptured { ID = eTerritories.Territory_2, m_PercentageCaptured = 100f, nodesCaptured = [eNodes.Node_1, eNodes.Node_2] });
        // At 40 percent the territory is not owned, and a null node list must read as no nodes
        // captured.
        player.territoriesCaptured.Add(new TerritoryCaptured { ID = eTerritories.Territory_1, m_PercentageCaptured = 40f, nodesCaptured = null });
        // Only the first record of a territory counts.
        player.territoriesCaptured.Add(new TerritoryCaptured { ID = eTerritories.Territory_1, m_PercentageCaptured = 100f, nodesCaptured = [eNodes.Node_3] });
        // The player's faction is found by its ID, so it is placed second here. The list must be
        // set before the profile is created.
        BalanceData.Factions = new FactionDataList { _factions = [new FactionData { ID = eFactionNames.None }, player] };
        var p = NewProfile();

        Assert.Same(player, p.Faction);
        // Territory names are matched without regard to case.
        Assert.True(p.IsTerritoryOwned("territory_2"));
        Assert.False(p.IsTerritoryOwned("Territory_1"));
        // Empty text, None, a bare number and an unknown name all count as not owned; the number
        // matters because enum parsing would otherwise accept it.
        foreach (var bad in new[] { "", "None", "1", "Nowhere" }) Assert.False(p.IsTerritoryOwned(bad));
        Assert.True(p.IsNodeCaptured(eTerritories.Territory_2, eNodes.Node_2));
        Assert.False(p.IsNodeCaptured(eTerritories.Territory_2, eNodes.Node_3));
        Assert.False(p.IsNodeCaptured(eTerritories.Territory_1, eNodes.Node_3));
        Assert.Equal(2, p.TerritoryLevel);
        Assert.Empty(p.Attacks);

        // A faction list that arrives later is picked up when the profile section is loaded.
        var later = new FactionData { ID = eFactionNames.Player };
        BalanceData.Factions = new FactionDataList { _factions = [later] };
        // Even an empty section makes the profile look up the faction again, and with no captured
        // territories its level drops to 0.
        p.Init(new Dictionary<string, object?>());
        Assert.Same(later, p.Faction);
        Assert.Equal(0, p.TerritoryLevel);
    }
}
