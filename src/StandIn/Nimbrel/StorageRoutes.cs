using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Cloud storage per user and version: a write is checked against its SHA-1 over the exact "states" text received
/// and stored all-or-nothing; values are kept as their JSON text and given back unchanged.
/// </summary>
public static class StorageRoutes
{
    public const int MaxStates = 500;
    /// <summary>Versions one account may keep (the game keeps one, "latest").</summary>
    public const int MaxVersions = 4;
    /// <summary>Keys one version may hold (the game's save and squad take four).</summary>
    public const int MaxKeysPerVersion = 64;
    /// <summary>Bytes of keys and values one account may hold over all its versions (a played save is some kilobytes).</summary>
    public const long MaxBytes = 1024 * 1024;
    /// <summary>The backend's code for a user without saved data, which the game tells apart from real failures.</summary>
    public const int NoStateCode = -130001;

    public static WireObject Update(NimbrelCall call, NimbrelTransaction tx, string mode, string id, string version)
    {
        var account = Accounts.Find(tx, mode, id);
        var states = call.First("states") ?? throw NimbrelError.BadRequest("\"states\" missing");
        var method = call.First("checksum_method") ?? "sha1";
        if (method != "sha1") throw NimbrelError.BadRequest("Only the sha1 checksum is known");
        var sum = Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(states)));
        if (!string.Equals(sum, call.First("checksum"), StringComparison.OrdinalIgnoreCase))
            throw new NimbrelError(400, "E_STORAGE_CHECKSUM_MISMATCH", "Checksum does not match the states");

        Bounds.Name(version, "storage version");
        var entries = ParseStates(states);
        foreach (var e in entries) Bounds.Key(e.Key);
        bool firstSquad = call.FixtureAttacks && entries.Any(e => e.Key == VersusFixtures.SquadKey && e.ValueJson is not ("null" or "\"\"")) &&
                          tx.Long("SELECT COUNT(*) FROM storage WHERE account_id = @p0 AND skey = @p1", account, VersusFixtures.SquadKey) == 0;
        var held = Held(tx, account, version);
        string stamp = NimbrelCall.FormatDate(call.Now);
        var updated = new List<object?>();
        foreach (var (key, value) in entries)
        {
            if (tx.Execute("UPDATE storage SET svalue = @p0, last_modified = @p1 WHERE account_id = @p2 AND version = @p3 AND skey = @p4", value, stamp, account, version, key) == 0)
                tx.Execute("INSERT INTO storage (account_id, version, skey, svalue, last_modified) VALUES (@p0, @p1, @p2, @p3, @p4)", account, version, key, value, stamp);
            updated.Add(Entry(key, value, stamp));
        }
        CheckHeld(held, Held(tx, account, version));
        if (firstSquad) VersusFixtures.AttackNewDefender(tx, account, call.Now);
        return new WireObject().Set("version", version).Set("updated_states", updated);
    }

    static (long Versions, long Keys, long Bytes) Held(NimbrelTransaction tx, long account, string version) => (
        tx.Long("SELECT COUNT(DISTINCT version) FROM storage WHERE account_id = @p0", account) ?? 0,
        tx.Long("SELECT COUNT(*) FROM storage WHERE account_id = @p0 AND version = @p1", account, version) ?? 0,
        tx.Long("SELECT COALESCE(SUM(LENGTH(CAST(skey AS BLOB)) + LENGTH(CAST(svalue AS BLOB))), 0) FROM storage WHERE account_id = @p0", account) ?? 0);

    /// <summary>
    /// Refuses a write that leaves the account over a bound it was not over already: the write's transaction is
    /// then rolled back, so what was stored stays. A write that does not grow past a bound is taken, so an account
    /// that holds more than a bound (stored before there were bounds) can still save in place.
    /// </summary>
    static void CheckHeld((long Versions, long Keys, long Bytes) before, (long Versions, long Keys, long Bytes) after)
    {
        static NimbrelError Full(string what) => new(413, "E_STORAGE_FULL", "An account's cloud storage holds at most " + what);
        if (after.Versions > MaxVersions && after.Versions > before.Versions) throw Full(MaxVersions + " versions");
        if (after.Keys > MaxKeysPerVersion && after.Keys > before.Keys) throw Full(MaxKeysPerVersion + " keys per version");
        if (after.Bytes > MaxBytes && after.Bytes > before.Bytes) throw Full(MaxBytes + " bytes");
    }

    /// <summary>The stored keys another logged-in player may read: the defence squad a versus opponent fights.</summary>
    public static readonly string[] SharedKeys = ["pvpSquadData"];

    /// <summary>The owner reads every key; another logged-in player only the shared ones.</summary>
    public static WireObject Fetch(NimbrelCall call, NimbrelTransaction tx, string mode, string id, string version)
    {
        var account = Accounts.Find(tx, mode, id);
        bool own = Callers.IsOwn(call, tx, account);
        HashSet<string>? wanted = null;
        if (call.First("keys") is { } keysText)
        {
            try { wanted = [.. JsonSerializer.Deserialize<string[]>(keysText) ?? []]; }
            catch (JsonException) { throw NimbrelError.BadRequest("\"keys\" is a JSON list of texts"); }
        }
        if (!own) wanted = wanted == null ? [.. SharedKeys] : [.. wanted.Intersect(SharedKeys)];
        var rows = tx.Rows("SELECT skey, svalue, last_modified FROM storage WHERE account_id = @p0 AND version = @p1 ORDER BY skey", account, version);
        if (rows.Count == 0) throw new NimbrelError(NoStateCode, "E_STORAGE_NO_STATE", "Nothing stored under this version");
        var states = new List<object?>();
        foreach (var r in rows)
            if (wanted == null || wanted.Contains((string)r[0]!)) states.Add(Entry((string)r[0]!, (string)r[1]!, (string)r[2]!));
        return new WireObject().Set("version", version).Set("states", states);
    }

    public static WireObject Keys(NimbrelTransaction tx, string mode, string id, string version)
    {
        var account = Accounts.Find(tx, mode, id);
        var keys = tx.Rows("SELECT skey FROM storage WHERE account_id = @p0 AND version = @p1 ORDER BY skey", account, version)
            .Select(r => (object?)r[0]).ToList();
        return new WireObject().Set("version", version).Set("keys", keys);
    }

    static WireObject Entry(string key, string valueJson, string stamp) =>
        new WireObject().Set("key", key).Set("value", new WireRaw(valueJson)).Set("last_modified", stamp);

    /// <summary>The states text: a list of {"key": text, "value": any}; each value is kept as its JSON text.</summary>
    internal static List<(string Key, string ValueJson)> ParseStates(string states)
    {
        try
        {
            using var doc = JsonDocument.Parse(states);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw NimbrelError.BadRequest("\"states\" is a JSON list");
            if (doc.RootElement.GetArrayLength() > MaxStates) throw NimbrelError.BadRequest("Too many states in one write");
            var list = new List<(string, string)>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String)
                    throw NimbrelError.BadRequest("A state is an object with a text \"key\"");
                var value = e.TryGetProperty("value", out var v) ? v.GetRawText() : "null";
                list.Add((k.GetString()!, value));
            }
            return list;
        }
        catch (JsonException) { throw NimbrelError.BadRequest("\"states\" is not JSON"); }
    }
}
