/*
 * Tests drive one KX_DailyRewardManager over a small two-set calendar with a clock they move by
 * hand. The constructor points the manager's static clock at the field now and has its static
 * events write into lists, so a test can check both the manager's state and what it announced. A
 * typical test moves time with At, claims a slot, then compares day, set and timestamps with
 * offsets from T. The remaining tests feed calendar text to KX_DailyRewards.Read, or reward
 * records to GetRewards, and need no clock.
 */
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign.Quests;
using Xunit;
using static Qorvanguard.Game.Quests.KX_DailyRewards;

namespace Qorvanguard.Game.Tests.DailyQuests;

/// <summary>
/// The daily-reward calendar on a scripted clock: unlocks one interval after the last claim, claims only an
/// unlocked slot, moves day, set and cycle, and restores its statuses from the save.
/// </summary>
[Trait("Category", "QuestScreens")]
public class DailyRewardCalendarTests : IDisposable
{
    /// <summary>
    /// Times are whole seconds written as offsets from T, so T + 600 reads as "one interval of 600
    /// after the start".
    /// </summary>
    const long T = 1_800_000_000;
    long now = T;
    readonly KX_DailyRewardManager m = new();
    /// <summary>
    /// Filled by the event handlers in the order raised, so a repeated announcement shows up as an
    /// extra entry.
    /// </summary>
    readonly List<int> unlocked = [], days = [];
    int resets;

    /// <summary>
    /// The clock and the events are static and outlive a test instance, so the resets run before
    /// this test installs its own handlers.
    /// </summary>
    public DailyRewardCalendarTests()
    {
        KX_DailyRewardManager.ResetEventsForTests();
        PanelQuests.ResetForTests();
        KX_DailyRewardManager.Now = () => now;
        KX_DailyRewardManager.RewardUnlocked += (_, i) => unlocked.Add(i);
        KX_DailyRewardManager.MoveToNextDay += days.Add;
        KX_DailyRewardManager.RewardsReset += () => resets++;
        m.Init(Data(), 0);
        // Starts the countdown at T exactly; with the interval of 600 the first slot is due at T +
        // 600.
        m.UnlockTimestamp = T;
    }

    /// <summary>
    /// The handlers capture this instance's lists, so they must not stay on the static events once
    /// the test is over.
    /// </summary>
    public void Dispose()
    {
        KX_DailyRewardManager.ResetEventsForTests();
        PanelQuests.ResetForTests();
    }

    /// <summary>
    /// Only the inner Rewards entry carries the arguments; the outer record has the same type and
    /// quantity for every slot.
    /// </summary>
    static KX_RawRewardData Slot(string type, int quantity) => new() { type = "", quantity = 5, Rewards = [new KX_BaseRawRewardData { type = type, quantity = quantity }] };

    // Set A: one day of two slots, then one day of one; set B: one day of one slot. The cycle restarts at B.
    static KX_RewardData Data() => new()
    {
        Configuration = new KX_DailyRewardConfig { DailyRewardUnlockInterval = 600, SetResetDuration = 300, CycleRestartSetKey = "B" },
        DailyRewardSetDataCollection =
        [
            new() { SetKey = "A", ResetKey = "A", SetDataCollection = [new() { RewardsList = [Slot("CURRENCY_SOFT", 100), Slot("CURRENCY_HARD", 5)] }, new() { RewardsList = [Slot("ENERGY", 3)] }] },
            new() { SetKey = "B", ResetKey = "A", SetDataCollection = [new() { RewardsList = [Slot("CHEST", 1)] }] },
        ],
    };

    /// <summary>
    /// Sets an absolute offset from T, not a step forward: At(600) then At(1200) ends at T + 1200.
    /// The field is set as well as passed on, so a claim made afterwards reads the same time.
    /// </summary>
    void At(long seconds)
    {
        now = T + seconds;
        m.UpdateTime(now);
    }

    [Fact]
    public void A_slot_unlocks_one_interval_after_the_last_claim_and_only_once()
    {
        // One second short of the interval; the next call shows that the boundary itself already
        // unlocks.
        At(599);
        Assert.Empty(unlocked);
        Assert.False(m.CurrentRewardUnlocked);
        At(600);
        At(601);
        At(5000);
        Assert.Equal([0], unlocked);
        Assert.True(m.CurrentRewardUnlocked);
        Assert.Equal(RewardStatus.UNLOCKED, m.RewardsList[0].status);
        Assert.Equal(1, PanelQuests.badgeCount);
    }

