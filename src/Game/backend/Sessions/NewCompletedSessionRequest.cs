namespace Qorvanguard.Game.Backend;

/// <summary>
/// POST "session/{mode}/{id}/new_completed": a finished match against the opponent. The opponent's score travels
/// as "null" when it is exactly 0; flags only when set; the league only when given; custom names take "custom:" once.
/// </summary>
public sealed class NewCompletedSessionRequest : DeferredFieldsRequest
{
    public const string CustomPrefix = "custom:";

    public readonly NBUser sender, oppn;
    public readonly double my_score, oppn_score;
    public readonly string result;
    public readonly string league_id;
    public readonly bool is_reply, temp_sess, send_notification;
    public readonly IDictionary<string, string>? custom_attrs;
    readonly string? requestId;

    public NewCompletedSessionRequest(NBUser sender, NBUser oppn, double my_score, double oppn_score, string result, string league_id, bool is_reply,
        bool temp_sess, IDictionary<string, string>? custom_attrs, bool send_notification, string? TAG, string? requestId = null)
        : base(REQ_TYPE.HTTP_POST, "session/{0}/{1}/new_completed", TAG)
    {
        this.requestId = requestId;
        this.sender = sender;
        this.oppn = oppn;
        this.my_score = my_score;
        this.oppn_score = oppn_score;
        this.result = result;
        this.league_id = league_id;
        this.is_reply = is_reply;
        this.temp_sess = temp_sess;
        this.custom_attrs = custom_attrs;
        this.send_notification = send_notification;
    }

    public override string GetURL() => "session/" + sender.Path + "/new_completed";

    /// <summary>The form fields, in the order they are sent (built once, before the first try).</summary>
    protected override void AddFields()
    {
        AddField("oppn:mode", oppn.mode);
        AddField("oppn:id", oppn.id);
        AddField("my_score", NBSession.Number(my_score));
        AddField("result", result);
        AddField("oppn_score", oppn_score == 0 ? "null" : NBSession.Number(oppn_score));
        if (send_notification) AddField("send_notification", "1");
        if (is_reply) AddField("reply", "1");
        if (temp_sess) AddField("temp_sess", "1");
        if (!string.IsNullOrEmpty(league_id)) AddField("league_id", league_id);
        if (custom_attrs != null)
            foreach (var (name, value) in custom_attrs)
                AddField(name.StartsWith(CustomPrefix, StringComparison.Ordinal) ? name : CustomPrefix + name, value);
        // The same id on every retry (and on a later start's, when given): the service records a match once, however
        // late a retry comes.
        AddField(WalletChangeRequest.RequestIdField, requestId ?? Guid.NewGuid().ToString(NBManager.GUID_FORMAT_STRING));
    }

    public override bool ProcessResponse(string? output)
    {
        new NewCompletedSessionResponse(this).Parse(output);
        return true;
    }
}
