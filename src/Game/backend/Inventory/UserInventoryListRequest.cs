/*
 * Fetches the items a user holds and passes the reply to UserInventoryListResponse, which merges
 * them into the inventory given here, so that object's map changes when the answer is applied.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>GET "inventory/user/{mode}/{id}/list".</summary>
public sealed class UserInventoryListRequest : BaseRequest
{
    public readonly NBUserInventory inventory;
    public readonly NBUser user;

    public UserInventoryListRequest(NBUserInventory inventory, NBUser user, string? TAG) : base("inventory/user/{0}/{1}/list", TAG)
    {
        this.inventory = inventory;
        this.user = user;
    }

    public override string GetURL() => "inventory/user/" + user.Path + "/list";

    public override bool ProcessResponse(string? output)
    {
        new UserInventoryListResponse(this).Parse(output);
        return true;
    }
}
