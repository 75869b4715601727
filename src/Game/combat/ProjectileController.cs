using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>A pooled projectile of a unit, parked until its owner launches it.</summary>
public sealed class ProjectileController : GameBehaviour
{
    public UnitController? Owner { get; private set; }

    public void InitializeProjectile(UnitController owner)
    {
        Owner = owner;
        Transform.Position = ObjectManager.PosInit;
        GameObject.SetActive(false);
    }
}
