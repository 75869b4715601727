using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// Plays an input script as the frame's input. Triggers and widget paths are looked up in the picture on screen
/// (the draw list of the frame before), which is what a player would be looking at when acting.
/// </summary>
public sealed class ScriptedInput(InputScript script, DrawList picture) : IInputSource
{
    int index, actionFrame, waited;
    bool triggered;
    Vector2 from, to;
    // The standing step acting now, its frame, and which standing steps wait for their text to go before acting again.
    InputScriptStep? standingStep;
    int standingFrame;
    readonly bool[] standingSpent = new bool[script.Standing.Count];

    /// <summary>Every step has run.</summary>
    public bool Finished => index >= script.Steps.Count;
    /// <summary>Why the script stopped short, naming the step; null while it runs or once it finished.</summary>
    public string? Failure { get; private set; }
    /// <summary>Takes a shot step's file name and captures the frame being drawn; without it shots are skipped.</summary>
    public Action<string>? Capture { get; set; }
    /// <summary>The step running or waiting now.</summary>
    public InputScriptStep? Current => Finished ? null : script.Steps[index];
    /// <summary>
    /// True in a frame spent waiting for another process (an unanswered request). Such frames do not count towards a
    /// step's "within": a bound says how long the game may take, and a starved server would otherwise spend it.
    /// </summary>
    public Func<bool>? Owed { get; set; }

    public bool Poll(InputState input)
    {
        if (Failure is null && !Finished && Standing(input)) return true;
        while (Failure is null && !Finished)
        {
            var s = script.Steps[index];
            if (!triggered)
            {
                if (s.AtFrame is { } at)
                {
                    if (Time.FrameCount < at) return true;
                    if (Time.FrameCount > at) EngineLog.Warning("Script " + s + ": frame " + at + " had passed, running it at frame " + Time.FrameCount);
                }
                if (s.WhenFile is { } file)
                {
                    if (!File.Exists(file))
                    {
                        if (!s.Optional || waited < s.Within) return WaitOrFail(s, "the file \"" + file + "\" did not appear");
                        EngineLog.Info("Script " + s + ": the file did not appear within " + s.Within + " frames, step skipped at frame " + Time.FrameCount);
                        Next();
                        continue;
                    }
                    EngineLog.Info("Script " + s + ": the file is there at frame " + Time.FrameCount);
                }
                if (s.WhenText is { } text)
                {
                    if (!TextVisible(text))
                    {
                        if (!s.Optional || waited < s.Within) return WaitOrFail(s, "the text \"" + text + "\" did not appear");
                        EngineLog.Info("Script " + s + ": the text did not appear within " + s.Within + " frames, step skipped at frame " + Time.FrameCount);
                        Next();
                        continue;
                    }
                    EngineLog.Info("Script " + s + ": the text is on screen at frame " + Time.FrameCount);
                }
                triggered = true;
                waited = 0;
            }
            if (actionFrame == 0 && !Aim(s))
                return WaitOrFail(s, s.Action == InputScriptAction.ClickText
                    ? "no text \"" + s.Text + "\" was drawn" : "no widget with the path \"" + s.Path + "\" was drawn");
            if (s.Action == InputScriptAction.Quit) App.Quit();
            if (actionFrame < s.ActionFrames)
            {
                Apply(s, actionFrame++, input);
                if (actionFrame == s.ActionFrames) Next();
                return true;
            }
            Next();
        }
        return false;
    }

    /// <summary>Runs a standing step's action between the ordered steps' actions; true while one is acting.</summary>
    bool Standing(InputState input)
    {
        if (standingStep is null)
        {
            // Never inside another step's press or drag; a wait only lets frames pass, so it may be cut into.
            if (actionFrame != 0 && script.Steps[index].Action != InputScriptAction.Wait) return false;
            for (int i = 0; i < standingSpent.Length; i++)
            {
                var s = script.Standing[i];
                bool visible = TextVisible(s.WhenText!);
                if (!visible) { standingSpent[i] = false; continue; }
                if (standingSpent[i] || !Aim(s)) continue;
                EngineLog.Info("Script " + s + ": the text is on screen at frame " + Time.FrameCount);
                standingSpent[i] = true;
                standingStep = s;
                standingFrame = 0;
                break;
            }
            if (standingStep is null) return false;
        }
        Apply(standingStep, standingFrame++, input);
        if (standingFrame == standingStep.ActionFrames) standingStep = null;
        return true;
    }

