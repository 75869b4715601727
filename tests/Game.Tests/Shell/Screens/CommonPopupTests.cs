/*
 * Opens the common popups from their templates and checks what their buttons answer and how their
 * looks and texts change. Open has PopupManager show a template and adds each answer to a shared
 * list; Click empties that list, sends a click to a button found by its path and returns what
 * arrived. Other tests call the popup's own methods directly and read its widgets. PopupManager
 * keeps static state, so it is reset before and after each test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Liveops;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The common popups' layouts: which button reports which answer, and the popups' own small rules.</summary>
public sealed class CommonPopupTests : LiveopsServiceTestBase
{
    public CommonPopupTests() => PopupManager.ResetForTests();

    public override void Dispose()
    {
        PopupManager.ResetForTests();
        base.Dispose();
    }

    readonly List<PopupButtonClick> answers = [];

    /// <summary>
    /// The callback keeps the button and drops its other two arguments, so these tests do not check
    /// the tag "t".
    /// </summary>
    T Open<T>(string template) where T : PopUpBase => PopupManager.GetInstance.ActivatePopUp<T>(template, "t", (_, b, _) => answers.Add(b));

    /// <summary>
    /// Clicks the button at a path and returns its one answer, or None if nothing was reported. A
    /// missing button, a click nobody handles and two answers to one click each fail the test.
    /// </summary>
    PopupButtonClick Click(PopUpBase popup, string path)
    {
        answers.Clear();
        var button = popup.Transform.Find(path)?.GameObject;
        Assert.True(button is not null, path + " is not in " + popup.GameObject.Name);
        Assert.True(UIEvents.Send(button, UIEvents.Click), path + " takes no click");
        return answers.Count == 0 ? PopupButtonClick.None : Assert.Single(answers);
    }

    /// <summary>
    /// In PanelYesNo and the currency popup, yes is the left answer and no the right one. The
    /// custom yes/no templates work the other way round, as a later test shows.
    /// </summary>
    [Theory]
    [InlineData("PanelOk", "Box/Button", PopupButtonClick.CenterButtonClick)]
    [InlineData("PanelSelectFight", "Box/Button", PopupButtonClick.CenterButtonClick)]
    [InlineData("PanelSoloTeam", "Box/Button", PopupButtonClick.CenterButtonClick)]
    [InlineData("PanelYesNo", "Box/Yes", PopupButtonClick.LeftButtonClick)]
    [InlineData("PanelYesNo", "Box/No", PopupButtonClick.RightButtonClick)]
    [InlineData("PanelRateUs", "Box/Left", PopupButtonClick.LeftButtonClick)]
    [InlineData("PanelRateUs", "Box/Centre", PopupButtonClick.CenterButtonClick)]
    [InlineData("PanelRateUs", "Box/Right", PopupButtonClick.RightButtonClick)]
    [InlineData("PanelOk", "Box/Close", PopupButtonClick.CloseButtonClick)]
    [InlineData("PanelPurchase", "Box/Ad", PopupButtonClick.CenterButtonClick)]
    [InlineData("PanelPurchase", "Box/Pay", PopupButtonClick.LeftButtonClick)]
    [InlineData("PanelCurrencyConvertionPopUp", "Box/Yes", PopupButtonClick.LeftButtonClick)]
    [InlineData("PanelCurrencyConvertionPopUp", "Box/No", PopupButtonClick.RightButtonClick)]
    public void Each_button_of_a_template_reports_its_answer(string template, string path, PopupButtonClick expected)
    {
        var popup = Open<PopUpBase>(template);
        Assert.Equal(expected, Click(popup, path));
    }

    [Fact]
    public void The_rate_question_shows_its_templates_title()
    {
        // Its code sets no title: an empty template label left the header bar blank.
        var popup = Open<PanelPopupRateUs>("PanelRateUs");
        var title = popup.Transform.Find("Box/Header/Label")!.GetComponent<UILabel>()!.Text;
        Assert.False(string.IsNullOrWhiteSpace(title));
        // Localization keys start with "k_", so finding that in the title would mean a raw key is
        // on show instead of its text.
        Assert.DoesNotContain("k_", title);
    }

    /// <summary>
    /// The third argument of ShowPopup fills the yes slot, which reports right, and the fourth the
    /// no slot, which reports left. A caller that swaps the texts, as here, must therefore read a
    /// left answer as "Yes".
    /// </summary>
    [Theory]
    [InlineData("PanelCustomYesNo")]
    [InlineData("PanelPopupMissionQuitConfirmation")]
    public void The_button_labelled_with_the_yes_text_reports_right_and_the_no_text_left(string template)
    {
        var popup = Open<PanelPopupCustomYesNo>(template);
        // The quit question's way round: "No" in the yes slot, "Yes" in the no slot.
        popup.ShowPopup("Quit?", "Leave the war?", "No", "Yes", "QuitPopup", null);
        // Answers are gathered by the label shown and not by side, so the check holds whichever
        // side a template puts each slot on.
        var byLabel = new Dictionary<string, PopupButtonClick>();
        foreach (var path in new[] { "Box/Left", "Box/Right" })
            byLabel[popup.Transform.Find(path + "/Label")!.GetComponent<UILabel>()!.Text] = Click(popup, path);
        Assert.Equal(PopupButtonClick.RightButtonClick, byLabel["No"]);
        Assert.Equal(PopupButtonClick.LeftButtonClick, byLabel["Yes"]);
    }

    [Fact]
    public void Custom_sprites_replace_the_templates_only_when_named()
    {
        var popup = Open<PanelPopupCustomYesNo>("PanelCustomYesNo");
        // The template's sprite name is noted before any show, to compare with after a show that
        // names no sprites.
        var yes = popup.spriteButtonYes!.SpriteName;
        popup.ShowPopup("t", "b", "y", "n", "tag", null);
        Assert.Equal(yes, popup.spriteButtonYes.SpriteName);
        popup.ShowPopup("t", "b", "y", "n", "tag", null, "IconStar", "");
        Assert.Equal("IconStar", popup.spriteButtonYes.SpriteName);
    }

    [Fact]
    public void The_ok_popup_resets_the_warning_look_on_show_and_keeps_it_on_a_custom_show()
    {
        var popup = Open<PanelPopupOk>("PanelOk");
        popup.SetWarning(true);
        Assert.Equal(popup.colorWarning, popup.spriteButton!.Color);
        Assert.True(popup.spriteButton.ApplyGradient);
        Assert.Equal((popup.colorWarningGrad, popup.colorWarningGrad), (popup.spriteButton.GradientTop, popup.spriteButton.GradientBottom));
        // ShowPopup clears the warning, so a caller that wants the warning look must set it after
        // this call. The "ok" passed here is not the button's text, which comes from k_BUTTON_OK.
        popup.ShowPopup("Title", "Body", "ok", null);
        Assert.False(popup.Warning);
        Assert.Equal(popup.colorNormal, popup.spriteButton.Color);
        Assert.Equal((popup.colorNormalGrad, popup.colorNormalGrad), (popup.spriteButton.GradientTop, popup.spriteButton.GradientBottom));
        Assert.Equal(Localization.Get("k_BUTTON_OK"), popup.ButtonText);
        // With ShowCustomPopup the warning can be set beforehand, since that call leaves it alone.
        // Its third argument does become the button's text.
        popup.SetWarning(true);
        popup.ShowCustomPopup("T", "B", "Retry");
        Assert.True(popup.Warning);
        Assert.Equal(("T", "B", "Retry"), (popup.Title, popup.Body, popup.ButtonText));
        // A short title keeps its own width and leaves room for the ornaments; a long one shrinks into the minimum.
        Assert.True(popup.header!.Width < PanelPopupOk.HeaderMinWidth);
        Assert.True(popup.header.spriteLeft!.GameObject.ActiveSelf);
        popup.ShowCustomPopup(new string('W', 80), "B", "Retry");
        // Despite its name, HeaderMinWidth is the upper bound in both cases: the short title stays
        // below it and the 80 letters end exactly on it.
        Assert.Equal(PanelPopupOk.HeaderMinWidth, popup.header.Width);
        Assert.False(popup.header.spriteLeft.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_licence_popup_answers_its_own_callback_once()
    {
        var popup = Open<PanelPopupEula>("PanelPopupEula");
        var got = new List<(bool, string)>();
        popup.ShowPopup("Terms", "Text", "ok", (accept, tag) => got.Add((accept, tag)));
        popup.OnButton_Accept();
        // The acceptance has used up the callback, so the decline and the override that follow
        // must add nothing to the list.
        popup.OnButton_Decline();
        popup.OnButton_Override(false);
        Assert.Equal([(true, "ok")], got);
    }

    [Fact]
    public void The_update_notice_tick_toggles_between_full_and_faint()
    {
        var popup = Open<PanelPopupGameUpdate>("PanelPopupGameUpdate");
        // The state starts as false, so the first toggle turns it on. Off is drawn at an alpha of
        // 0.2, so the tick stays faintly visible.
        popup.OnButton_Toggle();
        Assert.True(popup.toggleState);
        Assert.Equal(1f, popup.toggleTick!.Alpha);
        popup.OnButton_Toggle();
        Assert.False(popup.toggleState);
        Assert.Equal(0.2f, popup.toggleTick.Alpha, 3);
    }

    [Fact]
    public void A_popup_button_set_to_none_sends_nothing_and_its_message_follows_its_value()
    {
        var go = new GameObject("B");
        var b = go.AddComponent<PopupInputButton>();
        b.popupButtonfunctions = PopupButtonClick.RightButtonClick;
        // OnValidate copies the enum value's name into the message string, with None becoming an
        // empty string. Changing the value without calling it leaves the old message in place.
        b.OnValidate();
        Assert.Equal("RightButtonClick", b.inputFunction);
        b.popupButtonfunctions = PopupButtonClick.None;
        b.OnValidate();
        Assert.Equal("", b.inputFunction);
        var popup = Open<PanelPopupOk>("PanelOk");
        // The target is an open popup whose answers are recorded, so an empty list means that no
        // message went out, not that nobody was listening.
        b.inputTarget = popup.GameObject;
        b.OnClick();
        Assert.Empty(answers);
    }
}
