namespace Qorvanguard.Game.Backend;

/// <summary>A faction: a group with a member count and the service's geographic auto-allocation flag.</summary>
public sealed class NBFaction : NBUserGroup
{
    public ulong member_count;
    public bool geo_auto_allocate;

    public override string GroupType => "faction";

    public NBFaction() { }

    public NBFaction(string? faction_id)
    {
        if (string.IsNullOrEmpty(faction_id)) throw new ArgumentException("faction id cannot be null/empty");
        id = ParseId(faction_id);
    }

    public NBFaction(Dictionary<string, object?> data) { update(data); }

    public void Join(NBUser user, string? TAG) => Nimbrel.Groups.Manager.JoinFaction(this, user, TAG);
    public void Leave(NBUser user, string? TAG) => Nimbrel.Groups.Manager.LeaveFaction(this, user, TAG);
    public void PostActivity(NBUser user, string activity_type, IList<NBActivityRecord.Scopes>? scopes, Dictionary<string, object?>? extra_data, string? TAG) =>
        Nimbrel.Groups.Manager.PostFactionActivity(this, user, activity_type, scopes, extra_data, TAG);
    public void PostMessage(NBUser user, Dictionary<string, object?>? msg, string? TAG) => Nimbrel.Groups.Manager.PostFactionMessage(this, user, msg, TAG);

    protected override void Check(Dictionary<string, object?> data)
    {
        base.Check(data);
        Count(data, "member_count");
        if (!data.TryGetValue("geo_auto_allocate", out var g) || g is not bool) throw new FormatException("The faction has no boolean \"geo_auto_allocate\"");
    }

    protected override void Apply(Dictionary<string, object?> data)
    {
        base.Apply(data);
        member_count = Count(data, "member_count");
        geo_auto_allocate = (bool)data["geo_auto_allocate"]!;
    }
}
