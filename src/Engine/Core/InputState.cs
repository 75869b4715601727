using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>What a backend reports of one frame's input: one pointer (the left mouse button or a finger), the right button, the wheel and keys.</summary>
public sealed class InputState
{
    internal readonly bool[] keysHeld = new bool[(int)Key.Max];
    internal readonly bool[] keysDown = new bool[(int)Key.Max];
    internal readonly bool[] keysUp = new bool[(int)Key.Max];
    readonly System.Text.StringBuilder typed = new();
    readonly ButtonEvents pointerEvents = new(), rightEvents = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    /// <summary>
    /// When this frame's release happened, in seconds of the backend's event clock; NaN where the backend gives no
    /// times (a held state read once a frame, scripts). Two clicks seen a slow frame apart were still a double click.
    /// </summary>
    public double PointerUpTime { get; private set; } = double.NaN;
    public bool RightHeld { get; private set; }
    public bool RightDown { get; private set; }
    public bool RightUp { get; private set; }
    public float ScrollDelta { get; set; }
    public string TypedText => typed.ToString();

    /// <summary>Sets the pointer's held state for this frame; press and release edges follow from the previous frame.</summary>
    public void SetPointer(bool held)
    {
        PointerDown = held && !PointerHeld;
        PointerUp = !held && PointerHeld;
        PointerHeld = held;
        PointerUpTime = double.NaN;
    }

    public void SetRightButton(bool held)
    {
        RightDown = held && !RightHeld;
        RightUp = !held && RightHeld;
        RightHeld = held;
    }

    /// <summary>
    /// A press or release of the pointer as it happened, in order, for a backend that sees every one (a press and
    /// its release between two frames would be lost to a held state read once a frame).
    /// </summary>
    public void AddPointerEvent(bool pressed, Vector2 at, double time = double.NaN) => pointerEvents.Add(pressed, at, time);

    public void AddRightButtonEvent(bool pressed, Vector2 at) => rightEvents.Add(pressed, at, double.NaN);

    /// <summary>A key pressed and released again since the last frame: down and up in this frame, not held.</summary>
    public void TapKey(Key key)
    {
        int i = (int)key;
        if (i <= 0 || i >= keysHeld.Length || keysHeld[i]) return;
        keysDown[i] = keysUp[i] = true;
    }

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (i <= 0 || i >= keysHeld.Length) return;
        keysDown[i] = held && !keysHeld[i];
        keysUp[i] = !held && keysHeld[i];
        keysHeld[i] = held;
    }

    public void AddTyped(char c) => typed.Append(c);

    internal void BeginFrame()
    {
        PointerDown = PointerUp = false;
        PointerUpTime = double.NaN;
        RightDown = RightUp = false;
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        typed.Clear();
        ScrollDelta = 0f;
    }

    /// <summary>
    /// Turns the recorded button events into this frame's edges: a press, a release, or a press and its release
    /// (a click inside one frame). Anything after that waits for the next frame, so readers that look at the press
    /// before the release see them in order, and two clicks inside one frame arrive one frame apart: a double click.
    /// </summary>
    internal void EndPoll()
    {
        if (pointerEvents.Count > 0)
        {
            var (held, down, up) = pointerEvents.Take(PointerHeld, out var at, out double upTime);
            PointerHeld = held; PointerDown = down; PointerUp = up;
            PointerUpTime = up ? upTime : double.NaN;
            PointerPosition = at;
        }
        if (rightEvents.Count > 0)
        {
            var (held, down, up) = rightEvents.Take(RightHeld, out _, out _);
            RightHeld = held; RightDown = down; RightUp = up;
        }
    }

    /// <summary>A button's presses and releases since they were last taken, oldest first, in a fixed ring.</summary>
    sealed class ButtonEvents
    {
        const int Capacity = 64;
        readonly bool[] pressed = new bool[Capacity];
        readonly Vector2[] position = new Vector2[Capacity];
        readonly double[] time = new double[Capacity];
        int first;

        public int Count { get; private set; }

        public void Add(bool press, Vector2 at, double when)
        {
            if (Count == Capacity) { first = (first + 1) % Capacity; Count--; }
            int i = (first + Count) % Capacity;
            pressed[i] = press;
            position[i] = at;
            time[i] = when;
            Count++;
        }

        bool PeekPress => pressed[first];

        Vector2 Pop()
        {
            var at = position[first];
            first = (first + 1) % Capacity;
            Count--;
            return at;
        }

        /// <summary>This frame's share: a release, a press, or a press and the release after it; repeats are dropped.</summary>
        public (bool Held, bool Down, bool Up) Take(bool held, out Vector2 at, out double upTime)
        {
            at = position[first];
            upTime = double.NaN;
            // A release while not held, or a press while held, changes nothing.
            while (Count > 0 && PeekPress == held) at = Pop();
            if (Count == 0) return (held, false, false);
            if (held) { upTime = time[first]; at = Pop(); return (false, false, true); }
            at = Pop();
            while (Count > 0 && PeekPress) Pop();
            if (Count == 0) return (true, true, false);
            upTime = time[first];
            Pop();
            return (false, true, true);
        }
    }
}
