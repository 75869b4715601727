/*
 * Opens the member list popup from the versus screen and turns a tapped row into an opponent. A
 * player in a clan gets the list once at least one defender is placed, while anyone else gets a
 * tooltip at the member button. The choice comes back through the alliance's user-info event and
 * goes on to OnSelectUserForFight.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Versus;

namespace Qorvanguard.Game.Versus.Screens;

/// <summary>The member list popup: the clan's members or the users a name search found, to pick an opponent from.</summary>
public sealed partial class PanelMenuVersus
{
    public PanelMenuMemebers? panelPopupMemberList;

    public bool MemberListShowing => panelPopupMemberList is { Active: true };

    void InitializeMemberList()
    {
        panelPopupMemberList?.InitMenu();
        panelPopupMemberList?.GameObject.SetActive(false);
    }

    public void OnButton_AttemptFindMembers()
    {
        if (InTransition || !NetworkAvailable()) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (KX_AsyncMultiplayer.Instance?.CurrentPlayer?.HasJoinedClan == true)
        {
            if ((Squad?.GetDefenseCharCount() ?? 0) < 1)
            {
                CallOkPopup(Loc("k_POP_VS_DEF_HEADER"), Loc("k_POP_VS_DEF"));
                return;
            }
            m_VersusType = eVersusType.MEMBERS;
            panelPopupMemberList?.EnableClanMembers();
            return;
        }
        // Reached without a joined clan. With an unlock level of 5, a level 3 player sees the
        // level text with 5 filled in, and a level 5 player sees the other text.
        int unlock = BalanceData.Unlocks?.AllianceUnlockLevel ?? 1;
        string text = (Player?.Level ?? 1) >= unlock
            ? Loc("k_EV_LOCKED_AL")
            : string.Format(CultureInfo.InvariantCulture, Loc("k_EV_LOCKED_LVL"), unlock);
        PanelTooltip.RaiseShowTooltip(BtnMemberSprite?.Transform, text, 32f);
    }

    /// <summary>A row of the member list tapped: the alliance's user-info event carries the chosen user.</summary>
    void OnMemberChosen(KX_User? user)
    {
        // The handler stays subscribed for as long as the panel lives, so the event also arrives
        // while this popup is closed; without the check it would pick an opponent then.
        if (MemberListShowing) OnSelectUserForFight(user);
    }
}
