using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store.Popups;
using Qorvanguard.Game.Tests.Content;
using Qorvanguard.Game.Versus.Screens;
using Object = Qorvanguard.Engine.EngineObject;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>
/// Rows and cards filled from a record with no icon the atlas holds: a fighter the roster lacks, one whose icon is
/// blank, one whose icon names a sprite the atlas does not have, a player's own row with no clan. None may name a
/// missing sprite (drawn as a white square); each shows the generic person or no icon at all.
/// </summary>
public sealed class IconlessRecordTests : RewardScreenFixture
{
    // A roster fighter the cases strip of his icon; put back after each case.
    const ePlayerCharacter Fighter = ePlayerCharacter.Korvath;
    const ePlayerCharacter NotInRoster = (ePlayerCharacter)9999;
    const string Person = "IconPerson";

    public enum Icon { Kept, Blank, NotInAtlas }

    T Row<T>(string template) where T : GameBehaviour
    {
        var go = Object.Instantiate(Resources.Load<GameObject>(template)!, Root!.Transform);
        go.SetActive(true);
        return go.GetComponent<T>()!;
    }

    // Each case fills its row and gives the row and its icon node.
    static readonly Dictionary<string, Func<IconlessRecordTests, ePlayerCharacter, (GameBehaviour Row, UISprite? Icon)>> Fills = new()
    {
        ["store reward"] = (t, id) =>
        {
            var r = t.Row<PanelMenuStoreRewardObject>(PanelMenuStoreRewardObject.Template);
            r.EnableCharacter(id, true);
            return (r, r.spriteCharIcon);
        },
        ["event requirement"] = (t, id) =>
        {
            var r = t.Row<PanelMenuEventRequirementObject>(PanelMenuEventRequirementObject.Template);
            r.EnableCharacter(id, true);
            return (r, r.spriteCharIcon);
        },
        ["alliance card request"] = (t, id) =>
        {
            var r = t.Row<PanelMenuAllianceRequestObject>(PanelMenuAllianceRequestSelect.RowTemplate);
            r.EnableRequest(id);
            return (r, r.spriteCharacter);
        },
        ["alliance chat donation"] = (t, id) =>
        {
            var r = t.Row<PanelMenuAllianceChatObject>(PanelMenuAllianceHome.ChatTemplate);
            r.SetSquad(id);
            return (r, r.spriteCharacter);
        },
        ["versus defender"] = (t, id) =>
        {
            var r = t.Row<PanelMenuVersusEnemyObject>("Prefabs/UI/Menu/PanelMenuVersusEnemyObject");
            r.EnableEnemy(0, id, 3, eStatus.UNLOCKED);
            return (r, r.spriteCharacter);
        },
    };

    // Each case: the row, the fighter it is filled with, what his icon is made, the sprite its icon node shows
    // (null: the node draws nothing).
    public static TheoryData<string, bool, Icon, string?> Cases => new()
    {
        { "store reward", false, Icon.Kept, Person },
        { "store reward", true, Icon.Blank, Person },
        { "store reward", true, Icon.NotInAtlas, Person },
        { "event requirement", false, Icon.Kept, Person },
        { "event requirement", true, Icon.Blank, Person },
        { "event requirement", true, Icon.NotInAtlas, Person },
        { "alliance card request", false, Icon.Kept, Person },
        { "alliance card request", true, Icon.Blank, Person },
        { "alliance card request", true, Icon.NotInAtlas, Person },
        // A donation names a roster fighter or shows no card.
        { "alliance chat donation", false, Icon.Kept, null },
        { "alliance chat donation", true, Icon.Blank, Person },
        { "alliance chat donation", true, Icon.NotInAtlas, Person },
        { "versus defender", false, Icon.Kept, Person },
        { "versus defender", true, Icon.Blank, Person },
        { "versus defender", true, Icon.NotInAtlas, Person },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fighter_without_an_atlas_icon_shows_the_generic_person_or_no_icon_never_a_missing_sprite(string row, bool inRoster, Icon icon, string? shown)
    {
        var stat = BalanceData.PlayerStats!.GetCharacterData(Fighter)!;
        string kept = stat.Icon;
        Assert.True(UIAtlas.Default.Contains(kept));
        try
        {
            stat.Icon = icon switch { Icon.Blank => "", Icon.NotInAtlas => "Icon_Retired", _ => kept };
            var (filled, node) = Fills[row](this, inRoster ? Fighter : NotInRoster);
            Host.RunFrames(1);
            AtlasSprites.AssertAllInAtlas(filled.GameObject, row);
            Assert.NotNull(node);
            Assert.Equal(shown, AtlasSprites.Shown(node) ? node.SpriteName : null);
        }
        finally { stat.Icon = kept; }
    }

    [Fact]
    public void The_players_own_rival_row_without_a_clan_shows_no_emblem_and_a_clan_row_after_it_shows_its_own()
    {
        var row = Row<PanelMenuAllianceRivalClanObject_Select>("Prefabs/UI/Menu/PanelMenuAllianceRivalClanObject_Select");
        row.EnableEmptyYou();
        Host.RunFrames(1);
        AtlasSprites.AssertAllInAtlas(row.GameObject, "the own rival row");
        Assert.False(AtlasSprites.Shown(row.spriteIcon!));

        // The same row reused for a clan shows the clan's emblem again.
        var clan = new Game.Online.KX_Clan { id = "c1", name = "Ashen Wolves" };
        row.EnableClanObj(clan, 0, true);
        Host.RunFrames(1);
        Assert.True(AtlasSprites.Shown(row.spriteIcon!));
        Assert.Equal(PanelMenuAllianceBase.IconSprite(clan), row.spriteIcon!.SpriteName);
        AtlasSprites.AssertAllInAtlas(row.GameObject, "a rival clan row");
    }
}
