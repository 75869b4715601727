using Qorvanguard.Engine;

namespace Qorvanguard.Game.Tests.Content;

/// <summary>
/// The sprite names a built screen gives its nodes. The engine draws a name the atlas lacks as a flat quad of the
/// page's white block (and logs it once), so on screen it is a white square where an icon should be.
/// </summary>
public static class AtlasSprites
{
    /// <summary>Whether the node draws a sprite: in the active tree, enabled and named.</summary>
    public static bool Shown(UISprite s) => s.GameObject.ActiveInHierarchy && s.Enabled && s.SpriteName.Length > 0;

    /// <summary>Fails naming every shown sprite node under the root that asks the atlas for a sprite it lacks.</summary>
    public static void AssertAllInAtlas(GameObject root, string where)
    {
        var atlas = UIAtlas.Default;
        var missing = root.GetComponentsInChildren<UISprite>().Where(s => Shown(s) && !atlas.Contains(s.SpriteName))
            .Select(s => PathOf(s.GameObject, root) + " asks for " + s.SpriteName).ToList();
        Assert.True(missing.Count == 0, where + ": " + string.Join(" | ", missing));
    }

    static string PathOf(GameObject go, GameObject root)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null && t.GameObject != root; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return root.Name + "/" + string.Join("/", names);
    }
}
