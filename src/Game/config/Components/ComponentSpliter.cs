/*
 * Breaks one stored object into separately stored members. Start resolves the type by name, loads
 * the object through the component's protocol, and hands it to each record, which saves one member
 * through its own protocol and path.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Config.Protocols;

namespace Qorvanguard.Game.Config.Components;

/// <summary>Loads one object once and stores each listed member as an entry of its own, rewriting only changed members.</summary>
public class ComponentSpliter : GameBehaviour
{
    [Serializable]
    public class Record
    {
        public string memberName = "";
        public SyncProtocol protocol = new();
        public string dataPath = "";

        public void Split<T>(T parent) where T : notnull
        {
            var member = parent.GetMemberInfo(memberName);
            var value = member.GetValue(parent);
            // A record with an invalid protocol, an empty path or no member type is skipped
            // without an error, and the others still run.
            if (protocol.isValid && dataPath.isNotEmpty() && member.GetMemberType() is { } type)
                value.CheckHASHAndUpdateObject(dataPath, type, protocol);
        }
    }

    public string objectType = "";
    public SyncProtocol protocol = new();
    public string dataPath = "";
    public List<Record> records = [];

    protected override void Start()
    {
        // An unknown type name throws, while an object that loads as null just ends the split with
        // nothing written.
        var type = objectType.ToType() ?? throw new ArgumentException("no registered type named '" + objectType + "'");
        var loaded = protocol.instance.GetObject(dataPath, type);
        if (loaded is null) return;
        foreach (var r in records) r.Split(loaded);
    }
}
