/*
 * Reads and writes clan member statistics as a JSON object inside a user's custom data.
 * GetQORPlayerStats is the read-only path for any user, while the instance methods maintain the
 * player's own numbers in playerStats. FetchPlayerCustomData loads those numbers when the stored
 * clan name matches the current clan and otherwise starts them afresh. Each write goes through
 * UpdatePlayerClanData, which refreshes the derived values, merges them into the stored object and
 * sends the text on.
 */
using System.Globalization;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The member statistics clan screens show (donations, heroes found, favourite hero, highest trophies), kept in
/// each user's profile "customData". Other users' data is capped and read only as an object; the player's own
/// is written by merging into the object already there, so keys another writer put there ("clanName") survive.
/// </summary>
public sealed class AllianceQORPlayerStats : GameBehaviour
{
    public const int oneTimedonate = 1;
    public QORPlayerStats? playerStats;

    static KX_Player? player => KX_AsyncMultiplayer.Instance?.CurrentPlayer;
    /// <summary>
    /// An invalid clan counts as no clan, so the methods below need only a null test.
    /// </summary>
    static KX_Clan? MyClan => player?.clan is { IsValid: true } c ? c : null;

    public static int OneTimeDonationQuantity => oneTimedonate;

    /// <summary>The object a custom-data text holds; null for none, an oversized text, no JSON or no object.</summary>
    static Dictionary<string, JsonElement>? Read(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > AsyncQORPlayerData.MaxCustomDataChars) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // The values are cloned because a JsonElement cannot be used once its document is
            // disposed at the end of this block.
            return doc.RootElement.ValueKind != JsonValueKind.Object ? null
                : doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone(), StringComparer.Ordinal);
        }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Strings come back without quotes and other values as raw JSON, so 5 and "5" both read as
    /// "5"; null counts as missing.
    /// </summary>
    static string? TextOf(Dictionary<string, JsonElement> o, string key) =>
        !o.TryGetValue(key, out var v) || v.ValueKind == JsonValueKind.Null ? null : v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();

    /// <summary>
    /// Only whole numbers in int range count: "12" parses, while "1.5", a missing key or an
    /// overflow gives false.
    /// </summary>
    static bool IntOf(Dictionary<string, JsonElement> o, string key, out int value) =>
        int.TryParse(TextOf(o, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>A user's statistics; null when he has none that read as an object.</summary>
    public static QORPlayerStats? GetQORPlayerStats(KX_User? user)
    {
        if (user == null || Read(user.customData) is not { } o) return null;
        var s = new QORPlayerStats();
        if (IntOf(o, "Donations", out var d)) s.donationCount = d;
        if (TextOf(o, "HerosFound") is { } h) s.HerosFound = ClanNames.Plain(h);
        if (TextOf(o, "FavoriteHero") is { } f) s.FavoriteHero = ClanNames.Plain(f);
        if (IntOf(o, "HighestTrophies", out var t)) s.HighestTrophies = t;
        // The stored figure can lag behind the scores, so the larger one is shown: 900 stored and
        // a rank of 1000 give 1000.
        s.HighestTrophies = Math.Max(s.HighestTrophies, user.profileScores?.rank ?? 0);
        return s;
    }

    /// <summary>
    /// Passing 0 adds no donation but still recomputes the hero count and trophies and sends them.
    /// Without a valid clan and its own member entry nothing changes, not even the local count.
    /// </summary>
    public void UpdatePlayerClanData(int donatedcount)
    {
        if (MyClan is not { you: { } you } clan || player is not { } p) return;
        playerStats ??= new QORPlayerStats();
        playerStats.donationCount += donatedcount;
        var local = GameManager.PlayerData;
        // Owned heroes over all heroes, such as "12/40"; a part whose data is not loaded counts as
        // 0.
        playerStats.HerosFound = (local?.GetAllCharacters.Count ?? 0).ToString(CultureInfo.InvariantCulture) + "/" +
                                 (BalanceData.PlayerStats?.characterDataList.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        // Starts from the stored keys so that those not set below are written back unchanged;
        // unreadable data starts an empty object.
        var merged = Read(you.customData)?.ToDictionary(e => e.Key, e => (object?)e.Value, StringComparer.Ordinal) ?? new(StringComparer.Ordinal);
        merged["clanIcon"] = AsyncAlliance.ClanIcon(clan);
        merged["Donations"] = playerStats.donationCount.ToString(CultureInfo.InvariantCulture);
        merged["HerosFound"] = playerStats.HerosFound;
        merged["FavoriteHero"] = playerStats.FavoriteHero;
        // The limit is applied before the cast, so a count beyond int range becomes 2147483647
        // instead of wrapping.
        merged["HighestTrophies"] = Math.Max(playerStats.HighestTrophies, (int)Math.Min(local?.Trophies ?? 0, int.MaxValue)).ToString(CultureInfo.InvariantCulture);
        var text = JsonSerializer.Serialize(merged);
        // Both local copies are replaced before the send, so the next merge builds on this text
        // without waiting for an answer.
        you.customData = text;
        p.customData = text;
        p.UpdateAttribute("customData", text, null);
    }

    public void EveryTimeUpdate(string? _) => UpdatePlayerClanData(0);

    /// <summary>
    /// A further copy of an owned hero leaves the hero count as it is, so nothing is sent for it.
    /// </summary>
    public void AddedNewCharacter(PlayerCharacterData? _, int count, bool isnew)
    {
        if (isnew) UpdatePlayerClanData(0);
    }

    public void FetchPlayerCustomData()
    {
        if (MyClan is not { } clan) return;
        // The numbers belong to one clan: they are taken over only when the stored clan name
        // equals the current one exactly. Otherwise, and when the data is unreadable,
        // ClearPlayerClanData runs.
        if (Read(clan.you?.customData) is { } o && TextOf(o, "clanName") == clan.name)
        {
            playerStats ??= new QORPlayerStats();
            if (IntOf(o, "Donations", out var d)) playerStats.donationCount = d;
            if (TextOf(o, "HerosFound") is { } h) playerStats.HerosFound = h;
            if (TextOf(o, "FavoriteHero") is { } f) playerStats.FavoriteHero = f;
            if (IntOf(o, "HighestTrophies", out var t))
            {
                int now = (int)Math.Min(GameManager.PlayerData?.Trophies ?? 0, int.MaxValue);
                playerStats.HighestTrophies = playerStats.HighestTrophies < now ? now : t;
            }
            return;
        }
        ClearPlayerClanData();
    }

    /// <summary>
    /// Donations restart at 0, and the fresh values are sent at once when there is a valid clan.
    /// </summary>
    public void ClearPlayerClanData()
    {
        playerStats = new QORPlayerStats();
        UpdatePlayerClanData(0);
    }
}