    [Fact]
    public void Claims_move_through_the_day_the_set_and_the_cycle()
    {
        At(600);
        m.ClaimReward(0);
        // The claim time becomes the start of the next countdown, so slot 1 is due at T + 1200.
        Assert.Equal((T + 600, 1), (m.UnlockTimestamp, m.CurrentReward));
        At(1200);
        m.ClaimReward(1);
        // A two-slot day: the next day, its first slot next.
        Assert.Equal((1, 0, 0), (m.CurrentDay, m.CurrentReward, m.m_currentUnlockedIndex));
        Assert.Equal([1], days);
        At(1800);
        m.ClaimReward(0);
        // The set's last day: set B, the countdown of a set change running.
        Assert.Equal((1, 0), (m.CurrentSet, m.CurrentDay));
        Assert.True(m.SaveData.IsSetResetting);
        Assert.Equal((ulong)(T + 1800), m.SaveData.SetResetTimestamp);
        int badge = PanelQuests.badgeCount;
        // 600 seconds after the claim at T + 1800, past both the set change's 300 and the slot
        // interval of 600.
        At(2400);
        Assert.True(m.CurrentRewardUnlocked);
        Assert.Equal(badge, PanelQuests.badgeCount);
        // Earlier claims may already have raised the event, so only growth from here on is
        // checked.
        int resetsBefore = resets;
        m.ClaimReward(0);
        // The last slot of the last set: every slot locked and the cycle set current.
        Assert.Equal(1, m.CurrentSet);
        Assert.True(m.SaveData.IsSetResetting);
        Assert.True(resets > resetsBefore);
        // Flattens every set and day, so the slots of set A claimed earlier must be locked again
        // too.
        Assert.All(m.Rewards!.DailyRewardSetDataCollection.SelectMany(s => s.SetDataCollection).SelectMany(d => d.RewardsList), s => Assert.Equal(RewardStatus.LOCKED, s.status));
    }

    [Fact]
    public void A_locked_or_claimed_slot_claims_nothing_and_keeps_the_interval()
    {
        m.ClaimReward(0);
        Assert.Equal((T, 0, RewardStatus.LOCKED), (m.UnlockTimestamp, m.CurrentReward, m.RewardsList[0].status));
        At(600);
        m.ClaimReward(0);
        // Moves the clock without UpdateTime, so only the claims below can react to the new time.
        // Slot 0 is already claimed and the day has no slot 7. If either refused claim restarted
        // the countdown at T + 650, slot 1 would not be due until T + 1250 and the check at 1200
        // would fail.
        now = T + 650;
        m.ClaimReward(0);
        m.ClaimReward(7);
        Assert.Equal((T + 600, 1), (m.UnlockTimestamp, m.CurrentReward));
        // The second slot still unlocks an interval after the real claim: nothing was skipped.
        At(1199);
        Assert.Equal([0], unlocked);
        At(1200);
        Assert.Equal([0, 1], unlocked);
    }

