/*
 * Checks the static Physics queries (rays, overlaps, sphere and capsule sweeps) and the layer
 * masks that filter them, against one fixed arena. The constructor builds that arena, and xUnit
 * makes a new instance for each test case, so a test may move or disable shapes without touching
 * the others. The table in Queries holds delayed calls; the theory runs one, and the All, First
 * and Names helpers reduce its result to name and distance pairs that are compared as text. The
 * remaining tests cover contact data, when changes become visible, scaled and turned shapes, mask
 * values and allocation.
 */
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests.Fight;

/// <summary>
/// A small arena: ground (top at y 0), a wall at x 4.5..5.5, the player at the origin, enemies E1 (2, 0, 0),
/// E2 (0, 0, 3), E3 (-3, 0, 0) (unit capsules), and an input marker sphere above (0, 2.5, -2).
/// </summary>
public sealed class PhysicsTests : EngineTest
{
    /// <summary>
    /// Shapes at equal distance appear in the expected strings in the order they are created here,
    /// as in "Player:0 E1:0", so reordering these lines may upset those cases.
    /// </summary>
    public PhysicsTests()
    {
        Box("Ground", Layers.Ground, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Centre and size give y 0..3 and z -5..5, so a ray along z from -30 meets the end face
        // after 25.
        Box("Wall", Layers.Wall, new Vector3(5, 1.5f, 0), new Vector3(1, 3, 10));
        Unit("Player", Layers.Player, Vector3.Zero);
        Unit("E1", Layers.Enemy, new Vector3(2, 0, 0));
        Unit("E2", Layers.Enemy, new Vector3(0, 0, 3));
        Unit("E3", Layers.Enemy, new Vector3(-3, 0, 0));
        var marker = new GameObject("Marker") { Layer = Layers.Input };
        marker.Transform.Position = new Vector3(0, 2.5f, -2);
        // The sphere spans y 2..3 and x -0.5..0.5: a ray down from y 5 meets it after 2, and one
        // at x 0.6 passes by.
        marker.AddComponent<SphereCollider>().Radius = 0.5f;
    }

    /// <summary>
    /// The capsule keeps its default size. The expected distances rest on a radius of 0.4 and a top
    /// at y 1.8: a ray from x -10 meets E3 at -3.4, which is 6.6 away, and one down from y 5 meets
    /// a head after 3.2.
    /// </summary>
    static GameObject Unit(string name, int layer, Vector3 at)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>();
        return go;
    }

