/*
 * Sends a credit of units to one item and passes the reply to UserInventoryItemCreditResponse.
 */
namespace Qorvanguard.Game.Backend;

public sealed class UserInventoryItemCreditRequest : UserInventoryItemChangeRequest
{
    /// <summary>
    /// The change id is taken here, once per request object.
    /// </summary>
    public UserInventoryItemCreditRequest(NBUserInventory? inventory, NBUser user, Guid item_id, long units, string? TAG)
        : base(inventory, user, item_id, units, "credit", TAG) => AddRequestId();

    public override bool ProcessResponse(string? output)
    {
        new UserInventoryItemCreditResponse(this).Parse(output);
        return true;
    }
}
