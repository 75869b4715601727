using System.Text.RegularExpressions;

namespace Qorvanguard.Engine;

/// <summary>
/// A text field over a label on the same object or its first child. A press on it takes the keyboard focus;
/// while focused it takes typed characters (filtered, up to the character limit), Backspace deletes, Enter
/// submits ("OnSubmit" to its object's components and the Submitted event), and a caret blinks after the text.
/// Empty and unfocused, it shows its placeholder; a child label named as <see cref="PlaceholderLabelName"/>
/// ("Placeholder" unless the layout names another) is drawn only then, so a hint never shows under typed text.
/// </summary>
public sealed class UIInput : GameBehaviour, ILayoutReadable
{
    const float BlinkSeconds = 0.5f;

    [Template] string value = "";
    [Template] string placeholder = "";
    [Template] int characterLimit;
    [Template] UIInputValidation validation;
    [Template] string pattern = "";
    [Template] string placeholderLabel = "Placeholder";

    UILabel? label;
    UILabel? hint;
    bool hintLooked;
    Regex? regex;
    string? shownFor;
    bool shownCaret;

    public event Action<UIInput>? Submitted;
    public event Action<UIInput>? Changed;

    public string Value
    {
        get => value;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == this.value) return;
            this.value = v;
            Changed?.Invoke(this);
        }
    }

    public string Placeholder { get => placeholder; set => placeholder = value ?? ""; }
    public string PlaceholderLabelName { get => placeholderLabel; set { placeholderLabel = value ?? ""; hintLooked = false; hint = null; } }
    /// <summary>The child label drawn only while the field is empty and unfocused, if it has one.</summary>
    public UILabel? PlaceholderLabel
    {
        get
        {
            if (hintLooked) return hint;
            hintLooked = true;
            if (placeholderLabel.Length > 0 && Transform.Find(placeholderLabel) is { } t) hint = t.GameObject.GetComponent<UILabel>();
            return hint;
        }
    }
    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get => characterLimit; set => characterLimit = Math.Max(0, value); }
    public UIInputValidation Validation { get => validation; set => validation = value; }
    /// <summary>A regular expression each typed character must match (for <see cref="UIInputValidation.Pattern"/>).</summary>
    public string Pattern { get => pattern; set { pattern = value ?? ""; regex = null; } }
    public bool IsSelected => ReferenceEquals(UITouchRouter.Selected, GameObject);
    public UILabel? Label => label ??= GetComponent<UILabel>() ?? (Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<UILabel>() : null);

    public void Select() => UITouchRouter.Selected = GameObject;

    public void Deselect()
    {
        if (IsSelected) UITouchRouter.Selected = null;
    }

    /// <summary>Whether a character may be typed at this place of the value.</summary>
    public bool Accepts(char c, int index)
    {
        if (char.IsControl(c)) return false;
        return validation switch
        {
            UIInputValidation.Integer => char.IsAsciiDigit(c) || (c == '-' && index == 0),
            UIInputValidation.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            UIInputValidation.Name => char.IsLetter(c) || (c is ' ' or '\'' or '-' && index > 0),
            UIInputValidation.Pattern => pattern.Length == 0 || (regex ??= new Regex("^(?:" + pattern + ")$", RegexOptions.CultureInvariant)).IsMatch(c.ToString()),
            _ => true,
        };
    }

    /// <summary>Types text as the keyboard would: each accepted character while the limit allows.</summary>
    public void Type(string typed)
    {
        var v = value;
        foreach (var c in typed)
        {
            if (characterLimit > 0 && v.Length >= characterLimit) break;
            if (Accepts(c, v.Length)) v += c;
        }
        Value = v;
    }

    public void Submit()
    {
        UIEvents.Send(GameObject, UIEvents.Submit);
        Submitted?.Invoke(this);
    }

    protected internal override void Update()
    {
        if (IsSelected)
        {
            var typed = Input.TypedText;
            if (typed.Length > 0) Type(typed);
            if (Input.KeyDown(Key.Backspace) && value.Length > 0) Value = value[..^1];
            if (Input.KeyDown(Key.Enter)) Submit();
        }
        Show();
    }

    void Show()
    {
        if (PlaceholderLabel is { } h)
        {
            bool empty = value.Length == 0 && !IsSelected;
            if (h.Enabled != empty) h.Enabled = empty;
        }
        if (Label is not { } l) return;
        bool caret = IsSelected && (int)(Time.UnscaledTime / BlinkSeconds) % 2 == 0;
        if (ReferenceEquals(shownFor, value) && shownCaret == caret && (value.Length > 0 || IsSelected || l.Text == placeholder)) return;
        shownFor = value;
        shownCaret = caret;
        l.Text = value.Length == 0 && !IsSelected ? placeholder : caret ? value + "|" : value;
    }

    protected internal override void OnDisable() => Deselect();

    public void ReadLayout(LayoutSettings s)
    {
        if (s.TryString("value", out var v)) value = v;
        if (s.TryString("placeholder", out var p)) placeholder = p;
        if (s.TryInt("characterLimit", out var l)) CharacterLimit = l;
        if (s.TryEnum<UIInputValidation>("validation", out var va)) validation = va;
        if (s.TryString("pattern", out var pa)) pattern = pa;
        if (s.TryString("placeholderLabel", out var pl)) PlaceholderLabelName = pl;
    }
}
