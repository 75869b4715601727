using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class KXPlayerPrefTests : HeadlessTest
{
    public KXPlayerPrefTests()
    {
        KXEngineManager.ResetForTests();
        KXPlayerPref.ResetForTests();
    }

    public override void Dispose()
    {
        KXPlayerPref.ResetForTests();
        KXEngineManager.ResetForTests();
        base.Dispose();
    }

    static string FilePath => KXEngineManager.GetKXPluginsDataFolderPath() + "/KXPlayerPref.bin";

    /// <summary>As if the game started again: the store is read back from its file.</summary>
    static void Restart() => KXPlayerPref.ResetForTests();

    [Fact]
    public void CreatingTheStoreWritesTheFileAtOnce()
    {
        KXPlayerPref.CreateInstance();
        Assert.True(File.Exists(FilePath));
        Assert.Equal(FilePath, KXPlayerPref.PrefPath);
        Assert.Empty(Util.ReadObjectFromStorage(FilePath)!);
    }

    [Fact]
    public void ValuesSurviveARestartInTheirOwnKind()
    {
        KXPlayerPref.SetInt("i", 5);
        KXPlayerPref.SetFloat("f", 2.5f);
        KXPlayerPref.SetBool("b", true);
        KXPlayerPref.SetLong("KX_COUNTRY_LAST_SERVER_HIT", 1_700_000_000_000L);
        KXPlayerPref.SetString("s", "Grüße");
        Restart();
        Assert.Equal(5, KXPlayerPref.GetValue("i"));
        Assert.Equal(2.5f, KXPlayerPref.GetValue("f"));
        Assert.Equal(true, KXPlayerPref.GetValue("b"));
        Assert.Equal(1_700_000_000_000L, KXPlayerPref.GetLong("KX_COUNTRY_LAST_SERVER_HIT", -1));
        Assert.Equal("Grüße", KXPlayerPref.GetString("s"));
    }

    public static TheoryData<string, object, string, object> KindTable => new()
    {
        { "int", 5, "long", -1L },
        { "int", 5, "int", 5 },
        { "int", 5, "string", "5" },
        { "int", 5, "float", -1f },
        { "float", 2.5f, "int", 2 },
        { "float", 3.5f, "int", 4 },
        { "float", 2.5f, "float", 2.5f },
        { "float", 2.5f, "string", "2.5" },
        { "bool", true, "int", 1 },
        { "bool", true, "string", "True" },
        { "bool", false, "bool", false },
        { "long", 7L, "long", 7L },
        { "long", 7L, "int", 7 },
        { "long", 7L, "float", -1f },
        { "long", 7L, "bool", true },
        { "string", "12", "int", 12 },
        { "string", "abc", "int", -1 },
        { "string", "2.5", "float", -1f },
        { "string", "TRUE", "bool", true },
        { "string", "maybe", "bool", false },
    };

    [Theory]
    [MemberData(nameof(KindTable))]
    public void GettersConvertOrRefuseByTheStoredKind(string setKind, object value, string getKind, object expected)
    {
        switch (setKind)
        {
            case "int": KXPlayerPref.SetInt("k", (int)value); break;
            case "float": KXPlayerPref.SetFloat("k", (float)value); break;
            case "bool": KXPlayerPref.SetBool("k", (bool)value); break;
            case "long": KXPlayerPref.SetLong("k", (long)value); break;
            default: KXPlayerPref.SetString("k", (string)value); break;
        }
        object actual = getKind switch
        {
            "int" => KXPlayerPref.GetInt("k", -1),
            "float" => KXPlayerPref.GetFloat("k", -1f),
            "bool" => KXPlayerPref.GetBool("k", false),
            "long" => KXPlayerPref.GetLong("k", -1L),
            _ => KXPlayerPref.GetString("k", "default")!,
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void EmptyKeysAndUnstorableValuesStoreNothing()
    {
        using var capture = EngineLog.Capture();
        KXPlayerPref.PutValue(null, 3);
        Assert.True(capture.Contains("Key or Value is null, key: Null, Value: 3"));
        KXPlayerPref.PutValue("", null);
        Assert.True(capture.Contains("Key or Value is null, key: , Value: null"));
        KXPlayerPref.SetInt("kept", 1);
        KXPlayerPref.PutValue("when", DateTime.Now);
        Assert.False(KXPlayerPref.HasKey("when"));
        KXPlayerPref.SetInt("after", 2);
        Restart();
        Assert.Equal(1, KXPlayerPref.GetInt("kept"));
        Assert.Equal(2, KXPlayerPref.GetInt("after"));
    }

    [Fact]
    public void MissingValueIsAnEmptyEntryThatReadsAsAbsent()
    {
        KXPlayerPref.SetString("k", null);
        Assert.True(KXPlayerPref.HasKey("k"));
        Assert.Equal("d", KXPlayerPref.GetString("k", "d"));
        Assert.Equal(4, KXPlayerPref.GetInt("k", 4));
    }

    [Fact]
    public void DeleteKeyRemovesItFromTheFile()
    {
        KXPlayerPref.SetString("gone", "x");
        KXPlayerPref.SetString("stays", "y");
        KXPlayerPref.DeleteKey("gone");
        Assert.False(KXPlayerPref.HasKey("gone"));
        var onDisk = Util.ReadObjectFromStorage(FilePath)!;
        Assert.False(onDisk.ContainsKey("gone"));
        Assert.Equal("y", onDisk["stays"]);
    }

    [Fact]
    public void TrailingBytesAfterTheEndRecordLoadNormally()
    {
        KXPlayerPref.SetString("a", "1");
        Restart();
        File.AppendAllText(FilePath, "stale tail of a longer earlier version");
        Assert.Equal("1", KXPlayerPref.GetString("a"));
        KXPlayerPref.SetString("b", "2");
        Restart();
        Assert.Equal("2", KXPlayerPref.GetString("b"));
    }

    [Theory]
    [InlineData("not a binary store")]
    [InlineData("")]
    public void AForeignFileIsReadAsEmptyAndOverwritten(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        using var capture = EngineLog.Capture();
        Assert.False(KXPlayerPref.HasKey("x"));
        Assert.True(capture.Contains("No Data found for KXPlayerPrefData"));
        Assert.NotNull(Util.ReadObjectFromStorage(FilePath));
    }

    [Fact]
    public void AGraphOfAnotherShapeCountsAsEmpty()
    {
        // A valid NRBF payload whose root is a bare string, not the store's dictionary.
        var w = new MemoryStream();
        var bw = new BinaryWriter(w);
        bw.Write((byte)0); bw.Write(1); bw.Write(-1); bw.Write(1); bw.Write(0);
        bw.Write((byte)6); bw.Write(1); bw.Write("hello");
        bw.Write((byte)11);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllBytes(FilePath, w.ToArray());
        Assert.Equal("d", KXPlayerPref.GetString("x", "d"));
        Assert.Empty(Util.ReadObjectFromStorage(FilePath)!);
    }
}
