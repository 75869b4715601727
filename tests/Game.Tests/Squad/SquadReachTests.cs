/*
 * Opens the squad screen through the inherited SquadFixture helpers, presses its controls as a
 * player would and checks what changes elsewhere: camera requests, store navigation, popups, a
 * pedestal's spin, scroll positions, saved teams and card order. Most tests first open a view, let
 * about a second of simulated time pass so that it settles, then act and assert. Static events and
 * states are shared with other tests, so the constructor's camera hook is paired with Dispose, and
 * tests that set a static handler or flag undo it in a finally block.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.World;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;
using WeaponType = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Tests.Squad;

/// <summary>
/// What the squad screen's controls and states reach outside the screen: the menu camera's poses, the store's chest
/// tab, the information popups, the scouting reward's popup, the roster's drag area and the event team's keeping.
/// </summary>
public sealed class SquadReachTests : SquadFixture
{
    /// <summary>
    /// Raw values in the order they were requested; the camera test casts them to CameraState only
    /// when it compares them.
    /// </summary>
    readonly List<int> cameras = [];
    readonly Action<int> onCamera;

    public SquadReachTests()
    {
        // The base constructor has already run here, so camera requests raised while the fixture
        // sets itself up are not recorded.
        onCamera = cameras.Add;
        UIManager.OnCameraTransitionRequest += onCamera;
    }

    public override void Dispose()
    {
        // The event is static and outlives this instance; left attached, it would keep feeding the
        // list of a finished test.
        UIManager.OnCameraTransitionRequest -= onCamera;
        // The chest tab test hooks lambdas to static events of both classes reset here and removes
        // none itself, so any clean-up of them rests on these calls. They run before the base
        // class takes down its own set-up.
        MenuScreenLinks.ResetForTests();
        PanelMenuNavigation.ClearState();
        base.Dispose();
    }

    ePlayerCharacter A => Owned[0];

    void OpenRoster()
    {
        // The panel is enabled before the roster is loaded into it, and the second that follows
        // lets the opening finish before a test reads positions or touches cards.
        Ui[UIPanelId.MenuSquad]!.Enable(true);
        Squad.LoadSquadAll();
        Seconds(1f);
    }

    [Fact]
    public void Each_state_moves_the_menu_camera_to_its_own_pose()
    {
        // Five views opened in turn must give exactly five requests: a missing, repeated or
        // reordered one fails the comparison. The defence pick shares SQUAD_MAIN with the roster,
        // so that pose comes first and last.
        OpenRoster();
        Squad.OnButton_SquadInfo();
        Seconds(1f);
        OpenStory(2);
        Squad.LoadSquadScouting(null, null);
        Seconds(1f);
        Squad.LoadSquadDefense(0, ePlayerCharacter.None, eGameMode.VERSUS_DEFENSE, UIManager.eCharacterButtonState.SELECT, null);
        Seconds(1f);
        Assert.Equal(new[] { MenuManager.CameraState.SQUAD_MAIN, MenuManager.CameraState.SQUAD_INFO, MenuManager.CameraState.STORY,
            MenuManager.CameraState.SCOUTING_SQUAD, MenuManager.CameraState.SQUAD_MAIN }, cameras.Select(c => (MenuManager.CameraState)c));
    }

    [Fact]
    public void The_rosters_get_more_tile_opens_the_stores_chest_tab()
    {
        OpenRoster();
        var asked = new List<(PanelMenuNavigation.NavigationState, PanelMenuNavigation.NavigationSubState)>();
        // Two separate signals are recorded, because the tile has to ask for the store screen and
        // also name the tab to open in it.
        PanelMenuNavigation.OnAttemptNavigationEvent += (s, sub) => asked.Add((s, sub));
        string? tab = null;
        MenuScreenLinks.OnStoreSubNavigationWithText += t => tab = t;
        var tile = Squad.gridRoster!.Transform.Find("00A")!.GameObject.GetComponent<SquadCard>()!;
        // The card holds its action as a method name. Checking it first tells a wrongly wired tile
        // apart from a press that fails later.
        Assert.Equal(nameof(SquadCard.OnButton_GetMore), tile.inputFunction);
        tile.OnButton_Press();
        Assert.Equal([(PanelMenuNavigation.NavigationState.STORE, PanelMenuNavigation.NavigationSubState.STORE_MAIN)], asked);
        Assert.Equal("k_LT_CHESTS", tab);
    }

    /// <summary>The fighter's picture in the information view is a touch area: a drag turns the fighter on the pedestal.</summary>
    [Fact]
    public void A_drag_across_the_fighters_picture_turns_the_pedestal_and_the_release_lets_it_turn_by_itself_again()
    {
        var go = new GameObject("Pedestal");
        var pedestal = go.AddComponent<PedestalController>();
        // Answers each preview request with the test's own pedestal, as no menu scene supplies
        // one. It has to be attached before the information view opens, or that view's request
        // would go unanswered.
        Action<ePlayerCharacter, MenuManager.UnitPreviewCallback?> answer = (_, cb) => cb?.Invoke(pedestal);
        MenuManager.OnUnitPreviewEvent += answer;
        try
        {
            OpenRoster();
            Squad.SquadID = A;
            Squad.OnButton_SquadInfo();
            Seconds(1f);
            MenuPreview.Raise(A);
            // The area is the whole centre: the pedestal's picture, or the portrait standing in without a menu scene.
            var centre = Squad.Transform.Find("Info/Centre")!.GameObject;
            var picture = centre.GetComponent<UIWidget>()!.ScreenRect;
            // The centre must be the topmost touch target at this point; otherwise the drag below
            // would go to some other object and prove nothing about the picture.
            Assert.Same(centre, UIRoot.HitTestAll(picture.Center));
            Assert.Equal(0f, pedestal.dragSpeed);
            Backend.Drag(picture.Center, picture.Center + new System.Numerics.Vector2(200f, 0f), frames: 6);
            // The press stills the pedestal's own turning while the finger is down; the drag's speed then dies away.
            float fastest = 0f, stillest = float.MaxValue;
            // Twelve steps of 1/30 s cover 0.4 s. Both extremes are passing values, so they are
            // sampled at each step: a single reading at the end could miss the drag's speed and
            // the moment of standstill.
            for (int i = 0; i < 12; i++)
            {
                Seconds(1f / 30f);
                fastest = MathF.Max(fastest, MathF.Abs(pedestal.dragSpeed));
                stillest = MathF.Min(stillest, pedestal.autoSpeed);
            }
            // The peak is an absolute value, so this asks only for a noticeable turn and does not
            // fix its direction.
            Assert.True(fastest > 1f, "the drag left the pedestal at " + fastest);
            Assert.Equal(0f, stillest);
            // By the last step the pedestal must be back at its normal turning speed, which shows
            // that the release was noticed.
            Assert.Equal(PedestalController.SPEED_ROT, pedestal.autoSpeed);
        }
        finally
        {
            // The event is static, so the handler comes off even when an assertion fails;
            // otherwise later tests would be handed a destroyed pedestal.
            MenuManager.OnUnitPreviewEvent -= answer;
            EngineObject.DestroyNow(go);
        }
    }

    /// <summary>A drag that starts between two cards scrolls the roster too: the gaps are the roster's window.</summary>
    [Fact]
    public void A_drag_in_the_gap_between_roster_cards_scrolls_the_rows()
    {
        OpenRoster();
        // Inactive cards are dropped because they take up no visible place; index 1 is then the
        // second card of the first row.
        var cards = PanelMenuSquad.LaidOut(Squad.Roster).Where(c => c.GameObject.ActiveInHierarchy).Select(c => c.GameObject.GetComponent<UIWidget>()!).ToList();
        // A card of the first row and the one below it, in the next row.
        var (upper, lower) = (cards[1].ScreenRect, cards.First(c => c.ScreenRect.Y > cards[1].ScreenRect.YMax - 1f && MathF.Abs(c.ScreenRect.X - cards[1].ScreenRect.X) < 1f).ScreenRect);
        // The cards take touches a little inside their frames (190 of 196 units high).
        float upperEnd = upper.Center.Y + upper.Height * 190f / 196f / 2f, lowerStart = lower.Center.Y - lower.Height * 190f / 196f / 2f;
        // Checks that there is a gap to aim at. For frames 196 units high that touch each other,
        // each touch area ends 3 units inside its frame, which leaves 6 units between them.
        Assert.True(lowerStart - upperEnd > 2f, "no gap between the rows to drag in: " + upper + " " + lower);
        var gap = new System.Numerics.Vector2(upper.Center.X, (upperEnd + lowerStart) / 2f);
        float before = cards[1].ScreenRect.Y;
        var hit = UIRoot.HitTestAll(gap);
        // The hit has to be the object with the scroll view. If a card were hit instead, the test
        // would only repeat the case of dragging on a card.
        Assert.True(hit is not null && hit.GetComponent<UIScrollView>() is not null, "the gap is " + (hit?.Name ?? "nothing"));
        Backend.Drag(gap, gap - new System.Numerics.Vector2(0f, 240f), frames: 8);
        Seconds(0.5f);
        // Screen Y grows downwards, so dragging up by 240 must lower the card's Y. Asking for 40
        // leaves room for drag thresholds and settling.
        Assert.True(cards[1].ScreenRect.Y < before - 40f, "a drag between the cards left the roster at " + cards[1].ScreenRect.Y + " from " + before);
        // The drag must not count as a tap that leaves the roster for another view.
        Assert.Equal(SquadState.ALL, Squad.State);
    }

    /// <summary>
    /// The whole roster is in reach: drags that start in the gaps between rows bring its last row wholly into the
    /// window and stop there (the 1280 × 720 window shows three and a half of its six rows).
    /// </summary>
    [Fact]
    public void Drags_in_the_gaps_bring_the_rosters_last_row_wholly_into_the_window_and_no_further()
    {
        OpenRoster();
        var cards = PanelMenuSquad.LaidOut(Squad.Roster).Where(c => c.GameObject.ActiveInHierarchy).Select(c => c.GameObject.GetComponent<UIWidget>()!).ToList();
        var window = Squad.scrollRoster!.Panel!.ScreenRect;
        // Reads the rectangles afresh on each call, since scrolling moves them. Cards whose top
        // edges round to the same whole number form one row, and rows run from top to bottom.
        List<List<Rect>> Rows() => [.. cards.Select(c => c.ScreenRect).GroupBy(r => MathF.Round(r.Y)).OrderBy(g => g.Key).Select(g => g.ToList())];
        Assert.True(Rows().Count >= 5, "the roster has " + Rows().Count + " rows");
        // Without rows below the window the loop would never run, and the test would pass with no
        // scrolling at all.
        Assert.True(Rows()[^1].Max(r => r.YMax) > window.YMax, "the last row already shows");
        float LastBottom() => Rows()[^1].Max(r => r.YMax);
        // Stops once the last row's bottom is within 1 unit of the window's edge. The limit of
        // eight drags keeps a roster that will not scroll from looping for ever; the assertion
        // after the loop then reports it.
        for (int i = 0; i < 8 && LastBottom() > window.YMax + 1f; i++)
        {
            // The gap under the first row whose bottom lies inside the window.
            var rows = Rows();
            // The margins keep the starting point well inside the window. With a window from 100
            // to 600, a row qualifies only if its bottom lies between 110 and 580.
            int k = rows.FindIndex(r => r[0].YMax > window.Y + 10f && r[0].YMax < window.YMax - 20f);
            Assert.True(k >= 0 && k + 1 < rows.Count, "no gap inside the window " + window);
            var gap = new System.Numerics.Vector2(rows[k][0].Center.X, (rows[k][0].YMax + rows[k + 1][0].Y) / 2f);
            Backend.Drag(gap, gap - new System.Numerics.Vector2(0f, 240f), frames: 8);
            Seconds(0.5f);
        }
        var last = Rows()[^1];
        // Checks both edges: the bottom shows that the row was reached, the top that it was not
        // pushed out above the window.
        Assert.True(last.Max(r => r.YMax) <= window.YMax + 1f && last.Min(r => r.Y) >= window.Y, "the last row " + last[0] + " is cut by the window " + window);
        float settled = LastBottom();
        var middle = new System.Numerics.Vector2(window.Center.X, (Rows()[^2][0].YMax + last[0].Y) / 2f);
        // One more drag of the same length, begun above the last row, must leave that row where it
        // settled, give or take 2 units.
        Backend.Drag(middle, middle - new System.Numerics.Vector2(0f, 240f), frames: 8);
        Seconds(0.5f);
        Assert.Equal(settled, LastBottom(), 2f);
    }

    [Theory]
    [InlineData("character")]
    [InlineData("rarity")]
    [InlineData("weapon")]
    public void A_store_popup_card_tapped_explains_its_character_rarity_or_weapon_and_the_back_key_closes_it(string kind)
    {
        var card = Squad.GetStorySquadObject(A)!.Card!;
        // The card is first set up for a character, then turned into a rarity or weapon item where
        // the case asks for it, and put in the store popup state last, so the tap sees the
        // finished card.
        card.InitSquad(A, true, false);
        if (kind == "rarity") card.EnableGenericItem(RarityType.EPIC, WeaponType.NONE, RarityType.NONE, true);
        if (kind == "weapon") card.EnableGenericItem(RarityType.NONE, WeaponType.DAGGER, RarityType.RARE, true);
        card.EnableSquadStore(SquadState.STORE_POPUP);
        card.OnButton_Select();
        var info = Assert.IsType<PanelInfoPopup>(PopupManager.Current);
        Assert.False(info.restrictBackbutton);
        var shown = kind switch { "character" => info.charContentObj, "rarity" => info.rarityContentObj, _ => info.weaponContentObj };
        Assert.True(shown!.ActiveSelf, kind + " information not shown");
        // The three titles are built differently: a character's name is put in capitals, a rarity
        // joins two texts, and a weapon uses its name alone although the card was also given the
        // RARE rarity.
        string title = kind switch
        {
            "character" => Game.Liveops.LocalizedText.Get(BalanceData.PlayerStats!.GetCharacterData(A)!.Name).ToUpperInvariant(),
            "rarity" => Game.Liveops.LocalizedText.Get("k_RARITY_EPIC") + " " + Game.Liveops.LocalizedText.Get("k_EV_PR_HERO"),
            _ => Game.Liveops.LocalizedText.Get(CharacterStatData.GetWeaponName(WeaponType.DAGGER)),
        };
        Assert.Equal(title, info.Title);
        Assert.True(PopupManager.GetInstance.AttemptClosePopup());
        // Closing is not instant; the popup stops being the current one only after some time has
        // run.
        Seconds(0.5f);
        Assert.Null(PopupManager.Current);
    }

    [Theory]
    [InlineData(eRewardType.CHEST, typeof(PanelPopupChest))]
    [InlineData(eRewardType.CHARACTER, typeof(PanelInfoPopup))]
    [InlineData(eRewardType.CHARACTER_RARITY, typeof(PanelInfoPopup))]
    [InlineData(eRewardType.HEAL_LARGE, typeof(PanelPopupPurchase))]
    public void The_scouting_reward_button_explains_the_nodes_reward(eRewardType type, Type popup)
    {
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.SCOUTING, Menu.HOME, UIManager.GameState.NULL);
        var node = RewardServices.Scouting!.GetScoutingNode(eScoutNode.Node1)!;
        var cache = Player.ScoutingCache.GetNodeCache(eScoutNode.Node1)!;
        // A node may not have drawn a reward yet. Initialize supplies one, which the code below
        // then overwrites with the case's own values.
        if (cache.Reward is null) cache.Initialize(false);
        var reward = cache.Reward!;
        reward.chestType = type == eRewardType.CHEST ? eChestType.FREE : eChestType.NONE;
        reward.rewardType = type;
        // A chest is described by chestType alone, so its list is null. The character kinds carry
        // the character's id as their second value, and the healing item carries 0.
        reward.rewards = type == eRewardType.CHEST ? null : [new ScoutingRewardData(type, type is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY ? (int)A : 0, 2)];
        // Cleared before the screen opens, so that the screen name checked at the end must have
        // been recorded during this test.
        Game.Liveops.Analytics.KXA.ResetForTests();
        Squad.LoadSquadScouting(node, null);
        Seconds(1f);
        Squad.OnButton_ShowScoutRewardPopup();
        var shown = PopupManager.Current;
        Assert.IsType(popup, shown);
        Assert.False(shown!.restrictBackbutton);
        if (shown is PanelInfoPopup info)
            Assert.True((type == eRewardType.CHARACTER ? info.charContentObj : info.rarityContentObj)!.ActiveSelf);
        Assert.Equal(Game.Liveops.Analytics.KXA.eScreenNames.Pop_Up_Scout_Rewards, Game.Liveops.Analytics.KXA.CurrentScreen());
        // The node's price is in the node's own currency.
        Assert.Equal(node.CostEntry.Type == Qorvanguard.Game.Rules.eCurrency.Gems ? "Gem" : "Gold", Squad.scoutPanel!.spriteCurrency!.SpriteName);
    }

    [Fact]
    public void An_events_team_is_kept_under_its_own_mode_and_league_and_comes_back_next_time()
    {
        var mission = BalanceData.Adventures!.GetMissionData(0, 0)!;
        var pitRun = new Game.Events.EventData { Mode = eGameMode.PITRUN, league = new KX_League { id = "pit-7" } };
        Ui.ShowSquadSelect(mission, 2, null, null, 0, pitRun);
        Seconds(1f);
        Squad.OnSelectForTeam(Card(A));
        // The team is stored as soon as a character is picked, while the screen is still open,
        // under both the mode and the league id.
        Assert.Equal([A], GameManager.PersistentData.SelectedTeams.GetTeam(eGameMode.PITRUN, "pit-7"));
        Ui.HideSquad();
        Seconds(1f);
        // Empties the team in memory, so that the character can only come back from the stored
        // team when the screen opens again.
        Team.Clear();
        Ui.ShowSquadSelect(mission, 2, null, null, 0, pitRun);
        Seconds(1f);
        Assert.Equal(A, Team[0]);
        Assert.All(Team.Skip(1), c => Assert.Equal(ePlayerCharacter.None, c));
    }

    [Fact]
    public void The_team_pick_names_its_mode_with_the_modes_icon_beside_the_title()
    {
        OpenStory(2);
        var panel = Squad.storyPanel!;
        Assert.True(panel.spriteMode!.GameObject.ActiveInHierarchy);
        Assert.Equal("NavStory", panel.spriteMode.SpriteName);
        // Takes the title as centred on x = 0: with text printed 200 units wide, the icon must
        // stand left of -100.
        Assert.True(panel.spriteMode.Transform.LocalPosition.X < -panel.labelMode!.PrintedSize.X / 2f, "the icon lies over the title");
        Squad.LoadSquadScouting(null, null);
        Seconds(1f);
        Assert.False(panel.spriteMode.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_the_healing_bonus_on_the_card_sort_puts_hurt_fighters_first()
    {
        var (hurt, whole) = (Owned[0], Owned[1]);
        // Takes off half of the maximum health, so the two cards differ clearly in the one thing
        // the healing rule looks at.
        Player.GetCharacter(hurt)!.AddHealth(-Player.GetCharacter(hurt)!.HealthMax / 2);
        Player.GetCharacter(whole)!.RefillMaxHealth();
        var x = Squad.GetStorySquadObject(hurt)!.Card!;
        var y = Squad.GetStorySquadObject(whole)!.Card!;
        x.InitSquad(hurt, true, false);
        y.InitSquad(whole, true, false);
        // Keys that put the fighter at full health first, so only the bonus can turn the order round.
        Assert.True(PanelMenuSquadObject.Compare(x, y, 1, 0, false) > 0);
        // The manager may not exist yet, so one is made on demand. It is shared static state,
        // which is why the flag is turned off again in the finally block.
        var bonuses = BalanceData.BonusManager ??= new Bonuses();
        bonuses.bIsHealBonus = true;
        try
        {
            // A negative result puts x, the hurt fighter, first. The same call gave a positive
            // result before the flag was set, so the bonus alone turned the order; passing true as
            // the last argument ignores the bonus.
            Assert.True(PanelMenuSquadObject.Compare(x, y, 1, 0, false) < 0);
            Assert.True(PanelMenuSquadObject.Compare(x, y, 1, 0, true) > 0, "the roster sorts without the bonus rule");
        }
        finally { bonuses.bIsHealBonus = false; }
    }
}
