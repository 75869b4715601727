using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>The services' first reads rehearsed on a worker: they must really read, and change nothing the game keeps.</summary>
public sealed class ServiceReadsRehearsalTests : ShellTest
{
    [Fact]
    public void The_rehearsal_reads_the_built_in_ad_configuration_and_a_device_id_record_and_leaves_the_live_ones_alone()
    {
        AdMediationConfig.ResetForTests();
        bool hadHistory = KXPlayerPref.HasKey(KXAEvent.DEVICE_ID_KEY);

        // False when the built-in configuration is not found or does not read: the rehearsal would pay for nothing.
        Assert.True(GameManager.RehearseServiceReads());

        Assert.Null(AdMediationConfig.Instance);
        Assert.Equal(hadHistory, KXPlayerPref.HasKey(KXAEvent.DEVICE_ID_KEY));
    }
}
