/*
 * Guards the frame loop against garbage by running eight units that walk, animate and query around
 * a pillar, then measuring what 300 frames allocate. The units share one controller table, and
 * each receives its own animation events.
 */
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

using Qorvanguard.Tests.Support;

namespace Qorvanguard.Engine.Tests.Fight;

public sealed class FightFrameTests : EngineTest
{
    const string Table = """
        { "States": [
          { "State": "Idle", "Clip": "I", "Length": 0.8, "Loop": true },
          { "State": "Swing", "Clip": "S", "Length": 0.5, "Speed": "AttackSpeed", "Return": "Idle", "Triggers": ["Attack"], "RootMotion": 0.5,
            "Events": [ { "Time": 0.2, "Name": "Strike", "Int": 1 } ] } ] }
        """;

    [Fact]
    public void A_frame_of_walking_animated_querying_units_allocates_nothing_once_warm()
    {
        NavMesh.SetArea(Vector3.Zero, 8f);
        new GameObject("Pillar").AddComponent<NavObstacle>().Radius = 1f;
        var table = AnimatorController.FromJson("fight", Table);
        var units = new List<QueryingUnit>();
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("U" + i) { Layer = i == 0 ? Layers.Player : Layers.Enemy };
            // Angles of 0 to 7 radians on a circle of radius 5 give eight separate places, clear
            // of the pillar and within the area of radius 8.
            go.Transform.Position = new Vector3(5f * MathF.Cos(i), 0f, 5f * MathF.Sin(i));
            go.AddComponent<CapsuleCollider>();
            var u = go.AddComponent<QueryingUnit>();
            u.Agent = go.AddComponent<NavAgent>();
            u.Anim = go.AddComponent<Animator>();
            u.Anim.Controller = table;
            u.Anim.ApplyRootMotion = true;
            u.Anim.BindReceiver(u);
            u.Slot = i;
            units.Add(u);
        }
        // Warms up first, so one-time allocations such as growing buffers are not counted.
        Host.RunFrames(120);
        Assert.Equal(0, Allocations.Measure(() => Host.RunFrames(300)));
        // Idle units would pass the zero check too, so this proves that hits and queries took
        // place.
        Assert.True(units.Sum(u => u.Hits) > 0 && units.Sum(u => u.Found) > 0, "the units did act");
    }
}
