using System.Text;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Save;

namespace Qorvanguard.Game.Tools;

/// <summary>
/// The moderation console's local history, one record per board (the board id is the key; lock-only records have
/// none, so at most one exists). Kept enciphered in "HackerRecords" in the persistent folder: written to a
/// temporary file that then replaces the old one, so a crash mid-write leaves the last good list. A record that
/// does not read is skipped; a file that does not decipher or parse reads as an empty list.
/// </summary>
public sealed class KX_HackerRecords
{
    public const string FileName = "HackerRecords";

    public List<KX_HackerRecord> records = [];
    public List<KX_HackerRecord> tempRecordList = [];

    /// <summary>Where the list is kept; the persistent folder unless a test names another.</summary>
    public string FilePath { get; }

    public KX_HackerRecords(string? path = null)
    {
        FilePath = path ?? Path.Combine(App.PersistentDataPath, FileName);
        LoadLocal();
    }

    public int Count => records?.Count ?? 0;

    public void AddRecord(KX_HackerRecord record)
    {
        // Lock-only records share the empty board id: the new one replaces the old, as the stored form would.
        var held = record.lbId.Length == 0 ? records.Find(r => r.lbId.Length == 0) : GetRecord(record.lbId);
        if (held != null) held.Load(record.Pack());
        else records.Add(record);
        SaveLocal();
    }

    public KX_HackerRecord? GetRecord(string? lbId)
    {
        if (string.IsNullOrEmpty(lbId) || records.Count == 0) return null;
        return records.Find(r => r.lbId == lbId);
    }

    public List<KX_HackerRecord> GetRecords(string? uName)
    {
        tempRecordList = records.FindAll(r => r.userName == uName);
        return tempRecordList;
    }

    /// <summary>The stored form: board id to packed text; a later record of the same board wins.</summary>
    public Dictionary<string, string> Pack()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var r in records) map[r.lbId] = r.Pack();
        return map;
    }

    public void Load(Dictionary<string, JsonElement>? data)
    {
        if (data == null || data.Count == 0) return;
        records.Clear();
        foreach (var (_, value) in data)
        {
            var record = new KX_HackerRecord();
            if (value.ValueKind == JsonValueKind.String && !record.Load(value.GetString()))
            {
                EngineLog.Warning("Skipped a moderation record that does not read");
                continue;
            }
            records.Add(record);
            EngineLog.Info(record.Pack());
        }
    }

    public void LoadLocal()
    {
        EngineLog.Info("LoadLocal Path := " + FilePath);
        try
        {
            var text = FileEncryption.Decryption(File.ReadAllBytes(FilePath));
            if (text.Length == 0)
            {
                EngineLog.Warning("Failed to load, file empty");
                return;
            }
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) map[p.Name] = p.Value.Clone();
            Load(map);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or JsonException or DecoderFallbackException)
        {
            EngineLog.Warning("Load Failed: " + e.Message);
        }
    }

    public void SaveLocal()
    {
        var text = JsonSerializer.Serialize(Pack());
        EngineLog.Info("SaveLocal Path := " + FilePath);
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.WriteAllBytes(temp, FileEncryption.Encryption(text));
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            EngineLog.Exception(e);
            try { File.Delete(temp); } catch (IOException) { }
        }
    }
}
