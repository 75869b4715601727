/*
 * Covers the figures the menu manager loads and places: the one character on the pedestal, for a
 * preview, a feature or the squad screen, and the scouts on the map's nodes. The constructor gives
 * the player three common characters, and the tests raise menu events for them. Loads take frames,
 * so a test runs the host before it reads UnitCurrent, UnitObjects or the answers, and some raise
 * a second request before the first has finished. Other tests look at the same figures through the
 * menu's cameras, by projecting points to pixels, and through the squad screen's picture of the
 * pedestal.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World.Menu;

/// <summary>The pedestal character and the scout figures of the menu scene.</summary>
public sealed class MenuUnitsTests : MenuWorldFixture
{
    /// <summary>
    /// Filled by the constructor with up to three ids; the tests index 0 to 2, so they need three
    /// usable common characters.
    /// </summary>
    readonly List<ePlayerCharacter> owned = [];

    public MenuUnitsTests()
    {
        foreach (var stat in BalanceData.PlayerStats!.GetCharacters(CharacterStatData.RarityType.COMMON)!)
        {
            var id = PlayerCharacterDataList.GetCharacterID(stat.ID);
            // Ids of 62 and above are passed over, as they are wherever this class picks
            // characters. Once three are owned the loop goes on without adding.
            if (owned.Count >= 3 || (int)id >= 62) continue;
            GameManager.PlayerData!.AddCharacter(id, 1, false, null);
            owned.Add(id);
        }
    }

    [Fact]
    public void Three_scouts_asked_in_one_frame_stand_each_on_its_node_and_answer_three_times()
    {
        var answers = new List<ePlayerCharacter>();
        // The three requests arrive before a frame has run, so they have to wait in a queue
        // instead of replacing one another.
        MenuManager.RaiseUnitScout(owned[0], eScoutNode.Node1, answers.Add);
        MenuManager.RaiseUnitScout(owned[1], eScoutNode.Node2, answers.Add);
        MenuManager.RaiseUnitScout(owned[2], eScoutNode.Node3, answers.Add);
        Host.RunFrames(10);
        // The answers must come in the order asked, once each.
        Assert.Equal(owned, answers);
        Assert.Equal(3, Menu.UnitObjects.Count);
        for (int i = 0; i < 3; i++)
        {
            var figure = Menu.UnitObjects.Single(u => u.ID == owned[i]);
            // The cast relies on Node1 having the value 0, so that index i is the node asked for
            // owned[i].
            Assert.Equal(Menu.map!.GetNode((eScoutNode)i)!.CharacterPosition, figure.Transform.Position);
            Assert.Equal(UnitPreview.PreviewState.ACTIVE, figure.State);
            Assert.Equal(MenuManager.ScoutFigureScale * 2f, figure.Scale);
        }
        // The emptied queue must also reset its flag and count, or the manager would go on
        // reporting a load that is over.
        Assert.False(Menu.ScoutLoading);
        Assert.Equal(0, Menu.ScoutLoadCount);
    }

    [Theory]
    [InlineData(MenuManager.CameraState.LOOT)]
    [InlineData(MenuManager.CameraState.LOOT_OPEN)]
    public void The_chest_cameras_show_the_whole_revealed_figure_below_the_top_tenth_of_the_screen(MenuManager.CameraState view)
    {
        // The camera needs time to reach its view, so the pixels are read only after two seconds.
        Menu.OnCameraTransition(view);
        Seconds(2f);
        // The reveal's figure on the pedestal's loot base, as the opening puts it there.
        var figure = MenuManager.LoadLootUnit(owned[0], Menu.pedestal!.lootBase!.Transform)!;
        Host.RunFrames(1);
        var head = figure.GetComponentsInChildren<ShapeRenderer>().Single(s => s.GameObject.Name == "Head");
        var cam = Menu.cameraMain!.GetComponent<Camera>()!;
        // The top tenth holds the screen's caption; the head stays under it and the feet on screen.
        float top = cam.WorldToScreenPoint(head.Transform.Position + System.Numerics.Vector3.UnitY * head.Size.X * head.Transform.LossyScale.Y).Y;
        float feet = cam.WorldToScreenPoint(figure.Transform.Position).Y;
        // Screen Y grows downward, so the head has the smaller value. On a screen 1000 pixels high
        // the head's top must lie between 100 and 400 and the feet between 600 and 1000.
        Assert.InRange(top, cam.PixelHeight * 0.1f, cam.PixelHeight * 0.4f);
        Assert.InRange(feet, cam.PixelHeight * 0.6f, cam.PixelHeight);
    }

    [Theory]
    [InlineData(MenuManager.CameraState.SCOUTING)]
    [InlineData(MenuManager.CameraState.TERRITORY_1)]
    public void Scouts_stand_straight_on_screen_over_their_nodes_from_the_map_cameras(MenuManager.CameraState view)
    {
        Menu.OnCameraTransition(view);
        Seconds(2f);
        for (int i = 0; i < 3; i++) MenuManager.RaiseUnitScout(owned[i], (eScoutNode)i, null);
        Host.RunFrames(10);
        var cam = Menu.cameraMain!.GetComponent<Camera>()!;
        foreach (var figure in Menu.UnitObjects)
        {
            // Feet and a point a figure's height up its own axis: the same column of pixels, the head above.
            var feet = cam.WorldToScreenPoint(figure.Transform.Position);
            var head = cam.WorldToScreenPoint(figure.Transform.Position + figure.Transform.Up * 2f * figure.Scale);
            // Tilt from the vertical in degrees, with the height difference turned round because
            // screen Y grows downward: a head 3 px to the right of the feet and 100 px above them
            // leans about 1.7.
            float lean = MathF.Atan2(head.X - feet.X, feet.Y - head.Y) / MathX.Deg2Rad;
            // A figure seen from straight above would have almost no height in pixels and its lean
            // would mean nothing, hence the minimum of 20.
            Assert.True(feet.Y - head.Y > 20f, figure.ID + " stands " + (feet.Y - head.Y) + " px tall");
            Assert.True(MathF.Abs(lean) < 2f, figure.ID + " leans " + lean + "°");
            // Looking upright on screen is not enough: a figure lying on the board could also line
            // up with the pixel column, so its own up axis must point clearly upward in the world.
            Assert.True(figure.Transform.Up.Y > 0.5f, figure.ID + " lies down: up " + figure.Transform.Up);
        }
    }

    [Fact]
    public void A_pedestal_request_that_stops_a_scout_load_leaves_the_queue_open_for_the_next_scouts()
    {
        MenuManager.RaiseUnitScout(owned[0], eScoutNode.Node1, null);
        MenuManager.RaiseUnitScout(owned[1], eScoutNode.Node2, null);
        // No frame has run, so the scout loads are still pending when the preview request arrives.
        Assert.True(Menu.ScoutLoading);
        MenuManager.RaiseUnitPreview(owned[2], null);
        Assert.False(Menu.ScoutLoading);
        var answers = new List<ePlayerCharacter>();
        // The request made after the stop must load and answer; a loading flag left set could keep
        // it waiting.
        MenuManager.RaiseUnitScout(owned[1], eScoutNode.Node4, answers.Add);
        Host.RunFrames(10);
        Assert.Equal([owned[1]], answers);
        Assert.Equal(owned[2], Menu.UnitCurrent!.ID);
    }

    [Fact]
    public void The_same_character_answers_without_a_reload_and_max_empties_the_pedestal()
    {
        int calls = 0;
        MenuManager.RaiseUnitPreview(owned[0], _ => calls++);
        Host.RunFrames(3);
        var first = Menu.UnitCurrent!;
        Assert.Equal(1, calls);
        Assert.Equal(owned[0], first.ID);
        // Asking for the character already shown keeps the same object, yet the callback must
        // still run, which takes the count from 1 to 2.
        MenuManager.RaiseUnitPreview(owned[0], _ => calls++);
        Host.RunFrames(3);
        Assert.Same(first, Menu.UnitCurrent);
        Assert.Equal(2, calls);
        Assert.Equal(UnitPreview.PreviewState.ACTIVE, first.State);
        // Max clears the pedestal without calling back, so the count stays at 2.
        MenuManager.RaiseUnitPreview(ePlayerCharacter.Max, _ => calls++);
        Host.RunFrames(2);
        Assert.Null(Menu.UnitCurrent);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// The pedestal shows a figure in its rarity's rim on the menu layer; the home screen's feature spot shows it as
    /// the fight screens do, in the neutral rim. Both play the squad idle of the preview's clips.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pedestal_figure_wears_its_raritys_rim_and_the_featured_one_the_neutral_rim_both_in_the_squad_idle(bool feature)
    {
        // Takes the first legendary character with an id below 62; First throws if there is none.
        var legend = BalanceData.PlayerStats!.GetCharacters(CharacterStatData.RarityType.LEGENDARY)!
            .Select(s => PlayerCharacterDataList.GetCharacterID(s.ID)).First(id => (int)id < 62);
        GameManager.PlayerData!.AddCharacter(legend, 1, false, null);
        // Both requests end in UnitCurrent; UnitIsFeatured, the rim and the layer tell them apart.
        if (feature) MenuManager.RaiseUnitFeature(legend);
        else MenuManager.RaiseUnitPreview(legend, null);
        Host.RunFrames(4);
        var figure = Menu.UnitCurrent!;
        Assert.Equal(feature, Menu.UnitIsFeatured);
        var rim = feature ? UnitPreview.RimInGame : UnitPreview.GetRarityColor(CharacterStatData.RarityType.LEGENDARY);
        Assert.All(figure.Parts.Where(p => !p.Vfx), p => Assert.Equal(rim, p.Rim));
        Assert.Equal(feature, figure.GameObject.Layer != UnitPreview.MenuLayer);
        Assert.Equal("SquadIdle", figure.GetComponentInChildren<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void An_overtaken_feature_load_is_dropped_and_a_name_that_is_not_plain_loads_nothing()
    {
        MenuManager.RaiseUnitFeature(owned[0]);
        // This request comes in before a frame has run, so the feature load is still under way.
        // Its late result must neither replace the preview nor set the featured flag.
        MenuManager.RaiseUnitPreview(owned[1], null);
        Host.RunFrames(4);
        Assert.Equal(owned[1], Menu.UnitCurrent!.ID);
        Assert.False(Menu.UnitIsFeatured);
        // Searches the whole tree from the root, so an abandoned figure left active beside the
        // shown one would be found.
        Assert.Single(Menu.DefaultBase!.Transform.Root.GameObject.GetComponentsInChildren<UnitPreview>(true), u => !u.IsDestroyed && u.GameObject.ActiveInHierarchy);

        // A mesh name with path parts must load nothing, and the request still clears the figure
        // that stood there before.
        BalanceData.PlayerStats!.GetCharacterData(owned[2])!.Mesh = ["../../secret"];
        MenuManager.RaiseUnitPreview(owned[2], null);
        Host.RunFrames(3);
        Assert.Null(Menu.UnitCurrent);
    }

    [Fact]
    public void A_reset_with_max_hides_the_scouts_and_a_destroying_dissolve_removes_one()
    {
        MenuManager.RaiseUnitScout(owned[0], eScoutNode.Node1, null);
        MenuManager.RaiseUnitScout(owned[1], eScoutNode.Node2, null);
        Host.RunFrames(8);
        // Max addresses both scouts at once: they stay in the list and only go to the state NONE.
        MenuManager.RaiseUnitReset(ePlayerCharacter.Max);
        Assert.Equal(2, Menu.UnitObjects.Count);
        Assert.All(Menu.UnitObjects, u => Assert.Equal(UnitPreview.PreviewState.NONE, u.State));
        // The figure has to leave the list within this call; no frame runs before the count.
        MenuManager.RaiseUnitDissolve(owned[0], true, 0.5f, true);
        Assert.Single(Menu.UnitObjects);
        MenuManager.RaiseUnitAnim(owned[1], "ScoutIdle");
        Assert.Equal("ScoutIdle", Menu.UnitObjects[0].LastTrigger);
    }

    /// <summary>
    /// The scouting screen's triggers are states of the scout figure's clip table, its entry and exit ending on the
    /// scouting idle (played here on an animator of the same table: the map this fixture builds is not shown).
    /// </summary>
    [Theory]
    [InlineData("ScoutIdle", 0.2f, "ScoutIdle")]
    [InlineData("ScoutEntry", 0.2f, "ScoutEntry")]
    [InlineData("ScoutEntry", 1.2f, "ScoutIdle")]
    [InlineData("ScoutExit", 0.2f, "ScoutExit")]
    [InlineData("ScoutExit", 0.7f, "ScoutIdle")]
    public void A_scouts_figure_plays_the_scouting_screens_triggers(string trigger, float after, string state)
    {
        MenuManager.RaiseUnitScout(owned[0], eScoutNode.Node1, null);
        Host.RunFrames(8);
        var table = Menu.UnitObjects.Single(u => u.ID == owned[0]).GetComponentInChildren<Animator>(true)!.Controller;
        Assert.NotNull(table);
        var animator = new GameObject("ScoutClips").AddComponent<Animator>();
        animator.Controller = table;
        animator.Play("Idle");
        animator.SetTrigger(trigger);
        // The two steps add up to the given time: 1.2 is run as 0.1 and then 1.1. The short first
        // step lets the trigger be taken up before the longer one.
        Host.Step(0.1f);
        Host.Step(after - 0.1f);
        Assert.Equal(state, animator.CurrentStateName);
    }

    [Fact]
    public void The_squad_screens_character_stands_on_the_pedestal_in_place_of_the_scenes_own_figure()
    {
        // The scene's own figure is fetched before the character is raised, so that its hiding and
        // its return are checked on the same object.
        var standIn = Menu.pedestal!.rotBase!.Transform.Find("Figure")!.GameObject;
        Assert.True(standIn.ActiveSelf);
        Qorvanguard.Game.Ui.Squad.MenuPreview.Raise(owned[0]);
        Host.RunFrames(3);
        Assert.Equal(owned[0], Menu.UnitCurrent!.ID);
        Assert.Same(Menu.pedestal.rotBase, Menu.UnitCurrent.Transform.Parent!.GameObject);
        Assert.False(standIn.ActiveSelf);
        // A shown character sets the pedestal turning at its own speed; None brings back the
        // scene's figure and stops the turning.
        Assert.Equal(PedestalController.SPEED_ROT, Menu.pedestal.autoSpeed);
        Qorvanguard.Game.Ui.Squad.MenuPreview.Raise(ePlayerCharacter.None);
        Host.RunFrames(1);
        Assert.Null(Menu.UnitCurrent);
        Assert.True(standIn.ActiveSelf);
        Assert.Equal(0f, Menu.pedestal.autoSpeed);
    }

    /// <summary>The squad screen's character on the pedestal, as its selection puts it there.</summary>
    UnitPreview OnPedestal(int i = 0)
    {
        // The load is given three frames before UnitCurrent is read; with fewer it may not have
        // finished.
        Qorvanguard.Game.Ui.Squad.MenuPreview.Raise(owned[i]);
        Host.RunFrames(3);
        return Menu.UnitCurrent!;
    }

    [Theory]
    [InlineData(PedestalController.PedestalEffect.UPGRADE, "LevelUp")]
    [InlineData(PedestalController.PedestalEffect.ENERGY_UP, "EnergyUp")]
    [InlineData(PedestalController.PedestalEffect.ENERGY_DOWN, "EnergyDown")]
    public void The_squad_screens_effects_burst_on_the_pedestal_each_its_own(PedestalController.PedestalEffect effect, string burst)
    {
        OnPedestal();
        var p = Menu.pedestal!;
        Qorvanguard.Game.Ui.Squad.MenuPreview.Effect(effect, false);
        Host.RunFrames(1);
        var all = new[] { ("LevelUp", p.effectLevelUp!), ("EnergyUp", p.effectEnergyUp!), ("EnergyDown", p.effectEnergyDown!) };
        // The three effects are checked together, so one that sets off a neighbour's burst fails
        // as well as one that stays silent.
        foreach (var (name, e) in all) Assert.Equal(name == burst, e.LiveParticles > 0);
    }

    [Fact]
    public void The_upgrades_glow_runs_until_the_squad_screen_stops_it_and_its_pulse_bursts_then_rests_the_pedestal()
    {
        var shown = OnPedestal();
        var p = Menu.pedestal!;
        var rarity = BalanceData.PlayerStats!.GetCharacterData(shown.ID)!.Rarity;
        Qorvanguard.Game.Ui.Squad.MenuPreview.Pulse(rarity, false);
        Host.RunFrames(1);
        Assert.Equal("Entry_" + Rarity.Suffix((int)rarity), p.anim!.CurrentState);
        Seconds(0.5f);
        // Half a second after the pulse the pedestal must have come to rest: yaw 180 to the
        // nearest degree and no automatic turning, although showing the character had set it
        // going.
        Assert.Equal((180f, 0f), (MathF.Round(p.Yaw), p.autoSpeed));

        Qorvanguard.Game.Ui.Squad.MenuPreview.Effect(PedestalController.PedestalEffect.UPGRADE, false);
        // After a full second the glow must still be playing, which shows that the call with true
        // ends it and not its own run time.
        Seconds(1f);
        Assert.True(p.effectLevelUp!.IsPlaying);
        Qorvanguard.Game.Ui.Squad.MenuPreview.Effect(PedestalController.PedestalEffect.UPGRADE, true);
        Assert.False(p.effectLevelUp.IsPlaying);
    }

    [Fact]
    public void The_pedestal_shows_the_fights_jointed_figure_with_its_weapon_in_hand_and_so_does_its_own_figure()
    {
        var standIn = Menu.pedestal!.rotBase!.Transform.Find("Figure")!.GameObject;
        Assert.NotNull(standIn.GetComponentInChildren<UnitPose>());
        var shown = OnPedestal();
        var pose = shown.GetComponentInChildren<UnitPose>();
        Assert.NotNull(pose);
        var weapon = shown.GetComponentInChildren<UnitAnimation>()!.Weapon;
        Assert.NotNull(weapon);
        // The pose needs frames to act on the weapon before the grip is read.
        Host.RunFrames(2);
        // The pose turns the weapon's grip into the right hand, away from the bone it hangs from.
        var grip = weapon!.Transform.Find(UnitBodies.GripName)!;
        Assert.NotEqual(System.Numerics.Vector3.Zero, grip.LocalPosition);
    }

    [Fact]
    public void The_squad_screens_picture_draws_the_pedestals_jointed_figure_and_its_weapon_whole_through_the_pedestal_camera()
    {
        var shown = OnPedestal();
        // The information view's centre as its layout builds it: the camera's picture with the portrait under it.
        var root = UIRoot.Create();
        var centre = new GameObject("Centre");
        centre.Transform.SetParent(root.Transform, keepWorld: false);
        // The object stays inactive while it is put together, so the picture component first
        // becomes active with its picture and portrait already assigned.
        centre.SetActive(false);
        var texture = new GameObject("Picture").AddComponent<UITexture>();
        texture.Transform.SetParent(centre.Transform, keepWorld: false);
        texture.Size = new System.Numerics.Vector2(560, 560);
        var portrait = new GameObject("Portrait").AddComponent<UISprite>();
        portrait.Transform.SetParent(centre.Transform, keepWorld: false);
        var picture = centre.AddComponent<Qorvanguard.Game.Ui.Squad.PedestalPicture>();
        picture.picture = texture;
        picture.portrait = portrait;
        centre.SetActive(true);
        Host.RunFrames(2);

        var camera = Menu.cameraPedestal!;
        Assert.True(picture.ShowsPedestal);
        // Picture and camera must share one render target, otherwise the screen would show
        // something the pedestal camera did not draw.
        Assert.Same(picture.Target, camera.TargetTexture);
        var scene = Backend.LastScene!;
        Assert.Contains(camera, scene.Cameras);
        // Every drawn part of the fight's figure, its weapon's pieces among them, is in the frame's scene list, on a
        // layer the camera draws and inside its picture.
        var parts = shown.GetComponentsInChildren<ShapeRenderer>().Where(r => r.GameObject.ActiveInHierarchy && r.Enabled).ToList();
        foreach (var name in new[] { "Torso", "Head", "ArmUpper_R", "LegLower_L", "Foot_R" }) Assert.Contains(parts, r => r.GameObject.Name == name);
        var weapon = shown.GetComponentInChildren<UnitAnimation>()!.Weapon!;
        Assert.Contains(parts, r => r.Transform.IsChildOf(weapon.Transform));
        var target = picture.Target!;
        foreach (var r in parts)
        {
            var at = r.Transform.Position;
            // A part counts as drawn when an entry has its shape and lies within 0.01 of its
            // position.
            Assert.True(Enumerable.Range(0, scene.Count).Any(i => scene[i].Shape == r.Shape && System.Numerics.Vector3.Distance(scene[i].Transform.Translation, at) < 0.01f),
                r.GameObject.Name + " is not in the scene list");
            Assert.True(camera.DrawsLayer(r.GameObject.Layer), r.GameObject.Name + " is on a layer the camera leaves out");
            var seen = camera.WorldToScreenPoint(at);
            // A positive Z means the point is in front of the camera; without that test a point
            // behind it could project into the frame.
            Assert.True(seen.Z > 0 && seen.X > 0 && seen.X < target.Width && seen.Y > 0 && seen.Y < target.Height, r.GameObject.Name + " at " + seen);
        }
        // The screen draws the camera's picture; the portrait stands aside, and back when the view goes.
        var draw = Host.DrawList;
        Assert.Contains(Enumerable.Range(0, draw.Count), i => draw[i].Texture?.Target == target);
        Assert.False(portrait.GameObject.ActiveSelf);
        // Hiding the view has to release the camera, disabled and without a target, so that it
        // does not go on drawing a picture nobody shows.
        centre.SetActive(false);
        Assert.False(camera.Enabled);
        Assert.Null(camera.TargetTexture);
    }

    /// <summary>
    /// Every fighter stands whole in the squad screen's picture: the feet on the pedestal's top inside the frame and
    /// room above the head for the tallest headgear (a plume, a crest, a topknot reach about a head's height above
    /// it). The tall ones had their heads cut at the picture's top edge.
    /// </summary>
    [Fact]
    public void Every_fighter_on_the_pedestal_stands_whole_in_the_picture_with_room_above_the_head()
    {
        var root = UIRoot.Create();
        var centre = new GameObject("Centre");
        centre.Transform.SetParent(root.Transform, keepWorld: false);
        centre.SetActive(false);
        var texture = new GameObject("Picture").AddComponent<UITexture>();
        texture.Transform.SetParent(centre.Transform, keepWorld: false);
        var picture = centre.AddComponent<Qorvanguard.Game.Ui.Squad.PedestalPicture>();
        picture.picture = texture;
        centre.SetActive(true);
        Host.RunFrames(2);
        var camera = Menu.cameraPedestal!;
        float height = picture.Target!.Height;
        // Failures are gathered so that one run lists the badly framed fighters together instead
        // of stopping at the first.
        var badly = new List<string>();
        foreach (var rarity in new[] { CharacterStatData.RarityType.COMMON, CharacterStatData.RarityType.RARE, CharacterStatData.RarityType.EPIC, CharacterStatData.RarityType.LEGENDARY })
            foreach (var stat in BalanceData.PlayerStats!.GetCharacters(rarity) ?? [])
            {
                var id = PlayerCharacterDataList.GetCharacterID(stat.ID);
                if ((int)id >= 62) continue;
                GameManager.PlayerData!.AddCharacter(id, 1, false, null);
                Qorvanguard.Game.Ui.Squad.MenuPreview.Raise(id);
                Host.RunFrames(3);
                var parts = Menu.UnitCurrent!.GetComponentsInChildren<ShapeRenderer>();
                // Rows from the picture's top.
                float head = camera.WorldToScreenPoint(parts.First(r => r.GameObject.Name == "Head").Transform.Position).Y / height;
                // The largest Y is the lowest foot, since the rows count from the top.
                float feet = parts.Where(r => r.GameObject.Name.StartsWith("Foot", StringComparison.Ordinal))
                    .Max(r => camera.WorldToScreenPoint(r.Transform.Position).Y) / height;
                // The limits are fractions of the height: in a picture of 1000 rows the head's
                // position must be at row 270 or further down, and the lowest foot no further than
                // row 960.
                if (head < 0.27f || feet > 0.96f)
                    badly.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: head at {1:0.00}, feet at {2:0.00}", stat.ID, head, feet));
            }
        Assert.Empty(badly);
    }
}
