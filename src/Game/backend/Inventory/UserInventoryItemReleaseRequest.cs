/*
 * Sends a release of units of one item and passes the reply to UserInventoryItemReleaseResponse.
 */
namespace Qorvanguard.Game.Backend;

public sealed class UserInventoryItemReleaseRequest : UserInventoryItemChangeRequest
{
    /// <summary>
    /// The change id is taken here, once per request object.
    /// </summary>
    public UserInventoryItemReleaseRequest(NBUserInventory? inventory, NBUser user, Guid item_id, long units, string? TAG)
        : base(inventory, user, item_id, units, "release", TAG) => AddRequestId();

    public override bool ProcessResponse(string? output)
    {
        new UserInventoryItemReleaseResponse(this).Parse(output);
        return true;
    }
}
