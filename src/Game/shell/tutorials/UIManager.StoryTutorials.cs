using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Ui.Campaign;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The tutorials of the first menu visits: the first story mission, the star-chest claim, the loot screen and the
/// character upgrade. Each points at one real control at a time and waits until the player has used it.
/// </summary>
public partial class UIManager
{
    static void RefillHealth(params ePlayerCharacter[] ids)
    {
        if (GameManager.PlayerData is not { } player) return;
        foreach (var id in ids) player.GetCharacter(id)?.RefillMaxHealth();
    }

    /// <summary>
    /// From elsewhere in the menu to the story: the story button with its text until the menu reaches
    /// <paramref name="until"/>, then the story screen set to EASY. A leg that meets no screen stops the tutorial.
    /// </summary>
    IEnumerator StoryButtonLeg(string name, MenuState until, bool raised)
    {
        yield return StartRoutine(IntroGate());
        var x = GetNavigationObject(Nav.NavigationState.STORY);
        if (x is null) { AbandonTutorial(name, "story button"); yield break; }
        Enable(true, raised, false);
        HideBanner(false, true, false);
        Say("k_TUTORIAL_M_ST_1_1");
        Point(x);
        Lift(x);
        while (_stateMenu != until) yield return null;
        if (StoryScreen is not { } s) { AbandonTutorial(name, "story screen"); yield break; }
        while (s.Difficulty != 0)
        {
            s.GameObject.SendMessage("OnSelectDifficulty");
            yield return null;
        }
        ClearText();
        Drop(x);
        HideBanner(false, true, false);
        Unpoint();
    }

    /// <summary>
    /// The mission's details lifted with the hand on its enter button. The button stands beside the details, not in
    /// them: left under the dimmer it would take no tap, so it is lifted too.
    /// </summary>
    (GameObject? Details, GameObject? Enter) LiftMissionDetails(ITutorialMissionDetails details)
    {
        var d = details.MissionDetails;
        var enter = details.EnterMissionButton;
        Lift(d);
        if (enter is not null && (d is null || !enter.Transform.IsChildOf(d.Transform))) Lift(enter);
        else enter = null;
        Point(details.EnterMissionButton);
        return (d, enter);
    }

    public IEnumerator DelayedMenuTutorialStory()
    {
        const string name = nameof(DelayedMenuTutorialStory);
        GameManager.PlayerData?.RefillFullEnergy();
        RefillHealth(UpgradeCharacter, ScoutingCharacter);
        Enable(true, false, false);
        Hide(true, true);
        _tutorialActive = true;
        if (SquadScreen is { } sq0) sq0.TutorialActive = true;
        if (StoryScreen is { } st0) st0.StateTutorial = true;
        if (Navigation is { } nav0) nav0.TutorialActive = true;

        if (_stateMenu != MenuState.STORY)
        {
            yield return StartRoutine(StoryButtonLeg(name, MenuState.STORY, true));
            // A leg that stopped has let go of the menu.
            if (!_tutorialActive) yield break;
        }

        if (StoryScreen is not { } story) { AbandonTutorial(name, "story screen"); yield break; }
        while (story.StateTransition) yield return null;
        yield return WaitRealSeconds.For(0.75f);
        // The screen's previous-adventure button only plays its sound, so the first adventure is set directly.
        if (story.AdventureIndex >= 1) story.AdventureIndex = 0;

        if (story.State == eStoryState.ADVENTURE)
        {
            yield return WaitSeconds.For(0.2f);
            Enable(true, false, false);
            HideBanner(false, true, false);
            yield return WaitSeconds.For(1.2f);
            if (MissionDetailsScreen is not { } details) { AbandonTutorial(name, "mission details"); yield break; }
            while (details.InTransition) yield return null;
            while (story.StateTransition) yield return null;
            var n = story.GetMissionObject(0, 1);
            if (n is null) { AbandonTutorial(name, "first mission"); yield break; }
            Lift(n);
            story.SetMissionSelected(0, 1, false);
            var (d, enter) = LiftMissionDetails(details);
            while (story.State != eStoryState.SQUAD) yield return null;
            Drop(n);
            ClearText();
            Drop(d);
            Drop(enter);
            Unpoint();
            Enable(false, false, false);
            HideBanner(false, true, false);
            Unpoint();
        }

        while (story.StateTransition) yield return null;
        if (SquadScreen is not { } squad) { AbandonTutorial(name, "squad screen"); yield break; }
        var scenario = story.GetScenarioObject(2);
        Enable(true, false, false);
        HideBanner(false, true, false);
        Say("k_TUTORIAL_M_ST_3_1");
        Lift(scenario);
        Point(scenario);
        squad.BlockPanel?.SetActive(true);
        squad.SetSelectPulse(false);
        while (story.State != eStoryState.SQUAD) yield return null;
        ClearText();
        Drop(scenario);
        HideBanner(true, true, true);
        Unpoint();
        Hide(false, false);
        yield return StartRoutine(SquadInPlace(squad));

        Enable(true, true, false);
        HideBanner(true, true, true);
        squad.TutorialActive = true;
        var partner = squad.GetStorySquadObject(UpgradeCharacter);
        var fighter = squad.GetStorySquadObject(ScoutingCharacter);
        if (partner is null || fighter is null) { AbandonTutorial(name, "tutorial fighters' cards"); yield break; }
        var docks = squad.StoryDocksGrid;
        Lift(docks);
        var enemy = squad.EnemyWeapon;
        LiftLit(enemy);
        Drop(enemy);
        LiftLit(fighter);
        Point(fighter);
        ClearText();
        squad.SquadID = (ePlayerCharacter)2;
        while (squad.SquadID != ScoutingCharacter) yield return null;
        Report(KXA.eEventNames.Tutorial_Fight, 3, 1);
        Drop(fighter);
        Unpoint();
        LiftLit(partner);
        Point(partner);
        while (squad.SquadID != UpgradeCharacter) yield return null;
        Report(KXA.eEventNames.Tutorial_Fight, 3, 2);
        Drop(partner);
        Unpoint();
        squad.SetSelectPulse(true);
        var select = squad.StorySelectButton;
        HideBanner(false, true, false);
        Lift(select);
        Point(select);
        Say("k_TUTORIAL_M_ST_5_4");
        while (!story.StateEnergy) yield return null;
        Drop(docks);
        Hide(true, false);
        Unpoint();
        Report(KXA.eEventNames.Tutorial_Fight, 3, 3);
        squad.TutorialActive = false;
        story.StateTutorial = false;
        if (Navigation is { } nav) nav.TutorialActive = false;
        squad.BlockPanel?.SetActive(false);
        // No step is marked and the hold stays into the fight, where the weapon lessons take it.
    }

