/*
 * Holds one plug-in event as public text fields and joins its sub-event and parameters into a
 * single line. Callers fill the fields by name or through SetParam, then call
 * AppendSemiColonsInSubEvent, which reads them through GetParam and remembers the result.
 * SubEventName and ToString show that remembered text, so they reflect the fields as they were at
 * the last join.
 */
using System.Text;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>
/// The plug-in layer's own analytics record: a sub-event and 25 parameters joined by ";", with currency name, value
/// and balance passed beside them. Fields are public because callers fill them by name.
/// </summary>
public class KXAEventBase
{
    /// <summary>
    /// Start empty rather than null. A caller may still assign null directly, which the join writes
    /// as an empty field.
    /// </summary>
    public string param_1 = "", param_2 = "", param_3 = "", param_4 = "", param_5 = "";
    public string param_6 = "", param_7 = "", param_8 = "", param_9 = "", param_10 = "";
    public string param_11 = "", param_12 = "", param_13 = "", param_14 = "", param_15 = "";
    public string param_16 = "", param_17 = "", param_18 = "", param_19 = "", param_20 = "";
    public string param_21 = "", param_22 = "", param_23 = "", param_24 = "", param_25 = "";
    public string name = "";
    public string subEvent = "";
    public string accountBalance = "";
    public string currencyName = "";
    public string currencyValue = "";

    internal string timeStamp = "";
    /// <summary>
    /// Taken once when the event is created; a later change of connection does not show here.
    /// </summary>
    internal string networkState;
    internal string gameVersion = "";
    /// <summary>
    /// The last joined text, empty until the first join.
    /// </summary>
    string subEventName = "";

    public KXAEventBase()
    {
        networkState = Util.IsNetworkAvailable() ? "online" : "offline";
    }

    /// <summary>
    /// Must match the cases of GetParam and SetParam and the fields above; the join and the
    /// device-id report both count with it.
    /// </summary>
    public const int ParameterCount = 25;

    /// <summary>Parameter k (1 to 25) by number; the device-id report fills them in a loop.</summary>
    public string GetParam(int k) => k switch
    {
        1 => param_1, 2 => param_2, 3 => param_3, 4 => param_4, 5 => param_5,
        6 => param_6, 7 => param_7, 8 => param_8, 9 => param_9, 10 => param_10,
        11 => param_11, 12 => param_12, 13 => param_13, 14 => param_14, 15 => param_15,
        16 => param_16, 17 => param_17, 18 => param_18, 19 => param_19, 20 => param_20,
        21 => param_21, 22 => param_22, 23 => param_23, 24 => param_24, 25 => param_25,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };

    /// <summary>
    /// Stores null as empty text. Numbers start at 1, so 0 and 26 both throw.
    /// </summary>
    public void SetParam(int k, string? value)
    {
        value ??= "";
        switch (k)
        {
            case 1: param_1 = value; break; case 2: param_2 = value; break; case 3: param_3 = value; break;
            case 4: param_4 = value; break; case 5: param_5 = value; break; case 6: param_6 = value; break;
            case 7: param_7 = value; break; case 8: param_8 = value; break; case 9: param_9 = value; break;
            case 10: param_10 = value; break; case 11: param_11 = value; break; case 12: param_12 = value; break;
            case 13: param_13 = value; break; case 14: param_14 = value; break; case 15: param_15 = value; break;
            case 16: param_16 = value; break; case 17: param_17 = value; break; case 18: param_18 = value; break;
            case 19: param_19 = value; break; case 20: param_20 = value; break; case 21: param_21 = value; break;
            case 22: param_22 = value; break; case 23: param_23 = value; break; case 24: param_24 = value; break;
            case 25: param_25 = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(k));
        }
    }

    /// <summary>The sub-event and the 25 parameters joined by ";": always 25 separators. The priority changes nothing.</summary>
    public string AppendSemiColonsInSubEvent(EventPriority eventPriority)
    {
        var sb = new StringBuilder(128);
        sb.Append(subEvent ?? "").Append(';');
        // Stops before the last parameter, which is added without a separator. One ";" after the
        // sub-event and 24 here make 25: sub-event "a" and param_1 "b" give "a;b;" and 23 more
        // separators.
        for (int k = 1; k < ParameterCount; k++) sb.Append(GetParam(k) ?? "").Append(';');
        sb.Append(param_25 ?? "");
        // Joining again after a field has changed replaces the remembered text.
        return subEventName = sb.ToString();
    }

    internal string SubEventName => subEventName;

    /// <summary>
    /// Prints the text of the last join, not the current parameters; before a join that part is
    /// blank.
    /// </summary>
    public override string ToString() =>
        string.Format("EventName:{0}, SubEvent:{1}, CurrencyName: {2}, CurrencyValue:{3}, AccountBalance{4}",
            name, subEventName, currencyName, currencyValue, accountBalance);
}
