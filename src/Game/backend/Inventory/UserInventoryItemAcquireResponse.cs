/*
 * Binds the acquire reply to its success and failure event names.
 */
namespace Qorvanguard.Game.Backend;

public sealed class UserInventoryItemAcquireResponse(UserInventoryItemAcquireRequest of)
    : UserInventoryItemChangeResponse(of, "OnUserInventoryItemAcquired", "OnUserInventoryItemAcquisitionFailed");