    bool WaitOrFail(InputScriptStep s, string problem)
    {
        if (Owed?.Invoke() != true && ++waited > s.Within) Failure = s + ": " + problem + " within " + s.Within + " frames";
        return true;
    }

    void Next()
    {
        index++;
        actionFrame = waited = 0;
        triggered = false;
    }

    /// <summary>Fixes the points of a click or drag; false while its widget is not on screen.</summary>
    bool Aim(InputScriptStep s)
    {
        switch (s.Action)
        {
            case InputScriptAction.ClickPoint:
                from = to = s.From;
                return true;
            case InputScriptAction.DragPoints:
                from = s.From;
                to = s.To;
                return true;
            case InputScriptAction.ClickPath or InputScriptAction.DragPath:
                if (!WidgetCentre(s.Path!, out from)) return false;
                to = s.Action == InputScriptAction.DragPath ? from + s.To : from;
                return true;
            case InputScriptAction.ClickText:
                if (!TextCentre(s.Text!, out from)) return false;
                to = from;
                return true;
            default:
                return true;
        }
    }

    void Apply(InputScriptStep s, int frame, InputState input)
    {
        switch (s.Action)
        {
            case InputScriptAction.ClickPath or InputScriptAction.ClickPoint or InputScriptAction.ClickText:
                input.PointerPosition = from;
                input.SetPointer(frame == 0);
                break;
            case InputScriptAction.DragPoints or InputScriptAction.DragPath:
                int last = s.ActionFrames - 1;
                input.PointerPosition = frame == last ? to : Vector2.Lerp(from, to, frame / (float)(last - 1));
                input.SetPointer(frame < last);
                break;
            case InputScriptAction.Key:
                if (s.Modifier != Key.None) input.SetKey(s.Modifier, frame == 0);
                input.SetKey(s.Key, frame == 0);
                break;
            case InputScriptAction.Type:
                foreach (var c in s.Text!) input.AddTyped(c);
                break;
            case InputScriptAction.Wheel:
                input.ScrollDelta = s.Amount;
                break;
            case InputScriptAction.Shot:
                if (Capture is null) EngineLog.Warning("Script " + s + ": no window to capture, shot skipped");
                else Capture(s.Text!);
                break;
        }
    }

    bool TextVisible(string text) => TextCentre(text, out _);

    bool TextCentre(string text, out Vector2 centre)
    {
        for (int i = 0; i < picture.Count; i++)
        {
            ref readonly var c = ref picture[i];
            if (c.Kind == DrawKind.Text && c.Text is { } t && t.Contains(text, StringComparison.Ordinal))
            {
                centre = c.Rect.Center;
                return true;
            }
        }
        centre = default;
        return false;
    }

    /// <summary>
    /// A path names one widget, or with "*" for whole segments the first drawn of several: "List/*/Give" reaches
    /// the first row's button wherever the rows' order puts it.
    /// </summary>
    public static bool PathMatches(string pattern, string path)
    {
        if (!pattern.Contains('*')) return pattern == path;
        int p = 0, q = 0;
        while (true)
        {
            int pe = pattern.IndexOf('/', p), qe = path.IndexOf('/', q);
            var ps = pattern.AsSpan(p, (pe < 0 ? pattern.Length : pe) - p);
            var qs = path.AsSpan(q, (qe < 0 ? path.Length : qe) - q);
            if (!(ps is "*" && qs.Length > 0) && !ps.SequenceEqual(qs)) return false;
            if (pe < 0 || qe < 0) return pe < 0 && qe < 0;
            p = pe + 1;
            q = qe + 1;
        }
    }

    bool WidgetCentre(string path, out Vector2 centre)
    {
        for (int i = 0; i < picture.Count; i++)
        {
            ref readonly var c = ref picture[i];
            if (c.Kind is not DrawKind.PushClip and not DrawKind.PopClip && c.Path is { } drawn && PathMatches(path, drawn))
            {
                centre = c.Rect.Center;
                return true;
            }
        }
        centre = default;
        return false;
    }
}
