using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Qorvanguard.Engine;

/// <summary>
/// Layouts as data: a JSON node tree becomes an object template. A node has "name", "tag", "active",
/// "offset" [x, y] (its local position), "scale" (a number, [x, y] or [x, y, z]), "rotation" (degrees), the
/// geometry of its widget ("size", "anchor", "pivot", "depth", "alpha", "color", "stretch"), "components" (each with
/// "type", its settings and "bind": field name → child path or list of paths) and "children". The root names its
/// panel class in "panel" (it must also carry a UIPanel), unless it is a part template ("item": true). Button clicks
/// are bound in a button's "onClick": [{ "target": path, "handler": name }]. Paths are from the layout's root; "" is the root.
/// Problems are collected as issues and logged; the template is still built from what reads.
/// </summary>
public static class UILayout
{
    static readonly string[] NodeKeys = ["name", "tag", "active", "offset", "scale", "rotation", "components", "children", "panel", "item"];
    static readonly ConcurrentDictionary<string, Type?> TypeCache = new(StringComparer.Ordinal);

    sealed class Pending
    {
        public required Component Component;
        public required string Node;
        public JsonElement Bind;
        public JsonElement OnClick;
    }

    sealed class Context(string file)
    {
        public readonly string File = file;
        public readonly List<LayoutIssue> Issues = [];
        public readonly List<Pending> Pending = [];
        public void Add(string rule, string node, string message) => Issues.Add(new LayoutIssue(rule, File, node, message));
    }

