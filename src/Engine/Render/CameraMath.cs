using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// The projection maths of the cameras, in System.Numerics' row-vector form (v × M). View space has x right,
/// y up and z forward; clip space is OpenGL's (depth −1 at the near plane, +1 at the far one), so the window
/// hands these matrices, transposed, straight to the GPU.
/// </summary>
public static class CameraMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathX.Deg2Rad * 0.5f);
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    public static Vector3 WorldToScreen(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection, int width, int height)
    {
        var v = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(v, 1f), projection);
        if (MathF.Abs(clip.W) < 1e-8f) return new Vector3(float.NaN, float.NaN, v.Z);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx + 1f) * 0.5f * width, (1f - ny) * 0.5f * height, v.Z);
    }

    public static Ray ScreenToRay(Vector2 screen, Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, int width, int height)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathX.Deg2Rad * 0.5f);
        float nx = width > 0 ? screen.X / width * 2f - 1f : 0f;
        float ny = height > 0 ? 1f - screen.Y / height * 2f : 0f;
        var local = new Vector3(nx * aspect / f, ny / f, 1f);
        var dir = Vector3.Transform(local, Quaternion.Normalize(rotation));
        return new Ray(position + dir * near, dir);
    }

    public static bool HitPlane(in Ray ray, float height, out Vector3 point)
    {
        point = default;
        float dy = ray.Direction.Y;
        if (MathF.Abs(dy) < 1e-6f) return false;
        float t = (height - ray.Origin.Y) / dy;
        if (t < 0f) return false;
        point = ray.GetPoint(t);
        return true;
    }
}
