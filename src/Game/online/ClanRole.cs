namespace Qorvanguard.Game.Online;

/// <summary>A member's role in a clan; the names are the role texts the backend exchanges.</summary>
public enum ClanRole
{
    none = 0,
    owner = 1,
    co_leader = 2,
    member = 3,
    rookie = 4,
    max = 5,
}

/// <summary>A role as the alliance screens and the clan's notices name it.</summary>
public static class ClanRoleTexts
{
    public static string Of(ClanRole role) => role switch
    {
        ClanRole.owner => "WARDEN",
        ClanRole.co_leader => "STEWARD",
        ClanRole.member => "SENTRY",
        _ => "NOVICE",
    };
}

/// <summary>Who may join a clan; the names are the backend's "membership" texts.</summary>
public enum ClanPrivacy
{
    none = 0,
    open = 1,
    invite = 2,
    closed = 3,
    max = 4,
}

/// <summary>The backend's permission names of a clan role.</summary>
public enum ClanPermissions
{
    none = 0,
    update_attribs = 1,
    invite = 2,
    inventory_credit = 3,
    inventory_debit = 4,
    dissolve_group = 5,
    initiate_event = 6,
    update_group_message = 7,
    demote = 8,
    promote = 9,
    kick = 10,
    donate = 11,
    ask_donate = 12,
    max = 13,
}

/// <summary>Exact-name reading of the clan enumerations: a text counts only when it is a value's name, same case.</summary>
public static class ClanNames
{
    public static bool TryExact<T>(string? text, out T value) where T : struct, Enum
    {
        value = default;
        return !string.IsNullOrEmpty(text) && Enum.GetNames<T>().Contains(text, StringComparer.Ordinal) && Enum.TryParse(text, out value);
    }

    static readonly System.Text.RegularExpressions.Regex Email = new(@"[^\s""@]+@[^\s""@]+", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>An e-mail address as a log may show it: the first letter and the domain's end only.</summary>
    public static string MaskEmail(string? email) =>
        string.IsNullOrEmpty(email) ? "" : email.Length < 2 ? "***" : email[0] + "***" + (email.LastIndexOf('.') is var dot and > 0 ? email[dot..] : "");

    /// <summary>Every e-mail address in a text masked.</summary>
    public static string MaskEmails(string text) => Email.Replace(text, m => MaskEmail(m.Value));

    /// <summary>Another player's text as drawn: colour markup taken out, so a name cannot recolour a screen.</summary>
    public static string Plain(string? text) => Engine.UILabel.StripMarkup(text ?? "", []);
}
