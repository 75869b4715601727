/*
 * Replaces the Java side for tests: a call is recorded, then answered by the delegate registered
 * in Answers. Both static forms and CallMethod end in Run; the static forms swallow a
 * JavaBridgeException, CallMethod lets it through. GetAndroidJavaObjectStatic bypasses Run, so it
 * leaves no record.
 */
using Qorvanguard.Game.Platform.Native;

namespace Qorvanguard.Game.Tests.Platform;

/// <summary>A Java bridge with scripted answers that records every call, to see what reaches the Java side.</summary>
sealed class ScriptedJavaBridge : AndroidNativeManager
{
    public readonly List<(string Class, string Method, object?[] Args)> Calls = [];
    /// <summary>
    /// Keyed by method name alone, case-sensitive; the class name plays no part in the choice.
    /// </summary>
    public readonly Dictionary<string, Func<object?[], object?>> Answers = new(StringComparer.Ordinal);

    public int CountOf(string method) => Calls.Count(c => c.Method == method);

    object? Run(string className, string methodName, object?[] parameters)
    {
        // Recorded before the lookup, so a call without an answer still counts.
        Calls.Add((className, methodName, parameters));
        if (!Answers.TryGetValue(methodName, out var answer)) throw new JavaBridgeException("no scripted answer for " + methodName);
        return answer(parameters);
    }

    public override void CallStaticMethod(string className, string methodName, params object?[] parameters)
    {
        try { Run(className, methodName, parameters); } catch (JavaBridgeException) { }
    }

    public override T? CallStaticMethod<T>(string className, string methodName, params object?[] parameters) where T : default
    {
        try { return CallMethod<T>(className, methodName, parameters); }
        catch (JavaBridgeException) { return default; }
    }

    /// <summary>
    /// An answer of another type gives the default: a boxed int asked for as long yields 0.
    /// </summary>
    public override T? CallMethod<T>(string className, string methodName, params object?[] parameters) where T : default =>
        Run(className, methodName, parameters) is T t ? t : default;

    public override JavaObject? GetAndroidJavaObjectStatic(string className, string variableName) => new("android.app.Activity");
}
