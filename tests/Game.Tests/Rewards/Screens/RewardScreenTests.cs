/*
 * Drives the reward screen frame by frame and checks what it shows, when the player is credited
 * and when the caller hears back. The presentation tests share one path: Enable, ShowRewards with
 * a list and an optional callback, then taps or a run of seconds through the fixture's helpers,
 * then a look at the wallet, the pending list or the callback count. Tapping a row and crediting
 * it are separate moments, so the order of taps and asserts matters. The profile and the chest
 * manager are shared state, so gains are measured against values read just before the
 * presentation.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>The reward screen's groups, its timeline at fixed frames, the level-up hand-off and its one callback.</summary>
public sealed class RewardScreenTests : RewardScreenFixture
{
    /// <summary>
    /// Writes each group as its first reward's origin, then the first two letters of each type with
    /// its count. Soft gold of 1 reads CU1 and a chest of 1 reads CH1. Soft and hard currency both
    /// read CU, so rows that mix them need different counts to stay distinguishable.
    /// </summary>
    static string Shape(IEnumerable<RewardCollection> groups) =>
        string.Join(" ", groups.Select(g => g.rewards![0].Origin + ":" + string.Join(",", g.rewards.Select(r => r.Type.ToString()[..2] + r.Count))));

    /// <summary>
    /// In the first case seven golds split 5 + 2, because a line holds five. In the third the offer
    /// is listed first but comes out last, which shows that order within an origin follows rows and
    /// singles, not the list.
    /// </summary>
    public static TheoryData<string, RewardData[], string> Groupings => new()
    {
        {
            "seven gold make a line of five and one of two; the crown of the same origin follows alone",
            [.. Enumerable.Range(1, 7).Select(i => R("A", eRewardType.CURRENCY_SOFT, i)), R("A", eRewardType.CROWN, 9)],
            "A:CU1,CU2,CU3,CU4,CU5 A:CU6,CU7 A:CR9"
        },
        {
            "all groups of the first origin come first, even past a reward of another",
            [R("A", eRewardType.CURRENCY_SOFT, 1), R("B", eRewardType.CURRENCY_HARD, 2), R("A", eRewardType.EXPERIENCE, 3)],
            "A:CU1,EX3 B:CU2"
        },
        {
            "an advertisement offer is a single even of a row type; singles come after the origin's rows",
            [R("A", eRewardType.CURRENCY_SOFT, 1).MakeAdReward(10, "DailyBonus"), R("A", eRewardType.CHEST, 1, (int)eChestType.SILVER)],
            "A:CH1 A:CU1"
        },
        { "an empty list has no groups", [], "" },
    };

    [Theory]
    [MemberData(nameof(Groupings))]
    public void Rewards_group_by_origin_rows_then_singles(string why, RewardData[] rewards, string expected)
    {
        // Grouping alone fills Reward.Groups; no presentation has to be running.
        Reward.GetRewardContainer([.. rewards]);
        // Compares by hand instead of with Assert.Equal so that a failure prints the rule the row
        // stands for along with the shape found.
        Assert.True(expected == Shape(Reward.Groups), why + ": " + Shape(Reward.Groups));
    }

    /// <summary>
    /// The crown is made with rank 9 and the event carries rank 3, so the label tells which of the
    /// two was used.
    /// </summary>
    [Theory]
    [InlineData(false, "#9")]
    [InlineData(true, "#3")]
    public void A_crown_shows_its_clan_and_the_running_rival_events_rank_when_there_is_one(bool rivalEvent, string rank)
    {
        // The manager is static state, so the one found here is kept and put back whatever the
        // asserts do.
        var squads = GameManager.AllianceSquadManager;
        var manager = new Qorvanguard.Game.Alliance.AllianceSquadManager();
        if (rivalEvent) manager.SelectedEvent = new Qorvanguard.Game.Events.EventData { allianceRank = 3 };
        GameManager.AllianceSquadManager = manager;
        try
        {
            Reward.SetRewardContent(RewardData.MakeCrownReward("Iron Wolves", "4", 9, 12));
            Assert.Equal((rank, "Iron Wolves", "+12", "ClanIcon_4"), (Reward.labelRank!.Text, Reward.labelClanName!.Text, Reward.labelCrownReward!.Text, Reward.spriteClanIcon!.SpriteName));
        }
        finally
        {
            // Put back before the temporary manager is disposed, so GameManager does not point at
            // a disposed one.
            GameManager.AllianceSquadManager = squads;
            manager.Dispose();
        }
    }

    [Fact]
    public void Seven_gold_a_chest_a_character_and_a_level_of_xp_are_shown_credited_and_called_back_once()
    {
        var player = GameManager.PlayerData!;
        // The character must not be owned yet: the card count of exactly 1 at the end depends on
        // it.
        var hero = BalanceData.PlayerStats!.GetCharacters(CharacterStatData.RarityType.EPIC)!.Select(c => PlayerCharacterDataList.GetCharacterID(c.ID)).First(id => !player.GetCharacterOwned(id));
        // The granter adds the character and the chest itself, and queues everything as pending.
        player.AddCharacter(hero, 1, false, null);
        Chests.GiveReward(eChestType.SILVER, eGameMode.STORY, player.Level, player.Trophies, (string?)null, false);
        // Amounts run from 10 to 70, so the line of five is worth 150 and the line of two 60 + 70
        // = 130, 280 together.
        var rewards = Enumerable.Range(1, 7).Select(i => R("Victory", eRewardType.CURRENCY_SOFT, 10 * i)).ToList();
        rewards.Add(R("Spoils", eRewardType.CHEST, 1, (int)eChestType.SILVER));
        rewards.Add(R("Recruit", eRewardType.CHARACTER, 1, (int)hero));
        rewards.Add(R("Drill", eRewardType.EXPERIENCE, 5000));
        // Copies are queued, so a pending entry is not the object shown; each landing still has to
        // find its entry for the list to end empty.
        foreach (var r in rewards) Chests.AddPendingReward(new RewardData(r.Origin, r), false, true);
        // Read after the grants above, so chestsHeld already includes the silver chest.
        long gold = player.Wallet.Gold;
        int level = player.Level, chestsHeld = Chests.ChestCount;
        int calls = 0;

        Reward.Enable(false);
        Reward.ShowRewards(rewards, () => calls++);
        Assert.Equal(["Victory", "Victory", "Spoils", "Recruit", "Drill"], Reward.Groups.Select(g => g.rewards![0].Origin));
        Assert.Equal([5, 2, 1, 1, 1], Reward.Groups.Select(g => g.Count));
        // The counter holds back the chest that has not landed yet and reaches chestsHeld once the
        // Spoils row has been through.
        Assert.Equal(chestsHeld - 1, Reward.LootCountDisplay);

        // First line: five items shown, nothing credited before the tap and the flights.
        TapWhenRowWaits();
        Assert.Equal(5, Reward.ItemCount);
        Assert.Equal(gold, player.Wallet.Gold);
        Assert.Equal(["x10", "x20", "x30", "x40", "x50"], Reward.Items.Take(5).Select(i => i.labelAmount!.Text));
        // The helper returns on its tap, before that row has landed, so the asserts after a call
        // see the credits of the row before it: 10 + 20 + 30 + 40 + 50 = 150 here, with the second
        // line of two now on show.
        TapWhenRowWaits();
        Assert.Equal(gold + 150, player.Wallet.Gold);
        Assert.Equal(2, Reward.ItemCount);
        TapWhenRowWaits();
        Assert.Equal(gold + 280, player.Wallet.Gold);
        TapWhenRowWaits();
        Assert.Equal(chestsHeld, Reward.LootCountDisplay);
        TapWhenRowWaits();
        // The experience row has been tapped but has not landed, so the level still stands.
        Assert.Equal(level, player.Level);
        RunUntil(() => LevelUps.Count == 1, 200, "the level-up screen");
        Assert.True(player.Level > level);
        Assert.Equal(player.Level, LevelUps[0]);
        // The level-up is up and the caller has not been told: the callback has to wait until that
        // screen is done.
        Assert.Equal(0, calls);
        RunUntil(() => calls == 1, 200, "the callback after the level-up");
        Assert.Equal(player.Level, LevelUp.ShownLevel);
        Assert.False(LevelUp.GameObject.ActiveSelf);
        // Two more seconds give a second, unwanted callback the time to show itself.
        Seconds(2f);
        Assert.Equal(1, calls);
        Assert.Empty(Chests.PendingRewards);
        // Landing moved only the displayed count; the chest itself was granted before the show,
        // and so was the character's single card.
        Assert.Equal(chestsHeld, Chests.ChestCount);
        Assert.Equal(1, player.GetCharacter(hero)!.CardCount);
        Assert.False(Reward.Presenting);
    }

    /// <summary>
    /// An origin such as GemVideo is replaced by a store text, while Victory is only put in
    /// capitals. A null header means that the header object must be hidden, and then its label is
    /// not read.
    /// </summary>
    [Theory]
    [InlineData("GemVideo", "FREE GEMS")]
    [InlineData("Chest_GoldStore", "GOLD CHEST")]
    [InlineData("Victory", "VICTORY")]
    [InlineData("", null)]
    public void The_header_reads_the_origin_a_store_products_name_by_its_text(string origin, string? header)
    {
        Reward.Enable(false);
        Reward.ShowRewards([R(origin, eRewardType.CURRENCY_HARD, 5)], () => { });
        Seconds(0.5f);
        Assert.Equal(header is not null, Reward.header!.GameObject.ActiveSelf);
        if (header is not null) Assert.Equal(header, Reward.header.labelHeader!.Text);
    }

    [Fact]
    public void With_nobody_listening_for_the_level_up_the_screen_does_not_wait()
    {
        // Drops the level-up's listeners before the show, so that nobody answers when the 5000
        // experience lands; the callback must come all the same.
        PanelMenuLevelUp.ResetEventsForTests();
        int calls = 0;
        Reward.Enable(false);
        Reward.ShowRewards([R("", eRewardType.EXPERIENCE, 5000)], () => calls++);
        TapWhenRowWaits();
        RunUntil(() => calls == 1, 120, "the callback");
    }

    [Fact]
    public void A_second_presentation_waits_behind_the_first_and_both_callers_hear_back_in_order()
    {
        var heard = new List<string>();
        Reward.Enable(false);
        Reward.ShowRewards([R("First", eRewardType.CURRENCY_SOFT, 5)], () => heard.Add("first"));
        // Half a second in and without a tap, the first presentation is still running, so the
        // second call has to queue.
        Seconds(0.5f);
        Reward.ShowRewards([R("Second", eRewardType.CURRENCY_HARD, 2)], () => heard.Add("second"));
        Assert.Equal(1, Reward.WaitingPresentations);
        TapWhenRowWaits();
        RunUntil(() => heard.Count == 1, 120, "the first callback");
        // By the time the first caller hears back, the second presentation has already left the
        // queue.
        Assert.Equal(0, Reward.WaitingPresentations);
        TapWhenRowWaits();
        Assert.Equal("Second", Reward.CurrentReward!.Origin);
        RunUntil(() => heard.Count == 2, 120, "the second callback");
        Assert.Equal(["first", "second"], heard);
    }

    [Fact]
    public void Disabling_the_screen_mid_presentation_calls_nobody_back_and_keeps_the_rest_pending()
    {
        var gold = R("", eRewardType.CURRENCY_SOFT, 40);
        Chests.AddPendingReward(gold);
        int calls = 0;
        Reward.Enable(false);
        Reward.ShowRewards([gold], () => calls++);
        // No tap is sent, so the row has not landed when Disable cuts in; the three seconds after
        // it leave time for a stray callback.
        Seconds(0.6f);
        Reward.Disable(true);
        Seconds(3f);
        Assert.Equal(0, calls);
        Assert.Single(Chests.PendingRewards);
    }

    /// <summary>
    /// The sums come to 1.25 s untouched and 1 s with the skip.
    /// </summary>
    public static TheoryData<bool, float, float> SingleTimings => new()
    {
        // skip pressed during the entrance → the show after it shrinks to 0.25 s; untouched it is half of 1 s. The
        // offer's video is watched at the first moment the watch control works: two countdown ticks of 0.1 s of real time, each
        // ending on a whole frame.
        { false, 0f, 0.25f + 0.25f + 0.5f + 0.25f },
        { true, 0.1f, 0.25f + 0.25f + 0.25f + 0.25f },
    };

    [Theory]
    [MemberData(nameof(SingleTimings))]
    public void A_single_reward_lands_on_its_time_and_skip_shortens_the_show(bool skip, float skipAt, float landsAfterEntrance)
    {
        var ad = R("", eRewardType.CURRENCY_HARD, 3).MakeAdReward(1, "DailyBonus");
        ad.promptSec = 1;
        // The placement name has to match the offer's own, because an offer without a video is
        // passed over.
        Qorvanguard.Game.Liveops.Ads.AdMediationManager.Mediation = new Qorvanguard.Game.Liveops.Ads.ScriptedAdMediation { RewardQuantity = 1 }.SetVideoAvailable("DailyBonus");
        var player = GameManager.PlayerData!;
        long gems = player.Wallet.Gems;
        Reward.Enable(false);
        Reward.ShowRewards([ad], null);
        // The list's opening wait and the frame before the entrance.
        Seconds(0.25f + Dt * 2);
        if (skip)
        {
            Seconds(skipAt);
            Tap();
        }
        float t = 0f;
        // Presses the watch button on every frame, so the video starts on the first frame that
        // accepts it. The 5 s limit ends the loop when nothing lands, and the gem count then
        // fails.
        while (player.Wallet.Gems == gems && t < 5f)
        {
            Reward.OnButton_WatchAD();
            Host.Step(Dt);
            t += Dt;
        }
        Assert.Equal(gems + 3, player.Wallet.Gems);
        // The clock starts after the tap, so the time spent before it is added back. The accepted
        // ranges are 1.10 to 1.40 s untouched and 0.85 to 1.15 s skipped.
        Assert.InRange(t + (skip ? skipAt : 0f), landsAfterEntrance - 0.15f, landsAfterEntrance + 0.15f);
    }

    /// <summary>
    /// No video is set up and no tap is sent: the caller must still hear back, while the offer
    /// remains pending for another time.
    /// </summary>
    [Fact]
    public void An_advertisement_offer_without_a_video_is_neither_shown_nor_credited_and_stays_pending()
    {
        var ad = R("", eRewardType.CURRENCY_SOFT, 50).MakeAdReward(10, "DailyBonus");
        Chests.AddPendingReward(ad);
        long gold = GameManager.PlayerData!.Wallet.Gold;
        int calls = 0;
        Reward.Enable(false);
        Reward.ShowRewards([ad], () => calls++);
        RunUntil(() => calls == 1, 60, "the callback");
        Assert.Equal(gold, GameManager.PlayerData!.Wallet.Gold);
        Assert.Single(Chests.PendingRewards);
    }

    [Fact]
    public void A_row_waiting_for_its_tap_allocates_nothing_per_frame_once_warm()
    {
        Reward.Enable(false);
        Reward.ShowRewards([.. Enumerable.Range(1, 5).Select(i => R("Victory", eRewardType.CURRENCY_SOFT, i))], null);
        RunUntil(() => HintShown, 60, "the row");
        // Thirty frames let first-time allocations happen before the measurement starts.
        Host.RunFrames(30, Dt);
        // The counter covers this thread only and does not fall on a collection, so neither
        // parallel tests nor the collector blur the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(60, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the row was still waiting, so the 60 frames measured the idle state and not a
        // later step.
        Assert.True(HintShown);
    }
}
