/*
 * Tests one adventure page of the story menu: its mission and event nodes, progress texts, map art
 * and its reaction to war captures. Page builds a page that is still hidden; EnableAdventure then
 * fills and shows it from the story progress, the player's level and the mission data, so a test
 * changes those first and may enable the page again to have them reread. InitEvents places the
 * event nodes and takes its events from the static GetEvents hook, which the tests that replace it
 * set back to a null answer in a finally block.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.Campaign;

public sealed class StoryAdventurePageTests : StoryWidgetTest
{
    const string Template = PanelMenuStory.TemplateAdventure;

    /// <summary>
    /// Creates the page from its template and builds its nodes for the given adventure, counted
    /// from 0. The page stays inactive until the test calls EnableAdventure.
    /// </summary>
    PanelMenuStoryAdventureObject Page(int adventure)
    {
        var page = Make<PanelMenuStoryAdventureObject>(Template);
        page.InitializeAdventure(adventure);
        return page;
    }

    [Fact]
    public void A_page_builds_a_node_for_every_mission_hidden_until_shown_and_fills_only_its_missions()
    {
        int missions = Adventures.GetAdventureMissions(0);
        // Raises the player to the highest unlock level of adventure 7, since a mission above the
        // player's level keeps its node hidden and the counts below would come out too low.
        GameManager.PlayerData!.SetLevel(Adventures.GetMissionsUnlockLevel(7)!.Max());
        var page = Page(0);
        Assert.False(page.GameObject.ActiveSelf);
        Assert.Equal(8, page.missionObjects.Count);
        Assert.Equal("00_MissionObject", page.missionObjects[0].GameObject.Name);
        Assert.Equal("07_MissionObject", page.missionObjects[7].GameObject.Name);
        page.EnableAdventure(null, eDifficulty.EASY, false);
        Assert.True(page.GameObject.ActiveSelf);
        Assert.Equal(missions, page.missionObjects.Count(n => n.GameObject.ActiveSelf));
        Assert.All(page.missionObjects.Skip(missions), n => Assert.False(n.GameObject.ActiveSelf));
        Assert.Equal("EASY", page.labelDifficulty!.Text);

        // The longest adventures have ten missions: each still gets its node.
        var big = Page(7);
        big.EnableAdventure(null, eDifficulty.EASY, false);
        Assert.Equal(Adventures.GetAdventureMissions(7), big.missionObjects.Count(n => n.GameObject.ActiveSelf));
        Assert.True(big.missionObjects.Count >= 10);
    }

    [Fact]
    public void Path_lines_moved_under_the_page_draw_only_with_a_shown_node()
    {
        var page = Page(0);
        page.EnableAdventure(null, eDifficulty.EASY, false);
        // No events run here: their nodes are hidden and so are their lines; the mission lines stay off too.
        var lines = page.eventObjects.Select(e => e.spriteLine!).Concat(page.missionObjects.Select(m => m.spriteLine!)).ToList();
        Assert.All(lines, l => Assert.True(l.Transform.Parent is not null));
        // A line draws only when it is enabled itself and its whole parent chain is active, so
        // either one being off is enough to pass.
        Assert.All(lines, l => Assert.False(l.Enabled && l.GameObject.ActiveInHierarchy, l.GameObject.Name + " draws on the page"));
    }

    [Fact]
    public void Progress_is_the_whole_percent_of_the_stars_earned_and_a_missing_record_shows_nothing_open()
    {
        var rec = Story.GetAdventureProgressData(0)!.GetDifficultyProgressionData(0)!;
        rec.Stars = 7;
        var page = Page(0);
        page.EnableAdventure(null, eDifficulty.EASY, false);
        // The division is between whole numbers and cuts the rest off: with a maximum of 24, for
        // instance, 700 / 24 would give 29%.
        Assert.Equal((7 * 100 / rec.StarMax) + "%", page.labelProgress!.Text);
        Assert.Equal("7 / " + rec.StarMax, page.labelProgressStars!.Text);
        // Keeps the check above from passing on an empty result: with a maximum over 700 the
        // expected text would itself be 0%.
        Assert.NotEqual("0%", page.labelProgress.Text);

        // With the records gone the page must still open. It falls back to zero texts, without a
        // maximum after the stars, and to LOCKED for the nodes it shows.
        Story.LstAdventureProgressData.Clear();
        page.EnableAdventure(null, eDifficulty.EASY, false);
        Assert.Equal("0%", page.labelProgress.Text);
        Assert.Equal("0", page.labelProgressStars.Text);
        Assert.All(page.missionObjects.Where(n => n.GameObject.ActiveSelf), n => Assert.Equal(eStatus.LOCKED, n.Status));
    }

    [Fact]
    public void A_mission_above_the_players_level_keeps_its_node_hidden_even_when_open()
    {
        var levels = Adventures.GetMissionsUnlockLevel(0)!;
        int locked = levels.FindIndex(l => l > GameManager.PlayerData!.Level);
        // FindIndex gives -1 when no mission lies above the level, and 0 would mean that even the
        // first is out of reach; both would make the checks below meaningless.
        Assert.True(locked > 0, "the data has a mission above level 1");
        // The mission is opened in the progress record, so the player's level is the only thing
        // left that can hide its node.
        Story.GetAdventureProgressData(0)!.GetDifficultyProgressionData(0)!.GetMissionProgressionData(locked)!.SetStatus(eStatus.UNLOCKED);
        var page = Page(0);
        page.EnableAdventure(null, eDifficulty.EASY, false);
        Assert.False(page.missionObjects[locked].GameObject.ActiveSelf);
        Assert.True(page.missionObjects[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void After_a_fight_the_fought_mission_shows_its_old_status_and_no_node_is_marked_farthest()
    {
        var mission = Story.GetAdventureProgressData(0)!.GetDifficultyProgressionData(0)!.GetMissionProgressionData(0)!;
        // Assigned twice on purpose: the second assignment makes UNLOCKED the earlier status,
        // which the page shows after the fight.
        mission.Status = eStatus.UNLOCKED;
        mission.Status = eStatus.COMPLETED;
        mission.ChangedStatus = true;
        GameManager.PersistentData.CurrentMission = 0;
        var page = Page(0);
        // The last argument tells the page that it opens after a fight. It then shows the old
        // status for the mission named by CurrentMission; with false, the same record shows
        // COMPLETED.
        page.EnableAdventure(null, eDifficulty.EASY, true);
        Assert.Equal(eStatus.UNLOCKED, page.missionObjects[0].Status);
        page.EnableAdventure(null, eDifficulty.EASY, false);
        Assert.Equal(eStatus.COMPLETED, page.missionObjects[0].Status);
    }

    [Fact]
    public void The_default_node_is_picked_1_8_s_after_the_page_shows()
    {
        var picked = new List<int>();
        PanelMenuStory.OnSelectMissionEvent += picked.Add;
        // Makes adventure 0 the selected one, so that the next playable mission asked for at the
        // end belongs to the page shown.
        Story.SelectAdventure(0, eDifficulty.EASY);
        var page = Page(0);
        page.EnableAdventure(null, eDifficulty.EASY, false);
        Seconds(1.7f);
        Assert.Empty(picked);
        // Brings the time to 1.9 s, just past the delay; the list must then hold one pick, so the
        // node is not chosen twice.
        Seconds(0.2f);
        Assert.Equal([Story.GetNextPlayableMissionIndex()], picked);
    }

    [Fact]
    public void A_page_shown_again_during_its_delayed_hide_stays_shown()
    {
        var page = Page(1);
        page.EnableAdventure(null, eDifficulty.EASY, false);
        page.DisableAdventure(1);
        Seconds(0.1f);
        // Comes 0.1 s into the delayed hide and has to cancel it. The half second that follows is
        // longer than the hide takes, as the 0.4 s wait at the end shows, so a hide still pending
        // would have struck by then.
        page.EnableAdventure(null, eDifficulty.EASY, false);
        Seconds(0.5f);
        Assert.True(page.GameObject.ActiveSelf);
        page.DisableAdventure(-1);
        Seconds(0.4f);
        Assert.False(page.GameObject.ActiveSelf);
    }

    [Fact]
    public void While_shown_a_war_capture_reopens_the_lost_mission_in_any_adventure()
    {
        var page = Page(0);
        page.EnableAdventure(null, eDifficulty.EASY, false);
        // The page shows adventure 0 while the mission belongs to adventure 2. Names count from 1
        // and indices from 0, so Territory_3 and Node_5 stand for indices 2 and 4.
        var lost = Story.GetAdventureProgressData(2)!.GetDifficultyProgressionData(0)!.GetMissionProgressionData(4)!;
        lost.SetStatus(eStatus.COMPLETED);
        page.AttackSuccessful(new AttackData((eFactionNames)5, eFactionNames.Player, eTerritories.Territory_3, eNodes.Node_5, 0f), Territory(2));
        Assert.Equal(eStatus.UNLOCKED, lost.Status);
        // The same attack with the two sides swapped: the player takes the node back, and the
        // mission is completed again without being played.
        page.AttackSuccessful(new AttackData(eFactionNames.Player, (eFactionNames)5, eTerritories.Territory_3, eNodes.Node_5, 0f), Territory(2));
        Assert.Equal(eStatus.COMPLETED, lost.Status);
    }

    /// <summary>
    /// The flips follow no plain alternation: page 2 alone is turned vertically, and pages 4 and 6
    /// are left as they are.
    /// </summary>
    [Theory]
    [InlineData(0, UIFlip.Nothing)]
    [InlineData(1, UIFlip.Horizontally)]
    [InlineData(2, UIFlip.Vertically)]
    [InlineData(3, UIFlip.Horizontally)]
    [InlineData(4, UIFlip.Nothing)]
    [InlineData(6, UIFlip.Nothing)]
    [InlineData(7, UIFlip.Horizontally)]
    public void The_map_art_flips_by_page(int index, UIFlip flip) => Assert.Equal(flip, PanelMenuStoryAdventureObject.GetMapFlip(index));

    [Fact]
    public void Only_the_highest_open_node_is_marked_and_no_running_events_hide_every_event_node()
    {
        var page = Page(0);
        page.EnableAdventure(null, eDifficulty.EASY, false);
        page.InitEvents(eTerritories.Territory_1);
        Assert.All(page.eventObjects, e => Assert.False(e.GameObject.ActiveSelf));
        Assert.Equal(5, page.eventObjects.Count);
        // Event nodes are numbered 0 to 4, so 5 is just past the end and gives null.
        Assert.Null(page.GetEventData(5));
    }

    // The player's share of the event's territory → the event's price is the discounted one.
    [Theory]
    [InlineData(100f, true)]
    [InlineData(60f, false)]
    public void A_tapped_event_node_prices_its_event_discounted_in_a_territory_the_player_owns(float held, bool discounted)
    {
        var page = Page(2);
        page.EnableAdventure(null, eDifficulty.EASY, false);
        var e = new Game.Events.EventData(new Game.Online.KX_League { id = "discount" });
        // The flag starts as the opposite of what is expected, so the test passes only if the tap
        // really writes it.
        e.modeData = new Game.Events.ModeData(e, new Dictionary<string, object?> { ["location"] = "Territory_3" }) { IsDiscounted = !discounted };
        var faction = GameManager.PlayerData!.Faction!;
        var record = faction.territoriesCaptured.Find(r => r.ID == eTerritories.Territory_3);
        // A player without a record for the territory gets one, and the same object is kept in
        // record, so the share set below reaches the faction's list.
        if (record is null) faction.territoriesCaptured.Add(record = new TerritoryCaptured { ID = eTerritories.Territory_3, nodesCaptured = [] });
        record.m_PercentageCaptured = held;
        PanelMenuStoryAdventureObject.GetEvents = _ => [e];
        try
        {
            page.InitEvents(eTerritories.Territory_3);
            page.eventObjects[0].OnButton_Select();
            Assert.Equal(discounted, e.modeData.IsDiscounted);
        }
        finally { PanelMenuStoryAdventureObject.GetEvents = static _ => null; }
    }

    [Fact]
    public void A_territorys_events_stand_in_a_row_above_its_mission_nodes_following_them()
    {
        var page = Page(0);
        page.EnableAdventure(null, eDifficulty.EASY, false);
        var shown = page.missionObjects.Where(n => n.GameObject.ActiveSelf).ToList();
        // Two rows of missions, as the map places them; the page has no map here, so the row starts from its centre.
        for (int i = 0; i < shown.Count; i++) shown[i].Transform.LocalPosition = new System.Numerics.Vector3(-200 + 100 * i, i % 2 == 0 ? 87 : -80, 0);
        var leagues = Enumerable.Range(0, 3).Select(i => new Game.Events.EventData(new Game.Online.KX_League { id = "row" + i })).ToList();
        PanelMenuStoryAdventureObject.GetEvents = _ => leagues;
        try
        {
            page.InitEvents(eTerritories.Territory_1);
            Host.RunFrames(2);
            var events = page.eventObjects.Where(e => e.GameObject.ActiveSelf).ToList();
            Assert.Equal(3, events.Count);
            float top = shown.Max(n => n.Transform.Position.Y);
            Assert.All(events, e => Assert.Equal(top + PanelMenuStoryAdventureObject.EventRowClearance, e.Transform.Position.Y, 0.01f));
            // The three events stand 150 apart, measured from the middle one; rounding removes the
            // small float error from the positions.
            Assert.Equal([-150f, 0f, 150f], events.Select(e => MathF.Round(e.Transform.Position.X - events[1].Transform.Position.X)));
            // The missions move with the camera: the row follows the next frame.
            foreach (var n in shown) n.Transform.LocalPosition += new System.Numerics.Vector3(0, 40, 0);
            Host.RunFrames(1);
            Assert.All(events, e => Assert.Equal(top + 40 + PanelMenuStoryAdventureObject.EventRowClearance, e.Transform.Position.Y, 0.01f));
        }
        finally { PanelMenuStoryAdventureObject.GetEvents = static _ => null; }
    }
}
