using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.World;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// What the menu shows of the online world and of what piled up while the player was away: chat lines as toasts
/// (summed up once too many wait), the under-attack question, and the pending rewards before the progress screens.
/// </summary>
public partial class UIManager
{
    public const string ChatTag = "CLAN_USER_MSG";
    public const string ChatSummaryTag = "UnReadUserChatMsg";
    public const string ChatLineFormat = "[FCE396FF]{0}:[-] {1}";
    public const string AttackPopupTemplate = "PanelPopupMissionQuitConfirmation";
    public const string AttackPopupTag = "OnEnterMission";
    public const float ToastSlide = 0.5f;

    /// <summary>The reward screen's presentation of a list (it calls back once the player has seen them); none until that screen exists.</summary>
    public static Action<PanelBase, List<RewardData>, Action>? PresentRewards { get; set; }

    /// <summary>The menu state's own progress screens (story, versus, events, alliance rivals); a screen sets its entry when it exists.</summary>
    public static readonly Dictionary<MenuState, Action> ProgressScreens = [];

    public bool RewardActive => _rewardActive;

    /// <summary>The donation requests the player missed, as last reported; shown once.</summary>
    public List<DonationHistoryRequest>? MissedDonations;

    static void Toast(string text, string icon, string? tag, float stay) =>
        DropDownNotification.ShowMessage(text, icon, tag, eNotificationType.Normal, null, ToastSlide, stay, false);

    /// <summary>A chat line from another member while the chat is closed: a toast, or one summary once more than two wait.</summary>
    public static void OnClanUserMessage(string sender, string message)
    {
        if (DropDownNotification.GetNotificationsWithTag(ChatSummaryTag) is { Count: > 0 }) return;
        if (DropDownNotification.GetNotificationsWithTag(ChatTag) is { Count: > 2 } waiting)
        {
            foreach (var line in waiting) DropDownNotification.RemoveNotification(line);
            Toast(LocalizedText.Get("k_DD_URMESSAGE"), "Info", ChatSummaryTag, 3f);
            return;
        }
        Toast(string.Format(ChatLineFormat, sender, message), "chat", ChatTag, 1f);
    }

    static string Text(string key, params object[] values) => string.Format(LocalizedText.Get(key), values);

    /// <summary>New requests to join the player's alliance.</summary>
    public static void OnClanListJoinRequests(int newRequests)
    {
        if (newRequests > 0) Toast(LocalizedText.Get("k_DD_ALLJOINREQUEST"), "Info", null, 3f);
    }

    public static void OnClanJoinRequestRejected(string? clanName)
    {
        if (!string.IsNullOrEmpty(clanName)) Toast(Text("k_DD_JOINREQUEST_REJECTED", clanName), "Warning", null, 1f);
    }

    /// <summary>Joined at once: only a closed alliance (one that had to accept the request) is worth a toast.</summary>
    public static void OnClanAutoJoined(string? clanName, bool closed)
    {
        if (closed && clanName is not null) Toast(Text("k_DD_JOINREQUEST", clanName), "Confirmation", null, 1f);
    }

    /// <summary>An alliance disbanded by someone else; the owner who disbanded it needs no toast.</summary>
    public static void OnClanDissolved(string? clanName, string? owner, string self)
    {
        if (!string.IsNullOrEmpty(clanName) && (string.IsNullOrEmpty(owner) || owner != self)) Toast(Text("k_DD_ALLIANCE_DISSOLVED", clanName), "Warning", null, 3f);
    }

    public static void OnClanMemberKicked(string? clanName, string? userName, string? byUserName, string self)
    {
        if (!string.IsNullOrEmpty(clanName) && !string.IsNullOrEmpty(userName) && userName == self)
            Toast(Text("k_DD_KICKED_YOU", byUserName ?? "", clanName), "Warning", null, 3f);
    }

