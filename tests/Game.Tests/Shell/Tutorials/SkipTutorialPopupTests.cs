using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>The skip-tutorial pictures: the slide timer from its three-second head start, taps, and what Done leaves behind.</summary>
public sealed class SkipTutorialPopupTests : ShellTest
{
    readonly PanelPopupSkipFtue popup;

    public SkipTutorialPopupTests()
    {
        BalanceData.LoadAll();
        Assert.Equal(5, Qorvanguard.Game.Rules.Variables.GameVariables.Instance!.SkipFtueData.stayduration);
        Assert.Equal(3, Qorvanguard.Game.Rules.Variables.GameVariables.Instance.SkipFtueData.datalst.Count);
        popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupSkipFtue>("PanelPopupSkipFtue", null, static (_, _, p) => p.ClosePopup(true));
        popup.ShowPopup();
    }

    /// <summary>Seconds of game time until the slide show is on <paramref name="index"/>.</summary>
    float SecondsUntilSlide(int index, float limit = 30f)
    {
        float t = 0f;
        while (popup.TutorialImages!.Index != index && t < limit)
        {
            Host.Step(1f / 30f);
            t += 1f / 30f;
        }
        return t;
    }

    [Fact]
    public void Three_slides_staying_five_seconds_turn_after_nine_then_six_and_stop_on_the_last_with_done()
    {
        Assert.Equal(0, popup.TutorialImages!.Index);
        Assert.False(popup.DoneBtn!.ActiveSelf);
        // Each one-second wait ends on the first frame past it, so a frame's drift per second is allowed.
        Assert.InRange(SecondsUntilSlide(1), 8.95f, 9.4f);
        Assert.InRange(SecondsUntilSlide(2), 5.95f, 6.3f);
        Assert.True(popup.DoneBtn.ActiveSelf);
        Assert.False(popup.NextBtn!.ActiveSelf);
        Assert.False(popup.canScroll);
        Host.RunFrames(400, 0.1f);
        Assert.Equal(2, popup.TutorialImages.Index);
    }

    [Fact]
    public void A_tap_turns_one_slide_and_puts_the_next_turn_nine_seconds_away()
    {
        Host.RunFrames(60, 0.1f);
        PanelMenuSkipTutorialImages.RaiseNext(1, false);
        Assert.Equal(1, popup.TutorialImages!.Index);
        Assert.Equal(PanelPopupSkipFtue.ElapseStart, popup.elapseSec);
        // The tap came part-way through a second of the timer: the turn is eight counts and that part away.
        Assert.InRange(SecondsUntilSlide(2), 8f, 9.3f);
        // Back from the last slide the timer runs again.
        PanelMenuSkipTutorialImages.RaiseNext(-1, false);
        Assert.True(popup.canScroll);
    }

    [Theory]
    [InlineData("Box/Done")]
    [InlineData("Box/Close")]
    public void Done_and_close_mark_the_intro_passed_and_the_skip_for_the_menu_loader(string button)
    {
        UIManager.IntroComplete = false;
        UIManager.isFromSkipFtue = false;
        popup.DoneBtn!.SetActive(true);
        Assert.True(UIEvents.Send(popup.Transform.Find(button)!.GameObject, UIEvents.Click));
        Assert.True(UIManager.IntroComplete);
        Assert.True(UIManager.isFromSkipFtue);
        Assert.False(popup.IsOpen);
    }
}
