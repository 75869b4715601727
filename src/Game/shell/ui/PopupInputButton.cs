namespace Qorvanguard.Game.Shell;

/// <summary>A popup's answer button: a click sends the name of its <see cref="PopupButtonClick"/> to the popup; None sends nothing.</summary>
public sealed class PopupInputButton : PanelInputButton
{
    public PopupButtonClick popupButtonfunctions;

    /// <summary>The message always follows the chosen value, so the two never differ.</summary>
    public void OnValidate() => inputFunction = popupButtonfunctions == PopupButtonClick.None ? "" : popupButtonfunctions.ToString();

    protected override void Awake() => OnValidate();

    public override void OnClick()
    {
        OnValidate();
        base.OnClick();
    }
}
