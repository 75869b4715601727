/*
 * Reads a data object with FieldJson and writes it back, showing that a clip travels as its
 * resource path and resolves to the instance Resources.Load gives.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class AudioClipJsonTests : EngineTest
{
    public sealed class Group
    {
        public string groupID = "";
        public List<AudioClip?> clips = [];
    }

    [Fact]
    public void Data_assets_name_clips_by_resource_path_and_read_and_write_them_so()
    {
        var g = FieldJson.FromJson<Group>("{\"groupID\":\"Button\",\"clips\":[\"Audio/Clips/Audio_UI/UI_Button\",\"Audio/Clips/Nowhere\",null]}")!;
        // An unresolved path keeps its slot as null, so indexes still match the JSON array.
        Assert.Equal(3, g.clips.Count);
        Assert.Equal("UI_Button", g.clips[0]!.Name);
        Assert.Same(Resources.Load<AudioClip>("Audio/Clips/Audio_UI/UI_Button"), g.clips[0]);
        Assert.Null(g.clips[1]);
        Assert.Null(g.clips[2]);
        Assert.True(Log.Contains("No audio clip at Audio/Clips/Nowhere"));
        // The unresolved path is not remembered: it was read as null, so null is written.
        Assert.Equal("{\"groupID\":\"Button\",\"clips\":[\"Audio/Clips/Audio_UI/UI_Button\",null,null]}", FieldJson.ToJson(g));
    }
}
