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
    /// <summary>How far a player-side body sits above its model.</summary>
    public static readonly Vector3 PlayerLift = new(0, 0.015f, 0);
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

    /// <summary>The object under a weapon that the figure's pose turns into the hand; the weapon itself stays on its bone.</summary>
    public const string GripName = "Grip";

    static int rimGroups;

    /// <summary>
    /// A body for a mesh name under the model: the same name always gives the same build and colours; the record
    /// (rarity, faction, weapon) adds trim, headgear, cape and stance. The skeleton's bones stay where the fight
    /// reads them; the parts (head, torso, upper and lower limbs) are posed by the clip playing.
    /// </summary>
    public static GameObject Body(string meshName, bool playerSide, Transform model, Rules.Characters.CharacterStatData? stats = null)
    {
        var style = FigureStyle.Of(stats, playerSide, meshName);
        var look = FigureLook.Of(meshName, playerSide);
        if (style.Tone is { } tone) look = look with { Tone = tone };
        if (style.Skin is { } ownSkin) look = look with { Skin = ownSkin };
        var body = new GameObject(meshName) { Layer = model.GameObject.Layer };
        body.Transform.SetParent(model, keepWorld: false);
        if (playerSide) body.Transform.LocalPosition = PlayerLift;
        float girth = look.Girth, height = look.Height, k = height / UnitPose.ReferenceHeight;
        int group = ++rimGroups;
        if (rimGroups == int.MaxValue) rimGroups = 0;
        var pose = body.AddComponent<UnitPose>();
        pose.look = look;
        pose.style = style;
        var cloth = look.Tone;
        var dark = Shade(cloth, 0.62f);
        var boots = playerSide ? new Color(70, 56, 44) : new Color(48, 40, 38);
        var skin = playerSide || style.Skin is not null ? look.Skin : new Color(170, 150, 135);
        var metal = style.Metal ?? (playerSide ? new Color(175, 180, 190) : new Color(95, 90, 95));
        ShapeRenderer Part(string name, SceneShape shape, Vector3 size, Color colour)
        {
            var r = ShapeRenderer.Create(body.Transform, name, shape, Vector3.Zero, size, colour, body.Layer);
            r.RimGroup = group;
            return r;
        }
        // The torso first: the unit's scale is set on the parent of its first mesh.
        pose.torso = Part("Torso", SceneShape.Capsule, new Vector3(girth * 0.8f, height * 0.4f, 0), cloth);
        pose.torso.Transform.LocalScale = new Vector3(1.1f, 1f, 0.7f);
        pose.pelvis = Part("Pelvis", SceneShape.Box, new Vector3(girth * 1.6f, 0.2f * k, girth * 1.0f), dark);
        pose.belt = Part("Belt", SceneShape.Box, new Vector3(girth * 1.8f, 0.07f * k, girth * 1.2f), style.Accent);
        pose.head = Part("Head", SceneShape.Sphere, new Vector3(FigureLook.HeadRadius, 0, 0), skin);
        float limb = MathF.Max(0.085f, girth * 0.27f);
        pose.armUpperR = Part("ArmUpper_R", SceneShape.Capsule, new Vector3(limb, 0.3f, 0), cloth);
        pose.armLowerR = Part("ArmLower_R", SceneShape.Capsule, new Vector3(limb * 0.88f, 0.3f, 0), Shade(cloth, 0.85f));
        pose.fistR = Part("Fist_R", SceneShape.Sphere, new Vector3(limb * 1.05f, 0, 0), playerSide ? skin : metal);
        pose.armUpperL = Part("ArmUpper_L", SceneShape.Capsule, new Vector3(limb, 0.3f, 0), cloth);
        pose.armLowerL = Part("ArmLower_L", SceneShape.Capsule, new Vector3(limb * 0.88f, 0.3f, 0), Shade(cloth, 0.85f));
        pose.fistL = Part("Fist_L", SceneShape.Sphere, new Vector3(limb * 1.05f, 0, 0), playerSide ? skin : metal);
        pose.legUpperR = Part("LegUpper_R", SceneShape.Capsule, new Vector3(limb * 1.25f, 0.4f, 0), dark);
        pose.legLowerR = Part("LegLower_R", SceneShape.Capsule, new Vector3(limb * 1.1f, 0.4f, 0), boots);
        pose.footR = Part("Foot_R", SceneShape.Box, new Vector3(limb * 2.2f, 0.08f * k, 0.3f * k), boots);
        pose.legUpperL = Part("LegUpper_L", SceneShape.Capsule, new Vector3(limb * 1.25f, 0.4f, 0), dark);
        pose.legLowerL = Part("LegLower_L", SceneShape.Capsule, new Vector3(limb * 1.1f, 0.4f, 0), boots);
        pose.footL = Part("Foot_L", SceneShape.Box, new Vector3(limb * 2.2f, 0.08f * k, 0.3f * k), boots);
        pose.onHead = Headgear(style, Part, metal);
        pose.onChest = ChestGear(style, girth / k, Part, metal);
        // The skeleton the fight reads: weapons hang from the hands, effects from the bones.
        var hips = Bone(body.Transform, "Hips", new Vector3(0, height * 0.5f, 0));
        Ragdoll(hips, girth, height);
        var spine = Bone(hips, "Spine2", new Vector3(0, height * 0.25f, 0));
        Bone(spine, "hand_r", new Vector3(girth + 0.15f, -0.1f, 0.2f));
        Bone(spine, "hand_l", new Vector3(-girth - 0.15f, -0.1f, 0.2f));
        Bone(spine, "back", new Vector3(0, 0.1f, -girth));
        pose.animator = model.GameObject.GetComponent<Animator>();
        pose.unitAnimation = model.GameObject.GetComponent<UnitAnimation>();
        pose.unitRoot = model.Parent ?? model;
        return body;
    }

    delegate ShapeRenderer PartMaker(string name, SceneShape shape, Vector3 size, Color colour);

    // Offsets in the pose data's measures, from the head's centre (+z the face).
    static UnitPose.Attachment[] Headgear(FigureStyle style, PartMaker part, Color metal)
    {
        var list = new List<UnitPose.Attachment>(8);
        float r = FigureLook.HeadRadius;
        var hair = style.Hair;
        void Add(string name, SceneShape shape, Vector3 size, Color colour, Vector3 at, Vector3 turnDegrees, Vector3? scale = null)
        {
            var p = part(name, shape, size, colour);
            if (scale is { } s) p.Transform.LocalScale = s;
            list.Add(new UnitPose.Attachment(p, at, MathX.FromEuler(turnDegrees)));
        }
        void Hair() => Add("Hair", SceneShape.Sphere, new Vector3(r * 0.95f, 0, 0), hair, new Vector3(0, 0.05f, -0.06f), Vector3.Zero);
        void Helm() => Add("Helm", SceneShape.Sphere, new Vector3(r * 0.98f, 0, 0), metal, new Vector3(0, 0.1f, -0.04f), Vector3.Zero);
        switch (style.Helm)
        {
            case "Crest":
                Add("Helm", SceneShape.Sphere, new Vector3(r * 0.98f, 0, 0), metal, new Vector3(0, 0.1f, -0.05f), Vector3.Zero);
                Add("Helm_Crest", SceneShape.Box, new Vector3(0.05f, 0.16f, r * 2.1f), style.Accent, new Vector3(0, r + 0.05f, -0.02f), Vector3.Zero);
                break;
            case "Hood":
                Add("Helm_Hood", SceneShape.Cone, new Vector3(r * 1.05f, 0.45f, 0), style.Accent, new Vector3(0, 0.22f, -0.06f), new Vector3(-12f, 0, 0));
                break;
            case "Cap":
                Helm();
                Add("Helm_Brim", SceneShape.Cylinder, new Vector3(r * 1.12f, 0.04f, 0), style.Accent, new Vector3(0, 0.08f, -0.02f), Vector3.Zero);
                break;
            case "Horns":
                Helm();
                Add("Horn_R", SceneShape.Cone, new Vector3(0.06f, 0.3f, 0), new Color(225, 215, 190), new Vector3(r * 0.9f, r * 0.75f, 0), new Vector3(0, 0, -35f));
                Add("Horn_L", SceneShape.Cone, new Vector3(0.06f, 0.3f, 0), new Color(225, 215, 190), new Vector3(-r * 0.9f, r * 0.75f, 0), new Vector3(0, 0, 35f));
                break;
            case "Plume":
                // A tall feather swept back from the helm's top: the highest point of any headgear.
                Helm();
                Add("Helm_Plume", SceneShape.Capsule, new Vector3(0.07f, 0.42f, 0), style.Accent, new Vector3(0, r + 0.2f, -0.1f), new Vector3(-28f, 0, 0));
                break;
            case "Hat":
                // A wide brim, wider than the shoulders' guards, and a low crown.
                Hair();
                Add("Hat_Brim", SceneShape.Cylinder, new Vector3(r * 1.9f, 0.035f, 0), style.Accent, new Vector3(0, r * 0.5f, -0.01f), new Vector3(-6f, 0, 0));
                Add("Hat_Crown", SceneShape.Cylinder, new Vector3(r * 0.82f, 0.2f, 0), style.Accent, new Vector3(0, r * 0.5f + 0.1f, -0.02f), new Vector3(-6f, 0, 0));
                break;
            case "Band":
                Hair();
                Add("Band", SceneShape.Cylinder, new Vector3(r * 1.0f, 0.07f, 0), style.Accent, new Vector3(0, 0.1f, -0.01f), Vector3.Zero);
                Add("Band_Tail", SceneShape.Box, new Vector3(0.08f, 0.3f, 0.03f), style.Accent, new Vector3(r * 0.5f, -0.05f, -r * 0.9f), new Vector3(0, 0, -20f));
                break;
            case "Topknot":
                Hair();
                Add("Hair_Knot", SceneShape.Sphere, new Vector3(0.1f, 0, 0), hair, new Vector3(0, r + 0.1f, -0.04f), Vector3.Zero);
                break;
            case "Long":
                // Hair down to the shoulders on both sides of the face.
                Hair();
                Add("Hair_Long", SceneShape.Box, new Vector3(r * 2.15f, 0.42f, 0.16f), hair, new Vector3(0, -0.12f, -0.1f), Vector3.Zero);
                break;
            case "Bald":
                break;
            default:
                Hair();
                break;
        }
        if (style.Beard)
            Add("Beard", SceneShape.Sphere, new Vector3(r * 0.7f, 0, 0), hair, new Vector3(0, -r * 0.55f, r * 0.5f), Vector3.Zero, new Vector3(1f, 0.85f, 0.7f));
        // Eyes show where the figure faces.
        var eyes = style.Helm == "Horns" ? new Color(255, 200, 60) : new Color(30, 26, 24);
        Add("Eye_R", SceneShape.Sphere, new Vector3(0.035f, 0, 0), eyes, new Vector3(r * 0.38f, 0.02f, r * 0.88f), Vector3.Zero);
        Add("Eye_L", SceneShape.Sphere, new Vector3(0.035f, 0, 0), eyes, new Vector3(-r * 0.38f, 0.02f, r * 0.88f), Vector3.Zero);
        if (style.Crown)
        {
            Add("Crown", SceneShape.Cylinder, new Vector3(r * 0.85f, 0.07f, 0), style.Trim, new Vector3(0, r + 0.02f, 0), Vector3.Zero);
            for (int i = 0; i < 3; i++)
            {
                float a = (i - 1) * 0.7f;
                Add("Crown_" + i, SceneShape.Cone, new Vector3(0.035f, 0.12f, 0), style.Trim, new Vector3(MathF.Sin(a) * r * 0.8f, r + 0.11f, MathF.Cos(a) * r * 0.8f), Vector3.Zero);
            }
        }
        return [.. list];
    }

    // Offsets in the pose data's measures, from the hips.
    static UnitPose.Attachment[] ChestGear(FigureStyle style, float girth, PartMaker part, Color metal)
    {
        var list = new List<UnitPose.Attachment>(3);
        if (style.Cape)
            list.Add(new(part("Cape", SceneShape.Box, new Vector3(girth * 1.7f, 0.62f, 0.04f), style.Accent), new Vector3(0, 0.22f, -girth * 0.78f), MathX.FromEuler(new Vector3(-8f, 0, 0))));
        if (style.Pauldrons)
        {
            float x = (girth + 0.06f) * style.Shoulders;
            var colour = style.Trim;
            list.Add(new(part("Pauldron_R", SceneShape.Sphere, new Vector3(0.15f, 0, 0), colour), new Vector3(x, UnitPose.ShoulderTop, 0), Quaternion.Identity));
            list.Add(new(part("Pauldron_L", SceneShape.Sphere, new Vector3(0.15f, 0, 0), colour), new Vector3(-x, UnitPose.ShoulderTop, 0), Quaternion.Identity));
        }
        return [.. list];
    }

    static Color Shade(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    /// <summary>The weight of a falling body and of a dropped weapon: the blows' pushes are sized for them.</summary>
    public const float BodyMass = 15f, WeaponMass = 1f;

    /// <summary>
    /// The ragdoll's root on the hips: a body the size of the figure, inert until a death throws it (the figure's parts
    /// then follow the hips). Its collider lies on the rigid layer, off the enemies' layer the fight searches.
    /// </summary>
    static void Ragdoll(Transform hips, float girth, float height)
    {
        hips.GameObject.Layer = ObjectManager.LAYER_RIGID;
        // A box: a body lands on its back or front and lies there, where a round one would roll away.
        var shape = hips.GameObject.AddComponent<BoxCollider>();
        shape.Size = new Vector3(girth * 2f, height, girth * 1.2f);
        shape.Enabled = false;
        Inert(hips.GameObject.AddComponent<Rigidbody>(), BodyMass);
    }

    /// <summary>A body that takes no part in the simulation: kinematic, weightless, untouched.</summary>
    public static void Inert(Rigidbody body, float mass)
    {
        body.Mass = mass;
        body.IsKinematic = true;
        body.UseGravity = false;
        body.DetectCollisions = false;
        body.Stop();
    }

    static Transform Bone(Transform parent, string name, Vector3 at)
    {
        var b = new GameObject(name);
        b.Transform.SetParent(parent, keepWorld: false);
        b.Transform.LocalPosition = at;
        return b.Transform;
    }

    /// <summary>
    /// A weapon record's weapon on its bone of the figure (the figure itself when the bone is missing), at the
    /// record's offset and turn; none for a record without a plain name.
    /// </summary>
    public static GameObject? Weapon(Transform figure, Rules.Characters.CharacterStatWeapon record)
    {
        var name = record.GetPath();
        if (string.IsNullOrEmpty(name) || !CombatPaths.IsPlainName(name)) return null;
        var bone = (string.IsNullOrEmpty(record.Bone) ? null : figure.FindDeep(record.Bone)) ?? figure;
        var w = Weapon(name, bone);
        w.Transform.LocalPosition = new Vector3(record.Pos.x, record.Pos.y, record.Pos.z);
        w.Transform.LocalEulerAngles = new Vector3(record.Rot.x, record.Rot.y, record.Rot.z);
        return w;
    }

    /// <summary>
    /// A weapon for a weapon name: its pieces follow the weapon kind the name carries, under a grip that the
    /// figure's pose turns into the hand (the weapon object itself stays at its bone).
    /// </summary>
    public static GameObject Weapon(string name, Transform bone)
    {
        var go = new GameObject(name) { Tag = UnitAnimation.TAG_WEAPON, Layer = ObjectManager.LAYER_RIGID };
        go.Transform.SetParent(bone, keepWorld: false);
        var grip = new GameObject(GripName) { Layer = ObjectManager.LAYER_RIGID };
        grip.Transform.SetParent(go.Transform, keepWorld: false);
        var pieces = WeaponLook.Pieces(name);
        float length = 0f;
        foreach (var p in pieces)
        {
            ShapeRenderer.Create(grip.Transform, p.Name, p.Shape, p.At, p.Size, p.Color, ObjectManager.LAYER_RIGID).Transform.LocalEulerAngles = p.Turn;
            length = MathF.Max(length, p.At.Y + p.Size.Y / 2f);
        }
        if (name.Contains("Glow", StringComparison.OrdinalIgnoreCase)) go.SetActive(true);
        var trail = grip.AddComponent<TrailRibbon>();
        trail.Base = new Vector3(0, length * 0.3f, 0);
        trail.Tip = new Vector3(0, length, 0);
        trail.Lifetime = 0.3f;
        trail.Color = new Color(170, 230, 255, 210);
        // A dropped weapon falls as a rod of its length.
        var shape = go.AddComponent<CapsuleCollider>();
        shape.Center = new Vector3(0, length * 0.5f, 0);
        shape.Radius = 0.06f;
        shape.Height = MathF.Max(0.12f, length);
        shape.Enabled = false;
        Inert(go.AddComponent<Rigidbody>(), WeaponMass);
        return go;
    }

    /// <summary>
    /// A projectile's body for its name, point first along the flight (+Z), under one holder that the flight spins:
    /// a thrown blade for a dagger's, an arrow for every other.
    /// </summary>
    public static void Projectile(Transform projectile, string name)
    {
        var body = new GameObject("Mesh") { Layer = ObjectManager.LAYER_PROJECTILE };
        body.Transform.SetParent(projectile, keepWorld: false);
        if (name.Contains("DAGGER", StringComparison.OrdinalIgnoreCase))
        {
            // The weapon's own pieces run up +Y from the grip: turned a quarter about X they run along +Z.
            var blade = new GameObject("Knife") { Layer = ObjectManager.LAYER_PROJECTILE };
            blade.Transform.SetParent(body.Transform, keepWorld: false);
            blade.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            blade.Transform.LocalPosition = new Vector3(0f, 0f, -0.15f);
            foreach (var p in WeaponLook.Pieces(name))
                ShapeRenderer.Create(blade.Transform, p.Name, p.Shape, p.At, p.Size, p.Color, ObjectManager.LAYER_PROJECTILE).Transform.LocalEulerAngles = p.Turn;
            return;
        }
        var along = new Vector3(90f, 0f, 0f);
        ShapeRenderer.Create(body.Transform, "Shaft", SceneShape.Cylinder, Vector3.Zero, new Vector3(0.015f, 0.6f, 0), ArrowShaft, ObjectManager.LAYER_PROJECTILE).Transform.LocalEulerAngles = along;
        ShapeRenderer.Create(body.Transform, "Head", SceneShape.Cone, new Vector3(0, 0, 0.33f), new Vector3(0.035f, 0.09f, 0), ArrowHead, ObjectManager.LAYER_PROJECTILE).Transform.LocalEulerAngles = along;
        ShapeRenderer.Create(body.Transform, "Fletch", SceneShape.Box, new Vector3(0, 0, -0.25f), new Vector3(0.09f, 0.012f, 0.12f), ArrowFletch, ObjectManager.LAYER_PROJECTILE);
        ShapeRenderer.Create(body.Transform, "Fletch_Up", SceneShape.Box, new Vector3(0, 0, -0.25f), new Vector3(0.012f, 0.09f, 0.12f), ArrowFletch, ObjectManager.LAYER_PROJECTILE);
    }

    static readonly Color ArrowShaft = new(135, 100, 65), ArrowHead = new(185, 190, 200), ArrowFletch = new(215, 205, 180);
}
