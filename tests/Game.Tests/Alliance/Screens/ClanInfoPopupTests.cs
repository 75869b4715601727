using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Alliance.Screens;

/// <summary>
/// The clan information popup over a clan the test hands it: the buttons a stranger, a member and an owner get (the
/// owner's dissolve against the clan's minimum), the member count's two digits, and the statistics averaged over the
/// members that carry them.
/// </summary>
[Trait("Category", "Alliance")]
public sealed class ClanInfoPopupTests : AllianceScreenFixture
{
    static KX_User Member(string user, int trophies, int wins, int played, int? donations) => new()
    {
        userName = user,
        name = user,
        profileScores = new KX_ProfileScores { rank = trophies, aWins = wins, played = played },
        customData = donations is int d ? "{\"Donations\":\"" + d + "\"}" : null,
    };

    static KX_Clan Clan(int count, int min = 5, int max = 30) => new()
    {
        id = "clan-info-test",
        name = "Emberwatch",
        description = "We hold the pass.",
        memberCount = count,
        memberMin = min,
        memberMax = max,
        members = [],
    };

    PanelMenuAllianceClanInfo Popup()
    {
        LoggedIn();
        BuildScreen();
        return Screen.panelPopupClan!;
    }

    void Join(KX_Clan clan, ClanRole role)
    {
        Facade.SetClanForTests(clan);
        Facade.CurrentPlayer!.clanRole = role;
    }

    public static TheoryData<string, int, bool, bool, bool, bool> Roles => new()
    {
        // who, members (minimum 5): join, leave, dissolve, cannot-dissolve notice
        { "stranger", 6, true, false, false, false },
        { "member", 6, false, true, false, false },
        { "owner", 5, false, false, true, false },
        { "owner", 6, false, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Roles))]
    public void The_buttons_follow_who_looks_and_an_owner_dissolves_only_at_the_minimum_or_below(string who, int members, bool join, bool leave, bool dissolve, bool notice)
    {
        var info = Popup();
        var clan = Clan(members);
        if (who != "stranger") Join(clan, who == "owner" ? ClanRole.owner : ClanRole.member);

        info.EnableInfo(clan, false);

        Assert.Equal((join, leave, dissolve, notice),
            (info.buttonJoin!.ActiveSelf, info.buttonLeave!.ActiveSelf, info.buttonDissolve!.ActiveSelf, info.labelNotdissolve!.ActiveSelf));
        if (notice) Assert.Equal(string.Format(LocalizedText.Get("k_AL_DISSOLVE_INVALID"), 5), info.labelNotDissolve!.Text);
        Assert.Same(clan, PanelMenuAlliance.ClanSelected);
        info.DisableMenu(0);
        Assert.Same(who == "stranger" ? null : clan, PanelMenuAlliance.ClanSelected);
    }

    [Theory]
    [InlineData(7, 30, "07", "/30")]
    [InlineData(12, 30, "12", "/30")]
    [InlineData(0, 10, "00", "/10")]
    public void The_member_count_reads_in_two_digits_over_the_maximum(int count, int max, string members, string total)
    {
        var info = Popup();
        info.EnableInfo(Clan(count, max: max), false);
        Assert.Equal((members, total), (info.labelMembers!.Text, info.labelMembersTotal!.Text));
    }

    [Fact]
    public void Members_rank_by_trophies_and_only_those_with_statistics_are_averaged()
    {
        var info = Popup();
        var clan = Clan(3);
        // The member without statistics has the most trophies: he leads the list but is left out of every average.
        clan.members = [Member("ash", 100, 3, 10, 10), Member("bryn", 900, 50, 60, null), Member("cole", 300, 4, 11, 5)];

        info.EnableInfo(clan, true);

        var rows = info.memberObjects.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(["bryn", "cole", "ash"], rows.Select(r => r.User!.userName));
        // Whole parts of the averages over ash and cole: donations (10 + 5) / 2, wins 7 / 2, matches 21 / 2, trophies 400 / 2.
        Assert.Equal(("7", "3", "10", "200"), (info.labelDonates!.Text, info.labelWins!.Text, info.labelMatches!.Text, info.labelTrophy!.Text));
        Assert.True(info.membersActive);
        Assert.False(info.panelInfo!.ActiveSelf);

        // A clan shown without its members clears the rows and the averages.
        info.EnableInfo(Clan(3), false);
        Assert.DoesNotContain(info.memberObjects, r => r.GameObject.ActiveSelf);
        Assert.Equal(("0", "0", "0", "0"), (info.labelDonates.Text, info.labelWins.Text, info.labelMatches.Text, info.labelTrophy.Text));
        Assert.True(info.panelInfo.ActiveSelf);
    }
}
