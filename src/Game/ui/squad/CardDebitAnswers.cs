using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Player.Owned;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The debit of a character's card item after an upgrade. Until the online inventory layer exists this stands in
/// for it: a local profile's cards are debited in the local inventory (whose answer is the player data's own
/// event); a backend profile's answer or failure is raised here (item name, tag) and (code, message, tag).
/// </summary>
public static class CardDebitAnswers
{
    public static event Action<string, string?>? OnUserInventoryDebitedEvent;
    public static event Action<int, string?, string?>? OnUserInventroyDebitFailureEvent;

    /// <summary>Whether upgrades debit the local inventory at once (a local profile); off, the backend answers later.</summary>
    public static bool LocalProfile { get; set; } = true;

    /// <summary>Listens to upgrades once, however often it is called (the player data's events may have been cleared since).</summary>
    public static void Hook()
    {
        PlayerData.OnCharacterUpgradeEvent -= OnUpgraded;
        PlayerData.OnCharacterUpgradeEvent += OnUpgraded;
        AsyncMessageManager.AsyncUserInventoryEvent -= OnInventory;
        AsyncMessageManager.AsyncUserInventoryEvent += OnInventory;
    }

    /// <summary>The backend's answer to a card debit, as the online inventory bridge reports it.</summary>
    static void OnInventory(AsyncUserInventory.InventoryAPI api, bool success, KX_UserInventory? inventory, KX_Item? item)
    {
        if (api != AsyncUserInventory.InventoryAPI.UserItemDebited) return;
        if (success && item != null) RaiseDebited(item.name, null);
        else if (!success) RaiseFailure(0, "card debit failed", null);
    }

    /// <summary>A local profile's card debit; a card item missing from the local inventory answers as a failed debit.</summary>
    static void OnUpgraded(PlayerCharacterData record, int cards)
    {
        if (!LocalProfile || cards <= 0 || GameManager.PlayerData is not { } player) return;
        string name = PlayerData.InventoryName(record.CharID);
        // The online layer's characters component debits a local profile's inventory itself.
        if (AsyncQORUserInventory.Instance is { IsListening: true })
        {
            if (GameManager.IsLocalProfile && !player.Inventory.ContainsKey(name)) RaiseFailure(0, "no card item " + name, null);
            return;
        }
        bool answered = false;
        void Heard(InventoryItem item, int quantity, string? tag) => answered |= item.name == name;
        PlayerData.OnUserInventoryDebitedEvent += Heard;
        player.DebitInventoryItem(record, cards, null);
        PlayerData.OnUserInventoryDebitedEvent -= Heard;
        if (!answered) RaiseFailure(0, "no card item " + name, null);
    }

    public static void RaiseDebited(string item, string? tag) => OnUserInventoryDebitedEvent?.Invoke(item, tag);
    public static void RaiseFailure(int code, string? message, string? tag) => OnUserInventroyDebitFailureEvent?.Invoke(code, message, tag);

    internal static void ResetForTests()
    {
        OnUserInventoryDebitedEvent = null;
        OnUserInventroyDebitFailureEvent = null;
        LocalProfile = true;
        PlayerData.OnCharacterUpgradeEvent -= OnUpgraded;
        AsyncMessageManager.AsyncUserInventoryEvent -= OnInventory;
    }
}
