/*
 * Binds the credit reply to its success and failure event names.
 */
namespace Qorvanguard.Game.Backend;

public sealed class UserInventoryItemCreditResponse(UserInventoryItemCreditRequest of)
    : UserInventoryItemChangeResponse(of, "OnUserInventoryItemCredited", "OnUserInventoryItemCreditFailed");