    public IEnumerator DelayedMenuTutorialStoryLoot()
    {
        const string name = nameof(DelayedMenuTutorialStoryLoot);
        // The star chest was claimed and opened on an earlier run that ended before the upgrade: led to it again,
        // the player opened one more training chest, with its sure cards and gold, at every start. That grant is
        // given once; the chain goes on where it stood.
        if (GameManager.ProgressionData is { } done && done.TutorialData.GetTutorialComplete(eTutorial.CLAIM_CHEST))
        {
            done.StoryModeData.StarChest = KeyBasedChest.Create(eChestType.TERRITORY_CHEST, eGameMode.STORY);
            GameManager.ChestManager?.RetireTutorialChests();
            StoryScreen?.RefreshStarChest();
            StartRoutine(nameof(DelayedMenuTutorialUpgrade));
            yield break;
        }
        Enable(true, false, false);
        Hide(true, true);
        _tutorialActive = true;
        if (StoryScreen is { } st0) st0.StateTutorial = true;
        yield return StartRoutine(PopupsClosed());

        if (_stateMenu != MenuState.STORY)
        {
            yield return StartRoutine(StoryButtonLeg(name, MenuState.CAMPAIGN, false));
            // A leg that stopped has let go of the menu.
            if (!_tutorialActive) yield break;
        }

        if (StoryScreen is not { } story) { AbandonTutorial(name, "story screen"); yield break; }
        while (story.StateTransition) yield return null;
        yield return WaitRealSeconds.For(0.75f);
        MissionDetailsScreen?.SetDetailsAlpha(0f);
        var chest = KeyChestScreen?.StarChestWidget;
        if (chest is null) { AbandonTutorial(name, "star chest"); yield break; }
        Enable(true, false, false);
        Hide(false, false);
        Point(chest);
        Lift(chest);
        Say("k_TUTORIAL_M_LT_2_1");
        while (Nav.State != Nav.NavigationState.STASH) yield return null;
        MissionDetailsScreen?.SetDetailsAlpha(1f);
        Report(KXA.eEventNames.Tutorial_Reward, 5, 1);
        Drop(chest);
        Hide(true, false);
        Unpoint();
        GameManager.ProgressionData?.TutorialData.SetTutorialComplete(eTutorial.CLAIM_CHEST);
        // On disk with the claim it marks: a start after a kill must not offer the claim again.
        GameManager.RequestSave(true, false);
        story.StateTutorial = false;
        StartRoutine(nameof(DelayedMenuTutorialLoot1));
    }

