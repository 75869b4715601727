/*
 * Turns a JSON text into named poses and answers which one an animator state shows. Shared loads
 * the asset on first use and passes it to Parse, which checks the text and fills the rest key, the
 * poses and the state table. A caller then asks Of for a state's pose and has Sample write the
 * blended key into a Key it owns. Rest is read before the poses because their keys borrow missing
 * places from it, and the poses before the states because a state must name an existing pose.
 */
using System.Numerics;
using System.Text.Json;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The fight figures' poses by clip, as data (<see cref="PathName"/>): each pose a few keys of hand places, blade
/// directions and body angles, the states of the clip tables named to poses. Read once; a missing or broken
/// file leaves every figure in its rest pose (logged).
/// </summary>
public sealed class FigurePoses
{
    public const string PathName = "Configs/FigurePoses";

    public Key Rest = new();
    public readonly Dictionary<string, Pose> Poses = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> states = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the state object itself, so two states with the same name have separate entries. A
    /// null value records that the search found nothing, which keeps it from running again.
    /// </summary>
    readonly Dictionary<AnimatorState, Pose?> byState = new(ReferenceEqualityComparer.Instance);
    public Pose Idle = new("Idle", [new Key()], true, false, 0f);

    /// <summary>A state's pose: its own entry, else the longest entry its name starts with, else idle; kept per state.</summary>
    public Pose Of(AnimatorState? state)
    {
        if (state is null) return Idle;
        if (byState.TryGetValue(state, out var known)) return known ?? Idle;
        string? best = null;
        if (!states.TryGetValue(state.Name, out best))
        {
            int length = 0;
            // Takes the longest matching prefix whatever the dictionary's order: with entries
            // "Attack" (6) and "Attack_Heavy" (12), the state "Attack_Heavy_2" gets the second. An
            // empty entry name can't win here, as its length must exceed 0.
            foreach (var (name, pose) in states)
                if (name.Length > length && state.Name.StartsWith(name, StringComparison.Ordinal)) { best = pose; length = name.Length; }
        }
        var found = best is not null && Poses.TryGetValue(best, out var p) ? p : null;
        // The miss is stored as null rather than as Idle, so a later change of Idle still reaches
        // states already looked up.
        byState[state] = found;
        return found ?? Idle;
    }

    public Pose? Named(string name) => Poses.GetValueOrDefault(name);

    static FigurePoses? loaded;

    public static FigurePoses Shared
    {
        get
        {
            if (loaded is not null) return loaded;
            // The default instance is in place before loading starts, so a missing asset or
            // rejected text leaves usable defaults, and later reads return them without another
            // attempt.
            loaded = new FigurePoses();
            if (Resources.Load<TextAsset>(PathName) is not { } text) EngineLog.Warning("no figure poses at " + PathName + "; figures stand at rest");
            else
            {
                try { loaded = Parse(text.Text); }
                catch (InvalidDataException e) { EngineLog.Error(e.Message + "; figures stand at rest"); }
            }
            return loaded;
        }
    }

    /// <summary>
    /// An unknown property raises a JsonException, so a misspelt name fails the whole text instead
    /// of silently leaving its value at zero.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Reads the poses; throws <see cref="InvalidDataException"/> naming what broke (a pose without keys, a state to an unknown pose).</summary>
    public static FigurePoses Parse(string json)
    {
        PoseFile? f;
        try { f = JsonSerializer.Deserialize<PoseFile>(json, Options); }
        catch (JsonException e) { throw new InvalidDataException("figure poses: " + e.Message, e); }
        if (f is null) throw new InvalidDataException("figure poses: empty");
        var poses = new FigurePoses();
        var rest = f.Rest ?? new KeyData();
        // Places the rest entry omits come from Key's constructor; the result in turn fills the
        // gaps in each pose's keys.
        poses.Rest = rest.ToKey(new Key());
        foreach (var (name, p) in f.Poses)
        {
            if (p.Keys.Count == 0) throw new InvalidDataException("figure poses: " + name + " has no keys");
            var keys = new Key[p.Keys.Count];
            for (int i = 0; i < keys.Length; i++)
            {
                keys[i] = p.Keys[i].ToKey(poses.Rest);
                // Sample walks the keys in time order, so a step back is refused. Equal times pass
                // and make a jump: at exactly that time the earlier key shows, just after it the
                // blend starts from the later one.
                if (i > 0 && keys[i].T < keys[i - 1].T) throw new InvalidDataException("figure poses: " + name + " keys out of order");
            }
            poses.Poses[name] = new Pose(name, keys, p.Loop, p.Walk, p.Spin);
        }
        foreach (var (state, pose) in f.States)
        {
            if (!poses.Poses.ContainsKey(pose)) throw new InvalidDataException("figure poses: state " + state + " names no pose " + pose);
            poses.states[state] = pose;
        }
        // Without an "Idle" entry a single-key pose made from Rest stands in, so Of has something
        // to return.
        poses.Idle = poses.Poses.GetValueOrDefault("Idle") ?? new Pose("Idle", [poses.Rest], true, false, 0f);
        return poses;
    }

