/*
 * Sends an acquisition of units of one item and passes the reply to
 * UserInventoryItemAcquireResponse.
 */
namespace Qorvanguard.Game.Backend;

public sealed class UserInventoryItemAcquireRequest : UserInventoryItemChangeRequest
{
    /// <summary>
    /// The base constructor adds only "units"; the id needs this call.
    /// </summary>
    public UserInventoryItemAcquireRequest(NBUserInventory? inventory, NBUser user, Guid item_id, long units, string? TAG)
        : base(inventory, user, item_id, units, "acquire", TAG) => AddRequestId();

    public override bool ProcessResponse(string? output)
    {
        new UserInventoryItemAcquireResponse(this).Parse(output);
        return true;
    }
}
