using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.World;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The tutorials after the first story fights: the first scouting expedition and the claim of its chest, the first
/// territory held whole (its income and a buff bought for a video), and the first attack of a computer faction.
/// </summary>
public partial class UIManager
{
    /// <summary>From the story mission view the way to the map is the bar's top widget; the hold lifts while the player goes.</summary>
    IEnumerator LeaveStoryForCampaign()
    {
        var top = NavigationTop;
        HideBanner(false, true, true);
        Point(top);
        Lift(top);
        _tutorialActive = false;
        while (_stateMenu != MenuState.CAMPAIGN) yield return null;
        _tutorialActive = true;
        Unpoint();
        Drop(top);
    }

    /// <summary>The story button, the texts that lead there, and the wait until the player is on the campaign.</summary>
    IEnumerator GoToCampaign(GameObject x)
    {
        Enable(true, false, false);
        Hide(false, false);
        yield return Tell("k_TUTORIAL_M_SC_1_1");
        Say("k_TUTORIAL_M_SC_1_2");
        Point(x);
        Lift(x);
        while (Nav.State != Nav.NavigationState.STORY) yield return null;
        Unpoint();
        Drop(x);
        HideBanner(false, true, true);
        yield return WaitSeconds.For(0.75f);
    }

    /// <summary>The scouting tab of the campaign's strip until the scouting screen shows its routes, then a settle of its own pace.</summary>
    IEnumerator ScoutingTabLeg(string name, float settles)
    {
        var (tab, label) = GetSubNavigationOption(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_QUESTS);
        if (tab is null) { AbandonTutorial(name, "scouting tab"); yield break; }
        Point(label);
        Lift(tab);
        if (ScoutingScreen is not { } sc) { AbandonTutorial(name, "scouting screen"); yield break; }
        while (sc.Substate != ITutorialScoutingScreen.SubstateScoutQuest) yield return null;
        ClearText();
        Drop(tab);
        // The tab went back into the strip's grid: the grid lays its cells out again around it.
        Navigation?.gridSubNavigation?.Reposition();
        Hide(true, false);
        Unpoint();
        yield return WaitRealSeconds.For(settles * DelayOnOf(sc));
    }

    public IEnumerator DelayedMenuTutorialScouting1()
    {
        const string name = nameof(DelayedMenuTutorialScouting1);
        var story = GameManager.ProgressionData?.StoryModeData;
        if (story is { ActiveStoryProgress.InProgress: true }) story.QuitMissionProgress();
        RefillHealth(ScoutingCharacter);
        Enable(true, false, false);
        Hide(true, true);
        _tutorialActive = true;
        yield return StartRoutine(PopupsClosed());

        if (_stateMenu != MenuState.SCOUTING)
        {
            yield return StartRoutine(IntroGate(0.75f));
            if (_stateMenu == MenuState.STORY)
            {
                if (StoryScreen is { } s && GameManager.ProgressionData is { } p)
                    s.SetMissionSelected(1, p.StoryModeData.GetNextPlayableMissionIndex(), false);
                MissionDetailsScreen?.SetEnterPulse(false);
                yield return StartRoutine(LeaveStoryForCampaign());
            }
            else
            {
                if (GetNavigationObject(Nav.NavigationState.STORY) is not { } x) { AbandonTutorial(name, "story button"); yield break; }
                yield return StartRoutine(GoToCampaign(x));
            }
            yield return StartRoutine(ScoutingTabLeg(name, 1f));
            if (!_tutorialActive) yield break;
        }

        if (ScoutingScreen is not { } scouting || scouting.GetScoutingObject(0) is not { } node) { AbandonTutorial(name, "first scouting node"); yield break; }
        var nodeObject = node.GameObject;
        Hide(false, false);
        Enable(true, false, false);
        yield return Tell("k_TUTORIAL_M_SC_2_1");
        var world = MenuWorld;
        while (world is { CameraTransition: true }) yield return null;
        Say("k_TUTORIAL_M_SC_2_2");
        Lift(nodeObject);
        Point(node.TapTarget ?? node.WidgetContents);
        while (scouting.ScoutingState != ITutorialScoutingScreen.StateSquad) yield return null;
        Enable(true, false, false);
        ClearText();
        Drop(nodeObject);
        Hide(true, false);
        Unpoint();
        yield return WaitRealSeconds.For(0.325f);

        if (SquadScreen is not { } squad) { AbandonTutorial(name, "squad screen"); yield break; }
        while (squad.SidesSliding) yield return null;
        var rewards = squad.ScoutRewards;
        Hide(false, false);
        Enable(true, true, false);
        LiftLit(rewards);
        if (GameManager.PlayerData?.GetCharacter(ScoutingCharacter) is { Energy: < 1 } scout) scout.AddEnergy(1);
        yield return Tell("k_TUTORIAL_M_SC_3_1", "k_TUTORIAL_M_SC_3_2");
        Drop(rewards);
        var selection = GameManager.PersistentData.CurrentCharacters;
        if (selection.Count > 0 && selection[0] == ePlayerCharacterNone)
        {
            var card = squad.GetStorySquadObject(ScoutingCharacter);
            Lift(card);
            Enable(true, false, false);
            Say("k_TUTORIAL_M_SC_3_4");
            Point(card);
            while (!(selection.Count > 0 && selection[0] == ScoutingCharacter)) yield return null;
            Drop(card);
            Unpoint();
        }
        var select = squad.ScoutSelectButton;
        Lift(select);
        Enable(true, true, false);
        Say("k_TUTORIAL_M_SC_4_1");
        Point(select);
        while (scouting.ScoutingState != ITutorialScoutingScreen.StateScouting) yield return null;
        Hide(true, false);
        Enable(false, false, false);
        Drop(select);
        Unpoint();
        while (scouting.StateProgress) yield return null;
        Hide(false, false);
        Enable(true, false, false);
        yield return Tell("k_TUTORIAL_M_SC_5_1");
        // The hold stays for the second scouting tutorial.
        StartRoutine(nameof(DelayedMenuTutorialScouting2), false);
    }

