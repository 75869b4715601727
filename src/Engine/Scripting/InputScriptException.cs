namespace Qorvanguard.Engine;

/// <summary>A line of an input script that cannot be read; the message names the line.</summary>
public sealed class InputScriptException(int line, string problem) : FormatException("line " + line + ": " + problem)
{
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}
