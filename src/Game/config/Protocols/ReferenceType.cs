using Qorvanguard.Game.Config.Extensions;

namespace Qorvanguard.Game.Config.Protocols;

/// <summary>A protocol named by class in data; the class must be registered in <see cref="TypeRegistry"/>.</summary>
[Serializable]
public class ReferenceType<T> where T : class
{
    public string typeName = "";
    T? m_instance;

    public ReferenceType() { }
    public ReferenceType(string typeName) => this.typeName = typeName ?? "";

    public Type? type => typeName.ToType();

    /// <summary>The cached protocol object, made on first use; an unregistered name is an argument error.</summary>
    public T instance
    {
        get
        {
            if (m_instance is not null) return m_instance;
            var t = type ?? throw new ArgumentException("no registered class named '" + typeName + "'", nameof(typeName));
            m_instance = (T)Activator.CreateInstance(t)!;
            return m_instance;
        }
    }

    public bool isValid => typeName.isNotEmpty() && instance is not null;

    public void Reset() => m_instance = null;
}
