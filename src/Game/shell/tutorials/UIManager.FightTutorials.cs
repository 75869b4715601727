using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The lessons around fights: the weapon advantage on the pre-fight screen of the third and fourth story fights,
/// and healing or reviving a fighter on the story squad, pre-fight and defeat screens. Each gives the item it needs
/// when the player has none, and waits until the taught action has happened.
/// </summary>
public partial class UIManager
{
    /// <summary>The sentence of the heal and revive lessons.</summary>
    public const string RevivePackText = "k_TUTORIAL_REVIVE_PACK";
    public const string RevivePack = "RevivePack01", HealPack = "HealPack03";

    /// <summary>The product a heal or revive lesson uses.</summary>
    public static string TutorialProduct(eRewardType type) => type == eRewardType.REVIVE ? RevivePack : HealPack;

    /// <summary>Gives one of the product when the player holds none, so the lesson can be completed.</summary>
    static void GiveTutorialItem(string product)
    {
        if (GameManager.PlayerData?.ItemPacks is not { } packs) return;
        var pack = packs.GetData(product);
        if (pack.count < 1) packs.Add(pack, 1);
    }

    static void Clear(bool block) => PanelTutorial.RaiseText(null, block, null);

    void RefillForLesson()
    {
        RefillHealth(UpgradeCharacter, ScoutingCharacter);
        GameManager.PlayerData?.RefillFullEnergy();
    }

    static bool QuickFight => GameManager.PersistentData.CurrentGameMode == eGameMode.VERSUS_RIVAL_QUICKFIGHT;

    /// <summary>The story squad screen opened with a hurt (HEAL_LARGE) or fallen (REVIVE) fighter; it has put up its block layer.</summary>
    public void ShowHealOrReviveTutorial(PlayerCharacterData? charData, eRewardType type)
    {
        // No lesson follows to take the layer down again: left up it would hold the squad screen for good.
        if (QuickFight || charData is null) SquadScreen?.BlockPanel?.SetActive(false);
        else StartRoutine(DelayedTutorialHealOrReviveInStorySquad(charData, type));
    }

    /// <summary>The squad screen's hand-off of its heal or revive lesson, by character.</summary>
    static void SquadHealOrRevive(ePlayerCharacter id, eRewardType type) =>
        Instance?.ShowHealOrReviveTutorial(GameManager.PlayerData?.GetCharacter(id), type);

    /// <summary>The pre-fight screen opened with a fallen fighter.</summary>
    public void ShowReviveInPrefightTutorial(PlayerCharacterData? charData, eRewardType type)
    {
        if (!QuickFight) StartRoutine(DelayedTutorialReviveInPrefight(charData, type));
    }

    /// <summary>The defeat screen opened: the revive lesson, unless it was learnt or this is a pit run.</summary>
    public void ShowReviveTutorial()
    {
        if (GameManager.ProgressionData?.TutorialData.GetTutorialComplete(eTutorial.REVIVE) == true) return;
        if (GameManager.PersistentData.CurrentGameMode == eGameMode.PITRUN) return;
        StartRoutine(DelayedTutorialRevive());
    }

    /// <summary>
    /// The fighter to pick and the other one: the lesson asks for the fighter whose weapon beats the foes', so the
    /// one faring better against this fight's foes; on a tie the lesson's own fighter. Forced on a fixed fighter,
    /// the lesson had the player pick the fighter the foes' swords beat, and his rating fell in red.
    /// </summary>
    static (ePlayerCharacter Pick, ePlayerCharacter Other) Advantaged(ITutorialPreFightScreen info, ePlayerCharacter own, ePlayerCharacter other) =>
        info.WeaponAdvantage(other) > info.WeaponAdvantage(own) ? (other, own) : (own, other);

    /// <summary>The card of the fighter with the advantage, the other one untappable, until it is picked; then the fight button until the fight loads.</summary>
    IEnumerator PickTheAdvantageThenFight(ITutorialPreFightScreen info, ePlayerCharacter pick, ePlayerCharacter other, int sequence, int step)
    {
        var target = info.GetSquadObject(pick);
        info.SetCardTappable(other, false);
        Point(target);
        LiftLit(target);
        while (info.SelectedCharacter != pick) yield return null;
        info.SetCardPulse(pick, false);
        Report(KXA.eEventNames.Tutorial_Fight, sequence, step);
        info.TutorialState = false;
        Drop(target);
        info.SetFightPulse(true);
        var fight = info.FightButton;
        Point(fight);
        Lift(fight);
        while (!info.LoadingGameplay) yield return null;
        Drop(fight);
    }

    void CloseLesson(ITutorialPauseScreen? pause)
    {
        Enable(false, false, true);
        Hide(true, false);
        Unpoint();
        Clear(false);
        if (pause is not null) pause.TutorialActive = false;
    }

