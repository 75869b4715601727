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

    /// <summary>Refreshes the record from a backend clan group ("id" and "name" of its data).</summary>
    public void CopyFrom(NBUserGroup? group)
    {
        if (group == null) return;
        if (group.data.TryGetValue("id", out var i) && NBJson.TextForm(i) is { } text) id = text;
        if (group.data.Text("name") is { } n) name = n;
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
