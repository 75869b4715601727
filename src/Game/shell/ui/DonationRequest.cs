namespace Qorvanguard.Game.Shell;

/// <summary>
/// An alliance card request as the donation popups read it: the requested item's name (which carries the character),
/// who donated how many, and how many cards arrived. The online layer builds it from the request in its feed.
/// </summary>
public sealed class DonationRequest
{
    public string? itemName;
    public List<(string Name, long Quantity)> senders = [];
    public long itemsReceived;
}
