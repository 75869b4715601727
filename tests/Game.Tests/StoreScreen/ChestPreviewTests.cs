using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Tests.World.Menu;

namespace Qorvanguard.Game.Tests.StoreScreen;

/// <summary>The chest popup over the menu scene: its chest drawn in 3D by the preview camera into the popup's picture, on its grade's background.</summary>
[Trait("Category", "StorePurchase")]
public sealed class ChestPreviewTests : MenuWorldFixture
{
    public override void Dispose()
    {
        PopupManager.ResetForTests();
        RewardServices.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_popups_chest_is_drawn_by_the_preview_camera_into_the_popups_picture_and_the_hall_never_shows_it()
    {
        RewardServices.CreateChestManager();
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupChest>(PanelPopupChest.Template, "ok", (_, _, p) => p.ClosePopup(true));
        Host.RunFrames(1);
        popup.ShowInfoPopUp(new ChestData((eChestType)30, eGameMode.STORY, 1, 0, ""), false, false);
        Seconds(0.5f);

        var handler = popup.renderHandler!;
        var target = handler.renderTexture!;
        Assert.Equal(RenderTextureHandler.Size(new(Screen.Width, Screen.Height), handler.refScreensize, handler.refRendertexSize), (target.Width, target.Height));
        var camera = Menu.lootPreview!.cameraPreview!;
        Assert.True(popup.ShowsChestPicture);
        Assert.Same(target, camera.TargetTexture);
        Assert.Contains(camera, Backend.LastScene!.Cameras);
        // The chest stands on the preview layer, in front of the camera, and only that camera draws the layer.
        var chest = Menu.lootPreview.Current!.GameObject;
        Assert.All(chest.GetComponentsInChildren<ShapeRenderer>(), r => Assert.Equal(Layers.Preview, r.GameObject.Layer));
        Assert.NotEmpty(chest.GetComponentsInChildren<ShapeRenderer>());
        var seen = camera.WorldToScreenPoint(chest.Transform.Position);
        Assert.True(seen.Z > 0 && seen.X > 0 && seen.X < target.Width && seen.Y > 0 && seen.Y < target.Height, "chest at " + seen);
        Assert.True(camera.DrawsLayer(Layers.Preview) && !camera.DrawsLayer(Layers.Default));
        Assert.False(Menu.cameraMain!.GetComponent<Camera>()!.DrawsLayer(Layers.Preview));
        // The popup draws the camera's picture over its grade's background texture; the chest sprite stands aside.
        var draw = Host.DrawList;
        Assert.Contains(Enumerable.Range(0, draw.Count), i => draw[i].Texture?.Target == target);
        Assert.Equal("Offer_Legendary", popup.Background);
        Assert.NotNull(popup.textureItemBkg!.MainTexture);
        Assert.False(popup.spriteChest!.GameObject.ActiveSelf);

        popup.ClosePopup(true);
        Seconds(0.2f);
        Assert.False(camera.Enabled);
    }
}
