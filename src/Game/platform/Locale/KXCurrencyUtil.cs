using System.Collections;
using System.Globalization;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Locale;

/// <summary>
/// Exchange rates, downloaded at most once a day from the maker's currency service into "currency_data.txt",
/// and the conversion of a local price into US dollars.
/// </summary>
public static class KXCurrencyUtil
{
    public const string LastUpdatedKey = "KX_CURRENCY_LAST_UPDATED_TIME";
    public const string FileName = "/currency_data.txt";
    const int RequestTimeoutSeconds = 20;
    const int MaxReplyBytes = 4 * 1024 * 1024;

    static Dictionary<string, CurrencyData>? currencyDataDict;

    /// <summary>The device's local wall clock; tests set it.</summary>
    internal static Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    /// <summary>One rate: a price in this currency divided by <see cref="amount"/> is the price in US dollars.</summary>
    public sealed class CurrencyData
    {
        public string? currencyCode;
        public double amount;

        public override string ToString() => KXJsonHelper.Serialize(this) ?? "";
    }

    static string FilePath => KXEngineManager.GetKXPluginsDataFolderPath() + FileName;

    /// <summary>Downloads when a day has passed or no table is saved; the action is called at the end either way.</summary>
    public static void Initialize(Action? completion)
    {
        if (IsDateChanged() || !IsCurrencyDataExist())
        {
            if (KXEngineManager.StartRoutine(GetCurrencyDataFromServer(completion)) == null) completion?.Invoke();
            return;
        }
        completion?.Invoke();
    }

    /// <summary>The price in US dollars; 0 without a table, for an unknown code or a rate that is not positive.</summary>
    public static double GetPriceInUSD(double price, string? currencyCode)
    {
        currencyDataDict ??= GetSavedCurrencyData();
        if (currencyDataDict != null && !string.IsNullOrEmpty(currencyCode) && currencyDataDict.TryGetValue(currencyCode, out var data))
        {
            // A rate of 0 (or a damaged one) would give infinity or nonsense: no conversion instead.
            if (data.amount > 0 && double.IsFinite(data.amount)) return price / data.amount;
            Debug.Log("KXCurrencyUtil.GetPriceInUSD()->>Invalid amount for CurrencyCode: " + currencyCode);
            return 0;
        }
        Debug.Log("KXCurrencyUtil.GetPriceInUSD()->>Unable to find CurrencyCode: " + (currencyCode ?? "null"));
        return 0;
    }

    public static bool IsDateChanged()
    {
        try
        {
            var saved = KXPlayerPref.GetString(LastUpdatedKey, "");
            if (string.IsNullOrEmpty(saved)) Debug.Log("KXCurrencyUtil.IsDateChanged()->>Last Saved Millis are null");
            else if ((LocalNow() - GetDateFromMillis(saved)).TotalDays < 1.0)
            {
                Debug.Log("KXCurrencyUtil.IsDateChanged()->>Date not Changed, Will not hit currency update API");
                return false;
            }
        }
        catch (Exception e) { Debug.LogException(e); }
        Debug.Log("KXCurrencyUtil.IsDateChanged()->>Date Changed, Will hit currency update API");
        return true;
    }

    /// <summary>Whether a table is loaded or saved; a failure to tell counts as none, so the table is fetched.</summary>
    public static bool IsCurrencyDataExist()
    {
        try
        {
            currencyDataDict ??= GetSavedCurrencyData();
            if (currencyDataDict != null)
            {
                Debug.Log("KXCurrencyUtil.IsCurrencyDataExist()->>Currency Data Found, Will not hit currency update API");
                return true;
            }
        }
        catch (Exception e) { Debug.LogException(e); }
        Debug.Log("KXCurrencyUtil.IsCurrencyDataExist()->>No Saved Currency Data Found, Will hit currency update API");
        return false;
    }

