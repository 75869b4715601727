namespace Qorvanguard.Engine;

/// <summary>
/// Puts a camera's 3D picture at this widget's place in the screen's 2D order: the widgets drawn before it (a dim
/// over the world) lie under the camera's figures, those after it over them. The camera is found by its object's
/// name among the cameras drawing to the screen this frame; while none is, the widget draws nothing and any such
/// camera draws in the 3D picture under all 2D as usual. The camera's picture is whole-screen; the widget's
/// rectangle and alpha only place it in the order.
/// </summary>
public sealed class UICameraView : UIWidget
{
    [Template] string cameraName = "";

    /// <summary>The name of the camera's object.</summary>
    public string CameraName { get => cameraName; set => Set(ref cameraName, value); }

    /// <summary>The screen camera of that name drawn this frame, or none.</summary>
    public Camera? Shown
    {
        get
        {
            if (cameraName.Length == 0) return null;
            foreach (var c in Scene3D.Cameras)
                if (c.TargetTexture is null && c.GameObject.Name == cameraName) return c;
            return null;
        }
    }

    protected internal override void Emit(DrawList draw, in WidgetFrame f)
    {
        if (Shown is { } camera) draw.Scene(camera, f.Rect, f.Path);
    }

    public override void ReadLayout(LayoutSettings s)
    {
        base.ReadLayout(s);
        if (s.TryString("camera", out var name)) cameraName = name;
    }
}
