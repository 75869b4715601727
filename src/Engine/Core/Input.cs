using System.Numerics;

namespace Qorvanguard.Engine;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>This frame's input, as touches in pixels (origin top left) and keys.</summary>
public static class Input
{
    internal static InputState State = new();
    static Vector2 lastPosition;

    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool PointerDown => State.PointerDown;
    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerUp => State.PointerUp;
    /// <summary>When this frame's release happened on the backend's event clock (seconds), or NaN where it gives none.</summary>
    public static double PointerUpTime => State.PointerUpTime;
    public static float ScrollDelta => State.ScrollDelta;
    /// <summary>The right mouse button: the fight's special cancel.</summary>
    public static bool RightButtonDown => State.RightDown;
    public static bool RightButtonHeld => State.RightHeld;
    public static bool RightButtonUp => State.RightUp;
    public static bool Shift => KeyHeld(Key.LeftShift) || KeyHeld(Key.RightShift);
    public static bool Control => KeyHeld(Key.LeftControl) || KeyHeld(Key.RightControl);
    public static bool Alt => KeyHeld(Key.LeftAlt) || KeyHeld(Key.RightAlt);
    public static string TypedText => State.TypedText;

    /// <summary>The back key (Escape) was pressed this frame.</summary>
    public static bool BackPressed => KeyDown(Key.Escape);

    public static bool KeyDown(Key key) => State.keysDown[(int)key];
    public static bool KeyHeld(Key key) => State.keysHeld[(int)key];
    public static bool KeyUp(Key key) => State.keysUp[(int)key];

    public static int TouchCount => State.PointerHeld || State.PointerUp ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = State.PointerDown ? TouchPhase.Began : State.PointerUp ? TouchPhase.Ended
            : State.PointerPosition != lastPosition ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, State.PointerPosition, phase);
    }

    internal static void EndFrame() => lastPosition = State.PointerPosition;

    internal static void Reset()
    {
        State = new InputState();
        lastPosition = default;
    }
}
