/*
 * Checks how resources are found, read, cached and dropped, against real files written to a
 * content folder for each test. The constructor writes the files and points App.ContentRoot at the
 * folder, and the tests then go through the static Resources class with paths relative to the
 * Resources folder below it. Loading fills a cache that UnloadUnused empties except for kept
 * assets, while dropped pictures can stay in a second, bounded store. Bad paths and malformed data
 * are expected to give null, not an exception.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class ResourcesTests : EngineTest
{
    readonly string content;

    public ResourcesTests()
    {
        content = Path.Combine(DataRoot, "content");
        // The text starts with a byte order mark, which the expected "hello world" lacks, so
        // loading has to strip it.
        Write("Resources/Texts/hello.txt", "\uFEFFhello world");
        // Holds the cases the record reader must handle: no Speed, Rank as a number, a nested
        // record, a lower-case armour key, a hidden key that must be ignored and a trailing comma.
        Write("Resources/Data/unit.json", """{ "Name": "Scout", "Hp": 40, "Rank": 2, "Levels": [1, 2, 3], "Escort": { "Name": "Dog" }, "armour": 7, "hidden": 1, }""");
        Write("Resources/Data/broken.json", "{ not json");
        Write("Resources/Data/same.json", """{ "Name": "json" }""");
        Write("Resources/Data/same.txt", "txt");
        // Sits one level above Resources, so "../secret" points at a file that exists, and a null
        // result means the path was refused.
        Write("secret.txt", "outside the resource folder");
        App.ContentRoot = content;
    }

    void Write(string relative, string text)
    {
        var path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Theory]
    [InlineData("Texts/hello", "hello world")]
    [InlineData("Texts/hello.txt", "hello world")]
    [InlineData("Data/same", """{ "Name": "json" }""")] // .json is tried before .txt
    [InlineData("Texts\\hello", "hello world")]
    public void TextAsset_ResolvesAPathWithOrWithoutExtension(string path, string expected)
    {
        var asset = Resources.Load<TextAsset>(path);
        Assert.NotNull(asset);
        Assert.Equal(expected, asset.Text);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("../secret.txt")]
    [InlineData("Texts/../../secret")]
    [InlineData("/etc/hostname")]
    [InlineData("")]
    [InlineData("Texts/missing")]
    public void UnsafeOrMissingPaths_GiveNull(string path)
    {
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(Resources.FindFile(path));
        Assert.False(Resources.Exists(path));
    }

    [Fact]
    public void UnloadUnused_KeepsAKeptAssetUntilItIsReleased()
    {
        var kept = Resources.Load<UnitRecord>("Data/unit");
        var other = Resources.Load<UnitRecord>("Data/same");
        // Kept with a backslash and released below with a slash, so both spellings must lead to
        // the same entry.
        Resources.Keep("Data\\unit");
        Resources.UnloadUnused();
        Assert.Same(kept, Resources.Load<UnitRecord>("Data/unit"));
        // A reference held in a local variable does not keep an entry, so after the unload this
        // load makes a new object.
        Assert.NotSame(other, Resources.Load<UnitRecord>("Data/same"));
        Resources.Release("Data/unit");
        Resources.UnloadUnused();
        Assert.NotSame(kept, Resources.Load<UnitRecord>("Data/unit"));
    }

    // An uncompressed TGA of one colour: the decoder tells the format by its content, whatever the name says.
    void WritePicture(string relative, int width, int height)
    {
        // An 18-byte header is followed by 4 bytes a pixel, so a 1024 x 1024 picture takes
        // 4,194,304 bytes after the header.
        var bytes = new byte[18 + width * height * 4];
        bytes[2] = 2;
        BitConverter.TryWriteBytes(bytes.AsSpan(12), (short)width);
        BitConverter.TryWriteBytes(bytes.AsSpan(14), (short)height);
        bytes[16] = 32;
        bytes[17] = 8;
        bytes.AsSpan(18).Fill(0x80);
        var path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void UnloadUnused_HoldsTheLastPicturesItForgotUpToABound()
    {
        foreach (var name in new[] { "a", "b", "c" }) WritePicture("Resources/Pictures/" + name + ".png", 1024, 1024);
        var a = Resources.Load<Texture>("Pictures/a")!;
        Assert.Equal(1024 * 1024 * 4, a.Pixels.Length);
        Resources.UnloadUnused();
        Assert.False(Resources.IsLoaded("Pictures/a", typeof(Texture)));
        // The load takes the picture back from the recent store: it is the same object, in the
        // cache again and no longer counted as recent.
        Assert.Same(a, Resources.Load<Texture>("Pictures/a"));
        Assert.True(Resources.IsLoaded("Pictures/a", typeof(Texture)));
        Assert.False(Resources.IsRecentPicture(a));

        // Three of 4 MB against a bound of 8: two are held, and a third load decodes anew.
        var all = new[] { "a", "b", "c" }.Select(n => Resources.Load<Texture>("Pictures/" + n)!).ToArray();
        Resources.UnloadUnused();
        Assert.Equal(2, all.Count(Resources.IsRecentPicture));
        var again = new[] { "a", "b", "c" }.Select(n => Resources.Load<Texture>("Pictures/" + n)!).ToArray();
        // Compares by position, so the two held pictures must come back as the same objects and
        // the dropped one as a new one.
        Assert.Equal(2, again.Where((p, i) => ReferenceEquals(p, all[i])).Count());

        // A picture let go of by name is not held.
        Resources.UnloadAsset(again[0]);
        Resources.UnloadUnused();
        Assert.False(Resources.IsRecentPicture(again[0]));
        Assert.NotSame(again[0], Resources.Load<Texture>("Pictures/a"));
    }

    [Fact]
    public void DataAsset_IsReadIntoItsRecordType()
    {
        var unit = Resources.Load<UnitRecord>("Data/unit");
        Assert.NotNull(unit);
        Assert.Equal("Scout", unit.Name);
        Assert.Equal(40, unit.Hp);
        Assert.Equal(1.5f, unit.Speed);     // absent: the field's default
        Assert.Equal(Rank.Captain, unit.Rank);
        Assert.Equal([1, 2, 3], unit.Levels);
        Assert.Equal("Dog", unit.Escort!.Name);
        Assert.Equal(7, unit.Armour);
        Assert.Equal(9, unit.Hidden);       // private, not [Template]: not read
        Assert.Same(unit, Resources.Load<UnitRecord>("Data/unit"));
    }

    [Fact]
    public void MalformedDataAsset_GivesNullWithAWarning()
    {
        Assert.Null(Resources.Load<UnitRecord>("Data/broken"));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Data/broken", StringComparison.Ordinal));
    }

    [Fact]
    public void RegisteredAsset_IsFoundByPath_AndOnlyAsItsType()
    {
        var record = new UnitRecord { Name = "coded" };
        Resources.Register("Data/coded", record);
        Assert.Same(record, Resources.Load<UnitRecord>("Data/coded"));
        Assert.Null(Resources.Load<TextAsset>("Data/coded"));
        Assert.True(Resources.Exists("Data/coded"));
    }

    [Fact]
    public void LoadAsync_CompletesOnTheNextFrame()
    {
        var request = Resources.LoadAsync<TextAsset>("Texts/hello");
        Assert.False(request.IsDone);
        Host.Step(0.1f);
        Assert.True(request.IsDone);
        Assert.Equal("hello world", ((TextAsset)request.Asset!).Text);
    }

    [Fact]
    public void List_GivesTheResourcePathsBelowAFolder()
    {
        // same.json and same.txt share one entry because the extension is dropped.
        Assert.Equal(["Data/broken", "Data/same", "Data/unit"], Resources.List("Data"));
        Assert.Empty(Resources.List("../"));
    }

    [Theory]
    [InlineData("a/b.txt", true)]
    [InlineData("a", true)]
    [InlineData("../a", false)]
    [InlineData("a/../b", false)]
    [InlineData("a//b", false)]
    [InlineData("./a", false)]
    [InlineData("/a", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:/a", false)]
    [InlineData("", false)]
    public void SafeRelativePaths(string path, bool safe)
    {
        // Combine must return null for exactly the paths this check refuses. A backslash is
        // refused here, although Resources.Load accepts one in its paths.
        Assert.Equal(safe, ResourcePaths.IsSafeRelative(path));
        Assert.Equal(safe, ResourcePaths.Combine(DataRoot, path) is not null);
    }
}
