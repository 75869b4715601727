using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>Account look-ups and the profile object, shared by the routes.</summary>
public static class Accounts
{
    public const int MaxAttributeLength = 4000;
    public const int MaxPictureUrlLength = 2048;

    /// <summary>The account named by a path's mode and id; E_NO_PROFILE when none.</summary>
    public static long Find(NimbrelTransaction tx, string mode, string id) =>
        TryFind(tx, mode, id) ?? throw NimbrelError.NoProfile();

    public static long? TryFind(NimbrelTransaction tx, string mode, string id) =>
        tx.Long("SELECT account_id FROM identities WHERE mode = @p0 AND ident = @p1", IdentityModes.Require(mode), Bounds.Ident(id));

    /// <summary>
    /// A user name is packed into chat nicks (where "-" is written "~") and into the alliance squad's slot records
    /// (fields end in "^..;" and lists in "|"): a name holding one of those marks could not be read back.
    /// </summary>
    public static void CheckUserName(string name)
    {
        foreach (var c in "~^;|")
            if (name.Contains(c)) throw NimbrelError.BadRequest("A user name cannot hold \"" + c + "\"");
    }

    public static long Create(NimbrelTransaction tx, string mode, string id, DateTimeOffset now)
    {
        var kind = IdentityModes.Require(mode);
        Bounds.Ident(id);
        if (kind == "username") CheckUserName(id);
        if (TryFind(tx, kind, id) != null) throw new NimbrelError(409, "E_PROFILE_EXISTS", "Profile already exists");
        var nimbrelId = Guid.NewGuid().ToString("N");
        tx.Execute("INSERT INTO accounts (nimbrel_id, joined, login_status, password, is_bot, deleted, locked) VALUES (@p0, @p1, NULL, NULL, 0, 0, 0)",
            nimbrelId, NimbrelCall.FormatDate(now));
        var account = tx.Long("SELECT id FROM accounts WHERE nimbrel_id = @p0", nimbrelId)!.Value;
        tx.Execute("INSERT INTO identities (mode, ident, account_id) VALUES (@p0, @p1, @p2)", kind, id, account);
        return account;
    }

    /// <summary>
    /// Writes attributes. "username" and "email" are unique identities: a change moves the identity with the
    /// attribute (refused when another account holds the name); "deviceid" moves the device identity of an account
    /// that has one. "password" is kept as a salted hash, never as an attribute.
    /// </summary>
    public static void SetAttributes(NimbrelTransaction tx, long account, IEnumerable<KeyValuePair<string, string>> attributes)
    {
        int count = 0;
        foreach (var (name, value) in attributes)
        {
            Bounds.PerCall(++count, "attributes");
            if (name.Length == 0 || name.Length > 200) throw NimbrelError.BadRequest("Bad attribute name");
            if (value.Length > MaxAttributeLength) throw NimbrelError.BadRequest("Attribute too long");
            if (name == "username") CheckUserName(value);
            if (name == "password") { tx.Execute("UPDATE accounts SET password = @p0 WHERE id = @p1", HashPassword(value), account); continue; }
            if (name is "picture_url" or "image_url") CheckPictureUrl(value);
            if (IdentityModes.IsUniqueAttribute(name) || name == "deviceid")
            {
                if (value.Length > 0) Bounds.Ident(value);
                MoveIdentity(tx, account, name, value);
            }
            if (tx.Execute("UPDATE attributes SET value = @p0 WHERE account_id = @p1 AND name = @p2", value, account, name) == 0)
                tx.Execute("INSERT INTO attributes (account_id, name, value) VALUES (@p0, @p1, @p2)", account, name, value);
        }
        CheckAttributeCount(tx, account);
    }

    static void MoveIdentity(NimbrelTransaction tx, long account, string kind, string value)
    {
        bool has = tx.Long("SELECT COUNT(*) FROM identities WHERE mode = @p0 AND account_id = @p1", kind, account) > 0;
        // A social account's "deviceid" attribute holds its social id: it names no device identity.
        if (kind == "deviceid" && !has) return;
        var holder = tx.Long("SELECT account_id FROM identities WHERE mode = @p0 AND ident = @p1", kind, value);
        if (holder == account) return;
        if (holder != null) throw new NimbrelError(409, "E_PROFILE_EXISTS", "That " + kind + " is taken");
        if (has) tx.Execute("UPDATE identities SET ident = @p0 WHERE mode = @p1 AND account_id = @p2", value, kind, account);
        else if (kind != "deviceid" && value.Length > 0) tx.Execute("INSERT INTO identities (mode, ident, account_id) VALUES (@p0, @p1, @p2)", kind, value, account);
    }

    /// <summary>Refuses attributes that would leave the account holding more than the bound.</summary>
    public static void CheckAttributeCount(NimbrelTransaction tx, long account) => Bounds.PerAccount(tx, "attributes", account, "attributes");

