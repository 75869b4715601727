/*
 * Pins the platform-neutral behaviour of Util: file and folder operations, the object store, JSON
 * getters, enum and number parsing, dates, compression, hashing and platform queries. File tests
 * work on real files under DataRoot, with F building the paths, and several read the log through
 * EngineLog.Capture because the logged text is part of what is checked. The conversion tests fix
 * where a bad value gives the default, where it gives null and where it throws, since the getters
 * differ in this. Tests that change App settings work on static state that other code reads too.
 */
using System.ComponentModel;
using System.IO.Compression;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Tests.Support;
using Qorvanguard.Game.Player;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class UtilTests : HeadlessTest
{
    /// <summary>
    /// None is 0 and so the result when parsing fails. The gap between 0 and 3 lets a number be
    /// told from a position, and Undescribed has no attribute so that the missing-description case
    /// can be tested.
    /// </summary>
    public enum eStatus
    {
        [Description("none")] None = 0,
        [Description("granted")] Granted = 3,
        Undescribed = 4,
    }

    string F(string name) => Path.Combine(DataRoot, name);

    [Fact]
    public void EmptyFileCountsAsMissingAndTheTimingLineIsStillWritten()
    {
        using var capture = EngineLog.Capture();
        File.WriteAllBytes(F("empty.txt"), []);
        // A file of zero bytes is reported as absent, so callers cannot tell it from one that was
        // never written. Reading it gives null, not an empty text.
        Assert.False(Util.IsFileExist(F("empty.txt")));
        Assert.Null(Util.ReadFile(F("empty.txt"), "P->"));
        Assert.True(capture.Contains("KX_Util->>ReadAllBytes->>File Not Exist, File:" + F("empty.txt")));
        Assert.True(capture.Contains("P->TimeTaken Seconds: "));
        Assert.False(Util.IsFileExist(""));
    }

    [Fact]
    public void WriteFileFormsReplaceAppendAndRefuseEmptyBytes()
    {
        // Empty bytes are refused before anything is created: the result is false and no file is
        // left behind.
        Assert.False(Util.WriteFile(F("b.bin"), Array.Empty<byte>(), "P->"));
        Assert.False(File.Exists(F("b.bin")));

        // Neither deep nor er exists yet, so the write has to make both folders. The second text
        // is much shorter than the first, so leftover bytes from the first would show in the
        // comparison.
        var path = F("deep/er/t.txt");
        Assert.True(Util.WriteFile(path, "a longer first text", false, "P->"));
        Assert.True(Util.WriteFile(path, "ü", false, "P->"));
        Assert.Equal(new byte[] { 0xC3, 0xBC }, File.ReadAllBytes(path)); // whole file replaced, no BOM
        // With append set, a file that does not exist is created, and the next write adds to it,
        // giving "xy".
        Assert.True(Util.WriteFile(F("new.txt"), "x", true, "P->"));
        Assert.True(Util.WriteFile(F("new.txt"), "y", true, "P->"));
        Assert.Equal("xy", Util.ReadFile(F("new.txt"), "P->"));
        Assert.True(Util.WriteFile(F("raw.bin"), new byte[] { 1, 2 }, "P->"));
        Assert.Equal(new byte[] { 1, 2 }, Util.ReadFile_Bytes(F("raw.bin"), "P->"));
    }

    [Fact]
    public void WriteFileThatCannotOpenLogsAndGivesFalse()
    {
        using var capture = EngineLog.Capture();
        // A folder already holding the target's name makes opening the file fail on any system,
        // without touching permissions.
        Directory.CreateDirectory(F("adir"));
        Assert.False(Util.WriteFile(F("adir"), "x", false, "P->"));
        Assert.True(capture.Contains("KXUtils.WriteFile->>Write file to " + F("adir") + " Succeed : False"));
        Assert.True(capture.Contains("KXLogs->Util->WriteFile->>Exception:"), "the error goes through the facade");
    }

    [Fact]
    public void TheTwoDeleteDirectoryForms()
    {
        Directory.CreateDirectory(F("tree/sub"));
        File.WriteAllText(F("tree/a.txt"), "a");
        File.WriteAllText(F("tree/sub/b.txt"), "b");
        // The form without a flag removes files at every depth but leaves the folders standing.
        Util.DeleteDirectory(F("tree"));
        Assert.True(Directory.Exists(F("tree/sub")));
        Assert.Empty(Directory.GetFiles(F("tree"), "*", SearchOption.AllDirectories));

        // The form with the flag removes the folders as well and tells whether there was anything
        // to delete, so the second call gives false.
        Assert.True(Util.DeleteDirectory(F("tree"), true));
        Assert.False(Directory.Exists(F("tree")));
        Assert.False(Util.DeleteDirectory(F("tree"), true));
        Assert.False(Util.DeleteFile(F("nothing")));
    }

    [Fact]
    public void CopyDirectoryFiltersTopLevelFilesAndCopiesSubfolders()
    {
        Directory.CreateDirectory(F("src/sub"));
        File.WriteAllText(F("src/keep.txt"), "k");
        File.WriteAllText(F("src/skip.log"), "s");
        File.WriteAllText(F("src/secret.txt"), "x");
        File.WriteAllText(F("src/sub/deep.log"), "d");
        // The extension and name filters apply to the top level only: skip.log is left out while
        // sub/deep.log is copied. "secret" matches as part of the name secret.txt.
        Util.CopyDirectory(F("src"), F("dst"), true, ".log", ["secret"]);
        Assert.True(File.Exists(F("dst/keep.txt")));
        Assert.False(File.Exists(F("dst/skip.log")));
        Assert.False(File.Exists(F("dst/secret.txt")));
        Assert.True(File.Exists(F("dst/sub/deep.log")));
    }

    [Fact]
    public void ObjectStoreReplacesTheFileWholeAndReadsForeignFilesAsNothing()
    {
        var path = F("store/prefs.bin");
        // Fifty entries are written first and a single one after, so a file overwritten in place
        // without being cut would keep its old length.
        Assert.True(Util.WriteObjectToStorage(Enumerable.Range(0, 50).ToDictionary(i => "key" + i, i => (object?)("value" + i)), path));
        long big = new FileInfo(path).Length;
        Assert.True(Util.WriteObjectToStorage(new Dictionary<string, object?> { ["a"] = 1 }, path));
        Assert.True(new FileInfo(path).Length < big);
        Assert.Equal(1, Util.ReadObjectFromStorage(path)!["a"]);
        Assert.False(File.Exists(path + ".tmp"));

        // A list is not a storable type. The refusal must leave the earlier save intact, which the
        // next read confirms.
        Assert.False(Util.WriteObjectToStorage(new List<int>(), path));
        Assert.Equal(1, Util.ReadObjectFromStorage(path)!["a"]);

        // Foreign content and a missing file both read as null, so a damaged store looks like a
        // new one to the caller.
        File.WriteAllText(F("garbage.bin"), "this is no NRBF stream at all");
        Assert.Null(Util.ReadObjectFromStorage(F("garbage.bin")));
        Assert.Null(Util.ReadObjectFromStorage(F("absent.bin")));
    }

    [Fact]
    public void ResourceReadCutsTheExtensionAndTrims()
    {
        App.ContentRoot = Path.Combine(DataRoot, "content");
        var file = Path.Combine(App.ResourcesPath, "UtilTests", "sample.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "  text \n");
        // This file exists outside the resource folder, so the null for "../../outside.txt" below
        // is a refusal and not just a miss.
        File.WriteAllText(Path.Combine(DataRoot, "outside.txt"), "out");
        // The extension asked for is cut off before the lookup, so sample.json finds sample.txt.
        // With ".hidden" the cut leaves no name, and the result is null.
        Assert.Equal("text", Util.ReadFileFromResourceFolder("UtilTests/sample.json"));
        Assert.Equal("text", Util.ReadFileFromResourceFolder("UtilTests/sample"));
        Assert.NotNull(Util.ReadFileFromResourceFolder_Bytes("UtilTests/sample.txt"));
        Assert.Null(Util.ReadFileFromResourceFolder(".hidden"));
        Assert.Null(Util.ReadFileFromResourceFolder("../../outside.txt"));
    }

    static Dictionary<string, object?> Json(string text) => KXJsonHelper.Deserialize<Dictionary<string, object?>>(text)!;

    [Theory]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("-2.5", -2)]
    [InlineData("7", 7)]
    [InlineData("\"12\"", 12)]
    [InlineData("true", 1)]
    [InlineData("null", 0)]
    public void IntGetterConvertsWithHalvesToEven(string json, int expected)
    {
        // Halves go to the even neighbour: 2.5 becomes 2 but 3.5 becomes 4. The default of -9
        // appears in no row, so a key that is present with null gives 0, not the default.
        Assert.Equal(expected, Util.GetIntFromJson(Json("{\"v\":" + json + "}"), "v", -9));
    }

    [Theory]
    [InlineData("\"abc\"")]
    [InlineData("3000000000")]
    [InlineData("[1]")]
    public void IntGetterThrowsForValuesThatCannotConvert(string json)
    {
        // The default covers an absent key, not a bad value. 3000000000 is above the int limit of
        // 2147483647 and must throw instead of wrapping round.
        Assert.ThrowsAny<Exception>(() => Util.GetIntFromJson(Json("{\"v\":" + json + "}"), "v", 0));
    }

    [Fact]
    public void GettersFollowTheirDefaults()
    {
        // One dictionary holds a key for each special case. The string getter gives its default
        // for null, but the object getter returns the null itself and uses the default only for an
        // absent key.
        var d = Json("{\"empty\":\"\",\"nul\":null,\"f\":1.25,\"T\":\"TRUE\",\"odd\":\"yes\",\"zero\":0,\"s\":\"x\",\"n\":5}");
        Assert.Equal("def", Util.GetStringFromJson(d, "empty", "def"));
        Assert.Equal("def", Util.GetStringFromJson(d, "nul", "def"));
        Assert.Equal("5", Util.GetStringFromJson(d, "n", "def"));
        Assert.Null(Util.GetObjectFromJson(d, "nul", "def"));
        Assert.Equal("def", Util.GetObjectFromJson(d, "absent", "def"));
        Assert.Equal(1.25f, Util.GetFloatFromJson(d, "f", 0));
        Assert.Equal(9f, Util.GetFloatFromJson(d, "absent", 9));
        Assert.True(Util.GetBoolFromJson(d, "T", false));
        // "yes" is no recognised boolean, so the default decides; a number does count, and 0 gives
        // false against a default of true.
        Assert.True(Util.GetBoolFromJson(d, "odd", true));
        Assert.False(Util.GetBoolFromJson(d, "zero", true));
        Assert.True(Util.GetBoolFromJson(null, "x", true));
        Assert.Equal("x", Util.GetValueFromDictonary(d, "s"));
        Assert.Null(Util.GetValueFromDictonary(d, "absent"));
        // A null dictionary is accepted by the bool getter above but throws here, so callers
        // cannot treat the getters alike.
        Assert.Throws<ArgumentNullException>(() => Util.GetIntFromJson(null!, "x", 0));
    }

    [Theory]
    [InlineData("Granted", eStatus.Granted)]
    [InlineData("3", eStatus.Granted)]
    [InlineData("granted", eStatus.None)]
    [InlineData("", eStatus.None)]
    [InlineData(null, eStatus.None)]
    [InlineData("Nope", eStatus.None)]
    // Looser than a name: blanks around it, a signed "+" number, a comma list the parser would OR together.
    [InlineData(" Granted", eStatus.None)]
    [InlineData("Granted ", eStatus.None)]
    [InlineData("+3", eStatus.None)]
    [InlineData("None,Granted", eStatus.None)]
    [InlineData("Undescribed, None", eStatus.None)]
    [InlineData("4", eStatus.Undescribed)]
    public void ParseEnumTakesExactNamesOrNumbers(string? text, eStatus expected)
    {
        // .NET's own enum parser ORs a comma list, so "None,Granted" would become 0 | 3 = 3, which
        // is Granted; the exact match is what turns it into None. Case counts too: "granted" is
        // the description, not the name.
        Assert.Equal(expected, Util.ParseEnum<eStatus>(text));
    }

    [Fact]
    public void ConversionsAndDescriptions()
    {
        Assert.Equal(42L, Util.ConvertStringTo<long>("42", 7));
        Assert.Equal(7L, Util.ConvertStringTo<long>("x", 7));
        Assert.Equal(7L, Util.ConvertStringTo<long>("", 7));
        Assert.Equal(-3, Util.ConvertStringToInt("-3", 1));
        // Text with a fraction gives the default and is not rounded, unlike 2.5 in the JSON
        // getter.
        Assert.Equal(1, Util.ConvertStringToInt("3.5", 1));
        Assert.Equal("granted", Util.GetDescription(eStatus.Granted));
        Assert.Null(Util.GetDescription(eStatus.Undescribed));
    }

    [Fact]
    public void EpochMillisecondsAndServerDates()
    {
        // The HTTP date form is understood, one second after the epoch being 1000. The ISO form of
        // the same moment is not, and gives 0 without an exception.
        Assert.Equal(1000, Util.GetMillisFromServerTime("Thu, 01 Jan 1970 00:00:01 GMT"));
        Assert.Equal(0, Util.GetMillisFromServerTime("1970-01-01T00:00:01Z"));
        var date = Util.GetDateFromMillis("not a number");
        Assert.Equal(new DateTime(1970, 1, 1), date);
        Assert.Equal(0, Util.GetMilliSeconds(date));
        // A fraction of a millisecond is rounded, not cut: 1499.6 comes back as 1500.
        Assert.Equal(1500, Util.GetMilliSeconds(Util.GetDateFromMillis(1499.6)));
        var local = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Local);
        // The same clock reading marked Local and Utc gives the same count, so no time-zone shift
        // is applied. Callers must convert to UTC themselves if they need true epoch time.
        Assert.Equal(Util.GetMilliSeconds(DateTime.SpecifyKind(local, DateTimeKind.Utc)), Util.GetMilliSeconds(local));
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e300")]
    [InlineData("-1e20")]
    public void MillisecondsOutsideTheCalendarGiveThe1970DateNotAnError(string stamp)
    {
        // A damaged stored stamp must not take the ad pacing down with it.
        Assert.Equal(new DateTime(1970, 1, 1), Util.GetDateFromMillis(stamp));
        // The overload taking a double has to hold the same limit. The invariant culture keeps the
        // parsing of these texts independent of the machine's language.
        Assert.Equal(new DateTime(1970, 1, 1), Util.GetDateFromMillis(double.Parse(stamp, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWriteIntoANewFolderLogsTheFolderItMade(bool asText)
    {
        using var capture = EngineLog.Capture();
        var path = F(asText ? "made/t.txt" : "made/b.bin");
        // The text form and the byte form are run separately, as each has to make the folder and
        // log it.
        Assert.True(asText ? Util.WriteFile(path, "x", false, "P->") : Util.WriteFile(path, new byte[] { 1 }, "P->"));
        Assert.True(capture.Contains("Created Directory, filePath: " + path));
    }

    [Fact]
    public void ZlibAndMd5()
    {
        var output = new MemoryStream();
        // Disposing the stream writes the last block and the checksum, so it must happen before
        // ToArray. The final argument keeps the memory stream open for that read.
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, true)) z.Write("zlib text ü"u8);
        Assert.Equal("zlib text ü", Util.DecompressToString(output.ToArray()));
        Assert.Null(Util.DecompressBytes(new byte[] { 1, 2, 3 }));
        Assert.Null(Util.DecompressBytes(null));

        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.GenerateMD5FromString("abc"));
        // Characters outside ASCII are hashed as "?", so these two texts share a digest. Hashing
        // UTF-8 bytes instead would change the result for such texts.
        Assert.Equal(Util.GenerateMD5FromString("a?c"), Util.GenerateMD5FromString("aüc"));
        Assert.Null(Util.GenerateMD5FromString(null));
    }

    [Fact]
    public void PlatformQuestions()
    {
        // Both settings are static, so they are saved here and put back in the finally block even
        // when an assertion fails.
        var platform = App.Platform;
        var probe = App.ReachabilityProbe;
        try
        {
            App.Platform = RuntimePlatform.IPhone;
            Assert.Equal(Plateform.IOS, Util.GetRuntimePlatform());
            App.Platform = RuntimePlatform.Android;
            Assert.Equal(Plateform.Android, Util.GetRuntimePlatform());
            App.Platform = RuntimePlatform.Desktop;
            Assert.Equal(Plateform.None, Util.GetRuntimePlatform());
            App.ReachabilityProbe = () => NetworkReachability.NotReachable;
            Assert.False(Util.IsNetworkAvailable());
            // A carrier connection counts as a network, not only a local one.
            App.ReachabilityProbe = () => NetworkReachability.ReachableViaCarrierDataNetwork;
            Assert.True(Util.IsNetworkAvailable());
        }
        finally
        {
            App.Platform = platform;
            App.ReachabilityProbe = probe;
        }
    }
}
