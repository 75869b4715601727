using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Alliance.Screens;

[Trait("Category", "Alliance")]
public sealed class AllianceScreenTests : AllianceScreenFixture
{
    [Fact]
    public void Smoke()
    {
        LoggedIn();
        BuildScreen();
        Unlock();
        Show();
        Assert.Equal(eAllianceState.JOIN, Screen.State);
    }
}
