/*
 * Narrows the generic class-name reference to synchronize protocols, adding only constructors.
 */
namespace Qorvanguard.Game.Config.Protocols;

[Serializable]
public class SyncProtocol : ReferenceType<ISynchronizeProtocol>
{
    public SyncProtocol() { }
    public SyncProtocol(string typeName) : base(typeName) { }
}