    const Rules.Characters.ePlayerCharacter ePlayerCharacterNone = Rules.Characters.ePlayerCharacter.None;

    public IEnumerator DelayedMenuTutorialScouting2(bool init)
    {
        const string name = nameof(DelayedMenuTutorialScouting2);
        if (init)
        {
            Enable(true, false, false);
            Hide(true, true);
            _tutorialActive = true;
            yield return StartRoutine(PopupsClosed());
        }
        if (_stateMenu != MenuState.SCOUTING)
        {
            if (_stateMenu == MenuState.STORY) yield return StartRoutine(LeaveStoryForCampaign());
            else
            {
                if (GetNavigationObject(Nav.NavigationState.STORY) is not { } x) { AbandonTutorial(name, "story button"); yield break; }
                yield return StartRoutine(GoToCampaign(x));
            }
            yield return StartRoutine(ScoutingTabLeg(name, 2f));
            if (!_tutorialActive) yield break;
        }

        if (ScoutingScreen is not { } scouting || scouting.GetScoutingObject(0) is not { } node) { AbandonTutorial(name, "first scouting node"); yield break; }
        var nodeObject = node.GameObject;
        if (node.NodeState != ITutorialScoutingNode.Complete)
        {
            Hide(false, false);
            Enable(true, false, false);
            yield return Tell("k_TUTORIAL_M_SC_7_1");
            // Shown complete at once, so the expedition can be claimed now.
            node.EnableNode(node.Character);
        }
        Lift(nodeObject);
        Point(node.TapTarget ?? node.WidgetContents);
        Say("k_TUTORIAL_M_SC_7_2");
        while (!scouting.StateProgress) yield return null;
        PanelTutorial.RaiseText(null, false, null);
        Hide(true, false);
        Unpoint();
        Drop(nodeObject);
        while (scouting.StateProgress) yield return null;
        yield return WaitSeconds.For(0.25f);
        Hide(false, false);
        Enable(true, false, false);
        yield return Tell("k_TUTORIAL_M_SC_8_1");

        Hide(true, false);
        var stash = GetNavigationObject(Nav.NavigationState.STASH);
        ClearText();
        Enable(true, false, false);
        Lift(stash);
        Point(stash);
        while (_stateMenu != MenuState.LOOT) yield return null;
        Drop(stash);
        Unpoint();
        ClearText();
        Enable(true, false, false);
        Lift(stash);
        yield return WaitSeconds.For(1f);
        Drop(stash);
        Unpoint();

        if (LootScreen is not { } loot) { AbandonTutorial(name, "loot screen"); yield break; }
        var type = GameManager.PersistentData.Scouting?.TutorialNodeData?.RewardType ?? eChestType.NONE;
        var open = loot.GetCardOpenButton(type);
        if (open is null) { AbandonTutorial(name, "scouting chest"); yield break; }
        ClearText();
        Enable(true, false, false);
        Lift(open);
        Point(open);
        while (loot.LootState != ITutorialLootScreen.LootClaim) yield return null;
        Drop(open);
        Unpoint();
        Enable(false, false, false);
        PanelTutorial.RaiseText(null, false, null);
        Enable(false, false, false);
        _tutorialActive = false;
        // The scouting step is marked by the scouting screen when the expedition's reward is claimed.
    }

