/*
 * Checks the static helpers that screens share: parsing, column counts, percent texts, child
 * search, movie paths, colours, and rows made from templates. Most are plain functions fed with
 * tables of input and expected output, where bad input must give a default or null and never an
 * exception. The row tests build real object trees, because they check what a new child takes from
 * its parent and what it must not keep from its template.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The screens' shared helpers: language-free parsing, column fitting, percentages, child search, movie names.</summary>
public sealed class UIHelperTests : HeadlessTest
{
    /// <summary>
    /// The default is 9, so a 9 means the text was refused. "1,5" must not be read as 15 by taking
    /// the comma for a group separator, and "NaN", which .NET can parse, is refused as well.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData(" -2.25 ", -2.25f)]
    [InlineData("1,5", 9f)]
    [InlineData("1,000.5", 9f)]
    [InlineData("", 9f)]
    [InlineData(null, 9f)]
    [InlineData("NaN", 9f)]
    [InlineData("1e3", 1000f)]
    public void Floats_read_with_a_point_on_every_device_and_anything_else_gives_the_default(string? text, float expected)
    {
        Assert.Equal(expected, UIUtility.ParseStrToFloat(text, 9f));
    }

    /// <summary>
    /// 99999999999 is above int.MaxValue (2147483647). "4.0" is refused rather than cut to 4,
    /// because only whole-number text counts.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("99999999999", 5)]
    [InlineData("4.0", 5)]
    [InlineData("abc", 5)]
    public void Integers_read_with_sign_and_blanks_and_overflow_gives_the_default(string text, int expected)
    {
        Assert.Equal(expected, UIUtility.ParseStrToInt(text, 5));
    }

    /// <summary>
    /// Names are trimmed but case-sensitive, so "home" falls back to NULL. Digits are taken as the
    /// member's value, which ties the "6" row to the numbering of MenuState: moving SQUAD breaks
    /// it.
    /// </summary>
    [Theory]
    [InlineData("HOME", UIManager.MenuState.HOME)]
    [InlineData(" STORE ", UIManager.MenuState.STORE)]
    [InlineData("home", UIManager.MenuState.NULL)]
    [InlineData("6", UIManager.MenuState.SQUAD)]
    [InlineData("", UIManager.MenuState.NULL)]
    public void Enumerations_read_by_exact_name_or_value(string text, UIManager.MenuState expected)
    {
        Assert.Equal(expected, UIUtility.ParseEnum(UIManager.MenuState.NULL, text));
    }

    /// <summary>
    /// 500 / 200 = 2.5 rounds to 2 and 700 / 200 = 3.5 rounds to 4, each to the even neighbour;
    /// with floor set they give 2 and 3. A cell width of 0 gives 0 columns.
    /// </summary>
    [Theory]
    [InlineData(500f, 200f, true, 2)]
    [InlineData(500f, 200f, false, 2)]
    [InlineData(700f, 200f, true, 3)]
    [InlineData(700f, 200f, false, 4)]
    [InlineData(644f, 322f, false, 2)]
    [InlineData(300f, 0f, false, 0)]
    public void Columns_fit_the_panel_rounding_halves_to_even(float width, float cell, bool floor, int columns)
    {
        Assert.Equal(columns, UIGridExtension.Columns(width, cell, floor));
    }

    /// <summary>
    /// 33.333 is cut to two decimals, while -2.5 keeps its one decimal because the two-decimal form
    /// is for positive values. Whole numbers show no point.
    /// </summary>
    [Theory]
    [InlineData(50f, "50%")]
    [InlineData(33.333f, "33.33%")]
    [InlineData(-2.5f, "-2.5%")]
    [InlineData(100f, "100%")]
    public void Percent_texts_show_two_decimals_only_for_a_positive_fraction(float value, string text)
    {
        Assert.Equal(text, ProgressBar.Percent(value));
    }

    [Fact]
    public void Find_child_finds_the_root_itself_and_the_first_match_depth_first()
    {
        var root = new GameObject("Target");
        Assert.Same(root.Transform, UIUtility.FindChild(root.Transform, "Target"));
        var other = new GameObject("Root");
        var a = new GameObject("A"); a.Transform.SetParent(other.Transform, false);
        var deep = new GameObject("X"); deep.Transform.SetParent(a.Transform, false);
        var shallow = new GameObject("X"); shallow.Transform.SetParent(other.Transform, false);
        // "A" was added before the shallow "X", so its whole branch is searched first and the
        // deeper match wins.
        Assert.Same(deep.Transform, UIUtility.FindChild(other.Transform, "X"));
        Assert.Null(UIUtility.FindChild(other.Transform, "Y"));
    }

    /// <summary>
    /// Only a bare file name is accepted. Anything with a folder part, an absolute path, ".." or an
    /// empty name gives null, so callers have to handle null.
    /// </summary>
    [Theory]
    [InlineData("intro.mp4", "Movies/intro.mp4")]
    [InlineData("../secret.mp4", null)]
    [InlineData("sub/intro.mp4", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("..", null)]
    [InlineData("", null)]
    public void Movie_names_from_data_stay_inside_the_movie_folder(string name, string? path)
    {
        Assert.Equal(path, UIUtility.MoviePath(name));
    }

    [Fact]
    public void Colours_convert_from_bytes_with_an_undivided_alpha_and_multiply_keeping_alpha()
    {
        // The colour parts are given as 0 to 255 but alpha as 0 to 1: 0.5 × 255 = 127.5, which
        // becomes 128. Dividing the parts by 255 first would be wrong here.
        Assert.Equal(new Color(255, 128, 0, 128), UIUtility.ColorConvert(255, 128, 0, 0.5f));
        Assert.Equal(new Color(100, 50, 0, 77), UIUtility.ColorMultiply(new Color(200, 100, 0, 77), 0.5f));
    }

    /// <summary>
    /// One name for each way of making rows; the switch in the test below turns it into a call.
    /// </summary>
    public static TheoryData<string> AddChildForms => ["grid", "table", "parent", "one"];

    // A row template whose root was saved moved, turned, scaled and on layer 0.
    static GameObject MovedRow()
    {
        // Each of these values differs from what the new row should have, so a helper that forgets
        // to reset one of them fails the test.
        var go = new GameObject("MovedRow");
        go.AddComponent<UIWidget>();
        go.Transform.LocalPosition = new System.Numerics.Vector3(40f, 7f, 3f);
        go.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.5f);
        go.Transform.LocalScale = new System.Numerics.Vector3(2f, 2f, 2f);
        return go;
    }

    [Theory]
    [MemberData(nameof(AddChildForms))]
    public void A_row_made_from_a_template_sits_at_its_parents_origin_unturned_at_scale_one_on_the_parents_layer(string form)
    {
        const string path = "Prefabs/UI/Test/MovedRow";
        Resources.RegisterTemplate(path, MovedRow);
        // The parent has its own layer and position, so a row left on layer 0, or placed in world
        // space instead of under its parent, would be noticed.
        var parent = new GameObject("Parent") { Layer = 5 };
        parent.Transform.LocalPosition = new System.Numerics.Vector3(100f, 50f, 0f);
        List<UIWidget> rows = form switch
        {
            "grid" => UIGridExtension.PopulateChilds<UIWidget>(parent.AddComponent<UIGrid>(), path, 2),
            "table" => UIGridExtension.PopulateChilds<UIWidget>(parent.AddComponent<UITable>(), path, 2),
            "parent" => UIGridExtension.PopulateChilds<UIWidget>(parent, path, 2),
            _ => [UIGridExtension.AddChild<UIWidget>(parent, path)!],
        };
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            var t = row.Transform;
            Assert.Same(parent.Transform, t.Parent);
            // A grid or table lays its rows out again; the parent-object forms keep the origin.
            if (form is "parent" or "one") Assert.Equal(System.Numerics.Vector3.Zero, t.LocalPosition);
            Assert.Equal(System.Numerics.Quaternion.Identity, t.LocalRotation);
            Assert.Equal(System.Numerics.Vector3.One, t.LocalScale);
            Assert.Equal(5, row.GameObject.Layer);
            Assert.True(row.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Populating_a_grid_with_a_missing_template_clears_it_and_returns_nothing()
    {
        var go = new GameObject("Grid");
        var grid = go.AddComponent<UIGrid>();
        // An old child shows that the grid is emptied even when the template can't be found.
        new GameObject("Old").Transform.SetParent(go.Transform, false);
        Assert.Empty(UIGridExtension.PopulateChilds<UIWidget>(grid, "Prefabs/UI/NoSuchRow", 3));
        // No frame is run in between, so the old child must have left the grid by the time the
        // call returns.
        Assert.Equal(0, go.Transform.ChildCount);
        // The callback receives each row's index and the row itself, in order, which is how
        // callers fill rows with data.
        var rows = UIGridExtension.PopulateChilds<UIWidget>(grid, "Prefabs/UI/Common/ListRow", 3, (i, w) => w.GameObject.Name = "Row_" + i);
        Assert.Equal(["Row_0", "Row_1", "Row_2"], rows.Select(r => r.GameObject.Name));
    }
}
