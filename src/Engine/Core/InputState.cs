using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>What a backend reports of one frame's input: one pointer (the left mouse button or a finger), the right button, the wheel and keys.</summary>
public sealed class InputState
{
    internal readonly bool[] keysHeld = new bool[(int)Key.Max];
    internal readonly bool[] keysDown = new bool[(int)Key.Max];
    internal readonly bool[] keysUp = new bool[(int)Key.Max];
    readonly System.Text.StringBuilder typed = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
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
    }

    public void SetRightButton(bool held)
    {
        RightDown = held && !RightHeld;
        RightUp = !held && RightHeld;
        RightHeld = held;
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
        RightDown = RightUp = false;
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        typed.Clear();
        ScrollDelta = 0f;
    }
}
