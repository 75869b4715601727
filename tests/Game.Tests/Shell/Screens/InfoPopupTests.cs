/*
 * Drives the information popup and the one-button popup through PopupManager and checks what each
 * form shows. Popup content comes partly from static state, such as BalanceData.PlayerStats and
 * PanelPopupOk.SelectedScenario, so a test sets that state before it calls the Show method.
 * Results are read from the popup's public widgets, from the answers its close button reports, and
 * in places from the drawn frame. Weapon tests depend on a ring of six weapons in which each beats
 * one neighbour and loses to the other.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using Weapon = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The information popup's three variants: each shows its own content group, its header and its texts; close reports Right.</summary>
public sealed class InfoPopupTests : ShellTest
{
    /// <summary>
    /// Filled by the callback that Open hands to the popup, in the order the buttons are reported.
    /// </summary>
    readonly List<PopupButtonClick> answers = [];

    PanelInfoPopup Open() => PopupManager.GetInstance.ActivatePopUp<PanelInfoPopup>(PanelInfoPopup.Template, "ok", (_, b, _) => answers.Add(b));

    /// <summary>
    /// Lists the active content groups by letter, so comparing with "c" proves both that the
    /// character group is on and that the other two are off.
    /// </summary>
    static string Shown(PanelInfoPopup p) => string.Join(",", new[] { ("c", p.charContentObj), ("r", p.rarityContentObj), ("w", p.weaponContentObj) }.Where(x => x.Item2!.ActiveSelf).Select(x => x.Item1));

    [Fact]
    public void A_character_shows_its_stats_on_the_rating_scales_its_faction_and_its_name()
    {
        var roster = new PlayerCharacterDataList();
        roster.characterDataList.Add(new PlayerCharacterStatData
        {
            ID = "Korvath", Name = "", Rarity = Rarity.RARE, Group = CharacterStatData.GroupType.Ashborn,
            Health = new CharacterStatValue(75, 150), SpeedNav = new CharacterStatValue(16, 20), TapDamage = new CharacterStatValue(11.5f, 18), ComboMultiplier = new CharacterStatValue(5f, 7.5f),
        });
        // The popup is given just the enumeration value, so the stats it shows have to come from
        // this roster, which must be filled and installed before the Show call.
        roster.Initialize();
        BalanceData.PlayerStats = roster;
        var popup = Open();
        popup.ShowCharacterInfoPopup(ePlayerCharacter.Korvath);
        Assert.Equal("c", Shown(popup));
        // Health's 0.5 equals 75 / 150, but the others are not the plain ratio of their pair: 16 /
        // 20 would be 0.8, while the speed bar must show 3/7. The bars are measured on a rating
        // scale for each stat.
        Assert.Equal((0.5f, 3f / 7f, 0.5f, 0.5f), (popup.statHealth!.Value, popup.statSpeed!.Value, popup.statPower!.Value, popup.statCombo!.Value));
        // Name is empty in the roster, and the title expected is the ID in capitals.
        Assert.Equal(("ASHBORNSmall_01", "Ashborn", "KORVATH"), (popup.spriteFactionFlag!.SpriteName, popup.labelFactionName!.Text, popup.Title));
    }

    /// <summary>
    /// The card only shows who the character is: in its store state it takes no tap. A card left in its first state
    /// answered a tap as the squad screen's cards do and picked the character for the squad from inside the popup.
    /// </summary>
    [Fact]
    public void The_characters_card_is_a_store_card_that_a_tap_leaves_alone()
    {
        var roster = new PlayerCharacterDataList();
        roster.characterDataList.Add(new PlayerCharacterStatData { ID = "Korvath", Name = "", Rarity = Rarity.RARE, Group = CharacterStatData.GroupType.Ashborn });
        roster.Initialize();
        BalanceData.PlayerStats = roster;
        var picked = new List<ePlayerCharacter>();
        Action<ePlayerCharacter, bool> pick = (c, _) => picked.Add(c);
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // outlive this test even when an assertion fails.
        Qorvanguard.Game.Ui.Squad.PanelMenuSquad.OnSquadSelectEvent += pick;
        try
        {
            var popup = Open();
            popup.ShowCharacterInfoPopup(ePlayerCharacter.Korvath);
            var card = popup.squadObj!.GetComponentInChildren<Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject>(true)!;
            // The card needs frames to be laid out before its screen rectangle gives a point worth
            // tapping.
            Host.RunFrames(2);
            var at = card.GetComponent<UIWidget>()!.ScreenRect.Center;
            Backend.Tap(at.X, at.Y);
            Host.RunFrames(3);
            Assert.Empty(picked);
            // An empty list alone would also pass if the card were hidden or held no character, so
            // this proves that the right card was really there to be tapped.
            Assert.Equal((Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState.STORE, ePlayerCharacter.Korvath, true), (card.State, card.CharID, card.GameObject.ActiveInHierarchy));
            Assert.False(card.TakesTouches);
        }
        finally { Qorvanguard.Game.Ui.Squad.PanelMenuSquad.OnSquadSelectEvent -= pick; }
    }

    /// <summary>The header names the rarity in the player's language ("Epic Hero"); it once showed the enumeration's name ("EPIC Hero").</summary>
    [Theory]
    [InlineData(Rarity.EPIC, "CardEpicReward", "k_EPIC_INFO", "k_RARITY_EPIC")]
    [InlineData(Rarity.COMMON, "CardCommonReward", "k_COMMON_INFO", "k_RARITY_COMMON")]
    [InlineData(Rarity.LEGENDARY, "CardLegendaryReward", "k_LEGENDARY_INFO", "k_RARITY_LEGEND")]
    public void A_rarity_shows_its_card_and_description_under_its_localised_name(Rarity rarity, string sprite, string key, string name)
    {
        var popup = Open();
        popup.ShowRarityInfoPopup(rarity);
        Assert.Equal("r", Shown(popup));
        Assert.Equal((sprite, Localization.Get(key)), (popup.spriteRarityIcon!.SpriteName, popup.labelRarityDesc!.Text));
        // The title is two localised parts joined by a space. The rarity key cannot be built from
        // the enumeration's name, since LEGENDARY uses k_RARITY_LEGEND.
        Assert.Equal(Localization.Get(name) + " " + Localization.Get("k_EV_PR_HERO"), popup.Title);
    }

    [Theory]
    [InlineData(Weapon.NONE, "k_CLASS_DETAILS")]
    [InlineData(Weapon.POLEARM, "k_WEAPON_POLEARM")]
    public void A_weapon_class_shows_the_wheel_and_its_name(Weapon weapon, string title)
    {
        var popup = Open();
        popup.ShowWeaponInfoPopup(weapon);
        Assert.Equal("w", Shown(popup));
        Assert.Equal((Localization.Get(title), Localization.Get("k_WEAPON_INFO")), (popup.Title, popup.labelWeaponDesc!.Text));
        // The click goes straight to the Close object. Its result is asserted so that an event
        // nobody handled fails here and not as an empty answer list.
        Assert.True(UIEvents.Send(popup.Transform.Find("Box/Close")!.GameObject, UIEvents.Click));
        Assert.Equal([PopupButtonClick.RightButtonClick], answers);
    }

    /// <summary>
    /// Columns are the weapon, its own background on the wheel, the one it beats and the one that
    /// beats it. The names are child objects of the wheel, so HAMMERAXE appears as "Hammer".
    /// </summary>
    public static TheoryData<Weapon, string, string, string> Wheels => new()
    {
        { Weapon.SWORD, "Sword", "Dagger", "DualSword" },
        { Weapon.DAGGER, "Dagger", "Hammer", "Sword" },
        { Weapon.HAMMERAXE, "Hammer", "Polearm", "Dagger" },
        { Weapon.POLEARM, "Polearm", "Hand", "Hammer" },
        { Weapon.SWORD_DUAL, "DualSword", "Sword", "Hand" },
        { Weapon.HAND, "Hand", "DualSword", "Polearm" },
    };

    /// <summary>
    /// Kept in ring order: each name beats the next, and DualSword wraps round to beat Sword. The
    /// weapon that beats a given one is therefore the name before it.
    /// </summary>
    static readonly string[] Rim = ["Sword", "Dagger", "Hammer", "Polearm", "Hand", "DualSword"];

    [Theory]
    [MemberData(nameof(Wheels))]
    public void The_wheel_whitens_the_weapon_greens_what_it_beats_and_reddens_what_beats_it(Weapon weapon, string own, string beats, string beaten)
    {
        var popup = Open();
        var wheel = popup.weaponAdvDisWheelObj!.GetComponent<Qorvanguard.Game.Versus.Screens.PanelMenuWeaponAdvDisWheel>()!;
        UISprite Bg(string name) => popup.Transform.Find("Box/Weapon/Wheel/" + name)!.GetComponent<UISprite>()!;
        // The starting colours are taken before the Show call because the backgrounds not involved
        // must keep them.
        var before = Rim.ToDictionary(n => n, n => Bg(n).Color);
        popup.ShowWeaponInfoPopup(weapon);
        Assert.Equal((true, Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.GetWeaponSprite(weapon)), (wheel.spriteMainIcon!.GameObject.ActiveSelf, wheel.spriteMainIcon.SpriteName));
        // For SWORD this gives Sword white, Dagger green and DualSword red, while Hammer, Polearm
        // and Hand keep their earlier colours.
        var expected = Rim.ToDictionary(n => n, n => n == own ? wheel.white : n == beats ? wheel.green : n == beaten ? wheel.red : before[n]);
        Assert.Equal(expected, Rim.ToDictionary(n => n, n => Bg(n).Color));
        // Exactly three may be unchanged. This also fails if a highlight colour equals the
        // starting colour, which would make the comparison above prove nothing.
        Assert.Equal(3, Rim.Count(n => expected[n] == before[n]));

        // What the window draws: the three coloured backgrounds and the weapon's icon in the wheel's middle.
        Host.RunFrames(2);
        var draw = Host.DrawList;
        var drawn = Enumerable.Range(0, draw.Count).Select(i => draw[i]).Where(c => c.Kind is DrawKind.Texture or DrawKind.Quad).Select(c => c.Color).ToList();
        Assert.Contains(wheel.green, drawn);
        Assert.Contains(wheel.red, drawn);
    }

    /// <summary>
    /// NONE and 7 lie on either side of the six weapon values, so both ends of the range are tried.
    /// </summary>
    [Theory]
    [InlineData(Weapon.NONE)]
    [InlineData((Weapon)7)]
    public void A_weapon_outside_the_six_hides_the_wheels_middle_and_leaves_its_colours(Weapon weapon)
    {
        var popup = Open();
        var wheel = popup.weaponAdvDisWheelObj!.GetComponent<Qorvanguard.Game.Versus.Screens.PanelMenuWeaponAdvDisWheel>()!;
        var before = Rim.Select(n => popup.Transform.Find("Box/Weapon/Wheel/" + n)!.GetComponent<UISprite>()!.Color).ToList();
        popup.ShowWeaponInfoPopup(weapon);
        Assert.False(wheel.spriteMainIcon!.GameObject.ActiveSelf);
        Assert.Equal(before, Rim.Select(n => popup.Transform.Find("Box/Weapon/Wheel/" + n)!.GetComponent<UISprite>()!.Color).ToList());
    }

    /// <summary>
    /// ShowPopup without a character, rarity or weapon must leave all three groups inactive, hence
    /// the empty string.
    /// </summary>
    [Fact]
    public void A_plain_message_hides_every_content_group()
    {
        var popup = Open();
        popup.ShowPopup("Notice", "The bridge is out.");
        Assert.Equal("", Shown(popup));
        Assert.Equal((int)Qorvanguard.Game.Liveops.Analytics.KXA.eScreenNames.Pop_Up_Item_Info, popup.ID);
    }
}

/// <summary>The one-button popup's weapon-advantage and fight-information forms.</summary>
public sealed class OkPopupVariantTests : ShellTest
{
    /// <summary>
    /// SelectedScenario is static, so it is cleared here to keep one test's scenario from reaching
    /// the next.
    /// </summary>
    public override void Dispose()
    {
        PanelPopupOk.SelectedScenario = null;
        base.Dispose();
    }

    /// <summary>
    /// The arrow sits on whichever weapon wins: SWORD against DAGGER is good and points at SWORD,
    /// and the reverse is bad but still points at SWORD. Equal weapons, or two that are not
    /// neighbours in the ring such as SWORD and POLEARM, are neutral and have no arrow.
    /// </summary>
    [Theory]
    [InlineData(Weapon.SWORD, Weapon.DAGGER, "good", Weapon.SWORD)]
    [InlineData(Weapon.DAGGER, Weapon.SWORD, "bad", Weapon.SWORD)]
    [InlineData(Weapon.SWORD, Weapon.SWORD, "neutral", Weapon.NONE)]
    [InlineData(Weapon.SWORD, Weapon.POLEARM, "neutral", Weapon.NONE)]
    public void The_legend_shows_the_winning_side_arrow_in_its_colour(Weapon own, Weapon main, string look, Weapon arrow)
    {
        PanelPopupOk.SelectedScenario = () => new ScenarioInfoData { weaponMain = main };
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelSoloTeam", "Ok");
        popup.ShowPopup(null, new PlayerCharacterStatData { ID = "Korvath", Weapon = own }, null);
        var expected = look switch { "good" => popup.colorAdvantage, "bad" => popup.colorDisadvantage, _ => popup.colorDefault };
        Assert.Equal((expected, arrow, own), (popup.LegendColor, popup.ArrowWeapon, popup.SelectedWeapon));
        Assert.False(popup.Warning);
        var legend = popup.playerLegend!;
        // Legend positions are the weapon's value less one, because NONE takes no place there. An
        // arrow index of -1 stands for no arrow.
        Assert.Equal(((int)own - 1, arrow == Weapon.NONE ? -1 : (int)arrow - 1), (legend.selectedIndex, legend.arrowIndex));
        Assert.Equal(expected, legend.spriteSelected[(int)own - 1].Color);
        Assert.Equal(arrow == Weapon.NONE ? 0 : 1, legend.spriteArrow.Count(a => a.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_fight_information_builds_three_enemy_widgets_and_hides_those_the_scenario_leaves_empty()
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelSelectFight", "Ok");
        popup.ShowPopup(new ScenarioInfoData { _combatRating = 42, enemiesMain = 3, weaponMain = Weapon.SWORD, bossID = ePlayerCharacter.None }, null);
        Assert.Equal(["Enemy_0", "Enemy_1", "Enemy_2"], popup.enemies.Select(e => e.GameObject.Name));
        // Only enemiesMain is set, to 3, and it belongs to the middle widget. All three widgets
        // exist all the same, and the outer two are just inactive.
        Assert.Equal([false, true, false], popup.enemies.Select(e => e.GameObject.ActiveSelf));
        // The weapon shows as its atlas icon, with no text mark beside the count ("/" once sat over "x2").
        Assert.Equal(("x3", Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.GetWeaponSprite(Weapon.SWORD)), (popup.enemies[1].Count, popup.enemies[1].Weapon));
        Assert.Equal("", popup.enemies[1].labelWeapon?.Text ?? "");
        Assert.Equal("42", popup.labelRating!.Text);
    }
}
