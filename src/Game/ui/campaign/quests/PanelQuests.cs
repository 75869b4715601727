using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Ui.Campaign.Quests;

/// <summary>
/// The menu's quest button: a badge counting what waits (quests to claim, the daily gift, the mega reward) and a
/// toast beside the button for each new item, 1.5 s apart, after a reward presentation.
/// </summary>
public sealed class PanelQuests : PanelBase
{
    public const string Template = "Prefabs/UI/Menu/PanelQuest";
    public enum ProgressType { Quest = 0, Gift = 1, Mega = 2 }

    public const float ToastWait = 1.5f;
    /// <summary>The sub-navigation strip's depth below the top edge when no navigation bar is loaded, in UI units.</summary>
    public const float HeaderHeight = 200f;

    public readonly List<ProgressType> progressToShow = [];
    public static event Action<ProgressType>? OnUpdateBadgeEvent;

    public UIWidget? buttonShowQuests, widgetBadge;
    public UILabel? labelBadgeCount;
    public UISprite? questButtonIcon;
    public UICollider? buttonCollider;
    /// <summary>Where the toasts point: the button's caption, so a toast's arrow hangs below it, not over it.</summary>
    public UIWidget? toastAnchor;

    public static int badgeCount;
    public static bool megaRewardBadge;

    /// <summary>The toast texts shown, in order, for tests and the window run's log.</summary>
    public List<string> ToastsShown { get; } = [];

    public static void UpdateBadge(int count, ProgressType progressType)
    {
        badgeCount += count;
        OnUpdateBadgeEvent?.Invoke(progressType);
    }

    public static void UpdateQuestBadge(int count) => UpdateBadge(count, ProgressType.Quest);

    public static void UpdateGiftBadge(int count) => UpdateBadge(count, ProgressType.Gift);

    /// <summary>The mega reward counts once until it is claimed (the claim clears the flag around its −1).</summary>
    public static void UpdateMegaRewardBadge(int count)
    {
        if (megaRewardBadge) return;
        UpdateBadge(count, ProgressType.Mega);
        megaRewardBadge = true;
    }

    public static string ToastText(ProgressType type) => type switch
    {
        ProgressType.Quest => "Quest Completed",
        ProgressType.Mega => "Mega reward available",
        _ => "Daily reward available",
    };

    protected override void InitializePanel()
    {
        OnUpdateBadgeEvent += OnUpdateBadge;
        SetBadge();
        if (buttonShowQuests is { } button)
        {
            // The right edge, 7 below the sub-navigation strip.
            var size = UIManager.RelativeSize;
            var p = button.Transform.LocalPosition;
            if (size.X > 0 && size.Y > 0)
                button.Transform.LocalPosition = new Vector3(((int)size.X - button.Width) * 0.5f, ((int)size.Y - button.Height) * 0.5f - SubNavigationDepth((int)size.Y) - 7f, p.Z);
        }
        UIManager.OnMenuSubstateChangeEvent += OnMenuSubstateChange;
        UIManager.QuestsShowProgress = AfterRewards;
        UIManager.ShowQuestList ??= PanelQuestListPopup.Open;
    }

    /// <summary>
    /// How far the navigation bar's sub-navigation strip reaches down from the top edge: its background sprite's
    /// lower edge. The strip lies across the top below the header, so its thickness alone would put the button
    /// over the header; the sprite's place and height give the whole depth.
    /// </summary>
    static float SubNavigationDepth(int uiHeight)
    {
        if (UIManager.Instance?.GetPanelNavigation() is not PanelMenuNavigation { spriteSubNavBg: { } strip } bar) return HeaderHeight;
        float y = 0f;
        for (var t = strip.Transform; t is not null && t != bar.Transform; t = t.Parent) y += t.LocalPosition.Y;
        return uiHeight * 0.5f - (y - strip.Height * 0.5f);
    }

    protected override void DestroyPanel()
    {
        OnUpdateBadgeEvent -= OnUpdateBadge;
        UIManager.OnMenuSubstateChangeEvent -= OnMenuSubstateChange;
        if (UIManager.QuestsShowProgress == AfterRewards) UIManager.QuestsShowProgress = null;
    }

