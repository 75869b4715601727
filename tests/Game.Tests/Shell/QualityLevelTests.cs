/*
 * Checks how a device is rated into a tier and how large the world is drawn at that tier. Rate and
 * LowResolution take all their inputs as arguments here, while the desktop-setting test swaps in a
 * device name and a memory size, runs Initialize and reads back the statics and the scene's world
 * scale. The tier and those two probes are static, so the constructor and Dispose reset them
 * around each case.
 */
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>The device rating: GPU tables, memory and height, the forced desktop tier and the render scale.</summary>
public sealed class QualityLevelTests : HeadlessTest
{
    public QualityLevelTests() => QualityLevel.ResetForTests();

    public override void Dispose()
    {
        QualityLevel.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Memory and height can overrule the GPU name: the same G6430 rates 0 with 1024 MB and 2 with
    /// 2048 MB, and the same UHD 620 falls from 3 to 0 when the height is 699.
    /// </summary>
    [Theory]
    [InlineData("adreno (tm) 330", 3072, 1080, 2)]
    [InlineData("adreno (tm) 506", 3072, 1080, 4)]
    [InlineData("adreno (tm) 640", 3072, 1080, 4)]
    [InlineData("adreno (tm) 420", 3072, 1080, 3)]
    [InlineData("adreno (tm) 200", 1024, 1080, 0)]
    [InlineData("mali-t880 mp12", 1536, 1080, 2)]
    [InlineData("mali-g72", 1536, 1080, 0)]
    [InlineData("powervr rogue g6430", 1024, 1080, 0)]
    [InlineData("powervr rogue g6430", 2048, 1080, 2)]
    [InlineData("powervr sgx 554", 1024, 1080, 2)]
    [InlineData("nvidia tegra", 1024, 1080, 0)]
    [InlineData("intel(r) uhd graphics 620", 8192, 1080, 3)]
    [InlineData("intel(r) uhd graphics 620", 8192, 699, 0)]
    [InlineData("nvidia geforce rtx 3060", 16384, 1080, 2)]
    [InlineData("nvidia geforce rtx 3060", 1024, 1080, 0)]
    public void The_tier_follows_the_gpu_tables_memory_and_height(string name, int memoryMB, int height, int tier) =>
        Assert.Equal(tier, QualityLevel.Rate(name, memoryMB, height, forced: false));

    /// <summary>
    /// The factor depends on the window as well as the tier: tier 3 gives 0.85 at 1280x720
    /// (1088x612) but 0.75 at 1920x1080 (1440x810). At 1366x768 a factor of 0.9 gives 1229.4 by
    /// 691.2, and both calculations must arrive at 1229 by 691.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 2, 1392, 783)]
    [InlineData(1280, 720, 3, 1088, 612)]
    [InlineData(1920, 1080, 3, 1440, 810)]
    [InlineData(1280, 720, 4, 1088, 612)]
    [InlineData(1280, 720, 5, 1152, 648)]
    [InlineData(1280, 720, 0, 928, 522)]
    [InlineData(1366, 768, 5, 1229, 691)]
    public void The_low_size_of_each_tier_is_what_the_window_draws_the_world_at(int width, int height, int tier, int lowWidth, int lowHeight)
    {
        Assert.Equal((lowWidth, lowHeight), QualityLevel.LowResolution(width, height, tier));
        Qorvanguard.Engine.Scene3D.SetWorldScale(QualityLevel.ResolutionFactor(tier, width, height));
        Host.Step(1f / 30f);
        Assert.Equal((lowWidth, lowHeight), Qorvanguard.Engine.Scene3D.Draw.WorldSize(width, height));
    }

    /// <summary>
    /// With no stored setting the result equals that of 1, so forcing is the default and 0 has to
    /// be stored to get the machine rated.
    /// </summary>
    [Theory]
    [InlineData(null, 5, 2, 0.9f)]
    [InlineData(1, 5, 2, 0.9f)]
    [InlineData(0, 3, 0, 0.85f)]
    public void The_desktop_setting_forces_the_top_tier_and_off_rates_the_machine(int? setting, int tier, int engineLevel, float scale)
    {
        QualityLevel.GraphicsDeviceName = () => "Intel(R) Iris Xe";
        QualityLevel.SystemMemoryMB = () => 8192;
        if (setting is { } v) Qorvanguard.Game.Platform.Preferences.KXPlayerPref.SetInt(QualityLevel.ForceHighQualityKey, v);
        QualityLevel.Initialize();
        Assert.Equal((tier, engineLevel), (QualityLevel.m_iQualityLevel, QualityLevel.EngineQualityLevel));
        Assert.Equal(scale, QualityLevel.RenderScale, 3);
        Assert.Equal(scale, Qorvanguard.Engine.Scene3D.WorldScale, 3);
        Assert.Equal((1280, 720), (QualityLevel.HighResolutionWidth, QualityLevel.HighResolutionHeight));
        // Full resolution puts the scale back to 1 whatever tier was chosen.
        QualityLevel.SetHighResolution();
        Assert.Equal(1f, Qorvanguard.Engine.Scene3D.WorldScale);
    }

    [Theory]
    [InlineData(4, 3, true)]
    [InlineData(4, 4, false)]
    [InlineData(1, 0, true)]
    public void LowEndDisable_hides_its_object_below_its_tier(int minQuality, int tier, bool hidden)
    {
        QualityLevel.m_iQualityLevel = tier;
        var o = new Qorvanguard.Engine.GameObject("Prop");
        // The object stays inactive until minQuality is set, because activation triggers the
        // comparison and no frame runs before the assert.
        o.SetActive(false);
        o.AddComponent<LowEndDisable>().minQuality = minQuality;
        o.SetActive(true);
        Assert.Equal(hidden, !o.ActiveSelf);
    }
}
