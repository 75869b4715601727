/*
 * Drives the event screen's character picker through simulated time and clicks, checking what it
 * shows and what it reports back. Tests that need a live picker go through OpenOnInfo, which walks
 * the fixture's Screen to INFO; they then call EnableSelect for plain characters or
 * EnableBountySelect for bounty variants. From there they advance the clock with Seconds and read
 * the cards, the blocker or the draw list. Callbacks and highlight events carry a card's index, so
 * the order of the list passed in decides every expected number. The layout and stat bar checks
 * use static members and open no screen.
 */
using Qorvanguard.Engine;
using Qorvanguard.Tests.Support;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Events.Screens;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.LiveEvents.Screen;

/// <summary>The picker over INFO's summary: the cards' landing, highlight and one-shot confirm, and the bounty face.</summary>
[Trait("Category", "EventsPlay")]
public sealed class EventPickerTests : EventsScreenFixture
{
    /// <summary>
    /// Order matters: a position here becomes the card index, the Char_N object name and the number
    /// handed to callbacks, so Meliska is card 1 throughout.
    /// </summary>
    static readonly ePlayerCharacter[] Three = [ePlayerCharacter.Korvath, ePlayerCharacter.Meliska, ePlayerCharacter.Brannoc];

    /// <summary>
    /// Adds the named event, enters it and lets 1.5 s pass so the screen can settle. The state
    /// assertion stops a test here, with a clear cause, if INFO was not reached, before the picker
    /// is used.
    /// </summary>
    PanelMenuEventsCharacterSelect OpenOnInfo(string fixture = "event")
    {
        var e = Add(fixture);
        OpenEvents();
        Screen.OnEventEnter(e);
        Seconds(1.5f);
        Assert.Equal(eEventsState.INFO, Screen.State);
        return Screen.PanelPopupSelect!;
    }

    /// <summary>
    /// Levels rise with the position, 3, 4 and 5, so a card that showed a neighbour's data would
    /// show the wrong level too.
    /// </summary>
    static List<CharacterData> Characters() => Three.Select((id, i) => new CharacterData(id, 3 + i, i)).ToList();

    /// <summary>
    /// Looked up afresh on each read, so the same name can be asserted before and after time moves
    /// on.
    /// </summary>
    bool BlockerUp => ui[UIPanelId.Blocker]!.Active;

    [Fact]
    public void The_card_layout_checks_clean() => Assert.Empty(UILayout.Check(PanelMenuEventsCharacterSelect.Template));

    [Fact]
    public void Three_delayed_cards_land_at_a_quarter_second_apart_and_ignore_taps_until_landed()
    {
        var picker = OpenOnInfo();
        var highlighted = new List<int>();
        // Attached before the picker is enabled, so a highlight raised by merely opening it would
        // also land in the list and fail the empty check below.
        PanelMenuEventsCharacterSelect.OnCharacterHighlightEvent += highlighted.Add;
        picker.EnableSelect(Screen.Data, Characters(), _ => { }, delayed: true);
        Assert.True(Screen.IsPickerOpen);
        Assert.True(BlockerUp);
        var cards = picker.Cards;
        Assert.Equal(3, cards.Count);
        Assert.Equal(["Char_0", "Char_1", "Char_2"], cards.Select(c => c.GameObject.Name));
        // Reads the widget at the moment of the call; a stored value would go stale after the next
        // Seconds.
        float Alpha(int i) => cards[i].GetComponent<UIWidget>()!.Alpha;

        // The first card has no delay: it is there at once and answers taps.
        Assert.Equal(1f, Alpha(0));
        Assert.False(cards[0].InTransition);
        Assert.Equal([0f, 0f], new[] { Alpha(1), Alpha(2) });
        // A card still waiting for its turn is held at the entry position, invisible, rather than
        // at its resting place.
        Assert.Equal(PanelMenuEventsCharacterObject.EntryAt, cards[1].objCharacter!.Transform.LocalPosition);

        // The clock runs on from here: 0.5 s, then 0.8 s, then 1.05 s. Card i starts at i × 0.25 s
        // and takes about half a second, so card 2 runs from 0.5 s to about 1.0 s.
        Seconds(0.5f);
        // Card 1 started at 0.25 s and is half way; card 2 starts now.
        Assert.InRange(Alpha(1), 0.2f, 0.8f);
        Assert.True(Alpha(2) < 0.1f);
        // The taps go to the card objects directly. Card 1 is half visible and card 2 barely
        // begun, and neither may raise a highlight.
        UIEvents.Send(cards[1].GameObject, UIEvents.Click);
        UIEvents.Send(cards[2].GameObject, UIEvents.Click);
        Assert.Empty(highlighted);

        Seconds(0.3f);
        // 0.8 s: card 1 has landed and the blocker is down (0.75 s), card 2 is still coming.
        Assert.False(BlockerUp);
        Assert.Equal(1f, Alpha(1));
        Assert.False(cards[1].InTransition);
        Assert.True(cards[2].InTransition);
        Assert.Equal(PanelMenuEventsCharacterObject.RestAt, cards[1].objCharacter!.Transform.LocalPosition);

        Seconds(0.25f);
        Assert.False(cards[2].InTransition);
        Assert.Equal(1f, Alpha(2));
        // The same tap that was ignored at 0.5 s now counts, and the list holds just this one
        // index.
        UIEvents.Send(cards[2].GameObject, UIEvents.Click);
        Assert.Equal([2], highlighted);
    }

