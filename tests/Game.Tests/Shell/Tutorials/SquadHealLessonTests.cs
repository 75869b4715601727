/*
 * Plays the heal and revive lesson from the hurt fighter's card to the kit's use. The constructor
 * prepares the store kits, the two panels, the completed earlier steps and a two-fighter story
 * squad, in that order. The test then sets the fighter's health, opens the squad and twice taps
 * wherever the overlay's hand points: first on the card's heal button, then on the kit's use
 * button. Log lines starting with "Lesson " are gathered along the way, both to check what was
 * asked and to explain a failure.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Store.Popups;
using Qorvanguard.Game.Ui.Squad;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>
/// The heal and revive lesson on the game's own story squad screen and heal and revive popup: the hand on the hurt
/// card's heal, then, once the popup has said its sentence, on its kit's use button, and the use ends the lesson.
/// </summary>
public sealed class SquadHealLessonTests : TutorialTest
{
    /// <summary>
    /// Written by the log sink and read by Asks, both under a lock on the list itself.
    /// </summary>
    readonly List<string> asked = [];
    readonly IDisposable sink;

    public SquadHealLessonTests()
        : base(UIPanelId.Tutorial)
    {
        // Put in place before the item packs are initialised and the popup is created, so the kits
        // on offer are these four. The theory then looks up its rows by kit name.
        UIStoreController.UseProductsForTests([
            Kit(UIManager.RevivePack, UIProduct.eType.REVIVE, 1f),
            Kit("HealPack01", UIProduct.eType.HEAL, 25f),
            Kit("HealPack02", UIProduct.eType.HEAL, 50f),
            Kit(UIManager.HealPack, UIProduct.eType.HEAL, 100f),
        ]);
        GameManager.PlayerData!.ItemPacks.Initialize();
        ui.Create(UIPanelId.MenuSquad);
        ui.Create(UIPanelId.HealRevives);
        // Made as the menu loader makes them: initialised before the menu shows.
        foreach (var id in new[] { UIPanelId.MenuSquad, UIPanelId.HealRevives }) ui[id]!.FinishPendingInitialize();
        Host.RunFrames(2);
        // Other log text is dropped, so the list holds the lesson's own lines in the order they
        // came.
        sink = EngineLog.AddSink((_, text) => { if (text.StartsWith("Lesson ", StringComparison.Ordinal)) lock (asked) asked.Add(text); });
        // HEAL and REVIVE are the steps left out here, since the test must see one of them become
        // complete through the kit's use.
        Steps.SetTutorialComplete(eTutorial.GAMEPLAY_1);
        Steps.SetTutorialComplete(eTutorial.GAMEPLAY_2);
        Steps.SetTutorialComplete(eTutorial.STORY_1);
        Steps.SetTutorialComplete(eTutorial.CLAIM_CHEST);
        Steps.SetTutorialComplete(eTutorial.LOOT_1);
        var player = GameManager.PlayerData!;
        player.AddCharacter(UIManager.UpgradeCharacter, 1, true, null);
        player.AddCharacter(UIManager.ScoutingCharacter, 1, true, null);
        var p = GameManager.PersistentData;
        p.CurrentGameMode = eGameMode.STORY;
        p.CurrentCharacters.Clear();
        p.CurrentCharacters.AddRange([UIManager.UpgradeCharacter, UIManager.ScoutingCharacter]);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.STORY, UIManager.MenuState.HOME, UIManager.GameState.NULL);
    }

    /// <summary>
    /// Only name, type and quantity differ between kits; the limit of 5 and the price of 15 gems
    /// are the same for all four.
    /// </summary>
    static UIProduct Kit(string name, UIProduct.eType type, float quantity) => new()
    {
        name = name, type = type, quantity = quantity, maxlimit = 5, category = UIProductCategory.HEALTH,
        priceCategory = UIProductCategory.GEM, amount = 15, item = new Config.Pricing.Item { ItemName = name },
    };

    public override void Dispose()
    {
        // The products are static state and would leak into other tests. The sink goes before the
        // base teardown, so nothing logged there is recorded.
        UIStoreController.ResetForTests();
        sink.Dispose();
        base.Dispose();
    }

    PanelMenuSquad Squad => (PanelMenuSquad)ui[UIPanelId.MenuSquad]!;
    PanelPopupHealRevives Popup => (PanelPopupHealRevives)ui[UIPanelId.HealRevives]!;
    PanelTutorial Overlay => (PanelTutorial)ui[UIPanelId.Tutorial]!;

    string[] Asks()
    {
        // Returns a copy, so a caller can enumerate it while the sink goes on adding.
        lock (asked) return [.. asked];
    }

    void Seconds(float s)
    {
        // Rounds up to whole frames of a thirtieth of a second: 3 seconds are 90 frames, and 0.01
        // seconds still run one.
        for (int i = 0, n = (int)MathF.Ceiling(s * 30f); i < n; i++) Host.Step(1f / 30f);
    }

    /// <summary>
    /// Falls back to the first widget among the children when the object has none itself; with
    /// neither, it throws.
    /// </summary>
    static Rect RectOf(GameObject go) => (go.GetComponent<UIWidget>() ?? go.GetComponentInChildren<UIWidget>())!.ScreenRect;

    /// <summary>Taps where the hand points, as a player would; the tap must land on the target.</summary>
    void TapTheHand(GameObject target, string what)
    {
        var hand = Overlay.animInput!.GameObject;
        Assert.True(hand.ActiveInHierarchy, "no hand on " + what + ": " + string.Join(" | ", Asks()));
        var at = RectOf(hand).Center;
        Assert.True(RectOf(target).Contains(at), "the hand " + RectOf(hand) + " is not on " + what + " " + RectOf(target));
        // The hit may be the target, something inside it or something that contains it, as the
        // collider can sit on any of these. A hit elsewhere means another object covers the
        // target.
        var hit = UIRoot.HitTestAll(at);
        Assert.True(hit is not null && (hit == target || hit.Transform.IsChildOf(target.Transform) || target.Transform.IsChildOf(hit.Transform)),
            "the hand's tap on " + what + " lands on " + (hit?.Name ?? "nothing"));
        Backend.Tap(at.X, at.Y);
        Host.RunFrames(3);
    }

    // The fighter's health when the squad opens → the kit the lesson teaches and the step its use marks.
    [Theory]
    [InlineData(0.5f, "HealPack03", eTutorial.HEAL)]
    [InlineData(0f, "RevivePack01", eTutorial.REVIVE)]
    public void The_hurt_fighters_lesson_puts_the_hand_on_its_kits_use_button_over_the_popup_and_the_use_ends_the_lesson(float health, string kit, eTutorial learnt)
    {
        var fighter = GameManager.PlayerData!.GetCharacter(UIManager.UpgradeCharacter)!;
        // The cast rounds down: 0.5 of a maximum of 101 gives 50. Zero leaves the fighter down,
        // which calls for the revive kit instead of a heal kit.
        fighter.SetHealth((int)(health * fighter.HealthMax), true);
        Squad.Enable(true);
        Squad.LoadSquadStory(eGameMode.STORY, null, eDifficulty.EASY, null, null);
        Seconds(3f);
        Assert.True(ui.TutorialActive);
        var heal = ((ITutorialSquadScreen)Squad).GetHealButton(UIManager.UpgradeCharacter)!;
        TapTheHand(heal, "the heal button");
        // Leaves time for the popup to open and its sentence to finish before the hand is looked
        // for on the kit.
        Seconds(4f);
        Assert.True(Popup.GameObject.ActiveInHierarchy, "the popup did not open");
        // A negative index means that the popup has no row for the kit.
        int row = Popup.GetPackIndex(kit);
        Assert.True(row >= 0, "no " + kit + " row in the popup: " + string.Join(",", Popup.healObjects.Select(r => r.Info?.name + ":" + r.GameObject.ActiveSelf)) + " kits " + GameManager.PlayerData!.ItemPacks.HealKits.Count + "/" + GameManager.PlayerData!.ItemPacks.ReviveKits.Count + " health " + fighter.Health);
        var use = Popup.GetUseButton(row)!;
        Assert.True(use.ActiveInHierarchy, "the row's use button is hidden");
        Assert.True(Overlay.GetComponent<UIPanel>()!.Depth > Popup.GetComponent<UIPanel>()!.Depth, "the hand is drawn under the popup");
        Assert.Contains(Asks(), a => a.StartsWith("Lesson asks Default", StringComparison.Ordinal) && a.EndsWith("step 2", StringComparison.Ordinal));
        TapTheHand(use, "the use button");
        Seconds(1f);
        // RawHealth must be strictly above the starting share, so a use that changed nothing fails
        // in both cases.
        Assert.True(fighter.RawHealth > health * fighter.HealthMax);
        Assert.True(Steps.GetTutorialComplete(learnt));
        Assert.False(ui.TutorialActive);
        Assert.Empty(ui.TutorialLifted);
    }
}
