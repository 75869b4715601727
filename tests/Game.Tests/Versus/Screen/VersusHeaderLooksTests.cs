using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Versus;
using Qorvanguard.Game.Versus.Screens;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>What the versus screen draws of its header icons and the income button, and when it reloads the defence squad.</summary>
[Trait("Category", "VersusScreen")]
public sealed class VersusHeaderLooksTests : VersusScreenFixture
{
    /// <summary>How each icon is redrawn: the quit cost on its way into the match panel, the chest on a redraw of the group.</summary>
    public static TheoryData<string> Icons => new() { "Header/Quit/CostBase/Sprite", "Header/Chest/Sprite" };

    [Theory]
    [MemberData(nameof(Icons))]
    public void A_redrawn_header_icon_takes_the_size_of_its_picture_in_the_atlas(string path)
    {
        GameManager.ProgressionData!.TrophyChest!.SetForTests(3, 10, 0);
        OpenVersus();
        var sprite = Screen.Transform.Find(path)!.GameObject.GetComponent<UISprite>()!;
        // A size left over from the template or an earlier icon.
        sprite.Width = 120;
        sprite.Height = 20;
        if (sprite == Screen.spriteQuitCost) Screen.SetQuitCost();
        else Screen.RefreshTrophyChest();
        var picture = CurrentAtlasSprite(sprite.SpriteName);
        Assert.Equal((picture.width, picture.height), (sprite.Width, sprite.Height));
    }

    static UISpriteData CurrentAtlasSprite(string name) =>
        UIAtlas.Default.Get(name) ?? throw new InvalidOperationException("no picture " + name + " in the atlas");

    [Theory]
    [InlineData(eCoinGenerationStates.Claim, "ButtonGreen")]
    [InlineData(eCoinGenerationStates.Active, "ButtonGray")]
    public void The_income_button_shows_its_state_picture_without_a_gradient(eCoinGenerationStates state, string picture)
    {
        OpenVersus();
        var sprite = Screen.spriteIncome!;
        sprite.ApplyGradient = true;
        Screen.SetIncomeState(eCoinGenerationStates.None, state);
        Assert.Equal((picture, false), (sprite.SpriteName, sprite.ApplyGradient));
    }

    [Fact]
    public void Before_the_facade_is_up_the_squad_is_not_reloaded_from_a_stored_text_and_after_it_is()
    {
        OpenVersus();
        PlaceDefender(0, Owned[0]);
        var placed = Rival.Player.Pack();
        var other = new PvpPlayerData(true);
        other.UpdateDefenseSquad(0, Owned[1]);
        other.UpdateDefenseSquad(1, Owned[2]);
        // As the device that stored that squad left them: busy defending.
        foreach (var id in new[] { Owned[1], Owned[2] }) Player.GetCharacter(id)!.StatusData.Set(eGameMode.VERSUS_DEFENSE, -1, 0, "");
        Rival.Playerlocaldata = other.Pack();

        OnlineServices.Facade = null;
        Screen.RefreshPVPSquadData();
        Assert.Equal(placed, Rival.Player.Pack());

        OnlineServices.Facade = Facade;
        Screen.RefreshPVPSquadData();
        Assert.Equal([Owned[1], Owned[2]], Rival.Player.DefenseSquad.Take(2).Select(s => s.CharId));
        // The first defender, no longer in the squad, is free again.
        Assert.Equal(eGameMode.NONE, Player.GetCharacter(Owned[0])!.StatusData.gameMode);
    }
}
