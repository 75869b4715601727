namespace Qorvanguard.Game.Backend;

/// <summary>A group a user belongs to ("clan" or "faction"), as the profile reply gives it; the groups module reads it further.</summary>
public sealed class NBUserGroup
{
    public readonly string kind;
    public readonly NBUser member;
    public readonly Dictionary<string, object?> data;

    public NBUserGroup(string kind, NBUser member, Dictionary<string, object?> data)
    {
        this.kind = kind;
        this.member = member;
        this.data = data;
    }
}
