using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Shell.Popups;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>The world's fixture with the campaign records filled, a UI root, and the story widgets' events cleared before and after.</summary>
public abstract class StoryWidgetTest : WorldPopupTest
{
    protected const float Frame = 1f / 30f;

    protected StoryWidgetTest()
    {
        PanelMenuStory.ResetForTests();
        PanelMenuNavigation.m_SelectedTerritory = Qorvanguard.Game.Rules.Adventures.eTerritories.None;
        Story.InitFromSO();
    }

    public override void Dispose()
    {
        PanelMenuStory.ResetForTests();
        PanelMenuNavigation.m_SelectedTerritory = Qorvanguard.Game.Rules.Adventures.eTerritories.None;
        base.Dispose();
    }

    protected static StoryModeProgressionData Story => GameManager.ProgressionData!.StoryModeData;

    /// <summary>A layout's object under the UI root, after its content check passes.</summary>
    protected static T Make<T>(string template) where T : class
    {
        Assert.Empty(UILayout.Check(template));
        var go = EngineObject.Instantiate(UILayout.Load(template)!, UIRoot.All[0].Transform);
        return go.GetComponent<T>()!;
    }

    protected void Seconds(float s) => Host.RunFrames((int)MathF.Ceiling(s / Frame));
}
