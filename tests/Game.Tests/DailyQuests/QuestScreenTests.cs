using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Game.Tests.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Campaign.Quests;
using Xunit;
using Quest = Qorvanguard.Game.Quests.KX_Quest<Qorvanguard.Game.Quests.QuestData>;
using SlotState = Qorvanguard.Game.Ui.Campaign.Quests.PanelMenuQuestObject.State;

namespace Qorvanguard.Game.Tests.DailyQuests;

/// <summary>
/// The daily quests screen reached from HOME's quest button in the loaded menu: the slots' first filling, claims
/// into cool-downs and hidden slots, skips, the list's restart, the restore after a restart, the mega reward, and the
/// button's badge and toasts.
/// </summary>
[Trait("Category", "QuestScreens")]
public sealed class QuestScreenTests : ShellTest
{
    const long T = 1_800_000_000;
    long now = T;
    readonly RecordingSaveHub saves = new();

    // Quest i: i wins tagged "qi" (so each finishes alone), paying 10 quest points.
    static string Definitions(int quests, int megaCount = 20) => """{"QuestSetData":[{"Key":"A","NextSetKey":"A","Quests":[""" +
        string.Join(",", Enumerable.Range(1, quests).Select(i =>
            "{\"Key\":\"q" + i + "\",\"Title\":\"t\",\"Description\":\"d\",\"State\":1,\"LevelObjectives\":[{\"MinLevel\":0,\"MaxLevel\":999,\"Objectives\":[{\"Conditions\":[{\"Action\":3,\"Amount\":" + i + ",\"Custom\":\"q" + i + "\"}]}]}]," +
            "\"RewardData\":[{\"ChestType\":-1,\"Rewards\":[{\"Type\":35,\"Subtype\":-1,\"Count\":10}]}]}")) +
        """]}],"Config":{"InitialSetKey":"A","DisplayQuestNumber":3,"AvailableSkips":3,"SkipResetDuration":600,"QuestCoolDownTime":600},""" +
        "\"megaReward\":{\"questChestRewards\":[{\"chestType\":1,\"chestRewardRequirement\":{\"rewardType\":35,\"count\":" + megaCount
        + ",\"minLevel\":0}},{\"chestType\":2,\"chestRewardRequirement\":{\"rewardType\":35,\"count\":" + megaCount + ",\"minLevel\":0}}]}}";

    public QuestScreenTests()
    {
        PanelQuests.ResetForTests();
        PanelMenuQuests.ResetForTests();
        PanelMenuDailyReward.ResetForTests();
        KX_DailyRewardManager.ResetEventsForTests();
        // The mega reward's claim refreshes the loot screen through a static event: a loot screen left subscribed
        // by an earlier test's menu (its world gone with its host) would be refreshed too and fail on its tiles.
        Qorvanguard.Game.Rewards.Screens.PanelMenuLoot.ResetForTests();
        PanelMenuQuests.Now = () => now;
        KX_QuestSaveData.Now = () => now;
        QuestObjectiveData.Localize = k => k;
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
        KX_QuestSaveData.Now = () => GameManager.TimeInSeconds;
        QuestObjectiveData.Localize = Qorvanguard.Game.Liveops.LocalizedText.Get;
        DailyQuestSystem.ResetForTests();
        base.Dispose();
    }

    /// <summary>Set A of four quests, then set B whose one quest "w1" starts running as it arrives (State 2).</summary>
    static string TwoSets() => Definitions(4).Replace("{\"Key\":\"A\",\"NextSetKey\":\"A\",", "{\"Key\":\"A\",\"NextSetKey\":\"B\",")
        .Replace("{\"QuestSetData\":[", "{\"QuestSetData\":[{\"Key\":\"B\",\"NextSetKey\":\"A\",\"Quests\":[{\"Key\":\"w1\",\"Title\":\"t\",\"Description\":\"d\",\"State\":2," +
            "\"LevelObjectives\":[{\"MinLevel\":0,\"MaxLevel\":999,\"Objectives\":[{\"Conditions\":[{\"Action\":3,\"Amount\":1,\"Custom\":\"w1\"}]}]}]," +
            "\"RewardData\":[{\"ChestType\":-1,\"Rewards\":[{\"Type\":35,\"Subtype\":-1,\"Count\":10}]}]}]},");

    static readonly eTutorial[] DailyQuestSteps = [eTutorial.DAILY_QUESTS_1, eTutorial.DAILY_QUESTS_2, eTutorial.DAILY_QUESTS_3];

