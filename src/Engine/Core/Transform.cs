using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>Position, rotation and scale in a parent hierarchy.</summary>
public sealed class Transform : Component
{
    Transform? parent;
    readonly List<Transform> children = [];
    Vector3 localPosition, localScale = Vector3.One;
    Quaternion localRotation = Quaternion.Identity;

    // The world pose, cached until this transform or one above it changes. A dirty transform has only dirty
    // transforms below it, so marking stops at the first one already marked.
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;
    bool worldDirty;

    public Vector3 LocalPosition { get => localPosition; set { if (localPosition == value) return; localPosition = value; MarkDirty(); NotifyUiRoots(); } }
    public Quaternion LocalRotation { get => localRotation; set { if (localRotation == value) return; localRotation = value; MarkDirty(); NotifyUiRoots(); } }
    public Vector3 LocalScale { get => localScale; set { if (localScale == value) return; localScale = value; MarkDirty(); NotifyUiRoots(); } }

    // The UI root on this node, if any. A UI root keeps its list until a change in its tree, so every change that
    // can alter what a root draws tells the roots above it.
    internal UIRoot? uiRoot;
    // Waiting in its root's list of changed nodes.
    internal bool uiPending;

    /// <summary>
    /// A change to this node's own pose or look, which its root can redraw by walking this node's subtree alone; or,
    /// with <paramref name="shape"/>, to the tree's shape (a node moved, shown, hidden or reordered): a whole walk.
    /// </summary>
    internal void NotifyUiRoots(bool shape = false)
    {
        bool told = false;
        for (var t = this; t is not null; t = t.parent)
        {
            if (t.uiRoot is not { } root) continue;
            if (shape || told) root.MarkChanged();
            else root.NodeChanged(this);
            told = true;
        }
    }

    void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void RefreshWorld()
    {
        if (!worldDirty) return;
        var local = LocalMatrix;
        if (parent is null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.RefreshWorld();
            worldMatrix = local * parent.worldMatrix;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = localScale * parent.worldScale;
        }
        worldDirty = false;
    }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root { get { var t = this; while (t.parent is not null) t = t.parent; return t; } }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld { get { RefreshWorld(); return worldMatrix; } }

    public Vector3 Position
    {
        get => parent is null ? LocalPosition : Vector3.Transform(LocalPosition, parent.LocalToWorld);
        set
        {
            if (parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { RefreshWorld(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    public Vector3 LossyScale { get { RefreshWorld(); return worldScale; } }

    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.FromEuler(value); }
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(LocalRotation); set => LocalRotation = MathX.FromEuler(value); }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void LookAt(Vector3 target) => Rotation = MathX.LookRotation(target - Position, Vector3.UnitY);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Moves under a new parent, keeping the world pose unless told otherwise. Activation follows the new parent.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == this || ReferenceEquals(newParent, parent)) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        NotifyUiRoots(shape: true);
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        MarkDirtyTree();
        NotifyUiRoots(shape: true);
        if (keepWorld)
        {
            Position = pos; Rotation = rot;
            LocalScale = parent is null ? scale : scale / parent.LossyScale;
        }
        var go = GameObject;
        if (newParent is not null && newParent.GameObject.scene is { } s) go.MoveToScene(s);
        if (!go.IsTemplate && !go.IsDestroyed)
            Activation.Refresh(go, go.activeSelf && (parent is null || parent.GameObject.activeInHierarchy));
    }

    internal void DetachFromParent()
    {
        NotifyUiRoots(shape: true);
        parent?.children.Remove(this);
        parent = null;
        MarkDirtyTree();
    }

    internal void SetParentRaw(Transform newParent)
    {
        NotifyUiRoots(shape: true);
        parent?.children.Remove(this);
        parent = newParent;
        newParent.children.Add(this);
        MarkDirtyTree();
        NotifyUiRoots(shape: true);
    }

    internal void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    internal void AttachClonedChild(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkDirtyTree();
        NotifyUiRoots(shape: true);
    }

    // After a change of parent the cached pose below may be clean under a dirty parent: mark the whole subtree.
    void MarkDirtyTree()
    {
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyTree();
    }

    public int SiblingIndex
    {
        get => parent?.children.IndexOf(this) ?? 0;
        set
        {
            if (parent is null) return;
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
            NotifyUiRoots(shape: true);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>The direct child of that name, or a '/'-separated path of children.</summary>
    public Transform? Find(string name) => Find(name.AsSpan());

    /// <summary>The same for a path given as characters; walks the segments in place, allocating nothing.</summary>
    public Transform? Find(ReadOnlySpan<char> path)
    {
        var t = this;
        while (true)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            Transform? next = null;
            foreach (var c in t.children)
                if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            path = path[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var t in SelfAndDescendants())
            if (t != this && t.GameObject.Name == name) return t;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>This transform and everything below it, depth-first, parents before children.</summary>
    public IEnumerable<Transform> SelfAndDescendants()
    {
        var stack = new Stack<Transform>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t;
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    public void DetachChildren()
    {
        foreach (var c in children.ToArray()) c.SetParent(null);
    }
}
