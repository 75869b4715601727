namespace Qorvanguard.Game.Backend;

/// <summary>The reply's "version" when given, else the one asked for; "keys" absent or null gives no list at all.</summary>
public sealed class ListStateKeysResponse(ListStateKeysRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (ListStateKeysRequest)request;
        if (!ParseOrFail(output, Nimbrel.Events.Storage.RaiseEvent, "OnStateKeyRetrievalFailed")) return;
        var version = raw_data!.TryGetValue("version", out var v) && v != null ? NBJson.TextForm(v) ?? r.version : r.version;
        var keys = raw_data.List("keys")?.Select(k => NBJson.TextForm(k) ?? "").ToList();
        Nimbrel.Events.Storage.RaiseEvent("OnStateKeysRetrieved", r.user, version, keys, r.TAG);
    }
}
