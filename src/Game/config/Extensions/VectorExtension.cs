using System.Globalization;
using System.Numerics;

namespace Qorvanguard.Game.Config.Extensions;

public static class VectorExtension
{
    public static Vector3 ToVector(this string? s)
    {
        var p = (s ?? "").Split(' ');
        float At(int i) => i < p.Length ? p[i].ToFloat() : 0f;
        return new Vector3(At(0), At(1), At(2));
    }

    public static string ToStringVector(this Vector3 v) =>
        string.Join(" ", v.X.ToString(CultureInfo.InvariantCulture), v.Y.ToString(CultureInfo.InvariantCulture), v.Z.ToString(CultureInfo.InvariantCulture));
}
