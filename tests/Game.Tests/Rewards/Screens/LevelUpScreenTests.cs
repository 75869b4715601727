/*
 * Plays the level-up show frame by frame and checks which panels a level brings, how long they
 * last and what is told at the end. Show raises the event, notes the phases and the callback time
 * while the screen is active, and fails if the screen does not close. The tests then read the
 * phases, the clock and the panels, which keep their last content after the show.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>The level-up show at 1/30 s over the game's unlock and gacha tables: its phases, holds, skip and hand-offs.</summary>
public sealed class LevelUpScreenTests : RewardScreenFixture
{
    readonly List<string> phases = [];
    int callbacks;
    /// <summary>
    /// The clock adds up Dt per frame and is not real time. A calledAt of -1 means the callback has
    /// not come.
    /// </summary>
    float calledAt = -1f, clock;

    /// <summary>Runs a whole show of the level, noting each phase as it starts and when the callback came.</summary>
    void Show(int level, Func<string, bool>? skipIn = null, int maxFrames = 1200)
    {
        PanelMenuLevelUp.RaiseShowLevelUp(level, () => { callbacks++; calledAt = clock; });
        for (int i = 0; i < maxFrames && LevelUp.GameObject.ActiveSelf; i++)
        {
            // Neighbouring equal phases are noted once, so two mode panels in a row give a single
            // Mode entry.
            if (LevelUp.Phase.Length > 0 && (phases.Count == 0 || phases[^1] != LevelUp.Phase)) phases.Add(LevelUp.Phase);
            if (skipIn?.Invoke(LevelUp.Phase) == true) LevelUp.OnButton_Skip();
            Host.RunFrames(1, Dt);
            // Moved on after the frame has run, so a callback raised in that frame is stamped with
            // the time at its start.
            clock += Dt;
        }
        Assert.False(LevelUp.GameObject.ActiveSelf, "the show did not end");
    }

    [Fact]
    public void A_level_that_unlocks_nothing_shows_the_level_alone_centred_and_calls_back_once()
    {
        GameManager.PlayerData!.SetLevel(2);
        Show(2);
        Assert.Equal(["Level"], phases);
        Assert.False(LevelUp.UnlockFirst);
        Assert.Equal(0f, LevelUp.widgetLevel!.Transform.LocalPosition.X, 1);
        Assert.Equal(1, callbacks);
        // Backdrop 0.25, slide 0.5, pulse 0.0625, hold 1.75, fade 0.5.
        Assert.InRange(calledAt, 3.0f, 3.2f);
        Assert.Equal(2, LevelUp.ShownLevel);
    }

    [Fact]
    public void Eight_new_characters_fill_the_four_cards_and_owned_ones_are_left_out()
    {
        var player = GameManager.PlayerData!;
        var twelve = PanelMenuLevelUp.NewCharacters(12);
        Assert.Equal(8, twelve.Count);
        Own(player, twelve[0]);
        Assert.DoesNotContain(twelve[0], PanelMenuLevelUp.NewCharacters(12));
        Show(12);
        Assert.Equal("Characters", phases[1]);
        Assert.Equal(4, LevelUp.Cards.Count(c => c.GameObject.ActiveSelf));
        // Owning the first of the eight leaves seven, and the four cards take the next ones in
        // list order.
        Assert.Equal(twelve.Skip(1).Take(4), LevelUp.Cards.Select(c => c.CharID));
        Assert.True(LevelUp.UnlockFirst);
    }

    [Fact]
    public void A_level_whose_new_characters_are_all_owned_shows_no_characters_panel()
    {
        var player = GameManager.PlayerData!;
        foreach (var c in PanelMenuLevelUp.NewCharacters(16)) Own(player, c);
        Show(16);
        Assert.DoesNotContain("Characters", phases);
    }

    [Fact]
    public void Events_and_versus_at_one_level_show_two_mode_panels_events_first_then_the_slots()
    {
        var unlocks = BalanceData.Unlocks!;
        unlocks.EventsUnlockLevel = unlocks.VersusUnlockLevel;
        var modes = new List<eGameMode>();
        // The skip hook serves only as a probe here: it always returns false, and tells the two
        // mode panels apart by ShownMode.
        Show(unlocks.VersusUnlockLevel, phase =>
        {
            if (phase == "Mode" && (modes.Count == 0 || modes[^1] != LevelUp.ShownMode)) modes.Add(LevelUp.ShownMode);
            return false;
        });
        Assert.Equal([eGameMode.EVENT, eGameMode.VERSUS_EVENT], modes);
        Assert.Equal("Slots", phases[^1]);
        Assert.Equal("Versus", LevelUp.labelMode!.Text);
        Assert.Equal("NavVersus", LevelUp.spriteMode!.SpriteName);
    }

    [Theory]
    [InlineData(10, "03", 1)]
    [InlineData(15, "04", 1)]
    public void The_slot_count_reads_the_open_slots_of_eight_with_two_digits(int level, string open, int opening)
    {
        Show(level);
        Assert.Contains("Slots", phases);
        Assert.Equal("Defence slots " + open + "/08", LevelUp.labelDefense!.Text);
        // Counts all slots open so far, while the next check counts those opened at this very
        // level. At level 10 that is 3 open, 1 of them new.
        Assert.Equal(BalanceData.Unlocks!.GetAllSlotsUnlocked(level), LevelUp.Slots.Count(s => s.Open));
        Assert.Equal(opening, BalanceData.Unlocks.GetSlotsUnlocked(level).Count);
        Assert.Equal("LVL 99", LevelUp.Slots[7].labelUnlock!.Text);
    }

    [Fact]
    public void A_level_past_versus_without_a_new_slot_shows_no_defence_panel()
    {
        Show(11);
        Assert.DoesNotContain("Slots", phases);
    }

    [Fact]
    public void Skip_cuts_only_the_hold_that_runs()
    {
        GameManager.PlayerData!.SetLevel(2);
        bool pressed = false;
        // Pressed once during the level hold (after the 0.8 s entrance): the hold ends, the fade keeps its time.
        Show(2, _ => !pressed && clock > 1.0f && (pressed = true));
        Assert.InRange(calledAt, 1.45f, 1.65f);
    }

    [Theory]
    [InlineData(UIManager.MenuState.EVENTS, true, 0)]
    [InlineData(UIManager.MenuState.HOME, false, 1)]
    public void The_end_tells_the_offers_by_the_menu_state(UIManager.MenuState menu, bool flag, int triggers)
    {
        int fired = 0;
        PanelMenuLevelUp.OnOffersLevelUnlock += _ => fired++;
        UIManager.SetStatesForTests(UIManager.State, menu, UIManager.StateMenuPrev, UIManager.StateGame);
        // In EVENTS the change is kept as a flag and no event fires; in HOME the event fires once
        // and the flag stays false.
        Show(2);
        Assert.Equal(flag, PanelMenuLevelUp.OffersLevelChanged);
        Assert.Equal(triggers, fired);
    }

    [Fact]
    public void A_hold_on_an_unlock_panel_allocates_nothing_per_frame_once_warm()
    {
        PanelMenuLevelUp.RaiseShowLevelUp(12, () => callbacks++);
        RunUntil(() => LevelUp.Phase == "Characters", 200, "the characters panel");
        // Into the panel's 3 s hold.
        Host.RunFrames(25, Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(45, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Characters", LevelUp.Phase);
    }
}
