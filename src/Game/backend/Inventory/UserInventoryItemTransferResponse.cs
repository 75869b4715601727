/*
 * Applies a transfer reply through the shared change handling, replacing only the success event so
 * that it carries the target.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>The transfer's event puts the item first, then the target.</summary>
public sealed class UserInventoryItemTransferResponse(UserInventoryItemTransferRequest of)
    : UserInventoryItemChangeResponse(of, "OnUserInventoryItemTransferred", "OnUserInventoryItemTransferFailed")
{
    public readonly string target_type = of.target_type, target_id = of.target_id;

    /// <summary>
    /// The inventory is not among these arguments, unlike in the base.
    /// </summary>
    protected override void RaiseSuccess(NBUserInventoryItem item) => Raise("OnUserInventoryItemTransferred", item, target_type, target_id, request.TAG);
}
