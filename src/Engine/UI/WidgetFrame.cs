namespace Qorvanguard.Engine;

/// <summary>Where the UI root placed a widget this frame: its rectangle in pixels and what it inherited.</summary>
public readonly struct WidgetFrame
{
    public readonly Rect Rect;
    /// <summary>Degrees clockwise on screen.</summary>
    public readonly float Rotation;
    /// <summary>Pixels per UI unit on each axis (the screen scale times the widget's inherited scale).</summary>
    public readonly float ScaleX, ScaleY;
    public readonly float Alpha;
    public readonly string Path;

    public WidgetFrame(Rect rect, float rotation, float scaleX, float scaleY, float alpha, string path)
    {
        Rect = rect; Rotation = rotation; ScaleX = scaleX; ScaleY = scaleY; Alpha = alpha; Path = path;
    }
}