    public IEnumerator DelayedMenuTutorialLoot1()
    {
        const string name = nameof(DelayedMenuTutorialLoot1);
        Enable(true, false, false);
        Hide(true, true);
        _tutorialActive = true;
        yield return StartRoutine(IntroGate());

        var x = GetNavigationObject(Nav.NavigationState.STASH);
        if (x is null) { AbandonTutorial(name, "stash button"); yield break; }
        Enable(true, false, false);
        Hide(false, false);
        Point(x);
        Lift(x);
        Say("k_TUTORIAL_M_LT_3_1");
        while (Nav.State != Nav.NavigationState.STASH) yield return null;
        Drop(x);
        Unpoint();
        if (MenuWorld is { } w0) w0.LootOpenTutorial = true;
        var tab = GetSubNavigationOption(Nav.NavigationState.STASH, Nav.NavigationSubState.STASH_LOOT).Tab;
        Lift(tab);
        Point(tab);
        Report(KXA.eEventNames.Tutorial_Reward, 5, 2);
        while (_stateMenu != MenuState.LOOT) yield return null;
        Drop(tab);
        Hide(true, false);
        Unpoint();
        if (LootScreen is not { } loot) { AbandonTutorial(name, "loot screen"); yield break; }
        yield return WaitRealSeconds.For(loot.DelayOn);

        var row = loot.GetLootObject();
        if (row is null || MenuWorld is not { } world) { AbandonTutorial(name, "chest to open"); yield break; }
        HideBanner(false, true, false);
        Enable(true, false, false);
        Say("k_TUTORIAL_M_LT_4_1");
        Lift(row);
        PointDrag(row);
        SetAnimInputDirection(new Vector3(-1f, 0f, 0f));
        bool dragging = loot.LootDragActive;
        // The hand hides while the player drags and comes back when the drag is let go.
        while (!world.LootOpen)
        {
            if (dragging && !loot.LootDragActive)
            {
                Hide(false, false);
                PointDrag(row);
                dragging = false;
            }
            else if (!dragging && loot.LootDragActive)
            {
                Hide(true, false);
                Unpoint();
                dragging = true;
            }
            if (world.LootOpen) break;
            yield return null;
        }
        Report(KXA.eEventNames.Tutorial_Reward, 5, 3);
        Unpoint();
        Drop(row);
        Hide(false, true);
        Enable(false, false, true);
        while (!world.LootActive) yield return null;

        while (!loot.DuplicateCardDisplayed) yield return null;
        var bar = SquadScreen?.CardCountBar;
        Enable(true, false, false);
        LiftLit(bar);
        Report(KXA.eEventNames.Tutorial_Reward, 5, 4);
        yield return Tell("k_TUTORIAL_M_LT_5_1", "k_TUTORIAL_M_LT_5_2");
        world.SkipLoot();
        world.LootOpenTutorial = false;
        Hide(false, true);
        Enable(false, false, true);
        Report(KXA.eEventNames.Tutorial_Reward, 5, 5);
        Drop(bar);
        while (loot.StateLoot) yield return null;
        while (world.LootActive) yield return null;

        if (GameManager.ProgressionData is { } progression) progression.StoryModeData.StarChest = KeyBasedChest.Create(eChestType.TERRITORY_CHEST, eGameMode.STORY);
        GameManager.ChestManager?.RetireTutorialChests();
        StoryScreen?.RefreshStarChest();
        StartRoutine(nameof(DelayedMenuTutorialUpgrade));
    }

    void SetAnimInputDirection(Vector3 direction) => (this[UIPanelId.Tutorial] as PanelTutorial)?.SetAnimInputDirection(direction);

