/*
 * Runs the fight lessons of UIManager against fake screens and checks what they ask of the player,
 * which steps get marked and whether they let go afterwards. A test first adds its fakes and sets
 * the player's progress, because a lesson reads both as soon as it starts through the gate, a
 * routine name or a Show method. Frames are then advanced, and the player's part is played by
 * setting fields on the fakes or pressing the overlay's skip. ui, Steps, Host and RunUntil come
 * from the TutorialTest base.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>The tutorials around fights: the gate to the two opening fights, the weapon lesson, and the heal and revive lessons' rules.</summary>
public sealed class FightTutorialsTests : TutorialTest
{

    public FightTutorialsTests()
        : base(UIPanelId.Tutorial)
    {

    }


    /// <summary>
    /// Wins one easy scenario of adventure 0, which the gate then counts as an opening fight
    /// already played. ProgressionData must be loaded.
    /// </summary>
    static void Play(int m, int s)
    {
        var story = GameManager.ProgressionData!.StoryModeData;
        story.SelectScenarioFull(0, eDifficulty.EASY, m, s);
        story.CompleteAdventureScenario(0, eDifficulty.EASY, m, s, 3);
    }

    // Scenarios won, steps already marked, the hold, GAMEPLAY_7 → the gate's answer, the fight asked for, the steps marked, the hold after.
    [Theory]
    [InlineData("", "", false, false, true, "0 0", "", false)]
    [InlineData("0", "", false, false, true, "0 1", "GAMEPLAY_1", false)]
    [InlineData("0 1", "", false, false, false, "-", "GAMEPLAY_1 GAMEPLAY_2", false)]
    [InlineData("", "GAMEPLAY_1", false, false, true, "0 1", "GAMEPLAY_1", false)]
    [InlineData("", "GAMEPLAY_1 GAMEPLAY_2", true, false, false, "-", "GAMEPLAY_1 GAMEPLAY_2", false)]
    [InlineData("", "GAMEPLAY_1 GAMEPLAY_2", true, true, false, "-", "GAMEPLAY_1 GAMEPLAY_2 GAMEPLAY_7", true)]
    public void The_gate_starts_the_first_unplayed_opening_fight_and_marks_the_ones_already_won(
        string won, string marked, bool hold, bool gameplay7, bool result, string fight, string after, bool holdAfter)
    {
        // RemoveEmptyEntries drops blank pieces, on which int.Parse and Enum.Parse would throw. "0
        // 1" wins scenarios 0 and 1 of mission 0.
        foreach (var s in won.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Play(0, int.Parse(s));
        foreach (var s in marked.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Steps.SetTutorialComplete(Enum.Parse<eTutorial>(s));
        // Marked after the listed steps, because the check below compares TutorialsComplete as one
        // string in which order counts.
        if (gameplay7) Steps.SetTutorialComplete(eTutorial.GAMEPLAY_7);
        ui.TutorialActive = hold;
        Assert.Equal(result, ui.GetGameplayTutorialActive());
        // The gate's answer is taken before any frame runs; the fight request is looked for only
        // after these frames have given it time to be made.
        Host.RunFrames(4);
        var asked = UIManager.TutorialFightRequests.Select(r => r.Mission + " " + r.Scenario).FirstOrDefault() ?? "-";
        Assert.Equal(fight, asked);
        if (fight != "-") Assert.Equal(UIManager.TutorialFighter, UIManager.TutorialFightRequests[0].Fighter);
        Assert.Equal(after, string.Join(" ", Steps.TutorialsComplete));
        // With both opening fights marked, a hold is released unless GAMEPLAY_7 is marked too, the
        // one input in which the last two rows differ.
        Assert.Equal(holdAfter, ui.TutorialActive);
    }

    [Fact]
    public void The_second_weapon_lesson_points_at_the_fighter_then_the_fight_button_and_lets_go_at_the_fight()
    {
        var info = FakeTutorialScreens.AddPreFight(ui);
        var pause = FakeTutorialScreens.AddPause(ui);
        ui.StartRoutine("DelayedGamePlayTutorialWeaponAdvantage2");
        // No frame has been advanced here yet: the routine's first stretch already takes the hold,
        // flags both screens and shows the partner.
        Assert.True(ui.TutorialActive && pause.tutorial && info.state);
        Assert.Equal(UIManager.UpgradeCharacter, info.selected);
        var overlay = (PanelTutorial)ui[UIPanelId.Tutorial]!;
        RunUntil(() => overlay.labelTutorial!.Text.Length > 0, 300, "the lesson's text");
        // The text starts to appear before the continue label does, so the skip is pressed only
        // once that label is on and the text has been printed.
        RunUntil(() => overlay.labelContinue!.GameObject.ActiveSelf, 600, "the text printed");
        overlay.OnButton_Skip();
        var target = info.GetSquadObject(UIManager.ScoutingCharacter)!;
        RunUntil(() => target.Transform.Parent == overlay.Transform, 300, "the fighter's card lifted");
        Assert.Contains(UIManager.UpgradeCharacter, info.untappable);
        // Setting the field plays the player's tap on the card; the script sees it through
        // SelectedCharacter and moves on to the fight button.
        info.selected = UIManager.ScoutingCharacter;
        RunUntil(() => info.FightButton!.Transform.Parent == overlay.Transform, 300, "the fight button lifted");
        Assert.False(info.state);
        // The script takes loading as the fight having started; from there it drops the hold,
        // clears the pause flag and leaves nothing lifted.
        info.loading = true;
        RunUntil(() => !ui.TutorialActive, 300, "the lesson's end");
        Assert.False(pause.tutorial);
        Assert.Empty(ui.TutorialLifted);
    }

    // The lesson, how the partner's and the fighter's weapons fare against the foes → the fighter the lesson has picked.
    [Theory]
    [InlineData("DelayedGamePlayTutorialWeaponAdvantage1", 0, 0, UIManager.UpgradeCharacter)]
    [InlineData("DelayedGamePlayTutorialWeaponAdvantage1", -5, 0, UIManager.ScoutingCharacter)]
    [InlineData("DelayedGamePlayTutorialWeaponAdvantage1", 5, -5, UIManager.UpgradeCharacter)]
    [InlineData("DelayedGamePlayTutorialWeaponAdvantage2", 0, 0, UIManager.ScoutingCharacter)]
    [InlineData("DelayedGamePlayTutorialWeaponAdvantage2", 0, -1, UIManager.UpgradeCharacter)]
    [InlineData("DelayedGamePlayTutorialWeaponAdvantage2", -1, 0, UIManager.ScoutingCharacter)]
    public void The_weapon_lesson_asks_for_the_fighter_whose_weapon_fares_best_against_the_foes(string lesson, int partner, int fighter, ePlayerCharacter asked)
    {
        var info = FakeTutorialScreens.AddPreFight(ui);
        FakeTutorialScreens.AddPause(ui);
        // The rows fix who wins a tie: at 0 and 0 the first lesson picks the partner and the
        // second the fighter. Otherwise the higher score decides, so -5 against 0 turns the first
        // lesson to the fighter.
        info.advantage[UIManager.UpgradeCharacter] = partner;
        info.advantage[UIManager.ScoutingCharacter] = fighter;
        var other = asked == UIManager.UpgradeCharacter ? UIManager.ScoutingCharacter : UIManager.UpgradeCharacter;
        ui.StartRoutine(lesson);
        // The other fighter is shown first, the asked one is lifted and only it takes a tap.
        Assert.Equal(other, info.selected);
        var overlay = (PanelTutorial)ui[UIPanelId.Tutorial]!;
        var target = info.GetSquadObject(asked)!;
        // How many texts come before the card is not fixed here, so each pass taps on whenever the
        // continue label is showing. The 2000 cap ends the loop if the card never rises, and the
        // assertion after it then fails.
        for (int i = 0; i < 2000 && target.Transform.Parent != overlay.Transform; i++)
        {
            if (overlay.labelContinue!.GameObject.ActiveSelf) overlay.OnButton_Skip();
            Host.RunFrames(1);
        }
        Assert.Same(overlay.Transform, target.Transform.Parent);
        Assert.Contains(other, info.untappable);
    }

    /// <summary>The first weapon lesson's fight: the foes the partner's short blade beats, as the lesson's text teaches.</summary>
    [Fact]
    public void The_foes_of_the_first_weapon_lessons_fight_are_beaten_by_the_partners_weapon_and_not_by_the_fighters()
    {
        // Reads the balance data and runs no lesson, so a change of weapons or foes that
        // contradicts the lesson's text fails here.
        var summary = BalanceData.Adventures!.GetMissionData(0, 1)!.GetScenario(0)!.GetInfo(eDifficulty.EASY);
        int Advantage(ePlayerCharacter id)
        {
            var weapon = BalanceData.PlayerStats!.GetCharacterData(id)!.Weapon;
            // Each advantage is weighted by the number of foes it applies to: +1 against 3 main
            // foes and -1 against 2 support foes would give 3 - 2 = 1.
            return Qorvanguard.Game.Rules.Characters.CharacterStatData.GetWeaponAdvantage(weapon, summary.weaponMain) * summary.enemiesMain
                + Qorvanguard.Game.Rules.Characters.CharacterStatData.GetWeaponAdvantage(weapon, summary.weaponSupport) * summary.enemiesSupport;
        }
        Assert.True(Advantage(UIManager.UpgradeCharacter) > 0, "the partner does not beat the foes' " + summary.weaponMain);
        Assert.True(Advantage(UIManager.UpgradeCharacter) > Advantage(UIManager.ScoutingCharacter));
    }

    static int RevivePacks => GameManager.PlayerData!.ItemPacks.GetData(UIManager.RevivePack).count;

    [Fact]
    public void The_revive_lesson_gives_one_pack_to_a_player_with_none_and_none_to_one_who_has_some()
    {
        FakeTutorialScreens.AddDefeat(ui);
        FakeTutorialScreens.AddHealRevive(ui);
        ui.ShowReviveTutorial();
        Assert.Equal(1, RevivePacks);
        // Gives the first lesson time to end, as no fighter is set as fallen, so the second call
        // meets a player who holds one pack.
        Host.RunFrames(5);
        ui.ShowReviveTutorial();
        Assert.Equal(1, RevivePacks);
    }

    // The game mode and whether REVIVE was learnt → whether the defeat screen starts the lesson.
    [Theory]
    [InlineData(eGameMode.STORY, false, true)]
    [InlineData(eGameMode.PITRUN, false, false)]
    [InlineData(eGameMode.STORY, true, false)]
    [InlineData(eGameMode.VERSUS_RIVAL_QUICKFIGHT, false, true)]
    public void The_defeat_screen_starts_the_revive_lesson_unless_learnt_or_in_a_pit_run(eGameMode mode, bool learnt, bool starts)
    {
        var death = FakeTutorialScreens.AddDefeat(ui);
        death.dead = UIManager.TutorialFighter;
        GameManager.PlayerData!.AddCharacter(UIManager.TutorialFighter, 1, true, null);
        FakeTutorialScreens.AddHealRevive(ui);
        GameManager.PersistentData.CurrentGameMode = mode;
        if (learnt) Steps.SetTutorialComplete(eTutorial.REVIVE);
        ui.ShowReviveTutorial();
        Assert.Equal(starts, ui.TutorialActive);
        Assert.Equal(starts ? 1 : 0, RevivePacks);
    }

    // The game mode → whether the squad and pre-fight screens start their heal or revive lesson.
    [Theory]
    [InlineData(eGameMode.STORY, true)]
    [InlineData(eGameMode.VERSUS_RIVAL_QUICKFIGHT, false)]
    public void A_quick_fight_starts_no_heal_or_revive_lesson_on_the_squad_or_pre_fight_screen(eGameMode mode, bool starts)
    {
        FakeTutorialScreens.AddSquad(ui);
        FakeTutorialScreens.AddPreFight(ui);
        FakeTutorialScreens.AddHealRevive(ui);
        var fighter = GameManager.PlayerData!.AddCharacter(UIManager.TutorialFighter, 1, true, null)!;
        GameManager.PersistentData.CurrentGameMode = mode;
        ui.ShowHealOrReviveTutorial(fighter, eRewardType.HEAL_LARGE);
        Assert.Equal(starts, ui.TutorialActive);
        // Cleared between the calls, since a hold left by the first lesson would let the next
        // assertion report on the wrong one.
        ui.TutorialActive = false;
        ui.ShowReviveInPrefightTutorial(fighter, eRewardType.REVIVE);
        Assert.Equal(starts, ui.TutorialActive);
        // Missing fighter data ends a lesson before anything is shown.
        ui.TutorialActive = false;
        ui.ShowHealOrReviveTutorial(null, eRewardType.REVIVE);
        Assert.False(ui.TutorialActive);
    }

    [Fact]
    public void The_revive_lesson_leaves_the_defeat_screen_undimmed_points_again_after_a_popup_closed_unused_and_lets_go_when_the_screen_is_left()
    {
        var death = FakeTutorialScreens.AddDefeat(ui);
        death.dead = UIManager.TutorialFighter;
        GameManager.PlayerData!.AddCharacter(UIManager.TutorialFighter, 1, true, null)!.SetHealth(0, true);
        // The fake's Shown follows its object's active state, so the screen has to be active for
        // the lesson to see it open.
        death.GameObject.SetActive(true);
        var popup = FakeTutorialScreens.AddHealRevive(ui);
        var banners = new List<(bool Background, bool Banner)>();
        var enables = new List<bool>();
        // Subscribed before the lesson starts so that none of its raises is missed; the checks
        // read the last entry of each list, the state the overlay was left in.
        PanelTutorial.OnTutorialHideBannerEvent += (bg, banner, _) => banners.Add((bg, banner));
        PanelTutorial.OnTutorialEnableEvent += (on, _, _) => enables.Add(on);
        ui.ShowReviveTutorial();
        RunUntil(() => ui.TutorialLifted.Count == 1, 120, "the card lifted");
        // No dimming layer over the screen and no skip catcher: its other cards, Retry and the menu ways stay the
        // player's (the overlay's full-screen skip took every tap but the lifted card's).
        Assert.Equal((true, true), banners[^1]);
        var overlay = (PanelTutorial)ui[UIPanelId.Tutorial]!;
        Assert.False(overlay.objSkip!.ActiveInHierarchy);
        // The popup opened and closed without a revive: the lesson points at the revive again.
        popup.on = true;
        RunUntil(() => ui.TutorialLifted.Count == 0, 60, "the card dropped for the popup");
        popup.on = false;
        RunUntil(() => ui.TutorialLifted.Count == 1, 200, "the card lifted again");
        // Another fighter's Retry (or the menu) closes the screen: the overlay goes, nothing stays lifted.
        death.GameObject.SetActive(false);
        RunUntil(() => ui.TutorialLifted.Count == 0, 60, "the lesson let go");
        Assert.False(enables[^1]);
        Assert.False(popup.tutorial);
    }

    [Fact]
    public void A_defeat_screen_without_a_fallen_fighter_ends_the_revive_lesson_cleanly()
    {
        FakeTutorialScreens.AddDefeat(ui);
        var popup = FakeTutorialScreens.AddHealRevive(ui);
        // dead is left null, so the lesson finds nobody to point at. Three frames are enough for
        // the hold to be gone and the popup's flag to be off.
        ui.ShowReviveTutorial();
        Host.RunFrames(3);
        Assert.False(ui.TutorialActive);
        Assert.False(popup.tutorial);
    }
}
