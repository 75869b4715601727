namespace Qorvanguard.Game.World;

/// <summary>Carried in the asset for an away-from-game war; nothing reads it.</summary>
public class OutOfGameInvasionCapConfig : InvasionCapConfig
{
    public float successChanceMin;
    public float successChanceMax;
}
