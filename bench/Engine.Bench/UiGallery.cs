/*
 * Shows a sample of the UI widgets in a window, saves a picture of it and reports whether the
 * picture was written. Run creates the host, adds this component and steps the frames that drive
 * everything else. Start builds the widget tree through the helper W and keeps the bar and spinner
 * in fields, because Update animates those two. OnGuiPass adds a line drawn straight to the draw
 * list, outside the widget tree.
 */
using System.Numerics;

namespace Qorvanguard.Engine.Bench;

/// <summary>One of each widget, for looking at in a window: sliced frames, fills, a ghosting bar, icons, flips, rotation, wrapping, an input field and lines.</summary>
public sealed class UiGallery : GameBehaviour
{
    UIProgressBar bar = null!;
    UISprite spinner = null!;
    float t;

    public static void Run(string screenshot)
    {
        var root = Path.Combine(Path.GetTempPath(), "qv-gallery-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        using var host = new EngineHost(new RaylibBackend(1280, 720, "UI gallery"), new EngineOptions { DataRoot = root, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        new GameObject("Gallery").AddComponent<UiGallery>();
        // Ninety steps of 1/30 s ask for three seconds, leaving room for the bar's drop, which
        // Update holds back until t passes one second.
        for (int i = 0; i < 90; i++) host.Step(1f / 30f);
        // The capture is requested before the step that draws the frame, and CaptureWritten is
        // read only after that step.
        host.Backend.CaptureNextFrame(screenshot);
        host.Step(1f / 30f);
        Console.WriteLine(host.Backend.CaptureWritten ? "gallery " + Path.GetFullPath(screenshot) : "gallery not written");
        Directory.Delete(root, recursive: true);
    }

    protected override void Start()
    {
        var ui = UIRoot.Create();
        // The zero width makes W leave the panel's own size alone.
        var panel = W<UIPanel>("Gallery", ui.Transform, 0, 0, 0, 0);
        var frame = W<UISprite>("Frame", panel.Transform, -520, 180, 520, 420);
        frame.SpriteName = "RoundedRect"; frame.Type = UISpriteType.Sliced; frame.Color = new Color(36, 42, 58);
        var border = W<UISprite>("Border", frame.Transform, 0, 0, 520, 420);
        border.SpriteName = "Frame"; border.Type = UISpriteType.Sliced; border.Color = new Color(224, 176, 80);
        // Positions are relative to the parent: the frame sits at (-520, 180) in the panel, so
        // this title at (0, 170) lands at (-520, 350) there.
        var title = W<UILabel>("Title", frame.Transform, 0, 170, 480, 50);
        title.FontSize = 40; title.Key = "k_ADV_01_NAME";
        var body = W<UILabel>("Body", frame.Transform, 0, 20, 460, 220);
        body.FontSize = 26; body.Overflow = UILabelOverflow.Clamp; body.Alignment = UITextAlignment.Left;
        body.Key = "k_CHAR_ASHFATHER_LEGEND_BIO";
        var ok = W<UISprite>("Ok", frame.Transform, 0, -160, 220, 70);
        ok.SpriteName = "Pill"; ok.Type = UISpriteType.Sliced; ok.Color = new Color(192, 72, 48);
        ok.GameObject.AddComponent<UICollider>(); ok.GameObject.AddComponent<UIButton>();
        var okText = W<UILabel>("Label", ok.Transform, 0, 0, 200, 50);
        // The multiplication sign, dash and accented letter lie outside ASCII, so the picture also
        // shows how the font handles such characters.
        okText.FontSize = 30; okText.Text = "Accept × 3 – é";

        bar = W<UIProgressBar>("Health", panel.Transform, 300, 330, 600, 36);
        // Starts the bar full, so that the later change to 0.35 in Update is a visible drop.
        bar.SetInstant(1f);
        var fill = W<UISprite>("Radial", panel.Transform, 80, 180, 120, 120);
        fill.SpriteName = "Circle"; fill.Type = UISpriteType.Filled; fill.FillDirection = UIFillDirection.Vertical; fill.FillAmount = 0.6f; fill.Color = new Color(96, 160, 230);
        var ring = W<UISprite>("Ring", fill.Transform, 0, 0, 120, 120);
        ring.SpriteName = "Ring";
        spinner = W<UISprite>("Spinner", panel.Transform, 260, 180, 100, 100);
        spinner.SpriteName = "IconGear"; spinner.Color = new Color(200, 200, 210);
        var flipped = W<UISprite>("Back", panel.Transform, 420, 180, 90, 90);
        flipped.SpriteName = "IconArrowLeft"; flipped.Flip = UIFlip.Horizontally; flipped.Color = new Color(120, 220, 140);

        string[] icons = ["IconClose", "IconCheck", "IconPlus", "IconStar", "IconHeart", "IconLock", "IconCoin", "IconGem", "IconEnergy", "IconSword",
            "IconShield", "IconInfo", "IconBell", "IconMail", "IconChest", "IconHome", "IconTrophy", "IconFlag", "IconClock", "IconSkull", "IconPerson", "IconGroup", "IconMap", "IconCart"];
        var gridObj = new GameObject("Icons");
        gridObj.Transform.SetParent(panel.Transform, false);
        gridObj.Transform.LocalPosition = new Vector3(40, 40, 0);
        var grid = gridObj.AddComponent<UIGrid>();
        // The 24 icons fill three lines of eight, and cells of 84 leave a gap of 20 between icons
        // 64 wide. W places each icon at (0, 0), so their spacing rests on this grid.
        grid.CellWidth = 84; grid.CellHeight = 84; grid.MaxPerLine = 8;
        foreach (var name in icons)
        {
            var s = W<UISprite>(name, gridObj.Transform, 0, 0, 64, 64);
            s.SpriteName = name;
        }

        var field = W<UISprite>("NameField", panel.Transform, -520, -200, 520, 64);
        field.SpriteName = "RoundedRectSmall"; field.Type = UISpriteType.Sliced; field.Color = new Color(20, 22, 30);
        var fieldText = W<UILabel>("Text", field.Transform, 0, 0, 480, 44);
        fieldText.FontSize = 30; fieldText.Alignment = UITextAlignment.Left;
        field.GameObject.AddComponent<UICollider>();
        // The label child and the collider are in place before the input is added. The label gets
        // no text of its own here; the placeholder and the typed name both go to the input.
        var input = field.GameObject.AddComponent<UIInput>();
        input.Placeholder = "Name your squad";
        input.Select();
        input.Type("Emberguard 7");

        var rotated = W<UILabel>("Banner", panel.Transform, 420, -330, 500, 60);
        rotated.FontSize = 36; rotated.Text = "Turned text"; rotated.Color = new Color(230, 210, 120);
        // Turning about Z keeps the label in the screen plane; the 8 degrees become about 0.14
        // radians, the unit this call expects.
        rotated.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 8f * MathF.PI / 180f);
    }