    /// <summary>Builds the template of a layout resource path; null when there is no such file or it does not parse.</summary>
    public static GameObject? Load(string path, List<LayoutIssue>? issues = null)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null) { EngineLog.Warning("UILayout: no layout at " + path); return null; }
        return Build(asset.Text, path, issues);
    }

    /// <summary>Every issue of a layout resource path; empty when it is sound.</summary>
    public static List<LayoutIssue> Check(string path)
    {
        var issues = new List<LayoutIssue>();
        if (Resources.Load<TextAsset>(path) is not { } asset) issues.Add(new LayoutIssue(LayoutIssue.Malformed, path, "", "no such file"));
        else Build(asset.Text, path, issues, log: false);
        return issues;
    }

    /// <summary>Builds a template from layout text; <paramref name="file"/> names it in issues.</summary>
    public static GameObject? Build(string json, string file, List<LayoutIssue>? issues = null, bool log = true)
    {
        var ctx = new Context(file);
        GameObject? root = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) ctx.Add(LayoutIssue.Malformed, "", "the layout is not a JSON object");
            else
            {
                root = BuildNode(doc.RootElement, null, "", ctx);
                foreach (var p in ctx.Pending) ResolveBindings(p, root, ctx);
                CheckRoot(doc.RootElement, root, ctx);
            }
        }
        catch (JsonException e)
        {
            ctx.Add(LayoutIssue.Malformed, "", e.Message);
        }
        issues?.AddRange(ctx.Issues);
        if (log) foreach (var i in ctx.Issues) EngineLog.Warning("UILayout: " + i);
        return root;
    }

    static GameObject BuildNode(JsonElement e, Transform? parent, string parentPath, Context ctx)
    {
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
        string path = parentPath.Length == 0 && parent is null ? "" : parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (name.Length == 0) ctx.Add(LayoutIssue.BadSetting, path, "a node without a \"name\"");
        var go = parent is null ? GameObject.CreateTemplate(name) : GameObject.CreateDetached(name, template: true);
        if (parent is not null) go.Transform.SetParentRaw(parent);

        var node = new LayoutSettings(e, NodeKeys);
        if (e.TryGetProperty("tag", out var tag) && tag.ValueKind == JsonValueKind.String) go.Tag = tag.GetString() ?? "Untagged";
        if (e.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False) go.SetActive(false);
        if (e.TryGetProperty("offset", out var off) && Vector(off) is { } o) go.Transform.LocalPosition = new Vector3(o, 0f);
        if (e.TryGetProperty("scale", out var sc))
        {
            if (Scale(sc) is { } s) go.Transform.LocalScale = s;
            else ctx.Add(LayoutIssue.BadSetting, path, "node: \"scale\" takes a number, [x, y] or [x, y, z]");
        }
        if (e.TryGetProperty("rotation", out var rot) && rot.ValueKind == JsonValueKind.Number)
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rot.GetSingle() * MathF.PI / 180f);

        if (e.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
            foreach (var ce in comps.EnumerateArray()) AddComponent(go, ce, path, ctx);

        bool hasGeometry = NodeGeometry(e);
        var widget = go.GetComponent<UIWidget>();
        if (widget is null && hasGeometry) widget = go.AddComponent<UIWidget>();
        if (widget is not null)
        {
            // Node geometry first; a widget's own settings (already read) keep theirs where both are given.
            var saved = CaptureOwn(widget, comps);
            widget.ReadLayout(node);
            saved?.Invoke();
        }
        Report(node, path, ctx, "node");
        if (go.GetComponent<UIButton>() is not null && go.GetComponent<UICollider>() is null)
            ctx.Add(LayoutIssue.BadSetting, path, "a UIButton without a UICollider can never be touched");

        if (e.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var ch in children.EnumerateArray())
            {
                if (ch.ValueKind == JsonValueKind.Object) BuildNode(ch, go.Transform, path, ctx);
                else ctx.Add(LayoutIssue.Malformed, path, "a child is not an object");
            }
        return go;
    }

    static readonly string[] GeometryKeys = ["size", "width", "height", "anchor", "pivot", "depth", "alpha", "color", "stretch"];

    static bool NodeGeometry(JsonElement e)
    {
        foreach (var k in GeometryKeys)
            if (e.TryGetProperty(k, out _)) return true;
        return false;
    }

    /// <summary>Re-applies the widget component's own settings after the node geometry, so they win.</summary>
    static Action? CaptureOwn(UIWidget widget, JsonElement comps)
    {
        if (comps.ValueKind != JsonValueKind.Array) return null;
        foreach (var ce in comps.EnumerateArray())
            if (ce.ValueKind == JsonValueKind.Object && ce.TryGetProperty("type", out var t) && ResolveType(t.GetString() ?? "") == widget.GetType())
                return () => widget.ReadLayout(new LayoutSettings(ce));
        return null;
    }

    static void AddComponent(GameObject go, JsonElement ce, string path, Context ctx)
    {
        if (ce.ValueKind != JsonValueKind.Object || !ce.TryGetProperty("type", out var te) || te.ValueKind != JsonValueKind.String)
        {
            ctx.Add(LayoutIssue.Malformed, path, "a component without a \"type\"");
            return;
        }
        var typeName = te.GetString() ?? "";
        var type = ResolveType(typeName);
        if (type is null) { ctx.Add(LayoutIssue.UnknownComponent, path, "no component type " + typeName); return; }
        if (type == typeof(Transform)) { ctx.Add(LayoutIssue.UnknownComponent, path, "the transform is not a component to add"); return; }
        Component c;
        try { c = go.AddComponent(type); }
        catch (Exception ex) { ctx.Add(LayoutIssue.UnknownComponent, path, typeName + " cannot be added: " + ex.Message); return; }

        if (c is ILayoutReadable readable)
        {
            var s = new LayoutSettings(ce, "type", "bind");
            readable.ReadLayout(s);
            Report(s, path, ctx, typeName);
        }
        else
        {
            try { FieldJson.Overwrite(WithoutLayoutKeys(ce), c); }
            catch (Exception ex) { ctx.Add(LayoutIssue.BadSetting, path, typeName + ": " + ex.Message); }
        }
        CheckContent(c, path, ctx);
        var pending = new Pending { Component = c, Node = path };
        if (ce.TryGetProperty("bind", out var bind)) pending.Bind = bind.Clone();
        if (c is UIButton && ce.TryGetProperty("onClick", out var click)) pending.OnClick = click.Clone();
        if (pending.Bind.ValueKind != JsonValueKind.Undefined || pending.OnClick.ValueKind != JsonValueKind.Undefined) ctx.Pending.Add(pending);
    }

    static void Report(LayoutSettings s, string path, Context ctx, string what)
    {
        foreach (var p in s.Problems) ctx.Add(LayoutIssue.BadSetting, path, what + ": " + p);
        foreach (var u in s.Unread()) ctx.Add(LayoutIssue.BadSetting, path, what + ": no setting \"" + u + "\"");
    }

    static void CheckContent(Component c, string path, Context ctx)
    {
        switch (c)
        {
            case UISprite s when s.SpriteName.Length > 0 && !UIAtlas.Default.Contains(s.SpriteName):
                ctx.Add(LayoutIssue.UnknownSprite, path, "no sprite " + s.SpriteName + " in the atlas");
                break;
            case UITexture t when t.PicturePath.Length > 0 && t.MainTexture is null:
                ctx.Add(LayoutIssue.UnknownPicture, path, "no picture " + t.PicturePath + " in the resources");
                break;
            case UILabel l when l.Key.Length > 0 && !Localization.Exists(l.Key):
                ctx.Add(LayoutIssue.MissingTextKey, path, "no text for " + l.Key);
                break;
            case UIProgressBar b:
                foreach (var name in b.SpriteNames())
                    if (!UIAtlas.Default.Contains(name)) ctx.Add(LayoutIssue.UnknownSprite, path, "no sprite " + name + " in the atlas");
                break;
            case UIScrollBar sb:
                foreach (var name in sb.SpriteNames())
                    if (!UIAtlas.Default.Contains(name)) ctx.Add(LayoutIssue.UnknownSprite, path, "no sprite " + name + " in the atlas");
                break;
        }
    }

    static string WithoutLayoutKeys(JsonElement ce)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var p in ce.EnumerateObject())
                if (p.Name != "type" && p.Name != "bind") p.WriteTo(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    static void ResolveBindings(Pending p, GameObject root, Context ctx)
    {
        if (p.Bind.ValueKind == JsonValueKind.Object)
        {
            foreach (var b in p.Bind.EnumerateObject())
            {
                var field = FindField(p.Component.GetType(), b.Name);
                if (field is null) { ctx.Add(LayoutIssue.UnknownField, p.Node, p.Component.GetType().Name + " has no field " + b.Name); continue; }
                var value = BindValue(field.FieldType, b.Value, root, p.Node, b.Name, ctx);
                if (value is not null) field.SetValue(p.Component, value);
            }
        }
        else if (p.Bind.ValueKind != JsonValueKind.Undefined) ctx.Add(LayoutIssue.Malformed, p.Node, "\"bind\" is not an object");

        if (p.Component is UIButton button && p.OnClick.ValueKind != JsonValueKind.Undefined)
        {
            if (p.OnClick.ValueKind != JsonValueKind.Array) { ctx.Add(LayoutIssue.Malformed, p.Node, "\"onClick\" is not a list"); return; }
            foreach (var entry in p.OnClick.EnumerateArray())
            {
                string targetPath = entry.TryGetProperty("target", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? "" : "";
                string handler = entry.TryGetProperty("handler", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString() ?? "" : "";
                var target = Find(root, targetPath);
                if (target is null) { ctx.Add(LayoutIssue.UnresolvedPath, p.Node, "onClick target " + targetPath + " is not in the layout"); continue; }
                if (handler.Length == 0) { ctx.Add(LayoutIssue.UnknownHandler, p.Node, "an onClick without a handler"); continue; }
                if (!target.Components.Any(c => UIEvents.HasHandler(c.GetType(), handler)))
                    ctx.Add(LayoutIssue.UnknownHandler, p.Node, "no component of " + (targetPath.Length == 0 ? "the root" : targetPath) + " has " + handler);
                button.OnClickBindings.Add(new UIEventBinding(target, handler));
            }
        }
    }

    static object? BindValue(Type fieldType, JsonElement value, GameObject root, string node, string field, Context ctx)
    {
        Type? element = fieldType.IsArray ? fieldType.GetElementType()
            : fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>) ? fieldType.GetGenericArguments()[0] : null;
        if (element is not null)
        {
            if (value.ValueKind != JsonValueKind.Array) { ctx.Add(LayoutIssue.Malformed, node, field + " takes a list of paths"); return null; }
            var items = new List<object?>();
            foreach (var v in value.EnumerateArray()) items.Add(BindOne(element, v, root, node, field, ctx));
            if (fieldType.IsArray)
            {
                var arr = Array.CreateInstance(element, items.Count);
                for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                return arr;
            }
            var list = (IList)Activator.CreateInstance(fieldType)!;
            foreach (var i in items) list.Add(i);
            return list;
        }
        return BindOne(fieldType, value, root, node, field, ctx);
    }

    static object? BindOne(Type type, JsonElement value, GameObject root, string node, string field, Context ctx)
    {
        if (value.ValueKind != JsonValueKind.String) { ctx.Add(LayoutIssue.Malformed, node, field + " takes a path"); return null; }
        var path = value.GetString() ?? "";
        var target = Find(root, path);
        if (target is null) { ctx.Add(LayoutIssue.UnresolvedPath, node, field + ": " + path + " is not in the layout"); return null; }
        if (type == typeof(GameObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            var c = target.GetComponent(type);
            if (c is null) ctx.Add(LayoutIssue.UnresolvedPath, node, field + ": " + path + " has no " + type.Name);
            return c;
        }
        ctx.Add(LayoutIssue.UnknownField, node, field + " is a " + type.Name + ", which no path can fill");
        return null;
    }

    static GameObject? Find(GameObject root, string path) => path.Length == 0 ? root : root.Transform.Find(path)?.GameObject;

    static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            if (t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } f) return f;
        return null;
    }

    static void CheckRoot(JsonElement e, GameObject root, Context ctx)
    {
        bool item = e.TryGetProperty("item", out var it) && it.ValueKind == JsonValueKind.True;
        if (!e.TryGetProperty("panel", out var pe) || pe.ValueKind != JsonValueKind.String)
        {
            if (!item) ctx.Add(LayoutIssue.MissingPanelClass, "", "the root names no \"panel\" class (or \"item\": true for a part template)");
            return;
        }
        var name = pe.GetString() ?? "";
        var type = ResolveType(name);
        if (type is null || root.GetComponent(type) is null)
            ctx.Add(LayoutIssue.MissingPanelClass, "", "the root does not carry its panel class " + name);
        if (root.GetComponent<UIPanel>() is null)
            ctx.Add(LayoutIssue.MissingUIPanel, "", "a panel's root needs a UIPanel");
    }

    /// <summary>
    /// A node's scale: one number for both axes, [x, y], or [x, y, z] as a 3D transform writes it (the UI draws with
    /// x and y; z is kept for what reads the transform). Null for any other value.
    /// </summary>
    static Vector3? Scale(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number) return new Vector3(v.GetSingle(), v.GetSingle(), 1f);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (2 or 3)) return null;
        foreach (var c in v.EnumerateArray())
            if (c.ValueKind != JsonValueKind.Number) return null;
        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v.GetArrayLength() == 3 ? v[2].GetSingle() : 1f);
    }

    static Vector2? Vector(JsonElement v) =>
        v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number
            ? new Vector2(v[0].GetSingle(), v[1].GetSingle()) : null;

    /// <summary>A component type by its name or full name, from any loaded assembly (a full-name match first).</summary>
    public static Type? ResolveType(string name) => TypeCache.GetOrAdd(name, static n =>
    {
        Type? found = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            foreach (var t in ComponentTypes(asm))
                if (t.FullName == n) return t;
                else if (t.Name == n) found ??= t;
        return found;
    });

    static readonly ConcurrentDictionary<Assembly, Type[]> ComponentTypesByAssembly = new();

    /// <summary>
    /// The first layout build's own costs, done on workers: the default atlas read and decoded, the component types
    /// of the loaded assemblies listed and, given the layouts' folder, the field forms their components are set
    /// through. Each is a cache a build on the main thread may also fill, so they may race.
    /// </summary>
    public static Task WarmUp(string? layoutFolder = null)
    {
        var started = StartWarmUp(layoutFolder);
        warmUp = started;
        return started;
    }

    static Task? warmUp;
    static Task? atlasWarmUp;

    /// <summary>
    /// The warm-up's atlas read is still running. A build now would wait for it in <see cref="UIAtlas.Default"/>;
    /// the field forms' part of the warm-up only shares work with a build, so a build may run beside it.
    /// </summary>
    public static bool AtlasWarmUpRunning => atlasWarmUp is { IsCompleted: false };

    /// <summary>
    /// A warm-up is still running: a build now would race it for the atlas and the field forms on the frame
    /// thread, so work that can wait (templates built ahead) waits for it.
    /// </summary>
    public static bool WarmUpRunning => warmUp is { IsCompleted: false };

    static Task StartWarmUp(string? layoutFolder)
    {
        var atlas = WarmUpWork.Run(static () =>
        {
            _ = UIAtlas.Default;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies()) ComponentTypes(asm);
        });
        atlasWarmUp = atlas;
        if (layoutFolder is null) return atlas;
        var forms = WarmUpWork.Run(() =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int made = PrepareFieldForms(layoutFolder);
            EngineLog.Info("UILayout: the field forms of " + made + " component types made ahead in " + clock.ElapsedMilliseconds + " ms");
            // Screens start routines by name as they first show; the first that needs a compiled call pays for the compiler.
            MessageTable.PrepareCompiler();
        });
        return Task.WhenAll(atlas, forms);
    }

    /// <summary>
    /// The field forms of the component types the layouts below a folder set through their fields, made ahead of
    /// the builds (about a third of a panel build's time is the serializer making them on first use), and the
    /// copiers of every component type in them. The layouts go in <see cref="WarmUpOrder"/>, a level at a time,
    /// so the first screens' types are ready first. A file that does not read or a type that is not found is left
    /// to its build to report.
    /// </summary>
    public static int PrepareFieldForms(string layoutFolder)
    {
        var seen = new HashSet<Type>();
        var copied = new HashSet<Type>();
        int made = 0;
        foreach (var level in WarmUpOrder(layoutFolder).GroupBy(Depth))
        {
            var types = new List<Type>();
            var copies = new List<Type>();
            foreach (var path in level)
            {
                if (Resources.FindFile(path) is not { } file) continue;
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                    FieldFormTypes(doc.RootElement, seen, types, copied, copies);
                }
                catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { }
            }
            // A few at once: most of the cost is reflection and compiling, which do not share a lock.
            Parallel.ForEach(types, new ParallelOptions { MaxDegreeOfParallelism = FieldFormWorkers, TaskScheduler = WarmUpWork.Scheduler }, static type =>
            {
                try { FieldJson.Prepare(type); }
                catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException) { }
            });
            // The panels and rows built from these layouts are copied from their templates: their copiers too.
            Parallel.ForEach(copies.Chunk(16), new ParallelOptions { MaxDegreeOfParallelism = FieldFormWorkers, TaskScheduler = WarmUpWork.Scheduler }, static chunk =>
            {
                try { ObjectCloner.PrepareCopiers(chunk); }
                catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or MemberAccessException) { }
            });
            made += types.Count;
        }
        return made;
    }

    /// <summary>
    /// The layouts below a folder in the order their types are made ahead: the ones nearest the folder first, each
    /// level by name. The start-up's own panels sit at the top of the layouts (the splash, the loading screen), the
    /// menu's and the fight's in folders below; by name alone the splash came after the menu's hundred layouts and
    /// its build made its own forms inside a frame.
    /// </summary>
    public static IReadOnlyList<string> WarmUpOrder(string layoutFolder) =>
        [.. Resources.List(layoutFolder).OrderBy(Depth).ThenBy(p => p, StringComparer.Ordinal)];

    static int Depth(string path) => path.Count(c => c == '/');

    const int FieldFormWorkers = 4;

    static void FieldFormTypes(JsonElement e, HashSet<Type> seen, List<Type> types, HashSet<Type> copied, List<Type> copies)
    {
        if (e.ValueKind != JsonValueKind.Object) return;
        if (e.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
            foreach (var ce in comps.EnumerateArray())
                if (ce.ValueKind == JsonValueKind.Object && ce.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String &&
                    ResolveType(t.GetString() ?? "") is { } type && type != typeof(Transform))
                {
                    if (copied.Add(type)) copies.Add(type);
                    if (!typeof(ILayoutReadable).IsAssignableFrom(type) && seen.Add(type)) types.Add(type);
                }
        if (e.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var c in children.EnumerateArray()) FieldFormTypes(c, seen, types, copied, copies);
    }

    // Only the engine and assemblies built against it can hold components; each is listed once, not at every
    // name, as the framework's and the embedded server's assemblies hold many thousands of types.
    static Type[] ComponentTypes(Assembly asm) => ComponentTypesByAssembly.GetOrAdd(asm, static a =>
    {
        var engine = typeof(Component).Assembly;
        if (a.IsDynamic) return [];
        if (a != engine && !Array.Exists(a.GetReferencedAssemblies(), r => AssemblyName.ReferenceMatchesDefinition(r, engine.GetName()))) return [];
        Type[] types;
        try { types = a.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        return Array.FindAll(types, t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract);
    });
}
