/*
 * Tests the operator tools without a server: duration text, the parsing of the configuration, the
 * text of a score change, and the moderation records with their enciphered file. A record packs
 * into one line of parts split by semicolons, and KX_HackerRecords keeps one record for each board
 * id and writes its file as records are added. The record tests therefore build a second list on
 * the same path to see what survived the trip through the file. HeadlessTest supplies the DataRoot
 * under which that file lies.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Tools;
using Qorvanguard.Tests.Support;
using SaveType = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Score_Save_Type;

namespace Qorvanguard.Game.Tests.OperatorTools;

/// <summary>The tools' plain parts: durations, the operator's configuration, score changes and the moderation records.</summary>
[Trait("Category", "Tools")]
public sealed class ToolRecordsTests : HeadlessTest
{
    string RecordsFile => Path.Combine(DataRoot, "files", KX_HackerRecords.FileName);

    /// <summary>
    /// 90000 seconds are one day and one hour, and only the hour shows. For -90 the minutes and the
    /// seconds each carry their own minus. 59.9996 is rounded before it is split, so it gives a
    /// full minute and not 59 seconds.
    /// </summary>
    [Theory]
    [InlineData(3725, "01h:02m:05s")]
    [InlineData(0, "00h:00m:00s")]
    [InlineData(90000, "01h:00m:00s")]
    [InlineData(-90, "00h:-01m:-30s")]
    [InlineData(59.9996, "00h:01m:00s")]
    public void Durations_drop_whole_days_and_sign_each_part(double seconds, string expected) =>
        Assert.Equal(expected, seconds.SecondsToHHMMSS());

    /// <summary>
    /// Line ends of either kind and blanks around a line are dropped. The fifth line names the bot;
    /// when it is missing or blank the name stays Bot_00, and a sixth line is ignored. With fewer
    /// than four lines the configuration is incomplete.
    /// </summary>
    [Theory]
    [InlineData("app\nsecret\nhttp://s/v1/app\nhttp://p/v1/app", true, "Bot_00")]
    [InlineData("app\r\nsecret\r\nhttp://s/v1/app\r\nhttp://p/v1/app\r\n", true, "Bot_00")]
    [InlineData("  app \n\tsecret\nhttp://s/v1/app\nhttp://p/v1/app\n  \n", true, "Bot_00")]
    [InlineData("app\nsecret\nhttp://s/v1/app\nhttp://p/v1/app\nBot_07\nignored", true, "Bot_07")]
    [InlineData("app\nsecret\nhttp://s/v1/app", false, "Bot_00")]
    [InlineData("", false, "Bot_00")]
    public void The_configuration_takes_four_or_five_trimmed_lines(string text, bool complete, string bot)
    {
        var c = HackerConfig.Parse(text);
        Assert.Equal(complete, c.IsComplete);
        Assert.Equal(bot, c.BotUserName);
        if (!complete) return;
        Assert.Equal(("app", "secret", "http://s/v1/app", "http://p/v1/app"), (c.AppId, c.SecretKey, c.SandboxUrl, c.ProductionUrl));
        // ToString must leave the key out, so that a configuration can be logged.
        Assert.DoesNotContain("secret", c.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// An Add carries its sign even for zero, giving "+0", while a Replace gives the bare number.
    /// </summary>
    [Theory]
    [InlineData(SaveType.Add, -250.0, "-250")]
    [InlineData(SaveType.Add, 5.0, "+5")]
    [InlineData(SaveType.Add, 0.0, "+0")]
    [InlineData(SaveType.Replace, 0.0, "0")]
    [InlineData(SaveType.Add, -12.5, "-12.5")]
    public void A_clearing_change_brings_the_board_to_zero(SaveType type, double delta, string expected) =>
        Assert.Equal(expected, KX_Hacker.ChangeText(type, delta));

    /// <summary>
    /// The semicolon in the league's name is deliberate, because it is also the separator of the
    /// packed form.
    /// </summary>
    static KX_HackerRecord Rec(string user, string lb, double score = 10, bool locked = false) =>
        new() { userName = user, lbId = lb, leagueName = "League;One", leagueId = "7", score = score, rank = 3, bLocked = locked, date = "12/29/2026 21:00:00" };

    [Fact]
    public void The_same_board_twice_keeps_the_second_also_across_the_file()
    {
        var list = new KX_HackerRecords(RecordsFile);
        list.AddRecord(Rec("Vesk_Rook", "b1", 250));
        list.AddRecord(Rec("Mara_Quist", "b1", 90, locked: true));
        // An empty board id is a key like any other, so these two records replace each other and
        // the count ends at two, not four.
        list.AddRecord(Rec("Vesk_Rook", "", -1));
        list.AddRecord(Rec("Mara_Quist", "", -1));
        Assert.Equal(2, list.Count);
        Assert.Equal(("Mara_Quist", 90.0, true), (list.GetRecord("b1")!.userName, list.GetRecord("b1")!.score, list.GetRecord("b1")!.bLocked));

        var again = new KX_HackerRecords(RecordsFile);
        Assert.Equal(2, again.Count);
        var b1 = again.GetRecord("b1")!;
        // The name comes back as LeagueOne: packing drops the semicolon, which would otherwise
        // shift each later part by one. bSandbox was not set by Rec and is true by default.
        Assert.Equal(("Mara_Quist", "LeagueOne", "7", 90.0, 3L, true, true), (b1.userName, b1.leagueName, b1.leagueId, b1.score, b1.rank, b1.bLocked, b1.bSandbox));
        Assert.Equal("Mara_Quist", again.records.Single(r => r.lbId.Length == 0).userName);
        // The file is enciphered: no name reads in its bytes.
        Assert.DoesNotContain("Mara_Quist", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(RecordsFile)), StringComparison.Ordinal);
        // No temporary file may be left beside the records once they are saved.
        Assert.False(File.Exists(RecordsFile + ".tmp"));
    }

    /// <summary>
    /// The ninth part is the lock flag and the tenth the sandbox flag. A missing part keeps its
    /// default, unlocked and sandbox, but a part that is present counts as set when it is "1";
    /// "yes" and "true" both read as false.
    /// </summary>
    [Theory]
    [InlineData("d;u;ln;li;Started;lb;12.5;4", false, true)]
    [InlineData("d;u;ln;li;Started;lb;12.5;4;1", true, true)]
    [InlineData("d;u;ln;li;Started;lb;12.5;4;1;0", true, false)]
    [InlineData("d;u;ln;li;Started;lb;12.5;4;yes;true", false, false)]
    public void A_packed_record_of_eight_to_ten_parts_reads_its_flags(string packed, bool locked, bool sandbox)
    {
        var r = new KX_HackerRecord(packed);
        Assert.Equal(("u", "lb", 12.5, 4L, locked, sandbox), (r.userName, r.lbId, r.score, r.rank, r.bLocked, r.bSandbox));
        // Packing what was read and reading it again must give the same text, or records would
        // drift with each save.
        Assert.Equal(r.Pack(), new KX_HackerRecord(r.Pack()).Pack());
    }

    /// <summary>
    /// Too few parts, a score that is no number, and empty text. In the second row the user's name
    /// is readable, yet it stays empty: a record is taken whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("d;u;ln;li;Started;lb;7")]
    [InlineData("d;u;ln;li;Started;lb;many;4")]
    [InlineData("")]
    public void A_record_that_does_not_read_changes_nothing(string packed)
    {
        var r = new KX_HackerRecord(packed);
        Assert.Equal(("", -1.0, -1L, false, true), (r.userName, r.score, r.rank, r.bLocked, r.bSandbox));
    }

    [Fact]
    public void A_bad_record_is_skipped_and_a_corrupt_file_reads_empty()
    {
        var map = new Dictionary<string, string> { ["b1"] = Rec("A", "b1").Pack(), ["b2"] = "x;y" };
        // Nothing has been saved in this test, so the folder may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(RecordsFile)!);
        File.WriteAllBytes(RecordsFile, FileEncryption.Encryption(System.Text.Json.JsonSerializer.Serialize(map)));
        Assert.Equal(["b1"], new KX_HackerRecords(RecordsFile).records.Select(r => r.lbId));

        using var log = EngineLog.Capture();
        File.WriteAllBytes(RecordsFile, [1, 2, 3, 4, 5]);
        Assert.Equal(0, new KX_HackerRecords(RecordsFile).Count);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("Load Failed: ", StringComparison.Ordinal));
        // This one deciphers well and fails at the JSON step, whereas the five bytes above are not
        // a valid enciphered file.
        File.WriteAllBytes(RecordsFile, FileEncryption.Encryption("not json"));
        Assert.Equal(0, new KX_HackerRecords(RecordsFile).Count);
    }
}
