/*
 * Checks EngineObject.Instantiate, which copies an object with its components and children, and
 * the templates it is often given. The central rule is that a reference into the copied tree must
 * lead to its counterpart in the copy, while a reference to anything outside stays as it is.
 * BuildEnemy makes a tree holding both kinds. Other tests cover the lifecycle of copies, templates
 * that change between copies, copies made during another copy, and fields with loose types.
 * Templates stay outside the world: they are not found by path and do not run, but their copies
 * do.
 */
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class InstantiateTests : EngineTest
{
    /// <summary>Root "Enemy" with a holder and a child "Gun" with a probe; one object outside the tree.</summary>
    (GameObject Root, Holder Holder, GameObject Gun, GameObject Outside) BuildEnemy()
    {
        var root = new GameObject("Enemy") { Tag = "Foe", Layer = 3 };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var gun = new GameObject("Gun");
        gun.Transform.SetParent(root.Transform);
        var gunProbe = gun.AddComponent<Probe>();
        var outside = new GameObject("Outside");
        var h = root.AddComponent<Holder>();
        h.Hp = 42;
        h.Label = "boss";
        h.Target = gun;
        h.TargetTransform = gun.Transform;
        h.TargetProbe = gunProbe;
        // Group and Slots each mix an object of the tree with one outside it, so a copy that
        // remaps every element, or none, fails.
        h.Group = [gun, outside];
        h.Slots = [root, outside];
        h.Gear = new Loadout { Level = 5, Weapon = gun };
        h.Secret = 99;
        // Cache and Scratch get values other than the 7 and 3 their constructor leaves, so a
        // copied value can be told from a default.
        h.Cache = 1234;
        h.Scratch = 77;
        return (root, h, gun, outside);
    }

    [Fact]
    public void Copy_TakesPublicAndTemplateFields_KeepsConstructorDefaultsForTheRest()
    {
        var (root, h, _, _) = BuildEnemy();
        var copy = EngineObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;

        Assert.NotSame(h, ch);
        Assert.Equal("Enemy", copy.Name);
        Assert.Equal("Foe", copy.Tag);
        Assert.Equal(3, copy.Layer);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(42, ch.Hp);
        Assert.Equal("boss", ch.Label);
        Assert.Equal(99, ch.Secret);
        Assert.Equal(7, ch.Cache);     // private, not [Template]
        Assert.Equal(3, ch.Scratch);   // [NonTemplate]
        Assert.True(ch.Awoke);
    }

    [Fact]
    public void Copy_RemapsReferencesIntoTheCopiedTree_AndKeepsThoseOutside()
    {
        var (root, h, gun, outside) = BuildEnemy();
        var copy = EngineObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        var copiedGun = copy.Transform.Find("Gun")!.GameObject;

        Assert.NotSame(gun, copiedGun);
        Assert.Same(copiedGun, ch.Target);
        Assert.Same(copiedGun.Transform, ch.TargetTransform);
        Assert.Same(copiedGun.GetComponent<Probe>(), ch.TargetProbe);
        Assert.Equal([copiedGun, outside], ch.Group);
        // The list must be a new one, or adding to the copy's group would change the original's
        // too.
        Assert.NotSame(h.Group, ch.Group);
        Assert.Equal([copy, outside], ch.Slots);
        // A plain object held in a field is copied as well; only then can its Weapon point into
        // the copy while the original's still points to the first gun.
        Assert.NotSame(h.Gear, ch.Gear);
        Assert.Equal(5, ch.Gear.Level);
        Assert.Same(copiedGun, ch.Gear.Weapon);
        // The original is untouched.
        Assert.Same(gun, h.Target);
        Assert.Same(gun, h.Gear.Weapon);
    }

    [Fact]
    public void Copy_RunsTheLifecycleOfTheCopies_AndKeepsInactiveChildrenAsleep()
    {
        var root = new GameObject("R");
        root.AddComponent<Probe>();
        var off = new GameObject("Off");
        off.Transform.SetParent(root.Transform);
        off.AddComponent<Probe>();
        off.SetActive(false);
        // Drops the lines of the original, which has the same name as its copy and would log the
        // same text.
        Events.Clear();

        var copy = EngineObject.Instantiate(root);
        // Awake and OnEnable run inside Instantiate, before any frame. The inactive child adds
        // nothing.
        Assert.Equal(["R.Awake", "R.OnEnable"], Events.Log);
        Assert.False(copy.Transform.Find("Off")!.GameObject.ActiveSelf);
        Host.Step(0.1f);
        // One start is the copy's and the other the original's, which had not seen a frame yet
        // either.
        Assert.Equal(2, Events.Log.Count(e => e == "R.Start"));
    }

    [Fact]
    public void Copy_UnderAParent_JoinsItsHierarchy()
    {
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        var template = GameObject.CreateTemplate("Item");
        template.AddComponent<Probe>();
        var copy = EngineObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.False(copy.ActiveInHierarchy);
        Assert.Empty(Events.Log);
        // Waking follows at once from activating the parent; no frame has to run.
        parent.SetActive(true);
        Assert.Equal(["Item.Awake", "Item.OnEnable"], Events.Log);
    }

    // Names of a tree in walk order, with each object's component count and whether the world finds it by path.
    static List<string> Shape(GameObject root, string path)
    {
        var shape = new List<string>();
        void Walk(Transform t, string at)
        {
            // The count includes the transform, so a bare object is "x1". The same string serves
            // as label and as path to look up, and a failed lookup adds a mark that breaks the
            // comparison.
            shape.Add(at + " x" + t.GameObject.GetComponents<Component>().Count + (GameObject.Find(at) == t.GameObject ? "" : " (not found)"));
            foreach (var c in t.Children) Walk(c, at + "/" + c.GameObject.Name);
        }
        Walk(root.Transform, path);
        return shape;
    }

    [Fact]
    public void Copies_Of_A_Template_That_Grew_Or_Shrank_Between_Them_Follow_It_And_Join_The_World_Whole()
    {
        var template = GameObject.CreateTemplate("Card");
        var frame = GameObject.CreateTemplate("Frame");
        frame.Transform.SetParent(template.Transform);
        frame.AddComponent<Probe>();
        var first = EngineObject.Instantiate(template);
        Assert.Equal(["Card x1", "Card/Frame x2"], Shape(first, "Card"));
        // Removed before the next copy, since Shape looks objects up by path and two live "Card"
        // roots would share one.
        EngineObject.DestroyNow(first);

        // Grown: more objects and components than the last copy had.
        for (int i = 0; i < 5; i++)
        {
            var badge = GameObject.CreateTemplate("Badge" + i);
            badge.Transform.SetParent(frame.Transform);
            badge.AddComponent<Probe>();
            badge.AddComponent<Holder>();
        }
        var grown = EngineObject.Instantiate(template);
        // Each badge has a transform, a Probe and a Holder, hence x3.
        Assert.Equal(["Card x1", "Card/Frame x2", .. Enumerable.Range(0, 5).Select(i => "Card/Frame/Badge" + i + " x3")], Shape(grown, "Card"));
        EngineObject.DestroyNow(grown);

        // Shrunk below the first copy.
        EngineObject.DestroyNow(frame);
        // Frame took its five badges with it, so only the root is left to copy.
        var shrunk = EngineObject.Instantiate(template);
        Assert.Equal(["Card x1"], Shape(shrunk, "Card"));
    }

    [Fact]
    public void A_copy_made_while_another_is_made_or_wakes_and_copies_one_after_another_each_map_to_their_own_tree()
    {
        var (enemy, _, _, outside) = BuildEnemy();
        var spawner = GameObject.CreateTemplate("Spawner");
        var mark = GameObject.CreateTemplate("Mark");
        mark.Transform.SetParent(spawner.Transform);
        // OnMake and OnWake are still null here, so putting the component on the template copies
        // nothing yet.
        var template = spawner.AddComponent<Spawner>();
        (template.Target, template.Self) = (mark, spawner);
        // The two fields are static, so they must be cleared even when an assertion fails;
        // otherwise any later Spawner would copy this enemy.
        try
        {
            (Spawner.OnMake, Spawner.OnWake) = (enemy, enemy);
            // Two more copies run inside this call: one from the Spawner constructor, while the
            // outer copy is still being built, and one from its Awake. Each needs its own map from
            // originals to copies. If they shared one, the inner calls could disturb it and leave
            // Target or Self pointing to the wrong tree.
            var copy = EngineObject.Instantiate(spawner);
            (Spawner.OnMake, Spawner.OnWake) = (null, null);
            var s = copy.GetComponent<Spawner>()!;
            Assert.Same(copy.Transform.Find("Mark")!.GameObject, s.Target);
            Assert.Same(copy, s.Self);
            // The lookup gives the copy although the template has the same name, because templates
            // are not in the world.
            Assert.Same(copy, GameObject.Find("Spawner"));
            foreach (var inner in new[] { s.Made!, s.Woken! })
            {
                var h = inner.GetComponent<Holder>()!;
                var gun = inner.Transform.Find("Gun")!.GameObject;
                Assert.Same(gun, h.Target);
                Assert.Same(gun, h.Gear.Weapon);
                // The first slot follows each inner copy's own root, while outside belongs to no
                // copied tree and is shared by both.
                Assert.Equal([inner, outside], h.Slots);
            }
            Assert.NotSame(s.Made, s.Woken);

            // Copies one after another keep nothing of the last one's tree.
            var again = EngineObject.Instantiate(enemy).GetComponent<Holder>()!;
            Assert.Same(again.GameObject.Transform.Find("Gun")!.GameObject, again.Target);
            Assert.Equal([again.GameObject, outside], again.Slots);
        }
        finally { (Spawner.OnMake, Spawner.OnWake) = (null, null); }
    }

    [Fact]
    public void CopyOfAComponent_ReturnsTheCopiedComponent()
    {
        var (_, h, _, _) = BuildEnemy();
        // Given a component, Instantiate copies the whole object it sits on and returns the
        // matching component of the copy.
        var ch = EngineObject.Instantiate(h);
        Assert.NotSame(h, ch);
        Assert.Equal("Enemy", ch.GameObject.Name);
        Assert.Equal(42, ch.Hp);
        Assert.NotSame(h.GameObject, ch.GameObject);
    }

    [Fact]
    public void RegisteredTemplate_IsBuiltOnce_NeverRuns_AndIsCopied()
    {
        int builds = 0;
        Resources.RegisterTemplate("Prefabs/Bullet", () =>
        {
            // Counts the builds, to show that two loads run the builder once and give the same
            // template.
            builds++;
            var t = GameObject.CreateTemplate("Bullet");
            t.AddComponent<Holder>().Hp = 5;
            t.AddComponent<Probe>();
            var trail = GameObject.CreateTemplate("Trail");
            trail.Transform.SetParent(t.Transform);
            t.GetComponent<Holder>()!.Target = trail;
            return t;
        });

        var template = Resources.Load<GameObject>("Prefabs/Bullet")!;
        Assert.NotNull(template);
        Assert.True(template.IsTemplate);
        Assert.Same(template, Resources.Load<GameObject>("Prefabs/Bullet"));
        Assert.Equal(1, builds);

        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        Host.Step(0.1f);
        Assert.False(a.IsTemplate);
        Assert.Equal("Bullet", a.Name);
        Assert.Equal(5, a.GetComponent<Holder>()!.Hp);
        Assert.Same(a.Transform.Find("Trail")!.GameObject, a.GetComponent<Holder>()!.Target);
        // Two bullets must not share a trail: each Target leads to the Trail under its own copy.
        Assert.NotSame(a.GetComponent<Holder>()!.Target, b.GetComponent<Holder>()!.Target);
        // One start for each of the two copies; a third would mean that the template itself had
        // run.
        Assert.Equal(2, Events.Log.Count(e => e == "Bullet.Start"));
        Assert.Equal(2, Events.Log.Count(e => e == "Bullet.Update"));
        Assert.DoesNotContain(template, EngineHost.Objects);
        Assert.Contains(a, EngineHost.Objects);
    }

    [Fact]
    public void RegisteredTemplateBuiltAsALiveObject_IsTakenOutOfTheWorld()
    {
        Resources.RegisterTemplate("Prefabs/Live", () =>
        {
            // Made with the plain constructor, this object joins the world at first, so loading it
            // has to take it out again and mark it as a template.
            var go = new GameObject("Live");
            go.AddComponent<Probe>();
            return go;
        });
        var template = Resources.Load<GameObject>("Prefabs/Live")!;
        Assert.True(template.IsTemplate);
        Assert.DoesNotContain(template, EngineHost.Objects);
        Assert.Null(GameObject.Find("Live"));
        Host.RunFrames(2);
        Assert.DoesNotContain("Live.Update", Events.Log);

        var copy = EngineObject.Instantiate(template);
        Host.Step(0.1f);
        Assert.Contains(copy, EngineHost.Objects);
        // The copy is also named "Live", so the single entry is its one frame; the two frames run
        // before it existed added none.
        Assert.Single(Events.Log, "Live.Update");
    }

    [Fact]
    public void CopyingADestroyedObject_Throws()
    {
        var go = new GameObject("Gone");
        EngineObject.DestroyNow(go);
        // The variable still refers to a C# object after DestroyNow, so Instantiate gets a real
        // reference and has to notice the destroyed state itself.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(go));
    }
    public abstract class KeptBase<T> : GameBehaviour where T : class
    {
        /// <summary>
        /// Private and declared in a generic base class. Reflection on Loose does not list private
        /// fields of a base type, so copying has to look at the base type too.
        /// </summary>
        [Template] T? kept;
        public T? Kept { get => kept; set => kept = value; }
    }

    /// <summary>Fields whose declared type says less than the value they hold.</summary>
    public sealed class Loose : KeptBase<GameObject>
    {
        public object? Anything;
        public object? Boxed;
        public IList<GameObject>? Listed;
        public Vector3 Offset;
        public Action? OnHit;
        public Loadout? Gear;
        public Loose? Self;
    }

    [Fact]
    public void Copy_JudgesAFieldByTheValueItHolds_NotByItsDeclaredType()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        var outside = new GameObject("Outside");
        Action hit = () => { };
        var l = root.AddComponent<Loose>();
        l.Anything = child;
        l.Boxed = 5;
        // Declared as an interface but holding a List: the copy must get a new List with its
        // elements remapped.
        l.Listed = new List<GameObject> { child, outside };
        l.Offset = new Vector3(4, 5, 6);
        l.OnHit = hit;
        l.Gear = new Loadout { Level = 2, Weapon = child };
        // A reference to the component itself, which must lead to the new component, not back to
        // this one.
        l.Self = l;
        l.Kept = child;

        var copy = EngineObject.Instantiate(root);
        var c = copy.GetComponent<Loose>()!;
        var copiedChild = copy.Transform.Find("Child")!.GameObject;

        Assert.Same(copiedChild, c.Anything);
        Assert.Equal(5, c.Boxed);
        Assert.IsType<List<GameObject>>(c.Listed);
        Assert.NotSame(l.Listed, c.Listed);
        Assert.Equal([copiedChild, outside], c.Listed!);
        Assert.Equal(new Vector3(4, 5, 6), c.Offset);
        // A delegate is handed over as it is; the copy calls the same action.
        Assert.Same(hit, c.OnHit);
        Assert.NotSame(l.Gear, c.Gear);
        Assert.Same(copiedChild, c.Gear!.Weapon);
        Assert.Same(c, c.Self);
        Assert.Same(copiedChild, c.Kept);
        // A second copy goes the same way.
        var again = EngineObject.Instantiate(root).GetComponent<Loose>()!;
        // Self leads to this second copy, neither to the original nor to the first copy, so
        // nothing from the earlier mapping is reused.
        Assert.Same(again, again.Self);
        Assert.Equal(2, again.Gear!.Level);
    }

    /// <summary>
    /// The creation hook hears each object and component exactly as it is made: a new object with its transform,
    /// an added component, and every object and component of a template's copy.
    /// </summary>
    [Theory]
    [InlineData("a new object")]
    [InlineData("an added component")]
    [InlineData("a copy of a template")]
    public void The_creation_hook_hears_every_object_and_component_made_and_nothing_else(string making)
    {
        var template = GameObject.CreateTemplate("Enemy");
        var gun = GameObject.CreateTemplate("Gun");
        gun.Transform.SetParent(template.Transform);
        gun.AddComponent<Probe>();
        template.AddComponent<Holder>();
        var host = new GameObject("Host");
        var heard = new List<EngineObject>();
        void Heard(EngineObject o) => heard.Add(o);
        // Hooked up only after the template and the host object exist, so the list holds just what
        // the chosen case makes.
        EngineObject.Created += Heard;
        List<EngineObject> expected;
        // The event is static, so the handler has to come off even when a case fails, or it would
        // go on hearing objects made by later tests.
        try
        {
            switch (making)
            {
                case "a new object":
                    var go = new GameObject("New");
                    expected = [go, go.Transform];
                    break;
                case "an added component":
                    expected = [host.AddComponent<Probe>()];
                    break;
                default:
                    var copy = EngineObject.Instantiate(template);
                    expected = [];
                    // Collects what should have been heard by walking the finished copy: Enemy
                    // with its transform and Holder, Gun with its transform and Probe, six in all.
                    foreach (var t in copy.Transform.SelfAndDescendants())
                    {
                        expected.Add(t.GameObject);
                        expected.AddRange(t.GameObject.GetComponents<Component>());
                    }
                    break;
            }
        }
        finally { EngineObject.Created -= Heard; }
        // Both sides are sorted by id, so the same objects are required but not any order of
        // creation.
        Assert.Equal(expected.Select(o => o.InstanceId).Order(), heard.Select(o => o.InstanceId).Order());
        Assert.Equal(heard.Count, heard.Distinct().Count());
    }
}

