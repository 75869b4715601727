/*
 * Checks the key-value preference store by setting values, sending them through the JSON file and
 * reading them back. Reload drops what memory holds and takes the file's content again, so a value
 * read after it must have come from disk. The usual order is therefore Set, Save, Reload, Get;
 * leaving out Save shows what gets lost, and one test writes the file by hand to feed the reader
 * broken content.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class PrefsTests : EngineTest
{
    string StoreFile => Path.Combine(App.PersistentDataPath, "prefs.json");

    [Fact]
    public void TypedValues_SurviveAReloadFromFile()
    {
        Prefs.SetInt("coins", -42);
        Prefs.SetFloat("volume", 0.1f);
        Prefs.SetString("name", "Zoë \"quoted\" / ✓");
        Prefs.SetString("empty", "");
        Prefs.Save();
        Assert.True(File.Exists(StoreFile));

        Prefs.Reload();
        Assert.Equal(-42, Prefs.GetInt("coins"));
        Assert.Equal(0.1f, Prefs.GetFloat("volume"));
        Assert.Equal("Zoë \"quoted\" / ✓", Prefs.GetString("name"));
        // The fallback differs from the stored empty string, so an empty value treated as a
        // missing key would show up here.
        Assert.Equal("", Prefs.GetString("empty", "fallback"));
        Assert.True(Prefs.HasKey("empty"));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void AValueReadsBackOnlyAsItsOwnType(string stored)
    {
        switch (stored)
        {
            case "int": Prefs.SetInt("k", 3); break;
            case "float": Prefs.SetFloat("k", 3f); break;
            default: Prefs.SetString("k", "3"); break;
        }
        Prefs.Save();
        Prefs.Reload();
        // Every default differs from the stored value, so a read of the wrong kind is visible: a
        // stored float 3 gives -1 as an int, 3 as a float and "none" as a string.
        Assert.Equal(stored == "int" ? 3 : -1, Prefs.GetInt("k", -1));
        Assert.Equal(stored == "float" ? 3f : -1f, Prefs.GetFloat("k", -1f));
        Assert.Equal(stored == "string" ? "3" : "none", Prefs.GetString("k", "none"));
    }

    [Fact]
    public void UnsavedChanges_AreLostOnReload_QuitSaves()
    {
        Prefs.SetInt("a", 1);
        Prefs.Reload();
        Assert.False(Prefs.HasKey("a"));

        Prefs.SetInt("b", 2);
        Host.Quit();
        Prefs.Reload();
        Assert.Equal(2, Prefs.GetInt("b"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll()
    {
        Prefs.SetInt("a", 1);
        Prefs.SetInt("b", 2);
        Prefs.DeleteKey("a");
        Assert.False(Prefs.HasKey("a"));
        Assert.Equal(0, Prefs.GetInt("a"));
        Prefs.DeleteAll();
        Prefs.Save();
        Prefs.Reload();
        Assert.False(Prefs.HasKey("b"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "n": 5, "s": "no kind", "ok": "i:7" }""")]
    public void AnUnreadableStoreOrEntry_FallsBack(string fileText)
    {
        // Nothing has been saved yet in this test, and WriteAllText does not create missing
        // folders.
        Directory.CreateDirectory(App.PersistentDataPath);
        File.WriteAllText(StoreFile, fileText);
        Prefs.Reload();
        Assert.Equal(-1, Prefs.GetInt("n", -1));
        Assert.Equal("fb", Prefs.GetString("s", "fb"));
        // Entries are judged one by one: in the third text "ok" still reads as 7 beside two
        // unusable neighbours, while the first two texts give the default 0.
        Assert.Equal(fileText.Contains("ok", StringComparison.Ordinal) ? 7 : 0, Prefs.GetInt("ok"));
    }
}
