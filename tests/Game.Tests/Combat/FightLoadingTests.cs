/*
 * Checks how the fight scene turns a selected scenario or a bare scene name into an arena, waves
 * and pooled objects, and what a retry or an exit does with them. Some tests call static helpers
 * of ArenaDescription, CombatPaths and ObjectManager directly. Others drive a headless fight
 * through the base class: Select writes the choice into the persistent data, StartFight loads the
 * scene, and RunTo steps frames until ObjectManager.Loaded. Select has to come before StartFight,
 * because the load works from that data. Logged warnings and errors also land in Timeline,
 * prefixed with their level, and several tests assert on them there.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>The fight load: arenas by scene with their fallback, paths from data, pools by wave, retry and next.</summary>
public sealed class FightLoadingTests : FightTest
{
    /// <summary>
    /// A path is treated like an unknown name and falls back without throwing, so
    /// "../Characters/Player/_PlayerCharacterDataList" ends at "_Default" even though it points at
    /// something other than an arena.
    /// </summary>
    [Theory]
    [InlineData("NoSuchPlace_09", "_Default")]
    [InlineData("", "_Default")]
    [InlineData("../Characters/Player/_PlayerCharacterDataList", "_Default")]
    [InlineData("Arenas/WallStreet_01", "_Default")]
    [InlineData("Thornwood_02", "Thornwood_02")]
    public void A_scene_name_without_its_own_arena_or_one_that_reaches_outside_the_folder_gets_the_default_arena(string scene, string arena)
    {
        Assert.Equal(arena, ArenaDescription.Load(scene).Name);
    }

    [Fact]
    public void An_empty_scene_name_logs_that_no_art_scene_is_set_and_the_fight_still_gets_its_arena()
    {
        var logged = new List<string>();
        // The sink lives for this one statement, so the list holds just what was logged during the
        // load.
        using (EngineLog.AddSink((_, text) => logged.Add(text))) Assert.Equal("_Default", ArenaDescription.Load("").Name);
        Assert.Contains("No art scene set!", logged);
    }

    [Fact]
    public void A_scenario_without_waves_logs_it_and_builds_no_pools()
    {
        Select(ePlayerCharacter.Hathra, 1, 0, 0);
        Assert.True(CombatPaths.TryResource(BalanceData.Adventures!.GetMissionPath(1, 0), out var path));
        var mission = Resources.Load<Qorvanguard.Game.Rules.Missions.MissionData>(path)!;
        var scenario = mission.GetScenario(0)!;
        var waves = scenario.Waves;
        var logged = new List<string>();
        try
        {
            // The fight's load has to receive this same cached mission object for the emptied list
            // to reach it, so the edit is made on the asset the mission path resolves to, before
            // StartFight.
            scenario.Waves = [];
            // The lock keeps the list intact if log lines arrive from more than one thread.
            using var sink = EngineLog.AddSink((_, text) => { lock (logged) logged.Add(text); });
            StartFight();
            RunTo(() => ObjectManager.Loaded, what: "the load");
            Assert.Contains("Wave data is null!", logged);
            // With no waves not even one blood decal is made, unlike a normal load, which makes
            // one more than the total from PoolSizes.
            Assert.Empty(ObjectManager.Instance!.BloodObjects);
        }
        finally
        {
            // The mission asset is shared, so its waves go back even when an assertion fails;
            // otherwise a later user of the cached object could find a scenario without enemies.
            // The release pairs with the Load above.
            scenario.Waves = waves;
            Resources.Release(path);
        }
    }

    [Fact]
    public void Leaving_a_story_fight_releases_its_mission_asset()
    {
        Select(ePlayerCharacter.Hathra, 1, 0, 0);
        StartFight();
        RunTo(() => ObjectManager.Loaded, what: "the load");
        // Taken while the fight is up, because ObjectManager.Instance is null after leaving and
        // the cache is queried by the object itself.
        var mission = ObjectManager.Instance!.Mission!;
        Assert.True(Resources.IsCached(mission));
        Scenes.Load(GameScenes.Menu);
        // The old scene is torn down as frames run, so the checks wait for two of them after the
        // menu load is asked for.
        Frame();
        Frame();
        Assert.Null(ObjectManager.Instance);
        Assert.False(Resources.IsCached(mission));
    }

    /// <summary>
    /// Parsing is strict: an unknown key such as "Wals", a radius of 0, a position with one number
    /// and an enemy type outside the known set each throw instead of being ignored or defaulted.
    /// The path is passed in just to be named in the message, so no file is needed.
    /// </summary>
    [Theory]
    [InlineData("{ \"Radius\": 8, \"Wals\": [] }", "Wals")]
    [InlineData("{ \"Radius\": 0 }", "Radius must be above 0")]
    [InlineData("{ \"Radius\": 8, \"EnemySpawns\": [ { \"Position\": [1] } ] }", "EnemySpawns[0] needs (x, z)")]
    [InlineData("{ \"Radius\": 8, \"EnemySpawns\": [ { \"Type\": \"FLY\" } ] }", "Type")]
    public void A_broken_arena_is_an_error_naming_the_file_and_what_broke(string json, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => ArenaDescription.Parse("Configs/Arenas/Test", json));
        Assert.Contains("Configs/Arenas/Test", e.Message);
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// Both separators, the empty name and ".." are refused, and "..Hathra" shows that leading dots
    /// are refused even without a separator. Join answers a refused name with null, so callers have
    /// to handle null instead of expecting an exception.
    /// </summary>
    [Theory]
    [InlineData("Char_Hathra", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a/../b", false)]
    [InlineData("Player\\Hathra", false)]
    [InlineData("..Hathra", false)]
    public void Names_from_data_join_their_folder_only_as_plain_names(string name, bool plain)
    {
        Assert.Equal(plain, CombatPaths.IsPlainName(name));
        Assert.Equal(plain ? "Prefabs/Units/Player/" + name : null, CombatPaths.Join("Prefabs/Units/Player/", name));
    }

    /// <summary>
    /// Without a readable number after the comma the level is 5, and an owned level of 9 does not
    /// raise "Ironmaw". With "Ironmaw,12" the higher of the two wins: 15 owned gives 15, and 9
    /// owned gives 12.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 5)]
    [InlineData("Ironmaw", 9, 5)]
    [InlineData("Ironmaw,12", 15, 15)]
    [InlineData("Ironmaw,12", 9, 12)]
    [InlineData("Ironmaw,x", 0, 5)]
    public void An_allegiance_fights_fighter_level_comes_from_the_group_text_raised_to_the_players_copy(string? group, int owned, int level)
    {
        Assert.Equal(level, ObjectManager.AllegianceLevel(group, owned));
    }

    [Fact]
    public void Pools_are_sized_from_the_waves_carry()
    {
        // Three waves letting 2, 1 and 0 remain, with 4, 3 and 3 of one kind, and a boss in the last.
        var waves = new List<EnemyWave>
        {
            new(0, 2, [new EnemySpawn("Gravewight_Sword_01", 1, 4, false)]),
            new(1, 1, [new EnemySpawn("Gravewight_Sword_01", 1, 3, false)]),
            new(2, 0, [new EnemySpawn("Gravewight_Sword_01", 1, 3, false), new EnemySpawn("Brannoc", 1, 1, true)]),
        };
        // The one enemy kind gets 10, which equals 4 + 3 + 3, and the boss is counted under its
        // own character key, not among the enemies. The total of 16 is larger than those 11 units,
        // so it must not be replaced by their plain sum.
        var (enemies, bosses, total) = ObjectManager.PoolSizes(waves);
        Assert.Equal(10, enemies.Single().Value);
        Assert.Equal(1, bosses[ePlayerCharacter.Brannoc]);
        Assert.Equal(16, total);
    }

    [Fact]
    public void A_load_builds_every_unit_and_decal_the_waves_need_parked_and_hidden_and_a_retry_keeps_them()
    {
        Select(ePlayerCharacter.Hathra, 1, 0, 0);
        StartFight();
        RunTo(() => ObjectManager.Loaded, what: "the load");
        var om = ObjectManager.Instance!;
        var units = om.EnemyPools.Values.SelectMany(p => p).ToList();
        // The expected sizes are computed from the loaded waves, so the test follows the
        // scenario's data instead of fixed counts.
        var (sizes, _, total) = ObjectManager.PoolSizes(om.Waves);
        Assert.Equal(sizes.Values.Sum(), units.Count);
        Assert.All(units, u => Assert.Equal((UnitController.UnitState.INACTIVE, ObjectManager.PosInit), (u.State, u.Position)));
        Assert.Equal(total + 1, om.BloodObjects.Count);
        Assert.All(om.BloodObjects, b => Assert.False(b.Active));
        Assert.Equal(ObjectManager.LAYER_VFX, om.vfxObj!.Layer);
        Assert.Equal(om.Arena!.Props.Count, om.DynamicObjects.Count);

        // Blood has to be showing before the retry, or the later check that each decal is hidden
        // again would prove nothing.
        ReachControlAndSpill();
        // Counted after control is reached, because Play on the pre-fight screen rebuilds the
        // fighter and would add objects that the retry did not make.
        var made = EngineObject.CreatedCount;
        LevelManager.Instance!.AttemptRetry();
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control after the retry");
        // The lists are compared element by element, so the retry has to keep the units and also
        // their order within the pools.
        Assert.Equal(units, om.EnemyPools.Values.SelectMany(p => p).ToList());
        Assert.All(om.BloodObjects, b => Assert.False(b.Active));
        Assert.Equal(0, EngineObject.CreatedCount - made);
    }

    /// <summary>
    /// Leaves the fight in ACTIVE with the first enemies killed and at least one blood decal shown.
    /// It waits for a non-empty enemy list because control can arrive before a wave has spawned,
    /// and KillAll would then do nothing.
    /// </summary>
    void ReachControlAndSpill()
    {
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        PreFightStart.Play();
        RunTo(() => CombatManager.State == CState.ACTIVE && CombatManager.Instance!.GetEnemies().Count > 0, what: "the first enemies");
        KillAll();
        Assert.Contains(ObjectManager.Instance!.BloodObjects, b => b.Active);
    }

    [Fact]
    public void Choosing_another_fighter_destroys_the_previous_unit_before_building_the_new_one()
    {
        Select(ePlayerCharacter.Hathra, 1, 0, 0);
        var brannoc = Select(ePlayerCharacter.Brannoc, 1, 0, 0);
        // Each Select adds the fighter to the player if it is missing and makes it current, so the
        // two calls above leave both owned and this one makes Hathra the fighter that is loaded.
        Select(ePlayerCharacter.Hathra, 1, 0, 0);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        var first = PlayerUnitController.Instance!;
        // The choice changes while the pre-fight screen is open, after Hathra's unit was built, so
        // Play has to replace that unit.
        GameManager.PersistentData.CurrentCharacter = ePlayerCharacter.Brannoc;
        Assert.True(PreFightStart.Play());
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control");
        // The reference is still held here; the engine object's conversion to bool turns false
        // once it is destroyed, which a null check on the variable would not show.
        Assert.False(first);
        Assert.Equal(ePlayerCharacter.Brannoc, PlayerUnitController.Instance!.ID);
        Assert.Single(EngineObject.FindAll<PlayerUnitController>());
        Assert.NotNull(brannoc);
    }

    [Fact]
    public void A_story_fight_without_a_selection_plays_the_built_in_one_and_spends_one_energy_of_its_fighter()
    {
        // The fighter is added directly, not through Select, so it is owned while the persistent
        // selection stays unset and the load must supply its own.
        var owned = GameManager.PlayerData!.AddCharacter(ePlayerCharacter.Hathra, 1, false, null)!;
        int energy = owned.Energy;
        StartFight();
        RunTo(() => ObjectManager.Loaded, what: "the load");
        var p = GameManager.PersistentData;
        Assert.Equal((ePlayerCharacter.Hathra, 0, 0, 0), (p.CurrentCharacter, p.CurrentAdventure, p.CurrentMission, p.CurrentScenario));
        Assert.Equal(energy - 1, owned.Energy);
        Assert.Same(owned, GameManager.PlayerData.GetCharacter(ePlayerCharacter.Hathra));
        Assert.Contains(Timeline, t => t.What == "Warning: Persistent Level Data Null - Using defaults on LevelManager");
    }

    [Fact]
    public void Another_mode_without_a_selection_keeps_it_and_its_load_stops_at_the_missing_scenario()
    {
        GameManager.PersistentData.CurrentGameMode = eGameMode.VERSUS_RIVAL;
        StartFight();
        // A fixed second is run because this load never finishes; RunTo on Loaded would use up its
        // frames and fail.
        RunFor(1f);
        Assert.Equal(-1, GameManager.PersistentData.CurrentScenario);
        Assert.Contains(Timeline, t => t.What == "Error: Invalid Scenario: EASY -> -1");
        Assert.False(ObjectManager.Loaded);
    }

    [Fact]
    public void The_loaded_arena_marks_its_disc_for_the_boss_lessons_dodge_points()
    {
        Select(ePlayerCharacter.Hathra, 1, 0, 0);
        StartFight();
        RunTo(() => ObjectManager.Loaded, what: "the load");
        var area = EngineObject.FindFirst<PlayableArea>();
        Assert.NotNull(area);
        Assert.Equal(ObjectManager.Instance!.Arena!.Radius, area.radius);
        Assert.Equal(System.Numerics.Vector3.Zero, area.Centre);
        // Half a unit either side of the rim shows that HasPoint uses the arena's radius: with a
        // radius of 8, 7.5 is inside and 8.5 is outside.
        Assert.True(area.HasPoint(new System.Numerics.Vector3(area.radius - 0.5f, 0f, 0f)));
        Assert.False(area.HasPoint(new System.Numerics.Vector3(area.radius + 0.5f, 0f, 0f)));
    }

    [Fact]
    public void The_fight_scenes_banners_show_the_named_faction_beside_the_players_and_hide_for_no_path()
    {
        Select(ePlayerCharacter.Hathra, 1, 0, 0);
        StartFight();
        Frame();
        var level = LevelManager.Instance!;
        var faction = level.rendererFactionFlag!;
        var player = level.rendererPlayerFlag!;
        // Looks the cloth up on each call, so it reads the colour as it stands after the latest
        // RaiseSetFlag.
        Cloth Of(GameObject banner) => new(banner.Transform.Find("Cloth")!.GameObject.GetComponent<ShapeRenderer>()!.Color);
        LevelManager.RaiseSetFlag("");
        Assert.False(faction.ActiveSelf || player.ActiveSelf);
        LevelManager.RaiseSetFlag("Textures/Banners/Ironmaw_Banner");
        Assert.True(faction.ActiveSelf && player.ActiveSelf);
        Assert.Equal("Textures/Banners/Ironmaw_Banner", level.factionSprite);
        Assert.Equal(new Cloth(new Color(140, 90, 46)), Of(faction));
        // The player's banner keeps its own sprite.
        Assert.Equal(new Cloth(new Color(46, 196, 240)), Of(player));
        // A path without a sprite leaves the banners shown as they were.
        LevelManager.RaiseSetFlag("Textures/Banners/Nobody_Banner");
        Assert.True(faction.ActiveSelf);
        Assert.Equal(new Cloth(new Color(140, 90, 46)), Of(faction));
        LevelManager.RaiseSetFlag("../../Secrets/Banner");
        Assert.Contains(Timeline, t => t.What.StartsWith("Error: rejected resource path from data"));
    }

    [Fact]
    public void Every_faction_has_a_banner_sprite_that_a_banner_reads()
    {
        var banner = FightBanner.Create(new GameObject("Banners").Transform, "Banner", "");
        foreach (var id in Enum.GetValues<Game.Rules.Adventures.eFactionNames>())
        {
            // Enum values without faction data are skipped; a sprite is required just for those
            // that have it.
            if (BalanceData.Factions!.GetFaction(id) is not { } f) continue;
            Assert.True(banner.SetSprite(FightBanner.Folder + f.Name + "_Banner"), "no banner for " + f.Name);
        }
        Assert.DoesNotContain(Timeline, t => t.What.StartsWith("Error"));
    }

    readonly record struct Cloth(Color Colour);

    /// <summary>
    /// Parking is spread over frames, and the count uses integer division: at ten units a frame, 25
    /// units take 25 / 10 + 2 = 4 frames.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(1, 5, 0)]
    public void A_retry_parks_the_pools_leaving_a_frame_after_every_tenth_unit(int adventure, int mission, int scenario)
    {
        Select(ePlayerCharacter.Hathra, adventure, mission, scenario);
        StartFight();
        RunTo(() => ObjectManager.Loaded, what: "the load");
        int units = ObjectManager.Instance!.EnemyPools.Values.Sum(p => p.Count);
        ObjectManager.Instance.Reload();
        int frames = 0;
        // Reload must clear Loaded before it returns, or this loop would count no frames. The cap
        // of 100 makes a reload that never ends fail at the comparison instead of hanging.
        while (!ObjectManager.Loaded && frames < 100) { Frame(); frames++; }
        // One frame per ten units, one after the bosses and one before the end.
        Assert.Equal(units / ObjectManager.UnitsPerFrame + 2, frames);
    }
}
