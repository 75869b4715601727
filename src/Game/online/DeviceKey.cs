using System.Security.Cryptography;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The key that proves a login without a password comes from this device: random, made on the first start, kept in
/// the data folder readable by its user only, and sent only in a login's or an account creation's body. The account
/// service binds a password-less account to it, so a player's name, which others read on boards and in chat, signs
/// nobody in. It is never shown or logged.
/// </summary>
public static class DeviceKey
{
    public const string FileName = "device-key";
    const int Bytes = 32;

    static readonly object gate = new();
    static (string Path, string Key)? known;

    static string FilePath => Path.Combine(App.PersistentDataPath, FileName);

    /// <summary>Set when the key of a device whose account is saved was lost: the account cannot sign in from here.</summary>
    public static bool Lost { get; private set; }

    static string CopyPath(string path) => path + ".bak";

    /// <summary>
    /// This device's key: read, else put back from its copy, else made and stored on first use; null when the data
    /// folder cannot hold it, or when it was lost while an account is saved: a new key would be written over the one
    /// the account service knows, and the account would never sign in from here again.
    /// </summary>
    public static string? Get()
    {
        var path = FilePath;
        lock (gate)
        {
            if (known is { } k && k.Path == path) return k.Key;
            string key;
            try
            {
                var read = ReadKey(path);
                var copy = ReadKey(CopyPath(path));
                if (read is not null)
                {
                    key = read;
                    if (copy != read) AtomicFile.Write(CopyPath(path), Encoding.ASCII.GetBytes(key));
                }
                else if (copy is not null)
                {
                    EngineLog.Warning("Online: the device key did not read; put back from its copy" + SetAside(path));
                    key = copy;
                    AtomicFile.Write(path, Encoding.ASCII.GetBytes(key));
                }
                else if (KX_AsyncMultiplayer.LoginSavedOnDisk)
                {
                    // An account is bound to the lost key: it is kept aside for the player to put back, never replaced.
                    EngineLog.Warning("Online: the device key is lost while an account is saved; it is not replaced" + SetAside(path));
                    Lost = true;
                    return null;
                }
                else key = Make(path);
                PrivateFile.Restrict(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("Online: the device key could not be kept (" + e.GetType().Name + "); logins without a password will be refused");
                return null;
            }
            Lost = false;
            known = (path, key);
            return key;
        }
    }

    // A key that could not be kept would bind an account to a login lost at the next start: it is written, with its
    // copy, before it is used.
    static string Make(string path)
    {
        var key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Bytes));
        AtomicFile.Write(path, Encoding.ASCII.GetBytes(key));
        AtomicFile.Write(CopyPath(path), Encoding.ASCII.GetBytes(key));
        return key;
    }

    /// <summary>
    /// The key a new account is bound to: this device's, or, when the key of the saved account was lost (kept aside,
    /// never overwritten), a new one, since the new account is not the one the lost key belongs to.
    /// </summary>
    public static string? ForNewAccount()
    {
        if (Get() is { } key) return key;
        if (!Lost) return null;
        var path = FilePath;
        lock (gate)
        {
            try
            {
                key = Make(path);
                PrivateFile.Restrict(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("Online: the device key could not be kept (" + e.GetType().Name + "); logins without a password will be refused");
                return null;
            }
            EngineLog.Warning("Online: a new account gets a new device key; the lost one stays aside");
            Lost = false;
            known = (path, key);
            return key;
        }
    }

    static string? ReadKey(string path)
    {
        try { return File.Exists(path) ? IsWellFormed(File.ReadAllText(path).Trim()) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static string SetAside(string path)
    {
        try { return FileAside.SetAside(path, "unreadable") is { } aside ? "; the damaged file is kept as " + aside : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "; it cannot be set aside: " + e.Message; }
    }

    static string? IsWellFormed(string text) =>
        text.Length == Bytes * 2 && text.All(c => char.IsAsciiDigit(c) || char.IsAsciiHexDigitLower(c)) ? text : null;

    internal static void ResetForTests()
    {
        lock (gate)
        {
            known = null;
            Lost = false;
        }
    }
}