    /// <summary>One pose: keys over the clip's normalised time, looped or held at the last.</summary>
    public sealed record Pose(string Name, Key[] Keys, bool Loop, bool Walk, float Spin)
    {
        /// <summary>The pose at a normalised time, eased between its keys.</summary>
        public void Sample(float t, ref Key into)
        {
            // A looped time of 1.25 wraps to 0.25 and -0.25 to 0.75; unlooped, they clamp to 1 and
            // 0.
            t = Loop ? t - MathF.Floor(t) : MathX.Clamp01(t);
            if (Keys.Length == 1 || t <= Keys[0].T) { into = Keys[0]; return; }
            for (int i = 1; i < Keys.Length; i++)
            {
                if (t > Keys[i].T) continue;
                float span = Keys[i].T - Keys[i - 1].T;
                float u = span <= 0f ? 1f : (t - Keys[i - 1].T) / span;
                // Smoothstep easing slows the motion at both keys: between keys at 0.2 and 0.6,
                // time 0.3 gives u = 0.25 and a weight of about 0.156.
                Key.Blend(Keys[i - 1], Keys[i], u * u * (3f - 2f * u), ref into);
                return;
            }
            // Past the last key its values hold, in a loop too: nothing blends from the last key
            // back to the first, so a seamless loop needs matching keys at 0 and 1.
            into = Keys[^1];
        }
    }

    /// <summary>Hands and blade directions in the chest's frame; angles in radians; drop, lift in metres; fall 0..1.</summary>
    public struct Key
    {
        public float T;
        public Vector3 HandR, HandL, Blade, BladeL;
        public float Lean, Twist, Roll, Head, Drop, Lift, Fall;

        /// <summary>
        /// Runs for new Key() only; default(Key) and fresh array elements have zero vectors
        /// instead.
        /// </summary>
        public Key()
        {
            HandR = new(0.5f, 0.15f, 0.3f); HandL = new(-0.45f, 0.12f, 0.15f);
            Blade = new(0.1f, 0.75f, 0.65f); BladeL = new(-0.1f, 0.7f, 0.7f);
        }

        /// <summary>
        /// Each field needs its own line here, or the target keeps what an earlier sample left in
        /// it. Blade directions are not renormalised, so a blended one can be shorter than its
        /// ends.
        /// </summary>
        public static void Blend(in Key a, in Key b, float u, ref Key into)
        {
            into.T = a.T + (b.T - a.T) * u;
            into.HandR = Vector3.Lerp(a.HandR, b.HandR, u);
            into.HandL = Vector3.Lerp(a.HandL, b.HandL, u);
            into.Blade = Vector3.Lerp(a.Blade, b.Blade, u);
            into.BladeL = Vector3.Lerp(a.BladeL, b.BladeL, u);
            into.Lean = a.Lean + (b.Lean - a.Lean) * u;
            into.Twist = a.Twist + (b.Twist - a.Twist) * u;
            into.Roll = a.Roll + (b.Roll - a.Roll) * u;
            into.Head = a.Head + (b.Head - a.Head) * u;
            into.Drop = a.Drop + (b.Drop - a.Drop) * u;
            into.Lift = a.Lift + (b.Lift - a.Lift) * u;
            into.Fall = a.Fall + (b.Fall - a.Fall) * u;
        }
    }

    sealed class PoseFile
    {
        /// <summary>
        /// Lets the text carry a "_" note at its top level, which the options would otherwise
        /// reject as unknown.
        /// </summary>
        [System.Text.Json.Serialization.JsonPropertyName("_")] public string? Note { get; set; }
        public KeyData? Rest { get; set; }
        public Dictionary<string, string> States { get; set; } = [];
        public Dictionary<string, PoseData> Poses { get; set; } = [];
    }

    sealed class PoseData
    {
        public bool Loop { get; set; }
        public bool Walk { get; set; }
        public float Spin { get; set; }
        public List<KeyData> Keys { get; set; } = [];
    }

    sealed class KeyData
    {
        public float T { get; set; }
        public float[]? HandR { get; set; }
        public float[]? HandL { get; set; }
        public float[]? Blade { get; set; }
        public float[]? BladeL { get; set; }
        public float Lean { get; set; }
        public float Twist { get; set; }
        public float Roll { get; set; }
        public float Head { get; set; }
        public float Drop { get; set; }
        public float Lift { get; set; }
        public float Fall { get; set; }

        /// <summary>
        /// Only the four places fall back to the rest key. An omitted angle, drop, lift, fall or
        /// time is 0, even where Rest has another value.
        /// </summary>
        public Key ToKey(in Key rest) => new()
        {
            T = T, HandR = V(HandR, rest.HandR), HandL = V(HandL, rest.HandL), Blade = V(Blade, rest.Blade), BladeL = V(BladeL, rest.BladeL),
            Lean = Lean, Twist = Twist, Roll = Roll, Head = Head, Drop = Drop, Lift = Lift, Fall = Fall,
        };

        /// <summary>
        /// Null means the place was omitted; any length but 3 throws, and Parse lets that exception
        /// through to its caller.
        /// </summary>
        static Vector3 V(float[]? v, Vector3 rest) =>
            v is null ? rest : v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : throw new InvalidDataException("figure poses: a place needs (x, y, z)");
    }
}
