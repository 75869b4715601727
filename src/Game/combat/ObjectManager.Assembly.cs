/*
 * Builds a unit's parts from its stat record and runs the pool of blood decals used in combat.
 * AssembleUnit takes a unit its caller has already created and calls the Spawn methods in turn to
 * add to it. LoadBlood makes the decals and reads their materials during loading, and the two
 * blood handlers later hand out free ones through ShowBlood. LoadLevelEffects gives the shared
 * effect list to the units present at that moment, so it has to run after the pools are filled.
 * Projectiles and decals are parented under projObj and vfxObj, which must exist first.
 */
using System.Numerics;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>Unit assembly from the stat record, the shared unit effects and the pool of blood decals.</summary>
public sealed partial class ObjectManager
{
    public const string OverridesFolder = "Prefabs/Units/Anim/Overrides/";
    public const string BloodFolder = "Prefabs/Environment/Blood/";
    public const string SharedEffectsFolder = "Configs/VFX/";

    /// <summary>
    /// Grown by LoadBlood and searched in list order by ShowBlood. A decal can be taken again once
    /// its Active flag is down, so the list's length caps how many show at once.
    /// </summary>
    readonly List<BloodObject> _bloodObjects = [];
    /// <summary>
    /// Null until a LoadBlood call finds its template. That null is what makes the materials load a
    /// single time, and ShowBlood drops requests while it lasts.
    /// </summary>
    Dictionary<BloodObject.BloodType, List<BloodMaterial>>? _bloodMaterials;

    public IReadOnlyList<BloodObject> BloodObjects => _bloodObjects;

    /// <summary>The order of assembly from one record: audio, animator, mesh, weapons, projectiles, effects.</summary>
    public void AssembleUnit(UnitController unit, CharacterStatData stats, bool player)
    {
        SpawnAudio(stats.Audio, stats.AudioAlt);
        // A boss is assembled with player true, yet it needs the foes' animator table and weapon
        // setup. The flag is therefore narrowed here and for the weapons, and goes unchanged to
        // SpawnMesh, which wants the player's mesh folder and lift.
        SpawnAnimator(unit, stats.Animator, player && !unit.IsBossUnit());
        SpawnMesh(unit, player, stats.Mesh, stats);
        SpawnWeapons(unit, stats.WeaponMain, stats.WeaponAlt, stats.WeaponSpecial, player && !unit.IsBossUnit());
        // One special of the returning kind is enough; several still give a single extra
        // projectile.
        SpawnProjectiles(unit, stats.Projectiles, stats.Specials.Exists(static s => s.Attack == UnitSpecial.AttackType.PROJECTILE_RETURN));
        SpawnEffects(unit, stats.Effects);
    }

    /// <summary>
    /// Without an audio manager nothing is loaded and the assembly carries on. An empty name skips
    /// just its own group.
    /// </summary>
    public void SpawnAudio(string audio, string audioAlt)
    {
        var manager = AudioManager.Instance;
        if (manager is null) return;
        if (!string.IsNullOrEmpty(audio)) manager.LoadAudioGroups(audio);
        if (!string.IsNullOrEmpty(audioAlt)) manager.LoadAudioGroups(audioAlt);
    }

    /// <summary>
    /// Looks for the table in the Player or Enemy subfolder of OverridesFolder. An empty name, a
    /// name that Join turns down, a missing resource and a unit without an Animator all end in the
    /// same logged error, and the unit stays as it was.
    /// </summary>
    public void SpawnAnimator(UnitController unit, string name, bool player)
    {
        var path = string.IsNullOrEmpty(name) ? null : CombatPaths.Join(OverridesFolder + (player ? "Player/" : "Enemy/"), name);
        var table = path is null || !Resources.Exists(path) ? null : AnimatorController.Load(path);
        var animator = unit.GetComponentInChildren<Animator>(true);
        if (table is null || animator is null)
        {
            EngineLog.Error("Invalid Animator: " + name);
            return;
        }
        if (!ReferenceEquals(animator.Controller, table)) animator.Controller = table;
    }

    /// <summary>The body: one name of the list (drawn when several), made under the unit's model.</summary>
    public void SpawnMesh(UnitController unit, bool playerSide, List<string>? meshes, CharacterStatData? stats = null)
    {
        // No list or an empty one gives null, which the next test reports. A single name is taken
        // without a draw, so Rand is used only for a real choice.
        string? name = meshes is null || meshes.Count == 0 ? null : meshes.Count == 1 ? meshes[0] : meshes[Rand.Range(0, meshes.Count)];
        // The joined path serves just as a test that the name fits under its side's folder; the
        // body itself is built from the bare name.
        if (string.IsNullOrEmpty(name) || CombatPaths.Join("Prefabs/Units/" + (playerSide ? "Player/" : "Enemy/"), name) is null)
        {
            EngineLog.Error("No mesh for unit: " + unit.Name);
            return;
        }
        var model = unit.Transform.Find(UnitBodies.ModelName) ?? unit.Transform;
        // The boss comes from the player's roster but fights as a foe: it takes the foes' reds, not the player's blue,
        // and sits on the player side's lift all the same.
        var body = UnitBodies.Body(name, playerSide && !unit.IsBossUnit(), model, stats);
        if (playerSide) body.Transform.LocalPosition = UnitBodies.PlayerLift;
    }

