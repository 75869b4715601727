/*
 * Drives the events screen through the real navigation bar, clicks and back events, and checks
 * what it then shows and which state it is in. Most tests add fixture events, open the screen,
 * act, let frames run past the transition and assert on labels, alphas or positions. Events must
 * be added before the screen opens, because tile order follows from them and clicks address tiles
 * by index, such as Event_00. Delays are checked by sampling shortly before and shortly after the
 * expected moment. A few tests call static helpers of the screen directly and need no loaded menu.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Events.Screens;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.LiveEvents.Screen;

/// <summary>The events screen reached from the story tab: its locks, HOME's tiles, the info panel, INFO's summary, the resume after a fight and the back rules.</summary>
[Trait("Category", "EventsScreen")]
public sealed class EventsScreenTests : EventsScreenFixture
{
    [Fact]
    public void The_layouts_check_clean()
    {
        // An empty result from the checker means a clean layout; the screen, its tile, its
        // milestone and the card popup are each checked.
        foreach (var t in new[] { PanelMenuEvents.Layout, PanelMenuEventsObject.Template, PanelMenuEvents.MilestoneTemplate, "Prefabs/UI/Popups/PanelEventCardPopup" })
            Assert.Empty(UILayout.Check(t));
    }

    /// <summary>
    /// The second row shows the precedence: a guest below the level gets the level lock and not the
    /// login. Both locks share the state LOCKED, so only the overlay event tells them apart.
    /// </summary>
    [Theory]
    // level offset from the events level, named account: the state and the overlay shown
    [InlineData(-1, true, eEventsState.LOCKED, "locked")]
    [InlineData(-1, false, eEventsState.LOCKED, "locked")]
    [InlineData(0, false, eEventsState.LOCKED, "login")]
    [InlineData(0, true, eEventsState.HOME, "")]
    public void The_screen_opens_on_HOME_unless_locked_by_level_or_for_a_guest(int levelOffset, bool named, eEventsState expected, string overlay)
    {
        var shown = new List<string>();
        // The handlers are attached before the screen opens because the overlay events are raised
        // while it opens.
        PanelLocked.OnShowLockedEvent += (s, _) => shown.Add("locked " + s);
        PanelLocked.OnShowLoginEvent += (s, _, _) => shown.Add("login " + s);
        Player.SetLevel(BalanceData.Unlocks!.EventsUnlockLevel + levelOffset);
        // The gate is a delegate, so the screen sees the row's account kind when it asks.
        PanelMenuEvents.NotGuest = () => named;
        LoadMenu();
        ui.OnMenuUITransition(UIManager.MenuState.EVENTS);
        Seconds(1f);
        Assert.Equal(expected, Screen.State);
        // Compares the whole list, so an overlay raised twice fails as well. The third row, for
        // example, must give exactly one entry, "login EVENTS".
        Assert.Equal(overlay.Length == 0 ? [] : [overlay + " " + Nav.NavigationState.EVENTS], shown);
    }

    /// <summary>
    /// Pins the table's value at 5 and checks both sides of the threshold: level 4 is locked, level
    /// 5 is already open.
    /// </summary>
    [Fact]
    public void The_level_lock_holds_at_level_four()
    {
        Assert.Equal(5, BalanceData.Unlocks!.EventsUnlockLevel);
        Player.SetLevel(4);
        Assert.True(PanelMenuEvents.IsLockedByLevel());
        Player.SetLevel(5);
        Assert.False(PanelMenuEvents.IsLockedByLevel());
    }

    [Fact]
    public void A_login_from_the_lock_reopens_the_screen_on_HOME()
    {
        // The lambda captures the variable, so setting it later changes what the screen sees
        // without replacing the gate.
        bool named = false;
        PanelMenuEvents.NotGuest = () => named;
        PanelLocked.LoginCallback? answer = null;
        PanelLocked.OnShowLoginEvent += (_, _, cb) => answer = cb;
        int hidden = 0;
        PanelLocked.OnHideLockedEvent += _ => hidden++;
        Add("event");
        OpenEvents();
        Assert.Equal(eEventsState.LOCKED, Screen.State);
        Assert.NotNull(answer);
        // A failed login must leave the lock in place; the callback stays usable and is answered a
        // second time below.
        answer!(false);
        Seconds(0.5f);
        Assert.Equal(eEventsState.LOCKED, Screen.State);
        // The account has to count as named before the callback reports success, since the
        // reopened screen would otherwise find a guest again.
        named = true;
        answer(true);
        Seconds(1f);
        // The lock is hidden once, by the successful login and not by the failed one.
        Assert.Equal(1, hidden);
        Assert.Equal(eEventsState.HOME, Screen.State);
        Assert.Single(TileEvents());
    }

    [Fact]
    public void Without_a_running_event_HOME_says_so_and_shows_no_tile()
    {
        OpenEvents();
        Assert.Equal(eEventsState.HOME, Screen.State);
        Assert.Equal(LocalizedTextOf("k_EV_EMPTY"), Text("Home/Empty"));
        Assert.Empty(TileEvents());
        // The tile objects exist although no event runs; they are only inactive, which is why the
        // list of shown tiles above is empty.
        Assert.Equal(PanelMenuEvents.INIT_EVENTS, Screen.eventObjects.Count);
    }

    static string LocalizedTextOf(string key) => Game.Liveops.LocalizedText.Get(key);

    /// <summary>
    /// Ratings are picked so that each rule shows. The pit run at 10 comes before the bounty at 5
    /// only because it was played, the three events at 10 tie, and the allegiance at 20 comes last.
    /// </summary>
    [Fact]
    public void HOME_lists_the_four_modes_by_rating_then_played_first_and_leaves_alliance_events_out()
    {
        var ev = Add("event", minCR: 10);
        var pit = Add("pitrun", minCR: 10);
        var bounty = Add("bounty", minCR: 5);
        var side = Add("allegiance", minCR: 20);
        Add("alliance_event", minCR: 0);
        var sprint = Add("sprint", minCR: 10);
        var offers = Add("offers", minCR: 10);
        pit.bIsPlayed = true;
        OpenEvents();
        // Played first, then by rating; equal ratings keep the manager's order. The alliance event is not listed.
        var tenEvents = Manager.GetEvents(eGameMode.EVENT, Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus.Started, false)!.Where(e => e.minCR == 10).ToList();
        // Sorting by league id here only checks which events are in the tie; the next assertion
        // uses the manager's own order for them.
        Assert.Equal([ev, offers, sprint], tenEvents.OrderBy(e => e.LeagueId));
        Assert.Equal([pit, bounty, .. tenEvents, side], TileEvents());
        // One played, one bounty, three tied and one allegiance make six tiles, so the last has
        // index 5 and the name Event_05.
        Assert.Equal(6, Screen.eventObjects.Count);
        Assert.Equal("Event_05", Screen.eventObjects[5].GameObject.Name);
        Assert.Equal("", Text("Home/Empty"));
        // Index 1 is the bounty, by the order asserted above.
        var tile = Screen.eventObjects[1];
        Assert.Equal("event_bounty_icon", tile.eventicon!.SpriteName);
        Assert.Equal(LocalizedTextOf("k_BOUNTY"), tile.eventtype!.Text);
        Assert.Equal(PanelMenuEventsObject.ModeColor(eGameMode.BOUNTY), tile.eventicon.Color);
        Assert.NotEqual(PanelMenuEventsObject.ModeColor(eGameMode.EVENT), PanelMenuEventsObject.ModeColor(eGameMode.BOUNTY));
        Assert.Equal(Game.Online.KX_AsyncMultiplayer.FormattedTime(3 * 86400), Screen.eventObjects[1].labelTimer!.Text);
        Assert.Equal(PanelMenuEvents.EventSort.PLAYED, Screen.Sort);
    }

    [Theory]
    [InlineData(0.455f, "45.50%")]
    [InlineData(1f, "100.00%")]
    [InlineData(0f, "0.00%")]
    [InlineData(0.125f, "12.50%")]
    public void Tile_progress_reads_two_decimals(float progress, string text) => Assert.Equal(text, PanelMenuEventsObject.PercentText(progress));

    /// <summary>
    /// The end must raise one refresh, not one per tick. The loop therefore runs on for about half
    /// its length after the event has ended.
    /// </summary>
    [Fact]
    public void A_tile_counts_down_once_a_second_and_raises_one_refresh_when_its_event_ends()
    {
        var e = Add("event", remaining: 2.5);
        OpenEvents();
        int refreshes = 0;
        PanelMenuEvents.OnEventsRefreshEvent += () => refreshes++;
        var tile = Screen.eventObjects[0];
        Assert.Equal(e, tile.Data);
        // Runs 150 frames, or 5 s. The 2.5 s left are used up after about 75 of them, and the
        // clamp then holds the time at zero.
        for (int i = 0; i < 5 * 30; i++)
        {
            e.league!.timeRemaining = Math.Max(0, e.league.timeRemaining - Dt);
            Host.RunFrames(1, Dt);
        }
        Assert.Equal(LocalizedTextOf("k_EV_ENDED"), tile.labelTimer!.Text);
        Assert.Equal(1, refreshes);
    }

    /// <summary>
    /// The text may be rewritten in place only while its length stays the same. In the last row the
    /// seconds drop from two digits to one, "1m 7s", so the label needs another string; in the
    /// first the text does not change at all.
    /// </summary>
    [Theory]
    // seconds left at the start, the text after 3 s, whether the label kept the string it showed first
    [InlineData(3 * 86400 + 1800.5, "3d 0h", true)]
    [InlineData(2 * 3600 + 600.5, "2h 9m 57s", true)]
    [InlineData(20.5, "00m 17s", true)]
    [InlineData(70.5, "1m 7s", false)]
    public void A_tiles_countdown_writes_only_a_changed_text_and_into_its_own_string(double remaining, string after, bool sameString)
    {
        var e = Add("event", remaining: remaining);
        OpenEvents();
        var label = Screen.eventObjects[0].labelTimer!;
        var first = label.Text;
        for (int i = 0; i < 3 * 30; i++)
        {
            // The test takes the time off the league itself, one frame's worth per frame: 20.5 s
            // less 3 s leaves 17.5 s, shown as "00m 17s".
            e.league!.timeRemaining -= Dt;
            Host.RunFrames(1, Dt);
        }
        // The clock held for a second: the countdown has written what is left, whatever its phase.
        Host.RunFrames(35, Dt);
        Assert.Equal(after, label.Text);
        // Compares references, not contents, since equal text in a new string would be the
        // allocation this test guards against.
        Assert.Equal(sameString, ReferenceEquals(first, label.Text));
        // A string changed in place keeps its reference, so the draw list is checked too: the new
        // text must have reached the drawn frame.
        Assert.Contains(after, Host.DrawList.Texts());
    }

    [Fact]
    public void A_tile_with_an_entry_reward_crosses_faces_every_three_seconds_and_one_without_never_does()
    {
        var ev = Add("event");
        // A single gold chest in the mode data is what gives this tile a second face to change to.
        ev.modeData!.reward = new RwdData { rewards = [new Rwd(new ChestData(eChestType.GOLD_EVENT_CHEST, eGameMode.EVENT, 1, 0, (string?)null), 1)] };
        // The high rating sorts the bounty behind the rewarded event, so the tiles without and
        // with a reward have known indices.
        Add("bounty", minCR: 999);
        OpenEvents();
        var withReward = Screen.eventObjects[0];
        var without = Screen.eventObjects[1];
        Assert.Equal(ev, withReward.Data);
        bool start = withReward.IsRewardFace;
        // Slightly longer than one three-second face, so a change falls within the wait. The
        // starting face was read beforehand, as it depends on how long the screen has been open.
        Seconds(3.1f);
        Assert.NotEqual(start, withReward.IsRewardFace);
        Assert.Equal(1f, without.WidgetGeneric!.Alpha);
        Assert.Equal(0f, without.widgetReward!.Alpha);
        Seconds(3f);
        Assert.False(without.IsRewardFace);
        Assert.Equal(1f, without.WidgetGeneric.Alpha);
    }

    [Fact]
    public void The_node_pulse_swells_and_fades_over_again_on_the_tapped_tile_and_the_reward_burst_plays_out_where_it_is_sent()
    {
        // Follows the pulse through one full period by comparing samples, then ends it with a
        // second tap on the same tile.
        var ev = Add("event");
        OpenEvents();
        var pulse = Screen.vfxPulse!;
        var burst = Screen.vfxBurstSmall!;
        Assert.Equal((false, false), (pulse.GameObject.ActiveSelf, burst.GameObject.ActiveSelf));

        Click("Home/Scroll/Nodes/Event_00");
        Seconds(0.5f);
        Assert.Equal(ev.LeagueId, Screen.PulseOn);
        Assert.True(pulse.GameObject.ActiveInHierarchy);
        Assert.Equal("Vfx", pulse.Transform.Parent!.GameObject.Name);
        // Within a swell the ring grows and fades; a swell later it is back where it was.
        float scale = pulse.Transform.LocalScale.X, alpha = pulse.Alpha;
        // A quarter second into the period the ring must be visibly larger and fainter; the 0.05
        // margins keep rounding from passing as movement.
        Seconds(0.25f);
        Assert.True(pulse.Transform.LocalScale.X > scale + 0.05f, "the ring does not grow");
        Assert.True(pulse.Alpha < alpha - 0.05f, "the ring does not fade");
        // Together with the quarter second above this makes one whole period, so the scale should
        // be back near its first sample. The 0.1 tolerance allows for whole frames.
        Seconds(PanelMenuEvents.PulseSeconds - 0.25f);
        Assert.True(pulse.GameObject.ActiveSelf);
        Assert.InRange(Math.Abs(pulse.Transform.LocalScale.X - scale), 0f, 0.1f);
        Click("Home/Scroll/Nodes/Event_00");
        Seconds(0.5f);
        Assert.False(pulse.GameObject.ActiveSelf);

        var at = new System.Numerics.Vector3(120f, 40f, 0f);
        // The burst is active at the given position as soon as the call returns, before any frame
        // has run.
        PanelMenuEvents.RaiseEventsProgressReward(at, false);
        Assert.True(burst.GameObject.ActiveSelf);
        Assert.Equal(at, burst.Transform.Position);
        // Waits just past the burst's own duration, after which it must have faded out completely.
        Seconds(Qorvanguard.Game.Ui.Fight.UiBurst.Time + 0.1f);
        Assert.Equal(0f, burst.Alpha);
    }

    [Fact]
    public void A_pulse_asked_for_a_league_no_tile_shows_stays_on_the_tile_it_marks()
    {
        var ev = Add("event");
        OpenEvents();
        Click("Home/Scroll/Nodes/Event_00");
        Seconds(0.5f);
        // An unknown league id must neither move the pulse nor switch it off: it stays on the
        // tapped event and under its Vfx parent.
        PanelMenuEvents.RaiseRefreshPulseEffect("no-such-league");
        Assert.Equal(ev.LeagueId, Screen.PulseOn);
        Assert.True(Screen.vfxPulse!.GameObject.ActiveInHierarchy);
        Assert.Equal("Vfx", Screen.vfxPulse.Transform.Parent!.GameObject.Name);
    }

    [Fact]
    public void A_tap_slides_the_info_panel_up_the_same_tile_again_slides_it_down_and_Enter_opens_INFO()
    {
        // Taps the same tile three times: up, down and up again, because Enter can be clicked only
        // on a raised panel. Half a second after each tap lets the slide reach its end, so
        // positions are compared exactly.
        var ev = Add("event");
        OpenEvents();
        var info = Screen.panelEventHomeInfo!;
        Click("Home/Scroll/Nodes/Event_00");
        Seconds(0.5f);
        Assert.True(info.IsUp);
        Assert.Equal(ev.LeagueId, info.ShownId);
        Assert.Equal(info.PosOn, info.WidgetBottom!.Transform.LocalPosition);
        Assert.Equal(ev.league!.name, Text("Home/InfoPanel/Bottom/Name"));
        Assert.Equal(LocalizedTextOf("k_NORMALINFO"), Text("Home/InfoPanel/Bottom/Info/Label"));
        Assert.Equal(1f, AlphaOf("Home/InfoPanel/Bottom/Cost"));
        Assert.Equal("150", Text("Home/InfoPanel/Bottom/Cost/Label"));
        Assert.Equal(ev.LeagueId, Screen.PulseOn);
        Click("Home/Scroll/Nodes/Event_00");
        Seconds(0.5f);
        Assert.False(info.IsUp);
        Assert.Equal(info.PosOff, info.WidgetBottom.Transform.LocalPosition);
        // Lowering the panel also takes the pulse off the tile; the empty string stands for no
        // marked league.
        Assert.Equal("", Screen.PulseOn);

        Click("Home/Scroll/Nodes/Event_00");
        Seconds(0.5f);
        Click("Home/InfoPanel/Bottom/Enter");
        Seconds(1f);
        Assert.Equal(eEventsState.INFO, Screen.State);
        Assert.Equal(ev, Screen.Data);
        Assert.Equal(eEventSubstate.SUMMARY, Screen.EventSubState);
        Assert.Equal(ev.league.name, Text("Info/Header/Name"));
        Assert.Equal(ev.league.description, Text("Info/Header/Desc"));
        // The fee is due: only the paid entry shows, with its cost.
        Assert.True(Shown("Info/SummaryTab/Summary/Entry"));
        Assert.False(Shown("Info/SummaryTab/Summary/Continue"));
        Assert.Equal("150", Text("Info/SummaryTab/Summary/Entry/Cost"));
        // The ladder 100 / 300 / 600 from the fixture, and its tally.
        Assert.Equal(3, Screen.milestoneObjects.Count(m => m.GameObject.ActiveSelf));
        // With no score yet the tally counts towards the first step, 100.
        Assert.Equal("0 / 100", Text("Info/SummaryTab/Summary/Default/Threshold"));
        // The header's info button stands clear of the event chest's tap area and its pictures, and of the timer.
        var infoButton = Rect("Info/Header/InfoBtn");
        // The parts are measured one by one, because a child picture can reach beyond the chest's
        // own rectangle.
        foreach (var part in new[] { "Info/Header/EventChest", "Info/Header/EventChest/Sprite", "Info/Header/EventChest/Glow", "Info/Header/EventChest/Key", "Info/Header/Timer" })
            Assert.False(Overlap(infoButton, Rect(part)), part + " overlaps the info button");
    }

    /// <summary>
    /// A score of 350 has passed 100 and 300, so it counts towards 600. At 900 the last step is
    /// passed and no threshold is left to show. The bounty row shows that the subtitle depends on
    /// the mode.
    /// </summary>
    [Theory]
    // fixture, score after the ladder was climbed (-1: untouched) → the row's subtitle key and its tally
    [InlineData("event", -1, "k_EV_MS_SUBTITLE", "0 / 100")]
    [InlineData("event", 350, "k_EV_MS_SUBTITLE", "350 / 600")]
    [InlineData("event", 900, "k_EV_MS_SUBTITLE", "900")]
    [InlineData("bounty", 5, "k_EV_MSBOUNTY_SUBTITLE", "5")]
    public void The_milestone_row_names_its_ladder_and_a_finished_ladder_tallies_the_score_alone(string fixture, double score, string subtitle, string tally)
    {
        var e = Add(fixture);
        // Dropping the eligibility data keeps the fixture's entry requirements out of a test that
        // is only about the ladder.
        e.eligibilityData = null;
        if (score >= 0) e.UpdateProgress(-1, score);
        OpenEvents();
        Screen.OnEventEnter(e);
        Seconds(1f);
        Assert.Equal(Game.Liveops.LocalizedText.Get(subtitle), Text("Info/SummaryTab/Summary/Default/Subtitle"));
        Assert.StartsWith(tally, Text("Info/SummaryTab/Summary/Default/Threshold"), StringComparison.Ordinal);
        // Two truth values are compared: the visible milestones all have the completed alpha
        // exactly when the event reports its rewards as taken. At 350 both sides are false, at 900
        // both true.
        Assert.Equal(e.AllProgressRewardsTaken, Screen.milestoneObjects.Where(m => m.GameObject.ActiveSelf).All(m => m.spriteReward!.Alpha == PanelMenuEventsMilestoneObject.Completed));
    }

    [Fact]
    public void An_event_without_a_ladder_shows_no_next_reward_or_milestones_left_by_the_event_shown_before()
    {
        // The event with the ladder is entered first, so that its three milestones and reward text
        // are really there to be cleared.
        var ladder = Add("event");
        var none = Add("offers");
        ladder.eligibilityData = null;
        OpenEvents();
        Screen.OnEventEnter(ladder);
        Seconds(1f);
        Assert.Equal(3, Screen.milestoneObjects.Count(m => m.GameObject.ActiveSelf));
        Assert.NotEqual("", Screen.labelNextReward!.Text);

        // Enters the second event straight from the first, without passing through HOME, so the
        // same labels and milestone objects are reused.
        Screen.OnEventEnter(none);
        Seconds(1f);
        Assert.Same(none, Screen.Data);
        Assert.Equal(0, Screen.milestoneObjects.Count(m => m.GameObject.ActiveSelf));
        Assert.Equal("", Text("Info/SummaryTab/Summary/Default/Threshold"));
        Assert.Equal("", Screen.labelNextReward.Text);
        // The holder of the next reward is faded to zero as well, since an empty label alone would
        // leave its pictures visible.
        Assert.Equal(0f, Screen.widgetNextReward!.GetComponent<UIWidget>()!.Alpha);
    }

    [Fact]
    public void A_ladder_step_without_rewards_names_no_chest_left_by_the_event_shown_before()
    {
        var ladder = Add("event");
        var bare = Add("bounty");
        ladder.eligibilityData = null;
        bare.eligibilityData = null;
        // The step itself stays in the ladder and only its reward list is emptied, which sets this
        // case apart from an event with no ladder.
        var step = bare.CurrentProgressReward;
        Assert.NotNull(step);
        step!.rewards.Clear();
        OpenEvents();
        Screen.OnEventEnter(ladder);
        Seconds(1f);
        Assert.NotEqual("", Screen.labelNextReward!.Text);

        Screen.OnEventEnter(bare);
        Seconds(1f);
        Assert.Same(bare, Screen.Data);
        // The name of the first event's chest must be gone, although this event does have a
        // current step.
        Assert.Equal("", Screen.labelNextReward.Text);
    }

    /// <summary>
    /// Gives the on-screen rectangle, so nodes under different parents can be compared.
    /// </summary>
    Engine.Rect Rect(string path) => Screen.Transform.Find(path)!.GameObject.GetComponent<UIWidget>()!.ScreenRect;

    /// <summary>
    /// Two rectangles overlap only if they share more than half a pixel on both axes. One ending at
    /// x = 10 and another starting there share 0 and do not count.
    /// </summary>
    static bool Overlap(Engine.Rect a, Engine.Rect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 0.5f;

    [Fact]
    public void A_faction_events_first_look_at_its_rewards_is_the_sides_view_and_a_refresh_scrolls_the_ranks_back()
    {
        var side = Add("allegiance");
        // A side has to be chosen before the screen opens; the sides' view of the rewards is then
        // the one shown on the first visit.
        side.SelectGroup("Meliska,6", true);
        OpenEvents();
        Screen.OnEventEnter(side);
        Seconds(1f);
        Screen.OnEventSubNavigation(eEventSubstate.REWARDS);
        Assert.True(Screen.objRanksClan!.ActiveSelf);
        // Compares only the text before the first placeholder, because the rest is filled with
        // values at run time.
        Assert.Contains(Game.Liveops.LocalizedText.Get("k_EVENTS_FWMIL_MSG").Split('{')[0], Screen.labelRewardDesc!.Text, StringComparison.Ordinal);
        // A later visit keeps the view the player chose.
        Screen.ToggleClan(false);
        Screen.OnEventSubNavigation(eEventSubstate.SUMMARY);
        Screen.OnEventSubNavigation(eEventSubstate.REWARDS);
        Assert.False(Screen.objRanksClan.ActiveSelf);

        // Scrolled down, a refresh asks for the ranks back at the top the next time the tab opens.
        Screen.OnEventSubNavigation(eEventSubstate.SUMMARY);
        var top = Screen.scrollRanks!.Transform.LocalPosition;
        // Moves the list 120 units off its resting place while the tab is closed. Only the reset
        // on opening can bring it back, and doing so must also clear the request.
        Screen.scrollRanks.Transform.LocalPosition = top + new System.Numerics.Vector3(0f, 120f, 0f);
        Screen.ResetRewardsPosition = true;
        Screen.OnEventSubNavigation(eEventSubstate.REWARDS);
        Assert.Equal(top, Screen.scrollRanks.Transform.LocalPosition);
        Assert.False(Screen.ResetRewardsPosition);
    }

    [Fact]
    public void A_faction_events_header_shows_both_sides_raised_to_the_players_copy_with_the_chosen_side_marked()
    {
        // Gives the player a Korvath of his own, expected at level 7 below. No Meliska is added,
        // so that side is expected at the 6 named in the selected group.
        var korvath = Player.AddCharacter(Game.Rules.Characters.ePlayerCharacter.Korvath, 1, false, null)!;
        korvath.LoadStats("0,1,7,0,0,0,0,0,0,0,0");
        var side = Add("allegiance");
        side.SelectGroup("Meliska,6", true);
        OpenEvents();
        Click("Home/Scroll/Nodes/Event_00");
        Seconds(0.5f);
        // The info panel names the two sides by their characters' names, not their text keys.
        Assert.Equal(("KORVATH", "MELISKA"), (Text("Home/InfoPanel/Bottom/Faction/Char1"), Text("Home/InfoPanel/Bottom/Faction/Char2")));
        Click("Home/InfoPanel/Bottom/Enter");
        Seconds(1f);
        Assert.Equal((eEventsState.INFO, side), (Screen.State, Screen.Data));
        // The fixture's two sides, each at its level or the player's own higher copy.
        Assert.Equal([(Game.Rules.Characters.ePlayerCharacter.Korvath, 7), (Game.Rules.Characters.ePlayerCharacter.Meliska, 6)],
            Screen.AllegianceCharacters.Select(c => (c.charID, c.level)));
        // The index counts from zero, so 1 is the second side, Meliska.
        Assert.Equal((Game.Rules.Characters.ePlayerCharacter.Meliska, 1), (Screen.SelectedAllegiance!.charID, Screen.SelectedAllegiance.index));
        // The bars of the two sides are checked on the rewards tab, so the sub-state is changed
        // before looking for them.
        Screen.EventSubState = eEventSubstate.REWARDS;
        Seconds(0.5f);
        Assert.True(Shown("Info/Allegiance"));
        // The two sides' bars stand below the event's description, not over its second line.
        Assert.False(Overlap(Rect("Info/Header/Desc"), Rect("Info/Allegiance/Bg1")));
        Assert.Equal([Game.Rules.Characters.ePlayerCharacter.Korvath, Game.Rules.Characters.ePlayerCharacter.Meliska], Screen.AlliganceGrpChar.Select(c => c.CharID));
        // The chosen side, the second, takes the first board colour.
        Assert.Equal((Qorvanguard.Game.Rewards.Screens.PanelMenuRewardContainerObject.GetLeaderboardColor(1), Qorvanguard.Game.Rewards.Screens.PanelMenuRewardContainerObject.GetLeaderboardColor(0)),
            (Screen.bg1!.Color, Screen.bg2!.Color));
    }

    [Fact]
    public void The_rarity_and_rating_slots_of_the_info_panel_sit_at_231_and_341()
    {
        var ev = Add("event");
        // Only rarity and rating are required, so the character and weapon slots must stay
        // invisible and the text for no requirements must be empty.
        ev.eligibilityData = new EligibilityData(new Dictionary<string, object?> { ["RA"] = "RARE", ["CR"] = "10-200" });
        OpenEvents();
        Click("Home/Scroll/Nodes/Event_00");
        Seconds(0.5f);
        var info = Screen.panelEventHomeInfo!;
        Assert.Equal(new Vector3(231f, 83f, 0f), info.widgetReqRarity!.Transform.LocalPosition);
        Assert.Equal(new Vector3(341f, 83f, 0f), info.widgetReqRating!.Transform.LocalPosition);
        Assert.Equal(1f, AlphaOf("Home/InfoPanel/Bottom/Req/Rarity"));
        Assert.Equal(0f, AlphaOf("Home/InfoPanel/Bottom/Req/Char"));
        Assert.Equal(0f, AlphaOf("Home/InfoPanel/Bottom/Req/Weapon"));
        Assert.Equal("", Text("Home/InfoPanel/Bottom/NoReq"));
    }

    [Fact]
    public void A_paid_pit_run_continues_and_hides_its_cost_and_a_bounty_never_shows_one()
    {
        // Ratings 1 and 2 put the pit run on tile 0 and the bounty on tile 1, which the clicks
        // below depend on.
        var pit = Add("pitrun", minCR: 1);
        pit.eligibilityData = null;
        pit.IsPaidOnce = true;
        var bounty = Add("bounty", minCR: 2);
        // Gives the bounty a fee on purpose: the cost must stay hidden even when there is one to
        // show.
        if (bounty.modeData is { } md) md.cost = 40;
        OpenEvents();
        Assert.Equal(pit, Screen.eventObjects[0].Data);
        Click("Home/Scroll/Nodes/Event_00");
        Seconds(0.5f);
        // The expected label follows the run's own progression: paid or with a valid character it
        // reads continue, otherwise, also without any progression, enter.
        bool paid = pit.pitRunProgression?.IsPaid == true || pit.pitRunProgression?.IsCharacterValid == true;
        Assert.Equal(LocalizedTextOf(paid ? "k_BUTTON_CONTINUE" : "k_BUTTON_ENTER"), Text("Home/InfoPanel/Bottom/Enter/Label"));
        if (paid) Assert.Equal(0f, AlphaOf("Home/InfoPanel/Bottom/Cost"));
        // Tapping another tile while the panel is up changes the panel to that event instead of
        // only closing it, so more time is allowed.
        Click("Home/Scroll/Nodes/Event_01");
        Seconds(1f);
        Assert.Equal(bounty.LeagueId, Screen.panelEventHomeInfo!.ShownId);
        Assert.Equal(0f, AlphaOf("Home/InfoPanel/Bottom/Cost"));
    }

    /// <summary>
    /// Neighbours stand 162 apart around zero. Two kinds therefore sit half a step to either side,
    /// at -81 and 81, and with three the middle one sits at 0.
    /// </summary>
    [Theory]
    // requirement kinds shown: the row's x of each
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -81f, 81f })]
    [InlineData(3, new[] { -162f, 0f, 162f })]
    public void Summary_requirements_form_a_centred_row(int n, float[] xs) =>
        Assert.Equal(xs, Enumerable.Range(0, n).Select(i => PanelMenuEvents.RowX(n, i)).ToArray());

    [Fact]
    public void Three_requirement_kinds_in_the_summary_sit_at_minus_162_0_and_162()
    {
        var ev = Add("event");
        // Three of the four kinds are set. The character slot is hidden and takes no place in the
        // row, so the others close up as rarity, weapon, rating.
        ev.eligibilityData = new EligibilityData(new Dictionary<string, object?> { ["RA"] = "EPIC", ["WP"] = "SWORD", ["CR"] = "10-200" });
        OpenEvents();
        Screen.OnEventEnter(ev);
        Seconds(1f);
        const string req = "Info/SummaryTab/Summary/Requirements/Req/";
        Assert.Equal((-162f, 0f, 162f), (Pos(req + "Rarity").X, Pos(req + "Weapon").X, Pos(req + "Rating").X));
        Assert.Equal(-54f, Pos(req + "Rating").Y);
        Assert.False(Shown(req + "Char"));
        Assert.Equal("10 - 200", Text(req + "Rating/Label"));
    }

    /// <summary>
    /// Gives the position relative to the parent, which is why the centre of the row reads as 0.
    /// </summary>
    Vector3 Pos(string path) => Screen.Transform.Find(path)!.LocalPosition;

    [Fact]
    public void A_character_requirement_in_the_summary_names_the_fighter_as_shown_upper_cased()
    {
        var ev = Add("event");
        ev.eligibilityData = new EligibilityData(new Dictionary<string, object?> { ["CH"] = "Korvath" });
        OpenEvents();
        Screen.OnEventEnter(ev);
        Seconds(1f);
        // The stats table holds a text key as the character's name, so the expected text is looked
        // up first and then upper-cased.
        var name = LocalizedTextOf(BalanceData.PlayerStats!.GetCharacterData(Game.Rules.Characters.ePlayerCharacter.Korvath)!.Name).ToUpperInvariant();
        // Guards the expectation itself: a key left untranslated would carry its prefix,
        // upper-cased to "K_", and must not pass for a name.
        Assert.DoesNotContain("K_", name);
        Assert.Equal(name, Screen.labelReqChar!.Text);
    }

    [Fact]
    public void An_event_without_a_map_location_is_reported_once_in_a_debug_build()
    {
        // Only the first event loses its location; the bounty keeps its own and must cause no
        // warning.
        Add("event").modeData!.location = "";
        Add("bounty");
        // The debug flag is global, so it is saved here and put back in the finally block even if
        // an assertion fails.
        bool debug = App.IsDebugBuild;
        App.IsDebugBuild = true;
        try
        {
            using var log = EngineLog.Capture();
            OpenEvents();
            Seconds(1f);
            // Loads the tiles a second time under another sort order, to prove that the warning is
            // not repeated for the same event.
            Screen.LoadEvents(PanelMenuEvents.EventSort.NEW);
            Seconds(1f);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Plz. add location for event node");
        }
        finally
        {
            App.IsDebugBuild = debug;
        }
    }

    [Fact]
    public void The_summarys_info_button_shows_the_description_in_a_wide_bubble_anchored_left_of_its_text()
    {
        var ev = Add("event");
        OpenEvents();
        Screen.OnEventEnter(ev);
        Seconds(1f);
        Click("Info/Header/InfoBtn");
        // The tooltip's request is kept in a static config, so it can be read after the click to
        // see what the button asked for.
        var c = PanelTooltip.config;
        Assert.Same(Screen.widgetInfoBtn!.Transform, c.trans);
        Assert.Equal((ev.league!.description, 0f, 1.5f, 500, false, PanelTooltip.eAnchor.LEFT), (c.text, c.offset, c.duration, c.labelwidth, c.bworld, c.anchor));
        var tooltip = (PanelTooltip)ui[UIPanelId.Tooltip]!;
        Assert.True(tooltip.GameObject.ActiveSelf);
        Assert.Equal((500, ev.league.description), (tooltip.labelTooltip!.Width, tooltip.labelTooltip.Text));
        // The body sits right of the arrow: half its width less the arrow's margin.
        Assert.Equal(500 / 2 - PanelTooltip.OFFSET_ARROWDIFF, tooltip.widgetContent!.Transform.LocalPosition.X);
    }

    [Fact]
    public void Leaving_HOME_takes_0_325_s_and_the_blocker_goes_0_725_s_after_the_start()
    {
        var ev = Add("event");
        OpenEvents();
        // Unscaled time is used because the moment the blocker is hidden is recorded on that
        // clock.
        double start = Time.UnscaledTime;
        Screen.OnEventEnter(ev);
        Assert.True(Screen.StateTransition);
        // The samples at 0.3 s and 0.4 s enclose the expected 0.325 s. The third wait brings the
        // total to 0.9 s, past the 0.725 s at which the blocker goes.
        Seconds(0.3f);
        Assert.True(Screen.StateTransition);
        Seconds(0.1f);
        Assert.False(Screen.StateTransition);
        Seconds(0.5f);
        Assert.InRange(Screen.BlockerHiddenAt - start, 0.7, 0.8);
    }

    [Fact]
    public void Opening_the_screen_hides_the_scouting_map_of_the_menu_world()
    {
        // The menu is loaded here rather than by OpenEvents, so that the world and its map exist,
        // with the map seen active, before the screen opens.
        LoadMenu();
        var world = new GameObject("Menu").AddComponent<Qorvanguard.Game.World.MenuManager>();
        world.map = new GameObject("Map").AddComponent<Qorvanguard.Game.World.MapController>();
        Host.RunFrames(1);
        Assert.True(world.map.GameObject.ActiveSelf);
        OpenEvents();
        Assert.False(world.map.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_state_change_to_NONE_is_ignored_and_to_the_same_state_runs_no_transition()
    {
        OpenEvents();
        var grid = ((PanelMenuNavigation)ui.GetPanelNavigation()!).gridSubNavigation!;
        var option = grid.Transform.Children.First(c => c.GameObject.ActiveSelf);
        var laid = option.LocalPosition;
        // Pushes one option of the bar 37 units out of place as a probe: if the bar is laid out
        // again, the option returns to its position.
        option.LocalPosition = laid + new Vector3(37f, 0f, 0f);
        Screen.ChangeState(eEventsState.NONE);
        Assert.False(Screen.StateTransition);
        // Still displaced, so the change to NONE was dropped before it reached the bar.
        Assert.NotEqual(laid, option.LocalPosition);
        Screen.ChangeState(eEventsState.HOME);
        Assert.False(Screen.StateTransition);
        Assert.Equal(eEventsState.HOME, Screen.State);
        // Even a change to the state it is in lays the bar's sub-navigation out again.
        Assert.Equal(laid, option.LocalPosition);
    }

    [Fact]
    public void A_bounty_counts_every_tab_as_its_summary()
    {
        // The tab lookup depends on the static selected mode, so it can be tested without a menu.
        // Index 2 is the leaderboard for an event but the summary for a bounty, and index 3 lies
        // beyond the tabs and gives NONE.
        PanelMenuEvents.selectedGameMode = eGameMode.BOUNTY;
        Assert.Equal(eEventSubstate.SUMMARY, PanelMenuEvents.GetSubNavigationState(2));
        PanelMenuEvents.selectedGameMode = eGameMode.EVENT;
        Assert.Equal(eEventSubstate.LEADERBOARD, PanelMenuEvents.GetSubNavigationState(2));
        Assert.Equal(eEventSubstate.NONE, PanelMenuEvents.GetSubNavigationState(3));
    }

    /// <summary>
    /// The rows separate the two conditions: a paid event asks, the same event unpaid does not, and
    /// a pit run does not even when paid.
    /// </summary>
    [Theory]
    // mode, fee paid (continue): what back in INFO does
    [InlineData(eGameMode.PITRUN, true, "home")]
    [InlineData(eGameMode.EVENT, true, "ask")]
    [InlineData(eGameMode.EVENT, false, "home")]
    public void Back_in_INFO_asks_before_leaving_a_paid_event_but_not_a_pit_run(eGameMode mode, bool paid, string expected)
    {
        var e = Add(mode == eGameMode.PITRUN ? "pitrun" : "event");
        OpenEvents();
        Screen.OnEventEnter(e);
        Seconds(1f);
        // Sets the continue option by hand after the screen has worked out its own, so each row
        // gets the paid state it names.
        Screen.continueOption = paid;
        MenuScreenBack.RaiseEventsBack();
        Seconds(1f);
        if (expected == "ask")
        {
            // The screen must stay on INFO while the question is open. The left button confirms
            // leaving, and only then does it go HOME.
            Assert.Equal(eEventsState.INFO, Screen.State);
            Assert.Equal(PanelMenuEvents.ExitTag, PopupManager.Current!.CallbackTag);
            PopupManager.Current.Press(PopupButtonClick.LeftButtonClick);
            Seconds(1f);
        }
        Assert.Equal(eEventsState.HOME, Screen.State);
    }

    [Fact]
    public void The_clan_events_back_returns_to_the_alliance_on_its_own_bar_and_the_events_tab_then_opens_the_map()
    {
        // The alliance page is meant for clan members, so membership is granted before the menu
        // loads.
        PanelMenuEvents.HasClan = static () => true;
        var clanEvent = Add("alliance_event");
        var siege = Add("event");
        LoadMenu();
        // Starts from the alliance page, because back has to return to where the clan event was
        // opened from.
        PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.ALLIANCE, PanelMenuNavigation.NavigationSubState.ALLIANCE_MAIN);
        Seconds(1f);
        Assert.Equal(UIManager.MenuState.ALLIANCE, UIManager.StateMenu);

        // The alliance's event tile opens the events screen on the clan event; its Enter shows the summary.
        PanelMenuEvents.OpenOn(clanEvent);
        Seconds(1f);
        Assert.Equal(UIManager.MenuState.EVENTS, UIManager.StateMenu);
        Click("Home/InfoPanel/Bottom/Enter");
        Seconds(1f);
        Assert.Equal((eEventsState.INFO, clanEvent), (Screen.State, Screen.Data));

        // Back lands on the alliance with the bar on the alliance's button, not the story's.
        MenuScreenBack.RaiseEventsBack();
        Seconds(1f);
        Assert.Equal(UIManager.MenuState.ALLIANCE, UIManager.StateMenu);
        Assert.Equal(PanelMenuNavigation.NavigationState.ALLIANCE, PanelMenuNavigation.State);

        // The story's Events tab now reaches the events map, with the running events on it.
        PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.STORY, PanelMenuNavigation.NavigationSubState.STORY_EVENTS);
        Seconds(1f);
        Assert.Equal(UIManager.MenuState.EVENTS, UIManager.StateMenu);
        // The visit to the clan event ended on INFO; opening from the story must start on HOME
        // again and not bring that summary back.
        Assert.Equal(eEventsState.HOME, Screen.State);
        Assert.True(Shown("Home"));
        Assert.False(Shown("Info"));
        Assert.Contains(siege, TileEvents());
    }

    [Fact]
    public void Back_in_HOME_raises_the_quit_question()
    {
        // Back on HOME has no earlier page within the screen, so it raises the menu's quit
        // question once, at once, and leaves the state alone.
        OpenEvents();
        int asked = 0;
        UIManager.OnMenuQuitPopupEvent += () => asked++;
        MenuScreenBack.RaiseEventsBack();
        Assert.Equal(1, asked);
        Assert.Equal(eEventsState.HOME, Screen.State);
    }

    [Fact]
    public void A_fresh_menu_without_a_resume_goes_HOME_and_ends_the_pending_presentation_after_half_a_second()
    {
        Add("event");
        LoadMenu();
        // The menu scene reloaded, as after a fight: no menu state yet, and nothing to resume.
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.NULL, UIManager.MenuState.NULL, UIManager.GameState.NULL);
        double start = Time.UnscaledTime;
        // Enables the screen directly, without navigation, as the menu does on its first page
        // after a reload.
        Screen.Enable(true);
        Host.RunFrames(1, Dt);
        Assert.Equal(eEventsState.HOME, Screen.State);
        Seconds(0.4f);
        // Still -1, meaning not ended, about 0.43 s after the start. The next wait passes the half
        // second, and the recorded time must lie close to it.
        Assert.Equal(-1, Screen.ProgressCompletedAt);
        Seconds(0.2f);
        Assert.InRange(Screen.ProgressCompletedAt - start, 0.45, 0.6);
    }

    /// <summary>
    /// A player who goes on after a fight finds the continue option set; one who quit gets the same
    /// event's summary without it.
    /// </summary>
    [Theory]
    // progress state, quit: resumed on INFO with the continue option
    [InlineData(eEventsState.SQUAD, false, true)]
    [InlineData(eEventsState.INFO, true, false)]
    public void A_fresh_menu_after_an_event_fight_resumes_on_INFO(eEventsState progress, bool quit, bool goesOn)
    {
        var ev = Add("event");
        // Sets up what a fight leaves behind: the selected event, its id, the progress state, the
        // button pressed and the scenario reached. This must be in place before the screen is
        // enabled, since the resume reads it then.
        Manager.SelectEvent(ev, null);
        PanelMenuEvents._eventID = ev.LeagueId!;
        PanelMenuEvents.ProgressState = progress;
        GameManager.PersistentData.CurrentIngameSelection = quit ? eIngameButtonType.QUIT : eIngameButtonType.NEXT;
        GameManager.PersistentData.CurrentScenario = 2;
        LoadMenu();
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.NULL, UIManager.MenuState.NULL, UIManager.GameState.NULL);
        Screen.Enable(true);
        Seconds(0.5f);
        Assert.Equal(eEventsState.INFO, Screen.State);
        Assert.Equal(ev, Screen.Data);
        // The progress state is used up by the resume, so it does not trigger a second one.
        Assert.Equal(eEventsState.NONE, PanelMenuEvents.ProgressState);
        Assert.Equal(goesOn, Screen.continueOption);
        // Quitting also sets the scenario counter back from 2 to 0.
        if (quit) Assert.Equal(0, GameManager.PersistentData.CurrentScenario);
    }

    [Fact]
    public void A_network_failure_while_an_event_is_shown_sends_the_screen_HOME_after_0_3_s()
    {
        var ev = Add("event");
        OpenEvents();
        Screen.OnEventEnter(ev);
        Seconds(1f);
        Game.Online.KX_AsyncMultiplayer.OnNetworkEvent(false, "tag");
        // Samples just before and just after the 0.3 s delay: the screen is still on INFO at
        // first, then exactly one rescue is counted. The last second lets the transition to HOME
        // finish.
        Seconds(0.25f);
        Assert.Equal(eEventsState.INFO, Screen.State);
        Seconds(0.1f);
        Assert.Equal(1, Screen.RescuesDone);
        Seconds(1f);
        Assert.Equal(eEventsState.HOME, Screen.State);
    }

    [Fact]
    public void The_card_popup_opens_the_screen_on_its_event()
    {
        var ev = Add("event");
        Add("bounty");
        LoadMenu();
        // The story page is open on the campaign tab, as when its event node is tapped.
        Nav.RaiseAttemptNavigation(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_CAMPAIGN);
        Seconds(1f);
        var bar = (Nav)ui[UIPanelId.MenuNavigation]!;
        // Confirms that the bar remembers the campaign tab first, as the later check is about this
        // memory being replaced.
        Assert.Equal(Nav.NavigationSubState.STORY_CAMPAIGN, bar.SelectedSubOf(Nav.NavigationState.STORY));
        var popup = PopupManager.GetInstance.ActivatePopUp<PopUpBase>("PanelEventCardPopup", null);
        var card = Assert.IsType<PanelEventCardPopup>(popup);
        // The popup is created without an event; loading the card gives it the one that Enter will
        // open.
        card.LoadCard(ev);
        Assert.Equal(ev, card.card!.Data);
        card.OnEnterButton();
        Seconds(1.5f);
        Assert.Equal(UIManager.MenuState.EVENTS, UIManager.StateMenu);
        // The event handed over by the popup must be used up once shown, or a later opening of the
        // screen would jump to it again.
        Assert.Null(PanelMenuEvents.CacheObject);
        Assert.Equal(ev.LeagueId, Screen.panelEventHomeInfo!.ShownId);
        // The strip marks the events tab, not the campaign the popup was opened from.
        Assert.Equal((Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_EVENTS), (Nav.State, Nav.SubState));
        // The bar's remembered tab and its highlighted option are held apart from the navigation
        // state, so both are checked as well.
        Assert.Equal(Nav.NavigationSubState.STORY_EVENTS, bar.SelectedSubOf(Nav.NavigationState.STORY));
        Assert.True(bar.CurrentSubNavOption?.subNavRef?.state == Nav.NavigationSubState.STORY_EVENTS);
    }
}
