using System.Text.RegularExpressions;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Tests.Content;

/// <summary>
/// The texts of a drawn frame that show the system's own codes to the player: a text key (a key of the table or
/// not, it should have been looked up) or colour markup drawn as letters.
/// </summary>
public static partial class ShownText
{
    [GeneratedRegex(@"\bk_[A-Za-z0-9_]+")]
    private static partial Regex KeyLike();

    [GeneratedRegex(@"\[(?:[0-9a-fA-F]{6}|[0-9a-fA-F]{8}|-)\]")]
    private static partial Regex Markup();

    public static List<string> Problems(IEnumerable<string> drawn) => drawn.Where(t => KeyLike().IsMatch(t) || Markup().IsMatch(t)).ToList();

    /// <summary>Fails naming every such text of the backend's last frame.</summary>
    public static void AssertClean(HeadlessBackend backend, string where)
    {
        var bad = Problems(backend.LastTexts);
        Assert.True(bad.Count == 0, where + " shows codes: " + string.Join(" | ", bad));
    }
}

public sealed class ShownTextTests
{
    [Theory]
    [InlineData("k_POP_TRADE_TITLE", true)]
    [InlineData("Trade locked: k_TRADE_LOCKED_HDR", true)]
    [InlineData("[a6efff]Revive salts", true)]
    [InlineData("Run[-] now", true)]
    [InlineData("Trade cards?", false)]
    [InlineData("Capture 40% of [the keep]", false)]
    public void The_check_names_keys_and_markup_drawn_as_text(string drawn, bool flagged) =>
        Assert.Equal(flagged, ShownText.Problems([drawn]).Count == 1);
}
