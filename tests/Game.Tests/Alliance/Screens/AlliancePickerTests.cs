using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Alliance.Screens;

/// <summary>
/// The two choosers of the alliance screen, the emblem picker and the card-request picker, as the screen builds them
/// from its layout: one highlight at a time, faded on a tap and set at once on an opening, confirm shown only with a
/// choice, and what each answers its opener. Frames step at 1/30 s, so a 0.25 s fade is under way after 2 frames.
/// </summary>
[Trait("Category", "Alliance")]
public sealed class AlliancePickerTests : AllianceScreenFixture
{
    readonly List<(int Index, string Icon)> iconAnswers = [];
    readonly List<ePlayerCharacter> cardAnswers = [];

    PanelMenuAllianceIconSelect Icons => Screen.panelPopupIcon!;
    PanelMenuAllianceRequestSelect Cards => Screen.panelPopupRequest!;

    void Opened()
    {
        LoggedIn();
        BuildScreen();
        Unlock();
        Show();
    }

    void OpenIcons(int index)
    {
        PanelMenuAlliance.RaiseIconSelect(index, (i, icon) => iconAnswers.Add((i, icon)));
        Assert.True(Icons.Active);
    }

    float Highlight(int tile) => Icons.iconObjects[tile].spriteSelected!.Alpha;
    bool IconConfirmShown => Icons.buttonSelect!.ActiveSelf;

    [Fact]
    public void The_emblem_picker_fades_between_tiles_sets_an_opening_at_once_and_answers_its_opener()
    {
        Opened();
        Assert.Equal(57, Icons.iconObjects.Count);
        Assert.Equal(("Icon_11", "ClanIcon_12"), (Icons.iconObjects[11].GameObject.Name, Icons.iconObjects[11].spriteIcon!.SpriteName));

        // An opening on tile 11 shows its highlight at once, no frame later.
        OpenIcons(11);
        Assert.Equal((1f, true), (Highlight(11), IconConfirmShown));

        // A tap on tile 4 fades 11 out and 4 in over a quarter second.
        Icons.iconObjects[4].OnButton_Select();
        Frames(2);
        Assert.InRange(Highlight(4), 0.01f, 0.99f);
        Assert.InRange(Highlight(11), 0.01f, 0.99f);
        Frames(10);
        Assert.Equal((1f, 0f), (Highlight(4), Highlight(11)));

        // The chosen tile tapped again changes nothing; confirm answers its index and sprite.
        Icons.iconObjects[4].OnButton_Select();
        Frames(2);
        Assert.Equal(1f, Highlight(4));
        Icons.OnButton_Select();
        Assert.Equal((4, "ClanIcon_5"), iconAnswers[^1]);
        Assert.False(Icons.Active);

        // An opening with none clears the highlight and hides confirm; confirm then does nothing, close answers none.
        OpenIcons(-1);
        Frames(2);
        Assert.Equal((0f, false), (Highlight(4), IconConfirmShown));
        int answered = iconAnswers.Count;
        Icons.OnButton_Select();
        Assert.Equal(answered, iconAnswers.Count);
        Icons.OnButton_Close();
        Assert.Equal((-1, ""), iconAnswers[^1]);
    }

    [Fact]
    public void An_emblem_tapped_just_before_the_picker_closed_is_not_highlighted_when_it_opens_with_none()
    {
        Opened();
        OpenIcons(-1);
        Icons.iconObjects[7].OnButton_Select();
        Frames(2);
        Icons.OnButton_Close();
        Frames(2);

        // The found form chose nothing, so it opens the picker on none: the fade left half done stays stopped.
        OpenIcons(-1);
        Frames(15);
        Assert.Equal((0f, false, -1), (Highlight(7), IconConfirmShown, Icons.iconIndex));
        Assert.All(Icons.iconObjects, t => Assert.Equal(0f, t.spriteSelected!.Alpha));
    }

    static readonly List<ePlayerCharacter> Candidates = [ePlayerCharacter.Korvath, ePlayerCharacter.Meliska, ePlayerCharacter.Brannoc];

    void OpenCards() => Cards.EnableSelect(Candidates, cardAnswers.Add);

    float RowHighlight(int row) => Cards.requestObjects[row].spriteSelect!.Alpha;

    [Theory]
    // how the last opening ended: with the row confirmed, or closed right after the tap, while its fade ran
    [InlineData(true, 12)]
    [InlineData(false, 2)]
    public void Each_card_request_opening_starts_with_no_row_highlighted(bool confirmed, int framesAfterTap)
    {
        Opened();
        OpenCards();
        Assert.False(Cards.buttonSelect!.ActiveSelf);
        PanelMenuAllianceRequestSelect.RaiseRequestSelect(1);
        Frames(framesAfterTap);
        Assert.True(Cards.buttonSelect.ActiveSelf);
        if (confirmed)
        {
            Cards.OnButton_Select();
            Assert.Equal(ePlayerCharacter.Meliska, cardAnswers[^1]);
        }
        else
        {
            Cards.OnButton_Close();
            Assert.Equal(ePlayerCharacter.None, cardAnswers[^1]);
        }
        Assert.False(Cards.Active);

        OpenCards();
        Frames(15);
        Assert.Equal((-1, false), (Cards.requestIndex, Cards.buttonSelect.ActiveSelf));
        Assert.All(Enumerable.Range(0, Candidates.Count), row => Assert.Equal(0f, RowHighlight(row)));
        int answered = cardAnswers.Count;
        Cards.OnButton_Select();
        Assert.Equal(answered, cardAnswers.Count);
    }
}
