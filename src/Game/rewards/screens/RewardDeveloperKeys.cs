using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// Developer keys of debug builds in the menu: F9 grants a showcase of rewards the way a granter does (a character
/// and a chest added, everything queued as pending) and presents it; F10 presents one chest won from the centre; F11 opens the loot screen on the first held chest;
/// F7 shows the reward widgets' gallery; F8 presents an advertisement offer. With Shift held these keys are others'.
/// </summary>
public sealed class RewardDeveloperKeys : GameBehaviour
{
    public const string Origin = "Developer grant";

    protected override void Update()
    {
        if (!App.IsDebugBuild || UIManager.State != UIManager.UIState.MENU || Input.Shift) return;
        if (Input.KeyDown(Key.F9)) GrantShowcase();
        else if (Input.KeyDown(Key.F11)) OpenLoot();
        else if (Input.KeyDown(Key.F7)) (GameObject.GetComponent<RewardGallery>() ?? GameObject.AddComponent<RewardGallery>()).Toggle();
        else if (Input.KeyDown(Key.F8)) ShowOffer();
        else if (Input.KeyDown(Key.F10)) UIManager.ShowChestReward("Star chest", eChestType.GOLD, System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, null);
    }

    /// <summary>Forty gems for a video, with a half-minute countdown; offered whether or not a video has loaded yet.</summary>
    public static void ShowOffer()
    {
        var offer = new RewardData("Bonus", eRewardType.CURRENCY_HARD, -1, 40).MakeAdReward(30, PanelMenuReward.DefaultPlacement);
        var available = PanelMenuReward.VideoAvailable;
        PanelMenuReward.VideoAvailable = _ => true;
        UIManager.ShowRewards([offer], () => PanelMenuReward.VideoAvailable = available);
    }

    /// <summary>The loot screen with the first held chest picked out, as a granting screen opens it.</summary>
    public static void OpenLoot()
    {
        if (RewardServices.ChestManager?.Chests.FirstOrDefault() is { } chest) PanelMenuLoot.ChestToScroll = chest.ChestType;
        UIManager.RaiseMenuUITransition(UIManager.MenuState.LOOT);
    }

    /// <summary>Seven gold, a chest, an unowned character and a level's worth of experience, queued and presented.</summary>
    public static void GrantShowcase()
    {
        if (GameManager.PlayerData is not { } player || RewardServices.ChestManager is not { } chests) return;
        var rewards = new List<RewardData>();
        for (int i = 1; i <= 7; i++) rewards.Add(new RewardData(Origin, eRewardType.CURRENCY_SOFT, -1, 25 * i));
        if (chests.GiveReward(eChestType.SILVER, eGameMode.STORY, player.Level, player.Trophies, (string?)null, false) is not null)
            rewards.Add(new RewardData("Spoils", eRewardType.CHEST, (int)eChestType.SILVER, 1));
        var hero = BalanceData.PlayerStats?.GetCharacters(RarityType.EPIC)?
            .Select(c => PlayerCharacterDataList.GetCharacterID(c.ID)).FirstOrDefault(id => !player.GetCharacterOwned(id), ePlayerCharacter.None) ?? ePlayerCharacter.None;
        if (hero != ePlayerCharacter.None)
        {
            player.AddCharacter(hero, 1, false, null);
            rewards.Add(new RewardData("Recruit", eRewardType.CHARACTER, (int)hero, 1));
        }
        rewards.Add(new RewardData("Drill", eRewardType.EXPERIENCE, -1, 500));
        // The screen shows the rewards as listed; the pending copies (merged by kind) are what a restart replays.
        foreach (var r in rewards) chests.AddPendingReward(new RewardData(r.Origin, r), false, true);
        UIManager.ShowRewards(rewards, () => chests.ResetPendingRewards());
    }
}
