namespace Qorvanguard.Game.Backend;

/// <summary>Transfers units of a held item to a target ("user" with the JSON {"mode","id"} of the receiver).</summary>
public sealed class UserInventoryItemTransferRequest : UserInventoryItemChangeRequest
{
    public readonly string target_type, target_id;

    public UserInventoryItemTransferRequest(NBUserInventory inventory, NBUser user, string target_type, string target_id, Guid item_id, long units, string? TAG)
        : base(inventory, user, item_id, units, "transfer", TAG)
    {
        this.target_type = target_type;
        this.target_id = target_id;
        AddField("target_type", target_type);
        AddField("target_id", target_id);
        AddRequestId();
    }

    public override bool ProcessResponse(string? output)
    {
        new UserInventoryItemTransferResponse(this).Parse(output);
        return true;
    }
}
