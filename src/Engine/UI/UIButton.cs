namespace Qorvanguard.Engine;

/// <summary>
/// Tints its object's widget for the normal, hover, pressed and disabled states and, when clicked while enabled,
/// calls its bindings (each target receives the handler's message with the button's object) and its Clicked event.
/// Needs a collider on its object to be touched.
/// </summary>
public sealed class UIButton : GameBehaviour, ILayoutReadable
{
    public static readonly Color DefaultHover = new(225, 225, 225), DefaultPressed = new(190, 190, 190), DefaultDisabled = new(128, 128, 128);

    [Template] bool isEnabled = true;
    [Template] Color normal = Color.White, hover = DefaultHover, pressedTint = DefaultPressed, disabled = DefaultDisabled;
    [Template] List<UIEventBinding> onClick = [];

    /// <summary>The four looks a button takes.</summary>
    public enum ButtonState { Normal, Hover, Pressed, Disabled }

    bool hovering, pressing;
    UIWidget? widget;

    /// <summary>
    /// Gives a widget the default tint of a button state at once, for a widget that is no button of its own but
    /// flashes like one (a slide show's page); a button's own tint stays with its pointer.
    /// </summary>
    public static void ShowState(UIWidget widget, ButtonState state) => widget.SetStateTint(state switch
    {
        ButtonState.Hover => DefaultHover,
        ButtonState.Pressed => DefaultPressed,
        ButtonState.Disabled => DefaultDisabled,
        _ => Color.White,
    });

    /// <summary>Raised on a click while enabled, after the bindings.</summary>
    public event Action<UIButton>? Clicked;

    /// <summary>A disabled button shows its disabled tint and ignores clicks.</summary>
    public bool IsEnabled { get => isEnabled; set { isEnabled = value; ApplyTint(); } }
    public List<UIEventBinding> OnClickBindings => onClick;
    public Color Normal { get => normal; set { normal = value; ApplyTint(); } }
    public Color Hover { get => hover; set => hover = value; }
    public Color Pressed { get => pressedTint; set => pressedTint = value; }
    public Color Disabled { get => disabled; set { disabled = value; ApplyTint(); } }

    protected internal override void Start()
    {
        widget = GetComponent<UIWidget>();
        ApplyTint();
    }

    // A hidden button is neither hovered nor held: the router sends nothing to an object that is off, so the hover
    // or press it had when a screen hid it (a back arrow that closes its screen) would never be taken back.
    protected internal override void OnDisable()
    {
        hovering = pressing = false;
        ApplyTint();
    }

    void OnHover(bool over) { hovering = over; ApplyTint(); }
    void OnPress(bool down) { pressing = down; ApplyTint(); }

    void OnClick()
    {
        if (!isEnabled || !enabled) return;
        foreach (var b in onClick)
        {
            if (string.IsNullOrEmpty(b.handler)) continue;
            var target = b.target ? b.target! : GameObject;
            UIEvents.Send(target, b.handler, GameObject);
        }
        Clicked?.Invoke(this);
    }

    void ApplyTint()
    {
        if (IsDestroyed) return;
        widget ??= GetComponent<UIWidget>();
        if (widget is null) return;
        widget.SetStateTint(!isEnabled ? disabled : pressing && hovering ? pressedTint : pressing || hovering ? hover : normal);
    }

    public void ReadLayout(LayoutSettings s)
    {
        if (s.TryBool("enabled", out var e)) isEnabled = e;
        if (s.TryColor("normal", out var n)) normal = n;
        if (s.TryColor("hover", out var h)) hover = h;
        if (s.TryColor("pressed", out var p)) pressedTint = p;
        if (s.TryColor("disabled", out var d)) disabled = d;
        // "onClick" targets are node paths, resolved by the layout reader once the tree exists.
        s.TryElement("onClick", out _);
    }
}
