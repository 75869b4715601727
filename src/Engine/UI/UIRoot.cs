using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// The top of a UI tree, one per camera. UI coordinates: the screen is 1080 units high and
/// width / height × 1080 wide, the origin at its centre, y up. The root walks its tree in tree and depth order,
/// places every widget, emits the draw list (every command carries the widget's path: node names below the root
/// joined by '/') and records the touch targets for the next frame's touches. It keeps that list: a frame with
/// nothing changed in its tree hands it on as it is; a node whose own pose or look changed (a pulsing icon, a new
/// text) has its subtree walked alone and its part of the list replaced, as long as that part keeps its length; a
/// change to the tree's shape (a node added, moved to another parent, shown, hidden or reordered) or to the screen's
/// size makes a whole walk.
/// </summary>
public sealed class UIRoot : GameBehaviour
{
    public const float ReferenceHeight = 1080f;

    static readonly List<UIRoot> roots = [];

    [Template] int depth;

    readonly Dictionary<Transform, NodePath> paths = new(256);
    readonly List<Transform>[] levels = new List<Transform>[32];
    HitTarget[] targets = new HitTarget[64];
    int targetCount;
    PlacedWidget[] placed = new PlacedWidget[256];
    int placedCount;
    int clipDepth;
    int visited;
    DrawList draw = null!;
    float pixelsPerUnit, halfWidth, halfHeight;
    // The commands of the last walk with the nodes changed since, and the walk that recorded each node's part.
    DrawCommand[] kept = [];
    int keptCount, walk;
    bool changed = true;
    readonly List<Transform> changedNodes = [];
    readonly DrawList part = new();
    // More changed nodes than this in one frame: a whole walk costs less than the parts.
    const int MaxParts = 256;

    /// <summary>Whether roots keep their list across frames (off: every frame walks the whole tree, as a yardstick).</summary>
    public static bool KeepLists { get; set; } = true;

    internal void MarkChanged() => changed = true;

    internal void NodeChanged(Transform node)
    {
        if (node.uiPending) return;
        node.uiPending = true;
        changedNodes.Add(node);
    }

    /// <summary>Roots in drawing order (lowest depth first); the last one is on top for touches.</summary>
    public static IReadOnlyList<UIRoot> All => roots;

    /// <summary>Orders roots against each other: a higher depth draws later and is touched first.</summary>
    public int Depth { get => depth; set { depth = value; SortRoots(); } }

    /// <summary>Pixels per UI unit at the current window size.</summary>
    public static float PixelsPerUnit => Screen.Height / ReferenceHeight;
    /// <summary>The screen's width in UI units.</summary>
    public static float UnitWidth => Screen.Width / (float)Math.Max(1, Screen.Height) * ReferenceHeight;
    /// <summary>The screen in UI units: left, top, right, bottom.</summary>
    public static (float Left, float Top, float Right, float Bottom) Bounds =>
        (-UnitWidth / 2f, ReferenceHeight / 2f, UnitWidth / 2f, -ReferenceHeight / 2f);

    /// <summary>A window point (pixels, origin top left) in UI units.</summary>
    public static Vector2 ScreenToUI(Vector2 pixels)
    {
        float s = PixelsPerUnit;
        return new Vector2(pixels.X / s - UnitWidth / 2f, ReferenceHeight / 2f - pixels.Y / s);
    }

    public static Vector2 UIToScreen(Vector2 units)
    {
        float s = PixelsPerUnit;
        return new Vector2((units.X + UnitWidth / 2f) * s, (ReferenceHeight / 2f - units.Y) * s);
    }

    /// <summary>A new root object with this component, ready for panels to be put under it.</summary>
    public static UIRoot Create(string name = "UI Root", int depth = 0)
    {
        var root = new GameObject(name).AddComponent<UIRoot>();
        root.depth = depth;
        SortRoots();
        return root;
    }