    /// <summary>
    /// A slot without a weapon object stays null and is passed on in its place, so a missing alt
    /// weapon never moves the special one into its slot.
    /// </summary>
    public void SpawnWeapons(UnitController unit, CharacterStatWeapon main, CharacterStatWeapon alt, CharacterStatWeapon special, bool player)
    {
        var a = Weapon(unit, main);
        var b = Weapon(unit, alt);
        var c = Weapon(unit, special);
        Platform.Diagnostics.Debug.Log("ObjectManager >> special weapon " + special.GetPath() + " on " + special.Bone + " at (" + special.Pos.x + ", " + special.Pos.y + ", " + special.Pos.z + ") turned (" + special.Rot.x + ", " + special.Rot.y + ", " + special.Rot.z + ")");
        unit.GetComponentInChildren<UnitAnimation>(true)?.SetWeapons(a, b, c, player);
    }

    static GameObject? Weapon(UnitController unit, CharacterStatWeapon record) => UnitBodies.Weapon(unit.Transform, record);

    /// <summary>The unit's pool; a character with a returning special gets one returning projectile more, kept for that special.</summary>
    public void SpawnProjectiles(UnitController unit, CharacterStatProjectile record, bool returning = false)
    {
        // A negative count would make the list constructor throw, so the capacity stops at zero;
        // the loop below then makes nothing.
        var list = new List<ProjectileController>(Math.Max(0, record.Count));
        // The name test is part of the loop condition, so a path that isn't a plain name gives no
        // ordinary projectiles. The returning one can still be made, as "Projectile_Return".
        for (int i = 0; i < record.Count && CombatPaths.IsPlainName(record.Path); i++)
        {
            var go = new GameObject(record.Path) { Layer = LAYER_PROJECTILE };
            go.Transform.SetParent(projObj!.Transform, keepWorld: false);
            UnitBodies.Projectile(go.Transform, record.Path);
            var p = go.AddComponent<ProjectileController>();
            p.InitializeProjectile(unit);
            list.Add(p);
        }
        // The returning projectile is added last: with a count of 6 the list holds 7 and this one
        // sits at index 6.
        if (returning)
        {
            var go = new GameObject((CombatPaths.IsPlainName(record.Path) ? record.Path : "Projectile") + "_Return") { Layer = LAYER_PROJECTILE };
            go.Transform.SetParent(projObj!.Transform, keepWorld: false);
            ShapeRenderer.Create(go.Transform, "Shape", SceneShape.Box, Vector3.Zero, new Vector3(0.5f, 0.06f, 0.12f), new Color(200, 205, 215), LAYER_PROJECTILE);
            var r = go.AddComponent<ProjectileReturnController>();
            r.InitializeProjectile(unit);
            list.Add(r);
        }
        unit.Projectiles = list;
    }

    public void SpawnEffects(UnitController unit, List<CharacterStatEffect> effects) =>
        unit.GetComponentInChildren<UnitEffects>(true)?.Initialize(effects, vfxObj!.Transform, true, false);

    /// <summary>
    /// Picks the shared list by NoBlood and reads it once the request is done. A missing asset ends
    /// the routine without a log here, and malformed JSON is logged; either way the units keep the
    /// effects they have.
    /// </summary>
    System.Collections.IEnumerator LoadLevelEffects()
    {
        var request = Resources.LoadAsync<TextAsset>(SharedEffectsFolder + (NoBlood ? "VFX_Shared_NoBlood" : "VFX_Shared_Blood"));
        yield return request;
        if (request.Asset is not TextAsset text) yield break;
        List<object?>? list = null;
        try
        {
            using var doc = JsonDocument.Parse(text.Text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("VFX", out var vfx) && vfx.ValueKind == JsonValueKind.Array)
            {
                // The list stays null unless "VFX" is an array, and null leaves the units
                // untouched. An empty array still counts as a list and is handed on.
                list = [];
                // Each element a [key, name] pair; anything else is handed on as it is and passed over there.
                foreach (var e in vfx.EnumerateArray())
                    list.Add(e.ValueKind == JsonValueKind.Array ? e.EnumerateArray().Select(x => (object?)(x.ValueKind == JsonValueKind.String ? x.GetString() : x.ToString())).ToList() : e.ToString());
            }
        }
        catch (JsonException e) { EngineLog.Error("shared effects: " + e.Message); }
        if (list is null) yield break;
        // Every unit receives the same list instance, so Initialize must not alter it.
        foreach (var pool in _enemies.Values) foreach (var e in pool) e.Effects?.Initialize(list);
        foreach (var b in _bosses.Values) b.Effects?.Initialize(list);
        _player?.Effects?.Initialize(list);
    }

