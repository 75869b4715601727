namespace Qorvanguard.Game.Store;

/// <summary>A bought product withheld from the store until its wait runs out.</summary>
[Serializable]
public class CapRecord
{
    public string productName = "";
    public int waitSeconds;
}
