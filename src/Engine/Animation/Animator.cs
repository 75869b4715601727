using System.Numerics;
using System.Reflection;

namespace Qorvanguard.Engine;

/// <summary>
/// Plays the states of a clip table on its object. Keeps trigger, bool, int and float parameters by name; a
/// trigger enters the state the table names for it on the animator's next step, in the order triggers were set
/// (a trigger the table does not know is dropped). Each step advances the clip by the frame time (game or
/// unscaled, see <see cref="UpdateMode"/>) × <see cref="Speed"/> × the state's speed parameter (1 until set),
/// fires every event whose time it crosses in order, also several in one frame and across a loop or return,
/// and reports the clip's root motion for the frame. Animators step in the engine's animation pass, after the
/// navigation pass and before the late frame. Events reach receivers through delegates made once when bound.
/// </summary>
public sealed class Animator : GameBehaviour
{
    static readonly List<Animator> active = new(64);
    const double EventSlack = 1e-6;

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly List<string> pendingTriggers = new(8);
    readonly Dictionary<string, Action<AnimationEvent>> bindings = new(StringComparer.Ordinal);
    readonly List<object> receivers = [];
    Action<AnimationEvent>?[] handlers = [];
    bool[] warned = [];
    AnimatorController? controller;
    AnimatorState? state;
    double time;
    int nextEvent, entries;
    bool registered;

