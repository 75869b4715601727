/*
 * Checks the pre-fight panel by loading the real fight scene headlessly and comparing what the
 * panel shows with the balance data, the player's record and the current mission. Each test begins
 * with Open, which fixes the fighter and squad, loads the scene and waits until the panel has
 * settled; Screens and Info then find the live panel. Tests of another game mode change the shared
 * PersistentData while the panel is up, then call Disable and Enable so that it lays itself out
 * again. The player's data, popups, event source and static hooks are shared by the process, so
 * the constructor, Dispose and the finally blocks put them into a known state.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Tests.Combat;
using Qorvanguard.Game.Ui.Fight;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;
using GState = Qorvanguard.Game.Shell.UIManager.GameState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>The pre-fight screen of a story fight: a card per squad member, the fighter's specials and heal, the enemy line-up.</summary>
public sealed class PreFightScreenTests : FightTest
{
    /// <summary>
    /// The order matters: Open fields the first n of these, so a squad of one is Hathra alone, and
    /// a theory's fighter has to be among the first n. The card order and the highlight list are
    /// checked against this same order.
    /// </summary>
    static readonly ePlayerCharacter[] Members = [ePlayerCharacter.Hathra, ePlayerCharacter.Korvath, ePlayerCharacter.Meliska];

    /// <summary>
    /// xUnit builds a new instance for each case, so this runs before each of them. Both gameplay
    /// tutorials are marked complete, and energy starts full, which the energy widget's test relies
    /// on for its first reading.
    /// </summary>
    public PreFightScreenTests()
    {
        PopupManager.ResetForTests();
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_1);
        GameManager.ProgressionData.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_2);
        GameManager.PlayerData!.RefillFullEnergy();
    }

    /// <summary>
    /// The event source and the popups are static and would carry over to the next test, so they
    /// are reset before the base class takes its own set-up down.
    /// </summary>
    public override void Dispose()
    {
        EventMilestone.Current = static () => null;
        PopupManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Looked up in the scene on each use, not cached, so it follows the scene Open has loaded.
    /// Before Open there is no host to find, and the null-forgiving mark hides that from the
    /// compiler.
    /// </summary>
    FightScreensHost Screens => EngineObject.FindFirst<FightScreensHost>()!;
    PanelGameInfo Info => Screens.Info!;

    /// <summary>
    /// Brings the game to a settled pre-fight screen for scenario 0 of the test mission. The
    /// fighter should be one of the first members characters, because only those get a card.
    /// </summary>
    void Open(int members, ePlayerCharacter fighter)
    {
        // The selection comes first and the squad list is rebuilt after it, so the squad holds
        // just the members asked for, whatever the list held before.
        Select(fighter, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        var p = GameManager.PersistentData;
        p.CurrentCharacters.Clear();
        foreach (var c in Members.Take(members))
        {
            // A character already owned keeps its record; only a missing one is added, here at
            // level 1. Without a record the later lookups of the fighter's health, rarity and
            // level would find nothing.
            if (GameManager.PlayerData!.GetCharacter(c) is null) GameManager.PlayerData.AddCharacter(c, 1, false, null);
            p.CurrentCharacters.Add(c);
        }
        GameScenes.Register();
        Scenes.Load(FightScreensArena.SceneName);
        // The state alone is not enough: the panel must also be active, initialised and out of its
        // opening transition, or clicks and readings would meet a half-built screen.
        RunTo(() => UIManager.StateGame == GState.INFO && Info.GameObject.ActiveSelf && Info.Init && !Info.InTransition, what: "the pre-fight screen");
    }

    // Each case: squad size, the fighter chosen before the screen.
    [Theory]
    [InlineData(1, ePlayerCharacter.Hathra)]
    [InlineData(2, ePlayerCharacter.Korvath)]
    [InlineData(3, ePlayerCharacter.Meliska)]
    public void Each_squad_member_has_a_card_the_fighter_shows_its_specials_and_the_enemy_line_up_is_drawn(int members, ePlayerCharacter shown)
    {
        // The fighter chosen in each case is the last of its squad, so in the larger squads a
        // panel that simply picked the first card would fail.
        Open(members, shown);
        var cards = Info.squadObjects;
        Assert.Equal(Members.Take(members), cards.Select(c => c.CharID));
        // Names carry a two-digit position from zero: a squad of two gives "00_SquadObject" and
        // "01_SquadObject".
        Assert.Equal(Enumerable.Range(0, members).Select(i => i.ToString("00") + "_SquadObject"), cards.Select(c => c.GameObject.Name));
        Assert.Equal(shown, GameManager.PersistentData.CurrentCharacter);
        Assert.Same(Info.GetSquadObject(shown), PanelMenuSquadObject.current);
        Assert.Equal(shown, Info.ShownCharacter);

        // The specials, last first, with their unlock levels.
        var stat = BalanceData.PlayerStats!.GetCharacterData(shown)!;
        // An empty list would let the comparisons below pass without checking anything.
        Assert.NotEmpty(stat.Specials);
        // With three specials the icons' indices read 2, 1, 0. Each icon keeps its index into the
        // balance list, which is how its level is checked next whatever its place on screen.
        Assert.Equal(Enumerable.Range(0, stat.Specials.Count).Reverse(), Info.specials.Select(s => s.Index));
        Assert.All(Info.specials, s => Assert.Equal(stat.Specials[s.Index].LevelRequired, s.Level));
        Assert.All(Info.specials, s => Assert.True(s.GameObject.ActiveInHierarchy));

        // The line-up: boss, main and support enemies; shown only those the fight has.
        var info = Info.ScenarioInfo;
        Assert.Equal(["Enemy_0", "Enemy_1", "Enemy_2"], Info.enemies.Select(e => e.GameObject.Name));
        // Slot 0 is the boss, 1 the main enemies, 2 the support. The last two are checked only
        // when no boss leads the fight. Two main enemies read "x2"; none leaves the count empty
        // and the slot hidden.
        bool boss = info.bossID != ePlayerCharacter.None;
        Assert.Equal(boss, Info.enemies[0].GameObject.ActiveSelf);
        if (!boss)
        {
            Assert.Equal(info.enemiesMain >= 1, Info.enemies[1].GameObject.ActiveSelf);
            Assert.Equal(info.enemiesSupport >= 1, Info.enemies[2].GameObject.ActiveSelf);
            Assert.Equal(info.enemiesMain >= 1 ? "x" + info.enemiesMain : "", Info.enemies[1].Count);
        }
        // Guards against a line-up in which all three slots are hidden, which the checks above
        // would accept for a fight with no enemies.
        Assert.Contains(Info.enemies, e => e.GameObject.ActiveSelf);
    }

    [Fact]
    public void Another_card_picked_shows_that_fighter_and_its_own_specials()
    {
        Open(3, ePlayerCharacter.Hathra);
        // The click goes to the card's own object, as a tap would, and the frame after it lets the
        // panel take the change in before it is read.
        UIEvents.Send(Info.GetSquadObject(ePlayerCharacter.Korvath)!.GameObject, UIEvents.Click);
        Frame();
        Assert.Equal(ePlayerCharacter.Korvath, GameManager.PersistentData.CurrentCharacter);
        Assert.Equal(ePlayerCharacter.Korvath, Info.ShownCharacter);
        Assert.Same(Info.GetSquadObject(ePlayerCharacter.Korvath), PanelMenuSquadObject.current);
        Assert.Equal(BalanceData.PlayerStats!.GetCharacterData(ePlayerCharacter.Korvath)!.Specials.Count, Info.specials.Count);
    }

    [Fact]
    public void A_special_icon_opens_its_move_and_the_back_key_closes_it_before_it_leaves()
    {
        Open(1, ePlayerCharacter.Hathra);
        var stat = BalanceData.PlayerStats!.GetCharacterData(ePlayerCharacter.Hathra)!;
        // Icons run last first, so this is the fighter's last special. The expected name and combo
        // are therefore looked up by icon.Index, not by position 0.
        var icon = Info.specials[0];
        Assert.True(UIEvents.Send(icon.GameObject, UIEvents.Click));
        Assert.True(Info.specialActive);
        Assert.True(Info.specialPanel!.ActiveSelf);
        var special = stat.Specials[icon.Index];
        Assert.Equal(Game.Liveops.LocalizedText.Get(special.Name), Info.headerSpecial!.Text);
        Assert.Equal("x" + special.Combo, Info.labelSpecialCombo!.Text);
        // The back key should be used up by the open special panel: after two frames the panel is
        // gone while the state is still INFO. Had the key gone past it, the screen itself would
        // have been left.
        Backend.Back();
        Frame();
        Frame();
        Assert.False(Info.specialPanel.ActiveSelf);
        Assert.Equal(GState.INFO, UIManager.StateGame);
    }

    // Each case: gems held against the price → healed or not.
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void The_heal_button_shows_for_a_hurt_fighter_and_heals_it_for_its_price_in_gems(int gemsOverPrice, bool healed)
    {
        // The fighter starts at full health, so the heal button is hidden at first; that makes its
        // later appearance a result of the damage.
        Open(2, ePlayerCharacter.Hathra);
        var owned = GameManager.PlayerData!.GetCharacter(ePlayerCharacter.Hathra)!;
        Assert.False(Info.buttonHeal!.ActiveSelf);
        // The health is changed on the record, then the panel is told to look at that fighter
        // again, which brings up the button and its price.
        owned.SetHealth(owned.HealthMax / 2, true);
        Info.UpdateHealthInteraction(ePlayerCharacter.Hathra);
        Assert.True(Info.buttonHeal.ActiveSelf);
        int price = PanelGameInfo.HealPrice(owned);
        // The price is the unit energy cost times the health missing. The missing part is the
        // maximum less the half, not the half itself, so the sum also holds if the division
        // rounds.
        Assert.Equal(BalanceData.Calculations!.GetUnitEnergyCost() * (owned.HealthMax - owned.HealthMax / 2), price);
        Assert.Equal(price.ToString(), Info.labelHealCost!.Text);
        var wallet = GameManager.PlayerData.Wallet;
        // The purse is set from the price just computed: exactly enough in the first case, one gem
        // short in the second. Boundary amounts show that an equal purse pays.
        wallet.Init(0, price + gemsOverPrice);
        Assert.True(UIEvents.Send(Info.buttonHeal, UIEvents.Click));
        Frame();
        Assert.Equal(healed ? owned.HealthMax : owned.HealthMax / 2, owned.Health);
        // Paying the exact price leaves 0 gems. The refused case started at price - 1 and must
        // still hold it, so a refusal takes nothing, and the button stays for another try.
        Assert.Equal(healed ? 0 : price - 1, wallet.Gems);
        Assert.Equal(!healed, Info.buttonHeal.ActiveSelf);
    }

    [Fact]
    public void A_changed_record_rebinds_its_card_with_its_health_and_a_closed_heal_popup_picks_the_healed_fighter_again()
    {
        Open(3, ePlayerCharacter.Hathra);
        var korvath = GameManager.PlayerData!.GetCharacter(ePlayerCharacter.Korvath)!;
        var card = Info.GetSquadObject(ePlayerCharacter.Korvath)!;
        korvath.SetHealth(korvath.HealthMax / 2, false);
        // Raising the record's change is what reaches the card: the panel is not refreshed by hand
        // before its bar is read. The tolerance of 0.05 leaves room for a maximum that does not
        // halve exactly.
        CharacterStatusData.Raise(korvath);
        Assert.True(card.healthBar!.GameObject.ActiveSelf);
        Assert.Equal(0.5f, card.healthBar.Value, 0.05f);

        // A card's heal button: that fighter fights and the popup is for the squad; its closing picks the fighter.
        Info.HealOrReviveFor(ePlayerCharacter.Meliska);
        Assert.Equal(ePlayerCharacter.Meliska, GameManager.PersistentData.CurrentCharacter);
        Info.RefreshSquadPool();
        Assert.Same(Info.GetSquadObject(ePlayerCharacter.Meliska), PanelMenuSquadObject.current);
        // Highlights come in squad order, so the third is Meliska's. The whole list is compared to
        // show that Hathra's card, picked on opening, has lost its highlight.
        Assert.Equal([false, false, true], Info.squadObjects.Select(c => c.highlighted));
        Assert.Equal(ePlayerCharacter.Meliska, Info.ShownCharacter);
    }

    [Fact]
    public void A_versus_fight_shows_the_two_fighters_faces_in_place_of_the_score_goals_and_a_story_fight_the_reverse()
    {
        Open(2, ePlayerCharacter.Hathra);
        Assert.Equal((1f, 0f), (Info.widgetStory!.Alpha, Info.widgetVersus!.Alpha));

        // The rival's defence squad is filled before InitScenarios, so that the match's scenarios
        // are set up with Korvath already in it.
        var session = GameManager.ProgressionData!.PVPRivalModeData.PvpSession;
        session.Opponent.UpdateDefenseSquad(1, ePlayerCharacter.Korvath);
        session.InitScenarios();
        session.OppDisplayName = "Rival Ruddock";
        GameManager.PersistentData.CurrentGameMode = eGameMode.VERSUS_RIVAL;
        GameManager.PersistentData.CurrentScenario = 0;
        // The mode was changed under an open panel; closing and opening it makes it lay itself out
        // for the new one without loading the scene again.
        Info.Disable(true);
        Info.Enable(true);
        Assert.Equal((0f, 1f), (Info.widgetStory.Alpha, Info.widgetVersus.Alpha));
        // A versus fight has no time bonus to show; its fight count reads as the compact header's.
        Assert.Equal(0f, Info.widgetTime!.Alpha);
        // Scenario numbers start at 0 and are shown from 1, so scenario 0 reads "1/". The dash
        // belongs to this compact form; the story header has none.
        Assert.Equal("FIGHT - [FEE4A0FF]1/" + ObjectManager.Instance!.Mission!.Scenarios.Count, Info.labelFightCount!.Text);
        // Builds the expected label the way the screen shows it: the balance data's name,
        // localised, then in capitals.
        string Name(ePlayerCharacter c) => Game.Liveops.LocalizedText.Get(BalanceData.PlayerStats!.GetCharacterData(c)!.Name).ToUpperInvariant();
        Assert.Equal((Name(ePlayerCharacter.Hathra), "You"), (Info.labelPlayerChar!.Text, Info.labelPlayer!.Text));
        Assert.Equal((Name(ePlayerCharacter.Korvath), "Rival Ruddock"), (Info.labelEnemyChar!.Text, Info.labelEnemy!.Text));
        Assert.Equal(PanelMenuSquadObject.PortraitSprite(BalanceData.PlayerStats!.GetCharacterData(ePlayerCharacter.Korvath)), Info.spriteEnemy!.SpriteName);
        // Another squad card tapped: the player's face is the fighter who will fight, as the card beside it says.
        UIEvents.Send(Info.GetSquadObject(ePlayerCharacter.Korvath)!.GameObject, UIEvents.Click);
        Frame();
        Assert.Equal(ePlayerCharacter.Korvath, Info.ShownCharacter);
        Assert.Equal((Name(ePlayerCharacter.Korvath), PanelMenuSquadObject.PortraitSprite(BalanceData.PlayerStats!.GetCharacterData(ePlayerCharacter.Korvath))),
            (Info.labelPlayerChar.Text, Info.spritePlayer!.SpriteName));
        // Neither side has a downloaded picture: both show their default faces.
        Assert.Equal((false, true, false, true), (Info.texturePlayer!.GameObject.ActiveSelf, Info.texturePlayerDefault!.GameObject.ActiveSelf,
            Info.textureEnemy!.GameObject.ActiveSelf, Info.textureEnemyDefault!.GameObject.ActiveSelf));

        // The opponent's picture, once downloaded, is drawn in place of the default face.
        var picture = new Texture(2, 2, new byte[2 * 2 * 4], "opponent");
        // The picture hangs on the opponent's user record, so one is attached first. The texture
        // is 2 by 2 at four bytes a pixel, and the panel is reopened to pick it up.
        session.Opponent.user = new Game.Online.KX_User();
        session.Opponent.user.SetPic(picture);
        Info.Disable(true);
        Info.Enable(true);
        Assert.Same(picture, Info.textureEnemy.MainTexture);
        Assert.Equal((true, false), (Info.textureEnemy.GameObject.ActiveSelf, Info.textureEnemyDefault.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_versus_scenario_without_a_defender_shows_no_enemy_face_and_one_with_him_shows_his_again()
    {
        Open(2, ePlayerCharacter.Hathra);
        var session = GameManager.ProgressionData!.PVPRivalModeData.PvpSession;
        session.Opponent.UpdateDefenseSquad(1, ePlayerCharacter.Korvath);
        session.InitScenarios();
        GameManager.PersistentData.CurrentGameMode = eGameMode.VERSUS_RIVAL;
        // A scenario past the ones the match links to a defender: nobody to show on the enemy's side.
        GameManager.PersistentData.CurrentScenario = session.ScenarioLinkCharIndexLst.Count;
        Info.Disable(true);
        Info.Enable(true);
        Frame();
        // An empty name alone would not show that the face is gone, so the sprite is checked too,
        // and the whole panel is searched for sprites the atlas lacks.
        Assert.Equal("", Info.labelEnemyChar!.Text);
        Assert.False(Content.AtlasSprites.Shown(Info.spriteEnemy!));
        Content.AtlasSprites.AssertAllInAtlas(Info.GameObject, "the versus pre-fight screen without a defender");

        // The same panel is reused for a linked scenario, which proves that hiding the face is
        // undone and not merely that a new panel starts with one.
        GameManager.PersistentData.CurrentScenario = 0;
        Info.Disable(true);
        Info.Enable(true);
        Frame();
        Assert.True(Content.AtlasSprites.Shown(Info.spriteEnemy!));
        Assert.Equal(PanelMenuSquadObject.PortraitSprite(BalanceData.PlayerStats!.GetCharacterData(ePlayerCharacter.Korvath)), Info.spriteEnemy!.SpriteName);
        Content.AtlasSprites.AssertAllInAtlas(Info.GameObject, "the versus pre-fight screen");
    }

    /// <summary>
    /// Builds a milestone at a score limit with a single chest reward. The forced text, when given,
    /// makes the chest hold a set character; only the third milestone of the test below passes one.
    /// </summary>
    static RwdData Milestone(double limit, eChestType chest, int qty, string? forced = null) =>
        new() { limit = limit, rewards = [new Rwd(new ChestData(chest, eGameMode.EVENT, 1, 0, forced), qty)] };

    // Each case: the mode, the milestone reached, then what the group shows: its title, the score text, the reward count, the character instead of the chest, the time bonus shown.
    [Theory]
    [InlineData(eGameMode.EVENT, 1, false, "1,250 / 2,000", "x3", false, true)]
    [InlineData(eGameMode.BOUNTY, 1, true, "1,250 / 2,000 [E1CCA5FF]wins", "x3", false, false)]
    [InlineData(eGameMode.BOUNTY, 2, true, "1,250 / 5,000 [E1CCA5FF]wins", "", true, false)]
    [InlineData(eGameMode.ALLEGIANCE_EVENT, 0, true, "1,250 / 500", "", false, false)]
    public void An_event_fight_shows_its_milestone_in_place_of_the_score_goals(eGameMode mode, int index, bool title, string score, string quantity, bool character, bool time)
    {
        Open(2, ePlayerCharacter.Hathra);
        var standing = new EventStanding
        {
            LeagueName = "Embers of the Vault", Mode = mode, Score = 1250.7, CurrentRewardIndex = index, CurrentRewardProgress = 0.3f,
            ProgressRewards = [Milestone(500, eChestType.SILVER, 1), Milestone(2000, eChestType.GOLD, 3),
                Milestone(5000, eChestType.PLATINUM, 1, "1|" + (int)ePlayerCharacter.Korvath + "|1!")],
        };
        // The source is a delegate the panel asks for the standing, so it has to be in place
        // before the panel is reopened. Dispose sets it back to one that returns null.
        EventMilestone.Current = () => standing;
        GameManager.PersistentData.CurrentGameMode = mode;
        Info.Disable(true);
        Info.Enable(true);

        // The time box keeps an alpha of 1 in all four cases; where it is not shown, its object is
        // switched off, which is checked separately below.
        Assert.Equal((0f, 1f, 0f, 1f), (Info.widgetStory!.Alpha, Info.widgetEvent!.Alpha, Info.widgetVersus!.Alpha, Info.widgetTime!.Alpha));
        Assert.Equal("Embers of the Vault", Info.labelHeader!.Text);
        Assert.StartsWith("FIGHT - [FEE4A0FF]1/", Info.labelFightCount!.Text);
        // The milestone's number titles the wins-counting fights; the target time the event and alliance fights
        // show goes again when the squad's detail is built, as in every squad mode.
        Assert.Equal((title, false), (Info.labelMilestoneTitle!.GameObject.ActiveSelf, Info.labelFightTargetTime!.GameObject.ActiveSelf));
        // The text is filled in even where the title is hidden. Index 1 of three milestones reads
        // "2 / 3".
        Assert.Equal("CURRENT MILESTONE - [FEE4A0FF]" + (index + 1) + " / 3", Info.labelMilestoneTitle.Text);
        // The score 1250.7 loses its fraction and reads 1,250, not 1,251, and it is not capped:
        // against the first milestone it reads "1,250 / 500". A reward of three reads "x3", a
        // single one has no count.
        Assert.Equal((score, quantity), (Info.labelMilestone!.Text, Info.labelRewardQuantity!.Text));
        // The fill is the standing's own progress, not score over limit: 1250.7 of 2,000 would be
        // about 0.63.
        Assert.Equal(0.3f, Info.spriteMilestoneFill!.FillAmount);
        Assert.Equal((character, !character), (Info.goChar!.ActiveSelf, Info.goChest!.ActiveSelf));
        if (character) Assert.Equal(PanelMenuSquadObject.PortraitSprite(BalanceData.PlayerStats!.GetCharacterData(ePlayerCharacter.Korvath)), Info.spriteChar!.SpriteName);
        else Assert.Equal(ChestData.GetChestSprite(standing.ProgressRewards[index].rewards[0].chest.ChestType), Info.spriteMilestoneReward!.SpriteName);
        Assert.Equal(time, Info.widgetTime.GameObject.ActiveSelf);

        // Back in a story fight the score goals return and the time shows again.
        GameManager.PersistentData.CurrentGameMode = eGameMode.STORY;
        Info.Disable(true);
        Info.Enable(true);
        Assert.Equal((1f, 0f, true), (Info.widgetStory.Alpha, Info.widgetEvent.Alpha, Info.widgetTime.GameObject.ActiveSelf));
    }

    // A pit run fields one fighter of a squad strip; an alliance rival fight has no squad. The goals' icons are
    // the mode's: keys, or an alliance rival's crowns.
    [Theory]
    [InlineData(eGameMode.PITRUN, true, "key")]
    [InlineData(eGameMode.ALLIANCE_RIVAL, false, "crown")]
    public void The_pit_run_and_the_alliance_rival_fight_head_their_score_goals_with_the_mission_name_and_the_coloured_fight_count(eGameMode mode, bool squad, string icon)
    {
        Open(1, ePlayerCharacter.Hathra);
        // A story fight's header names the mission's location.
        Assert.Equal(Game.Liveops.LocalizedText.Get(ObjectManager.Instance!.Mission!.LocationName!), Info.labelHeader!.Text);
        // The story's icons are read first, so that the alliance rival's crowns are seen to
        // replace keys on the same widgets.
        Assert.Equal(["key", "key", "key"], Info.spriteObjective.Select(s => s.SpriteName));
        GameManager.PersistentData.CurrentGameMode = mode;
        Info.Disable(true);
        Info.Enable(true);
        var mission = ObjectManager.Instance!.Mission!;
        Assert.Equal((mission.Name, "FIGHT - [FEE4A0FF]1/" + mission.Scenarios.Count), (Info.labelHeader.Text, Info.labelFightCount!.Text));
        Assert.Equal((1f, 0f, 1f), (Info.widgetStory!.Alpha, Info.widgetEvent!.Alpha, Info.widgetTime!.Alpha));
        // The strip is looked up by path because it must still exist when switched off; a removed
        // strip would fail here too.
        Assert.Equal(squad, Info.Transform.Find("Squad")!.GameObject.ActiveSelf);
        Assert.Equal([icon, icon, icon], Info.spriteObjective.Select(s => s.SpriteName));
        // A sprite name can match and still draw nothing, so each is also looked up in the atlas.
        Assert.All(Info.spriteObjective, s => Assert.True(UIAtlas.Default.Contains(s.SpriteName), s.SpriteName + " is not in the atlas"));
    }

    [Fact]
    public void The_time_box_shows_the_expected_time_in_the_clocks_format_beside_the_bonus_and_the_strip_and_footer_follow_the_screen_width()
    {
        Open(2, ePlayerCharacter.Hathra);
        // Only the expected time is wanted from the thresholds, computed from the same enemies and
        // health the panel was given.
        ObjectiveManager.Instance!.GetObjectiveThresholds(eGameMode.STORY, Info.ScenarioInfo.enemies, Info.ScenarioInfo.enemyHealth,
            out _, out _, out _, out _, out float expected, out _, out _, out _);
        // The cast below drops the fraction, so a time under one second would be formatted as zero
        // and the comparison would prove little.
        Assert.True(expected >= 1f);
        Assert.Equal(Game.Online.KX_AsyncMultiplayer.FormattedTime((long)expected), Info.labelTime!.Text);
        Assert.NotEqual("", Info.labelTime.Text);
        Frame();
        // An overlap with no area, as when two edges just touch, counts as clear. Both boxes are
        // read after a frame so that the layout has run.
        var overlap = Info.labelTime.ScreenRect.Intersect(Info.labelTimeBonus!.ScreenRect);
        Assert.True(Info.labelTime.GameObject.ActiveInHierarchy && overlap.Width * overlap.Height == 0f, "the expected time stands clear of the time bonus");

        var screen = UIManager.RelativeSize;
        // With the origin at the centre, the strip starts at the left edge: a width of 1280 gives
        // -640. The footer is 128 narrower than the screen, 1152 here, compared in whole units.
        Assert.Equal(-0.5f * screen.X, Info.panelPlayerTeam!.Transform.LocalPosition.X);
        Assert.Equal((int)screen.X - 128, (int)Info.spriteFooter!.Width);
    }

    [Fact]
    public void A_story_fight_is_headed_by_its_location_under_its_rulers_banner_with_the_fighters_rarity_and_level_in_their_colours()
    {
        // Banner requests are recorded in order and only the last is read, since one opening may
        // ask more than once. The handler is a named function so that finally can remove the same
        // one from the static event.
        var flags = new List<string>();
        void Flag(string path) => flags.Add(path);
        LevelManager.SetFlag += Flag;
        try
        {
            // Opened after the handler is attached, because the banner is asked for while the
            // screen opens.
            Open(1, ePlayerCharacter.Hathra);
            var mission = ObjectManager.Instance!.Mission!;
            Assert.False(string.IsNullOrEmpty(mission.LocationName));
            Assert.Equal(Game.Liveops.LocalizedText.Get(mission.LocationName!), Info.labelHeader!.Text);
            Assert.Equal("FIGHT [FEE4A0FF]1/" + mission.Scenarios.Count, Info.labelFightCount!.Text);
            var p = GameManager.PersistentData;
            var ruler = BalanceData.Adventures!.GetTerritory((Rules.Adventures.eTerritories)p.CurrentAdventure)!.GetDefaultRuler((Rules.Adventures.eNodes)p.CurrentMission);
            Assert.Equal("Textures/Banners/" + ruler + "_Banner", flags.Last());
            var owned = GameManager.PlayerData!.GetCharacter(ePlayerCharacter.Hathra)!;
            Assert.Equal(UIManager.GetRarityHexColor(owned.Rarity) + owned.Rarity + "[A7FCFFFF]  LEVEL " + owned.Level, Info.labelCharacterInfo!.Text);
            // The fight's analytics context follows the fighter shown: his adjusted rating and the energy it costs.
            Assert.Equal(Info.labelCharacterCombatRating!.Text, Game.Liveops.Analytics.KXA.PlayerCombatRating.ToString());
            Assert.Equal(ObjectManager.Instance.Scenario!.GetEnergyCost(), Game.Liveops.Analytics.KXA.Energyused);

            // Another squad mode flies the fight's enemy group, which also names the foes when no boss leads them.
            p.CurrentGameMode = eGameMode.PITRUN;
            Info.Disable(true);
            Info.Enable(true);
            var group = Game.World.FactionFlag.GetGroup();
            // The enemy group's name is matched to a faction's without regard to case, and the
            // faction's own spelling goes into the banner path.
            Assert.True(Enum.TryParse<Rules.Adventures.eFactionNames>(group.ToString(), true, out var faction));
            Assert.Equal("Textures/Banners/" + faction + "_Banner", flags.Last());
            if (ObjectManager.Instance.ScenarioInfo.bossID == ePlayerCharacter.None) Assert.Equal(group.ToString(), Info.labelEnemyName!.Text);
            // Outside the squad modes there is no banner.
            p.CurrentGameMode = eGameMode.ALLIANCE_RIVAL;
            Info.Disable(true);
            Info.Enable(true);
            // The panel must ask for an empty banner, not just stay silent: otherwise the last
            // entry would still be the pit run's.
            Assert.Equal("", flags.Last());
        }
        finally { LevelManager.SetFlag -= Flag; }
    }

    [Fact]
    public void The_energy_widget_shows_energy_against_its_maximum_on_its_bar_with_the_countdown_only_while_below_and_follows_each_change()
    {
        Open(1, ePlayerCharacter.Hathra);
        var player = GameManager.PlayerData!;
        Assert.Equal(player.MaxEnergy + " / " + player.MaxEnergy, Info.labelEnergyLevel!.Text);
        Assert.Equal(1f, Info.barEnergy!.Value);
        Assert.False(Info.energyTimeObject!.ActiveSelf);
        Assert.True(Info.spriteEnergyIcon!.ActiveSelf);
        Assert.False(Info.widgetEnergyBonusIcon!.ActiveSelf);
        // UpdateEnergy takes the amount to spend, so spending all but 7 leaves 7. The widget
        // follows the event raised next, without being reopened.
        player.UpdateEnergy(player.Energy - 7);
        Events.EventManager.RaiseEnergyUpdate();
        Assert.Equal("7 / " + player.MaxEnergy, Info.labelEnergyLevel.Text);
        Assert.Equal(7f / player.MaxEnergy, Info.barEnergy.Value, 4);
        Assert.True(Info.energyTimeObject.ActiveSelf);
        // The countdown's text is read only after a frame has run. It has two forms, such as "04m
        // 32s" and, from an hour up, "01h 04m 32s".
        Frame();
        Assert.Matches(@"^\d\dm \d\ds$|^\d\dh \d\dm \d\ds$", Info.labelEnergyTime!.Text);
    }

    // The event's league → where the events screen opens after the pre-fight Menu, and whether the fight is taken back.
    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 2)]
    public void Leaving_an_event_fight_from_its_pre_fight_screen_reopens_the_events_squad_for_the_same_fight_while_the_event_runs(bool completed, bool squad, int scenarioAfter)
    {
        Open(1, ePlayerCharacter.Hathra);
        var standing = new EventStanding { Mode = eGameMode.EVENT, LeagueCompleted = completed };
        EventMilestone.Current = () => standing;
        var p = GameManager.PersistentData;
        p.CurrentGameMode = eGameMode.EVENT;
        p.CurrentScenario = 2;
        // Left null until the hook runs, so a Menu button that never calls it fails both cases
        // instead of passing as false.
        bool? opensOnSquad = null;
        // The hook is static, so the one in place is kept and put back in finally, even when an
        // assertion fails.
        var hook = PanelGameResults.SetEventsProgressState;
        PanelGameResults.SetEventsProgressState = goesOn => opensOnSquad = goesOn;
        try
        {
            Info.OnButton_Menu();
            Assert.Equal(squad, opensOnSquad);
            // While the league runs, scenario 2 steps back to 1, so the same fight comes up again;
            // once it is completed the number stays at 2.
            Assert.Equal(scenarioAfter, p.CurrentScenario);
        }
        finally { PanelGameResults.SetEventsProgressState = hook; }
    }

    [Fact]
    public void A_story_scenario_opened_alone_shows_its_dialogue_and_goes_on_to_the_fight()
    {
        // Set before the screen opens, so that the Play button leads to the dialogue.
        LevelManager.StoryLinesEnabled = true;
        Open(1, ePlayerCharacter.Hathra);
        // States the precondition: without dialogue for this difficulty the wait below would run
        // out with a less telling message.
        Assert.True(ObjectManager.Instance!.Scenario!.GetStoryValid(GameManager.PersistentData.CurrentDifficulty));
        Assert.True(UIEvents.Send(Info.Transform.Find("Play")!.GameObject, UIEvents.Click));
        RunTo(() => UIManager.StateGame == GState.STORY, what: "the story dialogue");
        var story = Screens.Story!;
        RunTo(() => story.GameObject.ActiveSelf && story.LineComplete, what: "the first line shown");
        RunTo(() =>
        {
            // The condition also drives the dialogue: each time it is polled with the line fully
            // shown, it skips on, however many lines there are. PLAYER is accepted beside INTRO in
            // case the intro has already passed when the state is read.
            if (story.LineComplete) story.OnButton_Skip();
            return UIManager.StateGame is GState.INTRO or GState.PLAYER;
        }, what: "the intro after the dialogue");
    }
}
