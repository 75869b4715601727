namespace Qorvanguard.Game.Platform.Native;

/// <summary>One class of the desktop Java table: static methods by name, and static fields.</summary>
public sealed class DesktopJavaClass(string name)
{
    readonly Dictionary<string, Func<object?[], object?>> methods = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> fields = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    /// <summary>Answers every method with nothing, for classes whose work has no desktop counterpart.</summary>
    public bool AcceptsAnyMethod { get; set; }

    public DesktopJavaClass Method(string methodName, Func<object?[], object?> body)
    {
        methods[methodName] = body;
        return this;
    }

    public DesktopJavaClass Field(string fieldName, object? value)
    {
        fields[fieldName] = value;
        return this;
    }

    public object? Invoke(string methodName, object?[]? parameters)
    {
        if (methods.TryGetValue(methodName, out var body)) return body(parameters ?? []);
        if (AcceptsAnyMethod) return null;
        throw new JavaBridgeException("java.lang.NoSuchMethodError: " + Name + "." + methodName);
    }

    public object? GetField(string fieldName) =>
        fields.TryGetValue(fieldName, out var value) ? value : throw new JavaBridgeException("java.lang.NoSuchFieldError: " + Name + "." + fieldName);
}
