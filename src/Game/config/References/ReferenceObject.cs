using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.References;

/// <summary>
/// An object bound by reference text ("object name/member path@source") or set directly. With a reference text
/// the object is looked up at each resolution: the built-in resource of that path when the source is "Resources",
/// else the active scene object of that name.
/// </summary>
[Serializable]
public class ReferenceObject
{
    /// <summary>The object set directly (a scene object, a component or any data object).</summary>
    public object? m_Object;
    public string m_ObjectPath = "";
    public bool lazyLoad;
    public bool fromResource;
    public Behaviour? container;
    public int cIndex;
    public object? m_collectionItem;

    public ReferenceObject() { }

    public ReferenceObject(string reference)
    {
        reference ??= "";
        int at = reference.IndexOf('@');
        var head = at < 0 ? reference : reference[..at];
        int slash = head.IndexOf('/');
        m_ObjectPath = slash < 0 ? head : head[..slash];
        fromResource = at >= 0 && reference[(at + 1)..] == "Resources";
        lazyLoad = reference.Length > 0;
    }

    /// <summary>A reference to an object at hand.</summary>
    public ReferenceObject(object? target) => m_Object = target;

    /// <summary>The referenced object now, or null.</summary>
    public object? Object
    {
        get
        {
            if (!lazyLoad) return m_Object;
            if (fromResource) return Resources.Load(m_ObjectPath, typeof(object));
            return GameObject.Find(m_ObjectPath);
        }
    }

    /// <summary>The referenced scene object: the object itself, or the one carrying the referenced component.</summary>
    public GameObject? SceneObject => Object switch
    {
        GameObject go when go => go,
        Component c when c => c.GameObject,
        _ => null,
    };

    public bool Exists => Object is EngineObject eo ? eo : Object is not null;

    public static implicit operator bool(ReferenceObject? r) => r is not null && r.Exists;
}
