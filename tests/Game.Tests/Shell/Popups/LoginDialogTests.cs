using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using Choice = Qorvanguard.Game.Shell.AsyncLoginDialogs.Choice;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>The login flow's dialogs on the message bus: the profile choice's buttons, its confirmation and the name entry's end.</summary>
public sealed class LoginDialogTests : ShellTest
{
    readonly List<string?> continued = [];
    readonly List<bool> completions = [];

    public LoginDialogTests()
    {
        PanelQORNetworkServerErrorPopUp.NetworkProbe = () => true;
        UIRoot.Create();
        AsyncLoginDialogs.Attach();
        AsyncLoginDialogs.ContinueWith = l => continued.Add(l?.userName);
        AsyncLoginHandler.Complete = completions.Add;
    }

    public override void Dispose()
    {
        AsyncLoginDialogs.Detach();
        AsyncLoginHandler.ResetForTests();
        AsyncMessageManager.ResetForTests();
        GameManager.IsLocalProfile = false;
        base.Dispose();
    }

    static PanelPopupCustomYesNo OpenQuestion(string tag) =>
        Assert.Single(EngineObject.FindAll<PanelPopupCustomYesNo>(), p => p.GameObject.ActiveSelf && p.strtag == tag);

    /// <summary>Clicks the button showing the text; the popup's own labels decide which answer it gives.</summary>
    void ClickLabelled(PopUpBase popup, string text)
    {
        foreach (var path in new[] { "Box/Left", "Box/Right" })
        {
            var button = popup.Transform.Find(path)!;
            if (button.Find("Label")!.GetComponent<UILabel>()!.Text != text) continue;
            Assert.True(UIEvents.Send(button.GameObject, UIEvents.Click));
            Host.RunFrames(2);
            return;
        }
        Assert.Fail("no button shows " + text);
    }

    [Theory]
    [InlineData(AsyncLoginDialogs.ProfileSelectTag, PopupButtonClick.RightButtonClick, Choice.Continue)]
    [InlineData(AsyncLoginDialogs.ProfileSelectTag, PopupButtonClick.LeftButtonClick, Choice.Create)]
    [InlineData(AsyncLoginDialogs.ProfileCreateTag, PopupButtonClick.RightButtonClick, Choice.CreateConfirmed)]
    [InlineData(AsyncLoginDialogs.ProfileCreateTag, PopupButtonClick.LeftButtonClick, Choice.BackToSelect)]
    public void The_button_table(string tag, PopupButtonClick button, Choice choice) =>
        Assert.Equal(choice, AsyncLoginDialogs.Buttons[(tag, button)]);

    [Fact]
    public void Continue_on_the_found_profile_logs_into_it_and_makes_no_local_profile()
    {
        AsyncMessageManager.ShowUserChoiceSelection(new KX_Login { userName = "found_one" });
        Host.RunFrames(2);
        var question = OpenQuestion(AsyncLoginDialogs.ProfileSelectTag);
        Assert.Contains("found_one", question.Body, StringComparison.Ordinal);
        ClickLabelled(question, Localization.Get("k_BUTTON_PROFILE_CONTINUE"));
        Assert.Equal(["found_one"], continued);
        Assert.Empty(completions);
    }

    [Fact]
    public void Create_asks_once_more_Back_returns_to_the_choice_and_confirming_starts_a_new_local_profile()
    {
        AsyncMessageManager.ShowUserChoiceSelection(new KX_Login { userName = "found_two" });
        Host.RunFrames(2);
        ClickLabelled(OpenQuestion(AsyncLoginDialogs.ProfileSelectTag), Localization.Get("k_BUTTON_CREATE"));
        Assert.Empty(completions);
        ClickLabelled(OpenQuestion(AsyncLoginDialogs.ProfileCreateTag), Localization.Get("k_BUTTON_BACK"));
        ClickLabelled(OpenQuestion(AsyncLoginDialogs.ProfileSelectTag), Localization.Get("k_BUTTON_CREATE"));
        ClickLabelled(OpenQuestion(AsyncLoginDialogs.ProfileCreateTag), Localization.Get("k_BUTTON_CREATE"));
        Assert.Equal([true], completions);
        Assert.True(GameManager.IsLocalProfile);
        Assert.Empty(continued);
    }

    [Fact]
    public void A_login_message_closes_the_name_entry_and_a_destroyed_entry_is_not_reused()
    {
        var names = new List<string?>();
        AsyncMessageManager.OnShowLoginPopUp(names.Add);
        Host.RunFrames(2);
        var entry = AsyncLoginDialogs.LoginPopup;
        Assert.NotNull(entry);
        entry.CreateLoginCallback!("Brannoc");
        Assert.Equal(["Brannoc"], names);

        AsyncMessageManager.OnShowLoginMessage(Localization.Get("k_POP_PROFILE_TAKEN"));
        Host.RunFrames(2);
        Assert.Null(AsyncLoginDialogs.LoginPopup);

        AsyncMessageManager.OnShowLoginPopUp(names.Add);
        Host.RunFrames(2);
        EngineObject.Destroy(AsyncLoginDialogs.LoginPopup!.GameObject);
        Host.RunFrames(1);
        Assert.Null(AsyncLoginDialogs.LoginPopup);
        AsyncMessageManager.OnShowLoginPopUp(names.Add);
        Host.RunFrames(2);
        Assert.NotNull(AsyncLoginDialogs.LoginPopup);
    }
}
