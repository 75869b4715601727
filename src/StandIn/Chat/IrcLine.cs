using System.Text;

namespace Qorvanguard.StandIn.Chat;

/// <summary>
/// One line of the chat protocol taken apart: an optional prefix, the command and its parameters, the last of which
/// may be the trailing one (it alone may hold spaces). Every line the server sends is built from such parts, so a
/// text a client sent travels only as a trailing parameter and can never become a command or a second line.
/// </summary>
public sealed class IrcLine
{
    public string? Prefix { get; init; }
    public string Command { get; init; } = "";
    public List<string> Params { get; init; } = [];

    public string Param(int i) => i < Params.Count ? Params[i] : "";

    /// <summary>Parses a line without its line end; null for an empty line.</summary>
    public static IrcLine? Parse(string line)
    {
        int i = 0;
        string? prefix = null;
        if (line.StartsWith(':'))
        {
            int sp = line.IndexOf(' ');
            if (sp < 0) return null;
            prefix = line[1..sp];
            i = sp + 1;
        }
        while (i < line.Length && line[i] == ' ') i++;
        int end = line.IndexOf(' ', i);
        string command = end < 0 ? line[i..] : line[i..end];
        if (command.Length == 0) return null;
        var ps = new List<string>();
        i = end < 0 ? line.Length : end + 1;
        while (i < line.Length)
        {
            if (line[i] == ' ') { i++; continue; }
            if (line[i] == ':') { ps.Add(line[(i + 1)..]); break; }
            int next = line.IndexOf(' ', i);
            if (next < 0) { ps.Add(line[i..]); break; }
            ps.Add(line[i..next]);
            i = next + 1;
        }
        return new IrcLine { Prefix = prefix, Command = command.ToUpperInvariant(), Params = ps };
    }

    /// <summary>
    /// The wire form without its line end. Only the last parameter may hold a space or begin with ":"; it always goes
    /// as the trailing one. A part holding CR, LF or NUL is refused.
    /// </summary>
    public static string Build(string? prefix, string command, params string[] ps)
    {
        var sb = new StringBuilder();
        if (!string.IsNullOrEmpty(prefix)) sb.Append(':').Append(Clean(prefix)).Append(' ');
        sb.Append(Clean(command));
        for (int i = 0; i < ps.Length; i++)
        {
            var p = Clean(ps[i]);
            bool last = i == ps.Length - 1;
            if (!last && (p.Length == 0 || p.Contains(' ') || p.StartsWith(':'))) throw new ArgumentException("A middle parameter cannot hold a space or begin with ':'");
            sb.Append(' ');
            if (last) sb.Append(':');
            sb.Append(p);
        }
        return sb.ToString();
    }

    static string Clean(string part) =>
        part.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0 ? throw new ArgumentException("A line part cannot hold CR, LF or NUL") : part;
}
