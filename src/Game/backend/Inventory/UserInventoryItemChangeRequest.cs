using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// POST "inventory/user/{mode}/{id}/{item}/acquire|release|credit|debit|transfer" with "units". Each change carries
/// one id of its own, the same on every retry, so the service applies a retried change once (cards are items:
/// a duplicated acquisition would mint cards).
/// </summary>
public abstract class UserInventoryItemChangeRequest : BaseRequest
{
    public readonly NBUserInventory? inventory;
    public readonly NBUser user;
    public readonly Guid item_id;
    public readonly long units;
    readonly string verb;

    protected UserInventoryItemChangeRequest(NBUserInventory? inventory, NBUser user, Guid item_id, long units, string verb, string? TAG)
        : base(REQ_TYPE.HTTP_POST, "inventory/user/{0}/{1}/{2}/" + verb, TAG)
    {
        this.inventory = inventory;
        this.user = user;
        this.item_id = item_id;
        this.units = units;
        this.verb = verb;
        AddField("units", units.ToString(CultureInfo.InvariantCulture));
    }

    public const string RequestIdField = "request_id";

    /// <summary>The change's id: one given for a change written down before it left (see <see cref="InventoryChangeIds"/>), else a fresh one.</summary>
    public string? RequestId { get; private set; }

    protected void AddRequestId()
    {
        RequestId = InventoryChangeIds.Take();
        AddField(RequestIdField, RequestId);
    }

    public override string GetURL() => "inventory/user/" + user.Path + "/" + item_id.ToString(NBManager.GUID_FORMAT_STRING) + "/" + verb;
}
