namespace Qorvanguard.Game.Backend;

/// <summary>GET "inventory/list", with "status" only when a filter is given.</summary>
public sealed class GlobalInventoryListRequest : BaseRequest
{
    public readonly NBInventory inventory;
    public readonly string? status;

    public GlobalInventoryListRequest(NBInventory inventory, string? status, string? TAG) : base("inventory/list", TAG)
    {
        this.inventory = inventory;
        this.status = status;
        if (!string.IsNullOrEmpty(status)) AddField("status", status);
    }

    public override string GetURL() => "inventory/list";

    public override bool ProcessResponse(string? output)
    {
        new GlobalInventoryListResponse(this).Parse(output);
        return true;
    }
}
