/*
 * Checks three kinds of menu row: chest rows made from their prefab, borough lord rows and fight
 * rows built by hand from bare game objects. The tests fill the static tables in
 * GameManager.PersistentData, initialise a row and read back its labels and which child objects
 * are active. The constructor makes a local player and loads the balance data before any row is
 * built.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Squad;

namespace Qorvanguard.Game.Tests.Shell.Home;

/// <summary>The character rows of the chest and territory screens, the fight rows and their highlight.</summary>
public sealed class CharacterRowsTests : ShellTest
{
    public CharacterRowsTests()
    {
        LocalPlayer();
        BalanceData.LoadAll();
    }

    /// <summary>
    /// The fight test subscribes to a static event of PanelMenuSquad, so the handlers are cleared
    /// to keep them from being called in later tests.
    /// </summary>
    public override void Dispose()
    {
        PanelMenuSquad.ResetEventsForTests();
        base.Dispose();
    }

    /// <summary>
    /// The component is looked up on the prefab's root object only, so the path must name a prefab
    /// that carries T there.
    /// </summary>
    static T FromTemplate<T>(string path) where T : Component
    {
        var root = UIRoot.Create("Root");
        var go = GameObject.Instantiate(Resources.Load<GameObject>(path)!, root.Transform);
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// Level 3 of the trophy chest shows "399+", one below the Min of 400 stored under key 2, so
    /// the row looks up the range of the level before its own. A territory chest leaves the count
    /// empty, and level -1 clears the title as well.
    /// </summary>
    [Theory]
    [InlineData(eChestType.TROPHY_CHEST, 3, true, "Versus Level 3", "399+")]
    [InlineData(eChestType.TERRITORY_CHEST, 2, false, "Borough Lord Level 2", "")]
    [InlineData(eChestType.TROPHY_CHEST, -1, false, "", "")]
    public void A_chest_row_titles_its_level_and_a_trophy_row_names_the_trophies_that_open_it(eChestType chest, int level, bool trophies, string title, string count)
    {
        GameManager.PersistentData.TrophyChestRanges = new() { [2] = new RangeMinMax { Min = 400, Max = 799 } };
        var row = FromTemplate<PanelMenuBoroughContainerObj>("Prefabs/UI/Menu/PanelMenuBoroughContainerObj");
        row.Show([ePlayerCharacter.Korvath], level, true, chest);
        Assert.Equal(title, row.labelLevel!.Text);
        Assert.Equal(trophies, row.ObjTrophies!.ActiveSelf);
        Assert.Equal(count, row.labeltrophyCount!.Text);
    }

    /// <summary>
    /// The grid and label are assigned before InitReward, which creates the reward cards and leaves
    /// the row inactive until EnableReward is called.
    /// </summary>
    PanelMenuBoroughContainerObject LordRow()
    {
        var go = new GameObject("Lords");
        var grid = new GameObject("Grid");
        grid.Transform.SetParent(go.Transform, false);
        var row = go.AddComponent<PanelMenuBoroughContainerObject>();
        row.gridRewards = grid.AddComponent<UIGrid>();
        row.labelLevel = go.AddComponent<UILabel>();
        row.InitReward(true);
        return row;
    }

    [Fact]
    public void A_lord_row_shows_its_levels_lords_hides_the_other_cards_and_survives_a_missing_level_or_too_many_lords()
    {
        // Level 0 has fewer lords than the row's four cards, level 5 has one more than fits, and
        // level 7 is left out on purpose.
        GameManager.PersistentData.BoroughLord = new()
        {
            [0] = [ePlayerCharacter.Korvath, ePlayerCharacter.Meliska],
            [5] = [ePlayerCharacter.Korvath, ePlayerCharacter.Meliska, ePlayerCharacter.Brannoc, ePlayerCharacter.Dunstrel, ePlayerCharacter.Hathra],
        };
        var row = LordRow();
        Assert.False(row.GameObject.ActiveSelf);
        Assert.Equal(["Reward_00", "Reward_01", "Reward_02", "Reward_03"], row.rewardObjects.Select(c => c.GameObject.Name));

        row.EnableReward(0, false);
        Assert.True(row.GameObject.ActiveSelf);
        Assert.Equal("Borough Lord Level ", row.labelLevel!.Text);
        // Passing false as the second argument dims the title to half alpha.
        Assert.Equal(0.5f, row.labelLevel.Alpha);
        Assert.Equal([ePlayerCharacter.Korvath, ePlayerCharacter.Meliska], row.rewardObjects.Where(c => c.GameObject.ActiveSelf).Select(c => c.CharID));

        row.EnableReward(5, true);
        // Five lords are listed but only four cards exist, so the fifth is left out without an
        // error.
        Assert.Equal(4, row.rewardObjects.Count(c => c.GameObject.ActiveSelf));
        row.EnableReward(7, true);
        // A level with no entry must also switch off the four cards that level 5 had turned on.
        Assert.Equal(0, row.rewardObjects.Count(c => c.GameObject.ActiveSelf));
    }

    static PanelMenuFightInfo Fight()
    {
        var go = new GameObject("Fight");
        var info = go.AddComponent<PanelMenuFightInfo>();
        info.labelFightCount = go.AddComponent<UILabel>();
        // The highlight sits on a child object, so it can be switched off without hiding the row
        // itself.
        var hilight = new GameObject("Hilight");
        hilight.Transform.SetParent(go.Transform, false);
        info.spriteHilight = hilight.AddComponent<UISprite>();
        return info;
    }

    [Fact]
    public void Fight_rows_count_from_one_select_their_fight_and_only_the_chosen_one_is_highlighted()
    {
        var rows = Enumerable.Range(0, 4).Select(_ => Fight()).ToList();
        // Each rating differs, so the 102 received later proves that row 2 passed on its own
        // scenario. Indices start at zero and labels at one, which makes index 2 "FIGHT 3".
        for (int i = 0; i < 4; i++) rows[i].Initialize(new ScenarioInfoData { _combatRating = 100 + i }, i);
        Assert.Equal("FIGHT 3", rows[2].labelFightCount!.Text);
        (ScenarioInfoData, int)? picked = null;
        PanelMenuSquad.OnScenarioSelect += (info, index) => picked = (info, index);
        rows[2].OnButton_Select();
        Assert.Equal((102, 2), (picked!.Value.Item1.CombatRating, picked.Value.Item2));
        rows.Hilight(2);
        Assert.Equal([false, false, true, false], rows.Select(r => r.spriteHilight!.GameObject.ActiveSelf));
        // An index of -1 matches no row and so clears the highlight set just before.
        rows.Hilight(-1);
        Assert.All(rows, r => Assert.False(r.spriteHilight!.GameObject.ActiveSelf));
    }
}
