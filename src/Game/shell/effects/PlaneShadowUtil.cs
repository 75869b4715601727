using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A cheap planar shadow: the object's shape drawn once more, flattened onto the floor plane along the light
/// direction by <see cref="shadowMatrix"/> (the shadow pass's "worldToShadow"), instead of a shadow map.
/// </summary>
public class PlaneShadowUtil : SceneRenderer
{
    public const float SHADOW_OFFSET = 0.025f;
    public const int FloorMask = 1 << 10;
    public const float FloorProbe = 5f;

    public Vector3 lightDirection = new(-0.3f, -0.9f, 0f);
    public string? shadowMat;
    public Vector3 floorPosition;
    public Vector3 floorNormal = new(0f, 1f, 0f);
    public int numMats;
    public Matrix4x4 shadowMatrix;
    public Color shadowColor = new(0, 0, 0, 90);
    ShapeRenderer? mRenderer;

    protected override void Awake()
    {
        mRenderer = GetComponent<ShapeRenderer>();
        floorPosition += new Vector3(0f, SHADOW_OFFSET, 0f);
        shadowMat ??= "Prefabs/Units/Materials/PlaneShadow";
        numMats = mRenderer is null ? 0 : 1;
        UpdateMatrix();
    }

    void UpdateMatrix() => shadowMatrix = CalculateShadowMatrix(Vector3.Normalize(lightDirection), floorPosition, floorNormal);

    /// <summary>The matrix again after the light direction or the floor was set from outside.</summary>
    public void RefreshMatrix() => UpdateMatrix();

    /// <summary>
    /// The projection of a world point onto the plane through p with normal n along l, for column vectors: with
    /// d = −(n·l), entry (r, c) of the 3×3 part is d when r = c plus l[r]·n[c]; column 3 is l[r]·(−(p·n)); row 3 is (0, 0, 0, d).
    /// </summary>
    public static Matrix4x4 CalculateShadowMatrix(Vector3 l, Vector3 p, Vector3 n)
    {
        float d = -Vector3.Dot(n, l);
        float pn = -Vector3.Dot(p, n);
        float[] lv = [l.X, l.Y, l.Z], nv = [n.X, n.Y, n.Z];
        var m = new Matrix4x4();
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++) m[r, c] = (r == c ? d : 0f) + lv[r] * nv[c];
            m[r, 3] = lv[r] * pn;
        }
        m[3, 0] = m[3, 1] = m[3, 2] = 0f;
        m[3, 3] = d;
        return m;
    }

    /// <summary>A world point through the matrix (column-vector form, divided by w).</summary>
    public static Vector3 Project(in Matrix4x4 m, Vector3 v)
    {
        float x = m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14;
        float y = m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24;
        float z = m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34;
        float w = m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44;
        return new Vector3(x, y, z) / w;
    }

    public void UpdateFloor()
    {
        if (!Physics.Raycast(new Ray(Transform.Position, -Vector3.UnitY), out var hit, FloorProbe, FloorMask)) return;
        // Kept the offset above the floor found: a shadow in the floor's own plane fights it for depth.
        floorPosition = hit.Point + new Vector3(0f, SHADOW_OFFSET, 0f);
        UpdateMatrix();
    }

    public override void Draw(SceneDrawList list)
    {
        if (mRenderer is not { Visible: true } r || shadowMatrix.M44 == 0f) return;
        // The column-vector matrix as System.Numerics' row-vector form, made affine (its w is the constant d).
        var flatten = Matrix4x4.Transpose(shadowMatrix) * (1f / shadowMatrix.M44);
        // A fading shape (a figure dissolving) takes its shadow with it.
        var colour = r.Color.A == 255 ? shadowColor : shadowColor.WithAlpha(shadowColor.A / 255f * (r.Color.A / 255f));
        list.Shape(r.Shape, Matrix4x4.CreateTranslation(r.Center) * Transform.LocalToWorld * flatten, r.Size, colour, GameObject.Layer);
    }
}
