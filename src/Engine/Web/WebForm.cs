/*
 * Collects key and value pairs in the order added, repeats included, and turns them into the body
 * bytes that WebRequest.Post sends.
 */
namespace Qorvanguard.Engine;

/// <summary>Fields of a POST form, sent as application/x-www-form-urlencoded.</summary>
public sealed class WebForm
{
    readonly List<KeyValuePair<string, string>> fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;
    public void Add(string key, string value) => fields.Add(new(key, value ?? ""));
    public void Add(string key, long value) => fields.Add(new(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Both parts are escaped before joining, so a value's own &amp; or = cannot split it: "a
    /// b&amp;c" goes out as "a+b%26c".
    /// </summary>
    public byte[] Encode() => System.Text.Encoding.UTF8.GetBytes(
        string.Join("&", fields.Select(f => WebUtil.EscapeForm(f.Key) + "=" + WebUtil.EscapeForm(f.Value))));
}
