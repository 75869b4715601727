using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.Versus.Screens;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>
/// The back key in the versus screen's squad picks, pressed as the player presses it: over a fighter's details it
/// steps back to the pick the details came from, and the pick's cards keep one size through a fighter joining the
/// team, the details and the way back.
/// </summary>
[Trait("Category", "VersusScreen")]
public sealed class VersusSquadBackTests : VersusScreenFixture
{
    PanelMenuSquad Squad => (PanelMenuSquad)ui[UIPanelId.MenuSquad]!;

    void Tap(GameObject go)
    {
        var at = go.GetComponent<UIWidget>()!.ScreenRect.Center;
        Backend.Tap(at.X, at.Y);
        Seconds(1f);
    }

    void Back()
    {
        Backend.Back();
        Seconds(1f);
    }

    /// <summary>The team pick of a quick match against a bot, with the pick's cards a tap can take.</summary>
    List<SquadCard> OpenTeamPick()
    {
        OpenVersus();
        PlaceDefender(0, Owned[0]);
        StartRivalAgainst(FixturePlayers().First(p => p.IsBot), quick: true);
        Click("Match/Fight");
        Seconds(1f);
        Assert.Equal((eVersusState.SQUAD, SquadState.STORY), (Screen.State, Squad.State));
        return Squad.storyPanel!.squadObjects.Where(c => c.Owned && c.Available && c.GameObject.ActiveInHierarchy).ToList();
    }

    /// <summary>The width each card's face is drawn at, to the pixel.</summary>
    static List<int> Widths(List<SquadCard> cards) => cards.Select(c => (int)MathF.Round(c.Card!.widgetCard!.ScreenRect.Width)).ToList();

    [Fact]
    public void Back_over_a_fighters_details_returns_to_the_team_pick_and_then_leaves_it_for_the_match()
    {
        var cards = OpenTeamPick();
        var story = Squad.storyPanel!;
        (string, bool) Title() => (story.labelMode!.Text, story.spriteMode!.GameObject.ActiveInHierarchy);
        Assert.Equal(("Versus | Choose your team", true), Title());
        Tap(cards[0].GameObject);
        Tap(story.buttonInfo!);
        Assert.Equal(SquadState.INFO, Squad.State);
        Back();
        Assert.Equal((eVersusState.SQUAD, SquadState.STORY), (Screen.State, Squad.State));
        // Still the versus pick: its title and icon, not the generic one of a fresh look.
        Assert.Equal(("Versus | Choose your team", true), Title());
        // The fighter picked before the details is still in the team.
        Assert.Equal(cards[0].CharID, GameManager.PersistentData.CurrentCharacters.FirstOrDefault());
        Back();
        Assert.NotEqual(eVersusState.SQUAD, Screen.State);
    }

    [Fact]
    public void Back_in_a_defence_pick_returns_to_the_defence()
    {
        OpenVersus();
        Click("Defense/Grid/00_Defense");
        Assert.Equal((eVersusState.DEFENSE_SQUAD, SquadState.DEFENSE), (Screen.State, Squad.State));
        Back();
        Assert.Equal(eVersusState.DEFENSE, Screen.State);
    }

    [Fact]
    public void The_team_pick_marks_only_the_fighters_its_team_holds_not_the_one_a_defence_pick_took()
    {
        OpenVersus();
        Click("Defense/Grid/00_Defense");
        var defender = Squad.storyPanel!.squadObjects.First(c => c.Owned && c.GameObject.ActiveInHierarchy);
        Tap(defender.GameObject);
        Assert.True(defender.Highlighted);
        Click(Squad, "Defense/Left/Select");
        Assert.Equal(eVersusState.DEFENSE, Screen.State);
        StartRivalAgainst(FixturePlayers().First(p => p.IsBot), quick: true);
        Click("Match/Fight");
        Seconds(1f);
        Assert.Equal((eVersusState.SQUAD, SquadState.STORY), (Screen.State, Squad.State));
        var team = GameManager.PersistentData.CurrentCharacters;
        var marked = Squad.storyPanel.squadObjects.Where(c => c.Highlighted).Select(c => c.CharID);
        Assert.Equal(team.Where(c => c != Qorvanguard.Game.Rules.Characters.ePlayerCharacter.None).Order(), marked.Order());
        Assert.DoesNotContain(defender.CharID, marked);
    }

    [Fact]
    public void The_pick_s_cards_keep_one_size_as_a_fighter_joins_the_team_opens_his_details_comes_back_and_leaves()
    {
        var cards = OpenTeamPick();
        Assert.True(cards.Count >= 2, "the pick needs two cards to compare");
        var size = Widths(cards);
        Assert.Single(size.Distinct());
        var steps = new (string Step, Action Do)[]
        {
            ("a fighter joined the team", () => Tap(cards[0].GameObject)),
            ("his details opened", () => Tap(Squad.storyPanel!.buttonInfo!)),
            ("back from his details", Back),
            ("he left the team", () => Tap(cards[0].GameObject)),
        };
        foreach (var (step, act) in steps)
        {
            act();
            if (Squad.State == SquadState.INFO) continue;
            Assert.True(size.SequenceEqual(Widths(cards)), step + ": the cards are drawn " + string.Join(", ", Widths(cards)) + " wide, not " + size[0]);
        }
        Assert.DoesNotContain(cards[0].CharID, GameManager.PersistentData.CurrentCharacters);
    }
}