    static void Box(string name, int layer, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Each mask has bit n set for layer n. 0x4800 is 16384 + 2048 (enemy 14, wall 11), 0x6000 is
    /// 16384 + 8192 (enemy 14, player 13), 1024 is ground 10, and 26624 is wall, player and enemy
    /// together.
    /// </summary>
    const int WallsAndEnemies = 0x4800, PlayerOnly = 1 << 13, Units = 0x6000, Ground = 1024, Hits = 26624;
    static readonly Vector3 X = Vector3.UnitX, Up = Vector3.UnitY, Z = Vector3.UnitZ;

    /// <summary>
    /// Each query is a delegate because xUnit reads this table before it constructs the test
    /// instance; a direct call here would run before the arena exists. Swept distances are those
    /// the shape's centre travels: a sphere of radius 0.5 from x -10 touches E3 when its centre is
    /// at -3 - 0.4 - 0.5 = -3.9, hence 6.1. For overlaps, the sphere at x 1 is 0.6 from both the
    /// player's and E1's surface, so radius 0.7 finds both and 0.55 neither. A start overlap is
    /// skipped by SphereCast but reported at 0 by SphereCastAll.
    /// </summary>
    public static TheoryData<string, Func<List<(string, float)>>, string> Queries => new()
    {
        // case, query (object names with distances, in the order returned), expected "name:distance ..."
        { "ray all across the row, walls and enemies", () => All(Physics.RaycastAll(new Ray(new(-10, 1, 0), X), 100, WallsAndEnemies)), "E3:6.6 E1:11.6 Wall:14.5" },
        { "ray all, player layer only", () => All(Physics.RaycastAll(new Ray(new(-10, 1, 0), X), 100, PlayerOnly)), "Player:9.6" },
        { "ray all, too short to reach the wall", () => All(Physics.RaycastAll(new Ray(new(-10, 1, 0), X), 12, WallsAndEnemies)), "E3:6.6 E1:11.6" },
        { "ray first, every layer", () => First(Physics.Raycast(new Ray(new(-10, 1, 0), X), out var h, 100), h), "E3:6.6" },
        { "ray first down onto the player's head", () => First(Physics.Raycast(new Ray(new(0, 5, 0), -Up), out var h, 100), h), "Player:3.2" },
        { "ray first down, ground only", () => First(Physics.Raycast(new Ray(new(0, 5, 0), -Up), out var h, 100, Ground), h), "Ground:5" },
        { "ray from inside the player ignores it", () => All(Physics.RaycastAll(new Ray(new(0, 1, 0), X), 100, Units)), "E1:1.6" },
        { "ray from far outside the arena", () => First(Physics.Raycast(new Ray(new(-100, 1, 0), X), out var h, 200, 1 << Layers.Enemy), h), "E3:96.6" },
        { "ray straight down without a length limit", () => All(Physics.RaycastAll(new Ray(new(0, 5, 3), -Up))), "E2:3.2 Ground:5" },
        { "ray straight down onto an enemy", () => All(Physics.RaycastAll(new Ray(new(0, 5, 3), -Up), 100, WallsAndEnemies)), "E2:3.2" },
        { "ray along the wall's length from outside", () => First(Physics.Raycast(new Ray(new(5, 1, -30), Z), out var h, 100), h), "Wall:25" },
        { "ray with mask 0 meets nothing", () => All(Physics.RaycastAll(new Ray(new(-10, 1, 0), X), 100, 0)), "" },
        { "ray past the marker's side misses", () => All(Physics.RaycastAll(new Ray(new(0.6f, 5, -2), -Up), 100, 1 << Layers.Input)), "" },
        { "ray onto the marker", () => All(Physics.RaycastAll(new Ray(new(0, 5, -2), -Up), 100, 1 << Layers.Input)), "Marker:2" },
        { "overlap between player and E1", () => Names(Physics.OverlapSphere(new(1, 1, 0), 0.7f, Units)), "Player:0 E1:0" },
        { "overlap, enemies only", () => Names(Physics.OverlapSphere(new(1, 1, 0), 0.7f, 1 << Layers.Enemy)), "E1:0" },
        { "overlap that falls short", () => Names(Physics.OverlapSphere(new(1, 1, 0), 0.55f, Units)), "" },
        { "overlap reaching the wall face", () => Names(Physics.OverlapSphere(new(4, 1, 0), 0.5f, Hits)), "Wall:0" },
        { "overlap below the ground's top", () => Names(Physics.OverlapSphere(new(8, 0.2f, 8), 0.25f)), "Ground:0" },
        { "sphere sweep first along the row", () => First(Physics.SphereCast(new(-10, 1, 0), 0.5f, X, out var h, 100, WallsAndEnemies), h), "E3:6.1" },
        { "sphere sweep first skips a shape it starts in", () => First(Physics.SphereCast(new(2, 1, 0), 0.2f, X, out var h, 100, WallsAndEnemies), h), "Wall:2.3" },
        { "sphere sweep all reports a start overlap at 0", () => All(Physics.SphereCastAll(new(2, 1, 0), 0.2f, X, 100, WallsAndEnemies)), "E1:0 Wall:2.3" },
        { "sphere sweep into the wall face", () => First(Physics.SphereCast(new(0, 1, -3), 0.5f, X, out var h, 100, WallsAndEnemies), h), "Wall:4" },
        { "capsule swept up from the ground touches the enemies it lies across", () => All(Physics.CapsuleCastAll(new(-4, 0, 0), new(4, 0, 0), 0.5f, Up, float.PositiveInfinity, 1 << Layers.Enemy)), "E1:0 E3:0" },
        { "capsule swept forward meets the units in turn", () => All(Physics.CapsuleCastAll(new(0, 0.5f, -5), new(0, 1.5f, -5), 0.3f, Z, 100, Units)), "Player:4.3 E2:7.3" },
        { "capsule swept sideways into the wall", () => All(Physics.CapsuleCastAll(new(0, 0.5f, -1), new(0, 0.5f, 1), 0.25f, X, 100, 1 << Layers.Wall)), "Wall:4.25" },
        { "capsule sweep too short", () => All(Physics.CapsuleCastAll(new(0, 0.5f, -5), new(0, 1.5f, -5), 0.3f, Z, 4, Units)), "" },
    };

    /// <summary>
    /// Copies names and distances out of the span, in its order, into a list the delegate can
    /// return.
    /// </summary>
    static List<(string, float)> All(ReadOnlySpan<RaycastHit> hits)
    {
        var l = new List<(string, float)>();
        foreach (var h in hits) l.Add((h.GameObject.Name, h.Distance));
        return l;
    }

    /// <summary>
    /// Callers pass the query call first and its out variable second; C# evaluates arguments left
    /// to right, so h is already filled when it is read. A miss gives an empty list, which becomes
    /// the expected "".
    /// </summary>
    static List<(string, float)> First(bool hit, RaycastHit h) => hit ? [(h.GameObject.Name, h.Distance)] : [];

    /// <summary>
    /// Overlaps return colliders without a distance, so 0 is filled in to share the text format of
    /// the other queries.
    /// </summary>
    static List<(string, float)> Names(ReadOnlySpan<Collider> cs)
    {
        var l = new List<(string, float)>();
        foreach (var c in cs) l.Add((c.GameObject.Name, 0f));
        return l;
    }

    /// <summary>
    /// The name only labels the case in the test runner. Distances are rounded to two decimals and
    /// written with the invariant culture, so 4.25 keeps its point on a machine that uses a comma,
    /// and a whole distance prints as "5". Since the text is compared whole, a wrong order fails as
    /// well as a wrong shape.
    /// </summary>
    [Theory]
    [MemberData(nameof(Queries))]
    public void Queries_on_layer_masks_find_the_expected_shapes_in_order(string name, Func<List<(string, float)>> query, string expected)
    {
        _ = name;
        var got = query();
        Assert.Equal(expected, string.Join(" ", got.Select(g => g.Item1 + ":" + Math.Round(g.Item2, 2).ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Hits_carry_the_contact_point_and_the_surface_normal()
    {
        Assert.True(Physics.Raycast(new Ray(new(-10, 1, 0), X), out var h, 100, WallsAndEnemies));
        // The ray starts at x -10 and travels 6.6 to E3's near side; the normal faces back against
        // the ray. The tolerance absorbs float error in the curved surface, while the flat ground
        // below is compared exactly.
        Assert.Equal(new Vector3(-3.4f, 1, 0), h.Point, new Vec3Tolerance(1e-4f));
        Assert.Equal(-X, h.Normal, new Vec3Tolerance(1e-4f));
        Assert.True(Physics.Raycast(new Ray(new(3, 5, 3), -Up), out h, 100, Ground));
        Assert.Equal((new Vector3(3, 0, 3), Up), (h.Point, h.Normal));
        Assert.True(Physics.SphereCast(new(0, 1, -3), 0.5f, X, out h, 100, WallsAndEnemies));
        // The point lies on the wall face at x 4.5, not at the sphere's centre, which stops at x
        // 4.
        Assert.Equal(new Vector3(4.5f, 1, -3), h.Point, new Vec3Tolerance(1e-4f));
        Assert.Equal(-X, h.Normal, new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void Switched_off_colliders_and_objects_leave_the_world_and_moves_show_on_the_next_frame()
    {
        // The constructor keeps no references, so E1 is fetched with a small sphere inside its
        // capsule. The same probe then tells whether E1 is still in the world.
        var e1 = Physics.OverlapSphere(new(2, 1, 0), 0.1f, Units)[0].GameObject;
        // Switching the collider or its object takes effect in the very next query, without a step
        // or a sync, unlike the moves further down.
        e1.GetComponent<CapsuleCollider>()!.Enabled = false;
        Assert.Equal(0, Physics.OverlapSphere(new(2, 1, 0), 0.1f, Units).Length);
        e1.GetComponent<CapsuleCollider>()!.Enabled = true;
        e1.SetActive(false);
        Assert.Equal(0, Physics.OverlapSphere(new(2, 1, 0), 0.1f, Units).Length);
        e1.SetActive(true);
        Assert.Equal(1, Physics.OverlapSphere(new(2, 1, 0), 0.1f, Units).Length);

        // The old pose still answers here. Host.Step refreshes it, and so does SyncTransforms
        // without running a frame, as the move back shows.
        e1.Transform.Position = new Vector3(2, 0, 10);
        Assert.Equal(1, Physics.OverlapSphere(new(2, 1, 0), 0.1f, Units).Length); // poses are read once a frame
        Host.Step(1f / 30f);
        Assert.Equal(0, Physics.OverlapSphere(new(2, 1, 0), 0.1f, Units).Length);
        e1.Transform.Position = new Vector3(2, 0, 0);
        Physics.SyncTransforms();
        Assert.Equal(1, Physics.OverlapSphere(new(2, 1, 0), 0.1f, Units).Length);
    }

    [Fact]
    public void A_turned_and_scaled_box_and_a_scaled_capsule_follow_their_transform()
    {
        var wall = Physics.OverlapSphere(new(5, 1, 0), 0.1f, 1 << Layers.Wall)[0].GameObject;
        // The turn swaps the wall's extents to x 0..10 and z -0.5..0.5. The ray at x 1 would have
        // missed it before, and now travels from z -5 to -0.5, which is 4.5.
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Up, MathF.PI / 2); // now 10 long along x, 1 thick along z
        var e2 = Physics.OverlapSphere(new(0, 1, 3), 0.1f, Units)[0].GameObject;
        // Doubling x and z doubles the capsule's radius to 0.8, so the ray from x -5 meets it at
        // -0.8, after 4.2. Both shapes are fetched before the sync, while their old poses still
        // hold.
        e2.Transform.LocalScale = new Vector3(2, 1, 2);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Ray(new(1, 1, -5), Z), out var h, 100, 1 << Layers.Wall));
        Assert.Equal(4.5f, h.Distance, 3);
        Assert.True(Physics.Raycast(new Ray(new(-5, 1, 3), X), out h, 100, 1 << Layers.Enemy));
        Assert.Equal(4.2f, h.Distance, 3);
    }

    [Fact]
    public void Layer_masks_are_plain_32_bit_ints()
    {
        // Layers can be given by number or by name; both must give 16384 + 2048 = 18432, which is
        // 0x4800.
        Assert.Equal(0x4800, Layers.Mask(Layers.Wall, Layers.Enemy));
        Assert.Equal(0x4800, Layers.Mask("Wall", "Enemy"));
        Assert.Equal(26624, Layers.Mask(Layers.Wall, Layers.Player, Layers.Enemy));
        Assert.Equal((16384, 1024, 256, 2048), (Layers.Mask(Layers.Enemy), Layers.Mask(Layers.Ground), Layers.Mask(Layers.Input), Layers.Mask(Layers.Wall)));
        // An unknown name gives -1 rather than an exception, so callers must check before shifting
        // by it.
        Assert.Equal((13, 18, -1), (Layers.NameToLayer("Player"), Layers.NameToLayer("Highlight"), Layers.NameToLayer("Nope")));
        // Layer 31 is the sign bit of an int, so a full mask must still report it as contained.
        Assert.True(Layers.Contains(Layers.All, 31));
        Assert.False(Layers.Contains(0x4800, Layers.Player));
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        // Allocated before the measurement begins, since CapsuleCastNonAlloc writes its hits into
        // an array the caller owns.
        var buffer = new RaycastHit[8];
        void Round()
        {
            Physics.RaycastAll(new Ray(new(-10, 1, 0), X), 100, WallsAndEnemies);
            Physics.Raycast(new Ray(new(0, 5, 0), -Up), out _, 100);
            Physics.OverlapSphere(new(1, 1, 0), 0.7f, Units);
            Physics.SphereCastAll(new(2, 1, 0), 0.2f, X, 100, WallsAndEnemies);
            Physics.CapsuleCastNonAlloc(new(-4, 0, 0), new(4, 0, 0), 0.5f, Up, buffer, float.PositiveInfinity, Hits);
        }
        // One unmeasured round lets first-use costs, such as buffers that grow, happen before the
        // count starts. The counter covers this thread alone, so work elsewhere in the process
        // does not disturb it.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
