/*
 * Loads bound members from storage and saves them back through routines, so callers do not get the
 * result on return. Awake, OnEnable and Start pass their moment to Construct, OnDisable and
 * OnDestroy to Destruct; both start one routine for each record whose flags include it. The
 * routines are not chained, so records must not depend on one another's order.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Components;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Config.Protocols;
using Qorvanguard.Game.Config.References;
using Qorvanguard.Game.Config.Tables;

namespace Qorvanguard.Game.Config.Constructors;

/// <summary>The asynchronous twin: one timed routine per selected record, running side by side.</summary>
public class ComponentAsyncConstructor : GameBehaviour
{
    [Serializable]
    public class Record : BoundRecord<ASyncProtocol>
    {
        public IEnumerator Construct()
        {
            EngineLog.Info(explictType.AssetType?.Name ?? "");
            if (!assetPath.isValid) yield break;
            // If the callback receives null, the member is set to null and loses its previous
            // value.
            yield return protocol.instance.GetObjectAsync(Convert.ToString(assetPath.Value) ?? "", explictType.AssetType!,
                loaded => memberProperty.Value = loaded?.Cast(explictType.MemberType!));
        }

        public IEnumerator Destruct()
        {
            if (!assetPath.isValid) yield break;
            var value = memberProperty.Value;
            // A null member is not skipped: SetObjectAsync is still called, with null as the
            // object.
            yield return protocol.instance.SetObjectAsync(Convert.ToString(assetPath.Value) ?? "", value?.Cast(explictType.AssetType!), explictType.AssetType!, null);
        }
    }

    public List<Record> records = [];
    public object? genericItem;

    public void Construct(LoopEvent loopEvent)
    {
        foreach (var r in records) if (r.loopEvent.Has(loopEvent)) StartRoutine(r.Construct());
    }

    public void Destruct(LoopEvent loopEvent)
    {
        foreach (var r in records) if (r.loopEvent.Has(loopEvent)) StartRoutine(r.Destruct());
    }

    protected override void Awake() => Construct(LoopEvent.Created);
    protected override void OnEnable() => Construct(LoopEvent.Enabled);
    protected override void Start() => Construct(LoopEvent.Started);
    protected override void OnDisable() => Destruct(LoopEvent.Disabled);
    protected override void OnDestroy() => Destruct(LoopEvent.Destroyed);
}
