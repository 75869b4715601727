using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// POST "wallet/{mode}/{id}/credit|debit" with one field per currency: the amount as a 32-bit float in the
/// general form of seven digits ("250", "12.5", "1E+07"), whatever the device's culture.
/// </summary>
public abstract class WalletChangeRequest : BaseRequest
{
    public readonly NBUser owner;
    public readonly NBWallet wallet;
    public readonly IDictionary<string, float> currencies;
    readonly string verb;

    protected WalletChangeRequest(NBWallet wallet, IDictionary<string, float> currencies, string verb, string? TAG, string? requestId = null)
        : base(REQ_TYPE.HTTP_POST, "wallet/{0}/{1}/" + verb, TAG)
    {
        owner = wallet.owner;
        this.wallet = wallet;
        this.currencies = currencies;
        this.verb = verb;
        // One id per change, the same on every retry (also one sent again in a later run): the service applies a
        // retried change once and two equal changes twice.
        RequestId = string.IsNullOrEmpty(requestId) ? Guid.NewGuid().ToString(NBManager.GUID_FORMAT_STRING) : requestId;
        AddField(RequestIdField, RequestId);
        foreach (var (name, amount) in currencies)
        {
            // The service refuses these too; refusing here keeps a bad amount from ever leaving the device.
            if (!float.IsFinite(amount) || amount < 0) throw new ArgumentOutOfRangeException(nameof(currencies), name + " " + Amount(amount) + ": an amount is a number of 0 or more");
            AddField(name, Amount(amount));
        }
    }

    public const string RequestIdField = "request_id";

    public string RequestId { get; }

    /// <summary>
    /// The backend answered a change (id, applied, error code, error text): raised for every reply that was read,
    /// after the wallet's own success or failure event.
    /// </summary>
    public static event Action<string, bool, int, string?>? Answered;

    internal void RaiseAnswered(bool applied, int code, string? codeText) => Answered?.Invoke(RequestId, applied, code, codeText);

    public static string Amount(float amount) => amount.ToString("G7", CultureInfo.InvariantCulture);

    public override string GetURL() => "wallet/" + owner.Path + "/" + verb;
}
