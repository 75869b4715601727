using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Versus.Screens;
using NavigationState = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationState;
using NavigationSubState = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.Tools;

/// <summary>
/// A developer's cheats for setting up test situations in a debug build: each goes through the game's ordinary
/// operations (saves, events and analytics follow as in play), acting on the local player with the settings
/// below. The cheat overlay lists them by their menu names; a release build registers none.
/// </summary>
public sealed class Cheat
{
    public ePlayerCharacter character = 0;
    public eCurrency currency = eCurrency.Gold;
    public int quantity;
    public int health;
    public eRewardType key = eRewardType.KEY_COMMON;
    public string rarity = "20.40.15.5";

    /// <summary>The sink every cheat's debit is booked under.</summary>
    public const string Sink = "CHEAT";

    /// <summary>The cheats by menu name, in menu order; empty outside debug builds.</summary>
    public IReadOnlyList<(string Name, Action Run)> Menu => App.IsDebugBuild ?
    [
        ("Set Health", SetHealth),
        ("Clear Energy", ClearEnergy),
        ("Clear Wallet", ClearWallet),
        ("Random", Random),
        ("BLUROFF", BLUEOFF),
        ("BLUROFF2", BLUEOFF2),
        ("ADD", ADD),
        ("Remove", Remove),
        ("ADD Currency", AddCurrency),
        ("Remove Currency", RemoveCurrency),
        ("ADD Key", AddKey),
        ("Add Quest points", AddQuestPoint),
        ("GOTO Versus Rivals", GOTOVersusRivals),
        ("GOTO Versus", GOTOVersusVersus),
        ("GOTO AllianceRivals", GOTORivals),
        ("ADD XP", AddXP),
    ] : [];

    /// <summary>Runs a cheat by its menu name; false when there is none (always so in a release build).</summary>
    public bool Run(string name)
    {
        foreach (var (n, run) in Menu)
            if (n == name) { run(); return true; }
        return false;
    }

    static Player.PlayerData? Player => GameManager.PlayerData;

    public void SetHealth()
    {
        if (Player?.GetCharacter(character) is { } record) record.SetHealth(health, true);
    }

    public void ClearEnergy()
    {
        if (Player is { } p) p.UpdateEnergy(p.Energy);
    }

    public void ClearWallet()
    {
        if (Player is not { } p) return;
        Debit(eCurrency.Gems, (int)Math.Min(int.MaxValue, p.Wallet.Gems));
        Debit(eCurrency.Gold, (int)Math.Min(int.MaxValue, p.Wallet.Gold));
    }

    static void Debit(eCurrency c, int amount) =>
        Player?.Wallet.AttemptDebit(c, amount, Sink, 1, null, false, null, null, ePlayerCharacter.None);

    public void Random() => EngineLog.Info("Random rarity " + CardConfiguration.GetRandomRarity(rarity));

    public void BLUEOFF() => CameraManager.RaiseEffect(PostProcessManager.EffectType.NONE, 0.5f);

    public void BLUEOFF2()
    {
        if (EngineObject.FindFirst<PostProcessManager>() is { } pp) pp.enableBlur = false;
    }

    public void ADD()
    {
        if (Player is not { } p) return;
        p.AddCharacter(character, quantity, false, null);
        Present(new RewardData("", eRewardType.CHARACTER, (int)character, quantity));
    }

    /// <summary>On a character the player does not own this does nothing: the upgrade listeners read the record.</summary>
    public void Remove()
    {
        if (Player is not { } p || p.GetCharacter(character) is not { } record) return;
        Qorvanguard.Game.Player.PlayerData.RaiseCharacterUpgrade(record, quantity);
        p.RemoveCharacter(character, quantity);
    }

    public void AddCurrency() => Player?.Wallet.AttemptCredit(currency, quantity, null, false, null, "REWARD");

    public void RemoveCurrency() => Debit(currency, quantity);

    public void AddKey() => Player?.Keys.Add(key, quantity, false);

    public void AddQuestPoint() => DailyQuestSystem.QuestSaveData?.AddQuestPoints(quantity);

    public void GOTOVersusRivals()
    {
        PanelMenuNavigation.RaiseAttemptNavigation(NavigationState.VERSUS, NavigationSubState.VERSUS_DEFENSE);
        PanelMenuVersus.RaiseSubNavigation(eVersusState.DEFENSE);
    }

    public void GOTOVersusVersus()
    {
        PanelMenuNavigation.RaiseAttemptNavigation(NavigationState.VERSUS, NavigationSubState.VERSUS_DEFENSE);
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
    }

    public void GOTORivals() => PanelMenuNavigation.RaiseAttemptNavigation(NavigationState.ALLIANCE, NavigationSubState.ALLIANCE_RIVALS);

    public void AddXP() => Present(new RewardData("", eRewardType.EXPERIENCE, -1, quantity));

    static void Present(RewardData reward)
    {
        if (GameManager.ChestManager is not { } chests) return;
        chests.AddPendingReward(reward, false, false);
        UIManager.Instance?.ShowBlocker();
        UIManager.ShowRewards(new List<RewardData>(chests.PendingRewards), OnPurchaseComplete);
    }

    public static void OnPurchaseComplete()
    {
        GameManager.ChestManager?.ResetPendingRewards();
        UIManager.Instance?.HideBlocker();
    }
}
