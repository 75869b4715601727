/*
 * Checks when destroyed objects go, which moments their components still get and how they compare
 * with null. Destroy queues the removal for the end of a frame run by Host, while DestroyNow acts
 * within the call. Probes write entries such as "A.OnDestroy" to the shared Events log, and the
 * tests read it for order and count, clearing it first where set-up entries would get in the way.
 * A destroyed object is still a real C# reference; its operators are what make it equal null.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class DestroyTests : EngineTest
{
    [Fact]
    public void Destroy_TakesEffectAtTheEndOfTheFrame()
    {
        var victim = NewProbe("V");
        // The request comes in the middle of the frame, during Update, so the victim must still
        // get its LateUpdate before OnDestroy.
        NewProbe("K").OnUpdateDo = _ => EngineObject.Destroy(victim.GameObject);
        Host.Step(0.1f);
        Assert.True(victim.GameObject == null);
        Assert.Contains("V.LateUpdate", Events.Log);
        Assert.True(Events.Log.IndexOf("V.LateUpdate") < Events.Log.IndexOf("V.OnDestroy"));
        Assert.DoesNotContain(victim.GameObject, EngineHost.Objects);
    }

    [Fact]
    public void Destroy_OutsideAFrame_WaitsForTheFrame_DestroyNowDoesNot()
    {
        var a = NewProbe("A").GameObject;
        var b = NewProbe("B").GameObject;
        EngineObject.Destroy(a);
        EngineObject.DestroyNow(b);
        // No frame has run yet, so the queued object is still alive while the one destroyed
        // directly is already gone.
        Assert.True(a != null);
        Assert.True(b == null);
        Host.Step(0.1f);
        Assert.True(a == null);
    }

    [Fact]
    public void DestroyWithDelay_WaitsGameSeconds()
    {
        var a = NewProbe("A").GameObject;
        EngineObject.Destroy(a, 1f);
        // These frames use up 0.75 s of the delay. The five at time scale 0 add nothing, and the
        // last 0.25 s completes the second.
        Host.RunFrames(3, 0.25f);
        Time.TimeScale = 0f;
        Host.RunFrames(5, 0.25f);
        Assert.True(a != null);
        Time.TimeScale = 1f;
        Host.Step(0.25f);
        Assert.True(a == null);
    }

    [Fact]
    public void DestroyedObjects_CompareEqualToNull_AndConvertToFalse()
    {
        var p = NewProbe("A");
        var go = p.GameObject;
        Assert.True(go);
        Assert.True(go != null);
        EngineObject.DestroyNow(go);

        Assert.True(go == null);
        Assert.True(null == go);
        Assert.False(go != null);
        Assert.False(go);
        Assert.True(p == null);
        Assert.False(p);
        // Members can still be read because the reference itself is not null; the "!" only quiets
        // the compiler's null analysis.
        Assert.True(go!.IsDestroyed && p!.IsDestroyed);
        // A plain null reference must also equal a destroyed object, not just the null literal.
        EngineObject? none = null;
        Assert.True(go == none);
        Assert.False(none);
    }

    [Fact]
    public void LiveObjects_EqualOnlyThemselves()
    {
        var a = new GameObject("Same");
        var b = new GameObject("Same");
        Assert.True(a != b);
        Assert.False(a.Equals(b));
        // Equality is by identity: the same object reached by another way is equal, while a shared
        // name is not enough.
        Assert.True(a == a.Transform.GameObject);
    }

    [Fact]
    public void DestroyingAParent_DestroysItsChildren()
    {
        var parent = NewProbe("P");
        var child = NewProbe("C", parent.Transform);
        var grandChild = NewProbe("G", child.Transform);
        Host.Step(0.1f);
        Events.Clear();

        EngineObject.Destroy(parent.GameObject);
        Host.Step(0.1f);
        Assert.True(child.GameObject == null);
        Assert.True(grandChild == null);
        Assert.Contains("C.OnDestroy", Events.Log);
        Assert.Contains("G.OnDestroy", Events.Log);
        // An empty list shows that the descendants left the host along with the parent, not just
        // that they compare as null.
        Assert.Empty(EngineHost.Objects);
    }

    [Fact]
    public void DestroyingAChild_DetachesItFromItsParent()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        EngineObject.DestroyNow(child);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.True(parent != null);
    }

    [Fact]
    public void OnDestroy_OnlyForComponentsThatWereCreated()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        // Added to an inactive object, the probe never wakes, so it is owed no OnDestroy and the
        // log stays empty.
        go.AddComponent<Probe>();
        EngineObject.DestroyNow(go);
        Assert.Empty(Events.Log);
    }

    [Fact]
    public void AwokenButInactive_GetsOnDestroyWithoutOnDisable()
    {
        var p = NewProbe("A");
        // Switching off already ran OnDisable, and the clear below drops that entry, so a repeat
        // during destruction would show up in the log.
        p.GameObject.SetActive(false);
        Events.Clear();
        EngineObject.DestroyNow(p.GameObject);
        Assert.Equal(["A.OnDestroy"], Events.Log);
    }

    [Fact]
    public void DestroyingAComponent_RemovesOnlyIt()
    {
        var p = NewProbe("A");
        var h = p.GameObject.AddComponent<Holder>();
        Host.Step(0.1f);
        EngineObject.Destroy(p);
        // A queued component is still found on its object until the frame ends.
        Assert.NotNull(p.GameObject.GetComponent<Probe>());
        Host.Step(0.1f);
        Assert.Null(h.GameObject.GetComponent<Probe>());
        Assert.True(h.GameObject != null);
        Assert.True(h != null);
        // The log is emptied after the removal, so any entry from the next frame would mean the
        // removed probe is still being called.
        Events.Clear();
        Host.Step(0.1f);
        Assert.Empty(Events.Log);
    }

    [Fact]
    public void DestroyingTheSameObjectTwice_RunsTheMomentsOnce()
    {
        var p = NewProbe("A");
        EngineObject.Destroy(p.GameObject);
        EngineObject.Destroy(p.GameObject);
        // Three requests, one of them delayed, name the same object; those handled after it is
        // gone must do nothing.
        EngineObject.Destroy(p.GameObject, 0.1f);
        Host.RunFrames(3);
        Assert.Single(Events.Log, "A.OnDestroy");
    }

    [Fact]
    public void AnOnDestroyThatDestroysAnother_IsFollowedInTheSameFrame()
    {
        var a = NewProbe("A");
        var b = new GameObject("B").AddComponent<Chain>();
        b.Next = a.GameObject;
        EngineObject.Destroy(b.GameObject);
        // A single step must take both objects, so requests made while the destroy queue is being
        // worked through are handled in that same pass.
        Host.Step(0.1f);
        Assert.True(a == null);
    }
}