    protected override void Update()
    {
        t += Time.UnscaledDeltaTime;
        // The angle is set from the total time rather than added to the last rotation, so no
        // rounding error builds up in it. At one radian per second, a full turn takes about 6.3
        // seconds.
        spinner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -t);
        // Once Value reads 0.35 the second test fails, so the drop is assigned once and not again
        // on later frames.
        if (t > 1f && bar.Value > 0.5f) bar.Value = 0.35f;
    }

    protected override void OnGuiPass(DrawList draw)
    {
        // The end points are given in UI units and converted on each pass, because the draw list
        // takes screen positions. The line is 1800 units wide and centred.
        var a = UIRoot.UIToScreen(new Vector2(-900, -420));
        var b = UIRoot.UIToScreen(new Vector2(900, -420));
        draw.Line(a, b, 3f, new Color(224, 176, 80));
    }

    /// <summary>
    /// Creates a named object with one widget under the parent and returns the widget for further
    /// set-up. The size is applied only when w is above zero; with w at zero, h is ignored too and
    /// the widget keeps the size it was created with.
    /// </summary>
    static T W<T>(string name, Transform parent, float x, float y, float w, float h) where T : UIWidget, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        var widget = go.AddComponent<T>();
        if (w > 0) widget.Size = new Vector2(w, h);
        return widget;
    }
}
