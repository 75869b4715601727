using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The UI manager's subscriptions to the online layer and the territory war, in one place: the alliance's
/// dissolution, a kick, a refused join request, an accepted one and new join requests as toasts, the versus sessions
/// for the navigation bar, and the war's attack-in-progress event, kept for the menu's pending attacks. Donations,
/// the clan feed and the chat reach the UI manager through the online layer's presenters.
/// </summary>
public static class UIManagerFacade
{
    static readonly List<AttackData> pendingAttacks = [];

    /// <summary>Attacks reported while the menu was not there to show them.</summary>
    public static IReadOnlyList<AttackData> PendingAttacks => pendingAttacks;

    public static void Subscribe(UIManager ui)
    {
        Online.KX_AsyncMultiplayer.OnClanDissolvedEvent += OnClanDissolved;
        Online.KX_AsyncMultiplayer.OnClanMemberKickedEvent += OnClanMemberKicked;
        Online.KX_AsyncMultiplayer.OnClanJoinRequestRejected += OnClanJoinRequestRejected;
        Online.KX_AsyncMultiplayer.OnClanAutoJoinedSuccessEvent += OnClanAutoJoined;
        Online.KX_AsyncMultiplayer.OnClanListJoinRequestsSuccessEvent += OnClanListJoinRequests;
        Online.KX_AsyncMultiplayer.OnGetSessionsSuccessEvent += OnGetSessions;
        WarAI.AttackInProgressEvent += OnAttackInProgress;
        EndlessIncome.ShowToast ??= ShowIncomeToast;
        EndlessIncome.ToastDelimiter = DropDownNotification.delimiter;
        BuffManager.PopupFactory ??= PanelPopupBuffSelection.Open;
    }

    // Collected territory income: the title and "gold|gems" as the banner's income layout (its own coin and gem
    // sprites, so no icon), down in half a second and up again after one.
    static void ShowIncomeToast(string title, string amounts) =>
        DropDownNotification.ShowMessage(title, "", null, eNotificationType.Income, amounts, UIManager.ToastSlide, IncomeToastStay, false);

    const float IncomeToastStay = 1f;

    public static void Unsubscribe(UIManager ui)
    {
        Online.KX_AsyncMultiplayer.OnClanDissolvedEvent -= OnClanDissolved;
        Online.KX_AsyncMultiplayer.OnClanMemberKickedEvent -= OnClanMemberKicked;
        Online.KX_AsyncMultiplayer.OnClanJoinRequestRejected -= OnClanJoinRequestRejected;
        Online.KX_AsyncMultiplayer.OnClanAutoJoinedSuccessEvent -= OnClanAutoJoined;
        Online.KX_AsyncMultiplayer.OnClanListJoinRequestsSuccessEvent -= OnClanListJoinRequests;
        Online.KX_AsyncMultiplayer.OnGetSessionsSuccessEvent -= OnGetSessions;
        WarAI.AttackInProgressEvent -= OnAttackInProgress;
        if (EndlessIncome.ShowToast == ShowIncomeToast) EndlessIncome.ShowToast = null;
        if (BuffManager.PopupFactory == PanelPopupBuffSelection.Open) BuffManager.PopupFactory = null;
    }

    static string Self => Online.KX_AsyncMultiplayer.UserName ?? "";

    static void OnClanDissolved(string? clanName, string? clanId, string? owner) => UIManager.OnClanDissolved(clanName, owner, Self);

    static void OnClanMemberKicked(string? clanName, string? clanId, string? userName, string? byUserName) =>
        UIManager.OnClanMemberKicked(clanName, userName, byUserName, Self);

    static void OnClanJoinRequestRejected(Online.KX_Clan? clan) => UIManager.OnClanJoinRequestRejected(clan?.name);

    static void OnClanAutoJoined(Online.KX_Clan? clan, string? tag) => UIManager.OnClanAutoJoined(clan?.name, clan?.privacy == Online.ClanPrivacy.closed);

    static void OnClanListJoinRequests(Online.KX_ClanJoinRequests? requests, List<Online.KX_ClanJoinRequest>? added, string? tag) =>
        UIManager.OnClanListJoinRequests(added?.Count ?? 0);

    static void OnGetSessions(Online.KX_Sessions? sessions, List<Online.KX_Session>? recent, string? tag) => UIManager.OnGetSessionsSuccess();

    static void OnAttackInProgress(AttackData attack, TerritoryData? territory)
    {
        pendingAttacks.Add(attack);
        if (UIManager.Instance is { } ui) ui.StartRoutine(ui.DelayedShowUnderAttackPopup(attack));
    }

    /// <summary>The menu loader's call: the pending attacks are handed over (and forgotten here).</summary>
    public static int CallPendingAttacks()
    {
        int n = pendingAttacks.Count;
        pendingAttacks.Clear();
        return n;
    }
}
