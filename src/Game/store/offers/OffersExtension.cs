using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rules.PlayConfig;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Store.Offers;

/// <summary>
/// The offer rules' shared tables and switches, their limiters, and the card progress the recipes read.
/// The tables stay empty and the switches off until the offer rules load them.
/// </summary>
public static class OffersExtension
{
    /// <summary>The offer rules work ("ENABLE_SMARTOFFER") and may show offers ("SHOW_SMARTOFFER").</summary>
    public static bool IsActive { get; set; }
    public static bool IsVisible { get; set; }
    public static ControlSwitchCollection Switches { get; set; } = [];
    public static ChestCollection ChestPool { get; set; } = [];
    public static IntRangeCollection CoinPool { get; set; } = [];

    public static ControlSwitch? GetControlSwitch(int hash) => Switches.Find(s => s.hash == hash);

    /// <summary>The trigger's limiter in the play activities, made with the row's thresholds when it has none.</summary>
    public static Limiter GetLimiter(this OfferTrigger trigger)
    {
        var limiters = GameManager.ProgressionData?.PlayActivities.triggerLimiters ?? new LimiterCollection();
        foreach (var l in limiters)
            if (l.hashID == trigger.hash) return l;
        var made = new Limiter(trigger.hash).SetFrequencyAndLimit(trigger.NumberOfTimes, trigger.RepeatLimit);
        limiters.Add(made);
        return made;
    }

    /// <summary>After a pass: the cycle's last pass locks for the rest of the cycle, any other for the interval.</summary>
    public static void SetLimiterLock(this Limiter limiter, OfferTrigger trigger)
    {
        float hours = limiter.frequency >= limiter.frequencyThreshold
            ? trigger.DuringHours - trigger.IntervalHours * trigger.NumberOfTimes
            : trigger.IntervalHours;
        long seconds = (long)(hours * 3600f);
        limiter.SetLockDuration(Math.Max(0, seconds));
    }

    /// <summary>Cards held toward the next rank, in whole percent; a rank that needs no cards counts as complete.</summary>
    public static int GetProgressionPercent(this PlayerCharacterData character)
    {
        int required = character.CardsRequired;
        if (required <= 0) return 100;
        return (int)(Math.Clamp(character.CardCount / (float)required, 0f, 1f) * 100f);
    }

    public static int GetRequiredCardCount(this PlayerCharacterData character) => character.CardsRequired - character.CardCount;

    internal static void ResetForTests()
    {
        IsActive = IsVisible = false;
        Switches = [];
        ChestPool = [];
        CoinPool = [];
    }
}
