using Qorvanguard.Engine;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Daily = Qorvanguard.Game.Quests.KX_DailyRewards;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// A developer key of debug builds on HOME: H stocks the home strips and the calendar, so they can be seen at once:
/// the player reaches the scouting level, two owned fighters go scouting (one back in seconds, one in an hour and a
/// half), and a three-day calendar starts with its first reward unlocked (each day paying 5 quest points besides). Q
/// adds the strip's quest and defence tiles, which its own load sequence leaves out. G scripts
/// the desktop games service's next sign-in as a success and signs in, so its achievements screen can open.
/// </summary>
public sealed class HomeDeveloperKeys : GameBehaviour
{
    public PanelMenuHome? home;

    protected override void Update()
    {
        if (!App.IsDebugBuild || UIManager.StateMenu != UIManager.MenuState.HOME || Input.Shift) return;
        if (Input.KeyDown(Key.H)) Stock();
        else if (Input.KeyDown(Key.G)) SignInGamesService();
        else if (Input.KeyDown(Key.Q) && home?.homeRewards is { } strip)
        {
            strip.LoadQuestRewards();
            strip.LoadDefenseRewards();
        }
    }

    public static void SignInGamesService()
    {
        var services = QORGameServices.Instance;
        // A first sign-in asks twice (the service, then its local user); a later one only the local user.
        if (QORGameServices.Sdk is DesktopGamesServicesSdk standIn && !standIn.IsAuthenticated)
        {
            standIn.Script(SignInStatus.Success);
            if (!services.m_gooleServicer.mAuthenticating) standIn.Script(SignInStatus.Success);
        }
        services.GoogleSignIn();
    }

    public void Stock()
    {
        if (GameManager.PlayerData is not { } player) return;
        int level = BalanceData.Unlocks?.ScoutingUnlockLevel ?? 1;
        for (int i = 0; i < 20 && player.Level < level; i++) player.AddXp(Math.Max(1, (int)(player.XpLimit - player.XpStart)), "developer");
        long now = GameManager.TimeInSeconds;
        long[] seconds = [8, 5400];
        var idle = player.GetAllCharacters.Where(c => c.StatusData.gameMode == eGameMode.NONE).Take(2).ToList();
        for (int i = 0; i < idle.Count; i++)
        {
            var node = i == 0 ? eScoutNode.Node1 : eScoutNode.Node2;
            player.ScoutingCache.GetNodeCache(node)?.SetCharacter(idle[i].CharID);
            long end = now + seconds[i];
            idle[i].StatusData.Set(eGameMode.SCOUTING, end, 0, new ScoutingExpedition(node, end, seconds[i], 0).Pack());
        }
        if (GameManager.DailyRewardManager is { } daily)
        {
            // A three-day calendar of one slot a day, started afresh with its first reward unlocked.
            daily.m_RewardData = new Daily.KX_RewardData
            {
                Configuration = new Daily.KX_DailyRewardConfig { DailyRewardUnlockInterval = 86400, SetResetDuration = 43200, CycleRestartSetKey = "stock" },
                DailyRewardSetDataCollection =
                [
                    new Daily.KX_RewardSetDataCollection
                    {
                        SetKey = "stock",
                        ResetKey = "stock",
                        SetDataCollection =
                        [
                            Day("CURRENCY_SOFT", "", 500), Day("CURRENCY_HARD", "", 20), Day("CHEST", "SILVER", 1),
                        ],
                    },
                ],
            };
            daily.ResetAll();
            daily.SaveData.IsSetResetting = false;
            daily.UnlockNextReward();
        }
        if (home is null) return;
        if (home.homeRewards is { } strip)
        {
            strip.GameObject.SetActive(false);
            strip.GameObject.SetActive(true);
        }
        home.rewardWidget?.Enable();
        home.scoutWidget?.Enable();
    }

    static Daily.KX_RewardSetData Day(string type, string value, int quantity) => new()
    {
        RewardsList = [new Daily.KX_RawRewardData { quantity = 5, Rewards = [new Daily.KX_BaseRawRewardData { type = type, value = value, quantity = quantity }] }],
    };
}
