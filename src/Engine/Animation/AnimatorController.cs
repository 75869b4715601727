using System.Text.Json;

namespace Qorvanguard.Engine;

/// <summary>
/// A clip table: the states an animator override offers, read from a JSON resource. A table may name a
/// "Base" table whose states it inherits; a state it lists again replaces the fields it gives (its "Events",
/// when given, replace the whole list). Format:
/// <code>
/// { "Base": "Prefabs/Units/Anim/Overrides/_Base", "Default": "Idle",
///   "States": [ { "State": "Attack", "Clip": "Hero_Sword_Attack_Pivot_Right", "Length": 0.9,
///                 "Speed": "AttackSpeed", "RootMotion": 0, "Return": "Idle", "Loop": false, "Triggers": ["Attack"],
///                 "Events": [ { "Time": 0.35, "Name": "OnAnim_AttackHit", "Int": 1, "Float": 1, "String": "" } ] } ] }
/// </code>
/// A state is entered by its own name as a trigger unless "Triggers" lists others. Loaded tables are kept by path
/// until the engine starts over.
/// </summary>
public sealed class AnimatorController
{
    static readonly Dictionary<string, AnimatorController> cache = new(StringComparer.Ordinal);

    readonly Dictionary<string, AnimatorState> byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimatorState> byTrigger = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> eventNameIndex = new(StringComparer.Ordinal);
    readonly List<string> eventNames = [];
    readonly List<AnimatorState> states = [];
    readonly HashSet<string> speedParameters = new(StringComparer.Ordinal);

    public string Path { get; }
    public AnimatorState DefaultState { get; private set; } = null!;
    public IReadOnlyList<AnimatorState> States => states;
    /// <summary>Every distinct event name the table's clips call, in first-seen order.</summary>
    public IReadOnlyList<string> EventNames => eventNames;

    AnimatorController(string path) => Path = path;

    internal static void ClearCache() => cache.Clear();

    /// <summary>The table at a resource path, or null with the reason logged (missing or malformed).</summary>
    public static AnimatorController? Load(string path)
    {
        if (cache.TryGetValue(path, out var c)) return c;
        try { c = Read(path); }
        catch (InvalidDataException e) { EngineLog.Error(e.Message); return null; }
        cache[path] = c;
        return c;
    }

    /// <summary>Reads and checks the table at a resource path; throws <see cref="InvalidDataException"/> naming the file and state that broke.</summary>
    public static AnimatorController Read(string path)
    {
        var merged = new List<StateDef>();
        var chain = new List<string>();
        string? defaultState = null;
        for (string? p = path; p is not null;)
        {
            if (chain.Contains(p)) throw new InvalidDataException("clip table " + path + ": its bases loop back to " + p);
            chain.Add(p);
            var text = Resources.Load<TextAsset>(p)?.Text ?? throw new InvalidDataException("clip table " + p + " not found");
            p = ParseFile(p, text, merged, ref defaultState);
        }
        var c = new AnimatorController(path);
        c.Build(merged, defaultState ?? "Idle");
        return c;
    }

    /// <summary>Builds a table from JSON text directly (no base), for code-made tables and tests.</summary>
    public static AnimatorController FromJson(string name, string json)
    {
        var merged = new List<StateDef>();
        string? defaultState = null;
        if (ParseFile(name, json, merged, ref defaultState) is { } b)
            throw new InvalidDataException("clip table " + name + ": a table made from text cannot name a base (" + b + ")");
        var c = new AnimatorController(name);
        c.Build(merged, defaultState ?? "Idle");
        return c;
    }

    public bool TryGetState(string name, out AnimatorState state) => byName.TryGetValue(name, out state!);
    public bool HasState(string name) => byName.ContainsKey(name);

    /// <summary>The state a trigger enters, or null.</summary>
    public AnimatorState? StateForTrigger(string trigger) => byTrigger.GetValueOrDefault(trigger);

    /// <summary>The length of the first state that plays the base clip of that name (the override's length for it).</summary>
    public bool TryGetClipLength(string clip, out float length)
    {
        foreach (var s in states)
            if (s.Clip == clip) { length = s.Length; return true; }
        length = 0f;
        return false;
    }

    internal int EventNameIndex(string name) => eventNameIndex.GetValueOrDefault(name, -1);

    /// <summary>Whether some state's playback follows the float of that name.</summary>
    public bool IsSpeedParameter(string name) => speedParameters.Contains(name);

    // --- reading ---

    sealed class StateDef
    {
        public string Name = "", Clip = "", Speed = "", Return = "";
        public float Length, RootMotion;
        public bool Loop;
        public List<string>? Triggers;
        public List<AnimationEvent> Events = [];
        public readonly HashSet<string> Given = new(StringComparer.Ordinal);
    }

