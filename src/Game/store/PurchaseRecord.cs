namespace Qorvanguard.Game.Store;

/// <summary>The purchases counted under one limiter key.</summary>
[Serializable]
public class PurchaseRecord
{
    public string limiterID = "";
    public int limitCount;
}