    protected internal override void OnEnable()
    {
        if (!roots.Contains(this)) roots.Add(this);
        SortRoots();
        Transform.uiRoot = this;
        changed = true;
    }

    protected internal override void OnDisable()
    {
        roots.Remove(this);
        // A node that waited here may be in another root by now: it must be able to tell that one.
        foreach (var n in changedNodes) n.uiPending = false;
        changedNodes.Clear();
        changed = true;
    }

    static void SortRoots()
    {
        for (int i = 1; i < roots.Count; i++)
        {
            var r = roots[i];
            int j = i - 1;
            while (j >= 0 && roots[j].depth > r.depth) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = r;
        }
    }

    internal static void ResetAll() => roots.Clear();

    protected internal override void Update() => UITouchRouter.Route();

    // --- the walk ---

    readonly struct Place(Vector2 origin, Vector2 scale, float rotation, Vector2 size, Vector2 centre, float alpha)
    {
        public readonly Vector2 Origin = origin, Scale = scale, Size = size, Centre = centre;
        public readonly float Rotation = rotation, Alpha = alpha;
    }

    protected internal override void OnGuiPass(DrawList list)
    {
        float ppu = PixelsPerUnit, half = UnitWidth / 2f;
        bool whole = changed || !KeepLists || ppu != pixelsPerUnit || half != halfWidth || changedNodes.Count > MaxParts;
        // Cleared first: a change made while walking (a widget sizing itself anew) is walked again next frame.
        changed = false;
        if (!whole && changedNodes.Count > 0) whole = !RedrawParts(list);
        foreach (var n in changedNodes) n.uiPending = false;
        changedNodes.Clear();
        if (!whole)
        {
            list.Append(kept.AsSpan(0, keptCount));
            // Placed as in the last walk: still placed this frame for those who ask.
            int frame = Time.FrameCount;
            for (int i = 0; i < placedCount; i++) if (placed[i].Widget is { } w) w.placedFrame = frame;
            return;
        }
        draw = list;
        walk++;
        int first = list.Count;
        commandShift = -first;
        targetShift = placedShift = 0;
        pixelsPerUnit = ppu;
        halfWidth = half;
        halfHeight = ReferenceHeight / 2f;
        int targetsBefore = targetCount, placedBefore = placedCount;
        targetCount = 0;
        placedCount = 0;
        clipDepth = 0;
        visited = 0;
        var rootPlace = new Place(Vector2.Zero, Vector2.One, 0f, new Vector2(halfWidth * 2f, ReferenceHeight), Vector2.Zero, 1f);
        WalkChildren(Transform, "", rootPlace, 0, NoClip);
        // Records past the new ends would keep the nodes of a screen that has gone (destroyed) alive.
        if (targetCount < targetsBefore) Array.Clear(targets, targetCount, targetsBefore - targetCount);
        if (placedCount < placedBefore) Array.Clear(placed, placedCount, placedBefore - placedCount);
        // Hidden nodes keep their cached paths (they are still ours), so the next pruning waits until the cache has
        // doubled: otherwise a screen with many hidden nodes would prune, and allocate, on every frame.
        if (paths.Count > Math.Max(2 * visited + 256, pruneFloor))
        {
            PrunePaths();
            pruneFloor = 2 * paths.Count;
        }
        keptCount = list.Count - first;
        if (kept.Length < keptCount) kept = new DrawCommand[Math.Max(keptCount, 2 * kept.Length)];
        else Array.Clear(kept, keptCount, kept.Length - keptCount);
        list.CopyTo(first, kept.AsSpan(0, keptCount));
    }

    int pruneFloor;

    static readonly Rect NoClip = new(-1e9f, -1e9f, 2e9f, 2e9f);

    // Where the records of a walk's nodes point: from the list, touch targets and placed widgets being written to
    // the places those parts take in the kept ones.
    int commandShift, targetShift, placedShift;

