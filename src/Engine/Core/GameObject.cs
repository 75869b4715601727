/*
 * Keeps one scene object as a component list whose transform links it to its parent and children.
 * Construction attaches the transform, then registers the object with World unless it is a
 * template; later name and tag changes are reported to World, whose lists the static searches read
 * and filter by activeInHierarchy. Activation changes and added components are passed to
 * Activation, a step templates skip. Component queries scan the list in order, and the InChildren
 * forms repeat that scan over the subtree.
 */
namespace Qorvanguard.Engine;

/// <summary>A scene object: a name, tag, layer, activation and a list of components, the first of which is its transform.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;
    internal int worldIndex = -1;

    string tag = "Untagged";

    public string Tag
    {
        get => tag;
        set
        {
            var old = tag;
            tag = value ?? "";
            // World is given the old tag because the field already holds the new one; setting an
            // equal tag reports nothing.
            if (old != tag) World.Retagged(this, old);
        }
    }

    public override string Name
    {
        get => base.Name;
        set
        {
            var old = base.Name;
            base.Name = value;
            // Compares what the base stored, not what was passed in. Transform is still null when
            // the constructor sets the name, hence the null check.
            if (old != base.Name) { World.Renamed(this, old); Transform?.NotifyUiRoots(); }
        }
    }
    public int Layer { get; set; }
    public Transform Transform { get; }
    /// <summary>A template is never part of a scene and never runs; it is only copied.</summary>
    public bool IsTemplate { get; private set; }
    public Scene? Scene => scene;

    public GameObject(string name = "GameObject") : this(name, template: false) { }

    GameObject(string name, bool template)
    {
        Name = name;
        IsTemplate = template;
        // The transform is attached and listed before registration, so World receives an object
        // that already has its first component.
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (!template) World.Register(this);
    }

    /// <summary>A template built in code, to be registered as a resource and copied with Instantiate.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true);

    /// <summary>
    /// ObjectCloner passes template: true to keep a half-copied object out of World, then clears
    /// the flag and registers the copies once their fields are filled.
    /// </summary>
    internal static GameObject CreateDetached(string name, bool template) => new(name, template) { activeInHierarchy = false };

    internal void MarkAsTemplate()
    {
        if (IsTemplate) return;
        // Built by a factory as a live object: take it out of the world, without lifecycle calls.
        foreach (var t in Transform.SelfAndDescendants())
        {
            var o = t.GameObject;
            // activeSelf is left alone, since a copy takes over that switch and activates by it.
            o.IsTemplate = true;
            o.activeInHierarchy = false;
            World.Unregister(o);
        }
    }

    internal void ClearTemplateFlag() => IsTemplate = false;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        Transform.NotifyUiRoots(shape: true);
        if (IsTemplate) return;
        var parent = Transform.Parent;
        // An object is active only if its parent is too: switching on a child of an inactive
        // parent passes false here.
        Activation.Refresh(this, value && (parent is null || parent.GameObject.activeInHierarchy));
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already made one.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException("not a component type: " + type.Name);
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException("cannot add a component to a destroyed object");
        // Attached and listed first, so that Activation gets a component that already belongs to
        // its object.
        c.Attach(this);
        components.Add(c);
        Transform.NotifyUiRoots(shape: true);
        if (!IsTemplate) Activation.ComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Leaves out the UI notice and Activation: the cloner still has to copy the fields, and
    /// refreshes activation once for the whole tree.
    /// </summary>
    internal void AddClonedComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        Transform.NotifyUiRoots(shape: true);
    }

    /// <summary>
    /// T may be an interface, as it is only held to be a class type. The earliest added match wins,
    /// and destroyed components still in the list are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        CollectComponents(list);
        return list;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree in one
    /// list.
    /// </summary>
    internal void CollectComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
    }

    /// <summary>
    /// This is the live list, not a copy: later additions show through it, and destroyed entries
    /// are not filtered out.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in Transform.SelfAndDescendants())
        {
            // Objects of a template are marked inactive, so without the IsTemplate exception a
            // search in one would find nothing.
            if (!includeInactive && !t.GameObject.activeInHierarchy && !IsTemplate) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var t in Transform.SelfAndDescendants())
        {
            if (!includeInactive && !t.GameObject.activeInHierarchy && !IsTemplate) continue;
            t.GameObject.CollectComponents(list);
        }
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the search downwards, ignores activation.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the operation of that name (no argument, or one) on every component of this object that has one.
    /// Returns whether any component received it.
    /// </summary>
    public bool SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        // An inactive object returns here, so requireReceiver logs no error for it.
        if (string.IsNullOrEmpty(methodName) || IsDestroyed || (!activeInHierarchy && !IsTemplate)) return false;
        bool received = false;
        // The count is read again on each pass, so a handler may add components without breaking
        // the loop, and those get the message too.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            // A handler that throws still counts as a receiver: MessageTable logs the exception
            // and returns true.
            if (MessageTable.TryInvoke(c, methodName, argument)) received = true;
        }
        if (!received && requireReceiver)
            EngineLog.Error("SendMessage " + methodName + " has no receiver on " + Name);
        return received;
    }

    /// <summary>The message to this object and every active object below it.</summary>
    public void BroadcastMessage(string methodName, object? argument = null)
    {
        foreach (var t in Transform.SelfAndDescendants())
            if (t.GameObject.activeInHierarchy) t.GameObject.SendMessage(methodName, argument);
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/')) return FindPath(name);
        return FirstActive(World.Named(name));
    }

    static GameObject? FindPath(string path)
    {
        // "/Hud/Panel/Title/" is trimmed to "Hud/Panel/Title"; "Hud" picks the roots and
        // "Panel/Title" is then looked up below each.
        var p = path.AsSpan().Trim('/');
        int slash = p.IndexOf('/');
        var rootName = slash < 0 ? p : p[..slash];
        if (World.Named(rootName) is not { } roots) return null;
        foreach (var go in roots)
        {
            // Several objects may share the root's name, so a candidate that has a parent, is
            // inactive or lacks the path only moves the search on to the next.
            if (go.Transform.Parent is not null || !go.activeInHierarchy) continue;
            var t = slash < 0 ? go.Transform : go.Transform.Find(p[(slash + 1)..]);
            if (t is not null && t.GameObject.activeInHierarchy) return t.GameObject;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag) => FirstActive(World.Tagged(tag));

    public static List<GameObject> FindAllWithTag(string tag)
    {
        var found = new List<GameObject>();
        if (World.Tagged(tag) is { } tagged)
            foreach (var go in tagged)
                if (go.activeInHierarchy) found.Add(go);
        // The list is new on each call and empty when nothing matches, so the caller may change
        // it.
        return found;
    }

    static GameObject? FirstActive(List<GameObject>? candidates)
    {
        if (candidates is null) return null;
        foreach (var go in candidates)
            if (go.activeInHierarchy) return go;
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void MoveToScene(Scene target)
    {
        // The whole subtree moves together, so children do not keep a different scene from their
        // parent's.
        foreach (var t in Transform.SelfAndDescendants()) t.GameObject.scene = target;
    }
}
