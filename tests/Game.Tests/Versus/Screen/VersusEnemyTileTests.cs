using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Versus.Screens;
using Object = Qorvanguard.Engine.EngineObject;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>
/// An opponent's defender tile opening as the fight before it is won: its card, picture and darkening gradient
/// lighten together over a quarter of a second, from the locked grey to their open look.
/// </summary>
public sealed class VersusEnemyTileTests : VersusScreenFixture
{
    PanelMenuVersusEnemyObject LockedTile()
    {
        var root = new GameObject("tiles");
        var go = Object.Instantiate(Resources.Load<GameObject>("Prefabs/UI/Menu/PanelMenuVersusEnemyObject")!, root.Transform);
        var tile = go.GetComponent<PanelMenuVersusEnemyObject>()!;
        tile.EnableEnemy(0, Owned[0], 3, eStatus.LOCKED);
        Host.RunFrames(1, Dt);
        return tile;
    }

    static readonly Dictionary<string, Func<PanelMenuVersusEnemyObject, UIWidget>> Parts = new()
    {
        ["card"] = t => t.spriteBkg!,
        ["picture"] = t => t.spriteCharacter!,
        ["gradient"] = t => t.spriteGradientFgd!,
    };

    [Theory]
    [InlineData("card")]
    [InlineData("picture")]
    [InlineData("gradient")]
    public void Opening_a_locked_tile_lightens_each_part_over_a_quarter_second_not_at_once(string part)
    {
        var tile = LockedTile();
        var widget = Parts[part](tile);
        var locked = widget.Color;
        // The open look, as a tile filled open shows it.
        var open = LockedTile();
        open.UpdateEnemy(eStatus.UNLOCKED);
        var target = Parts[part](open).Color;
        Assert.NotEqual(locked, target);

        tile.ToggleEnemy(eStatus.ACTIVE);
        Host.RunFrames(2, Dt);
        Assert.Equal(eStatus.ACTIVE, tile.Status);
        var midway = widget.Color;
        Assert.NotEqual(target, midway);
        Assert.True(midway.R + midway.G + midway.B > locked.R + locked.G + locked.B, part + " has begun to lighten");

        Seconds(0.3f);
        Assert.Equal(target, widget.Color);
        Assert.Equal(1f, widget.Alpha);
    }
}
