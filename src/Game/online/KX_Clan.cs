using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The player's (or a user's) clan as the facade's records see it: its id, name, owner and the clan's events map.
/// The alliance features fill in the rest of the clan (members, requests, activities, chat).
/// </summary>
public sealed class KX_Clan
{
    public string id = "";
    public string name = "";
    public KX_User? owner;
    public Dictionary<string, string>? existingEventsData;

    /// <summary>The members as the alliance features last listed them; absent until listed.</summary>
    public List<KX_User>? members;

    public KX_User? GetMember(string? userName) =>
        string.IsNullOrEmpty(userName) ? null : members?.Find(m => string.Equals(m.userName, userName, StringComparison.Ordinal));

    public bool IsValid => !string.IsNullOrEmpty(id);

    /// <summary>Refreshes the record from a backend clan group: its id text and name.</summary>
    public void CopyFrom(NBUserGroup? group)
    {
        if (group == null) return;
        id = group.IdToString();
        if (group.name is { } n) name = n;
    }

    /// <summary>A clan as a league or leaderboard row gives it, where the id is whatever text the row carries.</summary>
    public static KX_Clan? Create(Dictionary<string, object?>? row)
    {
        if (row == null) return null;
        var clan = new KX_Clan();
        if (row.TryGetValue("id", out var i) && NBJson.TextForm(i) is { } text) clan.id = text;
        if (row.Text("name") is { } n) clan.name = n;
        return clan;
    }

    public static KX_Clan? Create(NBUserGroup? group)
    {
        if (group == null) return null;
        var clan = new KX_Clan();
        clan.CopyFrom(group);
        return clan;
    }

    public void Clear()
    {
        owner = null;
        existingEventsData = null;
        members = null;
    }
}
