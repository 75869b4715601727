using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Qorvanguard.Engine;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>
/// The plug-in layer's static toolbox: files, built-in resources, JSON getters, conversions, epoch times, zlib,
/// MD5 and two platform questions. Failures give a neutral result and a log line; the few that throw say so.
/// The device-bound operations live in the other part of this class.
/// </summary>
public static partial class Util
{
    const int StreamChunk = 16384;
    static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0);

    // ---- Files and folders ----

    public static string? ReadFile(string filePath, string logPrefix)
    {
        var bytes = ReadFile_Bytes(filePath, logPrefix);
        return bytes is null ? null : Encoding.UTF8.GetString(bytes);
    }

    public static byte[]? ReadFile_Bytes(string filePath, string logPrefix)
    {
        Debug.Log(logPrefix + "File path : " + filePath);
        var watch = Stopwatch.StartNew();
        var bytes = ReadAllBytes(filePath);
        Debug.Log(logPrefix + "TimeTaken Seconds: " + Seconds(watch) + ", File: " + filePath);
        return bytes;
    }

    public static byte[]? ReadAllBytes(string filePath)
    {
        // A file handed to the background writer reads as it will be written.
        if (StoreWriteBehind.Pending(filePath) is { } pending) return (byte[])pending.Clone();
        if (!IsFileExist(filePath))
        {
            Debug.Log("KX_Util->>ReadAllBytes->>File Not Exist, File:" + filePath);
            return null;
        }
        try
        {
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return ReadAllBytesFromStream(stream);
        }
        catch (Exception e)
        {
            if (App.IsDebugBuild) Debug.LogImportant(" {0}", e.Message);
            return null;
        }
    }

    /// <summary>Reads to the end in fixed chunks; a read error reaches the caller.</summary>
    public static byte[] ReadAllBytesFromStream(Stream stream)
    {
        var buffer = new byte[StreamChunk];
        using var output = new MemoryStream();
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);
        return output.ToArray();
    }

    public static bool WriteFile(string filePath, byte[]? bytes, string logPrefix)
    {
        if (bytes is null || bytes.Length == 0)
        {
            Debug.Log(logPrefix + "bytes are null or empty not writing file, path=" + filePath);
            return false;
        }
        try
        {
            var watch = Stopwatch.StartNew();
            CreateDirectory(filePath);
            AtomicFile.Write(filePath, bytes);
            Debug.Log(logPrefix + "TimeTaken Seconds: " + Seconds(watch) + ", File: " + filePath);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
            Debug.Log(logPrefix + "Write file to " + filePath + " \nSucceed : False");
            return false;
        }
    }

    /// <summary>
    /// Replaces a file's text as <see cref="WriteFile(string, string?, bool, string)"/> does, but by the background
    /// writer once the game has switched it on, so the frame does not wait for the disk; a read through this class
    /// sees the text at once. For files nothing else opens during the run.
    /// </summary>
    public static bool WriteFileBehind(string filePath, string text, string logPrefix)
    {
        if (!StoreWriteBehind.Enabled) return WriteFile(filePath, text, false, logPrefix);
        try
        {
            StoreWriteBehind.Write(filePath, new UTF8Encoding(false).GetBytes(text));
            Debug.Log(logPrefix + "handed to the background writer, File: " + filePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error(logPrefix + "cannot write " + filePath + ": " + e.Message);
            return false;
        }
    }

    public static bool WriteFile(string filePath, string? dataToWrite, bool append, string logPrefix)
    {
        bool success = false;
        try
        {
            var watch = Stopwatch.StartNew();
            var bytes = new UTF8Encoding(false).GetBytes(dataToWrite ?? "");
            CreateDirectory(filePath);
            if (append)
            {
                using var stream = PrivateFile.Open(filePath, FileMode.Append, FileShare.ReadWrite);
                stream.Write(bytes);
            }
            // A replacement goes through a temporary file: a failed write keeps the old copy whole.
            else AtomicFile.Write(filePath, bytes);
            success = true;
            Debug.Log(logPrefix + "TimeTaken Seconds: " + Seconds(watch) + ", File: " + filePath);
        }
        catch (Exception e)
        {
            EngineLog.Error(logPrefix + "cannot write " + filePath + ": " + e.Message);
            Debug.LogException(e);
        }
        Debug.Log("KXUtils.WriteFile->>Write file to " + filePath + " Succeed : " + (success ? "True" : "False"));
        return success;
    }

    /// <summary>An empty file counts as missing.</summary>
    public static bool IsFileExist(string? filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return false;
        try
        {
            var info = new FileInfo(filePath);
            return info.Exists && info.Length > 0;
        }
        catch (Exception) { return false; }
    }

    public static bool DeleteFile(string? filePath)
    {
        // A store's write still on its way would bring the file back.
        StoreWriteBehind.Flush(StoreFlushBound);
        try
        {
            if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath)) return false;
            File.Delete(filePath);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }

    static readonly TimeSpan StoreFlushBound = TimeSpan.FromSeconds(5);

    /// <summary>Creates the folder that holds the given file path.</summary>
    public static void CreateDirectory(string? filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return;
        try
        {
            var dir = Path.GetDirectoryName(filePath);
            if (string.IsNullOrEmpty(dir) || Directory.Exists(dir)) return;
            Directory.CreateDirectory(dir);
            Debug.Log("Created Directory, filePath: " + filePath);
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Removes the folder itself with everything in it.</summary>
    public static bool DeleteDirectory(string directoryPath, bool recursive)
    {
        StoreWriteBehind.Flush(StoreFlushBound);
        try
        {
            Directory.Delete(directoryPath, recursive);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogFormat("Problem in Deleting Directory:{0}, Error:{1}", directoryPath, e.Message);
            return false;
        }
    }

    /// <summary>Deletes every file below the folder; the folder tree stays.</summary>
    public static void DeleteDirectory(string path)
    {
        StoreWriteBehind.Flush(StoreFlushBound);
        try
        {
            foreach (var file in Directory.GetFiles(path)) File.Delete(file);
            foreach (var dir in Directory.GetDirectories(path)) DeleteDirectory(dir);
        }
        catch (Exception e) { EngineLog.Error(e.Message); }
    }

    public static void CopyDirectory(string sourceDirName, string destDirName, bool copySubDirs, string? ignoreExtension = null, string[]? forldersToIgnore = null)
    {
        try
        {
            var source = new DirectoryInfo(sourceDirName);
            var subDirs = source.GetDirectories();
            Directory.CreateDirectory(destDirName);
            foreach (var file in source.GetFiles())
            {
                try
                {
                    if (forldersToIgnore is { Length: > 0 } && forldersToIgnore.Any(f => !string.IsNullOrEmpty(f) && file.FullName.Contains(f, StringComparison.Ordinal)))
                    {
                        EngineLog.Info("Ignoring and not copying File or folder:" + file.FullName);
                        continue;
                    }
                    if (string.IsNullOrEmpty(ignoreExtension) || !file.Name.EndsWith(ignoreExtension, StringComparison.Ordinal))
                    {
                        var copy = Path.Combine(destDirName, file.Name);
                        file.CopyTo(copy, overwrite: true);
                        PrivateFile.Restrict(copy);
                    }
                }
                catch (Exception e) { EngineLog.Error(e.Message); }
            }
            if (!copySubDirs) return;
            foreach (var dir in subDirs) CopyDirectory(dir.FullName, Path.Combine(destDirName, dir.Name), true);
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// Writes a store's dictionary in [MS-NRBF]. The bytes go to a temporary file that then replaces the old one,
    /// so a shorter graph leaves no stale tail and a crash mid-write leaves the previous file whole.
    /// </summary>
    public static bool WriteObjectToStorage(object? obj, string fileName)
    {
        try
        {
            var entries = obj switch
            {
                IReadOnlyCollection<KeyValuePair<string, object?>> d => d,
                _ => throw new NotSupportedException("The object store keeps only text-keyed dictionaries, not " + (obj?.GetType().Name ?? "null")),
            };
            var bytes = NrbfDictionaryFormat.Write(entries);
            StoreWriteBehind.Write(fileName, bytes);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogFormat("Failed to save list object to disk, Exception:{0}", e.Message);
            return false;
        }
    }

    /// <summary>The dictionary a store wrote; null for a missing file, a damaged one or a graph of another shape.</summary>
    public static Dictionary<string, object?>? ReadObjectFromStorage(string fileName)
    {
        var pending = StoreWriteBehind.Pending(fileName);
        if (pending is null && !File.Exists(fileName)) return null;
        try
        {
            using Stream stream = pending is not null ? new MemoryStream(pending, writable: false)
                : new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return NrbfDictionaryFormat.Read(stream);
        }
        catch (Exception)
        {
            EngineLog.Warning("Failed to read object from disk");
            return null;
        }
    }

    // ---- Built-in resources ----

    public static string? ReadFileFromResourceFolder(string filePath)
    {
        try
        {
            filePath = WithoutExtension(filePath);
            Debug.Log("Resource Path: " + filePath);
            var asset = Qorvanguard.Engine.Resources.Load<TextAsset>(filePath);
            return asset?.Text.Trim();
        }
        catch (Exception e)
        {
            Debug.Log(e.Message);
            return null;
        }
    }

    public static byte[]? ReadFileFromResourceFolder_Bytes(string filePath)
    {
        try
        {
            filePath = WithoutExtension(filePath);
            Debug.Log("Resource Path: " + filePath);
            // Text assets are not cached by the engine, so nothing stays loaded after this read.
            return Qorvanguard.Engine.Resources.Load<TextAsset>(filePath)?.Bytes;
        }
        catch (Exception e)
        {
            Debug.Log(e.Message);
            return null;
        }
    }

    static string WithoutExtension(string filePath)
    {
        int dot = filePath.LastIndexOf('.');
        return dot > 0 ? filePath[..dot] : filePath;
    }

    // ---- JSON value getters ----

    public static object? GetObjectFromJson(IDictionary<string, object?> jsonData, string key, object? defValue)
    {
        ArgumentNullException.ThrowIfNull(jsonData);
        return jsonData.TryGetValue(key, out var value) ? value : defValue;
    }

    public static string? GetStringFromJson(IDictionary<string, object?> jsonData, string key, string? defValue)
    {
        ArgumentNullException.ThrowIfNull(jsonData);
        if (!jsonData.TryGetValue(key, out var value) || value is null) return defValue;
        var text = TextOf(value);
        return string.IsNullOrEmpty(text) ? defValue : text;
    }

    /// <summary>A value that cannot become an int is an error for the caller.</summary>
    public static int GetIntFromJson(IDictionary<string, object?> jsonData, string key, int defValue)
    {
        ArgumentNullException.ThrowIfNull(jsonData);
        return jsonData.TryGetValue(key, out var value) ? ToInt32(value) : defValue;
    }

    /// <summary>A value that cannot become a float is an error for the caller.</summary>
    public static float GetFloatFromJson(IDictionary<string, object?> jsonData, string key, float defValue)
    {
        ArgumentNullException.ThrowIfNull(jsonData);
        return jsonData.TryGetValue(key, out var value) ? ToSingle(value) : defValue;
    }

    public static bool GetBoolFromJson(IDictionary<string, object?>? jsonData, string key, bool defValue)
    {
        if (jsonData is null || !jsonData.TryGetValue(key, out var value) || value is null) return defValue;
        try { return ToBoolean(value); }
        catch (Exception e)
        {
            EngineLog.Warning(e.Message);
            return defValue;
        }
    }

    public static string? GetValueFromDictonary(IDictionary<string, object?> dict, string key)
    {
        ArgumentNullException.ThrowIfNull(dict);
        return dict.TryGetValue(key, out var value) ? TextOf(value) : null;
    }

    // ---- General value conversion (what the stores and the JSON getters share) ----

    /// <summary>Numbers to int with halves to even; bools 0 or 1; text parsed; null 0. Throws on failure or overflow.</summary>
    public static int ToInt32(object? value) => value switch
    {
        null => 0,
        int i => i,
        long l => checked((int)l),
        bool b => b ? 1 : 0,
        float f => checked((int)Math.Round((double)f, MidpointRounding.ToEven)),
        double d => checked((int)Math.Round(d, MidpointRounding.ToEven)),
        string s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
        IConvertible c => c.ToInt32(CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException("Cannot convert " + value.GetType().Name + " to Int32"),
    };

    public static float ToSingle(object? value) => value switch
    {
        null => 0f,
        float f => f,
        bool b => b ? 1f : 0f,
        string s => float.Parse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture),
        IConvertible c => c.ToSingle(CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException("Cannot convert " + value.GetType().Name + " to Single"),
    };

    /// <summary>Numbers give true unless 0; texts "true" or "false" in any letter case.</summary>
    public static bool ToBoolean(object? value) => value switch
    {
        null => false,
        bool b => b,
        string s => bool.Parse(s.Trim()),
        IConvertible c => c.ToBoolean(CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException("Cannot convert " + value.GetType().Name + " to Boolean"),
    };

    /// <summary>Text form of a stored value: bools as "True"/"False", numbers in the invariant format.</summary>
    public static string? TextOf(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    // ---- Conversions and enumerations ----

    public static T? ConvertStringTo<T>(string? value, T? defaultValue)
    {
        if (string.IsNullOrEmpty(value)) return defaultValue;
        try
        {
            var converter = TypeDescriptor.GetConverter(typeof(T));
            return (T?)converter.ConvertFromString(null, CultureInfo.InvariantCulture, value);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return defaultValue;
        }
    }

    public static int ConvertStringToInt(string? value, int defaultValue)
    {
        if (string.IsNullOrEmpty(value)) return defaultValue;
        try { return int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture); }
        catch (Exception e)
        {
            Debug.Log("KX_Util.ConvertStringToInt->>Exception: " + e.Message);
            return defaultValue;
        }
    }

    /// <summary>The member named exactly (letter case matters) or by its number; the zero member on failure.</summary>
    public static T ParseEnum<T>(string? value) where T : struct, Enum
    {
        try
        {
            if (string.IsNullOrEmpty(value)) throw new ArgumentException("Must specify valid information for parsing in the string.");
            // Enum.Parse would also trim blanks, take "+3" and OR a comma list into one value: only a declared
            // name, or a plain decimal number, names a member.
            foreach (var name in Enum.GetNames<T>())
                if (string.Equals(name, value, StringComparison.Ordinal)) return Enum.Parse<T>(name);
            if (IsPlainDecimal(value) && long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                return (T)Enum.ToObject(typeof(T), number);
            throw new ArgumentException("Requested value '" + value + "' was not found.");
        }
        catch (Exception e)
        {
            Debug.LogFormat("Util->>ParseEnum->>Exception:{0}, stringValue:{1}", e.Message, value);
            return default;
        }
    }

    static bool IsPlainDecimal(string text)
    {
        int start = text[0] == '-' ? 1 : 0;
        if (start == text.Length) return false;
        for (int i = start; i < text.Length; i++)
            if (text[i] is < '0' or > '9') return false;
        return true;
    }

    public static T ParseEnum<T>(string? value, Type enumType) where T : struct, Enum
    {
        if (enumType != typeof(T))
        {
            Debug.LogFormat("Util->>ParseEnum->>Exception:{0}, stringValue:{1}", "enumType " + enumType?.Name + " is not " + typeof(T).Name, value);
            return default;
        }
        return ParseEnum<T>(value);
    }

    public static string? GetDescription(Enum value)
    {
        try
        {
            var field = value.GetType().GetField(value.ToString(), BindingFlags.Public | BindingFlags.Static)
                ?? throw new ArgumentException("No member " + value + " in " + value.GetType().Name);
            var attr = field.GetCustomAttribute<DescriptionAttribute>()
                ?? throw new InvalidOperationException("No description for " + value);
            return attr.Description;
        }
        catch (Exception e)
        {
            Debug.Log("Util->GetDescription->>" + e.Message);
            return null;
        }
    }

    // ---- Epoch milliseconds and dates ----

    /// <summary>Milliseconds since 1970-01-01 of the same clock as the given time (no zone conversion).</summary>
    public static long GetMilliSeconds(DateTime time) => (long)((time.Ticks - Epoch.Ticks) / 10000d);

    /// <summary>A damaged stamp (not finite, or past either end of the calendar) gives the 1970 date, not an error.</summary>
    public static DateTime GetDateFromMillis(double milliseconds)
    {
        var whole = Math.Round(milliseconds, MidpointRounding.AwayFromZero);
        double ticks = whole * TimeSpan.TicksPerMillisecond + Epoch.Ticks;
        // The double bounds stay inside the calendar once rounded back to whole ticks.
        if (!double.IsFinite(ticks) || ticks < 0 || ticks >= DateTime.MaxValue.Ticks - 1024) return Epoch;
        return Epoch.AddTicks((long)whole * TimeSpan.TicksPerMillisecond);
    }

    public static DateTime GetDateFromMillis(string? milliseconds) =>
        GetDateFromMillis(double.TryParse(milliseconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) ? ms : 0d);

    /// <summary>An HTTP date (RFC 1123) as milliseconds; 0 for text of any other form.</summary>
    public static long GetMillisFromServerTime(string? time)
    {
        try
        {
            var date = DateTime.ParseExact(time ?? "", "r", CultureInfo.InvariantCulture, DateTimeStyles.None);
            return GetMilliSeconds(date);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return 0;
        }
    }

    // ---- Compression and hashing ----

    public static byte[]? DecompressBytes(byte[]? compressedBytes)
    {
        if (compressedBytes is null) return null;
        try
        {
            using var input = new MemoryStream(compressedBytes);
            using var zlib = new ZLibStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            zlib.CopyTo(output);
            return output.ToArray();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    public static string? DecompressToString(byte[]? compressedBytes)
    {
        var bytes = DecompressBytes(compressedBytes);
        return bytes is null ? null : Encoding.UTF8.GetString(bytes);
    }

    /// <summary>MD5 of the text's ASCII bytes (other characters count as '?') as 32 lower-case hex digits.</summary>
    public static string? GenerateMD5FromString(string? input)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(input);
            return Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(input)));
        }
        catch (Exception e)
        {
            Debug.Log(e.Message);
            EngineLog.Error(e.Message);
            return null;
        }
    }

    // ---- Platform questions ----

    public static Plateform GetRuntimePlatform() => App.Platform switch
    {
        RuntimePlatform.IPhone => Plateform.IOS,
        RuntimePlatform.Android => Plateform.Android,
        _ => Plateform.None,
    };

    public static string GetEngineDeviceID() => "8B7E9BCD-FC09-1F22-D7B3-0DB220C5B732";

    public static bool IsNetworkAvailable()
    {
        if (App.IsEditor) return true;
        return App.Reachability != NetworkReachability.NotReachable;
    }

    static string Seconds(Stopwatch watch) => watch.Elapsed.TotalSeconds.ToString(CultureInfo.InvariantCulture);
}
