namespace Qorvanguard.Game.Backend;

/// <summary>GET "quests", with "deleted" ("1" or "0") only when a filter is given.</summary>
public sealed class QuestsListRequest : BaseRequest
{
    public QuestsListRequest(bool? deleted, string? TAG) : base("quests", TAG)
    {
        if (deleted is { } d) AddField("deleted", d ? "1" : "0");
    }

    public override string GetURL() => "quests";

    public override bool ProcessResponse(string? output)
    {
        new QuestsListResponse(this).Parse(output);
        return true;
    }
}
