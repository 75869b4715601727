using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// Resource paths the fight builds from data (a mission's adventure id, a unit's mesh or override name, a faction
/// banner): the data part must be one plain name, so a downloaded record cannot reach outside its folder.
/// </summary>
public static class CombatPaths
{
    /// <summary>The folder and the name joined, or null (logged) when the name is empty, holds a separator or is a dot name.</summary>
    public static string? Join(string folder, string? name)
    {
        if (IsPlainName(name)) return folder + name;
        EngineLog.Error("rejected resource name from data: \"" + name + "\" under " + folder);
        return null;
    }

    /// <summary>A whole path from data: relative, without ".." or empty parts.</summary>
    public static bool TryResource(string? path, out string safe)
    {
        safe = path ?? "";
        if (ResourcePaths.IsSafeRelative(path)) return true;
        EngineLog.Error("rejected resource path from data: \"" + path + "\"");
        return false;
    }

    public static bool IsPlainName(string? name) => ResourcePaths.IsSafeFileName(name) && !name!.Contains("..");
}