    [Fact]
    public void Highlight_moves_to_the_last_tapped_card_and_the_confirm_answers_once()
    {
        var picker = OpenOnInfo();
        var answers = new List<int>();
        picker.EnableSelect(Screen.Data, Characters(), answers.Add, delayed: false);
        // Shown at once, yet the blocker keeps the picker's pace: 0.25 s a card.
        Seconds(0.7f);
        // Three cards at 0.25 s each give 0.75 s, so the two checks at 0.7 s and 0.8 s sit on
        // either side of the drop.
        Assert.True(BlockerUp);
        Seconds(0.1f);
        Assert.False(BlockerUp);
        var cards = picker.Cards;
        // Two taps with no time between them: the second must win even though the first card's
        // move has only begun. The 0.6 s that follows lets both cards finish moving before their
        // positions are compared.
        Click("Info/Picker/Grid/Char_2");
        Click("Info/Picker/Grid/Char_0");
        Seconds(0.6f);
        Assert.Equal(0, picker.CharIndex);
        Assert.Equal([true, false, false], cards.Select(c => c.Selected));
        Assert.Equal(PanelMenuEventsCharacterObject.SelectedAt, cards[0].objCharacter!.Transform.LocalPosition);
        Assert.Equal(PanelMenuEventsCharacterObject.RestAt, cards[2].objCharacter!.Transform.LocalPosition);
        Assert.Equal(0f, cards[2].spriteSelect!.Alpha);

        // The confirm is the Marker child of the selected card; it passes that card's index to the
        // callback and closes the picker.
        Click("Info/Picker/Grid/Char_0/Marker");
        Assert.Equal([0], answers);
        Assert.False(Screen.IsPickerOpen);
        // A late second confirm finds no callback.
        cards[0].OnButton_Select();
        Assert.Equal([0], answers);
    }

    [Fact]
    public void The_side_pickers_confirm_is_a_readable_button_under_the_chosen_side()
    {
        var picker = OpenOnInfo("allegiance");
        picker.EnableSelect(Screen.Data, Characters().Take(2).ToList(), _ => { }, delayed: false);
        // Two cards hold the blocker for 0.5 s, so by 0.8 s the click can get through.
        Seconds(0.8f);
        Click("Info/Picker/Grid/Char_1");
        Seconds(0.6f);
        // The expected caption comes from the same localisation key, so rewording the text does
        // not break the search.
        string select = Game.Liveops.LocalizedText.Get("k_BUTTON_SELECT");
        var draw = Host.DrawList;
        int text = -1;
        // There is no early exit: if the caption is drawn more than once, the last one drawn is
        // kept.
        for (int i = 0; i < draw.Count; i++)
            if (draw[i].Kind == DrawKind.Text && draw[i].Text == select) text = i;
        Assert.True(text >= 0, "no \"" + select + "\" drawn: " + string.Join(" | ", draw.Texts()));
        var label = draw[text];
        // The plate is the last picture drawn under the label's middle.
        var middle = new System.Numerics.Vector2(label.Rect.X + label.Rect.Width / 2f, label.Rect.Y + label.Rect.Height / 2f);
        int plate = -1;
        // Walks back from the label and stops at the first hit. The pattern binds before the &&,
        // so it reads as (Texture or Quad) and contains the middle; both kinds must pass the
        // rectangle test.
        for (int i = text - 1; i >= 0 && plate < 0; i--)
            if (draw[i].Kind is DrawKind.Texture or DrawKind.Quad && draw[i].Rect.Contains(middle)) plate = i;
        Assert.True(plate >= 0);
        Assert.True(Legibility.Contrast(label.Color, draw[plate].Color) >= 3f, $"label {label.Color} on plate {draw[plate].Color}");
    }