    /// <summary>What the UI manager runs when a reward presentation ends: the recount, then the toasts.</summary>
    public void AfterRewards()
    {
        UpdateBadges();
        ShowProgress();
    }

    public void SetBadge()
    {
        if (badgeCount < 1)
        {
            if (widgetBadge is not null) widgetBadge.Alpha = 0f;
            if (questButtonIcon is not null) questButtonIcon.Transform.LocalPosition = Vector3.Zero;
            return;
        }
        if (widgetBadge is not null && widgetBadge.Alpha != 1f) widgetBadge.Alpha = 1f;
        if (labelBadgeCount is not null) labelBadgeCount.Text = badgeCount.ToString(CultureInfo.InvariantCulture);
        if (questButtonIcon is not null) questButtonIcon.Transform.LocalPosition = new Vector3(-11.2f, 0f, 0f);
    }

    /// <summary>Rebuilds the total from the daily gift and the quests to claim; the mega reward keeps its count.</summary>
    public void UpdateBadges()
    {
        badgeCount = 0;
        if (GameManager.DailyRewardManager is { CurrentRewardUnlocked: true } daily && !daily.SaveData.IsSetResetting) UpdateGiftBadge(1);
        int toClaim = Game.Quests.DailyQuestSystem.QuestSaveData?.questsToClaim ?? 0;
        for (int i = 0; i < toClaim; i++) UpdateQuestBadge(1);
        SetBadge();
    }

    public void ShowProgress()
    {
        if (progressToShow.Count == 0) return;
        StopRoutine(nameof(DelayedShowProgress));
        StartRoutine(nameof(DelayedShowProgress));
    }

    IEnumerator DelayedShowProgress()
    {
        yield return WaitSeconds.For(ToastWait);
        for (int i = 0; i < progressToShow.Count; i++)
        {
            var text = ToastText(progressToShow[i]);
            PanelTooltip.SetConfig((toastAnchor ?? buttonShowQuests)?.Transform, text, 32f, 1.2f, 304, false, PanelTooltip.eAnchor.RIGHT);
            PanelTooltip.RaiseShowTooltipConfig();
            ToastsShown.Add(text);
            yield return WaitSeconds.For(ToastWait);
        }
        progressToShow.Clear();
    }

    /// <summary>Opens the daily quests screen once the loot lesson is done; before, the button says so.</summary>
    public void OnButton_ShowQuests()
    {
        if (!LootLessonLearnt())
        {
            AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Failed", false);
            PanelTooltip.RaiseShowTooltip(buttonCollider?.Transform ?? Transform, LocalizedText.Get("k_QUESTS_LOCKED"), 64f);
            return;
        }
        SetBadge();
        UIManager.Instance?.GetPanel(UIManager.MenuState.QUESTS)?.Enable(false);
    }

    /// <summary>
    /// The loot lesson ends with the first upgrade after the first chest. One cut short (the game closed on its way)
    /// is not taken up again on HOME, so the gate would hold for good: a tap on the locked button asks the lessons'
    /// driver, which resumes the lesson still due or, with nothing left to teach, marks the step learnt. Only once
    /// the lessons before it are learnt: the story lesson's branch would quit a story mission under way.
    /// </summary>
    static bool LootLessonLearnt()
    {
        if (GameManager.ProgressionData?.TutorialData is not { } steps) return false;
        if (steps.GetTutorialComplete(eTutorial.LOOT_1)) return true;
        if (steps.GetTutorialComplete(eTutorial.STORY_1) && steps.GetTutorialComplete(eTutorial.CLAIM_CHEST)
            && UIManager.Instance is { TutorialActive: false } ui)
            ui.GetMenuTutorialActive();
        return steps.GetTutorialComplete(eTutorial.LOOT_1);
    }

    public void OnUpdateBadge(ProgressType progressType)
    {
        progressToShow.Add(progressType);
        SetBadge();
    }

    public void OnMenuSubstateChange(int state, int music)
    {
        if (buttonCollider is not null) buttonCollider.Enabled = state != -1;
    }

    internal static void ResetForTests()
    {
        badgeCount = 0;
        megaRewardBadge = false;
        OnUpdateBadgeEvent = null;
    }
}
