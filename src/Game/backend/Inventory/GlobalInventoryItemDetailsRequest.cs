namespace Qorvanguard.Game.Backend;

/// <summary>GET "inventory/item/{id}".</summary>
public sealed class GlobalInventoryItemDetailsRequest : BaseRequest
{
    public readonly Guid item_id;

    public GlobalInventoryItemDetailsRequest(Guid item_id, string? TAG) : base("inventory/item/{0}", TAG) { this.item_id = item_id; }

    public override string GetURL() => "inventory/item/" + item_id.ToString(NBManager.GUID_FORMAT_STRING);

    public override bool ProcessResponse(string? output)
    {
        new GlobalInventoryItemDetailsResponse(this).Parse(output);
        return true;
    }
}
