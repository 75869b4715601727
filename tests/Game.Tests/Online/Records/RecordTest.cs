using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Online.Records;

/// <summary>Records on a headless host with the facade's class-level state fresh; backend users are built by hand.</summary>
public abstract class RecordTest : HeadlessTest
{
    protected RecordTest()
    {
        NBManager.ResetForTests();
        KX_ServerLayer.ResetForTests();
        KX_AsyncMultiplayer.ResetForTests();
        OnlineServices.ResetForTests();
        KX_ServerLayer.displayName = KX_ServerLayer.DisplayName.UserName;
    }

    /// <summary>A backend user with the attributes (a null value is an attribute without value).</summary>
    protected static NBUser User(params (string Name, string? Value)[] attribs)
    {
        var u = new NBUser();
        foreach (var (n, v) in attribs) u.SetAttribute(n, v);
        return u;
    }

    protected static Texture Picture(int size = 4) => new(size, size, new byte[size * size * 4], "picture");

    public override void Dispose()
    {
        // The backend client's hubs are static: a facade made here must not hear the next test's answers.
        foreach (var f in EngineObject.FindAll<KX_AsyncMultiplayer>(includeInactive: true)) f.UnRegisterEventHandlers();
        KX_AsyncMultiplayer.ResetForTests();
        KX_ServerLayer.ResetForTests();
        OnlineServices.ResetForTests();
        NBManager.ResetForTests();
        base.Dispose();
    }
}
