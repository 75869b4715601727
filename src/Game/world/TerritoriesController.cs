using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.World;

/// <summary>
/// The territory map's controller as far as the war needs it until the menu scene's map exists: the war's log
/// formatter, the map's progress flag, and the wake-up of every menu load that sets the bonuses and starts the
/// war once the player holds enough nodes.
/// </summary>
public class TerritoriesController
{
    /// <summary>A territory change waits to be shown on the map.</summary>
    public static bool HasProgress { get; set; }

    /// <summary>Every line of the war goes through here.</summary>
    public static void Log(string text) => Debug.Log("<color='#FF5500'>AI Attack : " + text + "</color>");

    /// <summary>
    /// What a map controller does when it wakes on a menu load: territory 1 is always unlocked, shares and colours
    /// are recounted, the bonuses take the fully held territories, and the war starts at the asset's node count.
    /// </summary>
    public static void OnMenuLoaded()
    {
        var adventures = BalanceData.Adventures;
        adventures?.GetTerritory(eTerritories.Territory_1)?.Unlocked(false);
        for (int i = 0; i < (adventures?.Count ?? 0); i++)
            if (adventures!.GetAdventure(i)?.Territory is { } t)
            {
                t.CalculateCapturedNodes();
                WarAI.Instance.SetLoadedTerritoryData(t);
            }
        BalanceData.BonusManager?.Intialize();
        var war = WarAI.Instance;
        int held = BalanceData.Factions?.GetFaction(eFactionNames.Player)?.NodesCaptured ?? 0;
        if (held >= war.NodeRequiredForAttacks) war.StartWar();
    }

    internal static void ResetForTests() => HasProgress = false;
}
