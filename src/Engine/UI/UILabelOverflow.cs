namespace Qorvanguard.Engine;

/// <summary>
/// What a label does with text that does not fit: shrink the font until it fits (wrapping at the width),
/// clamp (wrap, and drop the lines below the height), resize the widget to the text (no wrapping), or
/// wrap and grow the height to the lines.
/// </summary>
public enum UILabelOverflow { Shrink = 0, Clamp = 1, Resize = 2, Wrap = 3 }