    public IEnumerator DelayedMenuTutorialTerritoryControled()
    {
        const string name = nameof(DelayedMenuTutorialTerritoryControled);
        const int territory = 0;
        if (MenuWorld?.GetTerritory(territory) is not { } t) { AbandonTutorial(name, "first territory"); yield break; }
        t.TutorialActive = true;
        Enable(true, false, false);
        Hide(true, true);
        _tutorialActive = true;
        if (StoryScreen is { } st) st.StateTutorial = true;
        if (ScoutingScreen is { } sc0) sc0.TutorialActive = true;

        if (_stateMenu != MenuState.CAMPAIGN)
        {
            yield return StartRoutine(IntroGate());
            if (GetNavigationObject(Nav.NavigationState.STORY) is not { } x) { AbandonTutorial(name, "story button"); t.TutorialActive = false; yield break; }
            Enable(true, false, false);
            HideBanner(false, true, false);
            Point(x);
            Lift(x);
            while (Nav.State != Nav.NavigationState.STORY) yield return null;
            Drop(x);
            Hide(true, false);
            Unpoint();
            yield return WaitRealSeconds.For(DelayOnOf(ScoutingScreen));
        }

        while (StoryScreen is { StateTransition: true }) yield return null;
        if (ScoutingScreen is not { } scouting) { AbandonTutorial(name, "territory map"); t.TutorialActive = false; yield break; }
        scouting.PrepareTerritoryForTutorial(territory);
        if (GetFlag(territory) is not { } flag)
        {
            AbandonTutorial(name, "first territory's flag");
            t.TutorialActive = false;
            yield break;
        }
        var collider = flag.GetComponent<UICollider>();
        var centre = collider?.Center ?? System.Numerics.Vector2.Zero;
        if (collider is not null) collider.Center = System.Numerics.Vector2.Zero;
        Enable(true, true, false);
        HideBanner(false, true, false);
        Lift(flag);
        Point(flag);
        var pointedAt = UIPlacement.Centre(flag.Transform);
        while (!t.GameObject.ActiveInHierarchy || t.Popup is not { } shown || !shown.GameObject.ActiveInHierarchy)
        {
            // The territory lost a node since the check (an attack): the flag's tap leads to its story instead, and
            // the script would hold that screen with nothing to point at. It lets go; the driver offers it later.
            if (_stateMenu != MenuState.CAMPAIGN)
            {
                if (collider is not null) collider.Center = centre;
                t.TutorialActive = false;
                AbandonTutorial(name, "territory information on the map");
                yield break;
            }
            // The flag rides on the map's banner while the camera settles: the hand goes with it.
            FollowPoint(flag, ref pointedAt);
            yield return null;
        }
        var popup = t.Popup!;
        // Opened from the tutorial territory the popup grants its buff without a video; set here as well, so it
        // holds however the popup was opened.
        popup.TutorialActive = true;
        Drop(flag, true);
        Unpoint();
        if (collider is not null) collider.Center = centre;
        yield return WaitRealSeconds.For(0.2f);

        var income = popup.IncomeContent;
        Lift(income);
        Point(popup.WatchAdsButton);
        while (!(BuffManager.Exists && BuffManager.Instance.GetBuffsInTerritory(Rules.Adventures.eTerritories.Territory_1) is { Count: > 0 })) yield return null;
        GameManager.ProgressionData?.TutorialData.SetTutorialComplete(eTutorial.TERRITORY_CONTROLED);
        popup.TutorialActive = false;
        Drop(income);
        Unpoint();
        Enable(false, false, true);
        HideBanner(true, true, true);
        if (StoryScreen is { } st1) st1.StateTutorial = false;
        scouting.TutorialActive = false;
        // The map's change of a territory taken whole leaves the map's blocker up until this lesson is learnt.
        scouting.Blocker?.SetActive(false);
        _tutorialActive = false;
        t.TutorialActive = false;
        while (t.ShowingTerritoryInfo) yield return null;
        GetMenuTutorialActive();
    }

    public IEnumerator DelayedMenuTutorialAIAttack()
    {
        while (_stateMenu != MenuState.CAMPAIGN) yield return null;
        _tutorialActive = true;
        WarAI.Instance.TutorialAIAttack();
        // Learnt and on disk with the attack it makes: marked after the text, a game closed or killed while the text
        // stood (or in the frames after its tap) told it again on the next start, with one more scripted attack.
        GameManager.ProgressionData?.TutorialData.SetTutorialComplete(eTutorial.AI_ATTACK);
        GameManager.RequestSave(true, false);
        yield return WaitRealSeconds.For(2f);
        Enable(true, false, false);
        Hide(false, false);
        yield return Tell("k_TUTORIAL_AI_ATTACK");
        Enable(false, false, false);
        Hide(true, true);
        _tutorialActive = false;
    }
}
