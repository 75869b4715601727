/*
 * Holds the factions of the war and finds one by its id.
 */
namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>The factions of the territory war.</summary>
public class FactionDataList
{
    public static string AssetPath = "Configs/Factions/_Factions";

    public List<FactionData> _factions = [];

    public FactionData? GetFaction(eFactionNames id)
    {
        // The first match wins; null entries and a null list are passed over.
        foreach (var f in _factions ?? []) if (f != null && f.ID == id) return f;
        return null;
    }
}
