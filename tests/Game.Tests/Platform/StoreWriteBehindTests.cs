using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class StoreWriteBehindTests : HeadlessTest
{
    static Dictionary<string, object?> Store(int n) => new() { ["count"] = n, ["name"] = "store " + n };

    // Saves written behind the frame thread: every read in between sees the latest save, the file ends with the
    // latest one, and a deletion waits for the writers so no late write brings the file back.
    [Fact]
    public void Stores_written_behind_read_their_latest_save_end_on_disk_with_it_and_stay_deleted()
    {
        var file = Path.Combine(DataRoot, "prefs", "store.bin");
        StoreWriteBehind.Enabled = true;
        try
        {
            for (int i = 1; i <= 40; i++)
            {
                Assert.True(Util.WriteObjectToStorage(Store(i), file));
                Assert.Equal(i, Util.ReadObjectFromStorage(file)!["count"]);
            }
            Assert.True(StoreWriteBehind.Flush(TimeSpan.FromSeconds(30)));
            Assert.Null(StoreWriteBehind.Pending(file));
            StoreWriteBehind.Enabled = false;
            Assert.Equal("store 40", Util.ReadObjectFromStorage(file)!["name"]);
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.tmp"));

            StoreWriteBehind.Enabled = true;
            for (int i = 0; i < 20; i++) Util.WriteObjectToStorage(Store(i), file);
            Assert.True(Util.DeleteFile(file));
            Assert.True(StoreWriteBehind.Flush(TimeSpan.FromSeconds(30)));
            Assert.False(File.Exists(file));
            Assert.Null(Util.ReadObjectFromStorage(file));
        }
        finally
        {
            StoreWriteBehind.Flush(TimeSpan.FromSeconds(30));
            StoreWriteBehind.Enabled = false;
        }
    }

    // A text file handed to the writer (the game variables' cache) reads back at once through the file helpers,
    // each read a copy of its own, and ends on disk with the latest text.
    [Fact]
    public void A_text_written_behind_reads_back_at_once_and_ends_on_disk_with_the_latest()
    {
        var file = Path.Combine(DataRoot, "files", "cache.bin");
        StoreWriteBehind.Enabled = true;
        try
        {
            for (int i = 1; i <= 20; i++)
            {
                Assert.True(Util.WriteFileBehind(file, "text " + i, "test->>"));
                Assert.Equal("text " + i, Util.ReadFile(file, "test->>"));
            }
            Util.ReadAllBytes(file)![0] = (byte)'X';
            Assert.Equal("text 20", Util.ReadFile(file, "test->>"));
            Assert.True(StoreWriteBehind.Flush(TimeSpan.FromSeconds(30)));
            Assert.Equal("text 20", File.ReadAllText(file));
        }
        finally
        {
            StoreWriteBehind.Flush(TimeSpan.FromSeconds(30));
            StoreWriteBehind.Enabled = false;
        }
        Assert.True(Util.WriteFileBehind(file, "at once", "test->>"));
        Assert.Equal("at once", File.ReadAllText(file));
    }
}
