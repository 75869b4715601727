namespace Qorvanguard.Game.World;

/// <summary>The buffs on offer and the most time of each type a territory may have queued. Built in at <see cref="AssetPath"/>.</summary>
public class BuffSO
{
    public static string AssetPath = "Configs/Buffs/Buff";

    public long ProtectionBoostTimeLimit;
    public long IncomeBoostTimeLimit;
    public List<Buff> TerritoryProtectionBuff = [];
    public List<Buff> IncomeBoostBuff = [];

    public List<Buff>? GetBuff(Buff.Type buffType) => buffType switch
    {
        Buff.Type.Income_Boost => IncomeBoostBuff,
        Buff.Type.Territory_Protection => TerritoryProtectionBuff,
        _ => null,
    };

    public Buff? GetBuff(Buff.Type buffType, string? buffID) => GetBuff(buffType)?.Find(b => b != null && b.BuffID == buffID);

    public long TimeLimit(Buff.Type buffType) => buffType == Buff.Type.Income_Boost ? IncomeBoostTimeLimit : ProtectionBoostTimeLimit;
}
