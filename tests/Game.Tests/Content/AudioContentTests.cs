/*
 * Cross-checks the sound list, the clip files under the resources folder, the character records,
 * the mixers and the game's source text, so that a sound named in one place exists in the others.
 * The tests read one SoundList held in a field. Names used elsewhere are gathered as plain text by
 * regular expressions: CharacterSoundSet over the character JSON, PlayCall and MusicCall over the
 * C# files. SoundsPlayedInCode turns the latter into (kind, key) pairs, which the last test hands
 * to the list to find those without a clip. Most tests collect their faults first and assert once,
 * so one run names them together.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Content;

/// <summary>The sound list, its generated clips and the two mixers hold together, and the code plays only listed sounds.</summary>
public partial class AudioContentTests : HeadlessTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the list is loaded afresh every time. A
    /// field initializer runs before the base class constructor, so this load cannot rely on
    /// anything HeadlessTest sets up there.
    /// </summary>
    readonly SoundList list = SoundList.Load();

    static string Clips => Path.Combine(App.ResourcesPath, "Audio", "Clips");

    [Fact]
    public void Every_listed_sound_has_a_clip_that_reads()
    {
        // Without this an empty list would have nothing missing and the test would pass.
        Assert.NotEmpty(list.sets);
        var missing = list.WithoutClip();
        Assert.True(missing.Count == 0, "sounds without a readable clip:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_clip_file_belongs_to_a_listed_sound_and_no_two_are_the_same()
    {
        // Ordinal comparison makes letter case count, so a clip whose case differs from the list
        // is stray even on a file system that ignores case.
        var listed = list.Entries.Select(e => e.ClipPath).ToHashSet(StringComparer.Ordinal);
        var files = Directory.EnumerateFiles(Clips, "*.*", SearchOption.AllDirectories).ToList();
        // Brings a file path into the form of ClipPath: relative to the resources folder, no
        // extension, forward slashes. Audio\Clips\Set\Name.ext becomes Audio/Clips/Set/Name.
        var stray = files.Select(f => Path.ChangeExtension(Path.GetRelativePath(App.ResourcesPath, f), null).Replace('\\', '/'))
            .Where(p => !listed.Contains(p)).ToList();
        Assert.True(stray.Count == 0, "clips no sound names:\n" + string.Join("\n", stray));
        // Files are grouped by the hash of their raw bytes, so only byte-for-byte copies are
        // caught, whatever their names or folders.
        var same = files.GroupBy(f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))).Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(Path.GetFileName))).ToList();
        Assert.True(same.Count == 0, "clips that are copies of each other:\n" + string.Join("\n", same));
    }

    [Fact]
    public void Every_set_names_known_source_kinds_and_each_key_once_per_kind()
    {
        var faults = new List<string>();
        foreach (var set in list.sets)
        {
            foreach (var src in set.sources)
            {
                if (!SoundList.SourceKinds.Contains(src.source)) faults.Add(set.asset + ": unknown source kind " + src.source);
                faults.AddRange(src.keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => set.asset + ": " + src.source + " \"" + g.Key + "\" twice"));
            }
            // This holds for each copy of a repeated set, so the same message is added once per
            // copy; Distinct in the assertion folds them into one.
            if (list.sets.Count(s => s.asset == set.asset) > 1) faults.Add(set.asset + ": listed twice");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// Finds "Audio": "X" or "AudioAlt": "X" at any depth of the JSON text and captures X. A null
    /// or empty value does not match, so a record may go without a set.
    /// </summary>
    [GeneratedRegex("\"(?:Audio|AudioAlt)\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex CharacterSoundSet();

    [Fact]
    public void Every_sound_set_a_character_record_names_is_listed()
    {
        // Each set is paired with its file name before filtering, so a set missing from the list
        // is reported once for every file that names it.
        var missing = Directory.EnumerateFiles(Path.Combine(App.ResourcesPath, "Configs", "Characters"), "*.json", SearchOption.AllDirectories)
            .SelectMany(f => CharacterSoundSet().Matches(File.ReadAllText(f)).Select(m => (Set: m.Groups[1].Value, File: Path.GetFileName(f))))
            .Where(x => list.FindSet(x.Set) is null)
            .Select(x => x.Set + " (" + x.File + ")").Distinct().ToList();
        Assert.True(missing.Count == 0, "sound sets named by characters but not listed:\n" + string.Join("\n", missing));
    }

    /// <summary>A fight loads each set a character names as a clip-group asset; it must read and name a clip for every key.</summary>
    [Fact]
    public void Every_sound_set_a_character_record_names_loads_with_a_clip_per_key()
    {
        var faults = new List<string>();
        // Distinct leaves each set to be loaded once however many characters share it; the order
        // keeps the report steady between runs.
        var sets = Directory.EnumerateFiles(Path.Combine(App.ResourcesPath, "Configs", "Characters"), "*.json", SearchOption.AllDirectories)
            .SelectMany(f => CharacterSoundSet().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)).Distinct().Order();
        foreach (var set in sets)
        {
            var text = Resources.Load<TextAsset>(AudioManager.AudioFolder + set);
            var asset = text is null ? null : Qorvanguard.Game.Rules.BalanceJson.Read<AudioManagerGroup>(text.Bytes);
            if (asset is null) { faults.Add(set + ": no clip-group asset"); continue; }
            // A set the list lacks gives no entries and so no fault here;
            // Every_sound_set_a_character_record_names_is_listed reports it.
            foreach (var entry in list.FindSet(set)?.sources ?? [])
                foreach (var key in entry.keys)
                {
                    // Looks for the listed key under the same source kind in the asset; a missing
                    // kind and a missing key both end as null. The count is tested below because
                    // Any on an empty clip list is false and would let the group pass. One clip
                    // that is missing or has zero length fails the whole key.
                    var group = asset.Sources.FirstOrDefault(s => s.Source == entry.source)?.Groups.FirstOrDefault(g => g.groupID == key);
                    if (group is null || group.clips.Count == 0 || group.clips.Any(c => Resources.Load<AudioClip>(c.path) is not { Length: > 0f }))
                        faults.Add(set + ": " + entry.source + " \"" + key + "\" has no clip that reads");
                }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("Audio_UI")]
    [InlineData("Audio_Music_Menu")]
    [InlineData("Audio_Music_Game")]
    public void The_sets_the_shell_loads_by_name_are_listed(string asset) => Assert.NotNull(list.FindSet(asset));

    [Theory]
    [InlineData("Audio_Music_Menu")]
    [InlineData("Audio_Music_Game")]
    public void Each_music_piece_has_four_layers_of_one_length_so_they_loop_together(string asset)
    {
        // Single throws unless the set has exactly one MUSIC source. The layer keys must then
        // match in order as well as in name.
        var layers = list.FindSet(asset)!.sources.Single(s => s.source == "MUSIC").keys;
        Assert.Equal(["Layer1", "Layer2", "Layer3", "Layer4"], layers);
        // Lengths are compared exactly, with no tolerance: any difference leaves two distinct
        // values and fails, since layers of unequal length would drift apart as they loop.
        var lengths = layers.Select(k => Resources.Load<AudioClip>(SoundList.ClipPath(asset, "MUSIC", k))!.Length).Distinct().ToList();
        Assert.Single(lengths);
    }

    [Theory]
    [InlineData("Audio/Mixers/Master", "Default,Paused")]
    [InlineData("Audio/Mixers/Music", "MenuIdle,Menu1,Menu2,Menu3,GameIdle,Game1,Game2,Game3")]
    public void The_mixers_load_with_every_snapshot_the_game_takes(string path, string snapshots)
    {
        var mixer = Resources.Load<AudioMixer>(path);
        Assert.NotNull(mixer);
        // Split does not trim, so the names in the test data must have no spaces round the commas.
        var missing = snapshots.Split(',').Where(s => mixer!.FindSnapshot(s) is null).ToList();
        Assert.True(missing.Count == 0, path + " lacks " + string.Join(", ", missing));
    }

    [Fact]
    public void The_music_mixer_plays_into_the_master_mixers_music_group_with_a_group_per_layer()
    {
        var music = Resources.Load<AudioMixer>("Audio/Mixers/Music")!;
        var master = Resources.Load<AudioMixer>("Audio/Mixers/Master")!;
        // Same compares references: the music mixer's output must be the very group object found
        // in the master loaded here, not an equal one.
        Assert.Same(master.FindGroup("Music"), music.Output);
        foreach (var layer in new[] { "Layer1", "Layer2", "Layer3", "Layer4" }) Assert.NotNull(music.FindGroup(layer));
        // The menus never hear the fourth layer; the loudest fight snapshot hears every layer.
        Assert.Equal(0f, music.FindSnapshot("Menu3")!.LevelOf(music.FindGroup("Layer4")!));
        // Skip(1) leaves out the first group in the mixer's list, so this check depends on the
        // order of the groups.
        Assert.All(music.Groups.Skip(1), g => Assert.Equal(1f, music.FindSnapshot("Game3")!.LevelOf(g)));
    }

    // A play call names its kind and key together: AudioManager.PlayAudio(eAudioSource.UI, "Button", false) and
    // its variants; music layers by index and key: PlayMusic(0, "Layer1").
    [GeneratedRegex("eAudioSource\\.([A-Z_0-9]+)\\s*,\\s*\"([^\"]+)\"")]
    private static partial Regex PlayCall();

    /// <summary>
    /// The first argument may hold no comma or parenthesis, so PlayMusic(0, "Layer1") yields Layer1
    /// while a call with a nested call as its index is not seen. Keys passed as variables are not
    /// seen either.
    /// </summary>
    [GeneratedRegex("PlayMusic\\(\\s*[^,()]+,\\s*\"([^\"]+)\"")]
    private static partial Regex MusicCall();

    /// <summary>The (source kind, key) pairs the game's code plays by literal, with the file that plays each.</summary>
    public static List<(string Source, string Key, string File)> SoundsPlayedInCode()
    {
        var root = TextKeyTests.RepositoryRoot();
        var played = new List<(string, string, string)>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(f);
            var rel = Path.GetRelativePath(root, f);
            played.AddRange(PlayCall().Matches(text).Select(m => (m.Groups[1].Value, m.Groups[2].Value, rel)));
            // A music call names no source kind, so MUSIC is filled in to match the kind the list
            // uses for its layers.
            played.AddRange(MusicCall().Matches(text).Select(m => ("MUSIC", m.Groups[1].Value, rel)));
        }
        return played;
    }

    [Fact]
    public void Every_sound_the_code_plays_by_name_has_a_clip()
    {
        var played = SoundsPlayedInCode();
        var missing = list.Missing(played.Select(p => (p.Source, p.Key)));
        // Joins each missing sound back to the files that play it by rebuilding its text, as in UI
        // "Button". If the wording from Missing changes, this form must follow, or the brackets
        // come out empty.
        var where = missing.Select(m => m + " (" + string.Join(", ", played.Where(p => m == p.Source + " \"" + p.Key + "\"").Select(p => p.File).Distinct()) + ")");
        Assert.True(missing.Count == 0, "sounds played without a clip:\n" + string.Join("\n", where));
    }
}
