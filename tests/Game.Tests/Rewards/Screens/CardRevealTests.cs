/*
 * Steps the large character card through its reveals, card counts and store tiles, frame by frame,
 * and reads the state it shows. The constructor makes the card from its prefab and calls InitSquad
 * before a test uses it. Reveal tests start with EnableSquad, add ToggleUpgrade for the count, and
 * then run frames or skip. Store tests hand a product or trade tile to EnableProduct. Frames last
 * 1/30 s, so the frame counts below stand for times.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>The large card from its template: reveals on their times, the card count, and the store tiles.</summary>
public sealed class CardRevealTests : RewardScreenFixture
{
    readonly PanelMenuSquadCardObject card;

    public CardRevealTests()
    {
        var go = Qorvanguard.Engine.EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/UI/Menu/PanelMenuSquadCardObject")!, Root!.Transform);
        card = go.GetComponent<PanelMenuSquadCardObject>()!;
        card.InitSquad();
    }

    public override void Dispose()
    {
        // One test subscribes to a static event of the card and does not unsubscribe, so the
        // card's static state is reset after each test.
        PanelMenuSquadCardObject.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Takes the first character the balance data lists for the rarity, so each rarity used here
    /// needs at least one entry.
    /// </summary>
    static ePlayerCharacter First(RarityType rarity) =>
        PlayerCharacterDataList.GetCharacterID(BalanceData.PlayerStats!.GetCharacters(rarity)![0].ID);

    [Fact]
    public void A_legendary_duplicate_turns_on_its_quarter_times_with_its_back_out_in_the_middle()
    {
        var hero = First(RarityType.LEGENDARY);
        Own(GameManager.PlayerData!, hero);
        card.EnableSquad(hero, 0.75f, true, 1.5f);
        var seen = new List<(float At, float Angle, bool Back)>();
        // The loop runs to 0.85 s, past the 0.75 s turn, so the assertions after it see the card
        // at rest.
        for (float t = 0f; t < 0.85f; t += Dt)
        {
            seen.Add((t, card.Angle, card.BackShown));
            Host.RunFrames(1, Dt);
        }
        float FirstAt(Func<(float At, float Angle, bool Back), bool> p) => seen.First(p).At;
        // Sampled before each 1/30 s step: a mark may show one frame late.
        Assert.InRange(FirstAt(s => s.Angle >= 89f), 0.15f, 0.26f);
        Assert.InRange(FirstAt(s => s.Angle >= 269f), 0.52f, 0.63f);
        Assert.InRange(FirstAt(s => s.Back), 0.15f, 0.26f);
        Assert.InRange(seen.Last(s => s.Back).At, 0.52f, 0.63f);
        Assert.True(card.EffectPlayed);
        Assert.Equal(3, card.EffectIndex);
        Assert.Equal(0f, card.Angle);
        Assert.Equal(PanelMenuSquadCardObject.newPos, card.cardRoot!.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(RarityType.COMMON, false, "P_CardNew", "CardBkgCommon", "CardFrame")]
    [InlineData(RarityType.RARE, true, "P_CardDuplicate_Rare", "CardBkgRare", "CardFrame")]
    [InlineData(RarityType.EPIC, false, "P_CardNew_Epic", "CardBkgEpic", "CardFrame")]
    [InlineData(RarityType.LEGENDARY, true, "P_CardDuplicate_Legendary", "CardBkgLegend", "CardFrameLegend")]
    public void A_reveal_wears_its_raritys_pictures_and_ends_with_its_raritys_effect(RarityType rarity, bool duplicate, string effect, string background, string frame)
    {
        card.EnableSquad(First(rarity), 0.75f, duplicate, 1.5f);
        Assert.Equal(background, card.BackgroundPicture);
        Assert.Equal(frame, card.FramePicture);
        var played = new HashSet<string>();
        // 45 frames are 1.5 s, twice the length of the reveal. The names go into a set, so an
        // effect seen on many frames counts once and a second kind of effect would fail the
        // comparison.
        for (int n = 0; n < 45; n++)
        {
            Host.RunFrames(1, Dt);
            if (card.PlayingEffect is { } playing)
            {
                played.Add(playing.GameObject.Name);
                // Under the card, where the portrait stands.
                Assert.Same(card.cardRoot!.Transform, playing.Transform.Parent);
            }
        }
        Assert.Equal([effect], played);
        // Gone once it has faded.
        Host.RunFrames(15, Dt);
        Assert.Null(card.PlayingEffect);
    }

    [Theory]
    [InlineData(RarityType.EPIC, "cardPack_normal", "CardBkgEpic")]
    [InlineData(RarityType.LEGENDARY, "cardPack_legendary", "CardBkgLegend")]
    public void A_trade_offer_wears_the_card_packs_frame_over_its_raritys_background(RarityType rarity, string frame, string background)
    {
        card.EnableProduct(new CardTradeTile(ePlayerCharacter.None, rarity, 0, 3));
        Assert.Equal(frame, card.FramePicture);
        Assert.Equal(background, card.BackgroundPicture);
    }

    /// <summary>
    /// The total already includes the added cards, so the count starts at 10 - 3 = 7 and ends at
    /// 10. A maximum of -1 shows as MAX with a full bar.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 10, "7/10", "10/10", 1f)]
    [InlineData(12, 2, -1, "10/MAX", "12/MAX", 1f)]
    public void The_card_count_starts_below_counts_up_in_half_a_second_after_its_delay(int total, int count, int max, string start, string end, float bar)
    {
        card.EnableSquad(First(RarityType.RARE), 0f, false, 1.5f);
        // Fills the bar as an earlier card would have left it, so a ghost that is not cleared
        // shows up below.
        card.barCards!.SetInstant(1f);
        card.ToggleUpgrade(0.5f, total, count, max);
        Assert.Equal(start, card.labelCards!.Text);
        Assert.Equal("+" + count, card.labelAdded!.Text);
        // The bar starts at the cards held before, with no ghost of an earlier card's bar above it.
        Assert.Equal(card.barCards.Value, card.barCards.GhostValue);
        // 14 frames are about 0.47 s, still inside the 0.5 s delay. The next 18 bring the time to
        // about 1.07 s, past the delay and the half second of counting.
        Host.RunFrames(14, Dt);
        Assert.Equal(start, card.labelCards.Text);
        Host.RunFrames(18, Dt);
        Assert.Equal(end, card.labelCards.Text);
        Assert.Equal(bar, card.barCards!.Value, 3);
    }

    [Fact]
    public void A_skip_ends_the_reveal_at_once_with_the_end_state_and_one_effect()
    {
        var hero = First(RarityType.EPIC);
        card.EnableSquad(hero, 0.75f, false, 1.5f);
        card.ToggleUpgrade(0.5f, 4, 4, 10);
        Host.RunFrames(3, Dt);
        // The reveal is 0.1 s old here. The turn and the count are skipped by separate calls, and
        // the end state needs both: full scale from the first, final labels from the second.
        card.SkipSquad();
        card.SkipUpgrade(4, 4, 10);
        Assert.True(card.EffectPlayed);
        Assert.Equal(Vector(1f), card.cardRoot!.Transform.LocalScale);
        Assert.Equal("4/10", card.labelCards!.Text);
        Assert.Equal("+0", card.labelAdded!.Text);
        Assert.Equal(1f, card.widgetUpgrade!.Alpha);
    }

    /// <summary>
    /// 0 frames skip before the count begins; 20 frames, about 0.67 s, skip in the middle of it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void A_reveal_skipped_while_its_count_runs_shows_the_cards_now_held(int frames)
    {
        // Two cards added to four: the count stood at the four held before when the chest's skip cut it short.
        card.EnableSquad(First(RarityType.COMMON), 0f, true, 1.5f);
        card.ToggleUpgrade(0.5f, 6, 2, 2);
        Host.RunFrames(frames, Dt);
        // SkipUpgrade is not called here, so SkipSquad alone has to settle the count. The further
        // second of frames shows that no leftover count overwrites 6/2, and the bar stays at 1
        // although 6 is above 2.
        card.SkipSquad();
        Host.RunFrames(30, Dt);
        Assert.Equal("6/2", card.labelCards!.Text);
        Assert.Equal(1f, card.barCards!.Value, 3);
    }

    static System.Numerics.Vector3 Vector(float s) => new(s, s, 1f);

    /// <summary>
    /// The price is 100 plus 20 for each purchase made: three give 160 and one gives 120.
    /// StartsFree changes the price just before the first purchase, when FREE replaces both the
    /// number and the currency icon.
    /// </summary>
    [Theory]
    [InlineData(false, 3, "160", true)]
    [InlineData(true, 0, "FREE", false)]
    [InlineData(true, 1, "120", true)]
    public void A_card_product_prices_each_purchase_and_starts_free_when_it_says(bool startsFree, int purchases, string price, bool icon)
    {
        var product = new CardProductTile("CardPack", First(RarityType.RARE), RarityType.RARE, 100, 20, purchases) { StartsFree = startsFree, PaidInGold = true };
        card.InitProduct(2);
        card.EnableProduct(product, 1.5f);
        Assert.Equal(price, card.labelPrice!.Text);
        Assert.Equal(icon, card.spriteCurrencyIcon!.GameObject.ActiveSelf);
        if (!icon) Assert.Equal(new Color(255, 186, 79), card.labelPrice.Color);
        Assert.Equal("0/0", card.labelCards!.Text);
        var taps = new List<int>();
        PanelMenuSquadCardObject.OnStoreAttemptPurchaseEvent += (_, i) => taps.Add(i);
        // The tap reports 2, the index given to InitProduct, which is how a listener tells the
        // tiles apart.
        card.OnButton_Select();
        Assert.Equal([2], taps);
    }

    [Fact]
    public void A_random_trade_shows_its_rarity_and_a_card_price()
    {
        // With None as the character there is no portrait to show, so the question mark stands in.
        // The price is 3 cards and not a currency, so the icon is hidden.
        card.EnableProduct(new CardTradeTile(ePlayerCharacter.None, RarityType.EPIC, 0, 3));
        Assert.True(card.questionItem!.ActiveSelf);
        Assert.Contains("Epic", card.labelRarity!.Text, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("x3 CARDS", card.labelPrice!.Text);
        Assert.False(card.spriteCurrencyIcon!.GameObject.ActiveSelf);
    }
}
