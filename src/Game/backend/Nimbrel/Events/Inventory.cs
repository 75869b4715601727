/*
 * Turns an event name and a loosely typed argument array into a call on one of the typed static
 * events of this class. RaiseEvent reports the name to EventLog, then a switch picks the event,
 * casts each argument by position and invokes its subscribers together. Unlike the hubs that go
 * through NamedEvents, an exception from a handler leaves RaiseEvent, and the handlers after it
 * are not called. A new event needs a declaration and a case that agree on name, argument order
 * and types.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the catalogue and user-inventory requests; every event carries the caller's tag last.</summary>
public static class Inventory
{
    /// <summary>
    /// The middle string is separate from the tag, and either may be null. Exchanging them would
    /// not fail a cast.
    /// </summary>
    public static event Action<NBInventory, string?, string?>? OnGlobalInventoryRetrieved;
    public static event Action<NBException, string?>? OnGlobalInventoryListFailed;
    public static event Action<NBInventoryItem, string?>? OnGlobalItemDetailsRetrieved;
    public static event Action<NBException, string?>? OnGlobalItemDetailsFailed;
    public static event Action<List<NBInventoryItem>, string?>? OnGlobalItemsRetrieved;
    public static event Action<NBException, string?>? OnGlobalItemsFailed;
    public static event Action<NBUserInventory, string?>? OnUserInventoryRetrieved;
    public static event Action<NBException, string?>? OnUserInventoryListFailed;
    /// <summary>
    /// The inventory may be null here and in OnUserInventoryItemCredited, while the release and
    /// debit events declare it non-null. A handler shared between them must allow for the missing
    /// inventory.
    /// </summary>
    public static event Action<NBUserInventory?, NBUserInventoryItem, string?>? OnUserInventoryItemAcquired;
    public static event Action<NBException, string?>? OnUserInventoryItemAcquisitionFailed;
    public static event Action<NBUserInventory, NBUserInventoryItem, string?>? OnUserInventoryItemReleased;
    public static event Action<NBException, string?>? OnUserInventoryItemReleaseFailed;
    public static event Action<NBUserInventory?, NBUserInventoryItem, string?>? OnUserInventoryItemCredited;
    public static event Action<NBException, string?>? OnUserInventoryItemCreditFailed;
    public static event Action<NBUserInventory, NBUserInventoryItem, string?>? OnUserInventoryItemDebited;
    public static event Action<NBException, string?>? OnUserInventoryItemDebitFailed;
    public static event Action<NBUserInventoryItem, string?, string?, string?>? OnUserInventoryItemTransferred;
    public static event Action<NBException, string?>? OnUserInventoryItemTransferFailed;
    public static event Action<NBUserInventoryItem, string?>? OnUserInventoryItemUpdated;
    public static event Action<NBException, string?>? OnUserInventoryItemUpdateFailed;
    public static event Action<NBUserInventory, NBUser, string?, string?>? OnUserInventoryClearSuccess;
    public static event Action<NBException, string?>? OnUserInventoryClearFailed;

    /// <summary>
    /// A null or unknown name matches no case, so the call ends without an exception. When the
    /// event has subscribers, too few arguments throw IndexOutOfRangeException and a wrong type
    /// throws InvalidCastException, while surplus arguments are ignored.
    /// </summary>
    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        // Placed ahead of the switch so that names without a case or a subscriber are reported
        // too.
        EventLog.Raising(event_name);
        switch (event_name)
        {
            // With no subscriber, ?. skips the whole argument list, so nothing is indexed or cast.
            // The ! only quiets the compiler and does not stop a null at run time.
            case "OnGlobalInventoryRetrieved": OnGlobalInventoryRetrieved?.Invoke((NBInventory)args[0]!, (string?)args[1], (string?)args[2]); break;
            case "OnGlobalInventoryListFailed": OnGlobalInventoryListFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnGlobalItemDetailsRetrieved": OnGlobalItemDetailsRetrieved?.Invoke((NBInventoryItem)args[0]!, (string?)args[1]); break;
            case "OnGlobalItemDetailsFailed": OnGlobalItemDetailsFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnGlobalItemsRetrieved": OnGlobalItemsRetrieved?.Invoke((List<NBInventoryItem>)args[0]!, (string?)args[1]); break;
            case "OnGlobalItemsFailed": OnGlobalItemsFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserInventoryRetrieved": OnUserInventoryRetrieved?.Invoke((NBUserInventory)args[0]!, (string?)args[1]); break;
            case "OnUserInventoryListFailed": OnUserInventoryListFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserInventoryItemAcquired": OnUserInventoryItemAcquired?.Invoke((NBUserInventory?)args[0], (NBUserInventoryItem)args[1]!, (string?)args[2]); break;
            case "OnUserInventoryItemAcquisitionFailed": OnUserInventoryItemAcquisitionFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserInventoryItemReleased": OnUserInventoryItemReleased?.Invoke((NBUserInventory)args[0]!, (NBUserInventoryItem)args[1]!, (string?)args[2]); break;
            case "OnUserInventoryItemReleaseFailed": OnUserInventoryItemReleaseFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserInventoryItemCredited": OnUserInventoryItemCredited?.Invoke((NBUserInventory?)args[0], (NBUserInventoryItem)args[1]!, (string?)args[2]); break;
            case "OnUserInventoryItemCreditFailed": OnUserInventoryItemCreditFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserInventoryItemDebited": OnUserInventoryItemDebited?.Invoke((NBUserInventory)args[0]!, (NBUserInventoryItem)args[1]!, (string?)args[2]); break;
            case "OnUserInventoryItemDebitFailed": OnUserInventoryItemDebitFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            // For the arguments item, "a", "b", "t" the handlers get "a" and "b" as the two middle
            // strings and "t" as the tag. With only three arguments the read of args[3] throws
            // before any handler runs.
            case "OnUserInventoryItemTransferred": OnUserInventoryItemTransferred?.Invoke((NBUserInventoryItem)args[0]!, (string?)args[1], (string?)args[2], (string?)args[3]); break;
            case "OnUserInventoryItemTransferFailed": OnUserInventoryItemTransferFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserInventoryItemUpdated": OnUserInventoryItemUpdated?.Invoke((NBUserInventoryItem)args[0]!, (string?)args[1]); break;
            case "OnUserInventoryItemUpdateFailed": OnUserInventoryItemUpdateFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            // The user sits at index 1 and a further string at index 2, so the tag is at index 3
            // here, not at index 1 as in the failure case below.
            case "OnUserInventoryClearSuccess": OnUserInventoryClearSuccess?.Invoke((NBUserInventory)args[0]!, (NBUser)args[1]!, (string?)args[2], (string?)args[3]); break;
            case "OnUserInventoryClearFailed": OnUserInventoryClearFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