    /// <summary>
    /// Walks each changed node's subtree alone, as its parent placed it in the last walk, and puts the commands,
    /// touch targets and placed widgets it makes in the place of the ones it made then. False when a part's length
    /// changed (the list must be walked whole). A node not drawn in the last walk (hidden) needs nothing: showing
    /// it changes the tree's shape.
    /// </summary>
    bool RedrawParts(DrawList list)
    {
        part.MeasureText = list.MeasureText;
        foreach (var node in changedNodes)
        {
            if (node == Transform) return false;
            if (!paths.TryGetValue(node, out var e) || e.Walk != walk || !node.GameObject.activeInHierarchy) continue;
            bool covered = false;
            for (var p = node.Parent; p is not null && p != Transform; p = p.Parent)
                if (p.uiPending) { covered = true; break; }
            if (covered) continue;
            part.Clear();
            draw = part;
            int targetsBefore = targetCount, placedBefore = placedCount;
            commandShift = e.Commands;
            targetShift = e.Targets - targetsBefore;
            placedShift = e.Placed - placedBefore;
            int commands = e.CommandCount, targets = e.TargetCount, placedOf = e.PlacedCount, at = e.Commands;
            Walk(node, e.Parent, e.Given, e.Level, e.Clip);
            int madeTargets = targetCount - targetsBefore, madePlaced = placedCount - placedBefore;
            targetCount = targetsBefore;
            placedCount = placedBefore;
            bool same = part.Count == commands && madeTargets == targets && madePlaced == placedOf;
            if (same)
            {
                part.CopyTo(0, kept.AsSpan(at, commands));
                Array.Copy(this.targets, targetsBefore, this.targets, e.Targets, targets);
                Array.Copy(placed, placedBefore, placed, e.Placed, placedOf);
            }
            // The part's records were written past the ends: left there, they would keep its nodes alive once gone.
            Array.Clear(this.targets, targetsBefore, madeTargets);
            Array.Clear(placed, placedBefore, madePlaced);
            if (!same) return false;
        }
        return true;
    }

