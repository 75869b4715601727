namespace Qorvanguard.Game.Online;

/// <summary>The game's own profile attributes, kept on the profile as "gameData_" keys.</summary>
public sealed class KX_GameData
{
    public readonly Dictionary<string, string> attributes = new(StringComparer.Ordinal);

    /// <summary>An empty key is ignored; an empty value removes the attribute.</summary>
    public void SetAttribute(string? key, string? value)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (string.IsNullOrEmpty(value)) attributes.Remove(key);
        else attributes[key] = value;
    }
}
