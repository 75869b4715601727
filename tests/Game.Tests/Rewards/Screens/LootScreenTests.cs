/*
 * Checks the loot screen by driving its real panel frame by frame, with queued pointer states,
 * against a chest manager that starts with three silver chests of known contents. The constructor
 * clears static state, loads the panel and records reveals and quest actions; tests then open the
 * screen, drag or raise events, step frames and compare screen, wallet and chest count. Time moves
 * only when frames are run, so durations show up as frame counts or as differences of the
 * accumulated clock. Events on the screen and its neighbours are static, so handlers must be
 * cleared around tests or they would hear a later test's drags.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>The loot screen over three held chests: list and claim, a cancelled drag, and a full opening on the stage.</summary>
public sealed class LootScreenTests : RewardScreenFixture
{
    /// <summary>
    /// Loaded once in the constructor but not enabled there. A test enables it itself, so it can
    /// choose the starting state and attach its handlers first.
    /// </summary>
    readonly PanelMenuLoot loot;
    /// <summary>
    /// Two rare characters the player did not own at the start: fresh stays unowned so its card
    /// reveals as new, while owned is given 2 cards first so its card reveals as a duplicate.
    /// </summary>
    readonly ePlayerCharacter fresh, owned;
    /// <summary>
    /// Filled by the card reveal handler in reveal order. At is the clock when the handler ran, so
    /// the gap between two entries is the time between two cards.
    /// </summary>
    readonly List<(ePlayerCharacter Id, bool New, float At)> reveals = [];
    readonly List<string> quests = [];
    /// <summary>
    /// Game time in seconds since the constructor, moved on only by Step. Frames run straight
    /// through Host leave it unchanged, so timed checks must use Step.
    /// </summary>
    float clock;

    /// <summary>
    /// The order matters: statics are cleared before the panel loads so that handlers it attaches
    /// survive, and the characters are picked before the chests, because the packed contents name
    /// them.
    /// </summary>
    public LootScreenTests()
    {
        // Handlers left on the screen's static events by earlier tests' screens and scenes would hear these drags.
        PanelMenuLoot.ResetForTests();
        Qorvanguard.Game.World.MenuManager.ResetForTests();
        loot = (PanelMenuLoot)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuLoot", Root!.GameObject)!;
        Host.RunFrames(2);
        var player = GameManager.PlayerData!;
        // The pool must hold at least two unowned rare characters; with fewer, the indexing below
        // throws and every test here fails in its constructor.
        var pool = BalanceData.PlayerStats!.GetCharacters(CharacterStatData.RarityType.RARE)!.Select(c => PlayerCharacterDataList.GetCharacterID(c.ID)).Where(id => !player.GetCharacterOwned(id)).ToList();
        (fresh, owned) = (pool[0], pool[1]);
        // The 2 cards held here are the base of the later count: with the chest's 3 duplicates the
        // character ends at 5.
        Own(player, owned, 2);
        // Fixed contents replace a random roll: one new card, three duplicate cards and 40 gold,
        // in that order. The tests rely on this order for the reveals and on 40 for the wallet.
        var contents = ChestData.PackForcedData([new RewardData(eRewardType.CHARACTER, (int)fresh, 1), new RewardData(eRewardType.CHARACTER, (int)owned, 3), new RewardData(eRewardType.CURRENCY_SOFT, -1, 40)]);
        // The three chests share a type, so they stack in one row that reads x3, and opening one
        // leaves x2.
        for (int i = 0; i < 3; i++) Chests.GiveReward(eChestType.SILVER, eGameMode.STORY, player.Level, player.Trophies, contents, false);
        // The lambda reads clock when the card is revealed, not when it is attached. It runs
        // inside a frame, before Step adds that frame's time.
        PanelMenuLoot.OnCardRevealed += (id, isNew) => reveals.Add((id, isNew, clock));
        PanelMenuReward.OnQuestAction += (action, n, _) => quests.Add(action + " " + n);
        // Stands in for the menu's hand-over to the reward screen. The done callback is passed on
        // to that screen, so the opening ends only once its rewards have been gone through.
        PanelMenuLoot.PresentRewards = (rewards, done) =>
        {
            Reward.Enable(false);
            Reward.ShowRewards([.. rewards], () => done?.Invoke());
        };
    }

    public override void Dispose()
    {
        // The static handlers added by this class go first, then the base fixture takes down the
        // host that the screen lives in.
        PanelMenuLoot.ResetForTests();
        Qorvanguard.Game.Online.AsyncErrorHandler.ResetForTests();
        base.Dispose();
    }

    PanelMenuLootSelectObject Row => loot.GetLootObject()!;

    /// <summary>
    /// Transforms are in UI units while the pointer is fed in screen coordinates, so a position
    /// read from a widget must pass through here before it is queued.
    /// </summary>
    static System.Numerics.Vector2 OnScreen(float x, float y) => UIRoot.UIToScreen(new System.Numerics.Vector2(x, y));

    /// <summary>Presses the row on its chest, moves the pointer to x (UI units, the chest's height) for a few frames and releases there.</summary>
    void DragRow(PanelMenuLootSelectObject row, float toX, int hold = 3, bool release = true)
    {
        // Read before anything is queued: the press has to land on the chest where it was last
        // drawn, and the drag keeps this height so that only x decides between column and stage.
        var at = row.spriteChest!.Transform.Position;
        var from = OnScreen(at.X, at.Y);
        var to = OnScreen(toX, at.Y);
        // One state is queued per frame: the press, then hold moves, then the release if asked
        // for. With hold 3 and a release that is 5 states, and the 6 steps below add the frame in
        // which the drag ends. Without a release, 4 states take 4 steps and the chest is still
        // held on return.
        Backend.Enqueue(st => { st.PointerPosition = from; st.SetPointer(true); });
        for (int i = 0; i < hold; i++) Backend.Enqueue(st => { st.PointerPosition = to; st.SetPointer(true); });
        if (release) Backend.Enqueue(st => { st.PointerPosition = to; st.SetPointer(false); });
        // The drag routine sees the release on the frame after it.
        Step(hold + (release ? 3 : 1));
    }

    /// <summary>Lets go of a held row where the pointer is moved to.</summary>
    void ReleaseAt(PanelMenuLootSelectObject row, float x)
    {
        // The row's own chest stays in the column during a drag, so its height is still a valid
        // target for the release.
        var to = OnScreen(x, row.spriteChest!.Transform.Position.Y);
        Backend.Enqueue(st => { st.PointerPosition = to; st.SetPointer(false); });
        Step(3);
    }

    /// <summary>Out over the stage, well past the column's edge.</summary>
    float Stage => loot.LootWorldThreshold - 300f;
    /// <summary>Still over the column.</summary>
    float Column => loot.LootWorldThreshold + 150f;

    /// <summary>The screen opened on the held chests' column.</summary>
    void OpenClaim()
    {
        // Must be set before the screen is enabled: enabling reads it to choose between list and
        // claim, and with NONE the screen would open on the list and have no row to drag.
        PanelMenuLoot.ChestToScroll = eChestType.SILVER;
        loot.Enable(true);
        // Touch targets are those of the last frame drawn.
        Step(2);
    }

    void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // The frame runs before the clock moves, so a handler called inside it sees the time
            // at the frame's start. Differences between two such times are not affected.
            Host.Step(Dt);
            clock += Dt;
        }
    }

    /// <summary>
    /// The pending chest type alone decides the opening state. The list panel and the claim column
    /// are checked as opposites, so a state that showed both or neither would fail.
    /// </summary>
    [Theory]
    [InlineData(eChestType.NONE, PanelMenuLoot.eLootState.LIST)]
    [InlineData(eChestType.SILVER, PanelMenuLoot.eLootState.CLAIM)]
    public void The_screen_opens_in_claim_when_a_chest_was_granted_and_back_leaves_claim_for_the_list(eChestType toScroll, PanelMenuLoot.eLootState state)
    {
        PanelMenuLoot.ChestToScroll = toScroll;
        loot.Enable(true);
        Assert.Equal(state, loot.State);
        Assert.Equal(state == PanelMenuLoot.eLootState.CLAIM, loot.widgetScroll!.GameObject.ActiveSelf);
        Assert.Equal(state == PanelMenuLoot.eLootState.LIST, loot.panelGachaList!.ActiveSelf);
        if (state == PanelMenuLoot.eLootState.CLAIM)
        {
            // Single also proves that the three silver chests share one row: a row per chest would
            // give three matches.
            var row = Assert.Single(loot.Rows, r => r.GameObject.ActiveSelf);
            Assert.Equal("x3", row.labelCount!.Text);
            Assert.Equal(1f, row.glow!.Alpha);
        }
        // Pressed in both cases: from claim it must return to the list, and from the list it must
        // not change the state.
        loot.OnButton_Back();
        Assert.Equal(PanelMenuLoot.eLootState.LIST, loot.State);
    }

    /// <summary>
    /// The held chest is only taken off the row's label, which drops from x3 to x2, while the chest
    /// manager still owns 3. The count must come back on release without any chest being spent.
    /// </summary>
    [Fact]
    public void A_drag_released_over_the_column_puts_the_chest_back()
    {
        OpenClaim();
        var row = Row;
        DragRow(row, Column, release: false);
        Assert.True(PanelMenuLoot.DragActive);
        Assert.Equal("x2", row.labelCount!.Text);
        ReleaseAt(row, Column);
        Assert.Equal("x3", row.labelCount.Text);
        Assert.False(PanelMenuLoot.DragActive);
        // Waits well past the release, so that an opening started by mistake would have had time
        // to use up a chest before the count is read.
        Step(60);
        Assert.Equal(3, Chests.ChestCount);
    }

    [Fact]
    public void A_drag_onto_the_stage_reveals_a_new_and_a_duplicate_card_then_presents_the_gold_and_leaves_two_chests()
    {
        OpenClaim();
        // Read before the drag, since the gold is compared as a gain of 40 and the starting
        // balance is whatever the fixture gave.
        long gold = GameManager.PlayerData!.Wallet.Gold;
        var row = Row;
        DragRow(row, Stage);
        // DragRow has already run the frames after the release, so this time is slightly later
        // than the release itself. The first range therefore reaches below the full second that
        // flying in and opening take.
        float released = clock;
        Assert.True(loot.Opening);
        // The loop is capped, so a reveal that never comes fails on the count below instead of
        // hanging the run.
        for (int i = 0; i < 300 && reveals.Count < 2; i++) Step();
        Assert.Equal(2, reveals.Count);
        // The chest flies in (0.5 s), opens (0.5 s); the card enters, its count runs 1.75 s in for half a second, and holds 1.5 s.
        Assert.Equal((fresh, true), (reveals[0].Id, reveals[0].New));
        Assert.Equal((owned, false), (reveals[1].Id, reveals[1].New));
        // Flying in and opening take 0.5 s each, about 1 s in total. The margins absorb
        // whole-frame rounding and the frames spent inside DragRow.
        Assert.InRange(reveals[0].At - released, 0.9f, 1.15f);
        Assert.InRange(reveals[1].At - reveals[0].At, 4.2f, 4.6f);
        // One quest action per character reward, carrying its card count: 1 for the new card and 3
        // for the duplicates. The gold adds none to this list.
        Assert.Equal(["COLLECT 1", "COLLECT 3"], quests);
        // 2 cards held from the constructor plus the chest's 3. They are already credited at the
        // reveal, before the opening has ended.
        Assert.Equal(5, GameManager.PlayerData!.GetCharacter(owned)!.CardCount);
        // The card count block comes 1.75 s into the reveal, with the loot label's "x3".
        Step(60);
        Assert.Equal("+3", loot.cardReveal!.labelAdded!.Text);
        Assert.Equal("x3", loot.labelLoot!.Text);
        Assert.True(loot.DuplicateCardDisplayed);
        TapWhenRowWaits(300);
        RunUntil(() => !loot.Opening, 200, "the end of the opening");
        // Checked only after the opening has ended, because the gold is presented on the reward
        // screen after the cards. An exact 40 also rules out crediting it twice.
        Assert.Equal(gold + 40, GameManager.PlayerData!.Wallet.Gold);
        Assert.Equal(2, Chests.ChestCount);
        // The row is fetched again rather than reused, so the check covers the one the screen
        // offers after its reload.
        Assert.Equal("x2", Row.labelCount!.Text);
        Assert.Empty(Chests.PendingRewards);
    }

    /// <summary>
    /// The drag is allowed to start and cross onto the stage; only the release is refused. The
    /// scene must therefore hear both the start and the end, or it would keep the chest on show.
    /// </summary>
    [Fact]
    public void A_drag_without_the_server_in_reach_goes_back_and_tells_the_menu_scene()
    {
        OpenClaim();
        var drags = new List<PanelMenuLootSelectObject?>();
        var worlds = new List<(eChestType, bool)>();
        PanelMenuLoot.OnLootDragEvent += drags.Add;
        PanelMenuLoot.OnLootDragWorldEvent += (t, w) => worlds.Add((t, w));
        var errors = new List<Qorvanguard.Game.Online.AsyncErrorHandler.AsyncErrorTypes>();
        Qorvanguard.Game.Online.AsyncErrorHandler.OnAsyncNetworkErrorEvent += (_, _, _, type) => errors.Add(type);
        // The probe is kept and put back in a finally block, so a failing drag cannot leave the
        // rest of the run offline.
        var reach = App.ReachabilityProbe;
        App.ReachabilityProbe = () => NetworkReachability.NotReachable;
        var row = Row;
        try { DragRow(row, Stage); }
        finally { App.ReachabilityProbe = reach; }
        // The player is told why the chest stayed.
        Assert.Equal([Qorvanguard.Game.Online.AsyncErrorHandler.AsyncErrorTypes.Offline], errors);
        Assert.False(loot.Opening);
        Assert.Equal("x3", row.labelCount!.Text);
        // The row marks the start of the drag and null its end, which is how listeners learn that
        // nothing is held any more.
        Assert.Equal([row, null], drags);
        // Raised once on crossing onto the stage and once on leaving it, although the pointer
        // stays over the stage for several frames.
        Assert.Equal([(eChestType.SILVER, true), (eChestType.SILVER, false)], worlds);
        Assert.Equal(3, Chests.ChestCount);
    }

    /// <summary>
    /// The grab point and the chest differ here: the pointer goes down on the name, but the dragged
    /// chest must start from the row's chest and follow the pointer by its movement, not jump under
    /// it.
    /// </summary>
    [Fact]
    public void A_row_taken_by_its_name_moves_its_chest_with_the_finger_from_its_place_never_over_the_name()
    {
        OpenClaim();
        var row = Row;
        var name = row.labelName!.Transform.Position;
        var rest = row.spriteChest!.Transform.Position;
        var from = OnScreen(name.X, name.Y);
        Backend.Enqueue(st => { st.PointerPosition = from; st.SetPointer(true); });
        Step(2);
        Assert.True(PanelMenuLoot.DragActive);
        // Pressed on the name, the dragged chest stands where the row's chest lay.
        var drag = row.spriteChestDrag!.Transform.Position;
        Assert.Equal(rest.X, drag.X, 1);
        // Passes when the chest's right edge is left of the name's left edge, give or take 1 unit,
        // or when its centre is more than 100 units left of the name's centre.
        Assert.True(drag.X + row.WidthDrag / 2f < name.X - row.labelName.Width / 2f + 1f || drag.X < name.X - 100f, "the chest is over the name");
        // Moved 200 units left, it has moved 200 units left; past the edge with its centre, it opens on release.
        float dx = rest.X - loot.LootWorldThreshold + 300f;
        var to = OnScreen(name.X - dx, name.Y);
        for (int i = 0; i < 3; i++) Backend.Enqueue(st => { st.PointerPosition = to; st.SetPointer(true); });
        Step(3);
        Assert.Equal(rest.X - dx, row.spriteChestDrag.Transform.Position.X, 1);
        // Where the chest is decides whether it counts as over the stage. The pointer started at
        // the name, to one side of the chest, so its own position is not the measure.
        Assert.True(row.World);
        Backend.Enqueue(st => { st.PointerPosition = to; st.SetPointer(false); });
        Step(3);
        Assert.False(PanelMenuLoot.DragActive);
    }

    /// <summary>
    /// Offsets are in 128ths of the drag width, measured from the column's edge. At 0 the centre
    /// sits on the edge and half the chest is over the column, which already counts as the stage;
    /// 64 puts it wholly over the column and -96 wholly over the stage.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, true)]
    [InlineData(64f, 1.5f, false)]
    [InlineData(-96f, -1f, true)]
    public void The_dragged_chest_fills_by_how_much_of_it_is_still_over_the_column(float pastEdge, float factor, bool world)
    {
        OpenClaim();
        var row = Row;
        float width = row.WidthDrag;
        DragRow(row, loot.LootWorldThreshold + pastEdge * width / 128f, release: false);
        // The expected share comes from the offset: 0 gives 0.5, 64 gives 1 and -96 gives -0.25.
        // The value is not clamped, so it also tells how far past the edge the chest has gone.
        Assert.Equal(0.5f + pastEdge / 128f, row.WorldFactor, 2);
        // The factor argument serves only this check, where just the -96 case lies at or below
        // -0.1 and so counts as fully over the stage.
        Assert.Equal(factor <= -0.1f, row.WorldFull);
        Assert.Equal(world, row.World);
        // The fill is the same share limited to 0 to 1, so the three cases fill 0.5, 1 and 0.
        Assert.Equal(Math.Clamp(row.WorldFactor, 0f, 1f), row.spriteChestDrag!.FillAmount, 3);
        // The glow on the column's edge is lit only while the chest straddles it.
        Step(6);
        // Both expectations use the row's own factor, so a value that lands a rounding error away
        // from 1 is judged the same way the screen sees it.
        Assert.Equal(row.WorldFactor is > 0f and < 1f ? 1f : 0f, loot.spriteVFX!.Alpha, 2);
        Assert.Equal(row.WorldFactor is > 0f and < 1f, loot.vfxDrag!.GameObject.ActiveSelf);
        ReleaseAt(row, loot.LootWorldThreshold + 150f);
        Assert.False(loot.vfxDrag.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Gold and bronze join silver to make three rows. Ordered by priority, the third has two rows
    /// above it and gives 2/3, the first gives 0, and a type that is not held falls back to 0.
    /// </summary>
    [Fact]
    public void The_claimed_rows_scroll_value_is_its_place_over_the_rows_shown()
    {
        var player = GameManager.PlayerData!;
        Chests.GiveReward(eChestType.GOLD, eGameMode.STORY, player.Level, player.Trophies, (string?)null, false);
        Chests.GiveReward(eChestType.BRONZE, eGameMode.STORY, player.Level, player.Trophies, (string?)null, false);
        OpenClaim();
        var order = loot.Rows.Where(r => r.GameObject.ActiveSelf).OrderBy(r => ChestData.GetChestPriority(r.ChestType)).Select(r => r.ChestType).ToList();
        Assert.Equal(3, order.Count);
        Assert.Equal(2f / 3f, loot.GetScrollBarValue(order[2]), 4);
        Assert.Equal(0f, loot.GetScrollBarValue(order[0]));
        Assert.Equal(0f, loot.GetScrollBarValue(eChestType.EVENT_CHEST));
    }

    /// <summary>
    /// Exactly one of the two territory chests is listed, chosen by the loot tutorial. Each case
    /// sets the tutorial explicitly, so neither depends on the progress the fixture starts with.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_key_chest_list_swaps_in_the_tutorials_territory_chest_until_the_loot_tutorial_is_done(bool tutorialDone)
    {
        var tutorials = GameManager.ProgressionData!.TutorialData;
        if (tutorialDone) tutorials.SetTutorialComplete(eTutorial.LOOT_1);
        else tutorials.ResetTutorial(eTutorial.LOOT_1);
        var list = PanelMenuLoot.GetGachaList().Select(c => c.Chest).ToList();
        Assert.Equal(!tutorialDone, list.Contains(eChestType.FTUE_TERRITORY_CHEST));
        Assert.Equal(tutorialDone, list.Contains(eChestType.TERRITORY_CHEST));
        // The held silver chests are no key chest: they join the list.
        Assert.Contains(eChestType.SILVER, list);
        var orders = list.Select(t => RewardServices.NewGacha!.GetGachaContainer(t)!.sortOrder).ToList();
        // Comparing the sort orders with their own sorted copy proves ascending order without
        // fixing which chests are listed.
        Assert.Equal(orders.OrderBy(o => o), orders);
    }

    /// <summary>
    /// Takes the other way into claim: the screen is already open on the list when the request
    /// arrives as an event, so the switch must happen without enabling it again.
    /// </summary>
    [Fact]
    public void The_store_tiles_open_button_picks_the_chest_out_and_the_back_key_leaves_claim()
    {
        loot.Enable(true);
        Assert.Equal(PanelMenuLoot.eLootState.LIST, loot.State);
        Host.RunFrames(20, Dt);
        PanelMenuLoot.RaiseLootOpenBtn(eChestType.SILVER, false);
        Assert.Equal(PanelMenuLoot.eLootState.CLAIM, loot.State);
        // The claimed chest's row is lit; the request is spent by that load.
        Assert.Equal(1f, loot.Rows[(int)eChestType.SILVER].glow!.Alpha);
        // Were the request kept, the next enable would open in claim again although no new chest
        // had been asked for.
        Assert.Equal(eChestType.NONE, PanelMenuLoot.ChestToScroll);
        MenuScreenBack.RaiseLootBack();
        Assert.Equal(PanelMenuLoot.eLootState.LIST, loot.State);
    }

    /// <summary>
    /// The toggle pair brackets the whole opening, while each card has its own opened and reset.
    /// The skip is heard before the reset of the card it cuts short, and the second card runs its
    /// course without one.
    /// </summary>
    [Fact]
    public void The_stage_raises_the_menu_scenes_events_in_order_and_a_skip_resets_the_reveal_at_once()
    {
        var events = new List<string>();
        PanelMenuLoot.OnLootToggleOpenEvent += (on, _) => events.Add("toggle " + on);
        PanelMenuLoot.OnLootOpenedEvent += (r, dup) => events.Add("opened " + (dup ? "duplicate" : "new"));
        PanelMenuLoot.OnLootOpenedResetEvent += (_, _) => events.Add("skipped");
        PanelMenuLoot.OnLootResetEvent += _ => events.Add("reset");
        OpenClaim();
        DragRow(Row, Stage);
        for (int i = 0; i < 200 && reveals.Count < 1; i++) Step();
        // A few frames into the reveal, long before the count would start at 1.75 s, so the
        // finished numbers below can only come from the skip.
        Step(3);
        loot.OnButton_Skip();
        Step(1);
        // The skipped card stands at its end state: its count complete, no turn left.
        Assert.Equal("+0", loot.cardReveal!.labelAdded!.Text);
        Assert.StartsWith("1/", loot.cardReveal.labelCards!.Text);
        TapWhenRowWaits(400);
        RunUntil(() => !loot.Opening, 200, "the end of the opening");
        Assert.Equal(["toggle True", "opened new", "skipped", "reset", "opened duplicate", "reset", "toggle False"], events);
    }

    /// <summary>
    /// The event is raised directly, without a chest, so the cards must be credited by hand first.
    /// With 3 cards found and 2 required, the display must run from 0/2 to 3/2 and not stop at the
    /// requirement.
    /// </summary>
    [Fact]
    public void A_new_character_found_three_times_at_level_one_reads_one_card_count_counting_up_to_3_of_2()
    {
        var player = GameManager.PlayerData!;
        var hero = BalanceData.PlayerStats!.GetCharacters(CharacterStatData.RarityType.COMMON)!.Select(c => PlayerCharacterDataList.GetCharacterID(c.ID)).First(id => !player.GetCharacterOwned(id));
        // The chest manager credits the cards before the scene presents them.
        player.AddCharacter(hero, 3, false, null);
        Assert.Equal(2, player.GetCharacter(hero)!.CardsRequired);
        OpenClaim();
        PanelMenuLoot.RaiseLootOpened(new RewardData(eRewardType.CHARACTER, (int)hero, 3), false);
        var shown = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            Step();
            // Every card count drawn on the revealed card: one, whichever frame.
            var counts = loot.cardReveal!.GetComponentsInChildren<UILabel>()
                .Where(l => l.GameObject.ActiveInHierarchy && System.Text.RegularExpressions.Regex.IsMatch(l.Text, @"^\d+/\d+$")).Select(l => l.Text).Distinct().ToList();
            // Labels with the same text were merged by Distinct, so this fails only when two
            // different counts are visible in one frame, and the message names the frame and both
            // texts.
            Assert.True(counts.Count <= 1, "frame " + i + ": " + string.Join(" and ", counts));
            shown.AddRange(counts);
        }
        // The first and last counts seen are the ends of the animation; the steps in between
        // depend on frame timing and are left unchecked.
        Assert.Equal("0/2", shown[0]);
        Assert.Equal("3/2", shown[^1]);
        Assert.Equal("+3", loot.cardReveal!.labelAdded!.Text);
    }

    /// <summary>
    /// Separates the tile's two click targets: its body opens an information popup and leaves the
    /// list in place, while its Open button switches to claim.
    /// </summary>
    [Fact]
    public void The_list_shows_a_tile_per_chest_whose_tap_explains_it_and_whose_open_button_claims_it()
    {
        loot.Enable(true);
        Host.RunFrames(2, Dt);
        Assert.True(loot.panelGachaList!.ActiveSelf);
        var shown = loot.GachaObjects.Where(t => t.GameObject.ActiveSelf).Select(t => t.ChestType).ToList();
        Assert.Equal(PanelMenuLoot.GetGachaList().Select(c => c.Chest), shown);
        var silver = loot.GetCard(eChestType.SILVER)!;
        // A chest without keys shows how many are held, while a key chest shows its keys out of
        // the number needed. No keys were earned here, so those start at 0.
        Assert.Equal(("x 3", true), (silver.CountText, silver.OpenActive));
        foreach (var keyed in PanelMenuLoot.gachaList.Where(c => c.IsValidKeyChest))
        {
            var tile = loot.GetCard(keyed.Chest)!;
            Assert.Equal("0 / " + keyed.keysMax, tile.KeysText);
            Assert.Equal(Chests.GetChestCount(keyed.Chest) > 0, tile.OpenActive);
        }

        // The counter is static and may already have been raised by other tests, so only the
        // increase of one is checked.
        int counted = Qorvanguard.Game.Liveops.Analytics.KXA.iLootinfoCount;
        Assert.True(UIEvents.Send(silver.GameObject, UIEvents.Click));
        var info = Assert.IsType<Qorvanguard.Game.Store.PanelPopupChest>(PopupManager.Current);
        Assert.Equal(ChestData.GetChestName(eChestType.SILVER), info.Title);
        Assert.Contains("3", info.Body);
        Assert.Equal(counted + 1, Qorvanguard.Game.Liveops.Analytics.KXA.iLootinfoCount);
        info.Press(PopupButtonClick.CenterButtonClick);
        Assert.Null(PopupManager.Current);
        Assert.Equal(PanelMenuLoot.eLootState.LIST, loot.State);

        Assert.True(UIEvents.Send(silver.Transform.Find("Open")!.GameObject, UIEvents.Click));
        Assert.Equal(PanelMenuLoot.eLootState.CLAIM, loot.State);
        Assert.False(loot.panelGachaList.ActiveSelf);
        loot.OnButton_Back();
        Assert.True(loot.panelGachaList.ActiveSelf);
    }

    /// <summary>
    /// A tile asked for past the ones made (the list grew, or a caller reaches ahead) comes from the template
    /// hidden and empty, named by its index; the list's shown tiles stay those of its containers.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_tile_made_past_the_list_stays_hidden_until_a_load_fills_it(int extra)
    {
        loot.Enable(true);
        Host.RunFrames(2, Dt);
        // Taken before the extra tiles are made, as the fixed list that must still be showing
        // after the spare tiles, after further frames and after a reload.
        var listed = PanelMenuLoot.gachaList.Select(c => c.Chest).ToList();
        int made = loot.GachaObjects.Count;
        for (int i = 0; i < extra; i++)
        {
            // Asking for an index at or past the number made creates the tile on demand. The
            // indexes are asked for in order, starting from the first one missing.
            var tile = loot.GetGachaObject(made + i)!;
            Assert.Equal("Chest_" + (made + i).ToString("00", System.Globalization.CultureInfo.InvariantCulture), tile.GameObject.Name);
            Assert.False(tile.GameObject.ActiveSelf, tile.GameObject.Name + " shows before a load gave it a chest");
        }
        Host.RunFrames(2, Dt);
        Assert.Equal(listed, loot.GachaObjects.Where(t => t.GameObject.ActiveSelf).Select(t => t.ChestType));
        // A reload fills only as many tiles as there are containers, so the spare ones must come
        // out of it still hidden.
        loot.LoadGachaList();
        Assert.Equal(listed, loot.GachaObjects.Where(t => t.GameObject.ActiveSelf).Select(t => t.ChestType));
    }

    /// <summary>
    /// Each chest tile's Open button is whole inside the list's window and clear of the Open and Get more buttons
    /// under it: the window once cut the lower half of every tile's button.
    /// </summary>
    [Fact]
    public void Each_tiles_open_button_shows_whole_above_the_lists_buttons()
    {
        loot.Enable(true);
        Host.RunFrames(2, Dt);
        var window = loot.Transform.Find("List/View")!.GameObject.GetComponent<UIPanel>()!.ScreenRect;
        var bar = new[] { "List/Open", "List/GetMore" }.Select(p => loot.Transform.Find(p)!.GameObject.GetComponent<UIWidget>()!.ScreenRect).ToList();
        var tiles = loot.GachaObjects.Where(t => t.GameObject.ActiveInHierarchy).ToList();
        // Without this the loop below would pass on an empty list and prove nothing.
        Assert.NotEmpty(tiles);
        foreach (var tile in tiles)
        {
            var open = tile.Transform.Find("Open")!.GameObject.GetComponent<UIWidget>()!.ScreenRect;
            // The list scrolls sideways, so tiles wholly outside the window to the left or right
            // are passed over. One that is partly visible is still checked for its height.
            if (open.XMax < window.X || open.X > window.XMax) continue;
            Assert.True(open.Y >= window.Y && open.YMax <= window.YMax, tile.ChestType + "'s Open " + open + " is cut by the window " + window);
            // Two rectangles overlap only when they cross on both axes. The comparisons are
            // strict, so buttons that merely touch at an edge count as clear.
            foreach (var b in bar)
                Assert.False(open.X < b.XMax && b.X < open.XMax && open.Y < b.YMax && b.Y < open.YMax, tile.ChestType + "'s Open " + open + " lies under " + b);
        }
    }

    /// <summary>
    /// Both events write to one list, which fixes their order as well as their values: first the
    /// store screen is requested, then its chest section.
    /// </summary>
    [Fact]
    public void Get_more_asks_for_the_stores_chest_tab()
    {
        var asked = new List<string>();
        Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.OnAttemptNavigationEvent += (state, sub) => asked.Add(state + "/" + sub);
        Qorvanguard.Game.Ui.Hub.MenuScreenLinks.OnStoreSubNavigationWithText += asked.Add;
        loot.Enable(true);
        Host.RunFrames(20, Dt);
        // The flag is static, so it is cleared first; otherwise a value left by an earlier click
        // would satisfy the last check.
        Qorvanguard.Game.Ui.Hub.PanelMenuStore.isFromGetChest = false;
        Assert.True(UIEvents.Send(loot.Transform.Find("List/GetMore")!.GameObject, UIEvents.Click));
        Assert.Equal(["STORE/STORE_MAIN", "k_LT_CHESTS"], asked);
        // The store is told where the player came from before it opens.
        Assert.True(Qorvanguard.Game.Ui.Hub.PanelMenuStore.isFromGetChest);
    }

    /// <summary>
    /// Covers the last and the first of nine rows and the last of three. For 9 rows with the ninth
    /// claimed the value is 8/9, so the column moves by 8/9 of the height that does not fit.
    /// </summary>
    [Theory]
    [InlineData(9, 8)]
    [InlineData(9, 0)]
    [InlineData(3, 2)]
    public void A_claimed_chest_scrolls_the_column_by_its_place_over_the_rows_overflow(int types, int claimed)
    {
        var player = GameManager.PlayerData!;
        var contents = ChestData.PackForcedData([new RewardData(eRewardType.CURRENCY_SOFT, -1, 40)]);
        // Types of distinct priorities (SILVER ranks last at 99), so the column's order is fixed.
        var held = Enumerable.Range((int)eChestType.TERRITORY_CHEST, 47).Select(k => (eChestType)k).Where(t => ChestData.GetChestPriority(t) < 99)
            .DistinctBy(ChestData.GetChestPriority).Take(types - 1).Append(eChestType.SILVER).OrderBy(ChestData.GetChestPriority).ToList();
        foreach (var t in held.Where(t => t != eChestType.SILVER)) Chests.GiveReward(t, eGameMode.STORY, player.Level, player.Trophies, contents, false);
        // Taken before enabling, because the load itself scrolls the column and the last check
        // measures that movement.
        var start = loot.scrollRows!.Transform.LocalPosition;
        PanelMenuLoot.ChestToScroll = held[claimed];
        loot.Enable(true);
        Assert.Equal(types, loot.Rows.Count(r => r.GameObject.ActiveSelf));
        // The height of the rows beyond the window, never below 0. At 0 the expected value is 0
        // even for the last row, not its place divided by the number of rows.
        float overflow = MathF.Max(0f, types * loot.gridRows!.CellHeight - loot.scrollRows.Panel!.Height);
        // Rows that fit their window need no scroll bar: the column stays at its top.
        float value = overflow > 0f ? claimed / (float)types : 0f;
        Assert.Equal(value, loot.ScrollValue, 4);
        Assert.Equal(overflow, loot.ScrollOverflow(), 3);
        Assert.Equal(value * overflow, loot.scrollRows.Transform.LocalPosition.Y - start.Y, 2);
    }

    /// <summary>
    /// Repeats the full opening with the menu scene built, where the scene runs the show and the
    /// reward screen is reached through the menu manager. A gain of exactly 40 proves that scene
    /// and screen do not both credit the gold.
    /// </summary>
    [Fact]
    public void With_the_menu_scene_there_the_scene_plays_the_opening_and_the_screen_shows_its_cards_and_credits_the_gold_once()
    {
        var menu = Qorvanguard.Game.World.MenuScene.Build(tour: false)!;
        // The scene needs some frames before it is ready; the check that follows makes a slow
        // start fail here and not as a missing reveal later.
        Step(12);
        Assert.True(Qorvanguard.Game.World.MenuManager.IsInitialized);
        Qorvanguard.Game.World.MenuManager.ShowRewardScreen = (rewards, done) =>
        {
            Reward.Enable(false);
            Reward.ShowRewards(rewards, () => done());
        };
        bool prompt = false;
        PanelMenuLoot.OnLootContinueEvent += show => prompt = show;
        try
        {
            OpenClaim();
            long gold = GameManager.PlayerData!.Wallet.Gold;
            DragRow(Row, Stage);
            Assert.True(loot.Opening);
            Assert.True(menu.LootOpen);
            for (int i = 0; i < 3000 && reveals.Count < 2; i++)
            {
                // Skips only while the scene asks to continue, as a player would. The loop allows
                // far more frames than the test without a scene, because here the scene sets the
                // pace.
                if (prompt) loot.OnButton_Skip();
                Step();
            }
            Assert.Equal([(fresh, true), (owned, false)], reveals.Select(r => (r.Id, r.New)));
            TapWhenRowWaits(600);
            RunUntil(() => !loot.Opening, 600, "the end of the opening");
            Assert.Equal(gold + 40, GameManager.PlayerData!.Wallet.Gold);
            Assert.Equal(2, Chests.ChestCount);
            Assert.Empty(Chests.PendingRewards);
            Assert.False(menu.LootActive);
        }
        finally { Qorvanguard.Game.World.MenuManager.ResetForTests(); }
    }

    // The training's territory chests the lesson fights' keys filled, and territory chests earned after the lesson:
    // one kind of chest, one "Star Chest" stack, once the loot lesson is learnt.
    [Theory]
    [InlineData(5, 0)]
    [InlineData(42, 5)]
    public void The_training_chests_left_after_the_loot_lesson_show_as_one_star_chest_stack_with_the_territory_chests(int training, int territory)
    {
        var player = GameManager.PlayerData!;
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.LOOT_1);
        // Five keys per chest, granted before the chests: 25 in the first case and 235 in the
        // second.
        player.Keys.Add(eRewardType.KEY_TERRITORY, 5 * (training + territory), true);
        Chests.GiveChest(new ChestData(eChestType.FTUE_TERRITORY_CHEST, eGameMode.STORY, player.Level, player.Trophies, (string?)null), training, true);
        if (territory > 0) Chests.GiveChest(new ChestData(eChestType.TERRITORY_CHEST, eGameMode.STORY, player.Level, player.Trophies, (string?)null), territory, true);
        // The next start of the menu.
        RewardServices.OnMenuStart();
        OpenClaim();
        // Rows are picked by the name the player reads, not by type, so two rows of different
        // types under the same name would fail the Single check.
        var stars = loot.Rows.Where(r => r.GameObject.ActiveSelf && r.labelName?.Text == ChestData.GetChestName(eChestType.TERRITORY_CHEST)).ToList();
        Assert.Single(stars);
        Assert.Equal("x" + (training + territory), stars[0].labelCount!.Text);
        Assert.Equal(0, Chests.GetChestCount(eChestType.FTUE_TERRITORY_CHEST));
        // The keys still cover exactly the chests held: none is added or lost by the change.
        Assert.Equal(5 * (training + territory), player.Keys.GetKeyCount(eRewardType.KEY_TERRITORY));
        // The constructor's three silver chests are still held, so the totals are 8 and 50.
        Assert.Equal(training + territory + 3, Chests.ChestCount);
    }

    /// <summary>
    /// Row objects must outlive state changes because code elsewhere keeps references to them and
    /// indexes them by type. Loads may only show, hide and recount them.
    /// </summary>
    [Fact]
    public void The_rows_are_built_once_per_chest_type_named_by_sort_index_and_loads_only_show_and_count_them()
    {
        Assert.Equal(PanelMenuLoot.ChestTypes, loot.Rows.Count);
        for (int k = 0; k < loot.Rows.Count; k++)
        {
            Assert.Equal((eChestType)k, loot.Rows[k].ID);
            // The priority is padded to two digits, so 7 becomes 07 and sorting by name gives the
            // same order as sorting by priority.
            Assert.Equal("Chest_" + ChestData.GetChestPriority((eChestType)k).ToString("00", System.Globalization.CultureInfo.InvariantCulture), loot.Rows[k].GameObject.Name);
        }
        // A copy, so that a reload which replaced rows inside the same list would still be
        // noticed.
        var before = loot.Rows.ToList();
        OpenClaim();
        loot.ChangeState(PanelMenuLoot.eLootState.LIST);
        Step(12);
        loot.ChangeState(PanelMenuLoot.eLootState.CLAIM);
        Step(12);
        Assert.Equal(before, loot.Rows);
        Assert.Equal(PanelMenuLoot.ChestTypes, loot.gridRows!.Transform.ChildCount);
        Assert.Equal([eChestType.SILVER], loot.Rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.ID));
        Assert.False(loot.objEmpty!.ActiveSelf);
        // Each drag sprite lives under the drag base, not in the clipped column.
        Assert.All(loot.Rows, r => Assert.Same(loot.dragBase!.Transform, r.spriteChestDrag!.Transform.Parent));
    }

    /// <summary>
    /// Follows the slide through its positions: off before enabling, on in claim, off during an
    /// opening and on again afterwards. The toggle events are raised directly, so no chest is
    /// spent.
    /// </summary>
    [Fact]
    public void Enabling_slides_the_column_on_hides_the_pedestal_figure_and_an_opening_slides_it_off_under_the_blocker()
    {
        var shown = new List<ePlayerCharacter>();
        Qorvanguard.Game.Ui.Squad.MenuPreview.OnUnitPreviewEvent += shown.Add;
        var drags = new List<PanelMenuLootSelectObject?>();
        PanelMenuLoot.OnLootDragEvent += drags.Add;
        try
        {
            Assert.Equal(loot.PosScrollOff, loot.widgetScroll!.Transform.LocalPosition);
            OpenClaim();
            Assert.Equal(loot.PosScrollOn, loot.widgetScroll.Transform.LocalPosition);
            // The centre lies half a column width right of the threshold, which puts the column's
            // left edge exactly on the line that separates it from the stage.
            Assert.Equal(loot.LootWorldThreshold + PanelMenuLoot.WIDTH_LOOT / 2f, loot.PosScrollOn.X, 3);
            // Enabling previews no character, which clears the pedestal, and also raises one null
            // drag, so listeners start with nothing held.
            Assert.Equal([ePlayerCharacter.None], shown);
            Assert.Equal([null], drags);

            PanelMenuLoot.RaiseLootToggleOpen(true, false);
            Assert.True(PanelMenuLoot.StateLoot);
            Assert.True(loot.panelBlocker!.ActiveSelf);
            Step(20);
            Assert.Equal(loot.PosScrollOff, loot.widgetScroll.Transform.LocalPosition);
            Assert.Equal(1f, loot.panelBlocker.GetComponent<UIWidget>()!.Alpha, 2);
            // The back key during an opening only says so.
            loot.OnButton_Back();
            Assert.Equal(PanelMenuLoot.eLootState.CLAIM, loot.State);

            PanelMenuLoot.RaiseLootToggleOpen(false, false);
            // After 10 frames the column is still sliding back and the opening must still count as
            // running; 8 more frames complete it and lift the blocker.
            Step(10);
            Assert.True(PanelMenuLoot.StateLoot);
            Step(8);
            Assert.False(PanelMenuLoot.StateLoot);
            Assert.False(loot.panelBlocker.ActiveSelf);
            Assert.Equal(loot.PosScrollOn, loot.widgetScroll.Transform.LocalPosition);
            // Chests are left: the column stays.
            Assert.Equal(PanelMenuLoot.eLootState.CLAIM, loot.State);
        }
        finally { Qorvanguard.Game.Ui.Squad.MenuPreview.ResetForTests(); }
    }

    /// <summary>
    /// Needs the loot tutorial complete, since before that the column stays up when it runs empty.
    /// The chests are opened through the chest manager, and only the toggle events tell the screen
    /// about it.
    /// </summary>
    [Fact]
    public void The_end_of_an_opening_of_the_last_chest_returns_to_the_list_half_a_second_later_and_back_keys_follow_the_state()
    {
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.LOOT_1);
        OpenClaim();
        while (Chests.ChestCount > 0) Chests.OpenChest(eChestType.SILVER, (_, _, _) => { });
        PanelMenuLoot.RaiseLootToggleOpen(true, false);
        Step(15);
        PanelMenuLoot.RaiseLootToggleOpen(false, false);
        // Checked without a step in between: the rows are reloaded as soon as the opening ends,
        // and only the change of state is delayed.
        Assert.DoesNotContain(loot.Rows, r => r.GameObject.ActiveSelf);
        // The two waits close in on the half second: still claim after 13 frames, on the list
        // after 16.
        Step(13);
        Assert.Equal(PanelMenuLoot.eLootState.CLAIM, loot.State);
        Step(3);
        Assert.Equal(PanelMenuLoot.eLootState.LIST, loot.State);
        Assert.True(loot.panelGachaList!.ActiveSelf);

        int quits = 0;
        UIManager.OnMenuQuitPopupEvent += Quit;
        try
        {
            Step(12);
            // In the list there is nothing to go back to, so the back key raises the menu's quit
            // request instead.
            loot.OnButton_Back();
            Assert.Equal(1, quits);
        }
        finally { UIManager.OnMenuQuitPopupEvent -= Quit; }
        void Quit() => quits++;
    }

    /// <summary>
    /// Reaches the empty column by two routes, through an opening that used up the last chest and
    /// through the list's Open button with none held. Both must stay in claim and show the message.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_column_says_it_has_no_chest_until_one_is_held(bool byOpening)
    {
        string empty = Qorvanguard.Game.Liveops.LocalizedText.Get("k_LOOT_EMPTY");
        if (byOpening)
        {
            // Before the loot tutorial is done the column stays up after its last chest is opened.
            OpenClaim();
            Assert.False(loot.objEmpty!.ActiveSelf);
            while (Chests.ChestCount > 0) Chests.OpenChest(eChestType.SILVER, (_, _, _) => { });
            PanelMenuLoot.RaiseLootToggleOpen(true, false);
            Step(15);
            PanelMenuLoot.RaiseLootToggleOpen(false, false);
            Step(30);
        }
        else
        {
            while (Chests.ChestCount > 0) Chests.OpenChest(eChestType.SILVER, (_, _, _) => { });
            loot.Enable(true);
            Step(20);
            loot.OnButton_Open();
            Step(12);
        }
        Assert.Equal(PanelMenuLoot.eLootState.CLAIM, loot.State);
        Assert.DoesNotContain(loot.Rows, r => r.GameObject.ActiveSelf);
        Assert.True(loot.objEmpty!.ActiveSelf);
        // The active flag alone would not prove that the label is visible, so the text must also
        // be among those drawn in the last frame.
        Assert.Contains(empty, Backend.LastTexts);

        var player = GameManager.PlayerData!;
        Chests.GiveReward(eChestType.SILVER, eGameMode.STORY, player.Level, player.Trophies, (string?)null, false);
        // Giving a chest does not refresh the column in this test; the load is what shows the row
        // and hides the message.
        loot.LoadLoot();
        Step(2);
        Assert.False(loot.objEmpty.ActiveSelf);
        Assert.DoesNotContain(empty, Backend.LastTexts);
    }

    /// <summary>
    /// The pointer goes down on the chest and barely moves on, so this is a drag that never leaves
    /// the column. The count falls to 2 while it is held and returns to 3 on release.
    /// </summary>
    [Fact]
    public void A_tap_on_a_row_lowers_its_count_for_that_moment_and_a_second_press_during_a_drag_starts_nothing()
    {
        OpenClaim();
        var row = Row;
        DragRow(row, row.Transform.Position.X, hold: 1, release: false);
        Assert.True(PanelMenuLoot.DragActive);
        Assert.Equal(2, row.Count);
        // The last chest of a drag fades out of its row; a second press while it is held changes nothing.
        PanelMenuLoot.RaiseAttemptLootDrag(row, true);
        Assert.Equal(2, row.Count);
        ReleaseAt(row, row.Transform.Position.X);
        Assert.False(PanelMenuLoot.DragActive);
        Assert.Equal(3, row.Count);
        Assert.False(loot.Opening);
        Assert.Equal(3, Chests.ChestCount);
    }

    /// <summary>
    /// With a single chest the held one is the whole stack, so the row shows 0, its chest turns
    /// invisible and the count badge is hidden until the release restores them.
    /// </summary>
    [Fact]
    public void Dragging_the_last_chest_of_a_type_shows_0_and_fades_its_chest_and_a_cancel_brings_both_back()
    {
        while (Chests.GetChestCount(eChestType.SILVER) > 1) Chests.OpenChest(eChestType.SILVER, (_, _, _) => { });
        OpenClaim();
        var row = Row;
        DragRow(row, Column, release: false);
        Assert.Equal("x0", row.labelCount!.Text);
        Assert.Equal(0f, row.spriteChest!.Alpha);
        Assert.False(row.objCount!.ActiveSelf);
        ReleaseAt(row, Column);
        // The chest fades back in over several frames, so its alpha is read only after a wait.
        Step(10);
        Assert.Equal("x1", row.labelCount.Text);
        Assert.Equal(1f, row.spriteChest.Alpha, 2);
    }

    [Fact]
    public void A_list_tile_hides_the_stores_extras_and_shows_what_its_chest_gives_at_the_least()
    {
        loot.Enable(true);
        Step(2);
        var silver = loot.GetCard(eChestType.SILVER)!;
        Assert.False(silver.ExtrasShown);
        Assert.Equal("", silver.labelDescription!.Text);
        var info = RewardServices.NewGacha!.GetChestInfo(silver.Chest);
        Assert.Equal(PanelMenuStoreChestObject.ContentsOf(info), silver.ContentsText);
        // Only a chest that guarantees character cards names them, so this check is conditional;
        // the comparison above covers the text in either case.
        if (info is { leastCharacterCards: > 0 }) Assert.Contains(info.leastCharacterCards + "+ ", silver.ContentsText);
        // The store's form of the tile shows its price and sale tag.
        silver.SetPrice(Qorvanguard.Game.Rules.eCurrency.Gems, 1200, true, "");
        Assert.True(silver.ExtrasShown);
        Assert.Equal("1,200", silver.labelPrice!.Text);
        Assert.False(silver.labelTimer!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("250", false)]
    public void The_purchase_popup_informs_with_one_button_without_a_price_and_asks_for_it_with_one(string amount, bool infoOnly)
    {
        var pressed = new List<PopupButtonClick>();
        // The callback closes the popup itself after noting the button, which is why no popup is
        // current at the end.
        var popup = PopupManager.GetInstance.ActivatePopUp<Qorvanguard.Game.Store.PanelPopupPurchase>("PanelPurchase", "ok", (_, b, p) => { pressed.Add(b); p.ClosePopup(true); });
        var currency = infoOnly ? Qorvanguard.Game.Rules.eCurrency.None : Qorvanguard.Game.Rules.eCurrency.Gems;
        popup.ShowPopup("", "", eRewardType.HEAL_SMALL, Qorvanguard.Game.Store.UIProductCategory.HEALTH, RewardLooks.GetRewardTitle(eRewardType.HEAL_SMALL), "", "X3", 3, currency, amount, false, "", null);
        Step(2);
        Assert.Equal(infoOnly, popup.InfoMode);
        // The two buttons exclude each other: the plain OK when there is nothing to pay, the pay
        // button when there is a price.
        Assert.Equal(infoOnly, popup.objOk!.ActiveSelf);
        Assert.Equal(!infoOnly, popup.objPay!.ActiveSelf);
        Assert.False(popup.objAd!.ActiveSelf);
        Assert.Equal("X3", popup.QuantityText);
        Assert.Equal(RewardLooks.GetRewardSpriteName(eRewardType.HEAL_SMALL), popup.spriteIcon!.SpriteName);
        Assert.Contains(Qorvanguard.Game.Liveops.LocalizedText.Get(RewardLooks.GetRewardTitle(eRewardType.HEAL_SMALL)), Backend.LastTexts);
        Assert.True(UIEvents.Send((infoOnly ? popup.objOk : popup.objPay)!, UIEvents.Click));
        // One click must reach the callback once; a second entry would mean the press was handled
        // twice.
        Assert.Single(pressed);
        Assert.Null(PopupManager.Current);
    }

    /// <summary>
    /// Holds the idle column to zero managed allocations per frame, since even a small one repeated
    /// each frame would in time bring on garbage collections.
    /// </summary>
    [Fact]
    public void The_claim_column_idles_without_allocating_once_warm()
    {
        OpenClaim();
        // The warm-up lets slides finish and caches fill, so that one-time allocations fall
        // outside the measured frames.
        Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(60, Dt);
        // The second reading is taken while the arguments are evaluated, before the assertion
        // runs, so its own allocations are not counted. The counter covers this thread only.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