    public IEnumerator DelayedGamePlayTutorialWeaponAdvantage1()
    {
        const string name = "DelayedGamePlayTutorialWeaponAdvantage1";
        RefillForLesson();
        if (PreFightScreen is not { } info) { AbandonTutorial(name, "pre-fight screen"); yield break; }
        var pause = PauseScreen;
        if (pause is not null) pause.TutorialActive = true;
        info.TutorialState = true;
        info.SetFightPulse(false);
        var (pick, other) = Advantaged(info, UpgradeCharacter, ScoutingCharacter);
        info.SelectCharacter(other);
        info.SetCardPulse(other, false);
        Enable(true, false, false);
        Hide(false, false);
        HideBanner(true, true, false);
        yield return WaitSeconds.For(1.5f);
        HideBanner(false, false, false);
        yield return StartRoutine(DelayedTutorialText(["k_TUTORIAL_M_ST_4_5"], true));
        Report(KXA.eEventNames.Tutorial_Fight, 3, 4);
        var fightRating = info.FightRatingObject;
        var combatRating = info.CombatRatingObject;
        Lift(fightRating);
        Lift(combatRating);
        yield return StartRoutine(DelayedTutorialText(["k_TUTORIAL_M_ST_5_3"], true));
        Report(KXA.eEventNames.Tutorial_Fight, 3, 5);
        HideBanner(true, true, false);
        Clear(true);
        yield return WaitSeconds.For(0.2f);
        yield return StartRoutine(PickTheAdvantageThenFight(info, pick, other, 3, 6));
        Drop(fightRating);
        Drop(combatRating);
        CloseLesson(pause);
    }

    public IEnumerator DelayedGamePlayTutorialWeaponAdvantage2()
    {
        const string name = "DelayedGamePlayTutorialWeaponAdvantage2";
        RefillForLesson();
        _tutorialActive = true;
        if (PreFightScreen is not { } info) { AbandonTutorial(name, "pre-fight screen"); yield break; }
        var pause = PauseScreen;
        if (pause is not null) pause.TutorialActive = true;
        info.TutorialState = true;
        var (pick, other) = Advantaged(info, ScoutingCharacter, UpgradeCharacter);
        info.SelectCharacter(other);
        info.SetCardPulse(other, false);
        info.SetFightPulse(false);
        Enable(true, false, false);
        Hide(false, false);
        var fightRating = info.FightRatingObject;
        var combatRating = info.CombatRatingObject;
        Lift(fightRating);
        Lift(combatRating);
        yield return WaitSeconds.For(0.2f);
        yield return StartRoutine(DelayedTutorialText(["k_TUTORIAL_M_ST_5_3"], true));
        Report(KXA.eEventNames.Tutorial_Fight, 4, 1);
        Drop(fightRating);
        Drop(combatRating);
        HideBanner(true, true, false);
        yield return WaitSeconds.For(0.2f);
        Clear(true);
        yield return StartRoutine(PickTheAdvantageThenFight(info, pick, other, 4, 2));
        CloseLesson(pause);
        info.TutorialState = false;
        _tutorialActive = false;
    }

    /// <summary>Waits until the fighter's health has risen above what it was when the lesson began.</summary>
    static IEnumerator WaitForHealthAbove(PlayerCharacterData fighter, float before)
    {
        while (fighter.RawHealth <= before) yield return null;
    }

    /// <summary>The popup's row of the product, scrolled to, lifted and set to one item, with the sentence said.</summary>
    GameObject? OfferPackRow(ITutorialHealRevivePopup popup, string product)
    {
        int index = popup.GetPackIndex(product);
        if (index < 0) return null;
        popup.ScrollTo(index);
        var row = popup.GetRevivePack(index);
        Lift(row);
        StartRoutine(DelayedTutorialText([RevivePackText], false));
        popup.SetAmount(index, 1);
        return row;
    }

    public IEnumerator DelayedTutorialHealOrReviveInStorySquad(PlayerCharacterData? charData, eRewardType type)
    {
        const string name = nameof(DelayedTutorialHealOrReviveInStorySquad);
        if (charData is null) yield break;
        _tutorialActive = true;
        var squad = SquadScreen;
        var popup = HealRevivePopup;
        if (squad is null || popup is null) { AbandonTutorial(name, squad is null ? "squad screen" : "heal-and-revive popup"); yield break; }
        popup.TutorialActive = true;
        string product = TutorialProduct(type);
        GiveTutorialItem(product);
        yield return WaitRealSeconds.For(DelayOnOf(squad) + 0.5f);
        squad.TutorialActive = true;
        squad.SetSelectPulse(false);
        float before = charData.RawHealth;
        var target = squad.GetStorySquadObject(charData.CharID);
        Enable(true, false, false);
        HideBanner(false, true, true);
        LiftLit(target);
        Clear(true);
        Point(squad.GetHealButton(charData.CharID));
        while (!popup.GameObject.ActiveInHierarchy) yield return null;
        Drop(target);
        Unpoint();
        yield return WaitRealSeconds.For(DelayOnOf(squad));
        var row = OfferPackRow(popup, product);
        yield return WaitRealSeconds.For(1f);
        Point(row is null ? null : popup.GetUseButton(popup.GetPackIndex(product)));
        if (squad.CloseHealOrReviveCollider is { } close) close.Enabled = false;
        yield return StartRoutine(WaitForHealthAbove(charData, before));
        if (squad.CloseHealOrReviveCollider is { } reopen) reopen.Enabled = true;
        Enable(false, false, true);
        HideBanner(false, false, true);
        Drop(row);
        Unpoint();
        _tutorialActive = false;
        squad.BlockPanel?.SetActive(false);
        squad.TutorialActive = false;
        squad.SetSelectPulse(true);
    }

