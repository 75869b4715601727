/*
 * Checks how CSV text becomes a table, how Localization looks up a key in it, and how labels
 * follow the current language. The first tests feed CsvTable directly. The later ones replace the
 * table through Localization.LoadTable and then switch Localization.Language, both static, so a
 * test that needs certain keys loads its table before it sets a language or a label's Key. Labels
 * are judged by their Text and by what the backend drew in the last frame.
 */
namespace Qorvanguard.Engine.Tests.UI;

public sealed class LocalizationTests : UITest
{
    /// <summary>
    /// Fields are joined with a bar, so empty ones stay visible: "k,," is three fields and reads
    /// "k||". The cases also hold that blank lines give no record, that a last line needs no line
    /// break, and that a leading byte order mark is dropped from the first field.
    /// </summary>
    [Theory]
    [InlineData("a,b\n1,2\n", new[] { "a|b", "1|2" })]
    [InlineData("a,b\r\n1,2", new[] { "a|b", "1|2" })]
    [InlineData("k,\"one, two\"\n", new[] { "k|one, two" })]
    [InlineData("k,\"she said \"\"go\"\"\"\n", new[] { "k|she said \"go\"" })]
    [InlineData("k,\"line one\nline two\"\nk2,x\n", new[] { "k|line one\nline two", "k2|x" })]
    [InlineData("k,\"crlf\r\ninside\"\r\n", new[] { "k|crlf\r\ninside" })]
    [InlineData("k,,\n,\n", new[] { "k||", "|" })]
    [InlineData("k,\"\"\n\n\nz,1", new[] { "k|", "z|1" })]
    [InlineData("\uFEFFKey,English\n", new[] { "Key|English" })]
    public void The_table_reads_as_rfc_4180(string csv, string[] records)
    {
        Assert.Equal(records, CsvTable.Parse(csv).Select(r => string.Join("|", r)));
    }

    [Fact]
    public void A_quote_left_open_names_its_line()
    {
        var e = Assert.Throws<FormatException>(() => CsvTable.Parse("a,b\nk,\"never\nclosed"));
        Assert.Contains("line 2", e.Message);
    }

    [Fact]
    public void The_built_in_table_reads_every_key_with_its_text()
    {
        Assert.Equal("The Ashen March", Localization.Get("k_ADV_01_NAME"));
        Assert.StartsWith("The Ashfather, Keeper of the Last Flame, rides", Localization.Get("k_CHAR_ASHFATHER_LEGEND_BIO"));
        Assert.Contains("English", Localization.Languages);
    }

    [Fact]
    public void A_missing_key_gives_the_key_and_is_logged_once_and_an_empty_text_falls_back_to_the_first_language()
    {
        // The k_BYE row ends in a comma: its Ashtongue text is present but empty, which falls back
        // to English, while k_NOPE has no row at all and comes back as itself.
        Localization.LoadTable("Key,English,Ashtongue\nk_HI,Hello,Hai\nk_BYE,Farewell,\n");
        Localization.Language = "Ashtongue";
        Assert.Equal("Hai", Localization.Get("k_HI"));
        Assert.Equal("Farewell", Localization.Get("k_BYE"));
        Assert.Equal("k_NOPE", Localization.Get("k_NOPE"));
        Assert.Equal("k_NOPE", Localization.Get("k_NOPE"));
        Assert.Single(Log.Texts, l => l.Contains("k_NOPE"));
        // A language that the table's header lacks is ignored and the current one stays.
        Localization.Language = "Klingon";
        Assert.Equal("Ashtongue", Localization.Language);
    }

    [Fact]
    public void A_label_with_a_key_takes_the_new_text_when_the_language_changes()
    {
        Localization.LoadTable("Key,English,Ashtongue\nk_HI,Hello,Hai\n");
        var label = Add<UILabel>("Greeting", Root.Transform, 0, 0, 400, 60);
        label.Key = "k_HI";
        var hidden = Add<UILabel>("Hidden", Root.Transform, 0, 0, 400, 60);
        hidden.Key = "k_HI";
        // An inactive label is not drawn, so the exact list of one "Hai" below comes from the
        // visible label alone.
        hidden.GameObject.SetActive(false);
        Frame();
        Assert.Contains("Hello", Backend.LastTexts);
        Localization.Language = "Ashtongue";
        Frame();
        Assert.Equal(["Hai"], Backend.LastTexts);
        hidden.GameObject.SetActive(true);
        // No frame runs after the activation, so the text must already be right when it is read
        // here.
        Assert.Equal("Hai", hidden.Text);
    }

    [Fact]
    public void A_text_given_to_a_keyed_label_stays_when_the_label_is_enabled_again_or_the_language_changes()
    {
        Localization.LoadTable("Key,English,Ashtongue\nk_YES,Yes,Ai\n");
        var label = Add<UILabel>("Button", Root.Transform, 0, 0, 400, 60);
        label.Key = "k_YES";
        label.GameObject.SetActive(false);
        // Setting Text empties Key, as the last assertion shows; with no key left, neither
        // enabling the label nor changing the language can put "Ai" in its place.
        label.Text = "Continue";
        label.GameObject.SetActive(true);
        Localization.Language = "Ashtongue";
        Frame();
        Assert.Equal("Continue", label.Text);
        Assert.Equal("", label.Key);
    }
}
