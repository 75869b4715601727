namespace Qorvanguard.Game.Backend;

/// <summary>POST "profile/search": one "query" per entry, and "extra_fields" with the names joined by ",".</summary>
public sealed class ProfileSearchRequest : BaseRequest
{
    static readonly string[] Operators = [">=", "<=", "~=", ">", "<", "="];

    public ProfileSearchRequest(IDictionary<string, string> queries, IList<string>? extra_fields, string? TAG) : base(REQ_TYPE.HTTP_POST, "profile/search", TAG)
    {
        foreach (var (name, value) in queries) AddField("query", QueryText(name, value));
        if (extra_fields != null) AddField("extra_fields", string.Join(",", extra_fields));
    }

    /// <summary>A value that starts with an operator is appended to the name as it is; any other is an exact match.</summary>
    public static string QueryText(string name, string? value) =>
        value != null && Operators.Any(op => value.StartsWith(op, StringComparison.Ordinal)) ? name + value : name + "=" + value;

    public override string GetURL() => "profile/search";

    public override bool ProcessResponse(string? output)
    {
        new ProfileSearchResponse(this).Parse(output);
        return true;
    }
}
