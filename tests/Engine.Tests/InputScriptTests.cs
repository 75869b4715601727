/*
 * Checks the parser that turns the lines of an input script into steps. ParseLine handles one line
 * and gives null for a blank or a comment; Parse handles a whole script and throws an
 * InputScriptException with the line number when a line is bad. Good lines are compared as whole
 * records: Expect fills the common fields and a with expression adds those the line sets, so a
 * field not named there must keep its default.
 */
using System.Numerics;

namespace Qorvanguard.Engine.Tests;

public sealed class InputScriptTests
{
    static InputScriptStep Expect(string source, InputScriptAction action = InputScriptAction.None) =>
        new() { Line = 1, Source = source, Action = action };

    /// <summary>
    /// Step words and key names match in any case, while Source keeps the case and even a trailing
    /// comment. Quotes decide how an argument is read: click "12" is a path, but two bare numbers
    /// are a point. Inside quotes a backslash escapes a quote or another backslash. A drag without
    /// a count takes 10 frames, and a drag from a path puts its two numbers in To and leaves From
    /// unset.
    /// </summary>
    public static TheoryData<string, InputScriptStep> GoodLines => new()
    {
        { "at 30", Expect("at 30") with { AtFrame = 30 } },
        { "  AT 30 CLICK 640.5 360  ", Expect("AT 30 CLICK 640.5 360", InputScriptAction.ClickPoint) with { AtFrame = 30, From = new Vector2(640.5f, 360) } },
        { "when Ready", Expect("when Ready") with { WhenText = "Ready" } },
        { "when \"Store catalogue\" within 900 key Enter",
            Expect("when \"Store catalogue\" within 900 key Enter", InputScriptAction.Key) with { WhenText = "Store catalogue", Within = 900, Key = Key.Enter } },
        { "click Menu/Play # the big one", Expect("click Menu/Play # the big one", InputScriptAction.ClickPath) with { Path = "Menu/Play" } },
        { "click \"Menu/Big Button\"", Expect("click \"Menu/Big Button\"", InputScriptAction.ClickPath) with { Path = "Menu/Big Button" } },
        { "click text \"Siege of the Gate\"", Expect("click text \"Siege of the Gate\"", InputScriptAction.ClickText) with { Text = "Siege of the Gate" } },
        { "click \"12\"", Expect("click \"12\"", InputScriptAction.ClickPath) with { Path = "12" } },
        { "drag 100 400 100 200", Expect("drag 100 400 100 200", InputScriptAction.DragPoints) with { From = new Vector2(100, 400), To = new Vector2(100, 200), Frames = 10 } },
        { "drag List/Rows 0 -200 4", Expect("drag List/Rows 0 -200 4", InputScriptAction.DragPath) with { Path = "List/Rows", To = new Vector2(0, -200), Frames = 4 } },
        { "key enter", Expect("key enter", InputScriptAction.Key) with { Key = Key.Enter } },
        { "key 7", Expect("key 7", InputScriptAction.Key) with { Key = Key.Alpha7 } },
        { "key f5", Expect("key f5", InputScriptAction.Key) with { Key = Key.F5 } },
        { "key shift+F5", Expect("key shift+F5", InputScriptAction.Key) with { Key = Key.F5, Modifier = Key.LeftShift } },
        { "key ctrl+s", Expect("key ctrl+s", InputScriptAction.Key) with { Key = Key.S, Modifier = Key.LeftControl } },
        { "type \"say \\\"hi\\\" \\\\o/\"", Expect("type \"say \\\"hi\\\" \\\\o/\"", InputScriptAction.Type) with { Text = "say \"hi\" \\o/" } },
        { "type héllo", Expect("type héllo", InputScriptAction.Type) with { Text = "héllo" } },
        { "wait 20", Expect("wait 20", InputScriptAction.Wait) with { Frames = 20 } },
        { "wheel -1.5", Expect("wheel -1.5", InputScriptAction.Wheel) with { Amount = -1.5f } },
        { "quit", Expect("quit", InputScriptAction.Quit) },
        { "when Paused shot \"pause menu.png\"", Expect("when Paused shot \"pause menu.png\"", InputScriptAction.Shot) with { WhenText = "Paused", Text = "pause menu.png" } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void A_good_line_becomes_its_step(string line, InputScriptStep expected) =>
        Assert.Equal(expected, InputScript.ParseLine(line, 1));

    /// <summary>
    /// A leading # drops the whole line, even when the rest would be a good step.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   \t")]
    [InlineData("# at 30 click 1 2")]
    public void Blank_and_comment_lines_are_no_steps(string line) => Assert.Null(InputScript.ParseLine(line, 1));

    /// <summary>
    /// Several cases sit just beside a good line. "key 7" is a digit key but "key 12" is no key,
    /// frame numbers for at and drag start at 1, a quoted step word is unknown even when spelled
    /// right, and NaN is refused although .NET can parse it as a float.
    /// </summary>
    [Theory]
    [InlineData("clik Menu/Play", "unknown step \"clik\"")]
    [InlineData("\"click\" Menu/Play", "unknown step \"click\"")]
    [InlineData("at", "at needs a frame number")]
    [InlineData("at 0 click 1 2", "at needs a frame number of at least 1, not \"0\"")]
    [InlineData("at soon", "not \"soon\"")]
    [InlineData("when", "when needs a text")]
    [InlineData("when \"\"", "when needs a text")]
    [InlineData("when \"Ready", "a quoted text is not closed")]
    [InlineData("when \"Ready\"now", "followed by a space")]
    [InlineData("when Ready within", "within needs a number of frames")]
    [InlineData("when Ready within -5", "not \"-5\"")]
    [InlineData("click", "click takes a widget path")]
    [InlineData("click 1 2 3", "click takes a widget path")]
    [InlineData("click 1 nowhere", "click takes a widget path")]
    [InlineData("click text \"\"", "click takes a widget path")]
    [InlineData("drag 1 2 3", "drag takes")]
    [InlineData("drag 1 2 3 4 0", "drag needs a number of frames of at least 1")]
    [InlineData("drag List/Rows 0", "drag takes")]
    [InlineData("key Hyper", "unknown key \"Hyper\"")]
    [InlineData("key 12", "unknown key \"12\"")]
    [InlineData("key None", "unknown key \"None\"")]
    [InlineData("key super+F5", "unknown modifier \"super\"; use shift, ctrl or alt")]
    [InlineData("key Enter Space", "key takes one key name")]
    [InlineData("type", "type takes one text")]
    [InlineData("type two words", "type takes one text")]
    [InlineData("wait 2.5", "wait needs a number of frames")]
    [InlineData("wait", "wait takes a number of frames")]
    [InlineData("wheel up", "wheel takes an amount")]
    [InlineData("wheel NaN", "wheel takes an amount")]
    [InlineData("quit now", "quit takes nothing")]
    [InlineData("shot", "shot takes one file name")]
    [InlineData("shot a.png b.png", "shot takes one file name")]
    public void A_bad_line_gives_one_error_naming_its_line(string line, string problem)
    {
        // The bad line is the fourth, after a step, an empty line and a comment. Lines that give
        // no step must still be counted, and \r\n must count as one break.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("wait 1\n\n# note\r\n" + line + "\nwait 1"));
        Assert.Equal(4, e.Line);
        Assert.StartsWith("line 4: ", e.Message);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_script_keeps_its_steps_in_order_with_their_line_numbers()
    {
        var script = InputScript.Parse("# start-up check\r\nat 10\n\nwhen Ready click Menu/Play\r\nquit\n");
        Assert.Equal([2, 4, 5], script.Steps.Select(s => s.Line));
        // A lone "at 10" stays in the list as a step without an action.
        Assert.Equal([InputScriptAction.None, InputScriptAction.ClickPath, InputScriptAction.Quit], script.Steps.Select(s => s.Action));
        Assert.Equal("line 4 (when Ready click Menu/Play)", script.Steps[1].ToString());
    }
}
