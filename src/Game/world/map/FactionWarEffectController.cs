/*
 * Keeps one reusable glow per territory and, separately, the list of territories whose glow should
 * play. InitEffect creates the glow, ShowEffect and DisableEffect change the list and the glow
 * together, and EnableFactionWarEffect switches the common parent. RegisterTemplate must have
 * supplied the glow's template, or another must be found at its path, before InitEffect can create
 * anything.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.World;

/// <summary>
/// The glows that mark territories where a faction-war event runs. Hiding the parent hides every glow without
/// forgetting which play; showing it again replays them.
/// </summary>
public sealed class FactionWarEffectController : GameBehaviour
{
    public const string GlowPath = "Prefabs/VFX/Menu/P_FactionWarGlow";

    public GameObject? Parent;
    public TerritoriesController? Territories;
    public readonly Dictionary<eTerritories, WarGlow> _effect = [];
    public readonly List<eTerritories> _activeEffects = [];

    public void InitEffect(eTerritories t)
    {
        // A repeated call keeps the existing glow. Without a parent nothing is stored, so a later
        // call can still create it.
        if (_effect.ContainsKey(t) || Parent is null) return;
        var template = Resources.Load<GameObject>(GlowPath);
        if (template is null) return;
        var glow = Instantiate(template, Parent.Transform);
        // Raised a little above the node so the flat ring does not lie in its plane; with no node
        // found, the glow stays where it was created.
        if (Territories?.GetNode((int)t) is { } node) glow.Transform.Position = node.Position + new System.Numerics.Vector3(0f, 0.05f, 0f);
        var effect = glow.GetComponent<WarGlow>();
        if (effect is null) { Destroy(glow); return; }
        effect.Stop(clear: true);
        _effect[t] = effect;
    }

    public void ShowEffect(eTerritories t)
    {
        // The territory is listed even when it has no glow yet, and only once however often this
        // is called, so a single removal is enough to forget it.
        if (!_activeEffects.Contains(t)) _activeEffects.Add(t);
        if (_effect.TryGetValue(t, out var e)) e.Play();
    }

    public void DisableEffect(eTerritories t)
    {
        if (_effect.TryGetValue(t, out var e)) e.Stop(clear: true);
        _activeEffects.Remove(t);
    }

    public void EnableFactionWarEffect(bool on)
    {
        // The parent is switched on before the replay, so the glows are started on active objects.
        Parent?.SetActive(on);
        if (!on) return;
        foreach (var t in _activeEffects)
            if (_effect.TryGetValue(t, out var e)) e.Play();
    }

    /// <summary>The glow template: a flat ring the size of a territory.</summary>
    public static void RegisterTemplate() => Resources.RegisterTemplate(GlowPath, static () =>
    {
        var go = new GameObject("P_FactionWarGlow") { Layer = MapLayers.Map };
        var ring = ShapeRenderer.Create(go.Transform, "Ring", SceneShape.Ring, System.Numerics.Vector3.Zero, new System.Numerics.Vector3(1.6f, 1.95f, 0f), new Color(255, 90, 40, 200), MapLayers.Map);
        var glow = go.AddComponent<WarGlow>();
        glow.Shape = ring;
        glow.Tint = new Color(255, 90, 40);
        // The template is left stopped, as InitEffect leaves each copy, so a glow shows only once
        // it is asked to play.
        glow.Stop(clear: true);
        return go;
    });
}
