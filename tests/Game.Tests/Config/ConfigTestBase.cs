/*
 * Resets the type registry, plugin data files and wall clock before and after each test, because
 * they are static and would otherwise carry one test's registrations or replaced clock into the
 * next.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Config;

/// <summary>A headless host with the framework's process-wide hooks put back afterwards.</summary>
public abstract class ConfigTestBase : HeadlessTest
{
    protected ConfigTestBase()
    {
        TypeRegistry.ResetForTests();
        PluginDataFiles.ResetForTests();
        WallClock.ResetForTests();
        // Type names resolve only once registered, so these calls must follow the reset above.
        TypeRegistry.Register<Fixtures.OfferRecord>();
        TypeRegistry.Register<Fixtures.eStatus>();
        TypeRegistry.Register<Fixtures.CounterState>();
    }

    public override void Dispose()
    {
        TypeRegistry.ResetForTests();
        PluginDataFiles.ResetForTests();
        WallClock.ResetForTests();
        base.Dispose();
    }

    protected static int Warnings(LogCapture log) => log.Lines.Count(l => l.Level == LogLevel.Warning);
}
