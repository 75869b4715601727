/*
 * Drives the scouting screen through the headless host and checks both what it shows and what the
 * player's data holds afterwards. A test first sets levels, prices, statuses or the bar's option,
 * because the screen takes them up when it opens or reloads its tiles; it then taps or raises
 * events and lets frames or seconds pass before it asserts. The bar's SubState is static, so the
 * tests that set it put the old value back in a finally block. Claims hang on the answers to
 * inventory writes, and territory announcements on the map's progress flag.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.World;
using NodeState = Qorvanguard.Game.Ui.Campaign.PanelMenuScoutingObject.NodeState;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>The scouting screen's states, its node list, prices, periods, the unlock announcement and the claim's gate.</summary>
public sealed class ScoutingScreenTests : ScoutingFixture
{
    // Tiles' wished centres (x, y pairs, UI units) and whether each is shown, inside a free area from x -740 (the
    // bar's edge at 1280 x 720) to 960 and y -540 to 335 (the strip's tabs above) → where each must end up.
    [Theory]
    [InlineData(new float[] { 0, 0, 300, 0 }, new[] { true, true }, new float[] { 0, 0, 300, 0 })]
    [InlineData(new float[] { -820, 150, -560, 170 }, new[] { true, true }, new float[] { -607, 150, -349, 170 })]
    [InlineData(new float[] { -820, 150, -560, 170 }, new[] { true, false }, new float[] { -607, 150, -560, 170 })]
    [InlineData(new float[] { 100, 400, 100, -200 }, new[] { true, true }, new float[] { 100, 235, 100, -200 })]
    [InlineData(new float[] { 950, -600 }, new[] { true }, new float[] { 827, -440 })]
    public void Node_tiles_stay_right_of_the_bar_below_the_tabs_and_clear_of_each_other(float[] wished, bool[] shown, float[] expected)
    {
        int n = shown.Length;
        // Attribute arguments cannot hold vectors, so the rows carry flat x, y pairs that are
        // joined here: tile i takes the values at 2 * i and 2 * i + 1.
        var centres = Enumerable.Range(0, n).Select(i => new System.Numerics.Vector2(wished[2 * i], wished[2 * i + 1])).ToArray();
        // The array is changed in place. A tile's centre stays 133 units from the side edges and
        // 100 from the top and bottom: -740 + 133 = -607, 960 - 133 = 827, 335 - 100 = 235, -540 +
        // 100 = -440. Two shown tiles that would overlap are pushed apart sideways, here to 258
        // units, so the second lands at -607 + 258 = -349 and keeps its y. A hidden tile neither
        // moves nor pushes.
        PanelMenuScouting.KeepTilesClear(centres, shown, n, (-740f, -540f, 960f, 335f));
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(expected[2 * i], centres[i].X, 0.5f);
            Assert.Equal(expected[2 * i + 1], centres[i].Y, 0.5f);
        }
    }

    [Fact]
    public void The_layouts_check_clean_and_the_screen_holds_eight_tiles_with_no_ninth()
    {
        // An empty result means that the checker found nothing to report in the layout, so a
        // broken template shows up here before the tests that depend on its widgets.
        Assert.Empty(UILayout.Check(PanelMenuScouting.TileTemplate));
        Assert.Empty(UILayout.Check("Prefabs/UI/Menu/PanelMenuScouting"));
        Assert.Equal(8, Screen.Tiles.Count);
        Assert.Equal("00_ScoutObject", Screen.Tiles[0].GameObject.Name);
        Assert.Equal("07_ScoutObject", Screen.Tiles[7].GameObject.Name);
        // Tile indices run from 0 to 7; an index past the end answers null instead of throwing.
        Assert.Null(Screen.GetScoutingObject(8));
    }

    [Fact]
    public void Open_nodes_show_free_tiles_quest_nodes_and_locked_territories_show_none_and_markers_follow_the_rewards()
    {
        // The tour's world: territories 7 and 8 are locked; nodes 4 and 8 are quest nodes; slot 3 opens at 5.
        OpenScouting();
        // Tiles are indexed from 0 and nodes named from 1, so states[3] and states[7] are the
        // quest nodes 4 and 8, and states[6] is node 7 in a locked territory.
        var states = Screen.Tiles.Select(t => t.State).ToArray();
        Assert.Equal(NodeState.IDLE, states[0]);
        Assert.Equal(NodeState.NONE, states[3]);
        Assert.Equal(NodeState.NONE, states[6]);
        Assert.Equal(NodeState.NONE, states[7]);
        Assert.Equal(1f, Tile(eScoutNode.Node1).widgetBase!.Alpha);
        Assert.Equal(eScoutingState.SCOUTING, Screen.State);
        var map = Scene!.map!;
        Assert.Equal(8, map.mapNodes.Count);
        Assert.NotNull(map.GetNodeLoot(eScoutNode.Node1));
        Assert.Equal("Textures/Scouting/Chests/Chest_SILVER", map.GetNodeLoot(eScoutNode.Node1)!.Picture);
        // The marker's face wears the chest's picture itself, not a colour standing for it.
        Assert.Equal(("Chest_SILVER", Color.White), (map.GetNodeLoot(eScoutNode.Node1)!.render!.Texture?.Name, map.GetNodeLoot(eScoutNode.Node1)!.render!.Color));
        Assert.Null(map.GetNodeLoot(eScoutNode.Node4));
        // Loading the tiles a second time must reuse the markers. The number shown stays the same,
        // and the list holds one marker for each entry in dicNodes, so repeated reloads do not
        // pile up markers on the map.
        int markers = map.mapLoot.Count(l => l.Active);
        Screen.LoadScoutingObjects();
        Assert.Equal(markers, map.mapLoot.Count(l => l.Active));
        Assert.Equal(map.dicNodes.Count, map.mapLoot.Count);
        // A coin reward changes the marker's picture.
        var reward = Player.ScoutingCache.GetNodeCache(eScoutNode.Node2)!.Reward!;
        // Both fields have to change: with a chest type still set the node would count as a chest
        // node. The cached reward is edited directly, so the marker takes the new picture only at
        // the reload below.
        reward.chestType = eChestType.NONE;
        reward.rewardType = eRewardType.CURRENCY_SOFT;
        Screen.LoadScoutingObjects();
        Assert.Equal(MapController.CoinPicture, map.GetNodeLoot(eScoutNode.Node2)!.Picture);
        Assert.Equal("coins", map.GetNodeLoot(eScoutNode.Node2)!.render!.Texture?.Name);
    }

    [Fact]
    public void Below_the_unlock_level_the_screen_is_locked_and_shows_the_locked_panel_only_on_the_scouting_side()
    {
        // Collects one entry for each time the locked panel is asked for, so the list tells an
        // opening that stayed silent from one that asked.
        var shown = new List<bool>();
        PanelLocked.OnShowLockedEvent += (_, instant) => shown.Add(instant);
        // The level has to drop before the screen opens, since the LOCKED state is expected
        // straight after opening.
        Player.SetLevel(1);
        OpenScouting();
        Assert.Equal(eScoutingState.LOCKED, Screen.State);
        Assert.Empty(shown);
        // Closing and opening again is what brings up the panel. The half second lets the closing
        // finish first, and exactly one entry shows that the panel was asked for once, not on both
        // openings.
        Screen.Disable(true);
        Seconds(0.5f);
        OpenScouting();
        Assert.Single(shown);
        Assert.All(Screen.Tiles, t => Assert.Equal(NodeState.NONE, t.State));
    }

    [Theory]
    [InlineData(12, 10)]
    [InlineData(13, 15)]
    [InlineData(0, 0)]
    public void The_entry_price_goes_to_the_nearest_five_and_a_free_node_takes_nothing(int price, int paid)
    {
        // Credited before the gold is read below, so that the price is covered and the difference
        // measured holds only the payment.
        Player.Wallet.AttemptCredit(eCurrency.Gold, 100, null, false, null, "TEST");
        OpenScouting();
        var cache = Player.ScoutingCache.GetNodeCache(eScoutNode.Node2)!;
        // A coin reward makes the node use its own entry price; a chest node's price would go
        // through the scale and hide the rounding tested here. 12 is nearer to 10 and 13 nearer to
        // 15.
        cache.Reward!.chestType = eChestType.NONE;
        cache.Reward.rewardType = eRewardType.CURRENCY_SOFT;
        RewardServices.Scouting!.GetScoutingNode(eScoutNode.Node2)!.CostEntry.Amount = price;
        long gold = Player.Wallet.Gold;
        Send(eScoutNode.Node2, Owned[1]);
        Assert.Equal(gold - paid, Player.Wallet.Gold);
        // The character must be on its way in the free case too, so a price of 0 still starts the
        // expedition.
        Assert.Equal(eGameMode.SCOUTING, Player.GetCharacter(Owned[1])!.StatusData.gameMode);
    }

    [Fact]
    public void Countdowns_alternate_skip_and_ad_with_periods_three_to_eight_and_only_when_ads_are_on()
    {
        OpenScouting();
        var tile = Tile(eScoutNode.Node1);
        var periods = new List<float>();
        // Seven starts are needed to see the wrap: the period grows by one second from 3 to 8 over
        // six starts, and the seventh is back at 3.
        for (int i = 0; i < 7; i++)
        {
            tile.EnableNode(Owned[0], GameManager.TimeInSeconds + 3600, 3600);
            Host.RunFrames(1);
            periods.Add(tile.Period);
        }
        Assert.Equal([3f, 4f, 5f, 6f, 7f, 8f, 3f], periods);
        Assert.False(tile.AdOffered);
        // The last period was 3 s, so five seconds would have been enough for a flip if the tile
        // alternated without an ad on offer.
        Seconds(5f);
        Assert.False(tile.Flip);

        // The tile is enabled again after the variable changes, because the offer is expected from
        // a fresh start of the countdown. The wait then uses the tile's own period plus a small
        // margin, as the period differs from one start to the next.
        PanelMenuScoutingObject.AdVariable = static () => "TRUE";
        tile.EnableNode(Owned[0], GameManager.TimeInSeconds + 3600, 3600);
        Host.RunFrames(1);
        Assert.True(tile.AdOffered);
        Seconds(tile.Period + 0.2f);
        Assert.True(tile.Flip);
        // An end time one second in the past leaves nothing to count down, so the next frame turns
        // the tile to COMPLETE.
        tile.EnableNode(Owned[0], GameManager.TimeInSeconds - 1, 3600);
        Host.RunFrames(1);
        Assert.Equal(NodeState.COMPLETE, tile.State);
    }

    [Fact]
    public void A_claim_without_any_answer_times_out_to_the_failure_path_and_the_blocker_comes_down()
    {
        Player.Wallet.AttemptCredit(eCurrency.Gold, 500, null, false, null, "TEST");
        OpenScouting();
        Send(eScoutNode.Node1, Owned[0]);
        // Moves the clock beyond the end of the expedition; the reload and the two frames then let
        // the tile notice it, which the COMPLETE check confirms before the claim begins.
        Clock.Advance(4 * 3600);
        Screen.LoadScoutingObjects();
        Host.RunFrames(2);
        Assert.Equal(NodeState.COMPLETE, Tile(eScoutNode.Node1).State);
        // Swallows the write, so neither success nor failure comes back. It is replaced only after
        // the character was sent, so that the start of the expedition still runs as usual and the
        // claim alone is left waiting.
        AsyncQORUserInventory.Write = static _ => { };
        Tile(eScoutNode.Node1).OnButton_Select();
        Seconds(1f);
        Assert.True(Screen.WaitingForWrite);
        Assert.True(Ui[UIPanelId.Blocker]!.GameObject.ActiveSelf);
        // The wait is taken from the claim's own constant, with three seconds on top for the
        // failure path to run and the blocker to close.
        Seconds(ScoutingClaim.TimeoutSeconds + 3f);
        Assert.False(Screen.WaitingForWrite);
        Assert.False(Ui[UIPanelId.Blocker]!.GameObject.ActiveSelf);
        // The reward was given before the freeing: the character stays free, a later start frees it on the account.
        Assert.Equal(eGameMode.NONE, Player.GetCharacter(Owned[0])!.StatusData.gameMode);
        // The node keeps the character's name as the mark of a claim already paid out but not yet
        // confirmed by the account.
        Assert.Equal(Owned[0], Player.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.ClaimedBy);
    }

    [Fact]
    public void Another_characters_item_write_does_not_continue_the_claim()
    {
        var claim = new ScoutingClaim(eScoutNode.Node1, Owned[0], null);
        var record = Player.GetCharacter(Owned[0])!;
        // The stored text names the same node as the claim, so the character really is the one
        // scouting there when Begin is called.
        record.StatusData.Set(eGameMode.SCOUTING, 5, 0, "Node1;5;5;0");
        AsyncQORUserInventory.Write = static _ => { };
        Assert.True(claim.Begin());
        // Sends both kinds of answer past the claim for the wrong character: an update of its
        // item, then a failure carrying its inventory name. The claim has to compare names, or
        // either of them would end it.
        Player.UpdateInventoryItem(Player.GetCharacter(Owned[1])!, null);
        KX_AsyncMultiplayer.RaiseUpdateUserItemFailure(1, "x", PlayerData.InventoryName(Owned[1]));
        Assert.Equal(ScoutingClaim.Outcome.Pending, claim.Result);
        // The claim's own item is updated through the same call as the other character's, so the
        // outcome can only turn on whose item it is.
        Player.UpdateInventoryItem(record, null);
        Assert.Equal(ScoutingClaim.Outcome.Written, claim.Result);
    }

    [Fact]
    public void A_scouting_character_whose_record_does_not_read_is_freed_on_the_next_load()
    {
        var record = Player.GetCharacter(Owned[2])!;
        // Node12 is no scouting node, so the record is refused although its numbers are whole and
        // non-negative. Without the freeing, the character would stay in SCOUTING with no tile to
        // bring it back.
        record.StatusData.Set(eGameMode.SCOUTING, GameManager.TimeInSeconds + 50, 0, "Node12;5;5;0");
        OpenScouting();
        Assert.Equal(eGameMode.NONE, record.StatusData.gameMode);
        Assert.All(Screen.Tiles, t => Assert.NotEqual(Owned[2], t.CharID));
    }

    [Fact]
    public void Refresh_node_frees_the_named_tile_whatever_was_selected()
    {
        OpenScouting();
        // Called without times, the tile goes straight to COMPLETE, which gives RefreshNode
        // something to clear. No tile is tapped before it, so the node has to be found by its name
        // and not through a selection.
        Tile(eScoutNode.Node2).EnableNode(Owned[0]);
        Assert.Equal(NodeState.COMPLETE, Tile(eScoutNode.Node2).State);
        Screen.RefreshNode(eScoutNode.Node2);
        Assert.Equal(NodeState.IDLE, Tile(eScoutNode.Node2).State);
    }

    [Fact]
    public void Back_from_the_squad_choice_returns_to_the_nodes_and_reopening_in_squad_reopens_the_squad_screen()
    {
        OpenScouting();
        Tile(eScoutNode.Node1).OnButton_Select();
        Seconds(0.5f);
        Assert.Equal(eScoutingState.SQUAD, Screen.State);
        var squad = Ui[UIPanelId.MenuSquad]!;
        // Both screens are closed while the state is still SQUAD. That state outlives the closing,
        // which is why enabling the scouting screen alone brings the squad screen back.
        Screen.Disable(true);
        squad.Disable(true);
        Seconds(0.5f);
        Assert.False(squad.Active);
        Screen.Enable(true);
        Seconds(0.5f);
        Assert.True(squad.GameObject.ActiveSelf);
        // Back leaves the squad choice for the nodes; it does not close the scouting screen.
        MenuScreenBack.RaiseScoutingBack();
        Seconds(0.5f);
        Assert.Equal(eScoutingState.SCOUTING, Screen.State);
    }

    [Fact]
    public void The_quest_information_slides_up_into_place_and_down_out_of_sight_and_a_tapped_quest_node_grows()
    {
        OpenScouting();
        var info = Screen.questInfo!;
        // The resting place is read before the panel is shown, because showing it moves it down to
        // start the slide.
        var place = info.Transform.LocalPosition;
        Screen.ShowQuestInfo(null, "");
        // Two frames are enough for the slide to start but not to finish, so the panel must still
        // be more than 100 units below its place.
        Host.RunFrames(2);
        Assert.True(info.GameObject.ActiveSelf);
        Assert.True(info.Transform.LocalPosition.Y < place.Y - 100f);
        Seconds(0.6f);
        Assert.Equal(place, info.Transform.LocalPosition);
        Screen.ExitQuestInfo();
        Seconds(0.6f);
        Assert.False(info.GameObject.ActiveSelf);
        // Hiding leaves the panel at the lower end of its slide, one QuestInfoSlide below the
        // resting place, not back where it started from.
        Assert.Equal(place.Y - PanelMenuScouting.QuestInfoSlide, info.Transform.LocalPosition.Y, 0.5f);

        var nodes = Enumerable.Range(0, 2).Select(_ => EngineObject.Instantiate(UILayout.Load(Qorvanguard.Game.Ui.Campaign.Quests.PanelMenuQuestObject.Template)!,
            Screen.Transform).GetComponent<Qorvanguard.Game.Ui.Campaign.Quests.PanelMenuQuestObject>()!).ToList();
        // Selecting a second node has to undo the first: nodes[0] grows and then returns to scale
        // 1 while nodes[1] goes to 1.2. Each selection gets 0.3 s to play out before the next
        // step.
        Screen.NodeSelected(nodes[0], null);
        Seconds(0.3f);
        Screen.NodeSelected(nodes[1], null);
        Seconds(0.3f);
        Assert.Equal(1f, nodes[0].Transform.LocalScale.X, 0.01f);
        Assert.Equal(1.2f, nodes[1].Transform.LocalScale.X, 0.01f);
        Assert.True(Screen.QuestInfoShown);
    }

    [Fact]
    public void A_tap_on_the_campaign_maps_territories_button_opens_the_territory_info_screen()
    {
        var asked = new List<UIManager.MenuState>();
        var sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.SubState;
        // The method group is turned into a delegate both here and in the finally block; the two
        // compare equal because list and method are the same, so the removal there takes effect.
        UIManager.OnMenuUITransitionEvent += asked.Add;
        try
        {
            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.SubState = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState.STORY_CAMPAIGN;
            OpenScouting();
            Assert.Equal(eSubstate.CAMPAIGN, Screen.mSubstate);
            var button = Screen.Transform.Find("Territories/TerritoryInfo")!.GameObject.GetComponent<UIWidget>()!;
            Assert.True(button.GameObject.ActiveInHierarchy);
            Host.RunFrames(2);
            // The tap goes to the button's real place on the screen instead of calling its
            // handler, so the test also fails when another widget covers it or its collider is
            // missing. The frames before let the button settle, and those after let the tap be
            // handled.
            var at = button.ScreenRect.Center;
            Backend.Tap(at.X, at.Y);
            Host.RunFrames(3);
            Assert.Contains(UIManager.MenuState.TERRITORYINFO, asked);
        }
        finally
        {
            UIManager.OnMenuUITransitionEvent -= asked.Add;
            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.SubState = sub;
        }
    }

    [Fact]
    public void Back_while_the_squad_screen_shows_a_characters_details_steps_the_squad_screen_back_only()
    {
        OpenScouting();
        Tile(eScoutNode.Node1).OnButton_Select();
        Seconds(0.5f);
        var squad = (Qorvanguard.Game.Ui.Squad.PanelMenuSquad)Ui[UIPanelId.MenuSquad]!;
        // Puts the squad screen one level deeper than the choice of a character, which makes its
        // own back step valid.
        squad.State = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState.INFO;
        Seconds(0.5f);
        Assert.True(squad.BackValid);
        var backs = new List<int>();
        // The handler is attached for this one raise only, so the list holds just what this back
        // step sent on.
        MenuScreenBack.OnSquadBackEvent += backs.Add;
        MenuScreenBack.RaiseScoutingBack();
        MenuScreenBack.OnSquadBackEvent -= backs.Add;
        Assert.Equal([(int)Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState.SCOUTING], backs);
        Seconds(0.5f);
        // Had the scouting screen taken the back step as well, it would be in SCOUTING now and the
        // player would have lost two levels with one press.
        Assert.Equal(eScoutingState.SQUAD, Screen.State);
    }

    [Fact]
    public void At_a_missions_unlock_count_the_screen_announces_the_neighbour_territory_after_three_seconds()
    {
        OpenScouting();
        var adventures = BalanceData.Adventures!;
        // Takes the first territory that borders a locked one, so the test does not depend on
        // fixed territory numbers in the data.
        var home = Enumerable.Range(0, 8).Select(i => adventures.GetTerritory((eTerritories)i)!)
            .First(t => t.m_AdjacentTerritoriesToUnlock.Any(n => adventures.GetTerritory(n) is { IsUnlocked: false }));
        // ToList fixes the names now. Left as a lazy query, the filter would run after the
        // unlocking below and no longer find them locked.
        var neighbours = home.m_AdjacentTerritoriesToUnlock.Where(t => adventures.GetTerritory(t) is { IsUnlocked: false }).ToList();
        Assert.NotEmpty(neighbours);
        var announced = new List<List<eTerritories>>();
        // Stands in for the announcement panel and calls back at once, as if the player had tapped
        // through; the COMPLETED status at the end depends on that callback.
        PanelMenuTerritoryUnlocked.OnShowUnlockTerritoryEvent += (list, done) => { announced.Add(list); done?.Invoke(); };
        // The map's progress display runs first; the announcement waits for it, then 3 s more.
        TerritoriesController.HasProgress = true;
        home.UnlockAdjacentTerritory();
        Seconds(5f);
        Assert.Empty(announced);
        TerritoriesController.HasProgress = false;
        // The three seconds count from the end of the progress display, not from the unlocking:
        // nothing after 2.5 s, and one announcement by 3.5 s.
        Seconds(2.5f);
        Assert.Empty(announced);
        Seconds(1f);
        Assert.Equal([neighbours], announced);
        Assert.Equal(eStatus.COMPLETED, home.m_AdjacentTerritoryStatus);
    }

    [Fact]
    public void A_territory_reaching_its_unlock_count_is_shown_on_the_campaign_map_and_then_its_neighbours_announced()
    {
        var adventures = BalanceData.Adventures!;
        var home = Enumerable.Range(0, 5).Select(i => adventures.GetTerritory((eTerritories)i)!)
            .First(t => t.m_AdjacentTerritoriesToUnlock.Any(n => adventures.GetTerritory(n) is { IsUnlocked: false }));
        // The player takes the territory's unlock count of nodes; the record marks its neighbours to be shown.
        var nodes = Enumerable.Range(0, Math.Max(1, home.m_UnlockNodeCount)).Select(k => (eNodes)k).ToList();
        // Takes these nodes away from the rulers already recorded before the player's entry is
        // added; otherwise one node would have two holders. A ruler without a node list is passed
        // over.
        foreach (var r in home.m_TerritoryRulers) r.nodesCaptured?.RemoveAll(nodes.Contains);
        home.m_TerritoryRulers.Add(new TerritoryCaptured { FactionID = eFactionNames.Player, ID = home.m_Territory, nodesCaptured = nodes });
        // Sets the status back to LOCKED, so that the check below has a change to make and the
        // unlocking it reports comes from the nodes just taken.
        home.m_AdjacentTerritoryStatus = eStatus.LOCKED;
        home.CheckAdjacentTerritories();
        Assert.True(home.IsAdjacentTerritoryUnlocking);
        // The real announcement panel answers: it shows the neighbours and calls back after the player's tap.
        Ui.Create(UIPanelId.MenuTerritoryUnlocked);
        Host.RunFrames(1);
        var panel = (PanelMenuTerritoryUnlocked)Ui[UIPanelId.MenuTerritoryUnlocked]!;
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.CAMPAIGN, UIManager.MenuState.HOME, UIManager.GameState.NULL);
        // Unlike in the test above, nothing here clears the flag by hand: the map has to finish
        // its own progress display within the 12 s for the panel to appear.
        TerritoriesController.HasProgress = true;
        Screen.Enable(true);
        Seconds(12f);
        Assert.True(panel.Active);
        Assert.NotEmpty(panel.lstTerritory!);
        Assert.All(panel.lstTerritory!, t => Assert.Contains(t, home.m_AdjacentTerritoriesToUnlock));
        Assert.Equal(panel.lstTerritory!, Screen.Announcing);
        // Seen only once the player has tapped through every territory.
        Assert.Equal(eStatus.UNLOCKED, home.m_AdjacentTerritoryStatus);
        // Each tap gets 3.5 s to move on to the next territory or to close the panel. The bound of
        // eight ends the loop even if the panel stays open, and the check below then fails.
        for (int i = 0; i < 8 && panel.Active; i++)
        {
            panel.OnButton_Skip();
            Seconds(3.5f);
        }
        Assert.False(panel.Active);
        Assert.Equal(eStatus.COMPLETED, home.m_AdjacentTerritoryStatus);
        Assert.Empty(Screen.Announcing);
    }

    [Fact]
    public void A_territorys_flag_prepared_for_a_tutorial_hands_its_tap_to_the_map_territory()
    {
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.CAMPAIGN, UIManager.MenuState.HOME, UIManager.GameState.NULL);
        Screen.Enable(true);
        Seconds(0.5f);
        var flag = Screen.GetFlag(0)!;
        Assert.NotNull(flag);
        // Flags are numbered from 0 like the tiles, so 8 is the first index without one and gives
        // null.
        Assert.Null(Screen.GetFlag(8));
        // The flag's button and collider are looked up only after this call, which has to leave a
        // flag that can be tapped.
        Screen.PrepareTerritoryForTutorial(0);
        var button = flag.GetComponent<PanelInputButton>()!;
        Assert.NotNull(flag.GetComponent<UICollider>());
        // The flag only passes the tap on: its target is the map's own territory object, where
        // flag 0 belongs to Territory_1, so a tutorial tap takes the same way as a tap on the map.
        Assert.Same(Scene!.territories!.GetTerritory(eTerritories.Territory_1)!.GameObject, button.inputTarget);
        Assert.Equal("TerritoryClicked", button.inputFunction);
    }

    [Fact]
    public void The_bars_chosen_option_sets_the_side_before_the_menu_state_follows()
    {
        var before = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.SubState;
        try
        {
            // The bar stores its option, then enables the screen; the menu state is still the old one then.
            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.SubState = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState.STORY_CAMPAIGN;
            OpenScouting();
            Assert.Equal(eSubstate.CAMPAIGN, Screen.mSubstate);
            Assert.False(Screen.labelTitle!.Transform.Parent!.GameObject.ActiveSelf);
            Assert.All(Screen.Tiles, t => Assert.Equal(NodeState.NONE, t.State));
            // The side is chosen when the screen is enabled, so it has to be closed before the
            // other option can take effect.
            Screen.Disable(true);
            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.SubState = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState.STORY_QUESTS;
            OpenScouting();
            Assert.Equal(eSubstate.SCOUTQUEST, Screen.mSubstate);
            Assert.Equal(NodeState.IDLE, Tile(eScoutNode.Node1).State);
        }
        finally { Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.SubState = before; }
    }

    [Fact]
    public void Over_the_map_the_mission_under_way_is_summarised_with_resume_and_abandon_and_the_scouting_side_hides_it()
    {
        var before = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.SubState;
        try
        {
            Ui.Create(UIPanelId.MenuMissionDetails);
            Host.RunFrames(1);
            var details = (PanelMissionDetails)Ui[UIPanelId.MenuMissionDetails]!;
            var story = GameManager.ProgressionData!.StoryModeData;
            // A node of the sample world the player does not hold yet (a held node has no summary).
            var (a, m) = (from ai in Enumerable.Range(0, 8) from mi in Enumerable.Range(0, 8)
                          where BalanceData.Adventures!.GetMissionData(ai, mi) is not null
                                && !GameManager.PlayerData!.IsNodeCaptured((eTerritories)ai, (eNodes)mi)
                          select (ai, mi)).First();
            var adventure = story.GetAdventureProgressData(a)!.GetDifficultyProgressionData(0)!;
            adventure.Status = eStatus.ACTIVE;
            adventure.GetMissionProgressionData(m)!.SetStatus(eStatus.UNLOCKED);
            var run = GameManager.PersistentData;
            (run.CurrentAdventure, run.CurrentMission, run.CurrentScenario) = (a, m, 1);
            run.CurrentCharacters.Clear();
            run.CurrentCharacters.Add(Owned[0]);
            // Called last, once the mission's statuses, the run's indices and its character are in
            // place, so the active progress describes a complete run.
            story.ActiveStoryProgress.SetActiveStoryProgresss();
            int count = BalanceData.Adventures!.GetMissionData(a, m)!.GetScenarioCount();

            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.SubState = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState.STORY_CAMPAIGN;
            OpenScouting();
            Assert.Same(details, Screen.MissionDetails);
            Assert.True(details.Active);
            Assert.Equal(Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState.STORY_MAIN, details.m_FromState);
            Assert.Equal("1/" + count, details.FightsText);
            Assert.True(details.m_ProgressionButtons!.ActiveSelf);
            Assert.Equal(Qorvanguard.Game.Liveops.LocalizedText.Get(BalanceData.Adventures.GetAdventureName(a)), details.territoryInfoLable!.Text);
            // The summary belongs to the scouting screen while it is open, so closing the screen
            // must take it down too.
            Screen.Disable(true);
            Assert.False(details.Active);

            // The scouting side has no summary.
            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.SubState = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState.STORY_QUESTS;
            OpenScouting();
            Assert.False(details.Active);
            Screen.Disable(true);

            // No mission under way: no summary over the map either.
            story.ActiveStoryProgress.Reset();
            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.SubState = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState.STORY_CAMPAIGN;
            OpenScouting();
            Assert.False(details.Active);
        }
        finally { Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.SubState = before; }
    }

    [Fact]
    public void A_free_chest_node_shows_its_price_scaled_to_tens_and_a_coin_node_its_own_price()
    {
        // Set before the screen opens, as the price labels are read straight after opening. The
        // scale must touch the chest node only: on the coin node it would turn 75 into 102.75, yet
        // the label has to stay at 75.
        ScoutingNodeData.PriceScale = static _ => 1.37f;
        var coins = Player.ScoutingCache.GetNodeCache(eScoutNode.Node2)!.Reward!;
        coins.chestType = eChestType.NONE;
        coins.rewardType = eRewardType.CURRENCY_SOFT;
        RewardServices.Scouting!.GetScoutingNode(eScoutNode.Node2)!.CostEntry.Amount = 75;
        OpenScouting();
        Assert.Equal("130", Tile(eScoutNode.Node1).labelCost!.Text);
        Assert.Equal("75", Tile(eScoutNode.Node2).labelCost!.Text);
    }
}
