using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using APIs = Qorvanguard.Game.Online.AsyncAlliance.AllianceAPIs;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// Member management, joining and leaving: the role rules are applied here before anything is sent, refusals get
/// their OK popup, the rest a confirmation whose tag routes the "yes" to the request. The stand-in checks every rule again.
/// </summary>
public sealed partial class PanelMenuAllianceHome
{
    static bool InRivalEvent => GameManager.AllianceSquadManager?.IsParticipatedInRival == true || MyClan?.profileScores is { x1: > 0 };
    // The clan's own markup is taken out first, so a name cannot end the bold early.
    static string Bold(string? name) => "[b]" + ClanNames.Plain(name) + "[/b]";

    /// <summary>The new role of a promotion or demotion and its tag; none when the role goes no further.</summary>
    public static (ClanRole Role, string Tag)? NextRole(bool promote, ClanRole current) => (promote, current) switch
    {
        (true, ClanRole.member) => (ClanRole.co_leader, "Promote"),
        (true, ClanRole.rookie) => (ClanRole.member, "Promote"),
        (false, ClanRole.co_leader) => (ClanRole.member, "Demote"),
        (false, ClanRole.member) => (ClanRole.rookie, "Demote"),
        _ => null,
    };

    void OnAllianceAttemptPromote(bool promote, KX_User? user)
    {
        if (user == null || NextRole(promote, user.clanRole) is not { } next) return;
        alliance?.PromoteDemote(promote, user.userName, next.Role, next.Tag);
    }

    void OnAllianceAttemptManage(PanelMenuAlliance.OwnerAction action, KX_User? user)
    {
        if (user == null) return;
        string shown = ClanNames.Plain(AsyncGameManager.GetUserName(user));
        switch (action)
        {
            case PanelMenuAlliance.OwnerAction.TransferOwnership:
                OnAllianceYesNoPopup(APIs.TransferOwnership, Format("k_POP_AL_TRANSFER", shown), user, TransferOwnerShip);
                break;
            case PanelMenuAlliance.OwnerAction.Kick when InRivalEvent:
                bCrossCheckDone = false;
                OnAllianceOkPopup(APIs.RemoveMember, Liveops.LocalizedText.Get("k_POP_AL_REMOVE_1"));
                break;
            case PanelMenuAlliance.OwnerAction.Kick:
                tempUserKick = user;
                if (!CrossCheck(Kick)) return;
                bCrossCheckDone = false;
                OnAllianceYesNoPopup(APIs.RemoveMember, Format("k_POP_AL_REMOVE_2", shown), user, Kick);
                break;
        }
    }

    void OnAllianceAttemptDissolve()
    {
        if (!PanelMenuAlliance.NetworkConnected() || MyClan is not { } clan) return;
        string name = Bold(clan.name);
        if (InRivalEvent)
        {
            bCrossCheckDone = false;
            OnAllianceOkPopup(APIs.DeleteClan, Format("k_POP_AL_DELETE_1", name));
        }
        else if (clan.memberCount > clan.memberMin)
        {
            bCrossCheckDone = false;
            OnAllianceOkPopup(APIs.DeleteClan, Format("k_POP_AL_DELETE_2", name));
        }
        else
        {
            if (!CrossCheck(Dissolve)) return;
            bCrossCheckDone = false;
            OnAllianceYesNoPopup(APIs.DeleteClan, Format("k_POP_AL_DELETE_3", name), null, Dissolve);
        }
    }

    /// <summary>
    /// True when the action may go on. With rival data held, the clan's rival mark is read from the server once
    /// first; its answer runs the action again.
    /// </summary>
    bool CrossCheck(string tag)
    {
        if (GameManager.AllianceSquadManager?.HasRivalData != true) return true;
        if (bCrossCheckDone) return true;
        PanelMenuAlliance.RaiseWait(true);
        KX_AsyncMultiplayer.Instance?.GetClanProfileScores(MyClan, tag);
        return false;
    }

    void OnGetClanProfileScoresSuccessEvent(KX_ClanProfileScores? scores, string? tag)
    {
        // Every read of the player's clan holds its trophy sum as the server counts it now.
        if (_active && scores?.id is { Length: > 0 } id && id == MyClan?.id) LoadInfo(MyClan);
        if (tag is not (Kick or Dissolve)) return;
        bCrossCheckDone = true;
        PanelMenuAlliance.RaiseWait(false);
        if (tag == Kick) OnAllianceAttemptManage(PanelMenuAlliance.OwnerAction.Kick, tempUserKick);
        else OnAllianceAttemptDissolve();
    }

    void OnGetClanProfileScoresFailureEvent(int code, string? message, string? tag)
    {
        if (tag is not (Kick or Dissolve)) return;
        bCrossCheckDone = false;
        PanelMenuAlliance.RaiseWait(false);
    }

    void OnAllianceAttemptLeave()
    {
        var name = ClanNames.Plain(MyClan?.name);
        if (GameManager.AllianceSquadManager?.IsParticipatedInRival == true) OnAllianceOkPopup(APIs.LeaveClan, Format("k_POP_AL_LEAVE_1", name));
        else OnAllianceYesNoPopup(APIs.LeaveClan, Format("k_POP_AL_LEAVE_2", name), null, MemberLeave);
    }

    void OnAllianceAttemptJoin(KX_Clan? clan)
    {
        if (clan == null) return;
        if (clan.memberCount < clan.memberMax) OnAllianceYesNoPopup(APIs.JoinRequest, Format("k_POP_AL_JOIN_1", Bold(clan.name)), clan, SendJoinRequest);
        else OnAllianceOkPopup(APIs.JoinRequest, Format("k_POP_AL_JOIN_2", Bold(clan.name)));
    }

    public override void OnAlliancePopUpYes(string tag, object? obj)
    {
        switch (tag)
        {
            case TransferOwnerShip when obj is KX_User u:
                alliance?.TransferClanOwnership(u.userName, u.clanRole, TransferOwnerShip);
                break;
            case TransferOwnerShip:
                OnAllianceOkPopup(Liveops.LocalizedText.Get("k_POP_AL_TRANSFER_TITLE"), Liveops.LocalizedText.Get("k_POP_AL_TRANSFER_F"));
                break;
            case MemberLeave:
                alliance?.LeaveClan("Leave My Clan");
                break;
            case SendJoinRequest when obj is KX_Clan c:
                alliance?.JoinRequest(c, ClanRole.member);
                break;
            case Kick when obj is KX_User u:
                alliance?.RemoveMember(u.userName, "RemoveMember");
                break;
            case Dissolve when MyClan is { IsValid: true } mine:
                alliance?.DeleteClan(UserName, mine, "DeletemyClan");
                break;
        }
        base.OnAlliancePopUpYes(tag, obj);
    }
}
