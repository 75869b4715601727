using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Turns the toolkit's touch events into a message named <see cref="inputFunction"/> sent to <see cref="target"/>
/// (the button's own object unless set): click, press and release, a swipe of at least <see cref="SwipeDistance"/>
/// units, and repeats while held on game time. A disabled button sends nothing.
/// </summary>
public class PanelInputButton : GameBehaviour
{
    public const float SwipeDistance = 250f;

    public GameObject? target;
    public string inputFunction = "";
    public string pressFunction = "";
    public string releaseFunction = "";
    public string swipeFunction = "";
    /// <summary>Seconds of game time between repeats while held; 0 sends no repeats.</summary>
    public float repeatInterval;
    public bool isEnabled = true;

    Vector2 pressAt;
    bool held;
    float nextRepeat;
    int repeats;

    public int Repeats => repeats;

    GameObject Target => target is { } t && t ? t : GameObject;

    protected void Send(string message, object? argument = null)
    {
        if (!isEnabled || message.Length == 0) return;
        Target.SendMessage(message, argument);
    }

    public virtual void OnClick() => Send(inputFunction);

    /// <summary>Sends the click's message now (a touch on the button's object in the 3D scene ends here).</summary>
    public void Send() => Send(inputFunction);

    public void OnPress(bool pressed)
    {
        held = pressed && isEnabled;
        if (pressed)
        {
            pressAt = UIRoot.ScreenToUI(Input.PointerPosition);
            repeats = 0;
            nextRepeat = Time.TimeSinceStart + repeatInterval;
            Send(pressFunction);
        }
        else
        {
            Send(releaseFunction);
            var delta = UIRoot.ScreenToUI(Input.PointerPosition) - pressAt;
            var dir = SwipeDirection(delta);
            if (dir != 0) Send(swipeFunction, dir);
        }
    }

    /// <summary>+1 for a swipe to the right, -1 to the left, 0 when shorter than the swipe distance.</summary>
    public static int SwipeDirection(Vector2 delta) => MathF.Abs(delta.X) >= SwipeDistance ? MathF.Sign(delta.X) : 0;

    protected override void Update()
    {
        if (!held || repeatInterval <= 0f || !isEnabled) return;
        while (Time.TimeSinceStart >= nextRepeat)
        {
            nextRepeat += repeatInterval;
            repeats++;
            Send(inputFunction);
        }
    }
}
