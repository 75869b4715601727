/*
 * Checks that GameObject's static lookups by name, tag and path stay right while objects are
 * renamed, retagged, switched off, destroyed, copied or left behind by an older host. Most cases
 * change one thing and look again at once, with no frame in between, so the lookups must follow
 * each change immediately. Where several objects match, the one that joined the list first is
 * expected.
 */
namespace Qorvanguard.Engine.Tests;

/// <summary>Finding by name and tag goes through an index that follows renames, retags, switches and destroys.</summary>
public sealed class FindIndexTests : Fixtures.EngineTest
{
    [Fact]
    public void Find_follows_a_rename_and_skips_inactive_and_destroyed_objects()
    {
        var a = new GameObject("Hero");
        var b = new GameObject("Hero");
        Assert.Same(a, GameObject.Find("Hero"));
        // With the first Hero inactive the second is found, and once that is destroyed none is
        // left, although the inactive one still bears the name.
        a.SetActive(false);
        Assert.Same(b, GameObject.Find("Hero"));
        EngineObject.DestroyNow(b);
        Assert.Null(GameObject.Find("Hero"));
        a.SetActive(true);
        a.Name = "Villain";
        Assert.Null(GameObject.Find("Hero"));
        Assert.Same(a, GameObject.Find("Villain"));
        var c = new GameObject("X").AddComponent<Fixtures.Probe>();
        c.Name = "Hero"; // renamed through its component
        Assert.Same(c.GameObject, GameObject.Find("Hero"));
    }

    [Fact]
    public void Tags_follow_a_retag_and_find_all_lists_only_the_active_ones()
    {
        var a = new GameObject("A") { Tag = "Enemy" };
        var b = new GameObject("B") { Tag = "Enemy" };
        var c = new GameObject("C") { Tag = "Enemy" };
        c.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("Enemy"));
        Assert.Equal([a, b], GameObject.FindAllWithTag("Enemy"));
        a.Tag = "Player";
        Assert.Same(b, GameObject.FindWithTag("Enemy"));
        Assert.Same(a, GameObject.FindWithTag("Player"));
        EngineObject.DestroyNow(b);
        Assert.Null(GameObject.FindWithTag("Enemy"));
        // None of this test's objects answers to "Untagged": one is now Player, one is destroyed,
        // and the last is inactive and still Enemy. The result is an empty list, not null.
        Assert.Empty(GameObject.FindAllWithTag("Untagged"));
    }

    /// <summary>
    /// The cases remove the first, the last, a middle row and a mix from both ends and the middle.
    /// The numbers are positions in the original list of 40, which does not shrink as rows are
    /// destroyed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 39 })]
    [InlineData(new[] { 20 })]
    [InlineData(new[] { 39, 0, 38, 1, 20, 21 })]
    public void Leaving_the_world_from_anywhere_in_a_long_list_keeps_the_rest_in_joining_order(int[] leaving)
    {
        var rows = Enumerable.Range(0, 40).Select(i => new GameObject("Row") { Tag = "Row" }).ToList();
        foreach (var i in leaving) EngineObject.DestroyNow(rows[i]);
        // For the mixed case rows 0, 1, 20, 21, 38 and 39 go, so 34 remain and the first is row 2.
        var left = rows.Where((_, i) => !leaving.Contains(i)).ToList();
        Assert.Equal(left, GameObject.FindAllWithTag("Row"));
        Assert.Same(left[0], GameObject.Find("Row"));
        // Renamed away and back: it joins the name's list again at its end.
        left[0].Name = "Other";
        left[0].Name = "Row";
        Assert.Same(left[1], GameObject.Find("Row"));
    }

    [Fact]
    public void A_path_starts_at_a_root_of_that_name_and_copies_and_templates_count_as_they_should()
    {
        var root = new GameObject("UI");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform);
        var nested = new GameObject("UI");
        nested.Transform.SetParent(panel.Transform); // same name, not a root
        Assert.Same(panel, GameObject.Find("UI/Panel"));
        // Panel exists but has a parent, so it cannot begin a path.
        Assert.Null(GameObject.Find("Panel/UI/Panel"));

        // A template stays hidden from Find, while its copy is found under the template's
        // unchanged name.
        var template = GameObject.CreateTemplate("Card");
        Assert.Null(GameObject.Find("Card"));
        var copy = EngineObject.Instantiate(template);
        Assert.Same(copy, GameObject.Find("Card"));
    }

    [Fact]
    public void A_new_host_forgets_the_old_worlds_names()
    {
        _ = new GameObject("Old") { Tag = "Persistent" };
        // The second host is made while the test's own is still open; the static lookups must then
        // answer for the new world alone.
        using var next = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = DataRoot });
        Assert.Null(GameObject.Find("Old"));
        Assert.Null(GameObject.FindWithTag("Persistent"));
    }
}
