/*
 * Checks two effects of the fight previews that outlast a single call: whether their camera is
 * switched off under a server-error popup, and how many bones per vertex the engine skins by. The
 * constructor replaces the popup panel's static hooks, adds the panel and then creates the
 * previews; each test drives them directly and reads back camera state or the global skin weights.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Shell;
using Kind = Qorvanguard.Game.Shell.PanelQORNetworkServerErrorPopUp.AsyncErrorTypes;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>The fight previews' camera under the server-error popups, and the skinning the victory figure asks for.</summary>
public sealed class FightPreviewCameraTests : ShellTest
{
    readonly FightPreviews previews;

    public FightPreviewCameraTests()
    {
        // The hooks are set before the panel component exists, so it starts with a network probe
        // that succeeds and a restart that does nothing.
        PanelQORNetworkServerErrorPopUp.NetworkProbe = () => true;
        PanelQORNetworkServerErrorPopUp.Variable = _ => null;
        PanelQORNetworkServerErrorPopUp.RestartGame = _ => { };
        PanelQORNetworkServerErrorPopUp.CheckNetworkAvailable = () => { };
        PanelQORNetworkServerErrorPopUp.ReportConnectivityChanges = false;
        new GameObject("GameServices").AddComponent<PanelQORNetworkServerErrorPopUp>();
        previews = FightPreviews.Ensure();
        Host.RunFrames(1);
    }

    [Fact]
    public void A_server_error_popup_shown_over_the_pre_fight_figures_hides_their_camera_and_its_close_brings_it_back()
    {
        previews.LoadPreview(ePlayerCharacter.Hathra);
        Assert.True(previews.PreviewCameraObject!.Enabled);
        PanelQORNetworkServerErrorPopUp.RaiseAsyncError(500, "The vault rejected the ledger", "tag", Kind.serverError);
        var popup = Assert.IsType<PanelPopupOk>(PopupManager.Current);
        Assert.False(previews.CameraObjectActive);
        Assert.False(previews.PreviewCameraObject.GameObject.ActiveSelf);
        PanelQORNetworkServerErrorPopUp.Instance!.ClosePopUp(popup);
        Assert.True(previews.CameraObjectActive);
        Assert.True(previews.PreviewCameraObject.GameObject.ActiveSelf);
        // The camera component's own flag is checked as well as its object's, since an active
        // object with a disabled camera would still draw nothing.
        Assert.True(previews.PreviewCameraObject.Enabled);
    }

    // Device tier → bones per vertex while the victory figure shows, and once the fight view is back.
    [Theory]
    [InlineData(5, 4, 2)]
    [InlineData(4, 4, 2)]
    [InlineData(3, 2, 2)]
    [InlineData(2, 2, 2)]
    [InlineData(1, 2, 1)]
    [InlineData(0, 2, 1)]
    public void The_victory_figure_skins_by_the_devices_tier_and_the_fight_view_gets_its_own_back(int tier, int victory, int after)
    {
        // Tiers 4 and 5 raise the figure to 4 bones and the rest use 2; afterwards tiers 0 and 1
        // drop to 1. Tier 4 thus goes 4 then 2, while tier 2 stays at 2.
        QualityLevel.m_iQualityLevel = tier;
        previews.OnUnitPreview(true, new Vector3(-1.2f, 0.9f, 6f), ePlayerCharacter.Hathra);
        Assert.Equal(victory, QualityLevel.SkinWeights);
        previews.OnUnitPreview(false, default, ePlayerCharacter.None, 0.25f);
        // The restore waits 0.25 s, so the victory value must still hold straight after the call;
        // the 0.3 s step then passes the wait.
        Assert.Equal(victory, QualityLevel.SkinWeights);
        Host.Step(0.3f);
        Host.Step(0f);
        Assert.Equal(after, QualityLevel.SkinWeights);
    }
}