    public IEnumerator DelayedMenuTutorialUpgrade()
    {
        const string name = nameof(DelayedMenuTutorialUpgrade);
        // The first chest's cards are drawn at random and need not fill the taught fighter's bar. With no upgrade to
        // show, the lesson pointed at a hidden marker under the dimmer and held the menu for good: nothing is left
        // to teach, and the step is marked as the driver marks it when no chest and no upgrade remain.
        if (GameManager.PlayerData?.GetCharacter(UpgradeCharacter) is not { IsPlayerUpgradable: true })
        {
            GameManager.ProgressionData?.TutorialData.SetTutorialComplete(eTutorial.LOOT_1);
            AbandonTutorial(name, "upgrade ready");
            yield break;
        }
        RefillHealth(UpgradeCharacter, ScoutingCharacter);
        Enable(true, false, false);
        Hide(true, true);
        _tutorialActive = true;
        yield return StartRoutine(PopupsClosed());
        if (StoryScreen is not { } story) { AbandonTutorial(name, "story screen"); yield break; }
        story.StateTutorial = true;
        while (story.StateTransition) yield return null;
        yield return WaitRealSeconds.For(0.5f);

        if (story.State != eStoryState.ADVENTURE && _stateMenu is not (MenuState.HOME or MenuState.LOOT))
        {
            // Started elsewhere: no guidance and no step marked. The hold and the overlay go too: kept, they refused
            // the back key for the rest of the run and kept every later lesson from beginning.
            story.StateTutorial = false;
            _tutorialActive = false;
            Enable(false, false, true);
            yield break;
        }
        if (_stateMenu == MenuState.LOOT)
        {
            _tutorialActive = false;
            OnInput_Back();
            while (!NavigationReady) yield return null;
            _tutorialActive = true;
        }
        var nav = Navigation;
        yield return WaitRealSeconds.For(DelayOnOf(nav));
        var x = GetNavigationObject(Nav.NavigationState.STORY);
        if (x is null) { AbandonTutorial(name, "story button"); yield break; }
        Enable(true, false, false);
        HideBanner(false, true, false);
        yield return WaitRealSeconds.For(DelayOnOf(nav));
        Lift(x);
        Point(x);
        Report(KXA.eEventNames.Tutorial_Upgrade, 6, 1);
        while (Nav.State != Nav.NavigationState.STORY) yield return null;
        Report(KXA.eEventNames.Tutorial_Upgrade, 6, 2);
        Drop(x);
        Unpoint();
        yield return WaitRealSeconds.For(0.25f);

        if (ScoutingScreen is not { } scouting) { AbandonTutorial(name, "territory map"); yield break; }
        scouting.PrepareTerritoryForTutorial(0);
        var flag = GetFlag(0);
        if (flag is null) { AbandonTutorial(name, "first territory's flag"); yield break; }
        Enable(true, false, false);
        HideBanner(false, true, false);
        Lift(flag);
        // The flag rides on the map while its camera settles: placed once as the map opened, the hand stood well
        // off the flag, on a locked territory. It goes with the flag until the tap.
        var flagAt = UIPlacement.Centre(flag.Transform);
        PanelTutorial.RaiseInput(TutorialHand.Default, flagAt + Vector3.UnitY * 0.2f);
        while (!(this[UIPanelId.MenuStory] is { } storyPanel && storyPanel.IsActiveAndEnabled))
        {
            var now = UIPlacement.Centre(flag.Transform);
            if (Vector3.DistanceSquared(now, flagAt) >= 1f)
            {
                flagAt = now;
                PanelTutorial.RaiseInput(TutorialHand.Default, flagAt + Vector3.UnitY * 0.2f);
            }
            yield return null;
        }
        Report(KXA.eEventNames.Tutorial_Upgrade, 6, 3);
        Drop(flag);
        Unpoint();
        yield return WaitSeconds.For(2.5f);

        if (MissionDetailsScreen is not { } details) { AbandonTutorial(name, "mission details"); yield break; }
        var n = story.GetMissionObject(0, 2);
        if (n is null) { AbandonTutorial(name, "second mission"); yield break; }
        Lift(n);
        story.SetMissionSelected(0, 2, false);
        var (d, enter) = LiftMissionDetails(details);
        while (story.State != eStoryState.SQUAD) yield return null;

        if (SquadScreen is not { } squad) { AbandonTutorial(name, "squad screen"); yield break; }
        var card = squad.GetStorySquadObject(UpgradeCharacter);
        if (card is not null) squad.SetCardArrows(UpgradeCharacter, false);
        Report(KXA.eEventNames.Tutorial_Upgrade, 6, 4);
        ClearText();
        Drop(n);
        Drop(d);
        Drop(enter);
        HideBanner(false, true, false);
        Unpoint();
        yield return StartRoutine(SquadInPlace(squad));

        squad.SetSelectPulse(false);
        Hide(false, false);
        int i = GameManager.PersistentData.CurrentCharacters.IndexOf(UpgradeCharacter);
        if (i == -1)
        {
            i = 0;
            if (card is null) { AbandonTutorial(name, "upgrade character's card"); yield break; }
            LiftLit(card);
            Point(card);
            while (squad.SquadID != UpgradeCharacter) yield return null;
            Drop(card);
            Unpoint();
        }
        yield return null;

        int levelBefore = GameManager.PlayerData?.GetCharacter(UpgradeCharacter)?.Level ?? 0;
        Enable(true, false, false);
        HideBanner(false, true, false);
        yield return StartRoutine(UpgradeMarkerUntilInfo(squad, i));
        Report(KXA.eEventNames.Tutorial_Upgrade, 6, 5);
        yield return WaitSeconds.For(DelayOnOf(squad));

        // The screen's transition flag is waited for, but a shown button is not left unpointed for good when the
        // flag never clears: after a second of the button in view the lesson goes on.
        float shown = 0f;
        while (squad.InTransition && shown < 1f)
        {
            if (squad.UpgradeButton is { ActiveInHierarchy: true }) shown += Time.UnscaledDeltaTime;
            yield return null;
        }
        // The information opened with its upgrade part closed (the marker's request met the screen still changing
        // state): the button was out of view under the dimmer, and the lesson held with no hand. It is opened here.
        squad.OpenUpgrade();
        yield return WaitSeconds.For(0.5f);
        var upgrade = squad.UpgradeButton;
        Lift(upgrade);
        yield return WaitSeconds.For(0.1f);
        Point(upgrade);
        // The upgrade made another way (its presentation already over) moves the lesson on as well.
        while (!(squad.BlockPanel is { } block && block.ActiveInHierarchy)
            && (GameManager.PlayerData?.GetCharacter(UpgradeCharacter)?.Level ?? 0) <= levelBefore) yield return null;
        HideBanner(true, true, false);
        Report(KXA.eEventNames.Tutorial_Upgrade, 6, 6);
        GameManager.ProgressionData?.TutorialData.SetTutorialComplete(eTutorial.LOOT_1);
        Drop(upgrade);
        Unpoint();

        while (squad.BlockPanel is { } busy && busy.ActiveInHierarchy) yield return null;
        var back = HeaderBackButton;
        HideBanner(false, true, false);
        Lift(back);
        Point(back);
        // This back press is the player's own, handled as usual.
        _tutorialActive = false;
        while (squad.SquadState != ITutorialSquadScreen.SquadStory) yield return null;
        _tutorialActive = true;
        Report(KXA.eEventNames.Tutorial_Upgrade, 6, 7);
        Drop(back);
        Unpoint();
        var select = squad.StorySelectButton;
        HideBanner(false, true, false);
        Lift(select);
        Point(select);
        while (!story.StateEnergy) yield return null;
        Drop(select);
        Hide(true, false);
        Unpoint();
        Enable(false, false, false);
        HideBanner(false, false, false);
        _tutorialActive = false;
        story.StateTutorial = false;
    }

