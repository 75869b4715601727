namespace Qorvanguard.Game.Shell;

/// <summary>
/// An alliance card request as the donation history shows it: the requested item's name (which carries the
/// character), who donated how many, and how many cards arrived. The clan activity's request record maps onto it.
/// </summary>
public sealed class DonationHistoryRequest
{
    public sealed record Sender(string name, long quantity);

    public string? itemName;
    public List<Sender> senders = [];
    public long itemsReceived;

    /// <summary>The character part of an inventory item name: its second and third "_" parts joined, or the second alone.</summary>
    public static string CardName(string itemName)
    {
        var parts = itemName.Split('_');
        if (parts.Length >= 3) return parts[1] + "_" + parts[2];
        return parts.Length >= 2 ? parts[1] : itemName;
    }
}
