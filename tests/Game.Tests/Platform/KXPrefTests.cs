using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class KXPrefTests : HeadlessTest
{
    public KXPrefTests() => KXEngineManager.ResetForTests();

    public override void Dispose()
    {
        KXPref.isPrefLogsEnabled = false;
        KXEngineManager.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void JsonStoreRoundTripsAndKeepsNulls()
    {
        var path = Path.Combine(DataRoot, "pref", "index.json");
        var pref = new KXPref(path);
        pref.PutValue("a", "x");
        pref.PutValue("n", null);
        pref.PutValue("num", 3);
        Assert.Equal("{\"a\":\"x\",\"n\":null,\"num\":3}", File.ReadAllText(path));

        var again = new KXPref(path);
        Assert.True(again.HasKey("n"));
        Assert.Equal(3L, again.LoadSavedPrefData()["num"]);
        again.DeleteKeyWithoutSave("a");
        Assert.Contains("\"a\"", File.ReadAllText(path));
        again.DeleteKey("num");
        Assert.Equal("{\"n\":null}", File.ReadAllText(path));
    }

    [Fact]
    public void StoreLinesOnlyWithItsSwitch()
    {
        using var capture = EngineLog.Capture();
        var pref = new KXPref(Path.Combine(DataRoot, "p.json"));
        pref.PutValue("", 1);
        Assert.False(capture.Contains("Key or Value is null"));
        Assert.False(capture.Contains("Creating new KXPref Object"));
        KXPref.isPrefLogsEnabled = true;
        pref.PutValue("", 1);
        Assert.True(capture.Contains("Key or Value is null"));
        Assert.False(File.Exists(Path.Combine(DataRoot, "p.json")));
    }

    [Fact]
    public void CloudStoreStaysInertWithoutAConcreteStore()
    {
        using var capture = EngineLog.Capture();
        Assert.Equal("", PluginsCloudPref.GetStringFromCloud("any"));
        PluginsCloudPref.SetStringInCloud("any", "v");
        Assert.Equal("", PluginsCloudPref.GetStringFromCloud("any"));
        Assert.True(capture.Contains("GetStringFromCloud()->>Cloud Data Pref is not initialized"));
        PluginsCloudPref.DeleteKeysContains("a");

        var leftover = KXEngineManager.GetKXPluginsDataFolderPath() + "/KXCloudPref.bin";
        Directory.CreateDirectory(Path.GetDirectoryName(leftover)!);
        File.WriteAllText(leftover, "old");
        PluginsCloudPref.DeleteAll();
        Assert.False(File.Exists(leftover));
        Assert.True(capture.Contains("Delete All Values from Cloud Pref data"));
    }
}
