/*
 * Keeps an ordered list of fight scenes, looked up by scene name or enemy group and edited by
 * position. Lookups return a filler or empty result when nothing matches, and the edit methods
 * accept a null list or an index outside it. Both work on the same list, so an edit shows in the
 * next lookup.
 */
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Environments;

/// <summary>The built-in list of fight scenes by enemy group; no overlay.</summary>
public class EnvironmentDataList
{
    public static string AssetPath = "Configs/_EnvironmentList";

    /// <summary>Shown for a scene whose entry has no texture, or that has no entry.</summary>
    public const string FallbackTexture = "ThePit_01";

    public List<EnvironmentData> _environments = [];

    /// <summary>The first entry whose scene matches ignoring letter case; an all-empty record when none does.</summary>
    public EnvironmentData GetEnvironment(string? scene)
    {
        if (_environments != null && scene != null)
            foreach (var e in _environments)
                if (string.Equals(e.Scene?.ToUpperInvariant(), scene.ToUpperInvariant(), StringComparison.Ordinal)) return e;
        return new EnvironmentData { Scene = "", Texture = "", Name = "", Group = CharacterStatData.GroupType.NONE };
    }

    public string GetEnvironmentTexture(string? scene)
    {
        var texture = GetEnvironment(scene).Texture;
        return string.IsNullOrEmpty(texture) ? FallbackTexture : texture;
    }

    public List<EnvironmentData> GetEnvironments(CharacterStatData.GroupType group) =>
        (_environments ?? []).Where(e => e.Group == group).ToList();

    /// <summary>
    /// Hands out the live list, so a caller's changes land here; the group overload builds a new
    /// one.
    /// </summary>
    public List<EnvironmentData> GetEnvironments() => _environments ??= [];

    public void Init() => _environments = [];

    public void AddEnvironment(int index)
    {
        var entry = new EnvironmentData("NewScene", "");
        _environments ??= [];
        // An index equal to Count still inserts, at the end; negative or larger ones append
        // instead of throwing.
        if (index < 0 || index > _environments.Count) _environments.Add(entry);
        else _environments.Insert(index, entry);
    }

    public void ShiftEnvironment(int index, int dir)
    {
        if (_environments is null || index < 0 || index >= _environments.Count) return;
        var entry = _environments[index];
        _environments.RemoveAt(index);
        // Count is already one lower here, so the clamp stops at the last place: of three entries,
        // index 2 moved by +1 clamps 3 to 2 and stays last.
        _environments.Insert(Math.Clamp(index + dir, 0, _environments.Count), entry);
    }

    public void RemoveEnvironment(int index)
    {
        if (_environments != null && index >= 0 && index < _environments.Count) _environments.RemoveAt(index);
    }
}
