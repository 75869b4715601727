using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.World;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Tests.Squad;

/// <summary>
/// The squad screen's view of a fighter a chest just gave, reached as the game reaches it: the loot screen open over
/// the menu scene, the scene's reveal, then the view while it waits for the player's tap.
/// </summary>
public sealed class SquadLootViewTests : SquadFixture
{
    readonly MenuManager menu;
    readonly PanelMenuLoot loot;
    readonly ePlayerCharacter fresh;
    bool waiting;

    public SquadLootViewTests()
    {
        MenuManager.ResetForTests();
        PanelMenuLoot.ResetForTests();
        MenuSceneTour.SampleWorld();
        menu = MenuScene.Build(tour: false)!;
        Ui.Create(UIPanelId.MenuLoot);
        Host.RunFrames(3);
        loot = (PanelMenuLoot)Ui[UIPanelId.MenuLoot]!;
        PanelMenuLoot.OnLootContinueEvent += show => waiting = show;
        MenuManager.ShowRewardScreen = (_, done) => done();
        fresh = BalanceData.PlayerStats!.GetCharacters(CharacterStatData.RarityType.COMMON)!
            .Select(s => PlayerCharacterDataList.GetCharacterID(s.ID)).First(id => (int)id < 62 && !Player.GetCharacterOwned(id));
    }

    public override void Dispose()
    {
        MenuManager.ResetForTests();
        PanelMenuLoot.ResetForTests();
        base.Dispose();
    }

    /// <summary>A chest of three new cards of one fighter opened on the loot screen, stepped until the view waits for the tap.</summary>
    void RevealToTheView()
    {
        // The chest is dragged out of the loot screen's column of held chests.
        loot.Enable(true);
        Host.RunFrames(3);
        loot.ChangeState(PanelMenuLoot.eLootState.CLAIM);
        Seconds(1f);
        PanelMenuLoot.RaiseLootToggleOpen(true, false);
        Player.AddCharacter(fresh, 3, false, null);
        menu.OnLootRewards(eChestType.SILVER, [new RewardData(eRewardType.CHARACTER, (int)fresh, 3)], new() { [fresh] = false });
        for (int i = 0; i < 30 * 30 && !waiting; i++) Host.Step(Dt);
        Assert.True(waiting, "the reveal never reached the fighter's view");
        // The view's own fades.
        Seconds(1f);
        Assert.Equal(SquadState.LOOT, Squad.State);
    }

    /// <summary>The drawn quads, textures and texts whose rectangle holds the point, in drawing order.</summary>
    List<DrawCommand> DrawnAt(System.Numerics.Vector2 at)
    {
        Host.RunFrames(1);
        var hits = new List<DrawCommand>();
        for (int i = 0; i < Host.DrawList.Count; i++)
        {
            var c = Host.DrawList[i];
            if (c.Kind is DrawKind.Quad or DrawKind.Texture or DrawKind.Text && c.Color.A > 0
                && at.X >= c.Rect.X && at.X <= c.Rect.X + c.Rect.Width && at.Y >= c.Rect.Y && at.Y <= c.Rect.Y + c.Rect.Height)
                hits.Add(c);
        }
        return hits;
    }

    [Fact]
    public void The_new_fighter_stands_whole_and_alone_in_the_undimmed_picture_beside_his_stat_bars_and_biography()
    {
        RevealToTheView();
        var info = Squad.infoPanel!;

        // One figure on the pedestal's top, the one the reveal brought, its head and feet inside the picture.
        var centre = info.centre!.GetComponent<PedestalPicture>()!;
        Assert.True(centre.ShowsPedestal);
        var camera = menu.cameraPedestal!;
        float height = centre.Target!.Height;
        var heads = menu.pedestal!.rotBase!.GetComponentsInChildren<ShapeRenderer>().Where(r => r.GameObject.Name == "Head" && r.GameObject.ActiveInHierarchy).ToList();
        Assert.Single(heads);
        float head = camera.WorldToScreenPoint(heads[0].Transform.Position).Y / height;
        float feet = menu.pedestal.rotBase.GetComponentsInChildren<ShapeRenderer>().Where(r => r.GameObject.Name.StartsWith("Foot", StringComparison.Ordinal) && r.GameObject.ActiveInHierarchy)
            .Max(r => camera.WorldToScreenPoint(r.Transform.Position).Y) / height;
        Assert.True(head >= 0.27f && feet <= 0.96f, string.Format(System.Globalization.CultureInfo.InvariantCulture, "head at {0:0.00}, feet at {1:0.00} of the picture", head, feet));

        // The picture is the top of what is drawn at its centre: no layer of the loot screen dims it.
        var picture = centre.picture!;
        var over = DrawnAt(picture.ScreenRect.Center);
        var pictureAt = over.FindLastIndex(c => c.Path?.EndsWith("/Centre/Picture", StringComparison.Ordinal) == true);
        Assert.True(pictureAt >= 0, "the picture is not drawn");
        Assert.Equal(Color.White, over[pictureAt].Color);
        Assert.Empty(over.Skip(pictureAt + 1).Where(c => c.Kind != DrawKind.Text).Select(c => c.Path));

        // The four stat bars of the fighter, drawn, and his biography beside them.
        foreach (var bar in new[] { info.statHealth!, info.statSpeed!, info.statPower!, info.statCombo! })
        {
            Assert.True(bar.GameObject.ActiveInHierarchy, bar.GameObject.Name + " is hidden");
            Assert.Contains(DrawnAt(bar.GetComponentInChildren<UIProgressBar>()!.ScreenRect.Center), c => c.Path?.Contains("/Combat/" + bar.GameObject.Name + "/", StringComparison.Ordinal) == true);
        }
        Assert.True(Squad.basePanel!.objBio!.ActiveInHierarchy, "no biography");
        var stat = BalanceData.PlayerStats!.GetCharacterData(fresh)!;
        if (stat.Bio.Length > 0) Assert.Equal(Game.Liveops.LocalizedText.Get(stat.Bio), info.labelBio!.Text);
    }
}
