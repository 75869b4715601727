using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Clans;
using Qorvanguard.Game.Rules.Environments;
using Qorvanguard.Game.Rules.Events;
using Qorvanguard.Game.Rules.Variables;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The built-in balance texts read and parsed on workers from process start, so the data loader's frames only
/// store them. A parse is taken once, and only for the very text the loader's own request read.
/// </summary>
public static class BalancePrefetch
{
    /// <summary>A text as it was read and what its parse gave (an object, null for an empty text, or the failure).</summary>
    public sealed record Read(byte[] Text, object? Asset, Exception? Failure)
    {
        /// <summary>The parsed asset as the loader asks for it; a failed parse throws as it would have inline.</summary>
        public T? As<T>() where T : class
        {
            if (Failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(Failure);
            return Asset as T;
        }
    }

    static readonly Dictionary<string, Task<Read?>> Reads = new(StringComparer.Ordinal);

    static (string Path, Type Type)[] Assets() =>
    [
        (GameVariables.AssetPath, typeof(GameVariables)),
        (AdventureDataList.AssetPath, typeof(AdventureDataList)),
        (PlayerCharacterDataList.AssetPath, typeof(PlayerCharacterDataList)),
        (EnemyCharacterDataList.AssetPath, typeof(EnemyCharacterDataList)),
        (BossCharacterDataList.AssetPath, typeof(BossCharacterDataList)),
        (EnvironmentDataList.AssetPath, typeof(EnvironmentDataList)),
        (GameCalculation.AssetPath, typeof(GameCalculation)),
        (UnlockCalculation.AssetPath, typeof(UnlockCalculation)),
        (AchievementList.AssetPath, typeof(AchievementList)),
        (ClanRulesDataList.AssetPath, typeof(ClanRulesDataList)),
        (BonusCalculation.AssetPath, typeof(BonusCalculation)),
        (FactionDataList.AssetPath, typeof(FactionDataList)),
        (EventTerritoryDataList.AssetPath, typeof(EventTerritoryDataList)),
    ];

    /// <summary>Starts every read; the game calls it once, before its window opens.</summary>
    public static void Start()
    {
        lock (Reads)
            foreach (var (path, type) in Assets())
                Reads[path] = Task.Run(() => Parse(path, type));
    }

    static Read? Parse(string path, Type type)
    {
        if (Resources.Load<TextAsset>(path) is not { } text) return null;
        try { return new Read(text.Bytes, BalanceJson.Read(text.Bytes, type), null); }
        catch (Exception e) { return new Read(text.Bytes, null, e); }
    }

    /// <summary>The read of a path started earlier, taken away; null when none was started.</summary>
    public static Task<Read?>? Take(string path)
    {
        lock (Reads) return Reads.Remove(path, out var read) ? read : null;
    }

    /// <summary>Waits for every read started and gives the one of a path, leaving it in place.</summary>
    internal static Read? WaitForReadsForTests(string path)
    {
        Task<Read?>[] reads;
        lock (Reads) reads = [.. Reads.Values];
        Task.WaitAll(reads);
        lock (Reads) return Reads.TryGetValue(path, out var read) ? read.Result : null;
    }

    internal static void ResetForTests()
    {
        lock (Reads) Reads.Clear();
    }
}
