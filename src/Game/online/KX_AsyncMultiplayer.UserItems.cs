using Qorvanguard.Game.Player.Items;

namespace Qorvanguard.Game.Online;

/// <summary>The results of a user-inventory item write: the item on success, an error code and message on failure; each with the caller's tag.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    public static event Action<IReadOnlyDictionary<string, InventoryItem>?, InventoryItem, string?>? OnUpdateUserItemSuccessEvent;
    public static event Action<int, string, string?>? OnUpdateUserItemFailureEvent;

    public static void RaiseUpdateUserItemSuccess(IReadOnlyDictionary<string, InventoryItem>? inventory, InventoryItem item, string? tag) =>
        OnUpdateUserItemSuccessEvent?.Invoke(inventory, item, tag);

    public static void RaiseUpdateUserItemFailure(int code, string message, string? tag) => OnUpdateUserItemFailureEvent?.Invoke(code, message, tag);

    internal static void ResetUserItemsForTests()
    {
        OnUpdateUserItemSuccessEvent = null;
        OnUpdateUserItemFailureEvent = null;
    }
}
