using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// The key progress of one key-chest type, shared by every holder of that type: keys held, keys per chest and the
/// chests the keys cover. Tells listeners when the keys come to cover a new number of chests and when one is claimed.
/// </summary>
public class KeyBasedChest
{
    static List<KeyBasedChest>? keyChests;

    /// <summary>A change of keys made the chest cover a different, non-zero number of chests.</summary>
    public static event Action<KeyBasedChest, ChestData>? OnChestCountReached;

    /// <summary>A claim succeeded.</summary>
    public static event Action<KeyBasedChest, ChestData>? OnChestClaimed;

    readonly eGameMode gameMode = eGameMode.NONE;
    readonly eChestType chestType;
    readonly PlayerKeys.eKey key;
    int count;
    int countMax;
    int quantity;

    KeyBasedChest(NewGachaContainer container, eGameMode mode)
    {
        chestType = container.Chest;
        key = PlayerKeys.GetKey(container.key);
        count = GameManager.PlayerData?.Keys.GetKeyCount(key) ?? 0;
        countMax = container.keysMax;
        PlayerKeys.OnKeyModified += OnKeyModified;
    }

    public eChestType ChestType => chestType;
    public PlayerKeys.eKey Key => key;
    public string ID => EnumNames<PlayerKeys.eKey>.Name(key);
    public int Count => count;
    public int CountMax => countMax;
    public int Quantity => quantity;
    public bool IsToBeClaimed => quantity > 0;
    public bool CanClaim => quantity > 0;
    public eGameMode GameMode => gameMode;

    /// <summary>The shared chest of the type, made on first request; null when the type has no valid key-chest container.</summary>
    public static KeyBasedChest? Create(eChestType type, eGameMode mode)
    {
        keyChests ??= [];
        if (GetChest(type) is { } existing) return existing;
        if (RewardServices.NewGacha?.GetGachaContainer(type) is not { IsValidKeyChest: true } container) return null;
        var chest = new KeyBasedChest(container, mode);
        keyChests.Add(chest);
        return chest;
    }

    public static KeyBasedChest? GetChest(eChestType type) => keyChests?.Find(c => c.chestType == type);

    public static IReadOnlyList<KeyBasedChest> All => keyChests ?? [];

    public static void RefreshAll()
    {
        if (keyChests is null) return;
        foreach (var c in keyChests.ToList()) c.Refresh();
    }

    /// <summary>
    /// Drops the shared list. Each chest also stops listening to the keys: a dropped chest would otherwise keep
    /// raising its events after a player reset.
    /// </summary>
    public static void ClearAll()
    {
        if (keyChests is null) return;
        foreach (var c in keyChests) PlayerKeys.OnKeyModified -= c.OnKeyModified;
        keyChests = null;
    }

    /// <summary>Re-reads the keys and the keys per chest; false when the type has no valid key-chest container.</summary>
    public bool Refresh()
    {
        if (RewardServices.NewGacha?.GetGachaContainer(chestType) is not { IsValidKeyChest: true } container) return false;
        count = GameManager.PlayerData?.Keys.GetKeyCount(key) ?? 0;
        countMax = container.keysMax;
        quantity = count / countMax;
        return true;
    }

    static ChestData NewChest(eChestType type)
    {
        var p = GameManager.PlayerData;
        return new ChestData(type, eGameMode.STORY, p?.Level ?? 1, p?.Trophies ?? 0, (string?)null);
    }

    public void OnKeyModified(PlayerKeys.eKey kind, int total, int change)
    {
        if (kind != key) return;
        int old = quantity;
        if (Refresh() && quantity > 0 && quantity != old) OnChestCountReached?.Invoke(this, NewChest(chestType));
    }

    /// <summary>Raises the claim when the keys cover a chest; moves no keys and adds no chest (the opening does).</summary>
    public bool Claim()
    {
        if (!Refresh() || quantity < 1) return false;
        OnChestClaimed?.Invoke(this, NewChest(chestType));
        return true;
    }

    /// <summary>Gives the chests the keys cover to the chest manager; the keys stay as they are.</summary>
    public bool AddToLoot()
    {
        if (!Refresh() || quantity <= 0) return false;
        // The keys held earned these chests: they are not credited again.
        if (RewardServices.ChestManager?.GiveChest(NewChest(chestType), quantity, true) != true) return false;
        GameManager.RequestSave(false, false);
        return true;
    }

    internal void SetForTests(int keys, int keysMax, int waiting) => (count, countMax, quantity) = (keys, keysMax, waiting);

    internal static void ResetForTests()
    {
        ClearAll();
        OnChestCountReached = null;
        OnChestClaimed = null;
    }
}
