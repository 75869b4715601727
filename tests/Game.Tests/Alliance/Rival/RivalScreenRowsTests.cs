/*
 * Covers the rivals screen's two tab lookups and the clan row and defence tile built from their
 * templates. The state lookup is a plain mapping, while the tab lookup also depends on the rival
 * data held by the shared AllianceSquadManager, which the constructor publishes through
 * GameManager. Row and tile tests instantiate the real template, fill it, then tap it and record
 * what the screen's static events report.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Shell;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>The rivals screen's tab tables and its rows and tiles, made from their templates.</summary>
[Trait("Category", "AllianceRival")]
public sealed class RivalScreenRowsTests : ShellTest
{
    readonly AllianceSquadManager manager = new();

    public RivalScreenRowsTests()
    {
        LocalPlayer();
        BalanceData.LoadAll();
        // Cleared first because the entry test looks for the "not paid" text among what has been
        // floated, and text left by another test would count.
        FloatingText.ResetForTests();
        PanelMenuAllianceRivalsdd.ResetForTests();
        GameManager.AllianceSquadManager = manager;
    }

    public override void Dispose()
    {
        // The manager is disposed while GameManager still refers to it, then the static reference
        // is dropped so later tests do not find a disposed manager.
        manager.Dispose();
        GameManager.AllianceSquadManager = null;
        PanelMenuAllianceRivalsdd.ResetForTests();
        FloatingText.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The template is placed under a fresh UI root, and T must sit on the template's top object,
    /// because GetComponent does not search children.
    /// </summary>
    static T FromTemplate<T>(string path) where T : Component
    {
        var root = UIRoot.Create("Root");
        return GameObject.Instantiate(Resources.Load<GameObject>(path)!, root.Transform).GetComponent<T>()!;
    }

    /// <summary>
    /// Several states share a tab, so the mapping cannot be reversed: DEFENSE_SQUAD marks tab 0,
    /// yet asking for tab 0 gives DEFENSE. NONE marks no tab and gives -1.
    /// </summary>
    [Theory]
    [InlineData(eAllianceRivalState.NONE, -1)]
    [InlineData(eAllianceRivalState.DEFENSE, 0)]
    [InlineData(eAllianceRivalState.DEFENSE_SQUAD, 0)]
    [InlineData(eAllianceRivalState.REWARDS, 3)]
    [InlineData(eAllianceRivalState.RIVALLIST, 1)]
    [InlineData(eAllianceRivalState.VERSUS_IDLE, 1)]
    [InlineData(eAllianceRivalState.VERSUS_ACTIVE, 1)]
    [InlineData(eAllianceRivalState.VERSUS_ENEMY, 1)]
    [InlineData(eAllianceRivalState.VERSUS_SQUAD, 1)]
    [InlineData(eAllianceRivalState.LEADERBOARD, 2)]
    public void Each_state_marks_its_tab(eAllianceRivalState state, int tab) =>
        Assert.Equal(tab, PanelMenuAllianceRivalsdd.GetSubNavigationState(state));

    /// <summary>
    /// Names the rival data a case starts from: none at all, an unpaid entry, a paid one, or a paid
    /// one with an opponent already chosen.
    /// </summary>
    public enum Entry { NoRivalData, Unpaid, Paid, PaidWithSeries }

    [Theory]
    // the rival data → what tabs 0 to 4 open, and whether "not paid" floated
    [InlineData(Entry.NoRivalData, "DEFENSE NONE NONE NONE NONE", false)]
    [InlineData(Entry.Unpaid, "DEFENSE NONE NONE NONE NONE", true)]
    [InlineData(Entry.Paid, "DEFENSE RIVALLIST LEADERBOARD REWARDS NONE", false)]
    [InlineData(Entry.PaidWithSeries, "DEFENSE VERSUS_ENEMY LEADERBOARD REWARDS NONE", false)]
    public void The_fight_and_board_tabs_need_the_entry_paid(Entry entry, string opened, bool notPaid)
    {
        if (entry != Entry.NoRivalData)
        {
            var rival = new AllianceRivalData(null, null) { IsPaid = entry != Entry.Unpaid };
            if (entry == Entry.PaidWithSeries)
            {
                // A fight index with an opponent's name and one defender makes a running series,
                // which turns tab 1 from RIVALLIST into VERSUS_ENEMY.
                rival.fight = 0;
                rival.oppnName = "Stoneharbor";
                rival.oppnCharDataList = [new CharacterData(ePlayerCharacter.Korvath, 1, 0)];
            }
            manager.RivalData = rival;
        }
        // Asking for a tab's state also floats the notice when the entry is unpaid, so the string
        // built below must be evaluated before the notice is checked.
        var states = Enumerable.Range(0, 5).Select(i => PanelMenuAllianceRivalsdd.GetSubNavigationState(i).ToString());
        Assert.Equal(opened, string.Join(" ", states));
        Assert.Equal(notPaid, FloatingText.Shown.Contains(Qorvanguard.Game.Liveops.LocalizedText.Get("k_notpaid")));
    }

    [Fact]
    public void A_rival_row_reads_its_rank_and_emblem_and_the_current_opponents_row_ignores_taps()
    {
        var row = FromTemplate<PanelMenuAllianceRivalClanObject_Select>(PanelMenuAllianceRivalsdd.RivalClanTemplate);
        var entry = new KX_GameScore { userName = "Stoneharbor", clanId = "clan-b", IsClanBased = true, score = 12.9 };
        // The place is a zero-based index shown plus one, so 0 reads "#1". The score 12.9 is cut
        // to "12", not rounded, and a row without custom data gets emblem 0.
        row.EnableClanObj(entry, 0, true);
        Assert.Equal(("#1", "Stoneharbor", "12", "ClanIcon_0"), (row.labelRank!.Text, row.labelName!.Text, row.labelScore!.Text, row.spriteIcon!.SpriteName));
        entry.customData = "{\"IconName\":\"12\"}";
        row.EnableClanObj(entry, 4, true);
        Assert.Equal(("#5", "ClanIcon_12"), (row.labelRank.Text, row.spriteIcon.SpriteName));

        var taps = new List<string>();
        PanelMenuAllianceRivalsdd.OnAllianceClanSelectEvent += taps.Add;
        // Three taps follow: one while this clan is marked as the opponent, one after the mark
        // moves to clan-c, and one with clicking off. Only the middle tap may raise the event,
        // hence a single "clan-b".
        row.UpdateSelectIndicator("clan-b");
        row.OnButton_Select();
        row.UpdateSelectIndicator("clan-c");
        row.OnButton_Select();
        row.isClickable = false;
        row.OnButton_Select();
        Assert.Equal(["clan-b"], taps);
    }

    [Fact]
    public void A_defence_tile_shows_its_badge_with_a_defender_and_hides_it_when_empty_and_reports_its_slot()
    {
        var tile = FromTemplate<PanelMenuAllianceDefenseObject>(PanelMenuAllianceRivalsdd.DefenseTemplate);
        tile.InitDefense(5, null, 0.75f);
        // The third argument is the amount behind "x2"; the bool overload below empties the tile
        // again.
        tile.EnableDefense(ePlayerCharacter.Korvath, 30, 2, false);
        Assert.True(tile.BadgeShown);
        Assert.Equal("x2", tile.labelAmount!.Text);
        tile.EnableDefense(false);
        Assert.False(tile.BadgeShown);

        var slots = new List<int>();
        PanelMenuAllianceRivalsdd.OnAllianceDefenseSelectEvent += slots.Add;
        int versus = 0;
        // Counts the versus screen's own defence event, to prove that a tap on an alliance tile
        // raises only the rivals event. The emptied tile still reports slot 5, the index given to
        // InitDefense.
        Qorvanguard.Game.Versus.Screens.PanelMenuVersus.OnVersusDefenseSelectEvent += _ => versus++;
        tile.OnButton_Select();
        Assert.Equal([5], slots);
        Assert.Equal(0, versus);
    }
}