    /// <summary>A new report of missed donations replaces an unshown one; an empty report changes nothing.</summary>
    public void OnClanMissedDonationNotification(List<DonationHistoryRequest>? donations)
    {
        if (donations is { Count: > 0 }) MissedDonations = donations;
    }

    /// <summary>The one way a feature presents granted rewards; without the reward screen the callback comes at once.</summary>
    public void ShowRewardList(List<RewardData> rewards, Action? callback)
    {
        if (this[UIPanelId.MenuReward] is { } panel && PresentRewards is { } present)
        {
            panel.Enable(false);
            present(panel, rewards, callback ?? (static () => { }));
            return;
        }
        ShowRewards(rewards, callback is null ? null : () => callback());
    }

    public void AttemptShowPendingRewards()
    {
        _rewardActive = true;
        var pending = GameManager.ChestManager?.PendingRewards ?? [];
        // Stable: the rewards not tied to an advertisement first, each group in its own order.
        var ordered = pending.Where(r => !r.bIsAd).Concat(pending.Where(r => r.bIsAd)).ToList();
        if (ordered.Count == 0)
        {
            AttemptShowProgress();
            return;
        }
        GetPanelNavigation()?.Disable(false);
        ShowRewardList(ordered, OnPendingRewards);
    }

    public void OnPendingRewards()
    {
        GameManager.ChestManager?.ResetPendingRewards();
        if (OnlineServices.IsInitialized && GameManager.State == GameManager.GameState.MENU) GameManager.RequestSave(true, true);
        AttemptShowProgress();
    }

    public void AttemptShowDailyRewards() => AttemptShowProgress();

    public void AttemptShowProgress()
    {
        EngineLog.Warning("AttemptShowProgress _stateMenu" + _stateMenu);
        _rewardActive = false;
        if (ProgressScreens.TryGetValue(_stateMenu, out var progress) && _stateMenu is MenuState.STORY or MenuState.VERSUS or MenuState.EVENTS or MenuState.ALLIANCE)
            progress();
        else
        {
            if (_stateMenu == MenuState.HOME) VersusGiveRewardAndCloseOpponent?.Invoke();
            GetPanelNavigation()?.Enable(false);
            if (!GetMenuTutorialActive() && GameManager.PlayerData is { } player && BalanceData.Unlocks?.GetAllianceUnlocked(player.Level) == true) AttemptShowMissedDonations();
        }
        if (DailyQuestsTaught) StartRoutine(AttemptShowNewAvailableQuests(false));
        QuestsShowProgress?.Invoke();
    }

    /// <summary>A territory under attack: the question waits while the intro shows and is dropped on the campaign screen.</summary>
    public IEnumerator DelayedShowUnderAttackPopup(AttackData attack)
    {
        if (_stateMenu == MenuState.CAMPAIGN) yield break;
        while (_stateMenu is MenuState.NULL or MenuState.INTRO_TOUCH or MenuState.INTRO or MenuState.CAMPAIGN) yield return null;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupMissionQuitConfirmation>(AttackPopupTemplate, AttackPopupTag, OnAttackProgressPopupButtonPressed);
        popup.CloseButtonState(false);
        var territory = LocalizedText.Get(BalanceData.Adventures?.GetAdventureName((int)attack.Territory) ?? "");
        popup.ShowPopup(LocalizedText.Get("k_story_warning"), string.Format(LocalizedText.Get("k_defend_terr_popup"), attack.Attacker.ToString(), territory),
            LocalizedText.Get("k_defend"), LocalizedText.Get("k_ignore"), "", null, "ButtonGreen", "ButtonRed");
    }

    /// <summary>Defend goes to the campaign; every answer closes the question.</summary>
    public void OnAttackProgressPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (button == PopupButtonClick.RightButtonClick) Nav.RaiseAttemptNavigation(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_CAMPAIGN);
        popup.ClosePopup(true);
    }

    static void ResetMenuNotificationsForTests()
    {
        ResetPresentationsForTests();
        ResetFirstMenuForTests();
        PresentRewards = null;
        ProgressScreens.Clear();
    }
}
