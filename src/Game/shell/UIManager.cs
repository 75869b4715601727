namespace Qorvanguard.Game.Shell;

/// <summary>The UI manager's static notifications that the profile and wallet raise for the screens.</summary>
public class UIManager
{
    /// <summary>(total XP, change, level gained, tag).</summary>
    public static event Action<long, long, bool, string?>? OnExperienceChangeEvent;

    /// <summary>(total trophies, change).</summary>
    public static event Action<int, int>? OnTrophiesChangeEvent;

    /// <summary>Gold changed: (new balance, change, tag).</summary>
    public static event Action<long, int, string?>? OnSoftCurrencyChangeEvent;

    /// <summary>Gems changed: (new balance, change, tag).</summary>
    public static event Action<long, int, string?>? OnHardCurrencyChangeEvent;

    public static void RaiseExperienceChange(long xp, long change, bool levelUp, string? tag) => OnExperienceChangeEvent?.Invoke(xp, change, levelUp, tag);
    public static void RaiseTrophiesChange(int trophies, int change) => OnTrophiesChangeEvent?.Invoke(trophies, change);
    public static void RaiseSoftCurrencyChange(long balance, int change, string? tag) => OnSoftCurrencyChangeEvent?.Invoke(balance, change, tag);
    public static void RaiseHardCurrencyChange(long balance, int change, string? tag) => OnHardCurrencyChangeEvent?.Invoke(balance, change, tag);

    internal static void ResetForTests()
    {
        OnExperienceChangeEvent = null;
        OnTrophiesChangeEvent = null;
        OnSoftCurrencyChangeEvent = null;
        OnHardCurrencyChangeEvent = null;
    }
}
