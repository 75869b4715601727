using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Owned;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Online;

/// <summary>
/// Keeps each character's "ch_" inventory item in step with its record: every status change writes the packed
/// record into the item's "ITEMCUSTOMDATA". A local profile writes its local inventory (answered by
/// <see cref="PlayerData.OnUserInventoryUpdatedEvent"/>); an online profile writes through <see cref="RemoteWrite"/>,
/// answered by the facade's item events. The write's tag is the item's name, so a waiting caller can tell its answer.
/// </summary>
public static class AsyncQORUserInventory
{
    /// <summary>The backend write of a character's item; until the backend has user items the local mirror answers for it.</summary>
    public static Action<PlayerCharacterData>? RemoteWrite { get; set; }

    /// <summary>How a status change is written; tests put a failing write here.</summary>
    public static Action<PlayerCharacterData> Write { get; set; } = DefaultWrite;

    static readonly Action<PlayerCharacterData> Handler = OnStatusChanged;

    /// <summary>Idempotent: the status event may have been cleared since the last call.</summary>
    public static void Install()
    {
        CharacterStatusData.OnCharacterStatusChanged -= Handler;
        CharacterStatusData.OnCharacterStatusChanged += Handler;
    }

    static void OnStatusChanged(PlayerCharacterData c) => Write(c);

    static void DefaultWrite(PlayerCharacterData c)
    {
        var player = GameManager.PlayerData;
        if (player is null) return;
        var name = PlayerData.InventoryName(c.CharID);
        if (GameManager.IsLocalProfile)
        {
            player.UpdateInventoryItem(c, name);
            return;
        }
        if (!OnlineServices.IsInitialized) return;
        if (RemoteWrite is { } remote)
        {
            remote(c);
            return;
        }
        player.UpdateInventoryItem(c, name);
        if (player.Inventory.TryGetValue(name, out var item)) KX_AsyncMultiplayer.RaiseUpdateUserItemSuccess(player.Inventory, item, name);
    }

    internal static void ResetForTests()
    {
        CharacterStatusData.OnCharacterStatusChanged -= Handler;
        RemoteWrite = null;
        Write = DefaultWrite;
    }
}