    /// <summary>
    /// The saved table. The file is the layer's binary store (a text-keyed dictionary of code to rate), read only
    /// through the safe decoder; anything else counts as none.
    /// </summary>
    public static Dictionary<string, CurrencyData>? GetSavedCurrencyData()
    {
        try
        {
            var stored = Util.ReadObjectFromStorage(FilePath);
            if (stored == null) return null;
            var table = new Dictionary<string, CurrencyData>(StringComparer.Ordinal);
            foreach (var (code, value) in stored)
            {
                double? amount = value switch { double d => d, float f => f, long l => l, int i => i, _ => null };
                if (amount == null)
                {
                    Debug.Log("KXCurrencyUtil.GetSavedCurrencyData()->>Saved Cuurency Data List Size :0");
                    return null;
                }
                table[code] = new CurrencyData { currencyCode = code, amount = amount.Value };
            }
            Debug.Log("KXCurrencyUtil.GetSavedCurrencyData()->>Saved Cuurency Data List Size :" + table.Count);
            return table;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    /// <summary>Merges the list into the table (the saved one when none is loaded yet) and saves it.</summary>
    public static void AddCurrencyData(List<CurrencyData>? list)
    {
        // A missing list must not leave an empty table behind that hides the saved rates.
        if (list == null) return;
        currencyDataDict ??= GetSavedCurrencyData() ?? new Dictionary<string, CurrencyData>(StringComparer.Ordinal);
        foreach (var record in list)
            if (record != null && !string.IsNullOrEmpty(record.currencyCode)) currencyDataDict[record.currencyCode] = record;
        UpdateCurrencyData(currencyDataDict);
    }

    public static void UpdateCurrencyData(Dictionary<string, CurrencyData> table)
    {
        try
        {
            var entries = table.ToDictionary(p => p.Key, p => (object?)p.Value.amount, StringComparer.Ordinal);
            bool saved = Util.WriteObjectToStorage(entries, FilePath);
            Debug.Log("KXCurrencyUtil.UpdateCurrencyData()->>DataSaved :" + (saved ? "True" : "False"));
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>A damaged stamp gives the 1970 date (the currency table is then fetched again), not an error.</summary>
    public static DateTime GetDateFromMillis(string? millis) => Util.GetDateFromMillis(millis);

    public static DateTime GetDateFromMillis(double millis) => Util.GetDateFromMillis(millis);

    static IEnumerator GetCurrencyDataFromServer(Action? completion)
    {
        string url = "";
        try { url = ProjectManager.Instance.currencyUrl ?? ""; }
        catch (Exception e) { Debug.LogException(e); }
        if (string.IsNullOrEmpty(url))
            Debug.Log("KXCurrencyUtil.GetCurrencyDataFromServer()->>currency url is null, please define the url in kx_game_info.json file");
        else
        {
            Debug.Log("KXCurrencyUtil.GetCurrencyDataFromServer()->>Currency Url: " + url);
            using var request = Engine.WebRequest.Get(url);
            request.Timeout = RequestTimeoutSeconds;
            yield return request.Send();
            // Inflated, parsed, merged and saved on a worker (up to 90 ms of a start-up frame); the frame takes the table.
            string? error = request.Error;
            byte[]? body = error == null ? request.Data : null;
            var current = currencyDataDict;
            var merged = Engine.WorkerOp<(Dictionary<string, CurrencyData>? Table, bool Read)>.Run(() => MergedReply(error, body, current));
            if (!merged.IsDone) yield return merged;
            Take(merged.Result);
        }
        completion?.Invoke();
    }

    internal static void ApplyReply(string? error, byte[]? body) => Take(MergedReply(error, body, currencyDataDict));

    static void Take((Dictionary<string, CurrencyData>? Table, bool Read) reply)
    {
        // A failed download leaves the stamp, so the next launch asks again; a reply that was read, even one whose
        // list did not parse, counts as the day's download and keeps the rates already held.
        if (reply.Table != null) currencyDataDict = reply.Table;
        if (reply.Read) KXPlayerPref.SetString(LastUpdatedKey, Util.GetMilliSeconds(LocalNow()).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The reply merged into a copy of the table (the saved one when none is loaded yet), saved; no table when it
    /// gives no list. Read: the reply came and its text was read (whether or not it parsed).
    /// </summary>
    static (Dictionary<string, CurrencyData>? Table, bool Read) MergedReply(string? error, byte[]? body, Dictionary<string, CurrencyData>? current)
    {
        var list = DecodeReply(error, body, out bool read);
        if (list is null) return (null, read);
        var table = new Dictionary<string, CurrencyData>(current ?? GetSavedCurrencyData() ?? [], StringComparer.Ordinal);
        foreach (var record in list)
            if (record != null && !string.IsNullOrEmpty(record.currencyCode)) table[record.currencyCode] = record;
        UpdateCurrencyData(table);
        return (table, true);
    }

    static List<CurrencyData>? DecodeReply(string? error, byte[]? body, out bool read)
    {
        read = false;
        if (error != null)
        {
            Debug.Log("KXCurrencyUtil.GetCurrencyDataFromServer()->>Error: " + error);
            return null;
        }
        if (body == null || body.Length == 0)
        {
            Debug.Log("KXCurrencyUtil.GetCurrencyDataFromServer()->>Server Bytes are Null");
            return null;
        }
        byte[]? inflated = null;
        try
        {
            if (body.Length <= MaxReplyBytes)
                inflated = Config.Remote.DataFileCodec.Inflate(Convert.FromBase64String(Encoding.ASCII.GetString(body).Trim()), MaxReplyBytes);
        }
        catch (Exception) { inflated = null; }
        if (inflated == null)
        {
            Debug.Log("KXCurrencyUtil.GetCurrencyDataFromServer()->>Error In Decompressing Data");
            return null;
        }
        var text = Encoding.UTF8.GetString(inflated);
        if (string.IsNullOrEmpty(text))
        {
            Debug.Log("KXCurrencyUtil.GetCurrencyDataFromServer()->>ServerData Is Null");
            return null;
        }
        read = true;
        var list = KXJsonHelper.Deserialize<List<CurrencyData>>(text);
        if (list == null) Debug.Log("KXCurrencyUtil.GetCurrencyDataFromServer()->>Unable to parse currency data");
        return list;
    }

    internal static void ResetForTests()
    {
        currencyDataDict = null;
        LocalNow = () => DateTime.Now;
    }
}