    [Fact]
    public void A_restore_takes_the_saved_statuses_and_an_unknown_set_falls_to_the_last()
    {
        var saved = new KX_RewardSaveData
        {
            UnlockTimestamp = T,
            RewardSet = new KX_RewardSetDataCollection
            {
                SetKey = "A",
                SetDataCollection = [new() { RewardsList = [new() { status = RewardStatus.CLAIMED }, new() { status = RewardStatus.UNLOCKED }, new() { status = RewardStatus.LOCKED }] }],
            },
        };
        var three = Data();
        // Gives the day a third slot, to match the three saved statuses.
        three.DailyRewardSetDataCollection[0].SetDataCollection[0].RewardsList.Add(Slot("CURRENCY_SOFT", 1));
        m.Init(three, 0);
        // System.Text.Json skips public fields unless IncludeFields is set, so saved members that
        // are fields would be missing from the text.
        m.LoadString(System.Text.Json.JsonSerializer.Serialize(saved, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        // With slot 1 unlocked, m_currentUnlockedIndex is already 2, one past it, while
        // GetCurrentUnlockedReward gives slot 1 itself.
        Assert.Equal((0, 1, 2, 1), (m.CurrentDay, m.CurrentReward, m.m_currentUnlockedIndex, m.GetCurrentUnlockedReward));
        Assert.True(m.CurrentRewardUnlocked);
        Assert.Equal([RewardStatus.CLAIMED, RewardStatus.UNLOCKED, RewardStatus.LOCKED], m.RewardsList.Select(s => s.status));

        saved.RewardSet.SetKey = "gone";
        m.Init(Data(), 0);
        m.LoadString(System.Text.Json.JsonSerializer.Serialize(saved, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        Assert.Equal(1, m.CurrentSet);
        // The saved set takes the place of the last one, so index 1 now carries the saved key and
        // not "B".
        Assert.Equal("gone", m.Rewards!.DailyRewardSetDataCollection[1].SetKey);

        // A save that does not read is a fresh calendar, its interval from now.
        now = T + 50;
        m.Init(Data(), 0);
        m.LoadString("{ not json");
        Assert.Equal((0, 0, T + 50), (m.CurrentSet, m.CurrentReward, m.UnlockTimestamp));
    }

    /// <summary>
    /// Each row pairs a label with a text; the label is passed to Read as its source name and is
    /// also the failure message.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "no sets", """{"Configuration":{},"DailyRewardSetDataCollection":[]}""" },
        { "an empty day", """{"DailyRewardSetDataCollection":[{"SetKey":"a","SetDataCollection":[{"RewardsList":[]}]}]}""" },
        { "a typeless first reward", """{"DailyRewardSetDataCollection":[{"SetKey":"a","SetDataCollection":[{"RewardsList":[{"Rewards":[{"type":"","quantity":1}]}]}]}]}""" },
        { "no JSON", "days: 7" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_delivered_calendar_that_cannot_be_used_is_refused(string what, string text)
    {
        Assert.True(KX_DailyRewards.Read(text, what) is null, what);
    }

    /// <summary>
    /// Enum parsing in .NET would accept numbers, surrounding spaces and comma-separated names;
    /// these rows require all of them to be refused. A bad value keeps the type and gives subtype
    /// -1, while a bad type gives NONE and -1 even when the value is a valid name.
    /// </summary>
    [Theory]
    // the slot reward's type and value, the reward record's type and subtype
    [InlineData("CHEST", "SILVER", eRewardType.CHEST, (int)eChestType.SILVER)]
    [InlineData("CHEST", "2", eRewardType.CHEST, -1)]
    [InlineData("CHEST", " SILVER", eRewardType.CHEST, -1)]
    [InlineData("CHARACTER_RARITY", "RARE", eRewardType.CHARACTER_RARITY, (int)Game.Rules.Characters.CharacterStatData.RarityType.RARE)]
    [InlineData("CHARACTER_RARITY", "2", eRewardType.CHARACTER_RARITY, -1)]
    [InlineData("CHARACTER", "Korvath", eRewardType.CHARACTER, (int)Game.Rules.Characters.ePlayerCharacter.Korvath)]
    [InlineData("CHARACTER", "5", eRewardType.CHARACTER, -1)]
    [InlineData(" CHEST", "SILVER", eRewardType.NONE, -1)]
    [InlineData("CHEST, CHARACTER", "SILVER", eRewardType.NONE, -1)]
    public void A_sets_rewards_are_read_by_exact_names(string type, string value, eRewardType want, int subtype)
    {
        var data = new KX_RewardData
        {
            DailyRewardSetDataCollection = [new() { SetDataCollection = [new() { RewardsList = [new KX_RawRewardData { Rewards = [new KX_BaseRawRewardData { type = type, value = value, quantity = 1 }] }] }] }],
        };
        var r = Assert.Single(m.GetRewards(data, 0));
        Assert.Equal((want, subtype), (r.Type, r.Subtype));
    }

    /// <summary>
    /// Reads the calendar from the test's output directory, so the content folder has to be copied
    /// there by the build.
    /// </summary>
    [Fact]
    public void The_built_in_calendar_reads()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "TovrinGamesData", "game_variable_api_files", "cdn_files", "Configs", "NewDailyRewards.txt");
        var data = KX_DailyRewards.Read(File.ReadAllText(path), path);
        Assert.NotNull(data);
        Assert.True(data!.Configuration.DailyRewardUnlockInterval > 0);
    }
}