    (UIManager Ui, PanelQuests Button, PanelMenuQuests Screen) OpenFromHome(int quests = 5, int megaCount = 20, string save = "", string? definitions = null,
        bool dailyQuestsTaught = true)
    {
        LocalPlayer();
        GameManager.ProgressionData = new PlayerProgressionData();
        GameManager.ProgressionData.TutorialData.SetTutorialCompleteAll();
        if (!dailyQuestsTaught)
            foreach (var step in DailyQuestSteps) GameManager.ProgressionData.TutorialData.ResetTutorial(step);
        GameManager.SaveData = saves;
        GameManager.DailyRewardManager = new KX_DailyRewardManager();
        DailyQuestSystem.Init(QuestDataSO.FromJson(definitions ?? Definitions(quests, megaCount), "test"));
        DailyQuestSystem.Instance!.LoadSaveData(save);
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        foreach (var id in UIManager.MenuPanels) ui.Create(id);
        Host.RunFrames(2);
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        Host.RunFrames(20);
        var button = EngineObject.FindFirst<PanelQuests>()!;
        Assert.True(button.GameObject.ActiveInHierarchy);
        button.OnButton_ShowQuests();
        Host.RunFrames(10);
        var screen = (PanelMenuQuests)ui.GetPanel(UIManager.MenuState.QUESTS)!;
        Assert.True(screen.GameObject.ActiveSelf && PanelMenuQuests.isActive);
        return (ui, button, screen);
    }

