using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The offer to skip the training. Its question is a custom yes/no whose yes label reads "No" (keep the training,
/// Right) and whose no label reads "Yes" (skip, Left): the skipping button is the one labelled yes. The panel's
/// own Done and Continue buttons stand only while no popup is over the panel and the gate is still shut: under the
/// question's or the pictures' dim a click cannot reach them, and a button in view that takes no click looks broken.
/// </summary>
public sealed class PanelMenuSkipFtue : PanelBase
{
    public const string QuestionTag = "SkipFtueConfirmation";

    public PanelPopupCustomYesNo? Question { get; private set; }

    GameObject? done, proceed;

    protected override void InitializePanel()
    {
        done = Transform.Find("Done")?.GameObject;
        proceed = Transform.Find("Continue")?.GameObject;
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        ShowOwnButtons(false);
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupCustomYesNo>("PanelCustomYesNo", QuestionTag, OnPopupButtonPressed);
        popup.ShowPopup(LocalizedText.Get("k_SKIP_TUT"), LocalizedText.Get("k_SKIP_TUT_ESS"), LocalizedText.Get("k_BUTTON_NO"), LocalizedText.Get("k_BUTTON_YES"), QuestionTag, null);
        popup.callbackOnEscape = true;
        Question = popup;
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Skip_Ftue);
    }

    protected override void Update() => ShowOwnButtons(PopupManager.Current is null && !UIManager.IntroComplete);

    void ShowOwnButtons(bool on)
    {
        if (done is not null && done.ActiveSelf != on) done.SetActive(on);
        if (proceed is not null && proceed.ActiveSelf != on) proceed.SetActive(on);
    }

    public void OnPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (button == PopupButtonClick.LeftButtonClick)
        {
            GameManager.ProgressionData?.TutorialData.SetTutorialCompleteInGame();
            var pictures = PopupManager.GetInstance.ActivatePopUp<PanelPopupSkipFtue>("PanelPopupSkipFtue", null, OnSkipFtuePopup);
            pictures.callbackOnEscape = true;
            pictures.ShowPopup();
            KXA.OnScreen(KXA.eScreenNames.Pop_Up_Skip_Ftue);
        }
        else if (button is PopupButtonClick.RightButtonClick or PopupButtonClick.CloseButtonClick) UIManager.IntroComplete = true;
        if (popup.IsOpen) popup.ClosePopup(true);
    }

    public void OnSkipFtuePopup(string tag, PopupButtonClick button, PopUpBase popup)
    {
        UIManager.IntroComplete = true;
        GameManager.RequestSave(false, false);
        if (popup.IsOpen) popup.ClosePopup(true);
        UIManager.isFromSkipFtue = true;
    }

    public void OnButton_Done()
    {
        if (InTransition) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        GameManager.ProgressionData?.TutorialData.SetTutorialCompleteInGame();
        UIManager.IntroComplete = true;
    }

    public void OnButton_Continue()
    {
        if (InTransition) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        UIManager.IntroComplete = true;
    }
}
