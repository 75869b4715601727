using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>An on/off switch: the knob slides to the ON or OFF label and both labels fade to show which side holds.</summary>
public sealed class PanelMenuSettingsToggleObject : GameBehaviour
{
    public const float TIME_TOGGLE = 0.1f;

    public UISprite? spriteKnob, spriteBackground;
    public UILabel? labelOn, labelOff;
    public Color colorOn = new(255, 255, 255), colorOff = new(150, 156, 172);
    public Color colorOnButton = new(62, 142, 78), colorOFFButton = new(110, 116, 132);

    public bool IsOn { get; private set; }

    public void Toggle(bool on, bool instant)
    {
        IsOn = on;
        float duration = instant ? 0f : TIME_TOGGLE;
        if (spriteKnob is { } knob)
        {
            var target = (on ? labelOn : labelOff)?.Transform.LocalPosition ?? knob.Transform.LocalPosition;
            TweenPosition.Begin(knob.GameObject, duration, target).Ease = Ease.EaseInOut;
            knob.Color = on ? colorOnButton : colorOFFButton;
        }
        if (labelOn is { } l1)
        {
            TweenAlpha.Begin(l1.GameObject, duration, on ? 1f : 0.5f);
            FadeColour(l1, duration, on ? colorOn : colorOff, instant);
        }
        if (labelOff is { } l2)
        {
            TweenAlpha.Begin(l2.GameObject, duration, on ? 0.5f : 1f);
            FadeColour(l2, duration, colorOn, instant);
        }
    }

    // The labels blend into their colour with the knob's move; an instant switch shows it from this frame on, and the
    // tween then only holds it (it also takes over any blend still running).
    static void FadeColour(UILabel label, float duration, Color to, bool instant)
    {
        if (instant) label.Color = to;
        TweenColor.Begin(label.GameObject, duration, to);
    }
}
