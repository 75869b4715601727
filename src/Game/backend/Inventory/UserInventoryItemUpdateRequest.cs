using System.Text.Json;

namespace Qorvanguard.Game.Backend;

/// <summary>POST "inventory/user/{mode}/{id}/{item}" with "attribs", "resources" and "location" as JSON objects, each only when given.</summary>
public sealed class UserInventoryItemUpdateRequest : BaseRequest
{
    public readonly NBUserInventoryItem item;
    public readonly NBUser user;
    public readonly IDictionary<string, string>? new_attribs, new_locations;
    public readonly IDictionary<string, long>? new_resources;

    public UserInventoryItemUpdateRequest(NBUser user, NBUserInventoryItem item, IDictionary<string, string>? new_attribs, IDictionary<string, long>? new_resources,
        IDictionary<string, string>? new_locations, string? TAG) : base(REQ_TYPE.HTTP_POST, "inventory/user/{0}/{1}/{2}", TAG)
    {
        this.user = user;
        this.item = item;
        this.new_attribs = new_attribs;
        this.new_resources = new_resources;
        this.new_locations = new_locations;
        // A given id names the answer for a record waiting on it, and the service applies the update once: a
        // request sent again never overwrites a later write.
        RequestId = InventoryChangeIds.TakeGiven();
        if (RequestId != null) AddField(UserInventoryItemChangeRequest.RequestIdField, RequestId);
        if (new_attribs != null) AddField("attribs", JsonSerializer.Serialize(new_attribs));
        if (new_resources != null) AddField("resources", JsonSerializer.Serialize(new_resources));
        if (new_locations != null) AddField("location", JsonSerializer.Serialize(new_locations));
    }

    public string? RequestId { get; }

    public override string GetURL() => "inventory/user/" + user.Path + "/" + item.IdToString;

    public override bool ProcessResponse(string? output)
    {
        new UserInventoryItemUpdateResponse(this).Parse(output);
        return true;
    }
}
