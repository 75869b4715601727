/*
 * Drives the mission bubble and the donation history popup through the real prefabs and checks
 * what they draw. The bubble tests build the panel under a fresh UI root, raise a static show
 * request, then run frames, because placement, growth and the delayed hide take effect as frames
 * pass. The donation tests hand a request to the popup's static factory and read back the rows it
 * made. Taps and drawn texts go through the backend, so a test must run frames before it looks at
 * either.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>The mission bubble's placement, its hide on a press and its enter button; the donation history's rows.</summary>
public sealed class MissionInfoAndDonationTests : ShellTest
{
    readonly UIRoot root;

    public MissionInfoAndDonationTests()
    {
        // The root must exist before a panel is instantiated under it. The fixed 1920 by 1080
        // bounds give the height of 1080 that the placement limit is worked out from.
        root = UIRoot.Create();
        UIManager.SetRelativeBounds(1920, 1080, 1080);
    }

    /// <summary>
    /// Initialises the panel and runs one frame, after which it exists but is still inactive. Only
    /// a raised show makes it active.
    /// </summary>
    PanelMissionInfo Bubble()
    {
        var template = UILayout.Load("Prefabs/UI/PanelMissionInfo")!;
        var go = EngineObject.Instantiate(template, root.Transform);
        var panel = go.GetComponent<PanelMissionInfo>()!;
        panel.Initialize(true);
        Host.RunFrames(1);
        return panel;
    }

    static Transform Target(float y)
    {
        var t = new GameObject("Target").Transform;
        t.LocalPosition = new Vector3(40f, y, 0f);
        return t;
    }

    /// <summary>
    /// 248 and 300 hang the bubble below the target and 100 does not, so on a screen 1080 high the
    /// limit lies above 100 and no higher than 248.
    /// </summary>
    [Theory]
    [InlineData(300f, true)]
    [InlineData(248f, true)]
    [InlineData(100f, false)]
    public void A_target_at_or_above_the_limit_gets_the_bubble_below_it(float y, bool below) =>
        Assert.Equal(below, PanelMissionInfo.HangsBelow(y, 1080f));

    [Fact]
    public void A_show_places_the_bubble_grows_it_and_a_press_hides_it_after_0_2_s_unless_a_new_show_comes()
    {
        var panel = Bubble();
        Assert.False(panel.Active);
        // The target stands at y 300, over the limit, so the offset of 50 is taken off and the
        // bubble lands at 250. The later show at y 100 adds it instead and lands at 150.
        PanelMissionInfo.Raise(Target(300f), "Gallows Gate", 50f, null);
        Host.RunFrames(12);
        Assert.True(panel.Active);
        var bubble = panel.widgetTooltip!.Transform;
        Assert.Equal(new Vector3(40f, 250f, 0f), bubble.LocalPosition);
        Assert.Equal(1.1f, bubble.LocalScale.X, 2);
        Assert.Equal(1f, panel.widgetTooltip.Alpha, 2);
        Assert.Contains("Gallows Gate", Backend.LastTexts);

        // The press starts the hide, and the new show comes two frames later, before the 0.2 s are
        // over. The panel must still be active after twelve more frames, or the old hide has
        // closed the new bubble.
        Backend.Tap(5f, 5f);
        Host.RunFrames(2);
        PanelMissionInfo.Raise(Target(100f), "Causeway", 50f, null);
        Host.RunFrames(12);
        Assert.True(panel.Active);
        Assert.Equal(new Vector3(40f, 150f, 0f), bubble.LocalPosition);

        Backend.Tap(5f, 5f);
        Host.RunFrames(10);
        Assert.False(panel.Active);
    }

    [Fact]
    public void The_enter_button_hides_the_bubble_at_once_and_runs_the_action_and_a_menu_change_hides_it()
    {
        var panel = Bubble();
        int entered = 0;
        PanelMissionInfo.Raise(Target(100f), "Causeway", 50f, () => entered++);
        Host.RunFrames(12);
        // No frame runs between the call and the checks, so the hide here must not use the delay
        // that a press outside gets. The ten frames afterwards show that nothing brings the bubble
        // back.
        panel.EnterMission();
        Assert.False(panel.Active);
        Assert.Equal(1, entered);
        Host.RunFrames(10);
        Assert.False(panel.Active);
        PanelMissionInfo.Raise(Target(100f), "Causeway", 50f, null);
        Host.RunFrames(2);
        panel.OnMenuUITransition(UIManager.MenuState.HOME);
        Assert.False(panel.Active);
    }

    static DonationHistoryRequest Request(long received, params (string, long)[] senders) => new()
    {
        itemName = "ch_Korvath",
        itemsReceived = received,
        senders = [.. senders.Select(s => new DonationHistoryRequest.Sender(s.Item1, s.Item2))],
    };

    [Fact]
    public void Two_senders_make_two_rows_then_two_empty_half_alpha_rows_and_the_received_count()
    {
        Qorvanguard.Game.Rules.BalanceData.LoadAll();
        // Two senders are filled up to four rows. The filler rows keep empty labels and an alpha
        // of 0.5, which tells them from real senders.
        var popup = PanelPopupDonationHistory.CreatePopup(Request(4, ("Ysolde", 3), ("Brannoc", 1)))!;
        Host.RunFrames(2);
        Assert.Equal(4, popup.Rows.Count);
        Assert.Equal([1f, 1f, 0.5f, 0.5f], popup.Rows.Select(r => r.GetComponent<UIWidget>()!.Alpha));
        Assert.Equal(["Ysolde", "Brannoc", "", ""], popup.Rows.Select(r => r.Transform.Find("Info/LabelName")!.GameObject.GetComponent<UILabel>()!.Text));
        Assert.Equal(["3", "1", "", ""], popup.Rows.Select(r => r.Transform.Find("Info/LabelQty")!.GameObject.GetComponent<UILabel>()!.Text));
        Assert.Equal("+4", popup.cardsReceived!.Text);
        var texts = Backend.LastTexts;
        Assert.Contains("Ysolde", texts);
        Assert.Contains("+4", texts);
        Assert.Contains(Localization.Get("k_CHAR_KORVATH_NAME").ToUpperInvariant(), texts);
        Assert.Equal(PanelPopupDonationHistory.PopupTag, popup.CallbackTag);
    }

    [Fact]
    public void Six_senders_make_six_rows_and_a_second_show_replaces_them_keeping_the_template_row()
    {
        var popup = PanelPopupDonationHistory.CreatePopup(Request(9, ("a", 1), ("b", 2), ("c", 1), ("d", 3), ("e", 1), ("f", 1)))!;
        Assert.Equal(6, popup.Rows.Count);
        Assert.All(popup.Rows, r => Assert.Equal(1f, r.GetComponent<UIWidget>()!.Alpha));
        // The second show reuses the open popup. After one frame the six old rows are gone, and
        // the grid holds five children: one sender row, three fillers and the inactive template
        // that later rows are copied from.
        popup.Show(Request(1, ("g", 1)));
        Host.RunFrames(1);
        Assert.Equal(4, popup.Rows.Count);
        Assert.Equal(5, popup.grid!.Transform.ChildCount);
        Assert.False(popup.senderTemplate!.IsDestroyed);
        Assert.False(popup.senderTemplate.ActiveSelf);
        Assert.Equal("+1", popup.cardsReceived!.Text);
    }

    [Fact]
    public void A_request_without_an_item_opens_nothing()
    {
        // A request with no item name is refused just like a null one: the factory returns null
        // and the popup history stays empty.
        Assert.Null(PanelPopupDonationHistory.CreatePopup(new DonationHistoryRequest()));
        Assert.Null(PanelPopupDonationHistory.CreatePopup(null));
        Assert.Empty(PopupManager.History);
        Assert.Equal("Korvath", DonationHistoryRequest.CardName("ch_Korvath"));
        // The leading "ch_" goes, and so does the trailing "_x", while the underscore inside
        // "Iron_Maw" stays.
        Assert.Equal("Iron_Maw", DonationHistoryRequest.CardName("ch_Iron_Maw_x"));
    }
}
