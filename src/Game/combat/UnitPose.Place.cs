using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>The geometry of a pose: joints from the key, limbs between them, the lying turn of a fall.</summary>
public sealed partial class UnitPose
{
    // Reference measures (a figure 1.65 high): hip and shoulder heights, limb lengths.
    internal const float ShoulderTop = 0.55f;
    const float HipHeight = 0.78f, ShoulderRise = 0.51f, NeckRise = 0.56f, ArmUpper = 0.29f, ArmLower = 0.28f, LegUpper = 0.36f, LegLower = 0.33f, AnkleHeight = 0.07f;

    // The frame the standing figure is laid in: a fall's turn and lift, or the ragdoll hips' move from their rest.
    Quaternion fallTurn;
    Vector3 fallShift;
    bool framed;

    void Place(float spin)
    {
        float k = look.Height / ReferenceHeight, g = look.Girth;
        ref readonly var p = ref now;
        float breathe = MathF.Sin(idleClock * 2.2f) * 0.012f;
        float step = MathF.Sin(walkPhase), bob = MathF.Abs(MathF.Cos(walkPhase)) * 0.035f * walking;
        var pelvisAt = new Vector3(0f, HipHeight * k - p.Drop + p.Lift + breathe + bob, 0f);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin);
        var bodyTurn = yaw * Quaternion.CreateFromYawPitchRoll(0f, p.Lean + style.Hunch + 0.1f * walking, p.Roll);
        var chestTurn = bodyTurn * Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Twist);
        if (ragdoll is not null)
        {
            // The hips rest at half the height, unturned; the physics has moved and turned them in the body's space.
            var rest = new Vector3(0f, look.Height * 0.5f, 0f);
            fallTurn = ragdoll.LocalRotation;
            fallShift = ragdoll.LocalPosition - Vector3.Transform(rest, fallTurn);
        }
        else
        {
            fallTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.45f * MathX.Clamp01(p.Fall));
            fallShift = new Vector3(0f, 0.2f * k * MathX.Clamp01(p.Fall), 0f);
        }
        framed = ragdoll is not null || p.Fall > 0f;

        Vector3 Chest(Vector3 v) => pelvisAt + Vector3.Transform(v, chestTurn);

        // Torso and hips.
        float chestR = torso.Size.X;
        Segment(torso, Chest(new Vector3(0f, 0.06f * k, 0f)), Chest(new Vector3(0f, ShoulderRise * k - chestR * 0.55f, 0f)), chestTurn);
        Set(pelvis, pelvisAt + Vector3.Transform(new Vector3(0f, -0.04f * k, 0f), bodyTurn), bodyTurn);
        Set(belt, pelvisAt + Vector3.Transform(new Vector3(0f, 0.07f * k, 0f), bodyTurn), bodyTurn);

        // Head and what rides on it.
        var neck = Chest(new Vector3(0f, NeckRise * k, 0f));
        var headTurn = chestTurn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.Head);
        var headAt = neck + Vector3.Transform(new Vector3(0f, 0.04f * k + FigureLook.HeadRadius, 0f), headTurn);
        Set(head, headAt, headTurn);
        foreach (var a in onHead) Set(a.Part, headAt + Vector3.Transform(a.Offset, headTurn), headTurn * a.Turn);
        foreach (var a in onChest) Set(a.Part, pelvisAt + Vector3.Transform(a.Offset * k, chestTurn), chestTurn * a.Turn);

        // Arms: shoulders to the pose's hands, elbows out and back; a two-handed weapon takes the left hand onto its haft.
        float shoulderX = (g + 0.04f) * style.Shoulders;
        var shoulderR = Chest(new Vector3(shoulderX, ShoulderRise * k, 0f));
        var shoulderL = Chest(new Vector3(-shoulderX, ShoulderRise * k, 0f));
        var swing = new Vector3(0f, 0f, 0.12f * k * step * walking);
        var handR = Chest(p.HandR * k - swing);
        var handL = Chest(p.HandL * k + swing);
        var bladeR = Direction(Vector3.Transform(p.Blade, chestTurn));
        var bladeL = Direction(Vector3.Transform(p.BladeL, chestTurn));
        if (style.TwoHanded && p.Fall < 0.5f && ragdoll is null) handL = handR + bladeR * (0.28f * k);
        Limb(armUpperR, armLowerR, shoulderR, handR, ArmUpper * k, ArmLower * k, Vector3.Transform(new Vector3(0.4f, -0.6f, -0.7f), chestTurn));
        Limb(armUpperL, armLowerL, shoulderL, handL, ArmUpper * k, ArmLower * k, Vector3.Transform(new Vector3(-0.4f, -0.6f, -0.7f), chestTurn));
        Set(fistR, handR, chestTurn);
        Set(fistL, handL, chestTurn);
        handRight = handR; handLeft = handL; bladeRight = bladeR; bladeLeft = bladeL;

        // Legs: hips to feet set apart by the weapon's stance, stepping while walking; knees forward.
        var hipR = pelvisAt + Vector3.Transform(new Vector3(g * 0.5f, -0.08f * k, 0f), yaw);
        var hipL = pelvisAt + Vector3.Transform(new Vector3(-g * 0.5f, -0.08f * k, 0f), yaw);
        float stance = style.Stance * k * 0.5f + g * 0.25f;
        float lift = p.Lift + AnkleHeight * k;
        var footAtR = Vector3.Transform(new Vector3(stance, 0f, 0.28f * k * step * walking + 0.06f * k), yaw) + new Vector3(0f, lift + MathF.Max(0f, MathF.Cos(walkPhase)) * 0.12f * k * walking, 0f);
        var footAtL = Vector3.Transform(new Vector3(-stance, 0f, -0.28f * k * step * walking - 0.06f * k), yaw) + new Vector3(0f, lift + MathF.Max(0f, -MathF.Cos(walkPhase)) * 0.12f * k * walking, 0f);
        var knee = Vector3.Transform(Vector3.UnitZ, yaw);
        Limb(legUpperR, legLowerR, hipR, footAtR, LegUpper * k, LegLower * k, knee);
        Limb(legUpperL, legLowerL, hipL, footAtL, LegUpper * k, LegLower * k, knee);
        Set(footR, footAtR + Vector3.Transform(new Vector3(0f, -0.03f * k, 0.06f * k), yaw), yaw);
        Set(footL, footAtL + Vector3.Transform(new Vector3(0f, -0.03f * k, 0.06f * k), yaw), yaw);
    }

    Vector3 handRight, handLeft, bladeRight = Vector3.UnitY, bladeLeft = Vector3.UnitY;

    static Vector3 Direction(Vector3 v) => v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitY;

    /// <summary>A point of the standing figure where the fall has laid it.</summary>
    Vector3 Fallen(Vector3 v) => framed ? Vector3.Transform(v, fallTurn) + fallShift : v;

    void Set(ShapeRenderer part, Vector3 at, Quaternion turn)
    {
        part.Transform.LocalPosition = Fallen(at);
        part.Transform.LocalRotation = framed ? fallTurn * turn : turn;
    }

    /// <summary>A capsule from joint to joint; its caps round the joints. The turn given keeps the part's depth axis.</summary>
    void Segment(ShapeRenderer part, Vector3 from, Vector3 to, Quaternion turn)
    {
        from = Fallen(from);
        to = Fallen(to);
        var d = to - from;
        float length = d.Length();
        part.Transform.LocalPosition = (from + to) * 0.5f;
        // The torso passes the chest's turn (its axis, with the twist about it); limbs take the shortest turn onto their line.
        part.Transform.LocalRotation = turn != Quaternion.Identity ? (framed ? fallTurn * turn : turn)
            : length > 1e-4f ? FromUp(d / length) : Quaternion.Identity;
        part.Size = new Vector3(part.Size.X, length + 2f * part.Size.X, 0f);
    }

    /// <summary>Two segments from the root to the end, the middle joint bent toward the hint (reach clamped to the limb).</summary>
    void Limb(ShapeRenderer upper, ShapeRenderer lower, Vector3 root, Vector3 end, float l1, float l2, Vector3 hint)
    {
        var d = end - root;
        float dist = d.Length();
        var dir = dist > 1e-4f ? d / dist : -Vector3.UnitY;
        float reach = MathF.Min(MathF.Max(dist, MathF.Abs(l1 - l2) + 1e-3f), l1 + l2 - 1e-3f);
        float cos = (l1 * l1 + reach * reach - l2 * l2) / (2f * l1 * reach);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var side = hint - dir * Vector3.Dot(hint, dir);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitZ;
        var joint = root + dir * (l1 * cos) + side * (l1 * sin);
        var tip = root + dir * reach;
        Segment(upper, root, joint, Quaternion.Identity);
        Segment(lower, joint, tip, Quaternion.Identity);
    }

    /// <summary>The turn that takes +Y onto a unit direction.</summary>
    internal static Quaternion FromUp(Vector3 to)
    {
        float dot = to.Y;
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(new Vector3(to.Z, 0f, -to.X));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>The weapons' grips into the posed hands while each hangs from its own bone; loose or moved, back to rest.</summary>
    void PlaceGrips()
    {
        if (unitAnimation is null) return;
        var body = Transform;
        for (int i = 0; i < grips.Length; i++)
        {
            ref var g = ref grips[i];
            var weapon = i switch { 0 => unitAnimation.Weapon, 1 => unitAnimation.WeaponAlt, _ => unitAnimation.WeaponSpecial };
            if (!ReferenceEquals(weapon, g.Weapon))
            {
                g.Weapon = weapon;
                g.Grip = weapon?.Transform.Find(UnitBodies.GripName);
                g.Rest = weapon?.Transform.Parent;
                g.Left = g.Rest?.GameObject.Name == "hand_l";
            }
            Grip(g.Grip, g.Weapon, g.Rest, unitAnimation.WeaponDropped[i], body, g.Left ? handLeft : handRight, g.Left ? bladeLeft : bladeRight);
        }
    }

    struct GripState
    {
        public GameObject? Weapon;
        public Transform? Grip, Rest;
        public bool Left;
    }

    readonly GripState[] grips = new GripState[3];

    void Grip(Transform? grip, GameObject? weapon, Transform? rest, bool dropped, Transform body, Vector3 hand, Vector3 blade)
    {
        if (grip is null || weapon is null) return;
        if (dropped || weapon.Transform.Parent != rest)
        {
            grip.LocalPosition = Vector3.Zero;
            grip.LocalRotation = Quaternion.Identity;
            return;
        }
        grip.Position = body.TransformPoint(Fallen(hand));
        var turn = FromUp(Direction(framed ? Vector3.Transform(blade, fallTurn) : blade));
        grip.Rotation = body.Rotation * turn;
    }
}
