namespace Qorvanguard.Game.Backend;

/// <summary>
/// The inventory replies' shared reading: the envelope first; then the payload, whose items are read into fresh
/// records before any held record changes, so a reply the records cannot read (the operation's failure with the
/// client's -20) leaves everything as it was.
/// </summary>
public abstract class InventoryResponseBase(BaseRequest request, string failureEvent) : BaseResponse(request)
{
    protected static void Raise(string name, params object?[] args) => Nimbrel.Events.Inventory.RaiseEvent(name, args);

    public override void Parse(string? output)
    {
        var changeId = request switch
        {
            UserInventoryItemChangeRequest c => c.RequestId,
            UserInventoryItemUpdateRequest u => u.RequestId,
            _ => null,
        };
        if (!ParseOrFail(output, Nimbrel.Events.Inventory.RaiseEvent, failureEvent))
        {
            // A reply that did not read says nothing of the change: it counts as lost.
            if (err_code != NBException.SERVER_ERROR) InventoryChangeIds.Raise(changeId, false, err_code, err_str);
            return;
        }
        Action? apply;
        try { apply = Read(raw_data!); }
        catch (FormatException) { apply = null; }
        if (apply == null) { RaiseInvalid(Nimbrel.Events.Inventory.RaiseEvent, failureEvent); return; }
        // Settled before the item's answer is heard, as a wallet change is.
        InventoryChangeIds.Raise(changeId, true, 0, null);
        apply();
    }

    /// <summary>Reads the payload and answers what changes the records and raises the success event; null when unreadable.</summary>
    protected abstract Action? Read(Dictionary<string, object?> reply);

    protected static T Fresh<T>(object? element) where T : NBInventoryItem, new()
    {
        var item = new T();
        item.update(element as Dictionary<string, object?> ?? throw new FormatException("An item is not an object"));
        return item;
    }

    protected static List<T> FreshList<T>(Dictionary<string, object?> reply) where T : NBInventoryItem, new() =>
        (reply.List("items") ?? throw new FormatException("No \"items\"")).Select(Fresh<T>).ToList();
}
