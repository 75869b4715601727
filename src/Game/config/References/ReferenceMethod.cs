using System.Reflection;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;

namespace Qorvanguard.Game.Config.References;

/// <summary>
/// A method of a referenced object with bound parameters. <see cref="methodPath"/> is "Component/Method" on a
/// scene object (just "Method" with <see cref="selfMember"/> or on any other object).
/// </summary>
[Serializable]
public class ReferenceMethod : ReferenceObject
{
    public bool selfMember;
    public int fieldLevel = 1;
    public string methodPath = "";
    public List<ReferenceProperty> parameters = [];

    public ReferenceMethod() : base("") { }

    public ReferenceMethod(object? target, string methodPath, params ReferenceProperty[] parameters) : base(target)
    {
        this.methodPath = methodPath ?? "";
        this.parameters = [.. parameters];
    }

    bool TryResolve(int parameterCount, out object? owner, out MethodInfo? method)
    {
        owner = Object;
        method = null;
        if (owner is null || (owner is EngineObject eo && !eo)) return false;
        var pieces = methodPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length == 0) return false;
        if (owner is GameObject go && !selfMember && pieces.Length > 1)
        {
            owner = ReferenceProperty.FindComponent(go, pieces[0]);
            if (owner is null) return false;
        }
        var name = pieces[^1];
        for (var t = owner.GetType(); t is not null && method is null; t = t.BaseType)
            method = t.GetMethods(ObjectExtensions.InstanceMembers | BindingFlags.DeclaredOnly)
                      .FirstOrDefault(m => m.Name == name && m.GetParameters().Length == parameterCount && !m.ContainsGenericParameters);
        return method is not null;
    }

    public bool isValid => TryResolve(parameters.Count, out _, out _);

    /// <summary>Calls the bound method with the current parameter values; an error inside the call reaches the caller.</summary>
    public object? Invoke() => InvokeWith(parameters.Select(p => p.Value).ToArray());

    /// <summary>Calls the method of that name taking these arguments (an event list's entry given the event's argument).</summary>
    public object? InvokeWith(object?[] arguments)
    {
        if (!TryResolve(arguments.Length, out var owner, out var method)) return null;
        var ps = method!.GetParameters();
        var args = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++) args[i] = ObjectExtensions.ConvertTo(arguments[i], ps[i].ParameterType);
        try { return method.Invoke(owner, args); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
