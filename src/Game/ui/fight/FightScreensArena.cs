using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// A scene to see the fight screens: the first story mission on a fresh profile, the pre-fight screen waiting for
/// Play, the fight bot playing once the player has control; W wins at once (every enemy falls, scoring nothing: a
/// win before any scoring blow has no total to count), K loses (the fighter falls); E on the pre-fight screen shows it for a sample bounty on its last milestone, S there brings a
/// second fighter into the squad (one with a weapon advantage or disadvantage in this fight, where the roster has one),
/// Q plays the fight as a quick fight whose quit costs 25 trophies, with 40 trophies above the floor to lose.
/// </summary>
public sealed class FightScreensArena : GameBehaviour
{
    public const string SceneName = "FightScreens";
    public const int Adventure = 1, Mission = 0;

    /// <summary>The mission's scenario the scene opens on.</summary>
    public static int StartScenario { get; set; }

    /// <summary>The first adventure's mission the scene opens on (its boss fight is mission 2).</summary>
    public static int StartMission { get; set; } = Mission;

    public static void Build(Scene scene)
    {
        if (BalanceData.Adventures is null) BalanceData.LoadAll();
        RewardServices.FightRewardConfig ??= RewardServices.LoadAsset<FightRewardList>(FightRewardList.AssetPath);
        GameManager.PlayerData ??= new PlayerData();
        if (GameManager.ProgressionData is null)
        {
            // The second adventure comes after the loot lesson, so the scene's own profile has learnt it: its defeat
            // offers the ways out, as this scene has no heal and revive popup to bring a fallen fighter back for Retry.
            GameManager.ProgressionData = new PlayerProgressionData();
            GameManager.ProgressionData.TutorialData.SetTutorialComplete(eTutorial.LOOT_1);
        }
        GameManager.ChestManager ??= new ChestManager();
        var p = GameManager.PersistentData;
        p.CurrentGameMode = eGameMode.STORY;
        // A fighter already chosen and owned (a test's or a script's pick) is kept.
        if (p.CurrentCharacter == ePlayerCharacter.None || GameManager.PlayerData.GetCharacter(p.CurrentCharacter) is null) p.CurrentCharacter = ePlayerCharacter.Hathra;
        if (GameManager.PlayerData.GetCharacter(p.CurrentCharacter) is null) GameManager.PlayerData.AddCharacter(p.CurrentCharacter, 1, false, null);
        if (!p.CurrentCharacters.Contains(p.CurrentCharacter)) p.CurrentCharacters.Add(p.CurrentCharacter);
        (p.CurrentAdventure, p.CurrentMission, p.CurrentScenario) = (Adventure, StartMission, StartScenario);
        p.CurrentDifficulty = eDifficulty.EASY;
        FightScene.Build(scene);
        FightScreensHost.Create();
        var go = new GameObject(SceneName);
        go.AddComponent<FightScreensArena>();
        go.AddComponent<FightBot>();
    }

    static EventStanding SampleBounty()
    {
        static Events.RwdData Step(double limit, eChestType chest, int qty, string? forced) =>
            new() { limit = limit, rewards = [new Events.Rwd(new ChestData(chest, eGameMode.BOUNTY, 1, 0, forced), qty)] };
        return new EventStanding
        {
            LeagueName = "Bounty of the Ashen Pass", Mode = eGameMode.BOUNTY, Score = 7, CurrentRewardIndex = 2, CurrentRewardProgress = 0.4f,
            ProgressRewards = [Step(3, eChestType.SILVER, 2, null), Step(5, eChestType.GOLD, 1, null),
                Step(10, eChestType.PLATINUM, 1, "1|" + (int)ePlayerCharacter.Korvath + "|1!")],
        };
    }

    protected override void Update()
    {
        if (UIManager.StateGame == UIManager.GameState.INFO && Input.KeyDown(Key.E) && FindFirst<FightScreensHost>()?.Info is { } info)
        {
            var sample = SampleBounty();
            EventMilestone.Current = () => sample;
            GameManager.PersistentData.CurrentGameMode = eGameMode.BOUNTY;
            info.Disable(true);
            info.Enable(true);
        }
        if (UIManager.StateGame == UIManager.GameState.INFO && Input.KeyDown(Key.S) && FindFirst<FightScreensHost>()?.Info is { } shown)
        {
            var p = GameManager.PersistentData;
            var weapon = ObjectManager.Instance?.ScenarioInfo.weaponMain ?? CharacterStatData.WeaponType.NONE;
            var roster = BalanceData.PlayerStats?.characterDataList ?? [];
            var second = roster.FirstOrDefault(c => !p.CurrentCharacters.Contains(c.CharID) && CharacterStatData.GetWeaponAdvantage(c.Weapon, weapon) != 0)
                ?? roster.FirstOrDefault(c => !p.CurrentCharacters.Contains(c.CharID));
            if (second is not null)
            {
                if (GameManager.PlayerData!.GetCharacter(second.CharID) is null) GameManager.PlayerData.AddCharacter(second.CharID, 1, false, null);
                p.CurrentCharacters.Add(second.CharID);
            }
            shown.Disable(true);
            shown.Enable(true);
        }
        if (UIManager.StateGame == UIManager.GameState.INFO && Input.KeyDown(Key.Q) && GameManager.ProgressionData?.PVPRivalModeData is { } rival)
        {
            GameManager.PersistentData.CurrentGameMode = eGameMode.VERSUS_RIVAL_QUICKFIGHT;
            rival.PvpSessionOn = true;
            rival.PvpSession.QuitMatchCost = -25;
            GameManager.PlayerData?.AddTrophies(40);
        }
        if (CombatManager.State is not (CombatManager.CombatState.ACTIVE or CombatManager.CombatState.BOSS)) return;
        if (Input.KeyDown(Key.W))
            foreach (var e in CombatManager.Instance!.GetEnemies().ToArray())
                e.DamageUnit(PlayerUnitController.Instance, UnitController.UnitAttackType.FAST, e.Health + 1f, 1f, false, false);
        else if (Input.KeyDown(Key.K) && PlayerUnitController.Instance is { } player)
            // A new player's fighter takes a tenth of the damage: enough to fell it even so.
            player.DamageUnit(null, UnitController.UnitAttackType.FAST, (player.Health + 5f) / PlayerUnitController.TUTORIAL_DAMAGE, 1f, false, false);
    }
}
