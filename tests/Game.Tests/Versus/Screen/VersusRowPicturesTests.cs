/*
 * Checks which pictures, colours and labels the versus screen puts on its mode tiles, leaderboard
 * rows, revenge rows and match panel. Most tests open the real screen through the fixture, act on
 * one tile or row and read the widgets back; the leaderboard plates are checked by a direct static
 * call. Sprite names are also looked up in the default atlas, because a correct name that the
 * atlas lacks would show nothing useful.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Versus.Screens;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>
/// The pictures of the versus rows: each mode tile's card, the leaderboard rows' plates by place, and the revenge
/// row's attacker picture with its default head, and the match panel's country flags.
/// </summary>
public sealed class VersusRowPicturesTests : VersusScreenFixture
{
    /// <summary>
    /// Opens the versus screen, switches to its mode page and lets five frames pass before
    /// returning the tile. The enum value is used as the index, so the order of modeObjects has to
    /// follow the order of eVersuModes.
    /// </summary>
    PanelMenuVersusModeObject ModesShown(eVersuModes mode)
    {
        OpenVersus();
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        return Screen.modeObjects[(int)mode];
    }

    [Theory]
    [InlineData(eVersuModes.SINGLE, "Textures/Card/Offer_SpecialOffer03")]
    [InlineData(eVersuModes.RIVALS, "Textures/Card/Offer_SpecialOffer01")]
    [InlineData(eVersuModes.REVENGE, "Textures/Card/Offer_SpecialOffer05")]
    [InlineData(eVersuModes.TROPHYCHALLENGE, "Textures/Card/Offer_SpecialOffer08")]
    public void Each_mode_tile_shows_its_own_card_white_and_darkened_once_selected(eVersuModes mode, string card)
    {
        var tile = ModesShown(mode);
        var shown = tile.textureBackground!.MainTexture;
        Assert.NotNull(shown);
        // This compares object identity, so it relies on Resources.Load returning the same texture
        // for the same path.
        Assert.Same(Resources.Load<Texture>(card), shown);
        Assert.Equal(Color.White, tile.textureBackground.Color);

        if (mode == eVersuModes.TROPHYCHALLENGE) return; // its tile takes no selection
        // Selecting works as a toggle: the first press darkens the card and the second brings it
        // back to white.
        tile.OnButton_Select();
        Assert.Equal(tile.DarkColor, tile.textureBackground.Color);
        tile.OnButton_Select();
        Assert.Equal(Color.White, tile.textureBackground.Color);
        // A refill keeps the card the tile already holds.
        tile.EnableEvent(mode, false);
        Assert.Same(shown, tile.textureBackground.MainTexture);
    }

    [Fact]
    public void The_four_cards_are_four_pictures_and_no_tile_is_locked_at_any_level()
    {
        // ToList runs the navigation once per mode up front. Left lazy, each assertion below would
        // open the screen all over again.
        var tiles = Enumerable.Range(0, 4).Select(i => ModesShown((eVersuModes)i)).ToList();
        Assert.Equal(4, tiles.Select(t => t.textureBackground!.MainTexture).Distinct().Count());
        Assert.All(tiles, t => Assert.False(t.objLocked!.ActiveSelf));
        Assert.All(tiles, t => Assert.True(t.collider!.Enabled));
    }

    [Fact]
    public void A_locked_tile_names_its_level_greys_its_title_and_card_and_takes_no_touch_until_it_opens()
    {
        var tile = ModesShown(eVersuModes.RIVALS);
        // The lock is forced by hand, since the mode tiles are not locked at the player's level.
        tile.ShowLock(true);
        Assert.True(tile.objLocked!.ActiveSelf);
        Assert.Equal("Opens at level 0", tile.labelLocked!.Text);
        Assert.False(tile.collider!.Enabled);
        // The title and the card are both dimmed to a quarter of full brightness.
        var grey = Color.FromFloats(0.25f, 0.25f, 0.25f, 1f);
        Assert.Equal((grey, grey), (tile.labelName!.Color, tile.textureBackground!.Color));

        // Opening has to undo all parts of the lock: the overlay, the touch area and both colours.
        // A part forgotten here would leave the tile looking or acting locked.
        tile.ShowLock(false);
        Assert.False(tile.objLocked.ActiveSelf);
        Assert.True(tile.collider.Enabled);
        Assert.Equal((Color.White, Color.White), (tile.labelName.Color, tile.textureBackground.Color));
    }

    /// <summary>
    /// Places count from zero, so 0 is gold and 2 is the third plate. Both 3 and -1 fall to the
    /// common plate, and the player's own row takes its plate whatever the place.
    /// </summary>
    [Theory]
    [InlineData(0, false, "gold_rank")]
    [InlineData(1, false, "silver_rank")]
    [InlineData(2, false, "bronz_rank")]
    [InlineData(3, false, "common_rank")]
    [InlineData(-1, false, "common_rank")]
    [InlineData(0, true, "you_component_bg")]
    [InlineData(3, true, "you_component_bg")]
    public void A_leaderboard_row_takes_its_places_plate_which_the_atlas_holds(int place, bool player, string sprite)
    {
        Assert.Equal(sprite, PanelMenuLeaderboardObject.GetLeaderboardSprite(place, player));
        Assert.True(UIAtlas.Default.Contains(sprite), sprite + " is not in the atlas");
    }

    [Fact]
    public void A_revenge_row_shows_the_attackers_picture_when_his_side_has_one_else_the_default_head()
    {
        OpenVersus();
        var row = Screen.revengeObjects[0];
        var session = new KX_Session { id = "s1", userName = "me", from_user = "rook", to_user = "me", from_name = "Rook" };
        session.PopulateSessionUserInfo();
        row.EnableRevengeObj(session);
        // The picture and the default head share one spot, so just one of them may be active at a
        // time.
        Assert.False(row.textureUser!.GameObject.ActiveSelf);
        Assert.True(row.textureDefault!.GameObject.ActiveSelf);

        // A 2 by 2 texture at four bytes a pixel needs 16 bytes. Its content does not matter, as
        // only the object is compared.
        var picture = new Texture(2, 2, new byte[2 * 2 * 4], "rook");
        session.SetOppnPic(picture);
        // The row is filled again after the session receives its picture, and this second fill
        // swaps the head for the picture.
        row.EnableRevengeObj(session);
        Assert.True(row.textureUser.GameObject.ActiveSelf);
        Assert.Same(picture, row.textureUser.MainTexture);
        Assert.False(row.textureDefault.GameObject.ActiveSelf);

        // Emptying the row goes back to the default head, so that the next session shown in it
        // does not inherit the last attacker's face.
        row.DisableRevengeObj();
        Assert.False(row.textureUser.GameObject.ActiveSelf);
        Assert.True(row.textureDefault.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Plain enum parsing would accept a number or a comma-separated list of names. Those rows make
    /// sure that only a single member name selects "1 vs 1" and the rest read as "Rivals".
    /// </summary>
    [Theory]
    [InlineData("QUICKMATCH", "1 vs 1")]
    [InlineData("quickMatch", "1 vs 1")]
    [InlineData("1", "Rivals")]
    [InlineData("QUICKMATCH, NORMAL", "Rivals")]
    [InlineData("", "Rivals")]
    public void A_revenge_row_reads_its_type_by_member_name_in_any_case(string gameType, string shown)
    {
        OpenVersus();
        var row = Screen.revengeObjects[0];
        var session = new KX_Session { id = "s1", userName = "me", from_user = "rook", to_user = "me", from_name = "Rook", gameType = gameType };
        session.PopulateSessionUserInfo();
        row.EnableRevengeObj(session);
        Assert.Equal(shown, row.labelType!.Text);
    }

    [Theory]
    // the country the opponent's record carries, the flag shown
    [InlineData("IE", "ie")]
    [InlineData("NZ", "nz")]
    [InlineData("", "none")]
    [InlineData("ES", "none")] // a country we have no flag of
    public void The_match_panel_shows_the_opponents_flag_by_its_lower_case_code_and_the_unknown_flag_for_the_rest(string country, string flag)
    {
        // A player who is not a bot is needed, because the fixture's match start returns early for
        // bots and skips the stored squad. The copy changes only his country.
        var p = FixturePlayers().First(f => !f.IsBot) with { Country = country };
        OpenVersus();
        PlaceDefender(0, Owned[0]);
        StartRivalAgainst(p, stored: Qorvanguard.StandIn.Nimbrel.VersusFixtures.SquadText(p));
        Assert.Equal(eVersusState.MATCH, Screen.State);
        Assert.Equal(flag, Screen.SpriteOpponentCountry!.SpriteName);
        // "none" and "None" differ only in case and are used for different sides, so the atlas is
        // checked for each of them.
        Assert.True(UIAtlas.Default.Contains(flag));
        // The player here has no country: his unknown flag is the capitalised one.
        Assert.Equal("None", Screen.SpritePlayerCountry!.SpriteName);
        Assert.True(UIAtlas.Default.Contains("None"));
    }
}
