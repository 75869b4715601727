using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Game.Tests.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Campaign.Quests;
using Xunit;
using static Qorvanguard.Game.Quests.KX_DailyRewards;
using Tile = Qorvanguard.Game.Ui.Campaign.Quests.PanelMenuDailyRewardObject.eSlotState;

namespace Qorvanguard.Game.Tests.DailyQuests;

/// <summary>
/// The calendar screen opened from HOME's Daily button in the loaded menu: its tiles' states and countdowns, the
/// set reset, and claims that pay the manager's due reward by its type and save at once.
/// </summary>
[Trait("Category", "QuestScreens")]
public sealed class CalendarScreenTests : ShellTest
{
    long now;
    readonly RecordingSaveHub saves = new();
    readonly KX_DailyRewardManager daily = new();

    public CalendarScreenTests()
    {
        PanelQuests.ResetForTests();
        PanelMenuQuests.ResetForTests();
        PanelMenuDailyReward.ResetForTests();
        KX_DailyRewardManager.ResetEventsForTests();
    }

    public override void Dispose()
    {
        PanelMenuHome.ResetForTests();
        PanelMenuHomeRewards.ResetForTests();
        UIFeedController.ResetForTests();
        PanelQuests.ResetForTests();
        PanelMenuQuests.ResetForTests();
        PanelMenuDailyReward.ResetForTests();
        KX_DailyRewardManager.ResetEventsForTests();
        RewardServices.ResetForTests();
        base.Dispose();
    }

    static KX_RawRewardData Slot(string type, string value, int quantity) =>
        new() { quantity = 5, Rewards = [new KX_BaseRawRewardData { type = type, value = value, quantity = quantity }] };

    // One set of three days: gold and an epic card the first day, a silver chest the second, gems the third.
    static KX_RewardData Data() => new()
    {
        Configuration = new KX_DailyRewardConfig { DailyRewardUnlockInterval = 7200, SetResetDuration = 600, CycleRestartSetKey = "A" },
        DailyRewardSetDataCollection =
        [
            new() { SetKey = "A", ResetKey = "A", SetDataCollection =
            [
                new() { RewardsList = [Slot("CURRENCY_SOFT", "", 250), Slot("CHARACTER_RARITY", "EPIC", 5)] },
                new() { RewardsList = [Slot("CHEST", "SILVER", 1)] },
                new() { RewardsList = [Slot("CHARACTER", "Korvath", 3)] },
            ] },
        ],
    };

    PanelMenuDailyReward OpenFromHome(bool unlocked = true, string button = "Left/Buttons/Daily")
    {
        var home = OpenHome(unlocked);
        Assert.True(UIEvents.Send(home.Transform.Find(button)!.GameObject, UIEvents.Click));
        Host.RunFrames(10);
        var calendar = EngineObject.FindAll<PanelMenuDailyReward>().Single(c => c.standalone && c.GameObject.ActiveInHierarchy);
        return calendar;
    }

    PanelMenuHome OpenHome(bool unlocked)
    {
        LocalPlayer();
        GameManager.ProgressionData = new PlayerProgressionData();
        GameManager.ProgressionData.TutorialData.SetTutorialCompleteAll();
        GameManager.SaveData = saves;
        GameManager.ChestManager = new ChestManager();
        RewardServices.LoadTables();
        now = GameManager.TimeInSeconds;
        KX_DailyRewardManager.Now = () => now;
        daily.Init(Data(), 0);
        daily.UnlockTimestamp = now - (unlocked ? 7200 : 3600);
        daily.UpdateTime(now);
        GameManager.DailyRewardManager = daily;
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        foreach (var id in UIManager.MenuPanels) ui.Create(id);
        Host.RunFrames(2);
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        Host.RunFrames(20);
        return (PanelMenuHome)ui.GetPanel(UIManager.MenuState.HOME)!;
    }

