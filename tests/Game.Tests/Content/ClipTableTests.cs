/*
 * Checks the animator clip tables against what relies on them: the names the unit animation plays,
 * the clips whose lengths it looks up, the events a unit receives, and the specials in the
 * character rosters. Tables lists the table paths, UnitTables loads those that are not bases, and
 * Records flattens three roster files into one list with the side folder each record reads from.
 * The tests combine these with the fixed name lists at the top, gather one message per breach and
 * pass them to NoProblems, which fails with all of them at once. The fixed lists are kept by hand,
 * so a newly played name, clip or event must be added there to be covered.
 */
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Content;

/// <summary>
/// The clip tables behind the animator override names: one small check per rule, each naming the table and the
/// state or record that broke it. Player characters read "Player/", every other unit (enemies, bosses) "Enemy/".
/// </summary>
public sealed class ClipTableTests : HeadlessTest
{
    /// <summary>
    /// Ends with a slash because the side folder and animator name are appended directly; Tables
    /// trims it to list the folder.
    /// </summary>
    const string Overrides = "Prefabs/Units/Anim/Overrides/";

    // Every trigger and state the unit animation plays by name.
    static readonly string[] Played =
    [
        "Spawn", "Intro", "IntroLong", "Outro", "Idle", "MoveShort", "MoveLong", "MoveShortExit", "SpecialLong", "SpecialJump",
        "SpecialExit", "Hit", "HitSmall", "HitMedium", "HitLarge", "HitPull", "Dazed", "DazedExit", "Ground", "GroundExit",
        "Death", "FinisherExit",
        "Attack", "AttackLong", "Charge", "ChargeLong", "Ranged", "Lunge", "Spin", "Dash", "DashLong", "Stealth", "StealthLong",
        "Defend", "Diffuse", "DiffuseShort", "Finisher", "FinisherLong", "AttackPivotRight", "AttackPivotLeft",
        "AttackEntry", "ChargeEntry", "RangedEntry", "LungeEntry", "SpinEntry", "DashEntry", "StealthEntry", "DefendEntry",
        "AttackLongExit", "LungeExit", "SpinExit", "DefendExit", "DiffuseShortExit",
        "EntryJump", "Intro_Idle", "MoveLongExit", "DefendEntryIdle", "GroundIdle",
    ];

    // Base clips whose lengths the unit animation looks up, by side.
    static readonly string[] PlayerClips =
    [
        "Hero_Sword_Move_Short", "Hero_Sword_Move_Long", "Hero_Sword_Attack_Pivot_Right", "Hero_Sword_Attack_Long_01",
        "Hero_Sword_Diffuse_Short", "Hero_Sword_Finisher_01_Entry", "Hero_Sword_Finisher_01_Cycle", "Hero_Sword_Move_Special",
        "Hero_Sword_Special_Single_Move",
    ];
    /// <summary>
    /// These are base clip names, not state names. Hero_Sword_Move_Long stands in both lists, so
    /// tables of either side must give it a length.
    /// </summary>
    static readonly string[] EnemyClips =
    [
        "Hero_Sword_Move_Long", "Enemy_Hand_Dash", "Enemy_Sword_Special_Single_Move", "Enemy_Sword_Move_Entry", "Enemy_Sword_Move_Exit",
        "Enemy_Sword_Special_Single_Entry", "Enemy_Sword_Special_Radial_Entry", "Enemy_Dagger_Special_Throw_Entry",
        "Enemy_DualSword_Special_Arc_Entry", "Enemy_Axe_Special_Single_Entry", "Enemy_Dagger_Special_Loop_Entry",
    ];

    // The animation events a unit receives.
    static readonly HashSet<string> Receivable =
    [
        "OnAnim_Spawn", "OnAnim_SpawnIntro", "OnAnim_EquipWeapon", "OnAnim_ToggleWeapon", "OnAnim_ToggleWeapons", "OnAnim_ToggleTrail",
        "OnAnim_AttackActive", "OnAnim_AttackNav", "OnAnim_AttackStealth", "OnAnim_AttackSlow", "OnAnim_AttackHit", "OnAnim_AttackHitAlt",
        "OnAnim_AttackHitBoth", "OnAnim_AttackHitBlast", "OnAnim_AttackHitRanged", "OnAnim_AttackShake", "OnAnim_WeaponAnim",
        "OnAnim_WeaponSpecialAnim", "OnAnim_SpecialActivate", "OnAnim_SpecialPull", "OnAnim_SpecialMove", "OnAnim_SpecialEffect",
        "OnAnim_SpecialSlow", "OnAnim_SpecialExit", "OnAnim_SpecialShake", "OnAnim_BloodPool", "OnAnim_VFX", "OnAnim_VFXAttack",
        "OnAnim_StopVFX", "OnAnim_VFXBone", "OnAnim_Audio", "OnAnim_AudioEnv", "OnAnim_AudioState", "OnAnim_AudioSpecialAlt", "OnAnimDarkChi",
    ];
    static readonly HashSet<string> SpeedParameters = ["", "AttackSpeed", "MoveSpeed", "SpecialSpeed"];
    /// <summary>
    /// Only these events have their number checked against AttackValues. Each is also in
    /// Receivable, so one event cannot break both rules.
    /// </summary>
    static readonly HashSet<string> HitEvents = ["OnAnim_AttackHit", "OnAnim_AttackHitAlt", "OnAnim_AttackHitBoth"];
    // Attack kinds a hit event may carry: -1 an empty hit, 0 to 8, 10 the swipe, 11 the finisher.
    static readonly HashSet<int> AttackValues = [-1, 0, 1, 2, 3, 4, 5, 6, 7, 8, 10, 11];

