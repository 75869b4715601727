using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>A history page: "paging" (the next start, or null), "history" with "count" and its records.</summary>
public sealed class HistoryResponse(HistoryRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (HistoryRequest)request;
        if (!ParseOrFail(output, Nimbrel.Events.UserProfile.RaiseEvent, "OnHistoryRequestFailed")) return;
        var records = new List<NBHistoryRecord>();
        long next = 0;
        var history = raw_data!.Map("history");
        if (!raw_data!.ContainsKey("paging") || history == null || !history.TryWhole("count", out var count) || !ReadPaging(raw_data, ref next))
        {
            RaiseInvalid(Nimbrel.Events.UserProfile.RaiseEvent, "OnHistoryRequestFailed");
            return;
        }
        if (count > 0)
        {
            foreach (var item in history.List("data") ?? [])
            {
                if (item is not Dictionary<string, object?> o || Read(r.user, o) is not { } record)
                {
                    RaiseInvalid(Nimbrel.Events.UserProfile.RaiseEvent, "OnHistoryRequestFailed");
                    return;
                }
                records.Add(record);
            }
        }
        Nimbrel.Events.UserProfile.RaiseEvent("OnHistoryRetrieved", r.user, records, next, r.TAG);
    }

    static bool ReadPaging(Dictionary<string, object?> reply, ref long next)
    {
        if (reply["paging"] == null) return true;
        if (reply.Map("paging")?.Map("next") is not { } n || !n.TryWhole("start", out next)) return false;
        return true;
    }

    static NBHistoryRecord? Read(NBUser owner, Dictionary<string, object?> o)
    {
        if (o.Text("result") is not { } result || o.Text("sess_id") is not { } sess || !o.ContainsKey("extra") || !o.ContainsKey("oppn_extra") ||
            o.Map("oppn") is not { } oppn)
            return null;
        var record = new NBHistoryRecord { owner = owner, result = result, sess_id = sess };
        if (o.TryWhole("league_id", out var league)) record.league_id = league.ToString(CultureInfo.InvariantCulture);
        if (o.TryGetValue("score", out var s) && NBJson.TryNumber(s, out var my) && s is not string) record.my_score = my;
        if (o.TryGetValue("oppn_score", out var os) && NBJson.TryNumber(os, out var their) && os is not string) record.oppn_score = their;
        record.my_custom_data = o.Map("extra")?.Map("custom");
        record.oppn_custom_data = o.Map("oppn_extra")?.Map("custom");
        if (ReadTime(o.Text("start_time")) is { } start) { record.start_time = start; record.start_time_timestamp = Stamp(start); }
        if (ReadTime(o.Text("end_time")) is { } end) { record.end_time = end; record.end_time_timestamp = Stamp(end); }
        record.oppn = new NBUser();
        record.oppn.update_attribs(new Dictionary<string, object?> { ["attribs"] = oppn });
        if (o.TryGetValue("creator", out var c) && c is bool mine) record.creator = mine ? owner : record.oppn;
        return record;
    }

    /// <summary>A reply date ("yyyy-MM-dd HH:mm:ss zzz", read with en-US) as UTC; null when absent or unreadable.</summary>
    public static DateTime? ReadTime(string? text) =>
        text != null && DateTimeOffset.TryParseExact(text, NBManager.DEFAULT_DATE_FORMAT, NBManager.ci, DateTimeStyles.None, out var t) ? t.UtcDateTime : null;

    static ulong Stamp(DateTime utc) => (ulong)Math.Max(0, Nimbrel.Timer.ConvertToUnixTime(utc));
}
