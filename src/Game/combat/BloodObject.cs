using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>A pooled blood decal: a flat disc shown at a position with a material's colour, hidden until used.</summary>
public sealed class BloodObject : GameBehaviour
{
    public enum BloodType { POOL = 0, SPRAY = 1 }

    Decal? decal;
    public bool Player { get; private set; }
    public string Material { get; private set; } = "";

    public bool Active => decal is not null && decal.Visible;

    public void InitializeBlood()
    {
        decal = GetComponent<Decal>() ?? GameObject.AddComponent<Decal>();
        decal.Hide();
    }

    public void EnableBlood(BloodMaterial material, Vector3 position, Quaternion rotation, float scale, bool player)
    {
        if (decal is null) InitializeBlood();
        Material = material.Name;
        Player = player;
        decal!.Show(position, rotation, scale, material.Color);
    }

    public void DisableBlood()
    {
        decal?.Hide();
        Transform.LocalScale = Vector3.One;
    }
}
