using System.Globalization;
using System.Numerics;
using System.Text;

namespace Qorvanguard.Engine;

/// <summary>
/// Timed input for check runs, one step a line, run in order; each step starts once the one before has finished.
/// <code>
/// # a comment; blank lines are skipped
/// at 30                       wait until frame 30 of the run (the first frame is 1)
/// when "Ready"                wait until a drawn text contains Ready (at most 600 frames, else the run fails)
/// when Ready within 900 ...   the same with its own bound
/// if "Advert" within 90 ...   like when, but a text that never shows skips the step instead of failing the run
///                             (for what the game may or may not show, such as an advertisement)
/// when file "/tmp/go" ...     wait until the file exists (the same bounds): another process's cue, such as a test
///                             that lets a run go on once it has changed the server under it
/// whenever "Advert" key Escape  a standing step, outside the order: its action runs whenever the text comes on screen
///                             between the other steps' actions (again only after the text has gone), for what may
///                             show at any moment, such as an advertisement once a wall-clock delay has passed
/// click Menu/Play             press and release at the centre of the widget drawn with this path
///                             (waits for the widget like "when" waits for a text)
/// click List/*/Give           "*" stands for one whole segment: the first drawn widget that matches
/// click text "Siege"          press and release at the centre of the first drawn text containing Siege (waits for it),
///                             for what moves between runs, such as a list ordered by the server's clock
/// click 640 360               press and release at a point, in window pixels from the top left
/// drag 100 400 100 200 [10]   press, move over 10 frames (the default), release
/// drag List/Rows 0 -200 [10]  the same from a widget's centre by an offset
/// key Enter                   press and release a key (Escape, Enter, Space, Backspace, Tab, arrows, A–Z, 0–9, F1–F12)
/// type "some text"            type characters on one frame
/// wait 20                     let 20 frames pass
/// wheel -1                    turn the mouse wheel
/// shot "pause.png"            capture this frame's picture to a file (a relative name lands beside the run's
///                             --screenshot file, or in the working folder without one); needs a window
/// quit                        end the run
/// </code>
/// A bound counts the frames the game itself spends: the game's runs leave out frames in which a request to a
/// server is unanswered (<see cref="ScriptedInput.Owed"/>), so a slow server does not spend a step's bound.
/// A trigger and an action may share a line: <c>at 60 click 640 360</c>, <c>when "Ready" key Enter</c>.
/// Texts and paths with spaces are quoted; inside quotes \" and \\ stand for " and \.
/// While the script runs it is the only input: the window's own mouse and keyboard are ignored.
/// </summary>
public sealed class InputScript
{
    static readonly string[] ActionNames = ["click", "drag", "key", "type", "wait", "wheel", "shot", "quit"];

    public IReadOnlyList<InputScriptStep> Steps { get; }
    /// <summary>The "whenever" steps, watched on every frame beside the ordered ones.</summary>
    public IReadOnlyList<InputScriptStep> Standing { get; }

