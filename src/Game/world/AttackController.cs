namespace Qorvanguard.Game.World;

/// <summary>The territory war's reaction to what the player does; absent until the menu world initialises it.</summary>
public class AttackController
{
    public enum eAttackEvent { None = 0, Enter_PVP_Fight = 1, Enter_Event = 2 }

    public static AttackController? Instance { get; set; }

    /// <summary>The attack the event sets off, or none.</summary>
    public virtual AttackData? Trigger(eAttackEvent kind, int count) => null;
}
