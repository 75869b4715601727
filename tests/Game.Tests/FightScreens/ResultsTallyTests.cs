using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Combat;
using Qorvanguard.Game.Ui.Fight;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>The results tally on its own layout: the objective bar, the bonus rows with the combo count, the total's thresholds and the keys flying to the chest.</summary>
public sealed class ResultsTallyTests : FightTest
{
    public ResultsTallyTests() => GameManager.ChestManager = new ChestManager();

    static PanelGameResults Results()
    {
        var go = EngineObject.Instantiate(UILayout.Load("Prefabs/UI/Game/PanelGameResults")!);
        var panel = go.GetComponent<PanelGameResults>()!;
        panel.Initialize(true);
        go.SetActive(true);
        return panel;
    }

    static string Text(Component panel, string path) => panel.Transform.Find(path)!.GetComponent<UILabel>()!.Text;

    /// <summary>A won fight with a time bonus, a flawless bonus and a base score, laid out as the first step leaves it.</summary>
    static PanelGameResults WonFight(eGameMode mode, eRewardType thresholdReward, int[] thresholds, bool flawless = true)
    {
        var r = Results();
        r.mode = mode;
        r.fightRewards = new FightReward { m_rewardType = eRewardType.KEY_TERRITORY, m_thresholdReward = thresholdReward, m_rewardQuantity = 5, m_maxKeys = 10 };
        (r.scoreBase, r.scoreTime, r.scoreTimeMax) = (1000, 200, 300);
        (r.scoreFlawless, r.scoreFlawlessMax) = flawless ? (150, 400) : (0, 400);
        r.scoreTotal = r.scoreBase + r.scoreTime + r.scoreFlawless;
        (r.timeKeysAwarded, r.flawlessKeysAwarded, r.scoreKeysAwarded) = (2, 1, 3);
        (r.expectedTime, r.fightTime, r.bestCombo, r.maxCombo) = (120f, 83.25f, 12, 25);
        (r.m_AchievedTimeBonus, r.m_AchievedFlawlessBonus) = (true, flawless);
        // 1,350 against a top threshold of 5,000 in most: the flawless star alone.
        r.starCount = flawless ? 1 : 0;
        r.LoadObjectives(eGameObjective.SCORE, thresholds);
        for (int i = 0; i < 3; i++) r.ResetObjective(i);
        return r;
    }

