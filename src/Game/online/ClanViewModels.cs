/*
 * Holds the rows the alliance screens draw for clans and their members. The Copy methods that take
 * a backend object strip markup from player-written text, put defaults in place of a missing score
 * profile, and return the row itself so that calls can be chained. UserExtension builds member
 * lists through them and numbers the rows from 1. A clan's display texts are computed from its
 * fields on each read, so a changed field shows without another copy.
 */
using System.Globalization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Online;

/// <summary>What the player can do with a shown clan.</summary>
public enum UIClanActionState { none = 0, manage = 1, dissolve = 2, donate = 3, join = 4, leave = 5 }

/// <summary>
/// A clan row or card of the alliance screens, with its display texts. Names and descriptions other players
/// wrote are held without colour markup.
/// </summary>
public sealed class UIClan
{
    public string? name, tag, description, location;
    public string serial = "000.";
    public int maxMemberCount, onlineMemberCount, trophyCount, wonPoints, level;
    public UIClanActionState actionState;
    public Texture? image;
    public Color color;
    public string? clanIcon;
    public ClanPrivacy ctype;

    public UIClan() { }

    public UIClan(UIClan other) { Copy(other); }

    /// <summary>
    /// Takes over the three texts alone; counts, privacy, icon, colour and action state keep this
    /// row's values, also in the copy constructor, where they stay at their defaults.
    /// </summary>
    public UIClan Copy(UIClan other)
    {
        name = other.name;
        tag = other.tag;
        description = other.description;
        return this;
    }

    public UIClan Copy(KX_Clan clan)
    {
        name = ClanNames.Plain(clan.name);
        tag = ClanNames.Plain(clan.tag);
        description = ClanNames.Plain(clan.description);
        maxMemberCount = clan.memberMax;
        onlineMemberCount = clan.memberCount;
        ctype = clan.privacy;
        // Kept in lower case, and empty for a clan without a country; locatonTxt raises it again
        // for display.
        location = (clan.country ?? "").ToLowerInvariant();
        trophyCount = clan.profileScores?.rank ?? 0;
        // The icon text passes through IconName before it becomes part of a sprite name, so a text
        // with a slash or a space ends as "ClanIcon_0".
        clanIcon = "ClanIcon_" + IconName(AsyncAlliance.ClanIcon(clan));
        return this;
    }

    /// <summary>A usable icon name: letters, digits and underscores only; anything else is the default icon.</summary>
    public static string IconName(string? icon) =>
        !string.IsNullOrEmpty(icon) && icon.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') ? icon : "0";

    /// <summary>
    /// Empties the texts and the action; the numbers, privacy and icon stay until the next Copy.
    /// </summary>
    public void Clear()
    {
        name = tag = description = "";
        actionState = UIClanActionState.none;
    }

    /// <summary>Moves the privacy along none, open, invite, closed, max by the step, held at both ends.</summary>
    public void ChangeType(int step) => ctype = (ClanPrivacy)Math.Clamp((int)ctype + step, (int)ClanPrivacy.none, (int)ClanPrivacy.max);

    /// <summary>
    /// Invariant culture keeps the numbers the same whatever the machine's regional settings.
    /// </summary>
    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public string type => ctype.ToString();
    public string typeTxt => "TYPE: " + type.ToUpperInvariant();
    public string locatonTxt => "LOCATION:     " + (location ?? "").ToUpperInvariant();
    public string clanTagTxt => "CLAN TAG: " + tag;
    public string memebersTagTxt => "MEMBERS: " + N(onlineMemberCount);
    public string membersStatusTxt => "/" + N(maxMemberCount);
    /// <summary>
    /// Pads a single digit to two places: 7 reads "07" and 12 stays "12". A negative count is
    /// printed as it is, since a zero before the minus sign would not read as a number.
    /// </summary>
    public string onlineMemberCountTxt => onlineMemberCount < 10 && onlineMemberCount >= 0 ? "0" + N(onlineMemberCount) : N(onlineMemberCount);
}

/// <summary>A member row of the alliance screens.</summary>
public sealed class UIUser
{
    public static bool isPlayerOwner;

    public string? name, position, bg, command;
    public int donated, rank, serial, level, trophies, highestpoint;
    public Color color;
    public ClanRole positionState;
    public KX_User? kxUser;
    public bool IsYou;
    public QORPlayerStats? stats;

    public UIUser thisItem => this;

    /// <summary>
    /// Fills the row from the member and keeps a reference to him in kxUser. IsYou, rank and color
    /// are not touched here; ToUIUsers sets the first two.
    /// </summary>
    public UIUser Copy(KX_User user)
    {
        name = ClanNames.Plain(user.name);
        position = ClanRoleTexts.Of(user.clanRole);
        positionState = user.clanRole;
        trophies = user.profileScores?.rank ?? 0;
        // A missing profile and a stored level of 0 or less both show as level 1.
        level = Math.Max(1, user.profileScores?.level ?? 1);
        kxUser = user;
        // A co-leader is offered the step down, every other role the step up.
        command = user.clanRole == ClanRole.co_leader ? "Demote" : "Promote";
        bg = GetSprite(user.clanRole);
        stats = AllianceQORPlayerStats.GetQORPlayerStats(user);
        // Without stats the row keeps the donated value it had, 0 on a new row.
        if (stats != null) donated = stats.donationCount;
        return this;
    }

    /// <summary>
    /// Changes the role value only; the role title, command and sprite follow at the next Copy.
    /// </summary>
    public void SetPosition(ClanRole role) => positionState = role;

    public static string GetSprite(ClanRole role) => role switch
    {
        ClanRole.owner => "ladderGolden",
        ClanRole.co_leader => "ladderSilver",
        _ => "RewardColumn_bg",
    };
}

/// <summary>Member lists as numbered rows.</summary>
public static class UserExtension
{
    public static List<UIUser> ToUIUsers(this IEnumerable<KX_User> users) => ToUIUsers(users, null);

    /// <summary>
    /// Rows keep the order of the input, ranked 1, 2, 3 and so on. The name is compared, case
    /// included, with the row's name after markup is stripped, so it must be given in plain form;
    /// null marks no row.
    /// </summary>
    public static List<UIUser> ToUIUsers(this IEnumerable<KX_User> users, string? name)
    {
        var rows = new List<UIUser>();
        foreach (var u in users)
        {
            var row = new UIUser().Copy(u);
            row.rank = rows.Count + 1;
            if (name != null) row.IsYou = row.name == name;
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// Renumbers rows after a sort or filter: ranks 3, 1, 2 become 1, 2, 3 in the order given. The
    /// list is new but the row objects are shared, so the caller's rows change too.
    /// </summary>
    public static List<UIUser> ToUIUserOrder(this IEnumerable<UIUser> rows)
    {
        var list = rows.ToList();
        for (int i = 0; i < list.Count; i++) list[i].rank = i + 1;
        return list;
    }
}
