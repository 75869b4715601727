/*
 * Drives a text field both through the backend's taps and keys and through its own Select, Type
 * and Deselect, then checks focus, value and what the labels show. Field builds the common case,
 * with label, collider and input on one object; the placeholder test builds a field with separate
 * child labels instead. Backend input takes effect only in the frames run after it, while Type
 * filters the text at once.
 */
namespace Qorvanguard.Engine.Tests.UI;

public sealed class InputFieldTests : UITest
{
    /// <summary>
    /// A limit of 0 means no limit, as the unlimited rows of the typing test show.
    /// </summary>
    UIInput Field(UIInputValidation validation = UIInputValidation.None, int limit = 0, string pattern = "")
    {
        var label = Add<UILabel>("Name", Root.Transform, 0, 0, 400, 60);
        label.GameObject.AddComponent<UICollider>();
        var input = label.GameObject.AddComponent<UIInput>();
        input.Validation = validation;
        input.CharacterLimit = limit;
        input.Pattern = pattern;
        input.Placeholder = "Your name";
        return input;
    }

    [Fact]
    public void A_press_gives_the_keyboard_focus_and_a_press_elsewhere_takes_it()
    {
        var input = Field();
        Frame();
        Assert.Equal("Your name", input.Label!.Text);
        // The field is centred on the UI origin, so this tap lands in its middle, while the later
        // one at (5, 5) falls in the screen's corner, well outside its 400 x 60 units.
        var p = Px(0, 0);
        Backend.Tap(p.X, p.Y);
        Backend.TypeText("Ash");
        Backend.PressKey(Key.Backspace);
        Frame(5);
        Assert.True(input.IsSelected);
        Assert.Equal("As", input.Value);
        Backend.Tap(5, 5);
        // These keys come after focus is lost, so neither the value nor the label may take them.
        Backend.TypeText("zz");
        Frame(4);
        Assert.False(input.IsSelected);
        Assert.Equal("As", input.Value);
        Assert.Equal("As", input.Label.Text);
    }

    [Fact]
    public void A_placeholder_label_beside_the_text_shows_only_while_the_field_is_empty_and_unfocused()
    {
        var back = Add<UISprite>("Field", Root.Transform, 0, 0, 400, 60);
        back.GameObject.AddComponent<UICollider>();
        var text = Add<UILabel>("Text", back.Transform, 0, 0, 380, 50);
        var hint = Add<UILabel>("Placeholder", back.Transform, 0, 0, 380, 50);
        hint.Text = "Name your alliance";
        var input = back.GameObject.AddComponent<UIInput>();
        Frame();
        // Nothing here sets Label: the input has picked the text child itself and not the
        // placeholder.
        Assert.Same(text, input.Label);
        Assert.True(hint.Enabled);
        input.Select();
        Frame();
        Assert.False(hint.Enabled);
        input.Type("Ash");
        input.Deselect();
        Frame();
        Assert.False(hint.Enabled);
        Assert.Equal("Ash", text.Text);
        input.Value = "";
        Frame();
        Assert.True(hint.Enabled);
    }

    /// <summary>
    /// Characters are judged one by one, some by their position. An integer takes a minus only at
    /// the front, so "-12a3-" gives "-123"; a name drops a leading space but keeps a later one; and
    /// the pattern refuses the small c but takes the capitals.
    /// </summary>
    [Theory]
    [InlineData(UIInputValidation.None, 0, "", "Tor-9 é!", "Tor-9 é!")]
    [InlineData(UIInputValidation.None, 4, "", "Brannoc", "Bran")]
    [InlineData(UIInputValidation.Integer, 0, "", "-12a3-", "-123")]
    [InlineData(UIInputValidation.Alphanumeric, 0, "", "a b_c9", "abc9")]
    [InlineData(UIInputValidation.Name, 0, "", " O'Rourke-Ash 7", "O'Rourke-Ash ")]
    [InlineData(UIInputValidation.Pattern, 0, "[A-F0-9]", "c0FFEEz", "0FFEE")]
    public void Typed_text_is_filtered_and_limited(UIInputValidation validation, int limit, string pattern, string typed, string value)
    {
        var input = Field(validation, limit, pattern);
        input.Type(typed);
        Assert.Equal(value, input.Value);
    }

    [Fact]
    public void Enter_submits_the_focused_field()
    {
        var input = Field();
        int submitted = 0;
        input.Submitted += _ => submitted++;
        Frame();
        input.Select();
        Backend.PressKey(Key.Enter);
        Frame(3);
        Assert.Equal(1, submitted);
    }
}