    /// <summary>
    /// The docked partner's upgrade marker pointed at until the squad screen shows his information. The marker is
    /// not taken off its card: lifted alone it was drawn away from the card (over the next slot) and took no tap, and
    /// the lesson held for good. The docks are lifted whole, as the story lesson lifts them, so the marker stays on
    /// its card; the hand follows it as the docks settle and to whichever dock the partner is put in, and while he
    /// is in none his card in the strip is lifted and pointed at, a tap on which docks him.
    /// </summary>
    IEnumerator UpgradeMarkerUntilInfo(ITutorialSquadScreen squad, int dock)
    {
        var docks = squad.StoryDocksGrid;
        Lift(docks);
        GameObject? target = null, liftedCard = null;
        Vector3 at = default;
        while (squad.SquadState != ITutorialSquadScreen.SquadInfo)
        {
            int now = GameManager.PersistentData.CurrentCharacters.IndexOf(UpgradeCharacter);
            var marker = squad.GetDockUpgradeObject(now >= 0 ? now : dock);
            var wanted = marker ?? squad.GetStorySquadObject(UpgradeCharacter);
            if (wanted != target || (target is not null && Vector3.DistanceSquared(UIPlacement.Centre(target.Transform), at) >= 1f))
            {
                if (liftedCard is not null && liftedCard != wanted) { Drop(liftedCard); liftedCard = null; }
                target = wanted;
                if (target is null) Unpoint();
                else
                {
                    if (marker is null && liftedCard is null) Lift(liftedCard = target);
                    at = UIPlacement.Centre(target.Transform);
                    Point(target);
                }
            }
            yield return null;
        }
        if (liftedCard is not null) Drop(liftedCard);
        // Past the lesson a tap on a docked card undocks it again.
        if (target?.GetComponent<UICollider>() is { } answer && target != liftedCard) answer.Enabled = false;
        Drop(docks);
        Unpoint();
    }

    /// <summary>A territory's flag on the territory map.</summary>
    public GameObject? GetFlag(int index) => ScoutingScreen?.GetFlag(index);
}