    /// <summary>(roster file, record id, side folder, animator name, special animations) of every record.</summary>
    static List<(string File, string Id, string Side, string Animator, List<string> Specials)> Records()
    {
        var list = new List<(string, string, string, string, List<string>)>();
        // Bosses take the enemy side folder, so a boss's animator name is looked up among the
        // enemy tables.
        foreach (var (file, side) in new[] { ("Player/_PlayerCharacterDataList", "Player/"), ("Boss/_BossCharacterDataList", "Enemy/"), ("Enemy/_EnemyCharacterDataList", "Enemy/") })
        {
            var path = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Configs", "Characters", file + ".json");
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var r in doc.RootElement.GetProperty("characterDataList").EnumerateArray())
            {
                // ToList copies the names out before the document is disposed at the end of this
                // pass; a lazy sequence would be read too late and throw. A record without
                // Specials gets an empty list.
                var specials = r.TryGetProperty("Specials", out var sp) ? sp.EnumerateArray().Select(s => s.GetProperty("Anim").GetString() ?? "").ToList() : [];
                // ToString takes an ID written as a number or as text. ID and Animator must be
                // present, as GetProperty throws when they are not.
                list.Add((file, r.GetProperty("ID").ToString(), side, r.GetProperty("Animator").GetString() ?? "", specials));
            }
        }
        return list;
    }

    /// <summary>
    /// The paths keep their side folder, which Every_looked_up_clip_has_a_length_on_its_side uses
    /// to choose a clip list.
    /// </summary>
    static IEnumerable<string> Tables() => Resources.List(Overrides.TrimEnd('/'));

    /// <summary>The tables units use (not the bases, whose names begin with "_"), loaded.</summary>
    static IEnumerable<(string Path, AnimatorController Table)> UnitTables() =>
        Tables().Where(t => !Path.GetFileName(t).StartsWith('_')).Select(t => (t, AnimatorController.Read(t)));

    /// <summary>
    /// Distinct folds equal messages, such as those from a record that lists the same missing
    /// special twice.
    /// </summary>
    static void NoProblems(List<string> problems, string rule) =>
        Assert.True(problems.Count == 0, rule + ":\n" + string.Join("\n", problems.Distinct()));

    [Fact]
    public void Every_clip_table_file_loads()
    {
        var problems = new List<string>();
        foreach (var t in Tables())
        {
            // Only the exception's message is kept, so it has to identify the table by itself. Any
            // other exception type ends the test at once.
            try { AnimatorController.Read(t); }
            catch (InvalidDataException e) { problems.Add(e.Message); }
        }
        // An empty or misplaced folder would give the loops here and in the other table tests
        // nothing to check, and they would pass.
        Assert.NotEmpty(Tables());
        NoProblems(problems, "clip tables that do not load");
    }

    [Fact]
    public void Every_animator_a_record_names_has_a_table_on_its_side()
    {
        // The path is built from folder, side and name, so a player record naming an animator that
        // exists only under Enemy/ is reported.
        var problems = Records().Where(r => AnimatorController.Load(Overrides + r.Side + r.Animator) is null)
            .Select(r => r.File + " " + r.Id + ": no clip table " + r.Side + r.Animator).ToList();
        NoProblems(problems, "animator names without a clip table");
    }

    [Fact]
    public void Every_table_plays_every_name_the_unit_animation_uses()
    {
        var problems = new List<string>();
        // A name passes as a trigger or as a state, since the unit animation plays both kinds. The
        // bases are not walked, so they may lack some of these names.
        foreach (var (t, c) in UnitTables())
            foreach (var name in Played)
                if (c.StateForTrigger(name) is null && !c.HasState(name)) problems.Add(t + ": no state or trigger \"" + name + "\"");
        NoProblems(problems, "names the unit animation plays that a table lacks");
    }

    [Fact]
    public void Every_special_animation_of_a_record_is_a_state_of_its_table()
    {
        var problems = new List<string>();
        foreach (var r in Records())
        {
            var c = AnimatorController.Load(Overrides + r.Side + r.Animator);
            // A missing table is already reported by
            // Every_animator_a_record_names_has_a_table_on_its_side, so its specials are not
            // listed again here.
            if (c is null) continue;
            // A special must be a state; unlike the names in Played, a trigger of that name is not
            // enough.
            foreach (var s in r.Specials)
                if (!c.HasState(s)) problems.Add(r.File + " " + r.Id + ": special \"" + s + "\" is not a state of " + r.Side + r.Animator);
        }
        NoProblems(problems, "special animations without a state");
    }

    [Fact]
    public void Every_special_sound_names_a_group_of_the_fights_audio_on_the_source_it_plays_on()
    {
        // Source and key are kept as a pair because the same key on another source does not count:
        // a player's HitSFX needs its group under PLAYER, and one under ENEMY does not satisfy it.
        var groups = new HashSet<(string Source, string Key)>();
        var audio = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Audio", "Audio_Music_Game.json");
        using (var doc = JsonDocument.Parse(File.ReadAllText(audio)))
            foreach (var src in doc.RootElement.GetProperty("Sources").EnumerateArray())
                foreach (var g in src.GetProperty("Groups").EnumerateArray())
                    groups.Add((src.GetProperty("Source").GetString()!, g.GetProperty("groupID").GetString()!));
        var problems = new List<string>();
        // The source for hit sounds depends on the roster, PLAYER or ENEMY, while state sounds of
        // both rosters are looked up under PLAYER_STATE.
        foreach (var (file, hitSource) in new[] { ("Player/_PlayerCharacterDataList", "PLAYER"), ("Boss/_BossCharacterDataList", "ENEMY") })
        {
            var path = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Configs", "Characters", file + ".json");
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            // For a record without Specials the inner loop runs over a default array enumerator,
            // which yields nothing.
            foreach (var r in doc.RootElement.GetProperty("characterDataList").EnumerateArray())
                foreach (var sp in r.TryGetProperty("Specials", out var list) ? list.EnumerateArray() : default)
                {
                    foreach (var (field, source) in new[] { ("HitSFX", hitSource), ("StateSFX", "PLAYER_STATE") })
                    {
                        // An absent field and a null both become empty text, which the next line
                        // treats as no sound rather than as a fault.
                        var key = sp.TryGetProperty(field, out var k) ? k.GetString() ?? "" : "";
                        if (key.Length > 0 && !groups.Contains((source, key))) problems.Add(file + " " + r.GetProperty("ID") + ": " + field + " \"" + key + "\" has no " + source + " group");
                    }
                }
        }
        NoProblems(problems, "special sounds without a group");
    }

    [Fact]
    public void Every_looked_up_clip_has_a_length_on_its_side()
    {
        var problems = new List<string>();
        // The side is read from the table's path: one under /Player/ must cover PlayerClips, any
        // other EnemyClips.
        foreach (var (t, c) in UnitTables())
            foreach (var clip in t.Contains("/Player/") ? PlayerClips : EnemyClips)
                if (!c.TryGetClipLength(clip, out _)) problems.Add(t + ": no state plays base clip " + clip);
        NoProblems(problems, "looked-up clips without a length");
    }

    [Fact]
    public void Events_speeds_and_shared_clips_are_consistent()
    {
        var problems = new List<string>();
        foreach (var t in Tables())
        {
            // Reads the bases too, unlike the tests built on UnitTables. A table that cannot be
            // read throws out of this test; Every_clip_table_file_loads is the one that lists such
            // tables.
            var c = AnimatorController.Read(t);
            foreach (var s in c.States)
            {
                var where = t + ", state \"" + s.Name + "\"";
                if (!SpeedParameters.Contains(s.SpeedParameter)) problems.Add(where + ": unknown speed parameter " + s.SpeedParameter);
                foreach (var e in s.Events)
                {
                    if (!Receivable.Contains(e.Name)) problems.Add(where + ": no unit receives event " + e.Name);
                    // An AttackHit carrying 8 or 10 passes and one carrying 9 is reported, as 9 is
                    // not among the attack kinds.
                    if (HitEvents.Contains(e.Name) && !AttackValues.Contains(e.Int)) problems.Add(where + ": " + e.Name + " carries attack " + e.Int);
                }
                // Compares each state with every state of the same table, itself included, which
                // never differs. A mismatch shows up from both ends: a clip of 1 s in state A and
                // 1.2 s in state B gives one line for A and one for B. Lengths must be exactly
                // equal.
                foreach (var o in c.States)
                    if (o.Clip == s.Clip && o.Length != s.Length) problems.Add(where + ": clip " + s.Clip + " is " + s.Length + " s here but " + o.Length + " s in \"" + o.Name + "\"");
            }
        }
        NoProblems(problems, "inconsistent clip tables");
    }
}