    List<DrawCommand> TextsOf(PanelMenuDailyReward calendar) => Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i])
        .Where(c => c.Kind == DrawKind.Text && c.Path?.Contains(calendar.GameObject.Name + "/", StringComparison.Ordinal) == true && !string.IsNullOrWhiteSpace(c.Text)).ToList();

    static void AssertReadable(List<DrawCommand> texts)
    {
        foreach (var shown in new[] { "x250", "x5" })
            Assert.Contains(texts, c => c.Text!.Contains(shown, StringComparison.Ordinal));
        float least = 24f * UIRoot.PixelsPerUnit;
        Assert.All(texts, c => Assert.True(c.FontSize >= least - 0.01f, $"\"{c.Text}\" at {c.Path} is drawn {c.FontSize:0.0} px high, below {least:0.0}"));
    }

    [Fact]
    public void The_tiles_show_claimed_due_and_waiting_and_the_due_one_counts_down()
    {
        var calendar = OpenFromHome();
        Assert.Equal([Tile.CLAIM, Tile.UNLOCKED, Tile.UNLOCKED], calendar.rewardObjects.Select(t => t.slotState));
        Assert.Equal(Qorvanguard.Engine.Localization.Get("k_BUTTON_CLAIM"), calendar.rewardObjects[0].StatusText);
        calendar.OnButton_Claim();
        Host.RunFrames(5);
        // The claim restarted the interval: the second reward waits, counting down; the first shows claimed.
        calendar.GameObject.SetActive(true);
        using (var log = Qorvanguard.Engine.EngineLog.Capture())
        {
            calendar.ShowRewards(null, false);
            // Showing the calendar is no fault to warn of; the due index goes in the log as a plain line.
            Assert.DoesNotContain(log.Lines, l => l.Level == Qorvanguard.Engine.LogLevel.Warning);
            Assert.Contains("ShowRewards() - 1", log.Texts);
        }
        now = daily.UnlockTimestamp + 7200 - 3725;
        calendar.RefreshRewardStatus();
        Assert.Equal([Tile.CLAIMED, Tile.UNLOCKED, Tile.UNLOCKED], calendar.rewardObjects.Select(t => t.slotState));
        Assert.Equal(0.35f, calendar.rewardObjects[0].labelAmount!.Alpha);
        Assert.Equal("1h 2m 5s", calendar.rewardObjects[1].StatusText);
        now = daily.UnlockTimestamp + 7200 - 59;
        calendar.RefreshRewardStatus();
        Assert.Equal("00m 59s", calendar.rewardObjects[1].StatusText);

        // Reading the rewards for display unlocks nothing.
        daily.RewardsList[1].status = RewardStatus.UNLOCKED;
        calendar.GetRewards(daily.Rewards, 0);
        Assert.False(daily.CurrentRewardUnlocked);
        daily.RewardsList[1].status = RewardStatus.LOCKED;

        // The set resetting: every tile locked and the countdown to the next set, until it runs out.
        daily.SaveData.IsSetResetting = true;
        daily.SaveData.SetResetTimestamp = (ulong)now;
        calendar.ShowRewards(null, false);
        calendar.RefreshRewardStatus();
        Assert.All(calendar.rewardObjects, t => Assert.Equal(Tile.LOCKED, t.slotState));
        Assert.Contains("10m 0s", calendar.nextUnlockTimeLabel!.Text);
        now += 600;
        calendar.RefreshRewardStatus();
        Assert.False(daily.SaveData.IsSetResetting);
        Assert.Equal(now, daily.UnlockTimestamp);
        Assert.Equal([Tile.UNLOCKED, Tile.SELECTED, Tile.UNLOCKED], calendar.rewardObjects.Select(t => t.slotState));
    }

    // Before the reward is due HOME's Daily button and widget only sound their refusal (no calendar, the bar stays);
    // once the menu's clock unlocks it, the same tap opens the calendar ready to claim, and one claim pays once.
    // The grey claim that says when is the quests screen's calendar (below).
    [Theory]
    [InlineData("Left/Buttons/Daily")]
    [InlineData("Right/DailyWidget")]
    public void Before_its_reward_is_due_HOMEs_daily_taps_open_nothing_and_once_due_they_open_the_calendar_whose_claim_pays_once(string button)
    {
        var home = OpenHome(unlocked: false);
        Assert.True(UIEvents.Send(home.Transform.Find(button)!.GameObject, UIEvents.Click));
        Host.RunFrames(10);
        Assert.DoesNotContain(EngineObject.FindAll<PanelMenuDailyReward>(), c => c.standalone && c.GameObject.ActiveInHierarchy);
        var chests = GameManager.ChestManager!;

        // The hour passes: the menu's own clock unlocks the reward.
        now += 3600;
        daily.UnlockTimestamp -= 3600;
        // The step the menu's updater takes every 0.8 s (it runs once the menu has loaded).
        Assert.NotNull(UIManager.DailyRewardsUpdate);
        UIManager.DailyRewardsUpdate!(GameManager.TimeInSeconds);
        Assert.True(daily.CurrentRewardUnlocked);
        Host.RunFrames(40, 1f / 30f);
        Assert.True(UIEvents.Send(home.Transform.Find(button)!.GameObject, UIEvents.Click));
        Host.RunFrames(10);
        var calendar = EngineObject.FindAll<PanelMenuDailyReward>().Single(c => c.standalone && c.GameObject.ActiveInHierarchy);
        Assert.Equal(Tile.CLAIM, calendar.rewardObjects[0].slotState);
        Assert.Equal(new Color(0x3E, 0x8E, 0x4E), calendar.claimButton!.Color);
        Assert.True(UIEvents.Send(calendar.claimButton.GameObject, UIEvents.Click));
        UIEvents.Send(calendar.claimButton.GameObject, UIEvents.Click);
        Host.RunFrames(5);
        Assert.Equal([250], chests.PendingRewards.Where(r => r.Type == eRewardType.CURRENCY_SOFT).Select(r => r.Count));
        Assert.Equal(1, daily.CurrentReward);
        Assert.False(calendar.GameObject.ActiveSelf);
    }

    // A seven-slot strip's backgrounds, its ends and middle lit or plain: each is a picture of the atlas, not the
    // white square the engine draws for a name it lacks.
    [Theory]
    [InlineData(0, true, "DailyLeftGreen")]
    [InlineData(0, false, "DailyLeftWhite")]
    [InlineData(3, true, "DailyCenterGreen")]
    [InlineData(5, false, "DailyCenterWhite")]
    [InlineData(6, true, "DailyRightGreen")]
    [InlineData(6, false, "DailyRightWhite")]
    public void Each_background_of_the_seven_slot_strip_is_a_picture_of_the_atlas(int index, bool active, string sprite)
    {
        Assert.Equal(sprite, PanelMenuDailyRewardObject.GetBackgroundSprite(index, active));
        Assert.True(UIAtlas.Default.Contains(sprite), sprite + " is not in the atlas");
    }

    /// <summary>
    /// Every text the calendar draws (tiles' countdowns and amounts, their quest points, today's and the next
    /// reward) is drawn at least 24 UI units high, 16 px in a 720-px window: the small ones were 13 px.
    /// </summary>
    [Fact]
    public void Every_text_of_the_calendar_is_drawn_large_enough_to_read()
    {
        var calendar = OpenFromHome();
        Host.RunFrames(2);
        AssertReadable(TextsOf(calendar));
    }

    /// <summary>
    /// The calendar inside the daily quests screen (HOME's quest button): read at the same 16 px, inside the screen's
    /// box beside the quest slots and clear of the mega reward, every text inside its tile or the calendar, and its
    /// Claim the topmost control at its centre, paying once. It was drawn at about 10 px.
    /// </summary>
    [Fact]
    public void The_calendar_inside_the_quests_screen_reads_as_large_stays_clear_of_its_neighbours_and_claims()
    {
        OpenHome(unlocked: true);
        var star = EngineObject.FindFirst<PanelQuests>(true)!.buttonShowQuests!;
        Assert.True(UIEvents.Send(star.GameObject, UIEvents.Click));
        Host.RunFrames(20);
        var quests = EngineObject.FindFirst<PanelMenuQuests>(true)!;
        Assert.True(quests.GameObject.ActiveInHierarchy);
        var calendar = quests.panelDailyReward!;
        Assert.False(calendar.standalone);
        var texts = TextsOf(calendar);
        AssertReadable(texts);

        Rect Screen(Transform t) => t.GameObject.GetComponent<UIWidget>()!.ScreenRect;
        static bool Inside(Rect inner, Rect outer) => inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
        static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        var box = Screen(quests.Transform.Find("Box")!);
        var own = Screen(calendar.Transform.Find("Box")!);
        Assert.True(Inside(own, box), $"the calendar {own} leaves the screen's box {box}");
        var neighbours = new List<(string, Rect)> { ("the mega reward", Screen(quests.Transform.Find("Box/Mega")!)) };
        neighbours.AddRange(quests.panelMenuQuestObjects.Select(q => (q.GameObject.Name, Screen(q.Transform))));
        foreach (var (name, rect) in neighbours)
            Assert.False(Overlap(own, rect), $"the calendar {own} overlaps {name} {rect}");
        foreach (var c in texts)
        {
            var tile = calendar.rewardObjects.Find(t => c.Path!.Contains(t.GameObject.Name + "/", StringComparison.Ordinal));
            var room = tile is null ? own : Screen(tile.Transform);
            Assert.True(Inside(c.Rect, room), $"\"{c.Text}\" {c.Rect} is cut by {(tile is null ? "the calendar" : tile.GameObject.Name)} {room}");
        }
        foreach (var pair in texts.SelectMany((a, i) => texts.Skip(i + 1).Select(b => (a, b))))
            Assert.False(Overlap(pair.a.Rect, pair.b.Rect), $"\"{pair.a.Text}\" {pair.a.Rect} overlaps \"{pair.b.Text}\" {pair.b.Rect}");

        var claim = calendar.claimButton!;
        Assert.Same(claim.GameObject, UIRoot.HitTestAll(claim.ScreenRect.Center));
        Assert.True(UIEvents.Send(claim.GameObject, UIEvents.Click));
        UIEvents.Send(claim.GameObject, UIEvents.Click);
        Host.RunFrames(5);
        Assert.Equal([250], GameManager.ChestManager!.PendingRewards.Where(r => r.Type == eRewardType.CURRENCY_SOFT).Select(r => r.Count));
        Assert.Equal(1, daily.CurrentReward);
    }

    [Fact]
    public void Before_its_reward_is_due_the_quests_screens_calendar_counts_down_and_its_grey_claim_says_when()
    {
        var tips = new List<string>();
        Action<Transform?, string, float> tip = (_, text, _) => tips.Add(text);
        PanelTooltip.OnShowTooltipEvent += tip;
        try
        {
            OpenHome(unlocked: false);
            Assert.True(UIEvents.Send(EngineObject.FindFirst<PanelQuests>(true)!.buttonShowQuests!.GameObject, UIEvents.Click));
            Host.RunFrames(20);
            var calendar = EngineObject.FindFirst<PanelMenuQuests>(true)!.panelDailyReward!;
            Assert.Equal(Tile.UNLOCKED, calendar.rewardObjects[0].slotState);
            Assert.Equal("1h 0m 0s", calendar.rewardObjects[0].StatusText);
            Assert.NotEqual(new Color(0x3E, 0x8E, 0x4E), calendar.claimButton!.Color);
            Assert.True(UIEvents.Send(calendar.claimButton.GameObject, UIEvents.Click));
            Host.RunFrames(5);
            Assert.Equal(["This reward opens in 1h 0m 0s"], tips);
            Assert.Empty(GameManager.ChestManager!.PendingRewards);
        }
        finally { PanelTooltip.OnShowTooltipEvent -= tip; }
    }

    [Fact]
    public void Each_claim_pays_the_managers_due_reward_by_type_and_saves_at_once()
    {
        var calendar = OpenFromHome();
        var player = GameManager.PlayerData!;
        var chests = GameManager.ChestManager!;
        // A locked reward claims nothing (the menu's own start-up saves, the store's among them, come before).
        int forcedAtStart = saves.ForcedLocal;
        daily.SaveData.m_HasUnlocked = false;
        calendar.OnButton_Claim();
        Assert.Equal((0, 0), (daily.CurrentReward, saves.ForcedLocal - forcedAtStart));
        daily.SaveData.m_HasUnlocked = true;

        (string what, Action check)[] claims =
        [
            ("gold, queued for the reward screen", () => Assert.Contains(chests.PendingRewards, r => r.Type == eRewardType.CURRENCY_SOFT && r.Count == 250)),
            ("an epic card drawn from the defaults", () => Assert.Contains(chests.PendingRewards, r => r.Type == eRewardType.CHARACTER && r.Count == 5
                && player.GetCharacter((ePlayerCharacter)r.Subtype)?.CardCount >= 5)),
            // The second day's only reward: the due reward is the manager's day and slot, not the claimed count.
            ("the silver chest of the second day", () => Assert.Equal(1, chests.GetChestCount(eChestType.SILVER))),
            ("Korvath's cards", () => Assert.True(player.GetCharacter(ePlayerCharacter.Korvath)?.CardCount >= 3)),
        ];
        for (int i = 0; i < claims.Length; i++)
        {
            int forced = saves.ForcedLocal;
            if (i > 0)
            {
                now = daily.UnlockTimestamp + 7200;
                daily.UpdateTime(now);
                Assert.True(daily.CurrentRewardUnlocked, claims[i].what);
                EngineObject.FindFirst<PanelMenuQuests>(true)!.ShowCalendarFromHome(static () => { });
                Host.RunFrames(10);
                calendar = EngineObject.FindAll<PanelMenuDailyReward>().Single(c => c.standalone && c.GameObject.ActiveInHierarchy);
            }
            calendar.OnButton_Claim();
            // The quest points of the slot are queued besides, and the claim saves at once.
            Assert.True(chests.PendingRewards.Any(r => r.Type == eRewardType.QUEST_POINT && r.Count == 5), claims[i].what);
            claims[i].check();
            Host.RunFrames(5);
            Assert.True(saves.ForcedLocal > forced, claims[i].what);
            Assert.False(calendar.GameObject.ActiveSelf, claims[i].what);
            chests.ResetPendingRewards();
        }
    }
}
