/*
 * Plays short input scripts against the test host and checks what reaches the widgets and the
 * input log, and on which frame. A test adds its components, then calls Play, which parses the
 * text and makes the script the host's input source, and then steps the host until the script
 * finishes or fails. Log lines begin with the frame number, so an expected list pins timing as
 * well as order. Texts and widget paths are looked up in what has already been drawn, so a step
 * reacts on the frame after the one that first draws its target.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class ScriptedInputTests : EngineTest
{
    /// <summary>
    /// The script gets the host's own draw list, which is where it finds the texts and widget paths
    /// its steps wait for. A second call in the same test replaces the input source, while the
    /// frame count runs on.
    /// </summary>
    ScriptedInput Play(string text)
    {
        var input = new ScriptedInput(InputScript.Parse(text), Host.DrawList);
        Host.InputSource = input;
        return input;
    }

    static T Add<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    /// <summary>
    /// Stops on a failure as well as on the end, so a script that fails shows its own message in
    /// the assertion instead of running out the frame limit. Tests that expect a failure call
    /// Host.RunUntil directly.
    /// </summary>
    void RunUntilDone(ScriptedInput input, int maxFrames = 300)
    {
        RunUntil(() => input.Finished || input.Failure is not null, maxFrames, "the script");
        Assert.Null(input.Failure);
    }

    [Fact]
    public void Each_action_lands_on_its_frames_in_order()
    {
        // The key is down on 5 and up on 6, the text and the wheel take a frame each, and the drag
        // takes four: down, two moves of 50, up. The wait uses 13 to 15, so the click falls on 16
        // and 17.
        var log = Add<InputLog>("Log");
        var input = Play("""
            at 5 key Enter
            type "hi"
            wheel -1
            drag 0 0 100 0 2
            wait 3
            click 10 20
            """);
        RunUntilDone(input);
        Assert.Equal(
        [
            "5: key down Enter", "6: key up Enter", "7: typed hi", "8: wheel -1",
            "9: down 0,0", "10: move 50,0", "11: move 100,0", "12: up 100,0",
            "16: down 10,20", "17: up 10,20",
        ], log.Lines);
        // The script counts as finished on the frame of its last release, with no idle frame after
        // it.
        Assert.Equal(17, Time.FrameCount);
    }

    [Fact]
    public void A_click_by_path_waits_for_its_text_then_reaches_the_widget_once()
    {
        var label = Add<TimedLabel>("Label");
        label.FromFrame = 20;
        var button = Add<Button>("Button");
        var log = Add<InputLog>("Log");
        // The trailing wait keeps the script running for five more frames, so a click that
        // repeated while the label and the button stay drawn would show in the count and in the
        // log.
        var input = Play("when Ready\nclick Menu/Play\nwait 5");
        RunUntilDone(input);

        Assert.Equal(1, button.Presses);
        // The label is first on screen after frame 20 is drawn, so the press lands on frame 21 at the widget's centre.
        Assert.Equal(["21: down 200,125", "22: up 200,125"], log.Lines);
    }

    [Fact]
    public void A_starred_segment_clicks_the_first_drawn_widget_that_matches()
    {
        // This row fits the star but not the last segment, so it must be passed over although it
        // was added first. The other two both match, and the one added earlier has to win.
        var other = Add<Button>("Other");
        (other.Label, other.Area) = ("Row_0/Bar", new Rect(100, 200, 200, 50));
        var first = Add<Button>("First");
        first.Label = "Row_7/Give";
        var second = Add<Button>("Second");
        (second.Label, second.Area) = ("Row_9/Give", new Rect(100, 300, 200, 50));
        var input = Play("click Menu/*/Give");
        RunUntilDone(input);
        Assert.Equal((0, 1, 0), (other.Presses, first.Presses, second.Presses));
    }

    [Theory]
    [InlineData("A/*/C", "A/B/C", true)]
    [InlineData("A/*/C", "A/B/D", false)]
    [InlineData("A/*/C", "A/B/X/C", false)]
    [InlineData("A/*", "A", false)]
    [InlineData("A/*", "A/", false)]
    [InlineData("*/B", "A/B", true)]
    [InlineData("A/B", "A/B", true)]
    [InlineData("A/B", "A/B/C", false)]
    public void A_star_stands_for_exactly_one_segment(string pattern, string path, bool matches) =>
        Assert.Equal(matches, ScriptedInput.PathMatches(pattern, path));

    [Fact]
    public void The_script_is_the_only_input_while_it_runs_and_the_backend_speaks_after()
    {
        var log = Add<InputLog>("Log");
        // The tap is queued before the script starts and must be held back, not lost. The script
        // ends with the key release on frame 5, so the tap's press and release come through on 6
        // and 7, within the three extra frames.
        Backend.Tap(300, 300);
        var input = Play("wait 3\nkey Space");
        RunUntilDone(input);
        Host.RunFrames(3);
        Assert.Equal(["4: key down Space", "5: key up Space", "6: down 300,300", "7: up 300,300"], log.Lines);
    }

    [Fact]
    public void A_key_with_a_modifier_holds_both_for_the_press()
    {
        var log = Add<InputLog>("Log");
        var input = Play("wait 3\nkey shift+F5");
        RunUntilDone(input);
        // Both keys go down on frame 4 and up on frame 5, so whoever reads the key on its press
        // also finds the modifier held.
        Assert.Equal(["4: key down F5", "4: key down LeftShift", "5: key up F5", "5: key up LeftShift"], log.Lines);
    }

    /// <summary>
    /// In the first case the wait takes frames 1 and 2, the step starts on 3 and fails on 3 + 10 =
    /// 13. In the second the text is found but the widget is not, so the message names the path,
    /// and the step's bound of 5 covers that wait too.
    /// </summary>
    [Theory]
    [InlineData("wait 2\nwhen Never within 10 click 1 1", 13, "line 2 (when Never within 10 click 1 1): the text \"Never\" did not appear within 10 frames")]
    [InlineData("when Ready within 5 click Menu/Nothing", 7, "line 1 (when Ready within 5 click Menu/Nothing): no widget with the path \"Menu/Nothing\" was drawn within 5 frames")]
    public void A_step_waiting_for_what_never_comes_fails_after_its_bound_naming_the_step(string script, int failsAtFrame, string failure)
    {
        Add<TimedLabel>("Label");
        var input = Play(script);
        Host.RunUntil(() => input.Failure is not null, 100);
        Assert.Equal(failure, input.Failure);
        Assert.Equal(failsAtFrame, Time.FrameCount);
        // A failed script does not count as finished, so a caller has to look at both properties.
        Assert.False(input.Finished);
    }

    [Fact]
    public void Frames_spent_waiting_for_an_answer_do_not_count_towards_a_steps_bound()
    {
        var label = Add<TimedLabel>("Label");
        label.FromFrame = 25;
        // Owed through frame 20: a bound of 10 frames would have run out at frame 11 on a slow server's account.
        var input = Play("when Ready within 10 key A\nwhen Never within 10 key B");
        input.Owed = () => Time.FrameCount <= 20;
        Host.RunUntil(() => input.Failure is not null, 100);
        // Ready comes after 5 frames that count; Never then runs out its 10 frames, none of them owed.
        Assert.Equal("line 2 (when Never within 10 key B): the text \"Never\" did not appear within 10 frames", input.Failure);
        // The label is drawn on 25, so A goes down on 26 and up on 27. The second step starts on
        // 28 and fails on 28 + 10 = 38.
        Assert.Equal(38, Time.FrameCount);
    }

    [Fact]
    public void An_if_step_acts_when_its_text_shows_and_is_skipped_when_it_never_does()
    {
        var label = Add<TimedLabel>("Label");
        label.FromFrame = 10;
        var log = Add<InputLog>("Log");
        // B's step starts on 13 and gives up on 18, and C goes down on that same frame: dropping a
        // step costs no frame beyond its bound.
        var input = Play("if Ready within 30 key A\nif Never within 5 key B\nkey C");
        RunUntilDone(input);
        // A waits for the label (drawn from frame 10), B never comes and is dropped after its 5 frames, C follows.
        Assert.Equal(["11: key down A", "12: key up A", "18: key down C", "19: key up C"], log.Lines);
        Assert.Contains(Log.Lines, l => l.Text.Contains("line 2 (if Never within 5 key B): the text did not appear within 5 frames", StringComparison.Ordinal));
    }

    [Fact]
    public void A_step_waiting_for_a_file_goes_on_once_another_process_writes_it_and_fails_after_its_bound_otherwise()
    {
        var log = Add<InputLog>("Log");
        // A new name for each run keeps a file left by another run from satisfying the step early.
        string cue = Path.Combine(Path.GetTempPath(), "qv-cue-" + Guid.NewGuid().ToString("N"));
        var input = Play($"when file \"{cue}\" within 100 key A\nif file \"{cue}.never\" within 3 key B\nkey C");
        Host.RunUntil(() => Time.FrameCount >= 20, 30);
        Assert.Empty(log.Lines);
        File.WriteAllText(cue, "");
        try { RunUntilDone(input); } finally { File.Delete(cue); }
        // The file is there before frame 21, so A goes down on it. B's step starts on 23 and is
        // dropped on 26 after its three frames, and C is pressed on that frame.
        Assert.Equal(["21: key down A", "22: key up A", "26: key down C", "27: key up C"], log.Lines);

        // The cue was deleted above, so the same path is missing again and this second script has
        // to run out its bound.
        var late = Play($"when file \"{cue}\" within 5 key A");
        Host.RunUntil(() => late.Failure is not null, 30);
        Assert.Contains("the file \"" + cue + "\" did not appear within 5 frames", late.Failure);
    }

    [Fact]
    public void A_standing_step_acts_each_time_its_text_comes_and_the_ordered_steps_wait_meanwhile()
    {
        // Two labels with the same text, drawn over separate spans of frames, make the advert
        // come, go and come back. The gap between them is what lets the standing step act a second
        // time.
        var advert = Add<TimedLabel>("Advert");
        (advert.Text, advert.FromFrame, advert.ToFrame) = ("Advert", 5, 8);
        var again = Add<TimedLabel>("Again");
        (again.Text, again.FromFrame, again.ToFrame) = ("Advert", 20, 22);
        var later = Add<TimedLabel>("Later");
        (later.Text, later.FromFrame) = ("Later", 30);
        var log = Add<InputLog>("Log");
        var input = Play("whenever Advert key Escape\nwait 10\nwhen Later within 40 key C");
        RunUntilDone(input);
        // Once per showing, not on every frame it stays; it may cut into a wait (only frames pass there), and the
        // "when" step waiting meanwhile neither acts nor counts those frames against its bound.
        Assert.Equal(["6: key down Escape", "7: key up Escape", "21: key down Escape", "22: key up Escape", "31: key down C", "32: key up C"], log.Lines);
    }

    [Theory]
    [InlineData("whenever Advert", "whenever takes a text, then a key or click step")]
    [InlineData("whenever Advert wait 3", "whenever takes a text, then a key or click step")]
    [InlineData("whenever", "whenever needs a text to watch for")]
    public void A_standing_step_needs_a_text_and_a_key_or_click(string line, string message)
    {
        // The rule is enforced while parsing, so a bad line is reported before a frame has run.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(line));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Quit_asks_the_host_to_end_the_run()
    {
        var input = Play("wait 2\nquit");
        // These two frames are used up by the wait, so quit is reached on the third step and not
        // earlier.
        Host.RunFrames(2);
        Assert.False(Host.QuitRequested);
        Host.Step(0.1f);
        Assert.True(Host.QuitRequested);
        Assert.True(input.Finished);
    }

    [Fact]
    public void A_step_at_a_frame_already_past_runs_at_once_with_a_warning()
    {
        var log = Add<InputLog>("Log");
        // The wait ends on frame 5, so the second step is reached on 6, already past its frame 3.
        // It acts on 6 instead of stalling the script.
        var input = Play("wait 5\nat 3 key A");
        RunUntilDone(input);
        Assert.Equal(["6: key down A", "7: key up A"], log.Lines);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("line 2 (at 3 key A)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shot_captures_the_frame_its_text_shows_on_and_without_a_window_is_skipped()
    {
        var label = Add<TimedLabel>("Label");
        label.FromFrame = 10;
        var shots = new List<string>();
        var input = Play("when Ready shot \"ready.png\"\nkey A");
        // Capture receives the file name from the script. The second script below leaves it unset,
        // which must log a warning and let the following key step run, not fail the script.
        input.Capture = file => shots.Add(Time.FrameCount + ": " + file);
        RunUntilDone(input);
        Assert.Equal(["11: ready.png"], shots);

        var headless = Play("shot a.png\nkey A");
        RunUntilDone(headless);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("shot skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_click_by_text_waits_for_the_text_and_presses_at_its_centre()
    {
        var label = Add<TimedLabel>("Label");
        (label.Text, label.FromFrame) = ("Siege of the Gate", 10);
        var log = Add<InputLog>("Log");
        // Part of the label's text is enough to find it, but the press goes to the centre of the
        // whole label, not of the matched words. That is why the expected point is the label's
        // corner at 10,10 plus half the measured size of the full text.
        var input = Play("click text \"of the\"");
        RunUntilDone(input);
        var m = Host.DrawList.MeasureText("Siege of the Gate", 20f);
        var at = (10 + m.X / 2f) + "," + (10 + m.Y / 2f);
        Assert.Equal(["11: down " + at, "12: up " + at], log.Lines);
    }
}