    /// <summary>Multiplies every state's playback.</summary>
    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; }
    /// <summary>When no <see cref="OnMove"/> handler is set, moves the transform by the root motion.</summary>
    public bool ApplyRootMotion { get; set; }
    /// <summary>Called after every step with the frame's root motion in <see cref="DeltaPosition"/> (cache the delegate).</summary>
    public Action? OnMove { get; set; }
    /// <summary>The last step's root motion in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }
    /// <summary>The blend time of the last cross-fade (the switch itself is immediate).</summary>
    public float FadeTime { get; private set; }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            pendingTriggers.Clear();
            ResolveHandlers();
            Enter(value?.DefaultState, 0f);
        }
    }

    public AnimatorState? CurrentState => state;
    public string CurrentStateName => state?.Name ?? "";
    /// <summary>Seconds of clip time into the current state.</summary>
    public float StateTime => (float)time;
    public float NormalizedTime => state is null ? 0f : (float)(time / state.Length);
    public bool IsInState(string name) => state is not null && state.Name == name;

    protected internal override void OnEnable()
    {
        if (registered) return;
        registered = true;
        active.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (!registered) return;
        registered = false;
        active.Remove(this);
    }

    internal static void ResetAll() => active.Clear();

    /// <summary>Steps every enabled animator by its frame time.</summary>
    internal static void StepAll()
    {
        for (int i = 0; i < active.Count; i++)
        {
            var a = active[i];
            a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
    }

    // --- parameters ---

    public void SetTrigger(string name)
    {
        if (!pendingTriggers.Contains(name)) pendingTriggers.Add(name);
    }

    public void ResetTrigger(string name) => pendingTriggers.Remove(name);
    public bool IsTriggerSet(string name) => pendingTriggers.Contains(name);

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.GetValueOrDefault(name);
    public void SetInteger(string name, int value) => ints[name] = value;
    public int GetInteger(string name) => ints.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>Moves a float towards a value, reaching about 63 % of the way after dampTime seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (dampTime <= 0f || deltaTime <= 0f) { floats[name] = value; return; }
        float current = floats.GetValueOrDefault(name);
        floats[name] = current + (value - current) * (1f - MathF.Exp(-deltaTime / dampTime));
    }

    /// <summary>A float's value; an unset speed parameter of the table reads 1, any other unset float 0.</summary>
    public float GetFloat(string name) =>
        floats.TryGetValue(name, out var v) ? v : controller is not null && controller.IsSpeedParameter(name) ? 1f : 0f;

    // --- playback ---

    /// <summary>Plays a state now from a normalised time (0 = its start); false when the table has no such state.</summary>
    public bool Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        _ = layer; // one layer
        if (controller is null || !controller.TryGetState(stateName, out var s)) return false;
        FadeTime = 0f;
        Enter(s, normalizedTime);
        return true;
    }

    /// <summary>Switches to a state now; the fade time is kept for drawing only, so timings match <see cref="Play"/>.</summary>
    public bool CrossFade(string stateName, float fadeTime, int layer = 0)
    {
        if (!Play(stateName, layer)) return false;
        FadeTime = MathF.Max(0f, fadeTime);
        return true;
    }

    void Enter(AnimatorState? s, float normalizedTime)
    {
        state = s;
        entries++;
        time = s is null ? 0 : Math.Clamp(normalizedTime, 0f, 1f) * s.Length;
        // From the start, events at time 0 fire on the first step; from later on, those before the start time never do.
        nextEvent = 0;
        if (s is not null && normalizedTime > 0f)
            while (nextEvent < s.events.Length && s.events[nextEvent].Time < time - EventSlack) nextEvent++;
    }

    /// <summary>Steps this animator by dt seconds now (the engine does so each frame).</summary>
    public void Advance(float dt)
    {
        DeltaPosition = Vector3.Zero;
        ConsumeTriggers();
        float remaining = dt * Speed;
        for (int guard = 0; guard < 64 && remaining > 0f && state is not null; guard++)
        {
            var s = state;
            float mul = s.SpeedParameter.Length == 0 ? 1f : GetFloat(s.SpeedParameter);
            if (mul <= 0f) break;
            double end = time + (double)remaining * mul;
            int before = entries;
            if (end + EventSlack >= s.Length && (s.Loop || s.next is not null))
            {
                Fire(s, s.Length);
                RootMotionStep(s, s.Length - time);
                if (entries != before) break; // an event handler switched state
                remaining -= (float)((s.Length - time) / mul);
                if (s.Loop) { time = 0; nextEvent = 0; entries++; }
                else Enter(s.next, 0f);
                continue;
            }
            end = Math.Min(end, s.Length);
            Fire(s, end);
            if (entries != before) break;
            RootMotionStep(s, end - time);
            time = end;
            remaining = 0f;
        }
        if (OnMove is { } move) move();
        else if (ApplyRootMotion && DeltaPosition != Vector3.Zero) Transform.Position += DeltaPosition;
    }

    void RootMotionStep(AnimatorState s, double clipSeconds)
    {
        if (s.RootMotion != 0f && clipSeconds > 0) DeltaPosition += Transform.Forward * (float)(s.RootMotion * clipSeconds);
    }

    /// <summary>Fires the state's events not yet fired whose time is at most <paramref name="to"/>, in table order.</summary>
    void Fire(AnimatorState s, double to)
    {
        var evs = s.events;
        int before = entries;
        while (nextEvent < evs.Length && evs[nextEvent].Time <= to + EventSlack)
        {
            Dispatch(evs[nextEvent++]);
            if (entries != before) return;
        }
    }

    void ConsumeTriggers()
    {
        if (pendingTriggers.Count == 0 || controller is null) return;
        for (int i = 0; i < pendingTriggers.Count; i++)
        {
            var s = controller.StateForTrigger(pendingTriggers[i]);
            if (s is not null) { FadeTime = 0f; Enter(s, 0f); }
        }
        pendingTriggers.Clear();
    }

    // --- events ---

    /// <summary>Sends the event of that name to the handler (replacing an earlier one).</summary>
    public void Bind(string eventName, Action<AnimationEvent> handler)
    {
        bindings[eventName] = handler;
        ResolveHandlers();
    }

    /// <summary>
    /// Sends every event of the table to the receiver's operation of the same name, public or not, taking nothing,
    /// an int, a float, a string or the <see cref="AnimationEvent"/>. Delegates are made here, once.
    /// </summary>
    public void BindReceiver(object receiver)
    {
        if (!receivers.Contains(receiver)) receivers.Add(receiver);
        ResolveHandlers();
    }

    void ResolveHandlers()
    {
        int n = controller?.EventNames.Count ?? 0;
        handlers = new Action<AnimationEvent>?[n];
        warned = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var name = controller!.EventNames[i];
            if (bindings.TryGetValue(name, out var h)) { handlers[i] = h; continue; }
            foreach (var r in receivers)
                if (MakeHandler(r, name) is { } made) { handlers[i] = made; break; }
        }
    }

    static Action<AnimationEvent>? MakeHandler(object receiver, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = receiver.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) { var a = m.CreateDelegate<Action>(receiver); return _ => a(); }
                if (ps.Length != 1) continue;
                var p = ps[0].ParameterType;
                if (p == typeof(AnimationEvent)) return m.CreateDelegate<Action<AnimationEvent>>(receiver);
                if (p == typeof(int)) { var a = m.CreateDelegate<Action<int>>(receiver); return e => a(e.Int); }
                if (p == typeof(float)) { var a = m.CreateDelegate<Action<float>>(receiver); return e => a(e.Float); }
                if (p == typeof(string)) { var a = m.CreateDelegate<Action<string>>(receiver); return e => a(e.String); }
            }
        }
        return null;
    }

    void Dispatch(AnimationEvent e)
    {
        int i = e.NameIndex;
        if (i < handlers.Length && handlers[i] is { } h)
        {
            try { h(e); }
            catch (Exception ex) { EngineLog.Exception(ex); }
            return;
        }
        if (i < warned.Length && !warned[i])
        {
            warned[i] = true;
            EngineLog.Warning("Animator on " + Name + ": no receiver for " + e.Name);
        }
    }
}
