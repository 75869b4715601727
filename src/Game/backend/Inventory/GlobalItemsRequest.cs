namespace Qorvanguard.Game.Backend;

/// <summary>POST "inventory/items" with one "item_id" per listed id, in list order; none for an empty list.</summary>
public sealed class GlobalItemsRequest : BaseRequest
{
    public readonly List<Guid>? item_ids;

    public GlobalItemsRequest(List<Guid>? item_ids, string? TAG) : base(REQ_TYPE.HTTP_POST, "inventory/items", TAG)
    {
        this.item_ids = item_ids;
        foreach (var id in item_ids ?? []) AddField("item_id", id.ToString(NBManager.GUID_FORMAT_STRING));
    }

    public override string GetURL() => "inventory/items";

    public override bool ProcessResponse(string? output)
    {
        new GlobalItemsResponse(this).Parse(output);
        return true;
    }
}
