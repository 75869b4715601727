namespace Qorvanguard.Engine;

/// <summary>One laid-out line of a text: a run of its characters and the run's width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
