/*
 * Runs the story screen's small widgets one at a time: mission nodes, scenario tiles, event nodes
 * and the flying star. A test builds a widget from its prefab with Make, sets it up through its
 * Enable or Initialize method, calls UpdateStatus for an immediate look or ToggleStatus for an
 * animated one, and then reads the public sprites and labels. Seconds moves the clock, so animated
 * changes are checked just before and just after the moment they are due. Taps and landings are
 * seen through the static events of PanelMenuStory.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;

namespace Qorvanguard.Game.Tests.Campaign;

public sealed class StoryMissionNodeTests : StoryWidgetTest
{
    /// <summary>
    /// Prefab paths handed to Make. The adventure page and the star take theirs from PanelMenuStory
    /// instead.
    /// </summary>
    const string NodeTemplate = "Prefabs/UI/Menu/PanelMenuStoryMissionObject", TileTemplate = "Prefabs/UI/Menu/PanelMenuStoryScenarioObject";

    /// <summary>
    /// Builds a node through EnableMission with Ashborn as its faction, leaving only chest and
    /// index to the test. The index counts from zero: it is shown as index + 1, sets the node's
    /// turn in the grow-in, and is the number a tap reports.
    /// </summary>
    PanelMenuStoryMissionObject Node(eChestType chest, int index = 0)
    {
        var node = Make<PanelMenuStoryMissionObject>(NodeTemplate);
        node.EnableMission(null, 0, index, null, default, chest, eFactionNames.Ashborn);
        return node;
    }

    /// <summary>
    /// A baseAlpha of -1 marks the row where the base must stay untouched. The rows also show that
    /// the locked look enables the chest sprite even with eChestType.NONE, while a completed node
    /// hides even a gold one.
    /// </summary>
    [Theory]
    [InlineData(eChestType.NONE, eStatus.UNLOCKED, false, false, 1f)]
    [InlineData(eChestType.NONE, eStatus.COMPLETED, false, true, 0.5f)]
    [InlineData(eChestType.NONE, eStatus.NONE, false, true, 0.5f)]
    [InlineData(eChestType.NONE, eStatus.LOCKED, true, false, -1f)]
    [InlineData(eChestType.GOLD, eStatus.UNLOCKED, true, false, 1f)]
    [InlineData(eChestType.GOLD, eStatus.COMPLETED, false, true, 0.5f)]
    public void Each_status_has_its_look_and_a_node_without_a_reward_shows_no_chest_unless_locked(eChestType chest, eStatus status, bool chestShown, bool tick, float baseAlpha)
    {
        var node = Node(chest);
        // Bites only on the rows with eChestType.NONE: such a node must have its chest off before
        // any status arrives. For the gold rows the condition is false from the start.
        Assert.False(node.spriteChest!.Enabled && chest == eChestType.NONE);
        // 0.77 is a marker that no expected look uses (those are 1 and 0.5), so finding it again
        // after UpdateStatus proves that the status did not write the alpha.
        node.nodeBase!.Alpha = 0.77f;
        node.UpdateStatus(status);
        Assert.Equal(chestShown, node.spriteChest.Enabled);
        Assert.Equal(status == eStatus.LOCKED, node.spriteStatus!.Enabled);
        Assert.Equal(status is eStatus.UNLOCKED or eStatus.ACTIVE, node.spriteDifficulty!.GameObject.ActiveSelf);
        Assert.Equal(status == eStatus.LOCKED ? 0f : 1f, node.labelStars!.Alpha);
        // A locked node leaves its base as it was; the tick only belongs to a completed look.
        Assert.Equal(baseAlpha < 0 ? 0.77f : baseAlpha, node.nodeBase.Alpha);
        if (status != eStatus.LOCKED) Assert.Equal(tick, node.spriteNodeTick!.Enabled);
        Assert.Equal(status, node.Status);
    }

    /// <summary>
    /// Only the last argument of UpdateMission changes between rows while eDifficulty stays EASY,
    /// so the badge follows the squad's odds and not the chosen difficulty. The row with 5 pins the
    /// fallback: a value other than 1 or 2 gets the green badge, just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(2, "Node_Difficulty_Red", "k_DIFF_HARD")]
    [InlineData(1, "Node_Difficulty_Yellow", "k_DIFF_MEDIUM")]
    [InlineData(0, "Node_Difficulty_Green", "k_DIFF_EASY")]
    [InlineData(5, "Node_Difficulty_Green", "k_DIFF_EASY")]
    public void The_badge_follows_how_hard_the_mission_is_for_the_squad(int difficult, string badge, string key)
    {
        var node = Node(eChestType.NONE);
        node.UpdateMission(3, eDifficulty.EASY, eStatus.UNLOCKED, 2, 3, difficult);
        Assert.Equal(badge, node.spriteDifficulty!.SpriteName);
        Assert.Equal(Localization.Get(key), node.labelDifficulty!.Text);
        // The stars read as the fourth and fifth arguments, 2 and 3, and the index 0 given by Node
        // is shown as 1.
        Assert.Equal("2 / 3", node.labelStars!.Text);
        Assert.Equal("1", node.labelIndex!.Text);
    }

    [Fact]
    public void Nodes_grow_in_one_after_another_and_carry_the_leaders_shield_and_flag()
    {
        var first = Node(eChestType.NONE, 0);
        var third = Node(eChestType.NONE, 2);
        // The node was enabled for Ashborn and is now recoloured for Ironmaw. Only the shield on
        // the border follows the new faction; the flag keeps the one given to EnableMission.
        first.UpdateNodeColor(Color.Black, eFactionNames.Ironmaw);
        Assert.Equal("Shield_Ironmaw", first.spriteNodeBorder!.SpriteName);
        Assert.Equal("Ashborn", first.spriteFlag!.SpriteName);
        Assert.Equal(Vector3.Zero, first.Transform.LocalScale);
        // 0.3 s to start, 0.25 s wait, then (i + 4) × 0.2 s and a 0.2 s grow.
        Seconds(0.3f + 0.25f + 0.8f + 0.25f);
        // The clock stands at 1.6 s. Node 0 waits 0.3 + 0.25 + 4 × 0.2 = 1.35 s and is full size
        // at 1.55 s. Node 2 waits 0.3 + 0.25 + 6 × 0.2 = 1.75 s, so it is still at zero here and
        // is full at 1.95 s, before the next check at 2.05 s.
        Assert.Equal(1f, first.Transform.LocalScale.X, 2);
        Assert.True(third.Transform.LocalScale.X < 0.01f);
        Seconds(0.45f);
        Assert.Equal(1f, third.Transform.LocalScale.X, 2);
        Assert.True(first.IsPlacing);
    }

    [Fact]
    public void A_takeover_takes_half_a_second_and_an_unlock_first_adds_a_second_and_a_half()
    {
        var open = Node(eChestType.GOLD, 0);
        open.UpdateStatus(eStatus.UNLOCKED);
        open.ToggleStatus(eStatus.COMPLETED);
        // The status must change with the end of the animation and not with the call: still
        // UNLOCKED at 0.45 s, COMPLETED at 0.55 s, around the half second due.
        Seconds(0.45f);
        Assert.Equal(eStatus.UNLOCKED, open.Status);
        Seconds(0.1f);
        Assert.Equal(eStatus.COMPLETED, open.Status);

        var locked = Node(eChestType.GOLD, 1);
        locked.UpdateStatus(eStatus.LOCKED);
        locked.ToggleStatus(eStatus.COMPLETED);
        // The open lock appears within the ToggleStatus call itself, with no frame run. The status
        // follows after 1.5 s of unlocking plus 0.5 s of takeover, so 1.95 s is still LOCKED and
        // 2.05 s is COMPLETED.
        Assert.Equal("LockOpen", locked.spriteStatus!.SpriteName);
        Seconds(1.95f);
        Assert.Equal(eStatus.LOCKED, locked.Status);
        Seconds(0.1f);
        Assert.Equal(eStatus.COMPLETED, locked.Status);
    }

    [Fact]
    public void The_last_status_asked_for_wins_and_a_hidden_node_takes_it_at_once()
    {
        var node = Node(eChestType.GOLD);
        node.UpdateStatus(eStatus.UNLOCKED);
        node.ToggleStatus(eStatus.COMPLETED);
        Seconds(0.1f);
        // The war takes the node back while the takeover still plays.
        node.ToggleStatus(eStatus.UNLOCKED);
        // One second is well past the half second at which the first takeover would have landed.
        // If the second call did not cancel it, COMPLETED would overwrite the newer status.
        Seconds(1f);
        Assert.Equal(eStatus.UNLOCKED, node.Status);
        // The chest must be back at full scale, so a cut-off animation may not leave it at a size
        // from halfway through.
        Assert.Equal(Vector3.One, node.spriteChest!.Transform.LocalScale);

        node.GameObject.SetActive(false);
        // No time passes between this call and the check: an inactive node has to take the status
        // directly instead of waiting for an animation.
        node.ToggleStatus(eStatus.COMPLETED);
        Assert.Equal(eStatus.COMPLETED, node.Status);
    }

    [Fact]
    public void A_tap_on_a_node_or_a_tile_tells_the_story_screen_which_one()
    {
        var picked = new List<string>();
        PanelMenuStory.OnSelectMissionEvent += i => picked.Add("mission " + i);
        PanelMenuStory.OnSelectScenarioEvent += i => picked.Add("scenario " + i);
        var node = Node(eChestType.NONE, 4);
        // A new node starts at scale zero and grows in later. Setting full scale by hand gives the
        // tap something to hit without waiting for its turn.
        node.Transform.LocalScale = Vector3.One;
        Host.RunFrames(1);
        Assert.True(Backend.Click(node.GameObject.Name));
        var tile = Make<PanelMenuStoryScenarioObject>(TileTemplate);
        // Moved aside so that the tile does not share its spot with the node, which is still on
        // the screen.
        tile.Transform.LocalPosition = new Vector3(500f, 0f, 0f);
        tile.EnableScenario(2, "1 - 3", "Forest", ePlayerCharacter.None);
        Host.RunFrames(2);
        Assert.True(Backend.Click(tile.GameObject.Name));
        Host.RunFrames(2);
        // Both events carry the zero-based index given at set-up, not the number on the label.
        // Comparing the whole list also fails on a tap that is reported twice or in the wrong
        // order.
        Assert.Equal(["mission 4", "scenario 2"], picked);
    }

    [Fact]
    public void Every_arena_gives_its_scenario_tile_a_location_picture_and_a_missing_one_leaves_the_backdrop()
    {
        var tile = Make<PanelMenuStoryScenarioObject>(TileTemplate);
        var environments = BalanceData.Environments!.GetEnvironments();
        Assert.NotEmpty(environments);
        foreach (var e in environments)
        {
            string texture = BalanceData.Environments.GetEnvironmentTexture(e.Scene);
            tile.EnableScenario(0, "1 - 1", texture, ePlayerCharacter.None);
            // The width check catches a missing or empty picture and names the arena. The name
            // check below catches a tile that still holds the picture of the arena before it.
            Assert.True(tile.textureLocation!.MainTexture is { Width: > 0 }, e.Scene + " has no location picture " + texture);
            Assert.Equal(texture, tile.textureLocation.MainTexture!.Name);
        }
        // The same tile is used again on purpose: it still holds the last arena's picture, so null
        // shows that an unknown name clears it.
        tile.EnableScenario(0, "1 - 1", "Nowhere", ePlayerCharacter.None);
        Assert.Null(tile.textureLocation!.MainTexture);
    }

    [Fact]
    public void A_tile_shows_its_stars_status_colours_and_a_boss_only_when_there_is_one()
    {
        var tile = Make<PanelMenuStoryScenarioObject>(TileTemplate);
        // The boss object stays off for the value 62 as it does for None, and turns on for
        // Korvath. Enabling the tile again each time shows that the choice is made afresh.
        tile.EnableScenario(1, "2 - 2", "Forest", (ePlayerCharacter)62);
        Assert.False(tile.objBoss!.ActiveSelf);
        Assert.Equal("Textures/Levels/Forest", tile.LocationTexture);
        tile.EnableScenario(1, "2 - 2", "Forest", ePlayerCharacter.None);
        Assert.False(tile.objBoss.ActiveSelf);
        tile.EnableScenario(1, "2 - 2", "Forest", ePlayerCharacter.Korvath);
        Assert.True(tile.objBoss.ActiveSelf);
        Assert.Equal("2 - 2", tile.labelIndex!.Text);

        // Two stars of three fill from the left: full, full, empty. The locked update below passes
        // 0 stars, so all three turn empty, the row fades to alpha 0 and the picture darkens.
        tile.UpdateScenario(eStatus.COMPLETED, 2, false);
        Assert.Equal(["common_star", "common_star", "common_star_empty"], tile.spriteStars.Select(s => s.SpriteName));
        Assert.Equal(new Color(235, 235, 189), tile.spriteBorder!.Color);
        Assert.Equal(1f, tile.widgetStars!.Alpha);
        tile.UpdateScenario(eStatus.LOCKED, 0, false);
        Assert.All(tile.spriteStars, s => Assert.Equal("common_star_empty", s.SpriteName));
        Assert.Equal(new Color(74, 52, 36), tile.spriteBorder.Color);
        Assert.Equal(89, tile.textureLocation!.Color.R);
        Assert.Equal(0f, tile.widgetStars.Alpha);
        // UpdateStatus alone turns the border white but does not bring back the star row, which
        // stays at alpha 0 from the locked look.
        tile.UpdateStatus(eStatus.UNLOCKED);
        Assert.Equal(0f, tile.widgetStars.Alpha);
        Assert.Equal(Color.White, tile.spriteBorder.Color);
    }

    [Fact]
    public void An_unlocked_tile_flashes_a_border_that_grows_92_units_past_its_own()
    {
        var tile = Make<PanelMenuStoryScenarioObject>(TileTemplate);
        tile.EnableScenario(0, "1 - 1", "Forest", ePlayerCharacter.None);
        tile.UpdateStatus(eStatus.LOCKED);
        tile.ToggleStatus(eStatus.UNLOCKED);
        // Checked at 0.3, 0.4 and 0.6 s: the flash border is already on at the first, the tile is
        // still LOCKED at the second, and UNLOCKED has landed by the third.
        Seconds(0.3f);
        Assert.True(tile.spriteBorderStatus!.Enabled);
        Seconds(0.1f);
        Assert.Equal(eStatus.LOCKED, tile.Status);
        Seconds(0.2f);
        Assert.Equal(eStatus.UNLOCKED, tile.Status);
        var border = tile.spriteBorder!;
        Assert.Equal(border.Width + 92f, tile.spriteBorderStatus.Width, 1);
        Assert.Equal(border.Height + 92f, tile.spriteBorderStatus.Height, 1);
    }

    [Fact]
    public void An_event_node_without_a_chest_never_shows_one_and_a_hidden_node_changes_status_at_once()
    {
        // Event nodes are taken from an adventure page, so the page is initialized and switched on
        // before its first node is used.
        var page = Make<PanelMenuStoryAdventureObject>(PanelMenuStory.TemplateAdventure);
        page.InitializeAdventure(0);
        page.GameObject.SetActive(true);
        var node = page.eventObjects[0];
        node.EnableEvent(null, 0, 0, new Vector2(40f, 60f), eChestType.NONE);
        Assert.Equal(new Vector3(40f, 60f, 0f), node.Transform.LocalPosition);
        // Unlike a mission node, an event node with eChestType.NONE keeps its chest off in the
        // locked look too.
        foreach (var s in new[] { eStatus.LOCKED, eStatus.UNLOCKED, eStatus.ACTIVE, eStatus.COMPLETED })
        {
            node.UpdateStatus(s);
            Assert.False(node.spriteChest!.Enabled);
        }
        node.UpdateStatus(eStatus.LOCKED);
        Assert.Equal(0f, node.labelIndex!.Alpha);
        // DisableEvent hides the node, so the toggle that follows must land without any time
        // passing and also restore the index label that the locked look had faded to 0.
        node.DisableEvent();
        node.ToggleStatus(eStatus.UNLOCKED);
        Assert.Equal(eStatus.UNLOCKED, node.Status);
        Assert.Equal(1f, node.labelIndex.Alpha);
    }

    [Fact]
    public void A_flying_star_lands_after_0_35_s_and_shows_one_more_star()
    {
        int arrived = 0;
        PanelMenuStory.OnToggleStarChestEvent += () => arrived++;
        var star = Make<PanelMenuStoryStarObject>(PanelMenuStory.TemplateStar);
        star.InitializeStar();
        Assert.False(star.spriteStarAdd!.GameObject.ActiveSelf);
        star.ToggleStar(new Vector3(-300f, 0f, 0f), new Vector3(300f, 200f, 0f));
        Assert.True(star.spriteStarAdd.GameObject.ActiveSelf);
        // The landing is bracketed around 0.35 s: no event at 0.3 s, exactly one at 0.45 s. By
        // then the added star is hidden again and the object rests at the target's X of 300.
        Seconds(0.3f);
        Assert.Equal(0, arrived);
        Seconds(0.15f);
        Assert.Equal(1, arrived);
        Assert.False(star.spriteStarAdd.GameObject.ActiveSelf);
        Assert.Equal(300f, star.Transform.Position.X, 1);
    }

    [Fact]
    public void A_takeover_bursts_the_takeover_effect_then_the_appear_effect_under_the_node()
    {
        var node = Node(eChestType.GOLD);
        var (takeover, appear) = (node.vfxNodeTakeover, node.vfxNodeAppear);
        Assert.NotNull(takeover);
        Assert.NotNull(appear);
        // Made hidden under the node at the sizes a node's effects take.
        Assert.Equal((node.Transform, node.Transform), (takeover.Transform.Parent, appear.Transform.Parent));
        Assert.Equal((new Vector3(0f, -60f, 0f), new Vector3(100f)), (appear.Transform.LocalPosition, appear.Transform.LocalScale));
        Assert.Equal(new Vector3(150f), takeover.Transform.LocalScale);
        Assert.False(takeover.ActiveSelf || appear.ActiveSelf);

        node.UpdateStatus(eStatus.UNLOCKED);
        node.ToggleStatus(eStatus.COMPLETED);
        // One frame starts the takeover effect alone. The next half second passes the end of the
        // takeover, where the appear effect takes its turn.
        Host.RunFrames(1);
        Assert.True(takeover.ActiveSelf);
        Assert.False(appear.ActiveSelf);
        Seconds(0.5f);
        Assert.True(appear.ActiveSelf);
        // Each burst swells and fades out, then hides: nothing stays over the node.
        Seconds(1f);
        Assert.False(takeover.ActiveSelf || appear.ActiveSelf);
    }
}
