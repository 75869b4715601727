using System.Diagnostics;
using System.Text;
using Qorvanguard.Engine;

namespace Qorvanguard.Tests.Support;

/// <summary>
/// Every engine object and component made while the scope is open, on any thread, heard through the engine's own
/// creation hook: what a stretch of frames made, whoever made it. Each is named by its kind, its object's path in
/// the hierarchy and the game code that made it.
/// </summary>
public sealed class MadeObjects : IDisposable
{
    readonly List<(EngineObject Made, StackTrace Where, int Thread)> made = [];
    readonly Action<EngineObject> record;

    public MadeObjects()
    {
        record = o =>
        {
            var where = new StackTrace(1, false);
            lock (made) made.Add((o, where, Environment.CurrentManagedThreadId));
        };
        EngineObject.Created += record;
    }

    public void Dispose() => EngineObject.Created -= record;

    public bool None { get { lock (made) return made.Count == 0; } }

    /// <summary>One line per object made: a scene object with its transform is one line, a component added to it another.</summary>
    public string Describe()
    {
        lock (made)
        {
            var objects = made.Select(m => m.Made).OfType<GameObject>().ToHashSet();
            var text = new StringBuilder();
            foreach (var (o, where, thread) in made)
            {
                if (o is Transform t && t.GameObject is { } owner && objects.Contains(owner)) continue;
                string what = o switch
                {
                    GameObject go => "object " + PathOf(go),
                    Component c => c.GetType().Name + " on " + (c.GameObject is { } g ? PathOf(g) : "no object"),
                    _ => o.GetType().Name,
                };
                text.Append(what).Append(" (thread ").Append(thread).Append(") made by ").AppendLine(Maker(where));
            }
            return text.ToString();
        }
    }

    static string PathOf(GameObject go)
    {
        var path = go.Name;
        for (var p = go.Transform.Parent; p is not null; p = p.Parent) path = p.GameObject.Name + "/" + path;
        return path;
    }

    // The first few callers outside the engine and the runtime: the game code that asked for the object.
    static string Maker(StackTrace where)
    {
        var names = new List<string>();
        foreach (var f in where.GetFrames())
        {
            var m = f.GetMethod();
            var type = m?.DeclaringType;
            string method = m?.Name ?? "";
            // A routine's or a lambda's body is a compiler-made type: named by the method it was written in.
            while (type?.DeclaringType is not null && type.Name.StartsWith('<'))
            {
                int end = type.Name.IndexOf('>');
                if (end > 1) method = type.Name[1..end];
                type = type.DeclaringType;
            }
            var ns = type?.Namespace ?? "";
            if (!ns.StartsWith("Qorvanguard.", StringComparison.Ordinal) || ns.StartsWith("Qorvanguard.Engine", StringComparison.Ordinal)
                || ns.Contains(".Tests", StringComparison.Ordinal) || ns.StartsWith("Qorvanguard.Tests", StringComparison.Ordinal)) continue;
            names.Add(type!.Name + "." + method);
            if (names.Count == 4) break;
        }
        return names.Count == 0 ? "the engine" : string.Join(" < ", names);
    }
}