    void WalkChildren(Transform t, string path, in Place parent, int level, Rect clip)
    {
        if (t.ChildCount == 0) return;
        if (level >= levels.Length) { EngineLog.Warning("UIRoot: the tree under " + path + " is too deep to draw"); return; }
        var order = levels[level] ??= new List<Transform>(16);
        int firstIndex = order.Count;
        // Siblings by depth, then panels by when they were shown, then in tree order (insertion sort keeps it stable).
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.activeInHierarchy) continue;
            order.Add(c);
            int j = order.Count - 1;
            var (d, o) = Key(c);
            while (j > firstIndex)
            {
                var (pd, po) = Key(order[j - 1]);
                if (pd < d || (pd == d && po <= o)) break;
                order[j] = order[j - 1];
                j--;
            }
            order[j] = c;
        }
        for (int i = firstIndex; i < order.Count; i++) Walk(order[i], path, parent, level, clip);
        order.RemoveRange(firstIndex, order.Count - firstIndex);
    }

    static (int, long) Key(Transform t)
    {
        var w = t.GameObject.GetComponent<UIWidget>();
        return w is null ? (0, 0) : (w.Depth, w.Order);
    }

    void Walk(Transform t, string parentPath, in Place parent, int level, Rect clip)
    {
        visited++;
        var go = t.GameObject;
        var entry = Entry(t, parentPath);
        string path = entry.Path;
        int commandsBefore = draw.Count, targetsBefore = targetCount, placedBefore = placedCount;
        var widget = go.GetComponent<UIWidget>();

        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        float localRot = 2f * MathF.Atan2(t.LocalRotation.Z, t.LocalRotation.W);
        Vector2 anchorPoint = parent.Centre + (widget is null ? Vector2.Zero : widget.Anchor * parent.Size);
        var origin = parent.Origin + Rotate(parent.Scale * (anchorPoint + new Vector2(lp.X, lp.Y)), parent.Rotation);
        var scale = parent.Scale * new Vector2(ls.X, ls.Y);
        float rotation = parent.Rotation + localRot;

        Vector2 size, centre;
        float alpha = parent.Alpha;
        if (widget is not null && widget.enabled)
        {
            if (widget.Stretch) { widget.Width = parent.Size.X; widget.Height = parent.Size.Y; }
            widget.BeforePlace();
            size = widget.Size;
            centre = (new Vector2(0.5f, 0.5f) - widget.Pivot) * size;
            alpha *= widget.Alpha;
        }
        else
        {
            // A plain node lends its parent's rectangle to its children, moved to its own origin.
            size = parent.Size;
            centre = Vector2.Zero;
        }

        var worldCentre = origin + Rotate(scale * centre, rotation);
        float sx = MathF.Abs(scale.X) * pixelsPerUnit, sy = MathF.Abs(scale.Y) * pixelsPerUnit;
        var rect = new Rect((worldCentre.X + halfWidth) * pixelsPerUnit - size.X * sx / 2f,
            (halfHeight - worldCentre.Y) * pixelsPerUnit - size.Y * sy / 2f, size.X * sx, size.Y * sy);

        bool visible = rect.Width >= 0f && Overlaps(rect, clip);
        if (widget is not null && widget.enabled)
        {
            widget.screenRect = rect;
            widget.placedFrame = Time.FrameCount;
            AddPlaced(path, rect, widget);
            if (visible && alpha > 0.002f)
            {
                float rotDeg = -rotation * (180f / MathF.PI);
                try { widget.Emit(draw, new WidgetFrame(rect, rotDeg, sx, sy, alpha, path)); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }

        var childClip = clip;
        var clipping = widget is UIPanel { Clipping: true } clipPanel ? clipPanel : null;
        if (clipping is not null)
        {
            var off = Rotate(scale * clipping.ClipOffset, rotation);
            var clipRect = new Rect(rect.X + off.X * pixelsPerUnit, rect.Y - off.Y * pixelsPerUnit, rect.Width, rect.Height);
            childClip = Intersect(clipRect, clip);
        }

        // A collider faded out with its widget or panel takes no touches: nobody can aim at what is not seen,
        // and a screen hidden by fading must not swallow taps meant for the one shown over it.
        var collider = go.GetComponent<UICollider>();
        if (collider is not null && collider.enabled && alpha > 0.002f)
        {
            var hit = rect;
            if (collider.Size != Vector2.Zero)
            {
                var c = origin + Rotate(scale * collider.Center, rotation);
                hit = new Rect((c.X + halfWidth) * pixelsPerUnit - collider.Size.X * sx / 2f,
                    (halfHeight - c.Y) * pixelsPerUnit - collider.Size.Y * sy / 2f, collider.Size.X * sx, collider.Size.Y * sy);
            }
            if (widget is null) AddPlaced(path, hit, null);
            // A clipping panel's own drag area is its window, moved back by the clip offset as the window is: it
            // moves with the content otherwise, and scrolled it would leave the window's far side dead to drags and
            // cover the controls beside the window.
            if (clipping is not null)
            {
                var off = Rotate(scale * clipping.ClipOffset, rotation);
                hit = new Rect(hit.X + off.X * pixelsPerUnit, hit.Y - off.Y * pixelsPerUnit, hit.Width, hit.Height);
            }
            AddTarget(go, Intersect(hit, clip));
        }

        bool pushed = false;
        if (clipping is not null)
        {
            draw.PushClip(childClip);
            pushed = true;
            clipDepth++;
        }
        WalkChildren(t, path, new Place(origin, scale, rotation, size, centre, alpha), level + 1, childClip);
        if (pushed)
        {
            draw.PopClip();
            clipDepth--;
        }
        entry.Walk = walk;
        entry.Given = parent;
        entry.Level = level;
        entry.Clip = clip;
        entry.Commands = commandsBefore + commandShift;
        entry.CommandCount = draw.Count - commandsBefore;
        entry.Targets = targetsBefore + targetShift;
        entry.TargetCount = targetCount - targetsBefore;
        entry.Placed = placedBefore + placedShift;
        entry.PlacedCount = placedCount - placedBefore;
    }

    static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;

    static Rect Intersect(Rect a, Rect clip) => a.Intersect(clip);

    static Vector2 Rotate(Vector2 v, float radians)
    {
        if (radians == 0f) return v;
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // --- paths: cached per node, rebuilt only when a name or the parent's path changes ---

    sealed class NodePath
    {
        public string Parent = "", Name = "", Path = "";
        // The node's part of the last walk: what its parent gave it and where its commands, touch targets and
        // placed widgets lie in the kept ones.
        public int Walk = -1, Level, Commands, CommandCount, Targets, TargetCount, Placed, PlacedCount;
        public Place Given;
        public Rect Clip;
    }

    NodePath Entry(Transform t, string parentPath)
    {
        var name = t.GameObject.Name;
        if (paths.TryGetValue(t, out var e))
        {
            if (ReferenceEquals(e.Parent, parentPath) && (ReferenceEquals(e.Name, name) || e.Name == name)) return e;
        }
        else paths[t] = e = new NodePath();
        e.Parent = parentPath;
        e.Name = name;
        e.Path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        return e;
    }

    /// <summary>
    /// Drops the cached paths of a destroyed subtree's nodes. Pruning alone waits until the cache has doubled, and
    /// until then each entry kept its destroyed node, and through it the whole screen it belonged to, alive.
    /// </summary>
    internal void Forget(Transform node) => paths.Remove(node);

    void PrunePaths()
    {
        foreach (var t in paths.Keys.ToArray())
            if (t.GameObject.IsDestroyed || !t.IsChildOf(Transform)) paths.Remove(t);
    }

    // --- what the router and tests read back ---

    internal struct HitTarget
    {
        public GameObject Object;
        public Rect Rect;
    }

    struct PlacedWidget
    {
        public string Path;
        public Rect Rect;
        public UIWidget? Widget;
    }

    void AddTarget(GameObject go, Rect rect)
    {
        if (targetCount == targets.Length) Array.Resize(ref targets, targetCount * 2);
        targets[targetCount++] = new HitTarget { Object = go, Rect = rect };
    }

    void AddPlaced(string path, Rect rect, UIWidget? widget)
    {
        if (placedCount == placed.Length) Array.Resize(ref placed, placedCount * 2);
        placed[placedCount++] = new PlacedWidget { Path = path, Rect = rect, Widget = widget };
    }

    /// <summary>The topmost touch target under a window point in this root, from the last frame drawn.</summary>
    public GameObject? HitTest(Vector2 pixels)
    {
        for (int i = targetCount - 1; i >= 0; i--)
        {
            ref var t = ref targets[i];
            if (t.Rect.Contains(pixels) && !t.Object.IsDestroyed && t.Object.activeInHierarchy) return t.Object;
        }
        return null;
    }

    /// <summary>The topmost touch target of all roots under a window point.</summary>
    public static GameObject? HitTestAll(Vector2 pixels)
    {
        for (int i = roots.Count - 1; i >= 0; i--)
            if (roots[i].HitTest(pixels) is { } hit) return hit;
        return null;
    }

    /// <summary>The pixel rectangle a widget or touch target of that path had in the last frame, in any root.</summary>
    public static bool TryGetScreenRect(string path, out Rect rect)
    {
        for (int r = roots.Count - 1; r >= 0; r--)
        {
            var root = roots[r];
            for (int i = 0; i < root.placedCount; i++)
                if (root.placed[i].Path == path) { rect = root.placed[i].Rect; return true; }
        }
        rect = default;
        return false;
    }

    /// <summary>The path of a node below its root, as draw commands carry it; null when it is under no root.</summary>
    public static string? PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UIRoot>() is not null) { parts.Reverse(); return string.Join("/", parts); }
            parts.Add(t.GameObject.Name);
        }
        return null;
    }
}
