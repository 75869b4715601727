namespace Qorvanguard.Game.Events;

/// <summary>How an event reward bracket's limit is compared with a rank or score.</summary>
public static class RwdCondition
{
    public enum eOperator { none = -1, gt = 0, gte = 1, lt = 2, lte = 3, equ = 4, range = 5, max = 6 }
}
