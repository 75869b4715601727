/*
 * Turns a loosely typed map into typed, nullable fields without touching any live profile. Read
 * walks the map once, and each known key sends its value through Text and then a
 * culture-independent parser, so 5 and "5" give the same result. The first value that does not
 * parse throws a FormatException and no section is returned; unreadable streaks and values that
 * are not maps are the tolerated cases. Keys are matched by exact letter case, and unknown ones
 * are ignored.
 */
using System.Globalization;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// A "PlayerStats" map read in full before anything is applied: a value that does not parse fails the whole read,
/// so a bad save never leaves a half-applied profile. Numbers of 64-bit fields are read as 64-bit.
/// </summary>
internal sealed class StatsSection
{
    /// <summary>
    /// Null means the key was absent, since a present value either parses or throws; a stored 0
    /// therefore stays distinct from no value.
    /// </summary>
    public long? Xp, EnergyRefillTime, Trophies, InstalledTimestamp;
    public int? Level, Energy, SessionIndex;
    public bool? SkipGameUpdate, PaidUser;
    public ulong? ActivityTimeStamp;
    public string? LastStoryPlayed, DateInstalled, DateLastPurchased, LastPlayedFight, Version;
    public bool HasLastStoryPlayed, HasDateInstalled, HasDateLastPurchased, HasLastPlayedFight, HasVersion;
    public IDictionary<string, object?>? ScoutingCache, HealthPacks, Keys;
    /// <summary>
    /// These flags tell an absent key from one whose value is no map: both leave the map null, but
    /// only the second sets the flag.
    /// </summary>
    public bool HasScoutingCache, HasHealthPacks, HasKeys;
    /// <summary>
    /// Null when the key was absent, empty when its text was dropped as unreadable.
    /// </summary>
    public Dictionary<int, string>? WinStreak;

    public static StatsSection Read(IDictionary<string, object?> data, bool readWallet)
    {
        var s = new StatsSection();
        foreach (var (key, value) in data)
        {
            switch (key)
            {
                case "xp": s.Xp = ParseWholeNumber(value, key); break;
                case "level": s.Level = ParseInt(value, key); break;
                case "energy": s.Energy = ParseInt(value, key); break;
                case "energyRefillTime": s.EnergyRefillTime = ParseLong(value, key); break;
                case "trophies": s.Trophies = ParseLong(value, key); break;
                case "skipGameUpdate": s.SkipGameUpdate = ParseBool(value, key); break;
                case "paidUser": s.PaidUser = ParseBool(value, key); break;
                case "_sessionIndex": s.SessionIndex = ParseInt(value, key); break;
                case "_lastStoryPlayed": s.LastStoryPlayed = Text(value); s.HasLastStoryPlayed = true; break;
                case "_dateInstalled": s.DateInstalled = Text(value); s.HasDateInstalled = true; break;
                case "_dateLastpurchased": s.DateLastPurchased = Text(value); s.HasDateLastPurchased = true; break;
                case "_lastPlayedFight": s.LastPlayedFight = Text(value); s.HasLastPlayedFight = true; break;
                case "version": s.Version = Text(value); s.HasVersion = true; break;
                case "activityTimeStamp":
                    // Parsed as unsigned, so a negative number throws here, unlike in the signed
                    // time fields.
                    s.ActivityTimeStamp = ulong.TryParse(Text(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) ? a : throw Bad(key, value);
                    break;
                case "installedTimestamp": s.InstalledTimestamp = ParseLong(value, key); break;
                case "scoutingCache": s.ScoutingCache = value as IDictionary<string, object?>; s.HasScoutingCache = true; break;
                case "healthPacks": s.HealthPacks = value as IDictionary<string, object?>; s.HasHealthPacks = true; break;
                case "keys": s.Keys = value as IDictionary<string, object?>; s.HasKeys = true; break;
                case "winStreak":
                    // The streaks are the one part a bad text cannot block: they are dropped (logged), the rest loads.
                    if (!PlayerData.WinLossStreakData.TryRead(Text(value), out var streaks))
                    {
                        Qorvanguard.Game.Platform.Diagnostics.Debug.Log("dropping a streak text that does not read");
                        streaks = [];
                    }
                    s.WinStreak = streaks;
                    break;
                // The parsed balance is discarded: the call is there only to throw, so a bad
                // wallet value fails the read before anything is applied. Without readWallet these
                // keys match no case and are ignored.
                case "gold" or "gems" when readWallet: ParseLong(value, key); break;
            }
        }
        return s;
    }

    /// <summary>A value as text: strings unchanged, numbers in decimal, booleans "True"/"False", null as "".</summary>
    public static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    static FormatException Bad(string key, object? value) => new("\"" + key + "\" does not read: " + Text(value));

    /// <summary>
    /// Null becomes "" in Text and so throws, as do fractions and values outside the 64-bit range.
    /// </summary>
    public static long ParseLong(object? value, string key) =>
        long.TryParse(Text(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : throw Bad(key, value);

    /// <summary>
    /// The 32-bit range is enforced: 3000000000 throws instead of wrapping.
    /// </summary>
    static int ParseInt(object? value, string key) =>
        int.TryParse(Text(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw Bad(key, value);

    /// <summary>
    /// Accepts true and false in any letter case; the numbers 1 and 0 throw.
    /// </summary>
    static bool ParseBool(object? value, string key) =>
        bool.TryParse(Text(value), out bool v) ? v : throw Bad(key, value);

    // The backend's experience arrives as a floating-point number (any notation); its whole part is taken.
    static long ParseWholeNumber(object? value, string key)
    {
        var text = Text(value);
        // Tried first because a double cannot hold every whole number above 2^53 exactly.
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v)) return v;
        // For example "1.5E3" gives 1500, 12.9 gives 12 and -12.9 gives -12. The bound lies just
        // under the largest long, about 9.22e18, so the cast cannot overflow; NaN, infinities and
        // larger values fall through to the throw.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)
            && Math.Abs(d) < 9.2e18) return (long)Math.Truncate(d);
        throw Bad(key, value);
    }
}
