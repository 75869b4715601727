namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>A plain serialisable value held by a component: copied deeply, its references remapped.</summary>
[Serializable]
public sealed class Loadout
{
    public int Level = 1;
    public GameObject? Weapon;
}
