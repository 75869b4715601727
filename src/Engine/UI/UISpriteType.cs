namespace Qorvanguard.Engine;

/// <summary>
/// How a sprite fills its rectangle. Advanced slices its borders and stretches its centre as Sliced does (the
/// toolkit's advanced type, whose per-part tiling no screen uses); a sprite without borders draws whole.
/// </summary>
public enum UISpriteType { Simple = 0, Sliced = 1, Filled = 2, Advanced = 3 }
