/*
 * Opens the team pick in its story, event, defence and scouting forms and checks what its panels
 * then show: docks, titles, weapon icons, ratings, bonuses, rewards and prices. The inherited
 * SquadFixture supplies the screen, the player and the helpers that open a pick and let time pass.
 * Tests set the saved team, menu state, bonuses or reward first, because the panels work out their
 * contents on opening or on a change of selection. Several of these inputs are static, and the
 * title and price tests put theirs back in a finally block. The last test covers when the chosen
 * sort is stored.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;
using WeaponType = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Tests.Squad;

/// <summary>The team panel's docks as it opens, its advantage labels and legend, the enemy row, and the scouting enter button.</summary>
public sealed class SquadStoryPanelTests : SquadFixture
{
    ePlayerCharacter A => Owned[0];
    ePlayerCharacter B => Owned[1];
    SquadStoryPanel Story => Squad.storyPanel!;

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void A_restored_team_keeps_a_character_only_after_the_first_story_tutorial_and_while_it_can_fight(bool tutorialDone, bool noHealth, bool kept)
    {
        // Marks the first story tutorial as not done, which must keep the stored team from being
        // restored at all.
        if (!tutorialDone) GameManager.ProgressionData!.TutorialData.ResetTutorial(eTutorial.STORY_1);
        if (noHealth) Player.GetCharacter(A)!.SetHealth(0, true);
        // The team is stored before the pick opens, because opening is what restores it. The
        // league is null, as a story team belongs to none.
        GameManager.PersistentData.SelectedTeams.SetTeam(eGameMode.STORY, [A, B], null);
        OpenStory(3);
        Assert.Equal(kept, Team[0] == A);
        Assert.Equal(kept, Story.docks[0].Docked is not null);
        // The current dock is the first empty one. With A and B restored in docks 0 and 1 it is 2;
        // with A dropped it is 0, whether or not B stayed.
        Assert.Equal(kept ? 2 : 0, Story.currentDock);
    }

    // Each case: the event's mode (none: no event given) → the mode the squad is picked for.
    [Theory]
    [InlineData(eGameMode.BOUNTY, eGameMode.BOUNTY)]
    [InlineData(eGameMode.ALLIANCE_EVENT, eGameMode.ALLIANCE_EVENT)]
    [InlineData(null, eGameMode.EVENT)]
    public void An_event_squad_is_picked_for_the_events_own_mode(eGameMode? eventMode, eGameMode picked)
    {
        // Opening a story pick supplies a real mission, which the event pick is then loaded over.
        var mission = OpenStory(1);
        // The null case passes no event at all, and the squad must then fall back to the plain
        // EVENT mode.
        var data = eventMode is { } m ? new Qorvanguard.Game.Events.EventData { Mode = m } : null;
        Squad.LoadSquadEvent(mission, 1, null, null, 0, data);
        Assert.Equal(picked, Squad.CurrentMode);
    }

    /// <summary>
    /// The team pick shows every weapon as its atlas icon: the legend, the main enemies' disc, the enemy row and the
    /// mission's fight rows drew text marks ("/ - T | X o").
    /// </summary>
    [Fact]
    public void The_team_pick_shows_weapons_as_icons_not_text_marks()
    {
        OpenStory(1);
        var marks = new[] { "/", "-", "T", "|", "X", "o" };
        var legend = Story.playerLegend!;
        var legendIcons = Enumerable.Range(0, 6).Select(i => legend.Transform.Find("W" + i + "/Icon")!.GameObject.GetComponent<UISprite>()!.SpriteName).ToList();
        // Enum.GetValues runs in ascending order of value, so the legend's children W0 to W5 must
        // show the weapons in that same order, the lowest value first.
        Assert.Equal(Enum.GetValues<WeaponType>().Where(w => w is not WeaponType.NONE and not WeaponType.MAX && (int)w <= 6)
            .Select(Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.GetWeaponSprite), legendIcons);
        Assert.DoesNotContain(legend.Transform.GetComponentsInChildren<UILabel>(), l => marks.Contains(l.Text));
        // The label still exists but must be empty, with the sprite beside it shown in its place.
        Assert.Equal("", Story.labelEnemyWeapon!.Text);
        Assert.True(Story.spriteEnemyWeapon!.GameObject.ActiveSelf);
        Assert.StartsWith("Weapon", Story.spriteEnemyWeapon.SpriteName);
        var shown = Story.enemies.Where(e => e.GameObject.ActiveSelf).ToList();
        // Assert.All passes on an empty list, so this makes sure that there are enemies to check.
        // The fight rows below get the same guard before their loop.
        Assert.NotEmpty(shown);
        Assert.All(shown, e => Assert.StartsWith("Weapon", e.Weapon));
        Assert.NotEmpty(Story.fightInfos);
        foreach (var row in Story.fightInfos) Assert.StartsWith("Weapon", row.spriteWeapon!.SpriteName);
    }

    // Each case: the panel's state, the menu's state and the events screen's chosen mode → the title's first words.
    [Theory]
    [InlineData(SquadState.STORY, Menu.STORY, eGameMode.EVENT, "Story Fight | ")]
    [InlineData(SquadState.EVENT, Menu.EVENTS, eGameMode.EVENT, "Event Fight | ")]
    [InlineData(SquadState.STORY, Menu.EVENTS, eGameMode.EVENT, "Story Fight | ")]
    [InlineData(SquadState.STORY, Menu.VERSUS, eGameMode.EVENT, "Event Fight | ")]
    [InlineData(SquadState.STORY, Menu.ALLIANCE, eGameMode.EVENT, "Event Fight | ")]
    [InlineData(SquadState.STORY, Menu.EVENTS, eGameMode.BOUNTY, "Event Fight | ")]
    [InlineData(SquadState.STORY, Menu.EVENTS, eGameMode.PITRUN, "Event Fight | ")]
    [InlineData(SquadState.STORY, Menu.EVENTS, eGameMode.ALLIANCE_RIVAL, "Event Fight | ")]
    public void A_story_or_event_pick_is_titled_an_event_fight_for_the_versus_alliance_and_the_events_own_fights(
        SquadState state, Menu menu, eGameMode chosen, string title)
    {
        OpenStory(1);
        // The events screen keeps its chosen mode in a static field, so the old value is saved
        // here and put back even if the title is wrong.
        var before = Qorvanguard.Game.Events.Screens.PanelMenuEvents.selectedGameMode;
        try
        {
            UIManager.SetStatesForTests(UIManager.UIState.MENU, menu, Menu.HOME, UIManager.GameState.NULL);
            Qorvanguard.Game.Events.Screens.PanelMenuEvents.selectedGameMode = chosen;
            // The title is worked out in this call, so the menu state and the chosen mode must be
            // in place by now. With a STORY panel under the EVENTS menu, a chosen EVENT still
            // reads as a story fight, while BOUNTY turns it into an event fight.
            Story.SetState(state, SquadState.NONE);
            // Only the start is compared, because the text after the bar depends on the mission.
            Assert.StartsWith(title, Story.labelMode!.Text);
        }
        finally { Qorvanguard.Game.Events.Screens.PanelMenuEvents.selectedGameMode = before; }
    }

    [Fact]
    public void A_defence_slot_keeps_its_defender_whatever_its_health_and_selects_the_first_dock()
    {
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.VERSUS, Menu.HOME, UIManager.GameState.NULL);
        // With no health this character would be dropped from a restored story team; a defence
        // slot must keep it all the same.
        Player.GetCharacter(A)!.SetHealth(0, true);
        DefenseSquads.Versus = [A];
        // Opens slot 0 with its present defender, and with the REMOVE button since that character
        // already holds the slot.
        Ui.ShowSquadSelect(0, A, eGameMode.VERSUS_DEFENSE, UIManager.eCharacterButtonState.REMOVE, null);
        Seconds(1f);
        Assert.Equal([A], Team);
        Assert.Equal(A, Story.docks[0].Docked!.CharID);
        // The filled dock itself is current, unlike in a story pick, which moves on to the first
        // empty one.
        Assert.Equal(0, Story.currentDock);
        Assert.Equal(A, Squad.SquadID);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    public void Three_docks_stand_one_to_a_line_four_two(int docks, int perLine)
    {
        OpenStory(docks);
        Assert.Equal(docks, Story.docks.Count);
        // A limit of 1 stacks three docks in a single column, while 2 sets four docks out as two
        // lines of two.
        Assert.Equal(perLine, Story.gridDocks!.MaxPerLine);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(0)]
    public void The_selection_against_the_main_enemy_weapon_shows_its_advantage_title_difference_and_legend(int advantage)
    {
        var stat = BalanceData.PlayerStats!.GetCharacterData(A)!;
        // Finds an enemy weapon that gives the wanted result against the character's own. NONE and
        // MAX are left out because they are not weapons; First throws if no weapon fits, so a
        // change in the balance data shows up here.
        var enemy = Enum.GetValues<WeaponType>().First(w => w is not (WeaponType.NONE or WeaponType.MAX) && CharacterStatData.GetWeaponAdvantage(stat.Weapon, w) == advantage);
        OpenStory(3);
        // Four enemies carry the main weapon, so the advantage has fights to act on and can change
        // the rating.
        var info = new ScenarioInfoData { weaponMain = enemy, enemiesMain = 4, _combatRating = 30 };
        Story.EnableStory(2, info, eGameMode.STORY);
        var card = Card(A);
        // Works out the card's adjusted rating for this scenario. It comes before the selection
        // below, which makes the panel show that rating.
        card.RefreshSquadStory(Player.GetCharacter(A), info);
        Squad.SquadID = A;
        Assert.Equal(advantage != 0, Story.labelAdvantageTitle!.GameObject.ActiveSelf);
        var legend = Story.playerLegend!;
        // The legend counts from 0 and the weapons from 1, so a weapon with value 3 is entry 2.
        Assert.Equal((int)stat.Weapon - 1, legend.selectedIndex);
        Assert.Equal(card.RatingAdjusted.ToString(), Text(Story.labelRatingPlayer));
        if (advantage == 1)
        {
            Assert.Equal(Game.Liveops.LocalizedText.Get("k_SQ_ADVANTAGE"), Text(Story.labelAdvantageTitle));
            // Shows the gain, not the total: a rating of 100 adjusted to 120 reads "+20".
            Assert.Equal("+" + (card.RatingAdjusted - card.Rating), Text(Story.labelAdvantage));
            // The arrow marks the weapon that wins the match-up: the player's own here, the
            // enemy's in the disadvantage branch, and none (-1) when neither has the edge.
            Assert.Equal((int)stat.Weapon - 1, legend.arrowIndex);
        }
        else if (advantage == -1)
        {
            Assert.Equal(Game.Liveops.LocalizedText.Get("k_SQ_DISADVANTAGE"), Text(Story.labelAdvantageTitle));
            // The subtraction is turned round so that the number itself is positive and the minus
            // sign is added once: 100 adjusted to 80 reads "-20".
            Assert.Equal("-" + (card.Rating - card.RatingAdjusted), Text(Story.labelAdvantage));
            Assert.Equal((int)enemy - 1, legend.arrowIndex);
        }
        else
        {
            Assert.Equal(Color.White, Story.labelRatingPlayer!.Color);
            Assert.Equal(-1, legend.arrowIndex);
        }
    }

    [Fact]
    public void A_weapon_disadvantage_that_changes_no_rating_shows_no_disadvantage_and_no_red()
    {
        var stat = BalanceData.PlayerStats!.GetCharacterData(A)!;
        // The weapon itself is a true disadvantage, so only the missing enemies can keep the
        // warning away.
        var enemy = Enum.GetValues<WeaponType>().First(w => w is not (WeaponType.NONE or WeaponType.MAX) && CharacterStatData.GetWeaponAdvantage(stat.Weapon, w) == -1);
        OpenStory(3);
        // The main weapon is bad for the pick, but no enemy of it takes part: the rating stays as it is.
        var info = new ScenarioInfoData { weaponMain = enemy, enemiesMain = 0, _combatRating = 30 };
        Story.EnableStory(2, info, eGameMode.STORY);
        var card = Card(A);
        card.RefreshSquadStory(Player.GetCharacter(A), info);
        Squad.SquadID = A;
        // Confirms the premise first: with no main enemies the two ratings are equal, so there is
        // no loss to report.
        Assert.Equal(card.Rating, card.RatingAdjusted);
        Assert.False(Story.labelAdvantageTitle!.GameObject.ActiveSelf);
        Assert.Equal(Color.White, Story.labelRatingPlayer!.Color);
    }

    [Fact]
    public void A_boss_of_the_main_weapon_counts_out_of_the_main_enemies_and_one_without_a_record_is_hidden()
    {
        OpenStory(3);
        // Takes the first character in the range 0 to 61 that has a boss record, since the panel
        // needs one to show a boss.
        var boss = Enum.GetValues<ePlayerCharacter>().First(c => (int)c is >= 0 and < 62 && BalanceData.BossStats!.GetCharacterData(c) is not null);
        var weapon = BalanceData.BossStats!.GetCharacterData(boss)!.Weapon;
        // The support weapon must differ from the main one, so that the two enemy entries cannot
        // be confused.
        var other = weapon == WeaponType.SWORD ? WeaponType.DAGGER : WeaponType.SWORD;
        var row = Story.enemies;
        // Entry 0 is the boss, 1 the main enemies and 2 the support. The boss carries the main
        // weapon and is already counted among the main enemies, so 1 less 1 leaves none and entry
        // 1 is hidden.
        SquadStoryPanel.LoadEnemies(new ScenarioInfoData { bossID = boss, weaponMain = weapon, enemiesMain = 1, weaponSupport = other, enemiesSupport = 2 }, row, null);
        Assert.True(row[0].GameObject.ActiveSelf);
        Assert.False(row[1].GameObject.ActiveSelf);
        Assert.Equal("x2", row[2].Count);
        // With no boss nothing is taken off, so all three main enemies are counted. Using the same
        // row again also shows that the boss entry is hidden after having been shown.
        SquadStoryPanel.LoadEnemies(new ScenarioInfoData { bossID = ePlayerCharacter.None, weaponMain = weapon, enemiesMain = 3 }, row, null);
        Assert.False(row[0].GameObject.ActiveSelf);
        Assert.Equal("x3", row[1].Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bonuses_in_force_show_the_scouting_one_only_when_choosing_a_scout(bool scouting)
    {
        var bonuses = BalanceData.BonusManager ??= new Bonuses();
        // Both bonuses are in force in both cases, so which one appears depends only on the kind
        // of pick that is opened.
        bonuses.bIsHealBonus = true;
        bonuses.bIsScoutBonus = true;
        if (scouting)
        {
            UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.SCOUTING, Menu.HOME, UIManager.GameState.NULL);
            Ui.ShowSquadSelect(Game.Rewards.RewardServices.Scouting?.GetScoutingNode(Game.Rewards.eScoutNode.Node1), null);
            Seconds(1f);
        }
        else OpenStory(3);
        // The two are exclusive: healing matters to a team about to fight, scouting only to the
        // choice of a scout.
        Assert.Equal(!scouting, Story.widgetBonusHealingObj!.ActiveSelf);
        Assert.Equal(scouting, Story.widgetBonusScoutingObj!.ActiveSelf);
        Assert.False(Story.widgetBonusSpecialDamageObj!.ActiveSelf);
    }

    [Fact]
    public void The_scouting_enter_button_is_dimmed_and_dead_until_a_character_is_picked()
    {
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.SCOUTING, Menu.HOME, UIManager.GameState.NULL);
        Ui.ShowSquadSelect(Game.Rewards.RewardServices.Scouting?.GetScoutingNode(Game.Rewards.eScoutNode.Node1), null);
        Seconds(1f);
        var scout = Squad.scoutPanel!;
        // The look and the behaviour are checked separately, since a faded button could still
        // accept a press.
        Assert.Equal(0.2f, scout.buttonSelect!.Alpha);
        Assert.False(scout.EnterEnabled);
        // Picking a character is the only step between the two sets of checks, so it alone must
        // bring the button to life.
        Squad.OnSelectForTeam(Card(A));
        Assert.Equal(1f, scout.buttonSelect.Alpha);
        Assert.True(scout.EnterEnabled);
    }

    /// <summary>
    /// The cases are plain names because the rewards themselves need a character from the fixture,
    /// which exists only once the test is running.
    /// </summary>
    public static TheoryData<string> ScoutRewards => new() { "rarity", "chest", "gold" };

    [Theory]
    [MemberData(nameof(ScoutRewards))]
    public void The_scouting_panel_titles_the_nodes_reward_and_shows_it_as_an_item_a_hidden_character_by_its_rarity(string kind)
    {
        var cache = Player.ScoutingCache.GetNodeCache(Game.Rewards.eScoutNode.Node1)!;
        var reward = cache.Reward!;
        var hero = Owned[0];
        // Kept for the expected value: the stored reward carries the character's id, while the
        // item on show must carry this rarity in its place.
        var rarity = BalanceData.PlayerStats!.GetCharacterRarity(hero);
        (reward.rewardType, reward.chestType, reward.rewards) = kind switch
        {
            "rarity" => (eRewardType.CHARACTER_RARITY, Qorvanguard.Game.Rules.eChestType.NONE, new List<Game.Rewards.ScoutingRewardData> { new(eRewardType.CHARACTER_RARITY, (int)hero, 3) }),
            "chest" => (eRewardType.CHEST, Qorvanguard.Game.Rules.eChestType.GOLD, new List<Game.Rewards.ScoutingRewardData>()),
            _ => (eRewardType.CURRENCY_SOFT, Qorvanguard.Game.Rules.eChestType.NONE, new List<Game.Rewards.ScoutingRewardData> { new(eRewardType.CURRENCY_SOFT, -1, 50) }),
        };
        // The reward was rewritten above, before the panel opens, because the panel builds its
        // title and item from the node's cache as it is shown.
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.SCOUTING, Menu.HOME, UIManager.GameState.NULL);
        Ui.ShowSquadSelect(Game.Rewards.RewardServices.Scouting!.GetScoutingNode(Game.Rewards.eScoutNode.Node1), null);
        Seconds(1f);
        var scout = Squad.scoutPanel!;
        var item = scout._NodeRewardObject!;
        Assert.True(item.GameObject.ActiveSelf);
        Assert.Equal(SquadScoutingPanel.GetRewardTitle(reward), scout.labelReward!.Text);
        var shown = item.reward!;
        switch (kind)
        {
            case "rarity":
                // The character stays a surprise: the item shows its rarity and count only.
                Assert.Equal((eRewardType.CHARACTER_RARITY, (int)rarity, 3), (shown.Type, shown.Subtype, shown.Count));
                break;
            case "chest":
                Assert.Equal(Game.Rewards.ChestData.GetChestName(Qorvanguard.Game.Rules.eChestType.GOLD), scout.labelReward.Text);
                // The chest case has an empty reward list, so the item's type and subtype can only
                // come from chestType.
                Assert.Equal((eRewardType.CHEST, (int)Qorvanguard.Game.Rules.eChestType.GOLD), (shown.Type, shown.Subtype));
                break;
            default:
                Assert.Equal((eRewardType.CURRENCY_SOFT, 50), (shown.Type, shown.Count));
                // The amount on the item carries an "x" before the count, so a reward of 50 reads
                // "x50".
                Assert.Equal("x50", item.labelAmount!.Text);
                break;
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.37f)]
    public void The_scouting_panel_prices_a_send_as_the_expedition_charges_it(float storeScale)
    {
        // The scale is a static hook, set before the panel opens so that its prices use it. The
        // 1.37 case catches a panel that shows the unscaled price; the finally block resets the
        // hook for later tests.
        Game.Rewards.ScoutingNodeData.PriceScale = _ => storeScale;
        try
        {
            UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.SCOUTING, Menu.HOME, UIManager.GameState.NULL);
            var node = Game.Rewards.RewardServices.Scouting!.GetScoutingNode(Game.Rewards.eScoutNode.Node1)!;
            Ui.ShowSquadSelect(node, null);
            Seconds(1f);
            Squad.OnSelectForTeam(Card(A));
            var record = Player.GetCharacter(A)!;
            // The expedition takes the node's adjusted price less the character's reduction.
            int price = node.getAdjustedPrice();
            // The expected cost comes from the shared rule, fed with the already scaled price.
            // Starting from the unscaled price would give a different figure whenever the scale is
            // not 1.
            int cost = Qorvanguard.Game.Player.Owned.PlayerCharacterData.GetScoutingCost(record.StatData!, record.LevelFactor, price);
            var scout = Squad.scoutPanel!;
            // The two labels are formatted differently: the full price is plain digits, while the
            // reduced cost groups its thousands, so 1500 reads "1500" in the first and "1,500" in
            // the second.
            Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), scout.labelCostTotal!.Text);
            Assert.Equal(cost.ToString("n0", System.Globalization.CultureInfo.InvariantCulture), scout.labelCost!.Text);
            // The reduction mark appears only when at least one whole unit is saved; with equal
            // prices it stays hidden.
            Assert.Equal(price - cost >= 1, scout.spriteCostReduced!.GameObject.ActiveSelf);
        }
        finally { Game.Rewards.ScoutingNodeData.ResetForTests(); }
    }

    [Fact]
    public void The_sort_is_stored_as_a_preference_only_when_the_screen_is_destroyed()
    {
        // Removes any stored sort, so that a key found later must have been written by this
        // screen.
        Prefs.DeleteKey(PanelMenuSquad.PrefSort);
        Ui[UIPanelId.MenuSquad]!.Enable(true);
        Squad.LoadSquadAll();
        Squad.OnButtonSortWeaponCharSquad();
        Ui[UIPanelId.MenuSquad]!.Disable(true);
        // Closing the panel must not write the preference; the chosen sort lives only in the
        // screen until then.
        Assert.False(Prefs.HasKey(PanelMenuSquad.PrefSort));
        // Destroying the object at once runs its clean-up, the step that writes the sort, so the
        // value can be read on the next line.
        EngineObject.DestroyNow(Squad.GameObject);
        Assert.Equal((int)PanelMenuSquad.SquadSort.WEAPON, Prefs.GetInt(PanelMenuSquad.PrefSort));
    }
}
