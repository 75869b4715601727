/*
 * Binds the release reply to its success and failure event names.
 */
namespace Qorvanguard.Game.Backend;

public sealed class UserInventoryItemReleaseResponse(UserInventoryItemReleaseRequest of)
    : UserInventoryItemChangeResponse(of, "OnUserInventoryItemReleased", "OnUserInventoryItemReleaseFailed");
