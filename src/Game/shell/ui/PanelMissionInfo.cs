using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A speech bubble that points at a tapped object with an arrow, shows a short text and offers to enter the
/// mission. Below targets high on the screen, above the others; any press hides it 0.2 s later unless a new show
/// comes first. No screen raises it yet.
/// </summary>
public class PanelMissionInfo : PanelBase
{
    public delegate void OnButtonClicked();

    public const float OFFSET_ARROW = 26f, OFFSET_ARROW_HEIGHT = 40f, OFFSET_LABEL = 64f, OFFSET_ABOVE = 292f, TIME_TWEEN = 0.25f;
    public const float HideDelay = 0.2f;

    public static event Action<Transform, string, float, OnButtonClicked?>? Show;

    public UIWidget? widgetTooltip;
    public UIWidget? widgetArrow;
    public UILabel? labelTooltip;
    public OnButtonClicked? EnterButtonClicked;

    public static void Raise(Transform t, string text, float offset, OnButtonClicked? eventEnterMission) => Show?.Invoke(t, text, offset, eventEnterMission);

    protected override void InitializePanel()
    {
        Show += OnShowMissionInfo;
        UIManager.OnMenuUITransitionEvent += OnMenuUITransition;
        // Created once with the menu panels: the home of the shell popups' developer keys in debug builds.
        DeveloperKeys.Install<ShellPopupDeveloperKeys>(Transform);
    }

    protected override void DestroyPanel()
    {
        Show -= OnShowMissionInfo;
        UIManager.OnMenuUITransitionEvent -= OnMenuUITransition;
    }

    public void OnShowMissionInfo(Transform t, string text, float offset, OnButtonClicked? eventEnterMission)
    {
        if (!Active) Enable(false);
        EnterButtonClicked = eventEnterMission;
        StopAllRoutines();
        StartRoutine(DelayedShowInfo(t, text, offset));
    }

    /// <summary>Whether a target at this local height gets the bubble below it.</summary>
    public static bool HangsBelow(float y, float uiHeight) => y >= uiHeight / 2f - OFFSET_ABOVE;

    IEnumerator DelayedShowInfo(Transform t, string text, float offset)
    {
        var p = ToLocal(t);
        if (widgetTooltip is null) yield break;
        bool below = HangsBelow(p.Y, UIManager.RelativeSize.Y);
        if (labelTooltip is not null)
        {
            labelTooltip.Pivot = new Vector2(0.5f, below ? 1f : 0f);
            labelTooltip.Transform.LocalPosition = below ? new Vector3(0f, -OFFSET_LABEL, 0f)
                : new Vector3(0f, OFFSET_LABEL - labelTooltip.DrawnFontSize * 0.2f + OFFSET_ARROW_HEIGHT, 0f);
            labelTooltip.Text = text;
        }
        if (widgetArrow is not null)
        {
            widgetArrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (below ? 90f : -90f) * MathF.PI / 180f);
            widgetArrow.Transform.LocalPosition = new Vector3(0f, below ? -OFFSET_ARROW : OFFSET_ARROW, 0f);
        }
        widgetTooltip.Transform.LocalPosition = new Vector3(p.X, below ? p.Y - offset : p.Y + offset, p.Z);
        widgetTooltip.Transform.LocalScale = new Vector3(0.1f);
        widgetTooltip.Alpha = 0f;
        TweenScale.Begin(widgetTooltip.GameObject, TIME_TWEEN, new Vector3(1.1f)).Ease = Ease.EaseOut;
        TweenAlpha.Begin(widgetTooltip.GameObject, TIME_TWEEN, 1f);
        yield return WaitRealSeconds.For(TIME_TWEEN);
    }

    /// <summary>The target's position in this panel's space (both under the one UI root).</summary>
    Vector3 ToLocal(Transform t)
    {
        var world = t.Position;
        var own = Transform.Position;
        var s = Transform.LossyScale;
        return new Vector3((world.X - own.X) / s.X, (world.Y - own.Y) / s.Y, 0f);
    }

    protected override void Update()
    {
        if (Input.PointerDown) StartRoutine(DelayedDisable());
    }

    IEnumerator DelayedDisable()
    {
        yield return WaitSeconds.For(HideDelay);
        if (Active) Disable(false);
    }

    public void EnterMission()
    {
        if (Active) Disable(false);
        EnterButtonClicked?.Invoke();
    }

    public void OnMenuUITransition(UIManager.MenuState state)
    {
        if (Active) Disable(false);
    }
}
