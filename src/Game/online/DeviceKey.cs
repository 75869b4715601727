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

    /// <summary>This device's key, made and stored on first use; null when the data folder cannot hold it.</summary>
    public static string? Get()
    {
        var path = FilePath;
        lock (gate)
        {
            if (known is { } k && k.Path == path) return k.Key;
            string key;
            try
            {
                if (File.Exists(path) && IsWellFormed(File.ReadAllText(path).Trim()) is { } read) key = read;
                else
                {
                    // A key that could not be kept would bind an account to a login lost at the next start.
                    key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Bytes));
                    AtomicFile.Write(path, Encoding.ASCII.GetBytes(key));
                }
                PrivateFile.Restrict(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("Online: the device key could not be kept (" + e.GetType().Name + "); logins without a password will be refused");
                return null;
            }
            known = (path, key);
            return key;
        }
    }

    static string? IsWellFormed(string text) =>
        text.Length == Bytes * 2 && text.All(c => char.IsAsciiDigit(c) || char.IsAsciiHexDigitLower(c)) ? text : null;

    internal static void ResetForTests()
    {
        lock (gate) known = null;
    }
}
