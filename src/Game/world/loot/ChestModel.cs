/*
 * Assembles a chest as a tree of box shapes under one root whose origin is the middle of the
 * chest's underside, and returns that root's transform. The chest type picks only the name and the
 * body colour, from which the lid's lighter shade is worked out.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.World;

/// <summary>A chest drawn from flat shapes: a body, a lid with a rim and, for the scene's chests, two hanging padlocks.</summary>
public static class ChestModel
{
    static readonly Color[] Woods = [new(122, 82, 48), new(150, 150, 160), new(196, 158, 58), new(90, 160, 190), new(150, 80, 170), new(170, 60, 60)];

    /// <summary>
    /// The remainder keeps any type number inside the palette: with six colours, 7 gives index 1,
    /// and -1 also gives 1 through Math.Abs.
    /// </summary>
    public static Color BodyColor(eChestType type) => Woods[Math.Abs((int)type) % Woods.Length];

    /// <summary>
    /// The sum is made as an int and capped before the cast, so 240 becomes 255 instead of wrapping
    /// round to 8.
    /// </summary>
    static Color Lighter(Color c) => new((byte)Math.Min(255, c.R + 24), (byte)Math.Min(255, c.G + 24), (byte)Math.Min(255, c.B + 24));

    public static Transform Build(eChestType type, Transform? parent, bool withLocks)
    {
        var root = new GameObject("Chest_" + type);
        if (parent is not null) root.Transform.SetParent(parent, keepWorld: false);
        var body = BodyColor(type);
        var trim = new Color(224, 196, 120);
        ShapeRenderer.Create(root.Transform, "Body", SceneShape.Box, new Vector3(0f, 0.3f, 0f), new Vector3(1f, 0.6f, 0.7f), body, MapLayers.Default);
        var lid = new GameObject("Lid");
        lid.Transform.SetParent(root.Transform, keepWorld: false);
        // The lid's origin is the top back edge of the body (height 0.6, half the depth of 0.7),
        // so turning this object swings the lid as on a hinge; its shapes sit 0.35 forward to
        // cover the body again.
        lid.Transform.LocalPosition = new Vector3(0f, 0.6f, -0.35f);
        ShapeRenderer.Create(lid.Transform, "Top", SceneShape.Box, new Vector3(0f, 0.12f, 0.35f), new Vector3(1.04f, 0.24f, 0.74f), Lighter(body), MapLayers.Default);
        ShapeRenderer.Create(lid.Transform, "Rim", SceneShape.Box, new Vector3(0f, 0.02f, 0.35f), new Vector3(1.08f, 0.06f, 0.78f), trim, MapLayers.Default);
        // Slightly taller and deeper than the body, so the band stands 0.01 proud of its faces
        // instead of lying in the same plane.
        ShapeRenderer.Create(root.Transform, "Band", SceneShape.Box, new Vector3(0f, 0.3f, 0f), new Vector3(0.14f, 0.62f, 0.72f), trim, MapLayers.Default);
        if (withLocks)
            for (int i = 0; i < 2; i++)
            {
                var pad = new GameObject("Lock" + i);
                pad.Transform.SetParent(root.Transform, keepWorld: false);
                // The origin is the point the padlock hangs from, just in front of the face at z
                // 0.35; the box sits below it, so a turn of this object swings the lock.
                pad.Transform.LocalPosition = new Vector3(i == 0 ? -0.3f : 0.3f, 0.42f, 0.37f);
                ShapeRenderer.Create(pad.Transform, "Padlock", SceneShape.Box, new Vector3(0f, -0.1f, 0f), new Vector3(0.14f, 0.16f, 0.06f), trim, MapLayers.Default);
                pad.AddComponent<LockController>();
            }
        return root.Transform;
    }
}
