using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.World;

/// <summary>
/// The scene "ChestOpening": the menu scene on its sample world with one chest of two new characters and one the
/// player owns, opened by itself so the sequence can be watched and photographed. In seconds: LOOT camera at 0.5,
/// the chest shown at 2, released at 3 (fly 0.5, burst 1), the first figure on the pedestal at 4.5, its reveal
/// from 6.5; every continue prompt is answered after a second.
/// </summary>
public sealed class ChestOpeningShowcase : GameBehaviour
{
    public const string SceneName = "ChestOpening";
    public const eChestType Chest = eChestType.GOLD;

    public MenuManager? Menu;
    UILabel? caption;

    public static void Build(Scene scene)
    {
        MenuSceneTour.SampleWorld();
        var player = GameManager.PlayerData ??= new PlayerData();
        if (!player.GetCharacterOwned(ePlayerCharacter.Meliska)) player.AddCharacter(ePlayerCharacter.Meliska, 1, true, null);
        var chests = RewardServices.ChestManager ??= new ChestManager();
        chests.AddChest(new ChestData(Chest, eGameMode.NONE, 1, 0,
        [
            new RewardData(eRewardType.CHARACTER, (int)ePlayerCharacter.Korvath, 3),
            new RewardData(eRewardType.CURRENCY_SOFT, 0, 120),
            new RewardData(eRewardType.CHARACTER, (int)ePlayerCharacter.Meliska, 2),
            new RewardData(eRewardType.CHARACTER, (int)ePlayerCharacter.Brannoc, 1),
        ]));
        var menu = MenuScene.Build(tour: false);
        if (menu is null) return;
        var show = new GameObject("ChestOpeningShowcase").AddComponent<ChestOpeningShowcase>();
        show.Menu = menu;
        var root = UIRoot.Create();
        // The loot screen on the chest's row: it answers the opening with its column, blocker and cards.
        PanelMenuLoot.ChestToScroll = Chest;
        if (Resources.Load<GameObject>(PanelMenuLoot.Template) is { } template && Instantiate(template, root.Transform).GetComponent<PanelMenuLoot>() is { } loot)
        {
            loot.Initialize(true);
            loot.Enable(true);
        }
        var label = new GameObject("Caption").AddComponent<UILabel>();
        label.Transform.SetParent(root.Transform, keepWorld: false);
        label.Transform.LocalPosition = new Vector3(0f, 470f, 0f);
        label.Size = new Vector2(1400f, 80f);
        label.FontSize = 44f;
        label.Color = new Color(244, 226, 184);
        label.Text = "A gold chest";
        show.caption = label;
    }

    protected override void Start()
    {
        PanelMenuLoot.OnLootContinueEvent += OnContinue;
        PanelMenuLoot.OnLootOpenedEvent += OnOpened;
        StartRoutine(Show());
    }

    protected override void OnDestroy()
    {
        PanelMenuLoot.OnLootContinueEvent -= OnContinue;
        PanelMenuLoot.OnLootOpenedEvent -= OnOpened;
    }

    void OnOpened(RewardData reward, bool duplicate)
    {
        if (caption is not null) caption.Text = (duplicate ? "Duplicate: " : "New: ") + (ePlayerCharacter)reward.Subtype + " x" + reward.Count;
    }

    void OnContinue(bool shown)
    {
        if (shown) StartRoutine(Continue());
    }

    IEnumerator Continue()
    {
        yield return WaitSeconds.For(1f);
        Menu?.SkipLoot();
    }

    IEnumerator Show()
    {
        if (Menu is null) yield break;
        yield return WaitSeconds.For(0.5f);
        MenuManager.RaiseCameraTransition(MenuManager.CameraState.LOOT);
        yield return WaitSeconds.For(1.5f);
        var chest = Menu.LootChests.FirstOrDefault(c => c.ChestType == Chest) ?? Menu.InstantiateChest(Chest);
        if (chest is null) yield break;
        var at = (Menu.pedestal?.Transform.Position ?? Vector3.Zero) + new Vector3(0f, 1.1f, -1.0f);
        chest.MoveLoot(at, Vector3.Zero, 1f, 0f);
        chest.Transform.Rotation = MathX.FromEuler(new Vector3(0f, 180f, 0f));
        chest.ToggleLoot(true);
        yield return WaitSeconds.For(1f);
        MenuManager.RaiseLootOpen(Chest);
    }
}
