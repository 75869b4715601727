/*
 * Checks what an upgrade costs, when it is paid and how the panel presents it. The constructor
 * gives the first owned character enough cards and gold and opens the upgrade view on it; the
 * upgrade tests then call OnButton_AttemptUpgrade and read the level, the wallet and Debits, a
 * list of sink names with amounts. The card debit is answered within that call unless
 * CardDebitAnswers.LocalProfile is false, when the test raises the answer itself. CachedCharID is
 * back at None once an upgrade is settled or refused. Other tests step frames to follow the
 * presentation, or walk the roster with the switcher.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Squad;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Tests.Squad;

/// <summary>
/// The upgrade: cards first, then the gold when the card debit is answered, under the local and the backend sink
/// names; a failed card debit still takes the gold; short gold goes through the conversion's cached transaction.
/// </summary>
public sealed class SquadUpgradeTests : SquadFixture
{
    /// <summary>
    /// The live record, not a snapshot: after an upgrade hero.Level gives the new level.
    /// </summary>
    readonly PlayerCharacterData hero;
    /// <summary>
    /// The cost before any upgrade. The tests compare with this copy, because hero.UpgradeCost
    /// belongs to a record that the upgrade changes.
    /// </summary>
    readonly int price;

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. SquadID is set
    /// before ToggleUpgrade, since the view opens on that character.
    /// </summary>
    public SquadUpgradeTests()
    {
        hero = Player.GetCharacter(Owned[0])!;
        // Only the missing cards are added: with 10 required and 4 held it is 6, and nothing when
        // there are enough.
        int need = hero.CardsRequired - hero.CardCount;
        if (need > 0) Own(Player, hero.CharID, need);
        price = hero.UpgradeCost;
        // The extra 100 keeps the price clear of the short gold path, which two tests bring about
        // on purpose by emptying the wallet.
        Player.Wallet.AttemptCredit(eCurrency.Gold, price + 100, null, false, null, "test");
        Ui[UIPanelId.MenuSquad]!.Enable(true);
        Squad.LoadSquadAll();
        Squad.SquadID = hero.CharID;
        Squad.ToggleUpgrade(true, true);
        Seconds(1f);
    }

    /// <summary>
    /// Sink names join these two and the hero's level at the time of the debit. It ends in _2 when
    /// the gold goes after the level rises, and in _1 when the gold goes first.
    /// </summary>
    string Name => EnumNames<ePlayerCharacter>.Name(hero.CharID);
    string Rarity => EnumNames<CharacterStatData.RarityType>.Name(hero.Rarity);

    [Fact]
    public void A_local_upgrade_takes_the_gold_after_the_card_debit_under_the_rarity_first_sink()
    {
        Assert.True(hero.IsPlayerUpgradable);
        Assert.Equal(SquadState.INFO, Squad.State);
        Assert.True(Squad.basePanel!.UpgradeLookGreen);
        long gold = Player.Wallet.Gold;
        Squad.OnButton_AttemptUpgrade();
        // No frame has run since the press: level and gold change within the call, and the label
        // is checked after the presentation.
        Assert.Equal(2, hero.Level);
        Assert.Equal(gold - price, Player.Wallet.Gold);
        Assert.Equal([(Rarity + "_" + Name + "_2", price)], Debits);
        Assert.Equal(ePlayerCharacter.None, Squad.CachedCharID);
        Seconds(10f);
        Assert.False(Squad.Upgrading);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_LEVEL") + "  2", Text(Squad.basePanel.labelLevel));
    }

    /// <summary>The presentation runs under the block panel: a tap anywhere on it shortens the waits and the panels' animations.</summary>
    [Fact]
    public void A_tap_during_the_upgrade_presentation_shortens_it()
    {
        // Counts the frames until the presentation ends, starting at 2 for those already run. The
        // limit of 600 turns a presentation that does not end into a failed assert instead of an
        // endless loop.
        int Run(bool tap)
        {
            Squad.OnButton_AttemptUpgrade();
            Host.RunFrames(2, Dt);
            Assert.True(Squad.Upgrading);
            if (tap) Backend.Tap(Screen.Width / 2f, Screen.Height / 2f);
            int frames = 2;
            while (Squad.Upgrading && frames < 600) { Host.RunFrames(1, Dt); frames++; }
            Assert.False(Squad.Upgrading);
            return frames;
        }
        // The constructor pays for one upgrade, and this test makes two.
        Player.Wallet.AttemptCredit(eCurrency.Gold, 100_000, null, false, null, "test");
        Own(Player, hero.CharID, 200);
        // The runs go left to right on the same hero, so the plain one is the first upgrade and
        // the tapped one the second.
        int plain = Run(false), tapped = Run(true);
        // The tap must save more than 15 frames: against a plain run of 300, the tapped one has to
        // end below 285.
        Assert.True(tapped < plain - 15, "a tap left the presentation at " + tapped + " frames against " + plain);
    }

    [Fact]
    public void The_level_up_grows_the_new_level_flies_it_onto_the_level_label_which_pulses_and_the_rating_gain_lands_the_same_way()
    {
        var basePanel = Squad.basePanel!;
        var info = Squad.infoPanel!;
        var (level, flying, rating, gain) = (basePanel.labelLevel!, basePanel.labelLevelUpgrade!, info.labelRating!, info.labelRatingUpgrade!);
        // The start values fail the checks by themselves: a label that never shows keeps a scale
        // of 0 and a distance of float.MaxValue.
        float flyingMax = 0f, levelMax = 0f, ratingMax = 0f, gainMax = 0f, nearestLevel = float.MaxValue, nearestRating = float.MaxValue;
        bool tinted = false;
        Squad.OnButton_AttemptUpgrade();
        // Peaks and the tint last a few frames, so each frame is sampled and the extremes are
        // kept.
        for (int i = 0; i < 300; i++)
        {
            Host.RunFrames(1, Dt);
            if (flying.GameObject.ActiveInHierarchy)
            {
                flyingMax = MathF.Max(flyingMax, flying.Transform.LocalScale.X);
                nearestLevel = MathF.Min(nearestLevel, Vector3.Distance(flying.Transform.Position, level.Transform.Position));
            }
            // The gain can be active yet fully transparent, so its alpha is checked too before its
            // size and place count.
            if (gain.GameObject.ActiveInHierarchy && gain.Alpha > 0f)
            {
                gainMax = MathF.Max(gainMax, gain.Transform.LocalScale.X);
                nearestRating = MathF.Min(nearestRating, Vector3.Distance(gain.Transform.Position, rating.Transform.Position));
            }
            levelMax = MathF.Max(levelMax, level.Transform.LocalScale.X);
            ratingMax = MathF.Max(ratingMax, rating.Transform.LocalScale.X);
            tinted |= rating.Color == SquadInfoPanel.TallyColor;
        }
        Assert.False(Squad.Upgrading);
        // The flying labels grow to full size without overshooting. The labels they land on pulse
        // beyond it, the level to about 1.45 and the rating to about 1.2.
        Assert.InRange(flyingMax, 0.99f, 1.01f);
        Assert.True(nearestLevel < 1f, "the level never reached the level label: " + nearestLevel);
        Assert.InRange(levelMax, 1.4f, 1.5f);
        Assert.InRange(gainMax, 0.99f, 1.01f);
        Assert.True(nearestRating < 20f, "the gain never reached the rating: " + nearestRating);
        Assert.InRange(ratingMax, 1.15f, 1.25f);
        Assert.True(tinted);
        // After the pulse both labels must be back at scale 1 and the rating white again.
        Assert.Equal([1f, 1f, Color.White.A], [level.Transform.LocalScale.X, rating.Transform.LocalScale.X, rating.Color.A]);
        Assert.Equal(Color.White, rating.Color);
    }

    /// <summary>
    /// A fight that ends inside its slow motion (a spin special's, a finisher's) went back to the menu at that time
    /// scale; the presentation waits on game time, so ten seconds on it still showed the old level, rating and
    /// health beside the cards already drained.
    /// </summary>
    [Theory]
    [InlineData(CombatManager.TIME_SLOW)]
    [InlineData(0f)]
    public void An_upgrade_after_a_fight_ended_in_slow_motion_shows_the_new_level_rating_and_health(float fightScale)
    {
        var stat = hero.StatData!;
        // The time scale is global, so the finally restores 1 even when an assert fails; otherwise
        // later tests would run slowed or stopped.
        try
        {
            GameManager.State = GameManager.GameState.GAME;
            Time.TimeScale = fightScale;
            // Going back to the menu is the step that has to restore the time scale. At 0 the
            // presentation's waits would never end.
            GameManager.AttemptChangeState(GameManager.GameState.MENU);
            Squad.OnButton_AttemptUpgrade();
            Assert.Equal(2, hero.Level);
            Seconds(10f);
            Assert.False(Squad.Upgrading, "the presentation is still running");
            Assert.Equal(Game.Liveops.LocalizedText.Get("k_LEVEL") + "  2", Text(Squad.basePanel!.labelLevel));
            Assert.Equal(stat.GetCombatRating(2).ToString(System.Globalization.CultureInfo.InvariantCulture), Text(Squad.infoPanel!.labelRating));
            Assert.Equal(hero.Health + "/" + hero.HealthMax, Text(Squad.basePanel.labelEnergy));
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void A_backend_upgrade_takes_no_gold_until_its_card_debit_is_answered_then_the_character_first_sink()
    {
        // From here a card debit stays open until the test raises its answer.
        CardDebitAnswers.LocalProfile = false;
        long gold = Player.Wallet.Gold;
        Squad.OnButton_AttemptUpgrade();
        Assert.Equal(2, hero.Level);
        // The level rises at once, while the gold waits for the answer.
        Assert.Equal(gold, Player.Wallet.Gold);
        // Another item's answer is not this upgrade's.
        CardDebitAnswers.RaiseDebited("ch_Nobody", null);
        Assert.Equal(gold, Player.Wallet.Gold);
        // The answer is matched by the character's inventory name, which is why the one before it
        // changed nothing.
        CardDebitAnswers.RaiseDebited(PlayerData.InventoryName(hero.CharID), "tag");
        Assert.Equal(gold - price, Player.Wallet.Gold);
        Assert.Equal([(Name + "_" + Rarity + "_2", price)], Debits);
    }

    [Fact]
    public void A_failed_card_debit_still_takes_the_gold_so_the_upgrade_is_never_free()
    {
        CardDebitAnswers.LocalProfile = false;
        long gold = Player.Wallet.Gold;
        Squad.OnButton_AttemptUpgrade();
        // A failure settles the upgrade too: the gold goes, under the same rarity first name as a
        // local upgrade.
        CardDebitAnswers.RaiseFailure(500, "inventory down", "tag");
        Assert.Equal(2, hero.Level);
        Assert.Equal(gold - price, Player.Wallet.Gold);
        Assert.Equal([(Rarity + "_" + Name + "_2", price)], Debits);
        Assert.Equal(ePlayerCharacter.None, Squad.CachedCharID);
        // The first failure cleared the cached character, so a second finds nothing to charge and
        // Debits keeps its one entry.
        CardDebitAnswers.RaiseFailure(500, "again", "tag");
        Assert.Single(Debits);
    }

    [Fact]
    public void A_local_character_without_its_card_item_still_pays_for_its_upgrade()
    {
        var bare = BalanceData.PlayerStats!.GetCharacters(CharacterStatData.RarityType.COMMON)!
            .Select(s => PlayerCharacterDataList.GetCharacterID(s.ID)).First(id => !Player.GetCharacterOwned(id) && (int)id < 62);
        // Owned without the "ch_" mirror in the local inventory, as a profile from before the mirror can be.
        var record = Player.AddCharacter(bare, 10, false, null)!;
        // Read before the upgrade, because the record moves on to level 2.
        int cost = record.UpgradeCost;
        // The view was opened on the hero. The upgrade acts on SquadID, so changing that is enough
        // to upgrade this character.
        Squad.SquadID = bare;
        long gold = Player.Wallet.Gold;
        Squad.OnButton_AttemptUpgrade();
        Assert.Equal(2, record.Level);
        Assert.Equal(gold - cost, Player.Wallet.Gold);
    }

    [Fact]
    public void Short_gold_is_converted_once_and_the_price_is_not_debited_again_when_the_cards_go()
    {
        // Empties the wallet, so that the price set aside by the constructor is no longer covered.
        Player.Wallet.AttemptDebit(eCurrency.Gold, (int)Player.Wallet.Gold, null, 1, null, false, null, null, ePlayerCharacter.None);
        int conversions = 0;
        PanelMenuSquad.AttemptCacheTransaction = () => { conversions++; return true; };
        // The header's conversion: it converts and answers the upgrade's debit.
        PlayerWallet.OnLowCurrencyEvent += (_, _, _, cb) => cb?.Invoke(true);
        Squad.OnButton_AttemptUpgrade();
        Assert.Equal(2, hero.Level);
        Assert.Equal(1, conversions);
        Assert.False(PanelPopupCurrencyConvert.bCacheTransaction);
        // The name ends in _1 because the price is debited while the hero is still at level 1,
        // before the cards. A second debit after the cards would add another entry here.
        Assert.Equal([(Rarity + "_" + Name + "_1", price)], Debits);
        Assert.Equal(0, Player.Wallet.Gold);
    }

    [Fact]
    public void A_refused_conversion_resets_the_cache_and_hides_the_block()
    {
        Player.Wallet.AttemptDebit(eCurrency.Gold, (int)Player.Wallet.Gold, null, 1, null, false, null, null, ePlayerCharacter.None);
        // The handler answers false, as when the conversion is declined. The upgrade must stop
        // there with the level still 1.
        PlayerWallet.OnLowCurrencyEvent += (_, _, _, cb) => cb?.Invoke(false);
        Squad.OnButton_AttemptUpgrade();
        Assert.Equal(1, hero.Level);
        Assert.Equal(ePlayerCharacter.None, Squad.CachedCharID);
        // The block counts as shown only when its object is active and the panel is enabled, so
        // either one being off is enough.
        Assert.False(Ui[UIPanelId.Blocker]!.GameObject.ActiveSelf && Ui[UIPanelId.Blocker]!.Active);
    }

    [Fact]
    public void The_switcher_steps_through_the_roster_and_hides_the_arrow_at_each_end()
    {
        var roster = Squad.RosterInOrder;
        // It steps through the roster as shown, card by card in reading order: in its making order it put locked
        // cards beside a fighter whose shown neighbours were owned ones.
        Assert.NotEqual(Squad.Roster.Select(c => c.CharID), roster.Select(c => c.CharID));
        // Y falls from row to row. A card must be more than one unit lower than the one before it,
        // or within one unit of its height and further right: (100, 0) may be followed by (0,
        // -150), but not by (0, 0).
        var at = roster.Select(c => c.Transform.LocalPosition).ToList();
        for (int i = 1; i < at.Count; i++)
            Assert.True(at[i].Y < at[i - 1].Y - 1f || (MathF.Abs(at[i].Y - at[i - 1].Y) <= 1f && at[i].X > at[i - 1].X),
                $"card {i} ({roster[i].CharID}) at {at[i]} comes before card {i - 1} at {at[i - 1]} on the screen");
        Squad.SquadID = roster[0].CharID;
        // The argument is an index into the roster as shown: 0 has no left neighbour, and Count -
        // 1 below has no right one.
        Squad.UpdateUpgradeCharSelection(0);
        Assert.False(Squad.basePanel!.LeftArrowShown);
        Assert.True(Squad.basePanel.RightArrowShown);
        Assert.Equal(roster[1].CharID, Squad.basePanel.SwitchNext!.CharID);
        Squad.UpdateUpgradeCharSelection(roster.Count - 1);
        Assert.False(Squad.basePanel.RightArrowShown);
        Squad.SquadID = roster[0].CharID;
        for (int i = 1; i <= 5; i++)
        {
            Squad.OnButtonSwitchCharRight();
            Assert.True(Squad.SwitchActive);
            // A press during a running switch must be ignored. If it counted, the roster index
            // after round i would be 2i instead of i.
            Squad.OnButtonSwitchCharRight();
            Seconds(0.5f);
            Assert.Equal(roster[i].CharID, Squad.SquadID);
        }
        // The fifth switch unloads and counts from 0 again.
        Assert.Equal(0, Squad.SwitchedCharCount);
    }
}
