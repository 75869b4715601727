using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The procedural stand-ins of the unit templates: a base unit (agent, capsule, model with animator, animation and
/// effects, ground circle, blob shadow), bodies made from a mesh name (a capsule figure whose build and colours
/// follow the name) with a small named skeleton, and weapons shaped by their name.
/// </summary>
public static class UnitBodies
{
    public const string ModelName = "Model";
    public static readonly string[] Bones = ["Hips", "Spine2", "hand_r", "hand_l", "back"];

    public static T Base<T>(string name, int layer, Transform parent) where T : UnitController, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent, keepWorld: false);
        var agent = go.AddComponent<NavAgent>();
        agent.StoppingDistance = 0.2f;
        go.AddComponent<CapsuleCollider>();
        var model = new GameObject(ModelName) { Layer = layer };
        model.Transform.SetParent(go.Transform, keepWorld: false);
        model.AddComponent<Animator>();
        var anim = model.AddComponent<UnitAnimation>();
        model.AddComponent<UnitEffects>();
        bool player = layer == ObjectManager.LAYER_PLAYER;
        anim.circleMesh = ShapeRenderer.Create(go.Transform, "Circle", SceneShape.Ring, new Vector3(0, 0.02f, 0), new Vector3(0.55f, 0.68f, 0),
            player ? new Color(80, 200, 255, 200) : new Color(230, 60, 40, 210), Layers.Default).GameObject;
        anim.blobShadow = ShapeRenderer.Create(go.Transform, "Shadow", SceneShape.Disc, new Vector3(0, 0.015f, 0), new Vector3(0.5f, 0, 0), new Color(0, 0, 0, 110), Layers.Default).GameObject;
        return go.AddComponent<T>();
    }

    /// <summary>The boss's ground ring: wider than a foe's circle and in gold, shown once its introduction ends.</summary>
    public static void BossRing(UnitController boss)
    {
        if (boss.Transform.Find("Circle")?.GameObject.GetComponent<ShapeRenderer>() is not { } ring) return;
        ring.Size = new Vector3(0.8f, 1.0f, 0f);
        ring.Color = BossRingColour;
    }

    public static readonly Color BossRingColour = new(240, 190, 60, 230);

    /// <summary>A body for a mesh name under the model: the same name always gives the same figure.</summary>
    public static GameObject Body(string meshName, bool playerSide, Transform model)
    {
        var look = FigureLook.Of(meshName, playerSide);
        var body = new GameObject(meshName) { Layer = model.GameObject.Layer };
        body.Transform.SetParent(model, keepWorld: false);
        if (playerSide) body.Transform.LocalPosition = new Vector3(0, 0.015f, 0);
        float girth = look.Girth, height = look.Height;
        var hips = Bone(body.Transform, "Hips", new Vector3(0, height * 0.5f, 0));
        var spine = Bone(hips, "Spine2", new Vector3(0, height * 0.25f, 0));
        Bone(spine, "hand_r", new Vector3(girth + 0.15f, -0.1f, 0.2f));
        Bone(spine, "hand_l", new Vector3(-girth - 0.15f, -0.1f, 0.2f));
        Bone(spine, "back", new Vector3(0, 0.1f, -girth));
        ShapeRenderer.Create(body.Transform, "Torso", SceneShape.Capsule, new Vector3(0, height / 2f, 0), new Vector3(girth, height, 0), look.Tone, body.Layer);
        ShapeRenderer.Create(body.Transform, "Head", SceneShape.Sphere, new Vector3(0, height + FigureLook.HeadLift, 0), new Vector3(FigureLook.HeadRadius, 0, 0), look.Skin, body.Layer);
        return body;
    }

    static Transform Bone(Transform parent, string name, Vector3 at)
    {
        var b = new GameObject(name);
        b.Transform.SetParent(parent, keepWorld: false);
        b.Transform.LocalPosition = at;
        return b.Transform;
    }

    /// <summary>A weapon for a weapon name: its shape follows the weapon kind the name carries.</summary>
    public static GameObject Weapon(string name, Transform bone)
    {
        var go = new GameObject(name) { Tag = UnitAnimation.TAG_WEAPON, Layer = ObjectManager.LAYER_RIGID };
        go.Transform.SetParent(bone, keepWorld: false);
        var (shape, size, color) = WeaponLook.Of(name);
        ShapeRenderer.Create(go.Transform, "Blade", shape, new Vector3(0, size.Y / 2f, 0), size, color, ObjectManager.LAYER_RIGID);
        if (name.Contains("Glow", StringComparison.OrdinalIgnoreCase)) go.SetActive(true);
        var trail = go.AddComponent<TrailRibbon>();
        trail.Base = new Vector3(0, size.Y * 0.3f, 0);
        trail.Tip = new Vector3(0, size.Y, 0);
        trail.Lifetime = 0.3f;
        trail.Color = new Color(170, 230, 255, 210);
        return go;
    }
}
