namespace Qorvanguard.Game.Config.Tables;

/// <summary>The built-in resource path of a single-instance holder's object template.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ClassTag(string path) : Attribute
{
    public string Path { get; set; } = path;
}
