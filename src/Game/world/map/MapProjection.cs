using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.World;

/// <summary>
/// World ↔ viewport ↔ UI for the map's icons and taps: the viewport runs 0..1 from the bottom-left corner (z the
/// distance in front of the camera), UI units from the top-left of the UI root. The same maths runs headless and
/// in the window.
/// </summary>
public static class MapProjection
{
    public static Vector3 WorldToViewport(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        float w = Math.Max(1, cam.PixelWidth), h = Math.Max(1, cam.PixelHeight);
        return new Vector3(s.X / w, 1f - s.Y / h, s.Z);
    }

    public static Vector2 ViewportToUI(Vector3 viewport) => ViewportToUI(viewport, UISize);

    public static Vector2 ViewportToUI(Vector3 viewport, Vector2 uiSize) => new(viewport.X * uiSize.X, (1f - viewport.Y) * uiSize.Y);

    public static Vector3 UIToViewport(Vector2 ui, Vector2 uiSize) =>
        new(uiSize.X > 0 ? ui.X / uiSize.X : 0f, uiSize.Y > 0 ? 1f - ui.Y / uiSize.Y : 0f, 0f);

    /// <summary>The ray from the camera through a viewport point.</summary>
    public static Ray ViewportToRay(Camera cam, Vector3 viewport) =>
        cam.ScreenPointToRay(new Vector2(viewport.X * cam.PixelWidth, (1f - viewport.Y) * cam.PixelHeight));

    /// <summary>The UI root's size in UI units; the screen's pixels when there is no UI.</summary>
    public static Vector2 UISize => new(Screen.Width, Screen.Height);
}
