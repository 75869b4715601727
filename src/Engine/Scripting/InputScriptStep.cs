using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>One line of an input script: an optional trigger (a frame, or a text on screen) and an optional action.</summary>
public sealed record InputScriptStep
{
    /// <summary>How many frames a step waits for its text or widget unless the line says otherwise.</summary>
    public const int DefaultWithin = 600;
    public const int DefaultDragFrames = 10;

    public int Line { get; init; }
    /// <summary>The line as written, to name the step in messages.</summary>
    public string Source { get; init; } = "";

    /// <summary>The step waits until this frame of the run (the first frame is 1).</summary>
    public int? AtFrame { get; init; }
    /// <summary>The step waits until a drawn text contains this.</summary>
    public string? WhenText { get; init; }
    /// <summary>The step waits until this file exists.</summary>
    public string? WhenFile { get; init; }
    /// <summary>Frames the step waits for its text or widget path before the run fails.</summary>
    public int Within { get; init; } = DefaultWithin;
    /// <summary>A text that does not appear in time skips the step ("if") instead of failing the run ("when").</summary>
    public bool Optional { get; init; }
    /// <summary>A "whenever" step: outside the order, its action runs each time its text comes on screen.</summary>
    public bool Standing { get; init; }

    public InputScriptAction Action { get; init; }
    /// <summary>The widget path of a click or drag.</summary>
    public string? Path { get; init; }
    /// <summary>A click's point, a drag's start (or, from a widget, nothing).</summary>
    public Vector2 From { get; init; }
    /// <summary>A drag's end point, or its offset from the widget's centre.</summary>
    public Vector2 To { get; init; }
    /// <summary>A drag's moving frames, or a wait's length.</summary>
    public int Frames { get; init; }
    public Key Key { get; init; }
    /// <summary>A key held with a key step ("shift+F5"), or none.</summary>
    public Key Modifier { get; init; }
    /// <summary>A typed text, a clicked text, or a shot's file name.</summary>
    public string? Text { get; init; }
    public float Amount { get; init; }

    /// <summary>Frames of input the action takes once it starts.</summary>
    public int ActionFrames => Action switch
    {
        InputScriptAction.ClickPath or InputScriptAction.ClickPoint or InputScriptAction.ClickText or InputScriptAction.Key => 2,
        InputScriptAction.DragPoints or InputScriptAction.DragPath => Frames + 2,
        InputScriptAction.Type or InputScriptAction.Wheel or InputScriptAction.Shot => 1,
        InputScriptAction.Wait => Frames,
        _ => 0,
    };

    public override string ToString() => "line " + Line + " (" + Source + ")";
}
