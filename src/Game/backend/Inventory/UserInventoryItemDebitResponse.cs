/*
 * Binds the debit reply to its success and failure events.
 */
namespace Qorvanguard.Game.Backend;

public sealed class UserInventoryItemDebitResponse(UserInventoryItemDebitRequest of)
    : UserInventoryItemChangeResponse(of, "OnUserInventoryItemDebited", "OnUserInventoryItemDebitFailed");
