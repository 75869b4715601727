namespace Qorvanguard.Engine;

/// <summary>Which way a filled sprite grows from 0 to 1: left to right or bottom to top (inverted: the other way).</summary>
public enum UIFillDirection { Horizontal = 0, Vertical = 1 }
