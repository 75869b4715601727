/*
 * Fixes ReferenceType's type argument to IASynchronizeProtocol, adding only constructors that
 * defer to the base.
 */
namespace Qorvanguard.Game.Config.Protocols;

[Serializable]
public class ASyncProtocol : ReferenceType<IASynchronizeProtocol>
{
    public ASyncProtocol() { }
    public ASyncProtocol(string typeName) : base(typeName) { }
}
