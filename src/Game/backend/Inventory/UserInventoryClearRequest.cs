/*
 * Asks the service to clear a user's inventory, wholly or by listed ids, then hands the reply to
 * UserInventoryClearResponse, which removes the same items from the local inventory.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>POST "inventory/user/{mode}/{id}/clear" with "item_ids" ("all" or a JSON array of id texts) when given.</summary>
public sealed class UserInventoryClearRequest : BaseRequest
{
    public readonly NBUserInventory inventory;
    public readonly NBUser user;
    public readonly string? item_ids;

    public UserInventoryClearRequest(NBUserInventory inventory, NBUser user, string? item_ids, string? TAG) : base(REQ_TYPE.HTTP_POST, "inventory/user/{0}/{1}/clear", TAG)
    {
        this.inventory = inventory;
        this.user = user;
        this.item_ids = item_ids;
        // Null or empty item_ids sends no field, yet the response still sees the value as passed.
        if (!string.IsNullOrEmpty(item_ids)) AddField("item_ids", item_ids);
    }

    public override string GetURL() => "inventory/user/" + user.Path + "/clear";

    public override bool ProcessResponse(string? output)
    {
        new UserInventoryClearResponse(this).Parse(output);
        return true;
    }
}
