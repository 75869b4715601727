namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// What the header tells screens that are not built yet: the store tab to show by its title key, and that the
/// inbox was opened from its icon. The store and inbox screens read these when they exist.
/// </summary>
public static class MenuScreenLinks
{
    /// <summary>The store tab to show, by the localisation key of its title ("k_LT_GOLD", "k_LT_GEMS", "k_LT_CHESTS").</summary>
    public static event Action<string>? OnStoreSubNavigationWithText;

    /// <summary>The inbox was opened from the header's icon.</summary>
    public static bool inbox_iconClicked;

    /// <summary>The territory whose defence the menu last marked done (the scouting screen reads it).</summary>
    public static Rules.Adventures.eTerritories defendedTerritory = Rules.Adventures.eTerritories.None;

    /// <summary>The last tab asked for (the store screen reads it when it opens after the request).</summary>
    public static string? LastStoreTab { get; private set; }

    public static void RaiseStoreSubNavigationWithText(string key)
    {
        LastStoreTab = key;
        OnStoreSubNavigationWithText?.Invoke(key);
    }

    internal static void ResetForTests()
    {
        OnStoreSubNavigationWithText = null;
        inbox_iconClicked = false;
        defendedTerritory = Rules.Adventures.eTerritories.None;
        LastStoreTab = null;
    }
}
