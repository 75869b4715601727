/*
 * Guards the shipped content against drift: the enciphered default replies must match their plain
 * JSON sources, and the shipped time server list must point at loopback addresses. It works on
 * files alone, with no server or shared test base. The test rows come from a folder listing, so a
 * newly added source file is checked without a change here.
 */
using System.Text.Json.Nodes;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Tests.Remote;

public sealed class ContentConsistencyTests
{
    /// <summary>
    /// Points at the content folder beside the test binaries, so an edited file counts once the
    /// build has copied it there.
    /// </summary>
    static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<string> DefaultReplies()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(ContentRoot, "source", "game_variable_api_files"), "*.json"))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(DefaultReplies))]
    public void The_enciphered_default_reply_deciphers_to_its_plain_source(string name)
    {
        // The root is set before the reload so that the cipher settings are read with this content
        // in place.
        App.ContentRoot = ContentRoot;
        LayerCipherSettings.Reload();
        var cipher = File.ReadAllText(Path.Combine(ContentRoot, "Resources", "TovrinGamesData", "game_variable_api_files", name + ".txt"));
        var plain = CryptoUtil.DecryptData(cipher, LayerCipherSettings.Key, LayerCipherSettings.IV, System.Security.Cryptography.PaddingMode.PKCS7);
        Assert.False(string.IsNullOrEmpty(plain), name + ".txt does not decipher: run tools/encipher-default-replies.sh");
        var source = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentRoot, "source", "game_variable_api_files", name + ".json")));
        // The parsed trees are compared, so differences in whitespace or property order do not
        // make a reply stale.
        Assert.True(JsonNode.DeepEquals(source, JsonNode.Parse(plain!)), name + ".txt is stale: run tools/encipher-default-replies.sh");
    }

    [Fact]
    public void The_shipped_time_server_list_names_only_the_loopback_stand_in()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentRoot, "Resources", "TovrinGamesData", "game_variable_api_files", "cdn_files", "kx_internet_check_config.json")))!;
        // An HTTP entry needs a port and a path after it, while an NTP entry must end right after
        // its port.
        foreach (var entry in config["timeServersList"]!.AsArray())
            Assert.Matches(@"^(http://127\.0\.0\.1:\d+/|127\.0\.0\.1:\d+$)", entry!.GetValue<string>());
    }
}
