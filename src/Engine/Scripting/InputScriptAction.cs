namespace Qorvanguard.Engine;

/// <summary>What one step of an input script does once its trigger holds.</summary>
public enum InputScriptAction { None = 0, ClickPath, ClickPoint, DragPoints, DragPath, Key, Type, Wait, Wheel, Quit, Shot, ClickText }