    /// <summary>Merges one file's states under those already read (the derived file is read first); returns its base.</summary>
    static string? ParseFile(string path, string text, List<StateDef> merged, ref string? defaultState)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new InvalidDataException("clip table " + path + ": not JSON: " + e.Message); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("clip table " + path + ": not an object");
            defaultState ??= Str(root, "Default", path, "");
            if (defaultState?.Length == 0) defaultState = null;
            if (!root.TryGetProperty("States", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("clip table " + path + ": no \"States\" list");
            var seenHere = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in list.EnumerateArray())
            {
                var name = Str(e, "State", path, "") ?? "";
                var where = path + ", state \"" + name + "\"";
                if (name.Length == 0) throw new InvalidDataException("clip table " + path + ": a state without a \"State\" name");
                if (!seenHere.Add(name)) throw new InvalidDataException("clip table " + where + ": listed twice");
                var def = merged.Find(s => s.Name == name);
                if (def is null) { def = new StateDef { Name = name }; merged.Add(def); }
                Fill(e, def, where);
            }
            var b = Str(root, "Base", path, "");
            return string.IsNullOrEmpty(b) ? null : b;
        }
    }

    /// <summary>Takes the fields this file gives that no derived file (read earlier) gave already.</summary>
    static void Fill(JsonElement e, StateDef d, string where)
    {
        bool Take(string field) => e.TryGetProperty(field, out _) && d.Given.Add(field);
        if (Take("Clip")) d.Clip = Str(e, "Clip", where, "") ?? "";
        if (Take("Length")) d.Length = Num(e, "Length", where);
        if (Take("RootMotion")) d.RootMotion = Num(e, "RootMotion", where);
        if (Take("Speed")) d.Speed = Str(e, "Speed", where, "") ?? "";
        if (Take("Return")) d.Return = Str(e, "Return", where, "") ?? "";
        if (Take("Loop")) d.Loop = e.GetProperty("Loop").ValueKind == JsonValueKind.True;
        if (Take("Triggers"))
        {
            var t = e.GetProperty("Triggers");
            if (t.ValueKind != JsonValueKind.Array) throw new InvalidDataException("clip table " + where + ": \"Triggers\" is not a list");
            d.Triggers = t.EnumerateArray().Select(x => x.GetString() ?? "").ToList();
        }
        if (Take("Events"))
        {
            var list = e.GetProperty("Events");
            if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException("clip table " + where + ": \"Events\" is not a list");
            d.Events = [];
            foreach (var ev in list.EnumerateArray())
            {
                var name = Str(ev, "Name", where, "") ?? "";
                if (name.Length == 0) throw new InvalidDataException("clip table " + where + ": an event without a \"Name\"");
                d.Events.Add(new AnimationEvent
                {
                    Time = Num(ev, "Time", where + ", event " + name),
                    Name = name,
                    Int = ev.TryGetProperty("Int", out var i) && i.ValueKind == JsonValueKind.Number ? i.GetInt32() : 0,
                    Float = ev.TryGetProperty("Float", out var f) && f.ValueKind == JsonValueKind.Number ? f.GetSingle() : 0f,
                    String = Str(ev, "String", where, "") ?? "",
                });
            }
        }
    }

    void Build(List<StateDef> defs, string defaultName)
    {
        foreach (var d in defs)
        {
            var where = "clip table " + Path + ", state \"" + d.Name + "\"";
            if (d.Clip.Length == 0) throw new InvalidDataException(where + ": no \"Clip\"");
            if (!d.Given.Contains("Length")) throw new InvalidDataException(where + ": no \"Length\"");
            if (!(d.Length > 0f) || float.IsInfinity(d.Length)) throw new InvalidDataException(where + ": \"Length\" must be above 0");
            if (d.Loop && d.Return.Length > 0) throw new InvalidDataException(where + ": a looping state cannot also return");
            var events = d.Events.OrderBy(x => x.Time).ToArray(); // stable: equal times keep their listed order
            foreach (var ev in events)
            {
                if (!(ev.Time >= 0f && ev.Time <= d.Length))
                    throw new InvalidDataException(where + ": event " + ev.Name + " at " + ev.Time + " s lies outside the clip (0 to " + d.Length + " s)");
                ev.State = d.Name;
                if (!eventNameIndex.TryGetValue(ev.Name, out int idx)) { idx = eventNames.Count; eventNames.Add(ev.Name); eventNameIndex[ev.Name] = idx; }
                ev.NameIndex = idx;
            }
            var s = new AnimatorState
            {
                Name = d.Name, Clip = d.Clip, Length = d.Length, RootMotion = d.RootMotion, SpeedParameter = d.Speed,
                Loop = d.Loop, Return = d.Return, Triggers = d.Triggers ?? [d.Name], events = events,
            };
            states.Add(s);
            byName[s.Name] = s;
            if (s.SpeedParameter.Length > 0) speedParameters.Add(s.SpeedParameter);
        }
        foreach (var s in states)
        {
            if (s.Return.Length > 0)
                s.next = byName.GetValueOrDefault(s.Return) ?? throw new InvalidDataException("clip table " + Path + ", state \"" + s.Name + "\": returns to \"" + s.Return + "\", which is not a state");
            foreach (var t in s.Triggers)
            {
                if (t.Length == 0) continue;
                if (byTrigger.TryGetValue(t, out var other))
                    throw new InvalidDataException("clip table " + Path + ": trigger \"" + t + "\" enters both \"" + other.Name + "\" and \"" + s.Name + "\"");
                byTrigger[t] = s;
            }
        }
        DefaultState = byName.GetValueOrDefault(defaultName) ?? throw new InvalidDataException("clip table " + Path + ": the default state \"" + defaultName + "\" is not a state");
    }

    static string? Str(JsonElement e, string field, string where, string fallback)
    {
        if (!e.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind != JsonValueKind.String) throw new InvalidDataException("clip table " + where + ": \"" + field + "\" is not text");
        return v.GetString();
    }

    static float Num(JsonElement e, string field, string where)
    {
        if (!e.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new InvalidDataException("clip table " + where + ": \"" + field + "\" is not a number");
        return v.GetSingle();
    }
}