    void RunFor(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 30f); i++) Host.Step(1f / 30f);
    }

    static Quest Q(string key) => DailyQuestSystem.Instance!.GetQuest(key)!;

    static PanelMenuQuestObject SlotOf(PanelMenuQuests s, string key) => s.GetSlot(key)!;

    /// <summary>Finishes the first started quest as a fight would, then lets the screen's 1 s update see it.</summary>
    void Finish(PanelMenuQuests screen)
    {
        QuestDeveloperKeys.CompleteFirstStarted();
        screen.UpdateSlots();
    }

    void Claim(PanelMenuQuests screen, string key)
    {
        var slot = SlotOf(screen, key);
        slot.OnButton_Claim();
        slot.OnButton_Claim();
        Host.RunFrames(5);
        if (!screen.GameObject.ActiveSelf) screen.Enable(false);
        Host.RunFrames(5);
    }

    [Fact]
    public void Slots_fill_then_claims_cool_down_hide_and_chain_on()
    {
        var (_, button, screen) = OpenFromHome();
        var save = DailyQuestSystem.QuestSaveData!;
        Assert.Equal(3, save.displayedInitial3);
        Assert.Equal(["q1", "q2", "q3"], screen.panelMenuQuestObjects.Select(s => s.DisplayedQuest?.QuestKey));
        Assert.All(screen.panelMenuQuestObjects, s => Assert.Equal((SlotState.UNLOCKED, Quest.eState.STARTED), (s.ContentState, s.CurrentState)));
        Assert.Equal((-1, Quest.eState.NOT_STARTED), (Q("q4").NodeID, Q("q4").State));

        Finish(screen);
        Assert.Equal(SlotState.CLAIM, SlotOf(screen, "q1").ContentState);
        Assert.Equal(1, PanelQuests.badgeCount);
        // A double tap claims once: the count and the badge drop by one.
        Claim(screen, "q1");
        Assert.Equal((Quest.eState.COMPLETED, 0, 0), (Q("q1").State, save.questsToClaim, PanelQuests.badgeCount));
        var cooling = SlotOf(screen, "q4");
        Assert.Equal(SlotState.LOCKED, cooling.ContentState);
        Assert.Equal(T + 600, (long)cooling.Timestamp);
        Assert.Equal("10m 0s", cooling.labelQuestUnlockDuration!.Text);
        Assert.Equal(2, screen.panelMenuQuestObjects.IndexOf(cooling));

        // A second claim while the first slot cools: the freed slot hides.
        Finish(screen);
        Claim(screen, "q2");
        Assert.Equal(1, screen.panelMenuQuestObjects.Count(s => s.ContentState == SlotState.UNAVAILABLE));
        Assert.False(screen.panelMenuQuestObjects.First(s => s.ContentState == SlotState.UNAVAILABLE).GameObject.ActiveSelf);

        now = T + 599;
        screen.UpdateSlots();
        Assert.Equal(Quest.eState.NOT_STARTED, Q("q4").State);
        now = T + 600;
        screen.UpdateSlots();
        // The cooled slot starts its quest and the hidden one cools down with the next.
        Assert.Equal((SlotState.UNLOCKED, Quest.eState.STARTED), (SlotOf(screen, "q4").ContentState, Q("q4").State));
        Assert.Equal(SlotState.LOCKED, SlotOf(screen, "q5").ContentState);
        Assert.Equal(T + 1200, (long)SlotOf(screen, "q5").Timestamp);
    }

    /// <summary>A claim made away from the screen: a list-popup card's button, or the scouting widget's after its 0.4 s.</summary>
    public static TheoryData<string> ClaimPlaces => new() { "popup", "scouting" };

    /// <summary>A quest's claim or start pressed away from the screen: on a list-popup card, or the scouting widget (its 0.4 s run).</summary>
    void FromElsewhere(string place, string key, bool claim)
    {
        var holder = new GameObject((claim ? "ClaimFrom_" : "StartFrom_") + place);
        if (place == "popup")
        {
            var card = holder.AddComponent<PanelMenuQuestPopupObject>();
            card.m_QuestData = Q(key);
            if (claim) card.OnClaimButton();
            else card.OnStartButton();
            return;
        }
        var widget = holder.AddComponent<PanelQuestInfo>();
        widget.m_QuestData = Q(key);
        if (claim) widget.OnClaimButton();
        else widget.OnStartButton();
        RunFor(0.5f);
    }

    [Theory]
    [MemberData(nameof(ClaimPlaces))]
    public void A_claim_from_elsewhere_refills_the_slot_that_showed_the_quest(string place)
    {
        var (_, _, screen) = OpenFromHome();
        Finish(screen);
        Assert.Equal(SlotState.CLAIM, SlotOf(screen, "q1").ContentState);
        screen.Disable(true);
        Host.RunFrames(2);
        FromElsewhere(place, "q1", claim: true);
        Host.RunFrames(5);
        Assert.Equal(Quest.eState.COMPLETED, Q("q1").State);
        screen.Enable(false);
        Host.RunFrames(5);
        screen.UpdateSlots();
        // The finished quest left its slot: the next one cools down there, and it starts when the cool-down ends.
        Assert.Null(screen.GetSlot("q1"));
        var cooling = SlotOf(screen, "q4");
        Assert.Equal((SlotState.LOCKED, T + 600), (cooling.ContentState, (long)cooling.Timestamp));
        now = T + 600;
        screen.UpdateSlots();
        Assert.Equal((SlotState.UNLOCKED, Quest.eState.STARTED), (SlotOf(screen, "q4").ContentState, Q("q4").State));
        Assert.Equal(0, DailyQuestSystem.QuestSaveData!.questsToClaim);
    }

    /// <summary>
    /// The quest cooling in a slot, started away from the screen (a card of the new-quests popup, the scouting map's
    /// quest): the screen shows it running at once with the progress it makes, and the cool-down's end neither hides
    /// it nor starts it over.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClaimPlaces))]
    public void A_quest_started_elsewhere_into_its_cooling_slot_shows_running_and_keeps_its_progress(string place)
    {
        var (_, button, screen) = OpenFromHome();
        Finish(screen);
        Claim(screen, "q1");
        Assert.Equal((SlotState.LOCKED, Quest.eState.NOT_STARTED), (SlotOf(screen, "q4").ContentState, Q("q4").State));
        screen.OnButton_ClosePopup();
        Host.RunFrames(5);
        FromElsewhere(place, "q4", claim: false);
        Assert.Equal(Quest.eState.STARTED, Q("q4").State);
        // A fight's win moves it on, one of its four.
        QuestObjectiveHandler.PerformAction(1, eGameMode.STORY, [new QuestAction(QuestObjectiveConditionData.eAction.WIN, 1, "q4")]);

        now = T + 60;
        button.OnButton_ShowQuests();
        Host.RunFrames(10);
        var slot = SlotOf(screen, "q4");
        Assert.True(slot.ContentState == SlotState.UNLOCKED && slot.GameObject.ActiveSelf && slot.lockedContent?.ActiveSelf != true,
            "q4 runs but its slot shows " + slot.ContentState);
        Assert.Equal("1/4", slot.labelProgress!.Text);
        Assert.Equal(T + 60, (long)slot.Timestamp);

        now = T + 600;
        screen.UpdateSlots();
        Assert.Equal((SlotState.UNLOCKED, Quest.eState.STARTED, "1/4"), (slot.ContentState, Q("q4").State, slot.labelProgress.Text));
        QuestObjectiveHandler.PerformAction(1, eGameMode.STORY, [new QuestAction(QuestObjectiveConditionData.eAction.WIN, 3, "q4")]);
        screen.UpdateSlots();
        Assert.Equal(SlotState.CLAIM, slot.ContentState);
    }

    [Fact]
    public void A_list_card_shows_its_rewards_background_texture_and_its_icon_at_pixel_size_times_0_8()
    {
        OpenFromHome();
        PanelQuestListPopup.Open();
        Host.RunFrames(5);
        var popup = Assert.IsType<PanelQuestListPopup>(PopupManager.Current);
        var card = popup.questObjects[0];
        // The test quests pay quest points: the platinum chest stands for them.
        Assert.Equal("chestPlatinum" + QuestLooks.BackgroundSuffix, card.TextureBG!.MainTexture!.Name);
        var icon = card.TextureIcon!;
        var size = (icon.Width, icon.Height);
        icon.MakePixelPerfect();
        Assert.Equal(size, (icon.Width, icon.Height));
        Assert.Equal(QuestLooks.IconScale, icon.Transform.LocalScale.X);
    }

    [Fact]
    public void The_slots_come_back_after_a_restart_cooled_or_still_cooling()
    {
        var (_, _, screen) = OpenFromHome();
        Finish(screen);
        Claim(screen, "q1");
        var text = DailyQuestSystem.Instance!.SaveData();
        foreach (var (later, state, label) in new[] { (300L, SlotState.LOCKED, "5m 0s"), (700L, SlotState.UNLOCKED, "") })
        {
            DailyQuestSystem.ResetForTests();
            DailyQuestSystem.Init(QuestDataSO.FromJson(Definitions(5), "test"));
            DailyQuestSystem.Instance!.LoadSaveData(text);
            now = T + later;
            var root = new GameObject("Root" + later);
            var again = (PanelMenuQuests)UIManager.LoadPanel(PanelMenuQuests.Template, root)!;
            Host.RunFrames(3);
            var slot = SlotOf(again, "q4");
            Assert.Equal(state, slot.ContentState);
            if (state == SlotState.LOCKED) Assert.Equal(label, slot.labelQuestUnlockDuration!.Text);
            else Assert.Equal(Quest.eState.STARTED, Q("q4").State);
            Assert.Equal(["q2", "q3"], again.panelMenuQuestObjects.Where(s => s.ContentState == SlotState.UNLOCKED && s.DisplayedQuest!.QuestKey != "q4").Select(s => s.DisplayedQuest!.QuestKey).Order());
            EngineObject.Destroy(root);
            Host.RunFrames(1);
        }
    }

    [Theory]
    [InlineData(300L)]
    [InlineData(700L)]
    public void After_a_restart_the_slots_stand_in_the_order_of_their_states_not_of_their_creation(long later)
    {
        var (_, _, screen) = OpenFromHome();
        Finish(screen);
        Claim(screen, "q1");
        var text = DailyQuestSystem.Instance!.SaveData();
        DailyQuestSystem.ResetForTests();
        DailyQuestSystem.Init(QuestDataSO.FromJson(Definitions(5), "test"));
        DailyQuestSystem.Instance!.LoadSaveData(text);
        now = T + later;
        var again = (PanelMenuQuests)UIManager.LoadPanel(PanelMenuQuests.Template, new GameObject("Root"))!;
        Host.RunFrames(3);
        again.Enable(false);
        Host.RunFrames(20);
        // The first slot made holds the quest that cooled down after the claim: it stands where its state puts it.
        float cell = again.questsGrid!.CellHeight;
        var shown = again.panelMenuQuestObjects.Where(s => s.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, shown.Count);
        for (int i = 0; i < shown.Count; i++)
            Assert.True(MathF.Abs(shown[i].Transform.LocalPosition.Y + i * cell) < 0.5f,
                $"{shown[i].DisplayedQuest?.QuestKey} ({shown[i].ContentState}), place {i} in the list, stands at {shown[i].Transform.LocalPosition.Y}");
        Assert.Equal(later < 600 ? SlotState.LOCKED : SlotState.UNLOCKED, SlotOf(again, "q4").ContentState);
    }

    [Fact]
    public void Skips_fill_at_once_spend_one_and_the_last_starts_the_timer()
    {
        var (_, _, screen) = OpenFromHome(quests: 6);
        var save = DailyQuestSystem.QuestSaveData!;
        for (int left = 3; left >= 1; left--)
        {
            var quest = screen.panelMenuQuestObjects.First(s => s.ContentState == SlotState.UNLOCKED).DisplayedQuest!;
            var slot = SlotOf(screen, quest.QuestKey);
            slot.OnButton_Skip();
            Host.RunFrames(5);
            var popup = Assert.IsType<PanelPopupCustomYesNo>(PopupManager.Current);
            Assert.Contains(left + "/3", popup.Body);
            screen.OnPopupButton(PanelMenuQuests.SkipTag, PopupButtonClick.RightButtonClick, popup);
            Host.RunFrames(5);
            Assert.Equal(Quest.eState.SKIPPED, quest.State);
            // No cool-down: the slot runs its next quest at once.
            Assert.Equal((SlotState.UNLOCKED, Quest.eState.STARTED), (slot.ContentState, slot.CurrentState));
            Assert.Equal(left - 1, save.skipsAvailable);
            Assert.Equal(left == 1 ? (ulong)T : 0UL, save.skipTimestamp);
        }
        screen.panelMenuQuestObjects.First(s => s.ContentState == SlotState.UNLOCKED).OnButton_Skip();
        Host.RunFrames(5);
        Assert.IsType<PanelPopupOk>(PopupManager.Current);
        now = T + 600;
        screen.Disable(true);
        screen.Enable(false);
        Assert.Equal((3, 0UL), (save.skipsAvailable, save.skipTimestamp));
    }

    [Fact]
    public void Claiming_the_last_quest_restarts_the_list_into_a_cool_down()
    {
        var (_, _, screen) = OpenFromHome(quests: 3);
        for (int i = 1; i <= 3; i++)
        {
            Finish(screen);
            Claim(screen, "q" + i);
        }
        // The set's last claim loaded the set again (it names itself next): three fresh quests, the first cooling.
        var quests = DailyQuestSystem.Instance!.LoadedQuests;
        Assert.Equal(3, quests.Count);
        Assert.Contains(screen.panelMenuQuestObjects, s => s.ContentState == SlotState.LOCKED);
        Assert.Equal(2, screen.panelMenuQuestObjects.Count(s => s.ContentState == SlotState.UNAVAILABLE));
    }

    /// <summary>
    /// The next set's quest that starts running as the set arrives is bound to no slot: a free slot shows it, so it can
    /// be finished and claimed there, at once after the last claim and again after a restart.
    /// </summary>
    [Fact]
    public void A_next_sets_quest_that_arrives_running_takes_a_free_slot_now_and_after_a_restart()
    {
        var (_, _, screen) = OpenFromHome(definitions: TwoSets());
        // As a player meets it: three claims, the fourth quest after its cool-down, then its claim ends the set.
        for (int i = 1; i <= 3; i++)
        {
            Finish(screen);
            Claim(screen, "q" + i);
        }
        now = T + 600;
        screen.UpdateSlots();
        Finish(screen);
        Claim(screen, "q4");
        Assert.Equal(["w1"], DailyQuestSystem.Instance!.LoadedQuests.Select(q => q.QuestKey));
        var slot = screen.GetSlot("w1");
        Assert.True(slot is { ContentState: SlotState.UNLOCKED } && slot.GameObject.ActiveSelf, "no slot shows the running quest w1");
        Finish(screen);
        Assert.Equal(SlotState.CLAIM, SlotOf(screen, "w1").ContentState);
        var text = DailyQuestSystem.Instance!.SaveData();
        DailyQuestSystem.ResetForTests();
        DailyQuestSystem.Init(QuestDataSO.FromJson(TwoSets(), "test"));
        DailyQuestSystem.Instance!.LoadSaveData(text);
        var root = new GameObject("Restarted");
        var again = (PanelMenuQuests)UIManager.LoadPanel(PanelMenuQuests.Template, root)!;
        Host.RunFrames(3);
        Assert.Equal(SlotState.CLAIM, again.GetSlot("w1")?.ContentState);
        EngineObject.Destroy(root);
        Host.RunFrames(1);
    }

    /// <summary>Set A of four quests, then set B: "w1" arrives running (State 2), "w2" and "w3" wait to be started.</summary>
    static string TwoSetsRunningAndWaiting() => TwoSets().Replace(
        "\"Custom\":\"w1\"}]}]}],\"RewardData\":[{\"ChestType\":-1,\"Rewards\":[{\"Type\":35,\"Subtype\":-1,\"Count\":10}]}]}]",
        "\"Custom\":\"w1\"}]}]}],\"RewardData\":[{\"ChestType\":-1,\"Rewards\":[{\"Type\":35,\"Subtype\":-1,\"Count\":10}]}]}" +
        string.Concat(new[] { "w2", "w3" }.Select(k => ",{\"Key\":\"" + k + "\",\"Title\":\"t\",\"Description\":\"d\",\"State\":1," +
            "\"LevelObjectives\":[{\"MinLevel\":0,\"MaxLevel\":999,\"Objectives\":[{\"Conditions\":[{\"Action\":3,\"Amount\":1,\"Custom\":\"" + k + "\"}]}]}]," +
            "\"RewardData\":[{\"ChestType\":-1,\"Rewards\":[{\"Type\":35,\"Subtype\":-1,\"Count\":10}]}]}")) + "]");

    /// <summary>
    /// Quests that run while no slot holds them show at once: the next set's quest that arrives running takes the
    /// slot freed by the set's last claim (its waiting quest cools down in another), and a quest started from the
    /// new-quests popup takes a free slot when the screen next opens, without a rebuild of the screen.
    /// </summary>
    [Fact]
    public void Running_quests_no_slot_holds_take_free_slots_at_once()
    {
        var (ui, button, screen) = OpenFromHome(definitions: TwoSetsRunningAndWaiting());
        for (int i = 1; i <= 3; i++)
        {
            Finish(screen);
            Claim(screen, "q" + i);
        }
        now = T + 600;
        screen.UpdateSlots();
        Finish(screen);
        Claim(screen, "q4");
        Assert.Equal(["w1", "w2", "w3"], DailyQuestSystem.Instance!.LoadedQuests.Select(q => q.QuestKey));
        var running = screen.GetSlot("w1");
        Assert.True(running is { ContentState: SlotState.UNLOCKED } && running.GameObject.ActiveSelf,
            "the running w1 shows in no slot; slots: " + string.Join(", ", screen.panelMenuQuestObjects.Select(s => s.DisplayedQuest?.QuestKey + ":" + s.ContentState)));
        var cooling = SlotOf(screen, "w2");
        Assert.Equal((SlotState.LOCKED, T + 600 + 600), (cooling.ContentState, (long)cooling.Timestamp));
        Assert.Null(screen.GetSlot("w3"));

        // The new-quests popup starts w3; the screen, opened again, shows it running.
        screen.OnButton_ClosePopup();
        Host.RunFrames(5);
        ui.AttemptShowPendingRewards();
        Host.RunFrames(5);
        var popup = Assert.IsType<PanelQuestListPopup>(PopupManager.Current);
        var card = popup.questObjects.Single(c => c.m_QuestData?.QuestKey == "w3");
        Assert.True(card.m_StartButton!.ActiveSelf, "the card hides its start button");
        card.OnStartButton();
        Host.RunFrames(5);
        Assert.Equal(Quest.eState.STARTED, Q("w3").State);
        button.OnButton_ShowQuests();
        Host.RunFrames(10);
        var started = screen.GetSlot("w3");
        Assert.True(started is { ContentState: SlotState.UNLOCKED } && started.GameObject.ActiveSelf, "the started w3 shows in no slot");
        Assert.Equal(3, new[] { "w1", "w2", "w3" }.Select(k => SlotOf(screen, k)).Distinct().Count());
    }

    /// <summary>A profile saved before the daily-quest lessons were ever marked: its first three quests already run in their slots.</summary>
    static string RunningSave(string definitions)
    {
        DailyQuestSystem.Init(QuestDataSO.FromJson(definitions, "test"));
        DailyQuestSystem.Instance!.LoadSaveData("");
        for (int i = 0; i < 3; i++)
        {
            var q = DailyQuestSystem.Instance.LoadedQuests[i];
            q.NodeID = i;
            DailyQuestSystem.Instance.StartQuest(q.QuestKey);
        }
        DailyQuestSystem.QuestSaveData!.displayedInitial3 = 3;
        var text = DailyQuestSystem.Instance.SaveData();
        DailyQuestSystem.ResetForTests();
        return text;
    }

    /// <summary>
    /// A player new to the daily quests (a fresh profile, or one saved with its quests already running) opens the
    /// screen and sees a whole set through; the next set's running quest, finished in a fight, comes back with the
    /// new-quests popup and its claim button; the claim there puts the next quest in the slot that showed it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_who_finishes_a_set_claims_the_next_sets_quest_from_the_new_quests_popup(bool savedRunning)
    {
        var save = savedRunning ? RunningSave(TwoSets()) : "";
        var (ui, button, screen) = OpenFromHome(definitions: TwoSets(), save: save, dailyQuestsTaught: false);
        var tutorials = GameManager.ProgressionData!.TutorialData;
        Assert.Equal([true, false, false], DailyQuestSteps.Select(tutorials.GetTutorialComplete));
        for (int i = 1; i <= 3; i++)
        {
            Finish(screen);
            Claim(screen, "q" + i);
        }
        Assert.All(DailyQuestSteps, s => Assert.True(tutorials.GetTutorialComplete(s), s + " not marked after the first claims"));
        now = T + 600;
        screen.UpdateSlots();
        Finish(screen);
        Claim(screen, "q4");
        Assert.Equal(["w1"], DailyQuestSystem.Instance!.LoadedQuests.Select(q => q.QuestKey));

        // Away from the screen a fight finishes w1; back in the menu the presentation's end brings the new quests.
        screen.OnButton_ClosePopup();
        Host.RunFrames(5);
        QuestDeveloperKeys.CompleteFirstStarted();
        Assert.Equal(Quest.eState.CLAIM, Q("w1").State);
        ui.AttemptShowPendingRewards();
        Host.RunFrames(5);
        var popup = Assert.IsType<PanelQuestListPopup>(PopupManager.Current);
        var card = Assert.Single(popup.questObjects);
        Assert.Equal("w1", card.m_QuestData?.QuestKey);
        Assert.True(card.m_ClaimButton!.ActiveSelf, "the card hides its claim button");
        card.OnClaimButton();
        Host.RunFrames(5);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(0, DailyQuestSystem.QuestSaveData!.questsToClaim);
        Assert.Equal(["q1", "q2", "q3", "q4"], DailyQuestSystem.Instance.LoadedQuests.Select(q => q.QuestKey));

        // Set B is done with that claim: set A came back, and its first quest cools down in the slot that showed w1.
        if (!screen.GameObject.ActiveSelf) button.OnButton_ShowQuests();
        Host.RunFrames(10);
        Assert.Null(screen.GetSlot("w1"));
        var next = SlotOf(screen, "q1");
        Assert.True(next.GameObject.ActiveSelf);
        Assert.Equal((SlotState.LOCKED, T + 600 + 600), (next.ContentState, (long)next.Timestamp));
    }

    [Fact]
    public void The_list_restart_brings_finished_quests_back_unbound()
    {
        var (_, _, screen) = OpenFromHome(quests: 3);
        Q("q2").State = Quest.eState.SKIPPED;
        Q("q3").State = Quest.eState.COMPLETED;
        screen.RestartLoadedQuest();
        Assert.All(new[] { Q("q2"), Q("q3") }, q => Assert.Equal((Quest.eState.NOT_STARTED, -1), (q.State, q.NodeID)));
        Assert.Equal(Quest.eState.STARTED, Q("q1").State);
    }

    [Fact]
    public void The_mega_reward_pulses_at_its_count_counts_once_in_the_badge_and_a_zero_count_is_none()
    {
        var (_, _, screen) = OpenFromHome();
        var save = DailyQuestSystem.QuestSaveData!;
        var type = screen.megaReward!.chestType;
        int count = screen.megaReward.chestRewardRequirement.count;
        save.AddQuestPoints(count);
        save.AddQuestPoints(5);
        Assert.Equal(1, PanelQuests.badgeCount);
        Assert.True(screen.CanClaimMegaReward);
        screen.OnButton_ClaimMegaReward();
        Assert.Equal((0, 0), (save.questPointCollected, PanelQuests.badgeCount));
        Assert.NotEqual(type, save.questChestReward.chestType);
        save.AddQuestPoints(100);
        Assert.Equal(1, PanelQuests.badgeCount);

    }

    [Fact]
    public void The_mega_reward_card_wears_its_chests_grade_background_and_store_picture()
    {
        var (_, _, screen) = OpenFromHome();
        var type = screen.megaReward!.chestType;
        Assert.Equal(Qorvanguard.Game.Store.PanelPopupChest.GetBgImageName(type), screen.textureBG!.MainTexture?.Name);
        Assert.StartsWith("Offer_", screen.textureBG.MainTexture!.Name, StringComparison.Ordinal);
        // Over it the chest's own store picture, with the tinted atlas shape put away.
        Assert.Equal(Qorvanguard.Game.Store.PanelPopupChest.GetChestStoreSprite(type), screen.textureChest!.MainTexture?.Name);
        Assert.True(screen.textureChest.GameObject.ActiveSelf);
        Assert.False(screen.spriteChest!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_mega_reward_of_count_0_is_no_mega_reward()
    {
        var (_, _, zero) = OpenFromHome(megaCount: 0);
        Assert.Null(zero.megaReward is { chestType: not eChestType.NONE, chestRewardRequirement.count: > 0 } ? zero.megaReward : null);
        Assert.False(zero.CanClaimMegaReward);
        Assert.Equal(0f, zero.megaRewardProgress);
        zero.OnButton_ClaimMegaReward();
        DailyQuestSystem.QuestSaveData!.AddQuestPoints(10);
        Assert.Equal(0, PanelQuests.badgeCount);
        Assert.Equal(10, DailyQuestSystem.QuestSaveData.questPointCollected);
    }

    static readonly string ShippedQuests = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "TovrinGamesData",
        "game_variable_api_files", "cdn_files", "Configs", "Quests", "QuestData.txt"));

    static (int Running, int Cooling) Shown(PanelMenuQuests s) =>
        (s.panelMenuQuestObjects.Count(o => o.GameObject.ActiveSelf && o.ContentState is SlotState.UNLOCKED or SlotState.CLAIM),
         s.panelMenuQuestObjects.Count(o => o.GameObject.ActiveSelf && o.ContentState == SlotState.LOCKED));

    void FinishAndClaim(PanelMenuQuests screen)
    {
        Finish(screen);
        Claim(screen, screen.panelMenuQuestObjects.First(o => o.ContentState == SlotState.CLAIM).DisplayedQuest!.QuestKey);
    }

    /// <summary>
    /// Each of the game's own quest sets gives the three slots their quests: two claims in a row leave one slot
    /// cooling and one hidden, as the screen does, and a day later all three show again. Sets of four and of one
    /// quest once left two slots a day later, and one slot all through the second set.
    /// </summary>
    [Theory]
    [InlineData("SET_1")]
    [InlineData("SET_2")]
    public void Each_of_the_games_quest_sets_fills_three_slots_and_again_a_day_after_two_claims(string set)
    {
        string definitions = ShippedQuests.Replace("\"InitialSetKey\": \"SET_1\"", "\"InitialSetKey\": \"" + set + "\"");
        var (_, _, screen) = OpenFromHome(definitions: definitions);
        Assert.Equal(set, QuestDataHandler.CurrentSetKey);
        Assert.Equal((3, 0), Shown(screen));
        FinishAndClaim(screen);
        FinishAndClaim(screen);
        Assert.Equal((1, 1), Shown(screen));

        var text = DailyQuestSystem.Instance!.SaveData();
        DailyQuestSystem.ResetForTests();
        DailyQuestSystem.Init(QuestDataSO.FromJson(definitions, "built in"));
        DailyQuestSystem.Instance!.LoadSaveData(text);
        now = T + 25 * 3600;
        var root = new GameObject("NextDay");
        var again = (PanelMenuQuests)UIManager.LoadPanel(PanelMenuQuests.Template, root)!;
        again.Enable(true);
        Host.RunFrames(3);
        Assert.Equal(3, Shown(again).Running + Shown(again).Cooling);
        Assert.True(Shown(again).Running >= 2, $"{Shown(again)}");
    }

    static List<string> HomeRow(GameObject root) =>
        root.GetComponentsInChildren<PanelMenuHomeQuestWidget>(true).Single().listOfQuestBook.Where(b => b).Select(b => b.labelProgress!.Text).ToList();

    /// <summary>
    /// HOME's quest row shows the quests the screen runs, with the progress a fight made since HOME was built, and
    /// the same after a restart: it once walked the quest list (quests not yet started, one a claim had already
    /// replaced) and read their progress only when a quest changed state.
    /// </summary>
    [Fact]
    public void Homes_quest_row_shows_the_screens_running_quests_and_their_progress_also_after_a_restart()
    {
        var (ui, _, screen) = OpenFromHome();
        Finish(screen);
        Claim(screen, "q1");
        screen.OnButton_ClosePopup();
        Host.RunFrames(5);
        var home = ui[UIPanelId.MenuHome]!;
        Assert.True(home.GameObject.ActiveInHierarchy);
        // A fight's win that moves q3 on without finishing it.
        QuestObjectiveHandler.PerformAction(1, eGameMode.STORY, [new QuestAction(QuestObjectiveConditionData.eAction.WIN, 1, "q3")]);
        Assert.Equal(Quest.eState.STARTED, Q("q3").State);
        ui.OnMenuUITransition(UIManager.MenuState.SQUAD);
        Host.RunFrames(10);
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        Host.RunFrames(10);
        string[] shown = ["0/2", "1/3", "1/1"];
        Assert.Equal(shown, HomeRow(home.GameObject));

        var text = DailyQuestSystem.Instance!.SaveData();
        DailyQuestSystem.ResetForTests();
        DailyQuestSystem.Init(QuestDataSO.FromJson(Definitions(5), "test"));
        DailyQuestSystem.Instance!.LoadSaveData(text);
        var root = new GameObject("Restarted");
        UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuHome", root)!.Enable(true);
        Host.RunFrames(3);
        Assert.Equal(shown, HomeRow(root));
    }

    [Fact]
    public void Two_finished_quests_show_badge_2_and_two_toasts_after_the_reward_screen()
    {
        var (ui, button, screen) = OpenFromHome();
        screen.Disable(true);
        QuestDeveloperKeys.CompleteFirstStarted();
        QuestDeveloperKeys.CompleteFirstStarted();
        Assert.Equal((2, 2, 2), (DailyQuestSystem.QuestSaveData!.questsToClaim, PanelQuests.badgeCount, button.progressToShow.Count));
        button.progressToShow.Clear();
        ui.AttemptShowProgress();
        Assert.Equal(2, PanelQuests.badgeCount);
        Assert.Equal("2", button.labelBadgeCount!.Text);
        Assert.Equal(1f, button.widgetBadge!.Alpha);
        button.ToastsShown.Clear();
        RunFor(1.4f);
        Assert.True(button.ToastsShown.Count == 0, string.Join(",", button.ToastsShown));
        RunFor(0.2f);
        Assert.Equal(["Quest Completed"], button.ToastsShown);
        RunFor(1.5f);
        Assert.Equal(["Quest Completed", "Quest Completed"], button.ToastsShown);
        RunFor(1.6f);
        Assert.Empty(button.progressToShow);
    }
}

