/*
 * Plays a lost story fight on the real defeat screen and popup and follows the revive lesson
 * through it. The constructor swaps in fake ads and one revive product, creates the panels, then
 * sets up a squad with one fallen character. Lose moves the UI to the death state and lets time
 * pass; the tests then click or read the ads shown. What the lesson asks for is read from engine
 * log lines that a sink collects.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Store.Popups;
using Qorvanguard.Game.Ui.Fight;
using Qorvanguard.Game.Ui.Squad;
using GState = Qorvanguard.Game.Shell.UIManager.GameState;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>
/// The revive lesson on the game's own defeat screen and heal and revive popup, as a lost story fight opens them
/// under the UI manager: the hand on the fallen card's revive, then on the popup's use button.
/// </summary>
public sealed class DefeatReviveLessonTests : TutorialTest
{
    /// <summary>
    /// Shared between the log sink and Asks, which both lock it.
    /// </summary>
    readonly List<string> asked = [];
    readonly IDisposable sink;
    readonly Squad.FakeAds ads = new() { InterstitialAvailable = true };
    /// <summary>
    /// Field initialisers run before the base constructor, so this keeps the mediation from before
    /// any setup, for Dispose to put back.
    /// </summary>
    readonly IAdMediation mediation = AdMediationManager.Mediation;
    readonly PlayerCharacterData fallen;

    public DefeatReviveLessonTests()
        : base(UIPanelId.Tutorial)
    {
        AdMediationManager.Mediation = ads;
        // The popup makes its rows for the kits on sale when it is made.
        UIStoreController.UseProductsForTests([new UIProduct
        {
            name = UIManager.RevivePack, type = UIProduct.eType.REVIVE, quantity = 1f, maxlimit = 5, category = UIProductCategory.HEALTH,
            priceCategory = UIProductCategory.GEM, amount = 15, item = new Config.Pricing.Item { ItemName = UIManager.RevivePack },
        }]);
        GameManager.PlayerData!.ItemPacks.Initialize();
        ui.Create(UIPanelId.GameDeath);
        ui.Create(UIPanelId.HealRevives);
        Host.RunFrames(2);
        sink = EngineLog.AddSink((_, text) => { if (text.StartsWith("Lesson ask", StringComparison.Ordinal)) lock (asked) asked.Add(text); });
        // The story's first lost fight: the loot lesson learnt, the revive not yet.
        Steps.SetTutorialComplete(eTutorial.GAMEPLAY_1);
        Steps.SetTutorialComplete(eTutorial.GAMEPLAY_2);
        Steps.SetTutorialComplete(eTutorial.LOOT_1);
        var player = GameManager.PlayerData!;
        fallen = player.AddCharacter(UIManager.UpgradeCharacter, 1, true, null)!;
        player.AddCharacter(UIManager.ScoutingCharacter, 1, true, null);
        // Leaves the squad with one character to revive and one still standing, who is the current
        // fighter.
        fallen.SetHealth(0, true);
        var p = GameManager.PersistentData;
        p.CurrentGameMode = eGameMode.STORY;
        p.CurrentCharacters.Clear();
        p.CurrentCharacters.AddRange([UIManager.UpgradeCharacter, UIManager.ScoutingCharacter]);
        p.CurrentCharacter = UIManager.ScoutingCharacter;
        // Sets the states directly, so Lose starts from a running fight without the menus being
        // walked through.
        UIManager.SetStatesForTests(UIManager.UIState.GAME, UIManager.MenuState.NULL, UIManager.MenuState.NULL, GState.PLAYER);
    }

    public override void Dispose()
    {
        AdMediationManager.Mediation = mediation;
        UIStoreController.ResetForTests();
        sink.Dispose();
        base.Dispose();
    }

    PanelGameDeath Death => (PanelGameDeath)ui[UIPanelId.GameDeath]!;
    PanelPopupHealRevives Popup => (PanelPopupHealRevives)ui[UIPanelId.HealRevives]!;

    string[] Asks()
    {
        // Returns a copy, so callers can search it outside the lock while the sink goes on adding.
        lock (asked) return [.. asked];
    }

    void Seconds(float s)
    {
        // Steps at 30 frames a second and rounds up: 2 s is 60 steps, and any positive time gets
        // at least one.
        for (int i = 0, n = (int)MathF.Ceiling(s * 30f); i < n; i++) Host.Step(1f / 30f);
    }

    void Lose()
    {
        ui.OnGameUITransition(GState.DEATH);
        Seconds(2f);
    }

    [Fact]
    public void The_popup_the_fallen_cards_revive_opens_in_the_fight_gets_the_hand_on_its_use_button_and_the_revive_ends_the_lesson()
    {
        Lose();
        var revive = Death.GetReviveButton(UIManager.UpgradeCharacter)!;
        Assert.Contains(Asks(), a => a.StartsWith("Lesson asks", StringComparison.Ordinal));
        // Send's result is asserted, so a click that no handler took fails here and not later as a
        // missing popup.
        Assert.True(UIEvents.Send(revive, UIEvents.Click));
        Seconds(3f);
        // A negative index means the popup has no row for the pack, so this is checked before its
        // button is fetched.
        int row = Popup.GetPackIndex(UIManager.RevivePack);
        Assert.True(row >= 0, "no revive row in the popup");
        var use = Popup.GetUseButton(row)!;
        var overlay = (PanelTutorial)ui[UIPanelId.Tutorial]!;
        Assert.True(overlay.animInput!.GameObject.ActiveInHierarchy, "no hand over the popup (asks: " + string.Join(" | ", Asks()) + ", state " + UIManager.StateGame + ")");
        // The suffix tells the popup's step from the earlier request on the card, which is still
        // in the list.
        Assert.Contains(Asks(), a => a.StartsWith("Lesson asks", StringComparison.Ordinal) && a.EndsWith("step 2", StringComparison.Ordinal));
        Assert.True(UIEvents.Send(use, UIEvents.Click));
        Seconds(1f);
        Assert.True(fallen.RawHealth > 0f);
        Assert.True(Steps.GetTutorialComplete(eTutorial.REVIVE));
        // The lesson must leave nothing lifted once it ends; the other test expects entries here
        // while it is still running.
        Assert.Empty(ui.TutorialLifted);
    }

    // The revive learnt or not → the interstitials the defeat shows.
    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { PanelGameDeath.InterstitialPlacement })]
    public void The_defeats_interstitial_is_held_back_while_the_revive_lesson_points_at_the_revive(bool learnt, string[] shown)
    {
        // Has to come before Lose, since the defeat itself decides between the lesson and the
        // interstitial.
        if (learnt) Steps.SetTutorialComplete(eTutorial.REVIVE);
        Lose();
        // The fake reports an interstitial as available in both rows, so an empty list means it
        // was held back, not that there was none to show.
        Assert.Equal(shown, ads.ShownInterstitials);
        Assert.Equal(!learnt, ui.TutorialLifted.Count > 0);
    }
}
