namespace Qorvanguard.Game.Config.Components;

public static class LoopEventExtension
{
    /// <summary>The set contains the flag: (S | F) == S.</summary>
    public static bool Has(this LoopEvent set, LoopEvent flag) => (set | flag) == set;
}
