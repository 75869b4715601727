/*
 * Shows one clan on a popup with two pages, opened through EnableInfo. That call stores the clan,
 * fills the member rows and averages, then the labels, picks the page and sets the buttons by the
 * player's place in the clan. Member rows come from a pool that is reused from clan to clan. The
 * join, leave and dissolve buttons only pass the request on to PanelMenuAllianceHome, and closing
 * the popup drops the stored clan.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// A clan's information: emblem, counts, trophies, description and its members' averaged statistics on one page,
/// its members by trophies on the other, with the join, leave and dissolve buttons.
/// </summary>
public sealed class PanelMenuAllianceClanInfo : PanelMenuAllianceBase
{
    /// <summary>
    /// Rows made ahead at start, not a limit: LoadMembers asks for a row for each member, also past
    /// this number.
    /// </summary>
    public const int INIT_MEMBERS = 15;

    public PanelMenuHeaderObject? header;
    public UILabel? labelToggle, labelWins, labelMatches, labelDonates, labelTrophy, labelTrophyTotal, labelMembers, labelMembersTotal, labelDesc, labelNotDissolve;
    public GameObject? panelInfo, panelMembers, buttonJoin, buttonLeave, buttonDissolve, labelNotdissolve;
    public UISprite? spriteIcon;
    public UIGrid? gridMembers;
    public UIScrollView? scrollMembers;
    public bool membersActive = true;
    public readonly List<PanelMenuAllianceMemberObject> memberObjects = [];
    KX_Clan? _clan;

    public KX_Clan? Clan => _clan;

    public override void InitMenu() => InitMembers();

    public void InitMembers()
    {
        // Checked once before the loop, so a missing template gives one log entry and no attempts
        // to build rows.
        if (Resources.Load<GameObject>(PanelMenuAllianceHome.MemberTemplate) is null)
        {
            EngineLog.Error("No PanelMenuAllianceMemberObject!");
            return;
        }
        for (int i = 0; i < INIT_MEMBERS; i++) GetMemberObject(i)?.DisableMember();
    }

    public PanelMenuAllianceMemberObject? GetMemberObject(int index) => PanelMenuAllianceHome.PooledRow(memberObjects, gridMembers, index);

    public void EnableInfo(KX_Clan clan, bool members)
    {
        // Set first, because LoadMembers and LoadInfo read this field and take no clan of their
        // own.
        _clan = clan;
        PanelMenuAlliance.ClanSelected = clan;
        LoadMembers();
        LoadInfo();
        ToggleMenu(members);
        // A missing player counts as not joined, so Join is shown in that case too.
        buttonJoin?.SetActive(player?.HasJoinedClan != true);
        buttonLeave?.SetActive(IsMyClan(clan) && !IsOwner(clan));
        bool owner = IsOwner(clan);
        // An owner sees either the dissolve button or the label saying it is not possible, never
        // both; other players see neither.
        buttonDissolve?.SetActive(owner && !IsNotDissolvableClan);
        labelNotdissolve?.SetActive(owner && IsNotDissolvableClan);
        if (labelNotDissolve is not null) labelNotDissolve.Text = Format("k_AL_DISSOLVE_INVALID", MyClan?.memberMin ?? 0);
        StateSound("Popup");
        EnableMenu();
    }

    /// <summary>Members by trophies, highest first and stable; the averages count only members whose statistics are shown.</summary>
    public void LoadMembers()
    {
        long wins = 0, matches = 0, donations = 0, trophies = 0;
        int n = 0, i = 0;
        if (_clan?.members is { Count: > 0 } members)
        {
            foreach (var m in PanelMenuAllianceHome.ByTrophies(members))
            {
                // A member without statistics still gets a row below but adds nothing to the sums
                // or to n. For wins of 10, 5 and 2 the sum is 17, n is 3 and the label shows 5,
                // since the whole-number division drops the fraction.
                if (AllianceQORPlayerStats.GetQORPlayerStats(m) is { } stats)
                {
                    wins += m.profileScores?.aWins ?? 0;
                    matches += m.profileScores?.played ?? 0;
                    trophies += m.profileScores?.rank ?? 0;
                    donations += stats.donationCount;
                    n++;
                }
                GetMemberObject(i)?.EnableMember(m, i + 1, m.userName == UserName, true);
                i++;
            }
        }
        // Rows past the last member may still show an earlier clan: after one of 20 members, a
        // clan of 12 fills rows 0 to 11 and this turns off 12 to 19.
        for (int j = i; j < memberObjects.Count; j++) memberObjects[j].DisableMember();
        // With no counted member the division would throw, so the averages stay 0.
        if (n > 0)
        {
            wins /= n;
            matches /= n;
            donations /= n;
            trophies /= n;
        }
        static string T(long v) => v.ToString(CultureInfo.InvariantCulture);
        if (labelWins is not null) labelWins.Text = T(wins);
        if (labelMatches is not null) labelMatches.Text = T(matches);
        if (labelDonates is not null) labelDonates.Text = T(donations);
        if (labelTrophy is not null) labelTrophy.Text = T(trophies);
        gridMembers?.Reposition();
        scrollMembers?.ResetPosition();
    }

    public void LoadInfo()
    {
        if (_clan is not { } c) return;
        header?.SetHeader(ClanNames.Plain(c.name), 948, 0);
        if (spriteIcon is not null) spriteIcon.SpriteName = IconSprite(c);
        if (labelMembers is not null) labelMembers.Text = PanelMenuAllianceHome.TwoDigits(c.memberCount);
        if (labelMembersTotal is not null) labelMembersTotal.Text = "/" + c.memberMax.ToString(CultureInfo.InvariantCulture);
        if (labelTrophyTotal is not null) labelTrophyTotal.Text = (c.profileScores?.rank ?? 0).ToString(CultureInfo.InvariantCulture);
        if (labelDesc is not null) labelDesc.Text = ClanNames.Plain(c.description);
    }

    public void ToggleMenu(bool active)
    {
        membersActive = active;
        if (labelToggle is not null) labelToggle.Text = LocalizedText.Get(active ? "k_AL_SORT_MEMBERS" : "k_AL_SORT_INFO");
        panelInfo?.SetActive(!active);
        panelMembers?.SetActive(active);
    }

    public void OnButton_Close()
    {
        Sound("Button");
        DisableMenu(0);
    }

    public void OnButton_Toggle()
    {
        Sound("Button");
        StateSound("Toggle");
        ToggleMenu(!membersActive);
    }

    public void OnButton_Join()
    {
        Sound("Button");
        PanelMenuAllianceHome.RaiseAttemptJoin(_clan);
    }

    public void OnButton_Leave()
    {
        Sound("Button");
        PanelMenuAllianceHome.RaiseAttemptLeave();
    }

    public void OnButton_Dissolve()
    {
        Sound("Button");
        PanelMenuAllianceHome.RaiseAttemptDissolve();
    }

    public override void DisableMenu(float time)
    {
        // The selection shared through PanelMenuAlliance goes back to the player's own clan,
        // undoing what EnableInfo set. With _clan cleared, LoadInfo does nothing until the next
        // EnableInfo.
        PanelMenuAlliance.ClanSelected = MyClan;
        _clan = null;
        base.DisableMenu(time);
    }
}
