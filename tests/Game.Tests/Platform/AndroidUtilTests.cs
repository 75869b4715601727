/*
 * Tests AndroidUtil's native helpers: the dialog's button callback, toasts, and access to the
 * app's asset folder. Some tests run against the desktop bridge, which
 * KXAndroidNativeManager.Initilize sets up and which shows toasts as notices and reads assets from
 * App.ContentRoot. Others install a ScriptedJavaBridge to see exactly which arguments would reach
 * Java, or that no call is made.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Native;
using static Qorvanguard.Game.Platform.Native.AndroidUtil;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class AndroidUtilTests : PlatformTest
{
    /// <summary>
    /// Case matters, and whatever is not one of the three lower-case names, null included, becomes
    /// NONE and raises no error.
    /// </summary>
    [Theory]
    [InlineData("positive", DialogButton.POSITIVE)]
    [InlineData("negative", DialogButton.NEGATIVE)]
    [InlineData("neutral", DialogButton.NEUTRAL)]
    [InlineData("Positive", DialogButton.NONE)]
    [InlineData("NEGATIVE", DialogButton.NONE)]
    [InlineData("", DialogButton.NONE)]
    [InlineData(null, DialogButton.NONE)]
    public void Button_names_are_matched_exactly(string? name, DialogButton expected) =>
        Assert.Equal(expected, ParseStringToDialogButton(name));

    [Fact]
    public void The_dialog_callback_gets_the_button_when_set()
    {
        InvokeNativeDialogCallback(DialogButton.POSITIVE); // nothing set: nothing happens
        var got = new List<DialogButton>();
        callback = got.Add;
        try { InvokeNativeDialogCallback(ParseStringToDialogButton("neutral")); }
        finally { callback = null; }
        Assert.Equal([DialogButton.NEUTRAL], got);
    }

    [Fact]
    public void A_toast_becomes_a_notice_and_a_log_line_whatever_its_position()
    {
        KXAndroidNativeManager.Initilize();
        using var log = EngineLog.Capture();
        ShowToast("Saved", ToastDuration.LENGTH_SHORT, ToastPosition.CENTER_TOP);
        ShowToast("Saved", ToastDuration.LENGTH_LONG, ToastPosition.CENTER_BOTTOM);
        // Two toasts with the same text stay two notices, and their different positions leave no
        // trace.
        Assert.Equal(["Saved", "Saved"], DesktopNotices.Active.Select(n => n.Text));
        Assert.Equal(2, log.Texts.Count(t => t == "Toast: Saved"));
        Host.RunFrames(70, 1f / 30f); // 2.3 s: the short one is gone, the long one stays
        Assert.Single(DesktopNotices.Active);
    }

    [Fact]
    public void The_toast_passes_context_message_and_duration_only()
    {
        var bridge = new ScriptedJavaBridge();
        bridge.Answers["showToast"] = _ => null;
        AndroidNativeManager.SetInstance(bridge);
        ShowToast("Hi", ToastDuration.LENGTH_LONG, ToastPosition.CENTER_TOP);
        var call = Assert.Single(bridge.Calls);
        // The position is not among the arguments: Java gets the context, the text and the
        // duration, where LENGTH_LONG is sent as 1.
        Assert.Equal(3, call.Args.Length);
        Assert.Equal("Hi", call.Args[1]);
        Assert.Equal(1, call.Args[2]);
    }

    /// <summary>
    /// The path is split at its last slash, so "a/b/c.txt" becomes "a/b" and "c.txt", and
    /// "bare.txt" gets an empty folder. With no file name after the slash the answer is false
    /// without a call, although the script would have said true.
    /// </summary>
    [Theory]
    [InlineData("folder/", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("bare.txt", true, 1)]
    [InlineData("a/b/c.txt", true, 1)]
    public void Asset_checks_split_the_path_and_skip_java_for_a_missing_file_name(string path, bool answer, int javaCalls)
    {
        var bridge = new ScriptedJavaBridge();
        bridge.Answers["isFileExistsInAssetFolder"] = _ => true;
        AndroidNativeManager.SetInstance(bridge);
        Assert.Equal(answer, IsFileExistInAssetFolder(path));
        Assert.Equal(javaCalls, bridge.Calls.Count);
        if (path == "bare.txt") Assert.Equal(["", "bare.txt"], bridge.Calls[0].Args.Skip(1));
        if (path == "a/b/c.txt") Assert.Equal(["a/b", "c.txt"], bridge.Calls[0].Args.Skip(1));
    }

    [Fact]
    public void Asset_reads_come_from_the_streaming_folder_as_unsigned_bytes_and_stay_inside_it()
    {
        KXAndroidNativeManager.Initilize();
        var assets = Path.Combine(DataRoot, "content");
        Directory.CreateDirectory(Path.Combine(assets, "sub"));
        // 0x80 and 0xFF would be -128 and -1 as Java's signed bytes, so they show that the values
        // come back unsigned.
        File.WriteAllBytes(Path.Combine(assets, "sub", "data.bin"), [0x00, 0x7F, 0x80, 0xFF]);
        File.WriteAllBytes(Path.Combine(assets, "empty.bin"), []);
        // The file really exists one level above the asset folder, so the null further down comes
        // from the refusal and not from a missing file.
        File.WriteAllText(Path.Combine(DataRoot, "secret.txt"), "outside");
        App.ContentRoot = assets;

        Assert.Equal([0x00, 0x7F, 0x80, 0xFF], ReadFileBytesFromAndroidAssetFolder("sub/data.bin"));
        Assert.Null(ReadFileBytesFromAndroidAssetFolder("empty.bin")); // zero bytes read as null, not an empty array
        Assert.Null(ReadFileBytesFromAndroidAssetFolder("missing.bin"));
        Assert.True(IsFileExistInAssetFolder("sub/data.bin"));
        Assert.False(IsFileExistInAssetFolder("sub/none.bin"));

        // Captured from here on, so that the refusal found in the log belongs to the paths below,
        // one climbing out with ".." and one absolute.
        using var log = EngineLog.Capture();
        Assert.Null(ReadFileBytesFromAndroidAssetFolder("../secret.txt"));
        Assert.Null(ReadFileBytesFromAndroidAssetFolder("/etc/passwd"));
        Assert.False(IsFileExistInAssetFolder("../secret.txt"));
        Assert.True(log.Contains("refused path"));
    }
}
