using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Every sound the game plays, by clip-group asset, audio source kind and key: the list the generated clips are
/// made from and the content checks hold the code to. Each entry's clip lies at <see cref="ClipPath"/>.
/// </summary>
public sealed class SoundList
{
    public const string ResourcePath = "Audio/SoundList";

    /// <summary>The audio source kinds by their member names, as the clip-group assets write them.</summary>
    public static readonly string[] SourceKinds =
        ["ENEMY", "ENEMY_STATE_1", "ENEMY_STATE_2", "ENEMY_STATE_3", "PLAYER", "PLAYER_STATE", "ENVIRONMENT", "MUSIC", "AMBIENT", "UI", "UI_STATE", "VOICE"];

    public List<SoundSet> sets = [];

    public sealed class SoundSet
    {
        public string asset = "";
        public List<SoundSource> sources = [];
    }

    public sealed class SoundSource
    {
        public string source = "";
        public List<string> keys = [];
    }

    public readonly record struct Entry(string Asset, string Source, string Key)
    {
        public string ClipPath => SoundList.ClipPath(Asset, Source, Key);
        public override string ToString() => Asset + ": " + Source + " \"" + Key + "\"";
    }

    /// <summary>The resource path of the clip of one key of one source kind in one asset.</summary>
    public static string ClipPath(string asset, string source, string key) => "Audio/Clips/" + asset + "/" + source + "_" + key;

    public static SoundList Load() => Resources.Load<SoundList>(ResourcePath) ?? new SoundList();

    public IEnumerable<Entry> Entries =>
        sets.SelectMany(s => s.sources.SelectMany(src => src.keys.Select(k => new Entry(s.asset, src.source, k))));

    public SoundSet? FindSet(string asset) => sets.FirstOrDefault(s => s.asset == asset);

    /// <summary>Whether any asset carries the key on the source kind.</summary>
    public bool Has(string source, string key) => Entries.Any(e => e.Source == source && e.Key == key);

    /// <summary>Of the sounds the code plays (source kind, key), those no asset carries, as "SOURCE \"key\"".</summary>
    public List<string> Missing(IEnumerable<(string Source, string Key)> played) =>
        played.Distinct().Where(p => !Has(p.Source, p.Key)).Select(p => p.Source + " \"" + p.Key + "\"").ToList();

    /// <summary>The entries whose clip is missing from the resources or does not read as a sound.</summary>
    public List<Entry> WithoutClip() => Entries.Where(e => Resources.Load<AudioClip>(e.ClipPath) is not { Length: > 0f }).ToList();
}
