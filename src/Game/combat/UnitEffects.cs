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

    /// <summary>The keys played, in order, since the last <see cref="ClearPlayed"/>; pre-sized, for the fight's checks.</summary>
    public readonly List<string> Played = new(64);

    public int Count => byKey.Count;

    /// <summary>The weapons' trail templates, one per weapon type ("Fx_Trail_" + the type's name): a ribbon on its bone, off.</summary>
    public const string TrailPrefix = "Fx_Trail_";

    /// <summary>Registers the trail templates under both effect folders, as the particle library does its effects.</summary>
    public static void RegisterTrailTemplates()
    {
        foreach (var weapon in Enum.GetValues<CharacterStatData.WeaponType>())
        {
            if (weapon is CharacterStatData.WeaponType.NONE or CharacterStatData.WeaponType.MAX) continue;
            string name = TrailPrefix + weapon;
            Resources.RegisterTemplate(ParticleLibrary.GamePrefix + name, () => TrailTemplate(name));
            Resources.RegisterTemplate(ParticleLibrary.UnitsPrefix + name, () => TrailTemplate(name));
        }
    }

    static GameObject TrailTemplate(string name)
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<TrailRibbon>();
        return go;
    }

    public void Initialize(List<CharacterStatEffect> effects, Transform vfxParent, bool inGame, bool forced)
    {
        RegisterTrailTemplates();
        Add(UnitController.EFFECT_HIT);
        Add(UnitController.EFFECT_DEATH);
        foreach (var e in effects) AddRecord(e, vfxParent, inGame, forced);
    }

    // An effect's place: the unit's own object for "Null", the vfx parent for none, else the named bone.
    Transform? BoneOf(CharacterStatEffect e, Transform vfxParent, bool forced)
    {
        var root = forced ? vfxParent : Transform.Parent ?? Transform;
        return e.Bone switch { "Null" => Transform.Parent ?? Transform, "" or null => vfxParent, _ => root.FindDeep(e.Bone) };
    }

    /// <summary>
    /// A record's effect or weapon trail from its template, placed on its bone and stored under its key. In a fight
    /// the whole instance goes on the effects' layer; a preview's effect only its root.
    /// </summary>
    void AddRecord(CharacterStatEffect e, Transform vfxParent, bool inGame, bool forced)
    {
        if (string.IsNullOrEmpty(e.Path)) return;
        string prefix = inGame ? ParticleLibrary.GamePrefix : ParticleLibrary.UnitsPrefix;
        if (!CombatPaths.IsPlainName(e.Path) || Resources.Load<GameObject>(prefix + e.Path) is not { } template)
        {
            EngineLog.Error("VFX Not Found: " + prefix + e.Path);
            return;
        }
        if (BoneOf(e, vfxParent, forced) is not { } bone) return;
        var go = Instantiate(template, bone);
        if (inGame) foreach (var t in go.GetComponentsInChildren<Transform>(true)) t.GameObject.Layer = ObjectManager.LAYER_VFX;
        else go.Layer = ObjectManager.LAYER_VFX;
        go.Transform.LocalPosition = new Vector3(e.Pos.x, e.Pos.y, e.Pos.z);
        go.Transform.LocalEulerAngles = new Vector3(e.Rot.x, e.Rot.y, e.Rot.z);
        if (e.Trail)
        {
            if (go.GetComponentInChildren<TrailRibbon>(true) is not { } trail) return;
            trail.Enabled = false;
            if (!string.IsNullOrEmpty(e.Key)) Store(trails, e.Key, trail);
            return;
        }
        if (string.IsNullOrEmpty(e.Key) || go.GetComponent<ParticleEffect>() is not { } fx) return;
        Store(byKey, e.Key, fx);
    }

    /// <summary>A key given twice is an error of the character data: the first stays.</summary>
    void Store<T>(Dictionary<string, T> map, string key, T value)
    {
        if (map.TryAdd(key, value)) return;
        EngineLog.Error("UnitEffects: the effect key " + key + " appears twice on " + GameObject.Name);
    }

    public bool HasTrail(string key) => trails.ContainsKey(key);

    public bool TrailOn(string key) => trails.TryGetValue(key, out var t) && t.Enabled;

    /// <summary>
    /// The shared effects: each element a list of a key and an effect name. The effect is made from "Prefabs/VFX/Game/"
    /// + the name under this object, named after it, and its first particle effect is kept under the key; an element
    /// that is not such a list, a key already held and a missing template are passed over.
    /// </summary>
    public void Initialize(System.Collections.IList shared)
    {
        foreach (var item in shared)
        {
            if (item is not System.Collections.IList { Count: >= 2 } pair || item is string) continue;
            string? key = pair[0]?.ToString(), name = pair[1]?.ToString();
            if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(name) || byKey.ContainsKey(key) || !CombatPaths.IsPlainName(name)) continue;
            if (Resources.Load<GameObject>(ParticleLibrary.GamePrefix + name) is not { } template) continue;
            var go = Instantiate(template, Transform);
            go.Name = name;
            if (go.GetComponentInChildren<ParticleEffect>(true) is { } fx) byKey[key] = fx;
        }
    }

    public bool Has(string key) => byKey.ContainsKey(key);

    /// <summary>The effect of the key is emitting now.</summary>
    public bool IsPlaying(string key) => byKey.TryGetValue(key, out var fx) && fx.IsPlaying;

    // The hit effects every unit plays where it is struck: under this object, moved to the blow when played.
    void Add(string key)
    {
        if (byKey.ContainsKey(key)) return;
        var template = Resources.Load<GameObject>(ParticleLibrary.GamePrefix + key) ?? Resources.Load<GameObject>(ParticleLibrary.UnitsPrefix + key);
        if (template is null) return;
        var fx = Instantiate(template, Transform).GetComponent<ParticleEffect>();
        if (fx is not null) byKey[key] = fx;
    }

    /// <summary>Plays the key's effect where it is: on its bone, on the unit, or where it was last played.</summary>
    public void PlayEffect(string key)
    {
        if (Played.Count < Played.Capacity) Played.Add(key);
        if (byKey.TryGetValue(key, out var fx)) fx.Play();
    }

    /// <summary>Moves the key's effect to the world position, keeping its turn, and plays it.</summary>
    public void PlayEffect(string key, Vector3 position)
    {
        if (Played.Count < Played.Capacity) Played.Add(key);
        if (!byKey.TryGetValue(key, out var fx)) return;
        fx.Transform.Position = position;
        fx.Play();
    }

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