    [Fact]
    public void A_card_shows_the_character_its_rarity_in_colour_with_the_level_and_its_rating()
    {
        var picker = OpenOnInfo();
        picker.EnableSelect(Screen.Data, Characters(), null, delayed: false);
        var card = picker.Cards[1];
        // Expected values are computed from the balance data instead of being written out, so
        // retuning a character does not break the test. Card 1 has level 3 + 1 = 4.
        var stat = BalanceData.PlayerStats!.GetCharacterData(Three[1])!;
        Assert.Equal(Game.Liveops.LocalizedText.Get(stat.Name).ToUpperInvariant(), card.labelCharacter!.Text);
        string colour = PanelMenuCharacterObject.Hex(Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.GetBackgroundGradientColor(stat.Rarity, true));
        Assert.Equal("[" + colour + "]" + PanelMenuCharacterObject.RarityText(stat.Rarity) + "[-][FFFFFF]  LVL 4[-]", card.labelRarity!.Text);
        Assert.Equal("LVL 4", card.labelLevel!.Text);
        // The invariant culture keeps the expected digits the same whatever the machine's locale.
        Assert.Equal(stat.GetCombatRating(stat.LevelFactor(4)).ToString(System.Globalization.CultureInfo.InvariantCulture), card.labelRating!.Text);
        Assert.True(card.widgetCombat!.ActiveSelf);
        Assert.False(card.widgetBounty!.ActiveSelf);
        // Fewer characters later: the surplus card is hidden, not destroyed.
        picker.EnableSelect(Screen.Data, Characters().Take(2).ToList(), null, delayed: false);
        // Cards.Count is therefore not the number on offer; ActiveSelf tells which cards are in
        // use.
        Assert.Equal(3, picker.Cards.Count);
        Assert.False(picker.Cards[2].GameObject.ActiveSelf);
    }

    /// <summary>
    /// The bar is (value − min) / (max − min), held within 0 and 1: 10 in 0..20 gives 0.5, 30 would
    /// give 1.5 and is cut to 1, and −5 would give −0.25 and is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 20f, 0.5f)]
    [InlineData(30f, 0f, 20f, 1f)]
    [InlineData(-5f, 0f, 20f, 0f)]
    // Equal bounds leave nothing to divide by: an empty bar, not NaN.
    [InlineData(7f, 7f, 7f, 0f)]
    [InlineData(9f, 7f, 7f, 0f)]
    public void A_stat_bar_is_its_place_between_the_bounds(float value, float min, float max, float bar) =>
        Assert.Equal(bar, PanelMenuCharacterObject.StatBar(value, min, max));

    /// <summary>
    /// The defaults describe a variant with a visible cost, 5 gems, so a test names only what it
    /// varies.
    /// </summary>
    static EventDataCollection Variant(ePlayerCharacter id, bool completed, eCurrency currency = eCurrency.Gems, int cost = 5) =>
        new(eGameMode.BOUNTY, null, null) { charID = id, level = 2, bIsCompleted = completed, costType = currency, cost = cost };

    static Rwd Reward(int qty) => new(new ChestData(eChestType.SILVER, eGameMode.BOUNTY, 1, 200, ""), qty);

    /// <summary>
    /// Paths are relative to the bounty face, so a lookup cannot pick up a like-named child of the
    /// combat face.
    /// </summary>
    Transform Face(PanelMenuEventsCharacterObject card, string path) => card.widgetBounty!.Transform.Find(path)!;