    bool Run(PanelGameResults r, bool skip)
    {
        bool done = false;
        IEnumerator<object?> Tally()
        {
            var inner = r.RunTally();
            while (inner.MoveNext()) yield return inner.Current;
            done = true;
        }
        r.tallySkip = skip;
        r.StartRoutine(Tally());
        Host.RunUntil(() => done, 30 * 60);
        return done;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_fight_tallies_every_bonus_lights_the_slots_of_the_bonuses_earned_and_flies_their_keys_with_or_without_skip(bool skip)
    {
        var r = WonFight(eGameMode.STORY, eRewardType.CURRENCY_SOFT, [100, 200, 5000]);
        Assert.True(Run(r, skip));

        Assert.Equal("1,350", Text(r, "Total/Score"));
        Assert.Equal("+3", Text(r, "Total/Keys"));
        Assert.Equal("+2", Text(r, "Bonus/TimeRow/TimeKeys"));
        Assert.Equal("+1", Text(r, "Bonus/FlawlessRow/FlawlessKeys"));
        Assert.Equal("1:23:15", Text(r, "Bonus/TimeRow/TimeProgress"));
        Assert.Equal("2:00:00", Text(r, "Bonus/TimeRow/TargetTime"));
        // Two of three reached: two rewards of 5 pending, the count at "+10"; the time and flawless slots light, not
        // the total's, which stops below 5,000.
        Assert.Equal("+10", Text(r, "Total/Reward"));
        Assert.Equal(10, GameManager.ChestManager!.PendingRewards.Where(p => p.Type == eRewardType.CURRENCY_SOFT).Sum(p => p.Count));
        Assert.Equal([PanelGameResults.eBonusType.TIME, PanelGameResults.eBonusType.FLAWLESS], r.LitObjectives);
        Assert.Equal([PanelGameResults.eBonusType.TIME, PanelGameResults.eBonusType.FLAWLESS], r.KeysFlown);
        Host.RunFrames(30);
        // The flown icons land on the chest and their checks show.
        var chest = r.Transform.Find("StarChest")!.Position;
        Assert.False(r.spriteObjectives[2].Enabled);
        Assert.Equal(0f, r.spriteKeyAwardedCheck[2].Alpha);
        for (int i = 0; i < 2; i++)
        {
            var icon = r.spriteObjectives[i];
            Assert.False(icon.Enabled);
            Assert.True(System.Numerics.Vector3.Distance(chest, icon.Transform.Position) < 1f, "slot " + i + " icon did not reach the chest");
            Assert.Equal(0.4f, r.spriteKeyAwardedCheck[i].Alpha, 2);
        }
        // The combo counts from "x0" up to the best combo, beside the flawless bonus.
        Assert.Equal("x0", r.ComboShown[0]);
        Assert.Equal("x12", r.ComboShown[^1]);
        Assert.Equal("x12", Text(r, "Bonus/FlawlessRow/Combo/Label"));
        if (!skip) Assert.True(r.ComboShown.Count > 5, "the combo was not counted up: " + string.Join(" ", r.ComboShown));
    }

    static ProgressBar BonusBar(Component panel, string row) => panel.Transform.Find("Bonus/" + row + "/BonusBar")!.GetComponent<ProgressBar>()!;

    static UILabel Label(Component panel, string path) => panel.Transform.Find(path)!.GetComponent<UILabel>()!;

    /// <summary>
    /// Each bonus fills its bar as it counts up (200 of 300, 150 of 400) and drains it as the total takes it in, the
    /// ghost fill left at the share earned; its label then empties and its dim twin comes on with what was earned.
    /// A skip leaves each bar a sliver (0.01). The keys' twins end on the counts.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.01f)]
    public void The_bonus_bars_drain_into_the_total_and_the_dim_twins_keep_the_bonuses_earned(bool skip, float barLeft)
    {
        var r = WonFight(eGameMode.STORY, eRewardType.CURRENCY_SOFT, [100, 200, 5000]);
        var time = BonusBar(r, "TimeRow");
        var flawless = BonusBar(r, "FlawlessRow");
        time.Refresh(0.9f, true);
        Assert.True(Run(r, skip));

        Assert.Equal(barLeft, time.CurrentValue, 3);
        Assert.Equal(barLeft, flawless.CurrentValue, 3);
        Assert.Equal(200f / 300f, time.GhostFillBar!.FillAmount, 3);
        Assert.Equal(150f / 400f, flawless.GhostFillBar!.FillAmount, 3);
        Assert.Equal("", Text(r, "Bonus/TimeRow/TimeScore"));
        Assert.Equal("", Text(r, "Bonus/FlawlessRow/FlawlessScore"));
        foreach (var (path, text) in new[] { ("Bonus/TimeRow/TimeScoreGhost", "+200"), ("Bonus/FlawlessRow/FlawlessScoreGhost", "+150") })
        {
            Assert.True(Label(r, path).Enabled, path + " stayed off");
            Assert.Equal(text, Label(r, path).Text);
        }
        Assert.Equal("+2", Text(r, "Bonus/TimeRow/TimeKeysGhost"));
        Assert.Equal("+1", Text(r, "Bonus/FlawlessRow/FlawlessKeysGhost"));
        Assert.Equal("+3", Text(r, "Total/KeysGhost"));
    }

    /// <summary>While the total counts, a bonus's twin stays off and its bar holds the share earned until its own phase drains it.</summary>
    [Fact]
    public void A_bonus_twin_stays_off_until_the_total_has_taken_its_bonus_in()
    {
        var r = WonFight(eGameMode.STORY, eRewardType.CURRENCY_SOFT, [100, 200, 5000]);
        var ghost = Label(r, "Bonus/TimeRow/TimeScoreGhost");
        // As the first step leaves it.
        ghost.Enabled = false;
        var bar = BonusBar(r, "TimeRow");
        bool done = false, sawDrain = false, twinEarly = false;
        float heldInBase = -1f;
        IEnumerator<object?> Tally()
        {
            var inner = r.RunTally();
            while (inner.MoveNext()) yield return inner.Current;
            done = true;
        }
        r.StartRoutine(Tally());
        Host.RunUntil(() =>
        {
            if (r.Tally is { Phase: 0 }) heldInBase = bar.CurrentValue;
            if (r.Tally is { Phase: 1 } t && t.ShownTime is > 0 and < 200) sawDrain |= bar.CurrentValue > 0f && bar.CurrentValue < 200f / 300f;
            if (r.Tally is not { Phase: > 1 } && ghost.Enabled) twinEarly = true;
            return done;
        }, 30 * 60);
        Assert.True(done);
        Assert.Equal(200f / 300f, heldInBase, 3);
        Assert.True(sawDrain, "the time bar did not drain while the total took the bonus in");
        Assert.False(twinEarly, "the time bonus's twin came on before its phase ended");
        Assert.True(ghost.Enabled);
    }

    /// <summary>
    /// The key slots light by the bonuses earned: the time slot by the time bonus, the flawless one by no hit taken,
    /// the total's by its star, so the two star slots lit are the stars shown, also in a lesson whose fixed total
    /// (1,942 here) passes a top threshold its own fight did not.
    /// </summary>
    [Theory]
    [InlineData(new[] { 400, 900, 1300 }, 1105, true, true, 2, "TIME,FLAWLESS,SCORE")]
    [InlineData(new[] { 400, 900, 1300 }, 1300, false, false, 1, "SCORE")]
    [InlineData(new[] { 1000, 2000, 3000 }, 844, true, true, 1, "TIME,FLAWLESS")]
    [InlineData(new[] { 400, 900, 1300 }, 90, true, false, 1, "FLAWLESS")]
    [InlineData(new[] { 1000, 1500, 1900 }, 1642, false, true, 0, "TIME")]
    [InlineData(new[] { 1000, 2000, 3000 }, 150, false, false, 0, "")]
    public void The_key_slots_lit_are_the_bonuses_earned_and_the_star_slots_the_stars(int[] thresholds, int scoreBase, bool flawless, bool timeBonus, int stars, string lit)
    {
        var r = WonFight(eGameMode.STORY, eRewardType.CURRENCY_SOFT, thresholds);
        (r.scoreBase, r.scoreTime, r.scoreFlawless) = (scoreBase, timeBonus ? 200 : 0, 100);
        r.scoreTotal = r.scoreBase + r.scoreTime + r.scoreFlawless;
        (r.m_AchievedTimeBonus, r.m_AchievedFlawlessBonus, r.starCount) = (timeBonus, flawless, stars);
        Assert.True(Run(r, false));
        Host.RunFrames(30);
        Assert.Equal(lit, string.Join(",", r.LitObjectives));
        for (int i = 0; i < 3; i++)
            Assert.Equal(lit.Split(',').Contains(((PanelGameResults.eBonusType)i).ToString()) ? 0.4f : 0f, r.spriteKeyAwardedCheck[i].Alpha, 2);
        int starSlots = r.LitObjectives.Count(t => t is PanelGameResults.eBonusType.FLAWLESS or PanelGameResults.eBonusType.SCORE);
        Assert.Equal(stars, starSlots);
        Assert.Equal(stars, PanelGameResults.StarsText(r.starCount).Count(c => c == '\u2605'));
    }

    [Fact]
    public void A_versus_trophy_threshold_adds_to_the_tally_the_analytics_counter_and_the_matchs_trophies_and_grants_nothing_pending()
    {
        var session = GameManager.ProgressionData!.PVPRivalModeData.PvpSession;
        int before = session.RewardOnWin, analytics = KXA.TrophyCnt;
        var r = WonFight(eGameMode.VERSUS_RIVAL, eRewardType.TROPHIES, [500, 900, 1300]);
        Assert.True(Run(r, false));
        Assert.Equal("+15", Text(r, "Total/Reward"));
        Assert.Equal(before + 15, session.RewardOnWin);
        Assert.Equal(analytics + 15, KXA.TrophyCnt);
        Assert.DoesNotContain(GameManager.ChestManager!.PendingRewards, p => p.Type == eRewardType.TROPHIES);

        // Outside the versus modes trophies are no threshold reward at all.
        var story = WonFight(eGameMode.STORY, eRewardType.TROPHIES, [500, 900, 1300]);
        Assert.True(Run(story, true));
        Assert.Equal(before + 15, session.RewardOnWin);
    }

    [Fact]
    public void A_fight_that_is_not_flawless_shows_no_combo_and_no_flawless_keys()
    {
        var r = WonFight(eGameMode.STORY, eRewardType.CURRENCY_SOFT, [100, 200, 5000], flawless: false);
        r.labelCombo!.Text = "x0";
        Assert.True(Run(r, false));
        // No flawless bonus takes nothing from the statistics: their combo row keeps its value on screen.
        Assert.True(r.labelCombo.Enabled);
        Assert.Equal("x0", Text(r, "Stats/Combo"));
        Assert.Equal(0, r.flawlessKeysAwarded);
        Assert.Equal("+0", Text(r, "Bonus/FlawlessRow/FlawlessKeys"));
        Assert.Equal(0f, r.widgetComboProgress!.GetComponent<UIWidget>()!.Alpha);
        Assert.Empty(r.ComboShown);
        Assert.Equal([PanelGameResults.eBonusType.TIME], r.LitObjectives);
        Assert.Equal(0.25f, r.spriteScoreFlawless!.Alpha);
    }

    /// <summary>
    /// A base score below 1 (kills with no scoring action: the FightScreens scene's W) has no total to count: the
    /// Total panel stays hidden, its keys are not counted and the 350 of bonuses grant none of the thresholds they
    /// pass; the bonuses stay in their rows and the sequence still runs to its buttons.
    /// </summary>
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "+3")]
    public void A_base_score_below_one_tallies_no_total_and_grants_no_threshold_yet_the_sequence_ends(bool skip, string scoreKeys)
    {
        var r = WonFight(eGameMode.STORY, eRewardType.CURRENCY_SOFT, [100, 200, 5000]);
        r.scoreBase = 0;
        r.scoreTotal = r.scoreTime + r.scoreFlawless;
        var total = r.widgetStory!.GetComponent<UIWidget>()!;
        total.Alpha = 0f;
        Assert.True(Run(r, skip));

        Assert.True(r.SequenceDone);
        Assert.True(r.widgetButtons!.ActiveSelf);
        Host.RunFrames(30);
        Assert.Equal(0f, total.Alpha);
        Assert.Null(r.Tally);
        Assert.Equal("", Text(r, "Total/Reward"));
        Assert.Equal(scoreKeys, Text(r, "Total/Keys"));
        Assert.DoesNotContain(GameManager.ChestManager!.PendingRewards, p => p.Type == eRewardType.CURRENCY_SOFT);
        Assert.Equal("+200", Text(r, "Bonus/TimeRow/TimeScore"));
        Assert.Equal("+150", Text(r, "Bonus/FlawlessRow/FlawlessScore"));
        Assert.Equal([PanelGameResults.eBonusType.TIME, PanelGameResults.eBonusType.FLAWLESS], r.LitObjectives);
    }

    [Theory]
    [InlineData(eGameObjective.SCORE, new[] { 500, 900, 1300 }, 0f, "01:35|k_RESULTS_KEY_FLAWLESS|1,300", -59.08f, 98.46f)]
    [InlineData(eGameObjective.TIME, new[] { 150, 100, 45 }, 1f, "02:30|01:40|00:45", -256f, -85.33f)]
    public void The_objective_bar_lays_out_its_thresholds_by_objective_type(eGameObjective type, int[] thresholds, float startFill, string labels, float marker0, float marker1)
    {
        var r = Results();
        r.iconName = "Key_Trophy";
        r.expectedTime = 95f;
        r.LoadObjectives(type, thresholds);
        Assert.Equal(startFill, r.barObjective!.Value);
        // A score objective's slots say what each key asks: the target time, no hit, the top threshold.
        Assert.Equal(labels.Replace("k_RESULTS_KEY_FLAWLESS", Qorvanguard.Game.Liveops.LocalizedText.Get("k_RESULTS_KEY_FLAWLESS")), string.Join("|", r.labelObjectives.Select(l => l.Text)));
        Assert.Equal(marker0, r.spriteObjectiveMarkers[0].Transform.LocalPosition.X, 1);
        Assert.Equal(marker1, r.spriteObjectiveMarkers[1].Transform.LocalPosition.X, 1);
        Assert.All(r.spriteObjectives, s => Assert.Equal("Key_Trophy", s.SpriteName));
        Assert.Equal(thresholds, r.objectiveThresholds);
    }

    [Fact]
    public void Lit_slots_earned_bonuses_and_reached_thresholds_burst()
    {
        var r = WonFight(eGameMode.STORY, eRewardType.CURRENCY_SOFT, [100, 200, 5000]);
        Assert.NotNull(r.vfxIcon);
        Assert.NotNull(r.vfxBonus);
        Assert.NotNull(r.rewardVfx);
        Assert.False(r.vfxBonus!.GameObject.ActiveSelf);
        bool bonusBurst = false, iconBurst = false, thresholdBurst = false;
        bool done = false;
        IEnumerator<object?> Tally()
        {
            var inner = r.RunTally();
            while (inner.MoveNext()) yield return inner.Current;
            done = true;
        }
        r.StartRoutine(Tally());
        for (int i = 0; i < 30 * 60 && !done; i++)
        {
            Host.RunFrames(1);
            bonusBurst |= r.vfxBonus.GameObject.ActiveSelf && r.vfxBonus.Alpha > 0f;
            iconBurst |= r.vfxIcon!.GameObject.ActiveSelf && r.vfxIcon.Alpha > 0f;
            thresholdBurst |= r.rewardVfx!.GameObject.ActiveSelf && r.rewardVfx.Alpha > 0f;
        }
        Assert.True(done);
        Assert.True(bonusBurst, "an earned bonus bursts");
        Assert.True(iconBurst, "a lit slot bursts");
        Assert.True(thresholdBurst, "a reached threshold bursts at its marker");
    }

    // The mode → whether its win earns a keys reward (the versus event and the alliance event give none).
    [Theory]
    [InlineData(eGameMode.STORY, true)]
    [InlineData(eGameMode.VERSUS_RIVAL, true)]
    [InlineData(eGameMode.VERSUS_EVENT, false)]
    [InlineData(eGameMode.ALLIANCE_EVENT, false)]
    public void Only_the_modes_that_earn_keys_add_a_keys_reward_to_the_win(eGameMode mode, bool keys)
    {
        Select(Game.Rules.Characters.ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0, mode);
        GameScenes.Register();
        Scenes.Load(FightScreensArena.SceneName);
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO && ObjectManager.Loaded, what: "the loaded fight");
        RewardServices.FightRewardConfig = RewardServices.LoadAsset<FightRewardList>(FightRewardList.AssetPath);
        try
        {
            GameManager.PersistentData.CurrentGameMode = mode;
            var results = EngineObject.FindFirst<FightScreensHost>()!.Results!;
            UIManager.RaiseGameUITransition(UIManager.GameState.RESULTS);
            RunTo(() => results.bScoreCalculated, what: "the score");
            var keyType = results.fightRewards?.m_rewardType;
            Assert.Equal(keys, keyType is not null && results.GrantedRewards.Any(g => g.Type == keyType && g.Origin == Game.Liveops.LocalizedText.Get("k_RESULTS_FIGHT_COM")));
        }
        finally { RewardServices.FightRewardConfig = null; }
    }

    [Fact]
    public void The_threshold_reward_shows_its_sprite_beside_the_count_and_on_every_marker_and_the_chest_is_the_modes()
    {
        var r = WonFight(eGameMode.STORY, eRewardType.CURRENCY_SOFT, [100, 200, 5000]);
        r.objectiveThresholds = [100, 200, 5000];
        var layOut = typeof(PanelGameResults).GetMethod("LayOut", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        layOut.Invoke(r, null);
        string coin = Game.Rewards.Screens.PanelMenuRewardObject.GetRewardSpriteName(eRewardType.CURRENCY_SOFT);
        Assert.Equal(coin, r.spriteReward!.SpriteName);
        Assert.Equal(0.8f, r.spriteReward.Transform.LocalScale.X, 3);
        Assert.All(r.thresholdMarkers, m => Assert.Equal(coin, m.GetComponent<UISprite>()!.SpriteName));
        r.mode = eGameMode.EVENT;
        layOut.Invoke(r, null);
        Assert.Equal(ChestData.GetChestSprite(eChestType.EVENT_CHEST), r.spriteStarChest!.SpriteName);
    }

    [Fact]
    public void The_star_chest_of_a_mission_the_story_has_no_record_of_is_an_error_and_keeps_its_display()
    {
        var r = Results();
        GameManager.ProgressionData = new Game.Player.Progression.PlayerProgressionData();
        GameManager.PersistentData.CurrentAdventure = 0;
        GameManager.PersistentData.CurrentMission = 999;
        r.starMax = 7;
        using var log = EngineLog.Capture();
        r.RefreshStarChest();
        Assert.Contains((LogLevel.Error, "Invalid Mission!"), log.Lines);
        Assert.Equal(7, r.starMax);
    }

    [Fact]
    public void A_chest_among_a_completed_missions_rewards_is_skipped_as_an_error_and_the_others_are_granted()
    {
        var r = Results();
        GameManager.ProgressionData = new Game.Player.Progression.PlayerProgressionData();
        GameManager.PersistentData.CurrentGameMode = eGameMode.STORY;
        GameManager.ProgressionData.StoryModeData.SelectScenarioFull(FightScreensArena.Adventure, eDifficulty.EASY, FightScreensArena.Mission, 0);
        GameManager.PersistentData.CurrentScenario = 0;
        Assert.NotNull(GameManager.ProgressionData.StoryModeData.CurrentMissionProgression);
        var mission = new Game.Rules.Missions.MissionData();
        mission.Rewards = new Game.Rules.Missions.MissionRewards
        {
            Chest = eChestType.NONE,
            Rewards = [new RewardData("", eRewardType.CHEST, -1, 1), new RewardData("", eRewardType.CURRENCY_SOFT, -1, 50)],
        };
        using var log = EngineLog.Capture();
        typeof(PanelGameResults).GetMethod("StoryRewards", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(r, [mission]);
        Assert.Contains((LogLevel.Error, "#### SKIP CHEST"), log.Lines);
        Assert.DoesNotContain(r.GrantedRewards, g => g.Type == eRewardType.CHEST);
        Assert.Contains(r.GrantedRewards, g => g.Type == eRewardType.CURRENCY_SOFT && g.Count == 50);
    }

    // The icon the bounty's last chest holds (the character's own icon when null) → the sprite the milestone's
    // character box shows and whether it is the small portrait at its natural size. A character without a small
    // portrait falls back to his card portrait in the box's size.
    [Theory]
    [InlineData(null, "Icon_Korvath_sml", true)]
    [InlineData("IconPerson", "IconPerson", false)]
    public void A_bounty_s_last_milestone_shows_its_character_s_small_portrait_at_its_natural_size_inside_the_character_box(string? icon, string sprite, bool natural)
    {
        var root = UIRoot.Create("Results");
        var go = EngineObject.Instantiate(UILayout.Load("Prefabs/UI/Game/PanelGameResults")!, root.Transform);
        var r = go.GetComponent<PanelGameResults>()!;
        r.Initialize(true);
        go.SetActive(true);
        var stat = BalanceData.PlayerStats!.GetCharacterData(ePlayerCharacter.Korvath)!;
        string own = stat.Icon;
        var box = (r.spriteChar!.Width, r.spriteChar.Height);
        // Whatever size the widget had, the small portrait shows at its own.
        if (natural) r.spriteChar.Width = r.spriteChar.Height = 10;
        static Game.Events.RwdData Milestone(double limit, string? forced) =>
            new() { limit = limit, rewards = [new Game.Events.Rwd(new ChestData(eChestType.PLATINUM, eGameMode.BOUNTY, 1, 0, forced), 1)] };
        try
        {
            if (icon is not null) stat.Icon = icon;
            r.LoadEvent(new EventStanding
            {
                Mode = eGameMode.BOUNTY, Score = 4, CurrentRewardIndex = 1,
                ProgressRewards = [Milestone(2, null), Milestone(5, "1|" + (int)ePlayerCharacter.Korvath + "|1!")],
            });
        }
        finally { stat.Icon = own; }

        Assert.Equal((true, false), (r.goChar!.ActiveSelf, r.goChest!.ActiveSelf));
        Assert.Equal(sprite, r.spriteChar.SpriteName);
        var atlas = UIAtlas.Default.Get(sprite)!;
        Assert.Equal(natural ? (atlas.width, atlas.height) : ((int)box.Width, (int)box.Height), ((int)r.spriteChar.Width, (int)r.spriteChar.Height));
        // Drawn whole inside its box's backing, the backing showing round it.
        Frame();
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
        var back = drawn.Where(d => d.Path?.EndsWith("/Event/Char/Back", StringComparison.Ordinal) == true).Select(d => d.Rect).ToList();
        Assert.NotEmpty(back);
        var backRect = back.Aggregate((a, b) => new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y),
            MathF.Max(a.XMax, b.XMax) - MathF.Min(a.X, b.X), MathF.Max(a.YMax, b.YMax) - MathF.Min(a.Y, b.Y)));
        var portrait = Assert.Single(drawn, d => d.Path?.EndsWith("/Event/Char/Icon", StringComparison.Ordinal) == true).Rect;
        Assert.True(portrait.X > backRect.X && portrait.Y > backRect.Y && portrait.XMax < backRect.XMax && portrait.YMax < backRect.YMax,
            $"the portrait {portrait} does not sit inside its box {backRect}");
    }
}
