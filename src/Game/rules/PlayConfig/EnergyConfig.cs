namespace Qorvanguard.Game.Rules.PlayConfig;

/// <summary>A free-energy window announced by an on-sale catalogue item; times in server seconds since 1970.</summary>
public class EnergyConfig
{
    public ConfigCategory category;
    public long startDate;
    public long endDate;

    /// <summary>Strictly inside the window; false when the server time cannot be read.</summary>
    public bool isActive
    {
        get
        {
            var now = PlayConfig.TimeInSeconds?.Invoke();
            return now is { } t && startDate < t && t < endDate;
        }
    }
}
