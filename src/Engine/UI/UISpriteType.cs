namespace Qorvanguard.Engine;

public enum UISpriteType { Simple = 0, Sliced = 1, Filled = 2 }
