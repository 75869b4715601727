using System.Text.Json;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>One clan role the backend offers, with its permissions in the backend's order.</summary>
public sealed class KX_ClanRole
{
    public ClanRole role;
    public List<ClanPermissions>? permissions = [];

    /// <summary>A role named exactly by the backend role; null for an empty or unknown name.</summary>
    public static KX_ClanRole? Create(NBClanRole backend)
    {
        if (!ClanNames.TryExact<ClanRole>(backend.name, out var named)) return null;
        var r = new KX_ClanRole { role = named };
        r.CopyFrom(backend, named);
        return r;
    }

    /// <summary>Takes the backend's permission names for this role; a role without names keeps the permissions held.</summary>
    public void CopyFrom(NBClanRole backend, ClanRole check)
    {
        ClanRole compare = role;
        if (check != ClanRole.none)
        {
            if (!ClanNames.TryExact(backend.name, out compare)) return;
        }
        if (compare == ClanRole.none || compare != role) return;
        if (backend.perms is not { Count: > 0 } names) return;
        permissions ??= [];
        permissions.Clear();
        foreach (var n in names)
            if (ClanNames.TryExact<ClanPermissions>(n, out var p)) permissions.Add(p);
    }

    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, object?> { ["role"] = (int)role, ["permissions"] = permissions?.Select(p => (int)p).ToList() });

    public Dictionary<string, object?>? ToDictionary() => NBJson.Deserialize(ToJson()) as Dictionary<string, object?>;
}

/// <summary>The backend's clan roles by role: filled from its role list, cleared at logout. Nothing here enforces a permission.</summary>
public sealed class KX_ClanRoles
{
    public List<KX_ClanRole>? roles = [];

    public int Count => roles?.Count ?? 0;

    public KX_ClanRole? AddRole(NBClanRole backend)
    {
        if (!ClanNames.TryExact<ClanRole>(backend.name, out var named)) return null;
        roles ??= [];
        if (roles.Find(r => r.role == named) is { } held)
        {
            held.CopyFrom(backend, ClanRole.none);
            return held;
        }
        var made = KX_ClanRole.Create(backend);
        if (made != null) roles.Add(made);
        return made;
    }

    public List<ClanPermissions>? GetPermissions(ClanRole role) => roles?.Find(r => r.role == role)?.permissions;

    public void Clear()
    {
        roles?.Clear();
        roles = null;
    }
}