[Trait("Category", "QuestScreens")]
public class QuestLooksTests
{
    static QuestData Quest(eChestType chest, eRewardType first = eRewardType.NONE, eGameMode mode = eGameMode.STORY, eVersusType versus = eVersusType.NONE) => new()
    {
        m_LoadedToPlayerLevel = 1,
        m_LevelObjectiveData = [new LevelBasedObjectiveData { m_MinLevel = 0, m_MaxLevel = 99, m_QuestObjectiveData = [new QuestObjectiveData { m_GameMode = mode, m_VesusMode = versus }] }],
        m_RewardData = [new QuestRewardData { m_ChestType = chest, m_Rewards = first == eRewardType.NONE ? [] : [new RewardData(first, -1, 5)] }],
    };

    public static TheoryData<eChestType, eRewardType, string> Icons => new()
    {
        { eChestType.BRONZE, eRewardType.NONE, "chestConclave" },
        { eChestType.SILVER, eRewardType.NONE, "chestSilver" },
        { eChestType.GOLD, eRewardType.NONE, "chestLegendary" },
        { eChestType.PLATINUM, eRewardType.NONE, "chestPlatinum" },
        { eChestType.SUPER, eRewardType.NONE, "chestSuper" },
        { eChestType.GOLD_OFFER, eRewardType.NONE, "coinPack5" },
        { eChestType.EVENT, eRewardType.NONE, "chestEvent" },
        { eChestType.NONE, eRewardType.CURRENCY_HARD, "gemsPack2" },
        { eChestType.MAX, eRewardType.CURRENCY_SOFT, "coinPack2" },
        { eChestType.NONE, eRewardType.CHARACTER, "chestPlatinum" },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void The_reward_icon_follows_the_first_reward_record(eChestType chest, eRewardType first, string icon) =>
        Assert.Equal(icon, QuestLooks.RewardIcon(Quest(chest, first)));

    public static TheoryData<eGameMode, eVersusType, string> Modes => new()
    {
        { eGameMode.STORY, eVersusType.NONE, "k_MODE_STORY" },
        { eGameMode.SCOUTING, eVersusType.NONE, "k_MODE_SCOUTING" },
        { eGameMode.MAX, eVersusType.NONE, "k_MODE_ANYMODE" },
        { eGameMode.VERSUS_RIVAL, eVersusType.SEARCH, "k_MODE_SEARCH" },
        { eGameMode.VERSUS_RIVAL_QUICKFIGHT, eVersusType.QUICKMATCH, "k_MODE_QUICKMATCH" },
        { eGameMode.VERSUS_RIVAL, eVersusType.NORMAL, "k_MODE_NORMAL" },
        { eGameMode.VERSUS_RIVAL, eVersusType.MEMBERS, "" },
        { eGameMode.DAILY_REWARD, eVersusType.NONE, "" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_mode_label_follows_the_first_objective(eGameMode mode, eVersusType versus, string key) =>
        Assert.Equal(key, QuestLooks.ModeKey(Quest(eChestType.NONE, mode: mode, versus: versus)));
}
