/*
 * Loads the HOME panel alone from its layout and checks its news strip, reward strip, quest row,
 * scout widget and daily widget against state written straight into the managers. The constructor
 * waits for the built-in cards and then disables the feed controller, so the tests decide what the
 * strip holds. A test usually sets state, enables the widget or rebuilds the reward strip, runs
 * frames, and reads either the objects' fields or the host's draw list. Clock time and frame time
 * are separate: moving `now` makes a countdown expire, while stepping the host lets the widget
 * notice. Quest state is static, so the quest tests reset DailyQuestSystem when they end.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Engine;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Daily = Qorvanguard.Game.Quests.KX_DailyRewards;

namespace Qorvanguard.Game.Tests.Shell.Home;

/// <summary>The news strip's pool and selection, the reward strip's daily tile and the status widgets, from their layouts.</summary>
public sealed class HomeStripsTests : ShellTest
{
    readonly PanelMenuHome home;
    readonly KX_DailyRewardManager daily = new();
    /// <summary>
    /// The clock the tests control. It stands still while frames run and moves only when a test
    /// assigns it.
    /// </summary>
    DateTime now = new(2030, 3, 1, 12, 0, 0);

    public HomeStripsTests()
    {
        LocalPlayer();
        // The lambda reads the field on each call, so a later change to `now` takes effect without
        // installing the clock again.
        GameManager.DeviceNow = () => now;
        GameManager.DailyRewardManager = daily;
        var root = UIRoot.Create("Root");
        home = (PanelMenuHome)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuHome", root.GameObject)!;
        var feed = home.feedController!;
        // The controller is disabled only after its cards have come in. Disabling it earlier would
        // leave this wait with nothing to end it if loading depends on the controller.
        RunUntilReal(() => { Host.Step(1f / 30f); return feed.Feeds.Count > 0; }, 20, "the built-in cards");
        home.Enable(true);
        Host.RunFrames(2);
        // From here on the strip's cards and selection are meant to come from the tests' own
        // LoadFeed, SetNews and NextNews calls.
        feed.Disable();
    }

    public override void Dispose()
    {
        PanelMenuHome.ResetForTests();
        PanelMenuHomeRewards.ResetForTests();
        UIFeedController.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Makes n cards titled "card 0" to "card n-1", so a test can tell from the title which entry a
    /// pooled object is showing.
    /// </summary>
    static List<UIFeed> Cards(int n) => [.. Enumerable.Range(0, n).Select(i => new UIFeed { text = "card " + i, zone = UIFeedZone.main })];

    PanelMenuHomeNewsFeed Strip => home.featureNews!;

    /// <summary>
    /// Unselected cards can stay active while transparent, so being active is not enough: a card
    /// counts as visible only above half opacity.
    /// </summary>
    int Visible => Strip.NewsObjects.Count(c => c.GameObject.ActiveSelf && c.CardAlpha > 0.5f);

    [Fact]
    public void A_long_list_grows_the_pools_and_short_lists_keep_or_reset_the_selection()
    {
        Strip.LoadFeed(Cards(12));
        Assert.Equal(12, Strip.NewsObjects.Count);
        // Objects beyond the tenth carry their index in their name, so entries 10 and 11 are
        // News_10 and News_11.
        Assert.Equal(["News_10", "News_11"], Strip.NewsObjects.Skip(10).Select(c => c.GameObject.Name));
        Assert.Equal(12, Strip.MarkerObjects.Count(m => m.GameObject.ActiveSelf));
        // No frame runs between this call and the count of visible cards, so with true the change
        // of card has to be immediate.
        Strip.SetNews(11, true);
        Assert.Equal("card 11", Strip.NewsObjects[11].labelTitle!.Text);
        Assert.Equal(1, Visible);

        // Index 5 does not exist in a list of four, so the selection falls back to 0. The pool
        // keeps its twelve objects and only four stay active. Index 2 still exists in a list of
        // three, so that one is kept.
        Strip.SetNews(5, true);
        Strip.LoadFeed(Cards(4));
        Assert.Equal(0, Strip.Index);
        Assert.Equal(12, Strip.NewsObjects.Count);
        Assert.Equal(4, Strip.NewsObjects.Count(c => c.GameObject.ActiveSelf));
        Strip.SetNews(2, true);
        Strip.LoadFeed(Cards(3));
        Assert.Equal(2, Strip.Index);

        // With a single card there is nothing to choose between, so no marker is shown, and the
        // old index 2 falls back to 0.
        Strip.LoadFeed(Cards(1));
        Assert.Equal(0, Strip.MarkerObjects.Count(m => m.GameObject.ActiveSelf));
        Assert.Equal(0, Strip.Index);
        Assert.Equal(1, Visible);
    }

    [Fact]
    public void A_cards_downloaded_picture_is_drawn_over_its_backing_and_a_card_without_one_draws_none()
    {
        // Four by two pixels at four bytes each. The picture's 2:1 shape is narrower than the
        // card's 744:284, about 2.62:1, so filling the card means cutting some of the height: at
        // the full width of 4, about 1.53 of the 2 rows remain.
        var picture = new Texture(4, 2, new byte[4 * 2 * 4], "thumb");
        var cards = Cards(2);
        cards[0].thumbnail = picture;
        Strip.LoadFeed(cards);
        Strip.SetNews(0, true);
        Host.RunFrames(2);
        var drawn = Pictures();
        Assert.Equal([picture], drawn.Select(d => d.Texture));
        // The centre of the wide picture, cropped to the card's proportions.
        var src = drawn[0].Source;
        Assert.Equal(744f / 284f, src.Width / src.Height, 2);
        Assert.Equal((2f, 1f), (src.Center.X, src.Center.Y));
        Strip.SetNews(1, true);
        Host.RunFrames(2);
        // Card 1 has no thumbnail, and card 0's picture must be gone as well once its card is no
        // longer selected.
        Assert.Empty(Pictures());
    }

    // Each case: facade up, a backend user logged in, the player's country before → the country after, on both records.
    [Theory]
    [InlineData(true, true, "", "NZ")]
    [InlineData(true, true, "FR", "FR")]
    [InlineData(false, true, "", "")]
    [InlineData(true, false, "", "")]
    public void The_country_is_filled_once_on_the_player_and_the_backend_user(bool online, bool user, string before, string after)
    {
        var player = new KX_Player { country = before };
        var backend = new Qorvanguard.Game.Backend.NBUser();
        OnlineServices.Facade = new Qorvanguard.Game.Tests.Player.FakeOnline { IsInitialized = online };
        PanelMenuHome.OnlinePlayer = () => player;
        // A logged-out user is represented by null. The backend object still exists in that case,
        // so the test can check that nothing was written to it.
        PanelMenuHome.BackendUser = () => user ? backend : null;
        PanelMenuHome.DeviceCountry = () => "NZ";
        try
        {
            PanelMenuHome.CountryBackFill();
            Assert.Equal(after, player.country ?? "");
            // The attribute is expected only when the country was actually filled in: "" to "NZ"
            // writes it, while "FR" stays "FR" and writes nothing. When the key is absent,
            // FirstOrDefault gives an empty pair whose Value is null, which matches the expected
            // null.
            Assert.Equal(before.Length == 0 && after.Length > 0 ? after : null,
                backend.AllAttributes.FirstOrDefault(a => a.Key == "country").Value);
        }
        finally { OnlineServices.Facade = null; }
    }

    /// <summary>
    /// Collects the card pictures in the current draw list, recognised by the end of their path.
    /// Fully transparent ones are left out, so a hidden card does not count as drawn.
    /// </summary>
    List<DrawCommand> Pictures()
    {
        var found = new List<DrawCommand>();
        for (int i = 0; i < Host.DrawList.Count; i++)
            if (Host.DrawList[i] is { Kind: DrawKind.Texture, Path: { } p } c && p.EndsWith("/Picture/Image", StringComparison.Ordinal) && c.Color.A > 0) found.Add(c);
        return found;
    }

    [Fact]
    public void An_empty_list_selects_none_until_the_next_advance_and_a_card_whose_time_runs_out_hides_its_countdown()
    {
        Strip.LoadFeed([]);
        Assert.Equal(-1, Strip.Index);
        // Loading cards after an empty list does not select one by itself: the index stays at -1
        // and no card is visible. NextNews then steps from -1 to 0.
        Strip.LoadFeed(Cards(3));
        Assert.Equal(-1, Strip.Index);
        Assert.Equal(0, Visible);
        Strip.NextNews();
        // NextNews is not immediate, so the card gets some frames to fade in before it is counted.
        Host.RunFrames(12);
        Assert.Equal(0, Strip.Index);
        Assert.Equal(1, Visible);

        long t = GameManager.TimeInSeconds;
        // Began ten seconds ago and ends in two, so the card is current and its countdown starts
        // at "00m 2s".
        var timed = new UIFeed { text = "soon over", zone = UIFeedZone.main, showtimer = true, startTime = t - 10, endTime = t + 2 };
        timed.isExpired();
        Strip.LoadFeed([timed]);
        var card = Strip.NewsObjects[0];
        Host.RunFrames(2);
        Assert.Equal(1f, card.widgetTimer!.Alpha);
        Assert.Equal("00m 2s", card.labelTimer!.Text);
        // Puts the clock one second past the end. The 40 steps that follow, about 1.3 s of frame
        // time, let the card read the clock again and hide its timer.
        now = now.AddSeconds(3);
        for (int i = 0; i < 40; i++) Host.Step(1f / 30f);
        Assert.Equal(0f, card.widgetTimer.Alpha);
    }

    /// <summary>
    /// One day of a reward set, holding a single raw reward. The type is plain text, so a test can
    /// also pass a name that is no reward type.
    /// </summary>
    static Daily.KX_RewardSetData Day(string type, string value, int quantity) => new()
    {
        RewardsList = [new Daily.KX_RawRewardData { Rewards = [new Daily.KX_BaseRawRewardData { type = type, value = value, quantity = quantity }] }],
    };

    /// <summary>
    /// Installs two reward sets and makes the strip build its tiles again. Callers set the claimed
    /// count, the current set or the reset state first, because the tiles are made from those
    /// values.
    /// </summary>
    PanelMenuHomeRewards RewardStrip()
    {
        daily.m_RewardData = new Daily.KX_RewardData
        {
            DailyRewardSetDataCollection =
            [
                new() { SetDataCollection = [Day("CURRENCY_SOFT", "", 300), Day("NOT_A_TYPE", "", 1), Day("CHEST", "SILVER", 1)] },
                new() { SetDataCollection = [Day("CURRENCY_HARD", "", 0), Day("CHARACTER", "Korvath", 2)] },
            ],
        };
        var strip = home.homeRewards!;
        // Switching the object off and on makes the strip read the manager again. The three frames
        // let the new tiles appear before the caller looks at them.
        strip.GameObject.SetActive(false);
        strip.GameObject.SetActive(true);
        Host.RunFrames(3);
        return strip;
    }

    [Fact]
    public void The_daily_tile_previews_the_next_reward_skips_bad_entries_and_wraps_past_the_last_set()
    {
        RewardStrip();
        // The unknown type is dropped, so the silver chest moves up from third place to second.
        // The days checked below count this shortened list.
        Assert.Equal([eRewardType.CURRENCY_SOFT, eRewardType.CHEST], PanelMenuHomeRewards.GetRewards(daily.m_RewardData, 0).Select(r => r.Type));

        // One reward claimed, so the next is at index 1 of the shortened list: the chest, day 1 of
        // set 0.
        daily.m_rewardsClaimedInCurrentList = 1;
        var tile = Assert.Single(RewardStrip().dailyRewardPanelList);
        Assert.Equal((eRewardType.CHEST, (int)eChestType.SILVER, 1, 0), (tile.Reward!.Type, tile.Reward.Subtype, tile.Day, tile.Set));

        // Two claimed uses up set 0, whose list has two valid rewards, so the tile moves on to day
        // 0 of set 1. That reward has a quantity of 0, and its amount is left blank instead of
        // reading "x0".
        daily.m_rewardsClaimedInCurrentList = 2;
        tile = Assert.Single(RewardStrip().dailyRewardPanelList);
        Assert.Equal((eRewardType.CURRENCY_HARD, 0, 1), (tile.Reward!.Type, tile.Day, tile.Set));
        Assert.Equal("", tile.labelAmount!.Text);

        // Two claimed in set 1 uses up the last set, so the preview wraps to day 0 of set 0, the
        // 300 coins.
        daily.m_CurrentSet = 1;
        tile = Assert.Single(RewardStrip().dailyRewardPanelList);
        Assert.Equal((eRewardType.CURRENCY_SOFT, 0, 0), (tile.Reward!.Type, tile.Day, tile.Set));
        Assert.Equal("x300", tile.labelAmount!.Text);
    }

    /// <summary>The daily tile's reward picture stands above its amount, a chest's too (it was drawn over the "x1").</summary>
    [Theory]
    [InlineData(0, "x300")]
    [InlineData(1, "x1")]
    public void The_daily_tiles_picture_stands_above_its_amount(int claimed, string amount)
    {
        // With none claimed the tile shows the 300 coins, and with one claimed it shows the silver
        // chest.
        daily.m_rewardsClaimedInCurrentList = claimed;
        var tile = Assert.Single(RewardStrip().dailyRewardPanelList);
        Host.RunFrames(2);
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
        // The path is matched along with the text because "x1" or "x300" could also be drawn
        // elsewhere on HOME.
        var text = Assert.Single(drawn, c => c.Kind == DrawKind.Text && c.Text == amount && c.Path?.EndsWith("/Reward/Amount", StringComparison.Ordinal) == true);
        var picture = drawn.Where(c => c.Kind != DrawKind.Text && c.Path?.EndsWith("/Reward/Sprite", StringComparison.Ordinal) == true).ToList();
        Assert.NotEmpty(picture);
        // The picture may take several draw commands, so the lowest edge of them all is compared.
        // Y grows downwards, so that is the largest YMax, and it may pass the top of the text by
        // half a pixel at most.
        float bottom = picture.Max(c => c.Rect.YMax);
        Assert.True(bottom <= text.Rect.Y + 0.5f, $"the picture of {tile.Reward!.Type} reaches {bottom}, below the top of its amount at {text.Rect.Y}");
    }

    [Fact]
    public void A_resetting_set_shows_its_countdown_until_it_is_over_and_reactivation_duplicates_nothing()
    {
        daily.m_SaveData.IsSetResetting = true;
        // The reset ends at the timestamp plus the duration. Setting the timestamp to now, less
        // the duration, plus 3 leaves three seconds to run, whatever the duration is.
        daily.m_SaveData.SetResetTimestamp = (ulong)(GameManager.TimeInSeconds - daily.SetResetDurationSec + 3);
        var strip = RewardStrip();
        var tile = Assert.Single(strip.dailyRewardPanelList);
        Assert.True(tile.Locked);
        Assert.StartsWith("New set in", tile.infoText!.Text);
        // Four seconds takes the clock past the three that were left. The strip is not rebuilt, so
        // the tile has to unlock itself during the 70 steps.
        now = now.AddSeconds(4);
        for (int i = 0; i < 70; i++) Host.Step(1f / 30f);
        Assert.False(tile.Locked);
        Assert.Equal("Next reward", tile.infoText.Text);

        daily.m_SaveData.IsSetResetting = false;
        strip.GameObject.SetActive(false);
        strip.GameObject.SetActive(true);
        Host.RunFrames(3);
        Assert.Single(strip.dailyRewardPanelList);
        // The list alone could hide a leftover tile, so the children are counted too. Destroyed
        // ones are skipped, as they may still be found in the hierarchy.
        Assert.Equal(1, strip.GetComponentsInChildren<PanelMenuHomeDailyRewardObject>().Count(t => !t.IsDestroyed));
    }

    // Set A: a started quest paying gems, a started one paying a silver chest, and one not started.
    const string QuestDefinitions = """
    {"QuestSetData":[
      {"Key":"A","NextSetKey":"A","Quests":[
        {"Key":"gems","Description":"Win a fight","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":99,"Objectives":[{"Conditions":[{"Action":1,"Amount":2,"EnemyCharacter":110}]}]}],
         "RewardData":[{"ChestType":-1,"Rewards":[{"Type":4,"Subtype":-1,"Count":50}]}]},
        {"Key":"chest","Description":"Kill a foe","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":99,"Objectives":[{"Conditions":[{"Action":1,"Amount":1,"EnemyCharacter":110}]}]}],
         "RewardData":[{"ChestType":1,"Rewards":[]}]},
        {"Key":"later","Description":"Later","State":1,"LevelObjectives":[{"MinLevel":0,"MaxLevel":99,"Objectives":[{"Conditions":[{"Action":1,"Amount":1,"EnemyCharacter":110}]}]}],
         "RewardData":[{"ChestType":1,"Rewards":[]}]}]}],
     "Config":{"InitialSetKey":"A","DisplayQuestNumber":3,"AvailableSkips":3,"SkipResetDuration":600}}
    """;

    /// <summary>
    /// Goes through the strip's cases in order: no quest system, two started quests with room for
    /// one, the same two with room for three, and finally a quest waiting to be claimed.
    /// </summary>
    [Fact]
    public void Quest_tiles_show_the_started_quests_up_to_the_shown_number_else_the_quests_available_tile_and_a_tap_goes_or_claims()
    {
        var strip = RewardStrip();
        var navigations = new List<(PanelMenuNavigation.NavigationState, PanelMenuNavigation.NavigationSubState)>();
        PanelMenuNavigation.OnAttemptNavigationEvent += Went;
        // QuestsToDisplay is static and changed below, so its value is kept here and put back in
        // the finally block.
        int limit = DailyQuestSystem.QuestsToDisplay;
        try
        {
            DailyQuestSystem.ResetForTests();
            // With the quest system reset there is no quest to show, so the strip falls back to
            // one general tile, which has no progress bar and leads to the quests screen.
            strip.LoadQuestRewards();
            var available = Assert.Single(strip.questRewardPanelList);
            Assert.Equal((PanelHomeRewardObject.State.DEFAULT, "Quests Available", "book2", PanelHomeRewardObject.DefaultKind),
                (available.CurrentState, available.infoText!.Text, available.m_RewardSprite!.SpriteName, available.Background));
            Assert.False(available.bar!.GameObject.ActiveSelf);
            available.OnButton_Select();
            Assert.Equal([(PanelMenuNavigation.NavigationState.STORY, PanelMenuNavigation.NavigationSubState.STORY_QUESTS)], navigations);

            DailyQuestSystem.Init(QuestDataSO.FromJson(QuestDefinitions, "test"));
            DailyQuestSystem.Instance!.LoadSaveData("");
            // "later" is left unstarted on purpose: it must not get a tile even when there is room
            // for it.
            foreach (var q in DailyQuestSystem.Instance.LoadedQuests.Where(q => q.QuestKey != "later")) q.Start();
            strip = RewardStrip();
            // Two quests are running but only one may be shown, so the first of the set, "gems",
            // gets the only tile.
            DailyQuestSystem.QuestsToDisplay = 1;
            strip.LoadQuestRewards();
            var gems = Assert.Single(strip.questRewardPanelList);
            Assert.Equal(("gems", PanelHomeRewardObject.State.RUNNING, PanelHomeRewardObject.GemKind), (gems.QuestShown!.QuestKey, gems.CurrentState, gems.Background));
            Assert.True(gems.bar!.GameObject.ActiveSelf && gems.m_RewardTexture!.GameObject.ActiveSelf);
            // The reward's picture is the one the quest screen shows for it.
            Assert.Equal(Qorvanguard.Game.Ui.Campaign.Quests.PanelQuestInfo.GetRewardMaterial(gems.QuestShown.Data), gems.m_RewardTexture.SpriteName);
            Assert.False(gems.m_RewardSprite!.GameObject.ActiveSelf);

            // There is room for three, but only two are started. The tiles follow the order of the
            // set.
            DailyQuestSystem.QuestsToDisplay = 3;
            strip = RewardStrip();
            strip.LoadQuestRewards();
            Assert.Equal(["gems", "chest"], strip.questRewardPanelList.Select(t => t.QuestShown!.QuestKey));
            Assert.Equal(PanelHomeRewardObject.ChestKind, strip.questRewardPanelList[1].Background);

            // A finished quest waits to be claimed: its tile claims it.
            var chest = strip.questRewardPanelList[1];
            chest.QuestShown!.Claim();
            // The quest changed after its tile was filled, so the tile is enabled again to pick up
            // the new state. It then reads READY: Claim() on the quest marks it as ready to
            // collect, and collecting is left to the tap.
            chest.Enable(chest.QuestShown);
            Assert.Equal(PanelHomeRewardObject.State.READY, chest.CurrentState);
            var claimed = new List<string>();
            // Subscribed just before the tap, so the one entry expected can only come from the
            // tap.
            DailyQuestSystem.OnQuestClaimEvent += Claimed;
            try { chest.OnButton_Select(); }
            finally { DailyQuestSystem.OnQuestClaimEvent -= Claimed; }
            Assert.Equal(["chest"], claimed);
            // Still only the navigation from the first phase: tapping a READY tile claims the
            // quest and goes nowhere.
            Assert.Single(navigations);

            void Claimed(KX_Quest<QuestData> q) => claimed.Add(q.QuestKey);
        }
        finally
        {
            PanelMenuNavigation.OnAttemptNavigationEvent -= Went;
            DailyQuestSystem.QuestsToDisplay = limit;
            DailyQuestSystem.ResetForTests();
        }

        void Went(PanelMenuNavigation.NavigationState state, PanelMenuNavigation.NavigationSubState sub) => navigations.Add((state, sub));
    }

    /// <summary>Set A loaded afresh with its two first quests running ("later" waits).</summary>
    static DailyQuestSystem StartedQuests()
    {
        // The order matters: the reset drops quests left by an earlier test, Init creates the
        // system that Instance returns, and the quests are started only after the save data has
        // been loaded. Callers reset the system again when they finish.
        DailyQuestSystem.ResetForTests();
        DailyQuestSystem.Init(QuestDataSO.FromJson(QuestDefinitions, "test"));
        var system = DailyQuestSystem.Instance!;
        system.LoadSaveData("");
        foreach (var q in system.LoadedQuests.Where(q => q.QuestKey != "later")) q.Start();
        return system;
    }

    [Fact]
    public void The_daily_quests_row_counts_a_claimed_quest_as_done_not_back_at_nought()
    {
        try
        {
            var system = StartedQuests();
            // "chest" finished and claimed: the claim clears its progress and leaves it COMPLETED.
            var chest = system.LoadedQuests.Single(q => q.QuestKey == "chest");
            chest.Claim();
            chest.Completed();
            chest.Data!.Clear();
            var row = home.GetComponentInChildren<PanelMenuHomeQuestWidget>(true)!;
            // The change is announced by hand with the state the quest has reached, before the row
            // is enabled and its labels are read.
            DailyQuestSystem.StatusChanged("chest", KX_Quest<QuestData>.eState.COMPLETED);
            row.Enable();
            var counts = row.listOfQuestBook.Select(b => b.labelProgress!.Text).ToList();
            // "gems" needs two wins and has none, so it reads 0/2. The progress of "chest" was
            // cleared, and a plain count would give 0/1, so 1/1 shows that the completed state
            // decides. The third book belongs to the quest that was not started and is not
            // compared.
            Assert.Equal(["0/2", "1/1"], counts.Take(2));
        }
        finally { DailyQuestSystem.ResetForTests(); }
    }

    /// <summary>
    /// Each text in the current draw list that has something to read. Blank ones are dropped, since
    /// they would distort the smallest size and the extents measured from this list.
    /// </summary>
    List<DrawCommand> DrawnTexts() => Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i])
        .Where(c => c.Kind == DrawKind.Text && !string.IsNullOrWhiteSpace(c.Text)).ToList();

    /// <summary>
    /// The daily quests row's texts, a count and a completion, read as large as HOME's other small texts (they
    /// were drawn about 11 px high while HOME's smallest others are 13 px and the widget's own title 15).
    /// </summary>
    [Fact]
    public void The_daily_quests_rows_texts_are_drawn_as_large_as_homes_other_texts()
    {
        try
        {
            var system = StartedQuests();
            // Makes "chest" ready to collect so that the row shows a completion text beside the
            // "0/2" of "gems". Both kinds of text have to be measured.
            system.GetQuest("chest")!.Claim();
            var row = home.GetComponentInChildren<PanelMenuHomeQuestWidget>(true)!;
            DailyQuestSystem.StatusChanged("chest", KX_Quest<QuestData>.eState.CLAIM);
            row.Enable();
            Host.RunFrames(2);
            // The slash after the name keeps one book from matching another whose name merely
            // begins the same way.
            var books = row.listOfQuestBook.Select(b => b.GameObject.Name + "/").ToList();
            bool InRow(DrawCommand c) => books.Exists(b => c.Path?.Contains(b, StringComparison.Ordinal) == true);
            var texts = DrawnTexts();
            var counts = texts.Where(InRow).ToList();
            Assert.Contains(counts, c => c.Text == "0/2");
            Assert.Contains(counts, c => c.Text!.Contains("complete", StringComparison.Ordinal));
            var others = texts.Where(c => !InRow(c)).ToList();
            Assert.NotEmpty(others);
            // HOME's smallest texts are laid out 20 units high; the title over the row 22.
            float least = 20f * UIRoot.PixelsPerUnit;
            // Checks the yardstick itself first: if one of HOME's other texts were smaller than 20
            // units, comparing the row with that size would mean nothing.
            Assert.True(others.Min(c => c.FontSize) >= least - 0.01f, "HOME's smallest other text: " + others.MinBy(c => c.FontSize)!.Path);
            Assert.All(counts, c => Assert.True(c.FontSize >= least - 0.01f,
                $"\"{c.Text}\" is drawn {c.FontSize:0.0} px high; HOME's other texts {others.Min(o => o.FontSize):0.0} to {others.Max(o => o.FontSize):0.0} px"));
            var panel = row.GameObject.GetComponent<UISprite>()!;
            // Larger letters need more room, so the lower edge of each text is also held inside
            // the row's panel.
            Assert.All(counts, c => Assert.True(c.Rect.Y + c.Rect.Height <= panel.ScreenRect.Y + panel.ScreenRect.Height, $"\"{c.Text}\" falls below the row"));
            // Each book's texts stand under its star, and the stars under the row's title.
            var title = row.labelTitle!.ScreenRect;
            foreach (var book in row.listOfQuestBook)
            {
                // Y grows downwards, so "under" means a top edge at or beyond the other's bottom
                // edge. Half a pixel is allowed for rounding.
                var star = book.Transform.Find("Unlocked/Book")!.GameObject.GetComponent<UISprite>()!.ScreenRect;
                Assert.True(star.Y >= title.Y + title.Height - 0.5f, $"{book.GameObject.Name}'s star reaches into the title");
                foreach (var c in counts.Where(c => c.Path!.Contains(book.GameObject.Name + "/", StringComparison.Ordinal)))
                    Assert.True(c.Rect.Y >= star.Y + star.Height - 0.5f, $"\"{c.Text}\" (top {c.Rect.Y:0}) runs into its star (bottom {star.Y + star.Height:0})");
            }
        }
        finally { DailyQuestSystem.ResetForTests(); }
    }

    /// <summary>
    /// Two finished quests side by side in the daily quests row: each "Quest complete!" stays inside its own book's
    /// place, with a gap to the next (they were drawn on one line, touching).
    /// </summary>
    [Fact]
    public void The_daily_quests_row_keeps_two_completion_texts_apart()
    {
        try
        {
            var system = StartedQuests();
            // Both started quests become ready to collect, which puts two completion texts next to
            // each other, the tightest case for the width.
            foreach (var q in system.LoadedQuests.Where(q => q.QuestKey != "later")) q.Claim();
            var row = home.GetComponentInChildren<PanelMenuHomeQuestWidget>(true)!;
            DailyQuestSystem.StatusChanged("chest", KX_Quest<QuestData>.eState.CLAIM);
            row.Enable();
            Host.RunFrames(2);
            var books = row.listOfQuestBook.Take(2).Select(b => b.GameObject.Name + "/").ToList();
            var texts = DrawnTexts().Where(c => books.Exists(b => c.Path?.Contains(b, StringComparison.Ordinal) == true)).ToList();
            // The rectangle around everything drawn for one book. The completion text can be drawn
            // as more than one line, so the widest and the outermost edges are taken together.
            Rect Extent(string book)
            {
                var lines = texts.Where(c => c.Path!.Contains(book, StringComparison.Ordinal)).Select(c => c.Rect).ToList();
                Assert.NotEmpty(lines);
                float left = lines.Min(r => r.X), right = lines.Max(r => r.X + r.Width);
                return new Rect(left, lines.Min(r => r.Y), right - left, lines.Max(r => r.Y + r.Height) - lines.Min(r => r.Y));
            }
            // The drawn pieces are joined with spaces, so the phrase passes on one line or broken
            // over two, but not when a word is missing.
            Assert.Equal("Quest complete!", string.Join(" ", texts.Where(c => c.Path!.Contains(books[0], StringComparison.Ordinal)).Select(c => c.Text!.Trim())));
            Rect first = Extent(books[0]), second = Extent(books[1]);
            // From the right edge of the first text to the left edge of the second. Overlapping
            // texts give a negative gap, which fails like one that is too small.
            float gap = second.X - (first.X + first.Width);
            Assert.True(gap >= 8f, $"the completion texts are {gap:0.0} px apart ({first.X:0}..{first.X + first.Width:0} and {second.X:0}..{second.X + second.Width:0})");
            // Still readable inside the row's panel.
            var panel = row.GameObject.GetComponent<UISprite>()!;
            Assert.All(texts, c => Assert.True(c.Rect.Y + c.Rect.Height <= panel.ScreenRect.Y + panel.ScreenRect.Height, $"\"{c.Text}\" falls below the row"));
        }
        finally { DailyQuestSystem.ResetForTests(); }
    }

    [Fact]
    public void The_defence_income_tile_shows_only_while_the_income_waits_and_collecting_credits_it_once_and_restarts_the_period()
    {
        var squad = new Game.Versus.PvpPlayerData(true);
        // The tile asks this hook for the squad, so income changed on the local object below is
        // what the strip finds when it loads again.
        PanelMenuHomeDefenseRewardObject.Squad = () => squad;
        var strip = RewardStrip();
        strip.LoadDefenseRewards();
        var view = Assert.Single(strip.defenseRewardPanelList);
        // No income is waiting yet, so the strip holds one plain tile with its amount hidden.
        Assert.Equal((PanelHomeRewardObject.State.DEFAULT, false), (view.CurrentState, view.labelAmount!.GameObject.ActiveSelf));

        var income = squad.SquadIncomeObj!;
        income.Generator.Load("0^8;10^8;250^8;100^8;200^8;2^8;" + Game.Versus.SquadIncome.VersusTag + "^8;");
        income.State = Game.Versus.eCoinGenerationStates.Claim;
        strip = RewardStrip();
        strip.LoadDefenseRewards();
        // The waiting income adds a READY tile in front, and the plain one stays behind it.
        Assert.Equal([PanelHomeRewardObject.State.READY, PanelHomeRewardObject.State.DEFAULT], strip.defenseRewardPanelList.Select(t => t.CurrentState));
        var ready = strip.defenseRewardPanelList[0];
        Assert.True(ready.labelAmount!.GameObject.ActiveSelf);
        Assert.Equal(PanelHomeRewardObject.GoldKind, ready.Background);

        var player = GameManager.PlayerData!;
        // The balances are read just before the tap, so the checks below measure only what
        // collecting changes.
        long gold = player.Wallet.Gold;
        double scores = player.ProfileScores.x4;
        ready.OnButton_Select();
        Assert.Equal(gold + 250, player.Wallet.Gold);
        // The earnings count raised is the online player's, the one the versus screen's label reads (no facade here):
        // the local record's copy is not a second count.
        Assert.Equal(scores, player.ProfileScores.x4);
        // An empty squad earns nothing: the new period has nothing to collect.
        ready.CollectReward();
        // The same total as after the tap: collecting a second time must not pay the 250 again.
        Assert.Equal(gold + 250, player.Wallet.Gold);
    }

    [Fact]
    public void The_scout_widget_shows_the_four_expeditions_that_end_first_and_the_daily_widget_follows_the_unlock()
    {
        var player = GameManager.PlayerData!;
        long t = GameManager.TimeInSeconds;
        // Seconds until each expedition ends, deliberately out of order. Of the five, the one
        // ending at 500 is left out and the rest appear as 100, 200, 300, 400, which tests both
        // the sorting and the limit of four.
        long[] ends = [500, 100, 400, 200, 300];
        for (int i = 0; i < 5; i++)
        {
            var record = player.AddCharacter((ePlayerCharacter)i, 1, false, null)!;
            var node = (eScoutNode)i;
            // The same end time goes into the character's status and into the packed expedition,
            // so the two records agree.
            record.StatusData.Set(eGameMode.SCOUTING, t + ends[i], 0, new ScoutingExpedition(node, t + ends[i], ends[i], 0).Pack());
        }
        var scout = (PanelMenuHomeScoutWidget)home.scoutWidget!;
        scout.Enable();
        Assert.Equal([t + 100, t + 200, t + 300, t + 400], scout.nodeObjects.Where(n => n.GameObject.ActiveSelf).Select(n => n.timeEnd));
        Assert.False(scout.objInactive!.ActiveSelf);

        var reward = (PanelMenuHomeRewardWidget)home.rewardWidget!;
        reward.Enable();
        Host.RunFrames(2);
        Assert.False(reward.Ready);
        Assert.True(reward.objTime!.ActiveSelf);
        daily.m_SaveData.m_HasUnlocked = true;
        // Just over a second of frames. The widget is not enabled again, so it has to notice the
        // unlock by itself and swap the countdown for the collect display.
        for (int i = 0; i < 32; i++) Host.Step(1f / 30f);
        Assert.True(reward.Ready);
        Assert.True(reward.objCollect!.ActiveSelf);
        Assert.False(reward.objTime.ActiveSelf);
    }

    [Theory]
    [InlineData(eRewardType.CURRENCY_SOFT, "coins")]
    [InlineData(eRewardType.CURRENCY_HARD, "gems")]
    public void A_scout_nodes_coin_or_gem_reward_shows_its_own_picture(eRewardType type, string picture)
    {
        var scout = (PanelMenuHomeScoutWidget)home.scoutWidget!;
        scout.Enable();
        var node = scout.nodeObjects[0];
        // The node is filled directly with a bare reward, so the picture depends on the reward
        // type alone and not on any expedition.
        node.Enable(new ScoutingReward { rewardType = type }, GameManager.TimeInSeconds + 100, 0);
        Assert.Equal(picture, node.Icon);
        // A name that matches but is missing from the atlas would pass the check above with no
        // picture to draw.
        Assert.True(UIAtlas.Default.Contains(picture), picture + " is not in the atlas");
    }

    [Fact]
    public void The_daily_widget_counts_down_from_the_last_unlock_as_the_menu_start_sets_it_or_the_save_restores_it()
    {
        var reward = (PanelMenuHomeRewardWidget)home.rewardWidget!;
        // One day in seconds. The time left is the last unlock plus this interval, less the
        // present: an unlock 3600 s ago leaves 82800 s, shown as 23h 0m 0s, and one placed 90 s
        // short of a day ago leaves 1m 30s.
        daily.UnlockIntervalSec = 86400;
        long t = GameManager.TimeInSeconds;
        (string how, Action set, string shown)[] cases =
        [
            ("a first menu start an hour ago", () => daily.UnlockTimestamp = t - 3600, "23h 0m 0s"),
            ("a saved record 90 s short of the day", () => daily.LoadString(System.Text.Json.JsonSerializer.Serialize(
                new KX_RewardSaveData { UnlockTimestamp = (ulong)(t - daily.UnlockIntervalSec + 90) }, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })), "1m 30s"),
            // A save that does not read is a fresh calendar: a whole interval from now.
            ("a saved text that does not read", () => daily.LoadString("not a record"), "1d 0h"),
        ];
        foreach (var (how, set, shown) in cases)
        {
            set();
            // The cases share one widget and one manager, so each sets the timestamp anew and
            // enables the widget again before its label is read.
            reward.Enable();
            Host.RunFrames(2);
            Assert.False(reward.Ready, how);
            Assert.True(reward.objTime!.ActiveSelf, how);
            // The case's description is compared along with the text, so a failure says which case
            // it came from.
            Assert.Equal((how, shown), (how, reward.labelTime!.Text));
        }

        // What the save keeps reads back to the same countdown.
        daily.UnlockTimestamp = t - daily.UnlockIntervalSec + 90;
        // A second manager with the same interval takes in the saved text. With the unlock 90 s
        // short of a day ago, it must come to the same 90 seconds remaining.
        var restored = new KX_DailyRewardManager { UnlockIntervalSec = 86400 };
        restored.LoadString(daily.SaveString());
        Assert.Equal(90, restored.GetTimeRemaining(t));
    }
}
