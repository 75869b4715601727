using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.World;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>The upgrade lesson over the game's own screens and menu scene, every step a tap where the hand points.</summary>
public sealed class UpgradeTutorialRoadTests() : TutorialRoad(scene: true)
{
    static readonly ePlayerCharacter Partner = UIManager.UpgradeCharacter;

    /// <summary>A new player's map: the first territory open and still held whole by its faction, so its flag opens its story.</summary>
    protected override void BuildWorld()
    {
        MenuSceneTour.SampleWorld();
        var first = BalanceData.Adventures!.GetTerritory(eTerritories.Territory_1)!;
        first.m_TerritoryStatus = eStatus.UNLOCKED;
        first.m_TerritoryRulers.Clear();
        first.m_TerritoryRulers.Add(new TerritoryCaptured { FactionID = (eFactionNames)1, ID = first.m_Territory, nodesCaptured = [.. Enumerable.Range(0, first.m_TotalNodeCount).Select(k => (eNodes)k)] });
        BalanceData.Factions?.RefreshFactions(BalanceData.Adventures);
        first.CalculateCapturedNodes();
        first.CalculateTerritoryColor();
    }

    /// <summary>The two opening missions won, the partner's bar full, the given story team saved; the menu on HOME.</summary>
    void UpgradeDue(params ePlayerCharacter[] team)
    {
        Profile(eTutorial.LOOT_1, eTutorial.SCOUTING, eTutorial.TERRITORY_CONTROLED, eTutorial.AI_ATTACK);
        var story = GameManager.ProgressionData!.StoryModeData;
        for (int m = 0; m < 2; m++)
            for (int s = 0; s < 2; s++) story.CompleteAdventureScenario(0, eDifficulty.EASY, m, s, 3);
        var partner = Player.GetCharacter(Partner)!;
        Own(Player, Partner, partner.CardsRequired);
        Assert.True(partner.IsPlayerUpgradable);
        GameManager.PersistentData.SelectedTeams.SetTeam(eGameMode.STORY, [.. team], null);
        // The first chest's gold pays the first level.
        Player.Wallet.AttemptCredit(eCurrency.Gold, partner.UpgradeCost, null, false, null, null);
        PanelMenuSquad.NetworkAvailable = static () => true;
    }

    // An empty team (the partner's card is docked first), the partner alone, and the partner in the second dock.
    public static TheoryData<ePlayerCharacter[]> Teams => new()
    {
        Array.Empty<ePlayerCharacter>(),
        new[] { Partner },
        new[] { Scout, Partner },
    };

    [Theory]
    [MemberData(nameof(Teams))]
    public void The_upgrade_is_taught_from_home_to_the_next_fight_with_every_step_a_tap_where_the_hand_points(ePlayerCharacter[] team)
    {
        UpgradeDue(team);
        var squad = (PanelMenuSquad)Ui[UIPanelId.MenuSquad]!;
        var story = (PanelMenuStory)Ui[UIPanelId.MenuStory]!;
        var details = (PanelMissionDetails)Ui[UIPanelId.MenuMissionDetails]!;
        var begun = new List<string>();
        UIManager.OnTutorialBegun += begun.Add;
        int level = Player.GetCharacter(Partner)!.Level;

        Assert.True(Ui.GetMenuTutorialActive());
        Assert.Equal([nameof(UIManager.DelayedMenuTutorialUpgrade)], begun);
        TapWhereTheHandPoints(NavButton(Nav.NavigationState.STORY), "the campaign button");
        TapWhereTheHandPoints(Screen.GetFlag(0)!, "the first territory's flag");
        Until(() => story.IsActiveAndEnabled, "the story screen");
        TapWhereTheHandPoints(details.enterMissionButton!.GameObject, "the mission's enter button");
        Until(() => story.State == eStoryState.SQUAD, "the mission's squad pick");
        if (!team.Contains(Partner))
        {
            TapWhereTheHandPoints(squad.GetStorySquadObject(Partner)!.GameObject, "the partner's card");
            Until(() => GameManager.PersistentData.CurrentCharacters.Contains(Partner), "the partner docked");
        }
        int dock = GameManager.PersistentData.CurrentCharacters.IndexOf(Partner);
        var marker = ((ITutorialSquadScreen)squad).GetDockUpgradeObject(dock)!;
        // Above the dimmer with its docks, the marker must still be drawn on the card it answers for.
        var docked = squad.storyPanel!.docks[dock].Docked!.Card!.GameObject;
        Until(() => overlay.IsLifted(squad.storyPanel.gridDocks!.GameObject), "the docks lifted");
        // The docks laid out again after the marker was lifted (as a card landing in its dock moves them): the
        // marker and the hand go with the card.
        squad.storyPanel.gridDocks!.Transform.LocalPosition += new System.Numerics.Vector3(0f, -130f, 0f);
        Seconds(1f);
        Assert.True(RectOf(docked).Contains(RectOf(marker).Center), $"the marker is drawn at {RectOf(marker)}, its card at {RectOf(docked)}");
        // The marker is tapped where it shows, its arrow at the card's foot, below the hand's point.
        Until(() => overlay.animInput!.GameObject.ActiveInHierarchy, "the hand on the marker");
        var arrow = RectOf(marker.Transform.Find("UpgradeArrow")!.GameObject).Center;
        Backend.Tap(arrow.X, arrow.Y);
        Host.RunFrames(3, Dt);
        Until(() => squad.State == PanelMenuSquad.SquadState.INFO && squad.SquadID == Partner, "the partner's information");
        TapWhereTheHandPoints(squad.basePanel!.buttonUpgrade!, "the upgrade button");
        Until(() => GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.LOOT_1), "the loot step learnt");
        Assert.Equal(level + 1, Player.GetCharacter(Partner)!.Level);
        Until(() => !squad.Upgrading, "the upgrade shown");
        TapWhereTheHandPoints(Ui.HeaderBackButton!, "the back button");
        Until(() => squad.State == PanelMenuSquad.SquadState.STORY, "the squad's story view");
        TapWhereTheHandPoints(squad.storyPanel!.buttonSelect!, "the squad's select button");
        Until(() => story.StateEnergy, "the fight entered");
        Until(() => !Ui.TutorialActive, "the lesson over");
        Assert.Empty(Ui.TutorialLifted);
        lock (warnings) Assert.DoesNotContain(warnings, w => w.Contains(" stops: "));
    }
}
