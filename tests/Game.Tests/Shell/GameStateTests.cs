/*
 * Drives GameManager's static state machine and the start-up reads of balance data, with a live
 * manager made in the constructor. The state tests set State directly, call AttemptChangeState and
 * compare what the two event handlers recorded in raised and scenes. The early-read tests run
 * BalancePrefetch, may swap the registered text afterwards, and tell by object identity whether
 * the load took the early object. Asset paths and registered assets are static, so tests that
 * change a shipped one put it back in a finally block.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Shell;
using State = Qorvanguard.Game.Shell.GameManager.GameState;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>The app state machine's transitions and their entry work, with a live manager that has not started.</summary>
public sealed class GameStateTests : ShellTest
{
    /// <summary>
    /// Pairs are stored in the order the event passes them, the state left first and the state
    /// entered second.
    /// </summary>
    readonly List<(State, State)> raised = [];
    readonly List<string> scenes = [];
    readonly AudioManager audio;
    readonly GameManager manager;

    public GameStateTests()
    {
        // The audio manager is made here because the transition test reads the master mixer's
        // snapshot from it after each change.
        audio = AudioManager.Create();
        manager = new GameObject("GameManager").AddComponent<GameManager>();
        GameManager.OnGameStateChangedEvent += (a, b) => raised.Add((a, b));
        UIManager.OnLoadLevelEvent += scenes.Add;
    }

    /// <summary>
    /// The scene asked for depends on the state left as well as the one entered: PAUSE to GAME asks
    /// for none, while MENU to GAME asks for GameScenes.Game. Leaving PAUSE brings the time scale
    /// from 0 back to 1 in both of its rows.
    /// </summary>
    public static TheoryData<State, State, float, float, string?, string> Transitions => new()
    {
        // from, to, time scale before, time scale after, scene asked for, master snapshot after
        { State.GAME, State.PAUSE, 1f, 0f, null, "Paused" },
        { State.PAUSE, State.MENU, 0f, 1f, GameScenes.Menu, "Default" },
        { State.PAUSE, State.GAME, 0f, 1f, null, "Default" },
        { State.MENU, State.GAME, 1f, 1f, GameScenes.Game, "Default" },
        { State.GAME, State.MENU, 1f, 1f, GameScenes.Menu, "Default" },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Each_transition_does_its_entry_work_then_raises_the_change(State from, State to, float scaleBefore, float scaleAfter, string? scene, string snapshot)
    {
        // Assigning State places the machine without raising the event. The single pair expected
        // in raised relies on that, so only the work of AttemptChangeState is measured.
        GameManager.State = from;
        Time.TimeScale = scaleBefore;
        GameManager.AttemptChangeState(to);

        Assert.Equal([(from, to)], raised);
        Assert.Equal((to, from), (GameManager.State, GameManager.PrevState));
        Assert.Equal(scaleAfter, Time.TimeScale);
        // Comparing whole lists also catches a scene that is asked for twice, and a null row
        // demands that nothing was asked for.
        Assert.Equal(scene is null ? [] : [scene], scenes);
        Assert.Equal(snapshot, audio.mixMaster!.CurrentSnapshot?.Name);
    }

    [Theory]
    [InlineData(State.MENU)]
    [InlineData(State.GAME)]
    [InlineData(State.PAUSE)]
    public void Asking_for_the_current_state_raises_nothing_and_loads_nothing(State state)
    {
        GameManager.State = state;
        // The transitions in the table end at 0 or 1, so a scale of 0.4 would be overwritten
        // visibly if the entry work ran again.
        Time.TimeScale = 0.4f;
        GameManager.AttemptChangeState(state);
        Assert.Empty(raised);
        Assert.Empty(scenes);
        Assert.Equal(0.4f, Time.TimeScale);
    }

    [Fact]
    public void The_pause_keeps_a_timed_specials_slowed_time_and_the_resume_restores_it()
    {
        // With a timed special reported as running, the scale of 0.35 is held in pauseTimeScale
        // while Time.TimeScale drops to 0, and the resume writes 0.35 back. The table's resume,
        // which has no such special, ends at 1 instead.
        GameManager.IsTimedSpecialRunning = () => true;
        GameManager.State = State.GAME;
        Time.TimeScale = 0.35f;
        GameManager.AttemptChangeState(State.PAUSE);
        Assert.Equal((0f, 0.35f), (Time.TimeScale, manager.pauseTimeScale));

        GameManager.AttemptChangeState(State.GAME);
        Assert.Equal(0.35f, Time.TimeScale);
        Assert.Empty(scenes);
    }

    [Fact]
    public void A_fight_entry_clears_the_end_screen_choice_and_from_the_menu_sets_the_skinning_by_tier()
    {
        // RETRY is set first so that the NONE read afterwards can only come from the entry work.
        // Quality tier 2 is expected to give a skin weight of 1 on the way in from the menu.
        GameManager.PersistentData.CurrentIngameSelection = eIngameButtonType.RETRY;
        QualityLevel.m_iQualityLevel = 2;
        GameManager.State = State.MENU;
        GameManager.AttemptChangeState(State.GAME);
        Assert.Equal(eIngameButtonType.NONE, GameManager.PersistentData.CurrentIngameSelection);
        Assert.Equal(1, QualityLevel.SkinWeights);
    }

    [Fact]
    public void A_fight_entry_takes_down_the_menus_input_blocker_that_would_cover_the_fight()
    {
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.Create(UIPanelId.Blocker);
        Host.RunFrames(3);
        ui.ShowBlocker();
        Host.RunFrames(3);
        var blocker = ui[UIPanelId.Blocker]!.GameObject;
        // The blocker has to be showing at this point, otherwise the final check that it is
        // inactive would pass without the fight entry doing anything.
        Assert.True(blocker.ActiveSelf);
        GameManager.State = State.MENU;
        GameManager.AttemptChangeState(State.GAME);
        // The result is read after 30 frames, which leaves room for a hide that takes several
        // frames to finish.
        Host.RunFrames(30);
        Assert.False(blocker.ActiveSelf);
    }

    [Theory]
    [InlineData("1", false)]
    [InlineData("0", true)]
    [InlineData(null, true)]
    public void Closing_saves_locally_unless_logout_on_reset_is_one(string? logoutOnReset, bool saves)
    {
        // The constructor's manager was made before the preference was written. It is destroyed
        // and a second one made after the write, so that the new manager starts with the value
        // under test.
        EngineObject.DestroyNow(manager.GameObject);
        // A null row leaves the key unwritten and so covers the default, which must save just as
        // an explicit 0 does.
        if (logoutOnReset is not null) KXPlayerPref.SetInt(GameManager.LogoutOnResetKey, int.Parse(logoutOnReset, System.Globalization.CultureInfo.InvariantCulture));
        new GameObject("GameManager").AddComponent<GameManager>();
        var hub = new Player.RecordingSaveHub();
        GameManager.SaveData = hub;
        UIManager.InitializationComplete = true;
        Host.Step(0.01f);
        Host.Quit();
        // The closing save has to be the forced local kind. The second number stays 0 in every
        // row, because quitting must not leave a deferred save behind.
        Assert.Equal((saves ? 1 : 0, 0), (hub.ForcedLocal, hub.Deferred));
        Assert.Equal(logoutOnReset == "1", GameManager.bLogoutOnResetCheat);
    }

    [Fact]
    public void The_developer_switch_unlock_story_is_read_when_the_manager_is_made()
    {
        KXPlayerPref.SetString(GameManager.UnlockStoryKey, "any");
        // The manager from the constructor existed before the key was written, so the static state
        // is reset and another manager is made to read it. The text "any" is enough to turn the
        // flag on.
        GameManager.ResetForTests();
        new GameObject("GameManager").AddComponent<GameManager>();
        Assert.True(GameManager.bStoryUnlockCheat);
        Assert.Equal(30, App.TargetFrameRate);
        Assert.Equal(State.NULL, GameManager.State);
    }

    [Fact]
    public void A_missing_balance_asset_stops_the_loaders_with_an_error_naming_it()
    {
        var path = Qorvanguard.Game.Rules.Calculations.GameCalculation.AssetPath;
        // Pointing the static path at a name with no asset makes the first loader fail. The
        // finally block restores it, since later tests load through the same path.
        Qorvanguard.Game.Rules.Calculations.GameCalculation.AssetPath = "Configs/_NoSuchCalculation";
        try
        {
            using var log = EngineLog.Capture();
            manager.StartRoutine("DelayedLoadData");
            Host.RunFrames(60);
            Assert.Contains("Configs/_NoSuchCalculation", GameManager.StartupFailure);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Configs/_NoSuchCalculation", StringComparison.Ordinal));
            // The trace holds the first loader alone, which proves that the failure ended the
            // chain before a second loader began. PlayerData staying null shows the same from the
            // outside.
            Assert.Equal([GameManager.LoaderNames[0]], GameManager.LoaderTrace.Select(t => t.Name));
            Assert.Null(GameManager.PlayerData);
        }
        finally
        {
            Qorvanguard.Game.Rules.Calculations.GameCalculation.AssetPath = path;
        }
    }

    /// <summary>
    /// In the row "shipped", "cap 77" the early parse holds 40 but the loader finds 77, so the
    /// early object is dropped and 77 is stored. The last two rows show that a malformed early text
    /// does no harm by itself: the start-up stops only if the loader's own text is malformed too.
    /// </summary>
    public static TheoryData<string, string, int?> EarlyReads => new()
    {
        // the calculation text when the early reads ran, its text when the loader asks, the level cap it stores (null: the start-up stops)
        { "shipped", "shipped", 40 },
        { "shipped", "cap 77", 77 },
        { "cap 77", "shipped", 40 },
        { "malformed", "malformed", null },
        { "malformed", "shipped", 40 },
    };

    [Theory]
    [MemberData(nameof(EarlyReads))]
    public void Balance_texts_read_early_are_stored_only_when_they_are_the_loaders_own_text(string early, string asked, int? cap)
    {
        // The calculation is read from a path of the test's own, so the shipped asset stays as it is.
        var shippedPath = Qorvanguard.Game.Rules.Calculations.GameCalculation.AssetPath;
        // The shipped text is read before AssetPath is redirected, because the variants built by
        // Text start from it.
        var shipped = Resources.Load<TextAsset>(shippedPath)!.Text;
        var path = Qorvanguard.Game.Rules.Calculations.GameCalculation.AssetPath = "Tests/EarlyReadCalculation";
        string Text(string kind) => kind switch
        {
            "cap 77" => shipped.Replace("\"MAX_PLAYERLEVEL\": 40", "\"MAX_PLAYERLEVEL\": 77", StringComparison.Ordinal),
            "malformed" => "{ \"m_XpCalc\": ",
            _ => shipped,
        };
        try
        {
            // Replace returns its input unchanged when it finds no match, so without this check
            // the "cap 77" rows could quietly run on the shipped text.
            Assert.Contains("\"MAX_PLAYERLEVEL\": 40", shipped, StringComparison.Ordinal);
            // The early text must be registered before BalancePrefetch.Start, as that is what the
            // early read is meant to find under the path.
            Resources.Register(path, new TextAsset("_GameCalculation", System.Text.Encoding.UTF8.GetBytes(Text(early))));
            BalancePrefetch.Start();
            // Waiting for the read to end before the text is swapped keeps the early read from
            // seeing the second text. The conditional access allows for a read that gives no
            // result.
            var earlyAsset = BalancePrefetch.WaitForReadsForTests(path)?.Asset;
            Resources.Register(path, new TextAsset("_GameCalculation", System.Text.Encoding.UTF8.GetBytes(Text(asked))));
            manager.StartRoutine("DelayedLoadData");
            // Either outcome ends the wait: PlayerData appears when the loader succeeds, and
            // StartupFailure is set when it stops.
            RunUntil(() => GameManager.PlayerData is not null || GameManager.StartupFailure is not null, 300, "the first loader's end");
            if (cap is null) Assert.Contains("is not a GameCalculation", GameManager.StartupFailure);
            else
            {
                Assert.Null(GameManager.StartupFailure);
                Assert.Equal(cap, GameManager.PersistentData!.Calculations!.m_XpCalc.MAX_PLAYERLEVEL);
                // The alliance unlock level is one above the cap, 41 for a cap of 40 and 78 for
                // 77, so it shows that values derived from the calculation follow the stored text
                // and not the early one.
                Assert.Equal(cap + 1, GameManager.PersistentData.Unlocks!.AllianceUnlockLevel);
                // The early parse is the stored object exactly when it was of the loader's text.
                Assert.Equal(early == asked, ReferenceEquals(earlyAsset, GameManager.PersistentData.Calculations));
            }
            // Each early read is taken once: a later start-up parses its own texts.
            Assert.Null(BalancePrefetch.Take(path));
        }
        finally { Qorvanguard.Game.Rules.Calculations.GameCalculation.AssetPath = shippedPath; }
    }

    /// <summary>
    /// The third column is added to the shipped entry count. For "shipped", "one entry" the early
    /// table lacks the extra entry, so getting one more proves that the load parsed its own text.
    /// </summary>
    public static TheoryData<string, string, int?> EarlyRewardReads => new()
    {
        // the fight reward text when the early reads ran, its text when the loader asks, the entries it gets (null: none)
        { "shipped", "shipped", 0 },
        { "shipped", "one entry", 1 },
        { "one entry", "shipped", 0 },
        { "malformed", "malformed", null },
        { "malformed", "shipped", 0 },
    };

    [Theory]
    [MemberData(nameof(EarlyRewardReads))]
    public void Reward_tables_read_early_are_used_only_for_the_loaders_own_text(string early, string asked, int? extra)
    {
        var shippedPath = Qorvanguard.Game.Rewards.FightRewardList.AssetPath;
        var shipped = Resources.Load<TextAsset>(shippedPath)!.Text;
        var path = Qorvanguard.Game.Rewards.FightRewardList.AssetPath = "Tests/EarlyReadFightRewards";
        // The expected count comes from parsing the shipped text here, so the test keeps working
        // when entries are added to the asset.
        int shippedCount = ((Qorvanguard.Game.Rewards.FightRewardList)Qorvanguard.Game.Config.Protocols.CdnJson.Read(shipped, typeof(Qorvanguard.Game.Rewards.FightRewardList))!).m_fightRewardList.Count;
        // The "one entry" variant puts an empty object at the head of the array, which raises the
        // count by exactly one and leaves the shipped entries as they are.
        string Text(string kind) => kind switch
        {
            "one entry" => shipped.Replace("\"m_fightRewardList\":[", "\"m_fightRewardList\":[ {},", StringComparison.Ordinal),
            "malformed" => "{ \"m_fightRewardList\": ",
            _ => shipped,
        };
        try
        {
            // The search text has no space after the colon, so an asset saved with other spacing
            // would defeat the replacement. This check fails first and shows why.
            Assert.Contains("\"m_fightRewardList\":[", shipped, StringComparison.Ordinal);
            Resources.Register(path, new TextAsset("_FightRewardList", System.Text.Encoding.UTF8.GetBytes(Text(early))));
            BalancePrefetch.Start();
            var earlyAsset = BalancePrefetch.WaitForReadsForTests(path)?.Asset;
            Resources.Register(path, new TextAsset("_FightRewardList", System.Text.Encoding.UTF8.GetBytes(Text(asked))));
            // The table is loaded directly, without running the manager's loaders. A malformed
            // text gives null here and not an exception.
            var read = Qorvanguard.Game.Rewards.RewardServices.LoadAsset<Qorvanguard.Game.Rewards.FightRewardList>(path);
            if (extra is null) Assert.Null(read);
            else
            {
                Assert.Equal(shippedCount + extra, read!.m_fightRewardList.Count);
                Assert.Equal(early == asked, ReferenceEquals(earlyAsset, read));
            }
            // Taken once: a second load parses the text itself.
            Assert.Null(BalancePrefetch.Take(path));
        }
        finally { Qorvanguard.Game.Rewards.FightRewardList.AssetPath = shippedPath; }
    }

    [Fact]
    public async Task The_story_missions_are_loaded_into_the_resource_cache_after_the_adventure_lists_early_read()
    {
        // Unused resources are dropped first, so that missions cached by earlier work do not look
        // like the result of the early loading.
        Resources.UnloadUnused();
        var adventures = Resources.Load<TextAsset>(Qorvanguard.Game.Rules.Adventures.AdventureDataList.AssetPath)!;
        var list = (Qorvanguard.Game.Rules.Adventures.AdventureDataList)Qorvanguard.Game.Rules.BalanceJson.Read(adventures.Bytes, typeof(Qorvanguard.Game.Rules.Adventures.AdventureDataList))!;
        // Flattens every adventure's missions into resource paths. Empty mission names are left
        // out, since they lead to no asset that could be checked.
        var paths = Enumerable.Range(0, list.Count).SelectMany(i => list.GetAdventure(i)!.Missions.Where(n => n.Length > 0).Select(n => list.GetMissionPath(i, n))).ToList();
        Assert.NotEmpty(paths);
        // Without this precondition the later check could pass on missions that were in the cache
        // all along.
        Assert.DoesNotContain(paths, p => Resources.IsLoaded(p, typeof(Qorvanguard.Game.Rules.Missions.MissionData)));

        BalancePrefetch.Start();
        var loading = BalancePrefetch.TakeMissionLoads();
        Assert.NotNull(loading);
        // The limit turns a load that never ends into a timeout failure after 60 seconds instead
        // of a hanging test run.
        await loading.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.All(paths, p => Assert.True(Resources.IsLoaded(p, typeof(Qorvanguard.Game.Rules.Missions.MissionData)), p));
        // Taken once: the loader of a later start-up loads them itself.
        Assert.Null(BalancePrefetch.TakeMissionLoads());
    }

    [Fact]
    public void A_built_in_asset_read_early_is_a_fresh_object_taken_once_and_only_for_its_own_text()
    {
        var path = Qorvanguard.Game.World.BuffSO.AssetPath;
        var shipped = Resources.Load<TextAsset>(path)!;
        try
        {
            BalancePrefetch.Start();
            var early = BalancePrefetch.WaitForReadsForTests(path)?.Asset;
            Assert.NotNull(early);
            // Reference identity is the proof here: an equal object parsed again from the same
            // text would not pass.
            Assert.Same(early, Qorvanguard.Game.Rules.BuiltInAsset.Load<Qorvanguard.Game.World.BuffSO>(path));
            // Taken once: the next load is a fresh object of its own.
            var again = Qorvanguard.Game.Rules.BuiltInAsset.Load<Qorvanguard.Game.World.BuffSO>(path);
            Assert.NotNull(again);
            Assert.NotSame(early, again);

            // An early read of another text than the one the load finds is not used.
            BalancePrefetch.Start();
            var stale = BalancePrefetch.WaitForReadsForTests(path)?.Asset;
            // One trailing space changes the bytes but not what the JSON says. The load therefore
            // still succeeds, and only the comparison of texts can be the reason the early object
            // is refused.
            Resources.Register(path, new TextAsset(shipped.Name, [.. shipped.Bytes, (byte)' ']));
            var own = Qorvanguard.Game.Rules.BuiltInAsset.Load<Qorvanguard.Game.World.BuffSO>(path);
            Assert.NotNull(own);
            Assert.NotSame(stale, own);
        }
        finally { Resources.Register(path, shipped); }
    }

    [Fact]
    public void The_menu_worlds_description_read_early_is_used_by_the_first_build_only_and_only_for_its_own_text()
    {
        var path = Qorvanguard.Game.World.MenuSceneData.AssetPath;
        var shipped = Resources.Load<TextAsset>(path)!;
        try
        {
            BalancePrefetch.Start();
            var early = BalancePrefetch.WaitForReadsForTests(path)?.Asset;
            Assert.NotNull(early);
            // The first build must hand out the very object the early read made. On success the
            // error comes back as an empty string and not as null.
            Assert.Same(early, Qorvanguard.Game.World.MenuSceneData.Load(out var error));
            Assert.Equal("", error);
            // Taken once: the next build reads its own.
            var again = Qorvanguard.Game.World.MenuSceneData.Load(out _);
            Assert.NotNull(again);
            Assert.NotSame(early, again);

            // An early read of another text than the one the build finds is not used.
            BalancePrefetch.Start();
            // The first early object has already been taken, so a second round of reads is started
            // to get one that can go stale.
            var stale = BalancePrefetch.WaitForReadsForTests(path)?.Asset;
            // The added space makes the text differ while it still parses to a valid description,
            // so the build has to read its own copy.
            Resources.Register(path, new TextAsset(shipped.Name, [.. shipped.Bytes, (byte)' ']));
            var own = Qorvanguard.Game.World.MenuSceneData.Load(out _);
            Assert.NotNull(own);
            Assert.NotSame(stale, own);
        }
        finally { Resources.Register(path, shipped); }
    }
}
