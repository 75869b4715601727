/*
 * Builds each listed template without a screen and checks that its layout is valid, its fixed
 * texts are drawn and its buttons can be answered. The table pairs a prefab path with the
 * localisation keys it must draw, and one theory runs every pair. A button names its handler by
 * text, so a renamed method still compiles and is caught only here.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>
/// Each popup and part template of the login, territory, faction, buff, mission, donation and requirement screens
/// builds headless with its panel class, draws its fixed texts, and every button names a handler its target has.
/// </summary>
public sealed class ShellPopupGalleryTests : HeadlessTest
{
    /// <summary>
    /// The theory hangs each template under the first root in UIRoot.All, so one has to exist
    /// beforehand.
    /// </summary>
    public ShellPopupGalleryTests() => UIRoot.Create();

    /// <summary>
    /// An empty key list skips only the text check; the layout and the buttons are still tested. A
    /// new template is covered by adding a row.
    /// </summary>
    public static TheoryData<string, string[]> Templates => new()
    {
        { "Prefabs/UI/Popups/PanelLoginPopup", ["k_POP_LOGIN_TITLE"] },
        { "Prefabs/UI/Popups/PanelPopupProfileSelection", ["k_PROFILE_ACCOUNT", "k_PROFILE_THIS_DEVICE"] },
        { "Prefabs/UI/Popups/PanelPopupTerritoryInfo", ["k_TERRITORY_BONUS", "k_TERRITORY_INCOME", "k_TERRITORY_PROTECTION", "k_WATCH_VIDEO"] },
        { "Prefabs/UI/Popups/PanelPopupTerritoryReward", [] },
        { "Prefabs/UI/Popups/PanelPopupFactionInfo", ["k_FACTION_TITLE_SHARE", "k_FACTION_GENERATED", "k_FACTION_GENERATING"] },
        { "Prefabs/UI/Popups/PanelPopupBuffSelection", ["k_BUFF_TIME_LEFT", "k_BUFF_TIME_MAX"] },
        { "Prefabs/UI/Popups/PopupConfirmBuffPurchase", ["k_WATCH_VIDEO"] },
        { "Prefabs/UI/Popups/PanelPopupDonationHistory", ["k_DONATION_TITLE", "k_DONATION_RECEIVED"] },
        { "Prefabs/UI/PanelMissionInfo", ["k_MISSION_ENTER"] },
        { "Prefabs/UI/Buffs/PanelMenuBuffObject", [] },
        { "Prefabs/UI/Menu/PanelMenuBoroughContainerObj", [] },
        { "Prefabs/UI/Menu/PanelMenuEventRequirementObject", [] },
        { "Prefabs/UI/Menu/PanelMenuEventRequirementContainer", [] },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void The_template_builds_draws_its_texts_and_wires_every_button(string path, string[] keys)
    {
        Assert.Empty(UILayout.Check(path));
        var go = EngineObject.Instantiate(UILayout.Load(path)!, UIRoot.All[0].Transform);
        go.SetActive(true);
        // Panels that are not popups are enabled by hand here. Popups are left out, and a template
        // without a panel class is only set active.
        if (go.GetComponent<PanelBase>() is { } panel && panel is not PopUpBase) panel.Enable(true);
        Host.RunFrames(2);
        var texts = Backend.LastTexts;
        foreach (var key in keys) Assert.Contains(Localization.Get(key), texts);
        // Inactive buttons are included, since a section hidden at first can be shown later and
        // its button must work then.
        foreach (var button in go.GetComponentsInChildren<PanelInputButton>(includeInactive: true))
        {
            // Without a usable inputTarget the message goes to the button's own object. A popup
            // button sends the name of its enum value, any other button its inputFunction text.
            var target = button.inputTarget is { } t && t ? t : button.GameObject;
            var message = button is PopupInputButton p ? p.popupButtonfunctions.ToString() : button.inputFunction;
            Assert.True(target.Components.Any(c => UIEvents.HasHandler(c.GetType(), message)),
                path + ": " + UIRoot.PathOf(button.GameObject) + " sends " + message + ", which " + target.Name + " does not have");
            // A button without a collider could not be hit, even with the right handler.
            Assert.NotNull(button.GetComponent<UICollider>());
        }
    }
}
