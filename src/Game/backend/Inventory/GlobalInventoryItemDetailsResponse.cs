namespace Qorvanguard.Game.Backend;

/// <summary>"item": a new catalogue item; the catalogue itself does not change.</summary>
public sealed class GlobalInventoryItemDetailsResponse(GlobalInventoryItemDetailsRequest of) : InventoryResponseBase(of, "OnGlobalItemDetailsFailed")
{
    public readonly Guid item_id = of.item_id;

    protected override Action? Read(Dictionary<string, object?> reply)
    {
        if (reply.Map("item") is not { } data) return null;
        var item = Fresh<NBInventoryItem>(data);
        return () => Raise("OnGlobalItemDetailsRetrieved", item, request.TAG);
    }
}
