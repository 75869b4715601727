using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// The popup list from which the player picks a versus opponent: his clan's members, or the users a name search
/// found. Both lists go by trophies, highest first; a tapped row raises the alliance's user-info event, which the
/// versus screen answers.
/// </summary>
public sealed class PanelMenuMemebers : PanelMenuAllianceBase
{
    public const int INIT_MEMBERS = 20;
    public const string SearchTemplate = "Prefabs/UI/Menu/PanelMenuSearchMemberObject";
    public const float HeaderWidth = 948f;

    public PanelMenuHeaderObject? header;
    public GameObject? panelClanMembers, panelSearchMembers;
    public UIGrid? gridClanMembers, gridSearchMembers;
    public UIScrollView? scrollClanMembers, scrollSearchMembers;
    public UILabel? labelNoRecordFound;

    public List<PanelMenuAllianceMemberObject>? ClanMemberObjects;
    public List<PanelMenuSearchMemberObject>? SearchMemberObjects;
    KX_Clan? _clan;

    public KX_Clan? Clan => _clan;

    static bool InClan => KX_AsyncMultiplayer.IsInitialized && player?.HasJoinedClan == true;

    public override void InitMenu()
    {
        KX_AsyncMultiplayer.OnClanListMembersSuccessEvent += OnMembersListed;
        if (InClan) _clan = MyClan;
        if (Resources.Load<GameObject>(PanelMenuAllianceHome.MemberTemplate) is null) EngineLog.Error("No PanelMenuAllianceMemberObject!");
        else
        {
            ClanMemberObjects = [];
            for (int i = 0; i < INIT_MEMBERS; i++) AddRow(ClanMemberObjects, gridClanMembers, PanelMenuAllianceHome.MemberTemplate, "Clan_" + N(i))?.DisableMember();
        }
        if (Resources.Load<GameObject>(SearchTemplate) is null) EngineLog.Error("No PanelMenuSearchMemberObject!");
        else
        {
            SearchMemberObjects = [];
            for (int i = 0; i < INIT_MEMBERS; i++) AddRow(SearchMemberObjects, gridSearchMembers, SearchTemplate, "Search_" + N(i))?.DisableMember();
        }
    }

    public override void DestroyMenu() => KX_AsyncMultiplayer.OnClanListMembersSuccessEvent -= OnMembersListed;

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    static T? AddRow<T>(List<T> pool, UIGrid? grid, string template, string name) where T : Component
    {
        if (grid is null || UIGridExtension.AddChild<T>(grid.GameObject, template) is not { } row) return null;
        row.GameObject.Name = name;
        pool.Add(row);
        return row;
    }

    /// <summary>The row at that index; past the end a new one from the template, named "Member_" and the index.</summary>
    public PanelMenuAllianceMemberObject? GetMemberObject(int index)
    {
        if (ClanMemberObjects is null) return null;
        return index < ClanMemberObjects.Count ? ClanMemberObjects[index] : AddRow(ClanMemberObjects, gridClanMembers, PanelMenuAllianceHome.MemberTemplate, "Member_" + N(index));
    }

    public PanelMenuSearchMemberObject? GetSearchMemberObject(int index)
    {
        if (SearchMemberObjects is null) return null;
        return index < SearchMemberObjects.Count ? SearchMemberObjects[index] : AddRow(SearchMemberObjects, gridSearchMembers, SearchTemplate, "Member_" + N(index));
    }

    static int Trophies(KX_User u) => u.profileScores?.rank ?? 0;
    static bool Playable(KX_User u) => (u.profileScores?.x1 ?? 0) > 0;

    public void EnableClanMembers()
    {
        EnableMenu();
        SetEmpty(LocalizedText.Get("k_NO_OPP_FOUND"));
        // The members as last listed show at once; the clan's own member refresh is asked for with the opening, so
        // a mate who placed defenders since (his profile scores) can be fought once its answer refills the rows.
        if (InClan) alliance?.GetMyClanMembersList(null);
        FillClanMembers(true);
        header?.SetHeader(LocalizedText.Get("k_SEL_OPP"), HeaderWidth, 0f);
        panelSearchMembers?.SetActive(false);
        panelClanMembers?.SetActive(true);
    }

    /// <summary>A listing of the player's clan while the clan list shows: its rows take the fresh member records.</summary>
    void OnMembersListed(KX_Clan? clan, List<KX_User>? members, string? tag)
    {
        if (!Active || panelClanMembers is not { ActiveSelf: true } || clan is null || !IsMyClan(clan)) return;
        FillClanMembers(false);
    }

    void FillClanMembers(bool opening)
    {
        if (InClan)
        {
            _clan = MyClan;
            if (_clan?.members is { Count: > 0 } members)
            {
                if (members.Count > 1) SetEmpty("");
                // The player is known by his user name: display names are not unique, a mate may share his.
                string me = player?.userName ?? "";
                int row = 0, position = 0;
                // Stable: equal trophies keep the clan's order. The player is skipped but still holds his place.
                foreach (var m in members.OrderByDescending(Trophies))
                {
                    if (m.userName != me)
                    {
                        GetMemberObject(row)?.EnableMember(m, position + 1, false, Playable(m));
                        row++;
                    }
                    position++;
                }
                if (ClanMemberObjects is { } rows)
                    for (int i = row; i < rows.Count; i++) rows[i].DisableMember();
            }
            else if (ClanMemberObjects is { } rows)
                foreach (var r in rows) r.DisableMember();
            gridClanMembers?.Reposition();
            // A refill keeps the place the player scrolled to.
            if (opening) scrollClanMembers?.ResetPosition();
        }
    }

    public void EnableSearchMembers(List<KX_User>? users)
    {
        EnableMenu();
        SetEmpty(LocalizedText.Get("k_NO_OPP_FOUND"));
        int row = 0;
        if (users is { Count: > 0 })
        {
            SetEmpty("");
            foreach (var u in users.OrderByDescending(Trophies))
            {
                GetSearchMemberObject(row)?.EnableMember(u, row + 1, false, Playable(u));
                row++;
            }
        }
        if (SearchMemberObjects is { } rows)
            for (int i = row; i < rows.Count; i++) rows[i].DisableMember();
        gridSearchMembers?.Reposition();
        scrollSearchMembers?.ResetPosition();
        header?.SetHeader(LocalizedText.Get("k_OPP_FOUND"), HeaderWidth, 0f);
        panelClanMembers?.SetActive(false);
        panelSearchMembers?.SetActive(true);
    }

    void SetEmpty(string text)
    {
        if (labelNoRecordFound is not null) labelNoRecordFound.Text = text;
    }

    public void OnButton_Close()
    {
        Sound("Button");
        DisableMenu(0f);
    }
}

/// <summary>One found user: rank, name, level and trophies; a user without defenders is drawn faded.</summary>
public sealed class PanelMenuSearchMemberObject : AllianceMemberRow
{
    public UISprite? spriteBkg, spriteInfo, spriteLevel;

    protected override UISprite? Background => spriteBkg;

    protected override void Show(KX_User user, bool player, bool isVersesPlayable)
    {
        UILabel?[] labels = [labelName, labelLevel, labelTrophy];
        var shown = LayoutColours(labels);
        for (int i = 0; i < labels.Length; i++)
            if (labels[i] is { } l) l.Color = isVersesPlayable ? shown[i] : Faded;
    }
}
