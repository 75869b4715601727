using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// One speech-bubble tooltip at a time next to a UI element or a world object: it pops up, holds and shrinks away.
/// Reached only through its static events and configuration record; a change of menu screen closes it.
/// </summary>
public sealed class PanelTooltip : PanelBase
{
    public enum eAnchor { CENTER = 0, LEFT = 1, RIGHT = 2 }

    public const float OFFSET_ARROW = 26f;
    public const float OFFSET_LABEL = 64f;
    public const float OFFSET_ABOVE = 350f;
    public const float OFFSET_ARROWDIFF = 40f;
    public const float TIME_TWEEN = 0.25f;
    public const float DefaultDuration = 1.5f;
    public const int DefaultLabelWidth = 304;

    public static event Action<Transform?, string, float>? OnShowTooltipEvent;
    public static event Action<Transform?, string, float, bool>? OnShowTooltipOnWorldEvent;
    public static event Action? OnShowTooltipConfigEvent;

    public static ToolTipConfig config = new();

    public UIWidget? widgetTooltip;
    public UIWidget? widgetArrow;
    public UIWidget? widgetContent;
    public UILabel? labelTooltip;
    /// <summary>The bubble's body sprite behind the text; it follows the text's place and size.</summary>
    public UIWidget? widgetBack;
    public float duration = DefaultDuration;

    /// <summary>Where the last bubble was placed, in the panel's space, and whether it hangs below its target.</summary>
    public Vector3 LastPlacement { get; private set; }
    public bool LastBelow { get; private set; }

    public static void SetConfig(Transform? t, string text, float offset, float duration, int labelwidth, bool bworld, eAnchor anchor)
    {
        config.trans = t;
        config.text = text;
        config.offset = offset;
        config.duration = duration;
        config.labelwidth = labelwidth;
        config.bworld = bworld;
        config.anchor = anchor;
    }

    public static void RaiseShowTooltip(Transform? t, string text, float offset) => OnShowTooltipEvent?.Invoke(t, text, offset);
    public static void RaiseShowTooltipOnWorld(Transform? t, string text, float offset, bool fromWorld) => OnShowTooltipOnWorldEvent?.Invoke(t, text, offset, fromWorld);
    public static void RaiseShowTooltipConfig() => OnShowTooltipConfigEvent?.Invoke();

    protected override void InitializePanel()
    {
        config = new ToolTipConfig();
        OnShowTooltipEvent += OnShowTooltip;
        OnShowTooltipOnWorldEvent += OnShowTooltipFromWorld;
        OnShowTooltipConfigEvent += OnShowTooltipConfig;
        UIManager.OnMenuUITransitionEvent += OnMenuUITransition;
    }

    protected override void DestroyPanel()
    {
        OnShowTooltipEvent -= OnShowTooltip;
        OnShowTooltipOnWorldEvent -= OnShowTooltipFromWorld;
        OnShowTooltipConfigEvent -= OnShowTooltipConfig;
        UIManager.OnMenuUITransitionEvent -= OnMenuUITransition;
    }

    public void OnShowTooltip(Transform? t, string text, float offset)
    {
        duration = DefaultDuration;
        OnShowTooltipFromWorld(t, text, offset, false);
    }

    public void OnShowTooltipFromWorld(Transform? t, string text, float offset, bool fromWorld)
    {
        EnableIfHidden();
        config.trans = null;
        config.text = "";
        config.offset = 0f;
        config.duration = DefaultDuration;
        config.labelwidth = DefaultLabelWidth;
        config.bworld = false;
        config.anchor = eAnchor.CENTER;
        UpdateContentPosition();
        StopAllRoutines();
        StartRoutine(Show(t, text, offset, fromWorld, duration));
    }

    public void OnShowTooltipConfig()
    {
        EnableIfHidden();
        UpdateContentPosition();
        StopAllRoutines();
        duration = config.duration;
        StartRoutine(Show(config.trans, config.text, config.offset, config.bworld, duration));
    }

    public void OnMenuUITransition(UIManager.MenuState newState)
    {
        if (Active) Disable(false);
    }

    void EnableIfHidden()
    {
        if (!Active || !GameObject.ActiveSelf) Enable(false);
    }

    /// <summary>The body beside the arrow: centred, or shifted by half the label less the arrow's margin.</summary>
    public void UpdateContentPosition()
    {
        if (labelTooltip is not null) labelTooltip.Width = config.labelwidth;
        if (widgetContent is null) return;
        float x = config.labelwidth / 2 - OFFSET_ARROWDIFF;
        widgetContent.Transform.LocalPosition = config.anchor switch
        {
            eAnchor.LEFT => new Vector3(x, 0f, 0f),
            eAnchor.RIGHT => new Vector3(-x, 0f, 0f),
            _ => Vector3.Zero,
        };
    }