    /// <summary>Picture addresses end up fetched by other players' clients: http or https only, and short.</summary>
    public static void CheckPictureUrl(string value)
    {
        if (value.Length == 0) return;
        if (value.Length > MaxPictureUrlLength || !Uri.TryCreate(value, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw NimbrelError.BadRequest("A picture address is an http or https URL");
    }

    /// <summary>
    /// Gives an account a password no text matches, in the stored form: a random salt beside a random digest that
    /// no known text derives. It skips the key stretching a real password needs, which at a new database's
    /// seeding cost a few milliseconds for every fixture player before the first answer.
    /// </summary>
    public static void SetUnknownPassword(NimbrelTransaction tx, long account) =>
        tx.Execute("UPDATE accounts SET password = @p0 WHERE id = @p1",
            Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) + ":" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32)), account);

    static string HashPassword(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, 10000, HashAlgorithmName.SHA256, 32);
        return Convert.ToHexStringLower(salt) + ":" + Convert.ToHexStringLower(hash);
    }

    /// <summary>The field in which a password-less account's device sends its key: random, made and kept on that device.</summary>
    public const string DeviceKeyField = "device_key";
    /// <summary>The field naming the device a login comes from: its install id, which the game stores as "device_id".</summary>
    public const string DeviceIdField = "device_id";
    public const int MinDeviceKeyLength = 32;
    public const int MaxDeviceKeyLength = 200;

    static string? DeviceKeyHash(NimbrelCall call) => call.First(DeviceKeyField) is { Length: > 0 } key ? DeviceKeyHash(key) : null;

    static string DeviceKeyHash(string key)
    {
        if (key.Length is < MinDeviceKeyLength or > MaxDeviceKeyLength || !key.All(char.IsAsciiLetterOrDigit))
            throw NimbrelError.BadRequest("A device key has " + MinDeviceKeyLength + " to " + MaxDeviceKeyLength + " letters and digits");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(key)));
    }

    /// <summary>Binds an account without a password to a device's key (an account made on that device).</summary>
    public static void BindDevice(NimbrelTransaction tx, long account, string key) =>
        tx.Execute("UPDATE accounts SET device_key = @p0 WHERE id = @p1", DeviceKeyHash(key), account);

    public static NimbrelError DeviceKeyRequired() =>
        new(403, "E_DEVICE_KEY_REQUIRED", "This account has no password: it signs in from its own device only");

    /// <summary>
    /// Binds a new account without a password to the key of the device that made it: a name alone, which other
    /// players read on boards, clans and chat, must not sign anybody in. An operator's account needs none.
    /// </summary>
    public static void BindNewAccount(NimbrelCall call, NimbrelTransaction tx, long account)
    {
        if (tx.Scalar("SELECT password FROM accounts WHERE id = @p0", account) != null) return;
        var hash = DeviceKeyHash(call);
        if (hash == null)
        {
            if (call.ByOperator) return;
            throw new NimbrelError(400, "E_DEVICE_KEY_REQUIRED", "A new account without a password needs its device's key");
        }
        tx.Execute("UPDATE accounts SET device_key = @p0 WHERE id = @p1", hash, account);
    }

    /// <summary>
    /// A login's proof: the password of an account that has one, else the key of the device the account is bound
    /// to. An account made before devices were bound is bound at its first login from the device whose install id
    /// it holds; one that names no device is not signed in without a password.
    /// </summary>
    public static void CheckLogin(NimbrelCall call, NimbrelTransaction tx, long account)
    {
        var row = tx.Rows("SELECT password, device_key FROM accounts WHERE id = @p0", account)[0];
        if (row[0] is string stored)
        {
            if (!CheckPassword(stored, call.First("password"))) throw new NimbrelError(403, "E_INVALID_PASSWORD", "Wrong password");
            return;
        }
        var given = DeviceKeyHash(call) ?? throw DeviceKeyRequired();
        if (row[1] is string bound)
        {
            if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(given), Encoding.ASCII.GetBytes(bound)))
                throw new NimbrelError(403, "E_INVALID_DEVICE_KEY", "This account is bound to another device");
            return;
        }
        var device = tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = @p1", account, DeviceIdField) as string;
        var from = call.First(DeviceIdField);
        if (string.IsNullOrEmpty(device) || string.IsNullOrEmpty(from) ||
            !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(device), Encoding.UTF8.GetBytes(from)))
            throw DeviceKeyRequired();
        tx.Execute("UPDATE accounts SET device_key = @p0 WHERE id = @p1", given, account);
    }

    /// <summary>
    /// A device leaving another of its profiles: a caller who sends the device's key may blank the "device_id" of
    /// an account without a password that is bound to that same key, when it still holds the install id the call
    /// names (as a login sends it). The old id is kept as "old_device_id", as the account's own update keeps it.
    /// Anything else written to another account is refused.
    /// </summary>
    public static void DetachDevice(NimbrelCall call, NimbrelTransaction tx, long account, IReadOnlyList<KeyValuePair<string, string>> attributes)
    {
        var given = DeviceKeyHash(call) ?? throw Callers.NotYours();
        var row = tx.Rows("SELECT password, device_key FROM accounts WHERE id = @p0", account)[0];
        if (row[0] != null || row[1] is not string bound ||
            !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(given), Encoding.ASCII.GetBytes(bound)))
            throw Callers.NotYours();
        var current = tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = @p1", account, DeviceIdField) as string;
        if (string.IsNullOrEmpty(current) || call.First(DeviceIdField) != current) throw Callers.NotYours();
        bool blanked = false;
        foreach (var (name, value) in attributes)
        {
            if (name == DeviceIdField && value.Length == 0) blanked = true;
            else if (name != "old_device_id" || value != current) throw Callers.NotYours();
        }
        if (!blanked) throw Callers.NotYours();
        SetAttributes(tx, account, [new("old_device_id", current), new(DeviceIdField, "")]);
    }

    public static bool CheckPassword(string? stored, string? given)
    {
        if (stored == null) return true;
        if (given == null) return false;
        var parts = stored.Split(':');
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(given), Convert.FromHexString(parts[0]), 10000, HashAlgorithmName.SHA256, 32);
        return CryptographicOperations.FixedTimeEquals(hash, Convert.FromHexString(parts[1]));
    }

    public static WireObject Attributes(NimbrelTransaction tx, long account)
    {
        var attribs = new WireObject();
        foreach (var row in tx.Rows("SELECT name, value FROM attributes WHERE account_id = @p0 ORDER BY name", account))
            attribs.Set((string)row[0]!, row[1] as string);
        return attribs;
    }

    /// <summary>The match counts the service keeps itself, from the matches in an account's history.</summary>
    public static readonly string[] MatchCounts = ["wins", "losses", "played", "active_wins", "active_losses", "passive_wins", "passive_losses"];

    /// <summary>
    /// The account's profile scores, with the match counts of its recorded matches (as the attacker "active", as the
    /// defender "passive") once it has any: every screen that shows a player's wins and matches reads these.
    /// </summary>
    public static WireObject Scores(NimbrelTransaction tx, long account)
    {
        var m = tx.Rows("SELECT COUNT(*), " +
            "COALESCE(SUM(CASE WHEN creator = 1 AND result = 'win' THEN 1 ELSE 0 END), 0), COALESCE(SUM(CASE WHEN creator = 1 AND result = 'loss' THEN 1 ELSE 0 END), 0), " +
            "COALESCE(SUM(CASE WHEN COALESCE(creator, 0) = 0 AND result = 'win' THEN 1 ELSE 0 END), 0), COALESCE(SUM(CASE WHEN COALESCE(creator, 0) = 0 AND result = 'loss' THEN 1 ELSE 0 END), 0) " +
            "FROM history WHERE account_id = @p0", account)[0];
        long N(int i) => Convert.ToInt64(m[i], CultureInfo.InvariantCulture);
        bool counted = N(0) > 0;
        var scores = new WireObject();
        foreach (var row in tx.Rows("SELECT name, value FROM profile_scores WHERE account_id = @p0 ORDER BY name", account))
            if (!counted || Array.IndexOf(MatchCounts, (string)row[0]!) < 0) scores.Set((string)row[0]!, Convert.ToDouble(row[1], CultureInfo.InvariantCulture));
        if (!counted) return scores;
        double[] counts = [N(1) + N(3), N(2) + N(4), N(0), N(1), N(2), N(3), N(4)];
        for (int i = 0; i < MatchCounts.Length; i++) scores.Set(MatchCounts[i], counts[i]);
        return scores;
    }

    public static WireObject Wallet(NimbrelTransaction tx, long account)
    {
        var currencies = new WireObject();
        foreach (var row in tx.Rows("SELECT currency, micros FROM wallet WHERE account_id = @p0 ORDER BY currency", account))
            currencies.Set((string)row[0]!, Convert.ToInt64(row[1], CultureInfo.InvariantCulture) / 1e6);
        return new WireObject().Set("currencies", currencies);
    }

    /// <summary>The profile object: every required key present, attributes as text or null.</summary>
    public static WireObject Profile(NimbrelTransaction tx, long account)
    {
        var row = tx.Rows("SELECT nimbrel_id, joined, login_status, is_bot, deleted, locked FROM accounts WHERE id = @p0", account)[0];
        var attribs = Attributes(tx, account);
        var profile = new WireObject()
            .Set("nimbrel_id", row[0])
            .Set("joined", row[1])
            .Set("login_status", row[2])
            .Set("is_bot", Flag(row[3]))
            .Set("deleted", Flag(row[4]))
            .Set("locked", Flag(row[5]))
            .Set("attribs", attribs)
            .Set("profile_scores", Scores(tx, account))
            .Set("active_sessions", new List<object?>())
            .Set("wallet", Wallet(tx, account))
            .Set("groups", ClanRoutes.GroupsOf(tx, account));
        var picture = attribs.FirstOrDefault(a => a.Key == "picture_url").Value as string;
        if (!string.IsNullOrEmpty(picture)) profile.Set("picture_url", picture);
        return profile;
    }

    public static bool Flag(object? v) => v != null && Convert.ToInt64(v, CultureInfo.InvariantCulture) != 0;
}
