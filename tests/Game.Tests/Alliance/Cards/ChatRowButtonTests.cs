/*
 * Presses the accept, reject and donate buttons of a chat row and checks that each plays a button
 * sound and raises one static event with the row's own entry and the right flag. The constructor
 * resets the row class's static state, sets up the audio manager and subscribes handlers that
 * write into one list, which the test reads after the press.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Shell;

namespace Qorvanguard.Game.Tests.Alliance.Cards;

/// <summary>A chat row's buttons, on a row made from its template: each sounds and hands its entry to the home.</summary>
[Trait("Category", "Alliance")]
public sealed class ChatRowButtonTests : ShellTest
{
    readonly AudioManager audio;
    /// <summary>
    /// Both events land in one list, so a button that raised the wrong event, or two of them, is
    /// caught.
    /// </summary>
    readonly List<(string Event, UIChatMessage Entry, bool Flag)> raised = [];

    public ChatRowButtonTests()
    {
        // The events are static, so the reset comes before this test's handlers are added, and
        // again in Dispose.
        PanelMenuAllianceChatObject.ResetForTests();
        audio = AudioManager.Create();
        audio.LoadAudioGroups(AudioManager.UiGroups);
        PanelMenuAllianceChatObject.OnAllianceChatRequestEvent += (e, accept) => raised.Add(("request", e, accept));
        PanelMenuAllianceChatObject.OnAllianceChatDonateEvent += (e, can) => raised.Add(("donate", e, can));
    }

    public override void Dispose()
    {
        PanelMenuAllianceChatObject.ResetForTests();
        EngineObject.DestroyNow(audio.GameObject);
        base.Dispose();
    }

    static PanelMenuAllianceChatObject Row()
    {
        var root = UIRoot.Create("Root");
        return GameObject.Instantiate(Resources.Load<GameObject>(PanelMenuAllianceHome.ChatTemplate)!, root.Transform).GetComponent<PanelMenuAllianceChatObject>()!;
    }

    /// <summary>
    /// Gives an empty string when there is no source or clip, so a silent button fails the
    /// assertion instead of throwing.
    /// </summary>
    string ButtonHeard => audio.SourceOf(eAudioSource.UI)?.Engine.Clip?.Name ?? "";

    [Theory]
    // the button pressed → the event it raises and the flag it carries (a donation the row cannot make: false)
    [InlineData("accept", "request", true)]
    [InlineData("reject", "request", false)]
    [InlineData("donate", "donate", false)]
    public void A_row_button_sounds_then_hands_on_its_entry(string button, string expectedEvent, bool expectedFlag)
    {
        var row = Row();
        // The donate entry has canDonate false, which is the flag its event must carry; the invite
        // entry carries a join request instead.
        var entry = button == "donate"
            ? new UIChatMessage("Brixa", "", eChatType.DONATE, null, false, null) { canDonate = false }
            : new UIChatMessage("Brixa", "LVL 4", eChatType.INVITE, new KX_ClanJoinRequest { id = "jr1", userName = "brixa", name = "Brixa" }, false, null);
        row.EnableChat(entry, true);
        // Cleared after the row is filled, so a clip name found later can only come from the
        // press.
        audio.SourceOf(eAudioSource.UI)!.Engine.Clip = null;
        switch (button)
        {
            case "accept": row.OnButton_Accept(); break;
            case "reject": row.OnButton_Reject(); break;
            default: row.OnButton_Donate(); break;
        }
        Assert.Contains("Button", ButtonHeard);
        var (ev, e, flag) = Assert.Single(raised);
        Assert.Equal((expectedEvent, expectedFlag), (ev, flag));
        // Compares references: an equal copy of the entry would not pass.
        Assert.Same(entry, e);
    }
}
