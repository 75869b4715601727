using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// A unit's keyed effects: one pooled particle effect per key, made while the fight loads (the unit's hit keys,
/// its stat record's effects and the shared ones), and the record's weapon trails on its bones, played and switched
/// by key in combat. A key without an effect plays nothing.
/// </summary>
public sealed class UnitEffects : GameBehaviour
{
    readonly Dictionary<string, ParticleEffect> byKey = new(StringComparer.Ordinal);
    readonly Dictionary<string, TrailRibbon> trails = new(StringComparer.Ordinal);
    // The record's effects that hang on a bone: they play where the bone holds them.
    readonly HashSet<string> onBone = new(StringComparer.Ordinal);
    Transform? parent;

    /// <summary>The keys played, in order, since the last <see cref="ClearPlayed"/>; pre-sized, for the fight's checks.</summary>
    public readonly List<string> Played = new(64);

    public int Count => byKey.Count;

    public void Initialize(List<CharacterStatEffect> effects, Transform vfxParent, bool inGame, bool forced)
    {
        parent = vfxParent;
        Add(UnitController.EFFECT_HIT);
        Add(UnitController.EFFECT_DEATH);
        foreach (var e in effects)
        {
            if (e.Trail) AddTrail(e, vfxParent, forced);
            else AddRecord(e, vfxParent, inGame, forced);
        }
    }

    // An effect's place: the unit's own object for "Null", the vfx parent for none, else the named bone.
    Transform? BoneOf(CharacterStatEffect e, Transform vfxParent, bool forced)
    {
        var root = forced ? vfxParent : Transform.Parent ?? Transform;
        return e.Bone switch { "Null" => Transform.Parent ?? Transform, "" or null => vfxParent, _ => root.FindDeep(e.Bone) };
    }

    /// <summary>A record's particle effect from its template, placed on its bone and stored under its key.</summary>
    void AddRecord(CharacterStatEffect e, Transform vfxParent, bool inGame, bool forced)
    {
        if (string.IsNullOrEmpty(e.Path)) return;
        string prefix = inGame ? ParticleLibrary.GamePrefix : ParticleLibrary.UnitsPrefix;
        if (!CombatPaths.IsPlainName(e.Path) || Resources.Load<GameObject>(prefix + e.Path) is not { } template)
        {
            EngineLog.Error("VFX Not Found: " + prefix + e.Path);
            return;
        }
        if (string.IsNullOrEmpty(e.Key) || byKey.ContainsKey(e.Key) || BoneOf(e, vfxParent, forced) is not { } bone) return;
        var go = Instantiate(template, bone);
        go.Transform.LocalPosition = new Vector3(e.Pos.x, e.Pos.y, e.Pos.z);
        go.Transform.LocalEulerAngles = new Vector3(e.Rot.x, e.Rot.y, e.Rot.z);
        go.Layer = ObjectManager.LAYER_VFX;
        if (go.GetComponent<ParticleEffect>() is not { } fx) return;
        byKey[e.Key] = fx;
        if (!ReferenceEquals(bone, vfxParent)) onBone.Add(e.Key);
    }

    void AddTrail(CharacterStatEffect e, Transform vfxParent, bool forced)
    {
        if (string.IsNullOrEmpty(e.Key) || trails.ContainsKey(e.Key)) return;
        var bone = BoneOf(e, vfxParent, forced);
        if (bone is null) return;
        var go = new GameObject(e.Key) { Layer = ObjectManager.LAYER_VFX };
        go.Transform.SetParent(bone, keepWorld: false);
        go.Transform.LocalPosition = new Vector3(e.Pos.x, e.Pos.y, e.Pos.z);
        go.Transform.LocalEulerAngles = new Vector3(e.Rot.x, e.Rot.y, e.Rot.z);
        var trail = go.AddComponent<TrailRibbon>();
        trail.Enabled = false;
        trails[e.Key] = trail;
    }

    public bool HasTrail(string key) => trails.ContainsKey(key);

    public bool TrailOn(string key) => trails.TryGetValue(key, out var t) && t.Enabled;

    /// <summary>The shared effects list (effect keys as texts, or objects with a "Key").</summary>
    public void Initialize(System.Collections.IList shared)
    {
        foreach (var item in shared)
        {
            var key = item switch
            {
                string s => s,
                IDictionary<string, object?> map when map.TryGetValue("Key", out var k) => k?.ToString(),
                _ => null,
            };
            if (!string.IsNullOrEmpty(key)) Add(key);
        }
    }

    public bool Has(string key) => byKey.ContainsKey(key);

    /// <summary>The effect of the key is emitting now.</summary>
    public bool IsPlaying(string key) => byKey.TryGetValue(key, out var fx) && fx.IsPlaying;

    void Add(string? key)
    {
        if (string.IsNullOrEmpty(key) || byKey.ContainsKey(key)) return;
        var template = Resources.Load<GameObject>(ParticleLibrary.GamePrefix + key) ?? Resources.Load<GameObject>(ParticleLibrary.UnitsPrefix + key);
        if (template is null) return;
        var fx = Instantiate(template, parent ?? Transform).GetComponent<ParticleEffect>();
        if (fx is not null) byKey[key] = fx;
    }

    /// <summary>An effect on a bone plays where the bone holds it; any other at the unit's chest.</summary>
    public void PlayEffect(string key)
    {
        if (onBone.Contains(key) && byKey.TryGetValue(key, out var fx))
        {
            if (Played.Count < Played.Capacity) Played.Add(key);
            fx.Play();
            return;
        }
        PlayEffect(key, Transform.Position + Vector3.UnitY, Transform.Rotation, false);
    }

    public void PlayEffect(string key, Vector3 position) => PlayEffect(key, position, Transform.Rotation, false);

    public void PlayEffect(string key, Vector3 position, Quaternion rotation, bool shared)
    {
        if (Played.Count < Played.Capacity) Played.Add(key);
        if (byKey.TryGetValue(key, out var fx)) fx.Play(position, rotation);
    }

    public void StopEffect(string key, bool clear)
    {
        if (byKey.TryGetValue(key, out var fx)) fx.Stop(clear);
    }

    /// <summary>Plays each key's effect, or switches on the trail of that key when it names one.</summary>
    public void PlayEffects(List<string>? keys)
    {
        if (keys is null) return;
        foreach (var key in keys)
        {
            if (byKey.ContainsKey(key)) PlayEffect(key);
            else if (trails.TryGetValue(key, out var t)) { t.Enabled = true; t.Activate(); }
        }
    }

    public void StopEffects(List<string>? keys)
    {
        if (keys is null) return;
        foreach (var key in keys)
        {
            if (byKey.TryGetValue(key, out var fx)) fx.Stop(false);
            else if (trails.TryGetValue(key, out var t)) { t.Deactivate(); t.Enabled = false; }
        }
    }

    public void ClearPlayed() => Played.Clear();
}
