using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// A pooled blood decal: its mesh (a flat splat on a child object, whose offset comes from the template) shown at a
/// position with a material's colour, stretched along its depth by the hit's scale; hidden (inactive) until used.
/// </summary>
public sealed class BloodObject : GameBehaviour
{
    public enum BloodType { POOL = 0, SPRAY = 1 }

    public const string MeshName = "Mesh";

    /// <summary>The splat; on the child <see cref="MeshName"/> when the pool made one, else on this object.</summary>
    public Decal? mesh;
    public bool Player { get; private set; }
    public string Material { get; private set; } = "";

    /// <summary>The object's own active state; a change only when it differs.</summary>
    public bool Active
    {
        get => GameObject.ActiveSelf;
        set { if (GameObject.ActiveSelf != value) GameObject.SetActive(value); }
    }

    public void InitializeBlood()
    {
        mesh ??= Transform.Find(MeshName)?.GameObject.GetComponent<Decal>() ?? GetComponent<Decal>() ?? GameObject.AddComponent<Decal>();
        Active = false;
    }

    /// <summary>
    /// The splat at the hit: its depth (local z) grows by the scale, on top of any earlier use not yet disabled; the
    /// player's own blood lies right under him, without the mesh's offset.
    /// </summary>
    public void EnableBlood(BloodMaterial material, Vector3 position, Quaternion rotation, float scale, bool player)
    {
        if (mesh is null) InitializeBlood();
        Material = material.Name;
        Player = player;
        Transform.Position = position;
        Transform.Rotation = rotation;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X, s.Y, s.Z * scale);
        if (player && mesh!.GameObject != GameObject) mesh.Transform.LocalPosition = Vector3.Zero;
        mesh!.Color = material.Color;
        mesh.ShowInPlace();
        Active = true;
    }

    public void DisableBlood()
    {
        Active = false;
        Transform.LocalScale = Vector3.One;
    }
}