    [Fact]
    public void Every_bounty_completed_shows_the_claimed_text_dims_the_cards_and_still_confirms()
    {
        var picker = OpenOnInfo("bounty");
        var answers = new List<int>();
        var highlighted = new List<int>();
        PanelMenuEventsCharacterSelect.OnCharacterHighlightEvent += highlighted.Add;
        var variants = Three.Select(id => Variant(id, true)).ToList();
        picker.EnableBountySelect(Screen.Data, variants, answers.Add, [Reward(2), Reward(1), Reward(3)], delayed: false);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_POP_BOUNTY_SEL"), picker.labelCompleted!.Text);
        Assert.False(picker.header!.GameObject.ActiveSelf);
        var card = picker.Cards[0];
        Assert.True(card.bCompleted);
        Assert.True(card.widgetCompleted!.ActiveSelf);
        Assert.Equal(PanelMenuEventsCharacterObject.DimAlpha, card.widgetChar!.Alpha);
        Assert.Equal(PanelMenuEventsCharacterObject.DimAlpha, Face(card, "reward").GameObject.GetComponent<UIWidget>()!.Alpha);
        // Completion blocks the highlight but not the confirm: the first call raises no event,
        // while the select below still answers with index 0.
        card.OnButton_Highlight();
        Assert.Empty(highlighted);
        card.OnButton_Select();
        Assert.Equal([0], answers);

        // One open variant: the header is back and the claimed text is gone.
        variants[1].bIsCompleted = false;
        // Enabling again rereads the flags on the same variant objects. One open variant out of
        // three is enough to bring the header back, while the other two stay completed.
        picker.EnableBountySelect(Screen.Data, variants, answers.Add, [Reward(2), Reward(1), Reward(3)], delayed: false);
        Assert.Equal(" ", picker.labelCompleted.Text);
        Assert.True(picker.header.GameObject.ActiveSelf);
        Assert.Equal(1f, picker.Cards[1].widgetChar!.Alpha);
        Assert.False(picker.Cards[1].widgetCompleted!.ActiveSelf);
    }

    /// <summary>
    /// A cost needs both a real currency and an amount above zero; the third and fourth rows each
    /// lack one. A quantity of 0 is shown as x1.
    /// </summary>
    [Theory]
    // currency, cost, reward quantity: the cost shown, the quantity text
    [InlineData(eCurrency.Gems, 5, 3, "5", "x3")]
    [InlineData(eCurrency.Gold, 250, 1, "250", "x1")]
    [InlineData(eCurrency.Gems, 0, 2, null, "x2")]
    [InlineData(eCurrency.None, 5, 2, null, "x2")]
    [InlineData(eCurrency.Gold, 10, 0, "10", "x1")]
    public void A_bounty_face_shows_its_cost_only_when_there_is_one_and_at_least_one_card(eCurrency currency, int cost, int qty, string? costText, string qtyText)
    {
        var picker = OpenOnInfo("bounty");
        picker.EnableBountySelect(Screen.Data, [Variant(ePlayerCharacter.Meliska, false, currency, cost)], null, [Reward(qty)], delayed: false);
        var card = picker.Cards[0];
        Assert.True(card.widgetBounty!.ActiveSelf);
        Assert.False(card.widgetCombat!.ActiveSelf);
        var fightCost = Face(card, "FightCost").GameObject;
        // A null costText is the expectation that the whole cost block is hidden, so its children
        // are read only when there is text.
        Assert.Equal(costText is not null, fightCost.ActiveSelf);
        if (costText is not null)
        {
            Assert.Equal(costText, Face(card, "FightCost/Cost").GameObject.GetComponent<UILabel>()!.Text);
            Assert.Equal(currency == eCurrency.Gems ? "Gem" : "Gold", Face(card, "FightCost/CostType").GameObject.GetComponent<UISprite>()!.SpriteName);
        }
        Assert.Equal(qtyText, Face(card, "reward/Cards/Qty").GameObject.GetComponent<UILabel>()!.Text);
        var rarity = BalanceData.PlayerStats!.GetCharacterData(ePlayerCharacter.Meliska)!.Rarity;
        // The reward card's picture follows the rarity of the variant's character, although the
        // reward itself is built with a SILVER chest.
        Assert.Equal(PanelMenuEventsRewardObject.GetRarityCard(rarity), Face(card, "reward/Cards").GameObject.GetComponent<UISprite>()!.SpriteName);
    }

    [Fact]
    public void A_variant_past_the_reward_list_gets_no_reward_face()
    {
        var picker = OpenOnInfo("bounty");
        // Rewards pair with variants by index, so one reward serves card 0 and leaves cards 1 and
        // 2 without. The cost does not depend on that list and still shows on card 2.
        picker.EnableBountySelect(Screen.Data, Three.Select(id => Variant(id, false)).ToList(), null, [Reward(2)], delayed: false);
        Assert.True(Face(picker.Cards[0], "reward").GameObject.ActiveSelf);
        Assert.False(Face(picker.Cards[1], "reward").GameObject.ActiveSelf);
        Assert.False(Face(picker.Cards[2], "reward").GameObject.ActiveSelf);
        Assert.True(Face(picker.Cards[2], "FightCost").GameObject.ActiveSelf);
    }
}