    InputScript(List<InputScriptStep> steps, List<InputScriptStep> standing)
    {
        Steps = steps;
        Standing = standing;
    }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Reads a whole script; throws <see cref="InputScriptException"/> naming the first bad line.</summary>
    public static InputScript Parse(string text)
    {
        var steps = new List<InputScriptStep>();
        var standing = new List<InputScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var step = ParseLine(lines[i].TrimEnd('\r'), i + 1);
            if (step is not null) (step.Standing ? standing : steps).Add(step);
        }
        return new InputScript(steps, standing);
    }

    /// <summary>One line as a step; null for a blank or comment line.</summary>
    public static InputScriptStep? ParseLine(string line, int number)
    {
        var t = Tokenize(line, number);
        if (t.Count == 0) return null;
        int pos = 0;
        int? at = null;
        string? when = null, whenFile = null;
        int within = InputScriptStep.DefaultWithin;
        bool optional = false, standing = false;

        if (IsWord(t[0], "whenever"))
        {
            if (t.Count < 2 || t[1].Text.Length == 0) throw new InputScriptException(number, "whenever needs a text to watch for");
            if (t.Count < 4 || !(IsWord(t[2], "key") || IsWord(t[2], "click")))
                throw new InputScriptException(number, "whenever takes a text, then a key or click step");
            when = t[1].Text;
            standing = true;
            pos = 2;
        }
        else if (IsWord(t[0], "at"))
        {
            at = WholeNumber(t, 1, "at", "a frame number", number);
            pos = 2;
        }
        else if (IsWord(t[0], "when") || IsWord(t[0], "if"))
        {
            optional = IsWord(t[0], "if");
            if (t.Count < 2 || t[1].Text.Length == 0) throw new InputScriptException(number, t[0].Text.ToLowerInvariant() + " needs a text to wait for");
            if (IsWord(t[1], "file"))
            {
                if (t.Count < 3 || t[2].Text.Length == 0) throw new InputScriptException(number, t[0].Text.ToLowerInvariant() + " file needs a path");
                whenFile = t[2].Text;
                pos = 3;
            }
            else
            {
                when = t[1].Text;
                pos = 2;
            }
            if (pos < t.Count && IsWord(t[pos], "within"))
            {
                within = WholeNumber(t, pos + 1, "within", "a number of frames", number);
                pos += 2;
            }
        }

        var source = line.Trim();
        InputScriptStep Step(InputScriptAction action) => new()
        {
            Line = number, Source = source, AtFrame = at, WhenText = when, WhenFile = whenFile, Within = within, Optional = optional, Standing = standing,
            Action = action,
        };
        if (pos == t.Count) return Step(InputScriptAction.None);

        var verb = t[pos];
        var args = t.Skip(pos + 1).ToList();
        var name = verb.Quoted ? "" : verb.Text.ToLowerInvariant();

        switch (name)
        {
            case "click":
                if (args.Count == 1) return Step(InputScriptAction.ClickPath) with { Path = args[0].Text };
                if (args.Count == 2 && IsWord(args[0], "text") && args[1].Text.Length > 0)
                    return Step(InputScriptAction.ClickText) with { Text = args[1].Text };
                if (args.Count == 2 && Numbers(args, out var p))
                    return Step(InputScriptAction.ClickPoint) with { From = new Vector2(p[0], p[1]) };
                throw new InputScriptException(number, "click takes a widget path, text \"TEXT\", or a point X Y");
            case "drag":
                if ((args.Count is 4 or 5) && Numbers(args.Take(4).ToList(), out var d))
                    return Step(InputScriptAction.DragPoints) with
                    {
                        From = new Vector2(d[0], d[1]), To = new Vector2(d[2], d[3]), Frames = DragFrames(args, 4, number),
                    };
                if ((args.Count is 3 or 4) && !args[0].IsNumber && Numbers(args.Skip(1).Take(2).ToList(), out var o))
                    return Step(InputScriptAction.DragPath) with
                    {
                        Path = args[0].Text, To = new Vector2(o[0], o[1]), Frames = DragFrames(args, 3, number),
                    };
                throw new InputScriptException(number, "drag takes X1 Y1 X2 Y2 or a widget path and DX DY, then optionally the frames it moves over");
            case "key":
                if (args.Count != 1) throw new InputScriptException(number, "key takes one key name");
                var (key, modifier) = KeyStep(args[0].Text, number);
                return Step(InputScriptAction.Key) with { Key = key, Modifier = modifier };
            case "type":
                if (args.Count != 1 || args[0].Text.Length == 0) throw new InputScriptException(number, "type takes one text (quote it when it has spaces)");
                return Step(InputScriptAction.Type) with { Text = args[0].Text };
            case "wait":
                if (args.Count != 1) throw new InputScriptException(number, "wait takes a number of frames");
                return Step(InputScriptAction.Wait) with { Frames = WholeNumber(args, 0, "wait", "a number of frames", number) };
            case "wheel":
                if (args.Count != 1 || !args[0].IsNumber) throw new InputScriptException(number, "wheel takes an amount such as 1 or -1");
                return Step(InputScriptAction.Wheel) with { Amount = args[0].Number };
            case "shot":
                if (args.Count != 1 || args[0].Text.Length == 0) throw new InputScriptException(number, "shot takes one file name");
                return Step(InputScriptAction.Shot) with { Text = args[0].Text };
            case "quit":
                if (args.Count != 0) throw new InputScriptException(number, "quit takes nothing");
                return Step(InputScriptAction.Quit);
            default:
                throw new InputScriptException(number, "unknown step \"" + verb.Text + "\"; a line is [at N | when TEXT [within N] | if TEXT [within N] | whenever TEXT] then one of: " + string.Join(", ", ActionNames));
        }
    }

    static int DragFrames(List<Token> args, int index, int line) =>
        args.Count > index ? WholeNumber(args, index, "drag", "a number of frames", line) : InputScriptStep.DefaultDragFrames;

    static bool IsWord(Token t, string word) => !t.Quoted && string.Equals(t.Text, word, StringComparison.OrdinalIgnoreCase);

    static bool Numbers(List<Token> args, out float[] values)
    {
        values = new float[args.Count];
        for (int i = 0; i < args.Count; i++)
        {
            if (!args[i].IsNumber) return false;
            values[i] = args[i].Number;
        }
        return true;
    }

    static int WholeNumber(List<Token> t, int index, string word, string what, int line)
    {
        if (index >= t.Count) throw new InputScriptException(line, word + " needs " + what);
        if (t[index].Quoted || !int.TryParse(t[index].Text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            throw new InputScriptException(line, word + " needs " + what + " of at least 1, not \"" + t[index].Text + "\"");
        return n;
    }

    /// <summary>A key, or a modifier and a key joined by "+" ("shift+F5", "ctrl+S", "alt+Enter").</summary>
    static (Key Key, Key Modifier) KeyStep(string text, int line)
    {
        int plus = text.IndexOf('+');
        if (plus <= 0 || plus == text.Length - 1) return (KeyNamed(text, line), Key.None);
        var modifier = text[..plus].ToLowerInvariant() switch
        {
            "shift" => Key.LeftShift,
            "ctrl" or "control" => Key.LeftControl,
            "alt" => Key.LeftAlt,
            _ => throw new InputScriptException(line, "unknown modifier \"" + text[..plus] + "\"; use shift, ctrl or alt"),
        };
        return (KeyNamed(text[(plus + 1)..], line), modifier);
    }

    static Key KeyNamed(string name, int line)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Alpha0 + (name[0] - '0');
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key is not Key.None and not Key.Max && !int.TryParse(name, out _))
            return key;
        throw new InputScriptException(line, "unknown key \"" + name + "\"");
    }

    readonly record struct Token(string Text, bool Quoted)
    {
        public bool IsNumber => !Quoted && float.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v);
        public float Number => float.Parse(Text, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    static List<Token> Tokenize(string line, int number)
    {
        var tokens = new List<Token>();
        int i = 0;
        while (true)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            if (i >= line.Length || line[i] == '#') return tokens;
            if (line[i] == '"')
            {
                var sb = new StringBuilder();
                i++;
                while (true)
                {
                    if (i >= line.Length) throw new InputScriptException(number, "a quoted text is not closed");
                    char c = line[i++];
                    if (c == '"') break;
                    if (c == '\\' && i < line.Length && line[i] is '"' or '\\') c = line[i++];
                    sb.Append(c);
                }
                if (i < line.Length && !char.IsWhiteSpace(line[i]))
                    throw new InputScriptException(number, "a quoted text must be followed by a space");
                tokens.Add(new Token(sb.ToString(), true));
            }
            else
            {
                int start = i;
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                tokens.Add(new Token(line[start..i], false));
            }
        }
    }
}
