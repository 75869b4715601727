/*
 * Loads and saves bound members directly inside the callback that asks for it. Awake, OnEnable and
 * Start load by force, LateUpdate loads only records whose path changed, and disabling and
 * destroying save. A record takes part only at the moments in its own loopEvent, which starts as
 * Enabled alone, so saving needs Disabled or Destroyed added.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Components;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Config.Protocols;
using Qorvanguard.Game.Config.References;
using Qorvanguard.Game.Config.Tables;

namespace Qorvanguard.Game.Config.Constructors;

/// <summary>Loads bound members through a storage protocol at flagged moments and saves them back on disable and destroy.</summary>
public class ComponentConstructor : GameBehaviour
{
    [Serializable]
    public class Record : BoundRecord<SyncProtocol>
    {
        /// <summary>Loads when forced or when the path changed; the path's change is taken either way.</summary>
        public void Construct(bool force)
        {
            // Read before the test so that a forced load also takes the change; otherwise a record
            // flagged Enabled and LateFrame would load the same path twice.
            bool changed = assetPath.hasUpdated;
            if (!changed && !force) return;
            var path = (string?)assetPath.Value;
            if (path.isNullOrEmpty()) return;
            var loaded = protocol.instance.GetObject(path!, explictType.AssetType!);
            // A null result leaves the member as it was.
            if (loaded is not null) memberProperty.Value = loaded.Cast(explictType.MemberType!);
        }

        public void Destruct()
        {
            if (!assetPath.isValid) return;
            var value = memberProperty.Value;
            // A null member is not saved, so this call leaves the stored object alone.
            if (value is null) return;
            protocol.instance.SetObject(value.Cast(explictType.AssetType!), Convert.ToString(assetPath.Value) ?? "", explictType.AssetType!);
        }
    }

    public float time;
    public List<Record> records = [];
    public object? genericItem;

    public void Construct(LoopEvent loopEvent, bool force)
    {
        foreach (var r in records) if (r.loopEvent.Has(loopEvent)) r.Construct(force);
    }

    public void Destruct(LoopEvent loopEvent)
    {
        foreach (var r in records) if (r.loopEvent.Has(loopEvent)) r.Destruct();
    }

    /// <summary>Loads every record whatever its flags.</summary>
    public void Load()
    {
        foreach (var r in records) r.Construct(true);
    }

    protected override void Awake() => Construct(LoopEvent.Created, true);
    protected override void OnEnable() => Construct(LoopEvent.Enabled, true);
    protected override void Start() => Construct(LoopEvent.Started, true);
    protected override void LateUpdate() => Construct(LoopEvent.LateFrame, false);
    protected override void OnDisable() => Destruct(LoopEvent.Disabled);
    protected override void OnDestroy() => Destruct(LoopEvent.Destroyed);
}
