using System.Collections;
using System.Reflection;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Config.Tables;

namespace Qorvanguard.Game.Config.References;

/// <summary>
/// A member of a referenced object, bound by a member path, or a constant given as text with its type string.
/// The member path is '/'-separated: on a scene object its first piece names a component by type name (unless
/// <see cref="selfMember"/>), the following pieces walk fields and properties. An empty path binds the object itself.
/// </summary>
[Serializable]
public class ReferenceProperty : ReferenceObject
{
    public string attributePath = "";
    public string primitiveValue = "";
    public string type = ObjectExtension.EngineObjectType;
    public string name = "";
    public int fieldLevel = 2;
    public bool selfMember;

    internal bool m_asked;
    internal object? m_previous;
    internal int m_previousCount = -1;

    public ReferenceProperty() { }

    public ReferenceProperty(string reference) : base(reference)
    {
        reference ??= "";
        int at = reference.IndexOf('@');
        var head = at < 0 ? reference : reference[..at];
        int slash = head.IndexOf('/');
        attributePath = slash < 0 ? "" : head[(slash + 1)..];
    }

    /// <summary>A member of an object at hand; an empty path binds the object itself.</summary>
    public ReferenceProperty(object? target, string attributePath = "") : base(target) => this.attributePath = attributePath ?? "";

    /// <summary>A constant value, kept as text with its type string.</summary>
    public static ReferenceProperty Constant(object value)
    {
        var typeString = value.GetType().FullName ?? "System.String";
        return new ReferenceProperty { type = typeString, primitiveValue = ObjectExtension.ToString(value, typeString) };
    }

    bool IsConstant => !lazyLoad && m_Object is null;

    /// <summary>The owner of the bound member and the member; the member is null for an empty path.</summary>
    internal bool TryResolve(out object? owner, out MemberInfo? member)
    {
        owner = Object;
        member = null;
        if (owner is null || (owner is EngineObject eo && !eo)) return false;
        var pieces = attributePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        int i = 0;
        if (owner is GameObject go && !selfMember && pieces.Length > 0)
        {
            owner = FindComponent(go, pieces[0]);
            if (owner is null) return false;
            i = 1;
        }
        for (; i < pieces.Length; i++)
        {
            member = owner!.GetMemberInfo(pieces[i]);
            if (member is null) return false;
            if (i == pieces.Length - 1) return true;
            owner = member.GetValue(owner);
            member = null;
            if (owner is null) return false;
        }
        return true;
    }

    internal static Component? FindComponent(GameObject go, string typeName)
    {
        foreach (var c in go.Components)
            if (!c.IsDestroyed && (c.GetType().Name == typeName || c.GetType().FullName == typeName)) return c;
        return null;
    }

    public bool isValid =>
        (!IsConstant && TryResolve(out _, out _)) || (type != ObjectExtension.EngineObjectType && primitiveValue.isNotEmpty());

    public object? Value
    {
        get
        {
            if (IsConstant) return type != ObjectExtension.EngineObjectType && primitiveValue.isNotEmpty() ? ObjectExtension.ToValue(primitiveValue, type) : null;
            if (!TryResolve(out var owner, out var member)) return null;
            return member is null ? owner : member.GetValue(owner);
        }
        set
        {
            if (IsConstant)
            {
                primitiveValue = value is null ? "" : ObjectExtension.ToString(value, type);
                return;
            }
            if (TryResolve(out var owner, out var member) && member is not null) member.SetValue(owner!, value);
        }
    }

    /// <summary>True when the value changed since the last question (the first question always answers true); asking takes the change.</summary>
    public bool hasUpdated
    {
        get
        {
            var current = Value;
            int count = CountOf(current);
            bool changed = !m_asked || !Equals(current, m_previous) || count != m_previousCount;
            m_asked = true;
            m_previous = current;
            m_previousCount = count;
            return changed;
        }
    }

    static int CountOf(object? v) => v switch
    {
        Container c => c.Count,
        ICollection c => c.Count,
        _ => -1,
    };

    /// <summary>Rows of a referenced table, else the elements of a referenced list, else 0.</summary>
    public int Count => Value switch
    {
        Container c => c.Count,
        IList l => l.Count,
        _ => 0,
    };

    /// <summary>Calls back once per row index of a referenced row table, else once per element of a referenced sequence.</summary>
    public void ForEachItem(Action<object?> callback)
    {
        switch (Value)
        {
            case ModelContainer table:
                for (int i = 0; i < table.Count; i++) callback(i);
                break;
            case IEnumerable seq and not string:
                foreach (var item in seq) callback(item);
                break;
        }
    }
}
