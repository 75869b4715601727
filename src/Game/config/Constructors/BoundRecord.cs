using Qorvanguard.Game.Config.Components;
using Qorvanguard.Game.Config.References;
using Qorvanguard.Game.Config.Tables;

namespace Qorvanguard.Game.Config.Constructors;

/// <summary>
/// What a constructor's record binds: a member, the asset path it is stored under, the protocol that stores it and
/// the moments that load and save it. The sync and async constructors differ only in the protocol and how they run it.
/// </summary>
[Serializable]
public abstract class BoundRecord<TProtocol> where TProtocol : new()
{
    public LoopEvent loopEvent = LoopEvent.Enabled;
    public ExplictType explictType = new();
    public TProtocol protocol = new();
    public ReferenceProperty memberProperty = new();
    public ReferenceProperty assetPath = new();
}
