namespace Qorvanguard.Game.Platform.Native;

/// <summary>A handle to an object on the Java side; the desktop bridge only ever hands out the current activity.</summary>
public sealed class JavaObject(string className)
{
    public string ClassName { get; } = className;

    public override string ToString() => ClassName;
}
