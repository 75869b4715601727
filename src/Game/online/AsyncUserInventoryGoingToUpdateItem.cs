namespace Qorvanguard.Game.Online;

/// <summary>The item last handed to the bridge's credit by record.</summary>
public sealed class AsyncUserInventoryGoingToUpdateItem(string itemName, int quanity)
{
    public string itemName = itemName;
    public int quanity = quanity;
}
