/*
 * Exercises the audio manager without a sound device, looking at the state of its sources, group
 * tables and music mixer. Every test gets a fresh manager from the constructor, along with two
 * small group files registered as in-memory resources. Sounds progress only when the host steps
 * frames, so whatever a test sees before a step is the direct result of its last call.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>The audio manager on the silent timeline: merging, unloading, music layers and snapshots, mutes.</summary>
public sealed class AudioManagerTests : ShellTest
{
    readonly AudioManager audio;

    public AudioManagerTests()
    {
        audio = AudioManager.Create();
        // Both files define the PLAYER group "Death", at volume 0.5 in TestA and 0.9 in TestB, so
        // the volume tells which one was kept. TestA also names an unknown source, and TestB adds
        // a group without clips.
        Write("Audio/TestA", """{"Sources":[{"Source":"PLAYER","Groups":[{"groupID":"Death","volume":0.5,"clips":[{"path":"a","length":1}]}]},{"Source":"NoSuchKind","Groups":[]}]}""");
        Write("Audio/TestB", """{"Sources":[{"Source":"PLAYER","Groups":[{"groupID":"Death","volume":0.9,"clips":[{"path":"b","length":1}]},{"groupID":"Move_Short","clips":[]}]}]}""");
    }

    /// <summary>
    /// Tests register under "Audio/" but load by the bare name, so "Audio/TestA" is loaded as
    /// "TestA".
    /// </summary>
    static void Write(string path, string json) => Resources.Register(path, new TextAsset(path, System.Text.Encoding.UTF8.GetBytes(json)));

    AudioSource Engine(eAudioSource kind) => audio.SourceOf(kind)!.Engine;

    [Fact]
    public void The_interface_groups_load_and_mark_the_manager_loaded_without_a_sound_device()
    {
        audio.InitAudioGroups();
        Assert.True(AudioManager.Loaded);
        Assert.Contains("Button", audio.Groups[eAudioSource.UI].Keys);
        Assert.Contains("Popup", audio.Groups[eAudioSource.UI_STATE].Keys);
        audio.PlayAudio(eAudioSource.UI, "Button", false);
        Assert.True(Engine(eAudioSource.UI).IsPlaying);
    }

    /// <summary>
    /// The failed load must not throw or leave the manager stuck: the interface groups still load
    /// afterwards and set Loaded.
    /// </summary>
    [Fact]
    public void A_missing_asset_is_logged_and_still_lets_the_start_up_go_on()
    {
        using var log = EngineLog.Capture();
        audio.LoadAudioGroups("NoSuchGroups");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Invalid audio: NoSuchGroups", StringComparison.Ordinal));
        audio.InitAudioGroups();
        Assert.True(AudioManager.Loaded);
    }

    [Fact]
    public void The_first_loaded_group_of_a_key_wins_and_a_source_naming_no_kind_is_skipped()
    {
        using var log = EngineLog.Capture();
        audio.LoadAudioGroups("TestA");
        audio.LoadAudioGroups("TestB");
        // TestB was loaded second, so its 0.9 is ignored while its new key "Move_Short" is still
        // merged into the same table.
        Assert.Equal(0.5f, audio.Groups[eAudioSource.PLAYER]["Death"].volume);
        Assert.Contains("Move_Short", audio.Groups[eAudioSource.PLAYER].Keys);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("NoSuchKind", StringComparison.Ordinal));
    }

    [Fact]
    public void Unloading_keeps_the_interface_and_voice_tables_and_silences_requests_on_the_others()
    {
        audio.InitAudioGroups();
        audio.LoadAudioGroups("TestA");
        audio.UnloadAudioGroups();
        Assert.False(audio.Groups.ContainsKey(eAudioSource.PLAYER));
        Assert.True(audio.Groups.ContainsKey(eAudioSource.VOICE));

        // With the PLAYER table gone the request is dropped quietly, while the interface source
        // still plays.
        audio.PlayAudio(eAudioSource.PLAYER, "Death", false);
        Assert.False(Engine(eAudioSource.PLAYER).IsPlaying);
        audio.PlayAudio(eAudioSource.UI, "Button", false);
        Assert.True(Engine(eAudioSource.UI).IsPlaying);
    }

    [Fact]
    public void A_missing_key_plays_the_default_group_which_stops_what_the_source_played()
    {
        audio.LoadAudioGroups("TestA");
        audio.PlayAudio(eAudioSource.PLAYER, "Death", true);
        Assert.True(Engine(eAudioSource.PLAYER).IsPlaying);
        // No frame is stepped between the two requests, so the sound can only have been stopped by
        // the second one, not by reaching its end.
        audio.PlayAudio(eAudioSource.PLAYER, "NoSuchKey", false);
        Assert.False(Engine(eAudioSource.PLAYER).IsPlaying);
        Assert.Null(Engine(eAudioSource.PLAYER).Clip);
    }

    [Theory]
    [InlineData(true, 3, "MenuIdle")]
    [InlineData(false, 4, "GameIdle")]
    public void Music_starts_three_layers_in_the_menu_and_four_in_a_fight(bool menu, int playing, string snapshot)
    {
        audio.LoadAudioGroups(menu ? AudioManager.MenuMusic : AudioManager.GameMusic);
        audio.PlayMusicInit(menu);
        Assert.Equal(playing, audio.musicSources.Count(s => s.IsPlaying));
        // The fourth layer is checked only for the menu; in a fight the count of four already
        // covers it.
        Assert.False(menu && audio.musicSources[3].IsPlaying);
        Assert.Equal(snapshot, audio.mixMusic!.CurrentSnapshot?.Name);
    }

    /// <summary>
    /// A valid index picks the snapshot numbered one higher, so 2 in the menu gives "Menu3". The
    /// indices 3 and -1 lie outside the range and leave "MenuIdle", the snapshot a new manager has,
    /// even when the fight set is asked for.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Menu1")]
    [InlineData(2, true, "Menu3")]
    [InlineData(1, false, "Game2")]
    [InlineData(3, true, "MenuIdle")]
    [InlineData(-1, false, "MenuIdle")]
    public void Music_intensity_picks_the_snapshot_and_other_indices_change_nothing(int index, bool menu, string snapshot)
    {
        audio.SetMusicIntensity(index, 1f, menu);
        Assert.Equal(snapshot, audio.mixMusic!.CurrentSnapshot?.Name);
    }

    [Fact]
    public void Muted_sounds_still_start_at_volume_zero_and_unmuting_restores_every_kind()
    {
        audio.InitAudioGroups();
        audio.MuteSFX = true;
        audio.PlayAudio(eAudioSource.UI, "Button", false);
        Assert.True(Engine(eAudioSource.UI).IsPlaying);
        Assert.Equal(0f, Engine(eAudioSource.UI).Volume);
        audio.MuteSFX = false;
        // Covers kinds that never played as well. NONE is left out, and so is MUSIC, which has its
        // own mute.
        Assert.All(Enum.GetValues<eAudioSource>().Where(k => k is not (eAudioSource.NONE or eAudioSource.MUSIC)), k => Assert.Equal(1f, audio.SourceOf(k)!.Volume));
        audio.MuteMusic = true;
        Assert.All(audio.musicSources, s => Assert.Equal(0f, s.Volume));
    }

    [Fact]
    public void The_mutes_persist_when_the_app_goes_to_the_background_and_come_back_with_a_new_manager()
    {
        audio.MuteMusic = true;
        Host.SetPaused(true);
        EngineObject.DestroyNow(audio.GameObject);
        // Without this reset the new manager would meet the old static state instead of starting
        // as it does in a fresh process.
        AudioManager.ResetForTests();
        var next = AudioManager.Create();
        Assert.True(next.MuteMusic);
        Assert.False(next.MuteSFX);
    }

    [Fact]
    public void Queued_play_with_no_times_cuts_in_at_full_volume_and_a_zero_fade_stops_at_once()
    {
        audio.LoadAudioGroups("TestA");
        audio.PlayAudio(eAudioSource.PLAYER, "Death", true);
        audio.PlayAudioQueued(eAudioSource.PLAYER, "Death", false, 0f, 0f, 0f, 0f);
        Assert.True(Engine(eAudioSource.PLAYER).IsPlaying);
        // Full volume here means the group's own volume, which is 0.5 for "Death" in TestA.
        Assert.Equal(0.5f, Engine(eAudioSource.PLAYER).Volume);

        audio.FadeAudio(eAudioSource.PLAYER, 0f);
        Assert.False(Engine(eAudioSource.PLAYER).IsPlaying);
    }

    [Fact]
    public void A_fade_lowers_the_volume_frame_by_frame_and_stops_at_zero()
    {
        audio.LoadAudioGroups("TestA");
        audio.PlayAudio(eAudioSource.PLAYER, "Death", true);
        audio.FadeAudio(eAudioSource.PLAYER, 0.5f);
        Host.Step(0.1f);
        float mid = Engine(eAudioSource.PLAYER).Volume;
        // After 0.1 of the 0.5 second fade the volume must be below its starting 0.5 but not yet
        // zero; the wide range leaves the shape of the curve open.
        Assert.InRange(mid, 0.01f, 0.49f);
        // Twenty frames of 0.1 seconds make 2 seconds, well beyond the end of the fade.
        Host.RunFrames(20, 0.1f);
        Assert.False(Engine(eAudioSource.PLAYER).IsPlaying);
    }

    [Fact]
    public void A_second_manager_gives_way_to_the_live_one()
    {
        var second = AudioManager.Create();
        // The second manager is checked after a frame, by which time it must have been destroyed
        // and the first one still be the instance.
        Host.Step(0.01f);
        Assert.Same(audio, AudioManager.Instance);
        Assert.True(second.IsDestroyed);
    }
}
