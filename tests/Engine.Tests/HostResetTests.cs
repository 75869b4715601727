using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class HostResetTests : EngineTest
{
    [Fact]
    public void A_new_host_leaves_the_components_of_the_old_world_equal_to_null()
    {
        var probe = NewProbe("Old");
        var go = probe.GameObject;
        using var next = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = DataRoot });
        Assert.True(go == null);
        Assert.True(probe == null);
        Assert.False(probe);
    }
}
