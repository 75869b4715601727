using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The tutorial's pointing hand, drawn from flat shapes: its states are the gestures it shows. The object's origin
/// is the fingertip; the moving part is <see cref="hand"/>, the touch ring <see cref="ring"/>.
/// </summary>
public sealed class TutorialHand : GameBehaviour
{
    public const string Default = "Default", Tap = "Tap", DoubleTap = "DoubleTap", Swipe = "Swipe", Special = "Special", Drag = "Drag";
    public static readonly string[] States = [Default, Tap, DoubleTap, Swipe, Special, Drag];

    public const float TapCycle = 0.8f, DragLength = 160f, DragCycle = 1.2f, SwipeLength = 80f, SpecialRadius = 40f;

    public Transform? hand;
    List<UISprite>? sprites;
    public UIWidget? ring;

    public string State { get; private set; } = Default;

    /// <summary>The hand hangs from above its target, pointing down (so it never lies over the lesson's text below).</summary>
    public bool Hanging { get; set; }

    /// <summary>How far the drawn hand reaches from its fingertip, in UI units.</summary>
    public const float Reach = 230f;
    public float StateTime { get; private set; }

    /// <summary>Plays a gesture from its start; a name it does not know plays the plain pointing hand.</summary>
    public void Play(string state)
    {
        State = Array.IndexOf(States, state) >= 0 ? state : Default;
        StateTime = 0f;
        Pose(0f);
    }

    protected override void Update()
    {
        StateTime += Time.UnscaledDeltaTime;
        Pose(StateTime);
    }

    // A press lasts the first quarter of a beat: the hand dips and the ring spreads and fades.
    static float Press(float beat) => beat < 0.25f ? MathF.Sin(beat / 0.25f * MathF.PI) : 0f;

    void Pose(float t)
    {
        Vector3 offset = Vector3.Zero;
        float press = 0f;
        float ringGrow = -1f;
        switch (State)
        {
            case Tap:
            {
                float beat = t % TapCycle / TapCycle;
                press = Press(beat);
                ringGrow = beat;
                break;
            }
            case DoubleTap:
            {
                float beat = t % TapCycle / TapCycle;
                float half = beat < 0.5f ? beat * 2f : (beat - 0.5f) * 2f;
                press = Press(half);
                ringGrow = half;
                break;
            }
            case Swipe:
                offset = new Vector3(MathF.Sin(t / TapCycle * MathF.Tau) * SwipeLength, 0f, 0f);
                break;
            case Special:
            {
                var (s, c) = MathF.SinCos(t / TapCycle * MathF.Tau);
                offset = new Vector3(c * SpecialRadius, s * SpecialRadius, 0f);
                break;
            }
            case Drag:
            {
                float beat = t % DragCycle / DragCycle;
                offset = new Vector3(MathX.Clamp01(beat / 0.75f) * DragLength, 0f, 0f);
                press = beat < 0.75f ? 1f : 0f;
                break;
            }
            default:
                offset = new Vector3(0f, -MathF.Abs(MathF.Sin(t * 4f)) * 14f, 0f);
                break;
        }
        if (hand is not null)
        {
            var at = offset - new Vector3(0f, press * 10f, 0f);
            if (Hanging) at.Y = -at.Y;
            hand.LocalPosition = at;
            float s = 1f - press * 0.12f;
            hand.LocalScale = new Vector3(s, Hanging ? -s : s, 1f);
            // The turned-over scale puts the picture above the fingertip but draws it upright: a hand hanging over a
            // low target pointed up at a spot a hand's length above it. Its picture turns over with it.
            var flip = Hanging ? UIFlip.Vertically : UIFlip.Nothing;
            sprites ??= hand.GameObject.GetComponentsInChildren<UISprite>(true);
            for (int i = 0; i < sprites.Count; i++) sprites[i].Flip = flip;
        }
        if (ring is null) return;
        if (ringGrow < 0f) { ring.Alpha = 0f; return; }
        float r = 0.4f + ringGrow * 1.1f;
        ring.Transform.LocalScale = new Vector3(r, r, 1f);
        ring.Transform.LocalPosition = offset;
        ring.Alpha = 1f - ringGrow;
    }
}