    /// <summary>Grows the decal pool to the target count; the materials are read once.</summary>
    System.Collections.IEnumerator LoadBlood(int target)
    {
        string suffix = NoBlood ? "_NoBlood" : "";
        var template = Resources.Load<TextAsset>(BloodFolder + "Blood_01" + suffix);
        if (template is null) yield break;
        var (radius, offset) = ReadBloodTemplate(template);
        // Starting at the present count makes a call top the pool up: with 4 decals and a target
        // of 7 it adds three, with 9 it adds none.
        for (int i = _bloodObjects.Count; i < target; i++)
        {
            var go = new GameObject("Blood_" + target) { Layer = LAYER_VFX };
            go.Transform.SetParent(vfxObj!.Transform, keepWorld: false);
            var mesh = new GameObject(BloodObject.MeshName) { Layer = LAYER_VFX };
            mesh.Transform.SetParent(go.Transform, keepWorld: false);
            mesh.Transform.LocalPosition = offset;
            mesh.AddComponent<Decal>().Radius = radius;
            var blood = go.AddComponent<BloodObject>();
            blood.InitializeBlood();
            _bloodObjects.Add(blood);
        }
        if (_bloodMaterials is null)
        {
            // Both keys are there from the start, but the materials arrive one per frame.
            // ShowBlood can meet an empty list meanwhile, which its count test handles.
            _bloodMaterials = new() { [BloodObject.BloodType.POOL] = [], [BloodObject.BloodType.SPRAY] = [] };
            foreach (var (type, name) in new[] { (BloodObject.BloodType.POOL, "M_BloodPool_01"), (BloodObject.BloodType.POOL, "M_BloodPool_02"),
                         (BloodObject.BloodType.SPRAY, "M_BloodSpray_01"), (BloodObject.BloodType.SPRAY, "M_BloodSpray_02") })
            {
                if (ReadMaterial(BloodFolder + name + suffix) is { } m) _bloodMaterials[type].Add(m);
                yield return null;
            }
        }
    }

    /// <summary>The decal template's splat radius and the mesh's offset from the hit point (none when not given).</summary>
    static (float Radius, Vector3 Offset) ReadBloodTemplate(TextAsset template)
    {
        // The defaults hold where the template gives nothing usable: a radius of 0 or less keeps
        // 0.6, and an offset without exactly three entries keeps zero. The radius is read first,
        // so a malformed offset is logged but leaves a good radius in force.
        float radius = 0.6f;
        var offset = Vector3.Zero;
        try
        {
            using var doc = JsonDocument.Parse(template.Text);
            if (doc.RootElement.TryGetProperty("Radius", out var r) && r.TryGetSingle(out var rv) && rv > 0f) radius = rv;
            if (doc.RootElement.TryGetProperty("MeshOffset", out var o) && o.GetArrayLength() == 3) offset = new Vector3(o[0].GetSingle(), o[1].GetSingle(), o[2].GetSingle());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            EngineLog.Error("blood template " + template.Name + ": " + e.Message);
        }
        return (radius, offset);
    }

    /// <summary>
    /// Null means a missing or malformed material; LoadBlood then leaves it out, and the others of
    /// its type still serve.
    /// </summary>
    static BloodMaterial? ReadMaterial(string path)
    {
        if (Resources.Load<TextAsset>(path) is not { } text) return null;
        try
        {
            using var doc = JsonDocument.Parse(text.Text);
            var c = doc.RootElement.GetProperty("Color");
            // The name is the part after the last slash. Each colour number has to fit a byte, as
            // 256 raises the FormatException caught below. Three numbers take an alpha of 235, so
            // [90, 5, 5] becomes (90, 5, 5, 235).
            return new BloodMaterial(path[(path.LastIndexOf('/') + 1)..], new Color(c[0].GetByte(), c[1].GetByte(), c[2].GetByte(), c.GetArrayLength() > 3 ? c[3].GetByte() : (byte)235));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            EngineLog.Error("blood material " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// This handler and the next differ only in the last flag, which ShowBlood passes on to
    /// EnableBlood.
    /// </summary>
    void OnUnitBlood(BloodObject.BloodType type, Vector3 position, Vector3 direction, float scale) => ShowBlood(type, position, direction, scale, false);

    void OnPlayerBlood(BloodObject.BloodType type, Vector3 position, Vector3 direction, float scale) => ShowBlood(type, position, direction, scale, true);

    // The first free decal, or none: the pool never grows in combat.
    void ShowBlood(BloodObject.BloodType type, Vector3 position, Vector3 direction, float scale, bool player)
    {
        BloodObject? free = null;
        foreach (var b in _bloodObjects) if (!b.Active) { free = b; break; }
        // The request is dropped without a log when the decals are all in use or the type has no
        // material yet.
        if (free is null || _bloodMaterials is null || !_bloodMaterials.TryGetValue(type, out var materials) || materials.Count == 0) return;
        var material = materials.Count == 1 ? materials[0] : materials[Rand.Range(0, materials.Count)];
        free.EnableBlood(material, position, UnitController.Yaw(direction), scale, player);
    }
}