    /// <summary>Where a UI target's bubble goes (below it near the top of the screen, else above), in the panel's space.</summary>
    public static (Vector3 Position, bool Below) Place(Vector3 p, float offset, float screenHeight)
    {
        float top = screenHeight / 2f - OFFSET_ABOVE;
        bool below = p.Y >= top;
        return (new Vector3(p.X, below ? p.Y - offset : p.Y + offset, p.Z), below);
    }

    /// <summary>A label's line spacing: a fifth of its drawn font size.</summary>
    public static float LineSpacing(UILabel label) => label.DrawnFontSize * 0.2f;

    /// <summary>Screen margin a bubble keeps, in UI units.</summary>
    public const float EdgeMargin = 12f;

    /// <summary>
    /// How far a bubble of the half width, centred at x, moves sideways to lie inside a screen of the width (centred
    /// on 0): a target near an edge, such as the quests button, otherwise cut its text off at the screen's edge.
    /// </summary>
    public static float Inside(float x, float halfWidth, float screenWidth)
    {
        float edge = screenWidth / 2f - EdgeMargin;
        if (halfWidth >= edge) return -x;
        if (x + halfWidth > edge) return edge - halfWidth - x;
        if (x - halfWidth < -edge) return -edge + halfWidth - x;
        return 0f;
    }

    IEnumerator Show(Transform? target, string text, float offset, bool fromWorld, float hold)
    {
        if (widgetTooltip is null) yield break;
        var bubble = widgetTooltip.GameObject;
        var p = target is null ? Vector3.Zero : Transform.InverseTransformPoint(target.Position);
        var (place, below) = Place(p, offset, UIManager.RelativeSize.Y);
        if (fromWorld && target is not null && Camera.Main is { } cam)
        {
            var screen = cam.WorldToScreenPoint(target.Position);
            var ui = UIRoot.ScreenToUI(new Vector2(screen.X, screen.Y));
            place = Transform.InverseTransformPoint(new Vector3(ui, 0f)) with { Z = 0f };
        }
        widgetTooltip.Transform.LocalPosition = place;
        LastPlacement = place;
        LastBelow = below;
        if (labelTooltip is not null)
        {
            labelTooltip.Pivot = below ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
            // Above its target the text stands on its line spacing over the label offset (a fifth of the drawn size, as
            // the mission info bubble takes it), not a whole line lower.
            labelTooltip.Transform.LocalPosition = below ? new Vector3(0f, -OFFSET_LABEL, 0f) : new Vector3(0f, OFFSET_LABEL - LineSpacing(labelTooltip), 0f);
            labelTooltip.Text = text;
            if (widgetBack is not null)
            {
                var printed = labelTooltip.PrintedSize;
                widgetBack.Pivot = labelTooltip.Pivot;
                widgetBack.Size = new Vector2(labelTooltip.Width + 40f, printed.Y + 30f);
                widgetBack.Transform.LocalPosition = labelTooltip.Transform.LocalPosition + new Vector3(0f, below ? 15f : -15f, 0f);
            }
            // The body shifts inside the screen; the arrow stays on the target.
            float content = widgetContent?.Transform.LocalPosition.X ?? 0f;
            float dx = Inside(place.X + content, (labelTooltip.Width + 40f) / 2f, UIManager.RelativeSize.X);
            labelTooltip.Transform.LocalPosition += new Vector3(dx, 0f, 0f);
            if (widgetBack is not null) widgetBack.Transform.LocalPosition += new Vector3(dx, 0f, 0f);
        }
        if (widgetArrow is not null)
        {
            widgetArrow.Transform.LocalPosition = new Vector3(0f, below ? -OFFSET_ARROW : OFFSET_ARROW, 0f);
            widgetArrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (below ? 90f : -90f) * MathF.PI / 180f);
        }
        bubble.Transform.LocalScale = new Vector3(0.1f);
        widgetTooltip.Alpha = 0f;
        TweenScale.Begin(bubble, TIME_TWEEN, Vector3.One * 1.1f).Ease = Ease.EaseOut;
        TweenAlpha.Begin(bubble, TIME_TWEEN, 1f);
        yield return WaitRealSeconds.For(TIME_TWEEN);
        TweenScale.Begin(bubble, TIME_TWEEN, Vector3.One).Ease = Ease.EaseInOut;
        yield return WaitRealSeconds.For(hold);
        TweenScale.Begin(bubble, TIME_TWEEN, new Vector3(0.1f));
        TweenAlpha.Begin(bubble, TIME_TWEEN, 0f);
        yield return WaitRealSeconds.For(TIME_TWEEN);
        Disable(false);
    }

    internal static void ResetForTests()
    {
        OnShowTooltipEvent = null;
        OnShowTooltipOnWorldEvent = null;
        OnShowTooltipConfigEvent = null;
        config = new ToolTipConfig();
    }
}
