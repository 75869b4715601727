/*
 * Builds UI templates from JSON layouts and checks the objects, the bindings and the issues that
 * come out. Most tests start from Valid, a sound popup, and replace one piece of its text to get
 * the variant they need. UILayout.Build returns the template and adds each problem to the issue
 * list; the template is then instantiated under the root, and a frame is drawn where sizes or
 * clicks matter. The tests that go through files write a folder under the resources path and
 * delete it again in a finally block.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests.UI;

public sealed class LayoutTests : UITest
{
    /// <summary>
    /// Paths in "bind" start at the root node, and an empty "target" means the root itself, where
    /// TestPanel and its handler sit. What a path yields depends on the field it fills: the label
    /// or button component, the GameObject, the Transform, or a list for "icons".
    /// </summary>
    const string Popup = """
    {
      "name": "PanelTest", "panel": "TestPanel", "size": [800, 500],
      "components": [ { "type": "UIPanel", "stretch": false }, { "type": "TestPanel", "speed": 2.5,
        "bind": { "title": "Frame/Title", "okButton": "Frame/Ok", "frame": "Frame", "body": "Frame/Body", "icons": ["Frame/Body/A", "Frame/Body/B"] } } ],
      "children": [
        { "name": "Frame", "size": [760, 460], "depth": 1,
          "components": [ { "type": "UISprite", "sprite": "RoundedRect", "type_": null } ],
          "children": [
            { "name": "Title", "offset": [0, 180], "components": [ { "type": "UILabel", "key": "k_BUTTON_RETRY", "fontSize": 40, "size": [600, 60] } ] },
            { "name": "Body", "children": [
              { "name": "A", "components": [ { "type": "UISprite", "sprite": "IconStar", "size": [64, 64] } ] },
              { "name": "B", "active": false, "components": [ { "type": "UISprite", "sprite": "IconCoin", "size": [64, 64] } ] } ] },
            { "name": "Ok", "offset": [0, -160], "size": [240, 80],
              "components": [ { "type": "UISprite", "sprite": "Pill" }, { "type": "UICollider" },
                              { "type": "UIButton", "onClick": [ { "target": "", "handler": "OnButton_Ok" } ] } ] }
          ] }
      ]
    }
    """;

    /// <summary>
    /// The text with its "type_" entry taken out, which builds without any issue. The replacements
    /// in the tests match exact pieces of this text, spacing included, so a change to the layout
    /// above can break them.
    /// </summary>
    static string Valid => Popup.Replace(", \"type_\": null", "");

    [Fact]
    public void A_layout_becomes_a_panel_whose_fields_are_bound_to_its_children()
    {
        var issues = new List<LayoutIssue>();
        var template = UILayout.Build(Valid, "Prefabs/UI/Popups/PanelTest", issues);
        Assert.Empty(issues);
        var panel = EngineObject.Instantiate(template!, Root.Transform).GetComponent<TestPanel>()!;
        Assert.Equal(2.5f, panel.speed);
        Assert.Same(panel.Transform.Find("Frame")!.GameObject, panel.frame);
        Assert.Same(panel.Transform.Find("Frame/Body"), panel.body);
        Assert.Equal(Localization.Get("k_BUTTON_RETRY"), panel.title!.Text);
        Assert.Same(panel.Transform.Find("Frame/Ok")!.GameObject, panel.okButton!.GameObject);
        // B is inactive in the layout and must be bound all the same.
        Assert.Equal(["A", "B"], panel.icons.Select(i => i.Name));
        // Bindings point into the copy, not the template.
        Assert.False(panel.frame!.IsTemplate);
        // The size stands on the node and not on its sprite component, and it still reaches the
        // widget.
        Assert.Equal(new System.Numerics.Vector2(240, 80), panel.okButton.GetComponent<UIWidget>()!.Size);
    }

    [Fact]
    public void A_click_by_widget_path_reaches_its_handler_by_name_once()
    {
        // Registering the template under its resource path lets Load find it without a file.
        Resources.Register("Prefabs/UI/Popups/PanelTest", UILayout.Build(Valid, "PanelTest")!);
        EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/UI/Popups/PanelTest")!, Root.Transform);
        Frame(2);
        Assert.Contains(Localization.Get("k_BUTTON_RETRY"), Backend.LastTexts);
        // The click path starts with the root node's name from the JSON and not with the resource
        // path.
        Assert.True(Backend.Click("PanelTest/Frame/Ok"));
        Frame(4);
        // The whole log is compared, so a handler called twice for one click would fail here.
        Assert.Equal(["ok:Ok"], Events.Log);
    }

    [Fact]
    public void Templates_load_from_layout_files_through_resources()
    {
        var dir = Path.Combine(App.ResourcesPath, "Prefabs", "UI", "Test");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "PanelFromFile.json");
        // With the quotes included, only the root's name matches. The file, the root and the path
        // loaded below then agree on one name.
        File.WriteAllText(file, Valid.Replace("\"PanelTest\"", "\"PanelFromFile\""));
        try
        {
            var template = Resources.Load<GameObject>("Prefabs/UI/Test/PanelFromFile");
            Assert.NotNull(template);
            Assert.True(template!.IsTemplate);
            Assert.Empty(UILayout.Check("Prefabs/UI/Test/PanelFromFile"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public async Task Field_forms_made_ahead_from_a_folder_skip_what_does_not_read_and_leave_the_builds_as_they_were()
    {
        var dir = Path.Combine(App.ResourcesPath, "Prefabs", "UI", "Ahead");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Good.json"), Valid);
        File.WriteAllText(Path.Combine(dir, "Broken.json"), "{ \"name\": ");
        // The misspelt component still leaves well-formed JSON, so this file gets past parsing and
        // fails on its type, unlike the cut-off one above.
        File.WriteAllText(Path.Combine(dir, "Unknown.json"), Valid.Replace("\"type\": \"UICollider\"", "\"type\": \"UIColider\""));
        try
        {
            // Made on a worker while the same layout is built on this thread, as at start-up.
            var ahead = Task.Run(() => UILayout.PrepareFieldForms("Prefabs/UI/Ahead"));
            var issues = new List<LayoutIssue>();
            // This build runs while the worker may be preparing the same types, so neither may
            // disturb the other's results.
            var template = UILayout.Build(Valid, "Prefabs/UI/Ahead/Good", issues);
            var unknown = new List<LayoutIssue>();
            UILayout.Build(File.ReadAllText(Path.Combine(dir, "Unknown.json")), "Prefabs/UI/Ahead/Unknown", unknown, log: false);
            // Two of the three files are faulty, but the count must still be above zero. The time
            // limit turns a deadlock between the two threads into a failure instead of a hang.
            Assert.True(await ahead.WaitAsync(TimeSpan.FromSeconds(30)) > 0);
            Assert.Empty(issues);
            Assert.Equal(2.5f, template!.GetComponent<TestPanel>()!.speed);
            Assert.Contains(unknown, i => i.Rule == LayoutIssue.UnknownComponent && i.Node == "Frame/Ok");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Layouts_are_made_ahead_nearest_the_folder_first_so_the_first_panels_do_not_wait_behind_the_menus()
    {
        var dir = Path.Combine(App.ResourcesPath, "Prefabs", "UI", "Order");
        // The files are written in a mixed order, so the expected one cannot come from the order
        // of creation.
        foreach (var file in new[] { "Menu/Row.json", "Menu/Deep/Tile.json", "PanelSplash.json", "Menu/Card.json", "Loading.json" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir, file))!);
            File.WriteAllText(Path.Combine(dir, file), Valid);
        }
        try
        {
            // Depth below the folder decides first, then the name: two files at the top, two in
            // Menu, and the one in Menu/Deep last. The shared prefix is cut off to keep the list
            // short.
            Assert.Equal(["Loading", "PanelSplash", "Menu/Card", "Menu/Row", "Menu/Deep/Tile"],
                UILayout.WarmUpOrder("Prefabs/UI/Order").Select(p => p["Prefabs/UI/Order/".Length..]));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Copies_made_ahead_from_a_folder_construct_and_finalise_nothing_and_copy_as_a_first_clone_does()
    {
        var dir = Path.Combine(App.ResourcesPath, "Prefabs", "UI", "Copied");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Row.json"), """{ "name": "Row", "components": [ { "type": "CountedRow", "hp": 5 } ] }""");
        try
        {
            // The counters are static and may already have risen in other tests, so only their
            // change across the preparation counts.
            int constructed = CountedRow.Constructed, finalised = CountedRow.Finalised;
            Assert.True(UILayout.PrepareFieldForms("Prefabs/UI/Copied") > 0);
            // Forcing finalisers to run here brings to light any object that the preparation made
            // and dropped, even one created without its constructor.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Assert.Equal(constructed, CountedRow.Constructed);
            Assert.Equal(finalised, CountedRow.Finalised);

            var template = Resources.Load<GameObject>("Prefabs/UI/Copied/Row")!.GetComponent<CountedRow>()!;
            // The template's gear is changed after loading, so the 4 found in the copy can only
            // come from this object. The copy must carry the value over into a gear of its own.
            template.gear.Level = 4;
            var row = EngineObject.Instantiate(template.GameObject, Root.Transform).GetComponent<CountedRow>()!;
            Assert.Equal(5, row.hp);
            Assert.NotSame(template.gear, row.gear);
            Assert.Equal(4, row.gear.Level);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// An empty node name stands for the layout's root. Some rows are less plain than others:
    /// "okButton" pointed at Frame/Title finds a node, but one without a button, and counts as
    /// unresolved; a button that loses its collider is a bad setting; and a scale list of one or
    /// four numbers is refused, although a bare number is accepted.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenLayouts => new()
    {
        // what is changed, by what, which rule breaks, at which node
        { "\"frame\": \"Frame\"", "\"frame\": \"Frame/Missing\"", LayoutIssue.UnresolvedPath, "" },
        { "\"okButton\": \"Frame/Ok\"", "\"okButton\": \"Frame/Title\"", LayoutIssue.UnresolvedPath, "" },
        { "{ \"type\": \"UICollider\" }", "{ \"type\": \"UICollider\", \"bind\": [] }", LayoutIssue.Malformed, "Frame/Ok" },
        { "\"body\": \"Frame/Body\"", "\"bodies\": \"Frame/Body\"", LayoutIssue.UnknownField, "" },
        { "\"panel\": \"TestPanel\", ", "", LayoutIssue.MissingPanelClass, "" },
        { "\"panel\": \"TestPanel\"", "\"panel\": \"NoSuchPanel\"", LayoutIssue.MissingPanelClass, "" },
        { "{ \"type\": \"UIPanel\", \"stretch\": false }, ", "", LayoutIssue.MissingUIPanel, "" },
        { "\"type\": \"UICollider\"", "\"type\": \"UIColider\"", LayoutIssue.UnknownComponent, "Frame/Ok" },
        { "{ \"type\": \"UICollider\" },", "", LayoutIssue.BadSetting, "Frame/Ok" },
        { "\"sprite\": \"IconStar\"", "\"sprite\": \"IconStarr\"", LayoutIssue.UnknownSprite, "Frame/Body/A" },
        { "\"key\": \"k_BUTTON_RETRY\"", "\"key\": \"k_NO_SUCH_TEXT\"", LayoutIssue.MissingTextKey, "Frame/Title" },
        { "\"handler\": \"OnButton_Ok\"", "\"handler\": \"OnButton_Nope\"", LayoutIssue.UnknownHandler, "Frame/Ok" },
        { "\"target\": \"\"", "\"target\": \"Frame/Gone\"", LayoutIssue.UnresolvedPath, "Frame/Ok" },
        { "\"fontSize\": 40", "\"fontSize\": \"big\"", LayoutIssue.BadSetting, "Frame/Title" },
        { "\"fontSize\": 40", "\"fontSise\": 40", LayoutIssue.BadSetting, "Frame/Title" },
        { "\"depth\": 1", "\"depth\": 1, \"colour\": \"#fff\"", LayoutIssue.BadSetting, "Frame" },
        { "{ \"type\": \"UISprite\", \"sprite\": \"Pill\" }", "{ \"sprite\": \"Pill\" }", LayoutIssue.Malformed, "Frame/Ok" },
        { "\"name\": \"A\",", "\"name\": \"A\", \"scale\": [0.5],", LayoutIssue.BadSetting, "Frame/Body/A" },
        { "\"name\": \"A\",", "\"name\": \"A\", \"scale\": [0.5, 0.5, 1, 1],", LayoutIssue.BadSetting, "Frame/Body/A" },
        { "\"name\": \"A\",", "\"name\": \"A\", \"scale\": [0.5, \"half\", 1],", LayoutIssue.BadSetting, "Frame/Body/A" },
        { "\"name\": \"A\",", "\"name\": \"A\", \"scale\": \"0.5\",", LayoutIssue.BadSetting, "Frame/Body/A" },
    };

    // A node's scale as a number, two numbers or the three a 3D transform writes; the drawn size follows x and y.
    [Theory]
    [InlineData("0.5", 0.5f, 0.5f, 1f)]
    [InlineData("[0.5, 0.25]", 0.5f, 0.25f, 1f)]
    [InlineData("[0.5, 0.25, 1]", 0.5f, 0.25f, 1f)]
    [InlineData("[0.78, 0.78, 2]", 0.78f, 0.78f, 2f)]
    public void A_scale_reads_as_one_two_or_three_numbers_and_scales_what_is_drawn(string scale, float x, float y, float z)
    {
        var issues = new List<LayoutIssue>();
        var template = UILayout.Build(Valid.Replace("\"name\": \"A\",", "\"name\": \"A\", \"scale\": " + scale + ","), "Prefabs/UI/Popups/PanelTest", issues, log: false);
        Assert.Empty(issues);
        var panel = EngineObject.Instantiate(template!, Root.Transform);
        var a = panel.Transform.Find("Frame/Body/A")!;
        // A missing z is read as 1 and a single number fills x and y only, so "0.5" gives (0.5,
        // 0.5, 1).
        Assert.Equal(new System.Numerics.Vector3(x, y, z), a.LocalScale);
        Frame(2);
        var rect = a.GetComponent<UIWidget>()!.ScreenRect;
        var unscaled = panel.Transform.Find("Frame/Title")!.GetComponent<UIWidget>()!;
        // 64 UI units at the screen's UI scale, times the node's scale.
        float perUnit = unscaled.ScreenRect.Width / 600f;
        Assert.Equal(64f * x * perUnit, rect.Width, 0.5f);
        Assert.Equal(64f * y * perUnit, rect.Height, 0.5f);
    }

    [Theory]
    [MemberData(nameof(BrokenLayouts))]
    public void A_broken_layout_names_its_file_its_node_and_the_rule(string find, string replace, string rule, string node)
    {
        // Replace does nothing when the text is not found, so this check tells an outdated row
        // apart from a rule that was not applied.
        Assert.Contains(find, Valid);
        var issues = new List<LayoutIssue>();
        UILayout.Build(Valid.Replace(find, replace), "Prefabs/UI/Popups/PanelTest", issues, log: false);
        // The expected issue has to be among those found; one fault may raise others without
        // failing the test.
        Assert.Contains(issues, i => i.Rule == rule && i.Node == node && i.File == "Prefabs/UI/Popups/PanelTest");
    }

    // A picture a layout names loads with the template and every copy shows the same one; a name with no picture
    // behind it is the layout's fault, named at its node, and the widget draws nothing.
    [Theory]
    [InlineData("Textures/LayoutTest/Backdrop", true)]
    [InlineData("Textures/LayoutTest/Missing", false)]
    public void A_picture_a_layout_names_loads_with_the_template_or_is_named_missing(string picture, bool exists)
    {
        var texture = new Texture(2, 2, new byte[16], "Backdrop");
        // The picture is registered in both cases, so the failing one differs only in the name the
        // layout asks for.
        Resources.Register("Textures/LayoutTest/Backdrop", texture);
        var json = Valid.Replace("{ \"name\": \"Body\", \"children\": [",
            "{ \"name\": \"Picture\", \"components\": [ { \"type\": \"UITexture\", \"texture\": \"" + picture + "\", \"stretch\": true } ] },\n            { \"name\": \"Body\", \"children\": [");
        // If the piece to replace no longer matched, the layout would stay without its picture
        // node; this stops the test before that misleads.
        Assert.NotEqual(Valid, json);
        var issues = new List<LayoutIssue>();
        var template = UILayout.Build(json, "Prefabs/UI/Popups/PanelTest", issues, log: false)!;
        var copy = EngineObject.Instantiate(template, Root.Transform).Transform.Find("Frame/Picture")!.GetComponent<UITexture>()!;
        Assert.Equal(picture, copy.PicturePath);
        if (exists)
        {
            Assert.Empty(issues);
            // The copy shares the very texture that was registered, so instantiating a template
            // does not duplicate pictures.
            Assert.Same(texture, copy.MainTexture);
        }
        else
        {
            // A missing picture is the only issue, and the template is still built and can be
            // copied.
            var issue = Assert.Single(issues);
            Assert.Equal((LayoutIssue.UnknownPicture, "Frame/Picture"), (issue.Rule, issue.Node));
            Assert.Contains(picture, issue.Message);
            Assert.Null(copy.MainTexture);
        }
    }

    [Fact]
    public void Text_that_is_not_json_is_one_malformed_issue_and_no_template()
    {
        var issues = new List<LayoutIssue>();
        // The text breaks off after the first key, so there is no node to build, and the result is
        // null instead of an exception.
        Assert.Null(UILayout.Build("{ \"name\": ", "Broken", issues, log: false));
        Assert.Equal(LayoutIssue.Malformed, Assert.Single(issues).Rule);
    }
}
