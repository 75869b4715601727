using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>
/// The layer's one JSON reader and writer. Never throws: failures give none or false and, in debug builds or the
/// editor, a log line. Records are read case-insensitively by public fields and properties, unknown members are
/// ignored, enumerations travel as numbers and output is compact UTF-8.
/// </summary>
public static class KXJsonHelper
{
    /// <summary>Reading, and writing where null members are kept (files).</summary>
    public static readonly JsonSerializerOptions readerSettings = Create(JsonIgnoreCondition.Never);

    /// <summary>Members whose value is null are left out.</summary>
    public static readonly JsonSerializerOptions defaultSerializerSettings = Create(JsonIgnoreCondition.WhenWritingNull);

    /// <summary>Members whose value is null or the type's default (0, false) are left out; empty texts are written.</summary>
    public static readonly JsonSerializerOptions ignoreNullAndDefaultSettings = Create(JsonIgnoreCondition.WhenWritingDefault);

    static JsonSerializerOptions Create(JsonIgnoreCondition ignore)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            DefaultIgnoreCondition = ignore,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            // The services and stored files carry letters outside ASCII as they are, not as \u escapes.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = false,
        };
        options.Converters.Add(new JsonValueConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    public static T? Deserialize<T>(string? json)
    {
        if (string.IsNullOrEmpty(json)) return default;
        try { return JsonSerializer.Deserialize<T>(json, readerSettings); }
        catch (Exception e) { PrintException(e, "Deserialize"); return default; }
    }

    public static string? Serialize(object? record)
    {
        if (record is null) return null;
        try { return JsonSerializer.Serialize(record, record.GetType(), defaultSerializerSettings); }
        catch (Exception e) { PrintException(e, "Serialize"); return null; }
    }

    public static string? Serialize(object? record, JsonSerializerOptions settings)
    {
        if (record is null) return null;
        try { return JsonSerializer.Serialize(record, record.GetType(), settings); }
        catch (Exception e) { PrintException(e, "SerializeWithSettings"); return null; }
    }

    public static T? DeserializeObject_Bytes<T>(byte[]? bytes)
    {
        if (bytes is null) return default;
        try { return JsonSerializer.Deserialize<T>(Utf8Text(bytes), readerSettings); }
        catch (Exception e) { PrintException(e, "DeserializeObject_Bytes"); return default; }
    }

    /// <summary>Writes the record with null members kept, replacing the file.</summary>
    public static bool SerializeToFile(object? record, string filePath)
    {
        try
        {
            var json = record is null ? "null" : JsonSerializer.Serialize(record, record.GetType(), readerSettings);
            AtomicFile.Write(filePath, new UTF8Encoding(false).GetBytes(json));
            return true;
        }
        catch (Exception e)
        {
            // A file not written is lost state: always an error, whatever the debug switch says.
            Qorvanguard.Engine.EngineLog.Error("KXJsonHelper->SerializeToFile->>cannot write " + filePath + ": " + e.Message);
            PrintException(e, "SerializeToFile");
            return false;
        }
    }

    public static T? DeserializeFromFile<T>(string filePath)
    {
        try
        {
            var text = File.ReadAllText(filePath, Encoding.UTF8);
            return JsonSerializer.Deserialize<T>(text, readerSettings);
        }
        catch (Exception e) { PrintException(e, "DeserializeFromFile"); return default; }
    }

    public static void PrintException(Exception e, string operation)
    {
        if (!Debug.DebugLogEnabled && !IsEditor()) return;
        Debug.LogImportant("KXJsonHelper->{0}->>InnerException: {1}", [operation, e.Message]);
        if (!string.IsNullOrEmpty(e.InnerException?.Message))
            Debug.LogImportant("KXJsonHelper->{0}->>InnerException: {1}", [operation, e.InnerException.Message]);
    }

    public static bool IsEditor()
    {
        try { return App.IsEditor; }
        catch { return true; }
    }

    static string Utf8Text(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF
            ? Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3)
            : Encoding.UTF8.GetString(bytes);
}
