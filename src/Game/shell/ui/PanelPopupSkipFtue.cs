using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The pictures shown after skipping the training: a slide show that moves on by itself after each slide's stay
/// (the first stays three seconds longer), or at a tap or swipe, with Done on the last slide. Done or close marks
/// the intro passed and tells the menu loader the player came from the skip.
/// </summary>
public sealed class PanelPopupSkipFtue : PopUpBase
{
    /// <summary>Where the count towards the next automatic step starts after the popup opens or the player steps.</summary>
    public const float ElapseStart = -3f;

    public PanelMenuHeaderObject? header;
    public GameObject? DoneBtn;
    public GameObject? NextBtn;
    public PanelMenuSkipTutorialImages? TutorialImages;

    public bool canScroll = true;
    public float elapseSec = ElapseStart;
    public int newsIndex;

    static SKIPFTUE_DATA Data => GameVariables.Instance?.SkipFtueData ?? new SKIPFTUE_DATA();

    public void ShowPopup()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        header?.SetHeader(Liveops.LocalizedText.Get("k_SKIP_TUT_PICTURES"), PanelPopupOk.HeaderMinWidth, 0f);
        if (TutorialImages is { } images)
        {
            images.Init();
            images.LoadSkipFtueImages(Data.datalst);
        }
        UpdateButtons();
    }

    protected override void Start()
    {
        PanelMenuSkipTutorialImages.OnTutorialImageNextEvent += OnNextEvent;
        StartRoutine(TimeUpdate());
    }

    protected override void OnDestroy()
    {
        PanelMenuSkipTutorialImages.OnTutorialImageNextEvent -= OnNextEvent;
        base.OnDestroy();
    }

    int ImagesMax => TutorialImages?.MaxImages ?? 0;

    public void OnNextEvent(int dir, bool auto)
    {
        // The page flashed before its turn takes its own look back as it fades out.
        ToggleButtonState(false);
        TutorialImages?.NextImage(dir);
        if (!auto)
        {
            elapseSec = ElapseStart;
            newsIndex = TutorialImages?.Index ?? 0;
        }
        UpdateButtons();
    }

    public void OnButtonNext() => OnNextEvent(1, false);
    public void OnButtonPrev() => OnNextEvent(-1, false);

    public void OnButtonDone()
    {
        UIManager.IntroComplete = true;
        ClosePopup(true);
        GameManager.RequestSave(false, false);
        UIManager.isFromSkipFtue = true;
    }

    public void OnButtonClose() => OnButtonDone();

    /// <summary>Done shows on the last slide only, where the timer stops; Next stays hidden.</summary>
    public void UpdateButtons()
    {
        bool last = ImagesMax == (TutorialImages?.Index ?? 0) + 1;
        NextBtn?.SetActive(false);
        DoneBtn?.SetActive(last);
        canScroll = !last;
    }

    /// <summary>The slide show's buttons look pressed while it turns by itself.</summary>
    public bool ButtonPressed { get; private set; }

    void ToggleButtonState(bool pressed)
    {
        ButtonPressed = pressed;
        TutorialImages?.ToggleButtonState(pressed ? UIButton.ButtonState.Pressed : UIButton.ButtonState.Normal);
    }

    IEnumerator TimeUpdate()
    {
        while (GameObject.ActiveInHierarchy)
        {
            yield return WaitSeconds.For(1f);
            if (!canScroll) continue;
            elapseSec += 1f;
            if (elapseSec <= Data.stayduration) continue;
            elapseSec = 0f;
            newsIndex++;
            if (newsIndex < ImagesMax)
            {
                ToggleButtonState(true);
                yield return WaitSeconds.For(0.01f);
                PanelMenuSkipTutorialImages.RaiseNext(1, true);
            }
            else
            {
                canScroll = false;
                newsIndex = 0;
            }
        }
    }
}
