/*
 * Sends a debit of units from one item and passes the reply to UserInventoryItemDebitResponse.
 */
namespace Qorvanguard.Game.Backend;

public sealed class UserInventoryItemDebitRequest : UserInventoryItemChangeRequest
{
    /// <summary>
    /// The change id is taken here, once per request object.
    /// </summary>
    public UserInventoryItemDebitRequest(NBUserInventory? inventory, NBUser user, Guid item_id, long units, string? TAG)
        : base(inventory, user, item_id, units, "debit", TAG) => AddRequestId();

    public override bool ProcessResponse(string? output)
    {
        new UserInventoryItemDebitResponse(this).Parse(output);
        return true;
    }
}