    public IEnumerator DelayedTutorialReviveInPrefight(PlayerCharacterData? charData, eRewardType type)
    {
        const string name = nameof(DelayedTutorialReviveInPrefight);
        if (charData is null) yield break;
        _tutorialActive = true;
        var info = PreFightScreen;
        var popup = HealRevivePopup;
        if (info is null || popup is null) { AbandonTutorial(name, info is null ? "pre-fight screen" : "heal-and-revive popup"); yield break; }
        popup.TutorialActive = true;
        info.TutorialState = true;
        string product = TutorialProduct(type);
        GiveTutorialItem(product);
        float before = charData.RawHealth;
        var target = info.GetSquadObject(charData.CharID);
        Enable(true, false, false);
        HideBanner(false, true, true);
        LiftLit(target);
        Clear(true);
        Point(info.GetHealButton(charData.CharID));
        while (!popup.GameObject.ActiveInHierarchy) yield return null;
        Drop(target);
        Unpoint();
        yield return WaitRealSeconds.For(0.5f);
        var row = OfferPackRow(popup, product);
        yield return WaitRealSeconds.For(1f);
        Point(row is null ? null : popup.GetUseButton(popup.GetPackIndex(product)));
        yield return StartRoutine(WaitForHealthAbove(charData, before));
        Enable(false, false, true);
        HideBanner(false, false, true);
        Drop(row);
        Unpoint();
        _tutorialActive = false;
        popup.TutorialActive = false;
        info.TutorialState = false;
    }

    public IEnumerator DelayedTutorialRevive()
    {
        const string name = nameof(DelayedTutorialRevive);
        GameManager.PlayerData?.RefillFullEnergy();
        _tutorialActive = true;
        GiveTutorialItem(RevivePack);
        var death = DefeatScreen;
        var popup = HealRevivePopup;
        if (death is null || popup is null) { AbandonTutorial(name, death is null ? "defeat screen" : "heal-and-revive popup"); yield break; }
        popup.TutorialActive = true;
        // A defeat screen without a fallen fighter's card has nothing to teach.
        if (death.GetDeadCharacter() is not { } dead || GameManager.PlayerData?.GetCharacter(dead) is not { } fighter)
        {
            popup.TutorialActive = false;
            AbandonTutorial(name, "fallen fighter");
            yield break;
        }
        float before = fighter.RawHealth;
        death.SelectCard(dead);
        yield return WaitRealSeconds.For(0.75f);
        var target = death.GetCard(dead);
        GameObject? row = null;
        // The screen stays the player's: no dimming blocker, so Retry, another fighter's card and the menu ways
        // answer as the defeat's text says; the hand only shows where a revive is. A popup closed without one points
        // at the revive again, and a screen left (a retry with another fighter, the menu) ends the lesson unlearnt.
        Enable(true, false, false);
        HideBanner(true, true, true);
        while (death.Shown && fighter.RawHealth <= before)
        {
            Point(death.GetReviveButton(dead));
            Lift(target);
            // No skip catcher either: a blocking clear raises the overlay's full-screen tap catcher, and Retry and the
            // other cards took no tap under it.
            Clear(false);
            while (death.Shown && !popup.IsHealPopupOn && fighter.RawHealth <= before) yield return null;
            Unpoint();
            Drop(target);
            if (!death.Shown || fighter.RawHealth > before) break;
            yield return WaitRealSeconds.For(0.75f);
            int index = popup.GetPackIndex(RevivePack);
            row = index >= 0 ? popup.GetRevivePack(index) : null;
            if (index >= 0) popup.SetAmount(index, 1);
            Lift(row);
            yield return WaitRealSeconds.For(1f);
            Point(index >= 0 ? popup.GetUseButton(index) : null);
            while (popup.IsHealPopupOn && fighter.RawHealth <= before) yield return null;
            Drop(row);
            Unpoint();
        }
        Enable(false, false, true);
        HideBanner(false, false, true);
        Drop(row);
        Drop(target);
        Unpoint();
        popup.TutorialActive = false;
        var progression = GameManager.ProgressionData;
        var story = progression?.StoryModeData;
        if (story is not null && (story.GetScenarioComplete(0, eDifficulty.EASY, 0, 0)
            || (story.GetScenarioComplete(0, eDifficulty.EASY, 1, 0) && story.GetScenarioComplete(0, eDifficulty.EASY, 1, 1) && progression!.TutorialData.GetTutorialComplete(eTutorial.STORY_1))))
            _tutorialActive = false;
    }
}
